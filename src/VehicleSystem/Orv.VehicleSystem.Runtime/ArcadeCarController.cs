using System.Numerics;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.VehicleSystem.Runtime.Vehicle.Input;

namespace Orv.VehicleSystem.Runtime;

/// <summary>
/// A whole car in one component, without wheel colliders: every physics step it moves the body's forward speed toward a
/// target (top speed under throttle, 0 while braking, half top speed backward while reversing, 0 while coasting above a
/// crawl), cancels sideways sliding with a grip force (stronger at low speed), and sets the yaw rate from the steering
/// (quicker at low speed, weakest near standstill, mirrored when reversing) within a hard limit, damping spins beyond
/// 0.9 of it and pressing the car down. It reads the <see cref="IVehicleInput"/> on its object (a brake means coasting)
/// or, without one, the keyboard axes. Contacts close to the centre of mass (a post, a bollard) lose most of their yaw
/// impulse and slide the car sideways off the obstacle, so it does not spin round them.
/// </summary>
public sealed class ArcadeCarController : Component, ICollisionHandler
{
    private IVehicleInput? _input;
    private RigidBody? _rb;
    private Vector3 _baseInertia;
    private Quaternion _baseInertiaRot = Quaternion.Identity;
    private bool _hasBaseInertia;

    public float MaxSpeed { get; set; } = 22;
    public float Acceleration { get; set; } = 12;
    public float BrakeAcceleration { get; set; } = 18;
    public float MaxSteerAngularVel { get; set; } = 2.5f;
    public float SteerBoostAtLowSpeed { get; set; } = 1.6f;
    public float LateralGrip { get; set; } = 18;
    public float CoastFriction { get; set; } = 1.1f;
    public float LowSpeedGripMultiplier { get; set; } = 1.6f;
    public float LowSpeed { get; set; } = 6;
    public float CenterOfMassYOffset { get; set; } = -0.4f;
    public float ExtraDownforce { get; set; } = 30;
    public float InputDeadzone { get; set; } = 0.2f;
    public float LowSpeedSteerFactor { get; set; } = 0.25f;
    public float MinSteerSpeed { get; set; } = 2;
    public float MaxYawRate { get; set; } = 2.2f;
    public float ImpactSpinDamping { get; set; } = 10;
    public bool InvertSteerInReverse { get; set; } = true;
    public float ThinRadiusThreshold { get; set; } = 0.35f;
    public float ThinYawImpulseReduce { get; set; } = 0.85f;
    public float ThinYawImpulseThreshold { get; set; } = 0.12f;
    public float ThinYawVelCut { get; set; } = 0.4f;
    public float ThinSidePush { get; set; } = 8;
    public float YawInertiaScale { get; set; } = 1.8f;
    public bool DebugAutoDrive { get; set; }

    /// <summary>The last input after the dead zone (x steering, y throttle).</summary>
    public Vector2 DebugLastInput { get; private set; }

    /// <summary>The body's inertia as found at wake-up.</summary>
    public Vector3 BaseInertia => _baseInertia;

    public bool HasBaseInertia => _hasBaseInertia;

    /// <summary>The rotation of the body's inertia tensor as found at wake-up (kept when the tensor is scaled).</summary>
    public Quaternion BaseInertiaRotation => _baseInertiaRot;

    /// <summary>Position and velocity passes of the contact solver over the car's contacts.</summary>
    public const int SolverIterations = 12;

    protected override void Awake()
    {
        _rb = GetComponent<RigidBody>();
        _input = GetComponent<IVehicleInput>();
        if (_rb == null) return;
        _rb.Interpolation = RigidBodyInterpolation.Interpolate;
        _rb.MaxAngularVelocity = MaxYawRate;
        _rb.SolverIterations = SolverIterations;
        _rb.SolverVelocityIterations = SolverIterations;
    }

    /// <summary>
    /// The body's mass properties are taken once its colliders have all joined it: a scene wakes an object's own
    /// components before those of its children, so at wake-up a car's body may not have its shell yet.
    /// </summary>
    protected override void Start()
    {
        if (_rb == null || _hasBaseInertia) return;
        _rb.CenterOfMass += new Vector3(0, CenterOfMassYOffset, 0);
        _baseInertia = _rb.InertiaTensor;
        _baseInertiaRot = _rb.InertiaTensorRotation;
        _hasBaseInertia = true;
        _rb.InertiaTensor = _baseInertia with { Y = _baseInertia.Y * YawInertiaScale };
        _rb.InertiaTensorRotation = _baseInertiaRot;
    }

    /// <summary>x steering, y throttle, before the dead zone.</summary>
    public Vector2 ReadInput()
    {
        if (_input != null) return new Vector2(_input.Steering, _input.Brake > 0 ? 0 : _input.Acceleration);
        return new Vector2(World.Input.GetAxisRaw("Horizontal"), World.Input.GetAxisRaw("Vertical"));
    }

    /// <summary>Zero within the radial dead zone; beyond it the direction kept and the length rescaled from the zone's edge to 1.</summary>
    public static Vector2 ApplyDeadzone(Vector2 input, float deadzone)
    {
        var length = input.Length();
        if (length <= deadzone) return Vector2.Zero;
        return input / length * ((length - deadzone) / (1 - deadzone));
    }

    /// <summary>The yaw rate the steering asks for at forward speed <paramref name="speed"/> (after the speed step) and <paramref name="forwardSpeed"/> (before it).</summary>
    public float TargetYawRate(float steer, float speed, float forwardSpeed)
    {
        var sp = MaxSpeed > 0 ? Math.Clamp(MathF.Abs(speed) / MaxSpeed, 0, 1) : 0;
        var lo = LowSpeed != MinSteerSpeed ? Math.Clamp((MathF.Abs(forwardSpeed) - MinSteerSpeed) / (LowSpeed - MinSteerSpeed), 0, 1) : 0;
        if (InvertSteerInReverse && (speed < -0.01f || forwardSpeed < -0.5f)) steer = -steer;
        return MaxSteerAngularVel * (SteerBoostAtLowSpeed + sp * (1 - SteerBoostAtLowSpeed)) * (LowSpeedSteerFactor + (1 - LowSpeedSteerFactor) * lo) * steer;
    }

    /// <summary>The forward speed one step of <paramref name="dt"/> leads to from <paramref name="vf"/> with throttle <paramref name="t"/>.</summary>
    public float NextSpeed(float vf, float t, float dt)
    {
        float target, rate;
        if (t > 0) (target, rate) = (MaxSpeed, t * Acceleration);
        else if (t < 0) (target, rate) = (vf > 0 ? 0 : -0.5f * MaxSpeed, -t * BrakeAcceleration);
        else if (MathF.Abs(vf) > 0.2f) (target, rate) = (0, CoastFriction);
        else return vf;
        return MathEx.MoveTowards(vf, target, rate * dt);
    }

    protected override void FixedUpdate()
    {
        var rb = _rb;
        if (rb == null) return;
        var dt = World.Time.FixedDeltaTime;
        var input = ApplyDeadzone(DebugAutoDrive ? new Vector2(0, 1) : ReadInput(), InputDeadzone);
        DebugLastInput = input;
        var s = Math.Clamp(input.X, -1, 1);
        var t = Math.Clamp(input.Y, -1, 1);

        var rotation = rb.Rotation;
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var v = rb.Velocity;
        var vf = Vector3.Dot(f, v);
        var grip = LateralGrip * (MathF.Abs(vf) < LowSpeed ? LowSpeedGripMultiplier : 1);
        var n = NextSpeed(vf, t, dt);
        rb.AddForce((f * (n - vf) / dt - r * Vector3.Dot(r, v) * grip) * rb.Mass);

        var target = TargetYawRate(s, n, vf);
        var w = rb.AngularVelocity;
        var yaw = Math.Clamp(MathEx.MoveTowards(w.Y, target, 6 * dt), -MaxYawRate, MaxYawRate);
        rb.AngularVelocity = w with { Y = yaw };
        var excess = MathF.Abs(yaw) - 0.9f * MaxYawRate;
        if (excess > 0) rb.AddTorque(new Vector3(0, -MathF.Sign(yaw) * excess * ImpactSpinDamping, 0), ForceMode.Acceleration);
        rb.AddForce(new Vector3(0, -ExtraDownforce, 0), ForceMode.Acceleration);
    }

    public void OnCollisionStay(Collision collision)
    {
        var rb = _rb;
        if (rb == null) return;
        var j = collision.Impulse;
        if (j.LengthSquared() < 1e-6f) return;
        var contacts = collision.Contacts;
        var com = rb.WorldCenterOfMass;
        var a = Vector2.Zero;
        for (var i = 0; i < contacts.Length; i++) a += new Vector2(contacts[i].Point.X - com.X, contacts[i].Point.Z - com.Z);
        if (contacts.Length > 0) a /= contacts.Length;
        var q = j.X * a.Y - j.Z * a.X;
        if (MathF.Abs(q) < ThinYawImpulseThreshold) return;
        var w = rb.AngularVelocity;
        if (a.Length() <= ThinRadiusThreshold)
        {
            rb.AddTorque(new Vector3(0, -ThinYawImpulseReduce * q, 0), ForceMode.Impulse);
            w = rb.AngularVelocity;
            rb.AngularVelocity = w with { Y = Math.Clamp(w.Y * (1 - Math.Clamp(ThinYawVelCut, 0, 1)), -MaxYawRate, MaxYawRate) };
            if (contacts.Length == 0) return;
            var normal = contacts[0].Normal with { Y = 0 };
            if (normal.LengthSquared() <= 1e-6f) return;
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, normal));
            rb.AddForce(side * ThinSidePush * rb.Mass);
            return;
        }
        rb.AddTorque(new Vector3(0, -0.5f * q, 0), ForceMode.Impulse);
        w = rb.AngularVelocity;
        rb.AngularVelocity = w with { Y = Math.Clamp(w.Y, -MaxYawRate, MaxYawRate) };
    }
}
