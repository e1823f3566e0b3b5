/*
 * Keeps the offers granted to the player, tells which are active, and carries out the taking of
 * one. Offers enter from the login state and from pushed messages that the receiver parses, while
 * the provider supplies the client records that say how each is presented. OffersModel joins
 * these: PreInitialize wires up the sources, Initialize loads the login offers, and readiness
 * needs both that step and the client table. Expired offers are dropped as they are read, not by a
 * timer. The popup source reads the model when the turf map loads and turns marked reward-plan
 * offers into popups, finishing each once its windows are closed.
 */
using System.Globalization;
using System.Text.Json;
using ApiGateway.Api;
using Offer.View.Rpc;
using Orv.Analytics.Abstractions;
using Orv.Commons.Configs;
using Orv.Game.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.Offers.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.TimeSystem.Abstractions;
using Orv.TutorialSystem.Abstractions;
using Orv.Ui.Runtime.Popups;
using User.View;
using Orv.WebService.Abstractions;

namespace Orv.Offers.Runtime;

/// <summary>The parsed "offerClientData" table, re-keyed by offer id.</summary>
public sealed class OffersDataProvider
{
    public Dictionary<int, OfferClientData>? ClientData { get; private set; }
    public event Action? OnReady;
    /// <summary>
    /// Derived from the table itself, so a delivered table with no rows still counts as ready.
    /// </summary>
    public bool IsReady => ClientData != null;

    /// <summary>
    /// With a null cache nothing is registered, and the provider stays unready until Apply is
    /// called directly.
    /// </summary>
    public void Init(IDataCache? dataCache) => dataCache?.Register(OfferTables.OfferClientData, Apply);

    /// <summary>Takes a delivered table (as the configuration cache does).</summary>
    public void Apply(ConfigRows<int, OfferClientData> rows)
    {
        var data = new Dictionary<int, OfferClientData>();
        foreach (var (key, record) in rows.Ordered)
        {
            // TryAdd keeps the row that comes first in the ordered rows. If keys 10 and 11 both
            // describe offer 5, the record of key 10 is used when it is ordered first, and 11 is
            // only logged.
            if (!data.TryAdd(record.OfferId, record)) Debugger.LogWarning($"offerClientData: id {key}: offer {record.OfferId} is described twice; the first row stays");
        }
        // Assigned before the event, so that handlers already see IsReady as true and can look up
        // records.
        ClientData = data;
        OnReady?.Invoke();
    }

    public void Clear()
    {
        ClientData = null;
        // Drops the model's own handler too; PreInitialize is what attaches it again.
        OnReady = null;
    }
}

/// <summary>Receives pushed "offersUpdate" messages.</summary>
public sealed class OfferUpdateMqttReceiver : IMqttMessageReceiver
{
    public MqttMessageType MessageType => MqttMessageType.OffersUpdate;
    public event Action<OffersUpdateEvent>? OnMessage;

    public void OnMessageReceived(JsonElement bodyJson)
    {
        OffersUpdateEvent? update;
        try
        {
            // A body that is not a JSON object is turned away without parsing; malformed content
            // inside an object ends in the catch below. Both give null and the message is ignored.
            update = bodyJson.ValueKind == JsonValueKind.Object ? bodyJson.Deserialize<OffersUpdateEvent>(ApiJson.SerializerOptions) : null;
        }
        catch (JsonException)
        {
            update = null;
        }
        // A list with a hole in it does not read as an update either.
        if (update?.UpdatedOffers == null || update.UpdatedOffers.Any(o => o == null)) return;
        // Handlers get a non-null list without null entries, which UpdateOffers relies on when it
        // reads each offer. An empty list is still passed on.
        OnMessage?.Invoke(update);
    }
}

/// <summary>
/// The offers the server granted the player: from the login state and from pushed updates; an offer is active while
/// the server time is before its expiry. Taking an offer grants its rewards at once.
/// </summary>
public class OffersModel : ModelBase, IOffersModel, IBankCatalogue, IService
{
    public const string FirstHeroOfferBuy = "first_hero_offer_buy";

    private readonly OffersDataProvider _provider = new();
    private readonly OfferUpdateMqttReceiver _receiver = new();
    private readonly Dictionary<int, OfferView> _offers = new();
    /// <summary>
    /// Keys of _offers in the order they were first stored, which is the order offers are listed
    /// in. Change the two only through Store and Remove, which keep them in step.
    /// </summary>
    private readonly List<int> _order = new();
    private readonly IDataCache _dataCache;
    private readonly IRewardDataManager _rewards;
    private readonly ITimeSystem _time;
    private readonly IGameServer _gameServer;
    private readonly IRewardPlanModel _rewardPlans;
    private readonly IMqttMessageService _mqtt;
    private readonly IPopupActionsService _popups;
    private readonly IAttributionClient _attribution;
    private readonly IInventory _inventory;
    private bool _isInitialized;

    public event Action? OnReady;
    public event Action<int>? OnOfferChanged;

    public OffersPopupSource PopupSource { get; }

    public OfferUpdateMqttReceiver Receiver => _receiver;

    /// <summary>
    /// The two halves may come in either order; whichever completes second raises OnReady, from
    /// Initialize or from DataProviderReady.
    /// </summary>
    public bool IsReady => _provider.IsReady && _isInitialized;

    public OffersModel(IDataCache dataCache, IRewardDataManager rewards, ITimeSystem time,
        IGameServer gameServer, IRewardPlanModel rewardPlans, IMqttMessageService mqtt,
        IPopupActionsService popups, IAttributionClient attribution, ITutorialSystem tutorial, IInventory inventory, Orv.Ui.Runtime.Windows.UiHost ui,
        Orv.RequirementFactoty.Abstraction.IRequirementVisitorRegistry visitors)
    {
        PopupSource = new OffersPopupSource(this, tutorial, ui);
        _inventory = inventory;
        _dataCache = dataCache;
        _rewards = rewards;
        _time = time;
        _gameServer = gameServer;
        _rewardPlans = rewardPlans;
        _mqtt = mqtt;
        _popups = popups;
        _attribution = attribution;
        // The requirement factory is given the kind "hasOfferClientOnly".
        visitors.RegisterVisitor(Orv.RequirementFactoty.Abstraction.RequirementKinds.HasOfferClientOnly, () => new HasOfferClientOnlyVisitor(this));
    }

    internal OffersDataProvider Provider => _provider;

    private DateTime Now => _time.CurrentDateTime;

    public override void PreInitialize()
    {
        base.PreInitialize();
        // Subscribed before Init, so that a table delivered during registration is not missed.
        _provider.OnReady += DataProviderReady;
        _provider.Init(_dataCache);
        _mqtt.RegisterReceiver(_receiver);
        _receiver.OnMessage += UpdateOffers;
        _popups.RegisterSource(PopupSource);
    }

    public override void Initialize()
    {
        base.Initialize();
        foreach (var offer in _gameServer.InitState?.Offers ?? [])
        {
            if (CheckOffer(offer)) Store((int)offer.OfferId, offer);
        }
        // Set before OnReady is raised, so that a handler finds the model ready and its offers
        // loaded.
        _isInitialized = true;
        if (_provider.IsReady) OnReady?.Invoke();
    }

    public override void CleanUp()
    {
        base.CleanUp();
        _provider.Clear();
        _receiver.OnMessage -= UpdateOffers;
        _mqtt.UnregisterReceiver(_receiver);
        _popups.UnregisterSource(PopupSource);
        PopupSource.Dispose();
        _offers.Clear();
        _order.Clear();
        _isInitialized = false;
        OnReady = null;
    }

    private void DataProviderReady()
    {
        // A table that arrives before Initialize is passed over here, as Initialize raises the
        // event itself. A table delivered again later raises OnReady again.
        if (_isInitialized) OnReady?.Invoke();
    }

    /// <summary>
    /// The comparison is strict: an offer expiring at 12:00:00 is active at 11:59:59 and no longer
    /// at 12:00:00.
    /// </summary>
    private bool CheckOffer(OfferView offer) => Now < offer.ExpiresAt;

    private void Store(int key, OfferView offer)
    {
        // A replaced offer keeps its place: with the order [5, 7], storing 5 again leaves [5, 7].
        if (!_offers.ContainsKey(key)) _order.Add(key);
        _offers[key] = offer;
    }

    private void Remove(int key)
    {
        if (_offers.Remove(key)) _order.Remove(key);
    }

    public void UpdateOffers(OffersUpdateEvent update)
    {
        foreach (var offer in update.UpdatedOffers ?? [])
        {
            var key = (int)offer.OfferId;
            // An active offer replaces the stored one whole, including its remaining count. One
            // already expired acts as a removal, and is ignored without an event when its key is
            // not stored.
            if (CheckOffer(offer))
            {
                Store(key, offer);
                OnOfferChanged?.Invoke(key);
            }
            else if (_offers.ContainsKey(key))
            {
                Remove(key);
                OnOfferChanged?.Invoke(key);
            }
        }
    }

    public const string PriceReason = "offer_buy";

    public bool TakeOffer(int offerId)
    {
        if (!TryGetActiveOffer(offerId, out var offer) || offer == null) return false;
        // An offer with a price is taken only when the whole price is held; it is paid before anything is given.
        var price = OfferPrices.Cost(offer, _inventory);
        // A free offer yields no cost items and skips both the check and the payment.
        if (price.Items.Count > 0)
        {
            if (!_inventory.IsHasItems(price))
            {
                Debugger.Message($"Offer {offerId} not taken: its price is not held");
                return false;
            }
            _inventory.RemoveItem(price, PriceReason);
        }
        if (TryGetOfferClientData(offerId, out var data) && data?.Data?.EntityId != null)
        {
            Debugger.Message($"Send log: First hero offer buy: {offerId}");
            _attribution.SendEvent(FirstHeroOfferBuy,
                new Dictionary<string, string> { ["offer_id"] = offerId.ToString(CultureInfo.InvariantCulture) });
        }
        // The server hears of the taking before the reward-plan claim that the rewards may queue.
        _gameServer.SendRequest(new ApiGateway.Api.Feature.RpcRequest(Guid.NewGuid(), OfferRpc.FeatureName, OfferRpc.TakeOffer,
            new TakeOfferArgs(offerId)), Now);
        // Attached only while the rewards are given, so that a plan changed by them gets its first
        // day claimed. The finally block detaches it even when granting throws; otherwise later
        // plan changes would claim day 1 as well.
        _rewardPlans.OnRewardPlanChanged += AutoFarmFirstDay;
        try
        {
            _rewards.GiveRewards(new Rewards(offer.Reward ?? []), string.Empty);
        }
        finally
        {
            _rewardPlans.OnRewardPlanChanged -= AutoFarmFirstDay;
        }
        // The last one removes the offer and announces it. With 3 remaining, a copy holding 2 is
        // stored in the same place; a count of 0 or less leaves the offer as it is.
        if (offer.Remaining == 1)
        {
            Remove(offerId);
            OnOfferChanged?.Invoke(offerId);
        }
        else if (offer.Remaining > 1)
        {
            Store(offerId, offer with { Remaining = offer.Remaining - 1 });
        }
        _gameServer.SendAllRequestsImmediately();
        return true;
    }

    private void AutoFarmFirstDay(int planId) => _rewardPlans.ClaimReward(planId, 1);

    public bool TryGetActiveOffer(int offerId, out OfferView? offer)
    {
        offer = null;
        if (!_offers.TryGetValue(offerId, out var stored)) return false;
        if (!CheckOffer(stored))
        {
            // Looking up an expired offer removes it, without raising OnOfferChanged.
            Remove(offerId);
            return false;
        }
        offer = stored;
        return true;
    }

    public bool TryGetOfferClientData(int offerId, out OfferClientData? data)
    {
        data = null;
        return _provider.ClientData?.TryGetValue(offerId, out data) == true;
    }

    public IEnumerable<OfferClientData> GetOfferClientDataForEntity(int entityId, OfferEntityType type)
    {
        // Scans the whole table lazily, and yields nothing before the table arrives. Records
        // lacking an entity id or type do not match.
        foreach (var record in _provider.ClientData?.Values ?? Enumerable.Empty<OfferClientData>())
        {
            if (record.Data is { EntityId: { } id, EntityType: { } kind } && id == entityId && kind == type) yield return record;
        }
    }

    /// <summary>True when an active offer of the bank gives the item first (the bank sells it).</summary>
    public bool SellsInBank(string type, long id)
    {
        // ToList runs the enumeration to its end, so expired offers are cleared even if the loop
        // returns early.
        foreach (var offer in GetAllActiveOffers().ToList())
        {
            if (!TryGetOfferClientData((int)offer.OfferId, out var data) || data?.Placement != OfferPlacement.Bank) continue;
            // Only the first reward counts; an item given second does not make the offer one that
            // sells it.
            if (offer.Reward is { Count: > 0 } rewards && rewards[0].Type == type && rewards[0].Id == id) return true;
        }
        return false;
    }

    public IEnumerable<OfferView> GetAllActiveOffers()
    {
        var expired = new List<int>();
        // Iterates over a copy, so a caller may take or update offers inside its loop; keys
        // removed meanwhile are skipped by the lookup.
        foreach (var key in _order.ToList())
        {
            if (!_offers.TryGetValue(key, out var offer)) continue;
            if (CheckOffer(offer)) yield return offer;
            else expired.Add(key);
        }
        // Reached only when the caller enumerates to the end. After an early stop the expired
        // offers stay stored, but the next read still filters them.
        foreach (var key in expired) Remove(key);
    }
}

/// <summary>
/// Offers the reward-plan offers marked for the start of a session as popups when the turf map has loaded, each at
/// most once per session, and holds them back while the hero-offer tutorial step or a tutorial scenario runs.
/// </summary>
public sealed class OffersPopupSource : IPopupActionSource, IDisposable
{
    private readonly HashSet<int> _shownOffers = new();
    private readonly IOffersModel _offersModel;
    private readonly ITutorialSystem _tutorialSystem;
    private readonly Orv.Ui.Runtime.Windows.UiHost _ui;
    private Orv.Ui.Runtime.Windows.IWindowManager? _windowManager;
    private PopupData? _currentData;

    /// <summary>The window manager is the window host's, there once the first scene has built it.</summary>
    public OffersPopupSource(IOffersModel offersModel, ITutorialSystem tutorialSystem, Orv.Ui.Runtime.Windows.UiHost ui)
    {
        _offersModel = offersModel;
        _tutorialSystem = tutorialSystem;
        _ui = ui;
    }

    public IEnumerable<PopupData> GetPopups(PopupWindowPlace place)
    {
        if (place != PopupWindowPlace.TurfMapLoaded) yield break;
        var held = HeldBack();
        foreach (var offer in _offersModel.GetAllActiveOffers().ToList())
        {
            var id = (int)offer.OfferId;
            if (_shownOffers.Contains(id)) continue;
            if (!_offersModel.TryGetOfferClientData(id, out var data)
                || data?.Data is not { ShowOnStart: true, EntityType: OfferEntityType.RewardPlan }) continue;
            // Marked before the held check, so an offer held back now is not yielded by a later
            // call either, until Dispose clears the set.
            _shownOffers.Add(id);
            if (held) continue;
            yield return new PopupData { Priority = 1, PopupAction = popup => ShowPopup(id, popup) };
        }
    }

    private bool HeldBack()
    {
        var status = _tutorialSystem.GetTutorialStepStatus(TutorId.ShowHeroOffer);
        // An unknown status holds offers back just as a running step does.
        if (status is TutorialStatus.InProgress or TutorialStatus.Unknown) return true;
        return _tutorialSystem.ActiveScenario is { IsActive: true };
    }

    internal void ShowPopup(int offerId, PopupData data)
    {
        _currentData = data;
        _windowManager ??= _ui.Windows;
        if (_windowManager == null)
        {
            // With no window to wait for, the popup is finished at once instead of staying
            // open-ended.
            FinishCurrent();
            return;
        }
        // Removing before adding keeps a single subscription when ShowPopup runs again before the
        // previous handler was detached.
        _windowManager.OnCloseWindow -= TryFinishAction;
        _windowManager.OnCloseWindow += TryFinishAction;
        _ = _windowManager.ShowAsync(Orv.Ui.Runtime.Windows.WindowKeys.HeroOfferRewardPlanWindow,
            window => (window as IOfferInitializable)?.Init(offerId));
    }

    private void TryFinishAction(Orv.Ui.Runtime.Windows.WindowBase window)
    {
        // Closing one window is not enough: while another is open the handler stays attached and
        // waits for the next close.
        if (_windowManager is { IsAllClosed: false }) return;
        if (_windowManager != null) _windowManager.OnCloseWindow -= TryFinishAction;
        FinishCurrent();
    }

    private void FinishCurrent()
    {
        var data = _currentData;
        // Cleared before Finish, so that a popup started from within Finish can store its own data
        // without losing it here.
        _currentData = null;
        data?.Finish();
    }

    public void Dispose()
    {
        if (_windowManager != null) _windowManager.OnCloseWindow -= TryFinishAction;
        _shownOffers.Clear();
        _currentData = null;
    }
}
