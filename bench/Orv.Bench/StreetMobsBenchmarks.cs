using BenchmarkDotNet.Attributes;
using Orv.Content.Demos;
using Orv.Game.Content.Demos;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;
using Orv.Core.Runtime.CombatMob;
using Orv.Core.Runtime.Player;
using Orv.Engine;
using Orv.Pedestrians.Runtime;

namespace Orv.Bench;

/// <summary>
/// The busiest street scene headless: the gang's back street (the player, 3 followers, 40 mobs, 30 pedestrians) after
/// its first fight. <see cref="MobsAndPedestrians"/> is one frame of their logic (every mob's state machine and tick
/// listeners, every pedestrian, the pedestrians' service); <see cref="WholeFrame"/> the world's frame with navigation,
/// animation and physics. Target: the logic under 2 ms, no allocation in steady state. The anchor is the player's own
/// step.
/// </summary>
[MemoryDiagnoser]
public class StreetMobsBenchmarks
{
    private const float Dt = 1f / 60f;

    private HeadlessHost _host = null!;
    private Player _player = null!;
    private Mob[] _mobs = [];
    private PedestrianUnit[] _people = [];
    private PedestrianPatrol[] _routes = [];
    private PedestriansService _service = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessOptions { ErrorSink = (_, _) => { } });
        StreetMissionDemo.Boot(_host.World, sceneName: StreetLayouts.BackStreetGang.SceneName);
        _host.RunFrames(60 * 20);
        _player = _host.World.FindObjectOfType<Player>() ?? throw new InvalidOperationException("No player");
        _mobs = _host.World.FindObjectsOfType<Mob>();
        _people = _host.World.FindObjectsOfType<PedestrianUnit>();
        _routes = _host.World.FindObjectsOfType<PedestrianPatrol>();
        _service = _host.World.FindObjectOfType<PedestriansService>() ?? throw new InvalidOperationException("No pedestrians");
        if (_mobs.Length < 20 || _people.Length < 30) throw new InvalidOperationException("The street is not busy: " + _mobs.Length + " mobs, " + _people.Length + " people");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void PlayerStep() => _player.Step(Dt);

    [Benchmark]
    public void MobsAndPedestrians()
    {
        var mobs = _mobs;
        for (var i = 0; i < mobs.Length; i++) mobs[i].Tick(Dt);
        var people = _people;
        for (var i = 0; i < people.Length; i++) people[i].Tick(Dt);
        var routes = _routes;
        for (var i = 0; i < routes.Length; i++) routes[i].Tick(Dt);
        _service.Tick(Dt);
    }

    [Benchmark]
    public void WholeFrame() => _host.RunFrames(1);
}
