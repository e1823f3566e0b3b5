/*
 * Checks the steps a hit passes on a mob: preprocessors rewrite the Damage by ref, and apply steps
 * turn it into lost health, a stun, an alert, a push or effects. Some tests call one step directly
 * and read the changed hit; others send the hit through the mob and look at its health and state.
 * The Mob helper builds, configures and registers a mob around one targeting cache and one player,
 * and each test adds the steps it is about. Audio and float text are replaced by recorders bound
 * in the host's container, so effects can be compared as lists of strings.
 */
using System.Numerics;
using Orv.AudioSystem.Abstractions;
using Orv.Combat.Config.Mob;
using Orv.Combat.Mob.Core;
using Orv.Combat.Mob.Reactors;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.CombatMob;
using Orv.Core.Runtime.Enemies;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Tools.FloatTextManager.Runtime;

namespace Orv.Combat.Tests;

public sealed class HitPipelineTests : IDisposable
{
    /// <summary>
    /// ForceSwitchTo and the StateId checks use these same strings, so a renamed id has to change
    /// in the tests as well.
    /// </summary>
    private static readonly string[] States = ["Idle", "Attack", "MoveToTarget", "LookForTarget", "Stun", "Death"];

    private readonly HeadlessHost _host = Hosts.Create();
    private readonly TargetingSceneCache _cache;
    /// <summary>
    /// This one instance is both bound in the container and filled by Mob, so a component that
    /// receives it sees the mobs of the test.
    /// </summary>
    private readonly MobProvider _mobs = new();
    private readonly Target _player;
    private readonly Sounds _sounds = new();
    private readonly Numbers _numbers = new();

    public HitPipelineTests()
    {
        _cache = new TargetingSceneCache(_host.World);
        _player = Target.At(_host.World, "Player", Vector3.Zero, CombatTeam.Allies);
        // The street scene binds these; the components receive them when they enter play.
        _host.World.Container.BindInstance(_mobs);
        _host.World.Container.BindInstance<IAudioManager>(_sounds);
        _host.World.Container.BindInstance<IFloatTextManager>(_numbers);
    }

    public void Dispose() => _host.Dispose();

    private TestMob Mob(string name, Vector3 position, Action<TestMob, SceneObject> build, CombatTeam team = CombatTeam.Enemies, float maxHp = 100f, string start = "Idle")
    {
        // The team and health configs go on the root before build runs, so the steps it adds can
        // already find them there. The start state can be forced only once the finished mob is
        // returned.
        var mob = TestMob.Create(_host.World, name, _cache, _player, States, (m, root) =>
        {
            root.Transform.Position = position;
            TestMob.AddConfig(root, new MobTeamConfig(team));
            TestMob.AddConfig(root, new MobHealthConfig(maxHp, 0f));
            build(m, root);
        });
        mob.Machine.ForceSwitchTo(start, null, immediate: true);
        _mobs.RegisterMob(mob);
        return mob;
    }

    private static Damage Gun(float points) => new() { HitPoints = points, Source = DamageSource.Gun };

    [Fact]
    public void Gun_hits_in_a_burst_are_halved_until_the_window_closes_and_other_sources_never_are()
    {
        var burst = _host.World.CreateObject("Burst").AddComponent<MobHitPreprocessorBurstDamage>();
        // Passes its own parameter by ref, which lets callers hand in a temporary such as
        // Gun(10f), and returns the points the step left in it.
        float Hit(Damage d)
        {
            burst.PreprocessorDamage(ref d);
            return d.HitPoints;
        }
        _host.RunFrame();
        Assert.Equal(10f, Hit(Gun(10f)));
        _host.RunFrame(); // 0.05 s later
        Assert.Equal(5f, Hit(Gun(10f)));
        // Both hits fall inside the window, where a gun hit has just been halved, so the full 10
        // shows that the source decides.
        Assert.Equal(10f, Hit(new Damage { HitPoints = 10f, Source = DamageSource.Melee }));
        Assert.Equal(10f, Hit(new Damage { HitPoints = 10f, Source = DamageSource.Grenade }));
        _host.RunFrames(3); // 0.2 s after the first
        Assert.Equal(10f, Hit(Gun(10f)));
    }

    /// <summary>
    /// The sector reaches 45 degrees to a side, limit included, and 50 is outside. A blocked hit
    /// keeps 100 * 0.1 = 10. The grenade comes from straight ahead and still passes whole, because
    /// its source is not on the shield's list.
    /// </summary>
    [Theory]
    // degrees off the mob's forward, source → hit points left of 100
    [InlineData(40f, DamageSource.Gun, 10f)]
    [InlineData(45f, DamageSource.Gun, 10f)]
    [InlineData(50f, DamageSource.Gun, 100f)]
    [InlineData(-30f, DamageSource.Kick, 10f)]
    [InlineData(0f, DamageSource.Grenade, 100f)]
    [InlineData(180f, DamageSource.Melee, 100f)]
    public void A_front_shield_blocks_nine_tenths_of_the_listed_hits_from_its_sector(float degrees, DamageSource source, float left)
    {
        var shield = default(MobHitPreprocessorFrontShield)!;
        Mob("Shield", new Vector3(5f, 0f, 5f), (_, root) => shield = root.AddComponent<MobHitPreprocessorFrontShield>());
        var direction = MobHitPreprocessorFrontShieldTests.Direction(degrees);
        // The source is 7 units up and only 4 away on the ground, about 60 degrees above the
        // horizontal. The shield must therefore ignore height, or even a hit from straight ahead
        // would fall outside the sector. The offset is taken from the mob's own position, not from
        // the world's origin.
        var hit = new Damage { HitPoints = 100f, Source = source, SourcePosition = new Vector3(5f, 7f, 5f) + direction * 4f };
        shield.PreprocessorDamage(ref hit);
        Assert.Equal(left, hit.HitPoints, 3);
    }

    [Fact]
    public void The_minimum_health_step_shrinks_and_caps_hits_and_a_fatal_hit_made_huge_is_still_capped()
    {
        var mob = Mob("Boss", Vector3.Zero, (_, root) =>
        {
            root.AddComponent<MobHitPreprocessorMakeFatal>();
            root.AddComponent<MobHitPreprocessorMaintainMinHp>();
            root.AddComponent<MobHitApplyHpDamage>();
        }, maxHp: 200f);
        // The floor is 30 % of the maximum: 0.3 * 200 = 60.
        Assert.Equal(60f, mob.SceneObject.GetComponent<MobHitPreprocessorMaintainMinHp>()!.MinHp, 3);
        mob.Health.SetCurrentHealth(100f);
        // With 100 of 200 health the hit is halved to 50, then capped at the 40 points above the
        // floor, which leaves exactly 60. The next two hits start at the floor, so their cap is 0.
        mob.ApplyDamage(Gun(100f));
        Assert.Equal(60f, mob.Health.CurrentHealth, 3);
        mob.ApplyDamage(Gun(100f));
        mob.ApplyDamage(new Damage { HitPoints = 1f, IsFatal = true });
        Assert.Equal(60f, mob.Health.CurrentHealth, 3);

        var fatal = new Damage { IsFatal = true };
        mob.SceneObject.GetComponent<MobHitPreprocessorMakeFatal>()!.PreprocessorDamage(ref fatal);
        // This is float.MaxValue. A hit that large would empty the health if the guard did not cap
        // it.
        Assert.Equal(3.4028235e38f, fatal.HitPoints);

        var small = Mob("Rat", Vector3.Zero, (_, root) => root.AddComponent<MobHitPreprocessorMaintainMinHp>(), maxHp: 2f);
        var guard = small.SceneObject.GetComponent<MobHitPreprocessorMaintainMinHp>()!;
        // 30 % of 2 would be 0.6, but the floor is never lower than 1 point.
        Assert.Equal(1f, guard.MinHp);

        // Without maximum health the share is not divided by zero: the hit is only capped.
        small.Health.SetMaxHealth(0f);
        small.Health.SetCurrentHealth(5f);
        var capped = Gun(10f);
        guard.PreprocessorDamage(ref capped);
        // The cap is the current health less the floor: 5 - 1 = 4.
        Assert.Equal(4f, capped.HitPoints);
    }

    /// <summary>
    /// The resistances come in the order damage, stun, impact, while the results are listed as
    /// points, impact, stun. In the third row stun 50 therefore gives the last value, 2 * 0.5 = 1,
    /// and impact 30 gives 10 * 0.7 = 7.
    /// </summary>
    [Theory]
    // damage, stun and impact resistance → what is left of a hit of 100 points, impact 10 and stun 2
    [InlineData(25f, 0f, 0f, 75f, 10f, 2f)]
    [InlineData(0f, 0f, 0f, 100f, 10f, 2f)]
    [InlineData(0f, 50f, 30f, 100f, 7f, 1f)]
    [InlineData(-50f, 0f, 0f, 150f, 10f, 2f)]
    public void The_mob_resistance_step_scales_by_the_same_rule(float damage, float stun, float impact, float points, float leftImpact, float leftStun)
    {
        var mob = Mob("Armoured", Vector3.Zero, (_, root) =>
        {
            TestMob.AddConfig(root, new MobResistanceConfig(damage, stun, impact));
            root.AddComponent<MobHitPreprocessorResistance>();
        });
        var step = mob.SceneObject.GetComponent<MobHitPreprocessorResistance>()!;
        var hit = new Damage { HitPoints = 100f, EnableImpact = true, Impact = 10f, EnableStun = true, Stun = 2f };
        step.PreprocessorDamage(ref hit);
        Assert.Equal((points, leftImpact, leftStun), (hit.HitPoints, hit.Impact, hit.Stun));
        // The enable flags are left off here, so impact and stun must come through with their
        // numbers untouched.
        var carried = new Damage { HitPoints = 100f, Impact = 10f, Stun = 2f };
        step.PreprocessorDamage(ref carried);
        Assert.Equal((10f, 2f), (carried.Impact, carried.Stun));
    }

    /// <summary>
    /// Idle is the one state added to CanSwitchFrom, so the tests use a mob in Attack or Death to
    /// show that a hit or an alert leaves an unlisted state alone.
    /// </summary>
    private TestMob AgroMob(string name, Vector3 position, CombatTeam team = CombatTeam.Enemies, string? group = null, string start = "Idle") =>
        Mob(name, position, (_, root) =>
        {
            TestMob.AddConfig(root, new MobAgroConfig { AgroDistance = 10f, AgroDistanceNearEnemy = 5f, AgroGroupId = group });
            root.AddComponent<MobHitApplyAgro>().CanSwitchFrom.Add("Idle");
        }, team, start: start);

    [Fact]
    public void A_hit_sends_a_listed_state_to_its_target_or_to_look_for_the_source()
    {
        var mob = AgroMob("Guard", Vector3.Zero);
        // No agro is registered yet, so the mob has only the hit's source to go by. It goes to
        // LookForTarget, and that state must have been given an object.
        mob.ApplyDamage(new Damage { HitPoints = 1f, SourcePosition = new Vector3(3f, 0f, 4f), WithoutTeleAgro = true });
        Assert.Equal("LookForTarget", mob.StateId);
        var look = mob.StateObject("LookForTarget");
        Assert.NotNull(look);

        mob.Machine.ForceSwitchTo("Idle", null, immediate: true);
        // With the player registered as agro the same reaction leads to MoveToTarget, and the hit
        // needs no source position for it.
        _cache.RegisterAgro(mob, _player);
        mob.ApplyDamage(new Damage { HitPoints = 1f, WithoutTeleAgro = true });
        Assert.Equal("MoveToTarget", mob.StateId);

        mob.Machine.ForceSwitchTo("Attack", null, immediate: true);
        mob.ApplyDamage(new Damage { HitPoints = 1f, WithoutTeleAgro = true });
        Assert.Equal("Attack", mob.StateId);
    }

    [Fact]
    public void A_hit_alerts_team_mates_near_or_of_the_group_once_per_cool_down_and_an_alert_never_spreads()
    {
        // Each mob covers one rule: Near is 5 units away, Far is 30 units away without a group,
        // Gang is 100 away but shares the group, Other team is close but an ally, and Dead is
        // close but in an unlisted state.
        var hit = AgroMob("Hit", Vector3.Zero, group: "gang", start: "Attack");
        var near = AgroMob("Near", new Vector3(3f, 0f, 4f));
        var far = AgroMob("Far", new Vector3(30f, 0f, 0f));
        var gang = AgroMob("Gang", new Vector3(100f, 0f, 0f), group: "gang");
        var other = AgroMob("Other team", new Vector3(1f, 0f, 0f), team: CombatTeam.Allies);
        var dead = AgroMob("Dead", new Vector3(1f, 0f, 1f), start: "Death");

        hit.ApplyDamage(new Damage { HitPoints = 1f, SourcePosition = new Vector3(8f, 0f, 0f) });
        Assert.Equal("Attack", hit.StateId); // not in its list, and it still alerts
        Assert.Equal(("LookForTarget", "Idle", "LookForTarget", "Idle", "Death"), (near.StateId, far.StateId, gang.StateId, other.StateId, dead.StateId));

        // Near has to be back in Idle, or a second alert could not be told from the first.
        near.Machine.ForceSwitchTo("Idle", null, immediate: true);
        _host.RunFrames(20); // 1 s: still within the 1.5 s cool-down
        hit.ApplyDamage(new Damage { HitPoints = 1f });
        Assert.Equal("Idle", near.StateId);
        // 31 frames make 1.55 s since the first alert. The hit at 1 s cannot have restarted the
        // cool-down, since the last hit below alerts again.
        _host.RunFrames(11);
        // WithoutTeleAgro keeps the alert from going out and does not use up the cool-down either:
        // the plain hit right after it, in the same frame, still reaches Near.
        hit.ApplyDamage(new Damage { HitPoints = 1f, WithoutTeleAgro = true });
        Assert.Equal("Idle", near.StateId);
        hit.ApplyDamage(new Damage { HitPoints = 1f });
        Assert.Equal("LookForTarget", near.StateId);
    }

    [Fact]
    public void The_health_step_kills_into_death_once_and_stuns_only_from_the_listed_states()
    {
        var mob = Mob("Thug", Vector3.Zero, (_, root) =>
        {
            root.AddComponent<MobHitApplyHpDamage>();
            root.AddComponent<MobHitApplyStun>();
        });
        // A stun of 0 causes no switch even with the flag on, but the 10 points are taken, which
        // is why the next hit ends at 80.
        mob.ApplyDamage(new Damage { HitPoints = 10f, EnableStun = true, Stun = 0f });
        Assert.Equal("Idle", mob.StateId);
        mob.ApplyDamage(new Damage { HitPoints = 10f, EnableStun = true, Stun = 1.5f });
        Assert.Equal(("Stun", 80f), (mob.StateId, mob.Health.CurrentHealth));
        mob.ApplyDamage(new Damage { HitPoints = 10f, EnableStun = true, Stun = 1.5f });
        Assert.Equal("Stun", mob.StateId);

        // This hit carries a stun too, and the mob must still end in Death, not in Stun.
        mob.ApplyDamage(new Damage { HitPoints = 500f, EnableStun = true, Stun = 1.5f });
        Assert.Equal(("Death", true), (mob.StateId, mob.IsDead));
        // Goes to the dispatcher directly, and the dead mob still loses nothing more: 100 - 3 * 10
        // - 500 = -430.
        mob.Dispatcher.ApplyDamage(new Damage { HitPoints = 500f });
        Assert.Equal(-430f, mob.Health.CurrentHealth);
    }

    /// <summary>
    /// Keeps the ids in call order and drops the point, so tests can check which sound was played
    /// but not where.
    /// </summary>
    private sealed class Sounds : IAudioManager
    {
        public List<string> Played { get; } = new();
        public void Play(string id, Vector3? point = null) => Played.Add(id);
        public void MuteSFX() { }
        public void UnmuteSFX() { }
    }

    private sealed class Numbers : IFloatTextManager
    {
        public List<string> Shown { get; } = new();
        /// <summary>
        /// Forwards to the overload below, so a number is recorded once whichever overload the
        /// component calls. Both return null, which callers have to accept.
        /// </summary>
        public SceneObject? ShowNumbers(Transform transformWithNumber, NumberType numberType, string txt) => ShowNumbers(transformWithNumber.Position, numberType, txt);
        public SceneObject? ShowNumbers(Vector3 position, NumberType numberType, string txt)
        {
            Shown.Add(numberType + " " + txt);
            return null;
        }
        public void HideAllNumbers() => Shown.Clear();
    }

    [Fact]
    public void Effects_show_hits_that_took_points_and_stay_quiet_for_alerts()
    {
        using var log = new LogRecorder();
        var (sounds, numbers) = (_sounds, _numbers);
        var effects = _host.World.CreateObject("Fx").AddComponent<MobHitApplyEffects>();
        // A hit this close to zero counts as one that took no points, so it makes no sound.
        effects.ApplyDamage(new Damage { HitPoints = 0.0005f });
        Assert.Empty(sounds.Played);
        effects.ApplyDamage(new Damage { HitPoints = 1250f });
        Assert.Equal(["sound_enemy_wound_hit"], sounds.Played);
        Assert.Equal(["Damage 1.25K"], numbers.Shown);
        // Without a particle system the step logs an error, but the sound and the number still
        // come. The second hit adds no error, because FxImpact is set by then.
        Assert.Equal(["MobHitApplyEffects Error: _fxImpact == null"], log.Errors);

        effects.FxImpact = effects.SceneObject.AddComponent<ParticleSystem>();
        effects.ApplyDamage(new Damage { HitPoints = 1f });
        Assert.True(effects.FxImpact.IsPlaying);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Impact_pushes_the_body_away_from_the_source_only_when_the_hit_carries_it()
    {
        RigidBody? body = null;
        // Calls TestMob.Create itself, so this mob gets no team or health config from the Mob
        // helper and is not registered with the provider.
        var mob = TestMob.Create(_host.World, "Pushed", _cache, _player, States, (_, root) =>
        {
            root.Transform.Position = new Vector3(2f, 0f, 0f);
            root.AddComponent<MobHitApplyImpact>();
            body = root.AddComponent<RigidBody>();
            // Gravity would change the velocity during the frame, and the check for exactly zero
            // after the first hit would fail.
            body.UseGravity = false;
        });
        var impact = mob.SceneObject.GetComponent<MobHitApplyImpact>()!;
        // Impact has a value but EnableImpact is off, and the flag alone must keep the body at
        // rest.
        var carried = new Damage { Impact = 1f };
        impact.ApplyDamage(ref carried);
        _host.RunFrame();
        Assert.Equal(Vector3.Zero, body!.Velocity);
        // SourcePosition is left at its default, the origin, and the body stands at x = 2, so away
        // from the source means along +x with nothing on z.
        var hit = new Damage { EnableImpact = true, Impact = 1f };
        impact.ApplyDamage(ref hit);
        _host.RunFrame();
        Assert.True(body.Velocity.X > 0f);
        Assert.Equal(0f, body.Velocity.Z, 4);
    }
}

/// <summary>
/// Holds a helper for the shield test and no tests of its own. Sine goes to x and cosine to z
/// because the angle starts at +z: 0 gives (0, 0, 1), 90 gives (1, 0, 0), and -30 gives about
/// (-0.5, 0, 0.87).
/// </summary>
public static class MobHitPreprocessorFrontShieldTests
{
    /// <summary>The ground direction that many degrees off +z, turning towards +x.</summary>
    public static Vector3 Direction(float degrees) => new(MathF.Sin(degrees * MathF.PI / 180f), 0f, MathF.Cos(degrees * MathF.PI / 180f));
}
