/*
 * Fires projectiles assembled from small components in a headless world and checks their movement,
 * impact filtering, damage and return to the pool. A test builds its shot through one of the
 * Launch overloads, places damageable bodies with Body, then steps the host by hand and reads
 * Hits, counters or ActiveSelf. World time advances only through RunFrames, so timing is written
 * as frame counts. xUnit makes a new instance of the class for each test case, so each case gets
 * its own host and disposes it.
 */
using System.Numerics;
using Orv.Core.Abstractions;
using Orv.Core.Runtime;
using Orv.Core.Runtime.Managers;
using Orv.Core.Runtime.Weapon.Projectile;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Ui.Platform;

namespace Orv.Combat.Tests;

public sealed class ProjectileTests : IDisposable
{
    /// <summary>
    /// A frame is 0.05 s, so 20 frames make a second; the frame counts in the tests are worked out
    /// from this step and shift if it changes.
    /// </summary>
    private readonly HeadlessHost _host = Hosts.Create(0.05);
    private readonly Attacker _player = new("player", CombatTeam.Allies);
    private readonly Attacker _enemy = new("enemy", CombatTeam.Enemies);

    public void Dispose() => _host.Dispose();

    private World World => _host.World;

    /// <summary>A projectile template with these parts on its root, launched from <paramref name="from"/> towards <paramref name="to"/>.</summary>
    private Projectile Launch(Action<SceneObject> parts, Vector3 from, Vector3 to, float speed = 20f, Attacker? attacker = null, Damage? damage = null) =>
        Launch(new Template("Shot", o =>
        {
            o.AddComponent<Projectile>();
            parts(o);
        }), from, to, speed, attacker, damage);

    /// <summary>
    /// Takes the shot from the world's pool and launches it at once, with the player as attacker
    /// and 10 gun damage unless told otherwise. The template must put a Projectile on its root,
    /// since the lookup is taken as non-null. Launching the same Template instance again can hand
    /// back an earlier, pooled object; the other overload makes a new Template on each call.
    /// </summary>
    private Projectile Launch(Template template, Vector3 from, Vector3 to, float speed = 20f, Attacker? attacker = null, Damage? damage = null)
    {
        var shot = PrefabsPool.GetDefault(World).Get(template, from, Quaternion.Identity, null)!;
        var projectile = shot.GetComponent<Projectile>()!;
        projectile.Launch(damage ?? new Damage { HitPoints = 10f, Source = DamageSource.Gun }, to, speed, attacker ?? _player);
        return projectile;
    }

    /// <summary>A damageable with a box collider on a layer.</summary>
    private Target Body(string name, Vector3 at, CombatTeam team, int layer, float size = 0.6f)
    {
        var target = Target.At(World, name, at, team);
        target.SceneObject.Layer = layer;
        // The size parameter sets width and depth only; the height stays 1.8.
        target.SceneObject.AddComponent<BoxCollider>().Size = new Vector3(size, 1.8f, size);
        return target;
    }

    /// <summary>
    /// The target's centre is just one frame's travel away (20 × 0.05 = 1), so a shot that got even
    /// one move before its return to the pool could reach it and leave an entry in Hits.
    /// </summary>
    [Fact]
    public void A_projectile_without_life_guards_goes_back_to_the_pool_on_its_first_frame_and_never_hits()
    {
        var target = Body("Target", new Vector3(0, 0, 1f), CombatTeam.Enemies, Layers.Enemy);
        var shot = Launch(o =>
        {
            o.AddComponent<ProjectileMoverLinear>();
            o.AddComponent<ProjectileImpactListenerDamageCollider>();
        }, Vector3.Zero, new Vector3(0, 0, 5f));
        _host.RunFrames(3);
        Assert.False(shot.SceneObject.ActiveSelf);
        Assert.Empty(target.Hits);
    }

    /// <summary>
    /// One frame covers 60 × 0.05 = 3 units. The friend's box, z 1.35 to 1.65, lies wholly inside
    /// the first step and must be passed because it shares the attacker's team; the enemy beyond it
    /// is only 0.2 deep.
    /// </summary>
    [Fact]
    public void A_straight_bullet_sweeps_its_path_and_hits_a_thin_target_of_the_other_team_once()
    {
        var friend = Body("Friend", new Vector3(0, 0, 1.5f), CombatTeam.Allies, Layers.Player, 0.3f);
        var enemy = Body("Enemy", new Vector3(0, 0, 6f), CombatTeam.Enemies, Layers.Enemy, 0.2f);
        var shot = Launch(o =>
        {
            o.AddComponent<ProjectileImpactFilterWallsAndEnemies>();
            o.AddComponent<ProjectileMoverLinear>();
            o.AddComponent<ProjectileImpactListenerDamageCollider>();
            o.AddComponent<ProjectileLiveUntilImpact>();
        }, new Vector3(0, 1f, 0), new Vector3(0, 1f, 10f), speed: 60f);
        _host.RunFrames(10);
        Assert.Empty(friend.Hits);
        Assert.Single(enemy.Hits);
        Assert.False(shot.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The shield is a child at local z -1, so its box spans z 1.9 to 2.1 while the body's own
    /// spans 2.8 to 3.2: two colliders on the path, one damageable. The second launch must add a
    /// second entry, which shows that the memory of who was hit does not outlast a launch.
    /// </summary>
    [Fact]
    public void A_body_of_several_colliders_on_a_piercing_shots_path_is_hit_once_per_shot()
    {
        var enemy = Body("Enemy", new Vector3(0, 0, 3f), CombatTeam.Enemies, Layers.Enemy, 0.4f);
        var shield = enemy.SceneObject.CreateChild("Shield");
        shield.Layer = Layers.Enemy;
        shield.Transform.LocalPosition = new Vector3(0, 0, -1f);
        shield.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1.8f, 0.2f);
        _host.RunFrames(1);
        var template = new Template("Piercing", o =>
        {
            o.AddComponent<Projectile>();
            o.AddComponent<ProjectileMoverWave>().WaveSpeed = 20f;
            o.AddComponent<ProjectileImpactListenerDamageCollider>();
        });
        Launch(template, new Vector3(0, 1f, 0), new Vector3(0, 1f, 6f));
        _host.RunFrames(12);
        Assert.Single(enemy.Hits);
        Launch(template, new Vector3(0, 1f, 0), new Vector3(0, 1f, 6f));
        _host.RunFrames(12);
        Assert.Equal(2, enemy.Hits.Count);
    }

    /// <summary>
    /// In the first row the refusing filter is added before the accepting one, so a refusal must
    /// not settle the matter.
    /// </summary>
    [Theory]
    // filter answers, does the impact pass
    [InlineData(new[] { false, true }, true)]
    [InlineData(new[] { false, false }, false)]
    [InlineData(new bool[0], true)]
    public void An_impact_passes_when_any_filter_accepts_it_or_there_is_none(bool[] answers, bool passes)
    {
        var impacts = 0;
        var shot = Launch(o =>
        {
            foreach (var a in answers) o.AddComponent<Filter>().Answer = a;
            o.AddComponent<ProjectileEngineEventOnImpact>().OnImpactEvent.Add(() => impacts++);
            o.AddComponent<ProjectileLiveUntilImpact>();
        }, Vector3.Zero, Vector3.UnitZ);
        // The hit is handed over directly and the count is read without stepping the host, so the
        // event has to fire inside this call.
        shot.HandleHit(null);
        Assert.Equal(passes ? 1 : 0, impacts);
    }

    private sealed class Filter : Component, IProjectileImpactFilter
    {
        public bool Answer { get; set; }
        /// <summary>
        /// The collider is ignored, so a null hit gets the scripted answer too.
        /// </summary>
        public bool IsCanHit(Collider? hit) => Answer;
    }

    /// <summary>
    /// The impact is at the origin. The other enemy stands about 1.12 away, nearer than the crate
    /// at 1.2, so only its team can spare it; the far ally is of a team that gets hurt, so only its
    /// distance of 6 can spare it.
    /// </summary>
    [Fact]
    public void An_enemy_grenade_at_the_players_feet_hurts_the_player_and_crates_not_the_other_enemies()
    {
        var player = Body("Player", new Vector3(0.5f, 0, 0), CombatTeam.Allies, Layers.Player);
        var other = Body("Enemy", new Vector3(-1f, 0, 0.5f), CombatTeam.Enemies, Layers.Enemy);
        var crate = Body("Crate", new Vector3(0, 0, -1.2f), CombatTeam.Neutral, Layers.DestroyObject);
        var far = Body("Far", new Vector3(6f, 0, 0), CombatTeam.Allies, Layers.Player);
        _host.RunFrames(1);
        var shot = Launch(o =>
        {
            o.AddComponent<ProjectileImpactListenerAreaDamage>();
        }, Vector3.Zero, Vector3.UnitZ, attacker: _enemy);
        shot.HandleHit(null);
        // Eight frames, 0.4 s, leave room for the delay between impact and explosion.
        _host.RunFrames(8);
        Assert.Single(player.Hits);
        Assert.Single(crate.Hits);
        Assert.Empty(other.Hits);
        Assert.Empty(far.Hits);
    }

    /// <summary>
    /// The second hit comes 0.1 s after the first. Four frames later 0.3 s have passed since the
    /// first hit but 0.2 s since the second, and nothing has exploded; two frames more bring the
    /// second to 0.3 s and the explosion is there. A delay still counted from the first hit would
    /// have run out by the earlier check. The last 20 frames show that no second explosion was left
    /// waiting.
    /// </summary>
    [Fact]
    public void Two_impacts_in_the_detonation_delay_make_one_explosion_counted_from_the_second()
    {
        var shot = Launch(o => o.AddComponent<ProjectileImpactListenerAreaDamage>(), Vector3.Zero, Vector3.UnitZ);
        var area = shot.GetComponent<ProjectileImpactListenerAreaDamage>()!;
        shot.HandleHit(null);
        _host.RunFrames(2);
        shot.HandleHit(null);
        _host.RunFrames(4);
        Assert.Equal(0, area.Explosions);
        _host.RunFrames(2);
        Assert.Equal(1, area.Explosions);
        _host.RunFrames(20);
        Assert.Equal(1, area.Explosions);
    }

    /// <summary>
    /// Distance over speed is held between 0.15 and 1.5 s: 3 / 100 = 0.03 is raised to 0.15, 3 / 5
    /// = 0.6 is kept, and speed 0 gets the longest time instead of a division. The target lies 0.1
    /// lower, which makes the straight line about 3.002, too little to show at two decimals. No
    /// frame runs, so the values read are those set up by the launch.
    /// </summary>
    [Theory]
    // launch speed, distance to the target, flight time
    [InlineData(0f, 3f, 1.5f)]
    [InlineData(100f, 3f, 0.15f)]
    [InlineData(5f, 3f, 0.6f)]
    public void The_arc_mover_flies_the_distance_over_the_speed_within_its_times(float speed, float distance, float flight)
    {
        var shot = Launch(o => o.AddComponent<ProjectileMoverBallistic>(), Vector3.Zero, new Vector3(0, -0.1f, distance), speed);
        var mover = shot.GetComponent<ProjectileMoverBallistic>()!;
        Assert.Equal(flight, mover.Duration, 2);
        Assert.Equal(3f, mover.ArcHeightAt(0.5f), 3);
    }

    /// <summary>
    /// Speed 0 selects the maximum flight time, here cut to 0.2 s or four frames, so both shots
    /// have landed well within the eight frames run. They differ only in the filter, which makes
    /// the second count stay at 0.
    /// </summary>
    [Fact]
    public void A_landing_is_an_impact_without_collider_that_the_walls_and_enemies_filter_refuses()
    {
        var landed = 0;
        var filtered = 0;
        Launch(o =>
        {
            o.AddComponent<ProjectileMoverBallistic>().MaxFlightTime = 0.2f;
            o.AddComponent<ProjectileEngineEventOnImpact>().OnImpactEvent.Add(() => landed++);
            o.AddComponent<ProjectileLiveUntilImpact>();
        }, Vector3.Zero, new Vector3(0, 0, 2f), 0f);
        Launch(o =>
        {
            o.AddComponent<ProjectileImpactFilterWallsAndEnemies>();
            o.AddComponent<ProjectileMoverBallistic>().MaxFlightTime = 0.2f;
            o.AddComponent<ProjectileEngineEventOnImpact>().OnImpactEvent.Add(() => filtered++);
            o.AddComponent<ProjectileLiveUntilImpact>();
        }, Vector3.Zero, new Vector3(0, 0, 2f), 0f);
        _host.RunFrames(8);
        Assert.Equal(1, landed);
        Assert.Equal(0, filtered);
    }

    /// <summary>
    /// The enemy's box is 3 deep, z 1 to 4, and at 20 units a second a frame covers 1 unit, so the
    /// wave overlaps it on several frames in a row.
    /// </summary>
    [Fact]
    public void A_wave_reports_an_enemy_it_sweeps_on_several_ticks_once_per_launch()
    {
        var enemy = Body("Enemy", new Vector3(0, 0, 2.5f), CombatTeam.Enemies, Layers.Enemy, 3f);
        _host.RunFrames(1);
        var template = new Template("Wave", o =>
        {
            o.AddComponent<Projectile>();
            o.AddComponent<ProjectileMoverWave>().WaveSpeed = 20f;
            o.AddComponent<ProjectileImpactListenerDamageCollider>();
        });
        var first = Launch(template, new Vector3(0, 1f, 0), new Vector3(0, 1f, 5f));
        _host.RunFrames(10);
        Assert.Single(enemy.Hits);
        Assert.False(first.SceneObject.ActiveInHierarchy);
        // The pool gives back the very object of the first launch, so the second hit below can
        // only come if relaunching clears what that object remembered.
        var again = Launch(template, new Vector3(0, 1f, 0), new Vector3(0, 1f, 5f));
        Assert.Same(first, again);
        _host.RunFrames(10);
        Assert.Equal(2, enemy.Hits.Count);
    }

    /// <summary>
    /// The effects start between 0.15 s, where the list is still empty, and 0.3 s after the hit.
    /// </summary>
    [Fact]
    public void Explosion_effects_shake_the_camera_and_vibrate_after_their_delay()
    {
        var shaker = World.CreateObject("Shakes").AddComponent<CameraShakingManager>();
        shaker.Impulses = CameraShakingManager.DefaultImpulses;
        var vibrations = new List<VibrationType>();
        // Both services are bound before Launch builds the shot, so they are in place whenever its
        // listener asks for them.
        World.Container.BindInstance<CameraShakingManager>(shaker);
        World.Container.BindInstance<IVibrationService>(new Vibrations(vibrations));
        var impulses = 0;
        shaker.ImpulseEmitted += _ => impulses++;
        var shot = Launch(o => o.AddComponent<ProjectileImpactListenerPlayEffects>(), Vector3.Zero, Vector3.UnitZ);
        shot.HandleHit(null);
        _host.RunFrames(3);
        Assert.Empty(vibrations);
        _host.RunFrames(3);
        Assert.Equal([VibrationType.Explosion], vibrations);
        // Only the presence of an impulse is checked, so the test does not depend on how many the
        // default set emits.
        Assert.True(impulses > 0);
    }

    /// <summary>
    /// Writes into the list the test passed in, so the test reads the order and number of calls
    /// from its own variable.
    /// </summary>
    private sealed class Vibrations(List<VibrationType> log) : IVibrationService
    {
        public void PlayVibration(VibrationType type) => log.Add(type);
    }
    [Fact]
    public void A_hit_wall_effect_plays_its_particles_goes_back_to_the_pool_after_its_lifetime_and_plays_again_without_allocating()
    {
        // The burst loops and would not end by itself, so the effect's return must come from its
        // lifetime.
        var template = new Template("Sparks", o => o.CreateChild("Burst").AddComponent<ParticleSystem>().Loop = true);
        var owner = World.CreateObject("Gun").AddComponent<Target>();
        HitWallEffects.Play(owner, template, new Vector3(1f, 0f, 2f), realtime: false);
        var burst = World.FindObjectOfType<ParticleSystem>()!;
        // The particle system sits on a child; its parent is the pooled root that gets switched on
        // and off.
        var effect = burst.Transform.Parent!.SceneObject;
        Assert.True(burst.IsPlaying);
        Assert.Equal(new Vector3(1f, 0f, 2f), effect.Transform.Position);

        // Checks two frames before the lifetime ends and again two frames after it, which leaves a
        // margin for the truncating cast and the frame on which the timer runs out.
        _host.RunFrames((int)(HitWallEffects.LIFETIME / 0.05f) - 2);
        Assert.True(effect.ActiveSelf);
        _host.RunFrames(4);
        Assert.False(effect.ActiveSelf);

        // Stopped by hand so that IsPlaying below proves the second Play restarted the burst, not
        // that the first loop was still running.
        burst.Stop();
        HitWallEffects.Play(owner, template, new Vector3(3f, 0f, 0f), realtime: false);
        Assert.True(effect.ActiveSelf);
        Assert.True(burst.IsPlaying);
        Assert.Equal(new Vector3(3f, 0f, 0f), effect.Transform.Position);
        _host.RunFrames(45);

        void Round()
        {
            HitWallEffects.Play(owner, template, Vector3.Zero, realtime: false);
            _host.RunFrames(45);
        }
        // A warm-up round outside the measurement, so that first-use costs are not counted as
        // allocations of a play.
        Round();
        // The least of three measures: the host's own rare work (a list of its growing once on a busy machine) lands
        // in one of them at most, while a play that allocates shows in every one.
        var least = long.MaxValue;
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 10; i++) Round();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        Assert.False(effect.ActiveSelf);
        // By now 33 plays have run (two single ones, the warm-up and 3 × 10), and one particle
        // system, counting inactive ones, has served them.
        Assert.Single(World.FindObjectsOfType<ParticleSystem>(includeInactive: true));
    }
}
