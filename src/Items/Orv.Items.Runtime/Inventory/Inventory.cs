/*
 * Holds the player's countable items and makes every change to their quantities. PreInitialize
 * registers readers that fill InventoryModel with items at quantity 0; Initialize then overlays
 * the login quantities, so the rows must be loaded in between or the records find no item. Prices
 * leave through RemoveItem, and rewards come back through InventoryRewardProvider into AddReward.
 * Loot boxes are drawn locally by LootBoxRewardCalculator before anything is taken, and the result
 * goes to the server under the same operation id. A stored set of seen ids decides which boxes
 * count as new.
 */
using ZoServer.View;
using System.Globalization;
using System.Text.Json;
using ApiGateway.Api.Feature;
using Inventory.View.Rpc;
using Orv.Analytics.Abstractions;
using Orv.Commons.Configs;
using Orv.Cost.Abstractions;
using Orv.Engine;
using Orv.Game.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.Reward.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.TimeSystem.Abstractions;
using Orv.Ui.Runtime.Windows;
using Orv.Utils.Runtime;
using Orv.WebService.Abstractions;
using Randomizer.View;

namespace Orv.Inventory.Runtime;

/// <summary>One countable item: its description from its table, its quantity from the player state.</summary>
public sealed class InventoryItem : IInventoryItem
{
    /// <summary>
    /// Raised by each quantity call even if the number stays the same, for example when removing
    /// from 0.
    /// </summary>
    public event Action<IInventoryItem>? OnValueChanged;

    public string Label { get; private set; } = string.Empty;
    public string Type { get; private set; } = string.Empty;
    public int Id { get; private set; }
    public long Quantity { get; private set; }
    public RarityColor RarityColor { get; private set; }
    public string AssetId { get; private set; } = string.Empty;
    public string Name { get; private set; } = string.Empty;

    /// <summary>
    /// Sets the description only: Quantity is left alone and no event is raised.
    /// </summary>
    public void SetModel(InventoryItemModel model, string type)
    {
        Label = model.Label ?? string.Empty;
        Id = model.Id;
        AssetId = model.AssetId ?? string.Empty;
        Name = model.Name ?? string.Empty;
        RarityColor = (RarityColor)model.RarityId;
        Type = type;
    }

    /// <summary>
    /// Sets the absolute quantity from the player state, where AddAmount and RemoveAmount are
    /// relative.
    /// </summary>
    public void Init(long quantity)
    {
        Quantity = quantity;
        OnValueChanged?.Invoke(this);
    }

    public void AddAmount(long amount)
    {
        Quantity += amount;
        OnValueChanged?.Invoke(this);
    }

    public void RemoveAmount(long amount)
    {
        // Stops at 0: removing 5 from 3 leaves 0. Callers that need the real change compare
        // Quantity before and after.
        Quantity = Math.Max(0, Quantity - amount);
        OnValueChanged?.Invoke(this);
    }

    internal void ClearListeners() => OnValueChanged = null;

    public override string ToString() => $"{Type}:{Id} ({Label}) x{Quantity}";
}

/// <summary>The store the inventory tables fill: items by type and id, tabs, loot box contents and drop tables.</summary>
public sealed class InventoryModel
{
    /// <summary>
    /// Type names are compared by exact case. A type appears only once its first record is added,
    /// so an empty table leaves no key.
    /// </summary>
    public Dictionary<string, Dictionary<long, IInventoryItem>> Items { get; } = new(StringComparer.Ordinal);
    public Dictionary<TabType, List<InventoryTabType>> TabsClientData { get; } = new();
    public Dictionary<int, LootBoxChoiceModel>? ChoiceLootBoxes { get; set; }
    public Dictionary<int, LootBoxRandomModel>? RandomLootBoxes { get; set; }
    public Dictionary<int, RewardDropTableModel>? RewardDropTables { get; set; }
    public List<CombatConsumableModel> CombatConsumables { get; } = new();
    public IReadOnlyList<string> InventoryTypes => InventoryTables.InventoryTypes;

    /// <summary>Registers the readers of the nine tables: items, then tabs, then drop tables.</summary>
    public void Init(IDataCache dataCache)
    {
        Items.Clear();
        RegisterItems(dataCache, InventoryTables.Material);
        RegisterItems(dataCache, InventoryTables.Premium);
        RegisterItems(dataCache, InventoryTables.HeroShard);
        RegisterItems(dataCache, InventoryTables.HeroShardUniversal);
        dataCache.Register(InventoryTables.LootboxChanced, rows =>
        {
            // The rows serve twice: here as box contents looked up by id, and below as ordinary
            // items, so that boxes can be held and counted.
            RandomLootBoxes = rows.ToDictionary();
            AddItems(RewardTypeName.LootboxChanced, rows.Values);
        });
        dataCache.Register(InventoryTables.LootboxChoiced, rows =>
        {
            ChoiceLootBoxes = rows.ToDictionary();
            AddItems(RewardTypeName.LootboxChoiced, rows.Values);
        });
        RegisterItems(dataCache, InventoryTables.QuestItem);

        TabsClientData.Clear();
        dataCache.Register(InventoryTables.InventoryClientData, LoadTabs);

        // Stays null until the table is delivered, and the calculator hands that null on to the
        // draw.
        RewardDropTables = null;
        dataCache.Register(InventoryTables.RewardDropTable, rows => RewardDropTables = rows.ToDictionary());

        CombatConsumables.Clear();
        dataCache.Register(InventoryTables.CombatConsumable, rows =>
        {
            // Emptied again inside the reader so that a repeated delivery replaces the rows
            // instead of appending to them.
            CombatConsumables.Clear();
            CombatConsumables.AddRange(rows.Values);
        });
    }

    public void Clear()
    {
        // Listeners are detached before the items are dropped, so an item still referenced
        // elsewhere no longer calls them.
        foreach (var items in Items.Values)
        foreach (var item in items.Values)
            (item as InventoryItem)?.ClearListeners();
        Items.Clear();
        TabsClientData.Clear();
        ChoiceLootBoxes?.Clear();
        RandomLootBoxes?.Clear();
    }

    /// <summary>
    /// The table's key doubles as the item type, so costs, rewards and login records must use that
    /// same name.
    /// </summary>
    private void RegisterItems(IDataCache dataCache, ConfigTable<int, InventoryItemModel> table) =>
        dataCache.Register(table, rows => AddItems(table.Key, rows.Values));

    /// <summary>One item per record, quantity 0, indexed by the record's "id".</summary>
    public void AddItems(string type, IEnumerable<InventoryItemModel> records)
    {
        foreach (var record in records)
        {
            if (!Items.TryGetValue(type, out var items)) Items[type] = items = new Dictionary<long, IInventoryItem>();
            var item = new InventoryItem();
            item.SetModel(record, type);
            // The first record with an id wins and the later one is only logged, so the item
            // already indexed is not replaced.
            if (!items.TryAdd(record.Id, item))
                Debugger.LogError(string.Format(CultureInfo.InvariantCulture, "{0}: two items with id {1}; the second is skipped", type, record.Id));
        }
    }

    public void LoadTabs(ConfigRows<int, InventoryTabClientDataModel> rows)
    {
        foreach (var record in rows.Values)
        {
            // Rows whose tab name does not parse are skipped without a log entry.
            if (!InventoryTables.TryParseTab(record.TabType, out var tab)) continue;
            // Several rows may name the same tab; their item types collect in one list in row
            // order.
            if (!TabsClientData.TryGetValue(tab, out var list)) TabsClientData[tab] = list = new List<InventoryTabType>();
            list.Add(new InventoryTabType(record.ItemType ?? string.Empty, record.IgnoreIds?.ToHashSet(), record.Priority));
        }
    }
}

/// <summary>Grants the seven inventory types through the inventory.</summary>
public sealed class InventoryRewardProvider : IRewardProvider
{
    private readonly IInventory _inventory;
    private readonly IEnumerable<string> _types;

    /// <summary>
    /// The types are handed in rather than read from the item store, so they are known before any
    /// table has been delivered.
    /// </summary>
    public InventoryRewardProvider(IInventory inventory, IEnumerable<string> types)
    {
        _inventory = inventory;
        _types = types;
    }

    public IEnumerable<string> GetSupportedRewardTypes() => _types;

    public void ClaimReward(IReward reward, string analReason) => _inventory.AddReward(reward, analReason);
}

/// <summary>Computes loot box contents from the store and the login seed.</summary>
public sealed class LootBoxRewardCalculator
{
    private readonly InventoryModel _model;
    private readonly long _randomSeed;

    public LootBoxRewardCalculator(InventoryModel model, long randomSeed)
    {
        _model = model;
        _randomSeed = randomSeed;
    }

    public const int MaxDropTableDepth = LootBoxDraw.MaxDropTableDepth;

    /// <summary>
    /// An unknown box id leaves the record null, and LootBoxDraw decides what follows; the login
    /// seed plays no part in a choice.
    /// </summary>
    public List<IReward>? CalculateChoiceBasedRewards(ICostItem lootBox, int choiceIndex)
    {
        LootBoxChoiceModel? box = null;
        _model.ChoiceLootBoxes?.TryGetValue(lootBox.Id, out box);
        return LootBoxDraw.ChoiceRewards(box, lootBox.Amount, choiceIndex);
    }

    /// <summary>
    /// The draw depends on the seed, the operation id, the box id and the amount. The same
    /// operation id must go into the request, or the server could not repeat the draw.
    /// </summary>
    public List<IReward>? CalculateChanceBasedRewards(ICostItem lootBox, Guid operationId)
    {
        LootBoxRandomModel? box = null;
        _model.RandomLootBoxes?.TryGetValue(lootBox.Id, out box);
        return LootBoxDraw.ChanceRewards(_randomSeed, operationId, lootBox.Id, lootBox.Amount, box, _model.RewardDropTables,
            warning => Debugger.LogWarning(warning));
    }
}

/// <summary>
/// The player's inventory: items described by their tables, quantities from the login state, prices tested and
/// taken with reasons (each change reported to analytics), rewards added, hero-shard prices completed with universal
/// shards, loot boxes opened with server-repeatable draws and new boxes marked until seen.
/// </summary>
public class Inventory : ModelBase, IInventory, IService, IRewardInfoHelper
{
    public const string SHOWED_ITEMS_KEY = "ShowedItems";
    public const string OpenLootBoxReason = "Open_LootBox";

    /// <summary>
    /// The array gives GetNewItemsCount its types to walk, and the set built from it below answers
    /// membership tests.
    /// </summary>
    private static readonly string[] UsableTypes = [RewardTypeName.LootboxChoiced, RewardTypeName.LootboxChanced];

    private readonly InventoryModel _model = new();
    /// <summary>
    /// Ids the player has already seen, by item type. It is loaded in Initialize and written back
    /// after each change made by SetItemShowed or ResetItemsShowed.
    /// </summary>
    private Dictionary<string, HashSet<int>> _showedItems = new(StringComparer.Ordinal);
    private readonly HashSet<string> _usableItemsType = new(UsableTypes, StringComparer.Ordinal);
    private readonly IGameServer _gameServer;
    private readonly IDataCache _dataCache;
    private readonly IAnalytics _analytics;
    private readonly IRewardDataManager _rewards;
    private readonly Lazy<IBankCatalogue> _bank;
    private readonly ITimeSystem _timeSystem;
    private readonly IKeyValueStore _store;
    private readonly UiHost _ui;
    private InventoryRewardProvider? _provider;
    private LootBoxRewardCalculator? _calculator;

    public event Action? OnChanged;
    public event Action? OnInitialized;
    public event Action? OnIndicatorUpdate;

    /// <summary>The inventory's services; the window manager is the window host's, there once the first scene has built
    /// it. The shop's catalogue (the offers, which take the inventory themselves) is reached on first use.</summary>
    public Inventory(IGameServer gameServer, IDataCache dataCache, IRewardDataManager rewardDataManager, ITimeSystem timeSystem,
        IAnalytics analytics, Lazy<IBankCatalogue> bank, IKeyValueStore store, UiHost ui)
    {
        _gameServer = gameServer;
        _dataCache = dataCache;
        _rewards = rewardDataManager;
        _timeSystem = timeSystem;
        _analytics = analytics;
        _bank = bank;
        _store = store;
        _ui = ui;
    }

    public InventoryModel Model => _model;

    public IReadOnlyDictionary<string, Dictionary<long, IInventoryItem>> Items => _model.Items;

    public IReadOnlyDictionary<TabType, List<InventoryTabType>> TabsClientData => _model.TabsClientData;

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Only registers readers and builds the provider; quantities wait for Initialize, when the
    /// table rows must be there.
    /// </summary>
    public override void PreInitialize()
    {
        base.PreInitialize();
        _model.Init(_dataCache);
        _provider = new InventoryRewardProvider(this, _model.InventoryTypes);
    }

    public override void Initialize()
    {
        base.Initialize();
        LoadShowedItems();
        // Reuses the provider built by PreInitialize and makes one only if there is none.
        _provider ??= new InventoryRewardProvider(this, _model.InventoryTypes);
        _rewards.RegisterProvider(_provider, this);
        var state = _gameServer.InitState;
        // Built here because the seed comes with the login state; a missing seed counts as 0.
        _calculator = new LootBoxRewardCalculator(_model, state?.Seed?.CurrentSeed ?? 0);
        foreach (var record in state?.Inventory?.Items ?? [])
        {
            var type = record.Type ?? string.Empty;
            if (!_model.Items.TryGetValue(type, out var items))
            {
                Debugger.LogWarning("Inventory item type (" + type + ") not found");
                // Falls back to a type that differs only in letter case. The warning above is
                // logged even when this finds a match; without a match the record is skipped.
                var match = _model.Items.Keys.FirstOrDefault(k => string.Equals(k, type, StringComparison.InvariantCultureIgnoreCase));
                if (match == null) continue;
                items = _model.Items[match];
            }
            // Records with an unknown id are dropped silently, and items the state does not name
            // stay at quantity 0.
            if (items.TryGetValue(record.Id, out var item)) item.Init(record.Quantity);
        }
        // Set before the event so that listeners already read true.
        IsInitialized = true;
        OnInitialized?.Invoke();
    }

    public override void CleanUp()
    {
        base.CleanUp();
        IsInitialized = false;
        _model.Clear();
        // Clears only the marks in memory; the stored text stays and is read again by the next
        // Initialize.
        _showedItems.Clear();
        OnChanged = null;
        OnInitialized = null;
        OnIndicatorUpdate = null;
    }

    /// <summary>
    /// The single lookup behind most of this class: a null type, an unknown type and an unknown id
    /// all give null.
    /// </summary>
    public IInventoryItem? GetItemByTypeAndId(string type, long id) =>
        type != null && _model.Items.TryGetValue(type, out var items) && items.TryGetValue(id, out var item) ? item : null;

    /// <summary>
    /// Scans all types and returns the first exact match, so its time grows with the number of
    /// items.
    /// </summary>
    public IInventoryItem? GetItemByLabel(string label)
    {
        foreach (var items in _model.Items.Values)
        foreach (var item in items.Values)
            if (string.Equals(item.Label, label, StringComparison.Ordinal)) return item;
        return null;
    }

    /// <summary>
    /// An empty cost counts as held.
    /// </summary>
    public bool IsHasItems(ICost cost)
    {
        foreach (var item in cost.Items)
            if (!IsHasItem(item)) return false;
        return true;
    }

    /// <summary>
    /// An item missing from the tables counts as not held, even for an amount of 0.
    /// </summary>
    public bool IsHasItem(ICostItem costItem) =>
        GetItemByTypeAndId(costItem.Type, costItem.Id) is { } item && item.Quantity >= costItem.Amount;

    /// <summary>
    /// Does not test whether the price is covered, so callers check first. An unknown item is
    /// logged and skipped while the rest of the cost is still taken.
    /// </summary>
    public void RemoveItem(ICost cost, string analReason)
    {
        var depleted = new List<ICostItem>();
        foreach (var costItem in cost.Items)
        {
            if (GetItemByTypeAndId(costItem.Type, costItem.Id) is not { } item)
            {
                Debugger.LogError(string.Format(CultureInfo.InvariantCulture, "Can't take {0} {1}: not an inventory item", costItem.Type, costItem.Id));
                continue;
            }
            var before = item.Quantity;
            item.RemoveAmount(costItem.Amount);
            // Reports the change that really happened, as a negative number: with 3 held and a
            // price of 5 it sends -3.
            SendAnal(item, item.Quantity - before, analReason);
            if (item.Quantity == 0) depleted.Add(costItem);
        }
        // Raised once for the whole cost, so listeners see every part already taken.
        OnChanged?.Invoke();
        ResetItemsShowed(depleted);
    }

    public void AddReward(IReward reward, string analReason)
    {
        if (GetItemByTypeAndId(reward.Type, reward.Id) is not { } item)
        {
            Debugger.LogError(string.Format(CultureInfo.InvariantCulture, "Can't add {0} {1}: not an inventory item", reward.Type, reward.Id));
            return;
        }
        item.AddAmount(reward.Amount);
        SendAnal(item, reward.Amount, analReason);
        OnChanged?.Invoke();
        // Equality means the item stood at 0 before: 0 plus 2 gives 2 and raises the event, while
        // 3 plus 2 gives 5 and does not. Only a box type newly held can alter the new-item mark.
        if (item.Quantity == reward.Amount && _usableItemsType.Contains(item.Type)) OnIndicatorUpdate?.Invoke();
    }

    /// <summary>
    /// Sends the item's current quantity as the balance, so it must be called after the change.
    /// </summary>
    private void SendAnal(IInventoryItem item, long diffAmount, string analReason) =>
        _analytics.SendResourceEvent(string.Format(CultureInfo.InvariantCulture, "{0}_{1}", item.Type, item.Id), item.Quantity, analReason, diffAmount);

    /// <summary>
    /// Returns true when the whole cost is held. With one entry missing, canBuy tells whether the
    /// bank sells it; with two or more missing, canBuy is false and no window opens, since one
    /// purchase would not be enough.
    /// </summary>
    public bool CheckNotEnoughResources(ICost cost, bool showBuyWindow, out bool canBuy)
    {
        ICostItem? missing = null;
        var missingCount = 0;
        foreach (var item in cost.Items)
        {
            if (IsHasItem(item)) continue;
            missing ??= item;
            missingCount++;
        }
        if (missingCount == 1)
        {
            canBuy = CheckCanBuy(missing!.Type, missing.Id);
            if (canBuy && showBuyWindow) ShowShopWindow();
            return false;
        }
        canBuy = false;
        return missingCount == 0;
    }

    /// <summary>
    /// The first call creates the lazily held catalogue.
    /// </summary>
    private bool CheckCanBuy(string type, long id) => _bank.Value.SellsInBank(type, id);

    private void ShowShopWindow()
    {
        var windows = _ui.Windows;
        // Before the window host has its manager no message is shown, yet the caller still gets
        // canBuy as true.
        if (windows == null) return;
        // The task is not awaited, so the price check returns at once. The button's action hides
        // the message and then opens the bank.
        _ = windows.ShowAsync(WindowKeys.MessageWindow, w => (w as IMessageWindow)?.Init("UI_Not_Enough_Gems", "UI_Buy_Diamonds", "UI_Buttons_ToShop", () =>
        {
            windows.Hide(WindowKeys.MessageWindow);
            _ = windows.ShowAsync(WindowKeys.BankWindow);
        }));
    }

    /// <summary>
    /// Replaces missing hero shards by universal ones of the same rarity. With a price of 10 and 4
    /// held, the new cost is 4 hero shards plus 6 universal; with only 5 universal held the result
    /// is false. Other entries are copied unchecked, so true says nothing about them.
    /// </summary>
    public bool CheckHeroShardUniversalCost(ICost upgradeCost, out ICost universalCost)
    {
        var result = new Cost.Abstractions.Cost();
        var missing = new List<ICostItem>();
        foreach (var p in upgradeCost.Items)
        {
            if (!string.Equals(p.Type, RewardTypeName.HeroShard, StringComparison.Ordinal))
            {
                result.Items.Add(p);
                continue;
            }
            var item = GetItemByTypeAndId(p.Type, p.Id);
            if (item == null)
            {
                Debugger.LogError(string.Format(CultureInfo.InvariantCulture, "Can't find hero shard {0} in inventory. Check crit config heroShard.", p.Id));
                // Without an inventory item there is no rarity to match, so the entry stays as it
                // was and the result becomes false.
                result.Items.Add(p);
                missing.Add(p);
                continue;
            }
            var shortfall = p.Amount - item.Quantity;
            if (shortfall <= 0)
            {
                result.Items.Add(p);
                continue;
            }
            // With no shards held the entry is left out, which avoids a cost line of amount 0.
            if (item.Quantity >= 1) result.Items.Add(new CostItem(this, item.Type, item.Id, item.Quantity));
            if (TryGetUniversalShard(item.RarityColor, out var shard) && shard != null)
            {
                var universal = new CostItem(this, shard.Type, shard.Id, shortfall);
                result.Items.Add(universal);
                // The line stays in universalCost even when it is not covered, so a caller can
                // still show what is needed.
                if (shard.Quantity < shortfall) missing.Add(universal);
            }
            else
            {
                Debugger.LogError(string.Format(CultureInfo.InvariantCulture,
                    "Can't find universal hero shard for rarity {0} in inventory. Check crit config heroShardUniversal.", item.RarityColor));
                // Here universalCost holds at most the owned part and lacks the shortfall, so it
                // is not a full price when the method returns false.
                missing.Add(p);
            }
        }
        universalCost = result;
        return missing.Count == 0;
    }

    /// <summary>
    /// Returns the first universal shard found with that rarity; false covers both an unloaded
    /// table and a rarity without a match.
    /// </summary>
    public bool TryGetUniversalShard(RarityColor color, out IInventoryItem? shard)
    {
        shard = null;
        if (!_model.Items.TryGetValue(RewardTypeName.HeroShardUniversal, out var items)) return false;
        foreach (var item in items.Values)
        {
            if (item.RarityColor != color) continue;
            shard = item;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Gives the first reward of each variant that has any. Null means the box is unknown, while an
    /// empty list means that no variant holds rewards.
    /// </summary>
    public IReadOnlyList<IReward>? GetChoiceLootBoxRewardsList(int id)
    {
        if (_model.ChoiceLootBoxes == null || !_model.ChoiceLootBoxes.TryGetValue(id, out var box)) return null;
        var list = new List<IReward>();
        foreach (var variant in box.RewardVariants ?? [])
        {
            if (variant.Rewards is { Count: > 0 } rewards) list.Add(rewards[0]);
        }
        return list;
    }

    /// <summary>
    /// Opens boxes: the content is computed first; a box that cannot be drawn (no record, a broken drop table, a
    /// variant out of range) or more boxes than are held takes nothing, grants nothing and sends nothing.
    /// </summary>
    public void OpenLootBox(ICostItem lootBox, int rewardIdx, out List<IReward>? receivedRewards)
    {
        // Stays null on each refusal below, so callers can tell from it that nothing was opened.
        receivedRewards = null;
        var item = GetItemByTypeAndId(lootBox.Type, lootBox.Id);
        if (item == null || lootBox.Amount < 1 || item.Quantity < lootBox.Amount)
        {
            Debugger.LogError(string.Format(CultureInfo.InvariantCulture, "Can't open {0} {1} x{2}: not held", lootBox.Type, lootBox.Id, lootBox.Amount));
            return;
        }
        // Made before the draw because a chance box uses it as input, and the request at the end
        // must carry the same value.
        var operationId = Guid.NewGuid();
        List<IReward>? content;
        try
        {
            _calculator ??= new LootBoxRewardCalculator(_model, _gameServer.InitState?.Seed?.CurrentSeed ?? 0);
            content = lootBox.Type switch
            {
                RewardTypeName.LootboxChoiced => _calculator.CalculateChoiceBasedRewards(lootBox, rewardIdx),
                RewardTypeName.LootboxChanced => _calculator.CalculateChanceBasedRewards(lootBox, operationId),
                _ => null,
            };
        }
        catch (LootBoxOpeningException exception)
        {
            // Nothing has been taken or granted at this point, so returning leaves the inventory
            // as it was.
            Debugger.LogError(exception.Message);
            return;
        }
        if (content == null)
        {
            Debugger.LogError(string.Format(CultureInfo.InvariantCulture, "Loot box {0} {1} has no content; nothing is opened", lootBox.Type, lootBox.Id));
            return;
        }

        // The content is known from here on, and the changes to the inventory begin.
        var before = item.Quantity;
        item.RemoveAmount(lootBox.Amount);
        SendAnal(item, item.Quantity - before, OpenLootBoxReason);
        OnChanged?.Invoke();
        // Forgets the seen mark once the last box is gone, so that a box of this id gained later
        // counts as new again.
        if (item.Quantity < 1) ResetItemsShowed([lootBox]);

        receivedRewards = content;
        // Runs after the boxes are removed, so a box among its own rewards adds to the reduced
        // quantity.
        _rewards.GiveRewards(content, OpenLootBoxReason);

        var amount = checked((int)lootBox.Amount);
        var chance = new List<ChanceBasedLootBoxItem>();
        var choice = new List<ChoiceBasedLootBoxItem>();
        // One of the two lists gets the single entry and the other is sent empty.
        if (lootBox.Type == RewardTypeName.LootboxChanced) chance.Add(new ChanceBasedLootBoxItem(lootBox.Id, amount));
        else choice.Add(new ChoiceBasedLootBoxItem(lootBox.Id, rewardIdx, amount));
        // Tells the server what was granted locally.
        var resources = content.Select(r => new ResourceView(r.Id, r.Type, r.Amount)).ToList();
        var request = new RpcRequest(operationId, InventoryRpc.FeatureName, InventoryRpc.OpenLootBoxes, new OpenLootBoxesArgs(chance, choice, resources));
        _gameServer.SendRequest(request, _timeSystem.CurrentDateTime);
    }

    public const string CombatConsumableReason = "Combat_Consumable";

    public IReadOnlyList<CombatConsumableModel> CombatConsumables => _model.CombatConsumables;

    /// <summary>
    /// Uses one unit per call. It returns false for an unknown loot id, which is logged, and for a
    /// material not held, which is not; in both cases nothing is taken or sent.
    /// </summary>
    public bool UseCombatConsumable(string lootId)
    {
        var row = _model.CombatConsumables.FirstOrDefault(c => c.LootId == lootId);
        if (row == null)
        {
            Debugger.LogError("No combat consumable " + lootId);
            return false;
        }
        // The row links the loot id to a material, so the stock used up is an ordinary material
        // item.
        var item = GetItemByTypeAndId(RewardTypeName.Material, row.MaterialId);
        if (item == null || item.Quantity < 1) return false;
        var before = item.Quantity;
        item.RemoveAmount(1);
        SendAnal(item, item.Quantity - before, CombatConsumableReason);
        OnChanged?.Invoke();
        var request = new RpcRequest(Guid.NewGuid(), InventoryRpc.FeatureName, InventoryRpc.UseCombatConsumable, new UseCombatConsumableArgs(row.Id, 1));
        _gameServer.SendRequest(request, _timeSystem.CurrentDateTime);
        return true;
    }

    /// <summary>
    /// Ignores the quantity, so a box that is not held can be new here, while GetNewItemsCount also
    /// asks for at least one held.
    /// </summary>
    public bool IsNewItem(string type, int id)
    {
        if (!_usableItemsType.Contains(type)) return false;
        return !(_showedItems.TryGetValue(type, out var seen) && seen.Contains(id));
    }

    /// <summary>
    /// Counts item ids, not units: five unseen boxes of one id add 1.
    /// </summary>
    public int GetNewItemsCount()
    {
        var count = 0;
        foreach (var type in UsableTypes)
        {
            if (!_model.Items.TryGetValue(type, out var items)) continue;
            _showedItems.TryGetValue(type, out var seen);
            foreach (var item in items.Values)
            {
                if (item.Quantity >= 1 && (seen == null || !seen.Contains(item.Id))) count++;
            }
        }
        return count;
    }

    /// <summary>
    /// Saves and raises the event even if the id was marked already.
    /// </summary>
    public void SetItemShowed(string type, int id)
    {
        if (!_showedItems.TryGetValue(type, out var seen)) _showedItems[type] = seen = new HashSet<int>();
        seen.Add(id);
        SaveShowedItems();
        OnIndicatorUpdate?.Invoke();
    }

    /// <summary>
    /// Takes cost items that have just run out; types other than loot boxes are passed over.
    /// </summary>
    private void ResetItemsShowed(IEnumerable<ICostItem> depleted)
    {
        var removed = false;
        foreach (var item in depleted)
        {
            if (_usableItemsType.Contains(item.Type) && _showedItems.TryGetValue(item.Type, out var seen) && seen.Remove(item.Id)) removed = true;
        }
        // Without a removed mark there is nothing to store, which spares a write on ordinary
        // purchases.
        if (!removed) return;
        SaveShowedItems();
        OnIndicatorUpdate?.Invoke();
    }

    private void LoadShowedItems()
    {
        var text = _store.GetString(SHOWED_ITEMS_KEY, string.Empty) ?? string.Empty;
        // With nothing stored, the current marks stay and no event is raised.
        if (string.IsNullOrEmpty(text)) return;
        try
        {
            var parsed = JsonSerializer.Deserialize<Dictionary<string, HashSet<int>>>(text);
            if (parsed == null) return;
            // Drops types stored with a null set, because IsNewItem and SetItemShowed use the set
            // they find without a null test.
            _showedItems = new Dictionary<string, HashSet<int>>(parsed.Where(p => p.Value != null), StringComparer.Ordinal);
        }
        catch (JsonException exception)
        {
            Debugger.LogWarning("The stored " + SHOWED_ITEMS_KEY + " is not readable and is ignored: " + exception.Message);
            // Unreadable text does not stop initialization; the next save overwrites it.
            return;
        }
        OnIndicatorUpdate?.Invoke();
    }

    private void SaveShowedItems()
    {
        _store.SetString(SHOWED_ITEMS_KEY, JsonSerializer.Serialize(_showedItems));
        // Saved at once, so the marks do not depend on a later save.
        _store.Save();
    }

    // Reward descriptions of the inventory types.
    public string GetAssetId(long id, string type) => GetItemByTypeAndId(type, id)?.AssetId ?? string.Empty;

    /// <summary>
    /// An unknown item gives None here, and the text lookups beside it give an empty string, so
    /// callers need no null test.
    /// </summary>
    public RarityColor GetRarity(long id, string type) => GetItemByTypeAndId(type, id)?.RarityColor ?? RarityColor.None;

    public string GetLabel(long id, string type) => GetItemByTypeAndId(type, id)?.Label ?? string.Empty;

    public string GetNameLocale(long id, string type) => GetItemByTypeAndId(type, id)?.Name ?? string.Empty;

    /// <summary>
    /// Hero shards share one text key. Other items add "_desc" to their name key, so an unknown
    /// item gives just "_desc".
    /// </summary>
    public string GetDescriptionLocale(long id, string type) =>
        type == RewardTypeName.HeroShard ? "UI_hero_shard_desc" : (GetItemByTypeAndId(type, id)?.Name ?? string.Empty) + "_desc";

    /// <summary>
    /// Gives a text only for a choice box with exactly one variant, whose first reward is then
    /// certain; other boxes and types get null.
    /// </summary>
    public string? GetResourceAmountText(long id, string type)
    {
        if (type != RewardTypeName.LootboxChoiced || _model.ChoiceLootBoxes == null) return null;
        if (!_model.ChoiceLootBoxes.TryGetValue((int)id, out var box) || box.RewardVariants is not { Count: 1 } variants) return null;
        return variants[0].Rewards is { Count: > 0 } rewards ? Orv.Utils.Runtime.FormatUtils.ShortFormatFloatPoint(rewards[0].Amount, 2) : null;
    }
}
