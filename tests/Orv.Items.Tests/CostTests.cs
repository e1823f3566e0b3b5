/*
 * Checks how costs combine, how they compare with the stock and how they are written as rich text.
 * A CostItem pairs an amount with an inventory entry and asks the inventory for the stock, while a
 * Cost holds a list of such items and joins their texts. The tests share one rig holding 40 coins
 * and 5 gems, and the expected strings depend on those two numbers.
 */
using Orv.Cost.Abstractions;

namespace Orv.Items.Tests;

public class CostTests
{
    private readonly InventoryRig _rig = new(items: [("material", 1, 40), ("premium", 1, 5)]);

    private CostItem Coins(long amount) => new(_rig.Inventory, "material", 1, amount);

    /// <summary>
    /// Only the coins match in both type and id, so they become 100 + 50 = 150 in place. The other
    /// two items differ in id and are appended, giving four. They are the same objects as in the
    /// other cost, so changing an amount there changes it here too.
    /// </summary>
    [Fact]
    public void Add_cost_merges_same_type_and_id_and_appends_the_other_object_itself()
    {
        var cost = new Cost.Abstractions.Cost([Coins(100), new CostItem(_rig.Inventory, "premium", 1, 5)]);
        var other = new Cost.Abstractions.Cost([Coins(50), new CostItem(_rig.Inventory, "material", 2, 3), new CostItem(_rig.Inventory, "premium", 2, 1)]);
        cost.AddCost(other);

        Assert.Equal(4, cost.Items.Count);
        Assert.Equal(150, cost.Items[0].Amount);
        Assert.Same(other.Items[1], cost.Items[2]);
        other.Items[1].Amount = 9;
        Assert.Equal(9, cost.Items[2].Amount);
    }

    /// <summary>
    /// Unlike AddCost, this keeps a second entry for the same item, so one item may be listed
    /// twice.
    /// </summary>
    [Fact]
    public void Add_cost_item_never_merges()
    {
        var cost = new Cost.Abstractions.Cost([Coins(100)]);
        cost.AddCostItem(Coins(50));
        Assert.Equal([100L, 50L], cost.Items.Select(i => i.Amount));
    }

    /// <summary>
    /// The stock is 40. It is red when below the price and green when it reaches it, so 40 of 40
    /// and a price of 0 are green. With onlyCost the stock is left out and no colour is applied,
    /// even when colored is true.
    /// </summary>
    [Theory]
    [InlineData(100, false, true, "<sprite=\"coins\" index=0> <color=#D24014>40</color>/100")]
    [InlineData(40, false, true, "<sprite=\"coins\" index=0> <color=#57B300>40</color>/40")]
    [InlineData(0, false, true, "<sprite=\"coins\" index=0> <color=#57B300>40</color>/0")]
    [InlineData(100, false, false, "<sprite=\"coins\" index=0> 40/100")]
    [InlineData(100, true, true, "<sprite=\"coins\" index=0> 100")]
    public void Colored_price_text_shows_the_stock_against_the_price(long amount, bool onlyCost, bool colored, string expected) =>
        Assert.Equal(expected, Coins(amount).ToStringWithColor(onlyCost, colored));

    /// <summary>
    /// The style goes on the price when onlyCost is set and on the stock otherwise. A null style
    /// leaves the number without a tag.
    /// </summary>
    [Theory]
    [InlineData(10, true, "bad", "", "<sprite=\"coins\" index=0> 10")]
    [InlineData(100, true, "bad", "", "<sprite=\"coins\" index=0> <style=\"bad\">100</style>")]
    [InlineData(100, false, "bad", "ok", "<sprite=\"coins\" index=0> <style=\"bad\">40</style>/100")]
    [InlineData(10, false, "bad", null, "<sprite=\"coins\" index=0> 40/10")]
    public void Styled_price_text_uses_the_style_of_the_stock(long amount, bool onlyCost, string? notEnough, string? enough, string expected) =>
        Assert.Equal(expected, Coins(amount).ToStringWithStyle(onlyCost, notEnough, enough));

    /// <summary>
    /// The flag picks price (true) or stock (false) only when the stock is short. With 40 coins
    /// against a price of 10, the price is shown plain even for false.
    /// </summary>
    [Fact]
    public void Colored_string_shows_price_or_stock_in_red_when_short()
    {
        var item = Coins(100);
        Assert.Equal("<sprite=\"coins\" index=0> <color=#D24014>40</color>", item.ToColoredString(false));
        Assert.Equal("<sprite=\"coins\" index=0> <color=#D24014>100</color>", item.ToColoredString(true));
        Assert.Equal("<sprite=\"coins\" index=0> 10", Coins(10).ToColoredString(false));
    }

    [Fact]
    public void A_cost_follows_the_stock_after_it_was_built()
    {
        var item = Coins(100);
        Assert.False(item.IsValid());
        // 40 + 60 reaches the price of 100 exactly, which is enough; the item reads the stock at
        // each check.
        _rig.Item("material", 1).AddAmount(60);
        Assert.True(item.IsValid());
    }

    [Fact]
    public void Cost_text_with_new_lines_ends_each_item_with_a_line_break()
    {
        var cost = new Cost.Abstractions.Cost([Coins(3), new CostItem(_rig.Inventory, "premium", 1, 2)]);
        Assert.Equal("<sprite=\"coins\" index=0> 3\n<sprite=\"gems\" index=0> 2\n", cost.ToString(true, true));
        Assert.Same(cost.Items[1], cost.GetItemByLabel("gems"));
        Assert.Null(cost.GetItemByLabel("nothing"));
    }

    /// <summary>
    /// The gap is three spaces and stands only between items, so a single item has nothing after
    /// it.
    /// </summary>
    [Theory]
    [InlineData(true, "<sprite=\"coins\" index=0> 3   <sprite=\"gems\" index=0> 2")]
    [InlineData(false, "<sprite=\"coins\" index=0> <color=#D24014>40</color>/300   <sprite=\"gems\" index=0> <color=#57B300>5</color>/2")]
    public void Cost_text_on_one_line_keeps_a_gap_between_items_and_none_at_its_ends(bool onlyCost, string expected)
    {
        var cost = new Cost.Abstractions.Cost([Coins(onlyCost ? 3 : 300), new CostItem(_rig.Inventory, "premium", 1, 2)]);
        Assert.Equal(expected, cost.ToString(false, onlyCost));
        Assert.Equal("<sprite=\"coins\" index=0> 3", new Cost.Abstractions.Cost([Coins(3)]).ToString(false, true));
    }

    /// <summary>
    /// Each item is styled by its own stock: 10 coins are covered by 40, while 9 gems exceed the 5
    /// held.
    /// </summary>
    [Fact]
    public void Styled_cost_text_on_one_line_keeps_a_gap_between_items()
    {
        var cost = new Cost.Abstractions.Cost([Coins(10), new CostItem(_rig.Inventory, "premium", 1, 9)]);
        Assert.Equal("<sprite=\"coins\" index=0> 10   <sprite=\"gems\" index=0> <style=\"bad\">9</style>", cost.ToStringWithStyle(false, true, "bad", null));
        Assert.Equal("<sprite=\"coins\" index=0> 10\n<sprite=\"gems\" index=0> <style=\"bad\">9</style>\n", cost.ToStringWithStyle(true, true, "bad", null));
    }

    [Fact]
    public void A_cost_item_the_inventory_lacks_is_logged_and_never_valid()
    {
        using var log = new LogRecorder();
        var item = new CostItem(_rig.Inventory, "material", 99, 1);
        Assert.False(item.IsValid());
        // An amount of 0 is valid even for an item the inventory lacks; an amount of 1 is not.
        Assert.True(new CostItem(_rig.Inventory, "material", 99, 0).IsValid());
        Assert.True(log.Has("Cost item material 99 is not an inventory item"));
    }

    [Fact]
    public void Records_give_an_empty_cost_when_null()
    {
        Assert.Empty(new Cost.Abstractions.Cost(_rig.Inventory, null).Items);
        // Building from records does not merge, so two records for the same item stay two entries.
        var cost = new Cost.Abstractions.Cost(_rig.Inventory, [new CostItemModel("material", 1, 5), new CostItemModel("material", 1, 6)]);
        Assert.Equal(2, cost.Items.Count);
    }
}
