/*
 * Checks how an impact becomes lost health, from the preset table through a hit part to the car,
 * its views and a collision shared by several parts. The fixture's callback adds parts, colliders
 * and recording views before the first frame, because parts gather their views and the collision
 * module its parts during set-up. The tests then call Hit or OnCollisionEnter directly instead of
 * staging a crash, and read the health of the part and of the car. RecordingView stands in for the
 * visible damage and keeps what it was told.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.VehicleSystem.Runtime.Vehicle;
using Orv.VehicleSystem.Runtime.Vehicle.Effects;
using Orv.VehicleSystem.Runtime.Vehicle.Modules;
using Orv.VehicleSystem.Runtime.Vehicle.Parts;
using Orv.VehicleSystem.Runtime.Vehicle.Tools;
using Preset = Orv.VehicleSystem.Runtime.Vehicle.Tools.DamageCalculator.PresetType;

namespace Orv.VehicleSystem.Tests;

public class DamageTests
{
    /// <summary>
    /// The two presets differ in scale: an impact of 110 costs 0.55 under Police, at 0.005 a unit,
    /// while Default needs 550 for the same, at 0.001 a unit. Zero and negative impacts cost
    /// nothing.
    /// </summary>
    [Theory]
    // Below the first point a part does nothing (Hit), though the table's line runs from the origin (CalcDamage).
    [InlineData(Preset.Default, 50f, 0.05f, 0f)]
    [InlineData(Preset.Default, 100f, 0.1f, 0.1f)]
    [InlineData(Preset.Default, 550f, 0.55f, 0.55f)]
    [InlineData(Preset.Default, 25500f, 10.5f, 10.5f)]
    [InlineData(Preset.Default, 500000f, 30f, 30f)]
    [InlineData(Preset.Default, 10000000f, 30f, 30f)] // beyond the last point: the last point's damage
    [InlineData(Preset.Police, 10f, 0.05f, 0f)]
    [InlineData(Preset.Police, 20f, 0.1f, 0.1f)]
    [InlineData(Preset.Police, 110f, 0.55f, 0.55f)]
    [InlineData(Preset.Police, 50000f, 50f, 50f)]
    [InlineData(Preset.Police, 10000000f, 200f, 200f)]
    [InlineData(Preset.Default, 0f, 0f, 0f)]
    [InlineData(Preset.Default, -5f, 0f, 0f)]
    public void Impacts_turn_into_damage_by_the_preset_table(Preset preset, float impact, float table, float taken)
    {
        Assert.Equal(table, DamageCalculator.CalcDamage(impact, preset), 0.0001f);
        Assert.Equal(preset == Preset.Police ? 20 : 100, DamageCalculator.GetMinImpact(preset));
        // A preset value outside the listed ones, here 7, falls back to the Default table.
        Assert.Equal(DamageCalculator.CalcDamage(impact, Preset.Default), DamageCalculator.CalcDamage(impact, (Preset)7));

        using var car = new CarFixture(c =>
        {
            c.Vehicle.DamagePreset = preset;
            c.Vehicle.VehicleData = new VehicleData(30, 10, 20, 1000);
            c.Body.SceneObject.AddComponent<VehicleHitPart>();
        }, settle: false);
        var part = car.Body.SceneObject.GetComponent<VehicleHitPart>()!;
        part.Hit(impact, null);
        Assert.Equal(1000 - taken, car.Vehicle.Health, 0.001f);
        // The part starts at 500, half of the car's 1000, as its health share is left unset here.
        // Part and car lose the same number of points, not the same share.
        Assert.Equal(500 - taken, part.Health, 0.001f);
    }

    /// <summary>
    /// The trigger is a plain field so that a test can choose the order in which a part should sort
    /// its views. Health arrives as a share of the part's full health, not in points.
    /// </summary>
    private sealed class RecordingView : Component, IVehicleHitPartStateView
    {
        public float Trigger;
        public readonly List<(float Damage, float Health)> Hits = [];
        public int Resets;
        public float HealthTrigger => Trigger;
        public void OnHit(float damage, float health, Vector3 point, Collision? collision) => Hits.Add((damage, health));
        public void Reset() => Resets++;
    }

    [Fact]
    public void A_part_tells_its_views_highest_trigger_first_and_a_minimum_health_car_is_never_sent_a_fatal_hit()
    {
        var order = new List<string>();
        using var car = new CarFixture(c =>
        {
            c.Vehicle.MinHealth = 5;
            var part = c.Body.SceneObject.CreateChild("Bumper").AddComponent<VehicleHitPart>();
            part.HealthCoef = 0.2f; // 20 of the car's 100
            var low = part.SceneObject.AddComponent<RecordingView>();
            low.Trigger = 0.2f;
            var high = part.SceneObject.CreateChild("dent").AddComponent<RecordingView>();
            high.Trigger = 0.8f;
            var other = c.Body.SceneObject.CreateChild("elsewhere");
            other.AddComponent<RecordingView>().Trigger = 0.5f;
            part.Views.Add(other);
            part.Views.Add(part.SceneObject); // listed twice: added once
        }, settle: false);
        var part = car.Body.SceneObject.GetComponentInChildren<VehicleHitPart>()!;
        // The views come from the part's own object, its child and the extra list, with triggers
        // 0.2, 0.8 and 0.5, and have to come out sorted downward whatever their source.
        Assert.Equal([0.8f, 0.5f, 0.2f], part.StateViews.Select(v => v.HealthTrigger));
        Assert.All(part.StateViews, v => Assert.Equal(1, ((RecordingView)v).Resets));
        var fatal = new List<bool>();
        part.Hit(new Orv.Core.Abstractions.Damage { HitPoints = 30, IsFatal = car.Vehicle.IsFatalDamage(30) }, null);
        Assert.Equal(-10, part.Health); // part health is not clamped
        // The part's health is 20 - 30 = -10, and -10 / 20 gives the share of -0.5 that the views
        // receive.
        Assert.All(part.StateViews, v => Assert.Equal((30f, -0.5f), ((RecordingView)v).Hits.Single()));
        Assert.Equal(70, car.Vehicle.Health);
        // This overload takes an impact, not hit points: the table caps it at 30, so the car goes
        // from 70 to 40. The part is already below zero and still passes the damage on.
        part.Hit(1e7f, null);
        Assert.False(car.Vehicle.IsDead);
        Assert.Equal(40, car.Vehicle.Health);
    }

    [Fact]
    public void A_collision_shares_its_impulse_among_the_touched_parts_and_fires_the_common_views()
    {
        using var car = new CarFixture(c =>
        {
            c.Vehicle.VehicleData = new VehicleData(30, 10, 20, 1000);
            var root = c.Body.SceneObject;
            var module = root.AddComponent<CollisionHitModule>();
            foreach (var (name, z) in new[] { ("Front", 2.05f), ("Rear", -2.05f) })
            {
                var o = root.CreateChild(name);
                o.Transform.LocalPosition = new Vector3(0, 0, z);
                o.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.5f, 0.1f);
                o.AddComponent<VehicleHitPart>();
            }
            var trim = root.CreateChild("Trim");
            // A collider without a part must not be registered, which is why the module is
            // expected to hold two parts and not three.
            trim.AddComponent<BoxCollider>();
            var common = root.CreateChild("Common");
            common.AddComponent<RecordingView>();
            module.CommonHitViews.Add(common);
        }, settle: false);
        var module = car.Body.SceneObject.GetComponent<CollisionHitModule>()!;
        Assert.Equal(2, module.HitParts.Count);
        var parts = module.HitParts.Values.ToArray();
        var trim = car.Body.SceneObject.Find("Trim")!.GetComponent<BoxCollider>()!;
        var common = car.Body.SceneObject.Find("Common")!.GetComponent<RecordingView>()!;

        // Two parts touched by a 2,000 impulse: each takes an impact of 1,000 (damage 1).
        module.OnCollisionEnter(Collision(new Vector3(2000, 0, 0), parts[0].GetComponent<BoxCollider>()!, parts[1].GetComponent<BoxCollider>()!, parts[0].GetComponent<BoxCollider>()!));
        // The first part's collider appears twice among the contacts but counts once. With three
        // shares the impact would be about 667 and the health 499.33, outside the tolerance.
        Assert.All(parts, p => Assert.Equal(499, p.Health, 0.001f));
        Assert.Equal(998, car.Vehicle.Health, 0.001f);
        // Common views get the summed damage of the collision, 2, and the car's remaining share,
        // 998 / 1000, in one call.
        Assert.Equal((2f, 0.998f), (common.Hits.Single().Damage, common.Hits.Single().Health), new ToleranceComparer());

        // Only colliders without parts, or a soft collision: nothing at all.
        module.OnCollisionEnter(Collision(new Vector3(90000, 0, 0), trim));
        module.OnCollisionEnter(Collision(new Vector3(0.2f, 0, 0), parts[0].GetComponent<BoxCollider>()!));
        Assert.Equal(998, car.Vehicle.Health, 0.001f);
        Assert.Single(common.Hits);
    }

    private sealed class ToleranceComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f;
        /// <summary>
        /// Pairs that count as equal within the tolerance must share a hash, and a hash of the
        /// values themselves could differ between them.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }

    /// <summary>A collision report as the physics hands it to the car: its colliders touched by the first one, with an impulse.</summary>
    private static Collision Collision(Vector3 impulse, params Collider[] touched) =>
        Orv.Engine.Physics.Collision.Create(touched[0], touched[0], impulse,
            touched.Select(c => new ContactPoint(c.Transform.Position, Vector3.UnitX, c, touched[0], 0, 0)).ToArray());
}
