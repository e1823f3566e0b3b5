/*
 * Checks two display rules of the chances window: the comparer that sorts reward cards, and the
 * text form of a percentage.
 */
using Orv.GachaSystem.Runtime.Ui;
using Orv.GachaSystem.Runtime.Ui.Windows;
using Orv.Reward.Abstractions;

namespace Orv.GachaSystem.Tests;

/// <summary>How the chances window orders its item cards and writes a chance.</summary>
public sealed class GachaChancesTests
{
    private static RewardProbabilityCard.Data Card(string type, long id, float chance, RarityColor rarity = RarityColor.Green) =>
        new(type, id, chance, rarity, null, false, 1, null);

    /// <summary>
    /// Type rank outweighs chance, so the material at 40 still comes last. Within heroShard the
    /// higher chance leads, then Blue goes before Green, then the lower id. OrderBy is stable, so
    /// shard 7 is listed before 3 and 2 on purpose: a comparer that ignored rarity or id would
    /// leave it ahead of them.
    /// </summary>
    [Fact]
    public void Item_cards_go_by_type_rank_then_chance_rarity_and_id()
    {
        RewardProbabilityCard.Data[] cards =
        [
            Card("material", 1, 40f),
            Card("premium", 2, 1f),
            Card("heroShard", 7, 5f),
            Card("heroShard", 3, 5f, RarityColor.Blue),
            Card("heroShard", 9, 12f),
            Card("heroShard", 2, 5f),
            Card("heroShardUniversal", 1, 0.5f),
        ];

        var ordered = cards.OrderBy(c => c, GachaProbabilityWindow.ItemOrder.Instance).Select(c => $"{c.RewardType} {c.RewardId}");

        Assert.Equal(["heroShardUniversal 1", "heroShard 9", "heroShard 3", "heroShard 2", "heroShard 7", "premium 2", "material 1"], ordered);
    }

    /// <summary>
    /// Trailing zeros are dropped, so 25 has no decimal part, while 3.333 is cut to two places.
    /// </summary>
    [Theory]
    [InlineData(18.75f, "18.75%")]
    [InlineData(25f, "25%")]
    [InlineData(0.5f, "0.5%")]
    [InlineData(3.333f, "3.33%")]
    public void A_chance_reads_at_most_two_decimals(float chance, string shown) => Assert.Equal(shown, GachaLooks.Percent(chance));

    [Theory]
    [InlineData("ru", "3,5%")]
    [InlineData("en", "3.5%")]
    public void A_chance_is_written_as_the_players_language_writes_decimals(string language, string shown) =>
        Assert.Equal(shown, GachaLooks.Percent(3.5f, language));
}
