using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orv.Content.ModelKit;
using Orv.Content.TurfMap;
using Orv.Game.Content.TurfMap;
using Orv.Core.Runtime.CityMapTraffic;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Splines;

namespace Orv.Bench;

/// <summary>
/// The turf map's city life headless: 30 traffic cars (the turf's own templates with every part: movement, junctions,
/// avoidance rays, parking, headlights, a trailer on the trucks) driving four long lanes that merge back into their own
/// start, and 100 birds of the turf's template (animated wings) in ten flocks, flocking through the grid. The target is
/// under 0.5 ms per frame with no allocation in steady state. The anchor is the same world with the cars' spline
/// followers and the birds' animators alone: the traffic and flocking logic switched off.
/// </summary>
[MemoryDiagnoser]
public class CityLifeBenchmarks
{
    private HeadlessHost _life = null!;
    private HeadlessHost _bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        _life = Build(logic: true);
        _bare = Build(logic: false);
    }

    private static HeadlessHost Build(bool logic)
    {
        var host = new HeadlessHost(new HeadlessOptions { FrameDelta = TimeSpan.FromSeconds(1 / 60.0), FixedDeltaTime = 1 / 60f });
        var world = host.World;
        var kit = new KitMaterials();
        var cam = world.CreateObject("camera");
        cam.Tag = Camera.MainCameraTag;
        var camera = cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 400, 0);
        cam.Transform.Rotation = MathEx.FromEulerDegrees(90, 0, 0);
        camera.FarClip = 2000f;

        var traffic = world.CreateObject("Traffic");
        traffic.SetActive(false);
        var routes = new List<SplineTrafficRoute>();
        for (var lane = 0; lane < 4; lane++)
        {
            var road = traffic.CreateChild("Lane " + lane).AddComponent<SplinePath>();
            var points = new Vector3[41];
            for (var i = 0; i < points.Length; i++) points[i] = new Vector3(-400 + i * 20, 0, lane * 8f);
            road.SetPoints(points);
            // The lane's end merges into its own start: the cars drive on for ever.
            var loop = traffic.CreateChild("Loop " + lane).AddComponent<SplineJunction>();
            loop.AddConnection(road, points.Length - 1);
            loop.AddConnection(road, 0);
            routes.Add(new SplineTrafficRoute(road) { maxSpeed = 12f, spawnInterval = 0.4f, trafficDensity = 1f, maxCarsOnRoute = 8 });
        }
        var pool = traffic.AddComponent<SplineCarPool>();
        pool.carTemplates = TurfCityLife.CarTemplates(kit).ToArray();
        pool.initialPoolSize = 30;
        var controller = traffic.AddComponent<SplineTrafficController>();
        controller.trafficRoutes = routes.ToArray();
        controller.maxTotalCars = 30;
        controller.Random = new Random(3);
        pool.Random = new Random(4);
        traffic.SetActive(true);

        var birds = world.CreateObject("Birds");
        var birdPool = birds.AddComponent<BirdPool>();
        birdPool.birdTemplate = TurfCityLife.BirdTemplate(kit);
        birdPool.initialPoolSize = 100;
        host.RunFrames(1);
        for (var flock = 0; flock < 10; flock++)
        for (var i = 0; i < 10; i++)
        {
            var at = new Vector3(-150 + flock * 30 + (i % 4) * 1.5f, 80 + (i % 3), (flock % 3) * 30 + (i / 4) * 1.5f);
            var bird = birdPool.SpawnBird(at, new Vector3(1, 0, 0.2f), 8f, camera)!;
            var flight = bird.GetComponent<BirdFlight>()!;
            flight.offscreenTimeBeforeDespawn = float.MaxValue;
        }
        host.RunFrames(60 * 6); // 30 cars out on the lanes, flocks formed
        if (!logic)
        {
            foreach (var car in controller.GetActiveCars())
            {
                car.Movement!.Enabled = false;
                car.CollisionAvoidance!.Enabled = false;
                car.JunctionHandler!.Enabled = false;
                if (car.ParkingBehavior != null) car.ParkingBehavior.Enabled = false;
                foreach (var t in car.GetComponentsInChildren<TrafficCarTruckTrailer>()) t.Enabled = false;
                foreach (var h in car.GetComponentsInChildren<TrafficCarHeadLights>()) h.Enabled = false;
                car.Follower!.WrapMode = SplineWrapMode.Loop;
            }
            controller.Enabled = false;
            foreach (var f in birdPool.GetActiveBirds()) f.Enabled = false;
        }
        if (controller.GetActiveCars().Count != 30 || birdPool.GetStats().ActiveBirds != 100)
            throw new InvalidOperationException($"{controller.GetActiveCars().Count} cars and {birdPool.GetStats().ActiveBirds} birds instead of 30 and 100");
        return host;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _life.Dispose();
        _bare.Dispose();
    }

    [Benchmark(Baseline = true)]
    public long FollowersAndAnimatorsOnly()
    {
        _bare.RunFrame();
        return _bare.World.Time.FrameCount;
    }

    /// <summary>One frame of 30 traffic cars and 100 flocking birds.</summary>
    [Benchmark]
    public long ThirtyCarsAndHundredBirds()
    {
        _life.RunFrame();
        return _life.World.Time.FrameCount;
    }
}
