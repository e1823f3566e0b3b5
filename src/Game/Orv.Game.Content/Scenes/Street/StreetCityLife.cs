using System.Numerics;
using Orv.CityLife.Abstractions;
using Orv.Content.ModelKit;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Civil;
using Orv.Core.Runtime.Player;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Navigation;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Engine.Splines;
using Orv.Traffic.Runtime;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;

namespace Orv.Game.Content.Scenes.Street;

/// <summary>A lane of a street scene's traffic: the points it runs through (a smooth curve) and its cruise speed.</summary>
public sealed record LanePlan(string Name, IReadOnlyList<Vector3> Points, float Speed = 5f);

/// <summary>
/// A city door: a frame on a building front with a glass leaf that slides aside for walkers, and a spawn point in
/// front of it where pedestrians come out of the building and go back in. Yaw turns the door to face the street.
/// </summary>
public sealed record DoorPlan(Vector3 Position, float Yaw);

/// <summary>
/// The city life of one street scene: its traffic lanes (each lane a route from its first point to its last), how many
/// cars drive, the doors and spawn points of its pedestrians, the places where they stop a while, and how many walk.
/// </summary>
public sealed record CityLifePlan(string SceneName)
{
    public IReadOnlyList<LanePlan> Lanes { get; init; } = [];
    public int CarsOnStart { get; init; } = 2;
    public int MaxCars { get; init; } = 4;
    public Vector2 CarSpawnInterval { get; init; } = new(4f, 8f);
    public IReadOnlyList<DoorPlan> Doors { get; init; } = [];
    public IReadOnlyList<NamedPoint> ExtraSpawnPoints { get; init; } = [];
    public IReadOnlyList<NamedPoint> IdlePoints { get; init; } = [];
    public int Pedestrians { get; init; } = 8;
    public float PedestrianSpawnInterval { get; init; } = 1f;

    /// <summary>Which pavement a point is on, for a street that people walk on both sides of (none: one walk for all).</summary>
    public Func<Vector3, int>? PavementOf { get; init; }
}

/// <summary>
/// Dresses the street scenes with their city life: the cars of the road graph (a cars controller with crossings, way
/// checks for people on foot, and panic when the fighting starts), the pedestrians walking between doors, shop
/// windows and benches, and the doors that open for them. Cars and walkers share their meshes per model, so the
/// renderer draws each kind of part instanced.
/// </summary>
public sealed class StreetCityLife : IStreetSceneDressing
{
    public const string CarTag = "CityMapTrafficCar";

    /// <summary>Where the back street's traffic drives across the street: the right lane, a car's width clear of the kerb.</summary>
    public const float TrafficLaneX = 1.7f;
    public const string CitizenTag = "Citizen";

    /// <summary>The back street: one lane up the street, straight along the right lane, clear of the parked cars and the roadworks on the left.</summary>
    public static CityLifePlan BackStreet { get; } = new(StreetLayouts.BackStreet.SceneName)
    {
        Lanes =
        [
            new("Up the street",
            [
                new(TrafficLaneX, 0f, -22f), new(TrafficLaneX, 0f, -4f), new(TrafficLaneX, 0f, 14f), new(TrafficLaneX, 0f, 32f), new(TrafficLaneX, 0f, 58f),
            ], 5.5f),
        ],
        CarsOnStart = 3,
        MaxCars = 4,
        CarSpawnInterval = new(3.5f, 7f),
        Doors =
        [
            new(new Vector3(-6.55f, 0.15f, -19f), 90f), new(new Vector3(-6.55f, 0.15f, -3f), 90f), new(new Vector3(6.55f, 0.15f, -15f), -90f),
            new(new Vector3(6.55f, 0.15f, 2f), -90f), new(new Vector3(6.55f, 0.15f, 24f), -90f), new(new Vector3(-6.55f, 0.15f, 38f), 90f),
            new(new Vector3(6.55f, 0.15f, 46f), -90f),
        ],
        IdlePoints =
        [
            new("ShopWindow_1", new Vector3(-5.9f, 0.15f, -12f), -90f), new("ShopWindow_2", new Vector3(5.9f, 0.15f, -10.5f), 90f),
            new("Lamp_1", new Vector3(-5.4f, 0.15f, 2.6f), 160f), new("ShopWindow_3", new Vector3(5.9f, 0.15f, 6f), 90f),
            new("Hydrant", new Vector3(5.2f, 0.15f, -17f), -30f), new("Bench", new Vector3(5.3f, 0.15f, 36f), -90f),
            new("ShopWindow_4", new Vector3(-5.9f, 0.15f, 40f), -90f),
        ],
        Pedestrians = 10,
        PedestrianSpawnInterval = 0.7f,
        // People keep to their own pavement: the road between is the cars' (and the parked ones stand at its kerbs).
        PavementOf = SideOfBackStreet,
    };

    /// <summary>The back street's pavement a point is on: the left (west of the road's middle) or the right.</summary>
    public static int SideOfBackStreet(Vector3 at) => at.X < 0f ? -1 : 1;

    /// <summary>The yard: the street outside its gate, both ways; people come and go by the back doors in its north wall.</summary>
    public static CityLifePlan Yard { get; } = new(StreetLayouts.Yard.SceneName)
    {
        Lanes =
        [
            new("Eastbound", [new(-44f, 0f, -25.6f), new(0f, 0f, -25.6f), new(44f, 0f, -25.6f)], 7f),
            new("Westbound", [new(44f, 0f, -22.4f), new(0f, 0f, -22.4f), new(-44f, 0f, -22.4f)], 7f),
        ],
        CarsOnStart = 3,
        MaxCars = 5,
        Doors = [new(new Vector3(-8f, 0f, 16.75f), 180f), new(new Vector3(9f, 0f, 16.75f), 180f)],
        ExtraSpawnPoints = [new("Gate", new Vector3(0f, 0f, -15.6f))],
        IdlePoints =
        [
            new("Container", new Vector3(-14f, 0f, 6.6f), 180f), new("Dumpster", new Vector3(16.2f, 0f, 3f), 90f),
            new("Lamp", new Vector3(-17.6f, 0f, -14.4f), 45f), new("Pallets", new Vector3(-2.6f, 0f, 9.6f), 200f),
        ],
        Pedestrians = 6,
        PedestrianSpawnInterval = 1f,
    };

    public static IReadOnlyList<CityLifePlan> Plans { get; } = [BackStreet, Yard];

    /// <summary>The materials of the city life's models, shared by every scene (so are the meshes made from them).</summary>
    private static readonly KitMaterials Kit = new();

    /// <summary>The plan of a street scene, or of the layout a mission scene is played in.</summary>
    public static CityLifePlan? PlanOf(string sceneName)
    {
        var layout = StreetMissionScenes.Find(sceneName)?.Layout.SceneName ?? sceneName;
        return Plans.FirstOrDefault(p => p.SceneName == layout);
    }

    public bool Dresses(string sceneName) => PlanOf(sceneName) != null;

    public void Dress(StreetSceneContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        Build(context, PlanOf(context.SceneName)!);
    }

    /// <summary>Adds the plan's traffic, doors and pedestrians to the scene and binds what they need.</summary>
    public static (CarsController Cars, PedestrianManager Pedestrians) Build(StreetSceneContext context, CityLifePlan plan)
    {
        var world = context.World;
        var kit = Kit;
        var root = context.Scene.CreateObject("CityLife");
        var pedestrians = Pedestrians(world, kit, root, plan);
        var walkers = new StreetWalkers(pedestrians, context.Player.Transform);
        var c = context.Container;
        if (!c.HasBinding<IStreetPedestrians>()) c.Bind<IStreetPedestrians>().FromInstance(walkers);
        if (!c.HasBinding<IStreetCombatAlarm>() && context.Player.GetComponent<IPlayer>() is { } player) c.Bind<IStreetCombatAlarm>().FromInstance(new PlayerCombatAlarm(player));
        var cars = Traffic(world, kit, root, plan);
        return (cars, pedestrians);
    }

    // ---- Traffic ----

    private static CarsController Traffic(World world, KitMaterials kit, SceneObject parent, CityLifePlan plan)
    {
        var netObject = world.CreateObject("RoadNet", parent);
        var net = netObject.AddComponent<RoadNet>();
        var nodes = new List<RoadNode>();
        var lines = new List<RoadLine>();
        var starts = new List<RoadNode>();
        var ends = new List<RoadNode>();
        foreach (var lane in plan.Lanes)
        {
            var from = Node(world, netObject, lane.Points[0]);
            var to = Node(world, netObject, lane.Points[^1]);
            nodes.Add(from);
            nodes.Add(to);
            starts.Add(from);
            ends.Add(to);
            var o = world.CreateObject(lane.Name, netObject);
            o.AddComponent<SplinePath>().SetPoints(lane.Points.ToArray());
            var line = o.AddComponent<RoadLine>();
            line.From = from;
            line.To = to;
            line.TargetSpeed = lane.Speed;
            lines.Add(line);
        }
        net.Nodes = nodes.ToArray();
        net.Lines = lines.ToArray();
        net.RoadStarts = starts.ToArray();
        net.RoadEnds = ends.ToArray();
        RoadNetBaker.Bake(net);

        var controllerObject = world.CreateObject("Cars", parent);
        var controller = controllerObject.AddComponent<CarsController>();
        controller.RoadNet = net;
        controller.CarTemplates = CarTemplates(world, kit);
        controller.CarsOnStart = plan.CarsOnStart;
        controller.MaxCars = plan.MaxCars;
        controller.CarSpawnInterval = plan.CarSpawnInterval;
        controller.SpawnBoxCheckMask = (1 << Layers.Default) | (1 << Layers.Player);
        // The start cars are spread over the lanes, as the layout bakes them.
        controller.CarsOnStartSpawnPointsInfo = Enumerable.Range(0, plan.CarsOnStart)
            .Select(i => new CarSpawnPointInfo(starts[i % starts.Count], ends[i % ends.Count], 0, 0.15f + 0.7f * i / Math.Max(1, plan.CarsOnStart - 1) * 0.9f, false))
            .ToArray();
        var crossings = controllerObject.AddComponent<CarsIntersectionsController>();
        // Lanes 3.4 m apart: the crossings of one junction are claimed together.
        crossings.IntersectionsOverlayDistance = 5f;
        // A lane-wide box, so a car passes someone on the pavement or the centre line and stops for someone in its way.
        controllerObject.AddComponent<CarsPedestrianAvoidController>().AvoidRange = new Vector3(3f, 2f, 12f);
        controllerObject.AddComponent<CarBehaviourChangeController>();
        return controller;
    }

    private static RoadNode Node(World world, SceneObject parent, Vector3 at)
    {
        var o = world.CreateObject("Node", parent);
        o.Transform.Position = at;
        return o.AddComponent<RoadNode>();
    }

    private static readonly (CarKind Kind, Rgba Paint)[] CarLooks =
    [
        (CarKind.Sedan, new Rgba(200, 200, 196)), (CarKind.Hatchback, new Rgba(220, 170, 40)), (CarKind.Sedan, new Rgba(40, 60, 110)),
        (CarKind.Van, new Rgba(240, 240, 236)), (CarKind.Hatchback, new Rgba(150, 40, 40)), (CarKind.Sports, new Rgba(30, 30, 34)),
    ];

    /// <summary>
    /// The traffic's and the pavements' templates of one world, made once from its kit: their meshes carry that kit's
    /// materials, which belong to the world's thread.
    /// </summary>
    private sealed class TemplatesOfWorld
    {
        public KitMaterials? CarKit;
        public Template[]? Cars;
        public KitMaterials? PedestrianKit;
        public Template[]? Pedestrians;
    }

    private static TemplatesOfWorld TemplatesOf(World world) => world.Services.GetOrAdd(static () => new TemplatesOfWorld());

    /// <summary>One template per look; the copies of a look share their body and wheel meshes.</summary>
    public static Template[] CarTemplates(World world, KitMaterials kit)
    {
        var made = TemplatesOf(world);
        if (made.Cars != null && ReferenceEquals(made.CarKit, kit)) return made.Cars;
        var wheel = Vehicles.Wheel(kit);
        made.CarKit = kit;
        return made.Cars = CarLooks.Select(look => CarTemplate(kit, look.Kind, look.Paint, wheel)).ToArray();
    }

    private static Template CarTemplate(KitMaterials kit, CarKind kind, Rgba paint, Model wheel)
    {
        var body = Vehicles.CarBody(kit, kind, paint);
        var layout = Vehicles.Layout(kind);
        var length = body.Bounds.Size.Z;
        return new Template("TrafficCar " + kind, root =>
        {
            root.Tag = CarTag;
            body.AddRenderers(root);
            var wheels = new List<CarWheel>(4);
            for (var i = 0; i < layout.Wheels.Count; i++)
            {
                var w = root.CreateChild("Wheel");
                w.Transform.LocalPosition = layout.Wheels[i];
                wheel.AddRenderers(w);
                var carWheel = w.AddComponent<CarWheel>();
                carWheel.Radius = 0.34f;
                carWheel.Steering = i < 2;
                carWheel.MaxSteeringAngle = 35f;
                wheels.Add(carWheel);
            }
            var box = root.AddComponent<BoxCollider>();
            box.Center = body.Bounds.Center;
            box.Size = body.Bounds.Size;
            var rigidBody = root.AddComponent<RigidBody>();
            rigidBody.IsKinematic = true;
            rigidBody.UseGravity = false;
            var tracker = root.AddComponent<FrontObstacleTracker>();
            // The player is one of the people on foot the way check stops for (and goes round): not an obstacle here.
            tracker.LayerMask = (1 << Layers.Default) | (1 << Layers.Enemy);
            var car = root.AddComponent<Car>();
            car.Length = length + 0.6f;
            car.Wheels = wheels.ToArray();
            car.ObstacleTracker = tracker;
            car.ObstacleCheckDistance = 8f;
            car.ObstacleCheckInterval = 0.5f;
            // A helicopter's searchlight may pick it.
            root.AddComponent<CarTarget>();
        });
    }

    // ---- Pedestrians and doors ----

    private static PedestrianManager Pedestrians(World world, KitMaterials kit, SceneObject parent, CityLifePlan plan)
    {
        var points = world.CreateObject("PedestrianPoints", parent);
        var doors = world.CreateObject("Doors", parent);
        var frame = DoorFrame(kit);
        var leafModel = DoorLeaf(kit);
        for (var i = 0; i < plan.Doors.Count; i++)
        {
            var d = plan.Doors[i];
            Door(world, doors, frame, leafModel, d, i);
            var spawn = world.CreateObject("Door_" + (i + 1), points);
            spawn.Transform.Position = d.Position + MathEx.AngleAxis(d.Yaw, Vector3.UnitY).Rotate(new Vector3(0f, 0f, 0.9f));
            spawn.AddComponent<PedestrianSpawnPoint>();
        }
        // The frames stand still: merged into one mesh per material; the leaves move and are drawn instanced.
        StaticBatching.Combine(doors);
        foreach (var p in plan.ExtraSpawnPoints)
        {
            var spawn = world.CreateObject(p.Name, points);
            spawn.Transform.Position = p.Position;
            spawn.AddComponent<PedestrianSpawnPoint>();
        }
        var states = new[] { "Idle", "Phone", "Look" };
        for (var i = 0; i < plan.IdlePoints.Count; i++)
        {
            var p = plan.IdlePoints[i];
            var o = world.CreateObject(p.Name, points);
            o.Transform.Position = p.Position;
            o.Transform.Rotation = MathEx.FromEulerDegrees(0f, p.Yaw, 0f);
            var idle = o.AddComponent<PedestrianIdlePoint>();
            idle.IdleDuration = 3f + i % 3 * 1.5f;
            idle.IdleAnimationState = states[i % states.Length];
        }
        var manager = world.CreateObject("Pedestrians", parent).AddComponent<PedestrianManager>();
        manager.PedestrianTemplates = PedestrianTemplates(world, kit);
        manager.PoolSize = plan.Pedestrians + 2;
        manager.MaxActivePedestrians = plan.Pedestrians;
        manager.SpawnInterval = plan.PedestrianSpawnInterval;
        manager.SpawnPointCooldown = 6f;
        if (plan.PavementOf is { } pavement) manager.SameWalk = (a, b) => pavement(a) == pavement(b);
        return manager;
    }

    private static void Door(World world, SceneObject parent, Model frame, Model leafModel, DoorPlan d, int index)
    {
        var o = world.CreateObject("Door", parent);
        o.Transform.Position = d.Position;
        o.Transform.Rotation = MathEx.FromEulerDegrees(0f, d.Yaw, 0f);
        frame.AddRenderers(o.CreateChild("Frame"), isStatic: true);
        var leaf = o.CreateChild("Leaf");
        leaf.Transform.LocalPosition = new Vector3(0f, 0f, 0.04f);
        leafModel.AddRenderers(leaf);
        var trigger = o.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, 1f, 0.9f);
        trigger.Size = new Vector3(1.8f, 2f, 2.2f);
        var door = o.AddComponent<AutoDoor>();
        door.DoorModel = leaf.Transform;
        door.OpenOffset = new Vector3(index % 2 == 0 ? 1.05f : -1.05f, 0f, 0f);
        door.OpenSpeed = 1.6f;
        door.TargetTag = CitizenTag;
    }

    /// <summary>A dark door frame standing out of a building front (its front faces +z).</summary>
    private static Model DoorFrame(KitMaterials kit)
    {
        var b = new ModelBuilder("door frame");
        var dark = new Rgba(46, 48, 54);
        b.Box(kit.Metal, new Vector3(-0.6f, 1.15f, 0f), new Vector3(0.12f, 2.3f, 0.14f), dark);
        b.Box(kit.Metal, new Vector3(0.6f, 1.15f, 0f), new Vector3(0.12f, 2.3f, 0.14f), dark);
        b.Box(kit.Metal, new Vector3(0f, 2.36f, 0f), new Vector3(1.32f, 0.14f, 0.14f), dark);
        b.Box(kit.Paint, new Vector3(0f, 1.12f, -0.03f), new Vector3(1.08f, 2.24f, 0.02f), new Rgba(26, 26, 30));
        b.Box(kit.Glow, new Vector3(0f, 2.55f, 0.02f), new Vector3(0.9f, 0.2f, 0.06f), new Rgba(255, 214, 120));
        return b.Build();
    }

    /// <summary>The sliding leaf: a framed glass panel with a handle bar.</summary>
    private static Model DoorLeaf(KitMaterials kit)
    {
        var b = new ModelBuilder("door leaf");
        var frame = new Rgba(170, 176, 184);
        b.Box(kit.Metal, new Vector3(0f, 1.1f, 0f), new Vector3(1.08f, 2.2f, 0.05f), frame);
        b.Box(kit.Glass, new Vector3(0f, 1.15f, 0.03f), new Vector3(0.86f, 1.8f, 0.02f), new Rgba(150, 190, 220, 150));
        b.Box(kit.Metal, new Vector3(0.36f, 1.05f, 0.07f), new Vector3(0.04f, 0.6f, 0.04f), new Rgba(220, 220, 224));
        return b.Build();
    }

    /// <summary>Few looks, many copies of each: the copies of one look are drawn together.</summary>
    public const int PedestrianLooks = 4;

    /// <summary>One template per look of the residents; the copies of a look share every mesh of their figure.</summary>
    public static Template[] PedestrianTemplates(World world, KitMaterials kit)
    {
        var made = TemplatesOf(world);
        if (made.Pedestrians != null && ReferenceEquals(made.PedestrianKit, kit)) return made.Pedestrians;
        made.PedestrianKit = kit;
        return made.Pedestrians = Enumerable.Range(0, PedestrianLooks).Select(i => PedestrianTemplate(world, kit, i)).ToArray();
    }

    private static Template PedestrianTemplate(World world, KitMaterials kit, int look)
    {
        var figure = Figure.Of(world, kit, StreetPeople.Resident(look));
        return new Template("Pedestrian " + look, root =>
        {
            root.Tag = CitizenTag;
            figure.AddTo(root);
            var agent = root.AddComponent<NavMeshAgent>();
            agent.Speed = 1.35f + look % 3 * 0.2f;
            agent.AngularSpeed = 420f;
            agent.Acceleration = 6f;
            agent.Radius = 0.3f;
            agent.StoppingDistance = 0.2f;
            var animator = root.AddComponent<Animator>();
            animator.Controller = PedestrianAnimations.Controller;
            var body = root.AddComponent<RigidBody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            var trigger = root.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            trigger.Center = new Vector3(0f, 0.9f, 0f);
            trigger.Radius = 0.35f;
            var wanderer = root.AddComponent<PedestrianWanderer>();
            wanderer.Animator = animator;
            wanderer.Agent = agent;
            wanderer.CarTag = CarTag;
            wanderer.RightHandBoneName = "RightArm";
            wanderer.MaxDestinationDistance = 22f;
            root.AddComponent<WalkPace>();
            Layers.SetLayerRecursively(root, Layers.Civil);
        });
    }

    /// <summary>
    /// A character of the model kit taken apart once into its parts (each pivot's pose and its renderers' meshes and
    /// materials), so that every copy is put together from the same meshes.
    /// </summary>
    private sealed class Figure
    {
        private readonly List<(string Path, Vector3 Position, Quaternion Rotation, List<(MeshData Mesh, Material Material, bool Shadows)> Renderers)> _parts = new();

        /// <summary>Builds the character once in <paramref name="world"/>, reads it and throws the object away.</summary>
        public static Figure Of(World world, KitMaterials kit, CharacterLook look)
        {
            var rig = Characters.Spawn(world, kit, look, new Vector3(0f, -500f, 0f));
            rig.Root.SetActive(false);
            var figure = new Figure();
            figure.Collect(rig.Root.Transform, "", kit);
            rig.Root.Destroy();
            return figure;
        }

        /// <summary>
        /// Reads each pivot of the character. The plain vertex-coloured parts of a pivot (cloth, skin, paint, rubber)
        /// are merged into one mesh, so a figure draws in about one call per limb.
        /// </summary>
        private void Collect(Transform t, string path, KitMaterials kit)
        {
            for (var i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                var name = child.SceneObject.Name;
                if (child.SceneObject.GetComponent<MeshRenderer>() != null && child.ChildCount == 0 && path.Length > 0 && IsMaterialHolder(child, kit)) continue;
                var childPath = path.Length == 0 ? name : path + "/" + name;
                // Only the trunk and the legs cast shadows: a figure's shadow reads the same and costs a third.
                var shadows = !childPath.Contains("Head", StringComparison.Ordinal) && !childPath.Contains("Arm", StringComparison.Ordinal);
                var plain = new List<MeshRenderer>();
                var renderers = new List<(MeshData, Material, bool)>();
                foreach (var r in Holders(child, kit))
                {
                    if (r.Mesh == null || r.Material == null) continue;
                    if (IsPlain(r.Material, kit)) plain.Add(r);
                    else renderers.Add((r.Mesh, r.Material, r.CastShadows && shadows));
                }
                if (plain.Count > 0) renderers.Insert(0, (StaticBatching.Merge(plain, child.WorldToLocalMatrix, childPath), kit.Cloth, shadows));
                _parts.Add((childPath, child.LocalPosition, child.LocalRotation, renderers));
                Collect(child, childPath, kit);
            }
        }

        private static bool IsPlain(Material m, KitMaterials kit) => ReferenceEquals(m, kit.Cloth) || ReferenceEquals(m, kit.Skin) || ReferenceEquals(m, kit.Paint) || ReferenceEquals(m, kit.Rubber);

        /// <summary>The renderers of a pivot: on itself, or on its children named after their materials.</summary>
        private static IEnumerable<MeshRenderer> Holders(Transform pivot, KitMaterials kit)
        {
            foreach (var r in pivot.SceneObject.GetComponents<MeshRenderer>()) yield return r;
            for (var i = 0; i < pivot.ChildCount; i++)
            {
                var c = pivot.GetChild(i);
                if (c.ChildCount == 0 && IsMaterialHolder(c, kit))
                    foreach (var r in c.SceneObject.GetComponents<MeshRenderer>()) yield return r;
            }
        }

        private static bool IsMaterialHolder(Transform t, KitMaterials kit) =>
            t.SceneObject.GetComponent<MeshRenderer>() is { Material: { } m } && t.SceneObject.Name == m.Name && t.LocalPosition == Vector3.Zero;

        public void AddTo(SceneObject root)
        {
            var made = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
            foreach (var (path, position, rotation, renderers) in _parts)
            {
                var slash = path.LastIndexOf('/');
                var parent = slash < 0 ? root : made[path[..slash]];
                var o = parent.CreateChild(slash < 0 ? path : path[(slash + 1)..]);
                o.Transform.LocalPosition = position;
                o.Transform.LocalRotation = rotation;
                foreach (var (mesh, material, shadows) in renderers)
                {
                    var r = o.AddComponent<MeshRenderer>();
                    r.Mesh = mesh;
                    r.Material = material;
                    r.CastShadows = shadows;
                }
                made[path] = o;
            }
        }
    }

    /// <summary>Slows the walk clip to the pedestrian's pace, and plays it only while it moves.</summary>
    private sealed class WalkPace : Component
    {
        private NavMeshAgent? _agent;
        private Animator? _animator;
        private PedestrianWanderer? _wanderer;

        protected override void Start()
        {
            _agent = GetComponent<NavMeshAgent>();
            _animator = GetComponent<Animator>();
            _wanderer = GetComponent<PedestrianWanderer>();
        }

        protected override void LateUpdate()
        {
            if (_agent == null || _animator == null || _wanderer == null || _wanderer.IsIdling || _wanderer.IsHitByCar) return;
            var speed = _agent.Velocity.Length();
            _animator.SetBool(PedestrianAnimations.Moving, speed > 0.15f);
            _animator.Speed = speed > 0.15f ? Math.Clamp(speed / 1.4f, 0.6f, 1.6f) : 1f;
        }
    }

    /// <summary>The player seen as the traffic sees combat: each of its attacks starts the panic, its attacking holds it.</summary>
    public sealed class PlayerCombatAlarm : IStreetCombatAlarm
    {
        private readonly IPlayer _player;

        public PlayerCombatAlarm(IPlayer player)
        {
            _player = player;
            _player.Attack += () => CombatStarted?.Invoke();
        }

        public event Action? CombatStarted;

        public bool HaveAttacks() => _player.IsAttacking;
    }

    /// <summary>The people a car stops for: the walking pedestrians and the player.</summary>
    public sealed class StreetWalkers(PedestrianManager manager, Transform player) : IStreetPedestrians
    {
        public int Count => manager.ActivePedestrians.Count + 1;

        public Vector3 PositionOf(int index) => index < manager.ActivePedestrians.Count ? manager.ActivePedestrians[index].Transform.Position : player.Position;
    }
}

/// <summary>The pedestrians' animations: idle, two idle variants (a phone call, a look around), the walk, a fall and getting up.</summary>
public static class PedestrianAnimations
{
    public const string Moving = "IsMove";

    public static AnimatorController Controller { get; } = Build();

    private static AnimatorController Build()
    {
        var c = new AnimatorController("Pedestrian");
        c.AddParameter(Moving, AnimatorParameterType.Bool);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", Idle());
        layer.DefaultState = idle;
        var walk = layer.AddState("Walk", Walk());
        layer.AddState("Phone", Phone());
        layer.AddState("Look", Look());
        var fall = layer.AddState("Fall", Fall());
        var standUp = layer.AddState("StandUp", StandUp());
        idle.AddTransition(walk).When(Moving, AnimatorConditionMode.If).Blend(0.15f);
        walk.AddTransition(idle).When(Moving, AnimatorConditionMode.IfNot).Blend(0.2f);
        standUp.AddTransition(idle).AfterExitTime(1f).Blend(0.15f);
        _ = fall;
        return c;
    }

    private static readonly Vector3 Hip = new(0f, 0.9f, 0f);
    private static readonly Vector3 LeftHip = new(-0.11f, 0.9f, 0f);
    private static readonly Vector3 RightHip = new(0.11f, 0.9f, 0f);

    private static AnimationClip Idle() => new AnimationClip("ped idle", 2.6f, loop: true)
        .Move("Body", (0f, Hip), (1.3f, Hip - new Vector3(0f, 0.01f, 0f)), (2.6f, Hip))
        .Rotate("Body/LeftArm", (0f, new Vector3(0f, 0f, -5f)), (1.3f, new Vector3(-3f, 0f, -7f)), (2.6f, new Vector3(0f, 0f, -5f)))
        .Rotate("Body/RightArm", (0f, new Vector3(0f, 0f, 5f)), (1.3f, new Vector3(-3f, 0f, 7f)), (2.6f, new Vector3(0f, 0f, 5f)))
        .Rotate("Body/Head", (0f, new Vector3(0f, -5f, 0f)), (1.3f, new Vector3(0f, 6f, 0f)), (2.6f, new Vector3(0f, -5f, 0f)))
        .Move("LeftLeg", (0f, LeftHip)).Move("RightLeg", (0f, RightHip))
        .Rotate("LeftLeg", (0f, Vector3.Zero)).Rotate("RightLeg", (0f, Vector3.Zero)).Rotate("Body", (0f, Vector3.Zero));

    private static AnimationClip Walk() => new AnimationClip("ped walk", 1f, loop: true)
        .Move("Body", (0f, Hip), (0.25f, Hip + new Vector3(0f, 0.03f, 0f)), (0.5f, Hip), (0.75f, Hip + new Vector3(0f, 0.03f, 0f)), (1f, Hip))
        .Move("LeftLeg", (0f, LeftHip), (0.25f, LeftHip + new Vector3(0f, 0.03f, 0f)), (0.5f, LeftHip), (0.75f, LeftHip + new Vector3(0f, 0.03f, 0f)), (1f, LeftHip))
        .Move("RightLeg", (0f, RightHip), (0.25f, RightHip + new Vector3(0f, 0.03f, 0f)), (0.5f, RightHip), (0.75f, RightHip + new Vector3(0f, 0.03f, 0f)), (1f, RightHip))
        .Rotate("Body", (0f, new Vector3(3f, 0f, 0f)))
        .Rotate("LeftLeg", (0f, new Vector3(-24f, 0f, 0f)), (0.5f, new Vector3(22f, 0f, 0f)), (1f, new Vector3(-24f, 0f, 0f)))
        .Rotate("RightLeg", (0f, new Vector3(22f, 0f, 0f)), (0.5f, new Vector3(-24f, 0f, 0f)), (1f, new Vector3(22f, 0f, 0f)))
        .Rotate("Body/LeftArm", (0f, new Vector3(18f, 0f, -5f)), (0.5f, new Vector3(-20f, 0f, -5f)), (1f, new Vector3(18f, 0f, -5f)))
        .Rotate("Body/RightArm", (0f, new Vector3(-20f, 0f, 5f)), (0.5f, new Vector3(18f, 0f, 5f)), (1f, new Vector3(-20f, 0f, 5f)))
        .Rotate("Body/Head", (0f, Vector3.Zero));

    private static AnimationClip Phone() => new AnimationClip("ped phone", 3f, loop: true)
        .Move("Body", (0f, Hip)).Move("LeftLeg", (0f, LeftHip)).Move("RightLeg", (0f, RightHip))
        .Rotate("LeftLeg", (0f, Vector3.Zero)).Rotate("RightLeg", (0f, Vector3.Zero)).Rotate("Body", (0f, Vector3.Zero))
        .Rotate("Body/RightArm", (0f, new Vector3(-150f, 0f, -28f)), (1.5f, new Vector3(-146f, 0f, -30f)), (3f, new Vector3(-150f, 0f, -28f)))
        .Rotate("Body/LeftArm", (0f, new Vector3(-10f, 0f, -6f)), (1.5f, new Vector3(-40f, 0f, -4f)), (3f, new Vector3(-10f, 0f, -6f)))
        .Rotate("Body/Head", (0f, new Vector3(0f, 12f, 8f)), (1.5f, new Vector3(5f, 18f, 6f)), (3f, new Vector3(0f, 12f, 8f)));

    private static AnimationClip Look() => new AnimationClip("ped look", 3.2f, loop: true)
        .Move("Body", (0f, Hip)).Move("LeftLeg", (0f, LeftHip)).Move("RightLeg", (0f, RightHip))
        .Rotate("LeftLeg", (0f, Vector3.Zero)).Rotate("RightLeg", (0f, Vector3.Zero)).Rotate("Body", (0f, Vector3.Zero))
        .Rotate("Body/LeftArm", (0f, new Vector3(-20f, 0f, 25f)))
        .Rotate("Body/RightArm", (0f, new Vector3(-20f, 0f, -25f)))
        .Rotate("Body/Head", (0f, new Vector3(-8f, -35f, 0f)), (1.6f, new Vector3(-8f, 35f, 0f)), (3.2f, new Vector3(-8f, -35f, 0f)));

    private static AnimationClip Fall() => new AnimationClip("ped fall", 1f)
        .Move("Body", (0f, Hip), (0.5f, new Vector3(0f, 0.35f, -0.4f)), (1f, new Vector3(0f, 0.18f, -0.7f)))
        .Rotate("Body", (0f, Vector3.Zero), (0.5f, new Vector3(-50f, 0f, 0f)), (1f, new Vector3(-85f, 0f, 0f)))
        .Move("LeftLeg", (0f, LeftHip), (1f, new Vector3(-0.11f, 0.2f, -0.25f)))
        .Move("RightLeg", (0f, RightHip), (1f, new Vector3(0.11f, 0.2f, -0.25f)))
        .Rotate("LeftLeg", (0f, Vector3.Zero), (1f, new Vector3(-80f, 0f, 0f)))
        .Rotate("RightLeg", (0f, Vector3.Zero), (1f, new Vector3(-70f, 0f, 0f)))
        .Rotate("Body/LeftArm", (0f, Vector3.Zero), (1f, new Vector3(-120f, 0f, -30f)))
        .Rotate("Body/RightArm", (0f, Vector3.Zero), (1f, new Vector3(-120f, 0f, 30f)));

    private static AnimationClip StandUp() => new AnimationClip("ped stand up", 1.5f)
        .Move("Body", (0f, new Vector3(0f, 0.18f, -0.7f)), (0.8f, new Vector3(0f, 0.55f, -0.2f)), (1.5f, Hip))
        .Rotate("Body", (0f, new Vector3(-85f, 0f, 0f)), (0.8f, new Vector3(30f, 0f, 0f)), (1.5f, Vector3.Zero))
        .Move("LeftLeg", (0f, new Vector3(-0.11f, 0.2f, -0.25f)), (1.5f, LeftHip))
        .Move("RightLeg", (0f, new Vector3(0.11f, 0.2f, -0.25f)), (1.5f, RightHip))
        .Rotate("LeftLeg", (0f, new Vector3(-80f, 0f, 0f)), (0.8f, new Vector3(-60f, 0f, 0f)), (1.5f, Vector3.Zero))
        .Rotate("RightLeg", (0f, new Vector3(-70f, 0f, 0f)), (0.8f, new Vector3(10f, 0f, 0f)), (1.5f, Vector3.Zero))
        .Rotate("Body/LeftArm", (0f, new Vector3(-120f, 0f, -30f)), (1.5f, Vector3.Zero))
        .Rotate("Body/RightArm", (0f, new Vector3(-120f, 0f, 30f)), (1.5f, Vector3.Zero));
}
