/*
 * Measures the distance between two convex shapes and, from that, tests overlap and sweeps one
 * towards the other. Each shape is a ConvexCore, which the search sees only through Support and
 * Center. Distance builds a simplex from differences of support points, adding one vertex per
 * round, and Reduce cuts it back to the part nearest the origin until no vertex brings it closer.
 * Distance leaves the radii out, so SurfaceDistance, Overlaps and Cast account for them
 * afterwards.
 */
using System.Numerics;

namespace Orv.Engine.Physics;

internal enum CoreKind : byte { Point, Segment, Box, Triangle }

/// <summary>
/// A convex core (a point, a segment, an oriented box or a triangle) grown by a radius: spheres are points, capsules
/// segments, boxes have no radius. Distances between two of them come from <see cref="Gjk"/>.
/// </summary>
internal struct ConvexCore
{
    public CoreKind Kind;
    /// <summary>
    /// A is the point, the segment's first end, the box centre or the triangle's first corner; B
    /// and C count only for the kinds that have them. Rotation and Half matter for a box alone.
    /// </summary>
    public Vector3 A, B, C;
    public Quaternion Rotation;
    public Vector3 Half;
    public float Radius;

    public static ConvexCore Point(Vector3 p, float radius) => new() { Kind = CoreKind.Point, A = p, Radius = radius, Rotation = Quaternion.Identity };
    public static ConvexCore Segment(Vector3 a, Vector3 b, float radius) => new() { Kind = CoreKind.Segment, A = a, B = b, Radius = radius, Rotation = Quaternion.Identity };
    public static ConvexCore Box(Vector3 center, Quaternion rotation, Vector3 half) => new() { Kind = CoreKind.Box, A = center, Rotation = rotation, Half = half };
    public static ConvexCore Triangle(Vector3 a, Vector3 b, Vector3 c) => new() { Kind = CoreKind.Triangle, A = a, B = b, C = c, Rotation = Quaternion.Identity };

    public readonly Vector3 Center => Kind switch
    {
        CoreKind.Segment => (A + B) * 0.5f,
        CoreKind.Triangle => (A + B + C) / 3f,
        _ => A,
    };

    /// <summary>
    /// Returns the core's farthest point along d, without the radius. Only signs and comparisons of
    /// dot products decide, so d need not be unit length.
    /// </summary>
    public readonly Vector3 Support(Vector3 d)
    {
        switch (Kind)
        {
            case CoreKind.Point: return A;
            case CoreKind.Segment: return Vector3.Dot(A, d) >= Vector3.Dot(B, d) ? A : B;
            case CoreKind.Triangle:
            {
                var da = Vector3.Dot(A, d);
                var db = Vector3.Dot(B, d);
                var dc = Vector3.Dot(C, d);
                return da >= db ? (da >= dc ? A : C) : (db >= dc ? B : C);
            }
            default:
            {
                // In the box's own frame each sign picks a side: half extents (1, 2, 3) and local
                // (0, -1, 5) give corner (1, -2, 3). The conjugate is the inverse only for a unit
                // quaternion, so Rotation must be normalized.
                var local = Vector3.Transform(d, Quaternion.Conjugate(Rotation));
                var corner = new Vector3(local.X >= 0 ? Half.X : -Half.X, local.Y >= 0 ? Half.Y : -Half.Y, local.Z >= 0 ? Half.Z : -Half.Z);
                return A + Vector3.Transform(corner, Rotation);
            }
        }
    }

    public readonly ConvexCore Translated(Vector3 offset)
    {
        var c = this;
        c.A += offset;
        c.B += offset;
        c.C += offset;
        return c;
    }
}

/// <summary>Distance between convex cores (Gilbert–Johnson–Keerthi) and linear casts built on it.</summary>
internal static class Gjk
{
    /// <summary>
    /// If the rounds run out, Distance uses the last v, which is still a difference of two core
    /// points and so no shorter than the true distance, rounding aside.
    /// </summary>
    private const int MaxIterations = 32;

    /// <summary>
    /// Distance between the cores of <paramref name="a"/> and <paramref name="b"/> (radii not included) with the closest
    /// points; 0 when the cores overlap (the points are then the centres).
    /// </summary>
    public static float Distance(in ConvexCore a, in ConvexCore b, out Vector3 pointA, out Vector3 pointB)
    {
        Span<Vector3> wa = stackalloc Vector3[4];
        Span<Vector3> wb = stackalloc Vector3[4];
        Span<float> lambda = stackalloc float[4];
        var d = b.Center - a.Center;
        if (d.LengthSquared() < 1e-12f) d = Vector3.UnitX;
        wa[0] = a.Support(-d);
        wb[0] = b.Support(d);
        var count = 1;
        lambda[0] = 1;
        var v = wa[0] - wb[0];
        for (var iteration = 0; iteration < MaxIterations; iteration++)
        {
            var vv = v.LengthSquared();
            if (vv < 1e-10f) break;
            var sa = a.Support(-v);
            var sb = b.Support(v);
            var w = sa - sb;
            // v·w / |v| is a lower bound on the distance, so once vv and v·w nearly agree, v
            // cannot get noticeably shorter. With vv = 4 and v·w = 3.9, the 0.1 left is far above
            // 4e-6 and the search goes on.
            if (vv - Vector3.Dot(v, w) <= 1e-6f * MathF.Max(vv, 1e-6f)) break;
            var duplicate = false;
            for (var i = 0; i < count; i++)
            {
                if ((wa[i] - wb[i] - w).LengthSquared() < 1e-12f) { duplicate = true; break; }
            }
            if (duplicate) break;
            // count is at most 3 here, because Reduce cuts four vertices to three or ends the
            // search, so the new vertex fits.
            wa[count] = sa;
            wb[count] = sb;
            count++;
            if (!Reduce(wa, wb, lambda, ref count, out v))
            {
                pointA = a.Center;
                pointB = b.Center;
                return 0;
            }
        }
        // The loop ends either before a vertex is added or after Reduce has run, so lambda matches
        // the kept vertices. The weights that give v also give the point on each core.
        pointA = Vector3.Zero;
        pointB = Vector3.Zero;
        for (var i = 0; i < count; i++)
        {
            pointA += wa[i] * lambda[i];
            pointB += wb[i] * lambda[i];
        }
        var distance = v.Length();
        if (distance < 1e-5f) return 0;
        return distance;
    }

    /// <summary>Distance between the surfaces (radii included; negative never, 0 when touching or overlapping).</summary>
    public static float SurfaceDistance(in ConvexCore a, in ConvexCore b, out Vector3 pointA, out Vector3 pointB, out Vector3 normal)
    {
        var d = Distance(a, b, out pointA, out pointB);
        if (d > 1e-6f)
        {
            normal = (pointA - pointB) / d;
            // Each point moves from its core to its surface, towards the other shape. When the
            // radii overlap, the points pass each other: d = 1 with radii 0.7 and 0.6 returns 0
            // but leaves them 0.3 apart.
            pointA -= normal * a.Radius;
            pointB += normal * b.Radius;
        }
        else
        {
            normal = a.Center - b.Center;
            normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
        }
        return MathF.Max(0, d - a.Radius - b.Radius);
    }

    public static bool Overlaps(in ConvexCore a, in ConvexCore b) => Distance(a, b, out _, out _) <= a.Radius + b.Radius + 1e-5f;

    /// <summary>
    /// Sweeps <paramref name="moving"/> along the unit <paramref name="direction"/> up to <paramref name="maxDistance"/> against
    /// <paramref name="target"/> by conservative advancement. The hit point lies on the target's surface and the normal points
    /// from the target towards the moving shape; a start inside gives distance 0.
    /// </summary>
    public static bool Cast(in ConvexCore moving, Vector3 direction, float maxDistance, in ConvexCore target, out float distance, out Vector3 point, out Vector3 normal)
    {
        var t = 0f;
        var margin = moving.Radius + target.Radius;
        for (var i = 0; i < 48; i++)
        {
            var shape = t == 0 ? moving : moving.Translated(direction * t);
            var d = Distance(shape, target, out var pa, out var pb);
            var gap = d - margin;
            // The steps close in on contact without landing exactly on it, so a gap of up to 1e-3
            // counts as a hit.
            if (gap <= 1e-3f)
            {
                distance = t;
                if (d > 1e-6f)
                {
                    normal = (pa - pb) / d;
                    point = pb + normal * target.Radius;
                }
                else
                {
                    normal = -direction;
                    point = pb;
                }
                return true;
            }
            var n = (pa - pb) / d;
            // The share of the motion that closes the gap. Both shapes are convex, so moving
            // sideways or away from the separating plane cannot bring a hit.
            var approach = -Vector3.Dot(direction, n);
            if (approach <= 1e-6f) break;
            // Contact cannot come before the gap along n is closed, so this step does not jump
            // past the target: a gap of 2 at approach 0.5 advances 4.
            t += gap / approach;
            if (t > maxDistance) break;
        }
        distance = 0;
        point = default;
        normal = default;
        return false;
    }

    /// <summary>Reduces the simplex to the sub-simplex nearest the origin; false when the origin is inside a tetrahedron.</summary>
    private static bool Reduce(Span<Vector3> wa, Span<Vector3> wb, Span<float> lambda, ref int count, out Vector3 v)
    {
        Span<Vector3> w = stackalloc Vector3[4];
        for (var i = 0; i < count; i++) w[i] = wa[i] - wb[i];
        switch (count)
        {
            case 2:
            {
                var ab = w[1] - w[0];
                var len = ab.LengthSquared();
                // The origin's projection onto the segment. Clamping to an end gives the other
                // vertex weight 0, and the packing step below then drops it.
                var t = len > 1e-12f ? Math.Clamp(-Vector3.Dot(w[0], ab) / len, 0, 1) : 0;
                lambda[0] = 1 - t;
                lambda[1] = t;
                break;
            }
            case 3:
            {
                PhysicsMath.ClosestPointOnTriangle(Vector3.Zero, w[0], w[1], w[2], out var bw);
                lambda[0] = bw.X;
                lambda[1] = bw.Y;
                lambda[2] = bw.Z;
                break;
            }
            case 4:
            {
                var best = float.PositiveInfinity;
                var bestFace = -1;
                Vector3 bestWeights = default;
                var outside = false;
                for (var face = 0; face < 4; face++)
                {
                    // The face opposite vertex `face`.
                    int i0 = (face + 1) & 3, i1 = (face + 2) & 3, i2 = (face + 3) & 3;
                    var n = Vector3.Cross(w[i1] - w[i0], w[i2] - w[i0]);
                    var sideOrigin = Vector3.Dot(-w[i0], n);
                    var sideVertex = Vector3.Dot(w[face] - w[i0], n);
                    // With the origin on the same side as the opposite vertex, this face is no
                    // candidate. In a flat tetrahedron sideVertex is near 0, so its faces stay
                    // candidates and it is not taken to enclose the origin.
                    if (sideOrigin * sideVertex >= 0 && MathF.Abs(sideVertex) > 1e-12f) continue;
                    outside = true;
                    var p = PhysicsMath.ClosestPointOnTriangle(Vector3.Zero, w[i0], w[i1], w[i2], out var bw);
                    var dd = p.LengthSquared();
                    if (dd < best)
                    {
                        best = dd;
                        bestFace = face;
                        bestWeights = bw;
                    }
                }
                if (!outside)
                {
                    v = Vector3.Zero;
                    return false;
                }
                int j0 = (bestFace + 1) & 3, j1 = (bestFace + 2) & 3, j2 = (bestFace + 3) & 3;
                // Copies come first because source and target slots overlap: for face 2 the order
                // is 3, 0, 1, and writing wa[0] would destroy the value wa[1] needs.
                Vector3 a0 = wa[j0], a1 = wa[j1], a2 = wa[j2], b0 = wb[j0], b1 = wb[j1], b2 = wb[j2];
                wa[0] = a0; wa[1] = a1; wa[2] = a2;
                wb[0] = b0; wb[1] = b1; wb[2] = b2;
                w[0] = a0 - b0; w[1] = a1 - b1; w[2] = a2 - b2;
                lambda[0] = bestWeights.X;
                lambda[1] = bestWeights.Y;
                lambda[2] = bestWeights.Z;
                count = 3;
                break;
            }
        }
        // Drop vertices of zero weight.
        var kept = 0;
        // kept never runs ahead of i, so packing in place overwrites only entries that have
        // already been read.
        for (var i = 0; i < count; i++)
        {
            if (lambda[i] <= 1e-9f) continue;
            wa[kept] = wa[i];
            wb[kept] = wb[i];
            w[kept] = w[i];
            lambda[kept] = lambda[i];
            kept++;
        }
        if (kept == 0)
        {
            // Nothing was packed, so slot 0 still holds its vertex and becomes the whole simplex;
            // count never drops to 0.
            kept = 1;
            lambda[0] = 1;
        }
        count = kept;
        v = Vector3.Zero;
        for (var i = 0; i < count; i++) v += w[i] * lambda[i];
        return true;
    }
}
