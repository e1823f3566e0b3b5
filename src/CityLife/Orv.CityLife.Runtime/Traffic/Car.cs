using System.Numerics;
using Orv.Engine;
using Orv.Engine.Splines;

namespace Orv.Traffic.Runtime;

/// <summary>A physical sensor that looks ahead of a car: a forward cast on demand, its last result kept.</summary>
public interface ICarObstacleSensor
{
    /// <summary>Sweeps forward over <paramref name="distance"/> metres and stores the result.</summary>
    void CastForward(float distance);

    /// <summary>The last cast met something.</summary>
    bool Hit { get; }

    /// <summary>How far ahead the last hit was.</summary>
    float HitDistance { get; }
}

/// <summary>
/// A car of the street traffic. Launched on a route of road lines, it follows each line's spline, picks its speed every
/// frame from the lines' target speeds, its behaviour and the registered "way is occupied" checks (the nearest block
/// wins and the car brakes to stop its stop gap short of it), looks ahead with its obstacle sensor at most once per
/// check interval, turns its wheels, and raises events when it takes a line, leaves one and reaches the end of its
/// route (a loop route never ends). Told to, it runs beside its line (<see cref="TargetSideOffset"/>: it swerves out as it
/// drives, <see cref="SideStepPerMetre"/> sideways for every metre forward, turned the way it swerves) and keeps under
/// <see cref="SpeedLimit"/>: the way a car goes round someone standing in its lane.
/// </summary>
public sealed class Car : Component
{
    public const float ZERO_TOLLERANCE = 0.01f;

    public enum CarBehaviourType
    {
        Normal = 0,
        PanicRun = 1,
        PanicStop = 2,
    }

    /// <summary>Asks whether the way ahead of <paramref name="car"/> is blocked, and how far ahead.</summary>
    public delegate bool WayIsOccupiedCheck(Car car, out float distance);

    private readonly List<WayIsOccupiedCheck> _wayOccupiedChecks = new();
    private RoadLine[] _path = [];
    private int _currentLine;
    private float _currentProgress;
    private bool _hasObstacleTracker;
    private float _obstacleCheckTimer;
    private float _currentSpeed;
    private SplineFollower? _lineFollower;
    private CarBehaviourType _behaviourType;
    private bool _initialised;
    private float _sideOffset;
    private float _appliedSideOffset;

    public float NormalAcceleration { get; set; } = 5f;
    public float FastAcceleration { get; set; } = 10f;
    public float NormalBrakeDeceleration { get; set; } = 2f;
    public float FastBrakeDeceleration { get; set; } = 10f;
    public float Length { get; set; } = 6f;
    public float PanicSpeedMultiplier { get; set; } = 2f;

    /// <summary>The physical sensor ahead (none turns the obstacle check off).</summary>
    public ICarObstacleSensor? ObstacleTracker { get; set; }

    public float ObstacleCheckDistance { get; set; } = 10f;
    public float ObstacleCheckInterval { get; set; } = 1f;
    public float ObstacleStopDistance { get; set; } = 2f;

    /// <summary>How far ahead on the route the front wheels aim.</summary>
    public float WheelSteeringDistance { get; set; } = 4f;

    public CarWheel[] Wheels { get; set; } = [];

    /// <summary>How far to the right of its line the car runs now, metres (negative: to the left).</summary>
    public float SideOffset => _sideOffset;

    /// <summary>How far to the right of its line the car is to run; it gets there as it drives.</summary>
    public float TargetSideOffset { get; set; }

    /// <summary>Metres sideways for every metre driven while the car swerves towards <see cref="TargetSideOffset"/>.</summary>
    public float SideStepPerMetre { get; set; } = 1f;

    /// <summary>The car drives no faster than this while its way is free, metres per second.</summary>
    public float SpeedLimit { get; set; } = float.MaxValue;

    /// <summary>The follower that moves the car along the current line (one on the object, or added, when none is set).</summary>
    public SplineFollower? LineFollower { get => _lineFollower; set => _lineFollower = value; }

    public RoadLine[] Path => _path;

    public RoadLine CurrentLine => _path[_currentLine];

    public int CurrentLineIndex => _currentLine;

    public float CurrentProgress => _currentProgress;

    public float CurrentSpeed => _currentSpeed;

    public CarBehaviourType BehaviourType => _behaviourType;

    public bool IsActive => SceneObject.ActiveSelf;

    public event Action<Car>? OnDestinationReached;

    public event Action<Car, RoadLine>? OnLineReleased;

    public event Action<Car, RoadLine>? OnLineOccupied;

    protected override void Awake() => EnsureInitialised();

    private void EnsureInitialised()
    {
        if (_initialised) return;
        _initialised = true;
        _lineFollower ??= GetComponent<SplineFollower>() ?? SceneObject.AddComponent<SplineFollower>();
        // The car moves its follower itself, right after choosing its speed, so the progress it reads is this frame's.
        _lineFollower.Follow = false;
        _lineFollower.FollowMode = SplineFollowMode.Uniform;
        _lineFollower.WrapMode = SplineWrapMode.Default;
        _lineFollower.EndReached += OnLineEndReached;
        if (Wheels.Length == 0) Wheels = SceneObject.GetComponentsInChildren<CarWheel>(includeInactive: true);
    }

    protected override void OnDestroy()
    {
        if (_lineFollower != null) _lineFollower.EndReached -= OnLineEndReached;
    }

    public void AddWayOccupiedCheck(WayIsOccupiedCheck check) => _wayOccupiedChecks.Add(check);

    public void RemoveWayOccupiedCheck(WayIsOccupiedCheck check) => _wayOccupiedChecks.Remove(check);

    public void SetBehaviourType(CarBehaviourType type) => _behaviourType = type;

    /// <summary>Puts the car on <paramref name="path"/>'s line <paramref name="lineIndex"/> at <paramref name="progress"/> and activates it.</summary>
    public void Launch(RoadLine[] path, int lineIndex, float progress)
    {
        SceneObject.SetActive(true);
        EnsureInitialised();
        _path = path;
        _currentLine = lineIndex;
        _currentProgress = progress;
        _lineFollower!.Spline = path[lineIndex].Spline;
        _lineFollower.Rebuild();
        _lineFollower.SetPercent(progress);
        _obstacleCheckTimer = 0f;
        _hasObstacleTracker = ObstacleTracker != null;
        _sideOffset = 0f;
        _appliedSideOffset = 0f;
        TargetSideOffset = 0f;
        SpeedLimit = float.MaxValue;
        RefreshPositionImmediate();
        OnLineOccupied?.Invoke(this, path[lineIndex]);
    }

    /// <summary>Places the car on its current line at its current progress.</summary>
    public void RefreshPositionImmediate()
    {
        var sample = CurrentLine.Spline.Evaluate(_currentProgress);
        Transform.Position = sample.Position;
        Transform.Rotation = MathEx.LookRotation(sample.Forward, sample.Up);
        _appliedSideOffset = 0f;
        PlaceBesideLine(0f);
    }

    public float BrakeDistance(float speed) => speed * speed / (2f * NormalBrakeDeceleration);

    public float CurrentBrakeDistance => BrakeDistance(_currentSpeed);

    public float BrakeMaxDistance(float minSpeed) => BrakeDistance(MathF.Max(_currentSpeed, minSpeed));

    protected override void Update() => Tick(World.Time.DeltaTime);

    /// <summary>One frame of driving (the frame tick).</summary>
    public void Tick(float dt)
    {
        if (_path.Length == 0 || dt <= 0f) return;
        UpdateSpeed(dt);
        _lineFollower!.FollowSpeed = _currentSpeed;
        var driven = _currentSpeed * dt;
        if (_currentSpeed > 0f)
        {
            _lineFollower.Move(dt);
            _appliedSideOffset = 0f; // the follower put the car back on its line
        }
        _currentProgress = (float)_lineFollower.Percent;
        if (driven > 0f || _appliedSideOffset != _sideOffset) PlaceBesideLine(driven);
        RotateWheels(driven);
    }

    /// <summary>
    /// A point in the car's own frame as its line holds it: from its centre (its swerve included), with its line's
    /// heading (not the turn of a swerve). Without a route, the car's transform.
    /// </summary>
    public Vector3 ToLineFrame(Vector3 worldPoint)
    {
        if (_path.Length == 0) return Transform.InverseTransformPoint(worldPoint);
        var sample = CurrentLine.Spline.Evaluate(_currentProgress);
        var heading = MathEx.LookRotation(sample.Forward, sample.Up);
        var centre = sample.Position + Vector3.Transform(Vector3.UnitX, heading) * _sideOffset;
        return Vector3.Transform(worldPoint - centre, Quaternion.Conjugate(heading));
    }

    /// <summary>Swerves towards the target offset by what <paramref name="driven"/> metres allow and puts the car there.</summary>
    private void PlaceBesideLine(float driven)
    {
        var before = _sideOffset;
        _sideOffset = MathEx.MoveTowards(_sideOffset, TargetSideOffset, SideStepPerMetre * driven);
        if (_sideOffset == 0f && _appliedSideOffset == 0f) return;
        Transform.Position += Transform.Right * (_sideOffset - _appliedSideOffset);
        _appliedSideOffset = _sideOffset;
        // Turned the way it swerves (the follower gave it its line's heading this frame).
        var sideways = _sideOffset - before;
        if (sideways != 0f && driven > 0f) Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(sideways, driven));
    }

    private void UpdateSpeed(float dt)
    {
        if (_behaviourType == CarBehaviourType.PanicStop)
        {
            _currentSpeed = _currentSpeed < ZERO_TOLLERANCE ? 0f : MathF.Max(0f, _currentSpeed - FastAcceleration * dt);
            return;
        }
        var occupied = WayIsOccupied(out var wayDistance);
        var obstacle = HasObstacle(dt, out var obstacleDistance);
        if (occupied || obstacle)
        {
            var distance = occupied && obstacle ? MathF.Min(wayDistance, obstacleDistance) : occupied ? wayDistance : obstacleDistance;
            Brake(distance - ObstacleStopDistance, dt);
        }
        else
        {
            var target = GetLineSpeed();
            if (_behaviourType == CarBehaviourType.PanicRun) target *= PanicSpeedMultiplier;
            target = MathF.Min(target, SpeedLimit);
            if (target > _currentSpeed) _currentSpeed += (_behaviourType == CarBehaviourType.PanicRun ? FastAcceleration : NormalAcceleration) * dt;
            else _currentSpeed -= NormalBrakeDeceleration * dt;
        }
        if (_currentSpeed < 0f) _currentSpeed = 0f;
    }

    private void Brake(float distance, float dt)
    {
        if (_currentSpeed < ZERO_TOLLERANCE)
        {
            _currentSpeed = 0f;
            return;
        }
        float deceleration;
        if (distance <= 0f) deceleration = FastAcceleration;
        else
        {
            var t = _currentSpeed / NormalBrakeDeceleration;
            deceleration = Math.Clamp(2f * (_currentSpeed * t - distance) / (t * t), NormalBrakeDeceleration, FastBrakeDeceleration);
        }
        _currentSpeed -= deceleration * dt;
    }

    /// <summary>Runs the registered checks; the nearest block wins.</summary>
    public bool WayIsOccupied(out float distance)
    {
        distance = float.MaxValue;
        var result = false;
        for (var i = 0; i < _wayOccupiedChecks.Count; i++)
        {
            if (_wayOccupiedChecks[i](this, out var d) && d < distance)
            {
                distance = d;
                result = true;
            }
        }
        return result;
    }

    private bool HasObstacle(float dt, out float distance)
    {
        distance = 0f;
        if (!_hasObstacleTracker || ObstacleTracker == null) return false;
        _obstacleCheckTimer -= dt;
        if (_obstacleCheckTimer <= 0f)
        {
            ObstacleTracker.CastForward(ObstacleCheckDistance);
            _obstacleCheckTimer = ObstacleCheckInterval;
        }
        distance = ObstacleTracker.HitDistance;
        return ObstacleTracker.Hit;
    }

    /// <summary>
    /// The current line's target speed; once the rest of the line is within the car's braking distance and the route
    /// goes on, the next line's (so a car slows or speeds up for a bend as it reaches it).
    /// </summary>
    public float GetLineSpeed()
    {
        var line = CurrentLine;
        var next = NextLine();
        if (next == null) return line.TargetSpeed;
        var remaining = (1f - _currentProgress) * line.Lenght;
        return remaining <= MathF.Max(CurrentBrakeDistance, 0.5f) ? next.TargetSpeed : line.TargetSpeed;
    }

    private RoadLine? NextLine()
    {
        if (_currentLine + 1 < _path.Length) return _path[_currentLine + 1];
        return IsLoop ? _path[0] : null;
    }

    private bool IsLoop => _path.Length > 0 && ReferenceEquals(_path[0].From, _path[^1].To);

    /// <summary>The point <paramref name="distance"/> metres ahead along the route (the car's own position past its end).</summary>
    public Vector3 GetForwardPointDistance(float distance)
    {
        var line = CurrentLine;
        var length = line.Lenght;
        if (length > 0f && _currentProgress + distance / length <= 1f) return line.Spline.EvaluatePosition(_currentProgress + distance / length);
        if (_currentLine + 1 >= _path.Length) return Transform.Position;
        var next = _path[_currentLine + 1];
        var rest = distance - length * (1f - _currentProgress);
        return next.Spline.EvaluatePosition(next.Lenght > 0f ? rest / next.Lenght : 0f);
    }

    private void RotateWheels(float distance)
    {
        if (Wheels.Length == 0) return;
        var direction = GetForwardPointDistance(WheelSteeringDistance) - Transform.Position;
        var length = direction.Length();
        direction = length > 1e-5f ? direction / length : Vector3.Zero;
        var local = Transform.InverseTransformDirection(direction);
        var angle = MathF.Atan2(local.X, local.Z) * 57.29578f;
        foreach (var wheel in Wheels)
        {
            wheel.RotateForward(distance);
            if (wheel.Steering) wheel.SetSteering(angle);
        }
    }

    private void OnLineEndReached(double _)
    {
        if (_path.Length == 0) return;
        if (_currentLine < _path.Length - 1) ChangeLine(_currentLine + 1, 0f);
        else if (IsLoop) ChangeLine(0, 0f);
        else
        {
            _lineFollower!.FollowSpeed = 0f;
            _currentSpeed = 0f;
            OnDestinationReached?.Invoke(this);
        }
    }

    private void ChangeLine(int index, float progress)
    {
        var old = _path[_currentLine];
        OnLineReleased?.Invoke(this, old);
        _currentLine = index;
        _lineFollower!.Spline = _path[index].Spline;
        _lineFollower.Rebuild();
        _currentProgress = progress;
        _lineFollower.SetPercent(0);
        OnLineOccupied?.Invoke(this, _path[index]);
    }
}

/// <summary>A wheel of a street car: it rolls with the distance driven and, when steered, turns toward the route ahead.</summary>
public sealed class CarWheel : Component
{
    private float _distancePerDegree;
    private Vector3 _localAngleOffset;
    private float _forwardAngle;
    private float _steeringAngle;
    private bool _measured;

    public bool Steering { get; set; }

    public float MaxSteeringAngle { get; set; } = 45f;

    public float Radius { get; set; } = 0.5f;

    public float SteeringAngle => _steeringAngle;

    public float ForwardAngle => _forwardAngle;

    protected override void Awake() => Measure();

    private void Measure()
    {
        if (_measured) return;
        _measured = true;
        _distancePerDegree = Radius * 6.2831855f / 360f;
        _localAngleOffset = Transform.LocalEulerAngles;
    }

    public void RotateForward(float distance)
    {
        Measure();
        if (_distancePerDegree > 0f) _forwardAngle = (_forwardAngle + distance / _distancePerDegree) % 360f;
    }

    public void SetSteering(float angle) => _steeringAngle = Math.Clamp(angle, -MaxSteeringAngle, MaxSteeringAngle);

    protected override void LateUpdate()
    {
        if (!_measured) return;
        Transform.LocalRotation = MathEx.FromEulerDegrees(_forwardAngle + _localAngleOffset.X, _steeringAngle + _localAngleOffset.Y, _localAngleOffset.Z);
    }
}
