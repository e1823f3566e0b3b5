/*
 * Checks how a character changes state under stun, pause, move orders and speed buffs. The two
 * sides start 50 units apart, so neither gets into range and interferes while a test runs. Buffs
 * are made by the behaviour factory taken from the core's service locator and applied directly,
 * without an ability having to hit first. Time passes either in whole core frames of 20 ms or by
 * calling Update on a single character with a chosen step.
 */
using Orv.BattlerFramework;
using Orv.BattlerFramework.InputModels.Behaviors;
using Orv.BattlerFramework.InputModels.Enums;
using static Orv.Battle.Tests.Battles;

namespace Orv.Battle.Tests;

public class StateMachineTests
{
    [Fact]
    public void A_paused_stunned_character_turns_idle_and_the_stuns_end_raises_exit_stun()
    {
        var core = new BattleCore(Config(new[] { Unit(1, 0, 0, abilities: Melee(range: 1f)) }, new[] { Unit(1001, 0, 50, abilities: Melee(range: 1f)) }));
        core.Run();
        var hero = core.Character(1);
        var enemy = core.Character(1001);
        var exits = 0;
        hero.OnExitStun += _ => exits++;
        var stun = core.ServiceLocator.Get<Orv.BattlerFramework.Ability.BattleBehaviorFactory>()
            .Create(new BuffBehaviorModel { BuffType = AbilityBuffType.Stun, Duration = Ms(100) }, AbilityType.Default, (BattleServiceLocator)core.ServiceLocator)!;
        stun.Apply(enemy, hero, 0);
        Assert.Equal(BattleObjectState.Stun, hero.State);
        // Pausing hides the stun behind Idle but does not cancel it; its time keeps running.
        core.SetObjectPause(hero, true);
        Assert.Equal(BattleObjectState.Idle, hero.State);
        // The stun of 100 ms lasts five frames and the sixth is a margin. Its end must be raised
        // once, although the character is paused and no longer shows Stun.
        for (var i = 0; i < 6; i++) core.MoveNextFrame();
        Assert.Equal(1, exits);
        Assert.Equal(BattleObjectState.Idle, hero.State);
    }

    [Fact]
    public void A_character_sent_to_a_point_while_paused_walks_there_and_turns_idle()
    {
        var core = new BattleCore(Config(new[] { Unit(1, 0, 0, abilities: Melee(range: 1f)) }, new[] { Unit(1001, 0, 50, abilities: Melee(range: 1f)) }));
        core.Run();
        var hero = core.Character(1);
        core.SetPause(true);
        // A direct order overrides the pause for this hero only: the enemy is still at 50 at the
        // end. The target point is cleared on arrival, which lets the hero go back to Idle.
        core.MoveObject(hero, new System.Numerics.Vector3(1.4f, 0, 0));
        Assert.Equal(BattleObjectState.Move, hero.State);
        // Ten steps of 0.14 reach the point; the eleventh frame finds it reached.
        for (var i = 0; i < 11; i++) core.MoveNextFrame();
        Assert.Equal(1.4f, hero.Position.X, 3);
        Assert.Null(hero.PriorityPosition);
        Assert.Equal(BattleObjectState.Idle, hero.State);
        Assert.Equal(50f, core.Character(1001).Position.Z);
    }

    [Fact]
    public void A_speed_buff_makes_only_the_default_ability_run_faster()
    {
        var core = new BattleCore(Config(new[] { Unit(1, 0, 0, abilities: new[] { Melee(range: 1f), Ultra(Ms(1000), Ms(100)) }) }, new[] { Unit(1001, 0, 50) }));
        core.Run();
        var hero = core.Character(1);
        var speed = core.ServiceLocator.Get<Orv.BattlerFramework.Ability.BattleBehaviorFactory>()
            .Create(new BuffBehaviorModel { BuffType = AbilityBuffType.Speed, Duration = Ms(1000), Value = 2f }, AbilityType.Default, (BattleServiceLocator)core.ServiceLocator)!;
        speed.Apply(hero, hero, 0);
        hero.TryGetAbility(AbilityType.Default, out var basic);
        hero.TryGetAbility(AbilityType.Ultra, out var ultra);
        // The attack has to be running before the update below, or there would be no attack time
        // to measure.
        core.AttackObjects(hero, AbilityType.Default, new BattleObject[] { core.Character(1001) });
        hero.Update(Ms(100));
        // The basic attack advances by 100 ms x 2 = 200 ms. The ultra's cooldown of 1000 ms drops
        // by the plain 100 ms to 900, so the buff does not touch it.
        Assert.Equal(Ms(200), basic.CurrentAttackDuration);
        Assert.Equal(Ms(900), ultra.CurrentCooldown);
        // Together with the first update this makes 1100 ms, past the buff's 1000 ms, so the
        // multiplier has to be back at 1.
        for (var i = 0; i < 10; i++) hero.Update(Ms(100));
        Assert.Equal(1f, basic.SpeedMultiplier);
    }

    [Fact]
    public void A_transition_to_the_current_state_raises_nothing()
    {
        var core = new BattleCore(Config(new[] { Unit(1, 0, 0) }, new[] { Unit(1001, 0, 50) }));
        core.Run();
        var hero = core.Character(1);
        var changes = 0;
        hero.OnStateChanged += _ => changes++;
        // The hero is already idle after the start, so this assignment must stay silent. The
        // change to Move then shows that the handler does work.
        hero.State = BattleObjectState.Idle;
        Assert.Equal(0, changes);
        hero.State = BattleObjectState.Move;
        Assert.Equal(1, changes);
    }
}
