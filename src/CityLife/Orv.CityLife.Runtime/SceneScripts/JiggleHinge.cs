using System.Numerics;
using Orv.Engine;
using Orv.Engine.Physics;

/// <summary>
/// A springy secondary motion for one bone (an antenna, a sign on a chain, a flap): a point at a fixed distance from
/// the pivot is pulled by a spring toward the bone's rest direction, damped and pulled by gravity, and the bone is
/// turned to point at it after the frame's animation. The motion may be held within a cone around the rest direction,
/// or locked to a hinge plane within an angle range.
/// </summary>
public sealed class JiggleHinge : Component
{
    private Vector3 _simulatedPos, _prevSimulatedPos;
    private Quaternion _initialLocalRotation = Quaternion.Identity;

    // Configuration
    /// <summary>The local axis that points down the length of the bone.</summary>
    public Vector3 boneAxis { get; set; } = Vector3.UnitX;
    /// <summary>How far away the simulated point is from the pivot.</summary>
    public float length { get; set; } = 1f;
    // Constraints
    /// <summary>Enable to restrict movement to a single plane (like a door hinge).</summary>
    public bool lockToHinge { get; set; }
    /// <summary>The local axis the bone rotates AROUND when locked.</summary>
    public Vector3 hingeAxis { get; set; } = Vector3.UnitY;
    // Limits
    public bool enableLimits { get; set; } = true;
    /// <summary>Limit used when Lock To Hinge is OFF. Defines a cone of allowed movement.</summary>
    public float maxConeAngle { get; set; } = 45f;
    /// <summary>Minimum angle used when Lock To Hinge is ON.</summary>
    public float minHingeAngle { get; set; } = -45f;
    /// <summary>Maximum angle used when Lock To Hinge is ON.</summary>
    public float maxHingeAngle { get; set; } = 45f;
    // Physics
    public float stiffness { get; set; } = 150f;
    public float damping { get; set; } = 5f;
    public float mass { get; set; } = 1f;
    public float gravityInfluence { get; set; } = 1f;

    public Vector3 SimulatedPosition => _simulatedPos;

    protected override void Start()
    {
        _initialLocalRotation = Transform.LocalRotation;
        _simulatedPos = _prevSimulatedPos = Transform.Position + Vector3.Transform(SafeNormalize(boneAxis), Transform.Rotation) * length;
        if (mass < 0.001f) mass = 0.001f;
    }

    protected override void LateUpdate()
    {
        var dt = World.Time.DeltaTime;
        if (dt <= 0.0001f) return;
        var rest = (Transform.Parent?.Rotation ?? Quaternion.Identity) * _initialLocalRotation;
        var a = Vector3.Transform(SafeNormalize(boneAxis), rest);
        var pivot = Transform.Position;
        var target = pivot + a * length;

        var velocity = (_simulatedPos - _prevSimulatedPos) / dt;
        var force = (target - _simulatedPos) * stiffness + PhysicsWorld.Of(World).Gravity * mass * gravityInfluence;
        velocity = (velocity + force / mass * dt) * MathF.Exp(-damping * dt);
        _prevSimulatedPos = _simulatedPos;
        _simulatedPos += velocity * dt;

        var d = _simulatedPos - pivot;
        d = d.LengthSquared() < 0.0001f ? a : Vector3.Normalize(d);

        if (lockToHinge)
        {
            var h = Vector3.Transform(SafeNormalize(hingeAxis), rest);
            if (h.LengthSquared() > 0f) d -= Vector3.Dot(d, h) * h;
            d = d.LengthSquared() < 0.0001f ? a : Vector3.Normalize(d);
            if (enableLimits && h.LengthSquared() > 0f)
            {
                var angle = MathEx.SignedAngle(a, d, h);
                var clamped = Math.Clamp(angle, minHingeAngle, maxHingeAngle);
                if (clamped != angle)
                {
                    d = Vector3.Transform(a, MathEx.AngleAxis(clamped, h));
                    _simulatedPos = _prevSimulatedPos = pivot + d * length;
                }
            }
        }
        else if (enableLimits && MathEx.Angle(a, d) > maxConeAngle)
        {
            var axis = Vector3.Cross(a, d);
            if (axis.LengthSquared() > 1e-12f)
            {
                d = Vector3.Transform(a, MathEx.AngleAxis(maxConeAngle, Vector3.Normalize(axis)));
                _simulatedPos = _prevSimulatedPos = pivot + d * length;
            }
        }

        _simulatedPos = pivot + d * length;
        Transform.Rotation = MathEx.FromToRotation(a, d) * rest;
    }

    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 0f ? Vector3.Normalize(v) : Vector3.Zero;
}
