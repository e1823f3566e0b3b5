/*
 * Keeps one counter model per refillable id and tops them up from a repeating background task.
 * Inject has to come before PreInitialize, which registers the config callback on the injected
 * cache, and the config rows have to be in before Initialize, which builds the models from them.
 * Initialize then starts the loop that alternates a wait with RefillPass. The loop, TryConsume and
 * the getters all work on the same model map.
 */
using Orv.Engine;
using Orv.Game.Abstractions;
using Orv.Refillables.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.TimeSystem.Abstractions;
using Orv.WebService.Abstractions;

namespace Orv.Refillables.Runtime;

/// <summary>
/// The refillable counters: configured by "refillable", started from the login state, refilled every 100 ms on the
/// main thread and consumed by features. Nothing is sent to the server.
/// </summary>
public class RefillablesSystem : ModelBase, IRefillablesSystem
{
    public const string REFILLABLE_CONFIG = RefillableTables.REFILLABLE_CONFIG;
    public const int UPDATE_INTERVAL_MS = 100;

    private readonly Dictionary<long, IRefillableModel> _models = new();
    private readonly Dictionary<long, RefillableConfig> _configs = new();
    private ITimeSystem? _timeSystem;
    private IDataCache? _dataCache;
    private IGameServer? _gameServer;
    private Func<TimeSpan, CancellationToken, Task>? _delay;

    public bool IsInitialized { get; private set; }

    public void Inject(ITimeSystem timeSystem, IDataCache dataCache, IGameServer gameServer, World world)
    {
        _timeSystem = timeSystem;
        _dataCache = dataCache;
        _gameServer = gameServer;
        _delay = (delay, token) => world.Delay(delay, unscaled: true, token);
    }

    /// <summary>Sets the wait between refill passes (the world's clock by default).</summary>
    public void UseDelay(Func<TimeSpan, CancellationToken, Task> delay) => _delay = delay;

    public override void PreInitialize()
    {
        base.PreInitialize();
        _configs.Clear();
        _dataCache?.Register(RefillableTables.Refillable, rows =>
        {
            // Clearing first makes a new delivery replace the old configs; models already built
            // keep their settings until ConstructModels runs again.
            _configs.Clear();
            foreach (var (id, record) in rows.Ordered) _configs[id] = record;
        });
    }

    public override void Initialize()
    {
        base.Initialize();
        ConstructModels(_configs.Values, _gameServer?.InitState?.Refillables);
        // UpdateLoopAsync uses the delay without a null check, so the loop starts only once Inject
        // or UseDelay has set one.
        if (_delay != null) StartModelTask(UpdateLoopAsync, "Refillables Update");
        IsInitialized = true;
    }

    public override void CleanUp()
    {
        base.CleanUp();
        if (!IsInitialized) return;
        _models.Clear();
        _configs.Clear();
        IsInitialized = false;
    }

    /// <summary>
    /// Views go first so that login amounts win over config defaults. With a cap of 5 and no view,
    /// a counter starts full at 5; with a view amount of 2 it is created with 2, and the config
    /// then supplies only cap, rate and refill amount. A view without a config gets none of these
    /// three.
    /// </summary>
    public void ConstructModels(IEnumerable<RefillableConfig> configs, IEnumerable<StateFusion.View.RefillableView>? views)
    {
        Func<DateTime> now = () => _timeSystem?.CurrentDateTime ?? default;
        foreach (var view in views ?? [])
            _models[view.RefillableId] = new RefillableModel(view.RefillableId, view.Amount, view.LastRefillAt, now);
        foreach (var config in configs)
        {
            if (!_models.ContainsKey(config.Id)) _models[config.Id] = new RefillableModel(config.Id, config.CapAmount, now(), now);
            // The map holds the interface, while the setters below are called on the concrete
            // class.
            if (_models[config.Id] is not RefillableModel model) continue;
            model.SetCapAmount(config.CapAmount);
            model.SetRate(config.Rate);
            model.SetRefillAmount(config.RefillAmount);
        }
    }

    public IRefillableModel? Get(long id)
    {
        if (_models.TryGetValue(id, out var model)) return model;
        Debugger.LogError(string.Format("Refillable ID {0} not found", id));
        return null;
    }

    /// <summary>
    /// Returns false without logging when the system isn't initialized or the id is unknown,
    /// whereas Get logs an unknown id.
    /// </summary>
    public bool TryConsume(long id, int amount) =>
        IsInitialized && _models.TryGetValue(id, out var model) && model.TryConsume(amount);

    /// <summary>
    /// Hands out the live map, not a snapshot, so callers see later changes, including the emptying
    /// in CleanUp.
    /// </summary>
    public IReadOnlyDictionary<long, IRefillableModel> GetAllModels() => _models;

    /// <summary>One refill pass over every counter, reading the clock anew for each.</summary>
    public void RefillPass()
    {
        if (!IsInitialized || _timeSystem == null) return;
        try
        {
            // An exception ends this pass for the remaining counters, but the catch keeps the loop
            // alive and the next pass tries them again.
            foreach (var model in _models.Values) model.TryRefill(_timeSystem.CurrentDateTime);
        }
        catch (Exception exception)
        {
            Debugger.Message("Error in refillables update loop: " + exception.Message);
        }
    }

    private async Task UpdateLoopAsync(CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            try
            {
                await _delay!(TimeSpan.FromMilliseconds(UPDATE_INTERVAL_MS), token);
            }
            catch (OperationCanceledException)
            {
                // Cancellation during the wait is the normal way to stop, so the task ends quietly
                // without another pass.
                return;
            }
            RefillPass();
        }
    }
}
