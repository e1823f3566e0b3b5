using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orv.Content.Demos;
using Orv.Game.Content.Demos;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;
using Orv.Core.Runtime.Civil;
using Orv.Core.Runtime.Player;
using Orv.Engine;
using Orv.Traffic.Runtime;

namespace Orv.Bench;

/// <summary>
/// One headless frame of the back street with its city life at full load: 15 cars on the road graph (way checks at
/// the crossings and for people on foot, front sensors, wheels) and 40 pedestrians walking the navigation mesh, with
/// the player and the practice dummy. Target: under 1 ms per frame, no allocation in steady state. The anchor is the
/// same frame of the same street without city life.
/// </summary>
[MemoryDiagnoser]
public class StreetCityLifeBenchmarks
{
    /// <summary>
    /// The back street's plan, filled up: besides its own lane, a crossroads of two two-lane streets behind its east
    /// row (room for the 15 cars), and doors along both pavements (a walker needs a free way out).
    /// </summary>
    public static CityLifePlan Busy { get; } = StreetCityLife.BackStreet with
    {
        Lanes =
        [
            .. StreetCityLife.BackStreet.Lanes,
            new("North", [new(22f, 0f, -20f), new(22f, 0f, 20f), new(22f, 0f, 58f)]),
            new("South", [new(18.6f, 0f, 58f), new(18.6f, 0f, 20f), new(18.6f, 0f, -20f)]),
            new("East", [new(-0f + 10f, 0f, 10f), new(25f, 0f, 10f), new(40f, 0f, 10f)]),
            new("West", [new(40f, 0f, 13.4f), new(25f, 0f, 13.4f), new(10f, 0f, 13.4f)]),
        ],
        CarsOnStart = 10,
        MaxCars = 15,
        CarSpawnInterval = new(0.3f, 0.6f),
        ExtraSpawnPoints = Enumerable.Range(0, 36).Select(i => new NamedPoint("Pavement_" + i, new Vector3(i % 2 == 0 ? -4.6f : 4.6f, 0.15f, -20f + i * 2.1f))).ToArray(),
        Pedestrians = 40,
        PedestrianSpawnInterval = 0.05f,
    };

    private HeadlessHost _busy = null!;
    private HeadlessHost _bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        _busy = Street(withLife: true);
        _bare = Street(withLife: false);
    }

    /// <summary>The back street loaded headless; with its life filled up to 15 cars and 40 walkers (about a minute of game time).</summary>
    public static HeadlessHost Street(bool withLife)
    {
        var host = new HeadlessHost(new HeadlessOptions { ErrorSink = (_, _) => { } });
        StreetMissionDemo.Install(host.World, crowd: false);
        // The bench dresses the street itself, with its busier plan.
        host.World.Container.Unbind<Orv.Core.Abstractions.IStreetSceneDressing>();
        if (withLife) host.World.Container.Bind<Orv.Core.Abstractions.IStreetSceneDressing>().FromInstance(new BusyLife());
        StreetScenes.RegisterAll(host.World);
        host.World.Scenes.LoadAsync(StreetLayouts.BackStreet.SceneName);
        host.RunUntil(() => host.World.FindObjectOfType<Player>() is { PlayerStateMachine: not null }, 600);
        if (!withLife) return host;
        var cars = host.World.FindObjectOfType<CarsController>()!;
        var walkers = host.World.FindObjectOfType<PedestrianManager>()!;
        host.RunUntil(() => cars.ActiveCars.Count >= 15 && walkers.ActivePedestrians.Count >= 40, 60 * 120);
        if (cars.ActiveCars.Count < 15 || walkers.ActivePedestrians.Count < 40)
            throw new InvalidOperationException($"The street holds {cars.ActiveCars.Count} cars and {walkers.ActivePedestrians.Count} walkers.");
        return host;
    }

    private sealed class BusyLife : Orv.Core.Abstractions.IStreetSceneDressing
    {
        public bool Dresses(string sceneName) => sceneName == Busy.SceneName;

        public void Dress(Orv.Core.Abstractions.StreetSceneContext context) => StreetCityLife.Build(context, Busy);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _busy.Dispose();
        _bare.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void StreetFrame() => _bare.RunFrame();

    [Benchmark]
    public void StreetFrameWithCityLife() => _busy.RunFrame();
}
