using ZoServer.View;
namespace Inventory.View.Rpc;

public static class InventoryRpc
{
    public const string FeatureName = "inventory";
    public const string GetInventory = "getInventory";
    public const string OpenLootBoxes = "openLootBoxes";
}

public record OpenLootBoxesArgs(
    IReadOnlyCollection<ChanceBasedLootBoxItem>? ChanceBasedLootBoxes,
    IReadOnlyCollection<ChoiceBasedLootBoxItem>? ChoiceBasedLootBoxes,
    IReadOnlyList<ResourceView>? Reward);

public record ChanceBasedLootBoxItem(long LootBoxId, int Amount);

public record ChoiceBasedLootBoxItem(long LootBoxId, int Choice, int Amount);

public record GetInventoryResponse(InventoryView? Inventory);
