using System.Numerics;
using Orv.Core.Abstractions;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.VehicleSystem.Runtime.Vehicle.Tools;

namespace Orv.VehicleSystem.Runtime.Vehicle.Parts;

/// <summary>An extra factor on impacts from one other body (a heavy truck, the player's car).</summary>
public sealed record ImpactMultiplierRow(RigidBody Rigidbody, float Multiplier);

/// <summary>
/// A part of a car (bumper, door, bonnet) on one of the car's colliders, with a health of its own: a share of the car's
/// maximum health. A collision impulse on it becomes damage through the car's impact table; the part loses that much
/// health, tells its state views (sorted by their health trigger, highest first) and passes the same damage to the car.
/// Weapons hit it with a ready <see cref="Damage"/>. The part's health only drives what is seen; the car's own health
/// decides its death.
/// </summary>
public sealed class VehicleHitPart : Component
{
    private Vehicle? _vehicle;
    private float _maxHealth;
    private float _health;
    private readonly List<IVehicleHitPartStateView> _stateViews = [];
    private readonly Dictionary<RigidBody, float> _additionalImpactMultipliersDictionary = [];
    private bool _started;

    /// <summary>The owning car; the <see cref="Vehicle"/> on this object or its nearest ancestor when not set.</summary>
    public Vehicle? Vehicle
    {
        get => _vehicle;
        set => _vehicle = value;
    }

    /// <summary>Further objects whose state views belong to this part.</summary>
    public List<SceneObject> Views { get; } = [];

    /// <summary>The part's maximum health as a share of the car's.</summary>
    public float HealthCoef { get; set; } = 0.5f;

    public float ImpactMultiplier { get; set; } = 1;

    public List<ImpactMultiplierRow> AdditionalImpactMultipliers { get; } = [];

    public float Health => _health;

    public float MaxHealth => _maxHealth;

    public IReadOnlyList<IVehicleHitPartStateView> StateViews => _stateViews;

    protected override void Start() => Init();

    /// <summary>The part's set-up (it runs when the part starts; a second call does nothing).</summary>
    public void Init()
    {
        if (_started) return;
        _started = true;
        _vehicle ??= GetComponentInParent<Vehicle>();
        AddViews(SceneObject);
        foreach (var o in Views) AddViews(o);
        SortByTrigger(_stateViews);
        foreach (var row in AdditionalImpactMultipliers) _additionalImpactMultipliersDictionary.Add(row.Rigidbody, row.Multiplier);
        Reset();
    }

    private void AddViews(SceneObject root)
    {
        foreach (var view in root.GetComponentsInChildren<IVehicleHitPartStateView>())
        {
            if (view is Component { Enabled: false } || _stateViews.Contains(view)) continue;
            _stateViews.Add(view);
        }
    }

    /// <summary>Full health again; every view is reset, from the last to the first.</summary>
    public void Reset()
    {
        _maxHealth = _health = (_vehicle?.Stats.MaxHealth ?? 0) * HealthCoef;
        for (var i = _stateViews.Count - 1; i >= 0; i--) _stateViews[i].Reset();
    }

    /// <summary>Damage from a collision impulse; impacts below the car's table's first point do nothing.</summary>
    public void Hit(float impactForce, Collision? collision)
    {
        if (_vehicle == null) return;
        var impact = ImpactMultiplier * impactForce;
        if (collision?.Body is { } other && _additionalImpactMultipliersDictionary.TryGetValue(other, out var factor)) impact *= factor;
        var preset = _vehicle.DamagePreset;
        if (impact < DamageCalculator.GetMinImpact(preset)) return;
        var damage = DamageCalculator.CalcDamage(impact, preset);
        Hit(new Damage { HitPoints = damage, IsFatal = _vehicle.IsFatalDamage(damage) }, collision);
    }

    /// <summary>A ready hit (a rocket's has no collision): the part loses its hit points, its views react, the car takes it.</summary>
    public void Hit(Damage damage, Collision? collision)
    {
        _health -= damage.HitPoints;
        var point = collision is { ContactCount: > 0 } ? collision.GetContact(0).Point : Transform.Position;
        var fraction = _maxHealth > 0 ? _health / _maxHealth : 0;
        for (var i = 0; i < _stateViews.Count; i++) _stateViews[i].OnHit(damage.HitPoints, fraction, point, collision);
        _vehicle?.ApplyDamage(damage);
    }

    /// <summary>Highest trigger first; equal triggers keep their order.</summary>
    internal static void SortByTrigger(List<IVehicleHitPartStateView> views)
    {
        var sorted = views.Select((v, i) => (v, i)).OrderByDescending(p => p.v.HealthTrigger).ThenBy(p => p.i).Select(p => p.v).ToList();
        views.Clear();
        views.AddRange(sorted);
    }
}
