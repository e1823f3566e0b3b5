/*
 * Sets up a small stage where a bruiser's ultimate and its ring effect can be played on demand.
 * Build creates the lighting, camera, ground, hero, ring and buttons, and links them through a
 * TestBruiserUlt on the hero and an UltimatePreviewStage on the UI. The attack button calls Attack
 * on the test component; the ultimate's clip carries an event that calls ShowEffect at the last
 * blow, the same method the effect button calls directly. Hero and ring have separate animators,
 * and each returns to its resting state by itself.
 */
using System.Numerics;
using Orv.Content.ModelKit;
using Orv.Game.Content.Scenes.Battle;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;
using Color = Orv.Engine.Ui.Color;

namespace Orv.Game.Content.Scenes.Preview;

/// <summary>
/// The developers' stage for a hero's ultimate: a bruiser on a lit plaza with the shock ring of its ultimate at its feet.
/// "Attack" plays the hero's ultimate, whose blow sets off the ring; "Effect" plays the ring alone; "Back" leaves.
/// </summary>
public static class UltimatePreviewScene
{
    public const string Name = "UltimatePreview";

    /// <summary>The share of the ultimate at which its last blow lands and the ring goes off.</summary>
    public static readonly float EffectAt = BattleAnimations.UltraHitTimes[^1] / BattleAnimations.UltraAttackLength;

    /// <summary>
    /// Seconds the burst clip lasts; its final keys use the same value, so the growth always fills
    /// the whole clip.
    /// </summary>
    public const float EffectLength = 0.8f;

    public static SceneDefinition Definition { get; } = new(Name, Build);

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var world = scene.World;
        var kit = new KitMaterials();
        LightingPreset.Stage.Apply(scene);
        // This setting belongs to the world and not to the scene, so it is set to fully
        // transparent here instead of being taken as it stands.
        RenderSettings.Of(world).ScreenOverlay = new Rgba(0, 0, 0, 0);

        var camera = scene.CreateObject("PreviewCamera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(2.6f, 2.6f, 6.2f);
        camera.Transform.LookAt(new Vector3(0f, 1f, 0f));
        var cam = camera.AddComponent<Camera>();
        cam.ClearColor = new Rgba(58, 64, 88);
        cam.FieldOfView = 40;

        Roads.Plaza(kit, 14f, 14f).Spawn(world, Vector3.Zero, 0f, scene.CreateObject("Stage"), isStatic: true);

        var hero = HeroFigures.Spawn(world, kit, new HeroFigureLook(HeroFigureClass.Bruiser, 4, 1), Vector3.Zero, 20f, scene.CreateObject("Hero"));
        // The figure must carry its Animator on its root; without one the next line fails.
        var heroAnimator = hero.Root.GetComponent<Animator>()!;
        heroAnimator.Controller = HeroController();

        // The animator sits on this outer object and moves the child. The child must be called
        // "Ring", the path used by the clips in RingController.
        var ring = scene.CreateObject("UltimateRing");
        ring.Transform.Position = new Vector3(0f, 0.02f, 0.4f);
        var ringModel = ring.CreateChild("Ring");
        Ring(kit).AddRenderers(ringModel);
        // Same scale as the Hidden state, so the ring is not visible before its animator sets a
        // pose.
        ringModel.Transform.LocalScale = Vector3.Zero;
        var ringAnimator = ring.AddComponent<Animator>();
        ringAnimator.Controller = RingController();

        // Placed on the object that holds the hero's animator, since the clip's event names a
        // method of this component.
        var test = hero.Root.AddComponent<TestBruiserUlt>();
        test._heroAnimator = heroAnimator;
        test._effectAnimator = ringAnimator;

        var ui = scene.CreateObject("PreviewUi");
        UiBuild.Rect(ui).Stretch();
        ui.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280, 720);
        ui.AddComponent<Canvas>().SortingOrder = 5;
        var stage = ui.AddComponent<UltimatePreviewStage>();
        stage.Test = test;
        // Shared anchor at the middle of the bottom edge. Buttons 170 wide stand 190 apart, which
        // leaves 20 units between neighbours.
        var bottom = new Vector2(0.5f, 0f);
        UiBuild.TextAt(ui, "Title", "UI_Screens_Dev_Ultimate_Preview", 34f, Color.White, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(600f, 50f));
        stage.AttackButton = UiBuild.Button(ui, "AttackButton", "UI_Fix_Preview_Attack", Color.FromBytes(0xB8, 0x3A, 0x2E), bottom, new Vector2(-190f, 60f), new Vector2(170f, 64f), 28f).Button;
        stage.EffectButton = UiBuild.Button(ui, "EffectButton", "UI_Fix_Preview_Effect", Color.FromBytes(0x2E, 0x7D, 0x74), bottom, new Vector2(0f, 60f), new Vector2(170f, 64f), 28f).Button;
        stage.BackButton = UiBuild.Button(ui, "BackButton", "UI_Fix_Preview_Back", Color.FromBytes(0x30, 0x37, 0x4A), bottom, new Vector2(190f, 60f), new Vector2(170f, 64f), 28f).Button;
    }

    /// <summary>The bruiser's idle, and its ultimate, which sets off the ring at its last blow and returns to the idle.</summary>
    private static AnimatorController HeroController()
    {
        // The ultimate is added to the figure's own controller, whose first state on the first
        // layer is taken to be the idle. A change of that order would send the hero to the wrong
        // state afterwards.
        var controller = HeroFigures.Controller(HeroFigureClass.Bruiser);
        var layer = controller.Layers[0];
        var idle = layer.States[0];
        // First throws if the melee set has no UltraAttack clip, so the scene then fails while
        // being built.
        var ultra = BattleAnimations.Clips(FightStyle.Melee).First(c => c.Type == Orv.BattleService.Runtime.BattleView.AnimationType.UltraAttack).Clip;
        // The event's time is a share of the clip, which is why EffectAt divides the hit time by
        // the length.
        ultra.Event(EffectAt, nameof(TestBruiserUlt.ShowEffect));
        var ult = layer.AddState(TestBruiserUlt.UltState, ultra);
        ult.AddTransition(idle).AfterExitTime(1f).Blend(0.15f);
        return controller;
    }

    /// <summary>The ring lies hidden until its action grows it out from the feet and fades it away.</summary>
    private static AnimatorController RingController()
    {
        var controller = new AnimatorController("Ultimate ring");
        var layer = controller.AddLayer("Base");
        var hidden = layer.AddState("Hidden", new AnimationClip("ring hidden", 0.1f, loop: true).Scale("Ring", (0f, Vector3.Zero)));
        // Grows quickly, then slowly: the studs, 1.1 from the centre, reach 1.76 after 0.25
        // seconds and 2.86 at the end. The fading is done by scale alone, as the height shrinks to
        // a fifth.
        var burst = layer.AddState(TestBruiserUlt.EffectState, new AnimationClip("ring burst", EffectLength)
            .Scale("Ring", (0f, new Vector3(0.2f, 1f, 0.2f)), (0.25f, new Vector3(1.6f, 1f, 1.6f)), (EffectLength, new Vector3(2.6f, 0.2f, 2.6f)))
            .Rotate("Ring", (0f, Vector3.Zero), (EffectLength, new Vector3(0f, 90f, 0f))));
        layer.DefaultState = hidden;
        // Brings the scale back to zero; otherwise the ring would have no way out of its last
        // pose.
        burst.AddTransition(hidden).AfterExitTime(1f).Blend(0.05f);
        return controller;
    }

    /// <summary>
    /// Lays 16 boxes in a circle, one every 22.5 degrees, around a flat disc.
    /// </summary>
    private static Model Ring(KitMaterials kit)
    {
        var b = new ModelBuilder("ultimate ring");
        const int segments = 16;
        for (var i = 0; i < segments; i++)
        {
            var angle = i * MathF.Tau / segments;
            var at = new Vector3(MathF.Cos(angle), 0.06f, MathF.Sin(angle)) * 1.1f;
            // The negative yaw turns each box's long side along the circle. At 0.46 long against a
            // spacing of about 0.43, neighbours overlap and the ring looks closed.
            b.Push(at, yawDegrees: -angle * 180f / MathF.PI);
            b.Box(kit.Glow, Vector3.Zero, new Vector3(0.18f, 0.08f, 0.46f), new Rgba(255, 170, 60));
            // Undoes the Push, so the next box and the disc are placed from the ring's centre
            // again.
            b.Pop();
        }
        b.Cylinder(kit.Glow, Vector3.Zero, 0.5f, 0.02f, new Rgba(255, 220, 140), 16);
        return b.Build();
    }
}

/// <summary>The preview's buttons: the hero's ultimate, the effect alone, and the way out.</summary>
public sealed class UltimatePreviewStage : Component
{
    /// <summary>
    /// Read at each press and not at Awake, so it may be set or changed later; while null, the
    /// buttons do nothing.
    /// </summary>
    public TestBruiserUlt? Test { get; set; }

    public Button? AttackButton { get; set; }

    public Button? EffectButton { get; set; }

    public Button? BackButton { get; set; }

    /// <summary>Raised when the player leaves the preview.</summary>
    public event Action? Exited;

    /// <summary>
    /// Connects the buttons that are set by the time it runs. A null button is skipped, and one
    /// assigned afterwards gets no listener.
    /// </summary>
    protected override void Awake()
    {
        AttackButton?.OnClick.AddListener(() => Test?.Attack());
        EffectButton?.OnClick.AddListener(() => Test?.ShowEffect());
        // Only raises the event; leaving the scene is up to whoever subscribes.
        BackButton?.OnClick.AddListener(() => Exited?.Invoke());
    }
}
