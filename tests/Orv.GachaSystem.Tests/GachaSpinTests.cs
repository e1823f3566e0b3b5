/*
 * Checks what opening chests does: which rewards are drawn, which currency pays, what is sent to
 * the server and how the counters move. Each test builds a GachaRig with its own tickets, tables
 * and login state, opens chests through the gacha system, and compares the doubles with expected
 * values. The draws are repeatable because the rig fixes the seed, and a draw also depends on the
 * gacha's spin total, so several tests rely on the same sequence: reward 2 of pool 11, then reward
 * 4 of pool 10.
 */
using Gacha.View;
using Gacha.View.Rpc;
using Orv.GachaSystem.Abstractions;
using Orv.Reward.Abstractions;
using Xunit;

namespace Orv.GachaSystem.Tests;

public class GachaSpinTests
{
    /// <summary>A gacha's requirements are checked through the live copies the factory binds, not the bare table rows.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_gacha_is_open_while_its_requirements_hold(bool holds)
    {
        var rig = new GachaRig(requirements: """[ { "name": "buildingLevel", "args": { "entityId": 5, "operator": "ge", "operands": [0] } } ]""");
        if (holds) rig.Requirements.Holding.Add("buildingLevel");
        Assert.Equal(holds, rig.Gacha.TryGetActiveGachaModel(out var active));
        Assert.Equal(holds ? 1 : null, active?.Id);
        Assert.Equal(holds, rig.Gacha.CheckRequirementsGachaModel(1));
        Assert.Equal(holds, rig.Gacha.GetRequirementsGachaModel(1).Check());
    }

    /// <summary>
    /// Both tickets go out in one request with two rewards, while GachaSpinTaken fires once per
    /// draw with the gacha id. Rewards are compared as pool id and reward id, and the item shown is
    /// the one in that reward's row.
    /// </summary>
    [Fact]
    public void Fixed_seed_draws_pool_reward_2_then_4()
    {
        var rig = new GachaRig(tickets: 2);
        var spins = new List<long>();
        rig.Gacha.GachaSpinTaken += spins.Add;
        IReadOnlyList<IReward>? shown = null;

        rig.Gacha.OpenPremiumChests(r => shown = r, 1);

        var spin = Assert.Single(rig.Spins);
        Assert.Equal(1, spin.GachaId);
        Assert.Equal(2, spin.SpinCount);
        Assert.Equal([new GachaRewardView(11, 2), new GachaRewardView(10, 4)], spin.Rewards);
        Assert.Equal(["heroShard:102x10", "heroShard:104x5"], shown!.Select(r => r.ToString()));
        Assert.Equal([1L, 1L], spins);
        Assert.Equal(2, rig.Gacha.GetGachaTotalCount(1));
        Assert.All(rig.Rewards.Given, g => Assert.Equal("Gacha_Reward", g.Reason));
    }

    [Fact]
    public void Pools_are_walked_in_the_order_of_the_table_text()
    {
        // The same pools listed B before A: the first draw (73 of 100) now lands in A.
        const string reversed = """
            { "11": { "id": 11, "gachaId": 1, "weight": 30, "name": "pool_b" },
              "10": { "id": 10, "gachaId": 1, "weight": 70, "name": "pool_a" } }
            """;
        // In the usual order 73 lies past A's 70 and falls in B. Here B covers only the first 30,
        // so the same 73 falls in A.
        var rig = new GachaRig(tickets: 1, pools: reversed);

        rig.Gacha.OpenPremiumChests(null, 1);

        Assert.Equal(10, Assert.Single(Assert.Single(rig.Spins).Rewards!).PoolId);
    }

    /// <summary>
    /// One spin is already counted at login, so this draw is the second of the sequence, reward 4
    /// of pool 10. The bonus points likewise go from 1 to 2.
    /// </summary>
    [Fact]
    public void Draw_continues_from_the_login_spin_count()
    {
        var rig = new GachaRig(tickets: 1, gachas: """[{ "gachaId": 1, "totalSpinCount": 1, "spinCountSinceLastBonus": 1, "lastBonusId": 0 }]""");

        rig.Gacha.OpenPremiumChests(null, 1);

        Assert.Equal(new GachaRewardView(10, 4), Assert.Single(Assert.Single(rig.Spins).Rewards!));
        Assert.Equal(2, rig.Gacha.BonusSystem!.GetCurrentBonusPoints(1));
    }

    /// <summary>
    /// One opening spends every ticket up to ten, so 25 leave 15. The total, bonus points, rewards
    /// given and rewards shown all rise by the number opened, in a single request.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 1, 0)]
    [InlineData(7, 7, 0)]
    [InlineData(25, 10, 15)]
    public void Premium_opening_uses_up_to_ten_tickets(long tickets, int opened, long left)
    {
        var rig = new GachaRig(tickets: tickets);
        var shown = 0;

        rig.Gacha.OpenPremiumChests(r => shown = r.Count, 1);

        Assert.Equal(left, rig.Ticket.Quantity);
        Assert.Equal(opened, rig.Gacha.GetGachaTotalCount(1));
        Assert.Equal(opened, rig.Gacha.BonusSystem!.GetCurrentBonusPoints(1));
        Assert.Equal(opened, rig.Rewards.Given.Count);
        Assert.Equal(opened, shown);
        if (opened == 0)
        {
            // With no ticket nothing may leave the client: no request and no analytics entry.
            Assert.Empty(rig.Server.Sent);
            Assert.Empty(rig.Analytics.Chests);
        }
        else
        {
            var spin = Assert.Single(rig.Spins);
            Assert.Equal(opened, spin.SpinCount);
            Assert.Equal(opened, spin.Rewards!.Count);
        }
    }

    [Fact]
    public void Single_opening_spends_a_premium_ticket_before_the_free_spin()
    {
        var rig = new GachaRig(tickets: 1, freeSpins: 1);

        rig.Gacha.OpenOneChest(null, 1);

        // The ticket path sends gachaSpin with a count of 1, and the free spin stays at 1.
        Assert.Equal(1, Assert.Single(rig.Spins).SpinCount);
        Assert.Equal(0, rig.Ticket.Quantity);
        Assert.Equal(1, rig.FreeSpin.CurrentAmount);
    }

    [Fact]
    public void Single_opening_without_ticket_uses_the_free_spin()
    {
        var rig = new GachaRig(freeSpins: 2);
        IReadOnlyList<IReward>? shown = null;

        rig.Gacha.OpenOneChest(r => shown = r, 1);

        var (request, stamp) = Assert.Single(rig.Server.Sent);
        var args = Assert.IsType<GachaFreeSpinArgs>(request.Arguments);
        Assert.Equal("gachaFreeSpin", request.Name);
        // The time inside the arguments must equal the stamp recorded with the request.
        Assert.Equal(stamp, args.SpinedAt);
        // This is the same first draw that a ticket gives, so the way of paying does not alter the
        // sequence.
        Assert.Equal(new GachaRewardView(11, 2), args.Reward);
        Assert.Equal(1, rig.FreeSpin.CurrentAmount);
        Assert.Single(shown!);
        Assert.Equal(1, rig.Gacha.BonusSystem!.GetCurrentBonusPoints(1));
    }

    [Fact]
    public void Single_opening_with_neither_ticket_changes_nothing()
    {
        var rig = new GachaRig();
        var spins = 0;
        rig.Gacha.GachaSpinTaken += _ => spins++;

        // The callback throws, so the test fails if it is called when nothing was opened.
        rig.Gacha.OpenOneChest(_ => throw new InvalidOperationException("nothing to show"), 1);

        Assert.Equal(0, rig.Gacha.GetGachaTotalCount(1));
        Assert.Equal(0, rig.Gacha.BonusSystem!.GetCurrentBonusPoints(1));
        Assert.Equal(0, spins);
        Assert.Empty(rig.Server.Sent);
        Assert.Empty(rig.Rewards.Given);
        Assert.Empty(rig.Analytics.Chests);
    }

    /// <summary>
    /// The tutorial row puts reward 3 on spin 1. The second draw is still reward 4, as in the plain
    /// sequence, which shows that the replaced spin advanced the count.
    /// </summary>
    [Fact]
    public void Tutorial_reward_replaces_the_first_draw_and_still_counts()
    {
        var rig = new GachaRig(tickets: 2, tutor: """{ "t1": { "id": 1, "gachaId": 1, "spinNumber": 1, "poolRewardId": 3 } }""");

        rig.Gacha.OpenPremiumChests(null, 1);

        Assert.Equal([new GachaRewardView(10, 3), new GachaRewardView(10, 4)], Assert.Single(rig.Spins).Rewards);
    }

    /// <summary>
    /// Either count above zero is enough; only zero of both makes the spin unavailable.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(0, 1, true)]
    [InlineData(0, 0, false)]
    public void Spin_is_available_with_either_ticket(long tickets, int free, bool available) =>
        Assert.Equal(available, new GachaRig(tickets: tickets, freeSpins: free).Gacha.IsGachaSpinAvailable);

    [Fact]
    public void Empty_login_list_starts_every_configured_gacha_from_zero()
    {
        var rig = new GachaRig();

        Assert.Equal(0, rig.Gacha.GetGachaTotalCount(1));
        Assert.Equal(new GachaView(1, 0, 0, 0), rig.Gacha.Loader!.GachaStates[1]);
        // An id with no table row reads as zero instead of throwing.
        Assert.Equal(0, rig.Gacha.GetGachaTotalCount(99));
    }

    /// <summary>
    /// The watcher begins with no spin available, so the ticket reports true and its removal false.
    /// The ticket added after Dispose must add nothing to the list.
    /// </summary>
    [Fact]
    public void Availability_watcher_reports_changes_until_disposed()
    {
        var rig = new GachaRig();
        var seen = new List<bool>();
        var watcher = new Abstractions.GachaAvailableChecker(rig.Gacha, rig.Inventory, rig.Refillables);
        watcher.OnAvailabilityChanged += seen.Add;

        rig.Ticket.AddAmount(1);
        rig.Ticket.RemoveAmount(1);
        watcher.Dispose();
        rig.Ticket.AddAmount(1);

        Assert.Equal([true, false], seen);
    }

    /// <summary>
    /// Pool weights 1 and 3 give 25 and 75 percent. A reward's share is its part of its own pool
    /// times the pool's share: reward 7 has 1 of 4 in pool 2, so 75 / 4 = 18.75, and reward 8 has 2
    /// of 4, so 37.5.
    /// </summary>
    [Fact]
    public void Probabilities_follow_pool_and_reward_weights()
    {
        const string pools = """
            { "1": { "id": 1, "gachaId": 1, "weight": 1 }, "2": { "id": 2, "gachaId": 1, "weight": 3 } }
            """;
        const string rewards = """
            { "5": { "id": 5, "poolId": 1, "weight": 4, "reward": [ { "type": "hero", "id": 1, "amount": 1 } ] },
              "6": { "id": 6, "poolId": 2, "weight": 1, "reward": [ { "type": "hero", "id": 2, "amount": 1 } ] },
              "7": { "id": 7, "poolId": 2, "weight": 1, "reward": [ { "type": "heroShard", "id": 3, "amount": 5 } ] },
              "8": { "id": 8, "poolId": 2, "weight": 2, "reward": [ { "type": "heroShard", "id": 4, "amount": 9 } ] } }
            """;
        var rig = new GachaRig(pools: pools, poolRewards: rewards);

        Assert.Equal(new Dictionary<int, float> { [1] = 25f, [2] = 75f }, rig.Gacha.GetGroupProbabilities(1));
        var items = rig.Gacha.GetAllRewardsProbabilities(1);
        // The values are compared in the order of the reward rows, 5 to 8. These fractions are
        // exact in a float, so no tolerance is needed.
        Assert.Equal([25f, 18.75f, 18.75f, 37.5f], items.Values.Select(i => i.Probability));
        Assert.Equal(new ProbabilityItemModel(18.75f, 7, false, 3, "heroShard", 5, 2), items[7]);
        Assert.True(items[6].IsHero);
    }
}
