using System.Globalization;
using System.Text;
using Orv.AbilityService.Abstractions;
using Orv.AbilityService.Abstractions.Effect;
using Orv.BattlerFramework.InputModels.Enums;

namespace Orv.HeroUpgrading.Runtime.Ui;

/// <summary>The texts of the skills tab: kind titles, star bonuses and the values of a skill's description.</summary>
public static class SkillTexts
{
    public const string GreenColorTag = "<color=#6CD001>";
    public const string WhiteColorTag = "<color=white>";
    public const string FullAlpha = "<alpha=#FF>";
    public const string Semi66Alpha = "<alpha=#66>";
    public const string ColorTagEnd = "</color>";
    public const string PercentSymbol = "%";
    public const string ArrowSprite = "<sprite=\"next_value_arrow\" index=0>";
    private const string StarSeparator = Semi66Alpha + "/\u200B";

    /// <summary>The localization key of a skill kind's title.</summary>
    public static string GetAbilityTypeKey(AbilityType abilityType) => abilityType switch
    {
        AbilityType.None => "",
        AbilityType.Default => "HERO_ability_type_default",
        AbilityType.Ultra => "HERO_ability_type_ultra",
        AbilityType.SoloBuff => "HERO_ability_type_soloBuff",
        AbilityType.Civil => "HERO_ability_type_civil",
        AbilityType.TeamBuff => "HERO_ability_type_teamBuff",
        _ => throw new ArgumentOutOfRangeException(nameof(abilityType), abilityType, null),
    };

    /// <summary>The bonus of every star in turn, the current star highlighted, the others dimmed, written as the
    /// player's <paramref name="language"/> writes numbers.</summary>
    public static string GetStarProgressionString(IReadOnlyDictionary<int, IAbilityStarLevel> starProgression, int currentAbilityStarLevel, bool isAbsolute, string? language)
    {
        var culture = Orv.Utils.Runtime.FormatUtils.CultureOf(language);
        var text = new StringBuilder();
        for (var k = 1; k <= starProgression.Count; k++)
        {
            if (!starProgression.TryGetValue(k, out var entry))
                continue;
            if (text.Length > 0)
                text.Append(StarSeparator);
            text.Append(k == currentAbilityStarLevel ? GreenColorTag + FullAlpha : WhiteColorTag + Semi66Alpha)
                .Append(StarBonus(entry.SumValue, isAbsolute, culture)).Append(ColorTagEnd);
        }
        return text.ToString();
    }

    /// <summary>A star's bonus as the player reads it: "+10%", or "+10" for a skill whose bonus is absolute.</summary>
    public static string StarBonus(float value, bool isAbsolute, CultureInfo culture) =>
        "+" + Round(value * (isAbsolute ? 1f : 100f)).ToString("0.##", culture) + (isAbsolute ? "" : PercentSymbol);

    /// <summary>"%name%" becomes the hero's name; each value then fills the first "%value%" left. Extra values are dropped.</summary>
    public static string FormatDescription(string description, string heroName, IReadOnlyList<string> values)
    {
        var text = description.Replace("%name%", heroName, StringComparison.Ordinal);
        foreach (var value in values)
        {
            var at = text.IndexOf("%value%", StringComparison.Ordinal);
            if (at < 0)
                break;
            text = string.Concat(text.AsSpan(0, at), value, text.AsSpan(at + "%value%".Length));
        }
        return text;
    }

    /// <summary>
    /// The values of a skill level for its description. With <paramref name="showNext"/> each value is followed by an
    /// arrow and the next level's value. Numbers are written as the player's <paramref name="language"/> writes them.
    /// </summary>
    public static List<string> GetValues(bool skillIsAbsolute, IAbilityLevel level, IAbilityLevel? next, bool showNext, string? language)
    {
        var culture = Orv.Utils.Runtime.FormatUtils.CultureOf(language);
        var suffix = skillIsAbsolute ? "" : PercentSymbol;
        if (level.ScaledBehaviorValues.Count == 0)
            return new List<string> { GreenColorTag + "0" + suffix + ColorTagEnd };
        var values = new List<string>(level.ScaledBehaviorValues.Count);
        foreach (var (behavior, raw) in level.ScaledBehaviorValues)
        {
            var text = Shown(behavior, raw).ToString("0.##", culture) + suffix;
            if (showNext && next is not null)
            {
                next.ScaledBehaviorValues.TryGetValue(behavior, out var nextRaw);
                text += " " + ArrowSprite + " " + Shown(behavior, nextRaw).ToString("0.##", culture) + suffix + ColorTagEnd;
            }
            values.Add(text);
        }
        return values;
    }

    /// <summary>One behaviour's value as a description shows it: a percentage unless the behaviour's value is absolute.</summary>
    public static string ValueText(IAbilityBehavior behavior, float value, CultureInfo culture) =>
        Shown(behavior, value).ToString("0.##", culture) + (behavior.IsAbsolute ? "" : PercentSymbol);

    private static float Shown(IAbilityBehavior behavior, float value) => Round(MathF.Abs(value * (behavior.IsAbsolute ? 1f : 100f)));

    private static float Round(float value) => (float)Math.Round((double)(decimal)value, 2, MidpointRounding.AwayFromZero);
}
