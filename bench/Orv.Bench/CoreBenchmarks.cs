/*
 * Times small core services in steady state: counter-based random draws, signal and event-bus
 * dispatch, and debugger calls whose output is switched off. The random benchmarks need no setup
 * because each draw is computed from its arguments, with the loop index as the changing one. The
 * dispatch benchmarks share one counter that their listeners add to, and the debugger benchmarks
 * attach a silent host in setup and detach it in cleanup.
 */
using BenchmarkDotNet.Attributes;
using observe.signal;
using Orv.Engine;
using Orv.EventBus.Runtime;
using Orv.SimpleDebugger.Runtime;
using Randomizer.Random.Generator;

namespace Orv.Bench;

/// <summary>Deterministic draws: integer draws with numeric ids, 1000 per operation.</summary>
[MemoryDiagnoser]
public class CoreRandomBenchmarks
{
    /// <summary>
    /// Passed as OperationsPerInvoke too, so the reported time is per draw and not per loop of
    /// 1000. The loops and the attribute must use the same number.
    /// </summary>
    private const int Draws = 1000;

    [Benchmark(OperationsPerInvoke = Draws)]
    public int NextIntInRange()
    {
        var sum = 0;
        for (var i = 0; i < Draws; i++) sum += CounterBasedRandomGenerator.NextIntInRange(12345, 7, i, 1, 100);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Draws)]
    public int NextIntBounded()
    {
        var sum = 0;
        for (var i = 0; i < Draws; i++) sum += CounterBasedRandomGenerator.NextIntBounded(5, 9, i, 1000);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Draws)]
    public long NextLong()
    {
        long sum = 0;
        for (var i = 0; i < Draws; i++) sum += CounterBasedRandomGenerator.NextLong(1, 2, i);
        return sum;
    }
}

/// <summary>Signal dispatch and event-bus publish to 10 listeners, in steady state.</summary>
[MemoryDiagnoser]
public class CoreDispatchBenchmarks
{
    private sealed class Ping : IEvent
    {
    }

    private readonly Signal _signal = new();
    private readonly Signal<int> _typedSignal = new();
    private readonly EventBus.Runtime.EventBus _bus = new();
    private readonly Ping _ping = new();
    /// <summary>
    /// A sink that proves the listeners ran. It grows across iterations and is never reset, so its
    /// value depends on how many calls came before.
    /// </summary>
    private int _count;

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < 10; i++)
        {
            // Each closure needs its own copy: a for loop has one shared i, and listeners
            // capturing it would all add 10. With the copy, one plain dispatch adds 0 + 1 + … + 9
            // = 45, and a typed dispatch of 3 adds 30 + 45 = 75.
            var k = i;
            _signal.add(() => _count += k);
            _typedSignal.add(v => _count += v + k);
            _bus.Subscribe<Ping>(_ => _count += k);
        }
    }

    [Benchmark]
    public int SignalDispatch10()
    {
        _signal.dispatch();
        return _count;
    }

    [Benchmark]
    public int TypedSignalDispatch10()
    {
        _typedSignal.dispatch(3);
        return _count;
    }

    [Benchmark]
    public int EventBusFire10()
    {
        _bus.Fire(_ping);
        return _count;
    }
}

/// <summary>A logger call whose messages are switched off.</summary>
[MemoryDiagnoser]
public class CoreDebuggerBenchmarks
{
    private sealed class OffHost : IDebuggerHost
    {
        public void Write(DebugLogLevel level, string text, object? context) { }
        public DebuggerConfig? LoadConfig() => new() { EnableDebugMessage = true, ShowMessagesInBuild = false };
        public int FrameCount => 0;
        public double RealtimeSinceStartup => 0;
        public DateTime LocalNow => default;
    }

    private readonly OffHost _host = new();

    [GlobalSetup]
    public void Setup()
    {
        // Attach is a static call, so the host outlives this object unless Cleanup detaches the
        // same instance.
        Debugger.Attach(_host);
        Debugger.Message("warm");
    }

    [GlobalCleanup]
    public void Cleanup() => Debugger.Detach(_host);

    [Benchmark]
    public void MessageSwitchedOff() => Debugger.Message("Model Quests initialize");

    [Benchmark]
    public void LogSwitchedOff() => Debugger.Log("plain");
}
