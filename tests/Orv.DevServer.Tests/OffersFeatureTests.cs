/*
 * Exercises offers, reward plans and timed packs at two levels: handlers called in process, and
 * the admin push route of a running test server. The in-process tests write a player's state as
 * JSON, look up a registered handler, run it at a chosen instant, then check the error code and
 * what the player holds. Handlers are registered again for each helper call, so what one step
 * hands to the next is the PlayerState the test passes in. The server tests log in first, push an
 * offers update, and then take the offer through the RPC batch.
 */
using System.Globalization;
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
    /// <summary>
    /// Static fields are initialised in textual order and State reads this one, so it has to stay
    /// above State. Moved below it, State would see the default value, and subtracting a minute
    /// from the earliest date throws while the type is being initialised.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2025, 3, 1, 10, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Plan 5 pays 10 premium on its first day and 20 on its second, which is where the total of 30
    /// in the plan test comes from.
    /// </summary>
    private static ConfigTableSet Tables()
    {
        var set = new ConfigTableSet();
        var issues = new List<ConfigIssue>();
        set.Add(OfferTables.RewardPlan.Load(Encoding.UTF8.GetBytes("""
            { "5": { "id": 5, "plan": [ { "reward": [ { "type": "premium", "id": 1, "amount": 10 } ] },
                                        { "reward": [ { "type": "premium", "id": 1, "amount": 20 } ] } ] } }
            """), ApiJson.SerializerOptions, issues, set));
        // Load receives this list for its problems, so a mistake in the JSON above fails here and
        // not later as a puzzling handler error.
        Assert.Empty(issues);
        return set;
    }

    /// <summary>
    /// Offer 1 can be taken twice, offer 2 hands out reward plan 5 and offer 3 ran out one minute
    /// before Now. With two dollar signs, single braces are plain JSON and only double braces
    /// insert a value.
    /// </summary>
    private static readonly string State = $$"""
        { "inventory": { "items": [] }, "rewardPlans": [], "offers": [
            { "offerId": 1, "expiresAt": "{{Now.AddDays(1):O}}", "remaining": 2, "reward": [ { "type": "premium", "id": 1, "amount": 100 } ] },
            { "offerId": 2, "expiresAt": "{{Now.AddDays(1):O}}", "remaining": 1, "reward": [ { "type": "rewardPlan", "id": 5, "amount": 1 } ] },
            { "offerId": 3, "expiresAt": "{{Now.AddMinutes(-1):O}}", "remaining": 1, "reward": [] } ] }
        """;

    /// <summary>
    /// Runs one handler as if the request had arrived at the given instant, and leaves its effects
    /// in the player. The arguments travel twice, as the object in the request and as the JSON
    /// element made from it, so both have to come from the same value. The tables are those of
    /// Tables alone, so a test that needs others has to build its own call.
    /// </summary>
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

    /// <summary>
    /// With 2 remaining, two takes succeed and the third finds the offer gone from the list, so it
    /// gets the same code as an offer that was never there.
    /// </summary>
    [Fact]
    public void Offer_is_counted_down_to_zero_and_then_refused()
    {
        var player = new PlayerState(State);

        Assert.Null(Take(player, 1)._error);
        Assert.Null(Take(player, 1)._error);
        Assert.Equal("offer_not_active", Take(player, 1)._error?.Code);

        var state = player.Read();
        Assert.DoesNotContain(state.Offers!, o => o.OfferId == 1);
        // Two takes of 100 each. Single also requires both rewards to have been added to one
        // inventory entry and not listed side by side.
        Assert.Equal(200, state.Inventory!.Items!.Single().Quantity);
    }

    /// <summary>
    /// The two rows sit on either side of the price of 100: 99 is one short and must leave the
    /// state untouched, while 100 pays exactly.
    /// </summary>
    [Theory]
    [InlineData(99, "offer_not_enough_resources")]
    [InlineData(100, null)]
    public void A_priced_offer_is_paid_in_full_or_refused_with_nothing_changed(long gems, string? error)
    {
        var player = new PlayerState($$"""
            { "inventory": { "items": [ { "type": "premium", "id": 1, "quantity": {{gems.ToString(CultureInfo.InvariantCulture)}} } ] }, "rewardPlans": [], "offers": [
                { "offerId": 6, "expiresAt": "{{Now.AddDays(1):O}}", "remaining": 1, "price": [ { "type": "premium", "id": 1, "amount": 100 } ],
                  "reward": [ { "type": "premium", "id": 2, "amount": 10 } ] } ] }
            """);
        var before = player.Json;

        Assert.Equal(error, Take(player, 6)._error?.Code);

        if (error != null)
        {
            Assert.Equal(before, player.Json);
            return;
        }
        var items = player.Read().Inventory!.Items!;
        // An item spent down to nothing keeps its entry with quantity 0; Single would throw if the
        // entry were dropped.
        Assert.Equal(0, items.Single(i => i.Id == 1).Quantity);
        Assert.Equal(10, items.Single(i => i.Id == 2).Quantity);
        Assert.Empty(player.Read().Offers!);
    }

    /// <summary>
    /// Offer 3 is in the state but expired a minute before Now, and 99 is not there at all. Both
    /// give the same code and leave the player unmarked as changed.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(99)]
    public void Expired_or_unknown_offer_is_refused(long id)
    {
        var player = new PlayerState(State);

        Assert.Equal("offer_not_active", Take(player, id)._error?.Code);
        Assert.False(player.Changed);
    }

    /// <summary>
    /// Taking offer 2 adds plan 5, whose day 1 can be claimed at that same instant. A second claim
    /// of day 1 and an early claim of day 2 share one error code, and day 2 opens when the call
    /// arrives 24 hours later.
    /// </summary>
    [Fact]
    public void Plan_days_are_claimed_once_each_on_their_server_day()
    {
        var player = new PlayerState(State);
        // The claim time in the arguments and the arrival time are moved together, so this test
        // never sets one against the other.
        FeatureResult Claim(int day, DateTimeOffset at) => Call(player, SubscriptionRpc.FeatureName, SubscriptionRpc.ClaimRewardPlanDay,
            new ClaimRewardPlanDayArgs(5, day, at.UtcDateTime), at);

        Assert.Null(Take(player, 2)._error);
        Assert.Null(Claim(1, Now)._error);
        Assert.Equal("reward_plan_day_not_claimable", Claim(1, Now)._error?.Code);
        Assert.Equal("reward_plan_day_not_claimable", Claim(2, Now)._error?.Code);
        Assert.Null(Claim(2, Now.AddDays(1))._error);

        // Claiming the last open day removes the whole plan from the player, so no finished plan
        // is left in the list.
        Assert.Empty(player.Read().RewardPlans!);
        Assert.Equal(30, player.Read().Inventory!.Items!.Single().Quantity);
    }

    [Fact]
    public void Pushed_update_is_stored_with_expired_offers_removed()
    {
        var state = new PlayerState(State).Read();
        // Offer 1 is still good for a day in the stored state, but the update brings it back as
        // expired; offer 7 is new.
        var update = new OffersUpdateEvent([
            new OfferView(1, "g", Now.AddDays(-1).UtcDateTime, 1, []),
            new OfferView(7, "g", Now.AddDays(2).UtcDateTime, 4, []),
        ]);

        var stored = OffersFeature.ApplyOffersUpdate(state, update, Now.UtcDateTime);

        // The pushed entry wins over the stored one, so offer 1 goes. Offer 3 has expired too, yet
        // it stays because the update does not mention it: expiry is applied here to the pushed
        // entries and not to the rest of the list.
        Assert.Equal([2L, 3, 7], stored.Offers!.Select(o => o.OfferId));
    }

    /// <summary>
    /// Pack 1 lists no quest chains, so its first completion succeeds at once. The repeat is
    /// refused as completed, while pack 2, which is missing from the table, is refused as unknown.
    /// </summary>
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
        // The reward of 7 is paid once, although pack 1 was asked for twice.
        Assert.Equal(7, player.Read().Inventory!.Items!.Single().Quantity);
    }

    /// <summary>
    /// Does for timed packs what Call does for the other features, but takes the table set from the
    /// caller, because Tables holds no packs. Completions and rewards build up in the player
    /// between calls.
    /// </summary>
    private static FeatureResult CompletePack(PlayerState player, ConfigTableSet set, long id)
    {
        var handlers = new FeatureHandlers();
        GameFeatures.RegisterAll(handlers, AppContext.BaseDirectory);
        Assert.True(handlers.TryGet("quest", "completeTimedPack", out var handler));
        var args = new Quest.View.TimedPack.Rpc.CompleteTimedPacksArgs(id);
        return handler(new FeatureCall(Guid.Empty, Guid.Empty, new RpcRequest(Guid.NewGuid(), "quest", "completeTimedPack", args),
            JsonSerializer.SerializeToElement(args, ApiJson.SerializerOptions), Now, Now.UtcDateTime, player, set));
    }

    // Each id shares its low 32 bits with pack 1 or pack 2.
    [Theory]
    [InlineData(4294967297L)]
    [InlineData(8589934593L)]
    [InlineData(-4294967294L)]
    [InlineData(-4294967295L)]
    [InlineData(long.MinValue + 1)]
    public void A_timed_pack_id_outside_32_bits_names_no_pack_and_changes_nothing(long alias)
    {
        // For example, 4294967297 is 2^32 + 1 and becomes 1 when cut to 32 bits, while -4294967294
        // is -2^32 + 2 and becomes 2.
        var set = Tables();
        set.Add(TimedPackTables.TimedPack.Load(Encoding.UTF8.GetBytes("""
            { "1": { "id": 1, "questChainIds": [], "reward": [ { "type": "premium", "id": 1, "amount": 7 } ] },
              "2": { "id": 2, "questChainIds": [], "reward": [ { "type": "premium", "id": 1, "amount": 5 } ] } }
            """), ApiJson.SerializerOptions, new List<ConfigIssue>(), set));
        var player = new PlayerState(State);
        // Both packs are completed first so that a shortened id would show: it would either be
        // answered as already completed or pay a second time, and neither fits the checks below.
        Assert.Null(CompletePack(player, set, 1)._error);
        Assert.Null(CompletePack(player, set, 2)._error);
        var before = player.Json;

        Assert.Equal("timed_pack_unknown", CompletePack(player, set, alias)._error?.Code);

        Assert.Equal(before, player.Json);
        Assert.Equal([1L, 2], player.Read().CompletedTimedPacks);
        // 7 from pack 1 and 5 from pack 2, with nothing added by the aliased id.
        Assert.Equal(12, player.Read().Inventory!.Items!.Single().Quantity);
    }

    // A plan stored under an id whose low 32 bits are those of plan 5, as an unchecked offer could once add it.
    [Fact]
    public void A_reward_plan_id_outside_32_bits_names_no_plan()
    {
        // 4294967301 is 2^32 + 5. The day is unlocked and unclaimed and the plan is in the
        // player's own list, so the id is the only ground left for refusing.
        var player = new PlayerState($$"""
            { "inventory": { "items": [] }, "offers": [], "rewardPlans": [
                { "rewardPlanId": 4294967301, "days": [ { "dayNumber": 1, "isClaimed": false, "unlockedAt": "{{Now.AddDays(-1):O}}" } ] } ] }
            """);

        var claim = Call(player, SubscriptionRpc.FeatureName, SubscriptionRpc.ClaimRewardPlanDay,
            new ClaimRewardPlanDayArgs(4294967301, 1, Now.UtcDateTime), Now);

        Assert.Equal("reward_plan_not_active", claim._error?.Code);
        Assert.False(player.Changed);
    }

    // Offers stored before pushed updates were checked: taking one must not drive an inventory quantity below zero
    // or past its range, nor alias a reward id.
    [Theory]
    [InlineData("""{ "type": "premium", "id": 1, "amount": -1000 }""", 2)]
    [InlineData("""{ "type": "premium", "id": 1, "amount": 0 }""", 2)]
    [InlineData("""{ "type": "premium", "id": 1, "amount": 9223372036854775807 }""", 2)]
    [InlineData("""{ "type": "rewardPlan", "id": 4294967301, "amount": 1 }""", 2)]
    [InlineData("""{ "type": "premium", "id": 1, "amount": 5 }""", -3)]
    public void An_offer_with_a_bad_reward_or_count_is_not_taken_and_changes_nothing(string reward, int remaining)
    {
        // Starting from 100, an amount of -1000 would leave -900, and the largest long would
        // overflow when added. The plan id 4294967301 would shorten to 5, and the last row pairs a
        // good reward with a count of -3. All of them must give the same code.
        var player = new PlayerState($$"""
            { "inventory": { "items": [ { "type": "premium", "id": 1, "quantity": 100 } ] }, "rewardPlans": [], "offers": [
                { "offerId": 6, "expiresAt": "{{Now.AddDays(1):O}}", "remaining": {{remaining.ToString(CultureInfo.InvariantCulture)}}, "reward": [ {{reward}} ] } ] }
            """);
        var before = player.Json;

        Assert.Equal("offer_bad_reward", Take(player, 6)._error?.Code);

        Assert.Equal(before, player.Json);
        Assert.False(player.Changed);
    }

    /// <summary>
    /// The second value is a piece of the expected message, and null means that the update is
    /// accepted. A count of 0 and an empty list are both accepted, while amounts start at 1 for
    /// rewards and prices alike.
    /// </summary>
    [Theory]
    [InlineData("""[ null ]""", "updatedOffers[0]: an offer must be an object")]
    [InlineData("""[ { "offerId": 6, "expiresAt": "2099-01-01T00:00:00Z", "remaining": 2, "reward": [ { "type": "premium", "id": 1, "amount": -1000 } ] } ]""",
        "offer 6: reward[0]: amount -1000 must be at least 1")]
    [InlineData("""[ { "offerId": 6, "expiresAt": "2099-01-01T00:00:00Z", "remaining": -1, "reward": [] } ]""", "remaining -1 is negative")]
    [InlineData("""[ { "offerId": 4294967302, "expiresAt": "2099-01-01T00:00:00Z", "remaining": 1, "reward": [] } ]""", "offerId 4294967302 is outside")]
    [InlineData("""[ { "offerId": 0, "expiresAt": "2099-01-01T00:00:00Z", "remaining": 1, "reward": [] } ]""", "offerId 0 is outside")]
    [InlineData("""[ { "offerId": 6, "expiresAt": "2099-01-01T00:00:00Z", "remaining": 1 } ]""", "reward must be a list")]
    [InlineData("""[ { "offerId": 6, "expiresAt": "2099-01-01T00:00:00Z", "remaining": 1, "reward": [ null ] } ]""", "reward[0] must be an object")]
    [InlineData("""[ { "offerId": 6, "expiresAt": "2099-01-01T00:00:00Z", "remaining": 1, "reward": [ { "type": "gold", "id": 1, "amount": 1 } ] } ]""", "type 'gold' is not a reward an offer can give")]
    [InlineData("""[ { "offerId": 7, "expiresAt": "2099-01-01T00:00:00Z", "remaining": 1, "reward": [ { "type": "resident", "id": 3, "amount": 1 } ] } ]""", "type 'resident' is not a reward an offer can give")]
    [InlineData("""[ { "offerId": 7, "expiresAt": "2099-01-01T00:00:00Z", "remaining": 1, "reward": [ { "type": "bonus", "id": 3, "amount": 1 } ] } ]""", null)]
    [InlineData("""[ { "offerId": 7, "expiresAt": "2099-01-01T00:00:00Z", "remaining": 1, "reward": [], "price": [ { "type": "hero", "id": 1, "amount": 1 } ] } ]""", "price[0]: type 'hero' is not an item the player can pay with")]
    [InlineData("""[ { "offerId": 7, "expiresAt": "2099-01-01T00:00:00Z", "remaining": 1, "reward": [], "price": [ { "type": "premium", "id": 1, "amount": 0 } ] } ]""", "price[0]: amount 0 must be at least 1")]
    [InlineData("""[ { "offerId": 6, "expiresAt": "2099-01-01T00:00:00Z", "remaining": 1, "reward": [ { "type": "premium", "id": 4294967297, "amount": 1 } ] } ]""", "id 4294967297 is outside")]
    [InlineData("""[ { "offerId": 6, "expiresAt": "2099-01-01T00:00:00Z", "remaining": 0, "reward": [ { "type": "premium", "id": 1, "amount": 1 } ] } ]""", null)]
    [InlineData("""[]""", null)]
    public void A_pushed_update_is_checked_entry_by_entry(string offers, string? problem)
    {
        // Built from JSON and not from constructors, so that a row can hold what a pushed body
        // can: a null entry, or an offer with no reward property.
        var update = JsonSerializer.Deserialize<OffersUpdateEvent>("""{ "updatedOffers": """ + offers + " }", ApiJson.SerializerOptions)!;

        var found = OffersFeature.ValidateOffersUpdate(update);

        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }

    /// <summary>
    /// The body is spliced in as raw JSON, not as a quoted string, so a row can send any shape. The
    /// send is awaited here because returning its task directly would dispose the request while it
    /// was still in use. The caller disposes the response.
    /// </summary>
    private static async Task<HttpResponseMessage> AdminPushAsync(TestServer server, Guid userId, string body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/admin/push")
        {
            Content = new StringContent("{\"userId\":\"" + userId + "\",\"type\":\"offersUpdate\",\"body\":" + body + "}", Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("X-Admin-Key", server.Host.AdminKey);
        return await server.Http.SendAsync(request);
    }

    /// <summary>
    /// The fourth row puts a sound offer 7 before a bad offer 6, so one bad entry must reject the
    /// whole update. The last count, 2147483648, is one above the int maximum, and the answer must
    /// name that field by its path.
    /// </summary>
    [Theory]
    [InlineData("""{"updatedOffers":[null]}""")]
    [InlineData("""{"updatedOffers":[{"offerId":6,"expiresAt":"2099-01-01T00:00:00Z","remaining":2,"reward":[{"type":"premium","id":1,"amount":-1000}]}]}""")]
    [InlineData("""{"updatedOffers":[{"offerId":6,"expiresAt":"2099-01-01T00:00:00Z","remaining":-1,"reward":[{"type":"premium","id":1,"amount":100}]}]}""")]
    [InlineData("""{"updatedOffers":[{"offerId":7,"expiresAt":"2099-01-01T00:00:00Z","remaining":1,"reward":[]},{"offerId":6,"expiresAt":"2099-01-01T00:00:00Z","remaining":1,"reward":[{"type":"premium","id":1,"amount":0}]}]}""")]
    [InlineData("""{"updatedOffers":[{"offerId":6,"expiresAt":12345,"remaining":1,"reward":[]}]}""")]
    [InlineData("""{"updatedOffers":[{"offerId":6,"expiresAt":"2099-01-01T00:00:00Z","remaining":2147483648,"reward":[]}]}""", "updatedOffers[0].remaining")]
    public async Task The_admin_route_refuses_a_bad_offers_update_with_400_and_stores_nothing(string body, string? named = null)
    {
        await using var server = await TestServer.StartAsync();
        var (token, session) = await server.LoginAsync();
        var before = server.Host.ReadPlayerState(session.UserId);

        using var push = await AdminPushAsync(server, session.UserId, body);

        Assert.Equal(System.Net.HttpStatusCode.BadRequest, push.StatusCode);
        var answer = await push.Content.ReadAsStringAsync();
        Assert.Contains("error", answer);
        if (named != null) Assert.Contains(named, answer);
        Assert.Equal(before, server.Host.ReadPlayerState(session.UserId));
        // Asking for offer 6 over RPC checks the player as the server plays it, besides the stored
        // state compared above.
        var take = await server.BatchAsync(token, new RpcRequest(Guid.NewGuid(), OfferRpc.FeatureName, OfferRpc.TakeOffer, new TakeOfferArgs(6)));
        Assert.Equal("offer_not_active", take.Value.Responses[0].Result._error?.Code);
    }

    [Fact]
    public async Task The_admin_route_stores_a_sound_offers_update_which_the_player_can_then_take()
    {
        await using var server = await TestServer.StartAsync();
        var (token, session) = await server.LoginAsync();

        using var push = await AdminPushAsync(server, session.UserId,
            """{"updatedOffers":[{"offerId":6,"skuGroupId":"g","expiresAt":"2099-01-01T00:00:00Z","remaining":1,"reward":[{"type":"premium","id":1,"amount":40}]}]}""");
        Assert.Equal(System.Net.HttpStatusCode.NoContent, push.StatusCode);
        // Read after the push and before the take, so the difference at the end is the reward
        // alone, whatever premium a new player starts with.
        var premium = ServerRewards.Quantity(JsonSerializer.Deserialize<StateFusion.View.Rpc.GetStateResponse>(
            server.Host.ReadPlayerState(session.UserId)!, ApiJson.SerializerOptions)!, "premium", 1);

        // Both takes go in one batch, so the second has to see that the first used up the single
        // remaining count.
        var take = await server.BatchAsync(token,
            new RpcRequest(Guid.NewGuid(), OfferRpc.FeatureName, OfferRpc.TakeOffer, new TakeOfferArgs(6)),
            new RpcRequest(Guid.NewGuid(), OfferRpc.FeatureName, OfferRpc.TakeOffer, new TakeOfferArgs(6)));

        Assert.Equal([null, "offer_not_active"], take.Value.Responses.Select(r => r.Result._error?.Code).ToList());
        var stored = JsonSerializer.Deserialize<StateFusion.View.Rpc.GetStateResponse>(server.Host.ReadPlayerState(session.UserId)!, ApiJson.SerializerOptions)!;
        Assert.Equal(premium + 40, ServerRewards.Quantity(stored, "premium", 1));
    }
}
