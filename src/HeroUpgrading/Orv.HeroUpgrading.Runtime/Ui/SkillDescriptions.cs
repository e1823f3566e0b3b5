using System.Globalization;
using Orv.AbilityService.Abstractions;
using Orv.AbilityService.Abstractions.Effect;
using Orv.BattlerFramework.InputModels.Enums;

namespace Orv.HeroUpgrading.Runtime.Ui;

/// <summary>
/// A skill's description written from its own tables: one sentence per behaviour (who it hits or who gains, which stat,
/// how much, for how long), from localized templates. A skill with a behaviour no template tells has no written
/// description (null), and its localized text is shown in its place.
/// </summary>
public static class SkillDescriptions
{
    public const string HitKey = "UI_HeroUpgrade_Skill_Hit";
    public const string HitsKey = "UI_HeroUpgrade_Skill_Hits";
    public const string FireKey = "UI_HeroUpgrade_Skill_Fire";
    public const string BurnKey = "UI_HeroUpgrade_Skill_Burn";
    public const string RepeatKey = "UI_HeroUpgrade_Skill_Repeat";
    public const string BuffKey = "UI_HeroUpgrade_Skill_Buff";
    public const string TeamBuffKey = "UI_HeroUpgrade_Skill_Buff_Team";
    public const string GainKey = "UI_HeroUpgrade_Skill_Gain";
    public const string IncomeKey = "UI_HeroUpgrade_Skill_Income";
    public const string AreaKey = "UI_HeroUpgrade_Target_Area";

    /// <summary>The key of a target's name ("the closest enemy").</summary>
    public static string TargetKey(AbilityTargetSortType sort) => "UI_HeroUpgrade_Target_" + sort;

    /// <summary>The key of a stat's name after "of" ("of attack"; "атаки" in Russian).</summary>
    public static string StatOfKey(CharacterStatType stat) => "UI_HeroUpgrade_Stat_" + stat + "_Of";

    /// <summary>The key of a stat's name as what is gained ("attack"; "к атаке" in Russian).</summary>
    public static string StatToKey(CharacterStatType stat) => "UI_HeroUpgrade_Stat_" + stat + "_To";

    /// <summary>The stat a timed effect raises, none for effects that raise no stat.</summary>
    public static CharacterStatType? BuffedStat(AbilityBuffType type) => type switch
    {
        AbilityBuffType.Atk => CharacterStatType.ATK,
        AbilityBuffType.Def => CharacterStatType.DEF,
        AbilityBuffType.Hp => CharacterStatType.HP,
        _ => null,
    };

    /// <summary>
    /// The description of <paramref name="template"/> at <paramref name="level"/>; with <paramref name="showNext"/> each
    /// amount is followed by an arrow and the next level's amount. <paramref name="text"/> gives a key's text in the
    /// player's language, <paramref name="culture"/> writes the numbers.
    /// </summary>
    public static string? Describe(IAbilityTemplate template, IAbilityLevel level, bool showNext, string heroName, Func<string, string> text,
        CultureInfo culture)
    {
        var effect = template.Effect;
        if (effect?.Behaviors is not { Count: > 0 })
            return null;
        var sentences = new List<string>();
        foreach (var behavior in effect.Behaviors)
        {
            var amount = Amount(behavior, level, showNext, culture);
            switch (behavior)
            {
                case IAbilityStatChangeBehaviour change when change.SourceValue < 0:
                    if (TargetName(effect.Target, text) is not { } target)
                        return null;
                    var hits = effect.Weapon?.HitCount ?? 1;
                    var of = text(StatOfKey(change.SourceStat));
                    sentences.Add(hits > 1
                        ? Format(culture, text(HitsKey), heroName, target, amount, of, hits)
                        : Format(culture, text(HitKey), heroName, target, amount, of));
                    if (change.DamageType == AbilityDamageType.Fire)
                        sentences.Add(text(FireKey));
                    if (change.HasDotBehavior && change.DotBehaviorCount > 0)
                    {
                        var seconds = Seconds(TimeSpan.FromTicks(change.DotBehaviorInterval.Ticks * change.DotBehaviorCount), culture);
                        sentences.Add(Format(culture, text(change.DamageType == AbilityDamageType.Fire ? BurnKey : RepeatKey), seconds));
                    }
                    break;
                case IAbilityStatChangeBehaviour change:
                    if (!OnSelf(effect.Target))
                        return null;
                    sentences.Add(Format(culture, text(GainKey), heroName, amount, text(StatToKey(change.TargetStat))));
                    break;
                case IAbilityBuffBehavior buff when BuffedStat(buff.BuffType) is { } stat:
                    var team = effect.Target?.FilterType == AbilityTargetFilterType.LiveTeammates;
                    if (!team && !OnSelf(effect.Target))
                        return null;
                    sentences.Add(Format(culture, text(team ? TeamBuffKey : BuffKey), heroName, amount, text(StatToKey(stat)), Seconds(buff.Duration, culture)));
                    break;
                case IAbilityBonusBehavior bonus when string.Equals(bonus.BonusType, "income", StringComparison.Ordinal):
                    sentences.Add(Format(culture, text(IncomeKey), amount));
                    break;
                default:
                    return null;
            }
        }
        return string.Join(" ", sentences);
    }

    private static bool OnSelf(IAbilityTarget? target) => target == null || target.FilterType is AbilityTargetFilterType.Self or AbilityTargetFilterType.None;

    private static string? TargetName(IAbilityTarget? target, Func<string, string> text)
    {
        if (target == null || target.FilterType != AbilityTargetFilterType.LiveEnemies)
            return null;
        var name = text(TargetKey(target.SortType));
        return target.HasAdditionalTargets && (target.AdditionalRadius > 0f || target.AdditionalConeAngle > 0f) ? name + text(AreaKey) : name;
    }

    /// <summary>A behaviour's amount at the level ("100%", or "100% → 105%" with the next level's).</summary>
    private static string Amount(IAbilityBehavior behavior, IAbilityLevel level, bool showNext, CultureInfo culture)
    {
        level.ScaledBehaviorValues.TryGetValue(behavior, out var raw);
        var shown = SkillTexts.ValueText(behavior, raw, culture);
        if (!showNext || level.Next is not { } next)
            return shown;
        next.ScaledBehaviorValues.TryGetValue(behavior, out var nextRaw);
        return shown + " " + SkillTexts.ArrowSprite + " " + SkillTexts.ValueText(behavior, nextRaw, culture);
    }

    private static string Seconds(TimeSpan time, CultureInfo culture) => time.TotalSeconds.ToString("0.##", culture);

    private static string Format(CultureInfo culture, string format, params object[] values) => string.Format(culture, format, values);
}
