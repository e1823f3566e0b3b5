/*
 * Describes a price as a list of items, each identified by type and id with an amount.
 */
namespace Orv.Items.Abstractions;

public interface ICostItem
{
    string Type { get; }
    int Id { get; }
    long Amount { get; }
    string AssetId { get; }
    string Label { get; }
    string ToStringWithColor(bool isOnlyCost, bool isColored);
    string ToColoredString(bool useAmount);
}

public interface ICost
{
    IReadOnlyList<ICostItem> Items { get; }
}
