using Com.Morvale.Tessel.Strategic.Bonuses;
using Com.Morvale.Tessel.Strategic.Outpost.Buildings.Lib;
using Com.Morvale.Tessel.Strategic.SpeedUps;
using Orv.Analytics.Abstractions;
using Orv.Reward.Abstractions;
using Orv.TimeSystem.Abstractions;
using Orv.Game.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.Outpost.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.WebService.Abstractions;

namespace Com.Morvale.Tessel.Strategic.Outpost.Buildings;

/// <summary>Hands the offers of one more builder to the window layer when it is present.</summary>
public sealed class AdditionalBuilderObserver : IAdditionalBuilderObserver
{
    private IAdditionalBuilderWindows? _windows;

    public void Inject(IAdditionalBuilderWindows windows) => _windows = windows;

    public void Init()
    {
    }

    public void Reset()
    {
    }

    public bool TryShowBuildQueueWindow() => _windows?.TryShowBuildQueueWindow() ?? false;

    public bool TryShowOfferWindow(int buildingId) => _windows?.TryShowOfferWindow(buildingId) ?? false;

    public bool TryShowFreeBuilderWindow(int buildingId) => _windows?.TryShowFreeBuilderWindow(buildingId) ?? false;
}

/// <summary>Hands the player the initial buildings as soon as their requirements hold.</summary>
public sealed class InitialBuildingsController
{
    private readonly Dictionary<int, Guid> _unlockSubsribes = new();
    private IRequirementDispatcher? _requirementDispatcher;

    public void Init(IReadOnlyCollection<(int buildingId, int level)> buildingInitials, IStrategicOutpostBuildingsMechanicModel mechanicModel,
        StrategicOutpostBuildingsService service, StrategicOutpostBuildingsLib lib, IRequirementDispatcher? requirementDispatcher)
    {
        _requirementDispatcher = requirementDispatcher;
        foreach (var (buildingId, level) in buildingInitials)
        {
            if (!mechanicModel.TryGetBuildingContextById(buildingId, out var context) || context == null || context.CurrentLevel >= level
                || !lib.TryGetBuildingLevelDescriptions(buildingId, out var levels) || levels == null || !levels.TryGetValue(level, out var description))
                continue;
            if (description.Requirements.Check())
            {
                service.ConstructInstantly(buildingId);
                continue;
            }
            if (requirementDispatcher == null || _unlockSubsribes.ContainsKey(buildingId)) continue;
            var id = buildingId;
            _unlockSubsribes[id] = requirementDispatcher.AddListener(description.Requirements, () =>
            {
                service.ConstructInstantly(id);
                if (_unlockSubsribes.Remove(id, out var guid)) requirementDispatcher.RemoveListener(guid);
            }, Priority.Medium);
        }
    }

    public void Reset()
    {
        foreach (var guid in _unlockSubsribes.Values) _requirementDispatcher?.RemoveListener(guid);
        _unlockSubsribes.Clear();
    }
}

/// <summary>Root of the buildings module.</summary>
public sealed class StrategicOutpostBuildingsManager : ModelBase, IStrategicOutpostBuildingsManager, IService
{
    private readonly StrategicOutpostBuildingsMechanicModel _model;
    private readonly StrategicOutpostBuildingsService _service;
    private readonly StrategicOutpostBuildingsLib _lib = new();
    private readonly AdditionalBuilderObserver _additionalBuilderObserver = new();
    private readonly InitialBuildingsController _initialBuildingsController = new();
    private StrategicOutpostUpgradePolicy? _upgradePolicy;
    private IInventory? _inventory;
    private IDataCache? _dataCache;
    private IRequirementDispatcher? _requirementDispatcher;

    public StrategicOutpostBuildingsManager()
    {
        _model = new StrategicOutpostBuildingsMechanicModel(_lib);
        _service = new StrategicOutpostBuildingsService(_model);
    }

    public void Inject(IInventory inventory, ITimeSystem timersManager, IDataCache dataCache, IGameServer gameServer, IRewardDataManager rewardManager,
        IBonusesManager bonusesManager, IStrategicSpeedUpsManager speedUpsManager, IAnalytics analytics,
        IRequirementDispatcher requirementDispatcher, IAdditionalBuilderWindows builderWindows,
        Orv.RequirementFactoty.Abstraction.IRequirementVisitorRegistry visitors,
        Orv.AddressablesSystem.Abstractions.ILocalizationService localization)
    {
        if (localization != null) _model.SetTextLookup(key =>
        {
            var text = localization.Translate(key);
            return !string.IsNullOrEmpty(text) && !string.Equals(text, key, StringComparison.Ordinal);
        });
        if (visitors != null) OutpostRequirementVisitors.RegisterBuildingKinds(visitors, this);
        _inventory = inventory;
        _dataCache = dataCache;
        _requirementDispatcher = requirementDispatcher;
        _model.Inject(bonusesManager, inventory);
        _service.Inject(timersManager, inventory, gameServer, rewardManager, speedUpsManager, analytics);
        _additionalBuilderObserver.Inject(builderWindows);
    }

    public StrategicOutpostBuildingsMechanicModel Model => _model;
    public StrategicOutpostBuildingsService Service => _service;
    public StrategicOutpostBuildingsLib Lib => _lib;
    public IAdditionalBuilderObserver AdditionalBuilderObserver => _additionalBuilderObserver;
    public IStrategicOutpostUpgradePolicy? UpgradePolicy => _upgradePolicy;

    IOutpostBuildingsModel IStrategicOutpostBuildingsManager.Model => _model;
    IOutpostBuildingsService IStrategicOutpostBuildingsManager.Service => _service;

    public override void PreInitialize()
    {
        base.PreInitialize();
        if (_dataCache != null) _lib.Init(_dataCache);
        _upgradePolicy = new StrategicOutpostUpgradePolicy(_model, _inventory);
    }

    public override void Initialize()
    {
        base.Initialize();
        _upgradePolicy ??= new StrategicOutpostUpgradePolicy(_model, _inventory);
        _lib.CreateLib();
        _model.Init(_upgradePolicy);
        _additionalBuilderObserver.Init();
        _service.Init(_upgradePolicy, _additionalBuilderObserver);
        if (_lib.TryGetBuildingInitials(out var initials) && initials != null)
            _initialBuildingsController.Init(initials, _model, _service, _lib, _requirementDispatcher);
    }

    public override void CleanUp()
    {
        base.CleanUp();
        _model.Reset();
        _lib.Reset();
        _initialBuildingsController.Reset();
        _additionalBuilderObserver.Reset();
    }
}
