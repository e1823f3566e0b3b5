/*
 * Exercises the inventory at the level of its data: filling from login quantities, price checks,
 * shard substitution, rewards, seen marks and the opening of loot boxes. A test builds an
 * InventoryRig from (type, id, amount) entries, calls the inventory or the reward registry, then
 * reads back quantities, events and what the rig's store, analytics and server recorded. State
 * lives in the rig, so a test starts with its own inventory. Restarting one needs a fixed order:
 * CleanUp, PreInitialize, loading the tables into the cache, then Initialize.
 */
using ZoServer.View;
using ApiGateway.Api.Feature;
using Inventory.View.Rpc;
using Orv.Cost.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using RewardValue = Orv.Reward.Model.Reward;

namespace Orv.Items.Tests;

public class InventoryTests
{
    /// <summary>
    /// Builds a price from short tuples, tying each cost item to the rig's own inventory. The order
    /// of the tuples is kept, which matters where a test compares the resulting items as an ordered
    /// list.
    /// </summary>
    private static Cost.Abstractions.Cost Price(InventoryRig rig, params (string Type, int Id, long Amount)[] items) =>
        new(items.Select(i => (ICostItem)new CostItem(rig.Inventory, i.Type, i.Id, i.Amount)).ToList());

    [Fact]
    public void Login_quantities_fill_the_tables_items_and_a_type_in_the_wrong_case_is_matched_after_a_warning()
    {
        using var log = new LogRecorder();
        // material 1 is given twice, and the later entry replaces the earlier one: the quantity
        // ends at 9, not 5 and not the sum 14.
        var rig = new InventoryRig(items: [("material", 1, 5), ("Material", 2, 7), ("material", 1, 9), ("gems", 1, 3), ("material", 77, 1)]);
        Assert.Equal(9, rig.Item("material", 1).Quantity);
        Assert.Equal(7, rig.Item("material", 2).Quantity);
        Assert.True(log.Has("Inventory item type (Material) not found"));
        Assert.True(rig.Inventory.IsInitialized);
        Assert.Equal(RarityColor.Blue, rig.Item("material", 2).RarityColor);
        // Looking up by label yields the very same object as looking up by type and id, so a
        // change made through one is seen through the other.
        Assert.Same(rig.Item("premium", 1), rig.Inventory.GetItemByLabel("gems"));
    }

    /// <summary>
    /// The price is 100 of material 1 and 5 of premium 1, with 10 premium held, so material alone
    /// decides. Holding 40 leaves it 60 short: the check fails either way, and canBuy turns true
    /// only if the bank sells that item. With 100 held the check passes and canBuy stays false.
    /// </summary>
    [Theory]
    [InlineData(40, false, false, false)] // one item short, not sold
    [InlineData(40, true, false, true)]   // one item short, sold in the bank
    [InlineData(100, true, true, false)]  // held
    public void Price_check_with_one_missing_item_tells_whether_the_bank_sells_it(long owned, bool sold, bool expected, bool canBuyExpected)
    {
        var rig = new InventoryRig(items: [("material", 1, owned), ("premium", 1, 10)]);
        if (sold) rig.Bank.Sold.Add(("material", 1));
        Assert.Equal(expected, rig.Inventory.CheckNotEnoughResources(Price(rig, ("material", 1, 100), ("premium", 1, 5)), false, out var canBuy));
        Assert.Equal(canBuyExpected, canBuy);
    }

    [Fact]
    public void Price_check_with_two_missing_items_fails_without_offering_the_bank()
    {
        var rig = new InventoryRig(items: [("material", 1, 1)]);
        // Both missing items are on sale, so the refusal to offer the bank comes from there being
        // two of them and not from the bank's stock.
        rig.Bank.Sold.Add(("material", 1));
        rig.Bank.Sold.Add(("premium", 1));
        Assert.False(rig.Inventory.CheckNotEnoughResources(Price(rig, ("material", 1, 100), ("premium", 1, 5)), true, out var canBuy));
        Assert.False(canBuy);
        // A price without items counts as affordable, and canBuy is false because nothing is
        // missing.
        Assert.True(rig.Inventory.CheckNotEnoughResources(new Cost.Abstractions.Cost(), true, out canBuy));
        Assert.False(canBuy);
        Assert.True(rig.Inventory.IsHasItems(new Cost.Abstractions.Cost()));
    }

    /// <summary>
    /// Own shards are spent first and universal ones fill the gap up to 10: 4 own and 6 universal
    /// give two entries. A part that comes to zero gets no entry, so 0 own lists only universal and
    /// 12 own lists only heroShard. With 9 universal the result still names the full 10 needed,
    /// while the method returns false.
    /// </summary>
    [Theory]
    [InlineData(4, 6, true, new[] { "heroShard:7x4", "heroShardUniversal:2x6", "material:1x3" })]
    [InlineData(0, 10, true, new[] { "heroShardUniversal:2x10", "material:1x3" })]
    [InlineData(0, 9, false, new[] { "heroShardUniversal:2x10", "material:1x3" })]
    [InlineData(12, 0, true, new[] { "heroShard:7x10", "material:1x3" })]
    public void Universal_shards_complete_a_hero_shard_price_of_the_same_rarity(long own, long universal, bool expected, string[] entries)
    {
        var rig = new InventoryRig(items: [("heroShard", 7, own), ("heroShardUniversal", 2, universal), ("material", 1, 3)]);
        var ok = rig.Inventory.CheckHeroShardUniversalCost(Price(rig, ("heroShard", 7, 10), ("material", 1, 3)), out var result);
        Assert.Equal(expected, ok);
        Assert.Equal(entries, result.Items.Select(i => $"{i.Type}:{i.Id}x{i.Amount}"));
    }

    [Fact]
    public void A_hero_shard_without_a_universal_shard_of_its_rarity_is_reported_missing()
    {
        using var log = new LogRecorder();
        var rig = new InventoryRig(items: [("heroShard", 8, 1)]);
        Assert.False(rig.Inventory.CheckHeroShardUniversalCost(Price(rig, ("heroShard", 8, 3)), out var result));
        // With no universal shard to fall back on, the entry carries the 1 shard held, not the 3
        // the price asks for.
        Assert.Equal(["heroShard:8x1"], result.Items.Select(i => $"{i.Type}:{i.Id}x{i.Amount}"));
        Assert.True(log.Has("Can't find universal hero shard for rarity Gold in inventory. Check crit config heroShardUniversal."));
    }

    [Fact]
    public void Remove_item_reports_the_change_it_really_made_and_raises_one_change()
    {
        var rig = new InventoryRig(items: [("material", 1, 3), ("premium", 1, 10)]);
        var changes = 0;
        rig.Inventory.OnChanged += () => changes++;
        // Removal stops at zero: 5 asked of 3 held leaves 0, and analytics gets -3 instead of -5.
        // The two items are reported separately, each with its remaining quantity and its change,
        // yet OnChanged is raised once for the whole price.
        rig.Inventory.RemoveItem(Price(rig, ("material", 1, 5), ("premium", 1, 4)), "Upgrade_Weapon");
        Assert.Equal(0, rig.Item("material", 1).Quantity);
        Assert.Equal(1, changes);
        Assert.Equal([("material_1", 0L, "Upgrade_Weapon", -3L), ("premium_1", 6L, "Upgrade_Weapon", -4L)], rig.Analytics.Resources);
    }

    /// <summary>
    /// The indicator event needs both a usable type and a quantity that was zero. lootboxChanced
    /// going 0 to 1 raises it, going 2 to 3 does not, and material going 0 to 1 does not either.
    /// When both events are raised, OnChanged comes first.
    /// </summary>
    [Theory]
    [InlineData("lootboxChanced", 1, 0, true)]
    [InlineData("lootboxChanced", 1, 2, false)]
    [InlineData("material", 1, 0, false)]
    public void Adding_a_reward_to_an_empty_usable_item_also_updates_the_indicator(string type, int id, long before, bool indicator)
    {
        var rig = new InventoryRig(items: [(type, id, before)]);
        var events = new List<string>();
        rig.Inventory.OnChanged += () => events.Add("changed");
        rig.Inventory.OnIndicatorUpdate += () => events.Add("indicator");
        rig.Inventory.AddReward(new RewardValue(type, id, 1), "Complete_Quest");
        Assert.Equal(indicator ? ["changed", "indicator"] : ["changed"], events);
        Assert.Equal((type + "_" + id, before + 1, "Complete_Quest", 1L), rig.Analytics.Resources.Single());
    }

    [Fact]
    public void New_marks_follow_seen_boxes_are_stored_and_return_when_the_last_box_is_spent()
    {
        // Box 4 is listed with quantity 0, so it does not count as new: the two counted are choice
        // box 3 and chance box 1, the latter once although two are held.
        var rig = new InventoryRig(items: [("lootboxChoiced", 3, 1), ("lootboxChoiced", 4, 0), ("lootboxChanced", 1, 2)]);
        Assert.False(rig.Inventory.IsNewItem("material", 1));
        Assert.True(rig.Inventory.IsNewItem("lootboxChoiced", 3));
        Assert.Equal(2, rig.Inventory.GetNewItemsCount());

        rig.Inventory.SetItemShowed("lootboxChoiced", 3);
        Assert.False(rig.Inventory.IsNewItem("lootboxChoiced", 3));
        Assert.Equal(1, rig.Inventory.GetNewItemsCount());
        // Seen ids are stored as a JSON object that maps an item type to an array of ids. Changing
        // this shape affects what a later start can read back.
        Assert.Equal("{\"lootboxChoiced\":[3]}", rig.Store.Strings[Orv.Inventory.Runtime.Inventory.SHOWED_ITEMS_KEY]);

        // Spending the last box drops its seen mark, so a box of that kind gained later shows as
        // new again. IsNewItem answers true here even though none is held.
        rig.Inventory.RemoveItem(Price(rig, ("lootboxChoiced", 3, 1)), "Open_LootBox");
        Assert.True(rig.Inventory.IsNewItem("lootboxChoiced", 3));
    }

    [Fact]
    public void A_stored_seen_list_that_is_not_readable_is_ignored()
    {
        using var log = new LogRecorder();
        var rig = new InventoryRig();
        // The array is never closed, so parsing must fail. The text is in the store before the
        // inventory is started again, and that start has to carry on with nothing marked as seen.
        rig.Store.Strings[Orv.Inventory.Runtime.Inventory.SHOWED_ITEMS_KEY] = "[1,2";
        rig.Inventory.CleanUp();
        rig.Inventory.PreInitialize();
        rig.Cache.Load(Fixtures.Tables());
        rig.Inventory.Initialize();
        Assert.True(rig.Inventory.IsNewItem("lootboxChoiced", 3));
    }

    [Fact]
    public void Tabs_are_read_without_regard_to_case_in_table_order()
    {
        var rig = new InventoryRig();
        var tab = rig.Inventory.TabsClientData[TabType.Single];
        Assert.Equal(["lootboxChoiced", "material"], tab.Select(t => t.Type));
        // A tab entry without exclusions has a null IgnoreList, not an empty set, so readers must
        // handle null.
        Assert.Null(tab[0].IgnoreList);
        Assert.Contains(2, tab[1].IgnoreList!);
    }

    [Fact]
    public void Descriptions_of_inventory_rewards()
    {
        var rig = new InventoryRig();
        Assert.Equal("a_coins", rig.Inventory.GetAssetId(1, "material"));
        Assert.Equal("n_coins_desc", rig.Inventory.GetDescriptionLocale(1, "material"));
        Assert.Equal("UI_hero_shard_desc", rig.Inventory.GetDescriptionLocale(7, "heroShard"));
        // Box 4 has a single content of 2500, shown shortened as 2.5K. Box 3 offers two variants,
        // so there is no one amount to show and the result is null.
        Assert.Equal("2.5K", rig.Inventory.GetResourceAmountText(4, "lootboxChoiced"));
        Assert.Null(rig.Inventory.GetResourceAmountText(3, "lootboxChoiced"));
        Assert.Equal(RarityColor.Purple, rig.Inventory.GetRarity(3, "lootboxChoiced"));
    }

    [Fact]
    public void Rewards_of_the_seven_types_reach_the_inventory_through_the_registry()
    {
        var rig = new InventoryRig(items: [("material", 1, 1)]);
        // The bundle also holds a rewardPlan entry, which must not keep material from reaching the
        // inventory: 1 held plus 4 given makes 5.
        rig.Rewards.GiveRewards(new Rewards([new RewardValue("material", 1, 4), new RewardValue("rewardPlan", 1, 1)]), "Complete_Mission");
        Assert.Equal(5, rig.Item("material", 1).Quantity);
        Assert.Equal("a_gems", rig.Rewards.GetAssetId(1, "premium"));
    }

    /// <summary>
    /// Only one reward per variant is listed. Variant 0 of box 3 appears as material x10, although
    /// opening it grants a second material entry too.
    /// </summary>
    [Fact]
    public void Choice_box_list_shows_the_face_of_each_variant() =>
        Assert.Equal(["material:1x10", "premium:1x2"], new InventoryRig().Inventory.GetChoiceLootBoxRewardsList(3)!.Select(r => r.ToString()));

    [Fact]
    public void Opening_a_choice_box_grants_the_variant_times_the_boxes_and_reports_it()
    {
        var rig = new InventoryRig(items: [("lootboxChoiced", 3, 2), ("material", 1, 0)]);
        rig.Inventory.OpenLootBox(new CostItem(rig.Inventory, "lootboxChoiced", 3, 2), 0, out var received);

        // Two boxes double each entry of variant 0, from 10 and 5 to 20 and 10. The entries stay
        // separate even though they are the same item, and together they bring material to 30.
        Assert.Equal(["material:1x20", "material:1x10"], received!.Select(r => r.ToString()));
        Assert.Equal(0, rig.Item("lootboxChoiced", 3).Quantity);
        Assert.Equal(30, rig.Item("material", 1).Quantity);
        var (request, _) = rig.Server.Sent.Single();
        Assert.Equal((InventoryRpc.FeatureName, InventoryRpc.OpenLootBoxes), (request.Feature, request.Name));
        var args = Assert.IsType<OpenLootBoxesArgs>(request.Arguments);
        // The request carries the box id 3, the variant index 0 and the number of boxes 2.
        Assert.Equal(new ChoiceBasedLootBoxItem(3, 0, 2), args.ChoiceBasedLootBoxes!.Single());
        Assert.Empty(args.ChanceBasedLootBoxes!);
        Assert.Equal([new ResourceView(1, "material", 20), new ResourceView(1, "material", 10)], args.Reward);
    }

    /// <summary>
    /// Unlike a choice box, a random box adds equal items together: three boxes worth 10 material
    /// each come back as one entry of 30. The entries are certain to drop, so the result does not
    /// depend on chance.
    /// </summary>
    [Fact]
    public void A_random_box_of_sure_entries_merges_its_content()
    {
        var rig = new InventoryRig(items: [("lootboxChanced", 1, 3)]);
        rig.Inventory.OpenLootBox(new CostItem(rig.Inventory, "lootboxChanced", 1, 3), 0, out var received);
        Assert.Equal(["material:1x30"], received!.Select(r => r.ToString()));
        var args = Assert.IsType<OpenLootBoxesArgs>(rig.Server.Sent.Single().Request.Arguments);
        Assert.Equal(new ChanceBasedLootBoxItem(1, 3), args.ChanceBasedLootBoxes!.Single());
        Assert.Equal([new ResourceView(1, "material", 30)], args.Reward);
    }

    [Theory]
    [InlineData("lootboxChoiced", 3, 5)]   // variant out of range
    [InlineData("lootboxChanced", 9, 0)]   // no such box
    [InlineData("material", 1, 0)]         // not a box
    public void A_box_that_cannot_be_drawn_takes_nothing_and_sends_nothing(string type, int id, int variant)
    {
        using var log = new LogRecorder();
        var rig = new InventoryRig(items: [(type, id, 2)]);
        // The lookup may find no item, in which case the quantity is null both before and after
        // and the comparison still holds.
        var before = rig.Inventory.GetItemByTypeAndId(type, id)?.Quantity;
        rig.Inventory.OpenLootBox(new CostItem(rig.Inventory, type, id, 1), variant, out var received);
        Assert.Null(received);
        Assert.Equal(before, rig.Inventory.GetItemByTypeAndId(type, id)?.Quantity);
        Assert.Empty(rig.Server.Sent);
        Assert.Empty(rig.Analytics.Resources);
    }

    [Fact]
    public void A_box_whose_drop_table_is_missing_takes_nothing_and_sends_nothing()
    {
        using var log = new LogRecorder();
        var tables = Fixtures.Tables();
        tables["lootboxChanced"] = """{ "5": { "id": 5, "label": "b", "reward": [ { "chance": 1, "rewards": [], "rewardDropTables": [ { "id": 1, "amount": 1 } ] } ] } }""";
        tables["rewardDropTable"] = """{ "1": { "id": 1, "reward": [ { "weight": 1, "rewards": [], "rewardDropTables": [] } ] } }""";
        var rig = new InventoryRig(tables: tables, items: [("lootboxChanced", 5, 1)]);
        // The box was loaded while drop table 1 existed. Clearing the tables afterwards leaves the
        // box pointing at a missing one, so the draw fails after the box itself was found. The
        // draw must therefore come before the box is taken or the request sent.
        rig.Inventory.Model.RewardDropTables!.Clear();
        rig.Inventory.OpenLootBox(new CostItem(rig.Inventory, "lootboxChanced", 5, 1), 0, out var received);
        Assert.Null(received);
        Assert.Equal(1, rig.Item("lootboxChanced", 5).Quantity);
        Assert.Empty(rig.Server.Sent);
        Assert.True(log.Has("Failed to load config reward drop table with id = 1"));
    }

    [Fact]
    public void Opening_more_boxes_than_held_opens_nothing()
    {
        using var log = new LogRecorder();
        var rig = new InventoryRig(items: [("lootboxChanced", 1, 1)]);
        // Two boxes are asked for and one is held. The request is refused as a whole, not cut down
        // to the one available.
        rig.Inventory.OpenLootBox(new CostItem(rig.Inventory, "lootboxChanced", 1, 2), 0, out var received);
        Assert.Null(received);
        Assert.Equal(1, rig.Item("lootboxChanced", 1).Quantity);
        Assert.Empty(rig.Server.Sent);
    }

    [Fact]
    public void Clean_up_empties_the_store_and_drops_listeners()
    {
        var rig = new InventoryRig(items: [("material", 1, 1)]);
        var changes = 0;
        rig.Inventory.OnChanged += () => changes++;
        rig.Inventory.CleanUp();
        Assert.False(rig.Inventory.IsInitialized);
        Assert.Empty(rig.Inventory.Items);
        rig.Inventory.PreInitialize();
        rig.Cache.Load(Fixtures.Tables());
        rig.Inventory.Initialize();
        // The listener was attached before CleanUp, so this change after the restart must not
        // reach it. Code that wants events after a restart has to subscribe again.
        rig.Inventory.AddReward(new RewardValue("material", 1, 1), "x");
        Assert.Equal(0, changes);
    }
}
