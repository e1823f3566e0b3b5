/*
 * Checks how spin points turn into bonuses when they are claimed. Rig starts a gacha system from a
 * login state with given points and last bonus id, over five ordered bonuses and one loop row.
 * ClaimBonus then takes one bonus for every ten points, and the tests read the outcome from the
 * single request sent, the rewards given and the points left.
 */
using Gacha.View;
using Gacha.View.Rpc;
using Xunit;

namespace Orv.GachaSystem.Tests;

public class GachaBonusTests
{
    /// <summary>
    /// Ids run from 21 and orders from 1, so the two cannot be confused. Bonus 21 has a second
    /// reward of 99 that must not be granted.
    /// </summary>
    private const string Bonuses = """
        { "21": { "id": 21, "gachaId": 1, "order": 1, "reward": [ { "type": "premium", "id": 2, "amount": 1 }, { "type": "premium", "id": 2, "amount": 99 } ] },
          "22": { "id": 22, "gachaId": 1, "order": 2, "reward": [ { "type": "premium", "id": 2, "amount": 2 } ] },
          "23": { "id": 23, "gachaId": 1, "order": 3, "reward": [ { "type": "premium", "id": 2, "amount": 3 } ] },
          "24": { "id": 24, "gachaId": 1, "order": 4, "reward": [ { "type": "premium", "id": 2, "amount": 4 } ] },
          "25": { "id": 25, "gachaId": 1, "order": 5, "reward": [ { "type": "premium", "id": 2, "amount": 5 } ] } }
        """;

    /// <summary>
    /// The loop start is an order, not an id: after order 5 the sequence goes on at order 3, which
    /// is bonus 23.
    /// </summary>
    private const string Loops = """{ "l1": { "id": 1, "gachaId": 1, "loopStartOrder": 3 } }""";

    /// <summary>
    /// The points come from spinCountSinceLastBonus; the total of 40 does not enter into them.
    /// </summary>
    private static GachaRig Rig(int points, long lastBonus = 0) => new(
        gachas: $$"""[{ "gachaId": 1, "totalSpinCount": 40, "spinCountSinceLastBonus": {{points}}, "lastBonusId": {{lastBonus}} }]""",
        bonuses: Bonuses, loops: Loops);

    /// <summary>
    /// With a threshold of 10, 25 points give two bonuses and leave 5. At 9 points nothing is
    /// collected, but a request with an empty list is still sent and the callback still runs.
    /// </summary>
    [Theory]
    [InlineData(25, new long[] { 21, 22 }, 5)]
    [InlineData(9, new long[0], 9)]
    [InlineData(10, new long[] { 21 }, 0)]
    public void Claim_collects_one_bonus_per_threshold(int points, long[] collected, int left)
    {
        var rig = Rig(points);
        Orv.Reward.Abstractions.IRewards? given = null;

        rig.Gacha.BonusSystem!.ClaimBonus(1, r => given = r);

        var args = Assert.IsType<GachaCollectBonusArgs>(Assert.Single(rig.Server.Sent).Request.Arguments);
        Assert.Equal(collected, args.BonusIds);
        Assert.Equal(left, rig.Gacha.BonusSystem.GetCurrentBonusPoints(1));
        Assert.Equal(collected.Length, given!.AllItems.Count);
        Assert.All(rig.Rewards.Given, g => Assert.Equal("Gacha_Bonus_Reward", g.Reason));
    }

    [Fact]
    public void Only_the_first_reward_of_a_bonus_is_granted()
    {
        var rig = Rig(10);

        rig.Gacha.BonusSystem!.ClaimBonus(1, null);

        Assert.Equal(1, Assert.Single(rig.Rewards.Given).Reward.Amount);
    }

    /// <summary>
    /// 90 points make nine bonuses: five in order, then 23, 24, 25 and 23 again.
    /// </summary>
    [Fact]
    public void Sequence_loops_back_to_the_start_order()
    {
        var rig = Rig(90);

        rig.Gacha.BonusSystem!.ClaimBonus(1, null);

        var args = Assert.IsType<GachaCollectBonusArgs>(Assert.Single(rig.Server.Sent).Request.Arguments);
        Assert.Equal([21L, 22, 23, 24, 25, 23, 24, 25, 23], args.BonusIds);
    }

    /// <summary>
    /// A last bonus of 0 means none was collected, so the sequence begins at 21; after 25, the last
    /// one, it loops to 23.
    /// </summary>
    [Theory]
    [InlineData(0, 21)]
    [InlineData(24, 25)]
    [InlineData(25, 23)]
    public void Sequence_continues_after_the_login_last_bonus(long lastBonus, int next)
    {
        var rig = Rig(10, lastBonus);
        var bonus = (Runtime.GachaBonusSystem)rig.Gacha.BonusSystem!;

        if (lastBonus > 0) Assert.Equal(next, bonus.GetNextBonus(1)!.Id);
        bonus.ClaimBonus(1, null);

        Assert.Equal([(long)next], Assert.IsType<GachaCollectBonusArgs>(Assert.Single(rig.Server.Sent).Request.Arguments).BonusIds);
    }

    [Fact]
    public void Progress_text_shows_points_of_threshold()
    {
        var rig = Rig(3);

        Assert.Equal("3/10", rig.Gacha.BonusSystem!.GetBonusProgressString());
        Assert.False(rig.Gacha.BonusSystem.IsBonusReady(1));
    }
}
