/*
 * Runs loot box, exchange and combat consumable requests through a real test server and compares
 * the stored player state before and after. A test sets up the tables and the new player's items,
 * restarts the server, logs in and asks for the state, and then sends its requests as batches of
 * one. Error gives the refusal code, and Read and Quantity look at what the server has stored, not
 * at what it answered. Refusals are checked by comparing the whole stored state as text, so a
 * change in any part of it would show.
 */
using ZoServer.View;
using System.Text.Json;
using ApiGateway.Api;
using ApiGateway.Api.Feature;
using Inventory.View.Rpc;
using Menjachnica.View.Rpc;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using StateFusion.View.Rpc;

namespace Orv.DevServer.Tests;

/// <summary>Loot box openings and exchanges on the development server, with the game's demo tables and new player.</summary>
public sealed class ItemsFeatureTests
{
    /// <summary>
    /// The configs and content folders are known only once the server runs, so the files are copied
    /// after the first start, and the restart makes the server run with them. Log in only after
    /// this method returns.
    /// </summary>
    private static async Task<TestServer> StartAsync()
    {
        var server = await TestServer.StartAsync(o => o.ConfigTables = [.. InventoryTables.All, .. ExchangeTables.All]);
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var table in InventoryTables.All.Concat(ExchangeTables.All))
            File.Copy(Path.Combine(content, "configs", table.Key + ".json"), Path.Combine(server.ConfigsFolder, table.Key + ".json"), overwrite: true);
        File.Copy(Path.Combine(content, "newplayer", "10-items.json"), Path.Combine(server.Options.ContentFolder, "newplayer", "10-items.json"), overwrite: true);
        await server.RestartAsync();
        return server;
    }

    /// <summary>
    /// Takes the state straight from the host's store, so no further request is needed to see what
    /// was saved.
    /// </summary>
    private static GetStateResponse Read(TestServer server, Guid user) =>
        JsonSerializer.Deserialize<GetStateResponse>(server.Host.ReadPlayerState(user)!, ApiJson.SerializerOptions)!;

    /// <summary>
    /// A missing inventory, item list or row counts as 0, so a before and after comparison also
    /// works for an item the player didn't hold at first.
    /// </summary>
    private static long Quantity(GetStateResponse state, string type, long id) =>
        state.Inventory?.Items?.FirstOrDefault(i => i.Type == type && i.Id == id)?.Quantity ?? 0;

    /// <summary>
    /// Returns null when the request succeeded. The batch must hold exactly one request, as Single
    /// throws otherwise.
    /// </summary>
    private static string? Error(ApiGateway.Api.Common.ApiResult<ApiGateway.Api.Common.ApiGatewayError, RpcBatchResponse> result) =>
        result.Value.Responses.Single().Result._error?.Code;

    [Fact]
    public async Task The_server_repeats_the_clients_draw_and_refuses_a_different_one_without_changing_anything()
    {
        await using var server = await StartAsync();
        var (token, session) = await server.LoginAsync();
        Assert.True((await server.BatchAsync(token, TestServer.GetState())).IsSuccess);
        var state = Read(server, session.UserId);
        // The draw is repeated here from the same table files the server was given; other tables
        // could give other rewards.
        var tables = new Dictionary<int, RewardDropTableModel>(JsonSerializer.Deserialize<Dictionary<int, RewardDropTableModel>>(
            File.ReadAllText(Path.Combine(server.ConfigsFolder, "rewardDropTable.json")), ApiJson.SerializerOptions)!);
        var box = JsonSerializer.Deserialize<Dictionary<int, LootBoxRandomModel>>(
            File.ReadAllText(Path.Combine(server.ConfigsFolder, "lootboxChanced.json")), ApiJson.SerializerOptions)![1];

        // The operation id goes into the draw along with the player's current seed. The accepted
        // request below must carry this same id, or the server would draw something else.
        var operation = Guid.NewGuid();
        // The 1 and 2 are the box id and the number of boxes, and match the item sent in the
        // requests.
        var drawn = LootBoxDraw.ChanceRewards(state.Seed!.CurrentSeed, operation, 1, 2, box, tables)!;
        var reported = drawn.Select(r => new ResourceView(r.Id, r.Type, r.Amount)).ToList();

        // Each amount is one too high, while the types and ids stay right.
        var wrong = reported.Select(r => r with { Amount = r.Amount + 1 }).ToList();
        var refused = await server.BatchAsync(token, new RpcRequest(Guid.NewGuid(), InventoryRpc.FeatureName, InventoryRpc.OpenLootBoxes,
            new OpenLootBoxesArgs([new ChanceBasedLootBoxItem(1, 2)], [], wrong)));
        Assert.Equal("lootBoxRewardMismatch", Error(refused));
        // The seed is part of this state, so the comparison also shows that a refused opening
        // doesn't use it up. The rewards drawn above therefore still fit the next request.
        Assert.Equal(server.Host.ReadPlayerState(session.UserId), JsonSerializer.Serialize(state, ApiJson.SerializerOptions));

        var opened = await server.BatchAsync(token, new RpcRequest(operation, InventoryRpc.FeatureName, InventoryRpc.OpenLootBoxes,
            new OpenLootBoxesArgs([new ChanceBasedLootBoxItem(1, 2)], [], reported)));
        Assert.Null(Error(opened));
        var after = Read(server, session.UserId);
        Assert.Equal(Quantity(state, "lootboxChanced", 1) - 2, Quantity(after, "lootboxChanced", 1));
        // Each reward is compared on its own with the quantity held before, which works only as
        // long as the draw has one entry per type and id.
        foreach (var reward in drawn)
            Assert.Equal(Quantity(state, reward.Type, reward.Id) + reward.Amount, Quantity(after, reward.Type, reward.Id));

        // The opened boxes must still be gone after a restart, so the change was saved and not
        // just held in memory.
        await server.RestartAsync();
        Assert.Equal(Quantity(after, "lootboxChanced", 1), Quantity(Read(server, session.UserId), "lootboxChanced", 1));
    }

    /// <summary>
    /// The cases are more boxes than the new player holds, a choice that box 1 doesn't offer, and a
    /// box id missing from the tables.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 9, "notEnoughLootBoxes")]
    [InlineData(1, 7, 1, "lootBoxDrawFailed")]
    [InlineData(8, 0, 1, "unknownLootBox")]
    public async Task A_choice_opening_that_fails_its_checks_changes_nothing(long box, int choice, int amount, string code)
    {
        await using var server = await StartAsync();
        var (token, session) = await server.LoginAsync();
        Assert.True((await server.BatchAsync(token, TestServer.GetState())).IsSuccess);
        // This is taken after the state request, so only the refused opening lies between the two
        // snapshots.
        var before = server.Host.ReadPlayerState(session.UserId);
        var result = await server.BatchAsync(token, new RpcRequest(Guid.NewGuid(), InventoryRpc.FeatureName, InventoryRpc.OpenLootBoxes,
            new OpenLootBoxesArgs([], [new ChoiceBasedLootBoxItem(box, choice, amount)], [])));
        Assert.Equal(code, Error(result));
        Assert.Equal(before, server.Host.ReadPlayerState(session.UserId));
    }

    [Fact]
    public async Task Exchanges_take_the_price_give_the_rewards_and_keep_their_use_count_until_the_limit()
    {
        await using var server = await StartAsync();
        var (token, session) = await server.LoginAsync();
        Assert.True((await server.BatchAsync(token, TestServer.GetState())).IsSuccess);
        var state = Read(server, session.UserId);
        // A new operation id is made on each call, so a second exchange of the same kind is a new
        // request and not a repeat of the first.
        RpcRequest Exchange(long id) => new(Guid.NewGuid(), MenjachnicaRpc.FeatureName, MenjachnicaRpc.Exchange, new ExchangeArgs(id, new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc)));

        Assert.Null(Error(await server.BatchAsync(token, Exchange(3))));
        // Exchange 3 may be used once. The refused second try must leave the count at 1 and pay
        // the 10 premium only once.
        Assert.Equal("exchangeLimitReached", Error(await server.BatchAsync(token, Exchange(3))));
        var afterGift = Read(server, session.UserId);
        Assert.Equal(Quantity(state, "premium", 1) + 10, Quantity(afterGift, "premium", 1));
        Assert.Equal(1, afterGift.ExchangeLimits!.Single(l => l.ExchangeId == 3).CurrentCount);

        // Exchange 2 costs 300 of material 1 and gives one loot box. Its limit entry also has a
        // reset time.
        Assert.Null(Error(await server.BatchAsync(token, Exchange(2))));
        var afterBuy = Read(server, session.UserId);
        Assert.Equal(Quantity(state, "material", 1) - 300, Quantity(afterBuy, "material", 1));
        Assert.Equal(Quantity(state, "lootboxChanced", 1) + 1, Quantity(afterBuy, "lootboxChanced", 1));
        Assert.NotNull(afterBuy.ExchangeLimits!.Single(l => l.ExchangeId == 2).ResetAt);

        // These results aren't checked: the loop only has to run the player out of what exchange 1
        // costs, so that the next try fails for lack of resources.
        for (var i = 0; i < 10; i++) await server.BatchAsync(token, Exchange(1));
        // The snapshot is taken after the loop, so the two refusals below are measured against the
        // drained state.
        var poor = server.Host.ReadPlayerState(session.UserId);
        Assert.Equal("notEnoughResources", Error(await server.BatchAsync(token, Exchange(1))));
        Assert.Equal("unknownExchange", Error(await server.BatchAsync(token, Exchange(99))));
        Assert.Equal(poor, server.Host.ReadPlayerState(session.UserId));
    }

    [Fact]
    public async Task A_combat_consumable_is_spent_from_the_stored_inventory_and_a_use_beyond_it_or_of_no_row_changes_nothing()
    {
        // This test does its own setup because it needs a player holding exactly 2 of material 5
        // and no exchange tables. The item file has to be written before the restart, and the
        // login comes after it.
        await using var server = await TestServer.StartAsync(o => o.ConfigTables = [.. InventoryTables.All]);
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var table in InventoryTables.All)
            File.Copy(Path.Combine(content, "configs", table.Key + ".json"), Path.Combine(server.ConfigsFolder, table.Key + ".json"), overwrite: true);
        File.WriteAllText(Path.Combine(server.Options.ContentFolder, "newplayer", "10-items.json"),
            """{ "inventory": { "items": [ { "type": "material", "id": 5, "quantity": 2 } ] } }""");
        await server.RestartAsync();
        var (token, session) = await server.LoginAsync();
        Assert.True((await server.BatchAsync(token, TestServer.GetState())).IsSuccess);
        RpcRequest Use(long id, int amount) => new(Guid.NewGuid(), InventoryRpc.FeatureName, InventoryRpc.UseCombatConsumable, new UseCombatConsumableArgs(id, amount));

        // Row 1 is the first aid kit, carried as material 5.
        Assert.Null(Error(await server.BatchAsync(token, Use(1, 1))));
        Assert.Equal(1, Quantity(Read(server, session.UserId), "material", 5));
        // One of the two items is left. The four refusals that follow must leave this state as it
        // is.
        var held = server.Host.ReadPlayerState(session.UserId);
        Assert.Equal("notEnoughCombatConsumables", Error(await server.BatchAsync(token, Use(1, 2))));
        // Row 2 exists, but the player holds none of its item, so the code differs from that of
        // the missing row 99.
        Assert.Equal("notEnoughCombatConsumables", Error(await server.BatchAsync(token, Use(2, 1))));
        Assert.Equal("unknownCombatConsumable", Error(await server.BatchAsync(token, Use(99, 1))));
        // An amount of 0 is a bad argument, not a use that does nothing.
        Assert.Equal("badArguments", Error(await server.BatchAsync(token, Use(1, 0))));
        Assert.Equal(held, server.Host.ReadPlayerState(session.UserId));
    }
}
