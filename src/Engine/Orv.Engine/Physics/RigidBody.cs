using System.Numerics;

namespace Orv.Engine.Physics;

/// <summary>How a force or torque added to a body acts.</summary>
public enum ForceMode
{
    /// <summary>A continuous force over the next physics step, in newtons (depends on mass).</summary>
    Force,
    /// <summary>A continuous acceleration over the next physics step, in m/s² (ignores mass).</summary>
    Acceleration,
    /// <summary>An instant impulse, in newton-seconds (depends on mass).</summary>
    Impulse,
    /// <summary>An instant change of velocity, in m/s (ignores mass).</summary>
    VelocityChange,
}

/// <summary>Whether a body's drawn pose is smoothed between physics steps.</summary>
public enum RigidBodyInterpolation
{
    None,
    /// <summary>Between frames the transform shows the pose blended between the last two physics steps.</summary>
    Interpolate,
}

/// <summary>
/// Moves its object (and the colliders on and below it) under forces, gravity and contacts. Velocities are world
/// values unless named local; angular velocities are in radians per second. A kinematic body follows its transform
/// (or <see cref="MovePosition"/>) and pushes dynamic bodies without being pushed. A body whose motion stays below the
/// sleep threshold for half a second sleeps until something touches it, a force is added or its pose is set.
/// Setting the transform from outside counts as a teleport at the next physics step.
/// </summary>
public sealed class RigidBody : Component
{
    internal int Index = -1;
    internal PhysicsWorld? Owner_;
    internal Vector3 PhysicsPosition;
    internal Quaternion PhysicsRotation = Quaternion.Identity;
    internal Vector3 PreviousPosition;
    internal Quaternion PreviousRotation = Quaternion.Identity;
    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation = Quaternion.Identity;
    internal Vector3 ForceSum;
    internal Vector3 TorqueSum;
    internal Vector3 InverseInertiaLocal;
    internal Matrix4x4 InverseInertiaWorld;
    internal float SleepTimer;
    internal bool HasKinematicTarget;
    internal Vector3 KinematicTargetPosition;
    internal Quaternion KinematicTargetRotation;
    internal readonly List<Collider> Colliders = [];
    private float _mass = 1f;
    private Vector3? _centerOfMass;
    private Vector3? _inertia;
    private Quaternion _inertiaRotation = Quaternion.Identity;
    private Vector3 _autoCenter;
    private Vector3 _autoInertia = Vector3.One;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _isKinematic;
    private bool _sleeping;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass is a positive number of kilograms.");
            _mass = value;
            RecomputeMassProperties();
        }
    }

    public float InverseMass => _isKinematic ? 0 : 1f / _mass;

    /// <summary>Centre of mass in the object's local space; computed from the colliders unless set.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass ?? _autoCenter;
        set { _centerOfMass = value; RecomputeMassProperties(); }
    }

    /// <summary>Goes back to the centre of mass and inertia computed from the colliders.</summary>
    public void ResetMassProperties()
    {
        _centerOfMass = null;
        _inertia = null;
        RecomputeMassProperties();
    }

    /// <summary>Diagonal inertia tensor about the centre of mass in local axes (kg·m²); computed from the colliders unless set.</summary>
    public Vector3 InertiaTensor
    {
        get => _inertia ?? _autoInertia;
        set { _inertia = Vector3.Max(value, new Vector3(1e-6f)); RecomputeMassProperties(); }
    }

    /// <summary>The principal axes of <see cref="InertiaTensor"/> in the body's local space (identity: the local axes).</summary>
    public Quaternion InertiaTensorRotation
    {
        get => _inertiaRotation;
        set
        {
            _inertiaRotation = value.LengthSquared() > 1e-12f ? Quaternion.Normalize(value) : Quaternion.Identity;
            UpdateInertiaWorld();
        }
    }

    /// <summary>
    /// Passes of the contact solver over this body's contacts each step, at least the world's count (0: the world's).
    /// The solver corrects penetration within its velocity passes, so a contact takes the larger of this and
    /// <see cref="SolverVelocityIterations"/> of either body.
    /// </summary>
    public int SolverIterations { get; set; }

    /// <summary>Velocity passes of the contact solver over this body's contacts each step (0: the world's count).</summary>
    public int SolverVelocityIterations { get; set; }

    internal int ContactPasses => Math.Max(SolverIterations, SolverVelocityIterations);

    public Vector3 WorldCenterOfMass => PhysicsPosition + Vector3.Transform(CenterOfMass, PhysicsRotation);

    /// <summary>Velocity of the centre of mass in world space.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set { _velocity = Finite(value); if (value != Vector3.Zero) WakeUp(); }
    }

    /// <summary>Angular velocity in world space, radians per second (clamped to <see cref="MaxAngularVelocity"/> at each step).</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set { _angularVelocity = Finite(value); if (value != Vector3.Zero) WakeUp(); }
    }

    /// <summary>Velocity in the body's own axes (x right, y up, z forward).</summary>
    public Vector3 LocalVelocity
    {
        get => Vector3.Transform(_velocity, Quaternion.Conjugate(PhysicsRotation));
        set => Velocity = Vector3.Transform(value, PhysicsRotation);
    }

    /// <summary>Angular velocity in the body's own axes.</summary>
    public Vector3 LocalAngularVelocity
    {
        get => Vector3.Transform(_angularVelocity, Quaternion.Conjugate(PhysicsRotation));
        set => AngularVelocity = Vector3.Transform(value, PhysicsRotation);
    }

    /// <summary>Most radians per second the body turns; 7 by default.</summary>
    public float MaxAngularVelocity { get; set; } = 7f;

    public bool UseGravity { get; set; } = true;

    /// <summary>Linear damping per second.</summary>
    public float Drag { get; set; }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    public RigidBodyInterpolation Interpolation { get; set; }

    /// <summary>Kinetic energy per unit mass below which the body starts to fall asleep.</summary>
    public float SleepThreshold { get; set; } = 0.005f;

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (value) { _velocity = Vector3.Zero; _angularVelocity = Vector3.Zero; }
            RecomputeMassProperties();
            WakeUp();
        }
    }

    public bool IsSleeping => _sleeping;

    public void Sleep()
    {
        _sleeping = true;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }

    public void WakeUp()
    {
        _sleeping = false;
        SleepTimer = 0;
    }

    /// <summary>The body's pose in the physics world (the transform shows it, or an interpolated pose between steps).</summary>
    public Vector3 Position
    {
        get => PhysicsPosition;
        set { PhysicsPosition = value; PreviousPosition = value; WritePose(); WakeUp(); }
    }

    public Quaternion Rotation
    {
        get => PhysicsRotation;
        set { PhysicsRotation = SafeRotation(value); PreviousRotation = PhysicsRotation; WritePose(); WakeUp(); }
    }

    /// <summary>Moves a kinematic body to the pose at the next physics step, with the velocity that takes it there (pushing bodies in the way).</summary>
    public void MovePosition(Vector3 position)
    {
        HasKinematicTarget = true;
        KinematicTargetPosition = position;
        if (!_hasTargetRotation) KinematicTargetRotation = PhysicsRotation;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!HasKinematicTarget) KinematicTargetPosition = PhysicsPosition;
        HasKinematicTarget = true;
        _hasTargetRotation = true;
        KinematicTargetRotation = SafeRotation(rotation);
    }

    private bool _hasTargetRotation;

    internal void ClearKinematicTarget()
    {
        HasKinematicTarget = false;
        _hasTargetRotation = false;
    }

    /// <summary>Velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => _velocity + Vector3.Cross(_angularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Velocity at a point given in the body's local space.</summary>
    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(PhysicsPosition + Vector3.Transform(localPoint, PhysicsRotation));

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force)) return;
        WakeUp();
        switch (mode)
        {
            case ForceMode.Force: ForceSum += force; break;
            case ForceMode.Acceleration: ForceSum += force * _mass; break;
            case ForceMode.Impulse: _velocity += force / _mass; break;
            default: _velocity += force; break;
        }
    }

    /// <summary>Adds a force given in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, PhysicsRotation), mode);

    /// <summary>Adds a torque in world axes (N·m; for the acceleration and velocity-change modes, rad/s² and rad/s).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(torque)) return;
        WakeUp();
        switch (mode)
        {
            case ForceMode.Force: TorqueSum += torque; break;
            case ForceMode.Acceleration: TorqueSum += InertiaWorld(torque); break;
            case ForceMode.Impulse: _angularVelocity += Vector3.TransformNormal(torque, InverseInertiaWorld); break;
            default: _angularVelocity += torque; break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, PhysicsRotation), mode);

    /// <summary>Adds a force at a world point: a force through the centre of mass plus the torque about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force)) return;
        AddForce(force, mode);
        var torque = Vector3.Cross(position - WorldCenterOfMass, force);
        if (mode is ForceMode.Acceleration or ForceMode.VelocityChange)
        {
            // Mass-independent modes still turn the body as the same force per unit mass would.
            torque *= _mass;
            AddTorque(torque, mode == ForceMode.Acceleration ? ForceMode.Force : ForceMode.Impulse);
        }
        else AddTorque(torque, mode);
    }

    /// <summary>
    /// Pushes the body away from an explosion at <paramref name="position"/>: the force falls off linearly from
    /// <paramref name="force"/> at the centre to 0 at <paramref name="radius"/> (no falloff with radius 0), measured to the
    /// nearest point of the body's colliders, and acts along the line from a centre lowered by
    /// <paramref name="upwardsModifier"/>, which lifts bodies.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        var target = WorldCenterOfMass;
        var nearest = target;
        var best = float.PositiveInfinity;
        foreach (var c in Colliders)
        {
            var p = c.ClosestPoint(position);
            var d = (p - position).LengthSquared();
            if (d < best) { best = d; nearest = p; }
        }
        var distance = MathF.Sqrt(MathF.Min(best, (target - position).LengthSquared()));
        if (radius > 0 && distance > radius) return;
        var scale = radius > 0 ? 1 - distance / radius : 1;
        var origin = position - new Vector3(0, upwardsModifier, 0);
        var dir = target - origin;
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        AddForceAtPosition(dir * force * scale, nearest, mode);
    }

    internal Vector3 InertiaWorld(Vector3 v)
    {
        var principal = PhysicsRotation * _inertiaRotation;
        var local = Vector3.Transform(v, Quaternion.Conjugate(principal)) * InertiaTensor;
        return Vector3.Transform(local, principal);
    }

    internal void UpdateInertiaWorld()
    {
        // Row vectors: a world vector turns into the principal axes by Rᵀ, is scaled, and turns back by R.
        var r = Matrix4x4.CreateFromQuaternion(PhysicsRotation * _inertiaRotation);
        var t = Matrix4x4.Transpose(r);
        var d = InverseInertiaLocal;
        var m = new Matrix4x4(
            t.M11 * d.X, t.M12 * d.Y, t.M13 * d.Z, 0,
            t.M21 * d.X, t.M22 * d.Y, t.M23 * d.Z, 0,
            t.M31 * d.X, t.M32 * d.Y, t.M33 * d.Z, 0,
            0, 0, 0, 1);
        InverseInertiaWorld = Matrix4x4.Multiply(m, r);
    }

    internal void SetVelocities(Vector3 linear, Vector3 angular)
    {
        _velocity = linear;
        _angularVelocity = angular;
    }

    internal void SetSleepingState(bool sleeping) => _sleeping = sleeping;

    internal void RecomputeMassProperties()
    {
        // Centre and inertia from the union of the colliders' local bounds (a solid box of the body's mass).
        if (Colliders.Count > 0 && Owner_ != null)
        {
            var inverse = Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(PhysicsRotation) * Matrix4x4.CreateTranslation(PhysicsPosition), out var inv) ? inv : Matrix4x4.Identity;
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            foreach (var c in Colliders)
            {
                if (c.IsTrigger) continue;
                var b = c.Bounds;
                for (var i = 0; i < 8; i++)
                {
                    var p = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                    var l = Vector3.Transform(p, inverse);
                    min = Vector3.Min(min, l);
                    max = Vector3.Max(max, l);
                }
            }
            if (float.IsFinite(min.X))
            {
                _autoCenter = (min + max) * 0.5f;
                var s = max - min;
                _autoInertia = Vector3.Max(new Vector3(s.Y * s.Y + s.Z * s.Z, s.X * s.X + s.Z * s.Z, s.X * s.X + s.Y * s.Y) * (_mass / 12f), new Vector3(1e-4f));
            }
        }
        var inertia = InertiaTensor;
        InverseInertiaLocal = _isKinematic ? Vector3.Zero : new Vector3(1f / inertia.X, 1f / inertia.Y, 1f / inertia.Z);
        UpdateInertiaWorld();
    }

    internal void ReadPoseFromTransform()
    {
        PhysicsPosition = Transform.Position;
        PhysicsRotation = Transform.Rotation;
        PreviousPosition = PhysicsPosition;
        PreviousRotation = PhysicsRotation;
        WrittenPosition = PhysicsPosition;
        WrittenRotation = PhysicsRotation;
    }

    internal void WritePose() => WritePose(PhysicsPosition, PhysicsRotation);

    internal void WritePose(Vector3 position, Quaternion rotation)
    {
        if (Owner == null) return;
        Transform.SetPositionAndRotation(position, rotation);
        WrittenPosition = Transform.Position;
        WrittenRotation = Transform.Rotation;
    }

    /// <summary>True when the transform was moved by someone else since the physics last wrote it.</summary>
    internal bool TransformMovedOutside()
    {
        var t = Transform;
        return (t.Position - WrittenPosition).LengthSquared() > 1e-8f || MathF.Abs(Quaternion.Dot(t.Rotation, WrittenRotation)) < 0.9999999f;
    }

    protected internal override void OnEnable()
    {
        ReadPoseFromTransform();
        PhysicsWorld.Of(World).Register(this);
        RecomputeMassProperties();
    }

    protected internal override void OnDisable() => Owner_?.Unregister(this);

    private static Quaternion SafeRotation(Quaternion q)
    {
        var sq = q.LengthSquared();
        return sq > 1e-12f && float.IsFinite(sq) ? Quaternion.Normalize(q) : Quaternion.Identity;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static Vector3 Finite(Vector3 v) => IsFinite(v) ? v : Vector3.Zero;
}
