/*
 * Checks when the days of a reward plan can be claimed, and what a claim leaves behind. A plan
 * enters the rig either through AddRewardPlan or through the login state; Claim then asks for a
 * day after the test has set the clock. Each test compares the answer with the server requests,
 * because a refused claim must send none.
 */
using Subscription.View;
using Xunit;

namespace Orv.Offers.Tests;

public class RewardPlanTests
{
    private static readonly DateTime Start = new(2025, 3, 1, 10, 0, 0, DateTimeKind.Utc);

    private static OffersRig AddedPlan()
    {
        var rig = new OffersRig();
        rig.Plans.AddRewardPlan(5);
        return rig;
    }

    private static bool Claim(OffersRig rig, int day)
    {
        // Stays null until the callback runs. If ClaimReward did not answer within the call, Value
        // would throw and the test would fail instead of reading a false refusal.
        bool? answer = null;
        rig.Plans.ClaimReward(5, day, ok => answer = ok);
        return answer!.Value;
    }

    /// <summary>
    /// Days open at midnight, not 24 hours after the plan was added. The plan starts at 10:00, yet
    /// day 2 is open at 00:01 the next day, some 14 hours later. Days 0 and 4 lie outside the
    /// three-day plan and stay refused however late it is.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(0, 2, false)]
    [InlineData(1, 2, true)]
    [InlineData(1, 3, false)]
    [InlineData(2, 3, true)]
    [InlineData(5, 0, false)]
    [InlineData(5, 4, false)]
    public void Day_unlocks_at_the_start_of_its_server_day(int daysLater, int day, bool claimed)
    {
        var rig = AddedPlan();
        rig.Time.Now = Start.Date.AddDays(daysLater).AddMinutes(1);

        Assert.Equal(claimed, Claim(rig, day));
        Assert.Equal(claimed ? 1 : 0, rig.Server.Sent.Count);
    }

    /// <summary>
    /// The day itself is open and 3 premium are held, so the requirement alone decides: at least 3
    /// passes, at least 4 does not.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void A_day_with_requirements_is_claimed_only_while_they_hold(int premium, bool claimed)
    {
        var rig = new OffersRig(planTable: $$"""
            { "5": { "id": 5, "plan": [
                { "reward": [ { "type": "premium", "id": 1, "amount": 10 } ], "requirements": {{TableRequirements.Premium(premium)}} } ] } }
            """);
        rig.Held.Add("premium", 1, 3);
        rig.Plans.AddRewardPlan(5);
        rig.Time.Now = Start.AddMinutes(1);

        Assert.Equal(claimed, Claim(rig, 1));
        Assert.Equal(claimed ? 1 : 0, rig.Server.Sent.Count);
    }

    [Fact]
    public void Missed_days_stay_claimable_and_the_last_claim_ends_the_plan()
    {
        var rig = AddedPlan();
        var changes = new List<int>();
        rig.Plans.OnRewardPlanChanged += changes.Add;
        rig.Time.Now = Start.AddDays(2);

        // Two days on, all three are open and may be claimed in any order. The repeated claim of
        // day 1 is refused and leaves no reward, event or request, hence three of each.
        Assert.True(Claim(rig, 3));
        Assert.True(Claim(rig, 1));
        Assert.False(Claim(rig, 1));
        Assert.True(Claim(rig, 2));

        Assert.False(rig.Plans.TryGetActiveRewardPlan(5, out _));
        Assert.Equal([30L, 10, 20], rig.Rewards.Given.Select(g => g.Reward.Amount));
        Assert.Equal([5, 5, 5], changes);
        Assert.Equal(3, rig.Server.Sent.Count);
    }

    [Fact]
    public void Login_plan_keeps_its_claimed_days_and_unlock_times()
    {
        var rig = new OffersRig(rewardPlans: $$"""
            [ { "rewardPlanId": 5, "days": [
                { "dayNumber": 1, "isClaimed": true, "unlockedAt": "{{Start.AddDays(-1):O}}" },
                { "dayNumber": 2, "isClaimed": false, "unlockedAt": "{{Start.AddHours(1):O}}" },
                { "dayNumber": 3, "isClaimed": false, "unlockedAt": "{{Start.AddDays(1):O}}" } ] } ]
            """);

        Assert.False(Claim(rig, 1));
        // The unlock time from the login state holds, not midnight: day 2 is refused at 10:00 and
        // accepted at exactly 11:00.
        Assert.False(Claim(rig, 2));
        rig.Time.Now = Start.AddHours(1);
        Assert.True(Claim(rig, 2));
        Assert.Equal(new ClaimRewardPlanDayArgs(5, 2, Start.AddHours(1)), Assert.Single(rig.Server.Sent).Request.Arguments);
    }
}
