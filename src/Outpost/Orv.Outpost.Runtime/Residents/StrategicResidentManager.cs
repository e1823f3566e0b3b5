/*
 * Holds the player's residents, their descriptions, and the outpost's loyalty and readiness per
 * resident. The manager registers the table callback first; at start it builds the descriptions,
 * adds the residents of the login state and hands the model to two bonus controllers. An added
 * resident, whether from the service or a claimed reward, passes through the model, which checks
 * the id against the descriptions, reads the ready-to-work flag from the device and signals the
 * change. That signal, or a changed bonus, makes the controllers write loyalty and readiness back
 * into the model. Clean-up replaces the readiness waits, so whoever waited has to wait again.
 */
using System.Globalization;
using Com.Morvale.Tessel.Strategic.Bonuses;
using Com.Morvale.Tessel.Strategic.Residents.Lib;
using observe.expectant;
using observe.signal;
using Orv.Engine;
using Orv.Game.Abstractions;
using Orv.Reward.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.WebService.Abstractions;

namespace Com.Morvale.Tessel.Strategic.Residents;

/// <summary>Builds the residents' descriptions from the "residentDecoration" table once it has arrived.</summary>
public sealed class StrategicResidentLib : IStrategicResidentLib
{
    public const string ResidentLibIdent = "residentDecoration";

    private readonly IKeyValueStore _store;
    /// <summary>
    /// Survives Reset, so CreateLib can rebuild the descriptions without the table being delivered
    /// a second time.
    /// </summary>
    private readonly List<ResidentDecorationConfig> _records = new();
    /// <summary>
    /// Filled in bulk by CreateLib and one by one by lookups that miss.
    /// </summary>
    private Dictionary<int, StrategicResidentDescription> _descriptions = new();
    private Expectant _ready = new();

    public StrategicResidentLib(IKeyValueStore store) => _store = store ?? throw new ArgumentNullException(nameof(store));

    public IExpectant Ready => _ready;

    /// <summary>
    /// Only leaves a callback behind. The rows are stored when the cache calls it, so CreateLib
    /// works with whatever has arrived by the time it runs.
    /// </summary>
    public void Init(IDataCache dataCache) => dataCache.Register(ResidentTables.ResidentDecoration, rows => SetRecords(rows.Values));

    /// <summary>The table's records in table order (what the configuration cache hands over when the table arrives).</summary>
    public void SetRecords(IEnumerable<ResidentDecorationConfig> records)
    {
        // The rows are replaced, not merged. Descriptions already built stay in use until
        // CreateLib or Reset runs.
        _records.Clear();
        _records.AddRange(records);
    }

    public void CreateLib()
    {
        // Built on the side and swapped in at the end, so a lookup never meets a half-filled
        // dictionary and entries cached from earlier rows are dropped.
        var descriptions = new Dictionary<int, StrategicResidentDescription>();
        foreach (var record in _records)
        {
            // The first row of an id wins. Without this check Add would throw on the second one
            // and the whole library would stay unbuilt.
            if (descriptions.ContainsKey(record.ResidentId))
            {
                Debugger.LogWarning(string.Format(CultureInfo.InvariantCulture, "Find duplicate resident id: {0}", record.ResidentId));
                continue;
            }
            var description = Describe(record);
            descriptions.Add(record.ResidentId, description);
            Debugger.Message("CreateAllDescriptions add resident " + description.Label);
        }
        _descriptions = descriptions;
        // An empty table does not count as ready: waiters are held until a CreateLib call yields
        // at least one description.
        if (descriptions.Count > 0) _ready.setReady();
    }

    public bool TryGetResidentDescriptionById(int residentId, out StrategicResidentDescription? description)
    {
        if (_descriptions.TryGetValue(residentId, out description)) return true;
        // A miss falls back to the raw rows, so a lookup also works before CreateLib or after
        // Reset. It takes the first matching row, the same choice CreateLib makes for duplicates.
        var record = _records.FirstOrDefault(r => r.ResidentId == residentId);
        if (record == null)
        {
            Debugger.LogWarning(string.Format(CultureInfo.InvariantCulture, "Not found resident description for id: {0}", residentId));
            description = null;
            return false;
        }
        description = Describe(record);
        // Cached so that later lookups return the same description object and skip the scan.
        _descriptions[residentId] = description;
        return true;
    }

    public void Reset()
    {
        _ready.destroy();
        // A fresh wait is needed because the old one has been destroyed. Code that kept the old
        // Ready must read the property again.
        _ready = new Expectant();
        _descriptions.Clear();
    }

    /// <summary>
    /// Fills the gaps of a row: missing texts become empty strings and a missing loyalty or
    /// readiness cost becomes 0.5. A row with only a loyalty cost of 0.8 therefore gets 0.8 and
    /// 0.5.
    /// </summary>
    private StrategicResidentDescription Describe(ResidentDecorationConfig record) =>
        new(record.ResidentId, record.Lable ?? string.Empty, record.IconAssetName ?? string.Empty, record.Age,
            record.CostLoyalty ?? 0.5f, record.CostReadiness ?? 0.5f, _store);
}

/// <summary>The player's residents with the outpost's loyalty and readiness per resident.</summary>
public sealed class StrategicResidentMechanicModel : IStrategicResidentMechanicModel
{
    /// <summary>The device key of a resident's ready-to-work flag is this, an underscore and the resident id.</summary>
    public const string READY_TO_WORK = "READY_TO_WORK_STATE";

    /// <summary>
    /// Holds each id at most once, because TryAddResident refuses an owned id. TryGetResident
    /// relies on this when it stops at the first match.
    /// </summary>
    private readonly List<StrategicResidentModel> _residents = new();
    private readonly Signal _updated = new();
    private readonly Signal<int> _addedResident = new();
    private readonly Signal<int> _readyToWorkResident = new();
    private readonly IStrategicResidentLib _lib;
    private readonly IKeyValueStore _store;
    private Expectant _ready = new();

    public StrategicResidentMechanicModel(IStrategicResidentLib lib, IKeyValueStore store)
    {
        _lib = lib ?? throw new ArgumentNullException(nameof(lib));
        _store = store ?? throw new ArgumentNullException(nameof(store));
    }

    public IExpectant Ready => _ready;
    public ISignal Updated => _updated;
    public ISignal<int> AddedResident => _addedResident;
    public ISignal<int> ReadyToWorkResident => _readyToWorkResident;
    /// <summary>
    /// Written by the loyalty controller through SetLoyalty. Setting it raises no signal, so a
    /// listener of Updated may run before the new value is in place.
    /// </summary>
    public float Loyalty { get; private set; }
    public float Readiness { get; private set; }
    public int TotalResidentsCount => _residents.Count;

    public int ResidentsReadyToWorkCount
    {
        get
        {
            var n = 0;
            foreach (var r in _residents) if (r.IsReadyToWork) n++;
            return n;
        }
    }

    /// <summary>
    /// Hands out the live list, not a copy. Adding or removing a resident while enumerating it
    /// makes the enumeration throw.
    /// </summary>
    public IReadOnlyList<StrategicResidentModel> GetResidents() => _residents;

    public bool TryGetResident(int residentId, out StrategicResidentModel? resident)
    {
        foreach (var r in _residents)
        {
            if (r.Id != residentId) continue;
            resident = r;
            return true;
        }
        resident = null;
        return false;
    }

    public static string ReadyToWorkKey(int residentId) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", READY_TO_WORK, residentId);

    /// <summary>Adds a resident the residents' table describes; false for an unknown or an owned id.</summary>
    public bool TryAddResident(int residentId)
    {
        // The table is asked first, so an id without a row is refused before the device store is
        // read.
        if (!_lib.TryGetResidentDescriptionById(residentId, out _)) return false;
        if (TryGetResident(residentId, out _)) return false;
        // The flag is kept on the device; resident 1 starts ready to work on a fresh device.
        var ready = _store.GetInt(ReadyToWorkKey(residentId), residentId == 1 ? 1 : 0) == 1;
        _residents.Add(new StrategicResidentModel(residentId, ready));
        // Signalled only after the list has changed, because the bonus controllers read
        // TotalResidentsCount in response and would otherwise divide by the old number.
        _updated.dispatch();
        _addedResident.dispatch(residentId);
        return true;
    }

    /// <summary>Removes an owned resident; the flag on the device stays.</summary>
    public bool TryRemoveResident(int residentId)
    {
        if (!TryGetResident(residentId, out var resident) || resident == null) return false;
        // As the device flag is left alone, a resident who was ready to work and is added again
        // later comes back ready.
        _residents.Remove(resident);
        _updated.dispatch();
        return true;
    }

    /// <summary>
    /// Marks an owned resident ready in memory and on the device. It does not check whether the
    /// flag was set already, so a repeated call saves and signals again.
    /// </summary>
    public bool TryReadyToWorkResident(int residentId)
    {
        if (!TryGetResident(residentId, out var resident) || resident == null) return false;
        resident.SetReadyToWork();
        // Written under the key TryAddResident reads, so the flag is found again at the next
        // start. Resident 7 uses READY_TO_WORK_STATE_7.
        _store.SetInt(ReadyToWorkKey(residentId), 1);
        _store.Save();
        _updated.dispatch();
        _readyToWorkResident.dispatch(residentId);
        return true;
    }

    public void SetLoyalty(float value) => Loyalty = value;
    public void SetReadiness(float value) => Readiness = value;
    public void SetReady() => _ready.setReady();

    /// <summary>
    /// Empties the model without dispatching Updated. The signals keep their listeners, so whoever
    /// subscribed has to unsubscribe itself.
    /// </summary>
    public void Reset()
    {
        _residents.Clear();
        _ready.destroy();
        _ready = new Expectant();
        Loyalty = 0;
        Readiness = 0;
    }
}

/// <summary>
/// Front of the model for callers that need no result: a refused change is logged as a warning
/// instead of being returned or thrown.
/// </summary>
public sealed class StrategicResidentService : IStrategicResidentService
{
    private readonly StrategicResidentMechanicModel _model;

    public StrategicResidentService(StrategicResidentMechanicModel model) => _model = model;

    /// <summary>Adds the residents of the login state, in its order; an entry that cannot be added is logged and skipped.</summary>
    public void Init(IGameServer? gameServer)
    {
        // A missing server, login state or resident list counts as an empty one, so the player
        // simply starts without residents.
        foreach (var info in gameServer?.InitState?.Residents ?? [])
        {
            if (!_model.TryAddResident(info.Id)) Debugger.LogWarning("Failed to add resident from server data");
        }
    }

    public void AddResident(int residentId)
    {
        if (!_model.TryAddResident(residentId)) Debugger.LogWarning("Failed to add resident.");
    }

    public void RemoveResident(int residentId)
    {
        if (!_model.TryRemoveResident(residentId)) Debugger.LogWarning("Failed to remove resident.");
    }

    public void SetReadyToWorkResident(int residentId)
    {
        if (!_model.TryReadyToWorkResident(residentId))
            Debugger.LogWarning(string.Format(CultureInfo.InvariantCulture, "Failed to set resident id = {0} ready to work.", residentId));
    }
}

/// <summary>
/// Keeps one per-resident value in step with the bonuses and the residents: once both models are ready it recomputes
/// on every change of the residents and on every bonus added or removed.
/// </summary>
public abstract class ResidentBonusController
{
    /// <summary>
    /// Both callbacks are kept in fields so that remove receives the very delegates that add was
    /// given. A lambda written anew at each place would not match.
    /// </summary>
    private readonly Action _update;
    private readonly Action<BonusModel> _onBonus;
    private GroupExpectant.And? _groupExpectant;
    /// <summary>
    /// True while the three listeners are attached. It guards Unsubscribe and keeps OnModelsReady
    /// from attaching them twice.
    /// </summary>
    private bool _subscribed;

    protected ResidentBonusController()
    {
        _update = UpdateValue;
        _onBonus = _ => UpdateValue();
    }

    protected StrategicResidentMechanicModel? MechanicModel { get; private set; }

    protected IBonusesManager? BonusesManager { get; private set; }

    /// <summary>
    /// May be called again after Reset: Arm drops the wait that Reset left behind before it sets up
    /// a new one.
    /// </summary>
    public void Init(StrategicResidentMechanicModel model, IBonusesManager bonusesManager)
    {
        MechanicModel = model;
        BonusesManager = bonusesManager;
        Arm();
    }

    /// <summary>Stops listening and waits for the models to be ready again.</summary>
    public void Reset()
    {
        if (MechanicModel == null || BonusesManager == null) return;
        // Listeners go first, so nothing recalculates while the controller waits. Arm then binds
        // to the Ready objects the models expose at that moment, so the model has to be reset
        // before this controller.
        Unsubscribe();
        Arm();
    }

    /// <summary>Recomputes the value; nothing in the base.</summary>
    public virtual void UpdateValue()
    {
    }

    /// <summary>A × (P / 100 + 1) / N for the bonus type's absolute sum A and percentage sum P over the N residents.</summary>
    protected float PerResident(string bonusType)
    {
        // Before Init there is nothing to calculate from, and the value is 0.
        if (MechanicModel == null || BonusesManager == null) return 0f;
        var sums = BonusesManager.Model;
        return ResidentRules.PerResident(sums.GetBonusesSumOfType(bonusType, BonusCalculationType.Absolute),
            sums.GetBonusesSumOfType(bonusType, BonusCalculationType.Percentage), MechanicModel.TotalResidentsCount);
    }

    private void Arm()
    {
        // One wait at a time: a reset followed by a new initialisation must not subscribe twice.
        _groupExpectant?.destroy();
        if (MechanicModel == null || BonusesManager == null) return;
        _groupExpectant = new GroupExpectant.And().with(BonusesManager.Model.Ready).with(MechanicModel.Ready);
        _groupExpectant.build();
        // The wait covers both models, so bonus sums are not read before the bonuses are loaded.
        _groupExpectant.isReady(OnModelsReady, true);
    }

    private void OnModelsReady()
    {
        if (MechanicModel == null || BonusesManager == null) return;
        // A wait left by Reset may already have fired and subscribed before Init armed a new one.
        // Detaching first keeps one set of listeners.
        Unsubscribe();
        MechanicModel.Updated.add(_update);
        BonusesManager.Model.BonusAdded.add(_onBonus);
        BonusesManager.Model.BonusRemoved.add(_onBonus);
        _subscribed = true;
        // Catches up with residents and bonuses that were present before the listeners were
        // attached.
        UpdateValue();
    }

    private void Unsubscribe()
    {
        if (!_subscribed || MechanicModel == null || BonusesManager == null) return;
        MechanicModel.Updated.remove(_update);
        BonusesManager.Model.BonusAdded.remove(_onBonus);
        BonusesManager.Model.BonusRemoved.remove(_onBonus);
        _subscribed = false;
    }
}

/// <summary>The outpost's combat readiness per resident, from the "residentCombatReadinessIncrease" bonuses.</summary>
public sealed class ResidentCombatReadinessIncrease : ResidentBonusController
{
    public const string BONUS_KEY = ResidentRules.ReadinessBonus;

    public override void UpdateValue() => MechanicModel?.SetReadiness(PerResident(BONUS_KEY));
}

/// <summary>The outpost's loyalty per resident, from the "residentLoyaltyIncrease" bonuses.</summary>
public sealed class ResidentLoyaltyBonusController : ResidentBonusController
{
    public const string BONUS_KEY = ResidentRules.LoyaltyBonus;

    public override void UpdateValue() => MechanicModel?.SetLoyalty(PerResident(BONUS_KEY));
}

/// <summary>Grants rewards of type "resident".</summary>
public sealed class ResidentRewardProvider : IRewardProvider
{
    private static readonly string[] SupportedTypes = [RewardTypeName.Resident];
    private readonly IStrategicResidentManager _manager;

    public ResidentRewardProvider(IStrategicResidentManager manager) => _manager = manager;

    public IEnumerable<string> GetSupportedRewardTypes() => SupportedTypes;

    /// <summary>
    /// The reward's id is taken as the resident id. Its amount plays no part, and an id the model
    /// refuses ends as a logged warning.
    /// </summary>
    public void ClaimReward(IReward reward, string analReason) => _manager.Service.AddResident(reward.Id);
}

/// <summary>Root of the residents module.</summary>
public sealed class StrategicResidentManager : ModelBase, IStrategicResidentManager, IService
{
    private readonly StrategicResidentLib _lib;
    private readonly StrategicResidentMechanicModel _model;
    private readonly StrategicResidentService _service;
    private readonly ResidentRewardProvider _rewardProvider;
    private readonly ResidentCombatReadinessIncrease _residentCombatReadinessIncreaseController = new();
    private readonly ResidentLoyaltyBonusController _residentLoyaltyBonusController = new();
    private readonly IGameServer _gameServer;
    private readonly IBonusesManager _bonusesManager;
    private readonly IRewardDataManager _rewardManager;
    private readonly IDataCache _dataCache;

    public StrategicResidentManager(IGameServer gameServer, IDataCache dataCache, IRewardDataManager rewardManager, IBonusesManager bonusesManager,
        IKeyValueStore store)
    {
        _gameServer = gameServer;
        _dataCache = dataCache;
        _rewardManager = rewardManager;
        _bonusesManager = bonusesManager;
        _lib = new StrategicResidentLib(store);
        _model = new StrategicResidentMechanicModel(_lib, store);
        _service = new StrategicResidentService(_model);
        // The provider only stores this reference and reads Service when a reward is claimed, so
        // passing the manager from its own constructor does no harm.
        _rewardProvider = new ResidentRewardProvider(this);
    }

    public IStrategicResidentMechanicModel Model => _model;
    public StrategicResidentMechanicModel MechanicModel => _model;
    public IStrategicResidentLib Lib => _lib;
    public StrategicResidentLib ResidentLib => _lib;
    public IStrategicResidentService Service => _service;

    public override void PreInitialize()
    {
        base.PreInitialize();
        // Registered in the earlier phase so that the rows can arrive before Initialize builds the
        // descriptions.
        _lib.Init(_dataCache);
    }

    public override void Initialize()
    {
        base.Initialize();
        _model.SetReady();
        _lib.CreateLib();
        // Runs after CreateLib so that the saved residents are checked against finished
        // descriptions.
        _service.Init(_gameServer);
        _rewardManager.RegisterProvider(_rewardProvider, null);
        // The controllers follow the loading, so on a first start their first calculation already
        // counts the saved residents.
        _residentCombatReadinessIncreaseController.Init(_model, _bonusesManager);
        _residentLoyaltyBonusController.Init(_model, _bonusesManager);
    }

    public override void CleanUp()
    {
        base.CleanUp();
        // The model is reset before the controllers because they wait on its new Ready object. In
        // the reverse order they would bind to the one about to be destroyed.
        _model.Reset();
        _lib.Reset();
        _residentCombatReadinessIncreaseController.Reset();
        _residentLoyaltyBonusController.Reset();
    }
}
