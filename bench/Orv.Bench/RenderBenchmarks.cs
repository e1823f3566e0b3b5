using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orv.Engine;
using Orv.Engine.Rendering;

namespace Orv.Bench;

/// <summary>
/// Per-frame CPU cost of gathering what the window host draws (camera, lights, 1000 mesh renderers of which a tenth
/// are transparent), and the cost of building primitive meshes. Gathering should not allocate in steady frames.
/// </summary>
[MemoryDiagnoser]
public class RenderBenchmarks
{
    private HeadlessHost _host = null!;
    private RenderRegistry _registry = null!;
    private RenderSettings _settings = null!;
    private readonly RenderFrame _frame = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var world = _host.World;
        world.CreateObject("camera").AddComponent<Camera>();
        world.CreateObject("sun").AddComponent<Light>();
        for (var i = 0; i < 1000; i++)
        {
            var o = world.CreateObject("box" + i);
            o.Transform.Position = new Vector3(i % 40, 0, i / 40);
            var r = o.AddComponent<MeshRenderer>();
            r.Shape = (PrimitiveShape)(i % 5);
            r.Color = i % 10 == 0 ? new Rgba(255, 255, 255, 128) : Rgba.Red;
        }
        _registry = RenderRegistry.Of(world);
        _settings = RenderSettings.Of(world);
        _registry.Collect(_frame, _settings);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int CollectThousandRenderers()
    {
        _registry.Collect(_frame, _settings);
        return _frame.Opaque.Count + _frame.Transparent.Count;
    }

    [Benchmark]
    public int BuildSphere() => PrimitiveMeshes.Sphere(0.5f).TriangleCount;

    [Benchmark]
    public int BuildCapsule() => PrimitiveMeshes.Capsule(0.5f, 2f).TriangleCount;
}
