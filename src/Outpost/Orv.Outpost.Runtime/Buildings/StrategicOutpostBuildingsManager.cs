/*
 * Wires the buildings module together and runs its life cycle. The manager's constructor creates
 * the model, service and helpers around one shared library; PreInitialize registers the tables,
 * Initialize joins them and starts the model, the builder observer and the service in that order,
 * and CleanUp clears their state. The initial buildings come last, because they may call the
 * service at once. Those whose requirements fail wait on a dispatcher listener. The observer
 * tracks which offer or free exchange can add a builder and opens the matching window on request.
 */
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
using Orv.Core.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Offers.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.WebService.Abstractions;

namespace Com.Morvale.Tessel.Strategic.Outpost.Buildings;

/// <summary>
/// Offers the player one more builder when every builder is busy: with two builders or more the build queue is
/// shown; otherwise the active offer that sells a builder, or a free exchange that lends one for a while. It follows
/// the offers model to know which offer sells a builder, and picks the free exchange once per start.
/// </summary>
public sealed class AdditionalBuilderObserver : IAdditionalBuilderObserver
{
    private readonly IOffersModel _offersModel;
    private readonly IExchangeService _exchangeService;
    private readonly IBonusesManager _bonusesManager;
    private readonly IOfferWindowsPresenter _offerWindowsPresenter;
    private readonly ICommonWindowsPresenter _commonWindowsPresenter;
    private readonly IStrategicOutpostBuildQueues _buildingsMechanicModel;
    private readonly Orv.RequirementFactoty.Abstraction.IRequirementsFactory _requirements;
    /// <summary>
    /// Null while no active offer that grants a builder is known; InitOffer and OnOfferChanged fill
    /// it.
    /// </summary>
    private int? _additionalBuilderOfferId;
    private IExchangeItem? _freeBuilderItem;

    public int? AdditionalBuilderOfferId => _additionalBuilderOfferId;
    public IExchangeItem? FreeBuilderItem => _freeBuilderItem;

    public AdditionalBuilderObserver(IOffersModel offersModel, IExchangeService exchangeService, IBonusesManager bonusesManager,
        IOfferWindowsPresenter offerWindowsPresenter, ICommonWindowsPresenter commonWindowsPresenter, IStrategicOutpostBuildQueues buildingsMechanicModel,
        Orv.RequirementFactoty.Abstraction.IRequirementsFactory requirements)
    {
        _requirements = requirements;
        _offersModel = offersModel;
        _exchangeService = exchangeService;
        _bonusesManager = bonusesManager;
        _offerWindowsPresenter = offerWindowsPresenter;
        _commonWindowsPresenter = commonWindowsPresenter;
        _buildingsMechanicModel = buildingsMechanicModel;
    }

    public void Init()
    {
        // Each source either is ready and read now, or calls back once it is; the two do not wait
        // for each other.
        if (_offersModel.IsReady) InitOffer();
        else _offersModel.OnReady += InitOffer;
        if (_exchangeService.Status == ServiceStatus.Initialized) InitExchange();
        else _exchangeService.OnReady += InitExchange;
    }

    public void Reset()
    {
        // Removing a handler that was never added does nothing, so Reset may run at any stage,
        // even before the sources were ready.
        _offersModel.OnReady -= InitOffer;
        _offersModel.OnOfferChanged -= OnOfferChanged;
        _exchangeService.OnReady -= InitExchange;
        _additionalBuilderOfferId = null;
        _freeBuilderItem = null;
    }

    private void InitOffer()
    {
        _offersModel.OnReady -= InitOffer;
        // Removing before adding keeps a single subscription even if this runs twice; otherwise
        // one change would be handled twice.
        _offersModel.OnOfferChanged -= OnOfferChanged;
        _offersModel.OnOfferChanged += OnOfferChanged;
        foreach (var offer in _offersModel.GetAllActiveOffers().ToList())
        {
            // The first active offer that grants a builder is taken, and the rest are not compared
            // with it.
            if (!GrantsBuilder(offer)) continue;
            _additionalBuilderOfferId = (int)offer.OfferId;
            break;
        }
    }

    private void OnOfferChanged(int offerId)
    {
        // While an offer is remembered, only its own end matters. With 12 remembered, a change of
        // 15 is ignored; once 12 is no longer active it is forgotten, and the next change of 15
        // can take its place.
        if (_additionalBuilderOfferId is { } remembered)
        {
            if (remembered == offerId && !_offersModel.TryGetActiveOffer(offerId, out _)) _additionalBuilderOfferId = null;
            return;
        }
        if (_offersModel.TryGetActiveOffer(offerId, out var offer) && offer != null && GrantsBuilder(offer)) _additionalBuilderOfferId = offerId;
    }

    private void InitExchange()
    {
        _exchangeService.OnReady -= InitExchange;
        foreach (var item in _exchangeService.Items)
        {
            // Only a free exchange counts, and only one that lends a builder for a limited time.
            if (item.Cost is { Items.Count: > 0 }) continue;
            // Only the first bonus in the reward is examined, and the first item that passes is
            // kept until Reset or another start.
            var bonus = item.Reward.AllItems.FirstOrDefault(r => r.Type == BonusReward);
            if (bonus == null || Description(bonus.Id) is not { BonusType: BonusTypeName.BuildingQueueLimit, IsPermanent: false }) continue;
            _freeBuilderItem = item;
            return;
        }
    }

    public const string BonusReward = "bonus";

    /// <summary>
    /// The range check comes before the cast because an unchecked cast would wrap: 4294967297 would
    /// become 1 and find the wrong bonus. Ids out of range or unknown give null, which matches no
    /// pattern in the callers.
    /// </summary>
    private BonusDescription? Description(long bonusId) =>
        bonusId is >= int.MinValue and <= int.MaxValue && _bonusesManager.Lib.TryGetBonusDescriptionById((int)bonusId, out var description)
            ? description
            : null;

    /// <summary>
    /// A permanent and a temporary builder both count here, unlike in InitExchange; a missing
    /// reward list counts as empty.
    /// </summary>
    private bool GrantsBuilder(Offer.View.Rpc.OfferView offer) =>
        (offer.Reward ?? []).Any(r => r.Type == BonusReward && Description(r.Id) is { BonusType: BonusTypeName.BuildingQueueLimit });

    public bool TryShowBuildQueueWindow()
    {
        // With a limit of 0 or 1 there is no queue worth showing, and false lets the caller try
        // the offer or the free builder.
        if (_buildingsMechanicModel.BuildersQueuesLimit() <= 1) return false;
        _commonWindowsPresenter.ShowBuildQueueWindow();
        return true;
    }

    public bool TryShowOfferWindow(int? buildingId)
    {
        if (_additionalBuilderOfferId is not { } offerId) return false;
        // Missing client data counts as view conditions that are not met.
        var viewAllowed = _offersModel.TryGetOfferClientData(offerId, out var data) && data != null
            && _requirements.Create(data.ViewRequirement).Check();
        // With the offer's view conditions unmet, a free builder that can be lent is offered first.
        if (!viewAllowed && _freeBuilderItem != null && _freeBuilderItem.CanApply()) return false;
        // Reached when the view conditions hold, or when they fail but no free builder can be
        // applied now; so an offer with unmet conditions is still shown if it is the only choice.
        // The free item, possibly null, goes along to the window.
        _offerWindowsPresenter.ShowSecondBuilderOfferWindow(offerId, _freeBuilderItem, buildingId);
        return true;
    }

    public bool TryShowFreeBuilderWindow(int? buildingId)
    {
        // CanApply is asked at each call, since the item was picked at start and may have become
        // unavailable.
        if (_freeBuilderItem == null || !_freeBuilderItem.CanApply()) return false;
        _offerWindowsPresenter.ShowSecondBuilderFreeWindow(_freeBuilderItem, buildingId);
        return true;
    }
}

/// <summary>Hands the player the initial buildings as soon as their requirements hold.</summary>
public sealed class InitialBuildingsController
{
    /// <summary>
    /// Listener ids by building id, holding just the buildings still waiting for their
    /// requirements.
    /// </summary>
    private readonly Dictionary<int, Guid> _unlockSubsribes = new();
    private readonly IRequirementDispatcher _requirementDispatcher;

    public InitialBuildingsController(IRequirementDispatcher requirementDispatcher) => _requirementDispatcher = requirementDispatcher;

    public void Init(IReadOnlyCollection<(int buildingId, int level)> buildingInitials, IStrategicOutpostBuildingsMechanicModel mechanicModel,
        StrategicOutpostBuildingsService service, StrategicOutpostBuildingsLib lib)
    {
        var requirementDispatcher = _requirementDispatcher;
        foreach (var (buildingId, level) in buildingInitials)
        {
            // Skips buildings without a context, those already at or above the wanted level, and
            // levels with no description, so a repeated start does not build them again.
            if (!mechanicModel.TryGetBuildingContextById(buildingId, out var context) || context == null || context.CurrentLevel >= level
                || !lib.TryGetBuildingLevelDescriptions(buildingId, out var levels) || levels == null || !levels.TryGetValue(level, out var description))
                continue;
            if (description.Requirements.Check())
            {
                service.ConstructInstantly(buildingId);
                continue;
            }
            // One listener per building: a second entry for the same id, say with another level,
            // is not added while the first one waits.
            if (_unlockSubsribes.ContainsKey(buildingId)) continue;
            var id = buildingId;
            _unlockSubsribes[id] = requirementDispatcher.AddListener(description.Requirements, () =>
            {
                service.ConstructInstantly(id);
                // The listener is taken off after its first run, so later changes of the
                // requirements do not construct the building again.
                if (_unlockSubsribes.Remove(id, out var guid)) requirementDispatcher.RemoveListener(guid);
            }, Priority.Medium);
        }
    }

    public void Reset()
    {
        // Waiting listeners are removed as well as forgotten, or they could still call the service
        // after a clean-up.
        foreach (var guid in _unlockSubsribes.Values) _requirementDispatcher.RemoveListener(guid);
        _unlockSubsribes.Clear();
    }
}

/// <summary>Root of the buildings module.</summary>
public sealed class StrategicOutpostBuildingsManager : ModelBase, IStrategicOutpostBuildingsManager, IService
{
    private readonly StrategicOutpostBuildingsMechanicModel _model;
    private readonly StrategicOutpostBuildingsService _service;
    private readonly StrategicOutpostBuildingsLib _lib = new();
    private readonly AdditionalBuilderObserver _additionalBuilderObserver;
    private readonly InitialBuildingsController _initialBuildingsController;
    /// <summary>
    /// Null until PreInitialize or Initialize creates it; CleanUp leaves it in place.
    /// </summary>
    private StrategicOutpostUpgradePolicy? _upgradePolicy;
    private readonly IInventory _inventory;
    private readonly IDataCache _dataCache;

    public StrategicOutpostBuildingsManager(IInventory inventory, ITimeSystem timersManager, IDataCache dataCache, IGameServer gameServer, IRewardDataManager rewardManager,
        IBonusesManager bonusesManager, IStrategicSpeedUpsManager speedUpsManager, IAnalytics analytics,
        IRequirementDispatcher requirementDispatcher, IOffersModel offers, IExchangeService exchanges,
        IOfferWindowsPresenter offerWindows, ICommonWindowsPresenter commonWindows,
        Orv.RequirementFactoty.Abstraction.IRequirementVisitorRegistry visitors,
        Orv.RequirementFactoty.Abstraction.IRequirementsFactory requirements,
        Orv.AddressablesSystem.Abstractions.ILocalizationService localization)
    {
        // The model and the service share this one library and model, so a join or a level change
        // is seen by both.
        _model = new StrategicOutpostBuildingsMechanicModel(_lib, bonusesManager, inventory);
        _service = new StrategicOutpostBuildingsService(_model, timersManager, inventory, gameServer, rewardManager, speedUpsManager, analytics);
        // Has to be set before Initialize, whose CreateLib throws without it.
        _lib.UseRequirements(requirements);
        _model.SetTextLookup(key =>
        {
            var text = localization.Translate(key);
            // A key without a translation comes back unchanged, so a text equal to its key counts
            // as missing and the name falls through to the next choice.
            return !string.IsNullOrEmpty(text) && !string.Equals(text, key, StringComparison.Ordinal);
        });
        // The manager passes itself on before the observer and the initial buildings controller
        // exist, so the registration may keep the reference but must not use those two yet.
        OutpostRequirementVisitors.RegisterBuildingKinds(visitors, this);
        _inventory = inventory;
        _dataCache = dataCache;
        _initialBuildingsController = new InitialBuildingsController(requirementDispatcher);
        _additionalBuilderObserver = new AdditionalBuilderObserver(offers, exchanges, bonusesManager, offerWindows, commonWindows, _model, requirements);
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
        // Registered in this earlier phase so that the rows can arrive before Initialize joins
        // them.
        _lib.Init(_dataCache);
        _upgradePolicy = new StrategicOutpostUpgradePolicy(_model, _inventory);
    }

    public override void Initialize()
    {
        base.Initialize();
        // Covers a start without PreInitialize; otherwise the policy made there is kept.
        _upgradePolicy ??= new StrategicOutpostUpgradePolicy(_model, _inventory);
        // Comes before the model's Init because library lookups return false until the join is
        // done.
        _lib.CreateLib();
        _model.Init(_upgradePolicy);
        _additionalBuilderObserver.Init();
        // The service receives the same policy instance as the model, along with the observer that
        // has just been started.
        _service.Init(_upgradePolicy, _additionalBuilderObserver);
        // False when the table has no initial buildings, and the controller is then not started.
        if (_lib.TryGetBuildingInitials(out var initials) && initials != null)
            _initialBuildingsController.Init(initials, _model, _service, _lib);
    }

    public override void CleanUp()
    {
        base.CleanUp();
        _model.Reset();
        // Drops the joined descriptions but keeps the table rows, so another Initialize can join
        // them again.
        _lib.Reset();
        _initialBuildingsController.Reset();
        _additionalBuilderObserver.Reset();
    }
}
