using System.Numerics;
using Orv.Engine;
using Orv.Engine.Splines;

namespace Orv.VehicleSystem.Runtime.Vehicle.AI;

/// <summary>
/// One look along a path ahead of a car, refilled in place by <see cref="PathTracker.CheckPath"/>: the points ahead,
/// the path's forward direction at each, how far each bends away from the car's heading (0 straight ahead, 2 right
/// behind), the last point up to which the path runs straight ahead, the largest bend weighted by nearness (and its
/// angle) and the car's own position on the path.
/// </summary>
public sealed class PathCheckResult
{
    public Vector3[] Points { get; internal set; } = [];

    public Vector3[] Tangents { get; internal set; } = [];

    public float[] Deviation { get; internal set; } = [];

    public int ForwardTillIndex { get; internal set; }

    public float MaxDeviationDot { get; internal set; }

    /// <summary>The weighted largest bend as an angle in degrees, 0 to 90.</summary>
    public float MaxDeviationAngle { get; internal set; }

    /// <summary>The car's position on the path (0 start, 1 end).</summary>
    public float CurrentProgress { get; internal set; }
}

/// <summary>
/// Looks along a spline path ahead of a car: <see cref="PointsCount"/> points from <see cref="FirstPointDistance"/>
/// metres beyond the car's place on the path, <see cref="PointsDistance"/> metres apart (wrapping past the end of a
/// closed path, held at the end of an open one), and how far each bends away from the car's heading. The AI driver
/// slows before bends with it; the path-tracker direction controller steers to the last point still straight ahead.
/// </summary>
public sealed class PathTracker : Component
{
    private SplinePath? _path;
    private float _pathLength;
    private SplineSample _projectSample;

    /// <summary>The path; setting it measures it again.</summary>
    public SplinePath? Path
    {
        get => _path;
        set
        {
            _path = value;
            _pathLength = value?.Length ?? 0;
        }
    }

    /// <summary>Finds the car's place on the path; the path's own projection when not set.</summary>
    public SplineProjector? Projector { get; set; }

    /// <summary>A point bending away by less than this counts as straight ahead.</summary>
    public float ForwardDirectionTolerance { get; set; } = 0.03f;

    /// <summary>Each later point's bend counts this much less than the one before.</summary>
    public float DeviationDistanceDegeneration { get; set; } = 0.9f;

    public float FirstPointDistance { get; set; } = 15;

    public float PointsDistance { get; set; } = 10;

    public int PointsCount { get; set; } = 4;

    public float PathLength => _pathLength;

    protected override void Start() => _pathLength = _path?.Length ?? 0;

    public void CheckPath(Vector3 currentPosition, Vector3 currentForward, PathCheckResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var path = _path;
        if (path == null) return;
        var p = PathMath.Project(path, Projector, currentPosition);
        result.CurrentProgress = (float)p;
        var count = Math.Max(PointsCount, 0);
        if (result.Points.Length != count) result.Points = new Vector3[count];
        if (result.Tangents.Length != count) result.Tangents = new Vector3[count];
        if (result.Deviation.Length != count) result.Deviation = new float[count];
        var points = result.Points;
        var tangents = result.Tangents;
        var deviation = result.Deviation;

        var t = path.Travel(p, FirstPointDistance);
        for (var i = 0; i < count; i++)
        {
            path.Evaluate(t, ref _projectSample);
            points[i] = _projectSample.Position;
            tangents[i] = _projectSample.Forward;
            t = path.Travel(t, PointsDistance);
        }

        result.ForwardTillIndex = 0;
        var previous = currentPosition;
        var straight = true;
        var max = 0f;
        var weight = 1f;
        for (var i = 0; i < count; i++)
        {
            var segment = PathMath.SafeNormalize(points[i] - previous);
            deviation[i] = 1 - MathF.Min(Vector3.Dot(currentForward, segment), Vector3.Dot(currentForward, tangents[i]));
            previous = points[i];
            if (straight)
            {
                if (deviation[i] < ForwardDirectionTolerance) result.ForwardTillIndex = i;
                else straight = false;
            }
            max = MathF.Max(max, deviation[i] * weight);
            weight *= DeviationDistanceDegeneration;
        }
        result.MaxDeviationDot = max;
        // A path turning away by more than a right angle gives a value above 1: it counts as a right angle.
        result.MaxDeviationAngle = MathF.Abs(MathF.Asin(Math.Clamp(max, -1f, 1f))) * MathEx.Rad2Deg;
    }

    /// <summary>The path point <paramref name="distance"/> metres beyond the car's place on the path, and the path's forward there.</summary>
    public (Vector3 Position, Vector3 Forward) GetPoint(Vector3 currentPosition, float distance)
    {
        if (_path == null) return (currentPosition, Vector3.UnitZ);
        var p = PathMath.Project(_path, Projector, currentPosition);
        _path.Evaluate(_path.Travel(p, distance), ref _projectSample);
        return (_projectSample.Position, _projectSample.Forward);
    }
}
