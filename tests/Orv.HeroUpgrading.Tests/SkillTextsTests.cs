/*
 * Pins the exact strings that SkillTexts produces for skill titles, star bonuses, values and
 * descriptions. Small fakes provide the numbers, and the expected results include colour tags,
 * rounding and separators, so a change in markup fails here as surely as a change in arithmetic.
 * The last test repeats the number formatting for two languages.
 */
using Orv.AbilityService.Abstractions;
using Orv.AbilityService.Abstractions.Effect;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.HeroUpgrading.Runtime.Ui;
using Xunit;

namespace Orv.HeroUpgrading.Tests;

public sealed class SkillTextsTests
{
    /// <summary>
    /// Only the absolute flag is configured, since it decides whether a number is written plainly
    /// or as a percentage.
    /// </summary>
    private static IAbilityBehavior Behavior(bool absolute) => Fake<IAbilityBehavior>.Create(("IsAbsolute", absolute));

    /// <summary>
    /// The behaviour object itself is the dictionary key, so listing the same one twice in a level
    /// throws.
    /// </summary>
    private static IAbilityLevel Level(params (IAbilityBehavior Behavior, float Value)[] values) => Fake<IAbilityLevel>.Create(
        ("ScaledBehaviorValues", (IReadOnlyDictionary<IAbilityBehavior, float>)values.ToDictionary(v => v.Behavior, v => v.Value)));

    [Theory]
    [InlineData(AbilityType.None, "")]
    [InlineData(AbilityType.Ultra, "HERO_ability_type_ultra")]
    [InlineData(AbilityType.TeamBuff, "HERO_ability_type_teamBuff")]
    public void Each_kind_has_its_title_key(AbilityType type, string key) => Assert.Equal(key, SkillTexts.GetAbilityTypeKey(type));

    [Fact]
    public void A_kind_outside_the_six_is_refused()
    {
        // The test also checks the parameter name, so the exception must name abilityType and not
        // merely have the right type.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => SkillTexts.GetAbilityTypeKey((AbilityType)17));
        Assert.Equal("abilityType", error.ParamName);
    }

    [Fact]
    public void The_star_bonus_highlights_the_current_star()
    {
        var stars = new Dictionary<int, IAbilityStarLevel>
        {
            [1] = Fake<IAbilityStarLevel>.Create(("SumValue", 0.05f)),
            [2] = Fake<IAbilityStarLevel>.Create(("SumValue", 0.125f)),
        };
        // With star 2 current, 0.05 becomes a dimmed +5% and 0.125 a green, fully opaque +12.5%.
        // The slash is followed by a zero-width space, which is invisible but part of the expected
        // string.
        Assert.Equal("<color=white><alpha=#66>+5%</color><alpha=#66>/\u200B<color=#6CD001><alpha=#FF>+12.5%</color>",
            SkillTexts.GetStarProgressionString(stars, 2, false, "en"));
        // An empty table gives an empty string, even though the star passed in, 0, has no entry.
        Assert.Equal("", SkillTexts.GetStarProgressionString(new Dictionary<int, IAbilityStarLevel>(), 0, true, "en"));
    }

    [Fact]
    public void A_relative_value_of_a_skill_that_is_not_absolute_reads_in_percent()
    {
        // The fraction 0.15 is multiplied by 100 and written as 15%, without colour because no
        // next level is shown.
        Assert.Equal(new[] { "15%" }, SkillTexts.GetValues(false, Level((Behavior(false), 0.15f)), null, false, "en"));
        // A level without values still yields one entry, a highlighted 0%, instead of an empty
        // list.
        Assert.Equal(new[] { "<color=#6CD001>0%</color>" }, SkillTexts.GetValues(false, Level(), null, false, "en"));
    }

    [Fact]
    public void A_value_with_a_next_level_shows_the_arrow_and_the_next_value()
    {
        // One behaviour serves as the key in both levels, which is what links 120 to its next
        // value.
        var behavior = Behavior(true);
        var values = SkillTexts.GetValues(true, Level((behavior, 120f)), Level((behavior, 150.456f)), true, "en");
        // The next value 150.456 is rounded to two decimals, while the whole number 120 is written
        // without any.
        Assert.Equal(new[] { "120 " + SkillTexts.ArrowSprite + " 150.46</color>" }, values);
    }

    [Theory]
    [InlineData("%name% hits for %value% and %value%", new[] { "1", "2", "3" }, "Rex hits for 1 and 2")]
    [InlineData("%value% then %value%", new[] { "9" }, "9 then %value%")]
    public void Description_values_fill_their_placeholders_in_order(string description, string[] values, string expected)
    {
        // Values are used from left to right: a surplus value such as "3" is dropped, and a
        // placeholder with no value left stays in the text as it is.
        Assert.Equal(expected, SkillTexts.FormatDescription(description, "Rex", values));
    }

    [Theory]
    [InlineData("ru", "12,5", "150,46")]
    [InlineData("en", "12.5", "150.46")]
    public void The_skill_numbers_are_written_as_the_players_language_writes_them(string language, string star, string next)
    {
        var stars = new Dictionary<int, IAbilityStarLevel> { [1] = Fake<IAbilityStarLevel>.Create(("SumValue", 0.125f)) };
        // The same 0.125 must read 12,5 in Russian and 12.5 in English, so the separator has to
        // follow the language argument and not the machine's culture.
        Assert.Contains("+" + star + "%", SkillTexts.GetStarProgressionString(stars, 1, false, language));
        var behavior = Behavior(true);
        var values = SkillTexts.GetValues(true, Level((behavior, 120f)), Level((behavior, 150.456f)), true, language);
        Assert.Equal(new[] { "120 " + SkillTexts.ArrowSprite + " " + next + "</color>" }, values);
    }
}
