/*
 * Converts between 3D vectors and ground-plane 2D ones, measures distance on that plane, builds
 * random perpendicular vectors and clamps chosen axes. The plane helpers ignore y, so height never
 * affects a distance: (0, 5, 0) to (3, 9, 4) is 5. The perpendicular search relies on the
 * tolerance test Approximately, which against 0 accepts only magnitudes below eight times
 * float.Epsilon.
 */
using System.Numerics;

namespace Orv.Extensions.Runtime;

[Flags]
public enum V3Axis
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 4,
    /// <summary>
    /// Sets every bit, so each axis test in ClampAxes passes.
    /// </summary>
    All = -1,
}

/// <summary>Ground-plane conversions: x and z span the ground, y points up.</summary>
public static class Vector2Extensions
{
    public static Vector3 ConvertToVector3YAsZ(this Vector2 vector2) => new(vector2.X, 0, vector2.Y);
}

public static class Vector3Extensions
{
    public static Vector2 ConvertToVector2ZAsY(this Vector3 vector) => new(vector.X, vector.Z);

    public static float SqDistance2d(this Vector3 source, Vector3 target)
    {
        var dx = target.X - source.X;
        var dz = target.Z - source.Z;
        return dx * dx + dz * dz;
    }

    public static float Distance2d(this Vector3 source, Vector3 target) => MathF.Sqrt(SqDistance2d(source, target));

    /// <summary>A random unit vector at right angles to <paramref name="source"/>; the zero vector gives the zero vector.</summary>
    public static Vector3 GetPerpendicular(this Vector3 source)
    {
        Span<float> c = stackalloc float[] { source.X, source.Y, source.Z };
        if (Approximately(c[0], 0) && Approximately(c[1], 0) && Approximately(c[2], 0)) return Vector3.Zero;
        int a;
        // The solved component is later divided by old, so a must index a component that is not
        // zero.
        do
        {
            a = System.Random.Shared.Next(0, 3);
        } while (Approximately(c[a], 0));
        // Two components become random values and the one at a is solved to bring the dot product
        // to 0. For (1, 2, 4) with a = 2 and draws 0.5 and 0.25, sum is 1, c[2] is -0.25, and 0.5
        // + 0.5 - 1 = 0.
        var sum = 0f;
        var old = c[a];
        for (var i = 0; i < 3; i++)
        {
            if (i == a) continue;
            var r = System.Random.Shared.NextSingle();
            sum += r * c[i];
            c[i] = r;
        }
        c[a] = -sum / old;
        var v = new Vector3(c[0], c[1], c[2]);
        var length = v.Length();
        return length > 0.00001f ? v / length : Vector3.Zero;
    }

    public static Vector3 ClampAxes(this Vector3 source, V3Axis axes, float min, float max)
    {
        // Math.Clamp throws when min exceeds max, but only a selected axis gets that far.
        if ((axes & V3Axis.X) != 0) source.X = Math.Clamp(source.X, min, max);
        if ((axes & V3Axis.Y) != 0) source.Y = Math.Clamp(source.Y, min, max);
        if ((axes & V3Axis.Z) != 0) source.Z = Math.Clamp(source.Z, min, max);
        return source;
    }

    /// <summary>Approximate float equality: within a small multiple of the larger magnitude's precision.</summary>
    public static bool Approximately(float a, float b)
        => MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);
}
