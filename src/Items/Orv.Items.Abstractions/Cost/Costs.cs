using System.Globalization;
using System.Text;
using System.Text.Json.Serialization;
using Orv.Inventory.Abstractions;
using Orv.Reward.Abstractions;

namespace Orv.Cost.Abstractions;

/// <summary>One cost item as configured: {"type", "id", "amount"}.</summary>
public sealed record CostItemModel(
    [property: JsonPropertyName("type")] string Type,
    [property: JsonPropertyName("id")] int Id,
    [property: JsonPropertyName("amount")] long Amount);

/// <summary>One priced item, bound to the player's inventory item of the same type and id.</summary>
public interface ICostItem
{
    string Type { get; }
    int Id { get; }
    long Amount { get; set; }
    RarityColor RarityColor { get; }
    string AssetId { get; }
    string Label { get; }
    string ToStringWithColor(bool isOnlyCost, bool isColored);
    string ToStringWithStyle(bool isOnlyCost, string? styleNotEnoughAmount, string? styleEnoughAmount);
    string ToColoredString(bool useAmount);

    /// <summary>True when the player holds at least <see cref="Amount"/> of the item (read now, never cached).</summary>
    bool IsValid();
}

/// <summary>A price: cost items in order.</summary>
public interface ICost
{
    IReadOnlyList<ICostItem> Items { get; }
    void AddCostItem(ICostItem item);
    ICostItem? GetItemByLabel(string label);
    void AddCost(ICost cost);
    void Clear();
    string ToString(bool isNewLine, bool isOnlyCost);
    string ToStringWithStyle(bool isNewLine, bool isOnlyCost, string? styleNotEnoughAmount, string? styleEnoughAmount);
}

/// <summary>
/// A cost item. It is bound, when built, to the inventory item of its type and id, so its validity and the stock
/// it shows always follow the inventory. An item the inventory does not hold is logged once and shows a stock of 0
/// (never valid unless the amount is 0).
/// </summary>
public sealed class CostItem : ICostItem
{
    public const string EnoughColor = "#57B300";
    public const string NotEnoughColor = "#D24014";

    private readonly StringBuilder _builder = new();

    public CostItem(IInventory? inventory, string type, int id, long amount)
    {
        Type = type ?? string.Empty;
        Id = id;
        Amount = amount;
        InventoryItem = inventory?.GetItemByTypeAndId(Type, id);
        if (InventoryItem == null)
        {
            Orv.SimpleDebugger.Runtime.Debugger.LogError(string.Format(CultureInfo.InvariantCulture,
                "Cost item {0} {1} is not an inventory item", Type, id));
            Label = string.Empty;
            AssetId = string.Empty;
            return;
        }
        Label = InventoryItem.Label;
        RarityColor = InventoryItem.RarityColor;
        AssetId = InventoryItem.AssetId;
    }

    public CostItem(IInventory? inventory, CostItemModel model)
        : this(inventory, model.Type, model.Id, model.Amount)
    {
    }

    public string Type { get; }

    public int Id { get; }

    public long Amount { get; set; }

    public RarityColor RarityColor { get; }

    public string AssetId { get; }

    public string Label { get; set; }

    /// <summary>The bound inventory item; null when the inventory does not hold one of this type and id.</summary>
    public IInventoryItem? InventoryItem { get; }

    private long Stock => InventoryItem?.Quantity ?? 0;

    public bool IsValid() => Stock >= Amount;

    public string ToStringWithColor(bool isOnlyCost, bool isColored)
    {
        if (isOnlyCost) return Sprite() + " " + Number(Amount);
        _builder.Clear();
        _builder.Append("<sprite=\"").Append(Label).Append("\" index=0> ");
        if (isColored)
        {
            _builder.Append(IsValid() ? "<color=" + EnoughColor + ">" : "<color=" + NotEnoughColor + ">");
            _builder.Append(Stock).Append("</color>");
        }
        else
        {
            _builder.Append(Stock);
        }
        _builder.Append('/').Append(Amount);
        return _builder.ToString();
    }

    public string ToStringWithStyle(bool isOnlyCost, string? styleNotEnoughAmount, string? styleEnoughAmount)
    {
        var style = IsValid() ? styleEnoughAmount : styleNotEnoughAmount;
        if (isOnlyCost)
        {
            return string.IsNullOrEmpty(style)
                ? Sprite() + " " + Number(Amount)
                : Sprite() + " <style=\"" + style + "\">" + Number(Amount) + "</style>";
        }
        _builder.Clear();
        _builder.Append("<sprite=\"").Append(Label).Append("\" index=0> ");
        if (!string.IsNullOrEmpty(style)) _builder.Append("<style=\"").Append(style).Append("\">");
        _builder.Append(Stock);
        if (!string.IsNullOrEmpty(style)) _builder.Append("</style>");
        _builder.Append('/').Append(Amount);
        return _builder.ToString();
    }

    public string ToColoredString(bool useAmount) =>
        IsValid()
            ? Sprite() + " " + Number(Amount)
            : Sprite() + " <color=" + NotEnoughColor + ">" + Number(useAmount ? Amount : Stock) + "</color>";

    private string Sprite() => "<sprite=\"" + Label + "\" index=0>";

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    public override string ToString() => $"{Type}:{Id}x{Amount}";
}

/// <summary>A price over one list of cost items.</summary>
public sealed class Cost : ICost
{
    private List<ICostItem>? _items;

    public Cost() => _items = new List<ICostItem>();

    /// <summary>Stores the given list itself (no copy).</summary>
    public Cost(List<ICostItem> items) => _items = items;

    /// <summary>One cost item per record, in order, bound to <paramref name="inventory"/>; a null list gives an empty cost.</summary>
    public Cost(IInventory? inventory, IEnumerable<CostItemModel>? models)
    {
        _items = new List<ICostItem>();
        if (models == null) return;
        foreach (var model in models) _items.Add(new CostItem(inventory, model));
    }

    public List<ICostItem> Items
    {
        get => _items ??= new List<ICostItem>();
        set => _items = value;
    }

    IReadOnlyList<ICostItem> ICost.Items => Items;

    public void AddCostItem(ICostItem item) => Items.Add(item);

    public void AddCost(ICost cost)
    {
        var items = Items;
        foreach (var other in cost.Items)
        {
            ICostItem? same = null;
            foreach (var mine in items)
            {
                if (mine.Id == other.Id && string.Equals(mine.Type, other.Type, StringComparison.Ordinal))
                {
                    same = mine;
                    break;
                }
            }
            if (same != null) same.Amount += other.Amount;
            else items.Add(other);
        }
    }

    public ICostItem? GetItemByLabel(string label)
    {
        foreach (var item in Items)
        {
            if (string.Equals(item.Label, label, StringComparison.Ordinal)) return item;
        }
        return null;
    }

    public void Clear() => Items.Clear();

    /// <summary>The items one after the other: each ends its own line, or on one line a gap keeps them apart.</summary>
    public string ToString(bool isNewLine, bool isOnlyCost)
    {
        var builder = new StringBuilder();
        foreach (var item in Items)
        {
            Separate(builder, isNewLine);
            builder.Append(item.ToStringWithColor(isOnlyCost, true));
            if (isNewLine) builder.Append('\n');
        }
        return builder.ToString();
    }

    public string ToStringWithStyle(bool isNewLine, bool isOnlyCost, string? styleNotEnoughAmount, string? styleEnoughAmount)
    {
        var builder = new StringBuilder();
        foreach (var item in Items)
        {
            Separate(builder, isNewLine);
            builder.Append(item.ToStringWithStyle(isOnlyCost, styleNotEnoughAmount, styleEnoughAmount));
            if (isNewLine) builder.Append('\n');
        }
        return builder.ToString();
    }

    /// <summary>The gap between two items on one line (an item's amount would otherwise touch the next one's icon).</summary>
    public const string ItemGap = "   ";

    private static void Separate(StringBuilder builder, bool isNewLine)
    {
        if (!isNewLine && builder.Length > 0) builder.Append(ItemGap);
    }

    public override string ToString() => string.Join(", ", Items);
}
