using System.Numerics;
using Orv.Core.Abstractions;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.VehicleSystem.Runtime.Vehicle.Input;
using Orv.VehicleSystem.Runtime.Vehicle.Modules;
using Orv.VehicleSystem.Runtime.Vehicle.Tools;

namespace Orv.VehicleSystem.Runtime.Vehicle;

/// <summary>
/// A drivable car: the component on the car's root, next to its rigid body, that owns the car's base figures
/// (<see cref="VehicleData"/>), the race's copy of them (<see cref="Stats"/>), its health and its one-way death, and runs
/// its modules once per physics step. The vehicle adds no force itself: the suspension, steering, stabiliser, engine,
/// brake and the other modules below it move the car, each reading the same <see cref="Input"/>.
/// <para>When the car's object starts it takes the rigid body of its object (unless set), moves the body's centre of
/// mass to the marker (when set), takes the first enabled <see cref="IVehicleInput"/> on or below it (unless one was
/// set), collects the enabled modules on or below it in hierarchy order, sorts them by priority (highest first, equal
/// priorities keep their order), initialises each and sets health to the base figure. Every physics step of a living
/// car runs each module in that order. When the car dies every module is told to let go (the engine and brake release
/// their wheel torques), so a dead car rolls without drive.</para>
/// </summary>
public sealed class Vehicle : Component, IDamageable
{
    private RigidBody? _rigidbody;
    private Transform? _centerOfMass;
    private VehicleData _vehicleData = new(20, 10, 20, 100);
    private DamageCalculator.PresetType _damagePreset;
    private float _minHealth;
    private Transform? _targetPoint;
    private Transform? _hitPoint;
    private IVehicleModule[] _carModules = [];
    private IVehicleInput? _vehicleInput;
    private float _health;
    private bool _isDead;
    private bool _initialized;
    private VehicleRaceStats? _stats;

    /// <summary>Raised after every accepted damage.</summary>
    public event Action? OnHit;

    /// <summary>Raised once, when the car dies.</summary>
    public event Action? Died;

    /// <summary>A car is on no team.</summary>
    public CombatTeam TeamId => CombatTeam.None;

    /// <summary>The car's body (a setting; its own object's when empty).</summary>
    public RigidBody Rigidbody
    {
        get => _rigidbody ??= GetComponent<RigidBody>() ?? throw new InvalidOperationException($"The car '{Name}' has no rigid body.");
        set => _rigidbody = value;
    }

    /// <summary>A marker whose local position becomes the body's centre of mass (a setting; none keeps the body's own).</summary>
    public Transform? CenterOfMass
    {
        get => _centerOfMass;
        set => _centerOfMass = value;
    }

    /// <summary>The base figures (a setting).</summary>
    public VehicleData VehicleData
    {
        get => _vehicleData;
        set => _vehicleData = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Which impact table the car's hit parts use.</summary>
    public DamageCalculator.PresetType DamagePreset
    {
        get => _damagePreset;
        set => _damagePreset = value;
    }

    /// <summary>Above 0 the car cannot die and its health never drops below this value (a setting).</summary>
    public float MinHealth
    {
        get => _minHealth;
        set => _minHealth = value;
    }

    /// <summary>The car's position for targeting, distances and navigation; the car's own transform when not set.</summary>
    public Transform TargetPoint
    {
        get => _targetPoint ?? Transform;
        set => _targetPoint = value;
    }

    /// <summary>The point shots aim at; the car's own transform when not set.</summary>
    public Transform HitPoint
    {
        get => _hitPoint ?? Transform;
        set => _hitPoint = value;
    }

    public IVehicleInput? Input => _vehicleInput;

    /// <summary>The modules in run order (empty before the car starts).</summary>
    public IReadOnlyList<IVehicleModule> Modules => _carModules;

    /// <summary>The race's copy of the base figures, made on first use.</summary>
    public VehicleRaceStats Stats => _stats ??= new VehicleRaceStats(_vehicleData);

    /// <summary>Top speed becomes the base top speed times the value (from the base figure each time).</summary>
    public float MaxSpeedMultiplier
    {
        set => Stats.SetMaxSpeed(_vehicleData.MaxSpeed * value);
    }

    /// <summary>Drive strength becomes the base drive strength times the value.</summary>
    public float AccelerationMultiplier
    {
        set => Stats.SetAcceleration(_vehicleData.Acceleration * value);
    }

    public float Health => _health;

    public bool IsDead => _isDead;

    /// <summary>Replaces the input source at once; one set before the car starts is kept.</summary>
    public void SetInput(IVehicleInput vehicleInput) => _vehicleInput = vehicleInput;

    protected override void Start() => Init();

    /// <summary>The car's set-up; runs once when its object starts (a second call does nothing).</summary>
    public void Init()
    {
        if (_initialized) return;
        _initialized = true;
        var body = Rigidbody;
        if (_centerOfMass != null) body.CenterOfMass = _centerOfMass.LocalPosition;
        _vehicleInput ??= FirstEnabled<IVehicleInput>();
        var modules = new List<IVehicleModule>();
        foreach (var m in GetComponentsInChildren<IVehicleModule>())
        {
            if (m is not Component { Enabled: false }) modules.Add(m);
        }
        // A stable sort, highest priority first.
        _carModules = modules.Select((m, i) => (m, i)).OrderByDescending(p => p.m.Priority).ThenBy(p => p.i).Select(p => p.m).ToArray();
        foreach (var module in _carModules) module.Init(this);
        _health = _vehicleData.MaxHealth;
    }

    private T? FirstEnabled<T>() where T : class
    {
        foreach (var c in GetComponentsInChildren<T>())
        {
            if (c is not Component { Enabled: false }) return c;
        }
        return null;
    }

    protected override void FixedUpdate()
    {
        if (_isDead || !_initialized) return;
        var dt = World.Time.FixedDeltaTime;
        var modules = _carModules;
        for (var i = 0; i < modules.Length; i++) modules[i].Execute(dt);
    }

    /// <summary>
    /// Takes a hit: a dead car ignores it; a car with a minimum health loses hit points down to that minimum and never
    /// dies; otherwise a fatal hit, or one of at least the remaining health, kills it (health 0, <see cref="OnHit"/>, the
    /// modules let go, <see cref="Died"/>), and any other hit lowers its health.
    /// </summary>
    public void ApplyDamage(Damage damage)
    {
        if (_isDead) return;
        if (_minHealth <= 0 && (damage.IsFatal || damage.HitPoints >= _health))
        {
            _health = 0;
            OnHit?.Invoke();
            _isDead = true;
            foreach (var module in _carModules) module.OnDeath();
            Died?.Invoke();
            return;
        }
        _health = MathF.Max(_health - damage.HitPoints, _minHealth);
        OnHit?.Invoke();
    }

    /// <summary>Whether <paramref name="damage"/> hit points would kill the car now (never with a minimum health).</summary>
    public bool IsFatalDamage(float damage) => _minHealth <= 0 && damage >= _health;

    /// <summary>The body's velocity in the car's own axes (x right, y up, z forward).</summary>
    public Vector3 LocalVelocity => Rigidbody.LocalVelocity;
}
