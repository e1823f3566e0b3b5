/*
 * Checks how Health takes damage, dies, regenerates and changes its maximum, and how resistances
 * and the player's damage path alter a hit before it lands. xUnit builds a new instance of the
 * class for each case, so the constructor gives each one its own host and a Health of 100, and
 * Dispose ends that host. Tests move time by running frames, so durations are counted in frames.
 * Hits go by ref into Health and the guard, and a test can read from the same variable what the
 * hit became. HealthTests works on Health and Resistance directly, PlayerDamageTests through the
 * guard component and PlayerDamageable.
 */
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Player;
using Orv.Core.Runtime.Resistances;
using Orv.Engine;

namespace Orv.Combat.Tests;

public sealed class HealthTests : IDisposable
{
    /// <summary>
    /// A frame lasts half a second, and the frame counts in the tests below depend on that value.
    /// </summary>
    private readonly HeadlessHost _host = Hosts.Create(frame: 0.5);
    private readonly List<string> _events = new();
    private readonly Health _health;

    /// <summary>
    /// The maximum is set before the handlers are attached, so that call leaves nothing in _events.
    /// The condition given to Initialize decides whether regeneration may run; here it always may.
    /// </summary>
    public HealthTests()
    {
        _health = _host.World.CreateObject("Hero").AddComponent<Health>();
        _health.SetMaxHealth(100f);
        _health.Initialize(null, () => true);
        _health.OnDamageDone += (_, d) => _events.Add("damage " + d.HitPoints);
        _health.HealthChanged += h => _events.Add("changed " + h.CurrentHealth);
        _health.Died += () => _events.Add("died");
    }

    public void Dispose() => _host.Dispose();

    private static Damage Hit(float points, DamageSource source = DamageSource.Gun) => new() { HitPoints = points, Source = source };

    [Fact]
    public void A_hit_goes_down_in_order_and_death_comes_once_per_life()
    {
        var zero = Hit(0f);
        _health.ProcessAndApplyDamage(ref zero);
        Assert.Empty(_events);

        var hit = Hit(60f);
        _health.ProcessAndApplyDamage(ref hit);
        var kill = Hit(40f);
        _health.ProcessAndApplyDamage(ref kill);
        var more = Hit(5f);
        _health.ProcessAndApplyDamage(ref more);
        // Health is not clamped at zero: 100 - 60 - 40 - 5 gives -5. The hit after death still
        // raises the damage and change events, but no second "died".
        Assert.Equal(["damage 60", "changed 40", "damage 40", "changed 0", "died", "damage 5", "changed -5"], _events);
        Assert.True(_health.IsDied);

        // Reset must end the dead state as well as refill the health; otherwise the next lethal
        // hit would raise no Died and the count below would stay at 1.
        _health.Reset();
        Assert.False(_health.IsDied);
        Assert.Equal(100f, _health.CurrentHealth);
        var again = Hit(100f);
        _health.ProcessAndApplyDamage(ref again);
        Assert.Equal(2, _events.Count(e => e == "died"));
    }

    [Fact]
    public void A_fatal_hit_takes_exactly_what_is_left_past_any_resistance_but_not_through_invincibility()
    {
        var resistance = _health.SceneObject.AddComponent<Resistance>();
        resistance.SetResistance(DamageType.Damage, 90f);
        _health.Resistance = resistance;
        // A resistance of 90 leaves 3 of these 30 points, hence 97.
        var scratch = Hit(30f);
        _health.ProcessAndApplyDamage(ref scratch);
        Assert.Equal(97f, _health.CurrentHealth, 3);

        _health.EnableInvincibility();
        var blocked = new Damage { HitPoints = 1f, IsFatal = true };
        _health.ProcessAndApplyDamage(ref blocked);
        Assert.Equal(97f, _health.CurrentHealth, 3);

        _health.DisableInvincibility();
        // The hit asks for 1 point, but IsFatal replaces that with the health left, and the ref
        // argument carries the 97 back. If the resistance still counted, only 9.7 would be lost
        // and the character would live.
        var fatal = new Damage { HitPoints = 1f, IsFatal = true };
        _health.ProcessAndApplyDamage(ref fatal);
        Assert.Equal(97f, fatal.HitPoints, 3);
        Assert.Equal(0f, _health.CurrentHealth, 3);
        Assert.True(_health.IsDied);
    }

    [Fact]
    public void Timed_invincibility_ends_with_its_time()
    {
        _health.SetInvincibility(1f);
        var hit = Hit(10f);
        _health.ProcessAndApplyDamage(ref hit);
        Assert.Equal(100f, _health.CurrentHealth);
        // Three frames make 1.5 s, clearly past the 1 s given, so the result does not hang on what
        // happens exactly at the limit.
        _host.RunFrames(3);
        var later = Hit(10f);
        _health.ProcessAndApplyDamage(ref later);
        Assert.Equal(90f, _health.CurrentHealth);
    }

    /// <summary>
    /// Each resistance is a percentage taken off its own part: Impact 50 leaves 10 * 0.5 = 5, and
    /// Stun 25 leaves 2 * 0.75 = 1.5. A negative one adds, so Damage -50 turns 10 into 15.
    /// </summary>
    [Theory]
    // resistances on the object, hit (points, impact, stun) → what is left of it
    [InlineData("Damage:30", 100f, 10f, 2f, 70f, 10f, 2f)]
    [InlineData("Damage:30,Impact:50,Stun:25", 100f, 10f, 2f, 70f, 5f, 1.5f)]
    // A part without a resistance passes whole: a list that lacks the stun leaves the stun as it was.
    [InlineData("Impact:100", 100f, 10f, 2f, 100f, 0f, 2f)]
    [InlineData("", 100f, 10f, 2f, 100f, 10f, 2f)]
    [InlineData("Damage:-50", 10f, 0f, 0f, 15f, 0f, 0f)]
    public void Resistances_scale_each_part_of_a_hit_and_an_unlisted_part_passes_whole(string list, float points, float impact, float stun, float leftPoints, float leftImpact, float leftStun)
    {
        var resistance = _health.SceneObject.AddComponent<Resistance>();
        // RemoveEmptyEntries makes a row without resistances yield no items; a blank piece would
        // have no parts[1] to parse.
        resistance.SetResistances(list.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(item => item.Split(':'))
            .Select(parts => new ResistanceItem(float.Parse(parts[1]), Enum.Parse<DamageType>(parts[0]))));
        var hit = new Damage { HitPoints = points, EnableImpact = true, Impact = impact, EnableStun = true, Stun = stun };
        var scaled = resistance.ModifyDamage(hit);
        Assert.Equal((leftPoints, leftImpact, leftStun), (scaled.HitPoints, scaled.Impact, scaled.Stun));

        // With both flags off, impact and stun must come back unchanged even in the rows that list
        // a resistance for them.
        var carried = resistance.ModifyDamage(hit with { EnableImpact = false, EnableStun = false });
        Assert.Equal((impact, stun), (carried.Impact, carried.Stun));
    }

    [Fact]
    public void A_type_listed_twice_is_reported_with_the_object_when_it_wakes_and_the_first_entry_is_kept()
    {
        using var log = new LogRecorder();
        var tank = _host.World.CreateObject("Armoured thug");
        // The duplicate is reported on waking, so the object stays inactive until the list is set.
        // If it were active from the start, the component would wake before there was anything to
        // check.
        tank.SetActive(false);
        var resistance = tank.AddComponent<Resistance>();
        resistance.SetResistances([new ResistanceItem(40f, DamageType.Damage), new ResistanceItem(10f, DamageType.Damage)]);
        tank.SetActive(true);

        var error = Assert.Single(log.Errors);
        Assert.Contains("'Armoured thug'", error);
        Assert.Contains("Damage is listed more than once", error);
        // The first entry, 40, leaves 60 of 100; the second, 10, would have left 90.
        Assert.Equal(60f, resistance.ModifyDamage(Hit(100f)).HitPoints, 3);
    }

    [Fact]
    public void Regeneration_waits_a_quiet_period_after_a_hit_and_runs_only_while_its_condition_holds()
    {
        var allowed = true;
        _health.SetRegenerationSpeed(2f);
        // Initialize is called again to replace the constructor's condition with one that reads
        // the local variable, which the test can then switch.
        _health.Initialize(null, () => allowed);
        var hit = Hit(50f);
        _health.ProcessAndApplyDamage(ref hit);

        _host.RunFrames(20); // 10 s: not yet more than the quiet period
        Assert.Equal(50f, _health.CurrentHealth);
        _host.RunFrame(); // 10.5 s: the period is over and this frame already regenerates
        // A speed of 2 points per second over a 0.5 s frame adds 1 point.
        Assert.Equal(51f, _health.CurrentHealth, 3);

        allowed = false;
        _host.RunFrames(4);
        Assert.Equal(51f, _health.CurrentHealth, 3);
        allowed = true;
        // These 50 s would be enough for 100 points while only 49 are lacking, so the result shows
        // that regeneration stops at the maximum.
        _host.RunFrames(100);
        Assert.Equal(100f, _health.CurrentHealth);
    }

    /// <summary>
    /// The constructor's maximum is 100, so a current value of 100 means full in these rows. The
    /// last row lowers the maximum, which cuts the health down to it.
    /// </summary>
    [Theory]
    // current before, new maximum → current after
    [InlineData(100f, 150f, 150f)]
    [InlineData(40f, 150f, 40f)]
    [InlineData(100f, 80f, 80f)]
    public void Raising_the_maximum_keeps_a_full_character_full_and_a_wounded_one_where_it_was(float current, float max, float after)
    {
        _health.SetCurrentHealth(current);
        _health.SetMaxHealth(max);
        Assert.Equal(after, _health.CurrentHealth);
        Assert.Equal(max, _health.MaxHealth);
    }

    [Fact]
    public void Restoring_and_percentages_stay_within_the_maximum_and_a_zero_maximum_divides_nothing()
    {
        _health.SetCurrentHealth(70f);
        _health.RestoreHealthPercent(50f);
        Assert.Equal(100f, _health.CurrentHealth);
        // This value is a fraction: 0.25 stands for 25 of 100 points. With the maximum at 0 the
        // reading must be 0, as a plain float division of 0 by 0 gives NaN.
        _health.SetHealthPercent(0.25f);
        Assert.Equal(0.25f, _health.CurrentHealthPercent);
        _health.SetMaxHealth(0f);
        Assert.Equal(0f, _health.CurrentHealthPercent);
    }
}

public sealed class PlayerDamageTests : IDisposable
{
    private readonly HeadlessHost _host = Hosts.Create();
    private readonly Health _health;

    public PlayerDamageTests()
    {
        _health = _host.World.CreateObject("Player").AddComponent<Health>();
        _health.SetMaxHealth(100f);
        _health.Initialize(null, null);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The hit is first scaled by the share of health left, then capped at what lies above the
    /// floor of 5. At 50 health, 40 * 0.5 = 20 fits. At 6, 40 * 0.06 = 2.4 is capped to 1. At 3 the
    /// health is already under the floor, and the hit becomes 0, not negative.
    /// </summary>
    [Theory]
    // current health, hit → hit after the guard at 5 %, of a maximum of 100
    [InlineData(50f, 40f, 20f)]
    [InlineData(6f, 40f, 1f)]
    [InlineData(5f, 40f, 0f)]
    [InlineData(3f, 1f, 0f)]
    [InlineData(100f, 30f, 30f)]
    public void The_minimum_health_guard_shrinks_hits_with_the_health_left_and_keeps_the_floor(float current, float hit, float expected)
    {
        var guard = _health.SceneObject.AddComponent<PlayerMaintainMinHp>();
        _health.SetCurrentHealth(current);
        var damage = new Damage { HitPoints = hit };
        guard.PreprocessorDamage(ref damage);
        Assert.Equal(expected, damage.HitPoints, 3);
    }

    [Fact]
    public void The_minimum_health_guards_of_a_character_without_maximum_health_divide_nothing()
    {
        var guard = _health.SceneObject.AddComponent<PlayerMaintainMinHp>();
        _health.SetMaxHealth(0f);
        _health.SetCurrentHealth(10f);
        var damage = new Damage { HitPoints = 4f };
        guard.PreprocessorDamage(ref damage);
        Assert.Equal(4f, damage.HitPoints);
        Assert.False(float.IsNaN(_health.CurrentHealthPercent));
    }

    [Fact]
    public void The_player_path_guards_reports_every_hit_taken_and_only_a_fatal_hit_kills_through_the_guard()
    {
        _health.SceneObject.AddComponent<PlayerMaintainMinHp>();
        // A roll of 99 lies outside the dodge range, so no hit in this test is lost to a dodge.
        var player = new PlayerDamageable(_health, new ScriptedRandom(ints: [99]));
        var hits = new List<float>();
        player.PlayerHit += d => hits.Add(d.HitPoints);

        _health.SetCurrentHealth(5f);
        player.ApplyDamage(new Damage { HitPoints = 40f });
        // At the floor the guard cuts the 40 to 0, yet PlayerHit is still raised, with the cut
        // value.
        Assert.Equal([0f], hits);
        Assert.Equal(5f, _health.CurrentHealth);

        player.ApplyDamage(new Damage { HitPoints = 1f, IsFatal = true, Source = DamageSource.Grenade });
        Assert.True(player.IsDead);
        Assert.Equal([0f, 5f], hits);

        // Once the player is dead a hit is no longer reported, so the list keeps its two entries.
        player.ApplyDamage(new Damage { HitPoints = 40f });
        Assert.Equal(2, hits.Count);
    }

    /// <summary>
    /// Rolls 0 to 10 dodge, which is eleven values, and the rows with 10 and 11 stand on either
    /// side of that limit. Gun and Kick with a roll of 0 show that a low roll alone is not enough.
    /// </summary>
    [Theory]
    // source, roll of 0 to 99 → dodged
    [InlineData(DamageSource.Grenade, 10, true)]
    [InlineData(DamageSource.Grenade, 0, true)]
    [InlineData(DamageSource.Grenade, 11, false)]
    [InlineData(DamageSource.Gun, 0, false)]
    [InlineData(DamageSource.Kick, 0, false)]
    public void Only_grenades_are_dodged_eleven_times_in_a_hundred(DamageSource source, int roll, bool dodged)
    {
        var player = new PlayerDamageable(_health, new ScriptedRandom(ints: [roll]));
        var dodges = 0;
        player.Dodge += () => dodges++;
        player.ApplyDamage(new Damage { HitPoints = 10f, Source = source });
        Assert.Equal(dodged ? 1 : 0, dodges);
        Assert.Equal(dodged ? 100f : 90f, _health.CurrentHealth);

        // A fatal hit is never dodged.
        player.ApplyDamage(new Damage { HitPoints = 1f, Source = source, IsFatal = true });
        Assert.True(player.IsDead);
    }
}
