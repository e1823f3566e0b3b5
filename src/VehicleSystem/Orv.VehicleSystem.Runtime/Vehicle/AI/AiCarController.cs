using System.Numerics;
using Orv.Engine;
using Orv.VehicleSystem.Runtime.Vehicle.Input;
using Orv.VehicleSystem.Runtime.Vehicle.Modules;
using Curve = Orv.Engine.Animation.Curve;
using CurveInterpolation = Orv.Engine.Animation.CurveInterpolation;
using CurveKey = Orv.Engine.Animation.CurveKey;

namespace Orv.VehicleSystem.Runtime.Vehicle.AI;

/// <summary>
/// The driver of an AI car: the input source of the <see cref="Vehicle"/> on its object. Every
/// <see cref="IterationInterval"/> seconds (one frame at most per decision) it samples the car, takes the target of
/// its <see cref="DirectionController"/> and sets throttle, brake and steering, which it holds until the next decision.
/// <list type="bullet">
/// <item>No target, or the target reached: full brake, wheels straight.</item>
/// <item>Steering: towards the target led by its motion over <see cref="SteeringSmoothTime"/>, corrected by the
/// obstacle analyzer when there is one; <see cref="MaxSteeringAngle"/> off the nose is full lock; reversed while
/// rolling backwards.</item>
/// <item>Throttle and brake: drive while there is time to spare, coast, then brake progressively so as to arrive at
/// the target's speed (braking at <see cref="BrakeAcceleration"/>); full brake for a target coming the other way; less
/// throttle the less the wheels grip and the harder the car steers.</item>
/// <item>A target more than about 66° off the nose, or inside the turning circle, starts a turn-around at full lock,
/// reversing or going forwards as the room allows, until the target lies ahead.</item>
/// <item>The obstacle analyzer's warnings brake for what lies in the way, and an obstacle closer than 1 m towards the
/// target makes the car back away for 2 seconds.</item>
/// <item>Speed in turns: limited by the steering and by the bend the path tracker sees ahead.</item>
/// </list>
/// A dead car's driver does nothing; a held stop brakes every frame; a disabled driver lets the car roll.
/// </summary>
public sealed class AiCarController : Component, IVehicleInput
{
    public const float ZERO_TOLERANCE = 0.001f;
    public const float AVOID_COLLISION_DISTANCE = 1f;

    /// <summary>
    /// Forward speed below which a car counts as standing before it changes direction in a turn-around: a braked car
    /// on its wheels never rests quite still (it rocks by a few millimetres a second), so a smaller figure would hold
    /// it braking for ever.
    /// </summary>
    public const float STANDSTILL_SPEED = 0.05f;

    private const float EscapeTime = 2f;
    private const float EscapeDistance = 3f;

    private float _iterationTimer;
    private Vehicle? _vehicle;
    private Suspension? _suspension;
    private IDirectionController? _directionController;
    private PathTracker? _pathTracker;
    private ObstacleAnalyzer? _obstacleAnalyzer;
    private bool _turnAround;
    private bool _turnAroundBack;
    private readonly PathCheckResult _pathTrackerResult = new();
    private bool _pathTrackerIsValid;
    private bool _forceStop;
    private Vector3 _currentPosition;
    private Vector3 _currentForward;
    private Vector3 _currentVelocity;
    private Vector3 _currentLocalVelocity;
    private Quaternion _toLocal = Quaternion.Identity;
    private float _currentStopDistance;
    private float _obstacleEscapeTimer;
    private Vector3 _obstacleEscapePoint;
    private Vector3 _obstacleEscapeDirection;
    private float _acceleration;
    private float _brake;
    private float _steering;

    /// <summary>Seconds between two decisions.</summary>
    public float IterationInterval { get; set; } = 0.02f;

    /// <summary>The turning circle's radius assumed by the turn-around.</summary>
    public float TurnRadius { get; set; } = 8;

    /// <summary>Degrees off the nose that mean full lock.</summary>
    public float MaxSteeringAngle { get; set; } = 40;

    /// <summary>Seconds of the target's motion to lead when steering.</summary>
    public float SteeringSmoothTime { get; set; } = 0.3f;

    /// <summary>Steering amount (0..1) to the share of top speed allowed.</summary>
    public Curve SteeringSpeedCurve { get; set; } = EaseInOut(1, 0.3f);

    /// <summary>Steering amount (0..1) to the most throttle allowed.</summary>
    public Curve SteeringAccelerationCurve { get; set; } = EaseInOut(1, 0.5f);

    /// <summary>The braking deceleration the driver counts on, m/s².</summary>
    public float BrakeAcceleration { get; set; } = 20;

    /// <summary>Seconds of slack over which braking fades out.</summary>
    public float SmoothBrakeTime { get; set; } = 0.5f;

    /// <summary>The look-ahead; the tracker on this object when not set.</summary>
    public PathTracker? PathTracker
    {
        get => _pathTracker;
        set => _pathTracker = value;
    }

    /// <summary>The obstacle sensing; the analyzer on this object when not set.</summary>
    public ObstacleAnalyzer? ObstacleAnalyzer
    {
        get => _obstacleAnalyzer;
        set => _obstacleAnalyzer = value;
    }

    /// <summary>Where the car is going; null stops it. A change takes effect at the next decision.</summary>
    public IDirectionController? DirectionController
    {
        get => _directionController;
        set => _directionController = value;
    }

    public Vehicle? Vehicle => _vehicle;

    public float Acceleration => _acceleration;

    public float Brake => _brake;

    public float Steering => _steering;

    /// <summary>Whether the car has arrived where its direction controller leads (false without one).</summary>
    public bool DestinationReached =>
        _directionController != null && _directionController.IsDestinationReached(_currentPosition, _currentForward, _currentVelocity, Transform);

    public bool IsForceStopped => _forceStop;

    /// <summary>A turn-around is in progress (and whether it currently reverses).</summary>
    public bool IsTurningAround => _turnAround;

    public bool IsTurningAroundBack => _turnAround && _turnAroundBack;

    /// <summary>Seconds of backing away from an obstacle left.</summary>
    public float ObstacleEscapeTime => MathF.Max(_obstacleEscapeTimer, 0);

    /// <summary>The last look along the path ahead.</summary>
    public PathCheckResult PathCheck => _pathTrackerResult;

    public static Curve EaseInOut(float from, float to) =>
        new([new CurveKey(0, new Vector4(from, 0, 0, 0)), new CurveKey(1, new Vector4(to, 0, 0, 0))], CurveInterpolation.Smooth);

    /// <summary>Holds the car stopped while true.</summary>
    public void SetForceStop(bool forceStop) => _forceStop = forceStop;

    protected override void Awake()
    {
        _vehicle = GetComponent<Vehicle>();
        // The driver is the car's input unless someone chose another.
        if (_vehicle is { Input: null }) _vehicle.SetInput(this);
    }

    protected override void Start()
    {
        _vehicle ??= GetComponent<Vehicle>();
        _suspension = _vehicle?.GetComponentInChildren<Suspension>();
        _directionController ??= GetComponent<IDirectionController>();
        _pathTracker ??= GetComponent<PathTracker>();
        _obstacleAnalyzer ??= GetComponent<ObstacleAnalyzer>();
    }

    protected override void OnDisable()
    {
        _acceleration = 0;
        _brake = 0;
    }

    protected override void Update() => Tick(World.Time.DeltaTime);

    private void Tick(float deltaTime)
    {
        if (_vehicle == null || _vehicle.IsDead) return;
        if (_forceStop)
        {
            Stop("force stop");
            return;
        }
        _iterationTimer += deltaTime;
        if (_iterationTimer < IterationInterval) return;
        _iterationTimer = 0;
        _obstacleEscapeTimer -= deltaTime;
        Decide();
    }

    private void Decide()
    {
        var transform = Transform;
        _currentPosition = transform.Position;
        _currentForward = transform.Forward;
        _currentVelocity = _vehicle!.Rigidbody.Velocity;
        _toLocal = Quaternion.Conjugate(transform.Rotation);
        _currentLocalVelocity = ToLocal(_currentVelocity);
        var forwardSpeed = _currentLocalVelocity.Z;
        _currentStopDistance = forwardSpeed * forwardSpeed / (2 * BrakeAcceleration);
        _obstacleAnalyzer?.SetStopDistance(_currentStopDistance);

        if (!TryGetTarget(out var targetPosition, out var targetVelocity) || DestinationReached)
        {
            Stop("no target");
            return;
        }
        var localTargetVelocity = ToLocal(targetVelocity);
        var localDeltaPosition = ToLocal(targetPosition - _currentPosition);
        var localDirection = PathMath.SafeNormalize(localDeltaPosition);

        CheckTurnAround(localDirection, localDeltaPosition, localTargetVelocity);
        Steer(localDirection, localDeltaPosition, localTargetVelocity);
        Accelerate(localDirection, localDeltaPosition, localTargetVelocity);
        if (_pathTracker != null)
        {
            _pathTracker.CheckPath(_currentPosition, _currentForward, _pathTrackerResult);
            _pathTrackerIsValid = true;
        }
        else _pathTrackerIsValid = false;
        LimitSpeedInTurns();
    }

    private Vector3 ToLocal(Vector3 world) => Vector3.Transform(world, _toLocal);

    private bool TryGetTarget(out Vector3 position, out Vector3 velocity)
    {
        if (_obstacleEscapeTimer > 0)
        {
            position = _obstacleEscapePoint + _obstacleEscapeDirection * EscapeDistance;
            velocity = Vector3.Zero;
            return true;
        }
        if (_directionController == null)
        {
            position = velocity = Vector3.Zero;
            return false;
        }
        position = _directionController.Position;
        velocity = _directionController.Velocity;
        return true;
    }

    /// <summary>The target relative to the centre of the turning circle on its side.</summary>
    private Vector3 FromTurnCentre(Vector3 localDeltaPosition)
    {
        var r = TurnRadius;
        return localDeltaPosition with { X = localDeltaPosition.X >= 0 ? localDeltaPosition.X - r : localDeltaPosition.X + r };
    }

    private void CheckTurnAround(Vector3 localDirection, Vector3 localDeltaPosition, Vector3 localTargetVelocity)
    {
        if (localDirection.Z > 0.98f)
        {
            _turnAround = false;
            return;
        }
        if (_turnAround || localTargetVelocity.Z > ZERO_TOLERANCE) return;
        var r = TurnRadius;
        if (localDeltaPosition.LengthSquared() > 4 * r * r) return;
        // Inside the circle the car cannot leave by steering: start by reversing.
        if (r * r - FromTurnCentre(localDeltaPosition).LengthSquared() > 1)
        {
            _turnAround = true;
            _turnAroundBack = true;
        }
    }

    private void Steer(Vector3 localDirection, Vector3 localDeltaPosition, Vector3 localTargetVelocity)
    {
        if (_turnAround) _steering = localDirection.X >= 0 ? 1 : -1;
        else
        {
            if (SteeringSmoothTime > 0 && localDeltaPosition.LengthSquared() > ZERO_TOLERANCE)
            {
                localDeltaPosition += localTargetVelocity * SteeringSmoothTime;
                localDirection = PathMath.SafeNormalize(localDeltaPosition);
            }
            if (_obstacleAnalyzer != null)
                localDirection = _obstacleAnalyzer.CheckSteering(localDirection, localDeltaPosition, _currentPosition, _currentLocalVelocity);
            var angle = MathF.Asin(Math.Clamp(localDirection.X, -1f, 1f)) * MathEx.Rad2Deg;
            _steering = Math.Clamp(angle / MaxSteeringAngle, -1f, 1f);
        }
        if (_currentLocalVelocity.Z < 0) _steering = -_steering;
    }

    private void Accelerate(Vector3 localDirection, Vector3 localDeltaPosition, Vector3 localTargetVelocity)
    {
        if (_turnAround)
        {
            TurnAroundMove(localDeltaPosition);
            return;
        }
        var analyzer = _obstacleAnalyzer;
        if (analyzer != null && analyzer.HasHasWarning
            && localDeltaPosition.LengthSquared() > Vector3.DistanceSquared(_currentPosition, analyzer.WarningPoint)
            && TryAvoidObstacle(analyzer, localDeltaPosition, localTargetVelocity)) return;
        if (MathF.Abs(localDirection.Z) < 0.4f)
        {
            _turnAround = true;
            _turnAroundBack = false;
            AccelerateMethod(1, "turn around");
            return;
        }
        var forward = _currentLocalVelocity.Z;
        if (localTargetVelocity.LengthSquared() > ZERO_TOLERANCE)
        {
            if (MathF.Abs(forward) > 0.1f && forward * localTargetVelocity.Z < 0)
            {
                BrakeMethod(1, "target comes the other way");
                return;
            }
            if (MathF.Abs(forward) < MathF.Abs(localTargetVelocity.Z))
            {
                Drive(localDeltaPosition);
                return;
            }
        }
        var relative = _currentLocalVelocity - localTargetVelocity;
        var closing = relative.Length();
        if (closing < 1e-6f)
        {
            Drive(localDeltaPosition);
            return;
        }
        var timeToTarget = localDeltaPosition.Length() / closing;
        if (localDeltaPosition.Z * relative.Z < 0) timeToTarget = -timeToTarget;
        if (!(timeToTarget > 0))
        {
            Drive(localDeltaPosition);
            return;
        }
        // The time left after the time needed to brake to the target's speed.
        var slack = timeToTarget - closing / BrakeAcceleration;
        if (slack <= 0) BrakeMethod(1, "too close");
        else if (slack <= SmoothBrakeTime) BrakeMethod(1 - 0.9f * slack / SmoothBrakeTime, "closing in");
        else if (slack <= 2 * SmoothBrakeTime) AccelerateMethod(0, "coast");
        else Drive(localDeltaPosition);
    }

    private void Drive(Vector3 localDeltaPosition)
    {
        var a = GetMaxAcceleration(true);
        AccelerateMethod(localDeltaPosition.Z < 0 ? -a : a, "drive");
    }

    private void TurnAroundMove(Vector3 localDeltaPosition)
    {
        var d2 = FromTurnCentre(localDeltaPosition).LengthSquared();
        var reach = _turnAroundBack ? TurnRadius : 0.7f * TurnRadius;
        var preferBack = d2 < reach * reach;
        _turnAroundBack = _obstacleAnalyzer?.CheckTurnAround(preferBack, _turnAroundBack) ?? preferBack;
        var forward = _currentLocalVelocity.Z;
        var a = GetMaxAcceleration(false);
        if (_turnAroundBack)
        {
            if (forward > STANDSTILL_SPEED) BrakeMethod(1, "stop to reverse");
            else AccelerateMethod(-a, "reverse");
        }
        else if (forward < -STANDSTILL_SPEED) BrakeMethod(1, "stop to go forwards");
        else AccelerateMethod(a, "forwards");
    }

    private bool TryAvoidObstacle(ObstacleAnalyzer analyzer, Vector3 localDeltaPosition, Vector3 localTargetVelocity)
    {
        var warnDir = PathMath.SafeNormalize(ToLocal(analyzer.WarningPoint - _currentPosition));
        var localVelocity = _currentLocalVelocity;
        var warningVelocity = analyzer.WarningVelocity;
        if (analyzer.WarningDistance <= 2 * _currentStopDistance && localVelocity.LengthSquared() > ZERO_TOLERANCE
            && Vector3.Dot(warnDir, PathMath.SafeNormalize(localVelocity)) > 0.5f)
        {
            if (warningVelocity.LengthSquared() < ZERO_TOLERANCE)
            {
                BrakeMethod(1, "standing obstacle");
                return true;
            }
            var obstacleDir = PathMath.SafeNormalize(ToLocal(warningVelocity));
            var relative = localVelocity - obstacleDir;
            var closing = relative.Length();
            if (closing < 1e-6f) return false;
            var t = localDeltaPosition.Length() / closing;
            if (localDeltaPosition.Z * relative.Z < 0) t = -t;
            if (t > 0 && t <= closing / BrakeAcceleration)
            {
                BrakeMethod(1, "moving obstacle");
                return true;
            }
            return false;
        }
        if (analyzer.WarningDistance < AVOID_COLLISION_DISTANCE && localTargetVelocity.LengthSquared() > warningVelocity.LengthSquared()
            && Vector3.Dot(warnDir, PathMath.SafeNormalize(localDeltaPosition)) > 0.1f)
        {
            // Back away from an obstacle in front (pull away from one behind) for a while.
            var s = localDeltaPosition.Z >= 0 ? 1f : -1f;
            _obstacleEscapePoint = _currentPosition;
            _obstacleEscapeDirection = -s * _currentForward;
            _obstacleEscapeTimer = EscapeTime;
            AccelerateMethod(-s * GetMaxAcceleration(true), "escape");
            return true;
        }
        return false;
    }

    /// <summary>
    /// The most throttle allowed: 1 with every wheel gripping, down to 0.5 with none (a wheel off the ground or sliding
    /// sideways by more than 0.5 m/s does not grip); with <paramref name="steeringFix"/> also no more than the steering
    /// curve allows. A car without wheels counts as gripping.
    /// </summary>
    public float GetMaxAcceleration(bool steeringFix)
    {
        var result = 1f;
        var wheels = _suspension?.Wheels;
        if (wheels is { Count: > 0 })
        {
            var slipping = 0;
            for (var i = 0; i < wheels.Count; i++)
            {
                var collider = wheels[i].WheelCollider;
                if (!collider.IsGrounded || (collider.GetGroundHit(out var hit) && MathF.Abs(hit.SidewaysSlip) > 0.5f)) slipping++;
            }
            result = 1 - 0.5f * slipping / wheels.Count;
        }
        if (steeringFix) result = MathF.Min(result, SteeringAccelerationCurve.Evaluate(MathF.Abs(_steering)).X);
        return result;
    }

    private void LimitSpeedInTurns()
    {
        if (_currentLocalVelocity.LengthSquared() < ZERO_TOLERANCE) return;
        var t = MathF.Abs(_steering);
        if (_pathTrackerIsValid) t = MathF.Max(t, Math.Clamp(_pathTrackerResult.MaxDeviationAngle / MaxSteeringAngle, 0, 1));
        if (t < ZERO_TOLERANCE) return;
        var k = SteeringSpeedCurve.Evaluate(t).X;
        if (k >= 1) return;
        var limit = k * _vehicle!.Stats.MaxSpeed;
        var speed = _currentVelocity.Length();
        if (speed > limit) BrakeMethod(Math.Clamp((speed - limit) / BrakeAcceleration, 0, 1), "speed in turns");
    }

    /// <summary>Wheels straight, full brake; ends a turn-around and an escape.</summary>
    public void Stop(string reason)
    {
        _steering = 0;
        _acceleration = 0;
        _brake = 1;
        _turnAround = false;
        _obstacleEscapeTimer = 0;
    }

    public void AccelerateMethod(float value, string reason)
    {
        _acceleration = value;
        _brake = 0;
    }

    public void BrakeMethod(float value, string reason)
    {
        _acceleration = 0;
        _brake = value;
    }
}
