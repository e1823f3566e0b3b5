using System.Numerics;
using Orv.Engine;

namespace Orv.Content.ModelKit;

/// <summary>
/// A figure's shade: a flat disc that lies on the ground under the figure's hips whatever the rig's animation does to
/// the rig's root (a fall tips the root over, a hop lifts it, an attack leans it). The shade hangs under the root so it
/// shows and hides with the figure, and after the animation has posed the rig each frame it settles back flat at the
/// root's resting height, level with the root's parent.
/// </summary>
public sealed class GroundShade : Component
{
    /// <summary>The rig's root, which the animation turns and moves.</summary>
    public Transform? Root { get; set; }
    /// <summary>The part whose ground point the shade lies under (the hips).</summary>
    public Transform? Over { get; set; }
    /// <summary>The root's local height at rest: the ground the figure stands on, in the root's parent's space.</summary>
    public float RestHeight { get; set; }
    /// <summary>How far above the ground the disc lies.</summary>
    public float Lift { get; set; }

    protected override void LateUpdate() => Settle();

    /// <summary>Lays the shade flat on the ground under the hips.</summary>
    public void Settle()
    {
        if (Root is not { } root) return;
        var parent = root.Parent;
        var over = Over?.Position ?? root.Position;
        var local = parent?.InverseTransformPoint(over) ?? over;
        var ground = new Vector3(local.X, RestHeight + Lift, local.Z);
        Transform.SetPositionAndRotation(parent?.TransformPoint(ground) ?? ground, parent?.Rotation ?? Quaternion.Identity);
    }
}
