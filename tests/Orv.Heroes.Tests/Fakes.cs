/*
 * Supplies in-memory doubles of the services hero code depends on: configuration tables, game
 * server, clock, analytics, inventory, rewards and requirements. Tests arrange state through
 * settable properties and methods, then read back recorded requests or lines of text. FakeRewards
 * works on top of a FakeInventory and passes it each reward whose type has no registered provider.
 * Tables have to be registered with the cache before their text is delivered, because a delivery
 * under an unknown key does nothing.
 */
using System.Text;
using ApiGateway.Api;
using ApiGateway.Api.Feature;
using ApiGateway.Api.Session;
using Orv.Analytics.Abstractions;
using Orv.Commons.Configs;
using Orv.Cost.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.TimeSystem.Abstractions;
using Orv.WebService.Abstractions;
using StateFusion.View.Rpc;

namespace Orv.Heroes.Tests;

/// <summary>A configuration cache that reads table texts through their definitions, checked against every table delivered so far.</summary>
internal sealed class FakeDataCache : IDataCache
{
    /// <summary>
    /// Loaders by table key. Several registrations under one key are kept and run in the order they
    /// were made.
    /// </summary>
    private readonly Dictionary<string, List<Action<string>>> _typed = new();
    /// <summary>
    /// Passed to every load, so a table can be checked against those loaded before it; the order of
    /// deliveries therefore matters. Clear drops the loaders but leaves this set as it is.
    /// </summary>
    private readonly ConfigTableSet _loaded = new();

    /// <summary>
    /// The empty accessors discard handlers, so these events never fire.
    /// </summary>
    public event Action OnIndexDownloaded { add { } remove { } }
    public event Action<int, long> OnConfigsLoaded { add { } remove { } }
    public Task InitializeAsync(IProgress<float>? progress) => Task.CompletedTask;
    public void Clear() => _typed.Clear();
    public void AddParser(string key, Type type, Action<object?> callback) { }
    public void RegisterStorage<TKey, TValue>(ConfigStorage<TKey, TValue> storage) where TKey : notnull { }

    /// <summary>
    /// Wraps the typed table in an action on plain text, which lets tables of different id and
    /// record types share one dictionary. Nothing is loaded until Deliver is called.
    /// </summary>
    public void Register<TId, TRecord>(ConfigTable<TId, TRecord> table, Action<ConfigRows<TId, TRecord>> onLoaded) where TId : notnull
    {
        if (!_typed.TryGetValue(table.Key, out var list)) _typed[table.Key] = list = new List<Action<string>>();
        list.Add(json =>
        {
            // A new list for each delivery keeps the issues of one text from failing the next.
            var issues = new List<ConfigIssue>();
            var rows = table.Load(Encoding.UTF8.GetBytes(json), ApiJson.SerializerOptions, issues, _loaded);
            // An error leaves Deliver as an exception before onLoaded sees any rows, and the
            // remaining loaders of that key do not run. Issues that are not errors are let
            // through.
            if (issues.Exists(i => i.IsError)) throw new ConfigTableException(issues);
            onLoaded(rows);
        });
    }

    /// <summary>
    /// Loops over a copy of the list, so a callback may register another loader for the same key
    /// without breaking the loop; that loader first runs at the next delivery.
    /// </summary>
    public void Deliver(string key, string json)
    {
        if (_typed.TryGetValue(key, out var list))
            foreach (var deliver in list.ToArray()) deliver(json);
    }
}

/// <summary>
/// Records requests and answers none of them. It counts as initialised from the start, and its
/// asynchronous steps are already complete when they return.
/// </summary>
internal sealed class FakeGameServer : IGameServer
{
    public List<RpcRequest> Requests { get; } = new();
    public event Action? OnInitialized { add { } remove { } }
    public bool IsInitialized => true;
    public InitSessionResponse? InitSessionResponse => null;
    public GetStateResponse? InitState { get; set; }
    public void SendRequest(RpcRequest request, DateTime timeStamp) => Requests.Add(request);
    /// <summary>
    /// The callback is never invoked, so code that acts on a response stays in its waiting state.
    /// </summary>
    public void SendRequest<T>(RpcRequest request, DateTime timeStamp, Action<T>? callback) => Requests.Add(request);
    public Task<TextAsset?> LoadTextAsset(string url, IAssetLoadingStats? stats) => Task.FromResult<TextAsset?>(null);
    public Task<byte[]?> LoadRawBytes(string url, IAssetLoadingStats? stats) => Task.FromResult<byte[]?>(null);
    public Task StopGameServer() => Task.CompletedTask;
    public void ClearRequestsQueue() { }
    public Task ConnectServer(IProgress<float>? progress) => Task.CompletedTask;
    public void CompleteInitializeServer() { }
    public Task AccountLogin(IProgress<float>? progress) => Task.CompletedTask;
    public Task InitSavesDataFromServer(IProgress<float>? progress) => Task.CompletedTask;
    public void SendAllRequestsImmediately() { }
}

/// <summary>
/// A clock that stands still until a test sets Now, shifts it or calls Initialize.
/// </summary>
internal sealed class FakeTime : ITimeSystem
{
    /// <summary>
    /// The UTC kind matters to CurrentServerTimeMs: DateTimeOffset reads a time of unspecified kind
    /// as local, and the result would then depend on the machine's time zone.
    /// </summary>
    public DateTime Now { get; set; } = new(2025, 3, 1, 10, 0, 0, DateTimeKind.Utc);
    public ITimersMechanicModel Model => throw new NotSupportedException();
    public TimeSpan ElapsedTime => TimeSpan.Zero;
    public DateTime CurrentDateTime => Now;
    public long CurrentServerTimeMs => new DateTimeOffset(Now).ToUnixTimeMilliseconds();
    public bool IsInitialized => true;
    public void Initialize(DateTime serverTimeStart) => Now = serverTimeStart;
    public void DebugTimeShift(TimeSpan seconds) => Now += seconds;
    public void Reset() { }
    /// <summary>
    /// Strictly the next midnight: from 10:00 it is 14 hours away, and at midnight exactly it is a
    /// full day away.
    /// </summary>
    public DateTime GetNextServerDayStart() => Now.Date.AddDays(1);
}

/// <summary>
/// Keeps each event as one line of text. Unit upgrades put the level before the id, hero upgrades
/// the id before the level.
/// </summary>
internal sealed class FakeAnalytics : Orv.Tests.Shared.AnalyticsDouble
{
    public List<string> Events { get; } = new();
    public override void SendUpgradeEvent(int level, string unitId, UnitType unitType) => Events.Add($"Upgrade {level} {unitId} {unitType}");
    public override void SendUpgradeCharacter(int unitId, int level, CharacterUpgradeType upgradeType) => Events.Add($"Upgrade_Hero {unitId} {level} {upgradeType}");
}

internal sealed class FakeItem : IInventoryItem
{
    public event Action<IInventoryItem>? OnValueChanged;
    public string Label => Type + "_" + Id;
    public string Type { get; init; } = "";
    public int Id { get; init; }
    /// <summary>
    /// Setting the quantity here or through Init raises no event; only AddAmount and RemoveAmount
    /// do, after the new value is in place. Nothing stops it at zero.
    /// </summary>
    public long Quantity { get; set; }
    public RarityColor RarityColor { get; init; }
    public string AssetId => Label;
    public string Name => Label;
    public void Init(long quantity) => Quantity = quantity;
    public void AddAmount(long amount) { Quantity += amount; OnValueChanged?.Invoke(this); }
    public void RemoveAmount(long amount) { Quantity -= amount; OnValueChanged?.Invoke(this); }
}

/// <summary>An inventory of typed counts; universal shards of a colour are "heroShardUniversal" items with the colour's number as id.</summary>
internal sealed class FakeInventory : IInventory
{
    /// <summary>
    /// Filled on demand by Item, so a type and id keep the same object, and its subscribers, for
    /// the life of the inventory.
    /// </summary>
    private readonly Dictionary<(string, long), FakeItem> _items = new();

    public event Action? OnChanged;
    public event Action? OnInitialized { add { } remove { } }
    public event Action? OnIndicatorUpdate { add { } remove { } }
    /// <summary>
    /// Each entry reads type, id, amount and reason, as in "heroShard:7x10 reason".
    /// </summary>
    public List<string> Removals { get; } = new();
    public List<string> Additions { get; } = new();

    /// <summary>The colour of each hero's shards, by shard id.</summary>
    public Dictionary<int, RarityColor> ShardColors { get; } = new();

    /// <summary>True when the shop sells the single missing item.</summary>
    public bool Sells { get; set; }

    public bool IsInitialized => true;
    public IReadOnlyDictionary<string, Dictionary<long, IInventoryItem>> Items => throw new NotSupportedException();
    public IReadOnlyDictionary<TabType, List<InventoryTabType>> TabsClientData => throw new NotSupportedException();

    /// <summary>
    /// An item never touched counts as 0 and is not created by asking.
    /// </summary>
    public long Count(string type, long id) => _items.TryGetValue((type, id), out var item) ? item.Quantity : 0;

    /// <summary>
    /// Arranges a starting amount silently, without OnChanged or the item's own event.
    /// </summary>
    public void Set(string type, int id, long quantity) => Item(type, id).Quantity = quantity;

    private FakeItem Item(string type, long id)
    {
        if (!_items.TryGetValue((type, id), out var item)) _items[(type, id)] = item = new FakeItem { Type = type, Id = (int)id };
        return item;
    }

    /// <summary>
    /// Never null here: an unknown type and id give a new item with quantity 0.
    /// </summary>
    public IInventoryItem? GetItemByTypeAndId(string type, long id) => Item(type, id);
    public IInventoryItem? GetItemByLabel(string label) => null;
    /// <summary>
    /// Each price item is compared on its own, and an empty price is always covered.
    /// </summary>
    public bool IsHasItems(ICost cost) => cost.Items.All(IsHasItem);
    public bool IsHasItem(ICostItem costItem) => Count(costItem.Type, costItem.Id) >= costItem.Amount;

    /// <summary>
    /// Takes the amounts without checking that they are held, so callers check first or the
    /// quantity goes below 0. Item events fire one by one during the loop, OnChanged once at the
    /// end, even for an empty price.
    /// </summary>
    public void RemoveItem(ICost cost, string analReason)
    {
        foreach (var item in cost.Items)
        {
            Item(item.Type, item.Id).RemoveAmount(item.Amount);
            Removals.Add($"{item.Type}:{item.Id}x{item.Amount} {analReason}");
        }
        OnChanged?.Invoke();
    }

    public void AddReward(IReward reward, string analReason)
    {
        Item(reward.Type, reward.Id).AddAmount(reward.Amount);
        Additions.Add($"{reward.Type}:{reward.Id}x{reward.Amount} {analReason}");
        OnChanged?.Invoke();
    }

    /// <summary>
    /// Buying is offered only when exactly one item is missing and Sells is set. With two missing
    /// canBuy is false, and with none missing the method returns true and canBuy is false as well.
    /// The window flag has no effect.
    /// </summary>
    public bool CheckNotEnoughResources(ICost cost, bool showBuyWindow, out bool canBuy)
    {
        var missing = cost.Items.Count(i => !IsHasItem(i));
        canBuy = missing == 1 && Sells;
        return missing == 0;
    }

    /// <summary>
    /// Rewrites a price so that universal shards cover the hero shards that are missing. A price of
    /// 10 with 7 held becomes 7 of the hero's own and 3 universal ones of its colour. The new price
    /// is handed out even when the inventory cannot cover it; the return value tells which.
    /// </summary>
    public bool CheckHeroShardUniversalCost(ICost upgradeCost, out ICost universalCost)
    {
        var items = new List<ICostItem>();
        foreach (var item in upgradeCost.Items)
        {
            if (item.Type != RewardTypeName.HeroShard)
            {
                items.Add(item);
                continue;
            }
            // Capped at the price, so a surplus of own shards never raises it. A part of size 0 is
            // left out of the new price: with none held only universal shards are listed, with
            // enough held only the hero's own.
            var own = Math.Min(Count(item.Type, item.Id), item.Amount);
            var rest = item.Amount - own;
            if (own > 0) items.Add(new CostItem(this, item.Type, item.Id, own));
            if (rest > 0)
            {
                // A hero without an entry gets the enum's zero value as colour, not an exception.
                var color = ShardColors.GetValueOrDefault(item.Id);
                items.Add(new CostItem(this, RewardTypeName.HeroShardUniversal, (int)color, rest));
            }
        }
        universalCost = new Orv.Cost.Abstractions.Cost(items);
        return universalCost.Items.All(IsHasItem);
    }

    public IReadOnlyList<IReward>? GetChoiceLootBoxRewardsList(int id) => null;
    public IReadOnlyList<CombatConsumableModel> CombatConsumables => [];
    public bool UseCombatConsumable(string lootId) => false;
    public void OpenLootBox(ICostItem lootBox, int rewardIdx, out List<IReward>? receivedRewards) => receivedRewards = null;
    public bool IsNewItem(string type, int id) => false;
    public int GetNewItemsCount() => 0;
    public void SetItemShowed(string type, int id) { }
    /// <summary>
    /// Always succeeds, creating the item with quantity 0 if needed, so callers must look at the
    /// quantity to know whether any shards are held.
    /// </summary>
    public bool TryGetUniversalShard(RarityColor color, out IInventoryItem? shard)
    {
        shard = Item(RewardTypeName.HeroShardUniversal, (int)color);
        return true;
    }
}

/// <summary>A reward registry that hands inventory types to the inventory and the rest to registered providers.</summary>
internal sealed class FakeRewards : IRewardDataManager
{
    private readonly FakeInventory _inventory;
    private readonly Dictionary<string, IRewardProvider> _providers = new();
    private readonly Dictionary<string, IRewardInfoHelper> _helpers = new();

    public FakeRewards(FakeInventory inventory) => _inventory = inventory;

    public List<string> Granted { get; } = new();

    /// <summary>
    /// The last provider registered for a type wins. Without a helper, one registered earlier for
    /// the same type stays in use.
    /// </summary>
    public void RegisterProvider(IRewardProvider provider, IRewardInfoHelper? infoHelper)
    {
        foreach (var type in provider.GetSupportedRewardTypes())
        {
            _providers[type] = provider;
            if (infoHelper != null) _helpers[type] = infoHelper;
        }
    }

    /// <summary>
    /// The grant is noted before it is handed on, so Granted lists rewards on both routes, even one
    /// whose provider then throws.
    /// </summary>
    public void GiveReward(IReward reward, string analReason)
    {
        Granted.Add($"{reward.Type}:{reward.Id}x{reward.Amount} {analReason}");
        if (_providers.TryGetValue(reward.Type, out var provider)) provider.ClaimReward(reward, analReason);
        else _inventory.AddReward(reward, analReason);
    }

    public void GiveRewards(IRewards rewards, string analReason) => GiveRewards(rewards.AllItems, analReason);
    public void GiveRewards(IEnumerable<IReward> rewards, string analReason)
    {
        // Goes over a copy, because claiming a reward may change the collection it came from.
        foreach (var reward in rewards.ToList()) GiveReward(reward, analReason);
    }

    /// <summary>
    /// This and the lookups below throw KeyNotFoundException for a type registered without a
    /// helper, inventory types included.
    /// </summary>
    public string GetAssetId(long id, string type) => _helpers[type].GetAssetId(id, type);
    public string GetLabel(long id, string type) => _helpers[type].GetLabel(id, type);
    public string GetNameLocale(long id, string type) => _helpers[type].GetNameLocale(id, type);
    public string GetDescriptionLocale(long id, string type) => _helpers[type].GetDescriptionLocale(id, type);
    public string GetResourceAmountText(long id, string type) => _helpers[type].GetResourceAmountText(id, type) ?? string.Empty;
    public RarityColor GetRarity(int id, string type) => _helpers[type].GetRarity(id, type);
    public string GetName(long id, string type) => GetNameLocale(id, type);
}

/// <summary>Requirements that hold or not by a rule the test sets, per requirement name.</summary>
internal sealed class FakeRequirements : IRequirementsFactory, IRequirementVisitorRegistry
{
    /// <summary>
    /// Every requirement holds until a test sets another rule.
    /// </summary>
    public Func<Requirement, bool> Rule { get; set; } = _ => true;

    /// <summary>
    /// Reports success but drops the creator, so no visitor ever takes part in a check.
    /// </summary>
    public bool RegisterVisitor(string kind, Func<IRequirementVisitor> creator) => true;

    /// <summary>
    /// A null list becomes an empty one, whose check passes under any rule.
    /// </summary>
    public IRequirements Create(IReadOnlyList<Requirement>? requirements) => new Set(this, requirements ?? Array.Empty<Requirement>());

    private sealed class Set(FakeRequirements owner, IReadOnlyList<Requirement> items) : IRequirements
    {
        public IReadOnlyList<IRequirement> Items => items;
        /// <summary>
        /// Reads the owner's rule at each call, so changing Rule also affects sets that were
        /// created earlier.
        /// </summary>
        public bool Check() => items.All(owner.Rule);
    }
}
