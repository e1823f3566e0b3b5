using System.Globalization;
using Com.Morvale.Tessel.Strategic.Bonuses;
using Com.Morvale.Tessel.Strategic.Residents.Lib;
using observe.expectant;
using observe.signal;
using Orv.Game.Abstractions;
using Orv.Reward.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.WebService.Abstractions;

namespace Com.Morvale.Tessel.Strategic.Residents;

/// <summary>The player's residents with the outpost's loyalty and readiness per resident.</summary>
public sealed class StrategicResidentMechanicModel : IStrategicResidentMechanicModel
{
    private readonly List<StrategicResidentModel> _residents = new();
    private readonly Signal _updated = new();
    private Expectant _ready = new();

    public IExpectant Ready => _ready;
    public ISignal Updated => _updated;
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

    public bool TryAddResident(int residentId)
    {
        if (TryGetResident(residentId, out _)) return false;
        // Resident 1 starts ready to work; the others once they are employed or set ready.
        _residents.Add(new StrategicResidentModel(residentId, residentId == 1));
        _updated.dispatch();
        return true;
    }

    public bool SetReadyToWork(int residentId)
    {
        if (!TryGetResident(residentId, out var resident) || resident == null) return false;
        resident.SetReadyToWork();
        _updated.dispatch();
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

    public void Init(IGameServer? gameServer)
    {
        foreach (var info in gameServer?.InitState?.Residents ?? [])
        {
            if (!_model.TryAddResident(info.Id))
                Debugger.LogWarning(string.Format(CultureInfo.InvariantCulture, "Failed to add resident from init result. Resident id: {0}", info.Id));
        }
    }

    public void AddResident(int residentId)
    {
        if (!_model.TryAddResident(residentId))
            Debugger.LogWarning(string.Format(CultureInfo.InvariantCulture, "Failed to add resident with id: {0}", residentId));
    }

    public void SetReadyToWorkResident(int residentId) => _model.SetReadyToWork(residentId);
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
    private readonly StrategicResidentMechanicModel _model = new();
    private readonly StrategicResidentService _service;
    private readonly ResidentRewardProvider _rewardProvider;
    private readonly ResidentBonusController _bonusController = new();
    private IGameServer? _gameServer;
    private IBonusesManager? _bonusesManager;
    private IRewardDataManager? _rewardManager;
    private IDataCache? _dataCache;

    public StrategicResidentManager()
    {
        _service = new StrategicResidentService(_model);
        _rewardProvider = new ResidentRewardProvider(this);
    }

    public void Inject(IGameServer gameServer, IDataCache dataCache, IRewardDataManager rewardManager, IBonusesManager bonusesManager)
    {
        _gameServer = gameServer;
        _dataCache = dataCache;
        _rewardManager = rewardManager;
        _bonusesManager = bonusesManager;
    }

    public IStrategicResidentMechanicModel Model => _model;
    public StrategicResidentMechanicModel MechanicModel => _model;
    public IStrategicResidentService Service => _service;

    public override void PreInitialize()
    {
        base.PreInitialize();
        _dataCache?.Register(ResidentTables.ResidentDecoration, _ => { });
    }

    public override void Initialize()
    {
        base.Initialize();
        _model.SetReady();
        _service.Init(_gameServer);
        _rewardManager?.RegisterProvider(_rewardProvider, null);
        if (_bonusesManager != null) _bonusController.Init(_model, _bonusesManager);
    }

    public override void CleanUp()
    {
        base.CleanUp();
        _bonusController.Reset();
        _model.Reset();
    }
}
