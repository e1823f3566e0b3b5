using System.Numerics;
using Orv.Engine;
using Orv.Engine.Splines;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Core.Runtime.CityMapTraffic;

/// <summary>
/// A parking bay: a short spline whose point 0 lies on a road's junction node and whose last point is where a car
/// stops. Admits one car at a time; a passing car wants it with <see cref="enterProbability"/>.
/// </summary>
public sealed class ParkingRoute : Component
{
    public SplinePath? parkingSpline;
    public bool isEnabled = true;
    public float enterProbability = 0.3f;
    public bool isOccupied;
    public TrafficCar? currentOccupant;
    /// <summary>The bay's mouth on its road: a car backs out only when it lets it in, and the road's cars wait for it meanwhile.</summary>
    public TrafficGiveWay? giveWay;

    private ParkingNode? _parkingNode;
    private SplineJunction? _entryJunction;
    private bool _linked;

    /// <summary>The draws of whether a passing car wants the bay (seeded in tests).</summary>
    public Random Random { get; set; } = Random.Shared;

    public SplinePath? ParkingSpline => parkingSpline;
    public float EnterProbability => enterProbability;
    public bool IsOccupied => isOccupied;

    public ParkingNode? ParkingNode
    {
        get
        {
            Link();
            return _parkingNode;
        }
    }

    public SplineJunction? EntryJunction
    {
        get
        {
            Link();
            return _entryJunction;
        }
    }

    public event Action<ParkingRoute, TrafficCar>? OnCarEntered;
    public event Action<ParkingRoute, TrafficCar>? OnCarExited;

    public bool IsAvailable => SceneObject.ActiveInHierarchy && isEnabled && !isOccupied;

    protected override void Awake()
    {
        parkingSpline ??= GetComponent<SplinePath>();
        if (parkingSpline is null) Debugger.Sink.Write(DebugLogLevel.Error, "ParkingRoute on " + SceneObject.Name + ": ParkingSpline not assigned!", SceneObject);
        else if (parkingSpline.PointCount < 2) Debugger.Sink.Write(DebugLogLevel.Warning, "ParkingRoute on " + SceneObject.Name + ": ParkingSpline should have at least 2 points!", SceneObject);
    }

    protected override void Start() => Link();

    /// <summary>Finds the bay's entry node (the node at point 0 that holds the bay's point 0) and the parking node at its last point.</summary>
    private void Link()
    {
        if (_linked || parkingSpline is not { PointCount: > 0 } spline) return;
        _linked = true;
        if (spline.GetJunction(0) is { } entry)
        {
            foreach (var c in entry.Connections)
                if (ReferenceEquals(c.Spline, spline) && c.PointIndex == 0) _entryJunction = entry;
        }
        _parkingNode = spline.GetJunction(spline.PointCount - 1)?.GetComponent<ParkingNode>();
    }

    public bool CanCarEnter() => IsAvailable && Random.NextSingle() <= enterProbability;

    public bool ReserveForCar(TrafficCar car)
    {
        if (!IsAvailable) return false;
        currentOccupant = car;
        isOccupied = true;
        OnCarEntered?.Invoke(this, car);
        return true;
    }

    public void ReleaseCar()
    {
        if (currentOccupant is not { } former) return;
        currentOccupant = null;
        isOccupied = false;
        OnCarExited?.Invoke(this, former);
    }

    public void SetEnabled(bool enabled) => isEnabled = enabled;

    /// <summary>
    /// Sends the occupant out of the bay and frees it; the bay's node lets the evicted car go too, so the next car that
    /// arrives is held there rather than left standing.
    /// </summary>
    public void ForceEvictCar()
    {
        if (!isOccupied || currentOccupant is not { IsDestroyed: false } car) return;
        car.ParkingBehavior?.ForceExitParking();
        if (ParkingNode is { } node && ReferenceEquals(node.CurrentCar, car)) node.Release();
        ReleaseCar();
    }
}

/// <summary>The junction node at a bay's end: holds the arriving car for a waiting time.</summary>
public sealed class ParkingNode : Component
{
    public float waitTimeMin = 3f;
    public float waitTimeMax = 8f;
    public bool randomizeWaitTime = true;
    public float stopOffset = 0.5f;
    public bool isActive;
    public TrafficCar? currentCar;

    /// <summary>The draws of waiting times (seeded in tests).</summary>
    public Random Random { get; set; } = Random.Shared;

    public float StopOffset => stopOffset;
    public bool IsActive => isActive;
    public TrafficCar? CurrentCar => currentCar;

    public event Action<ParkingNode, TrafficCar>? OnCarArrivedAtNode;
    public event Action<ParkingNode, TrafficCar>? OnCarWaitingComplete;

    public float WaitTime => randomizeWaitTime ? waitTimeMin + Random.NextSingle() * (waitTimeMax - waitTimeMin) : waitTimeMin;

    public void OnCarReached(TrafficCar car)
    {
        if (currentCar != null && !ReferenceEquals(currentCar, car)) return;
        currentCar = car;
        isActive = true;
        OnCarArrivedAtNode?.Invoke(this, car);
        car.ParkingBehavior?.StartWaitingAtNode(this, WaitTime);
    }

    public void OnCarWaitingFinished(TrafficCar car)
    {
        if (!ReferenceEquals(car, currentCar))
        {
            Debugger.Sink.Write(DebugLogLevel.Warning, "ParkingNode " + SceneObject.Name + ": Wait finished for " + car.SceneObject.Name + " but current car is " + (currentCar?.SceneObject.Name ?? ""), SceneObject);
            return;
        }
        OnCarWaitingComplete?.Invoke(this, car);
        Release();
    }

    public void ForceCarToLeave()
    {
        if (currentCar is null) return;
        currentCar.ParkingBehavior?.ForceExitParking();
        Release();
    }

    internal void Release()
    {
        currentCar = null;
        isActive = false;
    }

    public Vector3 GetStopPosition() => Transform.Position - Transform.Forward * stopOffset;
}
