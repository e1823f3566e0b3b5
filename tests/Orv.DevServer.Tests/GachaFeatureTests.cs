using System.Text;
using System.Text.Json;
using ApiGateway.Api;
using ApiGateway.Api.Feature;
using Gacha.View;
using Gacha.View.Rpc;
using Orv.Commons.Configs;
using Orv.DevServer.Features;
using Orv.GachaSystem.Abstractions;
using StateFusion.View.Rpc;
using Xunit;

namespace Orv.DevServer.Tests;

public class GachaFeatureTests
{
    private static readonly DateTimeOffset Now = new(2025, 3, 1, 10, 0, 0, TimeSpan.Zero);

    private static ConfigTableSet Tables(int threshold = 10)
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
        Add(GachaTables.GachaTutorialReward, "{}");
        Add(GachaTables.GachaBonus, """
            { "21": { "id": 21, "gachaId": 1, "order": 1, "reward": [ { "type": "premium", "id": 2, "amount": 1 } ] },
              "22": { "id": 22, "gachaId": 1, "order": 2, "reward": [ { "type": "premium", "id": 2, "amount": 2 } ] } }
            """);
        Add(GachaTables.GachaBonusLoop, """{ "l": { "id": 1, "gachaId": 1, "loopStartOrder": 2 } }""");
        Assert.Empty(issues);
        return set;
    }

    private const string State = """
        { "seed": { "userId": "00000000-0000-0000-0000-000000000001", "currentSeed": 12345 },
          "gachas": [], "inventory": { "items": [ { "type": "premium", "id": 2, "quantity": 2 } ] }, "heroes": [] }
        """;

    private static (FeatureResult Result, PlayerState Player) Call(string name, object args, string state = State)
    {
        var handlers = new FeatureHandlers();
        GameFeatures.RegisterAll(handlers, AppContext.BaseDirectory);
        Assert.True(handlers.TryGet("gacha", name, out var handler));
        var player = new PlayerState(state);
        var request = new RpcRequest(Guid.NewGuid(), "gacha", name, args);
        var call = new FeatureCall(Guid.Empty, Guid.Empty, request, JsonSerializer.SerializeToElement(args, ApiJson.SerializerOptions),
            Now, Now.UtcDateTime, player, Tables());
        return (handler(call), player);
    }

    [Fact]
    public void Spin_drawn_like_the_client_is_stored()
    {
        var (result, player) = Call(GachaRpc.Spin, new GachaSpinArgs(1, 2, [new GachaRewardView(11, 2), new GachaRewardView(10, 4)]));

        Assert.Null(result._error);
        var state = player.Read();
        Assert.Equal(new GachaView(1, 2, 2, 0), Assert.Single(state.Gachas!));
        Assert.Equal(0, state.Inventory!.Items!.Single(i => i.Type == "premium").Quantity);
        Assert.Equal(10, state.Inventory.Items!.Single(i => i.Type == "heroShard" && i.Id == 102).Quantity);
    }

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
        var (wrong, _) = Call(GachaRpc.CollectBonus, new GachaCollectBonusArgs(1, [22]), ready);
        var (tooMany, _) = Call(GachaRpc.CollectBonus, new GachaCollectBonusArgs(1, [21, 22, 22]), ready);
        var (ok, player) = Call(GachaRpc.CollectBonus, new GachaCollectBonusArgs(1, [21, 22]), ready);

        Assert.Equal("gacha_bonus_mismatch", wrong._error?.Code);
        Assert.Equal("gacha_bonus_not_ready", tooMany._error?.Code);
        Assert.Null(ok._error);
        Assert.Equal(new GachaView(1, 30, 5, 22), Assert.Single(player.Read().Gachas!));
        Assert.Equal(3, player.Read().Inventory!.Items!.Single().Quantity);
    }
}
