/*
 * Runs the background battle simulator against in-memory levels and heroes, and checks that
 * parallel battles stay deterministic and that workers start and stop properly. A headless host
 * plays the main thread: the simulator is built under its synchronization context, so a test has
 * to pump the host with RunUntil or RunFrame for posted work to proceed. The constructor turns one
 * five-on-five setup into a roster and a level, which both the simulator and the hand-played
 * reference battle use. Dispose stops and drains every simulator made through the Simulator helper
 * before it closes the host.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Orv.BattlerFramework;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattlerFramework.InputModels.Objects;
using Orv.BattleService.Abstractions;
using Orv.BattleService.Runtime;
using Orv.Reward.Abstractions;
using Orv.ServiceLocator.Runtime;

namespace Orv.Battle.Tests;

public sealed class SimulatorTests : IDisposable
{
    private readonly Orv.Engine.HeadlessHost _main = new();
    private readonly TestHeroes _heroes = new();
    private readonly Levels _levels = new();
    /// <summary>
    /// Every simulator made by the helper is kept here so that Dispose can stop its workers, even
    /// when an assertion fails halfway through a test.
    /// </summary>
    private readonly List<BattleSimulator> _simulators = new();

    public SimulatorTests()
    {
        var config = Battles.FiveOnFive(lifeTime: TimeSpan.FromSeconds(60));
        var location = new Location();
        var level = new Level { Id = 3, Location = location };
        for (var i = 0; i < 5; i++)
        {
            var hero = config.Teams[0].Characters[i];
            var enemy = config.Teams[1].Characters[i];
            // Power falls from 100 to 96, so no two heroes tie when they are deployed. Hero ids
            // have to run from 1 to 5 in list order, because the placement below uses id - 1 as an
            // index into the team.
            _heroes.Playable.Add(Hero(hero.Id, 100 - i, hero));
            // Registers a recipe rather than a hero: each battle asks for its own enemy instance
            // under a new id, built from the same stats and abilities.
            _heroes.Templates[enemy.Id] = id => Hero(id, 10, enemy);
            location.Enemy[i + 1] = enemy.Position;
            level.EnemyMap[i + 1] = new Npc(enemy.Id);
        }
        // The deployer's slot for each hero: the two toughest in front, the rest from slot 5 down.
        foreach (var (slot, id) in BattleCharactersAutoDeployer.Deploy(_heroes.Playable, new Dictionary<int, long>()))
            location.Player[slot] = config.Teams[0].Characters[(int)id - 1].Position;
        _levels.All.Add(level);
    }

    public void Dispose()
    {
        foreach (var simulator in _simulators)
        {
            // Stop only asks the workers to end. They may still need the host to run their
            // continuations, so it is pumped until they complete or the frame limit is reached.
            simulator.Stop();
            _main.TryRunUntil(() => simulator.Workers.IsCompleted, Orv.Engine.HeadlessHost.IoFrameLimit, out _, yieldToIo: true);
        }
        // One more frame runs whatever the workers posted last, before the host goes away.
        _main.RunFrame();
        _main.Dispose();
    }

    private static TestHero Hero(long id, int power, CharacterModel model) => new()
    {
        Id = id,
        Power = power,
        Class = CharacterClassType.Killer,
        Stats = model.Stats,
        Abilities = model.Abilities,
    };

    private BattleSimulator Simulator(float frameSeconds = 0.02f)
    {
        // The simulator takes the context it is built under as its main thread. Only for that moment: left on the
        // test's thread, the test framework's own continuations would be posted here too and, once nobody pumps,
        // never run (the run then hangs after the test).
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_main.World.SynchronizationContext);
        try
        {
            // The two delegates supply the frame length and the random seed. The seed is 5 for
            // every battle, which is what makes parallel battles comparable; the reference battle
            // sets the same value.
            var simulator = new BattleSimulator(_levels, _heroes, new BattleCoreFactory(), () => frameSeconds, () => 5);
            _simulators.Add(simulator);
            return simulator;
        }
        finally
        {
            // Restores the context even when the constructor throws, so that it cannot leak into
            // the test framework.
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [Fact]
    public void A_hundred_parallel_battles_of_one_seed_give_the_same_events_and_end_frame_as_one_battle_alone()
    {
        var simulator = Simulator();
        var battles = new ConcurrentBag<(IBattleCore Core, List<string> Events)>();
        simulator.OnCoreCreated += (_, core) =>
        {
            // Each battle gets its own list, filled only by its own core. The shared bag is a
            // concurrent one because several workers may add to it at the same time.
            var events = new List<string>();
            core.OnEvent += e => events.Add(Describe(core, e));
            battles.Add((core, events));
        };
        var results = new List<BattleState>();
        simulator.OnSimulationFinished += (_, state) => results.Add(state);
        simulator.AddSimulationModel(_levels.All[0]);
        simulator.Run();
        _main.RunUntil(() => results.Count >= 100, yieldToIo: true);
        simulator.Stop();
        _main.RunUntil(() => simulator.Workers.IsCompleted, yieldToIo: true);
        _main.RunFrame();

        // Stopping cuts off battles in mid-play; they are still Running and have no final frame to
        // compare. More than a hundred may have finished by then, hence the lower bound.
        var finished = battles.Where(b => b.Core.State != BattleState.Running).ToList();
        Assert.True(finished.Count >= 100);
        var reference = Alone();
        Assert.All(finished, b =>
        {
            // Compares end frame, outcome and the full event list in order, so a single event that
            // is different, missing or swapped fails the test.
            Assert.Equal(reference.Frame, b.Core.CurrentFrame);
            Assert.Equal(reference.State, b.Core.State);
            Assert.Equal(reference.Events, b.Events);
        });
        Assert.False(_heroes.OffThread);
        // Enemy instances are made per battle and must be gone afterwards, for the battles that
        // were cut off as well. The reference battle removes its own before this point.
        Assert.Empty(_heroes.NonPlayable);
    }

    /// <summary>The same battle built and played on this thread.</summary>
    private (uint Frame, BattleState State, List<string> Events) Alone()
    {
        var level = _levels.All[0];
        var placement = BattleCharactersAutoDeployer.Deploy(_heroes.GetPlayableInstances(), new Dictionary<int, long>());
        var enemies = new Dictionary<int, long>();
        // Each enemy is created first, and the id it was given, not the template id, goes into the
        // placement. The literal level, star and skill values repeat those of Npc.
        foreach (var (slot, npc) in level.Enemies)
        {
            _heroes.TryCreateCharacterInstance(npc.Id, 1, 1, 0, 1, out var made);
            enemies[slot] = made!.Id;
        }
        var config = BattleConfigModelCreator.Create(level, _heroes, placement, enemies, true, true);
        // Frame time and seed must equal the defaults of the Simulator helper, 0.02 seconds and 5.
        // Changing one place alone makes every comparison fail.
        config.SetFrameTime(TimeSpan.FromMilliseconds(20));
        config.SetRandomSeed(5);
        var core = new BattleCore(config);
        var events = new List<string>();
        // Subscribed before Run, so events raised while the battle starts are recorded too.
        core.OnEvent += e => events.Add(Describe(core, e));
        core.Run();
        while (core.State == BattleState.Running) core.MoveNextFrame();
        foreach (var id in enemies.Values) _heroes.RemoveNonPlayableCharacter(id);
        return (core.CurrentFrame, core.State, events);
    }

    /// <summary>An event with object ids replaced by field positions, since every battle makes its own enemy instances.</summary>
    private static string Describe(IBattleCore core, BattleSimulationEvent e)
    {
        static int Index(IBattleCore core, long id)
        {
            var objects = core.BattleObjects;
            for (var i = 0; i < objects.Count; i++)
            {
                if (objects[i].Id == id) return i;
            }
            // An id that belongs to no object on the field, such as that of an event without a
            // second party, becomes -1 in every battle alike.
            return -1;
        }
        // The R format writes the value so that it reads back exactly; even a difference in the
        // last digit of a float shows up as a different line.
        return $"{e.Frame} {e.Kind} {Index(core, e.ObjectId)} {Index(core, e.OtherId)} {e.Detail} {e.Value:R}";
    }

    [Fact]
    public void Without_levels_every_worker_ends_at_once()
    {
        var simulator = Simulator();
        var results = 0;
        simulator.OnSimulationFinished += (_, _) => results++;
        simulator.Run();
        _main.RunUntil(() => simulator.Workers.IsCompleted, yieldToIo: true);
        // Gives a result posted at the very end the chance to arrive, so that the zero below means
        // something.
        _main.RunFrame();
        Assert.Equal(0, results);
    }

    [Fact]
    public void A_frame_of_no_length_is_refused()
    {
        // 0.0004 seconds are 0.4 ms, which counts as no length, and Run leaves the simulator
        // stopped. With a multiplier of 10 the frame becomes 4 ms and the same call starts it.
        var simulator = Simulator(frameSeconds: 0.0004f);
        simulator.AddSimulationModel(_levels.All[0]);
        simulator.Run();
        Assert.False(simulator.IsRunning);
        simulator.SetSpeedMultiplier(10);
        simulator.Run();
        Assert.True(simulator.IsRunning);
    }

    [Fact]
    public void A_second_run_stops_the_first_and_a_failing_handler_does_not_stop_the_workers()
    {
        var simulator = Simulator();
        var cores = new ConcurrentBag<IBattleCore>();
        simulator.OnCoreCreated += (_, core) => cores.Add(core);
        var results = new List<BattleState>();
        simulator.OnSimulationFinished += (_, state) =>
        {
            results.Add(state);
            // Thrown after the result is recorded, so the count can only keep growing if the
            // workers survive the exception.
            throw new InvalidOperationException("tally failed");
        };
        simulator.AddSimulationModel(_levels.All[0]);
        simulator.AddSimulationModel(_levels.All[0]);
        // Adding the same level twice keeps one entry.
        Assert.Single(simulator.SimulationModels);
        simulator.Run();
        // Waits for a few results so that the first run is really under way when the second
        // replaces it.
        _main.RunUntil(() => results.Count >= 5, yieldToIo: true);
        // Taken before the second Run, because the property then stands for the workers of the new
        // run.
        var first = simulator.Workers;
        simulator.Run();
        // The first run's workers end although nobody stopped them explicitly.
        _main.RunUntil(() => first.IsCompleted, yieldToIo: true);
        _main.RunUntil(() => results.Count >= 150, yieldToIo: true);
        simulator.Stop();
        Assert.False(simulator.IsRunning);
        _main.RunUntil(() => simulator.Workers.IsCompleted, yieldToIo: true);
        _main.RunFrame();
        // The frame before this delivered what was still pending. If the count grows in the next
        // one, a battle has reported after the stop.
        var settled = results.Count;
        _main.RunFrame();
        Assert.Equal(settled, results.Count);
        Assert.Empty(_heroes.NonPlayable);
    }

    private sealed class Levels : Orv.BattleService.Abstractions.IBattleService
    {
        public List<IBattleLevel> All { get; } = new();
        public ServiceStatus Status => ServiceStatus.Initialized;
        public IBattleLevel? GetBattleLevel(long id) => All.FirstOrDefault(l => l.Id == id);
        public List<IBattleLevel> GetAllBattleLevels() => All.ToList();
    }

    private sealed record Npc(long Id) : IBattleNonPlayableCharacter
    {
        public int Level => 1;
        public int StarLevel => 1;
        public int StarSegment => 0;
        public int SkillLevel => 1;
    }

    /// <summary>
    /// Reward and EnemyUser are null because these battles do not need them; a simulation that
    /// starts reading either would fail here. EnemyMap is the writable side of Enemies, filled by
    /// the test constructor.
    /// </summary>
    private sealed class Level : IBattleLevel
    {
        public long Id { get; init; }
        public IRewards Reward => null!;
        public IBattleLocation? Location { get; init; }
        public TimeSpan DeadlineTimeout => TimeSpan.FromSeconds(60);
        public IBattleUser EnemyUser => null!;
        public Dictionary<int, IBattleNonPlayableCharacter> EnemyMap { get; } = new();
        public IReadOnlyDictionary<int, IBattleNonPlayableCharacter> Enemies => EnemyMap;
        public IReadOnlyDictionary<int, IBattleAllyCharacter> Allies { get; } = new Dictionary<int, IBattleAllyCharacter>();
        public IReadOnlyCollection<long> HiddenHeroes { get; } = Array.Empty<long>();
    }

    /// <summary>
    /// The constructor fills Player and Enemy directly, and the interface shows the same
    /// dictionaries as read-only, so later changes are visible through both.
    /// </summary>
    private sealed class Location : IBattleLocation
    {
        public int Id => 1;
        public string Label => "";
        public string SceneId => "S";
        public Dictionary<int, Vector3> Player { get; } = new();
        public Dictionary<int, Vector3> Enemy { get; } = new();
        public IReadOnlyDictionary<int, Vector3> PlayerCharacterStartPositions => Player;
        public IReadOnlyDictionary<int, Vector3> EnemyCharacterStartPositions => Enemy;
        public void UpdatePlayerPositions(int posId, Vector3 position) => Player[posId] = position;
        public void UpdateEnemyPositions(int posId, Vector3 position) => Enemy[posId] = position;
    }
}
