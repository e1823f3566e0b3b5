using Orv.Engine;
using Orv.Engine.Splines;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Core.Runtime.CityMapTraffic;

/// <summary>
/// Owns a traffic car's speed: brings the spline follower's follow speed to a target others set (the road limit, the
/// brake behind another car, a parking bay's crawl, reversing out of it), rising at <see cref="accelerationRate"/> and
/// falling at <see cref="decelerationRate"/> or a per-transition override. Moves the car from one spline to another at a
/// node, carrying over the distance already driven past it, and passes the follower's end and beginning on. A give-way
/// zone may hold the car (<see cref="Hold"/>): its forward speed is then kept under the hold's cap whatever the target.
/// </summary>
public sealed class TrafficMovement : Component
{
    public float accelerationRate = 10f;
    public float decelerationRate = 20f;
    public float maxVehicleSpeed = 70f;

    private SplineFollower? _tracer;
    private double _lastPercent;
    private TrafficCar? _car;
    private float _targetSpeed;
    private bool _isTransitioningSpeed;
    private float _overrideDecelerationRate = -1f;
    private float _roadSpeedLimit = 70f;
    private readonly Dictionary<object, float> _holds = new();
    private readonly Action _onMotion;
    private readonly Action<double> _onEnd;
    private readonly Action<double> _onBeginning;

    public TrafficMovement()
    {
        _onMotion = () => _lastPercent = _tracer!.Percent;
        _onEnd = p =>
        {
            _lastPercent = p;
            OnEndReached?.Invoke(p);
        };
        _onBeginning = p =>
        {
            _lastPercent = p;
            OnBeginningReached?.Invoke(p);
        };
    }

    public SplineFollower? Tracer => _tracer;
    public TrafficCar? Car => _car;
    public float TargetSpeed => _targetSpeed;
    public bool IsTransitioningSpeed => _isTransitioningSpeed;
    public float OverrideDecelerationRate => _overrideDecelerationRate;
    public float roadSpeedLimit => _roadSpeedLimit;
    public double LastPercent => _lastPercent;

    /// <summary>The lowest cap of the holds on the car (infinite when none holds it).</summary>
    public float SpeedCap
    {
        get
        {
            var cap = float.PositiveInfinity;
            foreach (var c in _holds.Values) cap = MathF.Min(cap, c);
            return cap;
        }
    }

    /// <summary>The car stands or slows for a hold (a junction or bay it must give way at), not for the road.</summary>
    public bool IsHeld => _holds.Count > 0 && SpeedCap < _targetSpeed;

    /// <summary>Keeps the car's forward speed at most <paramref name="cap"/> until <see cref="Release"/> by the same <paramref name="owner"/>.</summary>
    public void Hold(object owner, float cap)
    {
        _holds[owner] = MathF.Max(0f, cap);
        _isTransitioningSpeed = true;
    }

    public void Release(object owner)
    {
        if (_holds.Remove(owner)) _isTransitioningSpeed = true;
    }

    public event Action<double>? OnEndReached;
    public event Action<double>? OnBeginningReached;

    public void Initialize(TrafficCar car)
    {
        _car = car;
        var tracer = GetComponent<SplineFollower>();
        if (tracer is null)
        {
            Debugger.Sink.Write(DebugLogLevel.Error, "TrafficMovement on " + SceneObject.Name + " requires a" + nameof(SplineFollower) + " component!", SceneObject);
            return;
        }
        if (_tracer != null) Unsubscribe();
        _tracer = tracer;
        tracer.MotionApplied += _onMotion;
        tracer.BeginningReached += _onBeginning;
        tracer.EndReached += _onEnd;
        _targetSpeed = tracer.FollowSpeed;
    }

    public void SetTargetSpeed(float newSpeed, float customDecelerationRate)
    {
        _targetSpeed = MathF.Min(newSpeed, maxVehicleSpeed);
        _overrideDecelerationRate = customDecelerationRate;
        _isTransitioningSpeed = true;
    }

    public void SetTargetSpeed(float newSpeed) => SetTargetSpeed(newSpeed, -1f);

    public void SetRoadSpeedLimit(float speedLimit)
    {
        _roadSpeedLimit = speedLimit;
        SetTargetSpeed(speedLimit);
    }

    public float GetCurrentSpeed() => _tracer?.FollowSpeed ?? 0f;

    protected override void Update()
    {
        if (!_isTransitioningSpeed || _tracer is null) return;
        StepSpeed(World.Time.DeltaTime);
    }

    /// <summary>One frame of the speed transition of <paramref name="dt"/> seconds.</summary>
    internal void StepSpeed(float dt)
    {
        var tracer = _tracer!;
        var v = tracer.FollowSpeed;
        var held = _holds.Count > 0;
        var target = held ? MathF.Min(_targetSpeed, SpeedCap) : _targetSpeed;
        var rate = v < target ? accelerationRate : _overrideDecelerationRate > 0f ? _overrideDecelerationRate : decelerationRate;
        var step = rate * dt;
        var next = MathF.Abs(target - v) <= step ? target : v + MathF.Sign(target - v) * step;
        tracer.FollowSpeed = next;
        if (Approximately(target, next))
        {
            tracer.FollowSpeed = target;
            // A hold's cap moves with the car: keep following it.
            if (held) return;
            _isTransitioningSpeed = false;
            _overrideDecelerationRate = -1f;
        }
    }

    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>
    /// Moves the car from connection <paramref name="from"/> (its current spline at a node) to <paramref name="to"/> (another
    /// connection of the same node), keeping the distance it has driven past the node; the travel direction flips when the
    /// new road runs against the old one there.
    /// </summary>
    public void SwitchSpline(SplineJunction.Connection from, SplineJunction.Connection to)
    {
        var tracer = _tracer;
        if (tracer is null) return;
        // The follower's own percent: a node passed in this frame's move is reported before the move's motion notice.
        var driven = MathF.Abs(from.Spline.CalculateLength(from.Spline.GetPointPercent(from.PointIndex), tracer.Percent));
        tracer.Spline = to.Spline;
        var start = to.Spline.GetPointPercent(to.PointIndex);
        var oldForward = from.Spline.EvaluatePoint(from.PointIndex).Forward;
        var newForward = to.Spline.EvaluatePoint(to.PointIndex).Forward;
        if (System.Numerics.Vector3.Dot(oldForward, newForward) < 0f)
            tracer.Direction = tracer.Direction == SplineDirection.Forward ? SplineDirection.Backward : SplineDirection.Forward;
        var at = tracer.Travel(start, driven, tracer.Direction);
        tracer.SetPercent(at);
        _lastPercent = tracer.Percent;
    }

    private void Unsubscribe()
    {
        if (_tracer is null) return;
        _tracer.MotionApplied -= _onMotion;
        _tracer.BeginningReached -= _onBeginning;
        _tracer.EndReached -= _onEnd;
    }

    protected override void OnDestroy() => Unsubscribe();
}
