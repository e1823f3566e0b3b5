using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orv.Engine;
using Orv.Engine.Navigation;
using Orv.Engine.Rendering;

namespace Orv.Bench;

/// <summary>
/// A 200 x 200 m street grid (20 m blocks, 10 m streets) with 60 agents chasing a target that walks round a block;
/// each agent re-plans every 20 frames (0.33 s at 60 frames a second), staggered, and every agent steers every
/// frame. Target: under 1 ms per frame on average.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    private HeadlessHost _host = null!;
    private NavMeshAgent[] _agents = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessOptions { ErrorSink = (_, _) => { } });
        var world = _host.World;
        Block(world, new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f), Layers.NavMeshBake);
        for (var x = -90f; x < 90f; x += 30f)
        for (var z = -90f; z < 90f; z += 30f)
            Block(world, new Vector3(x + 15f, 5f, z + 15f), new Vector3(20f, 10f, 20f), Layers.Walls);
        var nav = NavMeshSystem.Of(world);
        nav.Bake(new NavMeshBakeSettings { CellSize = 0.5f, AgentRadius = 0.5f });
        var random = new Random(7);
        _agents = new NavMeshAgent[60];
        for (var i = 0; i < _agents.Length; i++)
        {
            var o = world.CreateObject("mob " + i);
            // On the streets around the middle blocks, within about 40 m of the target.
            var street = -15f + 30f * random.Next(-1, 2);
            var along = (float)(random.NextDouble() * 80.0 - 40.0);
            o.Transform.Position = random.Next(2) == 0 ? new Vector3(street, 0f, along) : new Vector3(along, 0f, street);
            _agents[i] = o.AddComponent<NavMeshAgent>();
            _agents[i].Speed = 3.5f + (float)random.NextDouble();
        }
        _host.RunFrames(30);
        for (var i = 0; i < 200; i++) Frame();
        var walking = _agents.Count(a => a.HasPath && a.Velocity.Length() > 0.5f);
        if (walking < 40) throw new InvalidOperationException($"Only {walking} of the 60 agents are walking their paths.");
    }

    private static void Block(World world, Vector3 center, Vector3 size, int layer)
    {
        var o = world.CreateObject("block");
        o.Layer = layer;
        o.Transform.Position = center;
        o.Transform.LocalScale = size;
        o.AddComponent<MeshRenderer>();
    }

    // The target walks round the central block's streets.
    private Vector3 Target(int frame)
    {
        var t = frame / 60f * 4f % 120f;
        return t switch
        {
            < 30f => new Vector3(-15f + t, 0f, -15f),
            < 60f => new Vector3(15f, 0f, -15f + (t - 30f)),
            < 90f => new Vector3(15f - (t - 60f), 0f, 15f),
            _ => new Vector3(-15f, 0f, 15f - (t - 90f)),
        };
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame: the re-plans due this frame, then the navigation system's steering of all 60 agents.</summary>
    [Benchmark]
    public void Frame()
    {
        var f = _frame++;
        var target = Target(f);
        for (var i = f % 20; i < _agents.Length; i += 20) _agents[i].SetDestination(target + new Vector3(i % 5 - 2, 0f, i % 3 - 1));
        _host.RunFrame();
    }
}
