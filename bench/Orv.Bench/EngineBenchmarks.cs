/*
 * Times whole world frames under two loads, each in its own headless host so that neither adds to
 * the other. One host ticks 10,000 objects with a trivial component; the other holds a single
 * spawner that replaces 1,000 templated objects in its Update. Setup runs a few frames on both, so
 * the measured frames start with the spawner's slots already filled.
 */
using BenchmarkDotNet.Attributes;
using Orv.Engine;

namespace Orv.Bench;

/// <summary>Headless cost of one world frame.</summary>
[MemoryDiagnoser]
public class EngineBenchmarks
{
    private HeadlessHost _ticking = null!;
    private HeadlessHost _churn = null!;
    private Template _template = null!;

    private sealed class Trivial : Component
    {
        public int Count;
        protected override void Update() => Count++;
    }

    private sealed class Spawner : Component
    {
        public Template Template = null!;
        /// <summary>
        /// Each slot holds the object made in the previous frame. Slots are null only in the first
        /// Update, hence the null-conditional Destroy; after that each frame destroys 1,000 and
        /// creates 1,000.
        /// </summary>
        private readonly SceneObject[] _alive = new SceneObject[1000];

        protected override void Update()
        {
            var world = World;
            for (var i = 0; i < _alive.Length; i++)
            {
                _alive[i]?.Destroy();
                _alive[i] = world.Instantiate(Template);
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _ticking = new HeadlessHost(new HeadlessOptions { ErrorSink = (_, _) => { } });
        for (var i = 0; i < 10_000; i++) _ticking.World.CreateObject("o").AddComponent<Trivial>();
        _ticking.RunFrames(3);

        _churn = new HeadlessHost(new HeadlessOptions { ErrorSink = (_, _) => { } });
        _template = new Template("Bullet", root => root.AddComponent<Trivial>());
        // Template is set in the initializer, before the component joins the world, because Update
        // instantiates from it.
        _churn.World.CreateObject("spawner").AddComponent(new Spawner { Template = _template });
        _churn.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _ticking.Dispose();
        _churn.Dispose();
    }

    /// <summary>One frame of 10,000 active objects, each with a component that has a trivial frame tick.</summary>
    [Benchmark]
    public void Frame_10000_ticking_objects() => _ticking.RunFrame();

    /// <summary>One frame in which 1,000 objects are instantiated from a template and 1,000 destroyed.</summary>
    [Benchmark]
    public void Frame_1000_created_and_destroyed() => _churn.RunFrame();
}
