/*
 * Turns the rows of the exchange table into live exchanges and carries each one out. PreInitialize
 * registers the table reader and Initialize builds the items once, so rows delivered after
 * Initialize yield no exchange. Apply on an item checks the limit, then the price, counts the use
 * and raises OnApply; the service's handler takes the price, grants the rewards, sends the request
 * and raises OnExchangeDone. CleanUp drops items, provider and listeners, after which both start
 * calls are needed again.
 */
using ApiGateway.Api.Feature;
using Menjachnica.View.Rpc;
using Orv.Analytics.Abstractions;
using Orv.Commons.Configs;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Game.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.TimeSystem.Abstractions;
using Orv.WebService.Abstractions;

namespace Orv.ExchangeService.Runtime;

/// <summary>Holds the parsed "exchange" table.</summary>
public sealed class ExchangeDataProvider
{
    public ExchangeDataProvider(IDataCache dataCache)
    {
        // Each delivery of the table replaces the whole dictionary; until the first one, Items is
        // empty.
        dataCache.Register(ExchangeTables.Exchange, rows => Items = rows);
    }

    public IReadOnlyDictionary<int, ExchangeItemModel> Items { get; set; } = new Dictionary<int, ExchangeItemModel>();

    /// <summary>
    /// Keeps the table's own row order when the rows offer one, otherwise falls back to the
    /// dictionary's enumeration.
    /// </summary>
    public IEnumerable<ExchangeItemModel> Ordered =>
        Items is ConfigRows<int, ExchangeItemModel> rows ? rows.Ordered.Select(p => p.Value) : Items.Values;
}

/// <summary>
/// One exchange. A use is counted only when the exchange goes through: the use limit lets it and the inventory holds
/// the price; a refused exchange uses up nothing.
/// </summary>
public sealed class ExchangeItem : IExchangeItem
{
    private readonly ITimeSystem _timeSystem;
    private readonly Func<ExchangeItem, bool> _priceCheck;
    /// <summary>
    /// Items without a limit record from the server keep the default value here; SetLimitState
    /// replaces it.
    /// </summary>
    private ExchangeLimitWindow _window;

    public ExchangeItem(ExchangeItemModel model, IInventory inventory, ITimeSystem timeSystem, Func<ExchangeItem, bool> priceCheck)
    {
        Id = model.Id;
        Reward = new Rewards(model.Rewards ?? []);
        // A null cost means a free exchange: CanExchange and the service's CheckPrice both accept
        // it.
        Cost = model.Cost == null ? null : new Cost.Abstractions.Cost(inventory, model.Cost);
        LimitPeriod = model.LimitPeriod;
        LimitAmount = model.LimitAmount;
        _timeSystem = timeSystem;
        _priceCheck = priceCheck;
    }

    public event Action<ExchangeItem, DateTime>? OnApply;

    public int Id { get; }
    public IRewards Reward { get; }
    public ICost? Cost { get; }
    public TimeSpan? LimitPeriod { get; }
    public int? LimitAmount { get; }
    public int UseCount => _window.UseCount;
    public DateTime? ResetUseCountTime => _window.ResetUseCountTime;

    public void SetLimitState(int useCount, DateTime? resetAt) => _window = new ExchangeLimitWindow(useCount, resetAt);

    public bool CanApply() => _window.CanApply(LimitAmount, _timeSystem.CurrentDateTime);

    /// <summary>
    /// Looks at the price only, not at the use limit, and opens no window, so it suits display
    /// checks.
    /// </summary>
    public bool CanExchange()
    {
        if (Cost == null) return true;
        foreach (var item in Cost.Items)
            if (!item.IsValid()) return false;
        return true;
    }

    public void Apply()
    {
        if (!CanApply()) return;
        // Read once, so the counted use and the OnApply listeners get the same moment.
        var now = _timeSystem.CurrentDateTime;
        if (!_priceCheck(this)) return;
        // Counted after both checks, so a refusal costs no use, and before the event, so listeners
        // already see the new UseCount.
        _window.CountUse(LimitAmount, LimitPeriod, now);
        OnApply?.Invoke(this, now);
    }

    public void CleanUp() => OnApply = null;
}

/// <summary>
/// The fixed exchanges of the "exchange" table, joined with the server's use counts at login. Applying one takes its
/// price, grants its rewards with "Shop_Item_Buy" and sends "menjachnica"/"exchange".
/// </summary>
public class ExchangeService : ModelBase, IExchangeService, IService
{
    public const string Reason = "Shop_Item_Buy";

    /// <summary>
    /// Serves lookup by id while _ordered keeps the sequence for Items; both must be changed
    /// together.
    /// </summary>
    private readonly Dictionary<long, ExchangeItem> _items = new();
    private readonly List<ExchangeItem> _ordered = new();
    private ExchangeDataProvider? _provider;
    private readonly IGameServer _gameServer;
    private readonly IDataCache _dataCache;
    private readonly ITimeSystem _timeSystem;
    private readonly IAnalytics _analytics;
    private readonly IInventory _inventory;
    private readonly IRewardDataManager _rewards;

    public event Action? OnReady;
    public event Action<IExchangeItem>? OnExchangeDone;

    public ExchangeService(IGameServer gameServer, IDataCache dataCache, ITimeSystem timeSystem, IInventory inventory,
        IRewardDataManager rewardDataManager, IAnalytics analytics)
    {
        _gameServer = gameServer;
        _dataCache = dataCache;
        _timeSystem = timeSystem;
        _inventory = inventory;
        _rewards = rewardDataManager;
        _analytics = analytics;
    }

    public ServiceStatus Status { get; private set; }

    public IExchangeItem? Get(long id) => _items.GetValueOrDefault(id);

    public IEnumerable<IExchangeItem> Items => _ordered;

    public override void PreInitialize()
    {
        base.PreInitialize();
        Status = ServiceStatus.Initializing;
        _provider = new ExchangeDataProvider(_dataCache);
    }

    public override void Initialize()
    {
        base.Initialize();
        ConstructTemplateModels();
        Status = ServiceStatus.Initialized;
        OnReady?.Invoke();
    }

    public override void CleanUp()
    {
        base.CleanUp();
        // Item listeners are dropped while _ordered still holds the items.
        foreach (var item in _ordered) item.CleanUp();
        Status = ServiceStatus.None;
        _items.Clear();
        _ordered.Clear();
        _provider = null;
        OnExchangeDone = null;
        OnReady = null;
    }

    private void ConstructTemplateModels()
    {
        if (_provider == null) return;
        foreach (var model in _provider.Ordered)
        {
            var item = new ExchangeItem(model, _inventory, _timeSystem, CheckPrice);
            item.OnApply += HandleExchangeItemApply;
            // A later row with the same id replaces the earlier one and takes the later place: ids
            // 1, 2, 1 give the order 2, 1.
            if (_items.TryGetValue(model.Id, out var earlier)) _ordered.Remove(earlier);
            _items[model.Id] = item;
            _ordered.Add(item);
        }
        // A missing login state or limit list leaves the counts at their defaults, and limits for
        // unknown ids are ignored.
        foreach (var limit in _gameServer.InitState?.ExchangeLimits ?? [])
        {
            if (_items.TryGetValue(limit.ExchangeId, out var item)) item.SetLimitState(limit.CurrentCount, limit.ResetAt);
        }
    }

    private bool CheckPrice(ExchangeItem item)
    {
        if (item.Cost == null) return true;
        // Passing true lets the inventory open the shop message when exactly one missing item is
        // on sale; the exchange is still refused then, but without an error in the log.
        if (_inventory.CheckNotEnoughResources(item.Cost, true, out var canBuy)) return true;
        if (!canBuy) Debugger.LogError("Not enough items to apply exchange item");
        return false;
    }

    private void HandleExchangeItemApply(ExchangeItem? item, DateTime time)
    {
        if (item == null)
        {
            Debugger.LogError("Exchange item is null");
            return;
        }
        _analytics.SendShopBuy(item.Id);
        if (item.Cost != null) _inventory.RemoveItem(item.Cost, Reason);
        _rewards.GiveRewards(item.Reward, Reason);
        // The arguments carry the time at which the use was counted, while SendRequest gets the
        // current time.
        var request = new RpcRequest(Guid.NewGuid(), MenjachnicaRpc.FeatureName, MenjachnicaRpc.Exchange, new ExchangeArgs(item.Id, time));
        _gameServer.SendRequest(request, _timeSystem.CurrentDateTime);
        OnExchangeDone?.Invoke(item);
    }
}
