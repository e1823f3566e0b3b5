/*
 * Provides the in-memory doubles that the outpost tests run on: a clock moved by hand, an
 * inventory, a reward manager, a server, a requirements factory and a text source. Rewards flow
 * from FakeRewards either to a registered provider or into FakeInventory, which logs the change.
 * Requests end in the list of RecordingServer and get no answer. Events have empty accessors, so
 * subscribing is accepted but no handler is kept or called. Members that the tests do not depend
 * on return fixed neutral values.
 */
using ApiGateway.Api.Feature;
using ApiGateway.Api.Session;
using Orv.Cost.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.Reward.Abstractions;
using Orv.TimeSystem.Abstractions;
using Orv.TimeSystem.Runtime;
using Orv.WebService.Abstractions;
using StateFusion.View.Rpc;

namespace Orv.Outpost.Tests;

/// <summary>A stepped server clock whose timers tick on <see cref="Advance"/>.</summary>
public sealed class SteppedTime : ITimeSystem
{
    private readonly TimersMechanicModel _model = new();
    /// <summary>
    /// Setting this moves the clock without ticking any timer; the same goes for Initialize and
    /// DebugTimeShift. Use Advance when timers should react.
    /// </summary>
    public DateTime Now { get; set; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
    public ITimersMechanicModel Model => _model;
    public TimersMechanicModel Timers => _model;
    public TimeSpan ElapsedTime => TimeSpan.Zero;
    public DateTime CurrentDateTime => Now;
    /// <summary>
    /// The conversion relies on the UTC kind of Now. A time of local or unspecified kind would be
    /// read in the machine's time zone and shift the result.
    /// </summary>
    public long CurrentServerTimeMs => new DateTimeOffset(Now).ToUnixTimeMilliseconds();
    public bool IsInitialized => true;
    public void Initialize(DateTime serverTimeStart) => Now = serverTimeStart;
    public void DebugTimeShift(TimeSpan seconds) => Now += seconds;
    public void Reset() { }
    /// <summary>
    /// Gives the midnight after Now; exactly at midnight that is a full day ahead, not the same
    /// moment.
    /// </summary>
    public DateTime GetNextServerDayStart() => Now.Date.AddDays(1);

    public void Advance(TimeSpan by)
    {
        // The clock jumps the whole way before the first tick, so every timer sees the final time.
        // After a step of 5 minutes, a timer due after 1 minute ticks with the time of minute 5.
        // Use several steps when the order of endings matters.
        Now += by;
        // The list is copied first because a tick can finish an upgrade or a bonus, and timers
        // added or removed during the loop would break the enumeration.
        foreach (var t in _model.Timers.ToList()) t.Tick(CurrentServerTimeMs);
    }
}

/// <summary>
/// An item that is only a type, an id and a quantity; the display members are empty. The inventory
/// keeps one such object per type and id and changes its quantity in place.
/// </summary>
public sealed class FakeItem : IInventoryItem
{
    public FakeItem(string type, int id, long quantity)
    {
        Type = type;
        Id = id;
        Quantity = quantity;
    }

    public event Action<IInventoryItem>? OnValueChanged { add { } remove { } }
    public string Label => Type + Id;
    public string Type { get; }
    public int Id { get; }
    public long Quantity { get; private set; }
    public RarityColor RarityColor => RarityColor.None;
    public string AssetId => string.Empty;
    public string Name => string.Empty;
    public void Init(long quantity) => Quantity = quantity;
    public void AddAmount(long amount) => Quantity += amount;
    /// <summary>
    /// Stops at zero: taking 10 from 4 leaves 0, not -6.
    /// </summary>
    public void RemoveAmount(long amount) => Quantity = Math.Max(0, Quantity - amount);
}

/// <summary>An inventory of a few items that records every change with its reason.</summary>
public sealed class FakeInventory : IInventory
{
    /// <summary>
    /// Items are found by type first and id second, so material 1 and premium 1 are separate
    /// entries.
    /// </summary>
    private readonly Dictionary<string, Dictionary<long, IInventoryItem>> _items = new();

    /// <summary>
    /// Entries stand in the order of the calls, with spending as a negative amount and rewards as a
    /// positive one. Stock set up through With is not logged, so tests see just what the tested
    /// code did.
    /// </summary>
    public List<(string Reason, string Type, long Id, long Amount)> Changes { get; } = new();

    /// <summary>
    /// Sets the quantity instead of adding to it, and puts a new item object in place of an old
    /// one. Code that fetched the old object keeps seeing its old quantity, so call this before
    /// Start. Returning the inventory allows chained calls.
    /// </summary>
    public FakeInventory With(string type, int id, long quantity)
    {
        if (!_items.TryGetValue(type, out var byId)) _items[type] = byId = new Dictionary<long, IInventoryItem>();
        byId[id] = new FakeItem(type, id, quantity);
        return this;
    }

    /// <summary>
    /// An item that was never added counts as 0, so tests need not create it first.
    /// </summary>
    public long Count(string type, int id) => GetItemByTypeAndId(type, id)?.Quantity ?? 0;

    public event Action? OnChanged { add { } remove { } }
    public event Action? OnInitialized { add { } remove { } }
    public event Action? OnIndicatorUpdate { add { } remove { } }
    public IReadOnlyDictionary<string, Dictionary<long, IInventoryItem>> Items => _items;
    public IReadOnlyDictionary<TabType, List<InventoryTabType>> TabsClientData => new Dictionary<TabType, List<InventoryTabType>>();
    public IInventoryItem? GetItemByTypeAndId(string type, long id) => _items.TryGetValue(type, out var b) && b.TryGetValue(id, out var i) ? i : null;
    public IInventoryItem? GetItemByLabel(string label) => null;
    /// <summary>
    /// Each line of the cost is compared with the stock on its own, and a cost without lines is
    /// affordable.
    /// </summary>
    public bool IsHasItems(ICost cost) => cost.Items.All(IsHasItem);
    public bool IsHasItem(ICostItem costItem) => Count(costItem.Type, costItem.Id) >= costItem.Amount;

    public void RemoveItem(ICost cost, string analReason)
    {
        foreach (var item in cost.Items)
        {
            GetItemByTypeAndId(item.Type, item.Id)?.RemoveAmount(item.Amount);
            // Logs the full price, not what was really taken. With 4 held and a price of 10 the
            // stock ends at 0 and the entry says -10; an item that does not exist is logged as
            // well.
            Changes.Add((analReason, item.Type, item.Id, -item.Amount));
        }
    }

    public void AddReward(IReward reward, string analReason)
    {
        // A first reward of its kind needs an item to add to. The check matters because With on an
        // existing item would reset its quantity to 0.
        if (GetItemByTypeAndId(reward.Type, reward.Id) == null) With(reward.Type, reward.Id, 0);
        GetItemByTypeAndId(reward.Type, reward.Id)!.AddAmount(reward.Amount);
        Changes.Add((analReason, reward.Type, reward.Id, reward.Amount));
    }

    public bool CheckNotEnoughResources(ICost cost, bool showBuyWindow, out bool canBuy)
    {
        canBuy = false;
        return IsHasItems(cost);
    }

    public bool CheckHeroShardUniversalCost(ICost upgradeCost, out ICost universalCost)
    {
        universalCost = new Orv.Cost.Abstractions.Cost();
        return false;
    }

    public bool IsInitialized => true;
    public IReadOnlyList<IReward>? GetChoiceLootBoxRewardsList(int id) => null;

    public IReadOnlyList<CombatConsumableModel> CombatConsumables => [];
    public bool UseCombatConsumable(string lootId) => false;
    public void OpenLootBox(ICostItem lootBox, int rewardIdx, out List<IReward>? receivedRewards) => receivedRewards = null;

    public bool IsNewItem(string type, int id) => false;
    public int GetNewItemsCount() => 0;
    public void SetItemShowed(string type, int id) { }

    public bool TryGetUniversalShard(RarityColor color, out IInventoryItem? shard)
    {
        shard = null;
        return false;
    }
}

/// <summary>Hands inventory rewards to the inventory and others to registered providers, recording the reasons.</summary>
public sealed class FakeRewards : IRewardDataManager
{
    private readonly FakeInventory _inventory;
    /// <summary>
    /// One provider may stand under several reward types, one entry for each type it supports.
    /// </summary>
    private readonly Dictionary<string, IRewardProvider> _providers = new();

    public FakeRewards(FakeInventory inventory) => _inventory = inventory;

    public void RegisterProvider(IRewardProvider provider, IRewardInfoHelper? infoHelper)
    {
        // TryAdd keeps the first provider of a type; a later one for the same type is ignored
        // without an error.
        foreach (var type in provider.GetSupportedRewardTypes()) _providers.TryAdd(type, provider);
    }

    public void GiveReward(IReward reward, string analReason)
    {
        // A provider has priority over the inventory. Rewards claimed by one do not pass through
        // AddReward here, so they appear in the inventory's changes only if the provider itself
        // puts them there.
        if (_providers.TryGetValue(reward.Type, out var provider)) provider.ClaimReward(reward, analReason);
        else _inventory.AddReward(reward, analReason);
    }

    public void GiveRewards(IRewards rewards, string analReason) => GiveRewards(rewards.AllItems, analReason);

    public void GiveRewards(IEnumerable<IReward> rewards, string analReason)
    {
        foreach (var r in rewards) GiveReward(r, analReason);
    }

    public string GetAssetId(long id, string type) => string.Empty;
    public string GetLabel(long id, string type) => string.Empty;
    public string GetNameLocale(long id, string type) => string.Empty;
    public string GetDescriptionLocale(long id, string type) => string.Empty;
    public string? GetResourceAmountText(long id, string type) => null;
    public RarityColor GetRarity(int id, string type) => RarityColor.None;
    public string GetName(long id, string type) => string.Empty;
}

/// <summary>A server that records what is sent and serves a fixed login state.</summary>
public sealed class RecordingServer : IGameServer
{
    /// <summary>
    /// Holds requests in the order in which they were sent, which lets tests read the latest with
    /// Last. ClearRequestsQueue leaves the list untouched.
    /// </summary>
    public List<RpcRequest> Sent { get; } = new();
    public GetStateResponse? InitState { get; set; }
    public event Action? OnInitialized { add { } remove { } }
    public void SendRequest(RpcRequest request, DateTime timeStamp) => Sent.Add(request);
    /// <summary>
    /// The request is recorded like any other, but the callback is not invoked. Code that waits for
    /// an answer does not go on, so only what happens before the answer can be tested here.
    /// </summary>
    public void SendRequest<T>(RpcRequest request, DateTime timeStamp, Action<T>? callback) => Sent.Add(request);
    public bool IsInitialized => true;
    public InitSessionResponse? InitSessionResponse => null;
    public Task<Orv.WebService.Abstractions.TextAsset?> LoadTextAsset(string url, IAssetLoadingStats? stats) => Task.FromResult<Orv.WebService.Abstractions.TextAsset?>(null);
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
/// The requirements factory as the game's binds table requirements: copies of them, each checked by a visitor of
/// its own; here a kind holds exactly while it is listed in <see cref="Holding"/>.
/// </summary>
public sealed class KindRequirements : Orv.RequirementFactoty.Abstraction.IRequirementsFactory, Orv.RequirementFactoty.Abstraction.IFactoryVisitor
{
    /// <summary>
    /// Tests may add kinds at any time, also after Create, because the visitors read this same set.
    /// Names are compared by ordinal rules, so upper and lower case differ.
    /// </summary>
    public HashSet<string> Holding { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// A null list gives a set without requirements. Each requirement is built anew from name,
    /// arguments and progress before it is tied to this factory, so the config rows passed in are
    /// not bound to it.
    /// </summary>
    public Orv.RequirementSystem.Abstractions.IRequirements Create(IReadOnlyList<Orv.RequirementSystem.Abstractions.Requirement>? requirements) =>
        new Orv.RequirementSystem.Abstractions.Requirements((requirements ?? [])
            .Select(r => (Orv.RequirementSystem.Abstractions.IRequirement)new Orv.RequirementSystem.Abstractions.Requirement(r.Name, r.Args, r.Progress).UseFactory(this))
            .ToList());

    /// <summary>
    /// The name is not used to choose a checker: one kind of visitor serves all names, and it
    /// compares the name of the requirement it is given.
    /// </summary>
    public Orv.RequirementSystem.Abstractions.IRequirementVisitor CreateVisitor(string requirementName) => new Listed(Holding);

    private sealed class Listed(HashSet<string> holding) : Orv.RequirementSystem.Abstractions.RequirementVisitorBase<Orv.RequirementSystem.Abstractions.IRequirement>
    {
        public override bool Check(Orv.RequirementSystem.Abstractions.IRequirement requirement) => holding.Contains(requirement.Name);
    }
}

/// <summary>Records the requirement kinds registered with it.</summary>
public sealed class VisitorKinds : Orv.RequirementFactoty.Abstraction.IRequirementVisitorRegistry
{
    public Dictionary<string, Func<Orv.RequirementSystem.Abstractions.IRequirementVisitor>> Kinds { get; } = new();

    /// <summary>
    /// Stores the creator without calling it. A second registration of a kind returns false and
    /// leaves the first creator in place.
    /// </summary>
    public bool RegisterVisitor(string kind, Func<Orv.RequirementSystem.Abstractions.IRequirementVisitor> creator) => Kinds.TryAdd(kind, creator);
}

/// <summary>A text for every key (the key in brackets), so that the buildings keep their own name keys.</summary>
public sealed class KeyTexts : Orv.AddressablesSystem.Abstractions.ILocalizationService
{
    public event Action? OnUpdated { add { } remove { } }
    public bool IsInitialized => true;
    public string this[string table, string key] => Translate(key);
    public string this[string key] => Translate(key);
    public string Translate(string table, string key) => Translate(key);
    /// <summary>
    /// All other lookups end here, so the table and the format arguments have no effect. The key
    /// building_1_name gives [building_1_name], which shows in a test that a text was looked up and
    /// by which key.
    /// </summary>
    public string Translate(string key) => "[" + key + "]";
    public string TranslateFormat(Orv.AddressablesSystem.Abstractions.LocalizationTable table, string key, params object[] args) => Translate(key);
    public string TranslateFormat(string key, params object[] args) => Translate(key);
    public bool HasIdent(string table, string key) => true;
    /// <summary>
    /// Because each key is said to have a text, a name never has to fall back to a readable label.
    /// </summary>
    public bool HasIdent(string key) => true;
}
