using Orv.Cost.Abstractions;
using Orv.Reward.Abstractions;

namespace Orv.Inventory.Abstractions;

/// <summary>One countable item of the player.</summary>
public interface IInventoryItem
{
    event Action<IInventoryItem>? OnValueChanged;
    string Label { get; }
    string Type { get; }
    int Id { get; }
    long Quantity { get; }
    RarityColor RarityColor { get; }
    string AssetId { get; }
    string Name { get; }
    void Init(long quantity);
    void AddAmount(long amount);

    /// <summary>Subtracts the amount; a result below 0 becomes 0.</summary>
    void RemoveAmount(long amount);
}

public enum TabType
{
    None = 0,
    Single = 1,
}

/// <summary>One item type shown on an inventory tab.</summary>
public sealed record InventoryTabType(string Type, IReadOnlySet<int>? IgnoreList, int Priority);

/// <summary>
/// The player's inventory. A price is tested with <see cref="CheckNotEnoughResources"/> (or <see cref="IsHasItems"/>)
/// and, when it holds, taken with <see cref="RemoveItem"/> and a reason text.
/// </summary>
public interface IInventory
{
    event Action? OnChanged;
    event Action? OnInitialized;
    event Action? OnIndicatorUpdate;
    IReadOnlyDictionary<string, Dictionary<long, IInventoryItem>> Items { get; }
    IReadOnlyDictionary<TabType, List<InventoryTabType>> TabsClientData { get; }
    IInventoryItem? GetItemByTypeAndId(string type, long id);
    IInventoryItem? GetItemByLabel(string label);
    bool IsHasItems(ICost cost);
    bool IsHasItem(ICostItem costItem);

    /// <summary>Takes the cost and reports the change of each item it really made.</summary>
    void RemoveItem(ICost cost, string analReason);

    void AddReward(IReward reward, string analReason);

    /// <summary>
    /// True exactly when the whole cost is held. With exactly one missing item, <paramref name="canBuy"/> tells
    /// whether the bank sells it, and the buy prompt opens when <paramref name="showBuyWindow"/> is also set.
    /// </summary>
    bool CheckNotEnoughResources(ICost cost, bool showBuyWindow, out bool canBuy);

    /// <summary>Completes missing hero shards of a price with universal shards of the same rarity.</summary>
    bool CheckHeroShardUniversalCost(ICost upgradeCost, out ICost universalCost);

    bool IsInitialized { get; }
    IReadOnlyList<IReward>? GetChoiceLootBoxRewardsList(int id);

    /// <summary>
    /// Opens <paramref name="lootBox"/>.Amount boxes of its type and id; <paramref name="rewardIdx"/> is the chosen
    /// variant of a choice box. <paramref name="receivedRewards"/> is what was granted, or null when nothing was.
    /// </summary>
    void OpenLootBox(ICostItem lootBox, int rewardIdx, out List<IReward>? receivedRewards);

    /// <summary>The street missions' combat consumables, from the "combatConsumable" table (empty before it is read).</summary>
    IReadOnlyList<CombatConsumableModel> CombatConsumables { get; }

    /// <summary>
    /// Spends one of the consumable with that loot id from the inventory and tells the server; false, spending and
    /// sending nothing, when there is no such consumable or none is held.
    /// </summary>
    bool UseCombatConsumable(string lootId);

    bool IsNewItem(string type, int id);
    int GetNewItemsCount();
    void SetItemShowed(string type, int id);
    bool TryGetUniversalShard(RarityColor color, out IInventoryItem? shard);
}

/// <summary>Whether the bank sells an item: implemented by the shop's offers, which the inventory asks for a single missing item.</summary>
public interface IBankCatalogue
{
    bool SellsInBank(string type, long id);
}
