/*
 * Gives read access to held items; both lookups can return null, so callers must check before
 * reading Quantity.
 */
namespace Orv.Items.Abstractions;

public interface IInventoryItem
{
    long Quantity { get; }
    string AssetId { get; }
    event Action<IInventoryItem>? OnValueChanged;
}

public interface IInventory
{
    bool IsHasItem(ICostItem costItem);
    IInventoryItem? GetItemByLabel(string label);
    IInventoryItem? GetItemByTypeAndId(string type, int id);
}
