/*
 * Checks the pure rules behind the star row, the star buttons and the upgrade texts by table, with
 * no world or window. StarState.Of and StarButtonsState.Decide turn counts and flags into what is
 * drawn, and UpgradeTexts formats prices, changes and progress.
 */
using Orv.HeroUpgrading.Runtime.Ui;
using Xunit;

namespace Orv.HeroUpgrading.Tests;

public sealed class StarRulesTests
{
    /// <summary>
    /// Stars below the count give 5, the star at the count gives its pieces, and later ones give 0.
    /// With no pieces yet that middle star is 6 rather than 0, and with five stars there is no
    /// middle one.
    /// </summary>
    [Theory]
    [InlineData(2, 3, new[] { 5, 5, 3, 0, 0 })]
    [InlineData(2, 0, new[] { 5, 5, 6, 0, 0 })]
    [InlineData(0, 0, new[] { 6, 0, 0, 0, 0 })]
    [InlineData(5, 0, new[] { 5, 5, 5, 5, 5 })]
    public void Five_stars_show_full_in_progress_and_to_come(int stars, int pieces, int[] expected)
    {
        Assert.Equal(expected, Enumerable.Range(0, 5).Select(i => StarState.Of(i, stars, pieces)));
    }

    /// <summary>
    /// The last star hides everything, and enough shards leave one upgrade button. Otherwise gacha
    /// turns the shard button into "UI_Find", while without it the button stays as an inactive
    /// upgrade. The second button appears if either source exists, and universal shards decide its
    /// caption.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false, false, false, null, false, null)]
    [InlineData(false, true, false, false, true, true, "UI_Upgrade", false, null)]
    [InlineData(false, false, true, true, true, true, "UI_Find", true, "UI_Upgrade")]
    [InlineData(false, false, true, false, true, true, "UI_Find", true, "UI_Find")]
    [InlineData(false, false, false, true, true, false, "UI_Upgrade", true, "UI_Upgrade")]
    [InlineData(false, false, false, false, true, false, "UI_Upgrade", false, null)]
    public void The_star_buttons_follow_shards_gacha_and_universal_shards(bool last, bool enough, bool gacha, bool universal,
        bool showPrice, bool shardsActive, string? shardsCaption, bool showUniversal, string? universalCaption)
    {
        Assert.Equal(new StarButtonsState(showPrice, shardsActive, shardsCaption, showUniversal, universalCaption),
            StarButtonsState.Decide(last, enough, gacha, universal));
    }

    /// <summary>
    /// Holding exactly the price counts as enough: 10 of 10 is already green.
    /// </summary>
    [Theory]
    [InlineData(7, 10, "<#FF4E00>7</color>/10")]
    [InlineData(10, 10, "<#79E409>10</color>/10")]
    [InlineData(12, 10, "<#79E409>12</color>/10")]
    public void A_price_row_colours_the_held_amount(long have, long amount, string expected)
    {
        Assert.Equal(expected, UpgradeTexts.CostAmount(have, amount));
    }

    /// <summary>
    /// Zero takes a plus sign, and a fraction keeps its decimal point.
    /// </summary>
    [Theory]
    [InlineData(0f, "+0")]
    [InlineData(12f, "+12")]
    [InlineData(-3.5f, "-3.5")]
    public void A_change_popup_shows_its_sign_and_size(float change, string expected)
    {
        Assert.Equal(expected, UpgradeTexts.SignedChange(change));
    }

    [Fact]
    public void A_hero_with_40_of_60_shards_shows_its_progress()
    {
        Assert.Equal("40/60", UpgradeTexts.Progress(40, 60));
        Assert.Equal(0.6667f, UpgradeTexts.ProgressFill(40, 60), 4);
        Assert.Equal("Lv. 7", UpgradeTexts.LevelText(7));
    }
}
