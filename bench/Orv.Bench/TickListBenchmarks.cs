using BenchmarkDotNet.Attributes;
using Orv.Engine;

namespace Orv.Bench;

/// <summary>Destroying many ticking objects at once (target: 100,000 and one frame under 50 ms).</summary>
[InvocationCount(1)]
[MemoryDiagnoser]
public class TickListBenchmarks
{
    private const int Objects = 100_000;
    private HeadlessHost _host = null!;
    private SceneObject[] _objects = null!;

    private sealed class Ticking : Component
    {
        public int Count;
        protected override void Update() => Count++;
        protected override void LateUpdate() => Count++;
    }

    [IterationSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessOptions { ErrorSink = (_, _) => { } });
        _objects = new SceneObject[Objects];
        for (var i = 0; i < Objects; i++)
        {
            _objects[i] = _host.World.CreateObject("o");
            _objects[i].AddComponent<Ticking>();
        }
        _host.RunFrames(2);
    }

    [IterationCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Destroys every one of 100,000 ticking objects, then runs the frame that removes them.</summary>
    [Benchmark]
    public void Destroy_100000_ticking_objects_and_one_frame()
    {
        foreach (var o in _objects) o.Destroy();
        _host.RunFrame();
    }
}
