using System.Numerics;

namespace Orv.Engine.Rendering;

/// <summary>How an orbital follow offset is read: in world axes, or in the axes of the followed target.</summary>
public enum CameraBindingMode
{
    WorldSpace = 0,
    LockToTarget = 1,
}

/// <summary>The horizontal orbit axis of a follow body: its value (degrees about the target) and how input would move it.</summary>
public sealed class CameraAxis
{
    public float Value { get; set; }
    public float MaxSpeed { get; set; }
    public float AccelTime { get; set; }
    public float DecelTime { get; set; }
    /// <summary>The input axis that turns it; empty: nothing does.</summary>
    public string InputAxisName { get; set; } = string.Empty;
    public bool Wrap { get; set; }

    public void CopyFrom(CameraAxis other)
    {
        Value = other.Value;
        MaxSpeed = other.MaxSpeed;
        AccelTime = other.AccelTime;
        DecelTime = other.DecelTime;
        InputAxisName = other.InputAxisName;
        Wrap = other.Wrap;
    }

    /// <summary>No input turns it: speeds 0, no input axis, no wrapping.</summary>
    public void Lock()
    {
        MaxSpeed = 0f;
        AccelTime = 0f;
        DecelTime = 0f;
        InputAxisName = string.Empty;
        Wrap = false;
    }
}

/// <summary>
/// The orbital follow body of a virtual camera: it keeps the camera at <see cref="FollowOffset"/> from its follow target,
/// turned about the vertical by <see cref="HeadingBias"/> plus the axis value, in world axes or in the target's, damped
/// per axis. Written onto the virtual camera after the frame's updates, before the brain places the camera.
/// </summary>
public sealed class CameraOrbitalFollow : Component
{
    public CameraBindingMode BindingMode { get; set; }
    public Vector3 FollowOffset { get; set; } = new(0f, 26f, -20f);
    public float HeadingBias { get; set; }
    /// <summary>Brings the axis back to the target's heading (in world binding mode).</summary>
    public bool RecenterHeading { get; set; }
    public Vector3 Damping { get; set; } = new(0f, 0f, 0.1f);
    public CameraAxis HorizontalAxis { get; } = new();

    public void CopyFrom(CameraOrbitalFollow other)
    {
        BindingMode = other.BindingMode;
        FollowOffset = other.FollowOffset;
        HeadingBias = other.HeadingBias;
        RecenterHeading = other.RecenterHeading;
        Damping = other.Damping;
        HorizontalAxis.Value = other.HorizontalAxis.Value;
    }

    /// <summary>The offset from the target with the heading applied, in the binding mode's axes.</summary>
    public Vector3 EffectiveOffset => MathEx.AngleAxis(HeadingBias + HorizontalAxis.Value, Vector3.UnitY).Rotate(FollowOffset);

    protected internal override void LateUpdate() => Apply();

    public void Apply()
    {
        var camera = GetComponent<VirtualCamera>();
        if (camera == null) return;
        if (RecenterHeading && BindingMode == CameraBindingMode.WorldSpace && camera.Follow is { } target)
            HorizontalAxis.Value = MathEx.ToEulerDegrees(target.Rotation).Y;
        camera.Body = CameraBody.Follow;
        camera.OffsetInTargetSpace = BindingMode == CameraBindingMode.LockToTarget;
        camera.FollowOffset = EffectiveOffset;
        camera.Damping = Damping;
    }
}

