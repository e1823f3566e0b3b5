using System.Text;
using System.Text.Json;
using ApiGateway.Api;
using ApiGateway.Api.Feature;
using Offer.View.Rpc;
using Orv.Commons.Configs;
using Orv.DevServer.Features;
using Orv.Offers.Abstractions;
using Subscription.View;
using Xunit;

namespace Orv.DevServer.Tests;

public class OffersFeatureTests
{
    private static readonly DateTimeOffset Now = new(2025, 3, 1, 10, 0, 0, TimeSpan.Zero);

    private static ConfigTableSet Tables()
    {
        var set = new ConfigTableSet();
        var issues = new List<ConfigIssue>();
        set.Add(OfferTables.RewardPlan.Load(Encoding.UTF8.GetBytes("""
            { "5": { "id": 5, "plan": [ { "reward": [ { "type": "premium", "id": 1, "amount": 10 } ] },
                                        { "reward": [ { "type": "premium", "id": 1, "amount": 20 } ] } ] } }
            """), ApiJson.SerializerOptions, issues, set));
        Assert.Empty(issues);
        return set;
    }

    private static readonly string State = $$"""
        { "inventory": { "items": [] }, "rewardPlans": [], "offers": [
            { "offerId": 1, "expiresAt": "{{Now.AddDays(1):O}}", "remaining": 2, "reward": [ { "type": "premium", "id": 1, "amount": 100 } ] },
            { "offerId": 2, "expiresAt": "{{Now.AddDays(1):O}}", "remaining": 1, "reward": [ { "type": "rewardPlan", "id": 5, "amount": 1 } ] },
            { "offerId": 3, "expiresAt": "{{Now.AddMinutes(-1):O}}", "remaining": 1, "reward": [] } ] }
        """;

    private static FeatureResult Call(PlayerState player, string feature, string name, object args, DateTimeOffset at)
    {
        var handlers = new FeatureHandlers();
        GameFeatures.RegisterAll(handlers, AppContext.BaseDirectory);
        Assert.True(handlers.TryGet(feature, name, out var handler));
        var call = new FeatureCall(Guid.Empty, Guid.Empty, new RpcRequest(Guid.NewGuid(), feature, name, args),
            JsonSerializer.SerializeToElement(args, ApiJson.SerializerOptions), at, at.UtcDateTime, player, Tables());
        return handler(call);
    }

    private static FeatureResult Take(PlayerState player, long id) => Call(player, OfferRpc.FeatureName, OfferRpc.TakeOffer, new TakeOfferArgs(id), Now);

    [Fact]
    public void Offer_is_counted_down_to_zero_and_then_refused()
    {
        var player = new PlayerState(State);

        Assert.Null(Take(player, 1)._error);
        Assert.Null(Take(player, 1)._error);
        Assert.Equal("offer_not_active", Take(player, 1)._error?.Code);

        var state = player.Read();
        Assert.DoesNotContain(state.Offers!, o => o.OfferId == 1);
        Assert.Equal(200, state.Inventory!.Items!.Single().Quantity);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(99)]
    public void Expired_or_unknown_offer_is_refused(long id)
    {
        var player = new PlayerState(State);

        Assert.Equal("offer_not_active", Take(player, id)._error?.Code);
        Assert.False(player.Changed);
    }

    [Fact]
    public void Plan_days_are_claimed_once_each_on_their_server_day()
    {
        var player = new PlayerState(State);
        FeatureResult Claim(int day, DateTimeOffset at) => Call(player, SubscriptionRpc.FeatureName, SubscriptionRpc.ClaimRewardPlanDay,
            new ClaimRewardPlanDayArgs(5, day, at.UtcDateTime), at);

        Assert.Null(Take(player, 2)._error);
        Assert.Null(Claim(1, Now)._error);
        Assert.Equal("reward_plan_day_not_claimable", Claim(1, Now)._error?.Code);
        Assert.Equal("reward_plan_day_not_claimable", Claim(2, Now)._error?.Code);
        Assert.Null(Claim(2, Now.AddDays(1))._error);

        Assert.Empty(player.Read().RewardPlans!);
        Assert.Equal(30, player.Read().Inventory!.Items!.Single().Quantity);
    }

    [Fact]
    public void Pushed_update_is_stored_with_expired_offers_removed()
    {
        var state = new PlayerState(State).Read();
        var update = new OffersUpdateEvent([
            new OfferView(1, "g", Now.AddDays(-1).UtcDateTime, 1, []),
            new OfferView(7, "g", Now.AddDays(2).UtcDateTime, 4, []),
        ]);

        var stored = OffersFeature.ApplyOffersUpdate(state, update, Now.UtcDateTime);

        Assert.Equal([2L, 3, 7], stored.Offers!.Select(o => o.OfferId));
    }

    [Fact]
    public void Timed_pack_completes_once()
    {
        var set = Tables();
        set.Add(TimedPackTables.TimedPack.Load(Encoding.UTF8.GetBytes("""{ "1": { "id": 1, "questChainIds": [], "reward": [ { "type": "premium", "id": 1, "amount": 7 } ] } }"""),
            ApiJson.SerializerOptions, new List<ConfigIssue>(), set));
        var player = new PlayerState(State);
        var handlers = new FeatureHandlers();
        GameFeatures.RegisterAll(handlers, AppContext.BaseDirectory);
        Assert.True(handlers.TryGet("quest", "completeTimedPack", out var handler));
        FeatureResult Complete(long id)
        {
            var args = new Quest.View.TimedPack.Rpc.CompleteTimedPacksArgs(id);
            return handler(new FeatureCall(Guid.Empty, Guid.Empty, new RpcRequest(Guid.NewGuid(), "quest", "completeTimedPack", args),
                JsonSerializer.SerializeToElement(args, ApiJson.SerializerOptions), Now, Now.UtcDateTime, player, set));
        }

        Assert.Null(Complete(1)._error);
        Assert.Equal("timed_pack_completed", Complete(1)._error?.Code);
        Assert.Equal("timed_pack_unknown", Complete(2)._error?.Code);
        Assert.Equal([1L], player.Read().CompletedTimedPacks);
        Assert.Equal(7, player.Read().Inventory!.Items!.Single().Quantity);
    }
}
