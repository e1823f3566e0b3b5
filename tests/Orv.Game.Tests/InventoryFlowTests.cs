/*
 * Opens one loot box as a new player and follows the result through the client's inventory, the
 * server's stored state and the inventory of a restarted client. The restart comes only after the
 * stored state shows the new coin count, since otherwise the second client could load the state
 * from before the box.
 */
using Orv.Cost.Abstractions;
using Orv.Game.Tests.Support;
using Orv.Inventory.Abstractions;
using Orv.WebService.Abstractions;

namespace Orv.Game.Tests;

public sealed class InventoryFlowTests
{
    [Fact]
    public void The_new_players_items_arrive_an_opened_box_reaches_the_server_and_a_restart_shows_the_inventory_as_left()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var inventory = rig.Service<IInventory>();
        Assert.True(inventory.IsInitialized);
        var coins = inventory.GetItemByTypeAndId("material", 1)!.Quantity;
        var pouches = inventory.GetItemByTypeAndId("lootboxChoiced", 2)!.Quantity;
        Assert.True(pouches >= 1);

        List<Orv.Reward.Abstractions.IReward>? received = null;
        rig.OnMain(() =>
        {
            inventory.OpenLootBox(new CostItem(inventory, "lootboxChoiced", 2, 1), 0, out received);
            rig.Service<IGameServer>().SendAllRequestsImmediately();
        });
        Assert.Equal("material:1x250", Assert.Single(received!).ToString());
        Assert.Equal(coins + 250, inventory.GetItemByTypeAndId("material", 1)!.Quantity);
        var user = rig.Service<IGameServer>().InitSessionResponse!.UserId;
        // The raw state is searched as text: with 1750 coins before, it looks for a quantity of
        // 2000. A state not stored yet gives null, which keeps the pump waiting.
        rig.Pump(() => rig.Server.ReadPlayerState(user)?.Contains("\"quantity\":" + (coins + 250), StringComparison.Ordinal) == true);

        rig.RestartClient();
        rig.PumpToMap();
        var again = rig.Service<IInventory>();
        // A new service object shows that the counts below were loaded again and not kept in
        // memory.
        Assert.NotSame(inventory, again);
        Assert.Equal(coins + 250, again.GetItemByTypeAndId("material", 1)!.Quantity);
        Assert.Equal(pouches - 1, again.GetItemByTypeAndId("lootboxChoiced", 2)!.Quantity);
    }
}
