using System.Numerics;
using Orv.Content.ModelKit;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.City.TransferPots;
using Orv.Combat.SkipCutscenes;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.GameFlow.Abstractions;

namespace Orv.Game.Content.Scenes.Street;

/// <summary>
/// The lock-up behind the hot street's alley: a door in the warehouse's front at the alley's end leads in (a scene
/// loaded by its number, behind the load screen), and the lock-up's open front leads back out to the alley. Inside: a
/// van, a workbench under bare bulbs, shelves, crates and pallets, walked with the stick on the room's navigation mesh. Both ways are numbered scenes of the
/// game's scene table, so the game's mission flow follows them; the street is played again from the door when the
/// player comes back out.
/// </summary>
public static class StreetInterior
{
    /// <summary>The lock-up's number in the game's scene table.</summary>
    public const int Number = 9700;

    /// <summary>The hot street's number in the game's scene table (its way back from the lock-up).</summary>
    public const int StreetNumber = 9701;

    public const string DoorName = "Lock-up door";
    public const string ExitName = "Lock-up exit";
    public const string LightsName = "Lock-up lights";

    /// <summary>The door's pot in the alley, before the warehouse's front at the alley's end.</summary>
    public static readonly Vector3 DoorPotPlace = new(-14.95f, 0.02f, 21.6f);

    /// <summary>Where the player stands in the alley after coming back out: a few steps from the door, off its pot.</summary>
    public static readonly Vector3 ArrivalPlace = new(-12.9f, 0.02f, 21.2f);

    /// <summary>The lock-up's open front, where the pot back out to the alley lies.</summary>
    public static readonly Vector3 ExitPotPlace = new(0f, 0.02f, -5.6f);

    /// <summary>Where the look round the room is counted: before the workbench.</summary>
    public static readonly Vector3 BenchPlace = new(2.6f, 0f, 3.2f);

    public static StreetLayout Layout { get; } = new("street_hot_lockup", "Lock-up")
    {
        // Little sun gets in: the bulbs over the bench and the van light the room.
        Lighting = new StreetLighting(new Vector3(-0.35f, -1f, 0.5f), new Rgba(255, 214, 170), 0.42f, new Rgba(64, 60, 70),
            new Rgba(26, 24, 30), 30f, 70f, new Rgba(34, 32, 40), new Rgba(255, 196, 130), 1.2f),
        GroundColor = new Rgba(30, 30, 32),
        Walkable = [new(new Vector3(-5.7f, -0.5f, -6.6f), new Vector3(5.7f, 0.02f, 4.7f))],
        Paved = [new(new Vector3(0f, 0.01f, -0.8f), new Vector2(12f, 11.4f), Asphalt: false)],
        Walls =
        [
            new(new Vector3(-6f, 0f, 5f), new Vector3(6f, 0f, 5f), 3.4f), new(new Vector3(-6f, 0f, -5f), new Vector3(-6f, 0f, 5f), 3.4f),
            new(new Vector3(6f, 0f, -5f), new Vector3(6f, 0f, 5f), 3.4f),
            // The front: low block walls either side of the open roller door.
            new(new Vector3(-6f, 0f, -5f), new Vector3(-1.5f, 0f, -5f), 1f, 0.3f, WallStyle.Concrete),
            new(new Vector3(1.5f, 0f, -5f), new Vector3(6f, 0f, -5f), 1f, 0.3f, WallStyle.Concrete),
            new(new Vector3(-6f, 0f, -6.8f), new Vector3(6f, 0f, -6.8f), 1.4f, 0.12f, WallStyle.Fence),
        ],
        Props =
        [
            new(StreetPropKind.Van, new Vector3(-3f, 0f, 1.2f), 8f, Color: new Rgba(58, 84, 120)),
            new(StreetPropKind.CrateStack, new Vector3(4.6f, 0f, 3.7f), 12f), new(StreetPropKind.Crate, new Vector3(2.95f, 0f, 4.15f), -20f),
            new(StreetPropKind.Pallets, new Vector3(4.4f, 0f, -2.6f), 80f), new(StreetPropKind.TrashCan, new Vector3(5.4f, 0f, -4.3f), 0f, Color: new Rgba(70, 110, 80)),
            // Inside, along the left wall between the van and the front, clear of the low front wall.
            new(StreetPropKind.Dumpster, new Vector3(-5.05f, 0f, -3.1f), 90f),
        ],
        SpawnPoints = [new("Player", new Vector3(0f, 0f, -3.2f))],
        Markers = [new("Exit", ExitPotPlace), new("Bench", BenchPlace)],
    };

    /// <summary>
    /// The room as a scene of the mission it is entered from: the hot street's HUD (its name, health, cash, the goal
    /// list, pause and the controls) with the room's own graph (a look round at the workbench, then back out through
    /// the open front), so that the mission goes on in here as it does outside.
    /// </summary>
    public static StreetMissionScene Mission { get; } = new(Layout.SceneName, Layout, "hot_lockup", Layout.Title, [])
    {
        TitleKey = StreetMissionHud.TitleKey(StreetSupplyMissions.HotStreet),
    };

    public static SceneDefinition Definition { get; } = new(Layout.SceneName, scene =>
    {
        var built = StreetSceneBuilder.Build(scene, Layout, Mission);
        var walk = WalkOnTheMesh(built);
        PutAwayRangeRing(built);
        Dress(scene);
        LookRound(scene, walk);
    });

    public const string LookRoundName = "Look round";
    public const float LookRoundSeconds = 3f;

    /// <summary>
    /// The look round the room as the hero comes in, a clip of the engine's clip player: a camera of its own (above the
    /// gameplay camera while the clip plays) swings from the van across to the bench and comes down behind the hero at
    /// the open front, looking into the room as the gameplay camera does: the stick is read along the view, so as the
    /// view blends back "up" still walks into the room, not out through the front the hero came in by. The HUD's skip button speeds it to its end; the hero stands and the mission's HUD is put away
    /// while it plays.
    /// </summary>
    private static void LookRound(Scene scene, HeroControllerNavAgent walk)
    {
        var o = scene.CreateObject(LookRoundName);
        var shot = o.CreateChild("Shot");
        var focus = o.CreateChild("Focus");
        var camera = shot.AddComponent<VirtualCamera>();
        camera.Priority = StreetBossCutscenes.CameraPriority;
        camera.Aim = CameraAim.HardLookAt;
        camera.LookAt = focus.Transform;
        camera.BlendIn = new CameraBlend(CameraBlendStyle.EaseInOut, 0.5f);
        shot.SetActive(false);
        var hero = Layout.PlayerSpawn.Position + new Vector3(0f, 1.1f, 0f);
        var clip = new AnimationClip("look round", LookRoundSeconds)
            .Move("Shot", (0f, new Vector3(4.4f, 2.7f, -3.6f)), (1.4f, new Vector3(-1.2f, 2.9f, -2.4f)), (LookRoundSeconds, new Vector3(0.3f, 4.4f, -9f)))
            .Move("Focus", (0f, new Vector3(-3f, 1f, 1.2f)), (1.4f, new Vector3(2.6f, 1f, 4.35f)), (LookRoundSeconds, hero));
        o.AddComponent<LegacyAnimation>().AddClip(clip);
        o.AddComponent<ClipSkippableCutscene>();
        var play = o.AddComponent<ClipCutscenePlayer>();
        play.Shot = shot;
        play.Held = walk;
    }

    /// <summary>
    /// Nothing is fought in here: the hero walks the room with the stick on its navigation mesh, a step ahead at a
    /// time, round the van and the bench, the combat movement handing the agent over for as long as the room lasts. The
    /// model's locomotion follows the walk as it does outside, from how far the hero moved.
    /// </summary>
    public static HeroControllerNavAgent WalkOnTheMesh(StreetSceneParts built)
    {
        ArgumentNullException.ThrowIfNull(built);
        built.Player.Movement.RequestDeactivation();
        var walk = built.Player.Player.SceneObject.AddComponent<HeroControllerNavAgent>();
        walk.joystick = built.Hud.Joysticks.PrimaryJoystick;
        return walk;
    }

    /// <summary>
    /// Nothing is fought in the room, and the gun's range ring reaches past its walls into the dark round it: the ring
    /// is not drawn in here (the gun in hand still switches the ring's object on and off as it does outside).
    /// </summary>
    public static void PutAwayRangeRing(StreetSceneParts built)
    {
        ArgumentNullException.ThrowIfNull(built);
        if (built.Player.Player.ZoneDistance is not { } zone) return;
        var renderers = zone.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        // Nor drawn again when the figures' marks come back after a scripted moment.
        if (built.Player.Player.SceneObject.GetComponent<FigureMarks>() is { } marks) marks.Drawn.RemoveAll(renderers.Contains);
        foreach (var renderer in renderers) renderer.Enabled = false;
    }

    public static void Register(World world)
    {
        if (!world.Scenes.IsRegistered(Layout.SceneName)) world.Scenes.Register(Definition);
    }

    /// <summary>The room's bulbs: where each hangs, its colour, and the point on the wall its bracket is fixed to.</summary>
    public static readonly IReadOnlyList<(Vector3 Place, Rgba Color, Vector3 Wall)> Lamps =
    [
        (new Vector3(2.6f, 2.6f, 4.45f), new Rgba(255, 206, 140), new Vector3(2.6f, 2.6f, 4.82f)),
        (new Vector3(-5.45f, 2.7f, 0.6f), new Rgba(255, 190, 120), new Vector3(-5.82f, 2.7f, 0.6f)),
        (new Vector3(5.45f, 2.7f, -2.6f), new Rgba(230, 210, 180), new Vector3(5.82f, 2.7f, -2.6f)),
    ];

    /// <summary>The workbench, the shelves and the bulbs, and the pot at the open front back out to the alley.</summary>
    private static void Dress(Scene scene)
    {
        var world = scene.World;
        var kit = new KitMaterials();
        var root = scene.CreateObject("Lock-up");
        var wood = new Rgba(104, 76, 52);
        var steel = new Rgba(120, 126, 132);

        var bench = world.CreateObject("Workbench", root);
        bench.Transform.Position = new Vector3(2.6f, 0f, 4.35f);
        var b = new ModelBuilder("workbench");
        b.Box(kit.Wood, new Vector3(0f, 0.9f, 0f), new Vector3(2.6f, 0.08f, 0.9f), wood);
        foreach (var x in new[] { -1.2f, 1.2f })
            foreach (var z in new[] { -0.38f, 0.38f })
                b.Box(kit.Metal, new Vector3(x, 0.45f, z), new Vector3(0.08f, 0.9f, 0.08f), steel);
        b.Box(kit.Metal, new Vector3(-0.7f, 1.04f, 0.1f), new Vector3(0.5f, 0.2f, 0.3f), new Rgba(180, 52, 40));
        b.Box(kit.Wood, new Vector3(0.6f, 0.98f, -0.1f), new Vector3(0.7f, 0.08f, 0.4f), new Rgba(70, 60, 52));
        var benchModel = b.Build();
        benchModel.AddRenderers(bench);
        StreetLevel.Blocker(bench, benchModel.Bounds.Center, benchModel.Bounds.Size);

        var shelves = world.CreateObject("Shelves", root);
        shelves.Transform.Position = new Vector3(5.5f, 0f, 0.8f);
        var s = new ModelBuilder("shelves");
        for (var i = 0; i < 4; i++) s.Box(kit.Metal, new Vector3(0f, 0.3f + i * 0.6f, 0f), new Vector3(0.7f, 0.05f, 2.4f), steel);
        foreach (var z in new[] { -1.15f, 1.15f }) s.Box(kit.Metal, new Vector3(0f, 1.1f, z), new Vector3(0.7f, 2.2f, 0.06f), steel);
        for (var i = 0; i < 5; i++)
            s.Box(kit.Cloth, new Vector3(0f, 0.5f + (i % 3) * 0.6f, -0.9f + i * 0.42f), new Vector3(0.5f, 0.32f, 0.3f), i % 2 == 0 ? new Rgba(170, 130, 80) : new Rgba(90, 110, 140));
        var shelfModel = s.Build();
        shelfModel.AddRenderers(shelves);
        StreetLevel.Blocker(shelves, shelfModel.Bounds.Center, shelfModel.Bounds.Size);

        // Each bulb hangs on a bracket from a wall (the back wall over the bench, the side walls by the van and the
        // front), so that none of them floats over the open room.
        var lights = world.CreateObject(LightsName, root);
        foreach (var (place, color, wall) in Lamps)
        {
            var bulb = world.CreateObject("Bulb", lights);
            bulb.Transform.Position = place;
            var bracket = new ModelBuilder("lamp bracket");
            var reach = wall - place;
            bracket.Box(kit.Metal, reach * 0.5f, new Vector3(MathF.Max(MathF.Abs(reach.X), 0.05f), 0.05f, MathF.Max(MathF.Abs(reach.Z), 0.05f)), new Rgba(46, 46, 50));
            bracket.Box(kit.Metal, reach, new Vector3(MathF.Abs(reach.X) > 0f ? 0.04f : 0.18f, 0.18f, MathF.Abs(reach.Z) > 0f ? 0.04f : 0.18f), new Rgba(46, 46, 50));
            bracket.Build().AddRenderers(bulb);
            var glow = bulb.AddComponent<MeshRenderer>();
            glow.Mesh = PrimitiveMeshes.Sphere(0.09f);
            glow.Material = new Material("bulb") { Shader = Shaders.Unlit, BaseColor = color };
            glow.CastShadows = false;
            var light = bulb.AddComponent<Light>();
            light.Kind = LightKind.Point;
            light.Color = color;
            light.Intensity = 1.4f;
            light.Range = 8f;
        }

        // The way back out through the open front, where the game's scene loader is.
        if (scene.Container.HasBinding<ISceneLoader>()) Pot(world, root, ExitName, ExitPotPlace, StreetNumber, new Rgba(120, 220, 255, 190));
    }

    /// <summary>
    /// The hot street's door into the lock-up: a steel door in the warehouse's front with a lit sign over it and its pot
    /// before it, and the arrival by the door for a player coming back out. Placed only where the game's scene loader is.
    /// </summary>
    public static void DressDoor(StreetSceneContext context, SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (!context.Container.HasBinding<ISceneLoader>()) return;
        var world = context.World;
        var kit = new KitMaterials();
        var pot = Pot(world, root, DoorName, DoorPotPlace, Number, new Rgba(255, 190, 90, 190));
        var door = world.CreateObject("Door", pot);
        door.Transform.LocalPosition = new Vector3(-0.62f, 0f, 0f);
        var m = new ModelBuilder("lock-up door");
        m.Box(kit.Metal, new Vector3(0f, 1.1f, 0f), new Vector3(0.08f, 2.2f, 1.3f), new Rgba(70, 86, 96));
        m.Box(kit.Metal, new Vector3(0.02f, 1.1f, 0f), new Vector3(0.06f, 2.34f, 1.46f), new Rgba(40, 40, 44));
        m.Box(kit.Metal, new Vector3(0.08f, 1.05f, 0.45f), new Vector3(0.06f, 0.1f, 0.16f), new Rgba(200, 200, 206));
        m.Box(kit.Glow, new Vector3(0.08f, 2.55f, 0f), new Vector3(0.04f, 0.34f, 1.1f), new Rgba(255, 170, 80));
        m.Build().AddRenderers(door);
        WayIn(world, pot, door.Transform.LocalPosition);
        var glow = world.CreateObject("Sign light", door);
        glow.Transform.LocalPosition = new Vector3(0.8f, 2.4f, 0f);
        var light = glow.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = new Rgba(255, 180, 100);
        light.Intensity = 1.1f;
        light.Range = 4f;
        root.AddComponent<StreetDoorArrival>();
    }

    public const string WayInName = "Way in";

    /// <summary>
    /// The arrow in the door's ring, flat on the ground and nudging towards the door: the ring reads as the way in, not
    /// as the empty ring of a pick-up already taken.
    /// </summary>
    private static void WayIn(World world, SceneObject pot, Vector3 door)
    {
        var o = world.CreateObject(WayInName, pot);
        o.Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);
        o.Transform.LocalRotation = MathEx.FromEulerDegrees(0f, MathF.Atan2(door.X, door.Z) * 180f / MathF.PI, 0f);
        var b = new MeshBuilder();
        const float y = 0f;
        Vector3[] points =
        [
            new(0f, y, 0.36f), new(-0.3f, y, 0.02f), new(-0.11f, y, 0.02f), new(-0.11f, y, -0.3f), new(0.11f, y, -0.3f), new(0.11f, y, 0.02f), new(0.3f, y, 0.02f),
        ];
        foreach (var p in points) b.AddVertex(p, Vector3.UnitY);
        b.AddTriangle(0, 6, 1);
        b.AddTriangle(2, 4, 3);
        b.AddTriangle(2, 5, 4);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = b.Build("way in");
        r.Material = StreetMissionDressing.Additive("way in", new Rgba(255, 200, 110, 220));
        r.CastShadows = false;
        o.AddComponent<Beckon>();
    }

    /// <summary>A ring on the ground with a trigger over it that loads the scene numbered <paramref name="sceneId"/>.</summary>
    private static SceneObject Pot(World world, SceneObject parent, string name, Vector3 place, int sceneId, Rgba color)
    {
        var (pot, _) = StreetMissionDressing.RingPot(world, parent, name, place, new Vector3(1.6f, 2f, 1.2f), 0.5f, 0.7f, StreetMissionDressing.Additive(name + " ring", color));
        pot.AddComponent<SceneLoaderPot>().SceneId = sceneId;
        return pot;
    }
}

/// <summary>Slides its object a short way along its heading and back, over and over on the game clock, as a hand beckons.</summary>
public sealed class Beckon : Component
{
    private Vector3 _home;
    private bool _placed;

    public float Reach { get; set; } = 0.16f;

    protected override void Update()
    {
        if (!_placed)
        {
            _home = Transform.LocalPosition;
            _placed = true;
        }
        var ahead = Vector3.Transform(Vector3.UnitZ, Transform.LocalRotation);
        Transform.LocalPosition = _home + ahead * (Reach * (0.5f + 0.5f * MathF.Sin((float)World.Time.Time * 4f)));
    }
}

/// <summary>
/// Puts the player by the lock-up's door when the street was loaded from the lock-up (the scene loader's last load was
/// the street by its number), so that coming back out lands where the player went in, off the door's pot.
/// </summary>
public sealed class StreetDoorArrival : Component
{
    private ISceneLoader _loader = null!;
    private Orv.Core.Runtime.Player.IPlayer _player = null!;

    public void Inject(ISceneLoader loader, Orv.Core.Runtime.Player.IPlayer player)
    {
        _loader = loader;
        _player = player;
    }

    /// <summary>Whether the player was put by the door.</summary>
    public bool Arrived { get; private set; }

    protected override void Start()
    {
        if (_loader.CurrentLocation != StreetInterior.StreetNumber) return;
        var point = SceneObject.CreateChild("Arrival");
        point.Transform.Position = StreetInterior.ArrivalPlace;
        point.Transform.Rotation = MathEx.FromEulerDegrees(0f, 90f, 0f);
        _player.TeleportTo(point.Transform);
        Arrived = true;
    }
}

/// <summary>
/// Plays its object's clip once as the scene starts, with the clip's camera shot on while it plays, and holds a
/// component (the hero's walk) off and the mission's HUD away until the clip has ended, skipped or not.
/// </summary>
public sealed class ClipCutscenePlayer : Component
{
    private LegacyAnimation? _clip;
    private Orv.ScenarioNodeGraph.Abstractions.IDirectControlMissionHud? _hud;

    public void Inject(Optional<Orv.ScenarioNodeGraph.Abstractions.IDirectControlMissionHud> hud) => _hud = hud.Value;

    public SceneObject? Shot { get; set; }

    public Component? Held { get; set; }

    /// <summary>Whether the clip has played to its end.</summary>
    public bool Finished { get; private set; }

    protected override void Start()
    {
        _clip = GetComponent<LegacyAnimation>();
        if (_clip?.Play() != true)
        {
            Finished = true;
            return;
        }
        Shot?.SetActive(true);
        if (Held != null) Held.Enabled = false;
        _hud?.RequestHide();
    }

    protected override void LateUpdate()
    {
        if (Finished || _clip is { IsPlaying: true }) return;
        Finished = true;
        Shot?.SetActive(false);
        if (Held != null) Held.Enabled = true;
        _hud?.RequestShow();
    }
}
