/*
 * Replaces configuration, server, clock, reward, inventory and refillable services with in-memory
 * versions that a test drives by hand. The test feeds data in through calls such as Deliver, Login
 * or Add, lets the code under test react through callbacks and events, then reads recorded lists
 * such as Sent and Given or the changed quantities. The classes do not call one another; each
 * keeps its own state per instance. Some members outside this purpose throw NotSupportedException,
 * while others do nothing or answer a fixed value.
 */
using System.Text;
using ApiGateway.Api;
using ApiGateway.Api.Feature;
using ApiGateway.Api.Session;
using Orv.Commons.Configs;
using Orv.Cost.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.Refillables.Abstractions;
using Orv.Reward.Abstractions;
using Orv.TimeSystem.Abstractions;
using Orv.WebService.Abstractions;
using StateFusion.View.Rpc;

namespace Orv.Tests.Shared;

/// <summary>A configuration cache that reads and checks each registered table from a JSON text handed to <see cref="Deliver"/>.</summary>
public sealed class TableCacheDouble : IDataCache
{
    /// <summary>
    /// Readers by table key. Each closure keeps its own table and row types, which lets tables of
    /// different types share one dictionary that only knows JSON text.
    /// </summary>
    private readonly Dictionary<string, List<Action<string>>> _typed = new();

    public event Action? OnIndexDownloaded { add { } remove { } }
    public event Action<int, long>? OnConfigsLoaded { add { } remove { } }
    public List<ConfigIssue> Issues { get; } = new();
    public Task InitializeAsync(IProgress<float>? progress) => Task.CompletedTask;
    public void Clear() => _typed.Clear();
    /// <summary>
    /// The callback is dropped, so a key added here stays unregistered for IsRegistered and
    /// Deliver.
    /// </summary>
    public void AddParser(string key, Type type, Action<object?> callback) { }
    public void RegisterStorage<TKey, TValue>(ConfigStorage<TKey, TValue> storage) where TKey : notnull { }

    public void Register<TId, TRecord>(ConfigTable<TId, TRecord> table, Action<ConfigRows<TId, TRecord>> onLoaded) where TId : notnull
    {
        // A second registration under the same key joins the first instead of replacing it;
        // Deliver runs them in order of registration.
        if (!_typed.TryGetValue(table.Key, out var list)) _typed[table.Key] = list = new List<Action<string>>();
        // Parsing happens at each Deliver, not at registration. Issues gathers the findings of all
        // deliveries, and onLoaded gets the rows even when Load has added some, so a test that
        // expects a valid table has to look at Issues itself.
        list.Add(json => onLoaded(table.Load(Encoding.UTF8.GetBytes(json), ApiJson.SerializerOptions, Issues)));
    }

    public bool IsRegistered(string key) => _typed.ContainsKey(key);

    public void Deliver(string key, string json)
    {
        // A key without a registration throws KeyNotFoundException, so the reader must register
        // before the table is delivered. A callback must not register again under this key,
        // because that would change the list while it is being enumerated.
        foreach (var callback in _typed[key]) callback(json);
    }
}

/// <summary>A game server that keeps the sent requests and hands out a login state.</summary>
public sealed class GameServerDouble : IGameServer
{
    public List<(RpcRequest Request, DateTime TimeStamp)> Sent { get; } = new();
    public event Action? OnInitialized;
    public void SendRequest(RpcRequest request, DateTime timeStamp) => Sent.Add((request, timeStamp));
    /// <summary>
    /// The callback is never called; the request lands in the same list as those of the other
    /// overload. A test that needs a reply must produce its effect itself.
    /// </summary>
    public void SendRequest<T>(RpcRequest request, DateTime timeStamp, Action<T>? callback) => Sent.Add((request, timeStamp));
    /// <summary>
    /// Starts as true while InitState is still null; a test of the time before login sets this to
    /// false first.
    /// </summary>
    public bool IsInitialized { get; set; } = true;

    /// <summary>A login: the server is initialised with this state.</summary>
    public void Login(GetStateResponse state)
    {
        // The state and the flag are set before the event is raised, so that handlers already see
        // the new login when they read them.
        InitState = state;
        IsInitialized = true;
        OnInitialized?.Invoke();
    }
    public InitSessionResponse? InitSessionResponse => null;
    public Task<TextAsset?> LoadTextAsset(string url, IAssetLoadingStats? stats) => Task.FromResult<TextAsset?>(null);
    public Task<byte[]?> LoadRawBytes(string url, IAssetLoadingStats? stats) => Task.FromResult<byte[]?>(null);
    public GetStateResponse? InitState { get; set; }
    public Task StopGameServer() => Task.CompletedTask;
    /// <summary>
    /// Leaves Sent as it is, so requests recorded earlier stay visible to the test.
    /// </summary>
    public void ClearRequestsQueue() { }
    public Task ConnectServer(IProgress<float>? progress) => Task.CompletedTask;
    public void CompleteInitializeServer() { }
    public Task AccountLogin(IProgress<float>? progress) => Task.CompletedTask;
    public Task InitSavesDataFromServer(IProgress<float>? progress) => Task.CompletedTask;
    public void SendAllRequestsImmediately() { }

    /// <summary>
    /// Evaluated lazily: enumerating the result again also sees requests sent in the meantime.
    /// Arguments of another type than T throw InvalidCastException during enumeration, not at the
    /// call.
    /// </summary>
    public IEnumerable<T> Args<T>(string name) => Sent.Where(s => s.Request.Name == name).Select(s => (T)s.Request.Arguments!);

    /// <summary>A login state read from camel-case JSON text.</summary>
    public static GetStateResponse State(string json) =>
        System.Text.Json.JsonSerializer.Deserialize<GetStateResponse>(json, ApiJson.SerializerOptions)!;
}

/// <summary>A settable server clock.</summary>
public sealed class TimeDouble : ITimeSystem
{
    /// <summary>
    /// The UTC kind matters to CurrentServerTimeMs: DateTimeOffset reads a local or unspecified
    /// time in the machine's zone. The start value gives 1740823200000 everywhere; keep the kind
    /// when setting another time.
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
    /// Strictly the following midnight: 1 March 10:00 gives 2 March 00:00, and so does 1 March
    /// 00:00.
    /// </summary>
    public DateTime GetNextServerDayStart() => Now.Date.AddDays(1);
}

/// <summary>A reward registry that records every grant.</summary>
public sealed class RewardManagerDouble : IRewardDataManager
{
    public List<(IReward Reward, string Reason)> Given { get; } = new();
    public List<IRewardProvider> Providers { get; } = new();
    /// <summary>
    /// No check for duplicates: a provider registered twice claims each supported reward twice.
    /// </summary>
    public void RegisterProvider(IRewardProvider provider, IRewardInfoHelper? infoHelper) => Providers.Add(provider);
    public void GiveReward(IReward reward, string analReason)
    {
        // Recorded before any provider runs, so a reward that no provider supports, or whose claim
        // throws, is still listed. A grant made from within a claim comes after the one that
        // caused it.
        Given.Add((reward, analReason));
        // All providers supporting the type claim the reward, not just the first. The copy lets a
        // claim register further providers without breaking the loop; those take part from the
        // next grant on.
        foreach (var provider in Providers.Where(p => p.GetSupportedRewardTypes().Contains(reward.Type)).ToList())
            provider.ClaimReward(reward, analReason);
    }
    public void GiveRewards(IRewards rewards, string analReason) => GiveRewards(rewards.AllItems, analReason);
    /// <summary>
    /// Iterates over a copy, so a claim may change the collection the rewards came from. Each
    /// reward becomes its own entry in Given.
    /// </summary>
    public void GiveRewards(IEnumerable<IReward> rewards, string analReason) { foreach (var r in rewards.ToList()) GiveReward(r, analReason); }
    public string GetAssetId(long id, string type) => string.Empty;
    public string GetLabel(long id, string type) => string.Empty;
    public string GetNameLocale(long id, string type) => string.Empty;
    public string GetDescriptionLocale(long id, string type) => string.Empty;
    public string? GetResourceAmountText(long id, string type) => null;
    public RarityColor GetRarity(int id, string type) => RarityColor.None;
    public string GetName(long id, string type) => string.Empty;
}

/// <summary>
/// An inventory item whose amount changes in memory. Its label joins type and id, so type "gem"
/// with id 3 gives "gem_3", which also serves as its name.
/// </summary>
public sealed class InventoryItemDouble(string type, int id, long quantity) : IInventoryItem
{
    public event Action<IInventoryItem>? OnValueChanged;
    public string Label => $"{Type}_{Id}";
    public string Type { get; } = type;
    public int Id { get; } = id;
    public long Quantity { get; private set; } = quantity;
    public RarityColor RarityColor => RarityColor.None;
    public string AssetId => string.Empty;
    public string Name => Label;
    /// <summary>
    /// Sets the amount silently, whereas AddAmount and RemoveAmount raise OnValueChanged.
    /// </summary>
    public void Init(long quantity) => Quantity = quantity;
    public void AddAmount(long amount) { Quantity += amount; OnValueChanged?.Invoke(this); }
    /// <summary>
    /// Stops at zero: removing 8 from 5 leaves 0. The event is raised even if the amount stays the
    /// same.
    /// </summary>
    public void RemoveAmount(long amount) { Quantity = Math.Max(0, Quantity - amount); OnValueChanged?.Invoke(this); }
}

/// <summary>An inventory of a few items; only lookups and the change event are real.</summary>
public sealed class InventoryDouble : IInventory
{
    /// <summary>
    /// Items by type, then by id; the same id may occur under several types.
    /// </summary>
    private readonly Dictionary<string, Dictionary<long, IInventoryItem>> _items = new();
    public event Action? OnChanged;
    public event Action? OnInitialized { add { } remove { } }
    public event Action? OnIndicatorUpdate { add { } remove { } }

    public InventoryItemDouble Add(string type, int id, long quantity)
    {
        var item = new InventoryItemDouble(type, id, quantity);
        // Passes later amount changes on as OnChanged. Adding an item does not raise the event by
        // itself.
        item.OnValueChanged += _ => OnChanged?.Invoke();
        if (!_items.TryGetValue(type, out var byId)) _items[type] = byId = new Dictionary<long, IInventoryItem>();
        // An item with the same type and id is replaced, not topped up: adding 5 and then 3 leaves
        // 3.
        byId[id] = item;
        return item;
    }

    public IReadOnlyDictionary<string, Dictionary<long, IInventoryItem>> Items => _items;
    public IReadOnlyDictionary<TabType, List<InventoryTabType>> TabsClientData => new Dictionary<TabType, List<InventoryTabType>>();
    public IInventoryItem? GetItemByTypeAndId(string type, long id) => _items.TryGetValue(type, out var b) && b.TryGetValue(id, out var i) ? i : null;
    public IInventoryItem? GetItemByLabel(string label) => null;
    /// <summary>
    /// A cost without items counts as covered.
    /// </summary>
    public bool IsHasItems(ICost cost) => cost.Items.All(IsHasItem);
    /// <summary>
    /// An item that is not held counts as 0, so it only covers an amount of zero or less.
    /// </summary>
    public bool IsHasItem(ICostItem costItem) => (GetItemByTypeAndId(costItem.Type, costItem.Id)?.Quantity ?? 0) >= costItem.Amount;

    public void RemoveItem(ICost cost, string analReason)
    {
        // Does not check that the cost is covered: items not held are skipped and short ones drop
        // to 0, so call IsHasItems first where that matters. OnChanged is raised once per item
        // found, not once per cost.
        foreach (var item in cost.Items) GetItemByTypeAndId(item.Type, item.Id)?.RemoveAmount(item.Amount);
    }
    public void AddReward(IReward reward, string analReason) => throw new NotSupportedException();
    public bool CheckNotEnoughResources(ICost cost, bool showBuyWindow, out bool canBuy) => throw new NotSupportedException();
    public bool CheckHeroShardUniversalCost(ICost upgradeCost, out ICost universalCost) => throw new NotSupportedException();
    public bool IsInitialized => true;
    public IReadOnlyList<IReward>? GetChoiceLootBoxRewardsList(int id) => null;
    public IReadOnlyList<CombatConsumableModel> CombatConsumables => [];
    public bool UseCombatConsumable(string lootId) => throw new NotSupportedException();
    public void OpenLootBox(ICostItem lootBox, int rewardIdx, out List<IReward>? receivedRewards) => throw new NotSupportedException();
    public bool IsNewItem(string type, int id) => false;
    public int GetNewItemsCount() => 0;
    public void SetItemShowed(string type, int id) { }
    public bool TryGetUniversalShard(RarityColor color, out IInventoryItem? shard) { shard = null; return false; }
}

/// <summary>Refillable counters that never refill by themselves.</summary>
public sealed class RefillablesDouble : IRefillablesSystem
{
    private readonly Dictionary<long, IRefillableModel> _models = new();
    public RefillableModel Add(long id, int amount)
    {
        var model = new RefillableModel(id, amount, default, () => default);
        // Adding an id again replaces its model; a reference to the former one no longer affects
        // Get or TryConsume.
        _models[id] = model;
        return model;
    }
    public IRefillableModel? Get(long id) => _models.GetValueOrDefault(id);
    /// <summary>
    /// An unknown id gives false; for a known one the model itself decides.
    /// </summary>
    public bool TryConsume(long id, int amount) => Get(id)?.TryConsume(amount) ?? false;
    public IReadOnlyDictionary<long, IRefillableModel> GetAllModels() => _models;
    public bool IsInitialized => true;
}

