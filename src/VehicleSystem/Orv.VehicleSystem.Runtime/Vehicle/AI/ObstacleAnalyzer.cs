using System.Numerics;
using Orv.Engine;

namespace Orv.VehicleSystem.Runtime.Vehicle.AI;

/// <summary>
/// Reads an AI car's <see cref="ObstacleTracker"/> for its driver: sweeps as far as twice the car's stopping distance
/// (within <see cref="MinCastDistance"/> to <see cref="MaxCastDistance"/>), each direction at most once per frame and
/// only when a question needs it, and answers which way to steer so as not to hit what lies between the car and its
/// target, whether an obstacle is worth a warning (its distance, point and velocity; cleared every frame) and whether
/// a turn-around should go forwards or backwards given the room in front and behind.
/// <para>An obstacle counts when the sweep hit it nearer than the target and it stands, or the car closes in on it
/// along its own axis. Directions passed in and out are in the car's frame (x right, z forward).</para>
/// </summary>
public sealed class ObstacleAnalyzer : Component
{
    public const float ZERO_TOLERANCE = 0.001f;
    public const float AVOID_COLLISION_DISTANCE = 1f;

    private static readonly Vector3 Straight = Vector3.UnitZ;
    private static readonly Vector3 HardRight = Vector3.UnitX;
    private static readonly Vector3 HardLeft = -Vector3.UnitX;

    private ObstacleTracker? _obstacleTracker;
    private bool _frontCastIsValid;
    private readonly bool[] _sideCastIsValid = new bool[8];
    private float _baseCastDistance;
    private bool _hasWarning;
    private float _warningDistance;
    private Vector3 _warningPoint;
    private Vector3 _warningVelocity;
    private long _frame = -1;
    private bool _started;

    /// <summary>The sensor; the tracker on this object when not set.</summary>
    public ObstacleTracker? ObstacleTracker
    {
        get => _obstacleTracker;
        set => _obstacleTracker = value;
    }

    public float MinCastDistance { get; set; } = 2;

    /// <summary>The longest sweep, and the length swept before the first stopping distance arrives.</summary>
    public float MaxCastDistance { get; set; } = 15;

    /// <summary>A diagnostics switch without behaviour of its own.</summary>
    public bool DebugLog { get; set; }

    /// <summary>The current sweep length.</summary>
    public float CastDistance => _baseCastDistance;

    public bool HasHasWarning
    {
        get
        {
            Refresh();
            return _hasWarning;
        }
    }

    public float WarningDistance => _warningDistance;

    public Vector3 WarningPoint => _warningPoint;

    public Vector3 WarningVelocity => _warningVelocity;

    protected override void Start() => EnsureStarted();

    private void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        _obstacleTracker ??= GetComponent<ObstacleTracker>();
        Array.Clear(_sideCastIsValid);
        _frontCastIsValid = false;
        _baseCastDistance = MaxCastDistance;
    }

    /// <summary>A new frame: nothing swept yet, no warning.</summary>
    private void Refresh()
    {
        var frame = World.Time.FrameCount;
        if (frame == _frame) return;
        _frame = frame;
        EnsureStarted();
        _frontCastIsValid = false;
        Array.Clear(_sideCastIsValid);
        _hasWarning = false;
    }

    public void SetStopDistance(float stopDistance)
    {
        EnsureStarted();
        _baseCastDistance = Math.Clamp(2 * stopDistance, MinCastDistance, MaxCastDistance);
    }

    /// <summary>The front sweeps at the current length, made on first use in a frame.</summary>
    public ObstacleFrontCastResult FrontCastResult
    {
        get
        {
            Refresh();
            var tracker = Tracker;
            if (!_frontCastIsValid)
            {
                tracker.CheckObstaclesFront(_baseCastDistance);
                _frontCastIsValid = true;
            }
            return tracker.FrontCastResult;
        }
    }

    /// <summary>The sweep towards <paramref name="side"/> at the current length, made on first use in a frame.</summary>
    public ObstacleSideCastResult SideCastResult(Side side)
    {
        Refresh();
        var tracker = Tracker;
        if (!_sideCastIsValid[(int)side])
        {
            tracker.CheckObstaclesSide(side, _baseCastDistance);
            _sideCastIsValid[(int)side] = true;
        }
        return tracker.SideCastResult(side);
    }

    private ObstacleTracker Tracker => _obstacleTracker ?? throw new InvalidOperationException($"The obstacle analyzer of '{Name}' has no obstacle tracker.");

    public void FillObstacleWarningInfo(CastResult castResult)
    {
        ArgumentNullException.ThrowIfNull(castResult);
        Refresh();
        _hasWarning = true;
        _warningDistance = castResult.HitDistance;
        _warningPoint = castResult.HitPoint;
        _warningVelocity = castResult.Velocity;
    }

    /// <summary>Whether a sweep's hit is an obstacle on the way to the target.</summary>
    public bool HasValidObstacle(CastResult castResult, Vector3 localDeltaPosition, Vector3 position, Vector3 localVelocity)
    {
        if (!castResult.Hit) return false;
        if (localDeltaPosition.LengthSquared() < Vector3.DistanceSquared(position, castResult.HitPoint)) return false;
        if (castResult.Velocity.LengthSquared() < ZERO_TOLERANCE) return true;
        var obstacleZ = Vector3.Transform(castResult.Velocity, Quaternion.Conjugate(Transform.Rotation)).Z;
        return localVelocity.Z * (localVelocity.Z - obstacleZ) > 0;
    }

    /// <summary>The direction to steer (car frame) so as to pass what lies between the car and its target.</summary>
    public Vector3 CheckSteering(Vector3 localDirection, Vector3 localDeltaPosition, Vector3 position, Vector3 localVelocity)
    {
        var ctx = new Query(this, localDeltaPosition, position, localVelocity);
        if (localVelocity.Z < 0) return BackwardCheck(localDirection, ctx);
        var front = FrontCastResult;
        if (front.Hit && front.HitDistance < 1) FillObstacleWarningInfo(front.ClosestCastHit);
        var w = Tracker.Width * 0.5f;
        var c = w / _baseCastDistance;
        if (localDirection.X < -c) return SideCheck(localDirection, ctx, front, w, towardsLeft: true);
        if (localDirection.X > c) return SideCheck(localDirection, ctx, front, w, towardsLeft: false);
        return ForwardCheck(localDirection, ctx, front, w);
    }

    /// <summary>The target lies to one side: swerve around what blocks that side, or go straight or the other way.</summary>
    private Vector3 SideCheck(Vector3 localDirection, in Query q, ObstacleFrontCastResult front, float w, bool towardsLeft)
    {
        var near = SideCastResult(towardsLeft ? Side.FrontLeft : Side.FrontRight).Result;
        if (!q.Valid(near)) return localDirection;
        if (!q.Valid(front)) return Straight;
        var far = SideCastResult(towardsLeft ? Side.FrontRight : Side.FrontLeft).Result;
        var l = front.HitDistance;
        var sign = towardsLeft ? 1f : -1f;
        if (!q.Valid(far)) return Steer(sign * 2 * w, l);
        if (l <= near.HitDistance && near.HitDistance >= far.HitDistance)
        {
            FillObstacleWarningInfo(near);
            return localDirection;
        }
        if (l >= far.HitDistance) return Straight;
        FillObstacleWarningInfo(far);
        return towardsLeft ? HardRight : HardLeft;
    }

    /// <summary>The target lies straight ahead: pass the obstacle on the freer side, or turn hard to the farther side's obstacle.</summary>
    private Vector3 ForwardCheck(Vector3 localDirection, in Query q, ObstacleFrontCastResult front, float w)
    {
        if (!front.Hit || !q.Valid(front.ClosestCastHit)) return localDirection;
        var left = SideCastResult(Side.FrontLeft).Result;
        var right = SideCastResult(Side.FrontRight).Result;
        var leftValid = q.Valid(left);
        var rightValid = q.Valid(right);
        var l = front.HitDistance;
        if (!front.Center.Hit && !front.Left.Hit && !leftValid) return Steer(-0.67f * 2 * w, l);
        if (!front.Center.Hit && !front.Right.Hit && !rightValid) return Steer(0.67f * 2 * w, l);
        if (!leftValid) return Steer(-2 * w, l);
        if (!rightValid)
        {
            FillObstacleWarningInfo(front.ClosestCastHit);
            return Steer(2 * w, l);
        }
        if (l >= left.HitDistance && l >= right.HitDistance) return localDirection;
        if (left.HitDistance >= right.HitDistance)
        {
            FillObstacleWarningInfo(left);
            return HardLeft;
        }
        FillObstacleWarningInfo(right);
        return HardRight;
    }

    /// <summary>The car moves backwards: warn of what is close behind and back away from the blocked side.</summary>
    private Vector3 BackwardCheck(Vector3 localDirection, in Query q)
    {
        var back = SideCastResult(Side.Back).Result;
        if (back.Hit && back.HitDistance < AVOID_COLLISION_DISTANCE) FillObstacleWarningInfo(back);
        if (!q.Valid(back)) return localDirection;
        var backLeft = SideCastResult(Side.BackLeft).Result;
        var backRight = SideCastResult(Side.BackRight).Result;
        var leftValid = q.Valid(backLeft);
        var rightValid = q.Valid(backRight);
        var w = Tracker.Width * 0.5f;
        if (leftValid && rightValid)
        {
            if (back.HitDistance >= backLeft.HitDistance && back.HitDistance >= backRight.HitDistance) return localDirection;
            if (backLeft.HitDistance >= backRight.HitDistance)
            {
                FillObstacleWarningInfo(backLeft);
                return HardLeft;
            }
            FillObstacleWarningInfo(backRight);
            return HardRight;
        }
        return leftValid ? Steer(2 * w, -_baseCastDistance) : Steer(-2 * w, -_baseCastDistance);
    }

    /// <summary>True to reverse: the preferred way unless its side is short of room compared with the other.</summary>
    public bool CheckTurnAround(bool preferableBack, bool turnAroundBack)
    {
        var back = SideCastResult(Side.Back).Result;
        var front = FrontCastResult;
        var b = back.HitDistance;
        var f = front.HitDistance;
        var s = b + f;
        if (preferableBack)
        {
            if (!back.Hit) return true;
            if (turnAroundBack) return (!front.Hit && b > 1) || b > 0.25f * s;
            return b > 0.75f * s;
        }
        if (!front.Hit) return false;
        if (turnAroundBack) return f < 0.75f * s;
        if (!back.Hit && f > 1) return false;
        return f < 0.25f * s;
    }

    private static Vector3 Steer(float x, float z) => PathMath.SafeNormalize(new Vector3(x, 0, z));

    /// <summary>The controller's view of one question: the target's offset, the car's position and velocity.</summary>
    private readonly struct Query(ObstacleAnalyzer analyzer, Vector3 localDeltaPosition, Vector3 position, Vector3 localVelocity)
    {
        public bool Valid(CastResult r) => analyzer.HasValidObstacle(r, localDeltaPosition, position, localVelocity);

        public bool Valid(ObstacleFrontCastResult front) => front.Hit && Valid(front.ClosestCastHit);
    }
}
