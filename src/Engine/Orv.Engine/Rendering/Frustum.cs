using System.Numerics;

namespace Orv.Engine.Rendering;

/// <summary>
/// The six planes of a view volume (left, right, bottom, top, near, far), each pointing inwards, taken from a
/// view × projection matrix in the row-vector convention of System.Numerics with OpenGL clip depth (−w..w).
/// </summary>
public readonly struct Frustum
{
    private readonly Plane _left, _right, _bottom, _top, _near, _far;

    private Frustum(Plane left, Plane right, Plane bottom, Plane top, Plane near, Plane far)
    {
        _left = left;
        _right = right;
        _bottom = bottom;
        _top = top;
        _near = near;
        _far = far;
    }

    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // Clip = (x, y, z, 1) × M, so clip.x is the dot of the point with the matrix's first column, and so on.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(Make(c4 + c1), Make(c4 - c1), Make(c4 + c2), Make(c4 - c2), Make(c4 + c3), Make(c4 - c3));

        static Plane Make(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));
    }

    public bool Contains(Vector3 p) =>
        Dot(_left, p) >= 0 && Dot(_right, p) >= 0 && Dot(_bottom, p) >= 0 && Dot(_top, p) >= 0 && Dot(_near, p) >= 0 && Dot(_far, p) >= 0;

    /// <summary>True unless the box lies wholly outside one plane (may keep a few boxes that are just outside a corner).</summary>
    public bool Intersects(in MeshBounds box) =>
        Inside(_left, box) && Inside(_right, box) && Inside(_bottom, box) && Inside(_top, box) && Inside(_near, box) && Inside(_far, box);

    /// <summary>True when the sphere touches the volume.</summary>
    public bool Intersects(Vector3 centre, float radius) =>
        Dot(_left, centre) >= -radius && Dot(_right, centre) >= -radius && Dot(_bottom, centre) >= -radius &&
        Dot(_top, centre) >= -radius && Dot(_near, centre) >= -radius && Dot(_far, centre) >= -radius;

    private static float Dot(in Plane plane, Vector3 p) => Vector3.Dot(plane.Normal, p) + plane.D;

    private static bool Inside(in Plane plane, in MeshBounds box)
    {
        var n = plane.Normal;
        // The corner furthest along the plane's normal.
        var p = new Vector3(n.X >= 0 ? box.Max.X : box.Min.X, n.Y >= 0 ? box.Max.Y : box.Min.Y, n.Z >= 0 ? box.Max.Z : box.Min.Z);
        return Vector3.Dot(n, p) + plane.D >= 0;
    }
}
