/*
 * Checks requirements that count a gacha's own spins, both on the gacha and on a single pool
 * reward. Each test puts requirement JSON into the GachaRig tables, and the rig's default
 * requirements factory evaluates it against the live spin total, which starts at 0 here.
 */
using Xunit;

namespace Orv.GachaSystem.Tests;

/// <summary>Requirements of the gacha tables hold or not by the game's state, through the requirements factory.</summary>
public sealed class GachaRequirementTests
{
    private static string SpinsOfGacha1AtLeast(int spins) =>
        $$"""[ { "name": "gachaUseTotal", "args": { "entityId": 1, "operator": "ge", "operands": [{{spins}}] } } ]""";

    /// <summary>
    /// No spin has been made, so "at least 0" holds and "at least 1" does not. The three ways of
    /// asking must agree.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_gacha_is_open_when_its_requirements_hold(int spins, bool open)
    {
        var rig = new GachaRig(requirements: SpinsOfGacha1AtLeast(spins));

        Assert.Equal(open, rig.Gacha.CheckRequirementsGachaModel(1));
        Assert.Equal(open, rig.Gacha.GetRequirementsGachaModel(1).Check());
        Assert.Equal(open, rig.Gacha.TryGetActiveGachaModel(out _));
    }

    [Fact]
    public void A_spin_opens_a_gacha_that_asks_for_one()
    {
        var rig = new GachaRig(freeSpins: 1, requirements: SpinsOfGacha1AtLeast(1));
        Assert.False(rig.Gacha.CheckRequirementsGachaModel(1));

        // The opening goes through although the requirement fails at that moment; it raises the
        // total from 0 to 1, which then meets "at least 1".
        rig.Gacha.OpenOneChest(null, 1);

        Assert.True(rig.Gacha.CheckRequirementsGachaModel(1));
    }

    [Theory]
    [InlineData(0, 2L)]
    [InlineData(5, 1L)]
    public void A_pool_reward_is_drawn_and_counted_only_while_its_requirements_hold(int spins, long drawn)
    {
        // Reward 2 of pool B is the fixed seed's first draw; with its requirement unmet the pool's other reward comes.
        var poolRewards = GachaRig.PoolRewards.Replace(
            "\"id\": 2, \"poolId\": 11, \"weight\": 5,",
            "\"id\": 2, \"poolId\": 11, \"weight\": 5, \"requirements\": " + SpinsOfGacha1AtLeast(spins) + ",");
        // Replace returns the text unchanged when nothing matches, and the case with 0 spins would
        // then pass without testing a requirement.
        Assert.NotEqual(GachaRig.PoolRewards, poolRewards);
        var rig = new GachaRig(tickets: 1, poolRewards: poolRewards);

        Assert.Equal(drawn == 2, rig.Gacha.GetAllRewardsProbabilities(1).ContainsKey(2));
        rig.Gacha.OpenPremiumChests(null, 1);

        var reward = Assert.Single(Assert.Single(rig.Spins).Rewards!);
        // The pool stays 11 in both cases; the unmet requirement only changes which reward is
        // picked inside it.
        Assert.Equal((11L, drawn), (reward.PoolId, reward.RewardId));
    }
}
