/*
 * Runs a traffic car's parking detour as a state machine, with TrafficMovement doing the driving.
 * StartParking reserves the bay and moves the car onto the bay's spline, whose end event brings it
 * to the waiting state. A timed routine then starts the reverse exit, and the spline's beginning
 * event puts the car back on the road connection it left. Between those events, Update shapes the
 * approach speed, watches for traffic while reversing and ends the cooldown. Initialize must run
 * after the movement's own Initialize, because it takes the spline follower from there.
 */
using System.Collections;
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Splines;
using Orv.SimpleDebugger.Runtime;
using Connection = Orv.Engine.Splines.SplineJunction.Connection;

namespace Orv.Core.Runtime.CityMapTraffic;

/// <summary>
/// Takes a traffic car through one parking detour: into the bay the junction handler offered, slowing towards its
/// end, waiting there, reversing out once no traffic approaches the entry node along the other roads (pausing, then
/// creeping; at a bay with a give-way mouth only once the mouth lets it out, the lane's cars then waiting for it), and
/// back onto the road it came from. During the detour the car avoids nothing itself; its collider is off from
/// its stop in the bay until it has almost backed out. After a detour it may not park again for <see cref="parkingCooldownTime"/> seconds.
/// </summary>
public sealed class TrafficParkingBehavior : Component
{
    /// <summary>
    /// A normal detour passes through these in order and ends at Normal again; ForceExitParking can
    /// go from EnteringParking straight to ExitingParking.
    /// </summary>
    public enum ParkingState
    {
        Normal = 0,
        EnteringParking = 1,
        WaitingAtParking = 2,
        ExitingParking = 3,
        /// <summary>
        /// Held only while OnReturnToJunction runs, since ReturnToOriginalRoute sets Normal before
        /// it returns.
        /// </summary>
        ReturningToRoute = 4,
    }

    public float parkingSpeedMultiplier = 0.5f;
    public float slowdownDistance = 10f;
    public float finalApproachSpeed = 2f;
    public float reverseSpeed = 10f;
    /// <summary>
    /// Handed to SetTargetSpeed as the deceleration override: a negative target lies below the
    /// current speed, so the movement counts speeding up in reverse as slowing down.
    /// </summary>
    public float reverseAcceleration = 15f;
    public float parkingCooldownTime = 30f;
    /// <summary>
    /// Measured along the road's spline from the entry node, inclusive; a car farther away does not
    /// hold up the exit.
    /// </summary>
    public float segmentCheckDistance = 100f;
    public float safetyPauseTime = 2f;
    /// <summary>
    /// A share of the bay's spline counted from its beginning at the entry node, so 0.15 means the
    /// last 15 percent of the way out.
    /// </summary>
    public float almostThereThreshold = 0.15f;
    public bool isAlmostThere;

    private ParkingState _currentState = ParkingState.Normal;
    private ParkingRoute? _currentParkingRoute;
    private ParkingNode? _currentParkingNode;
    private Connection? _originalConnection;
    private TrafficCar? _car;
    private TrafficMovement? _movement;
    private SplineFollower? _tracer;
    private TrafficCollisionAvoidance? _collisionAvoidance;
    private BoxCollider? _carCollider;
    private Routine? _parkingRoutine;
    private bool _isSlowingForParking;
    /// <summary>
    /// Read only while _isOnCooldown is set, so the starting value never counts as an exit time.
    /// </summary>
    private float _lastParkingExitTime = -1f;
    private bool _isOnCooldown;
    private bool _isWaitingForClearance;
    /// <summary>
    /// The moment the current pause began, not the last time traffic was looked for.
    /// </summary>
    private float _lastSafetyCheckTime;
    private bool _arrivalSubscribed;
    private bool _returnSubscribed;
    private readonly Action<double> _onArrival;
    private readonly Action<double> _onReturn;
    /// <summary>
    /// Reused by CheckSegmentForTraffic, which runs for several roads in a frame, to avoid a new
    /// list each time.
    /// </summary>
    private readonly List<TrafficCar> _others = new();

    public TrafficParkingBehavior()
    {
        _onArrival = OnParkingSplineEndReached;
        _onReturn = OnReturnToJunction;
    }

    public ParkingState CurrentState => _currentState;
    public bool IsParking => _currentState != ParkingState.Normal;
    public ParkingRoute? CurrentParkingRoute => _currentParkingRoute;
    /// <summary>
    /// Set only on arrival or when a wait starts, so it is null on the way in while
    /// CurrentParkingRoute is already known.
    /// </summary>
    public ParkingNode? CurrentParkingNode => _currentParkingNode;
    public bool IsOnParkingCooldown => _isOnCooldown;
    public bool IsWaitingForClearance => _isWaitingForClearance;

    public event Action<TrafficParkingBehavior>? OnParkingStarted;
    public event Action<TrafficParkingBehavior>? OnParkingCompleted;
    public event Action<TrafficParkingBehavior>? OnReturnedToRoute;

    private float Now => (float)World.Time.Time;

    public void Initialize(TrafficCar car, TrafficMovement? movement)
    {
        _car = car;
        _movement = movement;
        _tracer = movement?.Tracer;
        _collisionAvoidance = GetComponent<TrafficCollisionAvoidance>();
        _carCollider = GetComponent<BoxCollider>();
        if (_tracer is null) Debugger.Sink.Write(DebugLogLevel.Error, "TrafficParkingBehavior on " + SceneObject.Name + " requires a " + nameof(SplineFollower) + " on its TrafficMovement!", SceneObject);
        if (_collisionAvoidance is null) Debugger.Sink.Write(DebugLogLevel.Warning, "TrafficParkingBehavior on " + SceneObject.Name + ": TrafficCollisionAvoidance not found!", SceneObject);
        if (_carCollider is null) Debugger.Sink.Write(DebugLogLevel.Warning, "TrafficParkingBehavior on " + SceneObject.Name + ": BoxCollider not found!", SceneObject);
    }

    /// <summary>
    /// The cooldown is tested here and not in StartParking, so a caller that wants it respected
    /// must ask this first. A null route gives false.
    /// </summary>
    public bool CanUseParkingRoute(ParkingRoute parkingRoute) =>
        _currentState == ParkingState.Normal && !_isOnCooldown && parkingRoute is { IsAvailable: true };

    /// <summary>
    /// fromConnection is the car's present road at the node and is kept as the way back;
    /// toConnection is the bay's side of the same node.
    /// </summary>
    public void StartParking(ParkingRoute parkingRoute, Connection fromConnection, Connection toConnection)
    {
        if (_currentState != ParkingState.Normal || _car is null || _movement is null) return;
        // The reservation comes before any change of state, so a car that is refused drives on
        // untouched.
        if (!parkingRoute.ReserveForCar(_car)) return;
        _originalConnection = fromConnection;
        DisableCollisionAvoidance();
        // The car keeps its body on the way in (the cars behind it keep their gap); it goes off once the car stands in the bay.
        _currentParkingRoute = parkingRoute;
        _currentState = ParkingState.EnteringParking;
        // Listeners already see IsParking as true, but the car is still on its old road until the
        // switch below.
        OnParkingStarted?.Invoke(this);
        _movement.SwitchSpline(fromConnection, toConnection);
        _movement.SetTargetSpeed(_movement.roadSpeedLimit * parkingSpeedMultiplier);
        _isSlowingForParking = true;
        // The end event does not say which spline ended, so the car listens for it only once it is
        // on the bay's spline.
        SubscribeArrival(true);
    }

    protected override void Update()
    {
        if (_currentState == ParkingState.EnteringParking && _isSlowingForParking) UpdateApproachSpeed();
        if (_currentState == ParkingState.ExitingParking) UpdateReverseSafety();
        if (_isOnCooldown && Now - _lastParkingExitTime >= parkingCooldownTime) _isOnCooldown = false;
    }

    private void UpdateApproachSpeed()
    {
        if (_currentParkingRoute?.ParkingNode is not { } node || _tracer is null || _movement is null) return;
        // Straight-line distance to the bay, not the distance left along the spline.
        var d = Vector3.Distance(Transform.Position, node.Transform.Position);
        var baseSpeed = _movement.roadSpeedLimit * parkingSpeedMultiplier;
        float speed;
        if (d <= slowdownDistance)
        {
            var t = Math.Clamp(1f - d / slowdownDistance, 0f, 1f);
            // Blends linearly from baseSpeed to finalApproachSpeed. With a limit of 70, baseSpeed
            // is 35; at 5 of 10 units t is 0.5 and the speed 35 + 0.5 * (2 - 35) = 18.5, and at
            // the bay it is 2. The maximum matters when baseSpeed is itself below
            // finalApproachSpeed.
            speed = MathF.Max(finalApproachSpeed, baseSpeed + t * (finalApproachSpeed - baseSpeed));
        }
        else speed = baseSpeed;
        _movement.SetTargetSpeed(speed);
    }

    /// <summary>
    /// With a node present this starts no timer: the car stays in the bay until StartWaitingAtNode
    /// or ForceExitParking is called.
    /// </summary>
    public void OnParkingSplineEndReached(double percent)
    {
        if (_currentState != ParkingState.EnteringParking) return;
        var node = _currentParkingRoute?.ParkingNode;
        if (node is null)
        {
            StartWaitingAtNode(null, 5f);
            return;
        }
        _currentParkingNode = node;
        _isSlowingForParking = false;
        _currentState = ParkingState.WaitingAtParking;
        DisableCarCollider();
        _movement?.SetTargetSpeed(0f);
        // Called last, so that if the node reacts by starting the wait at once, nothing here
        // overwrites what that sets.
        if (_car != null) node.OnCarReached(_car);
    }

    /// <summary>
    /// Repeats the arrival steps because it can be called without them, as for a route with no
    /// node.
    /// </summary>
    public void StartWaitingAtNode(ParkingNode? node, float waitTime)
    {
        _currentParkingNode = node;
        _currentState = ParkingState.WaitingAtParking;
        _isSlowingForParking = false;
        DisableCarCollider();
        _movement?.SetTargetSpeed(0f);
        // Stops an earlier timer, so a second call restarts the wait instead of leaving two timers
        // that would each start the exit.
        StopRoutine(_parkingRoutine);
        _parkingRoutine = StartRoutine(WaitThenLeave(waitTime));
    }

    private IEnumerator WaitThenLeave(float waitTime)
    {
        yield return Wait.Seconds(waitTime);
        _parkingRoutine = null;
        // A bay with a mouth on its road: the car stays put until the lane behind it is clear for the whole way out.
        if (_currentParkingRoute?.giveWay is { } mouth && _car != null)
            while (!mouth.TryLetIn(_car)) yield return null;
        // The node hears of the departure only after the mouth, if there is one, has let the car
        // in.
        if (_currentParkingNode != null && _car != null) _currentParkingNode.OnCarWaitingFinished(_car);
        StartReverseExit();
    }

    private void StartReverseExit()
    {
        _currentState = ParkingState.ExitingParking;
        SubscribeArrival(false);
        _isWaitingForClearance = false;
        isAlmostThere = false;
        // The negative speed drives the follower back to the spline's beginning. From standstill,
        // -10 at a rate of 15 takes about 0.67 seconds. Holds do not slow this, as their caps are
        // never below zero.
        _movement?.SetTargetSpeed(-reverseSpeed, reverseAcceleration);
        SubscribeReturn(true);
    }

    private void UpdateReverseSafety()
    {
        if (_tracer is null || _movement is null) return;
        // Recomputed each frame; Percent falls towards 0 as the car backs out, so 0.4 gives false
        // and 0.15 gives true.
        if (_currentParkingRoute != null) isAlmostThere = _tracer.Percent <= almostThereThreshold;
        if (isAlmostThere)
        {
            EnableCarCollider();
            // A car paused just as it crosses the threshold must get its speed back here, because
            // the traffic check below is no longer reached.
            if (_isWaitingForClearance) Resume();
            return;
        }
        // Let out by the bay's mouth, the car has the lane to itself.
        if (_currentParkingRoute?.giveWay != null) return;
        var traffic = CheckForTrafficBehind();
        if (traffic)
        {
            if (!_isWaitingForClearance)
            {
                _isWaitingForClearance = true;
                // Stamped only when the pause begins, so the clock is not restarted on each frame
                // that still sees traffic.
                _lastSafetyCheckTime = Now;
                // Stopping from reverse raises the speed towards zero, so accelerationRate
                // applies: from -10 at 10 per second it takes one second.
                _movement.SetTargetSpeed(0f);
            }
            else if (Now - _lastSafetyCheckTime > safetyPauseTime)
            {
                _isWaitingForClearance = false;
                _movement.SetTargetSpeed(-reverseSpeed * 0.3f, reverseAcceleration);
            }
        }
        else if (_isWaitingForClearance) Resume();
    }

    private void Resume()
    {
        _isWaitingForClearance = false;
        // The override is passed again because stopping with the one-argument SetTargetSpeed
        // cleared it.
        _movement?.SetTargetSpeed(-reverseSpeed, reverseAcceleration);
    }

    /// <summary>
    /// Looks at each road of the entry node except the bay's own spline and stops at the first with
    /// traffic. Without a route or entry node it reports no traffic.
    /// </summary>
    public bool CheckForTrafficBehind()
    {
        var bay = _currentParkingRoute;
        var entry = bay?.EntryJunction;
        if (bay is null || entry is null) return false;
        foreach (var c in entry.Connections)
            if (!ReferenceEquals(c.Spline, bay.ParkingSpline) && CheckSegmentForTraffic(c)) return true;
        return false;
    }

    public bool CheckSegmentForTraffic(Connection connection)
    {
        if (connection.Spline is null) return false;
        var controller = _car?.TrafficController;
        if (controller is null) return false;
        controller.CopyActiveCars(_others);
        foreach (var other in _others)
        {
            // Cars in a parking detour of their own do not count as approaching traffic.
            if (ReferenceEquals(other, _car) || other.ParkingBehavior is { IsParking: true }) continue;
            if (!IsCarOnSpline(other, connection.Spline)) continue;
            var d = GetCarDistanceFromJunctionOnSpline(other, connection);
            // The distance is -1 for a car driving away from the node, hence the lower bound.
            if (d >= 0f && d <= segmentCheckDistance) return true;
        }
        return false;
    }

    public static bool IsCarOnSpline(TrafficCar car, SplinePath spline) => ReferenceEquals(car.Movement?.Tracer?.Spline, spline);

    /// <summary>How far along the connection's spline a car still is from the node while it drives towards it; −1 otherwise.</summary>
    public static float GetCarDistanceFromJunctionOnSpline(TrafficCar car, Connection connection)
    {
        var tracer = car.Movement?.Tracer;
        if (tracer is null || !ReferenceEquals(tracer.Spline, connection.Spline)) return -1f;
        var a = tracer.Percent;
        var p = connection.Spline.GetPointPercent(connection.PointIndex);
        double diff;
        if (tracer.Direction == SplineDirection.Forward && a < p) diff = p - a;
        else if (tracer.Direction == SplineDirection.Backward && a > p) diff = a - p;
        else return -1f;
        // Turns the percent gap into length, taking the two as proportional. On a spline 200 long
        // with the node at 1, a forward car at 0.7 is 60 away; at 0.4 it is 120 away, beyond the
        // default check distance. A car exactly on the node has already returned -1.
        return (float)(diff * connection.Spline.CalculateLength(0, 1));
    }

    public void OnReturnToJunction(double percent)
    {
        if (_currentState != ParkingState.ExitingParking) return;
        _currentState = ParkingState.ReturningToRoute;
        SubscribeReturn(false);
        ReturnToOriginalRoute();
    }

    /// <summary>
    /// If a connection is missing, it logs an error but still resets everything below, so the bay
    /// is freed and the car does not stay stuck in the detour.
    /// </summary>
    private void ReturnToOriginalRoute()
    {
        var bay = _currentParkingRoute;
        var name = _car?.SceneObject.Name ?? SceneObject.Name;
        if (bay?.EntryJunction is { } entry)
        {
            Connection? bayConnection = null;
            // Index 0 picks the end of the bay's spline that the car has just backed up to.
            foreach (var c in entry.Connections)
                if (ReferenceEquals(c.Spline, bay.ParkingSpline) && c.PointIndex == 0) { bayConnection = c; break; }
            if (bayConnection is { } from && _originalConnection is { } to) _movement?.SwitchSpline(from, to);
            else Debugger.Sink.Write(DebugLogLevel.Error, "TrafficParkingBehavior on " + name + ": Could not find parking connection at junction!", SceneObject);
        }
        else Debugger.Sink.Write(DebugLogLevel.Error, "TrafficParkingBehavior on " + name + ": Entry junction not found for parking route!", SceneObject);

        if (_movement != null) _movement.SetTargetSpeed(_movement.roadSpeedLimit);
        // The bay is released only after the car has been moved off its spline.
        bay?.ReleaseCar();
        _currentParkingRoute = null;
        _currentState = ParkingState.Normal;
        _currentParkingNode = null;
        _isSlowingForParking = false;
        isAlmostThere = false;
        EnableCollisionAvoidance();
        EnableCarCollider();
        StartParkingCooldown();
        // Raised last, so listeners find the state Normal, the route already null and the cooldown
        // running.
        OnReturnedToRoute?.Invoke(this);
        OnParkingCompleted?.Invoke(this);
    }

    /// <summary>
    /// Sends an entering or waiting car out in reverse from where it is, without the rest of the
    /// wait or asking the mouth. A car already reversing just carries on.
    /// </summary>
    public void ForceExitParking()
    {
        if (_currentState == ParkingState.Normal) return;
        StopRoutine(_parkingRoutine);
        _parkingRoutine = null;
        switch (_currentState)
        {
            case ParkingState.EnteringParking:
            case ParkingState.WaitingAtParking:
                SubscribeArrival(false);
                StartReverseExit();
                break;
            case ParkingState.ReturningToRoute:
                ReturnToOriginalRoute();
                break;
        }
    }

    /// <summary>
    /// Calling it again during a cooldown starts the full period anew.
    /// </summary>
    public void StartParkingCooldown()
    {
        _lastParkingExitTime = Now;
        _isOnCooldown = true;
    }

    public void EnableCollisionAvoidance() { if (_collisionAvoidance != null) _collisionAvoidance.Enabled = true; }
    public void DisableCollisionAvoidance() { if (_collisionAvoidance != null) _collisionAvoidance.Enabled = false; }
    public void EnableCarCollider() { if (_carCollider != null) _carCollider.Enabled = true; }
    public void DisableCarCollider() { if (_carCollider != null) _carCollider.Enabled = false; }

    private void SubscribeArrival(bool on)
    {
        // The flag makes repeated calls harmless: a handler added twice would run twice for one
        // event, and several paths unsubscribe.
        if (_movement is null || on == _arrivalSubscribed) return;
        _arrivalSubscribed = on;
        if (on) _movement.OnEndReached += _onArrival;
        else _movement.OnEndReached -= _onArrival;
    }

    private void SubscribeReturn(bool on)
    {
        if (_movement is null || on == _returnSubscribed) return;
        _returnSubscribed = on;
        if (on) _movement.OnBeginningReached += _onReturn;
        else _movement.OnBeginningReached -= _onReturn;
    }

    protected override void OnDestroy()
    {
        SubscribeArrival(false);
        SubscribeReturn(false);
        // Outside a detour these components are left as they are, since this class switches them
        // off only while parking.
        if (_currentState != ParkingState.Normal)
        {
            EnableCollisionAvoidance();
            EnableCarCollider();
        }
        // Frees the bay only if this car is still its occupant, so another car's reservation is
        // not dropped.
        if (_currentParkingRoute is { IsOccupied: true } bay && ReferenceEquals(bay.currentOccupant, _car)) bay.ReleaseCar();
        StopRoutine(_parkingRoutine);
    }
}
