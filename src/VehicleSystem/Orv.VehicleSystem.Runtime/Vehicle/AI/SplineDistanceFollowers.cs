using System.Numerics;
using Orv.Engine;
using Orv.Engine.Splines;

namespace Orv.VehicleSystem.Runtime.Vehicle.AI;

/// <summary>
/// A target point on a spline path <see cref="Distance"/> metres of path behind a followed object (ahead of it when
/// negative): each frame the object's position, led by its measured motion over <see cref="PredictionTime"/>, is
/// projected onto the path and the point is set that far back, offset from the path by <see cref="PositionOffset"/>
/// (path frame: x right, y up, z forward). The point never moves backwards along the path, so it waits when the
/// followed object reverses or the distance grows; a closed path wraps. A car within
/// <see cref="PositonReachedTolerance"/> of the point has arrived when the followed object stands (or the point sits
/// at the end of an open path). A paused frame keeps the last measured motion.
/// </summary>
public class SplineDistanceFollower : BaseDirectionController
{
    private SplineSample _projectSample;

    protected Vector3 _prevTargetPosition;
    protected double _progress;
    protected float _pathLength;

    public SplinePath? Spline { get; set; }

    /// <summary>Finds path positions of world points; the path's own projection when not set.</summary>
    public SplineProjector? Projector { get; set; }

    public Transform? Target { get; set; }

    /// <summary>Path distance kept behind the followed object, metres; a change takes effect at the next frame.</summary>
    public float Distance { get; set; }

    public float PredictionTime { get; set; }

    /// <summary>The point's path position at start.</summary>
    public float StartProgress { get; set; }

    public Vector3 PositionOffset { get; set; }

    public float PositonReachedTolerance { get; set; } = 2;

    /// <summary>The point's position on the path (0 start, 1 end; past 1 beyond the end of an open path).</summary>
    public double Progress => _progress;

    protected override void Start()
    {
        Init();
        RefreshPosition();
    }

    public virtual void Init()
    {
        if (Target != null) _prevTargetPosition = Target.Position;
        if (Spline != null)
        {
            _pathLength = Spline.Length;
            _progress = StartProgress;
        }
    }

    protected override void Update()
    {
        var target = Target;
        if (target == null || Spline == null) return;
        var position = target.Position;
        _velocity = PathMath.Velocity(position - _prevTargetPosition, World.Time.DeltaTime, _velocity);
        var p = ProjectPercent(position + _velocity * PredictionTime);
        _prevTargetPosition = position;
        var c = FixProgress(PathMath.Offset(Spline, p, -Distance));
        _progress = PathMath.Wrap(Spline, c);
        RefreshPosition();
    }

    /// <summary>The point's new path position: never behind the current one.</summary>
    public virtual double FixProgress(double newProgress) =>
        Spline != null && PathMath.Compare(Spline, newProgress, _progress) > 0 ? newProgress : _progress;

    public virtual void RefreshPosition()
    {
        if (Spline == null) return;
        Spline.Evaluate(_progress, ref _projectSample);
        var s = _projectSample;
        _direction = s.Forward;
        var o = PositionOffset;
        _position = s.Position + s.Forward * o.Z + s.Up * o.Y + s.Right * o.X;
    }

    public override bool IsDestinationReached(Vector3 position, Vector3 direction, Vector3 velocity, Transform follower)
    {
        if (Vector3.DistanceSquared(position, _position) > PositonReachedTolerance * PositonReachedTolerance) return false;
        if (Spline is { Closed: false } && _progress >= 1) return true;
        return _velocity.LengthSquared() < ZERO_TOLERANCE;
    }

    protected double ProjectPercent(Vector3 point) => PathMath.Project(Spline!, Projector, point);
}

/// <summary>
/// A spline-distance follower that also leads its own AI car: the point stays between
/// <see cref="MinFollowerDistance"/> and <see cref="MaxFollowerDistance"/> metres of path ahead of the car (it may
/// move back towards the car, never nearer than the minimum), so the car is never led by a point out of reach. With
/// <see cref="StopOnOverProgress"/> the car has arrived once it has caught up with the point.
/// </summary>
public sealed class SplineDistanceAiCarFollower : SplineDistanceFollower
{
    private double _followerProgress;

    public AiCarController? Follower { get; set; }

    public float MinFollowerDistance { get; set; } = 2;

    public float MaxFollowerDistance { get; set; } = 10;

    public bool StopOnOverProgress { get; set; }

    /// <summary>The car's own path position at the last frame.</summary>
    public double FollowerProgress => _followerProgress;

    public override void Init()
    {
        base.Init();
        if (Follower == null || Spline == null) return;
        var q = ProjectPercent(Follower.Transform.Position);
        _followerProgress = q;
        _progress = PathMath.Offset(Spline, q, MinFollowerDistance);
    }

    public override double FixProgress(double newProgress)
    {
        if (Follower == null || Spline == null) return base.FixProgress(newProgress);
        var q = ProjectPercent(Follower.Transform.Position);
        _followerProgress = q;
        if (PathMath.Compare(Spline, newProgress, PathMath.Offset(Spline, q, MinFollowerDistance)) < 0) return _progress;
        var most = PathMath.Offset(Spline, q, MaxFollowerDistance);
        return PathMath.Compare(Spline, newProgress, most) < 0 ? newProgress : most;
    }

    public override bool IsDestinationReached(Vector3 position, Vector3 direction, Vector3 velocity, Transform follower)
    {
        if (StopOnOverProgress && Spline != null && PathMath.Compare(Spline, _followerProgress, _progress) >= 0) return true;
        return base.IsDestinationReached(position, direction, velocity, follower);
    }
}
