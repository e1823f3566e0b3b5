/*
 * Exercises OffersModel through OffersRig, from the login state through taking, expiry and pushed
 * updates to client records and start popups. Each test writes its offers as JSON, builds the rig,
 * acts on the model and then reads the doubles for rewards, server requests and change events.
 * Time stands still unless a test sets rig.Time.Now, so expiry is decided by the dates given to
 * the offers.
 */
using Orv.Offers.Abstractions;
using Orv.WebService.Abstractions;
using Subscription.View;
using Xunit;

namespace Orv.Offers.Tests;

public class OffersModelTests
{
    /// <summary>
    /// Has to equal the time at which the rig's clock starts, since expiry dates are built from it
    /// and the claim arguments below are compared with it.
    /// </summary>
    private static readonly DateTime Start = new(2025, 3, 1, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// A change event marks the removal, not the countdown: going from 3 to 2 raises none, going
    /// from 1 to 0 raises one and drops the offer. It can't stay stored with 0, because 0 stands
    /// for an offer without limit.
    /// </summary>
    [Theory]
    [InlineData(3, 2, false)]
    [InlineData(1, 0, true)]
    public void Taking_counts_the_offer_down(int remaining, int left, bool removed)
    {
        var rig = new OffersRig($"[{OffersRig.Offer(10, Start.AddDays(1), remaining)}]");
        var changed = new List<int>();
        rig.Offers.OnOfferChanged += changed.Add;

        Assert.True(rig.Offers.TakeOffer(10));

        Assert.Equal(100, Assert.Single(rig.Rewards.Given).Reward.Amount);
        Assert.Equal(removed ? [10] : [], changed);
        Assert.Equal(!removed, rig.Offers.TryGetActiveOffer(10, out var offer));
        if (!removed) Assert.Equal(left, offer!.Remaining);
    }

    [Fact]
    public void Offer_without_limit_can_be_taken_again_and_again()
    {
        var rig = new OffersRig($"[{OffersRig.Offer(10, Start.AddDays(1), 0)}]");

        Assert.True(rig.Offers.TakeOffer(10));
        Assert.True(rig.Offers.TakeOffer(10));
        Assert.Equal(2, rig.Rewards.Given.Count);
    }

    [Fact]
    public void Expired_offer_is_not_taken_and_leaves_silently()
    {
        var rig = new OffersRig($"[{OffersRig.Offer(10, Start.AddMinutes(5), 1)}]");
        var changed = 0;
        rig.Offers.OnOfferChanged += _ => changed++;
        // The clock is set exactly to the expiry time, which already counts as expired. The offer
        // then disappears without a change event, unlike one removed by a push.
        rig.Time.Now = Start.AddMinutes(5);

        Assert.False(rig.Offers.TakeOffer(10));
        Assert.Empty(rig.Offers.GetAllActiveOffers());
        Assert.Empty(rig.Rewards.Given);
        Assert.Equal(0, changed);
    }

    [Fact]
    public void Login_offers_already_expired_are_left_out()
    {
        var rig = new OffersRig($"[{OffersRig.Offer(10, Start.AddDays(-1), 1)}, {OffersRig.Offer(11, Start.AddDays(1), 1)}]");

        Assert.Equal([11L], rig.Offers.GetAllActiveOffers().Select(o => o.OfferId));
        Assert.True(rig.Offers.IsReady);
    }

    [Fact]
    public void Pushed_update_stores_replaces_and_removes_offers()
    {
        var rig = new OffersRig($"[{OffersRig.Offer(10, Start.AddDays(1), 1)}]");
        var changed = new List<int>();
        rig.Offers.OnOfferChanged += changed.Add;

        // Offer 11 comes twice in one message: it is stored once, but each entry raises its own
        // event.
        rig.Mqtt.Push(MqttMessageType.OffersUpdate, $$"""{ "updatedOffers": [ {{OffersRig.Offer(11, Start.AddDays(2), 5)}}, {{OffersRig.Offer(11, Start.AddDays(2), 5)}} ] }""");
        // An entry already expired acts as a removal. Offer 10 is held, so it goes and raises an
        // event; offer 12 was not held, so nothing is raised for it.
        rig.Mqtt.Push(MqttMessageType.OffersUpdate, $$"""{ "updatedOffers": [ {{OffersRig.Offer(10, Start.AddDays(-1), 1)}}, {{OffersRig.Offer(12, Start.AddDays(-1), 1)}} ] }""");
        // A body that is an array instead of an object has to be passed over without an exception
        // and without touching the stored offers.
        rig.Mqtt.Push(MqttMessageType.OffersUpdate, "[1, 2]");

        Assert.Equal([11, 11, 10], changed);
        Assert.Equal([11L], rig.Offers.GetAllActiveOffers().Select(o => o.OfferId));
    }

    [Fact]
    public void Client_records_are_found_by_entity()
    {
        var rig = new OffersRig();

        // The rig has no active offers here, so the records come from the client table alone. Both
        // the entity id and its type must match: 5 as a RewardPlan gives offer 20, 5 as a Hero
        // gives nothing.
        Assert.Equal([20], rig.Offers.GetOfferClientDataForEntity(5, OfferEntityType.RewardPlan).Select(d => d.OfferId));
        Assert.Empty(rig.Offers.GetOfferClientDataForEntity(5, OfferEntityType.Hero));
        Assert.True(rig.Offers.TryGetOfferClientData(10, out var data));
        Assert.Equal(OfferPlacement.Bank, data!.Placement);
    }

    [Fact]
    public void Taking_a_plan_offer_claims_day_one()
    {
        // The offer's reward is plan 5 itself, so taking it adds the plan and claims its first day
        // in the same call. The server must hear of the offer before the claim, and the amount 10
        // is day one's reward in PlanTable.
        var rig = new OffersRig($$"""[{{OffersRig.Offer(20, Start.AddDays(1), 1, """[ { "type": "rewardPlan", "id": 5, "amount": 1 } ]""")}}]""");

        Assert.True(rig.Offers.TakeOffer(20));

        Assert.True(rig.Plans.TryGetActiveRewardPlan(5, out var plan));
        Assert.Equal([1], plan!.ClaimedDays);
        Assert.Equal(["takeOffer", "claimRewardPlanDay"], rig.Server.Sent.Select(s => s.Request.Name));
        var claim = Assert.IsType<ClaimRewardPlanDayArgs>(rig.Server.Sent[1].Request.Arguments);
        Assert.Equal(new ClaimRewardPlanDayArgs(5, 1, Start), claim);
        Assert.Contains(rig.Rewards.Given, g => g.Reward.Amount == 10 && g.Reason == "reward plan claim day");
    }

    [Fact]
    public void Start_popups_come_once_per_session_for_plan_offers()
    {
        // Only offer 20 qualifies: 10 has no showOnStart in its client data, and 30 has it but
        // belongs to a Hero. The rewards are the same for all three, so the client record decides.
        var rig = new OffersRig($"[{OffersRig.Offer(10, Start.AddDays(1), 1)}, {OffersRig.Offer(20, Start.AddDays(1), 1)}, {OffersRig.Offer(30, Start.AddDays(1), 1)}]");
        var source = rig.Offers.PopupSource;

        var first = source.GetPopups(Orv.Ui.Runtime.Popups.PopupWindowPlace.TurfMapLoaded).ToList();
        var second = source.GetPopups(Orv.Ui.Runtime.Popups.PopupWindowPlace.TurfMapLoaded).ToList();

        Assert.Equal(1, Assert.Single(first).Priority);
        Assert.Empty(second);
        Assert.Empty(source.GetPopups(Orv.Ui.Runtime.Popups.PopupWindowPlace.None));
    }
}
