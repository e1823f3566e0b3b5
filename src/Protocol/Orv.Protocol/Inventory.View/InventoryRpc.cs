/*
 * Names the inventory feature's remote calls and defines the records they carry for fetching
 * items, opening loot boxes and using a consumable.
 */
using ZoServer.View;
namespace Inventory.View.Rpc;

public static class InventoryRpc
{
    public const string FeatureName = "inventory";
    public const string GetInventory = "getInventory";
    public const string OpenLootBoxes = "openLootBoxes";
    public const string UseCombatConsumable = "useCombatConsumable";
}

/// <summary>One use of a street mission's combat consumable: its row of the "combatConsumable" table and how many.</summary>
public record UseCombatConsumableArgs(long ConsumableId, int Amount);

public record OpenLootBoxesArgs(
    IReadOnlyCollection<ChanceBasedLootBoxItem>? ChanceBasedLootBoxes,
    IReadOnlyCollection<ChoiceBasedLootBoxItem>? ChoiceBasedLootBoxes,
    IReadOnlyList<ResourceView>? Reward);

public record ChanceBasedLootBoxItem(long LootBoxId, int Amount);

/// <summary>
/// Choice and Amount are neighbouring ints, so swapped positional arguments still compile: (7, 2,
/// 1) means choice 2 and amount 1 for box 7.
/// </summary>
public record ChoiceBasedLootBoxItem(long LootBoxId, int Choice, int Amount);

public record GetInventoryResponse(InventoryView? Inventory);
