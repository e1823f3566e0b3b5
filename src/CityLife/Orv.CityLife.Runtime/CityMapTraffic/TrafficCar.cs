using System.Collections;
using Orv.Engine;
using Orv.Engine.Splines;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Core.Runtime.CityMapTraffic;

/// <summary>
/// A turf-map traffic car: the hub that hands the car's parts to each other. Its spline follower moves it;
/// <see cref="TrafficMovement"/> owns its speed, <see cref="TrafficJunctionHandler"/> its choices at nodes and road
/// ends, <see cref="TrafficCollisionAvoidance"/> its braking behind others, <see cref="TrafficParkingBehavior"/> its
/// detours into bays. Any of the four may be missing from a template. The parts are found when the copy wakes and
/// initialised on its first active frame, in that order; every spawn places it on its route with the model hidden for
/// <see cref="splineInitializationDelay"/> seconds.
/// </summary>
public sealed class TrafficCar : Component
{
    /// <summary>Is this a large vehicle like a truck? This will affect which routes it can spawn on.</summary>
    public bool isLargeVehicle;
    public SceneObject? carRenderer;
    public float splineInitializationDelay = 0.1f;

    private SplineTrafficController? _trafficController;
    private bool _found;
    private Routine? _show;
    private readonly Func<IEnumerator> _showRoutine;

    public TrafficCar() => _showRoutine = ShowCarAfterInitialization;

    public bool IsLargeVehicle => isLargeVehicle;
    public SplineTrafficController? TrafficController => _trafficController;
    public TrafficMovement? Movement { get; set; }
    public TrafficJunctionHandler? JunctionHandler { get; set; }
    public TrafficCollisionAvoidance? CollisionAvoidance { get; set; }
    public TrafficParkingBehavior? ParkingBehavior { get; set; }
    public SplineFollower? Follower { get; set; }

    /// <summary>Raised at the end of every placement on a route (attachments start afresh there).</summary>
    public event Action<TrafficCar>? Placed;

    /// <summary>The route the car was last placed on.</summary>
    public SplineTrafficRoute? Route { get; private set; }

    protected override void Awake() => FindParts();

    private void FindParts()
    {
        if (_found) return;
        _found = true;
        Movement = GetComponent<TrafficMovement>();
        JunctionHandler = GetComponent<TrafficJunctionHandler>();
        CollisionAvoidance = GetComponent<TrafficCollisionAvoidance>();
        ParkingBehavior = GetComponent<TrafficParkingBehavior>();
        Follower = GetComponent<SplineFollower>();
        if (Movement is null) Debugger.Sink.Write(DebugLogLevel.Error, "TrafficCar on " + SceneObject.Name + " requires a TrafficMovement component!", SceneObject);
    }

    protected override void Start()
    {
        Movement?.Initialize(this);
        JunctionHandler?.Initialize(this, Movement);
        CollisionAvoidance?.Initialize(this, Movement);
        ParkingBehavior?.Initialize(this, Movement);
        // The controller whose pool holds the car; a car placed by hand keeps the one it was placed by.
        var controller = GetComponentInParent<SplineTrafficController>();
        if (controller != null) _trafficController = controller;
    }

    /// <summary>Places the car at the start of <paramref name="route"/>, on its spline at its limit, model hidden for a moment.</summary>
    public void Initialize(SplineTrafficController controller, SplineTrafficRoute route)
    {
        FindParts();
        _trafficController = controller;
        Route = route;
        Transform.Position = route.GetSpawnPosition();
        var forward = route.GetSpawnRotation();
        if (forward.LengthSquared() >= 1e-10f) Transform.Rotation = Orv.Engine.MathEx.LookRotation(forward, System.Numerics.Vector3.UnitY);
        if (Follower is { } follower)
        {
            follower.Spline = route.spline;
            follower.FollowSpeed = route.maxSpeed;
            follower.Direction = route.spawnDirection;
            follower.SetPercent(0);
            follower.WrapMode = SplineWrapMode.Default;
            follower.FollowMode = SplineFollowMode.Uniform;
        }
        // Without a movement the car keeps the route's speed the follower was given.
        Movement?.SetRoadSpeedLimit(route.maxSpeed);
        CollisionAvoidance?.ClearIgnoredCars();
        carRenderer?.SetActive(false);
        if (SceneObject.ActiveInHierarchy)
        {
            StopRoutine(_show);
            _show = StartRoutine(_showRoutine());
        }
        Placed?.Invoke(this);
    }

    private IEnumerator ShowCarAfterInitialization()
    {
        yield return Wait.Seconds(splineInitializationDelay);
        if (carRenderer is { IsDestroyed: false } model) model.SetActive(true);
        _show = null;
    }

    /// <summary>The road has really ended: back to the pool through the controller.</summary>
    public void HandleTruePathEnd() => _trafficController?.DespawnCar(this);
}
