using System.Numerics;
using Orv.Engine;
using Orv.Engine.Physics;

namespace Orv.VehicleSystem.Runtime.Vehicle.Modules;

/// <summary>
/// The module that holds the car's wheels (every enabled <see cref="Wheel"/> below the car when it starts, in hierarchy
/// order), turns the steered ones toward their targets every physics step and, while any wheel touches the ground, damps
/// the car's sideways slide with a force against its sideways speed. It runs before every other module.
/// </summary>
public sealed class Suspension : BaseVehicleModule
{
    private Wheel[] _wheels = [];

    /// <summary>Scales the force against sideways sliding (0 or less: none).</summary>
    public float PushSideForceMultiplier { get; set; } = 1;

    public IReadOnlyList<Wheel> Wheels => _wheels;

    public override int Priority => 10;

    public override void Init(Vehicle vehicle)
    {
        var found = new List<Wheel>();
        foreach (var w in vehicle.GetComponentsInChildren<Wheel>())
        {
            if (w.Enabled) found.Add(w);
        }
        _wheels = found.ToArray();
        foreach (var w in _wheels) w.Init();
        base.Init(vehicle);
    }

    public override void Execute(float deltaTime)
    {
        var grounded = false;
        var wheels = _wheels;
        for (var i = 0; i < wheels.Length; i++)
        {
            wheels[i].Refresh(deltaTime);
            grounded |= wheels[i].WheelCollider.IsGrounded;
        }
        if (!grounded || PushSideForceMultiplier <= 0 || _vehicle == null) return;
        var body = _vehicle.Rigidbody;
        var v = body.LocalVelocity.X;
        body.AddRelativeForce(new Vector3(-v * PushSideForceMultiplier * body.Mass, 0, 0));
    }
}

/// <summary>
/// Turns the input's steering into the steered wheels' target angles and, while a steered wheel touches the ground,
/// steers the car's yaw rate toward a target: the steering times <see cref="SteerSpeed"/> (degrees per second) times the
/// speed curve at the car's speed over its top speed (pressing the throttle counts as moving at least
/// <see cref="AccelerationAsVelocityMultiplier"/> times the throttle, so a standing car turns as it pulls away), reversed
/// when the car rolls backwards, followed at <see cref="SteerAcceleration"/> radians per second per second.
/// </summary>
public sealed class Steering : BaseVehicleModule
{
    private Suspension? _suspension;

    public Suspension? Suspension
    {
        get => _suspension;
        set => _suspension = value;
    }

    public float SteerSpeed { get; set; } = 0.5f;

    public float SteerAcceleration { get; set; } = 2;

    /// <summary>Steering factor by speed over top speed; 1 everywhere when not set.</summary>
    public Orv.Engine.Animation.Curve? SpeedMultiplier { get; set; }

    public float AccelerationAsVelocityMultiplier { get; set; } = 0.5f;

    public override void Init(Vehicle vehicle)
    {
        base.Init(vehicle);
        _suspension = FindSuspension(_suspension);
    }

    public override void Execute(float deltaTime)
    {
        if (_vehicle?.Input is not { } input || _suspension == null) return;
        var s = input.Steering;
        var anyGrounded = false;
        var wheels = _suspension.Wheels;
        for (var i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.Steering) continue;
            w.TargetAngle = s * (s < 0 ? w.MaxAngles.X : w.MaxAngles.Y);
            anyGrounded |= w.WheelCollider.IsGrounded;
        }
        if (!anyGrounded) return;
        var body = _vehicle.Rigidbody;
        var f = body.LocalVelocity.Z;
        var maxSpeed = _vehicle.Stats.MaxSpeed;
        var at = MathF.Max(MathF.Abs(input.Acceleration) * AccelerationAsVelocityMultiplier, MathF.Abs(f)) / maxSpeed;
        var k = SpeedMultiplier?.Evaluate(at).X ?? 1f;
        var target = k * s * SteerSpeed * (MathF.PI / 180f);
        if (f < 0) target = -target;
        var w0 = body.LocalAngularVelocity;
        body.LocalAngularVelocity = w0 with { Y = MathEx.MoveTowards(w0.Y, target, SteerAcceleration * deltaTime) };
    }
}

/// <summary>
/// Keeps the car upright: damps its roll and pitch rates (<see cref="AngularVelocityDamper"/>, per world axis) and pulls
/// a tilted car back toward world up (<see cref="Stabilization"/> per world axis, per degree of tilt), both as
/// accelerations; yaw is neither damped nor corrected with the default settings.
/// </summary>
public sealed class HorizontalStabilizerModule : BaseVehicleModule
{
    public Vector3 AngularVelocityDamper { get; set; } = new(0.8f, 0, 0.8f);

    public Vector3 Stabilization { get; set; } = new(0.5f, 0, 2);

    public override void Execute(float deltaTime)
    {
        if (_vehicle == null) return;
        var body = _vehicle.Rigidbody;
        var up = Vector3.Transform(Vector3.UnitY, body.Rotation);
        // The rotation that turns the body's up onto world up, as an angle about an axis.
        var axis = Vector3.Cross(up, Vector3.UnitY);
        var sin = axis.Length();
        var angle = MathF.Atan2(sin, Vector3.Dot(up, Vector3.UnitY)) * MathEx.Rad2Deg;
        body.AddTorque(-body.AngularVelocity * AngularVelocityDamper, ForceMode.Acceleration);
        var n = sin > 1e-5f ? axis / sin : Vector3.Zero;
        body.AddTorque(n * angle * Stabilization, ForceMode.Acceleration);
    }
}
