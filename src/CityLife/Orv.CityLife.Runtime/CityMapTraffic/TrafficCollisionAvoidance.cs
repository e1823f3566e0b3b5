using System.Numerics;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Core.Runtime.CityMapTraffic;

/// <summary>
/// Keeps a traffic car off the one ahead: three rays ahead each frame (the centre line and both flanks); a traffic car (or its trailer) within
/// <see cref="slowDownDistance"/> slows it to a share of its speed, within <see cref="emergencyBrakingDistance"/> stops
/// it. A blocker the car has stood behind for <see cref="stuckTimeoutDuration"/> seconds, itself waiting for no one, is ignored for the rest of the
/// trip, so jams always dissolve. The parking behaviour switches the component off while the car parks.
/// </summary>
public sealed class TrafficCollisionAvoidance : Component
{
    public float detectionDistance = 15f;
    public int carLayerMask = Layers.Everything;
    public float emergencyBrakingDistance = 5f;
    public float slowDownDistance = 10f;
    public float slowDownSpeedMultiplier = 0.3f;
    public bool enableCollisionAvoidance = true;
    public float emergencyDecelerationRate = 50f;
    public float cautionDecelerationRate = 30f;
    public float stuckTimeoutDuration = 5f;
    public float stuckSpeedThreshold = 0.5f;
    /// <summary>How far to each side of the centre line the flank rays run (the car's sides).</summary>
    public float sideRayOffset = 1f;
    /// <summary>How far to each side of its road's centre line a car's way reaches (half a lane).</summary>
    public float pathHalfWidth = 1.5f;

    private TrafficCar? _car;
    private TrafficMovement? _movement;
    private float _originalSpeed;
    private bool _isAvoiding;
    private bool _isEmergencyBraking;
    private readonly HashSet<TrafficCar> _ignoredCars = new();
    private TrafficCar? _currentBlockingCar;
    private float _stuckStartTime;
    private bool _isStuck;
    private PhysicsWorld? _physics;

    public bool IsAvoiding => _isAvoiding;
    public bool IsEmergencyBraking => _isEmergencyBraking;
    public bool IsStuck => _isStuck;
    public float OriginalSpeed => _originalSpeed;
    public TrafficCar? CurrentBlockingCar => _currentBlockingCar;
    public IReadOnlyCollection<TrafficCar> IgnoredCars => _ignoredCars;

    public void Initialize(TrafficCar car, TrafficMovement? movement)
    {
        _car = car;
        _movement = movement;
        ClearIgnoredCars();
        if (movement is null)
        {
            Debugger.Sink.Write(DebugLogLevel.Error, "TrafficCollisionAvoidance on " + SceneObject.Name + " requires a valid TrafficMovement component!", SceneObject);
            enableCollisionAvoidance = false;
        }
    }

    public void ClearIgnoredCars()
    {
        _ignoredCars.Clear();
        _currentBlockingCar = null;
        _isStuck = false;
        _stuckStartTime = 0f;
    }

    private float Now => (float)World.Time.Time;

    protected override void Update()
    {
        if (!enableCollisionAvoidance || _movement is null) return;
        CheckForObstacles();
        UpdateStuckDetection();
    }

    public void CheckForObstacles()
    {
        var centre = Transform.Position + Vector3.UnitY * 0.5f;
        var forward = Transform.Forward;
        // Three rays ahead, down the middle and along both flanks, so a car poking into the lane (turning across it or
        // merging into it) is seen, not only one straight ahead on the centre line.
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward)) * sideRayOffset;
        TrafficCar? blocker = null;
        var distance = float.MaxValue;
        _physics ??= PhysicsWorld.Of(World);
        foreach (var origin in new[] { centre, centre + side, centre - side })
        {
            if (!float.IsFinite(side.X)) break;
            if (!_physics.Raycast(origin, forward, out var hit, detectionDistance, carLayerMask) || hit.Distance >= distance) continue;
            var hitObject = hit.Collider.SceneObject;
            var car = hitObject.GetComponent<TrafficCar>() ?? hitObject.GetComponent<TrafficCarTruckTrailer>()?.GetParentCar();
            if (car is null || ReferenceEquals(car, _car) || _ignoredCars.Contains(car) || !OnTheWayAhead(hit.Point) || GoesFirst(car)) continue;
            blocker = car;
            distance = hit.Distance;
        }
        if (blocker != null)
        {
            _currentBlockingCar = blocker;
            HandleObstacle(distance);
        }
        else
        {
            _currentBlockingCar = null;
            if (_isAvoiding) RestoreNormalSpeed();
        }
    }

    /// <summary>
    /// Whether <paramref name="point"/> lies on the car's way: within <see cref="pathHalfWidth"/> of its road's centre
    /// line over the next <see cref="detectionDistance"/> (straight on past the road's end). On a bend the rays point off
    /// the road; what they meet beside it (a car on another lane, waiting at a junction) is not in the way.
    /// </summary>
    public bool OnTheWayAhead(Vector3 point)
    {
        if (_car?.Follower is not { Spline: { PointCount: > 1 } spline } follower) return true;
        var direction = follower.Direction;
        var forward = direction == Orv.Engine.Splines.SplineDirection.Forward;
        var at = follower.Percent;
        var left = forward ? spline.CalculateLength(at, 1) : spline.CalculateLength(0, at);
        var end = spline.Evaluate(forward ? 1 : 0);
        var beyond = forward ? end.Forward : -end.Forward;
        var target = new Vector2(point.X, point.Z);
        for (var s = 0f; s <= detectionDistance + 0.5f; s += 0.5f)
        {
            var p = s <= left ? spline.EvaluatePosition(spline.Travel(at, s, direction)) : end.Position + beyond * (s - left);
            if (Vector2.DistanceSquared(new Vector2(p.X, p.Z), target) <= pathHalfWidth * pathHalfWidth) return true;
        }
        return false;
    }

    /// <summary>
    /// Two cars each braking for the other (one turning across or into the other's lane) would wait for ever: the one
    /// that has stood longer goes on, the other keeps waiting for it.
    /// </summary>
    private bool GoesFirst(TrafficCar other)
    {
        if (other.CollisionAvoidance is not { } theirs || !ReferenceEquals(theirs._currentBlockingCar, _car)) return false;
        var mine = _isStuck ? _stuckStartTime : float.MaxValue;
        var their = theirs._isStuck ? theirs._stuckStartTime : float.MaxValue;
        if (mine != their) return mine < their;
        var (a, b) = (Transform.Position, other.Transform.Position);
        return a.X != b.X ? a.X < b.X : a.Z < b.Z;
    }

    public void HandleObstacle(float distance)
    {
        var movement = _movement!;
        if (distance <= emergencyBrakingDistance)
        {
            BeginAvoiding(movement);
            _isEmergencyBraking = true;
            movement.SetTargetSpeed(0f, emergencyDecelerationRate);
        }
        else if (distance <= slowDownDistance)
        {
            BeginAvoiding(movement);
            _isEmergencyBraking = false;
            movement.SetTargetSpeed(_originalSpeed * slowDownSpeedMultiplier, cautionDecelerationRate);
        }
    }

    private void BeginAvoiding(TrafficMovement movement)
    {
        if (_isAvoiding) return;
        _originalSpeed = movement.TargetSpeed;
        _isAvoiding = true;
    }

    public void RestoreNormalSpeed()
    {
        if (!_isAvoiding || _movement is null) return;
        _movement.SetTargetSpeed(MathF.Min(_movement.roadSpeedLimit, _movement.maxVehicleSpeed));
        _isAvoiding = false;
        _isEmergencyBraking = false;
    }

    public void UpdateStuckDetection()
    {
        if (_currentBlockingCar != null && _movement!.GetCurrentSpeed() < stuckSpeedThreshold)
        {
            if (!_isStuck)
            {
                _isStuck = true;
                _stuckStartTime = Now;
            }
            // A car queued behind one that waits for traffic itself (or gives way at a junction, or parks) waits on;
            // only a car standing for nothing on the road is given up.
            else if (Now - _stuckStartTime >= stuckTimeoutDuration && _currentBlockingCar.CollisionAvoidance is not { _currentBlockingCar: not null }
                     && _currentBlockingCar.Movement is not { IsHeld: true } && _currentBlockingCar.ParkingBehavior is not { IsParking: true })
            {
                _ignoredCars.Add(_currentBlockingCar);
                _isStuck = false;
                _stuckStartTime = 0f;
                _currentBlockingCar = null;
                RestoreNormalSpeed();
            }
        }
        else
        {
            _isStuck = false;
            _stuckStartTime = 0f;
        }
    }
}
