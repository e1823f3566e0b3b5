using System.Numerics;
using Orv.Engine;
using Orv.Engine.Audio;
using Orv.Engine.Physics;
using Curve = Orv.Engine.Animation.Curve;

namespace Orv.VehicleSystem.Runtime.Vehicle.Modules;

/// <summary>
/// Turns the throttle into wheel torques and a push of the car's body. The drive c is the curve at the car's speed over
/// its top speed times the throttle times the drive strength (halved, by default, when reversing). Each grounded driven
/// wheel takes its share of c as motor torque (scaled by the body's mass) and pushes the body forward by its share as
/// an acceleration; with some driven wheels in the air the grounded ones take a larger share, and the wheels in the air
/// and the wheels that are not driven spin with a small torque. A car without driven wheels is left alone.
/// </summary>
public sealed class Engine : BaseVehicleModule
{
    public const float MASS_TORQUE_MULTIPLIER = 0.01f;

    private Suspension? _suspension;

    public Suspension? Suspension
    {
        get => _suspension;
        set => _suspension = value;
    }

    /// <summary>Drive factor by speed over top speed; 1 everywhere when not set.</summary>
    public Curve? AccelerationByMaxSpeedCurve { get; set; }

    public float WheelTorqueMultiplier { get; set; } = 1;

    /// <summary>Share of the torque given to wheels that are not driven.</summary>
    public float SteeringWheelsTorque { get; set; } = 0.02f;

    public float ReverseTorqueMultiplier { get; set; } = 0.5f;

    public float PushForceMultiplier { get; set; } = 1;

    public override void Init(Vehicle vehicle)
    {
        base.Init(vehicle);
        _suspension = FindSuspension(_suspension);
    }

    public override void Execute(float deltaTime) => Acceleration();

    private void Acceleration()
    {
        if (_vehicle?.Input is not { } input || _suspension == null) return;
        var wheels = _suspension.Wheels;
        int driven = 0, grounded = 0;
        for (var i = 0; i < wheels.Count; i++)
        {
            if (!wheels[i].Drive) continue;
            driven++;
            if (wheels[i].WheelCollider.IsGrounded) grounded++;
        }
        if (driven == 0) return;
        var body = _vehicle.Rigidbody;
        var stats = _vehicle.Stats;
        var k = AccelerationByMaxSpeedCurve?.Evaluate(body.Velocity.Length() / stats.MaxSpeed).X ?? 1f;
        var c = k * input.Acceleration * stats.Acceleration;
        if (c < 0) c *= ReverseTorqueMultiplier;
        var d = 1f / driven;
        var share = d + (1 - d * grounded) / driven;
        var torque = share * c * WheelTorqueMultiplier * body.Mass * MASS_TORQUE_MULTIPLIER;
        var push = share * c * PushForceMultiplier;
        for (var i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            var collider = w.WheelCollider;
            if (!w.Drive) collider.MotorTorque = d * c * WheelTorqueMultiplier * SteeringWheelsTorque;
            else if (collider.IsGrounded)
            {
                collider.MotorTorque = torque;
                body.AddRelativeForce(new Vector3(0, 0, push), ForceMode.Acceleration);
            }
            else collider.MotorTorque = d * c * WheelTorqueMultiplier;
        }
    }

    /// <summary>A dead car's wheels keep no motor torque.</summary>
    public override void OnDeath()
    {
        if (_suspension == null) return;
        foreach (var w in _suspension.Wheels) w.WheelCollider.MotorTorque = 0;
    }
}

/// <summary>
/// Turns the brake pedal into wheel brake torques and a push against the car's horizontal motion: b is the pedal times
/// the brake strength over the number of wheels; every wheel's brake torque is b (scaled by the body's mass, so a
/// released pedal sets it back to 0), and each grounded wheel pushes the body against its motion by b as an
/// acceleration while both b and the car's horizontal speed are above their thresholds.
/// </summary>
public sealed class Brake : BaseVehicleModule
{
    public const float MASS_TORQUE_MULTIPLIER = 0.01f;
    public const float ZERO_TOLLERANCE = 0.01f;

    private Suspension? _suspension;

    public Suspension? Suspension
    {
        get => _suspension;
        set => _suspension = value;
    }

    public float WheelTorqueMultiplier { get; set; } = 1;

    public float PushForceMultiplier { get; set; } = 0.1f;

    public override void Init(Vehicle vehicle)
    {
        base.Init(vehicle);
        _suspension = FindSuspension(_suspension);
    }

    public override void Execute(float deltaTime)
    {
        if (_vehicle?.Input is not { } input || _suspension == null) return;
        var wheels = _suspension.Wheels;
        if (wheels.Count == 0) return;
        var body = _vehicle.Rigidbody;
        var b = input.Brake * _vehicle.Stats.BrakeAcceleration / wheels.Count;
        var v = body.LocalVelocity;
        var h = new Vector3(v.X, 0, v.Z);
        var push = b > ZERO_TOLLERANCE && h.LengthSquared() > ZERO_TOLLERANCE;
        var q = push ? -Vector3.Normalize(h) * b * PushForceMultiplier : Vector3.Zero;
        var torque = WheelTorqueMultiplier * b * body.Mass * MASS_TORQUE_MULTIPLIER;
        for (var i = 0; i < wheels.Count; i++)
        {
            var collider = wheels[i].WheelCollider;
            collider.BrakeTorque = torque;
            if (push && collider.IsGrounded) body.AddRelativeForce(q, ForceMode.Acceleration);
        }
    }

    /// <summary>A dead car's wheels keep no brake torque.</summary>
    public override void OnDeath()
    {
        if (_suspension == null) return;
        foreach (var w in _suspension.Wheels) w.WheelCollider.BrakeTorque = 0;
    }
}

/// <summary>
/// The engine sound's pitch: within each of the simulated gears it rises with the speed (more with more throttle) and
/// drops back as the next gear starts, the gear adding a little; no throttle means idle. Every rendered frame the
/// emitter's pitch parameter glides toward it between the borders at <see cref="ChangeSpeed"/> per second; a dead car's
/// engine falls silent. The module starts its emitter once, as soon as the emitter's sound event is loaded.
/// </summary>
public sealed class CarEngineSfxModule : BaseVehicleModule
{
    private float _currentPitch;
    private bool _emitterStarted;

    public SoundEmitter? Emitter { get; set; }

    /// <summary>Units per second the parameter may change.</summary>
    public float ChangeSpeed { get; set; }

    public string PitchParameterName { get; set; } = string.Empty;

    /// <summary>The parameter's lowest (x) and highest (y) value.</summary>
    public Vector2 PitchParameterBorders { get; set; }

    public int GearsCount { get; set; } = 4;

    /// <summary>The value last sent.</summary>
    public float CurrentPitch => _currentPitch;

    public override void Execute(float deltaTime)
    {
    }

    /// <summary>0 without throttle; else 0.4 rising by up to 0.4 × |throttle| within a gear, plus up to 0.2 over the gears.</summary>
    public float GetTargetPitch()
    {
        if (_vehicle?.Input is not { } input) return 0;
        var a = input.Acceleration;
        if (a == 0) return 0;
        var s = MathF.Abs(_vehicle.Rigidbody.LocalVelocity.Z);
        var span = _vehicle.Stats.MaxSpeed / GearsCount;
        var g = MathF.Truncate(s / span);
        return 0.4f + 0.4f * MathF.Abs(a) * ((s - span * g) / span) + 0.2f * g / (GearsCount - 1);
    }

    protected override void Update()
    {
        if (_vehicle == null) return;
        if (_vehicle.IsDead)
        {
            if (Emitter is { IsPlaying: true }) Emitter.Stop();
            return;
        }
        if (!_emitterStarted && Emitter != null)
        {
            if (!Emitter.IsPlaying) Emitter.Play();
            _emitterStarted = Emitter.Instance != null;
        }
        var borders = PitchParameterBorders;
        var desired = borders.X + (borders.Y - borders.X) * GetTargetPitch();
        _currentPitch = Math.Clamp(MathEx.MoveTowards(_currentPitch, desired, ChangeSpeed * World.Time.DeltaTime), borders.X, borders.Y);
        Emitter?.Instance?.SetParameter(PitchParameterName, _currentPitch);
    }
}
