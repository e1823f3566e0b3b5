using BenchmarkDotNet.Attributes;
using Orv.Content.Demos;
using Orv.Game.Content.Demos;
using Orv.Content.Scenes.Race;
using Orv.Game.Content.Scenes.Race;
using Orv.Game.Content.Scenes.VehicleStreet;
using Orv.Engine;

namespace Orv.Bench;

/// <summary>
/// The race scenes headless, as the game runs them: one frame of the harbour race (the player's car on its autopilot,
/// six AI rivals with their sensors and path trackers, the race rules, the HUD, the path line, the analytics) and of
/// the dockside chase (the van with its rocket launcher, the pursuit and its police). Target: a frame under 3 ms. The
/// anchor is a frame of the driving street's police chase (the player's car and two police cars). Each iteration runs
/// its frames within the race: once a race has run 25 s it is loaded again before the next iteration.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(300)]
public class RaceBenchmarks
{
    private const float RestartAfter = 25;

    private HeadlessHost _race = null!;
    private HeadlessHost _chase = null!;
    private HeadlessHost _street = null!;

    [GlobalSetup]
    public void Setup()
    {
        _race = Race(chase: false);
        _chase = Race(chase: true);
        _street = new HeadlessHost(new HeadlessOptions { ErrorSink = (_, _) => { } });
        VehicleStreetScene.Boot(_street.World, new VehicleStreetOptions { TuningTools = false, Chase = true });
        if (!_street.TryRunUntil(() => _street.World.FindObjectOfType<VehicleHud>() != null, 120, out _))
            throw new InvalidOperationException("The street did not load");
    }

    private static HeadlessHost Race(bool chase)
    {
        var host = new HeadlessHost(new HeadlessOptions { ErrorSink = (_, _) => { } });
        RaceDemo.Boot(host.World, chase ? RaceScenes.ChaseSceneName : RaceScenes.TrackSceneName);
        if (!host.TryRunUntil(() => RaceScenes.Find(host.World) is { Race.IsRunning: true }, 120, out _))
            throw new InvalidOperationException("The race did not start");
        return host;
    }

    /// <summary>Loads the race scene again when its race has run long enough, and runs it to its start.</summary>
    private static void Start(HeadlessHost host, bool chase)
    {
        if (RaceScenes.Find(host.World) is { Race.IsRunning: true } running && running.Hud.Elapsed < RestartAfter) return;
        host.World.Scenes.LoadAsync(chase ? RaceScenes.ChaseSceneName : RaceScenes.TrackSceneName);
        host.RunFrames(2);
        if (!host.TryRunUntil(() => RaceScenes.Find(host.World) is { Race.IsRunning: true, Hud.Elapsed: < 1 }, 120, out _))
            throw new InvalidOperationException("The race did not start");
    }

    [IterationSetup]
    public void Restart()
    {
        Start(_race, chase: false);
        Start(_chase, chase: true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _race.Dispose();
        _chase.Dispose();
        _street.Dispose();
    }

    /// <summary>The anchor: one frame of the driving street's police chase.</summary>
    [Benchmark(Baseline = true)]
    public void StreetChaseFrame() => _street.RunFrame();

    /// <summary>One frame of the harbour race against six rivals.</summary>
    [Benchmark]
    public void HarbourRaceFrame() => _race.RunFrame();

    /// <summary>One frame of the dockside chase.</summary>
    [Benchmark]
    public void DocksideChaseFrame() => _chase.RunFrame();
}
