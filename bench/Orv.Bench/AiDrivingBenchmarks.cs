using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orv.Game.Content.Cars;
using Orv.Content.ModelKit;
using Orv.Game.Content.Scenes.VehicleStreet;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Splines;
using Orv.VehicleSystem.Runtime;
using Orv.VehicleSystem.Runtime.Vehicle.AI;

namespace Orv.Bench;

/// <summary>
/// Twenty police cars with AI drivers, each with its obstacle tracker and analyzer and a look along the route, chasing
/// four cars round a 900 m loop among crates: per group of five, two hunt through a switcher (slots near, the route
/// far), one follows at a path distance, one follows the route's look-ahead and one a point behind its target. One
/// frame of one fixed step: the target is under 2 ms with no allocation in steady state. The anchor is the same twenty
/// cars on fixed inputs, without drivers or sensors.
/// </summary>
[MemoryDiagnoser]
public class AiDrivingBenchmarks
{
    private HeadlessHost _ai = null!;
    private HeadlessHost _fixed = null!;

    [GlobalSetup]
    public void Setup()
    {
        _ai = Build(drivers: true);
        _fixed = Build(drivers: false);
    }

    /// <summary>A loop of two 300 m straights joined by half circles of 60 m.</summary>
    private static Vector3[] Loop()
    {
        var points = new List<Vector3>();
        for (var z = -150f; z < 150; z += 30) points.Add(new Vector3(60, 0, z));
        for (var a = 0; a < 8; a++) points.Add(new Vector3(MathF.Cos(a * MathF.PI / 8) * 60, 0, 150 + MathF.Sin(a * MathF.PI / 8) * 60));
        for (var z = 150f; z > -150; z -= 30) points.Add(new Vector3(-60, 0, z));
        for (var a = 0; a < 8; a++) points.Add(new Vector3(-MathF.Cos(a * MathF.PI / 8) * 60, 0, -150 - MathF.Sin(a * MathF.PI / 8) * 60));
        return points.ToArray();
    }

    private static HeadlessHost Build(bool drivers)
    {
        var host = new HeadlessHost(new HeadlessOptions { FrameDelta = TimeSpan.FromSeconds(1 / 60.0), FixedDeltaTime = 1 / 60f });
        var world = host.World;
        var scene = world.Scenes.ActiveScene;
        var ground = world.CreateObject("Ground");
        ground.Layer = Layers.Ground;
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(1000, 1, 1000);
        DrivableCars.PrepareScene(scene);
        var route = world.CreateObject("Route").AddComponent<SplinePath>();
        route.SetPoints(Loop());
        route.Closed = true;
        var length = route.Length;
        // Crates by the road, some of them in the outer lane.
        for (var i = 0; i < 40; i++)
        {
            var s = route.Evaluate(route.Travel(0, i * length / 40 + 11));
            var crate = world.CreateObject("Crate");
            crate.Layer = Layers.Walls;
            crate.Transform.Position = s.Position + s.Right * (i % 3 == 0 ? 4.5f : 9f) + new Vector3(0, 0.6f, 0);
            crate.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1.2f, 1.2f);
        }

        var kit = new KitMaterials();
        var records = VehicleStreetScene.Records(scene);
        var police = records[VehicleStreetScene.PoliceCarId];
        for (var group = 0; group < 4; group++)
        {
            var chased = world.CreateObject("Chased " + group);
            var mover = chased.AddComponent<SplineFollower>();
            mover.Spline = route;
            mover.FollowSpeed = 12;
            mover.WrapMode = SplineWrapMode.Loop;
            mover.SetDistance(group * length / 4 + 30);
            for (var k = 0; k < 5; k++)
            {
                var at = route.Evaluate(route.Travel(0, group * length / 4 + 25 - k * 9));
                var yaw = MathF.Atan2(at.Forward.X, at.Forward.Z) * MathEx.Rad2Deg;
                var car = DrivableCars.Spawn(world, kit, police, at.Position + at.Right * (k % 2 == 0 ? -2 : 2), yaw,
                    null, drivers ? CarDriver.External : CarDriver.Parked, Layers.EnemyVehicle);
                if (!drivers)
                {
                    car.FixedInput!.Set(0.5f, 0, k % 2 == 0 ? 0.3f : -0.3f);
                    continue;
                }
                AddDriver(car, chased.Transform, route, k);
            }
        }
        host.RunFrames(300); // up to speed, chasing
        return host;
    }

    private static void AddDriver(DrivableCar car, Transform chased, SplinePath route, int kind)
    {
        var root = car.Root;
        var tracker = root.AddComponent<ObstacleTracker>();
        tracker.LayerMask = ~(1 << Layers.Ground);
        root.AddComponent<ObstacleAnalyzer>();
        var look = root.AddComponent<PathTracker>();
        look.Path = route;
        var driver = root.AddComponent<AiCarController>();
        switch (kind)
        {
            case 0:
            case 1:
                var slots = root.AddComponent<PoliceCatcher>();
                slots.Target = chased;
                slots.PositionRows = VehicleStreetChase.Slots;
                var onRoute = root.AddComponent<PoliceCatcherSplinePath>();
                onRoute.Target = chased;
                onRoute.Follower = driver;
                onRoute.Path = route;
                onRoute.ObstacleTracker = tracker;
                onRoute.IgnoreTarget = IgnoreTargetType.RamOnly;
                var switcher = root.AddComponent<DirectionControllersSwitcher>();
                switcher.Target = chased;
                switcher.Follower = driver;
                switcher.Path = route;
                switcher.Controllers = [new ControllerRow(slots, 0, 20), new ControllerRow(onRoute, 14, float.MaxValue)];
                driver.DirectionController = onRoute;
                break;
            case 2:
                var follower = root.AddComponent<SplineDistanceAiCarFollower>();
                follower.Spline = route;
                follower.Target = chased;
                follower.Distance = 20;
                follower.Follower = driver;
                driver.DirectionController = follower;
                break;
            case 3:
                var ahead = root.AddComponent<PathTrackerDirectionController>();
                ahead.PathTracker = look;
                ahead.Speed = 14;
                driver.DirectionController = ahead;
                break;
            default:
                var behind = root.AddComponent<TargetPointDirectionController>();
                behind.Target = chased;
                behind.PositionOffset = new Vector3(0, 0, -8);
                behind.PredictionTime = 0.8f;
                driver.DirectionController = behind;
                break;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _ai.Dispose();
        _fixed.Dispose();
    }

    /// <summary>The anchor: the twenty cars on fixed inputs, one frame of one fixed step.</summary>
    [Benchmark(Baseline = true)]
    public long TwentyCarsOnFixedInputs()
    {
        _fixed.RunFrame();
        return _fixed.World.Time.FrameCount;
    }

    /// <summary>One frame of one fixed step: every driver, target and sensor, the cars' modules and the physics step.</summary>
    [Benchmark]
    public long TwentyAiCars()
    {
        _ai.RunFrame();
        return _ai.World.Time.FrameCount;
    }
}
