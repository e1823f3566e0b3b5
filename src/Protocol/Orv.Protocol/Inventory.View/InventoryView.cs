/*
 * Holds the player's items, each as a type key, an id and a quantity.
 */
namespace Inventory.View;

public record InventoryView(IReadOnlyList<InventoryItemView>? Items);

public record InventoryItemView(string? Type, long Id, long Quantity);
