/*
 * Measures the physics queries, the physics step and spline movement, each in its own class with
 * its own headless host. In each class a global setup builds the scene once, the benchmark methods
 * reuse it, and a cleanup disposes the host. The queries leave the colliders where they are,
 * whereas stepping and following carry their state from one call to the next. Benchmark methods
 * return a count or sum, so the measured work has a used result.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orv.Content.Demos;
using Orv.Game.Content.Demos;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Engine.Splines;

namespace Orv.Bench;

/// <summary>
/// One frame's worth of queries (1,000 ray casts and 200 sphere overlaps) among 200 colliders, and the same among
/// 5,000 static colliders; neither should allocate. Targets: under 1 ms and under 2 ms.
/// </summary>
[MemoryDiagnoser]
public class PhysicsQueryBenchmarks
{
    private HeadlessHost _host = null!;
    private PhysicsWorld _physics = null!;
    /// <summary>
    /// The result buffers are allocated once and shared by the queries, so filling them costs no
    /// allocation per call; their contents are not read, only the returned counts.
    /// </summary>
    private readonly RaycastHit[] _hits = new RaycastHit[10];
    private readonly Collider[] _overlaps = new Collider[16];
    private Vector3[] _origins = [];
    private Vector3[] _directions = [];

    /// <summary>
    /// Setup runs separately for each value, so the scene is rebuilt with 200 and then with 5,000
    /// colliders.
    /// </summary>
    [Params(200, 5000)]
    public int Colliders;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var world = _host.World;
        // A fixed seed gives the same layout and rays on every run, which keeps results
        // comparable.
        var random = new Random(3);
        // The side grows with the square root of the count, so density stays at one collider per
        // 16 square units: about 57 units a side for 200 colliders and 283 for 5,000.
        var side = MathF.Sqrt(Colliders) * 4;
        for (var i = 0; i < Colliders; i++)
        {
            var o = world.CreateObject("c" + i);
            // Layers repeat every 4 objects and shapes every 3, so both layers hold boxes, spheres
            // and capsules.
            o.Layer = i % 4 == 0 ? Layers.Enemy : Layers.Walls;
            o.Transform.Position = new Vector3(random.NextSingle() * side, random.NextSingle() * 3, random.NextSingle() * side);
            switch (i % 3)
            {
                case 0: o.AddComponent<BoxCollider>().Size = new Vector3(1 + random.NextSingle() * 2, 2, 1 + random.NextSingle() * 2); break;
                case 1: o.AddComponent<SphereCollider>(); break;
                default: o.AddComponent<CapsuleCollider>(); break;
            }
        }
        _physics = PhysicsWorld.Of(world);
        _origins = new Vector3[1000];
        _directions = new Vector3[1000];
        for (var i = 0; i < 1000; i++)
        {
            _origins[i] = new Vector3(random.NextSingle() * side, 1.5f, random.NextSingle() * side);
            var a = random.NextSingle() * MathF.Tau;
            // The slight downward slope lowers a ray by about 1.5 units over the 30 it is cast,
            // from its start at 1.5 to around zero, within the band where colliders are placed.
            _directions[i] = new Vector3(MathF.Cos(a), -0.05f, MathF.Sin(a));
        }
        // One frame runs here so that first-frame work stays out of the measurement.
        _host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int RaysAndOverlapsPerFrame()
    {
        var total = 0;
        // The mask names both layers used in Setup, so no collider is left out because of its
        // layer.
        var mask = Layers.Mask(Layers.Walls, Layers.Enemy);
        for (var i = 0; i < 1000; i++)
        {
            if (_physics.Raycast(_origins[i], _directions[i], out _, 30, mask, QueryTriggerInteraction.Ignore)) total++;
        }
        // Every fifth origin is used, from index 0 to 995, which stays inside the 1,000 entries.
        for (var i = 0; i < 200; i++)
            total += _physics.OverlapSphere(_origins[i * 5], 2f, _overlaps, mask);
        return total;
    }

    [Benchmark]
    public int SphereCastsOfThirtyMetres()
    {
        var total = 0;
        for (var i = 0; i < 100; i++)
        {
            if (_physics.SphereCast(_origins[i], 0.4f, _directions[i], out _, 30)) total++;
        }
        return total;
    }

    [Benchmark]
    public int BoxCastsKeepingTenHits()
    {
        var total = 0;
        for (var i = 0; i < 100; i++)
            total += _physics.BoxCastAll(_origins[i], new Vector3(0.5f, 0.5f, 1f), _directions[i], _hits, Quaternion.Identity, 20);
        return total;
    }
}

/// <summary>One physics step with 30 falling crates and 4 cars on a ground of 500 static colliders (target: under 1 ms).</summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private HeadlessHost _host = null!;
    private PhysicsWorld _physics = null!;

    [GlobalSetup]
    public void Setup()
    {
        // A frame and a fixed step have the same length, 1/60 s, which is also the step measured
        // below.
        _host = new HeadlessHost(new HeadlessOptions { FrameDelta = TimeSpan.FromSeconds(1 / 60.0), FixedDeltaTime = 1 / 60f });
        var world = _host.World;
        var scene = world.Scenes.ActiveScene;
        for (var i = 0; i < 500; i++)
        {
            var tile = world.CreateObject("tile" + i);
            // Integer division makes 25 columns by 20 rows of 8-unit tiles that touch edge to
            // edge. Centred at -0.5 and 1 high, their tops lie at height 0.
            tile.Transform.Position = new Vector3((i % 25) * 8 - 100, -0.5f, (i / 25) * 8 - 80);
            tile.AddComponent<BoxCollider>().Size = new Vector3(8, 1, 8);
        }
        // The crates form 6 columns and 5 rows, starting at heights 1 to 5.8, 20 units away from
        // the cars along z.
        for (var i = 0; i < 30; i++)
            DriveDemo.Crate(scene, new Vector3((i % 6) * 1.6f - 4, 1 + (i / 6) * 1.2f, 10), Rgba.White);
        for (var i = 0; i < 4; i++)
        {
            var car = DriveDemo.BuildCar(scene, new Vector3(i * 6 - 9, 1, -10), Quaternion.Identity, Rgba.Red);
            foreach (var w in car.GetComponentsInChildren<WheelCollider>()) w.MotorTorque = 200;
        }
        _physics = PhysicsWorld.Of(world);
        _host.RunFrames(5);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public long Step()
    {
        // Bodies are woken before the step, because crates that have come to rest could otherwise
        // sleep and make later steps cheaper than earlier ones.
        var bodies = _physics.Bodies;
        for (var i = 0; i < bodies.Count; i++) bodies[i].WakeUp();
        // Stepping the physics world directly leaves the rest of the host's frame out of the
        // measurement.
        _physics.Step(1 / 60f);
        return _physics.StepCount;
    }
}

/// <summary>30 followers on a network of three splines joined by junctions, one frame of movement (target: under 0.1 ms).</summary>
[MemoryDiagnoser]
public class SplineFollowerBenchmarks
{
    private HeadlessHost _host = null!;
    private readonly List<SplineFollower> _followers = [];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var world = _host.World;
        var roads = new SplinePath[3];
        for (var r = 0; r < 3; r++)
        {
            roads[r] = world.CreateObject("road" + r).AddComponent<SplinePath>();
            var points = new Vector3[12];
            // Twelve points 0.52 radians apart reach 5.72 radians, and closing the path adds the
            // last stretch. The three roads are rings of radius 40, 50 and 60.
            for (var i = 0; i < points.Length; i++) points[i] = new Vector3(MathF.Cos(i * 0.52f) * (40 + r * 10), 0, MathF.Sin(i * 0.52f) * (40 + r * 10));
            roads[r].SetPoints(points);
            roads[r].Closed = true;
        }
        // Junctions sit at point indices 0, 3, 6 and 9, and each joins that same index on the
        // three roads.
        for (var i = 0; i < 12; i += 3)
        {
            var node = world.CreateObject("node" + i).AddComponent<SplineJunction>();
            foreach (var road in roads) node.AddConnection(road, i);
        }
        for (var i = 0; i < 30; i++)
        {
            var f = world.CreateObject("car" + i).AddComponent<SplineFollower>();
            // Follow is off because Frame calls Move itself, without running a host frame. Looping
            // keeps followers moving however many times Frame is called.
            f.Follow = false;
            f.WrapMode = SplineWrapMode.Loop;
            f.FollowSpeed = 8 + i % 5;
            f.Spline = roads[i % 3];
            // Dividing by 30.0 spreads the followers from 0 to about 0.97; integer division would
            // put them all at 0.
            f.SetPercent(i / 30.0);
            // The empty handler gives the event a subscriber, so raising it is part of the
            // measured cost.
            f.JunctionsPassed += _ => { };
            _followers.Add(f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public double Frame()
    {
        var sum = 0.0;
        foreach (var f in _followers)
        {
            f.Move(1 / 60f);
            sum += f.Percent;
        }
        return sum;
    }
}
