using System.Numerics;
using Orv.Engine;
using Orv.Engine.Physics;

namespace Orv.VehicleSystem.Runtime.Vehicle.Modules;

/// <summary>
/// One wheel of a car: its ray-cast wheel collider, whether the engine drives it and whether it steers, how far it may
/// turn each way, how fast its steer angle follows its target, and the visual wheel that follows the collider every
/// rendered frame (then moved by <see cref="ModelOffset"/>).
/// </summary>
public sealed class Wheel : Component
{
    private WheelCollider? _wheelCollider;
    private float _targetAngle;

    public WheelCollider WheelCollider
    {
        get => _wheelCollider ??= GetComponent<WheelCollider>() ?? throw new InvalidOperationException($"The wheel '{Name}' has no wheel collider.");
        set => _wheelCollider = value;
    }

    /// <summary>The engine drives this wheel.</summary>
    public bool Drive { get; set; }

    /// <summary>This wheel turns with the steering.</summary>
    public bool Steering { get; set; }

    /// <summary>x: largest angle steering left, y: steering right, both positive degrees.</summary>
    public Vector2 MaxAngles { get; set; } = new(40, 40);

    /// <summary>Degrees per second the collider's steer angle follows its target.</summary>
    public float SteeringSpeed { get; set; } = 180;

    /// <summary>The visual wheel.</summary>
    public Transform? Model { get; set; }

    /// <summary>Added to the visual wheel's local position after it is placed.</summary>
    public Vector3 ModelOffset { get; set; }

    /// <summary>The steer angle the collider turns toward.</summary>
    public float TargetAngle
    {
        get => _targetAngle;
        set => _targetAngle = value;
    }

    public void Init() => _ = WheelCollider;

    /// <summary>A steered wheel aims at <paramref name="steerAngle"/> (−1..1) of its largest angle that way.</summary>
    public void SetSteerAngle(float steerAngle)
    {
        if (!Steering) return;
        _targetAngle = steerAngle * (steerAngle < 0 ? MaxAngles.X : MaxAngles.Y);
    }

    /// <summary>A steered wheel's collider turns toward its target along the shorter arc, at most its steering speed.</summary>
    public void Refresh(float deltaTime)
    {
        if (!Steering) return;
        var collider = WheelCollider;
        var current = collider.SteerAngle;
        var d = MathEx.DeltaAngle(current, _targetAngle);
        var step = SteeringSpeed * deltaTime;
        collider.SteerAngle = MathF.Abs(d) < step ? _targetAngle : NormalizeSigned(current + MathF.Sign(d) * step);
    }

    private static float NormalizeSigned(float degrees)
    {
        var a = MathEx.Repeat(degrees + 180f, 360f) - 180f;
        return a;
    }

    protected override void LateUpdate()
    {
        if (Model == null || _wheelCollider == null) return;
        _wheelCollider.GetWorldPose(out var position, out var rotation);
        Model.SetPositionAndRotation(position, rotation);
        if (ModelOffset != Vector3.Zero) Model.LocalPosition += ModelOffset;
    }
}
