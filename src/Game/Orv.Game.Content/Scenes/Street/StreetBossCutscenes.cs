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
    /// <param name="bossName">The key of the boss's name, which the intro's title card shows.</param>
    /// <returns>What holds the boss in his place while the intro plays.</returns>
    public static BossIntroHold Build(Scene scene, Vector3 at, Transform player, string bossName)
    {
        ArgumentException.ThrowIfNullOrEmpty(bossName);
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
        TitleCard(intro, bossName);
        var hold = intro.SceneObject.AddComponent<BossIntroHold>();
        hold.Intro = intro;
        // The outro's shot is chosen as it starts, once it is known where the boss fell.
        var framing = default(OutroShot);
        var outro = Make(root, OutroName, OutroSeconds, (shot, t) =>
        {
            if (t <= 0f)
                framing = FrameOutro(scene.World, player.Position, hold.Fighter is { SceneObject.IsDestroyed: false } fallen ? fallen.Position : null,
                    shot.SceneObject.GetComponent<VirtualCamera>()?.FieldOfView ?? 60f);
            var heading = framing.Heading + (t / OutroSeconds - 0.5f) * framing.Sweep;
            shot.Position = Eye(framing, heading);
            // Aimed a little over the middle of the two: the "K.O.!" over the player has room between his name plate
            // and the letterbox.
            shot.LookAt(framing.Centre + new Vector3(0f, OutroLookHeight, 0f));
        });
        OutroDressing(outro, player);
        return hold;
    }

    /// <summary>The outro's camera: how far from the middle of the player and the fallen boss it stands at the least, how high, and how high over that middle it looks.</summary>
    public const float OutroDistance = 6.5f;
    public const float OutroHeight = 2.8f;
    public const float OutroLookHeight = 1.7f;
    /// <summary>How far round (radians) the outro's camera swings over the outro.</summary>
    public const float OutroSweep = 0.5f;
    /// <summary>What the outro's camera keeps its view clear of: the arena's walls, fences and props, and its breakable objects.</summary>
    public const int SightMask = (1 << Layers.Default) | (1 << Layers.Walls) | (1 << Layers.DestroyObject);
    /// <summary>How near the outro's camera comes to a wall or a prop at the least, and to the player or the fallen boss.</summary>
    public const float CameraClearance = 1f;
    public const float SubjectClearance = 3.5f;
    /// <summary>How far from the player the outro's camera stands at the most: the "K.O.!" over him keeps clear of his plate (which keeps its size on the screen however far he is).</summary>
    public const float PlayerReach = 9.5f;
    /// <summary>
    /// The open band between the letterbox's bars and the frame's sides, as the tangent of the angle off the camera's
    /// axis (the bars take their height of the street HUD's reference screen each; the sides are taken as a 4:3
    /// screen's, the narrowest the game runs in), a little inside both.
    /// </summary>
    private static float OpenUp(float fieldOfView) =>
        MathF.Tan(fieldOfView * MathF.PI / 360f) * (1f - 2f * Orv.Game.Content.Windows.UiHostTemplates.LetterboxBarHeight / StreetHud.ReferenceHeight) * 0.9f;
    private static float OpenAcross(float fieldOfView) => MathF.Tan(fieldOfView * MathF.PI / 360f) * (4f / 3f) * 0.85f;
    /// <summary>Heights over the player's feet the outro must see (legs to the "K.O.!"), and over the fallen boss's.</summary>
    private static readonly float[] PlayerSight = [0.4f, 1.1f, 1.8f, KnockOutHeight];
    private static readonly float[] FallenSight = [0.3f, 0.7f];
    /// <summary>Heights over the player's feet the frame must hold (his feet to the top of the "K.O.!"), and over the fallen boss's.</summary>
    private static readonly float[] PlayerFrame = [0f, KnockOutHeight + 0.5f];
    private static readonly float[] FallenFrame = [0f, 0.6f];

    /// <summary>
    /// Where the outro's camera circles: round <see cref="Centre"/> at <see cref="Distance"/> and <see cref="Height"/>,
    /// its swing of <see cref="Sweep"/> radians centred on <see cref="Heading"/> (none: it holds still).
    /// </summary>
    public readonly record struct OutroShot(Vector3 Centre, float Heading, float Distance, float Height = OutroHeight, float Sweep = OutroSweep);

    /// <summary>The turns off the side of the line between the two the outro tries: the side first, then the other side, then further round.</summary>
    private static readonly float[] Turns =
    [
        0f, MathF.PI, 0.4f, -0.4f, MathF.PI + 0.4f, MathF.PI - 0.4f, 0.8f, -0.8f, MathF.PI + 0.8f, MathF.PI - 0.8f,
        1.2f, -1.2f, MathF.PI + 1.2f, MathF.PI - 1.2f, MathF.PI / 2f, -MathF.PI / 2f,
    ];

    /// <summary>
    /// The heights the outro's camera tries, each with its swing and its distances (times the least): swinging at its
    /// own height first; then still, nearer in too; then craned up over what hems the two in.
    /// </summary>
    private static readonly (float Height, float Sweep, float[] Reaches)[] Rises =
    [
        (OutroHeight, OutroSweep, [1f, 1.3f, 0.8f]),
        (OutroHeight, 0f, [1f, 1.3f, 0.8f, 0.6f]),
        (OutroHeight + 2f, 0f, [1f, 0.8f, 0.6f, 1.3f]),
        (OutroHeight + 4.5f, 0f, [1f, 0.8f, 0.6f, 1.3f]),
    ];

    /// <summary>
    /// The outro's shot of the player standing over the fallen boss: from the side of the line between the two, both
    /// in the frame, the camera outside both; of the places round them (from the side first, then further round, each
    /// at its distance, further off and nearer in; swinging, then still, then craned up) the first whose whole swing
    /// sees both past the walls, fences and props, stands clear of them, and keeps both, feet to the "K.O.!", in the
    /// open band between the letterbox's bars. Where none does, the first that sees the fallen boss and frames him and
    /// the "K.O.!" the same way; where none does either, the camera comes in along the clearest line from the boss to
    /// just short of what stops it. Without a fallen boss, round the player.
    /// </summary>
    public static OutroShot FrameOutro(World world, Vector3 player, Vector3? fallen, float fieldOfView = 60f)
    {
        ArgumentNullException.ThrowIfNull(world);
        var centre = fallen is { } b ? (player + b) * 0.5f : player;
        var between = fallen is { } f ? new Vector2(f.X - player.X, f.Z - player.Z) : Vector2.Zero;
        var span = between.Length();
        // Square to the line between them; the former heading round a lone player.
        var side = span > 0.3f ? MathF.Atan2(between.Y, between.X) : 0.6f + OutroSweep * 0.5f;
        var distance = MathF.Max(OutroDistance, span * 0.5f + 3f);
        var physics = Orv.Engine.Physics.PhysicsWorld.Of(world);
        foreach (var whole in (ReadOnlySpan<bool>)[true, false])
        foreach (var (height, sweep, reaches) in Rises)
        foreach (var turn in Turns)
        foreach (var reach in reaches)
        {
            var shot = new OutroShot(centre, side + turn, distance * reach, height, sweep);
            if (Sees(physics, shot, player, fallen, fieldOfView, whole)) return shot;
        }
        return ComeIn(physics, centre, fallen ?? player, side, distance);
    }

    /// <summary>
    /// A still shot that sees the subject for certain: along each turn, from the top of the subject's sight towards
    /// where the camera would stand, it stops short of what it meets first; the longest of those lines wins.
    /// </summary>
    private static OutroShot ComeIn(Orv.Engine.Physics.PhysicsWorld physics, Vector3 centre, Vector3 subject, float side, float distance)
    {
        var from = subject + new Vector3(0f, FallenSight[^1], 0f);
        var best = default(Vector3?);
        var longest = -1f;
        foreach (var turn in Turns)
        {
            var to = Eye(new OutroShot(centre, side + turn, distance), side + turn) - from;
            var length = to.Length();
            var direction = to / length;
            var reach = physics.Raycast(from, direction, out var hit, length, SightMask, Orv.Engine.Physics.QueryTriggerInteraction.Ignore)
                ? MathF.Max(0f, hit.Distance - CameraClearance) : length;
            if (reach <= longest + 0.01f) continue;
            longest = reach;
            best = from + direction * reach;
        }
        var eye = best ?? from;
        var off = eye - centre;
        return new OutroShot(centre, MathF.Atan2(off.X, -off.Z), new Vector2(off.X, off.Z).Length(), off.Y, 0f);
    }

    /// <summary>Where the outro's camera stands at <paramref name="heading"/> round the shot's middle.</summary>
    public static Vector3 Eye(OutroShot shot, float heading) =>
        shot.Centre + new Vector3(MathF.Sin(heading) * shot.Distance, shot.Height, -MathF.Cos(heading) * shot.Distance);

    /// <summary>Where the camera stands over the shot: both ends of its swing and its middle, or its one place.</summary>
    private static float[] SwingPoints(OutroShot shot) => shot.Sweep == 0f ? StillPoint : SwingEnds;
    private static readonly float[] StillPoint = [0f];
    private static readonly float[] SwingEnds = [-0.5f, 0f, 0.5f];

    /// <summary>
    /// Whether the shot, over its whole swing, stands clear of the arena, sees the fallen boss past it and frames him,
    /// and frames the player feet to the "K.O.!"; <paramref name="whole"/>: sees the player past it too, from no
    /// further than <see cref="PlayerReach"/> (a lone player is seen either way).
    /// </summary>
    private static bool Sees(Orv.Engine.Physics.PhysicsWorld physics, OutroShot shot, Vector3 player, Vector3? fallen, float fieldOfView, bool whole)
    {
        var look = shot.Centre + new Vector3(0f, OutroLookHeight, 0f);
        foreach (var at in SwingPoints(shot))
        {
            var eye = Eye(shot, shot.Heading + at * shot.Sweep);
            if (physics.CheckSphere(eye, CameraClearance, SightMask, Orv.Engine.Physics.QueryTriggerInteraction.Ignore)) return false;
            if ((whole || fallen == null) && !SeesPoints(physics, eye, player, PlayerSight)) return false;
            if (fallen is { } b && !SeesPoints(physics, eye, b, FallenSight)) return false;
            if (!Framed(eye, look, player, fieldOfView, PlayerFrame)) return false;
            if (whole && Vector3.Distance(eye, player) > PlayerReach) return false;
            if (fallen is { } c && !Framed(eye, look, c, fieldOfView, FallenFrame)) return false;
        }
        return true;
    }

    /// <summary>Whether the points over <paramref name="feet"/> stand in the open band of a camera at <paramref name="eye"/> looking at <paramref name="look"/>, and the camera well outside the figure.</summary>
    private static bool Framed(Vector3 eye, Vector3 look, Vector3 feet, float fieldOfView, float[] heights)
    {
        var forward = Vector3.Normalize(look - eye);
        var right = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY));
        var up = Vector3.Cross(right, forward);
        foreach (var height in heights)
        {
            var v = feet + new Vector3(0f, height, 0f) - eye;
            if (v.Length() < SubjectClearance) return false;
            var depth = Vector3.Dot(v, forward);
            if (depth <= 0f) return false;
            if (MathF.Abs(Vector3.Dot(v, up)) / depth > OpenUp(fieldOfView)) return false;
            if (MathF.Abs(Vector3.Dot(v, right)) / depth > OpenAcross(fieldOfView)) return false;
        }
        return true;
    }

    private static bool SeesPoints(Orv.Engine.Physics.PhysicsWorld physics, Vector3 eye, Vector3 feet, float[] heights)
    {
        foreach (var height in heights)
        {
            var to = feet + new Vector3(0f, height, 0f) - eye;
            var length = to.Length();
            if (physics.Raycast(eye, to / length, out _, length, SightMask, Orv.Engine.Physics.QueryTriggerInteraction.Ignore)) return false;
        }
        return true;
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
    public const string KnockOutKey = "UI_Boss_KnockOut";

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

    public const string TitleCardName = "TitleCard";
    /// <summary>The caption over the boss's name on the intro's title card.</summary>
    public const string TitleKey = "UI_Enemy_Boss";
    /// <summary>When the title card fades in over the intro, and how long its fades take.</summary>
    public const float TitleAt = 0.5f;
    public const float TitleFade = 0.4f;
    /// <summary>The card stays full through the hold on the boss and fades in the intro's last moment.</summary>
    public const float TitleFadeOut = 0.2f;
    /// <summary>The title card's canvas: over the letterbox's bars, on the street HUD's reference screen.</summary>
    public const int TitleCardSortingOrder = Orv.Game.Content.Windows.UiHostTemplates.LetterboxSortingOrder + 1;

    /// <summary>
    /// The intro's title card: in the letterbox's bottom bar, at its left, a small red "BOSS" over the boss's name in
    /// gold, fading in as the camera starts towards him and out as the intro ends.
    /// </summary>
    private static void TitleCard(Cutscene cutscene, string bossName)
    {
        var o = cutscene.SceneObject.CreateChild(TitleCardName);
        o.AddComponent<Orv.Engine.Ui.RectTransform>();
        o.AddComponent<Orv.Engine.Ui.CanvasScaler>().ReferenceResolution = new Vector2(StreetHud.ReferenceWidth, StreetHud.ReferenceHeight);
        var canvas = o.AddComponent<Orv.Engine.Ui.Canvas>();
        canvas.SortingOrder = TitleCardSortingOrder;
        var group = o.AddComponent<Orv.Engine.Ui.CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var bar = Orv.Game.Content.Windows.UiHostTemplates.LetterboxBarHeight;
        var card = Orv.Content.Windows.UiBuild.Child(o, "Card");
        Orv.Content.Windows.UiBuild.Place(card, Vector2.Zero, new Vector2(64f, bar * 0.5f), new Vector2(720f, bar - 20f), new Vector2(0f, 0.5f));
        var accent = Orv.Content.Windows.UiBuild.Child(card, "Accent");
        Orv.Content.Windows.UiBuild.Place(accent, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(6f, bar - 36f), new Vector2(0f, 0.5f));
        Orv.Content.Windows.UiBuild.Panel(accent, Orv.Engine.Ui.Color.FromBytes(0xE5, 0x3A, 0x35), raycast: false);
        Orv.Content.Windows.UiBuild.TextAt(card, "Title", TitleKey, 20f, Orv.Engine.Ui.Color.FromBytes(0xFF, 0x6A, 0x4A), new Vector2(0f, 1f), new Vector2(20f, -10f),
            new Vector2(680f, 26f), Orv.Engine.Ui.Text.TextAlignment.Left, bold: true, pivot: new Vector2(0f, 1f), wrap: false);
        Orv.Content.Windows.UiBuild.TextAt(card, "Name", bossName, 40f, Orv.Engine.Ui.Color.FromBytes(0xFF, 0xD8, 0x60), new Vector2(0f, 0f), new Vector2(20f, 8f),
            new Vector2(680f, 52f), Orv.Engine.Ui.Text.TextAlignment.Left, bold: true, pivot: new Vector2(0f, 0f), wrap: false);
        o.SetActive(false);
        cutscene.AddTrack("Title card", CutsceneTrackKind.Activation).Add(new ActivationClip { Target = o, Start = 0f, Duration = IntroSeconds });
        cutscene.AddTrack("Title fade", CutsceneTrackKind.Custom).Add(new CustomClip
        {
            Start = 0f, Duration = IntroSeconds,
            Entered = _ => group.Alpha = 0f,
            Updated = (_, t) => group.Alpha = MathEx.Clamp01(MathF.Min((t - TitleAt) / TitleFade, (IntroSeconds - t) / TitleFadeOut)),
        });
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
        // Over a player near the picture's side the word is moved in rather than cut (a long word in some languages).
        label.KeepOnScreen = true;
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
/// the intro has played or was skipped; his bar comes up as he is let go. A mission whose graph does not start the
/// intro within <see cref="StartWithin"/> seconds of the boss's arrival lets him go then. The bar is the mission HUD's
/// too: it is put away whenever the HUD is (the outro, a dialogue), so that no sliver of it shows under the letterbox.
/// </summary>
public sealed class BossIntroHold : Component
{
    public const float StartWithin = 2f;

    private Orv.Core.Runtime.Enemies.Enemy? _boss;
    private Orv.Engine.Ui.CanvasGroup? _bar;
    private bool _started;
    private float _waited;

    public Cutscene? Intro { get; set; }

    /// <summary>The mission's HUD, which the boss's bar hides and shows with.</summary>
    public Orv.ScenarioNodeGraph.Abstractions.IDirectControlMissionHud? Hud { get; set; }

    /// <summary>The boss held now; none once released.</summary>
    public Orv.Core.Runtime.Enemies.Enemy? Boss => _boss;

    /// <summary>The mission's boss, held or not: where the outro finds him fallen.</summary>
    public Transform? Fighter { get; private set; }

    /// <summary>The boss's bar.</summary>
    public Orv.Engine.Ui.CanvasGroup? Bar => _bar;

    public void Hold(Orv.Core.Runtime.Enemies.Enemy boss, Orv.Engine.Ui.CanvasGroup? bar = null)
    {
        ArgumentNullException.ThrowIfNull(boss);
        _boss = boss;
        Fighter = boss.Transform;
        _bar = bar;
        _started = false;
        _waited = 0f;
        boss.IsHeld = true;
        ShowBar();
    }

    protected override void Update()
    {
        if (_boss != null)
        {
            if (Intro is { IsPlaying: true } or { IsPaused: true }) _started = true;
            else
            {
                _waited += World.Time.DeltaTime;
                if (_started || _waited > StartWithin || Intro == null) Release();
            }
        }
        ShowBar();
    }

    /// <summary>The bar shows once the boss is let go, while the HUD does.</summary>
    private void ShowBar()
    {
        if (_bar is { SceneObject.IsDestroyed: false } bar) bar.Alpha = _boss == null && Hud is not { IsActive: false } ? 1f : 0f;
    }

    private void Release()
    {
        if (_boss is { SceneObject.IsDestroyed: false } boss) boss.IsHeld = false;
        _boss = null;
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
