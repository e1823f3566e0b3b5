/*
 * Exercises squad following, revive range, the ultimate volley and turret targeting on mobs
 * assembled in a headless world. The constructor makes the shared scene cache and one allied
 * player target; each test then builds its mob through a helper, attaching the components under
 * test inside the build callback, before any state is entered. Conditions are asked directly
 * through IsCanSwitch, while volleys and turrets are driven by hand with explicit time steps, so
 * expected times follow from the number of ticks. Placement and speed rules are checked as static
 * functions without a mob.
 */
using System.Numerics;
using Orv.Combat.Config.Mob;
using Orv.Combat.Config.Weapon;
using Orv.Combat.Mob.Core;
using Orv.Combat.Mob.Logic;
using Orv.Combat.Mob.Reactors;
using Orv.Combat.Mob.Variables;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Enemies;
using Orv.Engine;
using Orv.Engine.Physics;

namespace Orv.Combat.Tests;

/// <summary>Conditions, followers, turrets and the volley on small mobs of the test fixture.</summary>
public sealed class MobBehaviourTests : IDisposable
{
    private static readonly string[] States = ["Idle", "Attack", "MoveToTarget", "Death", "UltimateAttack", "IdleFollowPlayer", "Reviving"];

    private readonly HeadlessHost _host = Hosts.Create(0.05);
    private readonly TargetingSceneCache _cache;
    /// <summary>
    /// Tests change this target's position and Dead flag freely: xUnit makes a new instance of the
    /// class for each test case, so nothing carries over.
    /// </summary>
    private readonly Target _player;

    public MobBehaviourTests()
    {
        _cache = new TargetingSceneCache(_host.World);
        // The squad's conditions look over the scene's mobs for squad mates.
        _host.World.Container.Bind<Orv.Core.Runtime.CombatMob.MobProvider>().FromInstance(new Orv.Core.Runtime.CombatMob.MobProvider());
        _player = Target.At(_host.World, "Player", Vector3.Zero, CombatTeam.Allies);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Places the root, adds the team and the given configs, then runs the caller's build step. The
    /// start state is entered only after creation has returned, so components attached in that step
    /// are already in place when it begins.
    /// </summary>
    private TestMob Mob(Vector3 at, CombatTeam team, ICombatConfig[] configs, Action<TestMob, SceneObject>? build = null, string start = "Idle")
    {
        var mob = TestMob.Create(_host.World, "Mob", _cache, _player, States, (m, root) =>
        {
            root.Transform.Position = at;
            TestMob.AddConfig(root, new MobTeamConfig(team));
            foreach (var c in configs) TestMob.AddConfig(root, c);
            build?.Invoke(m, root);
        });
        mob.Machine.ForceSwitchTo(start, null, true);
        return mob;
    }

    /// <summary>
    /// Meant for the build callback: puts the component on the object of the named state, not on
    /// the mob's root.
    /// </summary>
    private static T On<T>(TestMob mob, string state) where T : Component, new() => mob.StateObject(state).AddComponent<T>();

    // ---- squad followers ----

    [Theory]
    [InlineData(5f, true, false, false)]
    [InlineData(4.25f, true, false, false)]
    [InlineData(5.75f, true, false, false)]
    [InlineData(4.2f, false, false, false)]
    [InlineData(3.5f, false, false, false)]
    [InlineData(3.4f, false, true, false)]
    [InlineData(6.6f, false, true, false)]
    [InlineData(30.5f, false, true, true)]
    public void A_follower_holds_the_band_around_the_player_and_returns_from_far_off(float distance, bool inPosition, bool outOfPosition, bool outOfView)
    {
        // The player stands at the origin, so the mob's x is its distance. Between the two bands
        // neither condition holds: 4.2 and 3.5 are too near to count as in position, yet not far
        // enough off to count as out of it. That gap keeps a follower at the edge from flipping
        // between states.
        MobStateSwitchIfInSquadPosition inside = null!;
        MobStateSwitchIfOutOfSquadPosition outside = null!;
        MobStateSwitchIfOutOfLeaderView far = null!;
        Mob(new Vector3(distance, 0, 0), CombatTeam.Allies, [new MobSquadAlignConfig()], (m, _) =>
        {
            inside = On<MobStateSwitchIfInSquadPosition>(m, "IdleFollowPlayer");
            outside = On<MobStateSwitchIfOutOfSquadPosition>(m, "IdleFollowPlayer");
            far = On<MobStateSwitchIfOutOfLeaderView>(m, "IdleFollowPlayer");
        });

        Assert.Equal((inPosition, outOfPosition, outOfView), (inside.IsCanSwitch(0f), outside.IsCanSwitch(0f), far.IsCanSwitch(0f)));
        // A dead player switches the condition off even for rows such as 3.4, where it held a
        // moment before.
        _player.Dead = true;
        Assert.False(outside.IsCanSwitch(0f));
    }

    /// <summary>
    /// The rows agree with 1.6 of speed per metre off the ring at 5, capped at 6: 7 is 2 m off and
    /// gives 3.2, 8.75 is 3.75 m off and just reaches 6. Distance 0 is 5 m inside the ring, so the
    /// follower runs at full speed there too.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f)]
    [InlineData(7f, 3.2f)]
    [InlineData(8.75f, 6f)]
    [InlineData(20f, 6f)]
    [InlineData(0f, 6f)]
    public void A_follower_runs_slower_the_nearer_it_is_to_its_ring(float distance, float speed) =>
        Assert.Equal(speed, MobStateControlFollowerSpeed.FollowerSpeed(distance, new MobSquadAlignConfig(), 6f, 0.8f), 3);

    [Fact]
    public void A_follower_keeps_its_bearing_onto_the_ring_and_one_on_the_player_gets_the_players_point()
    {
        Assert.Equal(new Vector3(0, 0, 5), MobStateMoveToSquadPosition.SquadPosition(Vector3.Zero, new Vector3(0, 0, 2), 5f));
        // (6, 0, 8) is 10 from the player, so bringing it onto a ring of 5 halves it to (3, 0, 4).
        Assert.Equal(new Vector3(3, 0, 4), MobStateMoveToSquadPosition.SquadPosition(Vector3.Zero, new Vector3(6, 0, 8), 5f));
        // With no offset there is no bearing, and normalising a zero vector would yield NaN; the
        // player's own point is expected instead.
        Assert.Equal(new Vector3(1, 0, 1), MobStateMoveToSquadPosition.SquadPosition(new Vector3(1, 0, 1), new Vector3(1, 0, 1), 5f));
    }

    [Fact]
    public void Two_followers_on_one_bearing_take_points_a_stride_apart_on_the_ring_and_a_mate_far_off_changes_nothing()
    {
        // Projected straight onto the ring these two would land only about 0.33 apart. Each call
        // knows the mate's current place but not the point the mate will be given, so the two
        // results must part in opposite directions on their own.
        var (a, b) = (new Vector3(0.1f, 0, -3f), new Vector3(-0.1f, 0, -3f));
        var pa = MobStateMoveToSquadPosition.SquadPosition(Vector3.Zero, a, 5f, [b]);
        var pb = MobStateMoveToSquadPosition.SquadPosition(Vector3.Zero, b, 5f, [a]);
        Assert.Equal(5f, pa.Length(), 3);
        Assert.Equal(5f, pb.Length(), 3);
        Assert.InRange(Vector3.Distance(pa, pb), MobStateMoveToSquadPosition.MateSpacing - 0.05f, MobStateMoveToSquadPosition.MateSpacing + 0.05f);
        // This mate is on the opposite side of the player, so the result must equal the one
        // without mates.
        var alone = MobStateMoveToSquadPosition.SquadPosition(Vector3.Zero, new Vector3(0, 0, 2), 5f, [new Vector3(0, 0, -4)]);
        Assert.Equal(0f, Vector3.Distance(new Vector3(0, 0, 5), alone), 3);
    }

    [Fact]
    public void The_revive_range_holds_at_two_metres_and_only_the_out_of_range_condition_while_the_player_is_dead()
    {
        MobStateSwitchIfLeaderInReviveRange near = null!;
        MobStateSwitchIfLeaderOutOfReviveRange away = null!;
        // Exactly 2 m counts as in range, so the boundary is inclusive.
        Mob(new Vector3(2, 0, 0), CombatTeam.Allies, [new MobSquadReviveConfig()], (m, _) =>
        {
            near = On<MobStateSwitchIfLeaderInReviveRange>(m, "Death");
            away = On<MobStateSwitchIfLeaderOutOfReviveRange>(m, "Death");
        });
        Assert.Equal((true, false), (near.IsCanSwitch(0f), away.IsCanSwitch(0f)));
        // The distance is unchanged, so the player's death alone flips both answers, and again
        // just one of the two holds.
        _player.Dead = true;
        Assert.Equal((false, true), (near.IsCanSwitch(0f), away.IsCanSwitch(0f)));
    }

    // ---- the volley ----

    /// <summary>Records each ultimate shot: the flagged time it came at and the gun it came from.</summary>
    private sealed class RecordingKira : MobKiraWeaponHandler
    {
        public Func<float> Clock { get; set; } = () => 0f;
        public List<(float Time, int Gun)> Shots { get; } = new();

        /// <summary>
        /// Reads GunId during the call, so the record shows which gun the volley had turned to for
        /// this shot. Returning true reports the shot as fired.
        /// </summary>
        public override bool TryShootUlt(Vector3 point, IAttackable owner)
        {
            Shots.Add((Clock(), GunId));
            return true;
        }
    }

    /// <summary>
    /// Makes the recorder both a component of the mob and its weapon, so the volley's shots land in
    /// its list. The state is not entered here; callers do that and decide whether the flag is
    /// raised.
    /// </summary>
    private (TestMob Mob, RecordingKira Gun, MobStateUltimateAttackKira Volley) Volley(int shots, float duration)
    {
        RecordingKira gun = null!;
        MobStateUltimateAttackKira volley = null!;
        var mob = TestMob.Create(_host.World, "Kira", _cache, _player, States, (m, root) =>
        {
            TestMob.AddConfig(root, new MobTeamConfig(CombatTeam.Allies));
            TestMob.AddConfig(root, new MobUltimateAttackKiraConfig { ShotCount = shots, ShootDuration = duration });
            gun = root.AddComponent<RecordingKira>();
            m.Weapon = gun;
            // Three guns are fewer than the five shots of the main test, which makes the wrap from
            // the last gun to the first visible.
            for (var i = 0; i < 3; i++) gun.Guns.Add(new MobKiraWeaponHandler.Gun("g" + i, root.Transform, null));
            volley = On<MobStateUltimateAttackKira>(m, "UltimateAttack");
            volley.ShootByFlagId = new MobFlagId("UltimateAttackReady");
        });
        return (mob, gun, volley);
    }

    [Fact]
    public void A_volley_fires_its_shots_over_its_duration_from_the_guns_in_turn_and_counts_one_attack()
    {
        var (mob, gun, _) = Volley(5, 2f);
        var attacks = 0;
        mob.Attack += () => attacks++;
        var flagged = 0f;
        gun.Clock = () => flagged;
        mob.Machine.ForceSwitchTo("UltimateAttack", null, true);
        // The flag goes up after the state is entered; the volley waits for it before shooting.
        mob.State.Flags.Set("UltimateAttackReady", true);
        using var log = new LogRecorder();
        for (var i = 0; i < 12; i++)
        {
            // The clock moves before the tick, so a shot in the first tick is recorded at 0.25 and
            // not at 0.
            flagged += 0.25f;
            mob.Machine.LifeCycle(0.25f);
        }
        mob.Machine.ForceSwitchTo("Idle", null, true);

        // Five shots over 2 s have four gaps of 0.5. The first is due at once but can only come
        // with the first tick, at 0.25; the rest fall at 0.5, 1, 1.5 and 2, and the fourth is back
        // at gun 0.
        Assert.Equal([(0.25f, 0), (0.5f, 1), (1f, 2), (1.5f, 0), (2f, 1)], gun.Shots);
        Assert.Equal(1, attacks);
        Assert.Equal(0, gun.GunId);
        Assert.False(mob.State.Flags.Check("UltimateAttackReady"));
        Assert.DoesNotContain("Ultimate attack was interrupted", log.Errors);
    }

    /// <summary>
    /// Two shots leave one gap of the whole 2 s, so the second comes at the end. One shot has no
    /// gap at all, a case where dividing the duration by the count less one would divide by zero.
    /// </summary>
    [Theory]
    [InlineData(2, 2f, new[] { 0.25f, 2f })]
    [InlineData(1, 2f, new[] { 0.25f })]
    public void Short_volleys_fire_the_last_shot_at_the_end_of_their_duration(int count, float duration, float[] times)
    {
        var (mob, gun, _) = Volley(count, duration);
        var flagged = 0f;
        gun.Clock = () => flagged;
        mob.Machine.ForceSwitchTo("UltimateAttack", null, true);
        mob.State.Flags.Set("UltimateAttackReady", true);
        for (var i = 0; i < 12; i++)
        {
            flagged += 0.25f;
            mob.Machine.LifeCycle(0.25f);
        }
        Assert.Equal(times, gun.Shots.Select(s => s.Time));
    }

    [Fact]
    public void A_volley_whose_flag_never_rises_fires_nothing_and_its_end_is_reported_as_interrupted()
    {
        var (mob, gun, _) = Volley(5, 2f);
        mob.Machine.ForceSwitchTo("UltimateAttack", null, true);
        using var log = new LogRecorder();
        // Ten ticks make 2.5 s, longer than the 2 s volley, so it is the missing flag and not an
        // early exit that leaves it unfinished.
        for (var i = 0; i < 10; i++) mob.Machine.LifeCycle(0.25f);
        mob.Machine.ForceSwitchTo("Idle", null, true);

        Assert.Empty(gun.Shots);
        Assert.Contains("Ultimate attack was interrupted", log.Errors);
    }

    // ---- turrets ----

    [Fact]
    public void A_dead_turret_lets_go_of_the_player_so_combat_can_end()
    {
        var turret = Mob(new Vector3(0, 0, -6), CombatTeam.Enemies,
            [new WeaponAttackConfig { Range = 14f, ShootPerSecond = 4f }, new MobTurretViewSectorConfig { SectorAngle = 90f }],
            (m, root) => root.AddComponent<MobTurretPlayerAreaTargeting>().CheckPeriod = 0.5f);
        // The checker reads the same cache as the turret, so a target the turret holds there keeps
        // the player in combat.
        var checker = new CombatAgroChecker(new PlayerStub(), _cache);
        // One tick of 0.05 finds the player, though CheckPeriod is 0.5: the first check does not
        // wait out a period.
        turret.Dispatcher.OnTick(0.05f);
        Assert.Same(_player, turret.State.CurrentTarget);
        Assert.True(checker.CheckInCombat());

        turret.Machine.ForceSwitchTo("Death", null, true);
        // A hundred ticks are 5 s, or ten check periods, in which a dead turret must neither keep
        // nor retake its target.
        for (var i = 0; i < 100; i++) turret.Dispatcher.OnTick(0.05f);

        Assert.Null(turret.State.CurrentTarget);
        Assert.False(checker.CheckInCombat());
    }

    /// <summary>
    /// Angles are measured from the forward (0, 1) and held to 45 either way, so full right, 90
    /// degrees, gives 45. Straight back counts as the positive side, and the slightest lean to the
    /// left turns the result to -45.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.5f, 0.8660254f, 30f)]
    [InlineData(-0.5f, 0.8660254f, -30f)]
    [InlineData(1f, 0f, 45f)]
    [InlineData(0f, -1f, 45f)]
    [InlineData(-0.0001f, -1f, -45f)]
    public void A_manned_turret_turns_with_the_stick_within_its_sector(float x, float z, float turn) =>
        Assert.Equal(turn, MobStateTurretRotateByJoystick.TurnAngle(new Vector2(x, z), new Vector2(0, 1), 45f), 2);

    [Fact]
    public void A_turret_ignores_a_player_outside_its_starting_sector_and_one_behind_a_wall()
    {
        var turret = Mob(new Vector3(0, 0, -6), CombatTeam.Enemies,
            [new WeaponAttackConfig { Range = 14f }, new MobTurretViewSectorConfig { SectorAngle = 90f }],
            (m, root) => root.AddComponent<MobTurretPlayerAreaTargeting>().CheckPeriod = 0.5f);
        // 50 degrees off the starting forward (+z).
        _player.Transform.Position = new Vector3(6f * MathF.Sin(50f * MathF.PI / 180f), 0, -6f + 6f * MathF.Cos(50f * MathF.PI / 180f));
        // At 6 m the player is well inside the range of 14, so only the angle rules it out: a 90
        // degree sector reaches 45 to each side.
        turret.Dispatcher.OnTick(1f);
        Assert.Null(turret.State.CurrentTarget);

        // Now the player is straight ahead and in range, which leaves the wall halfway between as
        // the only obstacle.
        _player.Transform.Position = new Vector3(0, 0.5f, 0);
        var wall = _host.World.CreateObject("Wall");
        wall.Layer = Orv.Engine.Layers.Walls;
        wall.Transform.Position = new Vector3(0, 0.5f, -3);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 3, 0.3f);
        // Frames run first so that the new collider takes part in the physics the turret's sight
        // relies on.
        _host.RunFrames(2);
        turret.Dispatcher.OnTick(1f);
        Assert.Null(turret.State.CurrentTarget);
    }
}
