using System.Numerics;
using Orv.Engine;
using Orv.Engine.Splines;

namespace Orv.VehicleSystem.Runtime.Vehicle.AI;

/// <summary>
/// Leads a car along a spline path: each frame its path tracker looks ahead from the object carrying this controller,
/// and the target is the last look-ahead point up to which the path still runs straight ahead, moving along the path at
/// <see cref="Speed"/>. An open path is done once the car has reached its end; a closed one never is.
/// </summary>
public sealed class PathTrackerDirectionController : BaseDirectionController
{
    private readonly PathCheckResult _pathTrackerResult = new();

    public PathTracker? PathTracker { get; set; }

    /// <summary>The speed given to the target point, m/s.</summary>
    public float Speed { get; set; } = 30;

    public PathCheckResult Result => _pathTrackerResult;

    protected override void Update()
    {
        if (PathTracker == null) return;
        PathTracker.CheckPath(Transform.Position, Transform.Forward, _pathTrackerResult);
        if (_pathTrackerResult.Points.Length == 0) return;
        var i = _pathTrackerResult.ForwardTillIndex;
        _position = _pathTrackerResult.Points[i];
        _direction = _pathTrackerResult.Tangents[i];
        _velocity = _direction * Speed;
    }

    public override bool IsDestinationReached(Vector3 position, Vector3 direction, Vector3 velocity, Transform follower) =>
        PathTracker?.Path is { Closed: false } && _pathTrackerResult.CurrentProgress >= 1;
}

/// <summary>
/// Leads a car along a spline container at a fixed lead: the target is <see cref="Distance"/> metres beyond the
/// container's point nearest to the carrying object, moving at <see cref="Speed"/> along the spline. On a closed
/// spline the lead wraps past the end; on an open one a lead past the end is the destination.
/// </summary>
public sealed class SplinePathDirectionController : BaseDirectionController
{
    private float _pathLength;
    private float _progress;

    public SplineContainer? Path { get; set; }

    /// <summary>Lead along the path, metres.</summary>
    public float Distance { get; set; }

    /// <summary>The speed given to the target point, m/s.</summary>
    public float Speed { get; set; }

    /// <summary>The target's normalised position on the path (0 start, 1 end; above 1 past the end of an open path).</summary>
    public float Progress => _progress;

    protected override void Start() => _pathLength = Path?.CalculateLength() ?? 0;

    protected override void Update()
    {
        var path = Path;
        if (path == null || path.PointCount == 0) return;
        if (_pathLength <= 0) _pathLength = path.CalculateLength();
        path.GetNearestPoint(Transform.Position, out _, out var t, 2);
        _progress = t + (_pathLength > 0 ? Distance / _pathLength : 0);
        if (path.Closed && _progress > 1) _progress %= 1;
        path.Evaluate(_progress, out var position, out var tangent, out _);
        _position = position;
        _direction = PathMath.SafeNormalize(tangent);
        _velocity = _direction * Speed;
    }

    public override bool IsDestinationReached(Vector3 position, Vector3 direction, Vector3 velocity, Transform follower) =>
        Path is { Closed: false } && _progress >= 1;
}

/// <summary>
/// Leads a car to a point attached to a moving object: the object's <see cref="PositionOffset"/> (in its own frame)
/// led by its measured motion over <see cref="PredictionTime"/>. A move longer than
/// <see cref="TargetPositionJumpDistance"/> in one frame is a jump and measures no motion; a paused frame keeps the
/// last measure. A standing point within <see cref="TargetPositionTolerance"/> is the destination.
/// </summary>
public sealed class TargetPointDirectionController : BaseDirectionController
{
    private Vector3 _targetPreviousPosition;

    public Transform? Target { get; set; }

    public Vector3 PositionOffset { get; set; }

    public float PredictionTime { get; set; }

    public float TargetPositionTolerance { get; set; } = 2;

    public float TargetPositionJumpDistance { get; set; } = 5;

    protected override void Update()
    {
        var target = Target;
        if (target == null) return;
        _direction = target.Forward;
        var position = target.Position;
        _velocity = PathMath.Velocity(position - _targetPreviousPosition, World.Time.DeltaTime, _velocity, TargetPositionJumpDistance);
        _targetPreviousPosition = position;
        _position = target.TransformPoint(PositionOffset) + _velocity * PredictionTime;
    }

    public override bool IsDestinationReached(Vector3 position, Vector3 direction, Vector3 velocity, Transform follower) =>
        _velocity.LengthSquared() < ZERO_TOLERANCE && Vector3.DistanceSquared(position, _position) < TargetPositionTolerance * TargetPositionTolerance;
}
