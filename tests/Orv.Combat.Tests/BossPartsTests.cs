/*
 * Exercises the pieces that boss fights are built from: bullet fans, grenade patterns, falling
 * grenades, bullets, sector and raid numbers, a stored variable and the ragdoll. The pattern and
 * balance tests call static helpers and check plain numbers. The others put components on objects
 * in a headless world and step it in frames of 0.05, so the delays they pass translate into frame
 * counts. The constructor binds the camera shaker, vibration and audio into the container before
 * any test creates its objects.
 */
using System.Numerics;
using Orv.AudioSystem.Abstractions;
using Orv.Core.Abstractions;
using Orv.Core.Runtime;
using Orv.Core.Runtime.Enemies;
using Orv.Core.Runtime.Enemies.Bosses;
using Orv.Core.Runtime.Managers;
using Orv.Core.Runtime.Utils;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Ui.Platform;

namespace Orv.Combat.Tests;

/// <summary>The bosses' shared parts and the combat scene scripts that need no enemy.</summary>
public sealed class BossPartsTests : IDisposable
{
    private readonly HeadlessHost _host = Hosts.Create(0.05);

    public BossPartsTests()
    {
        var shaker = World.CreateObject("Shakes").AddComponent<CameraShakingManager>();
        shaker.Impulses = CameraShakingManager.DefaultImpulses;
        World.Container.BindInstance(shaker);
        World.Container.BindInstance<IVibrationService>(new NoVibration());
        World.Container.BindInstance<IAudioManager>(new NoSound());
    }

    public void Dispose() => _host.Dispose();

    private World World => _host.World;

    /// <summary>
    /// The step is 60 / 5 = 12 degrees and the first bullet stands one step in from the edge at
    /// -30, so the fan runs from -18 to 30 and is not symmetric. An offset of 10 adds 10 to each
    /// angle, or subtracts 10 when the left flag is set.
    /// </summary>
    [Theory]
    [InlineData(0f, false, new[] { -18f, -6f, 6f, 18f, 30f })]
    [InlineData(10f, false, new[] { -8f, 4f, 16f, 28f, 40f })]
    [InlineData(10f, true, new[] { -28f, -16f, -4f, 8f, 20f })]
    public void A_fan_of_five_over_60_degrees_starts_one_step_in_and_shifts_by_its_offset(float offset, bool left, float[] expected)
    {
        Span<float> angles = stackalloc float[5];

        BossPatterns.FanAngles(5, 60f, offset, left, angles);

        Assert.Equal(expected, angles.ToArray(), new FloatNear(1e-4f));
    }

    [Fact]
    public void A_fan_bullet_flies_at_the_bullet_speed_not_its_square()
    {
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);

        var velocity = BossPatterns.FanVelocity(turned, 18f, 10f);

        // A speed applied twice would give a length of 100 here. The flat Y shows that the fan
        // turns about the vertical axis.
        Assert.Equal(10f, velocity.Length(), 3);
        Assert.Equal(0f, velocity.Y, 5);
    }

    [Fact]
    public void The_air_strike_spiral_runs_from_the_centre_to_the_radius_and_a_single_grenade_falls_on_the_centre()
    {
        var spiral = new Vector3[9];
        BossPatterns.GrenadePositions(9, 6f, spiral);
        Assert.Equal(Vector3.Zero, spiral[0]);
        // Nine grenades span the whole radius: index 0 is at the centre and index 8 at distance 6.
        // With a count of one, first and last are the same grenade, and the centre wins.
        Assert.Equal(6f, new Vector2(spiral[8].X, spiral[8].Z).Length(), 3);

        var single = new Vector3[1];
        BossPatterns.GrenadePositions(1, 6f, single);
        Assert.Equal(Vector3.Zero, single[0]);
    }

    [Fact]
    public void A_grenade_hits_a_damageable_whose_collider_reaches_into_the_blast_though_its_centre_is_outside()
    {
        var grenade = World.CreateObject("grenade").AddComponent<Grenade>();
        grenade.LayerMask = Layers.Mask(Layers.Enemy);
        grenade.SetDamage(new Damage { HitPoints = 30f });
        var target = Target.At(World, "crate", new Vector3(3.4f, 0f, 0f));
        target.SceneObject.Layer = Layers.Enemy;
        // The centre at 3.4 is outside the blast radius of 3, but the sphere reaches in to 2.8.
        // The far one reaches only to 5.4, so it must not be hit.
        target.SceneObject.AddComponent<SphereCollider>().Radius = 0.6f;
        var far = Target.At(World, "far", new Vector3(6f, 0f, 0f));
        far.SceneObject.Layer = Layers.Enemy;
        far.SceneObject.AddComponent<SphereCollider>().Radius = 0.6f;
        _host.RunFrame();

        grenade.InitDetonation(0.1f, 3f, destroyWhenExploded: true);
        // The delay of 0.1 is two frames; the third gives a margin. A single recorded hit also
        // shows that the blast does not repeat.
        _host.RunFrames(3);

        Assert.Single(target.Hits);
        Assert.Equal(30f, target.Hits[0].HitPoints);
        Assert.Empty(far.Hits);
        _host.RunFrames(25);
        Assert.True(grenade.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_boss_grenade_explodes_the_frame_after_it_lands_and_its_marker_goes_then()
    {
        var root = World.CreateObject("boss grenade");
        root.Transform.Position = new Vector3(2f, 0f, 2f);
        var boss = root.AddComponent<BossGrenade>();
        boss.Grenade = World.CreateObject("grenade", root).AddComponent<Grenade>();
        boss.Target = World.CreateObject("marker", root);
        boss.Target.SetActive(false);
        _host.RunFrame();

        boss.Construct(targetingCooldown: 0.5f, fallDuration: 0.5f, radius: 2f);
        _host.RunFrame();
        Assert.True(boss.Target.ActiveSelf);
        Assert.Equal(new Vector3(2.3f), boss.Target.Transform.LocalScale);

        // The marker goes off in the frame the grenade reaches the ground, while the blast count
        // is still 0; the next frame raises it to 1.
        _host.RunUntil(() => !boss.Target.ActiveSelf, 60);
        Assert.Equal(0f, boss.Grenade.Transform.Position.Y, 3);
        Assert.Equal(0, boss.Grenade.Explosions);
        _host.RunFrame();
        Assert.Equal(1, boss.Grenade.Explosions);
    }

    [Fact]
    public void A_boss_grenade_its_thrower_keeps_is_handed_back_a_second_after_its_blast_and_falls_again_when_reused()
    {
        var root = World.CreateObject("boss grenade");
        var boss = root.AddComponent<BossGrenade>();
        boss.Grenade = World.CreateObject("grenade", root).AddComponent<Grenade>();
        boss.Target = World.CreateObject("marker", root);
        boss.Target.SetActive(false);
        var kept = new List<BossGrenade>();
        // With a callback set, the grenade is handed back for reuse instead of being destroyed,
        // which the second round depends on.
        boss.Finished = kept.Add;
        _host.RunFrame();

        for (var round = 1; round <= 2; round++)
        {
            boss.Construct(targetingCooldown: 0.2f, fallDuration: 0.2f, radius: 2f);
            _host.RunUntil(() => boss.Grenade.Explosions == round, 60);
            Assert.Empty(kept);
            // Seventy frames are 3.5 seconds, well beyond the one-second wait. The list is empty
            // at the blast and holds exactly one entry here, so the callback runs once per round.
            _host.RunFrames(70);
            Assert.Equal([boss], kept);
            Assert.False(boss.Grenade.SceneObject.IsDestroying);
            kept.Clear();
        }
        Assert.Equal(2, boss.Grenade.Explosions);
    }

    [Fact]
    public void A_bullet_that_touches_something_other_than_the_player_flies_on_until_its_lifetime_ends()
    {
        var o = World.CreateObject("bullet");
        var body = o.AddComponent<RigidBody>();
        body.UseGravity = false;
        var bullet = o.AddComponent<BossBullet>();
        bullet.Rigidbody = body;
        bullet.LifeTime = 1f;
        _host.RunFrame();
        bullet.Construct(Vector3.UnitZ, 10f, new Damage { HitPoints = 5f });
        var wall = World.CreateObject("wall").AddComponent<BoxCollider>();

        // Called directly instead of through a physics contact, so the test depends on the handler
        // alone.
        bullet.OnTriggerEnter(wall);
        Assert.True(o.ActiveSelf);
        Assert.Equal(10f, bullet.Velocity.Length(), 3);

        // Not made by the pool, it is destroyed rather than kept.
        _host.RunFrames(21);
        Assert.True(o.IsDestroyed);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    [InlineData(180f, false)]
    public void The_sector_test_takes_points_within_the_angle_off_the_forward_axis(float degrees, bool inside)
    {
        var from = World.CreateObject("boss").Transform;
        var r = degrees * MathF.PI / 180f;
        // Sine on X and cosine on Z put 0 degrees on the forward axis, +Z. The limit of 45 is
        // measured to each side: as a full width it would already exclude the 30 degree row.
        var point = new Vector3(MathF.Sin(r), 0f, MathF.Cos(r)) * 3f;

        Assert.Equal(inside, Balance.IsAvailablePointSector(from, point, 45f, 5f));
        // Doubling the point puts it at distance 6, beyond the range of 5, so it is refused even
        // when the angle fits.
        Assert.False(Balance.IsAvailablePointSector(from, point * 2f, 45f, 5f));
    }

    [Theory]
    [InlineData(EnemyType.GunEnemy, 7f, 0.7f)]
    [InlineData(EnemyType.AkEnemy, 6f, 2f)]
    [InlineData(EnemyType.SniperEnemy, 2f, 1f)]
    public void The_raid_stats_by_enemy_type(EnemyType type, float distance, float speed)
    {
        Assert.Equal(distance, Balance.DistanceEnemyForRaid(type));
        Assert.Equal(speed, Balance.SpeedAttackEnemyForRaid(type));
        Assert.Equal(10f, Balance.DamageEnemyForRaid(type));
    }

    [Fact]
    public void A_game_variable_adds_in_place_stores_and_notifies()
    {
        var a = new GameVariableDouble(World.KeyValueStore, "coins_seen", 5d);
        var seen = new List<double>();
        a.OnValueChanged += seen.Add;

        // The operator changes its left operand and returns that same object, so the expression
        // has a side effect: 5 becomes 8, is stored, and raises one notification.
        var same = a + 3;

        Assert.Same(a, same);
        Assert.Equal(8d, a.Value);
        Assert.Equal([8d], seen);
        // A second variable on the same key, given no starting value, reads 8 back from the store.
        Assert.Equal(8d, new GameVariableDouble(World.KeyValueStore, "coins_seen").Value);
    }

    [Fact]
    public void The_ragdoll_switches_only_from_the_other_state_and_a_hit_pushes_the_nearest_body()
    {
        var o = World.CreateObject("body");
        var ragdoll = o.AddComponent<RagdollCharacter>();
        var parts = new List<RigidBody>();
        foreach (var y in new[] { 0.5f, 1.5f })
        {
            var part = World.CreateObject("part", o);
            part.Transform.LocalPosition = new Vector3(0f, y, 0f);
            var body = part.AddComponent<RigidBody>();
            // Kinematic bodies and trigger colliders are the inactive state, from which
            // ActivateRagdoll has to switch both.
            body.IsKinematic = true;
            body.UseGravity = false;
            part.AddComponent<SphereCollider>().IsTrigger = true;
            parts.Add(body);
        }
        ragdoll.ConstructRagdoll();
        _host.RunFrame();

        ragdoll.ActivateRagdoll();
        Assert.True(ragdoll.IsActiveRagdoll);
        Assert.All(ragdoll.Rigidbodies, b => Assert.False(b.IsKinematic));
        Assert.All(ragdoll.Colliders, c => Assert.False(c.IsTrigger));
        // The hit point at height 1.4 is 0.1 from the upper body and 0.9 from the lower, so the
        // upper one alone takes the push along X.
        ragdoll.Hit(new Vector3(5f, 0f, 0f), new Vector3(0f, 1.4f, 0f));
        _host.RunFrame();
        Assert.True(parts[1].Velocity.X > 0f);
        Assert.Equal(0f, parts[0].Velocity.X, 4);

        ragdoll.DeactivateRagdoll();
        Assert.All(ragdoll.Rigidbodies, b => Assert.True(b.IsKinematic));
        Assert.All(ragdoll.Colliders, c => Assert.True(c.IsTrigger && c.Enabled));
    }

    private sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash, so a
        /// constant is the one answer that fits every pair.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }

    private sealed class NoVibration : IVibrationService
    {
        public void PlayVibration(VibrationType type) { }
    }
}
