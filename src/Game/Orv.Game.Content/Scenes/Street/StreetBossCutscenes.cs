using System.Numerics;
using Orv.Cameras.Abstractions;
using Orv.Combat.SkipCutscenes;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Animation;
using Orv.Engine.Sequencing;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;

namespace Orv.Game.Content.Scenes.Street;

/// <summary>
/// The short cut-scenes a boss mission opens and closes with ("Cutscenes/BossIntro", "Cutscenes/BossOutro"): a camera
/// of their own, above every gameplay camera while the cut-scene plays, glides towards the boss waiting in the arena,
/// or at the end round the player standing over him. Each is skippable from the HUD's skip button, which speeds it to
/// its end at once. The mission's graph plays them and hides the HUD meanwhile. Each binds its camera track to the
/// scene's camera brain as it is enabled. In the intro a ring closes round the boss (its arc driven through the
/// ring's material) and dust bursts at his feet as the camera arrives; in the outro a shower of notes bursts over the
/// player and a "K.O.!" pops up over his head. The intro holds on the boss once its camera has arrived: it asks to pause
/// there ("OnCutscenePausedRequest"), its pause processor pauses it unless it is being skipped, and the mission's graph
/// resumes it after a beat (a skipped intro runs straight through).
/// </summary>
public static class StreetBossCutscenes
{
    public const string Root = "Cutscenes";
    public const string IntroName = "BossIntro";
    public const string OutroName = "BossOutro";
    public const float IntroSeconds = 3f;
    public const float OutroSeconds = 3f;

    /// <summary>Above the gameplay and goal cameras.</summary>
    public const int CameraPriority = CameraConstants.ACTIVE_CAMERA_PRIORITY + 10;

    /// <param name="at">Where the boss waits.</param>
    /// <returns>What holds the boss in his place while the intro plays.</returns>
    public static BossIntroHold Build(Scene scene, Vector3 at, Transform player)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(player);
        var root = scene.CreateObject(Root);
        // The boss faces down the arena (towards -z): the intro's camera comes in from there, low and to one side.
        var focus = at + new Vector3(0f, 1.5f, 0f);
        var intro = Make(root, IntroName, IntroSeconds, (shot, t) =>
        {
            var k = MathEx.Clamp01(t / IntroSeconds);
            k = 1f - (1f - k) * (1f - k) * (1f - k);
            shot.Position = Vector3.Lerp(at + new Vector3(7f, 3.6f, -10f), at + new Vector3(2.6f, 2f, -4.6f), k);
            shot.LookAt(focus);
        });
        IntroDressing(intro, at);
        var outro = Make(root, OutroName, OutroSeconds, (shot, t) =>
        {
            var centre = player.Position + new Vector3(0f, 1.2f, 0f);
            var heading = 0.6f + t / OutroSeconds * 0.9f;
            shot.Position = centre + new Vector3(MathF.Sin(heading) * 6f, 2.6f, -MathF.Cos(heading) * 6f);
            // Aimed a little over his head: the "K.O.!" over it has room between his name plate and the letterbox.
            shot.LookAt(centre + new Vector3(0f, KnockOutRoom, 0f));
        });
        OutroDressing(outro, player);
        var hold = intro.SceneObject.AddComponent<BossIntroHold>();
        hold.Intro = intro;
        return hold;
    }

    /// <summary>When the intro's dust bursts at the boss's feet, as its camera arrives.</summary>
    public const float DustAt = 2.4f;
    /// <summary>When the outro's notes burst and its "K.O.!" pops up.</summary>
    public const float CheerAt = 0.3f;
    /// <summary>When the intro asks to pause, its camera arrived on the boss.</summary>
    public const float HoldAt = 2.75f;
    public const string RingName = "Ring";
    public const string KnockOutName = "KnockOut";
    /// <summary>How far over the player's feet the "K.O.!" pops up, and how far over his middle the outro's camera looks.</summary>
    public const float KnockOutHeight = 3.5f;
    public const float KnockOutRoom = 0.5f;
    /// <summary>The outro's "K.O.!" in the player's language.</summary>
    public const string KnockOutKey = "UI_H43_KnockOut";

    /// <summary>The ring that closes round the boss over the intro, and the dust at his feet as the camera arrives.</summary>
    private static void IntroDressing(Cutscene cutscene, Vector3 at)
    {
        var o = cutscene.SceneObject;
        var ring = o.CreateChild(RingName);
        ring.Transform.Position = at + new Vector3(0f, 0.06f, 0f);
        var material = new Material("boss ring") { BlendMode = BlendMode.Additive, RenderQueue = RenderQueue.Transparent, BaseColor = new Rgba(255, 90, 40) };
        material.SetFloat(MaterialProperty.Arc2, 0f);
        var r = ring.AddComponent<MeshRenderer>();
        r.Mesh = Annulus(2.2f, 2.6f, 48);
        r.Material = material;
        r.CastShadows = false;
        var driver = ring.AddComponent<UIProgressDriver>();
        driver.targetMaterial = material;
        driver.shaderPropertyName = MaterialProperty.Arc2;
        ring.SetActive(false);
        cutscene.AddTrack("Ring", CutsceneTrackKind.Activation).Add(new ActivationClip { Target = ring, Start = 0f, Duration = IntroSeconds });
        cutscene.AddTrack("Ring progress", CutsceneTrackKind.Custom).Add(new CustomClip
        {
            Start = 0f, Duration = IntroSeconds,
            Entered = _ => driver.progress = 0f,
            Updated = (_, t) => driver.progress = MathEx.Clamp01(t / (IntroSeconds * 0.8f)),
        });

        var dust = o.CreateChild("Dust");
        dust.Transform.Position = at + new Vector3(0f, 0.2f, 0f);
        var fx = o.AddComponent<AnimationFXPlayer>();
        fx.fxSystem = Dust.AddTo(dust);
        cutscene.AddTrack("Effects", CutsceneTrackKind.Custom).Add(new CustomClip { Start = DustAt, Duration = 0.1f, Entered = _ => fx.PlayFX() });

        cutscene.AddTrack("Hold", CutsceneTrackKind.Custom).Add(new MessageClip { Message = SequencerSkippableCutscenePauseRequestProcessor.PAUSE_REQUEST, Start = HoldAt, Duration = 0.1f });
        o.AddComponent<SequencerSkippableCutscenePauseRequestProcessor>();
    }

    /// <summary>The notes bursting over the player (a copy of the burst at the player's place) and the "K.O.!" popping up.</summary>
    private static void OutroDressing(Cutscene cutscene, Transform player)
    {
        var o = cutscene.SceneObject;
        var fx = o.AddComponent<AnimationFXPlayer>();
        fx.secondFxTemplate = Notes;
        fx.secondSpawnPoint = player;
        var sign = o.CreateChild(KnockOutName);
        var follow = sign.AddComponent<FollowAbove>();
        follow.Target = player;
        follow.Height = KnockOutHeight;
        var text = sign.CreateChild("Text");
        var label = text.AddComponent<WorldText>();
        label.Text = KnockOutKey;
        label.Height = 0.8f;
        text.AddComponent<WorldTextKey>().Key = KnockOutKey;
        label.Color = new Rgba(255, 214, 60);
        var animation = text.AddComponent<LegacyAnimation>();
        animation.AddClip(new AnimationClip("pop", 0.5f).Scale(string.Empty, (0f, Vector3.Zero), (0.3f, new Vector3(1.3f)), (0.5f, Vector3.One)));
        var player2 = text.AddComponent<AnimationPlayer>();
        player2.animation = animation;
        text.Transform.LocalScale = Vector3.Zero;
        sign.SetActive(false);
        cutscene.AddTrack("Sign", CutsceneTrackKind.Activation).Add(new ActivationClip { Target = sign, Start = CheerAt, Duration = OutroSeconds - CheerAt });
        cutscene.AddTrack("Effects", CutsceneTrackKind.Custom).Add(new CustomClip
        {
            Start = CheerAt, Duration = 0.1f,
            Entered = _ =>
            {
                fx.PlaySecondFX();
                player2.Play();
            },
        });
    }

    private static readonly BurstPreset Dust = new()
    {
        Duration = 0.1f, Count = 40, Shape = ParticleShape.Sphere, Radius = 0.6f, Lifetime = (0.6f, 1.2f), Speed = (1.5f, 4f), Size = (0.5f, 1.2f),
        Color = new Rgba(190, 170, 140, 200), ColorOverLifetime = BurstPreset.FadeOut,
    };

    private static readonly BurstPreset NotesBurst = new()
    {
        Duration = 0.1f, Count = 36, Shape = ParticleShape.Sphere, Radius = 0.6f, Lifetime = (0.8f, 1.6f), Speed = (2f, 5f), Size = (0.18f, 0.32f),
        Color = new Rgba(110, 200, 90), ColorOverLifetime = BurstPreset.FadeOut, Gravity = new Vector3(0f, -6f, 0f),
    };

    /// <summary>A shower of green notes that plays once and goes.</summary>
    private static readonly Template Notes = new("Notes", o =>
    {
        var gone = o.AddComponent<GoneAfter>();
        gone.Particles = NotesBurst.AddTo(o);
        gone.Seconds = 2f;
    });

    /// <summary>A flat ring in the ground plane.</summary>
    private static MeshData Annulus(float inner, float outer, int segments)
    {
        var b = new MeshBuilder();
        for (var i = 0; i <= segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var d = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            b.AddVertex(d * inner, Vector3.UnitY);
            b.AddVertex(d * outer, Vector3.UnitY);
        }
        for (var i = 0; i < segments; i++)
        {
            var k = i * 2;
            b.AddTriangle(k, k + 1, k + 3);
            b.AddTriangle(k, k + 3, k + 2);
        }
        return b.Build("boss ring");
    }

    private static Cutscene Make(SceneObject root, string name, float seconds, Action<Transform, float> move)
    {
        var o = root.CreateChild(name);
        var shot = o.CreateChild("Shot");
        var camera = shot.AddComponent<VirtualCamera>();
        camera.Priority = CameraPriority;
        camera.BlendIn = new CameraBlend(CameraBlendStyle.EaseInOut, 0.6f);
        shot.SetActive(false);
        var cutscene = o.AddComponent<Cutscene>();
        cutscene.AddTrack("Camera", CutsceneTrackKind.Activation).Add(new ActivationClip { Target = shot, Start = 0f, Duration = seconds });
        cutscene.AddTrack("Move", CutsceneTrackKind.Custom).Add(new CustomClip
        {
            Start = 0f, Duration = seconds,
            Entered = _ => move(shot.Transform, 0f),
            Updated = (_, t) => move(shot.Transform, t),
        });
        o.AddComponent<SequencerSkippableCutscene>();
        o.AddComponent<ClipCameraBinder>().director = cutscene;
        return cutscene;
    }
}

/// <summary>
/// Holds the mission's boss where he waits (his machine does not run: no walking, no blows, no charges or leaps) until
/// the intro has played or was skipped; his bar, put away with the rest of the HUD meanwhile, comes up as he is let
/// go. A mission whose graph does not start the intro within
/// <see cref="StartWithin"/> seconds of the boss's arrival lets him go then.
/// </summary>
public sealed class BossIntroHold : Component
{
    public const float StartWithin = 2f;

    private Orv.Core.Runtime.Enemies.Enemy? _boss;
    private Orv.Engine.Ui.CanvasGroup? _bar;
    private bool _started;
    private float _waited;

    public Cutscene? Intro { get; set; }

    /// <summary>The boss held now; none once released.</summary>
    public Orv.Core.Runtime.Enemies.Enemy? Boss => _boss;

    /// <summary>The boss's bar while he is held.</summary>
    public Orv.Engine.Ui.CanvasGroup? Bar => _bar;

    public void Hold(Orv.Core.Runtime.Enemies.Enemy boss, Orv.Engine.Ui.CanvasGroup? bar = null)
    {
        ArgumentNullException.ThrowIfNull(boss);
        _boss = boss;
        _bar = bar;
        _started = false;
        _waited = 0f;
        boss.IsHeld = true;
        if (bar != null) bar.Alpha = 0f;
    }

    protected override void Update()
    {
        if (_boss == null) return;
        if (Intro is { IsPlaying: true } or { IsPaused: true })
        {
            _started = true;
            return;
        }
        _waited += World.Time.DeltaTime;
        if (_started || _waited > StartWithin || Intro == null) Release();
    }

    private void Release()
    {
        if (_boss is { SceneObject.IsDestroyed: false } boss) boss.IsHeld = false;
        if (_bar is { SceneObject.IsDestroyed: false } bar) bar.Alpha = 1f;
        _boss = null;
        _bar = null;
    }
}

/// <summary>Shows a localization key's text on its object's world text in the player's language, again at each change of language.</summary>
public sealed class WorldTextKey : Component
{
    private Orv.AddressablesSystem.Abstractions.ILocalizationService? _localization;

    public string Key { get; set; } = string.Empty;

    /// <summary>The tables (a scene without them shows the key, as a label does).</summary>
    public void Inject(Optional<Orv.AddressablesSystem.Abstractions.ILocalizationService> localization) => _localization = localization.Value;

    protected override void OnEnable()
    {
        if (_localization != null) _localization.OnUpdated += Apply;
        Apply();
    }

    protected override void OnDisable()
    {
        if (_localization != null) _localization.OnUpdated -= Apply;
    }

    private void Apply()
    {
        if (GetComponent<WorldText>() is { } text) text.Text = _localization?.Translate(Key) ?? Key;
    }
}

/// <summary>Keeps its object a fixed height over a target's place (not turning with it).</summary>
public sealed class FollowAbove : Component
{
    public Transform? Target { get; set; }
    public float Height { get; set; } = 3f;

    protected override void LateUpdate()
    {
        if (Target != null && !Target.SceneObject.IsDestroyed) Transform.Position = Target.Position + new Vector3(0f, Height, 0f);
    }
}

/// <summary>Plays its particles (when set) as it starts and destroys its object <see cref="Seconds"/> of game time later.</summary>
public sealed class GoneAfter : Component
{
    public float Seconds { get; set; } = 2f;
    public ParticleSystem? Particles { get; set; }

    protected override void Start()
    {
        Particles?.Play();
        StartRoutine(Run());
    }

    private System.Collections.IEnumerator Run()
    {
        yield return Wait.Seconds(Seconds);
        SceneObject.Destroy();
    }
}
