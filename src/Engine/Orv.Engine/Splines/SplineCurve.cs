/*
 * Evaluates a smooth curve through control points and converts between its percent and its arc
 * length. SetPoints and Closed only mark the length table stale; Length, DistanceAt, PercentAt and
 * Project call Build first, which refills it when needed. Position and Tangent work straight from
 * the points, so Build can call Position while filling the table. The table is evenly spaced in
 * percent, not in distance, which is why distances have to be searched for and percents can be
 * indexed.
 */
using System.Numerics;

namespace Orv.Engine.Splines;

/// <summary>
/// A Catmull-Rom curve through control points in world space, with an arc-length table. The curve parameter (a
/// "percent" from 0 to 1) is spread evenly over the segments: point i sits at i / segments. Shared by the spline path
/// and the spline container.
/// </summary>
internal sealed class SplineCurve
{
    private const int SamplesPerSegment = 16;
    private Vector3[] _points = [];
    /// <summary>
    /// Entry i is the summed chord length from the start to percent i / (entries - 1). It never
    /// gets empty: a lone 0 stands for a curve without segments.
    /// </summary>
    private float[] _cumulative = [0];
    private bool _closed;
    private bool _dirty = true;

    public int PointCount => _points.Length;

    public bool Closed
    {
        get => _closed;
        set { _closed = value; _dirty = true; }
    }

    /// <summary>
    /// A closed curve has one more segment, from the last point back to the first: 4 points make 3
    /// segments open and 4 closed.
    /// </summary>
    public int SegmentCount => _points.Length < 2 ? 0 : _closed ? _points.Length : _points.Length - 1;

    public Vector3 Point(int index) => _points[index];

    public void SetPoints(ReadOnlySpan<Vector3> points)
    {
        if (_points.Length != points.Length) _points = new Vector3[points.Length];
        // The points are copied, so the caller may pass stack memory and reuse it afterwards.
        points.CopyTo(_points);
        _dirty = true;
    }

    public double PointPercent(int index)
    {
        var segments = SegmentCount;
        // With 4 points, the last lies at 3/3 = 1 on an open curve but at 3/4 on a closed one,
        // where 1 is the first point again.
        return segments == 0 ? 0 : Math.Clamp(index / (double)segments, 0, 1);
    }

    public float Length
    {
        get
        {
            Build();
            return _cumulative[^1];
        }
    }

    /// <summary>
    /// Supplies the neighbours a segment needs beyond the ends. Closed curves wrap, the second
    /// modulo mending negatives: -1 of 4 gives 3. Open curves mirror the second point through the
    /// end point, so the curve leaves along its end chord; this needs at least two points.
    /// </summary>
    private Vector3 Control(int i)
    {
        var n = _points.Length;
        if (_closed) return _points[((i % n) + n) % n];
        if (i < 0) return _points[0] * 2 - _points[1];
        if (i >= n) return _points[n - 1] * 2 - _points[n - 2];
        return _points[i];
    }

    private void Locate(double percent, out int segment, out float t)
    {
        var segments = SegmentCount;
        var p = Math.Clamp(percent, 0, 1) * segments;
        // Percent 1 would land one past the last segment, so it becomes that segment's end. With 4
        // segments, 0.625 gives segment 2 at t 0.5, and 1 gives segment 3 at t 1.
        segment = Math.Min((int)p, segments - 1);
        t = (float)(p - segment);
    }

    public Vector3 Position(double percent)
    {
        if (_points.Length == 0) return Vector3.Zero;
        if (_points.Length == 1) return _points[0];
        Locate(percent, out var s, out var t);
        return CatmullRom(Control(s - 1), Control(s), Control(s + 1), Control(s + 2), t);
    }

    /// <summary>The unit tangent at <paramref name="percent"/> (+Z for a curve of fewer than two points).</summary>
    public Vector3 Tangent(double percent)
    {
        if (_points.Length < 2) return Vector3.UnitZ;
        Locate(percent, out var s, out var t);
        var d = CatmullRomDerivative(Control(s - 1), Control(s), Control(s + 1), Control(s + 2), t);
        // Coinciding control points can cancel the derivative; the segment's chord then gives the
        // direction.
        if (d.LengthSquared() < 1e-12f) d = Control(s + 1) - Control(s);
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        // Gives p1 at t 0 and p2 at t 1; p0 and p3 only shape the bend.
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }

    private static Vector3 CatmullRomDerivative(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t) =>
        0.5f * (p2 - p0 + 2 * (2 * p0 - 5 * p1 + 4 * p2 - p3) * t + 3 * (3 * p1 - p0 - 3 * p2 + p3) * t * t);

    private void Build()
    {
        if (!_dirty) return;
        _dirty = false;
        var segments = SegmentCount;
        // One entry per sample plus the start: 3 segments give 49.
        var count = segments * SamplesPerSegment + 1;
        if (_cumulative.Length != count) _cumulative = new float[count];
        _cumulative[0] = 0;
        if (segments == 0) return;
        var previous = Position(0);
        for (var i = 1; i < count; i++)
        {
            var p = Position(i / (double)(count - 1));
            _cumulative[i] = _cumulative[i - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
    }

    /// <summary>Arc length from the start to <paramref name="percent"/>.</summary>
    public float DistanceAt(double percent)
    {
        Build();
        var last = _cumulative.Length - 1;
        if (last == 0) return 0;
        var x = Math.Clamp(percent, 0, 1) * last;
        // Keeps i + 1 inside the table at percent 1, where f becomes 1.
        var i = Math.Min((int)x, last - 1);
        var f = (float)(x - i);
        return _cumulative[i] + (_cumulative[i + 1] - _cumulative[i]) * f;
    }

    /// <summary>The percent at arc length <paramref name="distance"/> from the start (clamped to the curve).</summary>
    public double PercentAt(float distance)
    {
        Build();
        var last = _cumulative.Length - 1;
        if (last == 0) return 0;
        if (distance <= 0) return 0;
        if (distance >= _cumulative[last]) return 1;
        // The early returns establish what the halving keeps: entry lo is at most the distance and
        // entry hi is above it.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_cumulative[mid] <= distance) lo = mid;
            else hi = mid;
        }
        var span = _cumulative[hi] - _cumulative[lo];
        var f = span > 1e-9f ? (distance - _cumulative[lo]) / span : 0;
        // If 5 falls between entries 10 (length 4) and 11 (length 6) of a table with last 16, the
        // result is 10.5 / 16.
        return (lo + f) / last;
    }

    /// <summary>
    /// The percent of the curve point nearest to <paramref name="point"/>: the nearest chord of the sample table, then
    /// <paramref name="iterations"/> rounds of local refinement on the curve itself.
    /// </summary>
    public double Project(Vector3 point, int iterations = 2)
    {
        Build();
        var last = _cumulative.Length - 1;
        if (last == 0) return 0;
        var best = float.PositiveInfinity;
        double bestPercent = 0;
        var previous = Position(0);
        for (var i = 1; i <= last; i++)
        {
            var p = Position(i / (double)last);
            var chord = p - previous;
            var len = chord.LengthSquared();
            // Position of the nearest point along the chord, held to its ends; a chord of no
            // length uses its start.
            var f = len > 1e-12f ? Math.Clamp(Vector3.Dot(point - previous, chord) / len, 0, 1) : 0;
            var d = Vector3.DistanceSquared(point, previous + chord * f);
            if (d < best)
            {
                best = d;
                bestPercent = (i - 1 + f) / last;
            }
            previous = p;
        }
        // Refine: step along the tangent towards the point.
        var step = 1.0 / last;
        for (var k = 0; k < iterations; k++)
        {
            var here = Position(bestPercent);
            var tangent = Tangent(bestPercent);
            // World units per unit of percent, measured over the next sample step. The floor
            // avoids dividing by zero where no length follows, as at percent 1; the clamp below
            // then limits the move to one step.
            var speed = Math.Max(DistanceAt(Math.Min(1, bestPercent + step)) - DistanceAt(bestPercent), 1e-6f) / step;
            var shift = Vector3.Dot(point - here, tangent) / speed;
            var candidate = Math.Clamp(bestPercent + Math.Clamp(shift, -step, step), 0, 1);
            // Only a nearer candidate is taken, so refinement never worsens the coarse result.
            if (Vector3.DistanceSquared(point, Position(candidate)) < Vector3.DistanceSquared(point, here)) bestPercent = candidate;
        }
        return bestPercent;
    }
}
