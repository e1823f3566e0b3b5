/*
 * Lets a triangle mesh take part in collision queries by testing its triangles one at a time in
 * world space. UpdateWorldShape has to run before the queries, and again once the mesh or
 * transform changes, because it fills the corners, triangle boxes and normals they read.
 * RaycastCore, Cores and SignedDistance use the boxes to skip triangles cheaply, while
 * ClosestPointCore visits them all. Without triangles these caches are empty and the loops find
 * nothing.
 */
using System.Numerics;
using Orv.Engine.Rendering;

namespace Orv.Engine.Physics;

/// <summary>
/// A collider made of the triangles of a run-time <see cref="MeshData"/> (for example an outline extruded at run
/// time). Its surface is thin: casts and overlaps meet the triangles from either side, and a body's point below a
/// triangle (against its normal, less than <see cref="Thickness"/> deep) is pushed back out along the normal. Meant for
/// static geometry; on a moving body it collides through its bounds' box.
/// </summary>
public sealed class MeshCollider : Collider
{
    private MeshData? _mesh;
    private Vector3[] _world = [];
    private Aabb[] _triangleBounds = [];
    private Vector3[] _normals = [];
    private float _thickness = 0.5f;

    public MeshData? Mesh
    {
        get => _mesh;
        set { _mesh = value; ShapeChanged(); }
    }

    /// <summary>How deep below a triangle a point still counts as touching it, in metres.</summary>
    public float Thickness
    {
        get => _thickness;
        set { _thickness = MathF.Max(0.01f, value); ShapeChanged(); }
    }

    public int TriangleCount => _mesh?.TriangleCount ?? 0;

    private protected override void UpdateWorldShape(in Matrix4x4 m)
    {
        var mesh = _mesh;
        if (mesh == null || mesh.TriangleCount == 0)
        {
            _world = [];
            _triangleBounds = [];
            _normals = [];
            // The bounds collapse to one point, since a mesh without vertices would leave min and
            // max infinite in the loop below.
            var p = Vector3.Transform(Center, m);
            WorldBounds = new Aabb(p, p);
            return;
        }
        var positions = mesh.Positions;
        if (_world.Length != positions.Length) _world = new Vector3[positions.Length];
        var offset = Center;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (var i = 0; i < positions.Length; i++)
        {
            var w = Vector3.Transform(positions[i] + offset, m);
            _world[i] = w;
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        WorldBounds = new Aabb(min, max);
        var indices = mesh.Indices;
        // An incomplete last triple is ignored: 7 indices make 2 triangles.
        var count = indices.Length / 3;
        if (_triangleBounds.Length != count)
        {
            _triangleBounds = new Aabb[count];
            _normals = new Vector3[count];
        }
        for (var t = 0; t < count; t++)
        {
            var a = _world[indices[t * 3]];
            var b = _world[indices[t * 3 + 1]];
            var c = _world[indices[t * 3 + 2]];
            _triangleBounds[t] = new Aabb(Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c)));
            // Crossing the transformed corners keeps the normal perpendicular even under uneven
            // scale. A triangle with almost no area gets the up vector, so the normal is still
            // unit length.
            var n = Vector3.Cross(b - a, c - a);
            _normals[t] = n.LengthSquared() > 1e-18f ? Vector3.Normalize(n) : Vector3.UnitY;
        }
    }

    private void Triangle(int t, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        // Indices come from the mesh but corners from the cache, so both must belong to the same
        // mesh.
        var indices = _mesh!.Indices;
        a = _world[indices[t * 3]];
        b = _world[indices[t * 3 + 1]];
        c = _world[indices[t * 3 + 2]];
    }

    internal override Vector3 ClosestPointCore(Vector3 point)
    {
        var best = float.PositiveInfinity;
        // With no triangles the query point itself is returned.
        var result = point;
        for (var t = 0; t < _triangleBounds.Length; t++)
        {
            Triangle(t, out var a, out var b, out var c);
            var p = PhysicsMath.ClosestPointOnTriangle(point, a, b, c, out _);
            var d = (p - point).LengthSquared();
            if (d < best) { best = d; result = p; }
        }
        return result;
    }

    internal override bool RaycastCore(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = maxDistance;
        normal = default;
        var found = false;
        var inverse = Aabb.InverseDirection(direction);
        for (var t = 0; t < _triangleBounds.Length; t++)
        {
            // A triangle lying in an axis plane has a flat box, so it is widened slightly against
            // rounding. distance is the nearest hit so far: after a hit at 6 out of 10, boxes that
            // start beyond 6 are skipped.
            if (!_triangleBounds[t].Expanded(1e-4f).IntersectRay(origin, inverse, distance, out _)) continue;
            Triangle(t, out var a, out var b, out var c);
            if (!PhysicsMath.RayTriangle(origin, direction, a, b, c, distance, out var d)) continue;
            distance = d;
            var n = _normals[t];
            normal = Vector3.Dot(n, direction) > 0 ? -n : n;
            found = true;
        }
        return found;
    }

    internal override int Cores(in Aabb region, Span<ConvexCore> cores, ref int cursor)
    {
        var n = 0;
        while (cursor < _triangleBounds.Length && n < cores.Length)
        {
            // The cursor moves past rejected triangles too, so the caller can pass it back to
            // resume. With 10 matches and room for 4, successive calls return 4, 4 and 2.
            var t = cursor++;
            if (!_triangleBounds[t].Overlaps(region)) continue;
            Triangle(t, out var a, out var b, out var c);
            cores[n++] = ConvexCore.Triangle(a, b, c);
        }
        return n;
    }

    internal override bool IsConvex => false;

    internal override int ContactFeatures(Span<Vector4> features)
    {
        // A moving mesh stands in with the corners of its bounds.
        var b = WorldBounds;
        // The bits of i pick the side on each axis: 5 takes Max.X, Min.Y and Max.Z. The span needs
        // room for 8.
        for (var i = 0; i < 8; i++)
            features[i] = new Vector4((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z, 0);
        return 8;
    }

    internal override float SignedDistance(Vector3 point, out Vector3 normal)
    {
        var best = float.PositiveInfinity;
        normal = Vector3.UnitY;
        // Triangles whose box lies outside this reach are skipped; if all are, the result is
        // positive infinity with an up normal.
        var probe = new Aabb(point - new Vector3(_thickness), point + new Vector3(_thickness));
        for (var t = 0; t < _triangleBounds.Length; t++)
        {
            if (!_triangleBounds[t].Overlaps(probe)) continue;
            Triangle(t, out var a, out var b, out var c);
            var p = PhysicsMath.ClosestPointOnTriangle(point, a, b, c, out var w);
            var n = _normals[t];
            var d = point - p;
            var len = d.Length();
            var side = Vector3.Dot(d, n);
            // Only a closest point inside the face can mean the point is beneath it; one on an
            // edge or corner keeps a positive distance.
            var interior = w.X > 1e-5f && w.Y > 1e-5f && w.Z > 1e-5f;
            float distance;
            Vector3 dir;
            // With a thickness of 0.5, a point 0.2 below the face gives -0.2 and the face normal,
            // which leads back out.
            if (side < 0 && interior && -side <= _thickness)
            {
                distance = side;
                dir = n;
            }
            else
            {
                distance = len;
                dir = len > 1e-9f ? d / len : n;
            }
            // Any negative distance beats the positive ones, and among several the deepest wins.
            if (distance < best)
            {
                best = distance;
                normal = dir;
            }
        }
        return best;
    }
}
