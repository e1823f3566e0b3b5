using System.Numerics;
using Orv.Engine.Splines;

namespace Orv.VehicleSystem.Runtime.Vehicle.AI;

/// <summary>
/// Distances along a spline path in metres of its arc, whatever the spacing of its points: the AI's targets keep
/// their gaps in metres. Positions on the path are its percents; on a closed path they wrap, and two positions are
/// compared the short way round, so nothing jumps at the path's seam.
/// </summary>
internal static class PathMath
{
    /// <summary>
    /// The position <paramref name="distance"/> metres beyond <paramref name="percent"/> (before it when negative). A
    /// closed path wraps; on an open path a position past an end keeps its excess (above 1 beyond the end, below 0
    /// before the start), so that "past the end" can still be told.
    /// </summary>
    public static double Offset(SplinePath path, double percent, float distance)
    {
        var length = path.Length;
        if (length <= 0) return percent;
        var at = path.CalculateLength(0, percent) + distance;
        if (path.Closed)
        {
            at %= length;
            if (at < 0) at += length;
            return path.Travel(0, at);
        }
        if (at > length) return 1 + (at - length) / length;
        if (at < 0) return at / length;
        return path.Travel(0, at);
    }

    /// <summary>Positive when <paramref name="a"/> lies beyond <paramref name="b"/> along the path (the short way round on a closed one).</summary>
    public static double Compare(SplinePath path, double a, double b)
    {
        var d = a - b;
        if (!path.Closed) return d;
        d -= Math.Floor(d);
        return d > 0.5 ? d - 1 : d;
    }

    /// <summary>Metres along the path from <paramref name="from"/> to <paramref name="to"/>; negative when <paramref name="to"/> comes first.</summary>
    public static float Span(SplinePath path, double from, double to)
    {
        var length = path.Length;
        if (!path.Closed) return path.CalculateLength(from, to);
        var d = path.CalculateLength(from, to);
        if (d > length * 0.5f) d -= length;
        else if (d < -length * 0.5f) d += length;
        return d;
    }

    /// <summary>A position wrapped into 0..1 on a closed path; unchanged on an open one.</summary>
    public static double Wrap(SplinePath path, double percent) => path.Closed ? percent - Math.Floor(percent) : percent;

    /// <summary>The percent of the path point nearest to <paramref name="point"/>, through the projector when there is one.</summary>
    public static double Project(SplinePath path, SplineProjector? projector, Vector3 point) =>
        projector != null ? projector.Project(point).Percent : path.Project(point);

    public static Vector3 SafeNormalize(Vector3 v)
    {
        var length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }

    /// <summary>
    /// A velocity measured from a move over one frame; a frame of no time (the game paused) keeps
    /// <paramref name="previous"/>, and a move longer than <paramref name="jumpDistance"/> is a jump, not motion.
    /// </summary>
    public static Vector3 Velocity(Vector3 delta, float deltaTime, Vector3 previous, float jumpDistance = float.PositiveInfinity)
    {
        if (delta.LengthSquared() > jumpDistance * jumpDistance) return Vector3.Zero;
        return deltaTime > 0 ? delta / deltaTime : previous;
    }
}
