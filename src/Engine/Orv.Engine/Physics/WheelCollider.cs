using System.Numerics;

namespace Orv.Engine.Physics;

/// <summary>
/// Tyre grip as a function of slip: rises linearly to <see cref="ExtremumValue"/> at <see cref="ExtremumSlip"/>, falls to
/// <see cref="AsymptoteValue"/> at <see cref="AsymptoteSlip"/> and stays there; <see cref="Stiffness"/> multiplies it all.
/// The value is a friction coefficient (grip force over the wheel's load).
/// </summary>
public readonly record struct WheelFrictionCurve(float ExtremumSlip, float ExtremumValue, float AsymptoteSlip, float AsymptoteValue, float Stiffness)
{
    public static readonly WheelFrictionCurve DefaultForward = new(0.4f, 1f, 0.8f, 0.5f, 1f);
    public static readonly WheelFrictionCurve DefaultSideways = new(0.2f, 1f, 0.5f, 0.75f, 1f);

    public float Evaluate(float slip)
    {
        slip = MathF.Abs(slip);
        float value;
        if (slip <= ExtremumSlip) value = ExtremumSlip > 0 ? ExtremumValue * slip / ExtremumSlip : ExtremumValue;
        else if (slip >= AsymptoteSlip) value = AsymptoteValue;
        else value = ExtremumValue + (AsymptoteValue - ExtremumValue) * (slip - ExtremumSlip) / MathF.Max(AsymptoteSlip - ExtremumSlip, 1e-6f);
        return value * Stiffness;
    }

    /// <summary>The largest grip of the curve.</summary>
    public float Peak => MathF.Max(ExtremumValue, AsymptoteValue) * Stiffness;
}

/// <summary>The suspension spring of a wheel: newtons per metre of compression and per metre per second of compression speed.</summary>
public readonly record struct SuspensionSpring(float Spring, float Damper);

/// <summary>What a grounded wheel touches.</summary>
public readonly record struct WheelHit(Collider Collider, Vector3 Point, Vector3 Normal, Vector3 ForwardDir, Vector3 SidewaysDir,
    float Force, float ForwardSlip, float SidewaysSlip);

/// <summary>
/// A ray-cast wheel of the body above it. Its object's position plus <see cref="Center"/> is the top of the suspension; the
/// wheel hangs <see cref="SuspensionDistance"/> below it at most, along the object's down axis, and touches ground within
/// its <see cref="Radius"/>. Each physics step it pushes the body up with the spring, drives it with
/// <see cref="MotorTorque"/>, holds it with <see cref="BrakeTorque"/> and keeps it from sliding sideways, within the grip
/// of its friction curves times the load. <see cref="SteerAngle"/> (degrees, positive to the right) turns the wheel
/// about the object's up axis. When more drive or brake is asked than the tyre grips, the wheel spins or locks. Slips are ratios: forward slip is the wheel's surface speed minus the ground speed over the ground speed
/// (at least 1 m/s), positive while the wheel spins, −1 while it is locked; sideways slip is the sideways speed over the
/// rolling speed (at least 1 m/s).
/// </summary>
public sealed class WheelCollider : Component
{
    private PhysicsWorld? _physics;
    private RigidBody? _body;
    private WheelHit _hit;
    private bool _grounded;
    private float _angularVelocity;
    private float _rotationAngle;
    private float _compression;
    private float _lastCompression;
    private Vector3 _poseCenter;
    private Quaternion _poseRotation = Quaternion.Identity;
    private readonly RaycastHit[] _hits = new RaycastHit[8];
    private WheelCollider[]? _siblings;

    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.35f;
    public float Mass { get; set; } = 20f;
    public float SuspensionDistance { get; set; } = 0.3f;
    public SuspensionSpring Suspension { get; set; } = new(35000f, 4500f);
    public WheelFrictionCurve ForwardFriction { get; set; } = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve SidewaysFriction { get; set; } = WheelFrictionCurve.DefaultSideways;

    /// <summary>Driving torque in newton-metres (negative drives backwards).</summary>
    public float MotorTorque { get; set; }

    /// <summary>Braking torque in newton-metres (0 or more).</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Degrees about the wheel's up axis; positive turns to the right.</summary>
    public float SteerAngle { get; set; }

    /// <summary>Rolling resistance as a share of the load.</summary>
    public float RollingResistance { get; set; } = 0.015f;

    /// <summary>Layers the wheel stands on.</summary>
    public int GroundMask { get; set; } = Layers.Everything;

    public bool IsGrounded => _grounded;

    /// <summary>The body the wheel holds up.</summary>
    public RigidBody? AttachedBody => _body;

    /// <summary>Rotation speed in revolutions per minute.</summary>
    public float Rpm => _angularVelocity * 60f / (2 * MathF.PI);

    /// <summary>Compression of the suspension in metres (0 fully extended).</summary>
    public float Compression => _compression;

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = _hit;
        return _grounded;
    }

    /// <summary>Where the wheel is and how it is turned (steer, then spin), for placing its visual model.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        position = _poseCenter;
        rotation = _poseRotation;
    }

    internal void Simulate(float dt)
    {
        var body = _body;
        if (body == null) return;
        var t = Transform;
        var up = t.Up;
        var top = t.TransformPoint(Center);
        var reach = SuspensionDistance + Radius;
        _grounded = false;
        var force = 0f;
        if (FindGround(top, -up, reach, body, out var ground))
        {
            _grounded = true;
            _lastCompression = _compression;
            _compression = Math.Clamp(reach - ground.Distance, 0, SuspensionDistance);
            var spring = Suspension;
            var speed = (_compression - _lastCompression) / dt;
            force = MathF.Max(0, spring.Spring * _compression + spring.Damper * speed);

            var normal = ground.Normal;
            var heading = Vector3.Transform(t.Forward, Quaternion.CreateFromAxisAngle(up, SteerAngle * MathF.PI / 180f));
            var forward = heading - normal * Vector3.Dot(heading, normal);
            forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : heading;
            var side = Vector3.Cross(normal, forward);
            var point = ground.Point;
            var velocity = body.GetPointVelocity(point) - (ground.Body?.GetPointVelocity(point) ?? Vector3.Zero);
            var vLong = Vector3.Dot(velocity, forward);
            var vLat = Vector3.Dot(velocity, side);
            var share = body.Mass / Math.Max(1, CountGrounded(body));

            // Longitudinal: drive, brake and rolling resistance, within the forward grip.
            var gripForward = ForwardFriction.Peak * force;
            var drive = MotorTorque / MathF.Max(Radius, 0.01f);
            var stop = -vLong * share / dt;
            var brake = Math.Clamp(stop, -BrakeTorque / MathF.Max(Radius, 0.01f), BrakeTorque / MathF.Max(Radius, 0.01f));
            var rolling = Math.Clamp(stop, -RollingResistance * force, RollingResistance * force);
            var wanted = drive + brake + rolling;
            var longitudinal = Math.Clamp(wanted, -gripForward, gripForward);
            var demand = gripForward > 1e-3f ? (drive + brake) / gripForward : 0;

            // Lateral: cancel the sideways slide, within the sideways grip at this slip.
            var sidewaysSlip = vLat / MathF.Max(MathF.Abs(vLong), 1f);
            var gripSide = SidewaysFriction.Evaluate(MathF.Max(MathF.Abs(sidewaysSlip), SidewaysFriction.ExtremumSlip)) * force;
            var lateral = Math.Clamp(-vLat * share / dt * 0.5f, -gripSide, gripSide);

            // The two share one friction circle.
            var total = MathF.Sqrt(longitudinal * longitudinal + lateral * lateral);
            var limit = MathF.Max(gripForward, gripSide);
            if (total > limit && total > 0)
            {
                longitudinal *= limit / total;
                lateral *= limit / total;
            }
            body.AddForceAtPosition(normal * force + forward * longitudinal + side * lateral, point);
            ground.Body?.AddForceAtPosition(-(normal * force + forward * longitudinal + side * lateral), point);

            // The wheel rolls with the ground, faster when it spins, stopped when it locks.
            var rolled = vLong / MathF.Max(Radius, 0.01f);
            if (BrakeTorque > 0 && MathF.Abs(brake) >= BrakeTorque / MathF.Max(Radius, 0.01f) * 0.999f && MathF.Abs(demand) > 1) rolled = 0;
            else if (MathF.Abs(demand) > 1) rolled += (demand - MathF.Sign(demand)) * 10f;
            _angularVelocity = rolled;
            var forwardSlip = (rolled * Radius - vLong) / MathF.Max(MathF.Abs(vLong), 1f);
            _hit = new WheelHit(ground.Collider, point, normal, forward, side, force, forwardSlip, sidewaysSlip);
        }
        else
        {
            _compression = 0;
            _lastCompression = 0;
            _hit = default;
            // A free wheel spins up under the motor and slows under the brake.
            var inertia = MathF.Max(0.5f * Mass * Radius * Radius, 1e-3f);
            _angularVelocity += MotorTorque / inertia * dt;
            var brakeStep = BrakeTorque / inertia * dt;
            _angularVelocity = MathF.Abs(_angularVelocity) <= brakeStep ? 0 : _angularVelocity - MathF.Sign(_angularVelocity) * brakeStep;
            _angularVelocity *= 1 - MathF.Min(1, 0.2f * dt);
        }
        _rotationAngle = (_rotationAngle + _angularVelocity * dt) % (2 * MathF.PI);
    }

    private bool FindGround(Vector3 origin, Vector3 down, float reach, RigidBody body, out RaycastHit ground)
    {
        var hits = _hits;
        var n = _physics!.RaycastAll(origin, down, hits, reach, GroundMask, QueryTriggerInteraction.Ignore);
        for (var i = 0; i < n; i++)
        {
            if (hits[i].Collider.AttachedBody == body) continue;
            ground = hits[i];
            return true;
        }
        ground = default;
        return false;
    }

    private int CountGrounded(RigidBody body)
    {
        // The wheels of one body share its mass; a wheel counts those that were grounded at the last step and itself.
        _siblings ??= body.SceneObject.GetComponentsInChildren<WheelCollider>();
        var count = 1;
        foreach (var w in _siblings)
        {
            if (w != this && w._body == body && w._grounded) count++;
        }
        return count;
    }

    internal void UpdatePose()
    {
        var t = Transform;
        var up = t.Up;
        var top = t.TransformPoint(Center);
        var drop = _grounded ? SuspensionDistance - _compression : SuspensionDistance;
        _poseCenter = top - up * drop;
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathF.PI / 180f);
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _rotationAngle);
        _poseRotation = Quaternion.Normalize(t.Rotation * steer * spin);
    }

    protected internal override void OnEnable()
    {
        _physics = PhysicsWorld.Of(World);
        _body = GetComponentInParent<RigidBody>();
        _siblings = null;
        _physics.Register(this);
        UpdatePose();
    }

    protected internal override void OnDisable()
    {
        _physics?.Unregister(this);
        _grounded = false;
    }
}
