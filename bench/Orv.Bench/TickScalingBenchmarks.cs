using BenchmarkDotNet.Attributes;
using Orv.Engine;

namespace Orv.Bench;

/// <summary>
/// How a world frame of ticking components grows with their number: one frame of 100,000 scene objects, each with one
/// component with a frame tick, against the anchor of 10,000 in the same run (target: the ratio at most 12, nothing
/// allocated). The objects are made as a scene makes them, one after the other with their components, so the
/// components lie between their objects' other parts in memory.
/// </summary>
[MemoryDiagnoser]
public class TickScalingBenchmarks
{
    private HeadlessHost _small = null!;
    private HeadlessHost _large = null!;

    private sealed class Spin : Component
    {
        public float Angle;
        public float Speed = 1f;
        protected override void Update() => Angle += Speed * World.Time.DeltaTime;
    }

    private static HeadlessHost Build(int count)
    {
        var host = new HeadlessHost(new HeadlessOptions { ErrorSink = (_, _) => { } });
        for (var i = 0; i < count; i++) host.World.CreateObject("o").AddComponent<Spin>();
        host.RunFrames(3);
        return host;
    }

    [GlobalSetup]
    public void Setup()
    {
        _small = Build(10_000);
        _large = Build(100_000);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _small.Dispose();
        _large.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void Frame_10000_ticking_components() => _small.RunFrame();

    [Benchmark]
    public void Frame_100000_ticking_components() => _large.RunFrame();
}
