/*
 * Checks the arithmetic behind hero strength: the power number, the gains a level curve adds, and
 * the totals built from level and star rows. The power test passes hand-made skills straight to
 * CharacterPowerCalculator and loads no tables. Its nested classes fit together as one skill:
 * Skill owns an Effect, which holds a Weapon and the behaviours, and members that no case varies
 * return constants. The other tests start a HeroWorld from configuration tables, some edited
 * first, and read hero 7's template.
 */
using Orv.AbilityService.Abstractions;
using Orv.AbilityService.Abstractions.Effect;
using Orv.BattlerFramework.InputModels.Behaviors;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;
using Orv.RequirementSystem.Abstractions;

namespace Orv.Heroes.Tests;

public class PowerAndStatsTests
{
    /// <summary>
    /// The one varying input is the scalable flag. The behaviour's own value members are zero, so
    /// the number a case is about has to come from Skill.BehaviorValues, not from SourceValue.
    /// </summary>
    private sealed class Behavior(bool scalable) : IAbilityStatChangeBehaviour
    {
        public AbilityBehaviorType Type => AbilityBehaviorType.StatChange;
        public bool IsAbsolute => false;
        public bool IsScalable => scalable;
        public float BaseScalableValue => 0;
        public float ScaleValue => 0;
        public bool HasExtraBehavior => false;
        public AbilityMultiplierType ExtraBehaviorType => AbilityMultiplierType.None;
        public float ExtraBehaviorValue => 0;
        public bool HasDotBehavior => false;
        public int DotBehaviorCount => 0;
        public TimeSpan DotBehaviorInterval => TimeSpan.Zero;
        public bool HasRequirementBehavior => false;
        public IRequirements? Requirements => null;
        public BehaviorModel? ToBattleModel(float overrideValue) => null;
        public AbilityDamageType DamageType => AbilityDamageType.Physical;
        public CharacterStatType SourceStat => CharacterStatType.ATK;
        public float SourceValue => 0;
        public CharacterStatType TargetStat => CharacterStatType.HP;
    }

    /// <summary>
    /// Mirrors Behavior but varies the buff type and is scalable in each case. Value stays 0
    /// because the buff's strength, such as 0.4, is supplied through Skill.BehaviorValues.
    /// </summary>
    private sealed class Buff(AbilityBuffType type) : IAbilityBuffBehavior
    {
        public AbilityBehaviorType Type => AbilityBehaviorType.Buff;
        public bool IsAbsolute => false;
        public bool IsScalable => true;
        public float BaseScalableValue => 0;
        public float ScaleValue => 0;
        public bool HasExtraBehavior => false;
        public AbilityMultiplierType ExtraBehaviorType => AbilityMultiplierType.None;
        public float ExtraBehaviorValue => 0;
        public bool HasDotBehavior => false;
        public int DotBehaviorCount => 0;
        public TimeSpan DotBehaviorInterval => TimeSpan.Zero;
        public bool HasRequirementBehavior => false;
        public IRequirements? Requirements => null;
        public BehaviorModel? ToBattleModel(float overrideValue) => null;
        public AbilityBuffType BuffType => type;
        public TimeSpan Duration => TimeSpan.Zero;
        public float Value => 0;
    }

    /// <summary>
    /// One hit with an attack duration of one second, matching the one-second cooldown of Effect,
    /// keeps timing plain, so the cases differ by their skill values alone.
    /// </summary>
    private sealed class Weapon : IAbilityWeapon
    {
        public int HitCount => 1;
        public TimeSpan AttackDuration => TimeSpan.FromSeconds(1);
        public TimeSpan HitStartTime => TimeSpan.Zero;
        public TimeSpan HitIntervalTime => TimeSpan.Zero;
        public TimeSpan TargetIntervalTime => TimeSpan.Zero;
        public float? ProjectileSpeed => 0;
        public Orv.BattlerFramework.InputModels.Ability.WeaponModel ToBattleModel() => new();
    }

    private sealed class Effect(IReadOnlyList<IAbilityBehavior> behaviors) : IAbilityEffect
    {
        public TimeSpan Cooldown => TimeSpan.FromSeconds(1);
        public IAbilityTarget? Target => null;
        public IAbilityWeapon? Weapon { get; } = new Weapon();
        public IReadOnlyList<IAbilityBehavior> Behaviors => behaviors;
    }

    private sealed class Skill : IAbilityTemplate
    {
        /// <summary>
        /// Each pair feeds two places: the value goes into BehaviorValues and the behaviour into
        /// the effect's list, in argument order. That order matters for the case whose first entry
        /// is not scalable. Passing one instance twice would list it twice but keep the last value.
        /// </summary>
        public Skill(AbilityType type, params (IAbilityBehavior Behavior, float Value)[] values)
        {
            Type = type;
            // Keys are compared by reference, so two behaviours with identical members remain
            // separate entries.
            var map = new Dictionary<IAbilityBehavior, float>(ReferenceEqualityComparer.Instance);
            foreach (var (b, v) in values) map[b] = v;
            BehaviorValues = map;
            Effect = new Effect(values.Select(v => v.Behavior).ToList());
        }

        public long Id => 1;
        public string Label => "";
        public AbilityType Type { get; }
        public bool IsAbsolute => false;
        public long HeroId => 1;
        public float PowerMultiplier => 1;
        public IAbilityEffect Effect { get; }
        public IRequirements? Requirements => null;
        public IReadOnlyDictionary<int, IAbilityLevel> Levels => new Dictionary<int, IAbilityLevel>();
        public IReadOnlyDictionary<int, IAbilityStarLevel> StarLevels => new Dictionary<int, IAbilityStarLevel>();
        public IReadOnlyDictionary<IAbilityBehavior, float> BehaviorValues { get; }
        public string Locale => "";
        public string DescLocale => "";
        public string StarsBonusLocale => "";
    }

    /// <summary>
    /// The plain case is the yardstick at 447. The Def buff lifts it by 22 and the civil skill by
    /// 100, while the last two cases must leave it unchanged.
    /// </summary>
    public static TheoryData<string, int> WorkedNumbers => new()
    {
        { "default only", 447 },
        { "with a Def buff of 0.4", 469 },
        { "with a civil skill of 50", 547 },
        { "with a negative default value", 447 },
        { "with a non-scalable first entry", 447 },
    };

    [Theory]
    [MemberData(nameof(WorkedNumbers))]
    public void Power_matches_the_worked_numbers(string setup, int expected)
    {
        // The result for -2 must equal the result for 2, so power goes by the size of a value and
        // not by its sign.
        var value = setup == "with a negative default value" ? -2f : 2f;
        // The setup text selects the inputs here and through the Contains checks below, so
        // rewording a case name can silently turn it into the plain case. The value 99 on the
        // non-scalable entry would show up clearly in the result if it were used in place of the 2
        // behind it.
        var defaultSkill = setup == "with a non-scalable first entry"
            ? new Skill(AbilityType.Default, (new Behavior(false), 99f), (new Behavior(true), 2f))
            : new Skill(AbilityType.Default, (new Behavior(true), value));
        IAbilityTemplate? solo = setup.Contains("Def buff") ? new Skill(AbilityType.SoloBuff, (new Buff(AbilityBuffType.Def), 0.4f)) : null;
        IAbilityTemplate? civil = setup.Contains("civil") ? new Skill(AbilityType.Civil, (new Behavior(true), 50f)) : null;

        var power = CharacterPowerCalculator.CalculatePower(CharacterPowerCalculator.DefaultDefenseK, 1000f, 3000f, 100f, defaultSkill, null, solo, civil);

        Assert.Equal(expected, power);
    }

    /// <summary>
    /// Each level above 1 adds 100, so level 10 gives 9 x 100 = 900. Level 11 gives 10 x 100 plus
    /// the first step part of 50, which pins the step to level 11 and not level 10.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 100)]
    [InlineData(10, 900)]
    [InlineData(11, 1050)]
    public void Level_curve_accumulates_the_level_and_step_parts(int level, int hpGain)
    {
        // Rows for levels 1 to 11 are needed because the template is asked for level 11. Their
        // costs and requirements are empty since only the stat gains are read.
        var levels = string.Join(",", Enumerable.Range(1, 11).Select(l => $"\"{l}\":{{\"level\":{l},\"cost\":[],\"requirements\":[]}}"));
        var tables = HeroWorld.OneHero();
        tables["heroLevel"] = "{" + levels + "}";
        var world = new HeroWorld().Start(tables);

        var template = world.Heroes.GetCharacterTemplate(7)!;

        Assert.Equal(hpGain, template.Levels[level].Stats[CharacterStatType.HP]);
        Assert.Equal(0, template.Levels[level].Stats[CharacterStatType.DEF]);
    }

    [Fact]
    public void A_curve_without_a_step_interval_adds_only_the_level_part()
    {
        var tables = HeroWorld.OneHero();
        // Two raises of 100 lead to level 3, hence 200. The step coefficient of 5 must add nothing
        // when the interval is 0.
        tables["heroLevelCurve"] = """{"hp":{"heroId":7,"statId":"HP","baseScaleCoef":10,"stepScaleCoef":5,"scaleStepLevelInterval":0}}""";
        var template = new HeroWorld().Start(tables).Heroes.GetCharacterTemplate(7)!;

        Assert.Equal(200, template.Levels[3].Stats[CharacterStatType.HP]);
    }

    [Fact]
    public void Stats_add_level_and_star_gains_to_the_base_and_max_stats_take_the_top_of_both_chains()
    {
        var world = new HeroWorld().Start(HeroWorld.OneHero());
        var template = world.Heroes.GetCharacterTemplate(7)!;

        var stats = CharacterStatCalculator.CalculateStats(template, template.Levels[2], template.StarLevels[new StarLevelKey(1, 0)]);
        // Maximum HP is the base 1000 plus the 200 gained by level 3. The star part comes from the
        // last row of the chain and not from the largest gain, so maximum ATK is 100 although star
        // (1, 0) already reaches 110.
        var max = CharacterStatCalculator.CalculateMaxStats(template);

        Assert.Equal(1100, stats[CharacterStatType.HP]);
        Assert.Equal(3000, stats[CharacterStatType.DEF]);
        Assert.Equal(110, stats[CharacterStatType.ATK]);
        Assert.Equal(1200, max[CharacterStatType.HP]);
        Assert.Equal(100, max[CharacterStatType.ATK]); // (1, 1) has no progression row of its own: it adds 0, not the previous gain

    }
}
