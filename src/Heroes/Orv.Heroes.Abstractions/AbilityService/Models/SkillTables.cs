/*
 * Declares the config tables behind hero skills, each field binding a key constant to a row model
 * and chaining the rules its rows are checked against. The list at the end gathers the same tables
 * as IConfigTable, so that callers can handle them without knowing the row types. Static
 * initializers run in textual order, so that list must stay below the fields; placed above them it
 * would capture nulls. A new table therefore needs a key, a field and an entry in the list.
 */
using Orv.Commons.Configs;

namespace Orv.AbilityService.Abstractions.Models;

/// <summary>The fourteen hero skill tables. Rows are found by their own members, not by their row keys.</summary>
public static class SkillTables
{
    /// <summary>
    /// These are compile-time constants, copied into the assemblies that use them, so changing a
    /// key means rebuilding those assemblies as well as renaming the table it names.
    /// </summary>
    public const string HeroSkillKey = "heroSkill";
    public const string HeroSkillTargetKey = "heroSkillTarget";
    public const string HeroSkillWeaponKey = "heroSkillWeapon";
    public const string HeroSkillBehaviourStatChangeKey = "heroSkillBehaviourStatChange";
    public const string HeroSkillBehaviourBuffKey = "heroSkillBehaviourBuff";
    public const string HeroSkillBehaviourBonusKey = "heroSkillBehaviourBonus";
    public const string HeroSkillBehaviourMultiplierKey = "heroSkillBehaviourMultiplier";
    public const string HeroSkillBehaviourDotKey = "heroSkillBehaviourDot";
    public const string HeroSkillTypeUnlockKey = "heroSkillTypeUnlock";
    public const string HeroSkillStarProgressionKey = "heroSkillStarProgression";
    public const string HeroSkillLevelKey = "heroSkillLevel";
    public const string HeroSkillLevelRewardKey = "heroSkillLevelReward";
    public const string HeroSkillStarRewardKey = "heroSkillStarReward";
    public const string HeroSkillSettingsKey = "heroSkillSettings";

    /// <summary>
    /// The quoted member name and the lambda are separate arguments that the compiler does not
    /// compare, so renaming a member means changing both. Here the label is the required member,
    /// where most sibling tables require an id.
    /// </summary>
    public static readonly ConfigTable<string, SkillModel> HeroSkill = new ConfigTable<string, SkillModel>(HeroSkillKey)
        .Required("label", r => r.Label)
        .Check(c =>
        {
            // Only a null list is reported, and as a warning; an empty list passes silently.
            if (c.Record.Behaviors is null) c.Warn("behaviors", "is missing; the skill has no behaviours");
        });

    public static readonly ConfigTable<string, SkillTargetModel> HeroSkillTarget = new ConfigTable<string, SkillTargetModel>(HeroSkillTargetKey)
        .Required("id", r => r.Id);

    /// <summary>
    /// The lower bound of 0 lets a weapon row with no hits through; -1 is out of range.
    /// </summary>
    public static readonly ConfigTable<string, SkillWeaponModel> HeroSkillWeapon = new ConfigTable<string, SkillWeaponModel>(HeroSkillWeaponKey)
        .Required("id", r => r.Id)
        .Range("hitCount", r => r.HitCount, 0);

    public static readonly ConfigTable<string, SkillBehaviourStatChangeModel> HeroSkillBehaviourStatChange =
        new ConfigTable<string, SkillBehaviourStatChangeModel>(HeroSkillBehaviourStatChangeKey).Required("id", r => r.Id);

    public static readonly ConfigTable<string, SkillBehaviourBuffModel> HeroSkillBehaviourBuff =
        new ConfigTable<string, SkillBehaviourBuffModel>(HeroSkillBehaviourBuffKey).Required("id", r => r.Id);

    public static readonly ConfigTable<string, SkillBehaviourBonusModel> HeroSkillBehaviourBonus =
        new ConfigTable<string, SkillBehaviourBonusModel>(HeroSkillBehaviourBonusKey).Required("id", r => r.Id);

    public static readonly ConfigTable<string, SkillBehaviourMultiplierModel> HeroSkillBehaviourMultiplier =
        new ConfigTable<string, SkillBehaviourMultiplierModel>(HeroSkillBehaviourMultiplierKey).Required("id", r => r.Id);

    public static readonly ConfigTable<string, SkillBehaviourDotModel> HeroSkillBehaviourDot =
        new ConfigTable<string, SkillBehaviourDotModel>(HeroSkillBehaviourDotKey).Required("id", r => r.Id)
            .Range("count", r => r.Count, 0);

    /// <summary>
    /// No rule is chained here, so code reading these rows cannot count on any member being filled
    /// in.
    /// </summary>
    public static readonly ConfigTable<string, SkillTypeUnlockModel> HeroSkillTypeUnlock =
        new ConfigTable<string, SkillTypeUnlockModel>(HeroSkillTypeUnlockKey);

    public static readonly ConfigTable<string, SkillStarProgressionModel> HeroSkillStarProgression =
        new ConfigTable<string, SkillStarProgressionModel>(HeroSkillStarProgressionKey).Required("id", r => r.Id);

    /// <summary>
    /// Levels count from 1, in line with CharacterStaticVars.MinAbilityLevel, and have no upper
    /// bound here. A minStarCount of 0 is accepted.
    /// </summary>
    public static readonly ConfigTable<string, SkillLevelModel> HeroSkillLevel = new ConfigTable<string, SkillLevelModel>(HeroSkillLevelKey)
        .Range("level", r => r.Level, 1)
        .Range("minStarCount", r => r.MinStarCount, 0);

    public static readonly ConfigTable<string, SkillLevelRewardModel> HeroSkillLevelReward =
        new ConfigTable<string, SkillLevelRewardModel>(HeroSkillLevelRewardKey);

    /// <summary>
    /// Stars run from 1 to 5, so a row for star 0 or 6 is out of range.
    /// </summary>
    public static readonly ConfigTable<string, SkillStarRewardModel> HeroSkillStarReward =
        new ConfigTable<string, SkillStarRewardModel>(HeroSkillStarRewardKey).Range("star", r => r.Star, 1, 5);

    /// <summary>
    /// A defenceK of 0 is accepted and stands for CharacterPowerCalculator.DefaultDefenseK, 3000.
    /// It must be replaced before the power formula: with 0, a defence of 500 gives a share of 500
    /// / 500 = 1, hit points are divided by zero and the power comes out as int.MinValue.
    /// </summary>
    public static readonly ConfigTable<string, SkillSettingsModel> HeroSkillSettings =
        new ConfigTable<string, SkillSettingsModel>(HeroSkillSettingsKey).Range("defenceK", r => r.DefenceK, 0);

    /// <summary>Every skill table, in the order the skill service asks for them.</summary>
    public static IReadOnlyList<IConfigTable> All { get; } = new IConfigTable[]
    {
        HeroSkill, HeroSkillTarget, HeroSkillWeapon, HeroSkillBehaviourStatChange, HeroSkillBehaviourBuff,
        HeroSkillBehaviourBonus, HeroSkillBehaviourMultiplier, HeroSkillBehaviourDot, HeroSkillTypeUnlock,
        HeroSkillStarProgression, HeroSkillLevel, HeroSkillLevelReward, HeroSkillStarReward, HeroSkillSettings,
    };
}
