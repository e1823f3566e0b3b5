using System.Numerics;
using Orv.Core.Abstractions;
using Orv.AnimatorEvents.Runtime;
using Orv.Content.GameUi.Hud;
using Orv.Game.Content.GameUi.Hud;
using Orv.Content.ModelKit;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Core.Runtime;
using Orv.Core.Runtime.Enemies;
using Orv.Core.Runtime.Managers;
using Orv.Core.Runtime.Player;
using Orv.Core.Runtime.Utils;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Navigation;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Text;
using Orv.Localization.Runtime;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;

namespace Orv.Game.Content.Scenes.Street;

/// <summary>
/// The fight scripts of the street missions, put in once the mission's fighters stand. The gun shop showdown's yard:
/// at the gate the camera pulls back over the yard and the arena's edge glows; across it the tape closes behind the
/// player, the camera is pinned high over the fight and for a moment looks at the boss, and the tape opens again when
/// the bat man and the boss are both down; the boss's call for the air strike shakes the camera; a fire crackles in a
/// barrel by the arena. The gauntlet: a bouncing arrow and a turning ring mark each of the gang's shooters, a hint
/// tells a newcomer at the first fight that the gun aims by itself, and the light at the exit turns from red to green
/// once the shooters are down.
/// </summary>
public static class StreetArenaScripts
{
    public const string Root = "ArenaScripts";
    public const string HintKey = "ARENA_Hint_AutoAim";

    /// <summary>The fill of the gauntlet's hint over the street.</summary>
    public static readonly Color HintFill = Color.FromBytes(0x12, 0x14, 0x1C);

    /// <summary>The widest the gauntlet's hint runs: it sits between the stick and the buttons.</summary>
    public const float HintTextWidth = 450f;

    private const float HintPadding = 24f;
    public const string BossGroupName = "BossGroup";

    /// <summary>The line across the yard the tape closes (the arena lies on its far side, up the yard).</summary>
    public const float YardArenaEdge = -8.2f;

    /// <summary>The player's camera's; the scripts' cameras take over from it, and the goal camera (shown on request) over them.</summary>
    private const int PlayerCameraPriority = Orv.Cameras.Abstractions.CameraConstants.GOAL_TARGET_CAMERA_PRIORITY - 10;

    public static void Place(StreetSceneContext context, StreetMissionScene mission, SceneObject hudRoot)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(mission);
        if (mission.SceneName == StreetMissionScenes.BossFight.SceneName) GunShopYard(context);
        else if (mission.SceneName == StreetMissionScenes.Gauntlet.SceneName) Gauntlet(context, hudRoot);
    }

    private static SceneObject RootOf(StreetSceneContext context) =>
        context.Scene.GetRootObjects().FirstOrDefault(o => o.Name == Root) ?? context.Scene.CreateObject(Root);

    private static Material Glow(string name, Rgba color) =>
        new(name) { Shader = Shaders.Unlit, BaseColor = color, BlendMode = BlendMode.Additive, RenderQueue = RenderQueue.Transparent };

    private static BoxCollider Trigger(SceneObject o, Vector3 centre, Vector3 size)
    {
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = centre;
        box.Size = size;
        return box;
    }

    // ---- The gun shop's yard ------------------------------------------------------------------------------------

    /// <summary>Where the look at the boss stands from the middle of the boss and the player, at its nearest.</summary>
    public static readonly Vector3 BossCameraOffset = new(0f, 13f, -15f);

    /// <summary>The showdown's render settings.</summary>
    public static RenderPipelineAsset ShowdownRender { get; } = new("street_showdown") { ShadowDistance = 62f };

    private static void GunShopYard(StreetSceneContext context)
    {
        var root = RootOf(context);
        var kit = new KitMaterials();
        var player = context.Player.GetComponent<Player>();
        var enemies = context.Actors.Find(StreetMissionSetup.EnemiesRoot)?.GetComponent<EnemySpawner>();
        var boss = context.Actors.Find("Boss")?.GetComponent<Enemy>();

        // The camera pinned high over the fight sees the yard to its far corners: the showdown's render settings let
        // the sun's shadows reach them (the next scene's lighting sets its own reach again).
        root.CreateChild("RenderAsset").AddComponent<RenderPipelineAssetApplier>()._applyPipelineAsset = ShowdownRender;

        // The boss is a group of his own, so that the arena waits for him too.
        var bossGroup = root.CreateChild(BossGroupName).AddComponent<EnemySpawner>();
        bossGroup.SpawnerName = BossGroupName;
        if (boss != null) bossGroup.AddEnemy(boss);

        var tape = Tape(root, kit, YardArenaEdge, -19.6f, 19.6f);
        tape.SetActive(false);

        var areaObject = root.CreateChild("FixCameraArea");
        areaObject.SetActive(false);
        Trigger(areaObject, new Vector3(0f, 1f, 2f), new Vector3(39f, 3f, 19f));
        var area = areaObject.AddComponent<FixCameraArea>();
        area.FixedCamera = Camera(root, "ArenaCamera", PlayerCameraPriority + 4, player?.CameraPointTransform, new Vector3(0f, StreetSceneBuilder.CameraHeight + 6f, StreetSceneBuilder.CameraDistance - 4f));
        area.BossCamera = Camera(root, "BossCamera", PlayerCameraPriority + 6, boss?.Transform, BossCameraOffset);
        // The look at the boss keeps the player in the picture too: it frames the two of them, pulled back as they part.
        if (boss != null && player?.CameraPointTransform is { } playerPoint)
        {
            var pair = area.BossCamera.AddComponent<PairFraming>();
            pair.Near = boss.Transform;
            pair.Far = playerPoint;
            pair.Camera = area.BossCamera.GetComponent<VirtualCamera>();
            pair.Follow = area.BossCamera.GetComponent<CameraOrbitalFollow>();
            pair.Offset = BossCameraOffset;
        }
        area.Borders.Add(tape);
        area.Spawners.Add(bossGroup);
        if (enemies != null) area.Spawners.Add(enemies);
        areaObject.SetActive(true);

        // At the gate: the view over the yard and the arena's edge lit, while the player stands there.
        var edge = root.CreateChild("ArenaEdge");
        edge.SetActive(false);
        edge.Transform.Position = new Vector3(0f, 0.03f, YardArenaEdge + 0.6f);
        var line = edge.AddComponent<MeshRenderer>();
        line.Mesh = PrimitiveMeshes.Box(new Vector3(39f, 0.02f, 0.35f));
        line.Material = Glow("arena edge", new Rgba(255, 170, 40));
        line.CastShadows = false;
        var gateObject = root.CreateChild("CameraCommitTrigger");
        gateObject.SetActive(false);
        Trigger(gateObject, new Vector3(0f, 1f, -12.5f), new Vector3(8f, 3f, 8.4f));
        var gate = gateObject.AddComponent<CameraCommitTrigger>();
        gate.VirtualCamera = Camera(root, "GateCamera", PlayerCameraPriority + 2, player?.CameraPointTransform, new Vector3(0f, StreetSceneBuilder.CameraHeight + 4f, StreetSceneBuilder.CameraDistance - 2f));
        gate.Borders.Add(edge);
        gateObject.SetActive(true);

        if (boss != null) AirStrikeShake(boss);
        FireBarrel(root, kit, new Vector3(-9.5f, 0f, -5.5f));
    }

    /// <summary>A virtual camera, off until its script switches it on, following <paramref name="target"/> from <paramref name="offset"/>.</summary>
    private static SceneObject Camera(SceneObject root, string name, int priority, Transform? target, Vector3 offset)
    {
        var o = root.CreateChild(name);
        o.SetActive(false);
        var camera = o.AddComponent<VirtualCamera>();
        camera.Priority = priority;
        camera.Follow = target;
        camera.LookAt = target;
        camera.Aim = CameraAim.HardLookAt;
        camera.FieldOfView = StreetLayouts.Yard.CameraFieldOfView;
        o.AddComponent<CameraOrbitalFollow>().FollowOffset = offset;
        return o;
    }

    /// <summary>Police tape across the yard at <paramref name="z"/> on posts, and the rule that keeps the player on its far side.</summary>
    private static SceneObject Tape(SceneObject root, KitMaterials kit, float z, float fromX, float toX)
    {
        var o = root.CreateChild("ArenaTape");
        o.Transform.Position = new Vector3(0f, 0f, z);
        var b = new ModelBuilder("arena tape");
        var posts = (int)MathF.Ceiling((toX - fromX) / 4f);
        for (var i = 0; i <= posts; i++)
        {
            var x = fromX + (toX - fromX) * i / posts;
            b.Cylinder(kit.Metal, new Vector3(x, 0f, 0f), 0.07f, 1.1f, new Rgba(60, 60, 66), segments: 8);
            b.Cylinder(kit.Paint, new Vector3(x, 0f, 0f), 0.22f, 0.06f, new Rgba(40, 40, 44), segments: 10);
        }
        b.Build().AddRenderers(o);
        var strip = new ModelBuilder("arena tape strip");
        var glow = new Material("arena tape") { Shader = Shaders.Unlit, BaseColor = Rgba.White };
        for (var i = 0; i < posts * 4; i++)
        {
            var x = fromX + (toX - fromX) * (i + 0.5f) / (posts * 4);
            strip.Box(glow, new Vector3(x, 0.95f, 0f), new Vector3((toX - fromX) / (posts * 4) - 0.05f, 0.12f, 0.02f), i % 2 == 0 ? new Rgba(255, 200, 30) : new Rgba(40, 34, 20));
        }
        var tape = o.CreateChild("Strip");
        strip.Build().AddRenderers(tape);
        var border = o.AddComponent<ArenaBorder>();
        border.Inside = Vector3.UnitZ;
        return o;
    }

    /// <summary>The boss's arm raised for the air strike shakes the camera (an animator event of the strike's clip).</summary>
    private static void AirStrikeShake(Enemy boss)
    {
        var animator = boss.SceneObject.GetComponentInChildren<Animator>(includeInactive: true);
        if (animator == null) return;
        var o = boss.SceneObject.CreateChild("AirStrikeShake");
        o.SetActive(false);
        var shake = o.AddComponent<CameraShakeHandler>();
        shake.ShakeType = ShakeType.BossJump;
        var dispatcher = o.AddComponent<EngineAnimatorEventDispatcher>();
        dispatcher.Animator = animator;
        dispatcher.Events.Add(new EngineAnimatorEvent
        {
            StateFullPath = "Base.AirStrike",
            AnimatorEventType = AnimatorEventType.ON_TIME,
            NormalizedTime = 0.42f,
            Handler = shake,
        });
        o.SetActive(true);
    }

    /// <summary>An oil drum with a fire in it: flames, a flickering light and the crackle looping at it.</summary>
    private static void FireBarrel(SceneObject root, KitMaterials kit, Vector3 at)
    {
        var o = root.CreateChild("FireBarrel");
        o.SetActive(false);
        o.Transform.Position = at;
        var b = new ModelBuilder("fire barrel");
        b.Cylinder(kit.Metal, Vector3.Zero, 0.38f, 0.95f, new Rgba(92, 58, 40), segments: 14);
        b.Cylinder(kit.Metal, new Vector3(0f, 0.3f, 0f), 0.395f, 0.05f, new Rgba(60, 40, 30), segments: 14);
        b.Cylinder(kit.Metal, new Vector3(0f, 0.65f, 0f), 0.395f, 0.05f, new Rgba(60, 40, 30), segments: 14);
        b.Build().AddRenderers(o);
        var flames = o.CreateChild("Flames");
        flames.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        var p = flames.AddComponent<ParticleSystem>();
        p.EmissionRate = 70f;
        (p.StartLifetimeMin, p.StartLifetimeMax) = (0.35f, 0.7f);
        (p.StartSpeedMin, p.StartSpeedMax) = (1f, 2f);
        (p.StartSizeMin, p.StartSizeMax) = (0.45f, 0.9f);
        p.SizeOverLifetime = (1f, 0.3f);
        p.StartColor = new Rgba(255, 190, 80);
        p.ColorOverLifetime = (new Rgba(255, 220, 140), new Rgba(200, 40, 10, 0));
        p.Shape = ParticleShape.Sphere;
        p.Radius = 0.25f;
        p.Additive = true;
        var light = flames.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = new Rgba(255, 150, 60);
        light.Intensity = 2.6f;
        light.Range = 6f;
        var sound = o.AddComponent<LoopSfx>();
        sound.EventReference = Orv.AudioSystem.Runtime.Sounds.GameSounds.EventOf(Orv.AudioSystem.Abstractions.SoundIds.FireLoop) ?? string.Empty;
        o.SetActive(true);
    }

    // ---- The gauntlet -------------------------------------------------------------------------------------------

    private static void Gauntlet(StreetSceneContext context, SceneObject hudRoot)
    {
        var root = RootOf(context);
        var shooters = context.Actors.Find(StreetMissionSetup.EnemiesRoot)?.GetComponent<EnemySpawner>();
        if (shooters == null) return;
        foreach (var enemy in shooters.Enemies) Pointers(enemy);
        // The sniper's laser sight holds on the player while he lives (it goes with his pointer).
        var chest = context.Player.CreateChild("LaserTarget");
        chest.Transform.LocalPosition = new Vector3(0f, 1.25f, 0f);
        foreach (var enemy in shooters.Enemies)
            if (enemy.EnemyType == EnemyType.SniperEnemy && enemy.ArrowPointerObject is { } pointer) LaserSight(pointer, chest.Transform);

        // The hint over the HUD while the player walks into the first fight.
        var bubble = UiBuild.Child(hudRoot, "HelpHint");
        // At the foot of the screen, between the stick and the buttons, clear of the player in the middle.
        UiBuild.Place(bubble, new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(480f, 66f), new Vector2(0.5f, 0f));
        // Opaque and edged: the street's glowing signs (the bar's pink blade sign) must not show through or run into it.
        HudArt.Panel(bubble, HintFill, HudArt.Border, pill: true);
        var text = UiBuild.TextAt(bubble, "Text", HintKey, 21f, Color.FromBytes(0xFF, 0xE6, 0x9A),
            new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(HintTextWidth, 60f), TextAlignment.Center, bold: true);
        LocalizationLabel.Of(text).Configure(HintKey);
        // The pill takes the size of its text, in lines of even length (no word left alone on the last).
        var fit = bubble.AddComponent<TextPill>();
        fit.Caption = text;
        fit.EvenLines = true;
        fit.Padding = HintPadding;
        fit.MaxWidth = HintTextWidth + 2f * HintPadding;
        fit.MinHeight = 52f;
        var hint = hudRoot.AddComponent<HelpHint>();
        hint.Bubble = bubble;
        var zone = root.CreateChild("FirstFight");
        zone.SetActive(false);
        Trigger(zone, new Vector3(0f, 1f, 12f), new Vector3(14f, 3f, 16f));
        zone.AddComponent<HelpHintZone>().Bubble = bubble;
        zone.SetActive(true);

        // The exit's signal: red while the shooters stand, green once they are down.
        var signal = root.CreateChild("ExitSignal");
        signal.Transform.Position = new Vector3(-5.6f, 0f, 55.5f);
        var post = new ModelBuilder("exit signal");
        post.Cylinder(new KitMaterials().Metal, Vector3.Zero, 0.08f, 3.2f, new Rgba(54, 56, 62), segments: 8);
        post.Box(new KitMaterials().Paint, new Vector3(0f, 3.35f, 0f), new Vector3(0.5f, 0.5f, 0.3f), new Rgba(30, 30, 34));
        post.Build().AddRenderers(signal);
        var red = SignalLamp(signal, "Red", new Rgba(255, 40, 30));
        var green = SignalLamp(signal, "Green", new Rgba(60, 255, 90));
        green.SetActive(false);
        var condition = signal.AddComponent<SpawnerCondition>();
        condition.EnemySpawners.Add(shooters);
        condition.Enable.Add(green);
        condition.Disable.Add(red);
    }

    /// <summary>A thin red beam from the rifle's height to <paramref name="target"/>, brightest at the muzzle.</summary>
    private static void LaserSight(SceneObject holder, Transform target)
    {
        var o = holder.CreateChild("LaserSight");
        var line = o.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.SetPositions([new Vector3(0.15f, 1.45f, 0.5f), new Vector3(0.15f, 1.45f, 2f)]);
        line.StartWidth = 0.05f;
        line.EndWidth = 0.035f;
        line.StartColor = new Rgba(255, 50, 40, 230);
        line.EndColor = new Rgba(255, 40, 30, 120);
        line.Additive = true;
        o.AddComponent<Orv.Vfx.VfxLineExtension>()._endPoint = target;
    }

    private static SceneObject SignalLamp(SceneObject signal, string name, Rgba color)
    {
        var o = signal.CreateChild(name);
        o.Transform.LocalPosition = new Vector3(0f, 3.35f, -0.17f);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMeshes.Box(new Vector3(0.34f, 0.34f, 0.04f));
        r.Material = Glow("signal " + name, color);
        r.CastShadows = false;
        var light = o.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = color;
        light.Intensity = 1.6f;
        light.Range = 4f;
        return o;
    }

    /// <summary>The arrow bouncing over a marked enemy and the ring turning at its feet; the enemy shows both while it lives.</summary>
    private static void Pointers(Enemy enemy)
    {
        enemy.CurrentEnemyData.ShowTutorialArrow = true;
        var o = enemy.SceneObject.CreateChild("ArrowPointer");
        o.SetActive(false);
        var arrow = o.CreateChild("Arrow");
        arrow.Transform.LocalPosition = new Vector3(0f, 2.3f, 0f);
        var b = new ModelBuilder("pointer arrow");
        // Solid and unlit, so that it reads against the bright pavement as well as the dark street.
        var paint = new Material("pointer arrow") { Shader = Shaders.Unlit, BaseColor = new Rgba(255, 96, 40) };
        b.Push(new Vector3(0f, 0.8f, 0f), 0f, 0f, 180f);
        b.Cylinder(paint, Vector3.Zero, 0.5f, 0.8f, new Rgba(255, 255, 255), segments: 4, topRadius: 0f);
        b.Pop();
        b.Box(paint, new Vector3(0f, 1.2f, 0f), new Vector3(0.3f, 0.8f, 0.3f), new Rgba(255, 255, 255));
        b.Build().AddRenderers(arrow);
        var pointer = o.AddComponent<ArrowPointer>();
        pointer.AnimatedTransform = arrow.Transform;
        var ring = o.CreateChild("Ring");
        ring.Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);
        var rb = new ModelBuilder("pointer ring");
        for (var i = 0; i < 3; i++)
            rb.Box(paint, new Vector3(MathF.Sin(i * MathF.Tau / 3f) * 0.75f, 0f, MathF.Cos(i * MathF.Tau / 3f) * 0.75f), new Vector3(0.6f, 0.02f, 0.18f), new Rgba(255, 255, 255), -i * 120f + 90f);
        rb.Build().AddRenderers(ring);
        var spin = o.AddComponent<EnemyPointer>();
        spin.PointerTransform = ring.Transform;
        spin.RotationSpeed = 120f;
        spin.Enemy = enemy;
        enemy.ArrowPointerObject = o;
    }
}

/// <summary>
/// The side of a closed border the player must stay on: while the border is on, a player who has come within
/// <see cref="Keep"/> of its line (or past it) is put back that far on the inside.
/// </summary>
public sealed class ArenaBorder : Component
{
    private Transform? _player;
    private NavMeshAgent? _agent;

    /// <summary>The scene's player (a player that is not a scene object has nothing to hold).</summary>
    public void Inject(IPlayer player)
    {
        if (player is Component c)
        {
            _player = c.Transform;
            _agent = c.GetComponent<NavMeshAgent>();
        }
    }

    /// <summary>The inside's direction on the ground plane.</summary>
    public Vector3 Inside { get; set; } = Vector3.UnitZ;
    public float Keep { get; set; } = 0.5f;

    protected override void LateUpdate()
    {
        if (_player == null) return;
        var inside = Vector3.Normalize(new Vector3(Inside.X, 0f, Inside.Z));
        var at = _player.Position;
        var depth = Vector3.Dot(at - Transform.Position, inside);
        if (depth >= Keep) return;
        var back = at + inside * (Keep - depth);
        if (_agent == null || !_agent.Warp(back)) _player.Position = back;
    }
}

/// <summary>
/// Keeps a camera on two targets at once: its object between them (the camera following and looking at it), and the
/// camera's offset drawn out as they part, so that both stay in the picture with room round them.
/// </summary>
public sealed class PairFraming : Component
{
    public Transform? Near { get; set; }
    public Transform? Far { get; set; }
    public VirtualCamera? Camera { get; set; }
    public CameraOrbitalFollow? Follow { get; set; }

    /// <summary>The offset at its nearest, while the two stand close.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>The part of the picture's height (from its foot) the two are kept in, feet and heads: clear of the
    /// sticks and buttons along the foot of the HUD and of the bars and goal list across its top.</summary>
    public float Lowest { get; set; } = 0.18f;
    public float Highest { get; set; } = 0.72f;

    /// <summary>How far over the feet a head stands.</summary>
    public float Tall { get; set; } = 2.4f;

    public const float MaxPullBack = 3f;

    private SceneObject? _point;

    /// <summary>The point the camera follows, between the two.</summary>
    public Transform? Point => _point?.Transform;

    protected override void OnEnable()
    {
        if (_point == null)
        {
            // Not a child of the camera's object: the camera moves, the point must not move with it.
            _point = World.CreateObject(SceneObject.Name + " pair", SceneObject.Parent);
            if (Camera != null)
            {
                Camera.Follow = _point.Transform;
                Camera.LookAt = _point.Transform;
            }
        }
        Frame();
    }

    protected override void LateUpdate() => Frame();

    private void Frame()
    {
        if (Near == null || Far == null || _point == null || Near.SceneObject.IsDestroyed || Far.SceneObject.IsDestroyed) return;
        var a = Near.Position;
        var b = Far.Position;
        _point.Transform.Position = (a + b) * 0.5f;
        if (Follow == null || Camera == null) return;
        // Drawn out a step at a time until the feet and heads of both fall inside the part of the picture kept for them.
        var middle = _point.Transform.Position;
        var pull = 1f;
        while (pull < MaxPullBack && !Holds(middle, Offset * pull, a, b)) pull += 0.05f;
        Follow.FollowOffset = Offset * pull;
    }

    private bool Holds(Vector3 middle, Vector3 offset, Vector3 a, Vector3 b)
    {
        var from = middle + offset;
        var forward = Vector3.Normalize(middle - from);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        var tan = MathF.Tan(Camera!.FieldOfView * 0.5f * MathF.PI / 180f);
        foreach (var feet in (ReadOnlySpan<Vector3>)[a, b])
            for (var h = 0; h < 2; h++)
            {
                var d = feet + new Vector3(0f, h * Tall, 0f) - from;
                var depth = Vector3.Dot(d, forward);
                if (depth <= 0.1f) return false;
                var y = 0.5f + 0.5f * Vector3.Dot(d, up) / depth / tan;
                var x = Vector3.Dot(d, right) / depth / (tan * 16f / 9f);
                if (y < Lowest || y > Highest || MathF.Abs(x) > 0.85f) return false;
            }
        return true;
    }
}

/// <summary>Shows a help hint's bubble while the player is in the zone.</summary>
public sealed class HelpHintZone : Component, ITriggerHandler
{
    public SceneObject? Bubble { get; set; }

    public void OnTriggerEnter(Collider other) => Show(other, true);

    public void OnTriggerExit(Collider other) => Show(other, false);

    private void Show(Collider other, bool on)
    {
        if (other.SceneObject.GetComponentInParent<IPlayer>() != null) Bubble?.SetActive(on);
    }
}
