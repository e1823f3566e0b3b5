using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orv.Content.Demos;
using Orv.Game.Content.Demos;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Systems;

namespace Orv.Bench;

/// <summary>
/// One headless frame of N objects with a trivial tick: kept as dense data (one struct per object in a contiguous
/// array, stepped by a world system) and, for comparison, as components on scene objects. Targets: the dense 100,000
/// under 1 ms per frame and within 12x of 10,000.
/// </summary>
[MemoryDiagnoser]
public class WorldFrameBenchmarks
{
    private HeadlessHost _dense = null!;
    private HeadlessHost _components = null!;

    [Params(10_000, 100_000)]
    public int Count;

    private struct Spin
    {
        public float Angle;
        public float Speed;
    }

    private struct SpinTicker : IDenseTicker<Spin>
    {
        public readonly void Tick(ref Spin item, float deltaTime) => item.Angle += item.Speed * deltaTime;
    }

    private sealed class SpinComponent : Component
    {
        public float Angle;
        public float Speed = 1f;
        protected override void Update() => Angle += Speed * World.Time.DeltaTime;
    }

    [GlobalSetup]
    public void Setup()
    {
        _dense = new HeadlessHost(new HeadlessOptions { ErrorSink = (_, _) => { } });
        var ticks = new DenseTicks<Spin, SpinTicker>(capacity: Count);
        for (var i = 0; i < Count; i++) ticks.Add(new Spin { Speed = 1 + i % 7 });
        _dense.World.Systems.Add(ticks, WorldPhase.Update, SystemOrder.Animation);

        _components = new HeadlessHost(new HeadlessOptions { ErrorSink = (_, _) => { } });
        for (var i = 0; i < Count; i++) _components.World.CreateObject("o").AddComponent<SpinComponent>();
        _dense.RunFrames(3);
        _components.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _dense.Dispose();
        _components.Dispose();
    }

    [Benchmark]
    public void DenseTicksFrame() => _dense.RunFrame();

    [Benchmark]
    public void ComponentTicksFrame() => _components.RunFrame();
}

/// <summary>
/// Gathering the draw list of the load street (3,000 static meshes merged by material, 100 moving meshes, 200 particles,
/// a shadowed sun): target under 0.5 ms and no allocation. The unmerged variant shows the cost per renderer.
/// </summary>
[MemoryDiagnoser]
public class StreetCollectBenchmarks
{
    private HeadlessHost _host = null!;
    private RenderRegistry _registry = null!;
    private RenderSettings _settings = null!;
    private readonly RenderFrame _frame = new();

    [Params(true, false)]
    public bool Merged;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessOptions { ErrorSink = (_, _) => { } });
        _host.AppInfo.SetScreen(1280, 720);
        StressStreet.Boot(_host.World, Merged);
        _host.RunFrames(30);
        _registry = RenderRegistry.Of(_host.World);
        _settings = RenderSettings.Of(_host.World);
        _registry.Collect(_frame, _settings);
        if (_frame.Main.Billboards.Count == 0) throw new InvalidOperationException("The load street shows no particles.");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A frame step (the cars move, the particles live) and the collection.</summary>
    [Benchmark]
    public int StepAndCollect()
    {
        _host.RunFrame();
        _registry.Collect(_frame, _settings);
        return _frame.Opaque.Count + _frame.Main.Billboards.Count;
    }

    [Benchmark]
    public int Collect()
    {
        _registry.Collect(_frame, _settings);
        return _frame.Opaque.Count + _frame.Main.Billboards.Count;
    }
}
