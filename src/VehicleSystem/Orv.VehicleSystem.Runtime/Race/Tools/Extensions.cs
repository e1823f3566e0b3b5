using System.Numerics;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;

namespace Orv.VehicleSystem.Runtime.Race.Tools;

/// <summary>Box and camera helpers of the AI cars and the race tools.</summary>
public static class Extensions
{
    /// <summary>The box in <paramref name="transform"/>'s local space holding the local images of the eight corners of a world box.</summary>
    public static Aabb InverseTransformBounds(Transform transform, Aabb bounds)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var toLocal = transform.WorldToLocalMatrix;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var corner in GetCorners(bounds, includePosition: true))
        {
            var local = Vector3.Transform(corner, toLocal);
            min = Vector3.Min(min, local);
            max = Vector3.Max(max, local);
        }
        return new Aabb(min, max);
    }

    /// <summary>
    /// True when <paramref name="point"/> is in front of the camera and within its view, widened by
    /// <paramref name="viewPositionOffset"/> (a share of the screen) on every side.
    /// </summary>
    public static bool InCameraView(Camera camera, Vector3 point, float viewPositionOffset)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var view = CameraMath.WorldToScreen(point, camera.ViewMatrix, camera.ProjectionMatrix, 1, 1);
        return view.X >= -viewPositionOffset && view.X <= 1 + viewPositionOffset
               && view.Y >= -viewPositionOffset && view.Y <= 1 + viewPositionOffset
               && view.Z >= 0;
    }

    /// <summary>
    /// The eight corners of a box: x from − to +, then y, then z innermost; around its centre, or around the origin
    /// when <paramref name="includePosition"/> is false.
    /// </summary>
    public static List<Vector3> GetCorners(Aabb bounds, bool includePosition)
    {
        var centre = includePosition ? bounds.Center : Vector3.Zero;
        var e = bounds.Extents;
        var corners = new List<Vector3>(8);
        for (var x = -1; x <= 1; x += 2)
        for (var y = -1; y <= 1; y += 2)
        for (var z = -1; z <= 1; z += 2)
            corners.Add(centre + e * new Vector3(x, y, z));
        return corners;
    }
}
