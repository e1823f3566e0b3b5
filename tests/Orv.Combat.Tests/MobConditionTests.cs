/*
 * Checks the conditions that decide when a mob leaves a state, each placed on a mob's "Idle" state
 * with "Next" as its destination. The helper With builds mob and condition together and normally
 * enters the state; tests then call OnEnter and IsCanSwitch themselves, so the mob does not
 * actually change state through them. Delays mostly build up from the time passed to IsCanSwitch,
 * while the attack time-out follows the world's frames. The scene cache, the player target and the
 * exit button are shared by the mobs of a test.
 */
using System.Numerics;
using Orv.Combat.Config.Mob;
using Orv.Combat.Config.Weapon;
using Orv.Combat.Mob.Core;
using Orv.Combat.Mob.Logic;
using Orv.Combat.Mob.Patrolling;
using Orv.Combat.Mob.Reactors;
using Orv.Combat.Mob.Variables;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Enemies;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.ScenarioNodeGraph.Abstractions;

namespace Orv.Combat.Tests;

/// <summary>Each switch condition of the mobs against a mob of the fixture standing on the ground.</summary>
public sealed class MobConditionTests : IDisposable
{
    private static readonly string[] States = ["Idle", "Next"];

    private readonly HeadlessHost _host = Hosts.Create(0.05);
    private readonly TargetingSceneCache _cache;
    private readonly Target _player;
    private readonly ExitButton _button = new();

    public MobConditionTests()
    {
        _cache = new TargetingSceneCache(_host.World);
        _player = Target.At(_host.World, "Player", Vector3.Zero, CombatTeam.Allies);
        // Bound before any mob is built, so the turret exit condition gets this button from the
        // container.
        _host.World.Container.BindInstance<IDirectControlMissionTurretExitButton>(_button);
    }

    public void Dispose() => _host.Dispose();

    private sealed class ExitButton : IDirectControlMissionTurretExitButton
    {
        public bool IsClicked { get; set; }
        public int Shown;
        public int Hidden;
        /// <summary>
        /// Showing the button drops an earlier click, so one left from a previous round cannot end
        /// the new one.
        /// </summary>
        public void ShowAndWait() { Shown++; IsClicked = false; }
        public void Hide() { Hidden++; IsClicked = false; }
        public void SetTutorState(DirectControlMissionTurretExitButtonTutorState state) { }
    }

    /// <summary>
    /// A weapon whose only changing answer is whether its magazine is empty; it refuses shots,
    /// damage and reloads.
    /// </summary>
    private sealed class Magazine : ICombatWeaponHandler
    {
        public bool IsMagazineEmpty { get; set; }
        public IWeaponLogic? CurrentWeapon => null;
        public bool TryDamage(IDamageable target, IAttackable owner) => false;
        public bool TryShoot(Vector3 point, IAttackable owner) => false;
        public bool TryStartReload() => false;
        public void ForceInstantReload() { }
        public void ForceInstantRemoveAllMagazineAmmo() { }
    }

    /// <summary>A mob at <paramref name="at"/> whose "Idle" state carries the condition (leading to "Next"), entered.</summary>
    private (TestMob Mob, T Condition) With<T>(Vector3 at, ICombatConfig[] configs, Action<T>? set = null, ICombatWeaponHandler? weapon = null, bool enter = true)
        where T : AMobStateSwitchIf, new()
    {
        // The condition gets its destination and the caller's settings inside the creation
        // callback, ahead of the first entry, so OnEnter already sees them. Pass enter as false
        // when the test must observe the first entry itself or the untouched state before it.
        T condition = null!;
        var mob = TestMob.Create(_host.World, "Mob", _cache, _player, States, (m, root) =>
        {
            root.Transform.Position = at;
            TestMob.AddConfig(root, new MobTeamConfig(CombatTeam.Enemies));
            foreach (var c in configs) TestMob.AddConfig(root, c);
            condition = m.StateObject("Idle").AddComponent<T>();
            condition.NextState = "Next";
            set?.Invoke(condition);
            m.Weapon = weapon;
        });
        if (enter) mob.Machine.ForceSwitchTo("Idle", null, true);
        return (mob, condition);
    }

    /// <summary>
    /// Returns the answer of the last tick only, and false for zero ticks. Elapsed time stays in
    /// the condition, so a second call carries on where the first stopped.
    /// </summary>
    private static bool Ticks(AMobStateSwitchIf condition, int ticks, float dt = 0.05f)
    {
        var held = false;
        for (var i = 0; i < ticks; i++) held = condition.IsCanSwitch(dt);
        return held;
    }

    [Fact]
    public void Timers_hold_after_their_time_from_the_entering_arguments_the_attack_rate_the_revive_or_a_variable()
    {
        var (timed, byTimer) = With<MobStateSwitchByTimer>(Vector3.Zero, [], c => c.SwitchAfter = 1f);
        // The entering arguments override SwitchAfter: 49 ticks reach 2.45 s and two more 2.55 s.
        // Stepping from one tick short to one tick past keeps rounding in the float sum from
        // deciding the result.
        byTimer.OnEnter(new MobStateSwitchByTimerArgs(2.5f));
        Assert.False(Ticks(byTimer, 49));
        Assert.True(Ticks(byTimer, 2));
        // Arguments of another type carry no time, so the configured 1 s applies, and entering
        // again starts the count afresh: 19 ticks are 0.95 s, 21 are 1.05 s.
        byTimer.OnEnter(new MobStateActAttackTargetArgs(_player));
        Assert.False(Ticks(byTimer, 19));
        Assert.True(Ticks(byTimer, 2));
        Assert.True(With<MobStateSwitchTo>(Vector3.Zero, []).Condition.IsCanSwitch(0f));

        // Two shots per second make an attack last 0.5 s, which falls between 9 ticks (0.45 s) and
        // 11 (0.55 s).
        var (_, attack) = With<MobStateSwitchByAttackDurationTimer>(Vector3.Zero, [new WeaponAttackConfig { ShootPerSecond = 2f }]);
        attack.OnEnter(null);
        Assert.False(Ticks(attack, 9));
        Assert.True(Ticks(attack, 2));

        // The default revive config puts the switch between 39 and 41 ticks, so at about 2 s.
        var (_, revive) = With<MobStateSwitchByReviveDurationTimer>(Vector3.Zero, [new MobSquadReviveConfig()]);
        revive.OnEnter(null);
        Assert.False(Ticks(revive, 39));
        Assert.True(Ticks(revive, 2));

        var (varMob, byVariable) = With<MobStateSwitchByVariableTimer>(Vector3.Zero, [], c => c.TimerId = "Stay");
        byVariable.OnEnter(null);
        // A variable that was never set does not count as a zero delay: even after 5 s the
        // condition does not hold.
        Assert.False(Ticks(byVariable, 100));
        varMob.State.Vars.Set("Stay", 0.5);
        byVariable.OnEnter(null);
        Assert.False(Ticks(byVariable, 9));
        Assert.True(Ticks(byVariable, 2));
        Assert.NotNull(timed);
    }

    [Fact]
    public void Flags_and_variables_hold_as_set_and_a_flag_raised_before_entering_is_ignored_with_reset()
    {
        var (mob, byFlag) = With<MobStateSwitchByFlag>(Vector3.Zero, [], c => c.FlagId = new MobFlagId("Go"));
        // Raised before entering, this flag is cleared by OnEnter, so a stale signal cannot end
        // the state at once.
        mob.State.Flags.Set("Go", true);
        byFlag.OnEnter(null);
        Assert.False(byFlag.IsCanSwitch(0f));
        mob.State.Flags.Set("Go", true);
        Assert.True(byFlag.IsCanSwitch(0f));
        // Without the reset, the flag still raised from above survives entry, which also shows
        // that asking the condition does not consume it.
        byFlag.ResetFlagOnEnter = false;
        byFlag.OnEnter(null);
        Assert.True(byFlag.IsCanSwitch(0f));

        // A flag nobody has set reads as false, so waiting for false holds from the start.
        var (flagged, ifFlag) = With<MobStateSwitchIfFlag>(Vector3.Zero, [], c => { c.FlagId = new MobFlagId("Calm"); c.Value = false; });
        Assert.True(ifFlag.IsCanSwitch(0f));
        flagged.State.Flags.Set("Calm", true);
        Assert.False(ifFlag.IsCanSwitch(0f));

        var (counted, byVar) = With<MobStateSwitchByVariable>(Vector3.Zero, [], c => { c.VarId = "Hits"; c.Comparison = MobVarComparison.GreaterOrEqual; c.Value = 3; });
        // The comparison allows a tiny tolerance: 1e-10 short of 3 still counts as 3, while 2.5
        // does not.
        counted.State.Vars.Set("Hits", 2.9999999999);
        Assert.True(byVar.IsCanSwitch(0f));
        counted.State.Vars.Set("Hits", 2.5);
        Assert.False(byVar.IsCanSwitch(0f));
        Assert.False(With<MobStateSwitchByKeyEditor>(Vector3.Zero, []).Condition.IsCanSwitch(0f));
    }

    [Fact]
    public void Magazine_conditions_follow_the_weapon()
    {
        // Both mobs hold this same object, so one change must flip both conditions, without
        // entering their states again.
        var magazine = new Magazine { IsMagazineEmpty = true };
        var (_, empty) = With<MobStateSwitchIfMagazineEmpty>(Vector3.Zero, [], weapon: magazine);
        var (_, full) = With<MobStateSwitchIfMagazineHasAmmo>(Vector3.Zero, [], weapon: magazine);
        Assert.Equal((true, false), (empty.IsCanSwitch(0f), full.IsCanSwitch(0f)));
        magazine.IsMagazineEmpty = false;
        Assert.Equal((false, true), (empty.IsCanSwitch(0f), full.IsCanSwitch(0f)));
    }

    [Fact]
    public void Target_conditions_read_the_agro_target_on_the_ground_plane()
    {
        var agro = new MobAgroConfig { AgroDistance = 10f };
        var (mob, died) = With<MobStateSwitchIfTargetDied>(new Vector3(0, 0, 8), [agro]);
        // Components added after the mob was created must be given its context by hand before they
        // are asked.
        var inAgro = mob.StateObject("Idle").AddComponent<MobStateSwitchIfTargetInAgroRange>();
        inAgro.SetupContext(mob.Context);
        var noAgro = mob.StateObject("Idle").AddComponent<MobStateSwitchIfNoTargetInAgroRange>();
        noAgro.SwitchDelay = 0.2f;
        noAgro.SetupContext(mob.Context);
        // Having no agro target counts the same as a dead one.
        Assert.True(died.IsCanSwitch(0f));

        _cache.RegisterAgro(mob, _player);
        noAgro.OnEnter(null);
        // Ten ticks with the target in range leave the no-target condition false: its delay needs
        // the target to be out of range.
        Assert.Equal((false, true, false), (died.IsCanSwitch(0f), inAgro.IsCanSwitch(0f), Ticks(noAgro, 10)));
        mob.Transform.Position = new Vector3(0, 0, 10.5f);
        Assert.False(inAgro.IsCanSwitch(0f));
        // At 10.5 the mob is past the agro distance of 10. Four ticks of 0.05 do not yet satisfy
        // the 0.2 delay; the fifth does.
        Assert.False(Ticks(noAgro, 4));
        Assert.True(noAgro.IsCanSwitch(0.05f));
        _player.Dead = true;
        Assert.True(died.IsCanSwitch(0f));
    }

    [Fact]
    public void The_attack_range_is_shortened_measured_on_the_ground_spaced_by_its_time_out_and_a_lost_target_is_one_beyond_range()
    {
        var attack = new WeaponAttackConfig { Range = 10f };
        var (mob, inRange) = With<MobStateSwitchIfTargetInAttackRange>(new Vector3(0, 0, 9), [attack], c =>
        {
            // This test has no camera, so the on-screen demand is switched off and distance alone
            // decides.
            c.OnScreenRequired = false;
            c.GlobalTimout = 3f;
        });
        var lost = mob.StateObject("Idle").AddComponent<MobStateSwitchIfTargetLost>();
        lost.SetupContext(mob.Context);
        _cache.RegisterAgro(mob, _player);

        mob.Transform.Position = new Vector3(0, 20, 9.1f);
        // 9.1 is within the weapon's 10 but still refused, so the range used for entering an
        // attack is shorter than the weapon's own. That margin keeps a mob from attacking at the
        // very edge and losing its target at once.
        Assert.False(inRange.IsCanSwitch(0f));
        mob.Transform.Position = new Vector3(0, 20, 8f);
        // With a height of 20 the straight distance is over 21; the condition holds because only
        // the 8 along the ground counts.
        Assert.True(inRange.IsCanSwitch(0f));
        // Nothing has moved: the previous yes started the 3 s time-out, so asking has a side
        // effect.
        Assert.False(inRange.IsCanSwitch(0f));
        // 61 frames of 0.05 make 3.05 s. The time-out runs on world time, as the calls here pass
        // zero.
        _host.RunFrames(61);
        Assert.True(inRange.IsCanSwitch(0f));

        lost.OnEnter(null);
        Assert.False(lost.IsCanSwitch(0.05f));
        // 10.5 is past the full range of 10, so the target counts as lost.
        mob.Transform.Position = new Vector3(0, 0, 10.5f);
        Assert.True(lost.IsCanSwitch(0.05f));
    }

    [Fact]
    public void The_player_in_range_and_out_of_range_wait_their_activation_delay_and_the_area_needs_a_fresh_step_in()
    {
        var (mob, near) = With<MobStateSwitchIfPlayerInRange>(new Vector3(0, 0, 5), []);
        var far = mob.StateObject("Idle").AddComponent<MobStateSwitchIfPlayerOutOfRange>();
        far.SetupContext(mob.Context);
        Assert.True(near.IsCanSwitch(0.05f));
        Assert.False(far.IsCanSwitch(0.05f));
        mob.Transform.Position = new Vector3(0, 0, 12);
        // Nine ticks are 0.45 s and not enough; the tenth, at 0.5 s, makes the out-of-range
        // condition hold.
        Assert.False(Ticks(far, 9));
        Assert.True(far.IsCanSwitch(0.05f));
        Assert.False(near.IsCanSwitch(0.05f));

        var area = _host.World.CreateObject("Area");
        var box = area.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4, 4, 4);
        var (_, inArea) = With<MobStateSwitchIfPlayerInArea>(new Vector3(0, 0, 20), [], c => c.Collider = box);
        _host.RunFrames(1);
        // The player is already inside the box when the state is entered, which must not count as
        // stepping in.
        inArea.OnEnter(null);
        Assert.False(inArea.IsCanSwitch(0f));
        // Leaving the area arms the condition and coming back fulfils it. No frame runs between
        // the moves, so it has to notice both from these calls alone.
        _player.Transform.Position = new Vector3(0, 0, 10);
        Assert.False(inArea.IsCanSwitch(0f));
        _player.Transform.Position = Vector3.Zero;
        Assert.True(inArea.IsCanSwitch(0f));
    }

    [Fact]
    public void A_mob_that_barely_moves_is_stuck_after_the_delay_and_one_out_of_view_is_told_so()
    {
        var (mob, stuck) = With<MobStateSwitchIfStuck>(Vector3.Zero, []);
        stuck.OnEnter(null);
        Assert.False(Ticks(stuck, 6));
        for (var i = 0; i < 3; i++)
        {
            // 0.1 per tick is 2 units a second, enough not to count as stuck.
            mob.Transform.Position += new Vector3(0.1f, 0, 0);
            Assert.False(stuck.IsCanSwitch(0.05f));
        }
        // Four still ticks suffice here although six after entering did not, so the delay is not
        // counted from the last movement alone.
        Assert.True(Ticks(stuck, 4));

        var (viewed, outOfView) = With<MobStateSwitchIfOutOfCameraView>(new Vector3(0, 0, 10), []);
        // Without a main camera the mob counts as out of view.
        Assert.True(outOfView.IsCanSwitch(0f));
        var eye = _host.World.CreateObject("Main Camera");
        eye.Tag = Camera.MainCameraTag;
        eye.Transform.Position = new Vector3(0, 2, 0);
        eye.AddComponent<Camera>();
        _host.RunFrames(1);
        Assert.False(outOfView.IsCanSwitch(0f));
        // The camera at the origin looks along +z, so at z = -10 the mob is behind it.
        viewed.Transform.Position = new Vector3(0, 0, -10);
        Assert.True(outOfView.IsCanSwitch(0f));
    }

    [Fact]
    public void The_turret_exit_button_shows_on_entering_and_is_hidden_when_its_click_leaves_the_state()
    {
        var (_, exit) = With<MobStateSwitchByTurretExitHudButton>(Vector3.Zero, [], enter: false);
        exit.OnEnter(null);
        Assert.Equal(1, _button.Shown);
        Assert.False(exit.IsCanSwitch(0f));
        _button.IsClicked = true;
        // Answering yes to the click also hides the button, within the same call; nothing here
        // leaves the state.
        Assert.True(exit.IsCanSwitch(0f));
        Assert.Equal(1, _button.Hidden);
    }

    [Fact]
    public void A_patrol_step_hands_over_the_next_point_and_its_stay_and_without_a_route_never_holds()
    {
        var route = _host.World.CreateObject("Route");
        var provider = route.AddComponent<MobPatrolPathProvider>();
        foreach (var z in new[] { 4f, 8f })
        {
            var p = route.CreateChild("P");
            p.Transform.Position = new Vector3(0, 0, z);
            provider.Points.Add(new MobPatrolPoint(p.Transform, true, 2f, 0f));
        }
        var (mob, step) = With<MobStateSwitchToPatrolling>(Vector3.Zero, [new MobPatrollingConfig { PathProvider = provider }], c => c.StayAtPointTimerId = "Stay", enter: false);
        // Building the mob already stores a stay of 1, so the timer variable has a value before
        // the first point is handed out.
        Assert.Equal(1d, mob.State.Vars.Get("Stay"));

        Assert.True(step.IsCanSwitch(0f, out var args));
        var move = Assert.IsType<MobStateActMoveToArgs>(args);
        Assert.Equal((new Vector3(0, 0, 4), 0.5f), (move.MoveToPos, move.StopAtRange));
        // The stay now comes from the point just handed out, whose value is 2.
        Assert.Equal(2d, mob.State.Vars.Get("Stay"));
        // Each successful call moves on to the next point, whether or not the mob has walked, so
        // one call must mean one step.
        Assert.True(step.IsCanSwitch(0f, out args));
        Assert.Equal(new Vector3(0, 0, 8), ((MobStateActMoveToArgs)args!).MoveToPos);
        // A walk along the route hands out its points without allocating.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Twenty more calls on a two-point route run past its end many times, so starting over
        // must not allocate either. Read the arguments before asking again, since an object may be
        // reused.
        for (var i = 0; i < 20; i++) step.IsCanSwitch(0f, out _);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // With no patrol config at all the condition refuses instead of failing.
        Assert.False(With<MobStateSwitchToPatrolling>(Vector3.Zero, []).Condition.IsCanSwitch(0f, out _));
    }
}
