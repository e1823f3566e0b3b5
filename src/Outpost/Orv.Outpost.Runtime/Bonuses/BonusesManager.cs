/*
 * Keeps the active bonuses, their sums per bonus type and the timers that end temporary ones.
 * BonusesManager registers the config tables in PreInitialize; Initialize then has BonusesService
 * add the bonuses of the login state, marks the model ready and registers the reward provider. A
 * bonus enters through the service, which asks the model to add it; the model gets the description
 * from BonusesLib, updates the sums and then signals the change. A bonus with a duration also gets
 * a timer, held by both the time system and the model, so the two must be kept in step. CleanUp
 * detaches the timers before it empties the model and the library cache.
 */
using System.Globalization;
using Com.Morvale.Tessel.Strategic.Bonuses.Configs;
using observe.expectant;
using observe.signal;
using Orv.Commons.Configs;
using Orv.Game.Abstractions;
using Orv.Reward.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.TimeSystem.Abstractions;
using Orv.TimeSystem.Runtime;
using Orv.WebService.Abstractions;

namespace Com.Morvale.Tessel.Strategic.Bonuses;

/// <summary>The bonus tables joined into descriptions on request.</summary>
public sealed class BonusesLib : IBonusesLib
{
    /// <summary>
    /// Filled on the first successful lookup and emptied by Reset. Failed lookups are not stored,
    /// so they are tried again against the current tables.
    /// </summary>
    private readonly Dictionary<int, BonusDescription> _descriptions = new();
    /// <summary>
    /// Both tables start empty so that a lookup before the data arrives fails normally instead of
    /// hitting null.
    /// </summary>
    private IReadOnlyDictionary<int, BonusConfig> _bonuses = new Dictionary<int, BonusConfig>();
    private IReadOnlyDictionary<string, BonusTypeConfig> _types = new Dictionary<string, BonusTypeConfig>();

    public void Init(IDataCache dataCache)
    {
        dataCache.Register(BonusTables.Bonus, rows => _bonuses = rows);
        dataCache.Register(BonusTables.BonusType, rows => _types = rows);
    }

    /// <summary>Replaces the tables (tests and tools).</summary>
    public void SetTables(IReadOnlyDictionary<int, BonusConfig> bonuses, IReadOnlyDictionary<string, BonusTypeConfig> types)
    {
        _bonuses = bonuses;
        _types = types;
    }

    public bool TryGetBonusDescriptionById(int bonusId, out BonusDescription? description)
    {
        if (_descriptions.TryGetValue(bonusId, out description)) return true;
        // A description needs both rows: a bonus whose type has no row counts as unknown.
        if (!_bonuses.TryGetValue(bonusId, out var config) || !_types.TryGetValue(config.BonusType, out var type))
        {
            description = null;
            return false;
        }
        description = new BonusDescription(bonusId, type.Id, config.CalculationType, config.Value, config.Duration);
        _descriptions[bonusId] = description;
        return true;
    }

    public string GetLabel(int bonusId) => _bonuses.TryGetValue(bonusId, out var c) ? c.Label ?? string.Empty : string.Empty;

    public void Reset() => _descriptions.Clear();
}

/// <summary>The active bonuses, their running sums and the timers of temporary ones.</summary>
public sealed class BonusesMechanicModel : IBonusesMechanicModel
{
    private readonly IBonusesLib _lib;
    private readonly Signal<BonusModel> _bonusAdded = new();
    private readonly Signal<BonusModel> _bonusRemoved = new();
    private readonly Dictionary<int, BonusModel> _bonuses = new();
    /// <summary>
    /// Keyed by bonus id and holding only bonuses with a running timer; permanent ones have no
    /// entry.
    /// </summary>
    private readonly Dictionary<int, OneShotTimer> _bonusTimers = new();
    private readonly Dictionary<string, List<BonusModel>> _bonusesByType = new();
    /// <summary>
    /// Each array is indexed by the numeric value of BonusCalculationType and is created together
    /// with the type's list in _bonusesByType, so a type present in one is present in the other.
    /// </summary>
    private readonly Dictionary<string, float[]> _bonusSumByType = new();
    /// <summary>
    /// Reset replaces this object, so code that waits for readiness after a reset must read Ready
    /// again.
    /// </summary>
    private Expectant _ready = new();

    public BonusesMechanicModel(IBonusesLib lib) => _lib = lib;

    public IExpectant Ready => _ready;
    public ISignal<BonusModel> BonusAdded => _bonusAdded;
    public ISignal<BonusModel> BonusRemoved => _bonusRemoved;
    public IReadOnlyDictionary<int, OneShotTimer> Timers => _bonusTimers;

    /// <summary>
    /// Returns the live list, not a copy: adding or removing a bonus of this type while enumerating
    /// it breaks the enumeration.
    /// </summary>
    public IReadOnlyCollection<BonusModel> GetBonusesOfType(string bonusType) =>
        _bonusesByType.TryGetValue(bonusType, out var list) ? list : Array.Empty<BonusModel>();

    public float GetBonusesSumOfType(string bonusType, BonusCalculationType type) =>
        _bonusSumByType.TryGetValue(bonusType, out var sums) ? sums[(int)type] : 0f;

    public bool TryGetTimerOfBonus(int bonusId, out OneShotTimer? timer) => _bonusTimers.TryGetValue(bonusId, out timer);

    /// <summary>
    /// Adds the values of the listed ids that are active and of the given type. Absolute and
    /// percentage values go into the same sum, and an id listed twice counts twice.
    /// </summary>
    public float CalcValueBonuses(List<int> bonussesId, string bonusType)
    {
        var sum = 0f;
        foreach (var id in bonussesId)
            if (_bonuses.TryGetValue(id, out var b) && b.Description.BonusType == bonusType) sum += b.Description.Value;
        return sum;
    }

    public bool ContainsBonus(int bonusId) => _bonuses.ContainsKey(bonusId);

    public bool TryAddBonus(int bonusId, out BonusModel? bonusModel)
    {
        bonusModel = null;
        // An id can be active only once, so a repeated add is refused and leaves the sums
        // unchanged.
        if (_bonuses.ContainsKey(bonusId) || !_lib.TryGetBonusDescriptionById(bonusId, out var description) || description == null) return false;
        bonusModel = new BonusModel(description);
        _bonuses[bonusId] = bonusModel;
        if (!_bonusesByType.TryGetValue(description.BonusType, out var list))
        {
            _bonusesByType[description.BonusType] = list = new List<BonusModel>();
            _bonusSumByType[description.BonusType] = new float[2];
        }
        list.Add(bonusModel);
        // The sum is kept incrementally: values 10 and 15 of one type and calculation give 25, and
        // removing the first leaves 15.
        _bonusSumByType[description.BonusType][(int)description.CalculationType] += description.Value;
        // Dispatched last, because listeners such as the buildings bonus controllers read the sums
        // again and must see the new value.
        _bonusAdded.dispatch(bonusModel);
        return true;
    }

    public bool TryRemoveBonus(int bonusId)
    {
        // Taking the entry out first makes a second removal return false, so the value is
        // subtracted and the signal sent only once.
        if (!_bonuses.Remove(bonusId, out var model)) return false;
        var type = model.Description.BonusType;
        if (_bonusesByType.TryGetValue(type, out var list))
        {
            list.Remove(model);
            _bonusSumByType[type][(int)model.Description.CalculationType] -= model.Description.Value;
        }
        _bonusRemoved.dispatch(model);
        return true;
    }

    /// <summary>
    /// Only records the timer. The caller must also add it to the time system, as TryStartTimer
    /// does.
    /// </summary>
    public void AddBonusTimer(int bonusId, OneShotTimer timer) => _bonusTimers[bonusId] = timer;

    /// <summary>
    /// Forgets the timer without disposing it or detaching it from the time system.
    /// </summary>
    public bool RemoveBonusTimer(int bonusId) => _bonusTimers.Remove(bonusId);

    public void CompleteInitialization() => _ready.setReady();

    public void Reset()
    {
        _bonuses.Clear();
        // The timers are disposed here but not taken out of the time system; CleanUp does that
        // beforehand, while Timers still lists them. No BonusRemoved signal is sent for the
        // bonuses cleared.
        foreach (var timer in _bonusTimers.Values) timer.Dispose();
        _bonusTimers.Clear();
        _bonusesByType.Clear();
        _bonusSumByType.Clear();
        _ready.destroy();
        _ready = new Expectant();
    }
}

/// <summary>Activates bonuses from the login state and from rewards, and ends temporary ones on time.</summary>
public sealed class BonusesService : IBonusesService
{
    private readonly BonusesMechanicModel _model;
    /// <summary>
    /// Null until InitBonuses runs; until then a bonus can be added but gets no timer.
    /// </summary>
    private ITimeSystem? _timersManager;

    public BonusesService(BonusesMechanicModel model) => _model = model;

    public void InitBonuses(ITimeSystem timersManager, IGameServer? commandManager, Action? onCompleted)
    {
        // Must be set before the saved bonuses are read, since TryStartTimer refuses to start
        // anything without it.
        _timersManager = timersManager;
        InitSavesData(commandManager);
        // Runs after the saved bonuses are in, so code waiting for Ready finds their sums
        // complete.
        onCompleted?.Invoke();
    }

    public void AddBonus(int bonusId)
    {
        // The timer starts only for a newly added bonus. Adding one that is already active neither
        // restarts nor extends its time.
        if (_model.TryAddBonus(bonusId, out var model) && model != null && _timersManager != null)
            TryStartTimer(model, _timersManager.CurrentServerTimeMs);
    }

    public void RemoveBonus(int bonusId)
    {
        if (_model.TryGetTimerOfBonus(bonusId, out var timer) && timer != null)
        {
            // The timer goes first because its completion handler removes by id: left running, it
            // could later end a fresh activation of the same bonus.
            _timersManager?.Model.RemoveTimer(timer);
            _model.RemoveBonusTimer(bonusId);
        }
        _model.TryRemoveBonus(bonusId);
    }

    public bool TryStartTimer(BonusModel bonusModel, long startTime)
    {
        // No duration means a permanent bonus, for which false is the normal result.
        if (bonusModel.Description.Duration is not { } duration || _timersManager == null) return false;
        // The start may lie in the past, as for a saved bonus, so the time already used counts:
        // 60,000 ms started 20,000 ms ago leaves 40,000.
        var timer = new OneShotTimer(duration.Ticks / TimeSpan.TicksPerMillisecond, startTime);
        var timeSystem = _timersManager;
        var id = bonusModel.Description.BonusId;
        timeSystem.Model.AddTimer(timer);
        _model.AddBonusTimer(id, timer);
        timer.OnCompleted.addOnce(() =>
        {
            // The timer record goes before the bonus, so listeners to BonusRemoved no longer find
            // a timer for it.
            _model.RemoveBonusTimer(id);
            _model.TryRemoveBonus(id);
            timeSystem.Model.RemoveTimer(timer);
        });
        return true;
    }

    // A saved bonus that cannot be added is reported and skipped; the others still apply.
    private void InitSavesData(IGameServer? gameServer)
    {
        var state = gameServer?.InitState;
        if (state == null) return;
        foreach (var id in state.PersistentBonuses ?? [])
        {
            if (!_model.TryAddBonus(id, out _)) Warn(id);
        }
        foreach (var info in state.TemporaryBonuses ?? [])
        {
            if (!_model.TryAddBonus(info.Id, out var model) || model == null)
            {
                Warn(info.Id);
                continue;
            }
            // The saved time is marked as UTC without shifting it; with an unspecified kind,
            // DateTimeOffset would apply the machine's local offset. A bonus without an activation
            // time stays active with no timer.
            if (info.ActivatedAt is { } at) TryStartTimer(model, new DateTimeOffset(DateTime.SpecifyKind(at, DateTimeKind.Utc)).ToUnixTimeMilliseconds());
        }
    }

    private static void Warn(int id) =>
        Debugger.LogWarning(string.Format(CultureInfo.InvariantCulture, "Failed to add bonus from InitSavesData with id: {0}", id));
}

/// <summary>Grants rewards of type "bonus".</summary>
public sealed class BonusRewardProvider : IRewardProvider
{
    private static readonly string[] SupportedTypes = [RewardTypeName.Bonus];
    private readonly IBonusesManager _bonusesManager;

    public BonusRewardProvider(IBonusesManager bonusesManager) => _bonusesManager = bonusesManager;

    public IEnumerable<string> GetSupportedRewardTypes() => SupportedTypes;

    /// <summary>
    /// The reward's id is the bonus id. Claiming a bonus that is already active changes nothing.
    /// </summary>
    public void ClaimReward(IReward reward, string analReason) => _bonusesManager.Service.AddBonus(reward.Id);
}

/// <summary>Root of the bonuses module.</summary>
public sealed class BonusesManager : ModelBase, IBonusesManager, IService, IRewardInfoHelper
{
    private readonly BonusesLib _lib = new();
    private readonly BonusesMechanicModel _model;
    private readonly BonusesService _service;
    private readonly BonusRewardProvider _bonusRewardProvider;
    private readonly IGameServer _gameServer;
    private readonly IDataCache _dataCache;
    private readonly ITimeSystem _timeSystem;
    private readonly IRewardDataManager _rewardManager;

    public BonusesManager(IGameServer gameServer, IDataCache dataCache, ITimeSystem timeSystem, IRewardDataManager rewardManager)
    {
        _gameServer = gameServer;
        _dataCache = dataCache;
        _timeSystem = timeSystem;
        _rewardManager = rewardManager;
        _model = new BonusesMechanicModel(_lib);
        _service = new BonusesService(_model);
        // The provider only stores the reference here and reads Service when a reward is claimed,
        // so passing the manager during construction works.
        _bonusRewardProvider = new BonusRewardProvider(this);
    }

    public IBonusesMechanicModel Model => _model;
    public BonusesMechanicModel MechanicModel => _model;
    public IBonusesLib Lib => _lib;
    public BonusesLib BonusesLib => _lib;
    public IBonusesService Service => _service;

    public override void PreInitialize()
    {
        base.PreInitialize();
        // Registration comes before Initialize because adding the saved bonuses looks up their
        // descriptions.
        _lib.Init(_dataCache);
    }

    public override void Initialize()
    {
        base.Initialize();
        _service.InitBonuses(_timeSystem, _gameServer, _model.CompleteInitialization);
        // Registered after InitBonuses, so a claimed temporary bonus finds the time system it
        // needs for its timer.
        _rewardManager.RegisterProvider(_bonusRewardProvider, this);
    }

    public override void CleanUp()
    {
        base.CleanUp();
        // Must run before the model's Reset, which empties Timers.
        foreach (var timer in _model.Timers.Values) _timeSystem.Model.RemoveTimer(timer);
        _model.Reset();
        _lib.Reset();
    }

    /// <summary>
    /// Type "bonus" with id 7 gives "bonus_7"; the name and description keys add their suffix to
    /// the same stem.
    /// </summary>
    public string GetAssetId(long id, string type) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", type, id);
    public RarityColor GetRarity(long id, string type) => RarityColor.Purple;
    public string GetLabel(long id, string type) => _lib.GetLabel(unchecked((int)id));
    public string GetNameLocale(long id, string type) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}_name", type, id);
    public string GetDescriptionLocale(long id, string type) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}_desc", type, id);
    public string? GetResourceAmountText(long id, string type) => null;
}
