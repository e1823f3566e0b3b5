/*
 * Exercises a gun's firing logic without a running game: when a shot is allowed, what it launches,
 * how reloads are reported, the shot sound, and where a dropped gun lands. Most tests build weapon
 * data with Gun, wrap it with Logic, then drive time by calling Tick and fire through Shoot. The
 * bullet template puts a Probe on what it builds, and that Probe writes into the shared launch
 * list, so the assertions read real launches instead of return values alone. The headless host
 * supplies the world and the prefab pool and is disposed after the test.
 */
using System.Numerics;
using Orv.Combat.Config.DamageModifier;
using Orv.Combat.Config.Weapon;
using Orv.Core.Abstractions;
using Orv.Core.Runtime;
using Orv.Core.Runtime.Weapon;
using Orv.Core.Runtime.Weapon.Projectile;
using Orv.Engine;
using Orv.Engine.Audio;

namespace Orv.Combat.Tests;

public sealed class WeaponLogicTests : IDisposable
{
    /// <summary>A projectile that only records its launch.</summary>
    private sealed class Probe : Component, IProjectileLauncher
    {
        /// <summary>
        /// Stays null until the template's set-up action assigns the test's list; a launch before
        /// that is dropped without error.
        /// </summary>
        public List<(Damage Damage, Vector3 Target, float Speed)>? Launches;
        public void Launch(Damage damage, Vector3 targetPos, float speedFly, IAttackable attacker) => Launches?.Add((damage, targetPos, speedFly));
    }

    private sealed class Modifier(int priority, Func<Damage, Damage> change) : IDamageModifier
    {
        public int ModifierPriority => priority;
        public Damage ModifyDamage(Damage damage) => change(damage);
    }

    private sealed class ReloadLog : IWeaponReloadDispatcher
    {
        public int Calls;
        public void InvokeReloadStateChanged() => Calls++;
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the host and the launch
    /// list start fresh and launch counts need no reset.
    /// </summary>
    private readonly HeadlessHost _host = Hosts.Create();
    private readonly List<(Damage Damage, Vector3 Target, float Speed)> _launches = new();
    private readonly Template _bullet;
    private readonly Attacker _owner = new("shooter");

    public WeaponLogicTests() =>
        _bullet = new Template("Bullet", o => o.AddComponent<Probe>().Launches = _launches);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The defaults give 10 hit points, triple damage on a critical hit, one shot per 0.5 s, three
    /// rounds and a 1.5 s reload. The numbers expected in the tests are worked out from these, so a
    /// changed default shifts several of them.
    /// </summary>
    private WeaponData Gun(float shootPerSecond = 2f, int capacity = 3, float shootDelay = 0f, WeaponSpreadConfig? spread = null, float crit = 0f) => new()
    {
        Identity = new WeaponIdentityConfig { WeaponType = WeaponType.AK, WeaponId = 5 },
        Attack = new WeaponAttackConfig(new Damage { HitPoints = 10f, Source = DamageSource.Gun }, new CritModifier(crit, 3f), 12f, shootPerSecond, 40f, shootDelay, 0.8f),
        Projectile = new WeaponProjectileConfig { ProjectilePrefab = _bullet },
        Spread = spread ?? new WeaponSpreadConfig(),
        Magazine = new WeaponMagazineConfig(capacity, 1.5f),
        Audio = new WeaponAudioConfig { ShotSfxReference = BuiltInSounds.Shot },
    };

    /// <summary>
    /// Fire rate control is on unless a test turns it off; tests about rounds or reloads do so,
    /// because several shots without a Tick between them would otherwise be refused by the
    /// interval.
    /// </summary>
    private WeaponLogic Logic(WeaponData? data = null, bool fireRate = true, IDamageModifier[]? modifiers = null, IWeaponReloadDispatcher? listener = null, Random? random = null)
    {
        var logic = new WeaponLogic(modifiers ?? [], listener, PrefabsPool.GetDefault(_host.World), random);
        logic.SetData(data ?? Gun());
        logic.EnableFireRateControl(fireRate);
        return logic;
    }

    private bool Shoot(WeaponLogic logic) => logic.TryShoot(Vector3.Zero, new Vector3(0f, 0f, 10f), _owner);

    [Fact]
    public void Fire_rate_control_allows_one_shot_per_interval_and_a_refusal_by_the_magazine_still_starts_it()
    {
        // Two shots per second make an interval of 0.5 s, and a single round makes the second
        // refusal possible from the magazine too.
        var logic = Logic(Gun(shootPerSecond: 2f, capacity: 1));
        Assert.True(Shoot(logic));
        Assert.False(Shoot(logic));
        logic.Tick(0.5f);
        Assert.False(Shoot(logic)); // empty: refused, but the interval started again
        logic.ForceInstantReload();
        // The magazine is full again here, so this refusal can come only from the interval that
        // the empty shot restarted.
        Assert.False(Shoot(logic));
        logic.Tick(0.5f);
        Assert.True(Shoot(logic));
        Assert.Equal(2, _launches.Count);
    }

    [Fact]
    public void Without_fire_rate_control_the_magazine_alone_decides()
    {
        var logic = Logic(Gun(capacity: 3), fireRate: false);
        Assert.Equal([true, true, true, false], Enumerable.Range(0, 4).Select(_ => Shoot(logic)));
    }

    [Theory]
    // ticks of 0.25 s after the first-shot cool-down of 0.5 s started → the shot is allowed
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_first_shot_of_an_attack_waits_its_delay(int ticks, bool allowed)
    {
        // Quarters and halves are exact in binary, so two ticks of 0.25 s use up the 0.5 s delay
        // with no rounding error, while one tick leaves 0.25 s.
        var logic = Logic(Gun(shootDelay: 0.5f));
        logic.StartFirstShootCooldown();
        for (var i = 0; i < ticks; i++) logic.Tick(0.25f);
        Assert.Equal(allowed, Shoot(logic));
    }

    [Fact]
    public void Reloads_are_heard_when_they_start_and_end_and_forced_changes_are_silent()
    {
        var listener = new ReloadLog();
        var logic = Logic(Gun(capacity: 2), fireRate: false, listener: listener);
        Assert.False(logic.TryStartReload()); // full
        logic.Tick(10f); // the countdown runs below 0 without effect
        // One of the two rounds is spent, so the magazine is no longer full and a reload may
        // start; the round left over still cannot be fired while it runs.
        Shoot(logic);
        Assert.True(logic.TryStartReload());
        Assert.False(logic.TryStartReload());
        Assert.False(Shoot(logic));
        // The reload takes 1.5 s, so one second leaves 0.5 s to go. The 10 s ticked earlier,
        // before any reload, did not shorten it.
        logic.Tick(1f);
        Assert.True(logic.IsReloading);
        logic.Tick(0.5f);
        // Two calls: one for the start and one for the end. The refused starts and the shot added
        // none.
        Assert.Equal((false, 2, 2), (logic.IsReloading, logic.CurrentBulletsInMagazine, listener.Calls));

        // From here only the started reload is heard, which takes the count from 2 to 3; emptying,
        // cancelling and the forced refill must leave it alone.
        logic.ForceInstantEmpty();
        Assert.True(logic.IsMagazineEmpty);
        logic.TryStartReload();
        logic.CancelReloading();
        logic.ForceInstantReload();
        Assert.Equal((2, 3), (logic.CurrentBulletsInMagazine, listener.Calls));
    }

    [Fact]
    public void Unstoppable_shooting_uses_no_rounds_and_leaves_the_magazine_full()
    {
        var listener = new ReloadLog();
        var logic = Logic(Gun(capacity: 2), fireRate: false, listener: listener);
        Shoot(logic);
        logic.SetUnstoppableShooting(true);
        // The call comes from switching the mode on, since a shot by itself does not notify.
        Assert.Equal(1, listener.Calls);
        // Ten shots are far more than the two rounds the magazine holds, so a mode that still used
        // rounds would fail on the way.
        for (var i = 0; i < 10; i++) Assert.True(Shoot(logic));
        logic.SetUnstoppableShooting(false);
        // One round was spent before the mode began, so a count of 2 shows that the magazine was
        // refilled and not merely left untouched.
        Assert.Equal(2, logic.CurrentBulletsInMagazine);
    }

    [Theory]
    // fan width, pellets → the launch directions in degrees about the up axis
    [InlineData(90f, 3, "-45,0,45")]
    [InlineData(90f, 2, "-45,45")]
    [InlineData(30f, 1, "0")]
    public void A_fan_spreads_its_pellets_evenly_for_one_round(float angle, int pellets, string directions)
    {
        // The pellets share the width from edge to edge: 90 degrees with three pellets gives steps
        // of 45 from -45 to 45, with two only the edges, and a single pellet goes straight ahead.
        var logic = Logic(Gun(spread: new WeaponSpreadConfig(true, angle, pellets, 0f)));
        Assert.True(Shoot(logic));
        // Atan2 of X over Z measures the turn from +z, the aim direction, and is positive towards
        // +x. The invariant culture keeps the minus sign the same on every machine.
        Assert.Equal(directions, string.Join(",", _launches.Select(l => MathF.Round(MathF.Atan2(l.Target.X, l.Target.Z) * 180f / MathF.PI).ToString(System.Globalization.CultureInfo.InvariantCulture))));
        Assert.Equal(2, logic.CurrentBulletsInMagazine);
        // Asking for a fan is not enough: with one pellet the config reports itself as not
        // enabled.
        Assert.Equal(pellets > 1, new WeaponSpreadConfig(true, angle, pellets, 0f).Enabled);
    }

    [Theory]
    // the random draw of 0 to 1 → the deviation of a 10-degree spread
    [InlineData(1f, 10f)]
    [InlineData(0f, -10f)]
    [InlineData(0.5f, 0f)]
    public void A_random_spread_turns_the_aim_within_its_angle_at_the_same_distance(float draw, float degrees)
    {
        // The draw is mapped linearly onto both sides of the aim: 0 gives -10 degrees, 0.5 gives 0
        // and 1 gives +10.
        var logic = Logic(Gun(spread: new WeaponSpreadConfig(false, 0f, 1, 10f)), random: new ScriptedRandom(singles: [draw]));
        Shoot(logic);
        var target = _launches.Single().Target;
        Assert.Equal(degrees, MathF.Atan2(target.X, target.Z) * 180f / MathF.PI, 3);
        Assert.Equal(10f, target.Length(), 3);
        // A spread of zero must return the target exactly, which is why no tolerance is given
        // here.
        Assert.Equal(new Vector3(0f, 0f, 10f), logic.Muzzle.ApplyHorizontalSpread(Vector3.Zero, new Vector3(0f, 0f, 10f), 0f));
    }

    [Fact]
    public void Each_projectile_rolls_its_critical_hit_then_passes_the_modifiers_in_order_from_the_muzzle()
    {
        IDamageModifier[] modifiers = [new Modifier(0, d => d with { HitPoints = d.HitPoints + 5f }), new Modifier(1, d => d with { HitPoints = d.HitPoints * 2f })];
        // A chance of 1 makes the critical hit certain, so no scripted random is needed. The order
        // shows in the result: 10 x 3 = 30, + 5 = 35, x 2 = 70, whereas modifiers before the roll
        // would give 90.
        var logic = Logic(Gun(crit: 1f), modifiers: modifiers);
        logic.TryShoot(new Vector3(1f, 2f, 3f), new Vector3(1f, 2f, 13f), _owner);
        var (damage, _, speed) = _launches.Single();
        Assert.Equal((70f, true, new Vector3(1f, 2f, 3f), 40f), (damage.HitPoints, damage.IsCrit, damage.SourcePosition, speed));
    }

    [Theory]
    // chance, incoming crit mark → hit points and mark after the roll of 0.5
    [InlineData(0f, true, 10f, true)]
    [InlineData(0f, false, 10f, false)]
    [InlineData(1f, false, 30f, true)]
    [InlineData(0.4f, true, 10f, false)]
    [InlineData(0.5f, false, 30f, true)]
    public void The_critical_roll_marks_and_multiplies_only_with_a_chance(float chance, bool incoming, float points, bool isCrit)
    {
        // With a chance of 0 the damage passes through and keeps its incoming mark. Otherwise the
        // roll decides the mark anew: 0.5 misses a chance of 0.4 and clears it, while a roll equal
        // to the chance still hits.
        var roll = new CritModifier(chance, 3f).ModifyDamage(new Damage { HitPoints = 10f, IsCrit = incoming }, new ScriptedRandom(singles: [0.5f]));
        Assert.Equal((points, isCrit), (roll.HitPoints, roll.IsCrit));
        var copy = new CritModifier(chance, 3f).CreateCopy();
        // The setter takes whole percent and stores a fraction, so 25 becomes 0.25; the multiplier
        // is carried over by the copy.
        copy.SetCritPercentage(25);
        Assert.Equal((0.25f, 3f), (copy.CritChance, copy.CritMulty));
    }

    [Fact]
    public void Account_stats_replace_damage_rate_and_chance_and_keep_the_rest()
    {
        var logic = Logic(Gun(shootPerSecond: 1f, capacity: 10));
        // The chance is given in percent here as well, so 15 is expected back as 0.15.
        logic.ApplyAccountStats(120f, 2.5f, 15);
        var attack = logic.AttackConfig;
        Assert.Equal((120f, 2.5f, 0.15f, 3f, 12f, 40f, 0.8f), (attack.Damage.HitPoints, attack.ShootPerSecond, attack.CritModifier.CritChance, attack.CritModifier.CritMulty, attack.Range, attack.ProjectileSpeed, attack.FiringSlowdown));
        Assert.Equal(0f, Gun().Attack.CritModifier.CritChance);
        Shoot(logic);
        // The new rate must reach the running fire control: 1 / 2.5 = 0.4 s, where the old rate of
        // 1 would give 1 s.
        Assert.Equal(0.4f, logic.FireRate!.NextShootCooldown, 5);
    }

    [Theory]
    [InlineData("no data")]
    [InlineData("no fire rate")]
    [InlineData("no rounds")]
    public void A_gun_that_cannot_fire_refuses_every_shot(string kind)
    {
        var logic = kind == "no data"
            ? new WeaponLogic([], null, PrefabsPool.GetDefault(_host.World))
            : Logic(kind == "no fire rate" ? Gun(shootPerSecond: 0f) : Gun(capacity: 0));
        if (kind == "no rounds") logic.TryStartReload();
        // Five seconds outlast the shot interval and the 1.5 s reload, so the refusal cannot be
        // put down to a wait still running.
        logic.Tick(5f);
        Assert.False(Shoot(logic));
        Assert.Empty(_launches);
    }

    [Fact]
    public void A_shot_sound_plays_the_players_or_the_enemys_reference_at_the_source()
    {
        var sounds = SoundSystem.Of(_host.World);
        sounds.LoadBanks(BuiltInSounds.Label);
        _host.RunFrame();
        var source = _host.World.CreateObject("Gunman");
        source.Transform.Position = new Vector3(3f, 0f, 4f);
        // Gun sets only the shot reference used for the player's weapon, so the enemy's call below
        // has nothing to play.
        var logic = Logic();
        logic.PlayShootSfx(source, isPlayerWeapon: false);
        Assert.Empty(sounds.ActiveInstances);
        logic.PlayShootSfx(source, isPlayerWeapon: true);
        var played = Assert.Single(sounds.ActiveInstances);
        Assert.Equal((BuiltInSounds.Shot, new Vector3(3f, 0f, 4f)), (played.Path, played.Position));
    }

    /// <summary>
    /// A marker with no behaviour, by which the test finds the dropped gun among the world's
    /// objects.
    /// </summary>
    private sealed class DroppedGun : Component;

    /// <summary>
    /// A character at the origin facing +z drops its gun; a wall (its near face <paramref name="wallAt"/> ahead, none
    /// when 0, a trigger volume when <paramref name="trigger"/>) may stand in the way of the two-metre throw.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 2f)]
    [InlineData(5f, false, 2f)]
    [InlineData(1.5f, false, 0.9f)]
    [InlineData(0.3f, false, 0f)]
    [InlineData(1f, true, 2f)]
    public void A_dropped_gun_lands_two_metres_ahead_or_short_of_a_wall_in_the_way(float wallAt, bool trigger, float landsAt)
    {
        var world = _host.World;
        if (wallAt > 0f)
        {
            var wall = world.CreateObject("fence");
            wall.Layer = Layers.Walls;
            // The box is 0.2 deep, so its centre lies 0.1 behind the near face; at half its 1.3
            // height it stands on the ground.
            wall.Transform.Position = new Vector3(0f, 0.65f, wallAt + 0.1f);
            var box = wall.AddComponent<Orv.Engine.Physics.BoxCollider>();
            box.Size = new Vector3(6f, 1.3f, 0.2f);
            box.IsTrigger = trigger;
        }
        var character = world.CreateObject("gunner");
        var dropper = character.AddComponent<WeaponDropper>();
        dropper.WeaponDropTemplate = new Template("gun", o => o.AddComponent<DroppedGun>());
        _host.RunFrame();

        dropper.Drop();
        // The resting place is read after a second of host time, not straight after the drop.
        _host.Advance(TimeSpan.FromSeconds(1));

        var gun = Assert.Single(world.FindObjectsOfType<DroppedGun>()).Transform;
        Assert.Equal(0f, gun.Position.X, 3);
        // A wall in reach stops the gun 0.6 short of its face: 1.5 gives 0.9. At 0.3 that would
        // fall behind the character, and the gun lands at the character's own position instead.
        Assert.Equal(landsAt, gun.Position.Z, 3);
    }
}
