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
    private readonly List<ResidentDecorationConfig> _records = new();
    private Dictionary<int, StrategicResidentDescription> _descriptions = new();
    private Expectant _ready = new();

    public StrategicResidentLib(IKeyValueStore store) => _store = store ?? throw new ArgumentNullException(nameof(store));

    public IExpectant Ready => _ready;

    public void Init(IDataCache dataCache) => dataCache.Register(ResidentTables.ResidentDecoration, rows => SetRecords(rows.Values));

    /// <summary>The table's records in table order (what the configuration cache hands over when the table arrives).</summary>
    public void SetRecords(IEnumerable<ResidentDecorationConfig> records)
    {
        _records.Clear();
        _records.AddRange(records);
    }

    public void CreateLib()
    {
        var descriptions = new Dictionary<int, StrategicResidentDescription>();
        foreach (var record in _records)
        {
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
        if (descriptions.Count > 0) _ready.setReady();
    }

    public bool TryGetResidentDescriptionById(int residentId, out StrategicResidentDescription? description)
    {
        if (_descriptions.TryGetValue(residentId, out description)) return true;
        var record = _records.FirstOrDefault(r => r.ResidentId == residentId);
        if (record == null)
        {
            Debugger.LogWarning(string.Format(CultureInfo.InvariantCulture, "Not found resident description for id: {0}", residentId));
            description = null;
            return false;
        }
        description = Describe(record);
        _descriptions[residentId] = description;
        return true;
    }

    public void Reset()
    {
        _ready.destroy();
        _ready = new Expectant();
        _descriptions.Clear();
    }

    private StrategicResidentDescription Describe(ResidentDecorationConfig record) =>
        new(record.ResidentId, record.Lable ?? string.Empty, record.IconAssetName ?? string.Empty, record.Age,
            record.CostLoyalty ?? 0.5f, record.CostReadiness ?? 0.5f, _store);
}

/// <summary>The player's residents with the outpost's loyalty and readiness per resident.</summary>
public sealed class StrategicResidentMechanicModel : IStrategicResidentMechanicModel
{
    /// <summary>The device key of a resident's ready-to-work flag is this, an underscore and the resident id.</summary>
    public const string READY_TO_WORK = "READY_TO_WORK_STATE";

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
        if (!_lib.TryGetResidentDescriptionById(residentId, out _)) return false;
        if (TryGetResident(residentId, out _)) return false;
        // The flag is kept on the device; resident 1 starts ready to work on a fresh device.
        var ready = _store.GetInt(ReadyToWorkKey(residentId), residentId == 1 ? 1 : 0) == 1;
        _residents.Add(new StrategicResidentModel(residentId, ready));
        _updated.dispatch();
        _addedResident.dispatch(residentId);
        return true;
    }

    /// <summary>Removes an owned resident; the flag on the device stays.</summary>
    public bool TryRemoveResident(int residentId)
    {
        if (!TryGetResident(residentId, out var resident) || resident == null) return false;
        _residents.Remove(resident);
        _updated.dispatch();
        return true;
    }

    public bool TryReadyToWorkResident(int residentId)
    {
        if (!TryGetResident(residentId, out var resident) || resident == null) return false;
        resident.SetReadyToWork();
        _store.SetInt(ReadyToWorkKey(residentId), 1);
        _store.Save();
        _updated.dispatch();
        _readyToWorkResident.dispatch(residentId);
        return true;
    }

    public void SetLoyalty(float value) => Loyalty = value;
    public void SetReadiness(float value) => Readiness = value;
    public void SetReady() => _ready.setReady();

    public void Reset()
    {
        _residents.Clear();
        _ready.destroy();
        _ready = new Expectant();
        Loyalty = 0;
        Readiness = 0;
    }
}

public sealed class StrategicResidentService : IStrategicResidentService
{
    private readonly StrategicResidentMechanicModel _model;

    public StrategicResidentService(StrategicResidentMechanicModel model) => _model = model;

    /// <summary>Adds the residents of the login state, in its order; an entry that cannot be added is logged and skipped.</summary>
    public void Init(IGameServer? gameServer)
    {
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

/// <summary>Keeps loyalty and readiness per resident in step with the bonuses and the residents.</summary>
public sealed class ResidentBonusController
{
    private StrategicResidentMechanicModel? _model;
    private IBonusesManager? _bonuses;
    private GroupExpectant.And? _wait;
    private readonly Action _update;
    private readonly Action<BonusModel> _onBonus;

    public ResidentBonusController()
    {
        _update = UpdateValue;
        _onBonus = _ => UpdateValue();
    }

    public void Init(StrategicResidentMechanicModel model, IBonusesManager bonuses)
    {
        _model = model;
        _bonuses = bonuses;
        _wait = new GroupExpectant.And().with(bonuses.Model.Ready).with(model.Ready);
        _wait.build();
        _wait.isReady(OnModelsReady, true);
    }

    private void OnModelsReady()
    {
        if (_model == null || _bonuses == null) return;
        _model.Updated.add(_update);
        _bonuses.Model.BonusAdded.add(_onBonus);
        _bonuses.Model.BonusRemoved.add(_onBonus);
        UpdateValue();
    }

    public void UpdateValue()
    {
        if (_model == null || _bonuses == null) return;
        var sums = _bonuses.Model;
        var n = _model.TotalResidentsCount;
        _model.SetLoyalty(ResidentRules.PerResident(sums.GetBonusesSumOfType(ResidentRules.LoyaltyBonus, BonusCalculationType.Absolute),
            sums.GetBonusesSumOfType(ResidentRules.LoyaltyBonus, BonusCalculationType.Percentage), n));
        _model.SetReadiness(ResidentRules.PerResident(sums.GetBonusesSumOfType(ResidentRules.ReadinessBonus, BonusCalculationType.Absolute),
            sums.GetBonusesSumOfType(ResidentRules.ReadinessBonus, BonusCalculationType.Percentage), n));
    }

    public void Reset()
    {
        if (_model == null || _bonuses == null) return;
        _model.Updated.remove(_update);
        _bonuses.Model.BonusAdded.remove(_onBonus);
        _bonuses.Model.BonusRemoved.remove(_onBonus);
        _wait?.destroy();
        _wait = null;
    }
}

/// <summary>Grants rewards of type "resident".</summary>
public sealed class ResidentRewardProvider : IRewardProvider
{
    private static readonly string[] SupportedTypes = [RewardTypeName.Resident];
    private readonly IStrategicResidentManager _manager;

    public ResidentRewardProvider(IStrategicResidentManager manager) => _manager = manager;

    public IEnumerable<string> GetSupportedRewardTypes() => SupportedTypes;

    public void ClaimReward(IReward reward, string analReason) => _manager.Service.AddResident(reward.Id);
}

/// <summary>Root of the residents module.</summary>
public sealed class StrategicResidentManager : ModelBase, IStrategicResidentManager, IService
{
    private StrategicResidentLib _lib = null!;
    private StrategicResidentMechanicModel _model = null!;
    private StrategicResidentService _service = null!;
    private readonly ResidentRewardProvider _rewardProvider;
    private readonly ResidentBonusController _bonusController = new();
    private IGameServer? _gameServer;
    private IBonusesManager? _bonusesManager;
    private IRewardDataManager? _rewardManager;
    private IDataCache? _dataCache;

    public StrategicResidentManager() => _rewardProvider = new ResidentRewardProvider(this);

    public void Inject(IGameServer gameServer, IDataCache dataCache, IRewardDataManager rewardManager, IBonusesManager bonusesManager,
        IKeyValueStore store)
    {
        _gameServer = gameServer;
        _dataCache = dataCache;
        _rewardManager = rewardManager;
        _bonusesManager = bonusesManager;
        _lib = new StrategicResidentLib(store);
        _model = new StrategicResidentMechanicModel(_lib, store);
        _service = new StrategicResidentService(_model);
    }

    public IStrategicResidentMechanicModel Model => _model;
    public StrategicResidentMechanicModel MechanicModel => _model;
    public IStrategicResidentLib Lib => _lib;
    public StrategicResidentLib ResidentLib => _lib;
    public IStrategicResidentService Service => _service;

    public override void PreInitialize()
    {
        base.PreInitialize();
        if (_dataCache != null) _lib.Init(_dataCache);
    }

    public override void Initialize()
    {
        base.Initialize();
        _model.SetReady();
        _lib.CreateLib();
        _service.Init(_gameServer);
        _rewardManager?.RegisterProvider(_rewardProvider, null);
        if (_bonusesManager != null) _bonusController.Init(_model, _bonusesManager);
    }

    public override void CleanUp()
    {
        base.CleanUp();
        _model.Reset();
        _lib.Reset();
        _bonusController.Reset();
    }
}
