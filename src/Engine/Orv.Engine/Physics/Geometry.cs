using System.Numerics;
using System.Runtime.CompilerServices;

namespace Orv.Engine.Physics;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Aabb(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public Vector3 Extents => (Max - Min) * 0.5f;

    public bool Overlaps(in Aabb other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public Aabb Union(in Aabb other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    public Aabb Expanded(float amount) => new(Min - new Vector3(amount), Max + new Vector3(amount));

    /// <summary>The box grown to cover everything it meets when swept by <paramref name="delta"/>.</summary>
    public Aabb Swept(Vector3 delta) => new(Vector3.Min(Min, Min + delta), Vector3.Max(Max, Max + delta));

    public Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);

    public float SurfaceArea
    {
        get
        {
            var d = Max - Min;
            return 2f * (d.X * d.Y + d.Y * d.Z + d.Z * d.X);
        }
    }

    /// <summary>Slab test of a ray given by its origin and the reciprocal of its direction; the entry distance in [0, maxDistance] or false.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool IntersectRay(Vector3 origin, Vector3 inverseDirection, float maxDistance, out float entry)
    {
        var t1 = (Min - origin) * inverseDirection;
        var t2 = (Max - origin) * inverseDirection;
        var tmin = Vector3.Min(t1, t2);
        var tmax = Vector3.Max(t1, t2);
        var near = MathF.Max(MathF.Max(tmin.X, tmin.Y), MathF.Max(tmin.Z, 0f));
        var far = MathF.Min(MathF.Min(tmax.X, tmax.Y), MathF.Min(tmax.Z, maxDistance));
        entry = near;
        return near <= far;
    }

    /// <summary>The reciprocal of a ray direction for <see cref="IntersectRay"/>; zero components become huge, never infinite, so no slab gives NaN.</summary>
    public static Vector3 InverseDirection(Vector3 d) => new(Reciprocal(d.X), Reciprocal(d.Y), Reciprocal(d.Z));

    private static float Reciprocal(float x) => MathF.Abs(x) > 1e-20f ? 1f / x : x >= 0 ? 1e20f : -1e20f;

    internal static Aabb Of(Vector3 a, Vector3 b) => new(Vector3.Min(a, b), Vector3.Max(a, b));
}

/// <summary>A ray: an origin and a unit direction.</summary>
public readonly record struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        var length = direction.Length();
        Direction = length > 1e-12f && float.IsFinite(length) ? direction / length : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>Geometric helpers shared by the colliders, the queries and the contact generation.</summary>
public static class PhysicsMath
{
    /// <summary>
    /// Distance along a ray to the plane through <paramref name="planePoint"/> with normal <paramref name="planeNormal"/>.
    /// False when the ray is parallel to the plane or the plane lies behind the origin; <paramref name="distance"/> is then
    /// the (possibly negative) distance where the line meets it, or 0 when parallel.
    /// </summary>
    public static bool RaycastPlane(in Ray ray, Vector3 planeNormal, Vector3 planePoint, out float distance)
    {
        var denom = Vector3.Dot(planeNormal, ray.Direction);
        if (MathF.Abs(denom) < 1e-8f)
        {
            distance = 0;
            return false;
        }
        distance = Vector3.Dot(planePoint - ray.Origin, planeNormal) / denom;
        return distance > 0;
    }

    /// <summary>Ray against a plane given as <see cref="Plane"/> (normal · p + d = 0).</summary>
    public static bool RaycastPlane(in Ray ray, Plane plane, out float distance) =>
        RaycastPlane(ray, plane.Normal, -plane.Normal * plane.D / MathF.Max(plane.Normal.LengthSquared(), 1e-12f), out distance);

    public static Vector3 ClosestPointOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        if (len < 1e-12f) return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest point of triangle abc to p, with its barycentric weights.</summary>
    public static Vector3 ClosestPointOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c, out Vector3 weights)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        var d1 = Vector3.Dot(ab, ap);
        var d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) { weights = new Vector3(1, 0, 0); return a; }
        var bp = p - b;
        var d3 = Vector3.Dot(ab, bp);
        var d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) { weights = new Vector3(0, 1, 0); return b; }
        var vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0)
        {
            var v = d1 / (d1 - d3);
            weights = new Vector3(1 - v, v, 0);
            return a + v * ab;
        }
        var cp = p - c;
        var d5 = Vector3.Dot(ab, cp);
        var d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) { weights = new Vector3(0, 0, 1); return c; }
        var vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0)
        {
            var w = d2 / (d2 - d6);
            weights = new Vector3(1 - w, 0, w);
            return a + w * ac;
        }
        var va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0)
        {
            var w = (d4 - d3) / (d4 - d3 + (d5 - d6));
            weights = new Vector3(0, 1 - w, w);
            return b + w * (c - b);
        }
        var sum = va + vb + vc;
        if (!(MathF.Abs(sum) > 1e-24f))
        {
            // A degenerate (flat) triangle: its nearest edge point.
            var pab = ClosestPointOnSegment(p, a, b);
            var pac = ClosestPointOnSegment(p, a, c);
            var useAb = (pab - p).LengthSquared() <= (pac - p).LengthSquared();
            var q = useAb ? pab : pac;
            var edge = useAb ? ab : ac;
            var t = edge.LengthSquared() > 1e-24f ? Vector3.Dot(q - a, edge) / edge.LengthSquared() : 0;
            weights = useAb ? new Vector3(1 - t, t, 0) : new Vector3(1 - t, 0, t);
            return q;
        }
        var denom = 1f / sum;
        var vv = vb * denom;
        var ww = vc * denom;
        weights = new Vector3(1 - vv - ww, vv, ww);
        return a + ab * vv + ac * ww;
    }

    /// <summary>Closest points of segments p1q1 and p2q2.</summary>
    public static void ClosestPointsOfSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) { c1 = p1; c2 = p2; return; }
        if (a <= 1e-12f) { s = 0; t = Math.Clamp(f / e, 0, 1); }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>Ray against a sphere's surface from outside; the entry distance in [0, max]. A ray starting inside misses.</summary>
    public static bool RaySphere(Vector3 origin, Vector3 dir, Vector3 center, float radius, float max, out float distance)
    {
        var m = origin - center;
        var c = Vector3.Dot(m, m) - radius * radius;
        distance = 0;
        if (c < 0) return false;
        var b = Vector3.Dot(m, dir);
        if (b > 0) return false;
        var disc = b * b - c;
        if (disc < 0) return false;
        distance = -b - MathF.Sqrt(disc);
        return distance <= max;
    }

    /// <summary>Ray against a capsule (segment ab, radius r) from outside; a ray starting inside misses.</summary>
    public static bool RayCapsule(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, float radius, float max, out float distance)
    {
        distance = 0;
        if ((ClosestPointOnSegment(origin, a, b) - origin).LengthSquared() < radius * radius) return false;
        var best = float.PositiveInfinity;
        // The cylinder part.
        var axis = b - a;
        var len2 = axis.LengthSquared();
        if (len2 > 1e-12f)
        {
            var m = origin - a;
            var md = Vector3.Dot(m, axis);
            var nd = Vector3.Dot(dir, axis);
            var qa = len2 - nd * nd;
            var qb = len2 * Vector3.Dot(m, dir) - md * nd;
            var qc = len2 * (Vector3.Dot(m, m) - radius * radius) - md * md;
            if (MathF.Abs(qa) > 1e-12f)
            {
                var disc = qb * qb - qa * qc;
                if (disc >= 0)
                {
                    var t = (-qb - MathF.Sqrt(disc)) / qa;
                    var s = md + t * nd;
                    if (t >= 0 && s >= 0 && s <= len2) best = t;
                }
            }
        }
        if (RaySphere(origin, dir, a, radius, max, out var ta) && ta < best) best = ta;
        if (RaySphere(origin, dir, b, radius, max, out var tb) && tb < best) best = tb;
        if (best > max) return false;
        distance = best;
        return true;
    }

    /// <summary>Two-sided ray against a triangle (Möller–Trumbore).</summary>
    public static bool RayTriangle(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, Vector3 c, float max, out float distance)
    {
        distance = 0;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(dir, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        var inv = 1f / det;
        var s = origin - a;
        var u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(dir, q) * inv;
        if (v < 0 || u + v > 1) return false;
        var t = Vector3.Dot(e2, q) * inv;
        if (t < 0 || t > max) return false;
        distance = t;
        return true;
    }

    /// <summary>Ray against an oriented box given by centre, rotation and half extents from outside; entry distance and face normal. A ray starting inside misses.</summary>
    public static bool RayBox(Vector3 origin, Vector3 dir, Vector3 center, Quaternion rotation, Vector3 half, float max, out float distance, out Vector3 normal)
    {
        var inv = Quaternion.Conjugate(rotation);
        var o = Vector3.Transform(origin - center, inv);
        var d = Vector3.Transform(dir, inv);
        var invD = Aabb.InverseDirection(d);
        var t1 = (-half - o) * invD;
        var t2 = (half - o) * invD;
        var tmin = Vector3.Min(t1, t2);
        var tmax = Vector3.Max(t1, t2);
        var near = MathF.Max(tmin.X, MathF.Max(tmin.Y, tmin.Z));
        var far = MathF.Min(tmax.X, MathF.Min(tmax.Y, tmax.Z));
        distance = near;
        normal = default;
        if (near <= 0 || near > far || near > max) return false;
        var n = near == tmin.X ? new Vector3(-MathF.Sign(d.X), 0, 0) : near == tmin.Y ? new Vector3(0, -MathF.Sign(d.Y), 0) : new Vector3(0, 0, -MathF.Sign(d.Z));
        normal = Vector3.Transform(n, rotation);
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void SetComponent(ref Vector3 v, int i, float value)
    {
        if (i == 0) v.X = value;
        else if (i == 1) v.Y = value;
        else v.Z = value;
    }

    /// <summary>Two unit vectors perpendicular to <paramref name="n"/> and to each other.</summary>
    internal static void Basis(Vector3 n, out Vector3 t1, out Vector3 t2)
    {
        t1 = MathF.Abs(n.X) > 0.57735f ? new Vector3(n.Y, -n.X, 0) : new Vector3(0, n.Z, -n.Y);
        t1 = Vector3.Normalize(t1);
        t2 = Vector3.Cross(n, t1);
    }
}
