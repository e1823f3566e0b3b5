/*
 * Tests the gacha handlers directly, without a server or HTTP. Tables builds a small set of config
 * tables from inline JSON, and Call registers the features, runs one handler on a player state
 * given as JSON, and returns both the result and the player. The client sends the rewards it drew
 * itself, and the server accepts them only if its own draw gives the same; the fixed seed in State
 * makes that draw repeatable. Refusals are checked by error code, and mostly also by the player
 * staying unchanged.
 */
using System.Text;
using System.Text.Json;
using ApiGateway.Api;
using ApiGateway.Api.Feature;
using Gacha.View;
using Gacha.View.Rpc;
using Orv.CharacterService.Abstractions.Models;
using Orv.Commons.Configs;
using Orv.DevServer.Features;
using Orv.GachaSystem.Abstractions;
using StateFusion.View.Rpc;
using Xunit;

namespace Orv.DevServer.Tests;

public class GachaFeatureTests
{
    /// <summary>
    /// One fixed time for both the call and the free spin's argument, so no result depends on the
    /// clock.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2025, 3, 1, 10, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Gacha 1 has two pools with two rewards each, and two bonuses. The bonus loop starts at order
    /// 2, so the sequence runs 21, 22, 22 and so on. The tutor argument can fix the reward of given
    /// spins.
    /// </summary>
    private static ConfigTableSet Tables(int threshold = 10, string tutor = "{}")
    {
        var set = new ConfigTableSet();
        var issues = new List<ConfigIssue>();
        void Add<TId, TRecord>(ConfigTable<TId, TRecord> table, string json) where TId : notnull =>
            set.Add(table.Load(Encoding.UTF8.GetBytes(json), ApiJson.SerializerOptions, issues, set));
        Add(GachaTables.Gacha, $$"""{ "1": { "id": 1, "bonusThreshold": {{threshold}}, "requirements": [] } }""");
        Add(GachaTables.GachaPool, """{ "10": { "id": 10, "gachaId": 1, "weight": 70 }, "11": { "id": 11, "gachaId": 1, "weight": 30 } }""");
        Add(GachaTables.GachaPoolReward, """
            { "3": { "id": 3, "poolId": 10, "weight": 5, "reward": [ { "type": "hero", "id": 103, "amount": 1 } ] },
              "4": { "id": 4, "poolId": 10, "weight": 5, "reward": [ { "type": "heroShard", "id": 104, "amount": 5 } ] },
              "1": { "id": 1, "poolId": 11, "weight": 5, "reward": [ { "type": "hero", "id": 101, "amount": 1 } ] },
              "2": { "id": 2, "poolId": 11, "weight": 5, "reward": [ { "type": "heroShard", "id": 102, "amount": 10 } ] } }
            """);
        Add(GachaTables.GachaTutorialReward, tutor);
        Add(HeroTables.Hero, """{ "h101": { "id": 101, "heroShardId": 11, "summonShardAmount": 10, "duplicateShardAmount": 4 } }""");
        Add(GachaTables.GachaBonus, """
            { "21": { "id": 21, "gachaId": 1, "order": 1, "reward": [ { "type": "premium", "id": 2, "amount": 1 } ] },
              "22": { "id": 22, "gachaId": 1, "order": 2, "reward": [ { "type": "premium", "id": 2, "amount": 2 } ] } }
            """);
        Add(GachaTables.GachaBonusLoop, """{ "l": { "id": 1, "gachaId": 1, "loopStartOrder": 2 } }""");
        // A mistake in the inline JSON fails here, rather than later as a puzzling refusal from a
        // handler.
        Assert.Empty(issues);
        return set;
    }

    /// <summary>
    /// The premium item with id 2 is the ticket, and the player holds two. Changing the seed
    /// changes the draw, and with it the rewards the tests must send.
    /// </summary>
    private const string State = """
        { "seed": { "userId": "00000000-0000-0000-0000-000000000001", "currentSeed": 12345 },
          "gachas": [], "inventory": { "items": [ { "type": "premium", "id": 2, "quantity": 2 } ] }, "heroes": [] }
        """;

    private static (FeatureResult Result, PlayerState Player) Call(string name, object args, string state = State, ConfigTableSet? tables = null)
    {
        var handlers = new FeatureHandlers();
        GameFeatures.RegisterAll(handlers, AppContext.BaseDirectory);
        Assert.True(handlers.TryGet("gacha", name, out var handler));
        var player = new PlayerState(state);
        var request = new RpcRequest(Guid.NewGuid(), "gacha", name, args);
        // The arguments go in twice, as the object in the request and serialized to JSON with the
        // API's options, the form in which a handler can read them as if sent by a client.
        var call = new FeatureCall(Guid.Empty, Guid.Empty, request, JsonSerializer.SerializeToElement(args, ApiJson.SerializerOptions),
            Now, Now.UtcDateTime, player, tables ?? Tables());
        return (handler(call), player);
    }

    [Fact]
    public void Spin_drawn_like_the_client_is_stored()
    {
        var (result, player) = Call(GachaRpc.Spin, new GachaSpinArgs(1, 2, [new GachaRewardView(11, 2), new GachaRewardView(10, 4)]));

        Assert.Null(result._error);
        var state = player.Read();
        // Two spins raise both the total and the count since the last bonus to 2; no bonus has
        // been collected, so the last id stays 0.
        Assert.Equal(new GachaView(1, 2, 2, 0), Assert.Single(state.Gachas!));
        Assert.Equal(0, state.Inventory!.Items!.Single(i => i.Type == "premium").Quantity);
        // Reward 2, the first one drawn, grants 10 shards with id 102; the two tickets are used
        // up.
        Assert.Equal(10, state.Inventory.Items!.Single(i => i.Type == "heroShard" && i.Id == 102).Quantity);
    }

    /// <summary>
    /// The first case swaps in another reward of the same pool for spin one. The second sends the
    /// right rewards in the wrong order, so the order counts too.
    /// </summary>
    [Theory]
    [InlineData(11, 1, 10, 4)]
    [InlineData(10, 4, 11, 2)]
    public void Spin_whose_rewards_differ_from_the_draw_is_refused(long pool1, long reward1, long pool2, long reward2)
    {
        var (result, player) = Call(GachaRpc.Spin, new GachaSpinArgs(1, 2, [new GachaRewardView(pool1, reward1), new GachaRewardView(pool2, reward2)]));

        Assert.Equal("gacha_rewards_mismatch", result._error?.Code);
        Assert.False(player.Changed);
    }

    [Fact]
    public void Spin_beyond_the_held_tickets_is_refused()
    {
        // Three spins against two held tickets; the refusal leaves even the two affordable spins
        // undone.
        var (result, player) = Call(GachaRpc.Spin, new GachaSpinArgs(1, 3, [new(11, 2), new(10, 4), new(10, 3)]));

        Assert.Equal("gacha_no_ticket", result._error?.Code);
        Assert.False(player.Changed);
    }

    [Fact]
    public void Bonus_collection_follows_the_sequence()
    {
        const string ready = """
            { "seed": { "userId": "00000000-0000-0000-0000-000000000001", "currentSeed": 1 },
              "gachas": [ { "gachaId": 1, "totalSpinCount": 30, "spinCountSinceLastBonus": 25, "lastBonusId": 0 } ], "inventory": { "items": [] } }
            """;
        // No bonus has been collected, so the sequence must begin with 21, and 22 alone is a
        // mismatch.
        var (wrong, _) = Call(GachaRpc.CollectBonus, new GachaCollectBonusArgs(1, [22]), ready);
        // The order is right, since 22 repeats in the loop, but 25 spins at a threshold of 10 pay
        // for two bonuses, not three.
        var (tooMany, _) = Call(GachaRpc.CollectBonus, new GachaCollectBonusArgs(1, [21, 22, 22]), ready);
        var (ok, player) = Call(GachaRpc.CollectBonus, new GachaCollectBonusArgs(1, [21, 22]), ready);

        Assert.Equal("gacha_bonus_mismatch", wrong._error?.Code);
        Assert.Equal("gacha_bonus_not_ready", tooMany._error?.Code);
        Assert.Null(ok._error);
        // Two bonuses use up 2 × 10 of the 25 spins and leave 5; the total of 30 is untouched and
        // 22 becomes the last bonus.
        Assert.Equal(new GachaView(1, 30, 5, 22), Assert.Single(player.Read().Gachas!));
        // Bonus 21 gives 1 and bonus 22 gives 2 of the same item, 3 together.
        Assert.Equal(3, player.Read().Inventory!.Items!.Single().Quantity);
    }

    /// <summary>The shared state with one free spin left and gacha 1 ready for a bonus.</summary>
    private const string FreeSpinState = """
        { "seed": { "userId": "00000000-0000-0000-0000-000000000001", "currentSeed": 12345 },
          "gachas": [ { "gachaId": 1, "totalSpinCount": 0, "spinCountSinceLastBonus": 10, "lastBonusId": 0 } ],
          "refillables": [ { "refillableId": 1, "amount": 1, "lastRefillAt": 1740819600000 } ],
          "inventory": { "items": [ { "type": "premium", "id": 2, "quantity": 2 } ] }, "heroes": [] }
        """;

    /// <summary>
    /// Builds arguments that differ only in the gacha id, so that the id is what gets a call
    /// refused. The reward sent is the one the seed draws first.
    /// </summary>
    private static object ArgsFor(string name, long gachaId) => name switch
    {
        GachaRpc.Spin => new GachaSpinArgs(gachaId, 1, [new GachaRewardView(11, 2)]),
        GachaRpc.FreeSpin => new GachaFreeSpinArgs(gachaId, Now.UtcDateTime, new GachaRewardView(11, 2)),
        _ => new GachaCollectBonusArgs(gachaId, []),
    };

    /// <summary>
    /// 4294967297 is 2^32 + 1 and -4294967295 is -2^32 + 1; cut to 32 bits, both become 1, the
    /// configured gacha. The id 2 is simply not configured.
    /// </summary>
    [Theory]
    [InlineData(GachaRpc.FreeSpin, 4294967297L)]
    [InlineData(GachaRpc.FreeSpin, -4294967295L)]
    [InlineData(GachaRpc.FreeSpin, 2L)]
    [InlineData(GachaRpc.Spin, 4294967297L)]
    [InlineData(GachaRpc.CollectBonus, 4294967297L)]
    public void A_gacha_id_that_names_no_configured_gacha_is_refused_even_when_it_wraps_onto_one(string name, long gachaId)
    {
        var (result, player) = Call(name, ArgsFor(name, gachaId), FreeSpinState);

        Assert.Equal("gacha_unknown", result._error?.Code);
        Assert.False(player.Changed);
    }

    [Fact]
    public void A_free_spin_drawn_like_the_client_takes_the_free_spin_and_counts_on_its_gacha()
    {
        var (result, player) = Call(GachaRpc.FreeSpin, ArgsFor(GachaRpc.FreeSpin, 1), FreeSpinState);

        Assert.Null(result._error);
        var state = player.Read();
        Assert.Equal(0, Assert.Single(state.Refillables!).Amount);
        // A free spin counts like a paid one: the total goes from 0 to 1 and the count since the
        // last bonus from 10 to 11.
        Assert.Equal(new GachaView(1, 1, 11, 0), Assert.Single(state.Gachas!));
        Assert.Equal(10, state.Inventory!.Items!.Single(i => i.Type == "heroShard" && i.Id == 102).Quantity);
    }

    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 8)]
    public void A_hero_drawn_again_turns_into_its_duplicate_shards(bool owned, long shards)
    {
        // Fixes spins 1 and 2 to pool reward 1, hero 101; by the seed alone the first spin would
        // give reward 2.
        var tables = Tables(tutor: """
            { "t1": { "id": 1, "gachaId": 1, "spinNumber": 1, "poolRewardId": 1 },
              "t2": { "id": 2, "gachaId": 1, "spinNumber": 2, "poolRewardId": 1 } }
            """);
        // The replacement needs the exact text "heroes": [] in State; if the spacing there
        // changed, the hero would silently not be added.
        var state = State.Replace("\"heroes\": []", owned
            ? "\"heroes\": [ { \"id\": 101, \"level\": 4, \"starCount\": 1, \"starSegmentCount\": 2, \"skills\": [] } ]"
            : "\"heroes\": []");

        var (result, player) = Call(GachaRpc.Spin, new GachaSpinArgs(1, 2, [new GachaRewardView(11, 1), new GachaRewardView(11, 1)]), state, tables);

        Assert.Null(result._error);
        var saved = player.Read();
        var hero = Assert.Single(saved.Heroes!);
        Assert.Equal(101, hero.Id);
        // An owned hero keeps its level 4 instead of being reset, while a newly won one starts at
        // 1.
        Assert.Equal(owned ? 4 : 1, hero.Level);
        // Each duplicate gives 4 shards. Without the hero, the first draw grants it and only the
        // second is a duplicate, so 4; with it, both are, so 8.
        Assert.Equal(shards, saved.Inventory!.Items!.Single(i => i.Type == "heroShard" && i.Id == 11).Quantity);
    }
}
