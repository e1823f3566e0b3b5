using System.Numerics;
using Orv.Game.Content.Cars;
using Orv.Content.ModelKit;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.VehicleSystem.Model;
using Orv.VehicleSystem.Runtime;
using Orv.VehicleSystem.Runtime.Vehicle;
using Orv.VehicleSystem.Runtime.Vehicle.AI;

namespace Orv.Game.Content.Scenes.VehicleStreet;

/// <summary>
/// The street's police chase: police cruisers with AI drivers after the player's car. Each drives with an obstacle
/// tracker and analyzer (parked cars, walls and the other cars); near the player's car it takes slots around it
/// (closing in from behind, running alongside, ramming from the side, parking across its nose when it stops), farther
/// away it heads for a point behind the player's car, led by its motion. A switcher hands each car between the two by
/// its distance from the player's car. (The street doubles back on itself, so a chase route along it would run both
/// ways a lane apart: the cars hunt without one.)
/// </summary>
public static class VehicleStreetChase
{
    /// <summary>A car nearer than this hunts by slots; one farther than 0.7 times this heads for the point behind.</summary>
    public const float SlotsRange = 22;

    /// <summary>The slots around the player's car, given for its right-hand side (x right, z forward, metres).</summary>
    public static readonly PositionRow[] Slots =
    [
        new(PositionType.SideBack, new Vector3(3.4f, 0, -6.5f)),
        new(PositionType.Side, new Vector3(3.4f, 0, -0.5f)),
        new(PositionType.SideFront, new Vector3(3.4f, 0, 6.5f)),
        new(PositionType.Front, new Vector3(0, 0, 8.5f)),
        new(PositionType.SideRam, new Vector3(2.1f, 0, 0)),
    ];

    /// <summary>A second car's slots, a car's length further back, so that two cars on one side do not take the same place.</summary>
    public static readonly PositionRow[] TrailingSlots =
    [
        new(PositionType.SideBack, new Vector3(3.4f, 0, -12f)),
        new(PositionType.Side, new Vector3(3.4f, 0, -6f)),
        new(PositionType.SideFront, new Vector3(3.4f, 0, 2f)),
        new(PositionType.Front, new Vector3(0, 0, 8.5f)),
        new(PositionType.SideRam, new Vector3(2.1f, 0, -3f)),
    ];

    /// <summary>
    /// Spawns the police cars at <paramref name="starts"/> (position, yaw), chasing <paramref name="player"/>; with
    /// <paramref name="reinforce"/> a wrecked one is replaced by a fresh car (<see cref="ChaseReinforcements"/>), in the
    /// same place of the returned list.
    /// </summary>
    public static IReadOnlyList<AiCarController> AddPursuers(World world, KitMaterials kit, VehicleRecord police, DrivableCar player,
        IReadOnlyList<(Vector3 Position, float Yaw)> starts, SceneObject? parent = null, bool reinforce = false)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(player);
        var drivers = new List<AiCarController>(starts.Count);
        foreach (var (position, yaw) in starts)
            drivers.Add(AddPursuer(world, kit, police, player, position, yaw, parent, SlotsFor(drivers.Count)));
        if (reinforce)
        {
            var reinforcements = (parent ?? player.Root).AddComponent<ChaseReinforcements>();
            reinforcements.Setup(kit, police, player, drivers, parent);
        }
        return drivers;
    }

    /// <summary>The slots of the pursuer at <paramref name="index"/>: every other car takes the trailing ones.</summary>
    public static PositionRow[] SlotsFor(int index) => index % 2 == 0 ? Slots : TrailingSlots;

    public static AiCarController AddPursuer(World world, KitMaterials kit, VehicleRecord police, DrivableCar player, Vector3 position, float yaw,
        SceneObject? parent = null, PositionRow[]? slotRows = null)
    {
        var car = DrivableCars.Spawn(world, kit, police, position, yaw, parent, CarDriver.External, Layers.EnemyVehicle);
        var root = car.Root;
        var target = player.Root.Transform;
        var tracker = root.AddComponent<ObstacleTracker>();
        tracker.LayerMask = ~((1 << Layers.Ground) | (1 << Layers.IgnoreRaycast)); // the road and the kerbs are no obstacles
        root.AddComponent<ObstacleAnalyzer>();
        var driver = root.AddComponent<AiCarController>();

        var slots = root.AddComponent<PoliceCatcher>();
        slots.Target = target;
        slots.PositionRows = slotRows ?? Slots;
        var behind = root.AddComponent<TargetPointDirectionController>();
        behind.Target = target;
        behind.PositionOffset = new Vector3(0, 0, -8);
        behind.PredictionTime = 0.8f;
        var switcher = root.AddComponent<DirectionControllersSwitcher>();
        switcher.Target = target;
        switcher.Follower = driver;
        switcher.Controllers = [new ControllerRow(slots, 0, SlotsRange), new ControllerRow(behind, SlotsRange * 0.7f, float.MaxValue)];
        driver.DirectionController = behind;
        return driver;
    }

    /// <summary>The street's camera (the active one tagged main), or null.</summary>
    public static Camera? MainCamera(IEnumerable<Camera> cameras) => cameras.FirstOrDefault(c => c.SceneObject.CompareTag(Camera.MainCameraTag));

    /// <summary>
    /// How many police cars ride on the tail of the player's car as its camera shows them: the player's car at speed
    /// (10 m/s or more), each police car moving (8 m/s or more), within 16 m and not ahead of it, well inside the
    /// picture (clear of its edges and of the stick).
    /// </summary>
    public static int PursuersInView(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var car = SceneWatch.Active<Vehicle>(world).FirstOrDefault(v => v.SceneObject.Layer == Layers.PlayerVehicle);
        var camera = MainCamera(SceneWatch.Active<Camera>(world));
        if (car == null || camera == null || car.Rigidbody.Velocity.Length() < 10) return 0;
        var close = 0;
        foreach (var driver in SceneWatch.Active<AiCarController>(world))
        {
            if (driver.Vehicle is not { IsDead: false } police) continue;
            var local = car.Transform.InverseTransformPoint(police.Transform.Position);
            if (local.Length() > 16 || local.Z > 2 || police.Rigidbody.Velocity.Length() < 8) continue;
            var view = CameraMath.WorldToScreen(police.Transform.Position, camera.ViewMatrix, camera.ProjectionMatrix, 1, 1);
            if (view is { X: > 0.12f and < 0.88f, Y: > 0.15f and < 0.72f, Z: > 0 }) close++;
        }
        return close;
    }
}

/// <summary>
/// Keeps the street's chase going: a police car wrecked for <see cref="WreckTime"/> seconds and out of the camera's
/// view is taken away, and a fresh one joins at the street's end behind the player's car (or the other end when that
/// is too close), facing the way the player's car drives.
/// </summary>
public sealed class ChaseReinforcements : Component
{
    /// <summary>Seconds a wreck stays (burning) before it may be replaced.</summary>
    public const float WreckTime = 6;

    /// <summary>Least distance (metres) from the player's car at which a fresh car joins.</summary>
    public const float JoinDistance = 30;

    private KitMaterials _kit = null!;
    private VehicleRecord _police = null!;
    private DrivableCar _player = null!;
    private List<AiCarController> _drivers = [];
    private SceneObject? _parent;
    private float[] _deadFor = [];
    private Camera? _camera;
    private SceneRoster<Camera> _cameras = null!;

    /// <summary>How many police cars were replaced so far.</summary>
    public int Replaced { get; private set; }

    public void Inject(SceneRoster<Camera> cameras) => _cameras = cameras;

    public void Setup(KitMaterials kit, VehicleRecord police, DrivableCar player, List<AiCarController> drivers, SceneObject? parent)
    {
        _kit = kit;
        _police = police;
        _player = player;
        _drivers = drivers;
        _parent = parent;
        _deadFor = new float[drivers.Count];
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        for (var i = 0; i < _drivers.Count; i++)
        {
            var car = _drivers[i].Vehicle;
            if (car is not { IsDead: true })
            {
                _deadFor[i] = 0;
                continue;
            }
            _deadFor[i] += dt;
            if (_deadFor[i] < WreckTime || InView(car.Transform.Position)) continue;
            car.SceneObject.Destroy();
            var (position, yaw) = JoinPoint();
            _drivers[i] = VehicleStreetChase.AddPursuer(World, _kit, _police, _player, position, yaw, _parent, VehicleStreetChase.SlotsFor(i));
            _deadFor[i] = 0;
            Replaced++;
        }
    }

    private bool InView(Vector3 point)
    {
        if (_camera is null || _camera.IsDestroyed) _camera = VehicleStreetChase.MainCamera(_cameras.Active);
        var camera = _camera;
        return camera != null && Orv.VehicleSystem.Runtime.Race.Tools.Extensions.InCameraView(camera, point, 0.1f);
    }

    /// <summary>Where a fresh car joins: an inner lane near the end of the street behind the player's car.</summary>
    private (Vector3 Position, float Yaw) JoinPoint()
    {
        var at = _player.Root.Transform.Position;
        var heading = _player.Root.Transform.Forward.Z >= 0 ? 1 : -1;
        const float near = VehicleStreetScene.Layout.Start + 8, far = VehicleStreetScene.Layout.End - 8;
        var z = heading > 0 ? near : far;
        if (MathF.Abs(z - at.Z) < JoinDistance) z = heading > 0 ? far : near;
        var lane = heading > 0 ? 1 : 2;
        return (new Vector3(VehicleStreetScene.Layout.LaneX(lane), 0, z), heading > 0 ? 0 : 180);
    }
}
