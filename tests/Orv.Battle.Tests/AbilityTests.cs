/*
 * Checks what abilities do to characters: stat changes, buffs, requirements, the timing of hits
 * and the freeze during an ultra. Most tests start a small battle with the helpers of Battles,
 * build a single behaviour through the battle's own factory and apply it by hand, so the result
 * does not depend on targeting. Time moves only when a character, an ability or the core is
 * updated. A Frame step is 20 ms, so 50 of them make a second.
 */
using System.Numerics;
using Orv.BattlerFramework;
using Orv.BattlerFramework.Ability;
using Orv.BattlerFramework.Ability.Behaviors;
using Orv.BattlerFramework.GameFieldComponents;
using Orv.BattlerFramework.InputModels.Ability;
using Orv.BattlerFramework.InputModels.Behaviors;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattlerFramework.InputModels.Objects;
using static Orv.Battle.Tests.Battles;

namespace Orv.Battle.Tests;

public class AbilityTests
{
    /// <summary>
    /// The two units stand 50 apart with a reach of 1, so neither can hit the other and health
    /// changes only through what a test applies. Leaving def null creates the target without a
    /// given defence.
    /// </summary>
    private static (BattleCore Core, BattleCharacter Attacker, BattleCharacter Target) Pair(int atk = 101, int? def = null, int hp = 1000, int seed = 7)
    {
        var core = new BattleCore(Config(new[] { Unit(1, 0, 0, hp: 1000, atk: atk, abilities: Melee(range: 1f)) },
            new[] { Unit(1001, 0, 50, hp: hp, atk: 10, def: def, abilities: Melee(range: 1f)) }, seed: seed));
        core.Run();
        return (core, core.Character(1), core.Character(1001));
    }

    /// <summary>
    /// The factory comes from the battle's own services, so the behaviour works on that battle's
    /// state. A model it cannot build would show up as a null reference at the first Apply.
    /// </summary>
    private static BattleAbilityBehavior Build(BattleCore core, BehaviorModel model) =>
        core.ServiceLocator.Get<BattleBehaviorFactory>().Create(model, AbilityType.Default, (BattleServiceLocator)core.ServiceLocator)!;

    /// <summary>
    /// The cases fit a divisor of 1 + DEF / 3000. With 3000 the hit is 101 / 2 = 50.5, which
    /// becomes 51, and with 1500 the heal is 100 / 1.5 = 66.67, which becomes 67. Without a defence
    /// nothing is divided or rounded, so -50.5 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(-1f, 101, 3000, -51f)]
    [InlineData(-1f, 101, -1, -101f)]
    [InlineData(-0.5f, 101, -1, -50.5f)]
    [InlineData(1f, 100, 1500, 67f)]
    public void A_stat_change_is_the_factor_times_the_source_stat_divided_by_the_defence_and_rounded(float factor, int atk, int def, float expected)
    {
        // A negative def in the data stands for no defence, as the parameter is a plain int.
        var (core, attacker, target) = Pair(atk, def < 0 ? null : def, hp: 5000);
        // Healing stops at full health, so room is made first: 5000 - 4000 leaves 1000, and the 67
        // points fit.
        if (expected > 0) target.ChangeStat(CharacterStatType.HP, -4000);
        var before = target.Hp();
        Build(core, Damage(factor)).Apply(attacker, target, 0);
        Assert.Equal(expected, target.Hp() - before, 3);
    }

    [Fact]
    public void A_heal_is_capped_at_full_health_and_a_self_heal_follows_the_default_hp()
    {
        var (core, healer, target) = Pair(atk: 100);
        target.ChangeStat(CharacterStatType.HP, -20);
        // The heal is worth 100 but only 20 are missing, so health ends at 1000 and not at 1080.
        Build(core, Damage(1f)).Apply(healer, target, 0);
        Assert.Equal(1000f, target.Hp());

        healer.ChangeStat(CharacterStatType.HP, -500);
        // The source is the default HP, not the current one: 500 + 0.1 * 1000 = 600. Taking the
        // current 500 would give 550.
        var selfHeal = new StatChangeBehaviorModel { SourceStat = CharacterStatType.HP, TargetStat = CharacterStatType.HP, SourceValue = 0.1f };
        Build(core, selfHeal).Apply(healer, healer, 0);
        Assert.Equal(600f, healer.Hp());
    }

    [Fact]
    public void A_hit_that_leaves_exactly_zero_kills_once()
    {
        var (core, attacker, target) = Pair(atk: 100, hp: 100);
        var deaths = 0;
        target.OnDeath += (_, _, _) => deaths++;
        var hit = Build(core, Damage());
        hit.Apply(attacker, target, 0);
        // The second hit still lowers the health, from 0 to -100, as it is not clamped, but a dead
        // target does not raise OnDeath again.
        hit.Apply(attacker, target, 0);
        Assert.Equal((BattleObjectState.Dead, 1, -100f), (target.State, deaths, target.Hp()));
    }

    [Fact]
    public void Modifiers_add_absolute_values_and_shares_of_the_default()
    {
        var (_, _, target) = Pair(def: 100);
        var relative = new StatModifier(CharacterStatType.DEF, 0.5f, false, true);
        target.AddStatModifier(new StatModifier(CharacterStatType.DEF, 5f, true, false));
        target.AddStatModifier(relative);
        // Stats are worked out anew in Update, so a modifier shows only after it. Here that is 100
        // + 0.5 * 100 + 5 = 155.
        target.Update(Frame);
        Assert.Equal(155f, target.Stats[CharacterStatType.DEF]);
        // The with expression makes an equal copy, so removal has to go by value and not by
        // reference.
        target.RemoveStatModifier(relative with { });
        target.Update(Frame);
        Assert.Equal(105f, target.Stats[CharacterStatType.DEF]);
        // The printed form also pins the order of the two flags in the constructor, which are easy
        // to swap.
        Assert.Equal("StatModifier { StatType = ATK, Value = 0.2, IsAbsolute = False, IsVisible = True }", new StatModifier(CharacterStatType.ATK, 0.2f, false, true).ToString());
    }

    [Fact]
    public void A_stat_buff_applied_again_or_to_another_character_leaves_no_modifier_once_it_has_run_out()
    {
        var core = new BattleCore(Config(new[] { Unit(1, 0, 0, def: 100), Unit(2, 3, 0, def: 100) }, new[] { Unit(1001, 0, 50) }));
        core.Run();
        var (first, second) = (core.Character(1), core.Character(2));
        // One behaviour instance serves all three uses below, so each application must keep its
        // own modifier and running time.
        var buff = Build(core, new BuffBehaviorModel { BuffType = AbilityBuffType.Def, Duration = Ms(100), Value = 0.2f });
        buff.Apply(first, first, 0);
        buff.Apply(first, first, 0);
        buff.Apply(first, second, 0);
        // Both applications on the first character count: 100 + 2 * 20 = 140.
        first.Update(Frame);
        Assert.Equal(140f, first.Stats[CharacterStatType.DEF]);
        // The buff lasts 100 ms, or five updates. Six more are run so that the stat is also worked
        // out again after the modifiers have gone.
        for (var i = 0; i < 6; i++)
        {
            first.Update(Frame);
            second.Update(Frame);
        }
        Assert.Empty(first.Buffs);
        Assert.Empty(second.Buffs);
        Assert.Empty(first.StatModifiers[CharacterStatType.DEF]);
        Assert.Empty(second.StatModifiers[CharacterStatType.DEF]);
        Assert.Equal(100f, first.Stats[CharacterStatType.DEF]);
    }

    [Fact]
    public void Damage_over_time_applies_its_child_at_the_hit_and_once_per_interval()
    {
        var (core, attacker, target) = Pair(atk: 100);
        var dot = Build(core, Damage(-0.1f) with { HasDotBehavior = true, DotBehaviorCount = 3, DotBehaviorInterval = TimeSpan.FromSeconds(1) });
        var ticks = new List<(int Frame, int Hit)>();
        var removed = -1;
        // Declared outside the loop because the handlers capture it and record the frame in which
        // they are called; 0 stands for the moment of Apply.
        var frame = 0;
        // The filter keeps the applied stat change and leaves out other buffs reported through the
        // same event, such as the damage-over-time wrapper.
        target.OnBuffAdded += (_, b, hit) => { if (b is ChangeStatAbilityBehavior) ticks.Add((frame, hit)); };
        target.OnBuffRemoved += (_, b) => removed = frame;
        dot.Apply(attacker, target, 2);
        // The run goes on 50 frames past the last tick, so a fourth one would be caught.
        for (frame = 1; frame <= 150; frame++) target.Update(Frame);
        // Three ticks one second apart fall at frames 0, 50 and 100. The first carries the hit
        // index passed to Apply and the later ones carry -1. Each takes 10 points, which leaves
        // 970.
        Assert.Equal(new[] { (0, 2), (50, -1), (100, -1) }, ticks);
        Assert.Equal(100, removed);
        Assert.Equal(970f, target.Hp());
    }

    [Fact]
    public void Two_fire_buffs_keep_the_one_with_more_time_left_without_a_removal_notice()
    {
        var (core, attacker, target) = Pair();
        var removals = 0;
        target.OnBuffRemoved += (_, _) => removals++;
        Build(core, new BuffBehaviorModel { BuffType = AbilityBuffType.Fire, Duration = Ms(3000) }).Apply(attacker, target, 0);
        // The shorter fire comes second and must not replace the 3000 ms one, nor may dropping it
        // be announced as a removal.
        Build(core, new BuffBehaviorModel { BuffType = AbilityBuffType.Fire, Duration = Ms(1000) }).Apply(attacker, target, 0);
        var fire = Assert.Single(target.Buffs);
        Assert.Equal(Ms(3000), ((OnFireAbilityBuffBehavior)fire).LifeTime);
        Assert.Equal(0, removals);

        // The extra value multiplies the damage while the target burns: -101 * 0.5 = -50.5. It is
        // not a bonus on top, which would give -151.5.
        var onFire = Damage() with { HasExtraBehavior = true, ExtraBehaviorType = AbilityMultiplierType.TargetOnFire, ExtraBehaviorValue = 0.5f };
        var before = target.Hp();
        Build(core, onFire).Apply(attacker, target, 0);
        Assert.Equal(-50.5f, target.Hp() - before, 3);
    }

    [Fact]
    public void A_stun_does_not_take_on_a_holder_of_block_stun()
    {
        var (core, attacker, target) = Pair();
        var stuns = 0;
        target.OnEnterStun += (_, _, _) => stuns++;
        // The order matters: the block has to be on the target before the stun arrives.
        Build(core, new BuffBehaviorModel { BuffType = AbilityBuffType.BlockStun, Duration = Ms(1000) }).Apply(attacker, target, 0);
        Build(core, new BuffBehaviorModel { BuffType = AbilityBuffType.Stun, Duration = Ms(1000) }).Apply(attacker, target, 0);
        Assert.Equal((0, BattleObjectState.Idle), (stuns, target.State));
    }

    [Fact]
    public void One_enemy_death_heals_once_however_often_the_requirement_was_applied()
    {
        var core = new BattleCore(Config(new[] { Unit(1, 0, 0, atk: 100) }, new[] { Unit(1001, 0, 3, hp: 50), Unit(1002, 0, 40) }));
        core.Run();
        var hero = core.Character(1);
        hero.ChangeStat(CharacterStatType.HP, -500);
        var heal = Damage(1f) with { HasRequirementBehavior = true, RequirementBehaviorName = "enemyDied", RequirementBehaviorOperands = new[] { 5f } };
        var wrapper = Build(core, heal);
        // The requirement is applied three times, yet one death may release only one heal: 500 +
        // 100 = 600, not 800.
        for (var i = 0; i < 3; i++) wrapper.Apply(hero, hero, 0);
        Build(core, Damage()).Apply(hero, core.Character(1001), 0);
        Assert.Equal(600f, hero.Hp());
        // A factor of -100 makes 10000 damage, enough to kill at once. This enemy stands 40 away,
        // and its death brings no further heal.
        Build(core, Damage(-100f)).Apply(hero, core.Character(1002), 0);
        Assert.Equal(600f, hero.Hp());
    }

    /// <summary>
    /// The operand is a percentage of full health, here 1000. For example 400 is 40, which is below
    /// 50, and 999 is 99.9, which already differs from 100.
    /// </summary>
    [Theory]
    [InlineData("lt", 50f, 400, true)]
    [InlineData("lt", 50f, 600, false)]
    [InlineData("ne", 100f, 1000, false)]
    [InlineData("ne", 100f, 999, true)]
    [InlineData("eq", 100f, 1000, true)]
    public void A_stat_level_requirement_adds_its_buff_while_it_holds(string op, float operand, int hp, bool holds)
    {
        var (core, attacker, target) = Pair(def: 100);
        target.ChangeStat(CharacterStatType.HP, hp - 1000);
        var requirement = new BuffBehaviorModel
        {
            BuffType = AbilityBuffType.Def, Value = 1f, HasRequirementBehavior = true, RequirementBehaviorName = "statLevel",
            RequirementBehaviorEntityId = (int)CharacterStatType.HP, RequirementBehaviorOperator = op, RequirementBehaviorOperands = new[] { operand },
        };
        Build(core, requirement).Apply(attacker, target, 0);
        target.Update(Frame);
        // A value of 1 adds the whole default defence once more, so 100 becomes 200 while the
        // requirement holds.
        Assert.Equal(holds ? 200f : 100f, target.Stats[CharacterStatType.DEF]);
        if (!holds) return;
        // Moves health to where the requirement fails. For lt it goes from 400 to 999, for ne from
        // 999 to 1000, and for eq from 1000 to 899.
        target.ChangeStat(CharacterStatType.HP, 1000 - target.Hp() - (op == "ne" ? 0 : 1) + (op == "eq" ? -100 : 0));
        // Two updates leave time both to withdraw the buff and to work out the stat without it.
        target.Update(Frame);
        target.Update(Frame);
        Assert.Equal(100f, target.Stats[CharacterStatType.DEF]);
    }

    [Fact]
    public void Hits_of_a_multi_hit_multi_target_use_are_chained_after_each_other()
    {
        var ability = new AbilityModel
        {
            Type = AbilityType.Default,
            Weapon = new WeaponModel { HitCount = 2, AttackDuration = Ms(2000), HitStartTime = Ms(200), HitIntervalTime = Ms(300), TargetIntervalTime = Ms(100), ProjectileSpeed = 20f },
            TargetSelector = new TargetSelectorModel
            {
                Range = 30f, FilterType = AbilityTargetFilterType.LiveEnemies, SortType = AbilityTargetSortType.Closest,
                HasAdditionalTargets = true, AdditionalSourceType = AbilityTargetSourceType.Target, AdditionalRadius = 3f, AdditionalConeAngle = 90f,
            },
            Behaviors = new BehaviorModel[] { Damage(-0.01f) },
        };
        var core = new BattleCore(Config(new[] { Unit(1, 0, 0, abilities: ability) },
            new[] { Unit(1001, 0, 10, abilities: Melee(range: 1f)), Unit(1002, 1, 10, abilities: Melee(range: 1f)), Unit(1003, -1.5f, 10, abilities: Melee(range: 1f)) }));
        core.Run();
        var shooter = core.Character(1);
        shooter.TryGetAbility(AbilityType.Default, out var battleAbility);
        var starts = new List<(long Target, int Hit, double Ms)>();
        var reaches = new List<(long Target, int Hit, double Ms)>();
        var elapsed = TimeSpan.Zero;
        battleAbility.OnHitStart += h => starts.Add((h.Target!.Id, h.HitIndex, elapsed.TotalMilliseconds));
        battleAbility.OnHitReach += h => reaches.Add((h.Target!.Id, h.HitIndex, elapsed.TotalMilliseconds));
        // Only the main target is named. The other two, 1 and 1.5 away from it, are found by the
        // selector within its radius of 3.
        core.AttackObjects(shooter, AbilityType.Default, new BattleObject[] { core.Character(1001) });

        var main = battleAbility.CurrentHits;
        // A distance of 10 at speed 20 takes 500 ms, so the hits starting at 200 and 500 ms arrive
        // at 700 and 1000 ms.
        Assert.Equal(new[] { (200.0, 700.0), (500.0, 1000.0) }, main.Select(h => (h.StartTime.TotalMilliseconds, h.ReachTime.TotalMilliseconds)));
        // The chain begins at the main hit's 500 ms. A change of target adds 100 ms and a further
        // hit on the same target adds 300 ms, giving 600, 900, 1000 and 1300. Each arrives 500 ms
        // after its start, the travel time of the main hit.
        Assert.Equal(new[] { (1002L, 600.0, 1100.0), (1002L, 900.0, 1400.0), (1003L, 1000.0, 1500.0), (1003L, 1300.0, 1800.0) },
            main[1].LinkedTargetData.Select(h => (h.Target!.Id, h.StartTime.TotalMilliseconds, h.ReachTime.TotalMilliseconds)));
        Assert.All(main[1].LinkedTargetData, h => Assert.Equal(1, h.HitIndex));

        // Step the ability alone, 10 ms at a time, so the start and reach frames read as times.
        var step = Ms(10);
        // Two hundred steps cover 2000 ms, which is past the last arrival.
        for (var i = 0; i < 200; i++)
        {
            elapsed += step;
            battleAbility.Update(step);
        }
        // The first main hit gets its own linked hits when it starts, chained from its already advanced times.
        Assert.Equal(new[] { (1001L, 0, 210.0), (1002L, 0, 300.0), (1001L, 1, 510.0) }, starts.Take(3));
        // This follows from the first chain: the second target is hit at 300 and 600 ms, and 100
        // ms later the third one's turn comes.
        Assert.Contains((1003L, 0, 700.0), starts);
        Assert.Contains((1002L, 1, 610.0), starts);
        Assert.Equal((1001L, 0, 710.0), reaches[0]);
        // Two main hits and four linked hits for each of them make ten.
        Assert.Equal(10, reaches.Count);
    }

    /// <summary>
    /// At speed 20 a distance of 0.67 takes 33.5 ms and rounds up to 34, while 0.668 takes 33.4 ms
    /// and rounds down to 33.
    /// </summary>
    [Theory]
    [InlineData(0.67f, 34)]
    [InlineData(0.668f, 33)]
    public void Travel_time_is_rounded_to_whole_milliseconds(float distance, int expectedMs)
    {
        var ability = Melee(range: 5f) with { Weapon = new WeaponModel { HitCount = 1, AttackDuration = Ms(100), ProjectileSpeed = 20f } };
        var core = new BattleCore(Config(new[] { Unit(1, 0, 0, abilities: ability) }, new[] { Unit(1001, 0, distance, abilities: Melee(range: 0.1f)) }));
        core.Run();
        core.Character(1).TryGetAbility(AbilityType.Default, out var battleAbility);
        // No target is passed, yet there is exactly one hit, on the only enemy in range. No start
        // time is set either, so its reach time is the travel time alone.
        core.AttackObjects(core.Character(1), AbilityType.Default, Array.Empty<BattleObject>());
        Assert.Equal(expectedMs, Assert.Single(battleAbility.CurrentHits).ReachTime.TotalMilliseconds);
    }

    [Fact]
    public void An_ultra_freezes_everyone_else_for_half_its_attack_time()
    {
        var ultra = Ultra(Ms(0), TimeSpan.FromSeconds(2), behaviours: Damage(-0.01f));
        var core = new BattleCore(Config(new[] { Unit(1, 0, 0, auto: false, abilities: new[] { Melee(range: 1f), ultra }) },
            new[] { Unit(1001, 0, 20, abilities: Melee(range: 1f)), Unit(1002, 5, 20, abilities: Melee(range: 1f)) }));
        var freeze = core.GameField.Components.OfType<UltraAttackFreezeComponent>().Single();
        var frozen = TimeSpan.MinValue;
        // The start value is one that no freeze can report, so a missing event would fail the
        // comparison.
        freeze.AllFrozenExcept += (_, d) => frozen = d;
        core.Run();
        // The hero does not use its ultra by itself, so the use is injected and takes effect on
        // the next frame.
        core.InjectAbilityUse(1, AbilityType.Ultra);
        core.MoveNextFrame();
        Assert.Equal(TimeSpan.FromSeconds(1), frozen);
        var enemy = core.Character(1002);
        var moves = 0;
        // The enemy's reach is 1 and it stands 20 away, so it walks as soon as it may; a position
        // change is therefore a sure sign of the thaw.
        enemy.OnPositionChanged += _ => moves++;
        // The freeze lasts half of 2 s, or 50 frames. After 49 the enemy is still held, and the
        // fiftieth both wakes it and lets it take its first step.
        for (var i = 0; i < 49; i++) core.MoveNextFrame();
        Assert.Equal(0, moves);
        Assert.False(enemy.IsActive);
        Assert.True(core.Character(1).IsActive);
        core.MoveNextFrame();
        Assert.True(enemy.IsActive);
        Assert.Equal(1, moves);
    }
}
