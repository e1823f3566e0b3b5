using System.Numerics;
using Orv.Game.Content.Cars;
using Orv.Content.ModelKit;
using Orv.Game.Content.Scenes.VehicleStreet;
using Orv.Engine;
using Orv.Engine.Audio;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Engine.Splines;
using Orv.VehicleSystem.Model;
using Orv.VehicleSystem.Runtime;
using Orv.VehicleSystem.Runtime.Vehicle;
using Orv.VehicleSystem.Runtime.Vehicle.AI;
using Orv.VehicleSystem.Runtime.Vehicle.Effects;

namespace Orv.VehicleSystem.Tests;

/// <summary>
/// A target the test places by hand: a point (in the frame of <see cref="Carrier"/> when set, so that it keeps its
/// place relative to a moving car), its velocity and heading.
/// </summary>
internal sealed class FixedTarget : BaseDirectionController
{
    public Transform? Carrier { get; set; }

    public void Set(Vector3 position, Vector3 velocity = default, Vector3? direction = null)
    {
        _position = position;
        _velocity = velocity;
        _direction = direction ?? Vector3.UnitZ;
    }

    public override Vector3 Position => Carrier?.TransformPoint(_position) ?? _position;

    public override bool IsDestinationReached(Vector3 position, Vector3 direction, Vector3 velocity, Transform follower) =>
        _velocity.LengthSquared() < ZERO_TOLERANCE && Vector3.DistanceSquared(position, Position) < POSITION_TOLERANCE * POSITION_TOLERANCE;
}

/// <summary>
/// A headless world stepping 0.02 s per frame and per physics step with a flat ground. It spawns the game's cars from
/// the "vehicle" table (AI drivers with their obstacle tracker and analyzer, or cars on a fixed input), bare AI rigs
/// (a floating body with a vehicle and no wheels, for the driver's decisions alone) and paths.
/// </summary>
internal sealed class AiRig : IDisposable
{
    public readonly List<Exception> Errors = [];
    public readonly HeadlessHost Host;
    private readonly KitMaterials _kit = new();
    private IReadOnlyDictionary<string, VehicleRecord>? _records;

    public AiRig(bool ground = true)
    {
        Host = new HeadlessHost(new HeadlessOptions
        {
            FrameDelta = TimeSpan.FromSeconds(0.02), FixedDeltaTime = 0.02f, ErrorSink = (e, _) => Errors.Add(e),
        });
        if (!ground) return;
        var g = World.CreateObject("Ground");
        g.Layer = Layers.Ground;
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(2000, 1, 2000);
    }

    public World World => Host.World;

    public float Time => (float)World.Time.Time;

    private IReadOnlyDictionary<string, VehicleRecord> Records
    {
        get
        {
            if (_records != null) return _records;
            var scene = World.Scenes.ActiveScene;
            DrivableCars.PrepareScene(scene);
            return _records = VehicleStreetScene.Records(scene);
        }
    }

    /// <summary>A car of the table with an AI driver, an obstacle tracker (not seeing the ground) and an analyzer.</summary>
    public AiCarController AiCar(Vector3 position, float yaw = 0, string id = VehicleStreetScene.PoliceCarId, bool sensors = true)
    {
        var car = DrivableCars.Spawn(World, _kit, Records[id], position, yaw, null, CarDriver.External, Layers.EnemyVehicle, engineSound: false);
        if (sensors)
        {
            car.Root.AddComponent<ObstacleTracker>().LayerMask = ~(1 << Layers.Ground);
            car.Root.AddComponent<ObstacleAnalyzer>();
        }
        return car.Root.AddComponent<AiCarController>();
    }

    /// <summary>A car of the table on a fixed input (the chased car of the tests).</summary>
    public DrivableCar FixedCar(Vector3 position, float yaw = 0, string id = VehicleStreetScene.PlayerCarId) =>
        DrivableCars.Spawn(World, _kit, Records[id], position, yaw, null, CarDriver.Parked, Layers.PlayerVehicle, engineSound: false);

    /// <summary>A wheel-less floating car with an AI driver: its decisions follow only from its pose, velocity and target.</summary>
    public (AiCarController Driver, RigidBody Body, FixedTarget Target) Bare(float maxSpeed = 30)
    {
        var root = World.CreateObject("Bare car");
        var body = root.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Mass = 1000;
        var vehicle = root.AddComponent<Vehicle>();
        vehicle.VehicleData = new VehicleData(maxSpeed, 10, 20, 100);
        var target = root.AddComponent<FixedTarget>();
        var driver = root.AddComponent<AiCarController>();
        driver.DirectionController = target;
        return (driver, body, target);
    }

    /// <summary>An open or closed path through world points.</summary>
    public SplinePath Path(bool closed, params Vector3[] points)
    {
        var path = World.CreateObject("Path").AddComponent<SplinePath>();
        path.SetPoints(points);
        path.Closed = closed;
        return path;
    }

    /// <summary>A static box (layer Walls).</summary>
    public BoxCollider Box(Vector3 centre, Vector3 size)
    {
        var o = World.CreateObject("Box");
        o.Layer = Layers.Walls;
        o.Transform.Position = centre;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>Metres along <paramref name="path"/> from <paramref name="a"/>'s projection to <paramref name="b"/>'s.</summary>
    public static float Along(SplinePath path, Vector3 a, Vector3 b) => path.CalculateLength(path.Project(a), path.Project(b));

    public void Dispose() => Host.Dispose();
}
