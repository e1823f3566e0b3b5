/*
 * Chosen levels are fought again and again by a fixed number of worker tasks, which take them in
 * turn from a shared list. For each battle a worker has the main thread prepare a config with
 * fresh enemy instances, runs the core's frames on the pool, then posts the release of the enemies
 * and the result back. A level's player placement is worked out once, when it is first added, and
 * reused for each of its battles. Run starts a new set of workers with its own turn counter and
 * cancellation source; Stop cancels them without waiting.
 */
using Orv.BattlerFramework;
using Orv.BattlerFramework.InputModels;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattlerFramework.InputModels.Objects;
using Orv.BattleService.Abstractions;
using Orv.SimpleDebugger.Runtime;

namespace Orv.BattleService.Runtime;

/// <summary>
/// Plays chosen battle levels over and over without a scene, both sides automatic, to see how often the
/// player's squad wins. Up to <see cref="MaxConcurrentTasks"/> battles run at once on pool threads; only
/// their frame loops run there. Everything that touches the hero or battle service, the seeds and every
/// result go through the main thread the simulator was built on.
/// </summary>
public sealed class BattleSimulator
{
    public const int MaxConcurrentTasks = 100;

    private readonly IBattleService _battleService;
    private readonly IBattleHeroes _heroes;
    private readonly IBattleCoreFactory _cores;
    private readonly Func<float> _engineFrameSeconds;
    private readonly SynchronizationContext _mainThread;
    private readonly Func<int> _seeds;
    /// <summary>
    /// Guards the level list, the placements and the turn counter of a run, which the main thread
    /// and the workers share.
    /// </summary>
    private readonly object _lock = new();
    private readonly List<IBattleLevel> _simulationModels = new();
    /// <summary>
    /// Placements outlive removal from the level list, so adding a level again reuses its first
    /// placement even if the roster has changed since.
    /// </summary>
    private readonly Dictionary<IBattleLevel, Dictionary<int, long>> _placements = new();
    private CancellationTokenSource? _cancellation;
    private float _speedMultiplier = 1f;
    /// <summary>
    /// The engine's frame duration times the multiplier, sampled in the constructor and in
    /// SetSpeedMultiplier; later changes of the engine's frame rate are not followed.
    /// </summary>
    private float _frameSeconds;

    /// <summary>Must be built on the main thread; <paramref name="engineFrameSeconds"/> gives the engine's current frame duration.</summary>
    public BattleSimulator(IBattleService battleService, IBattleHeroes heroes, IBattleCoreFactory cores, Func<float> engineFrameSeconds)
        : this(battleService, heroes, cores, engineFrameSeconds, null)
    {
    }

    internal BattleSimulator(IBattleService battleService, IBattleHeroes heroes, IBattleCoreFactory cores, Func<float> engineFrameSeconds, Func<int>? seeds)
    {
        _battleService = battleService;
        _heroes = heroes;
        _cores = cores;
        _engineFrameSeconds = engineFrameSeconds;
        // A pool thread normally has no synchronization context, so building the simulator there
        // fails at once and not at the first post.
        _mainThread = SynchronizationContext.Current ?? throw new InvalidOperationException("The battle simulator must be created on the main thread");
        var random = new Random();
        // Random is not thread-safe. Seeds are drawn only in Prepare, which runs on the main
        // thread, so the workers never share this instance.
        _seeds = seeds ?? (() => random.Next(0, int.MaxValue));
        _frameSeconds = _engineFrameSeconds() * _speedMultiplier;
    }

    /// <summary>Raised on the main thread once per simulated battle, with its final state (Running when cut short).</summary>
    public event Action<IBattleLevel, BattleState>? OnSimulationFinished;

    /// <summary>Raised on the worker with each new core before it runs; lets a check follow a battle's events.</summary>
    internal event Action<IBattleLevel, IBattleCore>? OnCoreCreated;

    public IReadOnlyList<IBattleLevel> SimulationModels
    {
        get
        {
            lock (_lock) return _simulationModels.ToList();
        }
    }

    public bool IsRunning => _cancellation != null;

    /// <summary>Completes when every worker of the latest run has ended.</summary>
    internal Task Workers { get; private set; } = Task.CompletedTask;

    /// <summary>The length of a simulated frame in seconds.</summary>
    public float FrameSeconds => _frameSeconds;

    /// <summary>
    /// With an engine frame of 0.02 s and a multiplier of 2, a simulated frame lasts 0.04 s. A
    /// running simulation takes the new length from the next battle it prepares; battles under way
    /// keep theirs.
    /// </summary>
    public void SetSpeedMultiplier(float value)
    {
        _speedMultiplier = value;
        _frameSeconds = _engineFrameSeconds() * _speedMultiplier;
    }

    public void AddSimulationModel(IBattleLevel level)
    {
        lock (_lock)
        {
            if (!_simulationModels.Contains(level)) _simulationModels.Add(level);
            if (_placements.ContainsKey(level)) return;
        }
        // The placement is computed outside the lock, so workers are not held up while the hero
        // service is asked for instances.
        var placement = PlayerPlacement(level);
        lock (_lock) _placements.TryAdd(level, placement);
    }

    public void RemoveSimulationModel(IBattleLevel level)
    {
        lock (_lock) _simulationModels.Remove(level);
    }

    public void ClearSimulationModels()
    {
        lock (_lock) _simulationModels.Clear();
    }

    /// <summary>Starts the workers; a run already going is stopped first.</summary>
    public void Run()
    {
        Stop();
        var frame = FrameTime();
        // Frame times are whole milliseconds: 0.0004 s rounds to 0 ms and is refused, while 0.0166
        // s becomes 17 ms. The previous run has already been stopped by then.
        if (frame <= TimeSpan.Zero)
        {
            Debugger.LogError($"Battle simulation refused: a frame of {_frameSeconds} s rounds to no time");
            return;
        }
        var source = new CancellationTokenSource();
        _cancellation = source;
        // A new counter per run starts again at the first level, and workers of a stopped run that
        // are still finishing cannot advance it.
        var run = new RunState();
        var workers = new Task[MaxConcurrentTasks];
        for (var i = 0; i < MaxConcurrentTasks; i++) workers[i] = Task.Run(() => Worker(run, source.Token));
        Workers = Task.WhenAll(workers);
    }

    public void Stop()
    {
        var source = _cancellation;
        if (source == null) return;
        // The field is cleared before cancelling, so IsRunning is already false for any code that
        // the cancellation triggers. A battle under way ends after its current frame and still
        // reports its result.
        _cancellation = null;
        source.Cancel();
        source.Dispose();
    }

    private TimeSpan FrameTime() => TimeSpan.FromMilliseconds(Math.Round(_frameSeconds * 1000.0, MidpointRounding.AwayFromZero));

    /// <summary>
    /// Chooses the player's squad from the playable heroes that the level does not hide, plus
    /// instances made for its unlocked allies in slot order. Locked allies are not candidates:
    /// their slots go to the deployer with the ally's id, as fixed places.
    /// </summary>
    private Dictionary<int, long> PlayerPlacement(IBattleLevel level)
    {
        var hidden = level.HiddenHeroes;
        var candidates = _heroes.GetPlayableInstances().Where(h => !hidden.Contains(h.Id)).ToList();
        foreach (var (_, ally) in level.Allies.OrderBy(p => p.Key))
        {
            if (ally.IsLockPreBattle) continue;
            if (_heroes.TryCreateCharacterInstance(ally.Id, ally.Level, ally.StarLevel, ally.StarSegment, ally.SkillLevel, out var instance) && instance != null)
                candidates.Add(instance);
        }
        var locked = level.Allies.Where(p => p.Value.IsLockPreBattle).ToDictionary(p => p.Key, p => p.Value.Id);
        return BattleCharactersAutoDeployer.Deploy(candidates, locked);
    }

    /// <summary>
    /// A class and not a plain number, so that the workers of a run share one counter by reference.
    /// </summary>
    private sealed class RunState
    {
        public int Index;
    }

    private async Task Worker(RunState run, CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            IBattleLevel level;
            Dictionary<int, long> placement;
            lock (_lock)
            {
                // An empty list ends the worker for good; levels added after that are fought only
                // once Run is called again.
                if (_simulationModels.Count == 0) return;
                // The remainder makes the workers go round the list: with three levels, turns 0,
                // 1, 2, 3 take levels 0, 1, 2, 0. The count is read afresh each time, so levels
                // may be added or removed during a run.
                level = _simulationModels[run.Index % _simulationModels.Count];
                placement = _placements[level];
                run.Index++;
            }
            try
            {
                // Without ConfigureAwait(false) the worker could resume on a captured context; the
                // frame loop below must stay on the pool.
                var prepared = await OnMainThread(() => Prepare(level, placement), token).ConfigureAwait(false);
                BattleState state;
                try
                {
                    var core = _cores.Create(prepared.Config);
                    OnCoreCreated?.Invoke(level, core);
                    core.Run();
                    while (core.State == BattleState.Running && !token.IsCancellationRequested) core.MoveNextFrame();
                    state = core.State;
                }
                finally
                {
                    // The enemy instances made for this battle are released again.
                    _mainThread.Post(_ => Release(prepared.Enemies), null);
                }
                // Posted after the release, so on a context that keeps its order the result
                // handlers run when the enemy instances have already been given back.
                _mainThread.Post(_ => Finished(level, state), null);
            }
            catch (OperationCanceledException)
            {
                // Cancellation is a normal end and is not logged.
                return;
            }
            catch (Exception exception)
            {
                // A failed battle raises no result; the worker goes on with the next level.
                Debugger.LogError("Battle simulation failed: " + exception.Message);
            }
        }
    }

    private sealed record Prepared(BattleConfigModel Config, List<long> Enemies);

    /// <summary>
    /// Runs on the main thread. The level is fetched again by id for its enemies, and an id the
    /// service no longer knows fails this battle. The ids of the instances made are returned so
    /// that the worker can release them.
    /// </summary>
    private Prepared Prepare(IBattleLevel listed, Dictionary<int, long> placement)
    {
        var level = _battleService.GetBattleLevel(listed.Id) ?? throw new InvalidOperationException($"Battle level {listed.Id} is gone");
        var enemies = new Dictionary<int, long>();
        var made = new List<long>();
        foreach (var (slot, enemy) in level.Enemies)
        {
            // An enemy that cannot be created leaves its slot empty, and the battle goes ahead
            // without it.
            if (!_heroes.TryCreateCharacterInstance(enemy.Id, enemy.Level, enemy.StarLevel, enemy.StarSegment, enemy.SkillLevel, out var instance) || instance == null) continue;
            enemies[slot] = instance.Id;
            made.Add(instance.Id);
        }
        try
        {
            var config = Detach(BattleConfigModelCreator.Create(listed, _heroes, placement, enemies, true, true));
            config.SetFrameTime(FrameTime());
            config.SetRandomSeed(_seeds());
            // Run checked only the frame length at its start, and SetSpeedMultiplier may have
            // changed it since. The loop needs time to pass in every frame.
            if (config.FrameTime <= TimeSpan.Zero) throw new InvalidOperationException("a simulated frame must last longer than zero");
            return new Prepared(config, made);
        }
        catch
        {
            // The worker gets the list of enemies only when Prepare returns, so after a failure
            // they have to be released here.
            Release(made);
            throw;
        }
    }

    /// <summary>A copy whose stat tables belong to the battle alone, so a worker never reads the hero service's own maps.</summary>
    private static BattleConfigModel Detach(BattleConfigModel config) => config with
    {
        Teams = config.Teams.Select(team => team with
        {
            Characters = team.Characters.Select(c => c with
            {
                Stats = new Dictionary<CharacterStatType, int>(c.Stats),
                Abilities = new Dictionary<AbilityType, BattlerFramework.InputModels.Ability.AbilityModel>(c.Abilities),
            }).ToList(),
        }).ToList(),
    };

    private void Release(List<long> enemies)
    {
        foreach (var id in enemies)
        {
            // Each release is guarded on its own, so one failure does not keep the remaining
            // enemies from being released.
            try
            {
                _heroes.RemoveNonPlayableCharacter(id);
            }
            catch (Exception exception)
            {
                Debugger.LogError("Battle simulation could not release hero " + id + ": " + exception.Message);
            }
        }
    }

    private void Finished(IBattleLevel level, BattleState state)
    {
        // An exception from a subscriber is logged here and does not escape into the main thread's
        // message loop.
        try
        {
            OnSimulationFinished?.Invoke(level, state);
        }
        catch (Exception exception)
        {
            Debugger.LogError("Battle simulation result handler failed: " + exception.Message);
        }
    }

    private Task<T> OnMainThread<T>(Func<T> action, CancellationToken token)
    {
        // The token is checked only before posting. Once posted, the action runs even if the run
        // is stopped, and the worker still receives its result, so that enemies made late are
        // released too.
        token.ThrowIfCancellationRequested();
        // Without this option, completing the task could run the waiting worker's battle loop
        // inline on the main thread.
        var completion = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _mainThread.Post(_ =>
        {
            try
            {
                completion.SetResult(action());
            }
            catch (Exception exception)
            {
                Debugger.LogError("Battle simulation main-thread step failed: " + exception.Message);
                completion.SetException(exception);
            }
        }, null);
        return completion.Task;
    }
}
