using Orv.AbilityService.Abstractions;
using Orv.AbilityService.Abstractions.Effect;
using Orv.BattlerFramework.InputModels.Enums;

namespace Orv.CharacterService.Abstractions;

/// <summary>A hero's stats from its template, level and star level.</summary>
public static class CharacterStatCalculator
{
    /// <summary>Each base stat plus what the level and the star level add to it; stats without a base value are left out.</summary>
    public static Dictionary<CharacterStatType, int> CalculateStats(ICharacterTemplate template, ICharacterLevel? level, ICharacterStarLevel? starLevel)
    {
        var result = new Dictionary<CharacterStatType, int>();
        foreach (var (stat, value) in template.BaseStats)
        {
            var total = value;
            if (level != null && level.Stats.TryGetValue(stat, out var byLevel)) total = unchecked(total + byLevel);
            if (starLevel != null && starLevel.Stats.TryGetValue(stat, out var byStar)) total = unchecked(total + byStar);
            result[stat] = total;
        }
        return result;
    }

    /// <summary>What a level-up would make of the hero's stats; null at the top level.</summary>
    public static Dictionary<CharacterStatType, int>? StatsAfterLevelUp(ICharacterInstance hero) =>
        hero.Level.Next is { } next ? CalculateStats(hero.Template, next, hero.StarLevel) : null;

    /// <summary>What the next star step would make of the hero's stats; null once every step is taken.</summary>
    public static Dictionary<CharacterStatType, int>? StatsAfterStarStep(ICharacterInstance hero) =>
        hero.StarLevel.Next is { } next ? CalculateStats(hero.Template, hero.Level, next) : null;

    /// <summary>The stats at the template's highest level and highest star level.</summary>
    public static Dictionary<CharacterStatType, int> CalculateMaxStats(ICharacterTemplate template)
    {
        var level = template.Levels[template.Levels.Keys.Max()];
        ICharacterStarLevel? star = null;
        if (template.StarLevels.Count > 0)
        {
            var best = template.StarLevels.Keys.Max(k => k.Ordinal);
            template.StarLevels.TryGetValue(new StarLevelKey(best / 10, best % 10), out star);
        }
        return CalculateStats(template, level, star);
    }
}

/// <summary>
/// The single power number of a hero: √(damage per second × effective hit points × buff), in the fixed mix of
/// single and double precision steps that keeps every client's number the same.
/// </summary>
public static class CharacterPowerCalculator
{
    /// <summary>The defence constant of the formula when the skill settings give none (their value 0).</summary>
    public const int DefaultDefenseK = 3000;

    /// <summary>
    /// Power of a hero in play, from its stats and its skill instances (each may be null), with the defence constant of
    /// the hero's game (<see cref="IAbilityService.DefenseK"/>).
    /// </summary>
    public static int CalculatePower(int defenseK, float hp, float def, float atk, IAbilityInstance? defaultAbility, IAbilityInstance? ultraAbility,
        IAbilityInstance? soloBuffAbility, IAbilityInstance? civilAbility) =>
        Calculate(defenseK, hp, def, atk, Terms(defaultAbility), Terms(ultraAbility), Terms(soloBuffAbility), Terms(civilAbility));

    /// <summary>Power of a template, from its base stats and its skill templates (each may be null).</summary>
    public static int CalculatePower(int defenseK, float hp, float def, float atk, IAbilityTemplate? defaultAbility, IAbilityTemplate? ultraAbility,
        IAbilityTemplate? soloBuffAbility, IAbilityTemplate? civilAbility) =>
        Calculate(defenseK, hp, def, atk, Terms(defaultAbility), Terms(ultraAbility), Terms(soloBuffAbility), Terms(civilAbility));

    private readonly record struct SkillTerms(IAbilityBehavior? Behavior, float Value, double Seconds, float Multiplier);

    private static SkillTerms? Terms(IAbilityInstance? ability) =>
        ability == null ? null : Terms(ability.Template, ability.BehaviorValues);

    private static SkillTerms? Terms(IAbilityTemplate? ability) =>
        ability == null ? null : Terms(ability, ability.BehaviorValues);

    private static SkillTerms Terms(IAbilityTemplate template, IReadOnlyDictionary<IAbilityBehavior, float> values)
    {
        IAbilityBehavior? behavior = null;
        var value = 0f;
        foreach (var (b, v) in values)
        {
            if (!b.IsScalable) continue;
            behavior = b;
            value = v;
            break;
        }
        var effect = template.Effect;
        var seconds = (effect.Cooldown + (effect.Weapon?.AttackDuration ?? TimeSpan.Zero)).TotalSeconds;
        return new SkillTerms(behavior, value, seconds, template.PowerMultiplier);
    }

    private static int Calculate(int defenseK, float hp, float def, float atk, SkillTerms? defaultSkill, SkillTerms? ultra, SkillTerms? soloBuff, SkillTerms? civil)
    {
        float civ = civil is { } c ? MathF.Abs(c.Value) : 0f;
        double dps = 0d;
        if (defaultSkill is { } d) dps = Damage(civ, atk, d);
        if (ultra is { } u) dps += Damage(civ, atk, u);

        double buff = 1d;
        if (soloBuff is { } s)
        {
            float g = s.Behavior switch
            {
                IAbilityStatChangeBehaviour => MathF.Abs(s.Value) + 1f,
                IAbilityBuffBehavior { BuffType: AbilityBuffType.Def } => MathF.Abs(s.Value) * 0.25f + 1f,
                IAbilityBuffBehavior { BuffType: AbilityBuffType.Atk } => MathF.Abs(s.Value) + 1f,
                _ => 1f,
            };
            float product = g * s.Multiplier;
            buff = product;
        }

        float denominator = (float)defenseK + def;
        float share = def / denominator;
        float effHp = hp / (1f - share);
        double root = Math.Sqrt(Math.Abs(dps) * (double)effHp * buff);
        if (double.IsNaN(root) || double.IsInfinity(root) || root >= 2147483648d) return int.MinValue;
        return (int)root;
    }

    private static double Damage(float civ, float atk, SkillTerms skill)
    {
        float sum = civ + atk;
        float product = sum * MathF.Abs(skill.Value);
        return (double)product / skill.Seconds * (double)skill.Multiplier;
    }
}
