using System.Numerics;
using Orv.Engine;
using Orv.Engine.Splines;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Core.Runtime.CityMapTraffic;

/// <summary>
/// One road cars are spawned on: its spline, how often and how densely cars appear there, its speed limit and the
/// direction new cars drive. Edited in the scene; the controller keeps its spawn time and car count.
/// </summary>
public sealed class SplineTrafficRoute
{
    public SplineTrafficRoute(SplinePath? spline) => this.spline = spline;

    public SplinePath? spline;
    public float spawnInterval = 2f;
    public float maxSpeed = 10f;
    public bool isEnabled = true;
    public bool allowLargeVehicles = true;
    public float trafficDensity = 0.5f;
    public int maxCarsOnRoute = 5;
    public SplineDirection spawnDirection = SplineDirection.Forward;
    public float lastSpawnTime;
    public int currentCarCount;

    /// <summary>The clock of the route's spawn times (the world's play time); set by the controller.</summary>
    internal Func<float> Now = static () => 0f;

    /// <summary>The draws of the density test and the randomised interval.</summary>
    internal Random Random = Random.Shared;

    public bool IsValid => spline is { IsDestroyed: false } s && s.SceneObject.ActiveInHierarchy && s.PointCount > 1;

    public int CurrentCarCount => currentCarCount;

    public float TimeSinceLastSpawn => Now() - lastSpawnTime;

    public string RouteName => spline is { IsDestroyed: false } s ? s.Name : "Invalid Route";

    public float SplineLength => spline is { IsDestroyed: false } s ? s.CalculateLength(0, 1) : 0f;

    /// <summary>
    /// Whether a car may be spawned here now: enabled with a spline, (when <paramref name="checkLastSpawnTime"/>) its
    /// interval since the last spawn passed, below its car count, and a draw within its density.
    /// </summary>
    public bool CanSpawnCar(bool checkLastSpawnTime)
    {
        if (!isEnabled || spline is null) return false;
        if (checkLastSpawnTime && Now() - lastSpawnTime < spawnInterval) return false;
        if (currentCarCount >= maxCarsOnRoute) return false;
        return Random.NextSingle() <= trafficDensity;
    }

    public void OnCarSpawned()
    {
        lastSpawnTime = Now();
        currentCarCount++;
    }

    public void OnCarDespawned() => currentCarCount = Math.Max(0, currentCarCount - 1);

    public float GetRandomizedSpawnInterval() => spawnInterval * (0.7f + Random.NextSingle() * 0.6f);

    public float GetSpawnPercent() => 0f;

    public Vector3 GetSpawnPosition() => spline is { IsDestroyed: false } s ? s.EvaluatePosition(0) : Vector3.Zero;

    public Vector3 GetSpawnRotation() => spline is { IsDestroyed: false } s ? s.Evaluate(0).Forward : Vector3.UnitZ;

    public SplineSample GetSpawnResult() => spline is { IsDestroyed: false } s ? s.Evaluate(0) : default;
}

/// <summary>
/// The turf map's ambient traffic: spawns pooled cars on its routes while fewer than <see cref="maxTotalCars"/> are in
/// use (below <see cref="minTotalCars"/> without waiting for a route's interval), gives each its route, and takes a car
/// back when its road has really ended. Nothing here is gameplay. Each route may add one car a frame; the car limit is
/// tested again before every spawn, so the cars in use never exceed it, whatever the number of routes (routes put in
/// <see cref="trafficRoutes"/> while the game runs included).
/// </summary>
public sealed class SplineTrafficController : Component
{
    public SplineTrafficRoute[] trafficRoutes = [];
    public SplineCarPool? carPool;
    public int maxTotalCars = 30;
    public int minTotalCars = 5;
    /// <summary>How far the car last put on a route must have driven from its start before the next joins behind it (0: no wait).</summary>
    public float spawnClearance;
    public int activeCarsCount;
    public int totalCarsSpawned;
    public bool isRunning;

    private readonly Dictionary<TrafficCar, SplineTrafficRoute> _carRouteMap = new();
    private readonly List<TrafficCar> _activeCars = new();
    private Func<float>? _now;

    /// <summary>The draws of the routes' density tests (seeded in tests).</summary>
    public Random Random { get; set; } = Random.Shared;

    public event Action<TrafficCar>? OnCarSpawned;
    public event Action<TrafficCar>? OnCarDespawned;

    public IReadOnlyDictionary<TrafficCar, SplineTrafficRoute> CarRouteMap => _carRouteMap;

    public IReadOnlyList<TrafficCar> GetActiveCars() => _activeCars;

    public TrafficCar[] GetActiveCarArray() => _activeCars.ToArray();

    /// <summary>Copies the active cars into <paramref name="into"/> (cleared first): the same view as <see cref="GetActiveCarArray"/> without a new array.</summary>
    public void CopyActiveCars(List<TrafficCar> into)
    {
        into.Clear();
        into.AddRange(_activeCars);
    }

    private float Now() => (float)World.Time.Time;

    protected override void Start() => InitializeTrafficSystem();

    public void InitializeTrafficSystem()
    {
        carPool ??= GetComponent<SplineCarPool>();
        if (carPool is null)
        {
            Debugger.Sink.Write(DebugLogLevel.Error, "SplineTrafficController: SplineCarPool component not found!", SceneObject);
            return;
        }
        InitializeRoutes();
        isRunning = true;
    }

    public void InitializeRoutes()
    {
        _now ??= Now;
        for (var i = 0; i < trafficRoutes.Length; i++)
        {
            var route = trafficRoutes[i];
            if (route is null) continue;
            route.Now = _now;
            route.Random = Random;
            if (!route.IsValid) Debugger.Sink.Write(DebugLogLevel.Warning, string.Format("Route {0}: Invalid or missing spline", i), SceneObject);
        }
    }

    protected override void Update()
    {
        if (!isRunning) return;
        UpdateTrafficSpawning();
    }

    public void UpdateTrafficSpawning()
    {
        var pool = carPool;
        if (pool is null) return;
        if (pool.ActiveCount < maxTotalCars)
        {
            foreach (var route in trafficRoutes)
            {
                if (pool.ActiveCount >= maxTotalCars) break;
                if (route is null || !route.IsValid) continue;
                // A route added after the start gets the controller's clock and draws on its first visit.
                if (!ReferenceEquals(route.Random, Random)) { route.Now = _now ??= Now; route.Random = Random; }
                if (IsSpawnClear(route) && route.CanSpawnCar(pool.ActiveCount >= minTotalCars)) SpawnCarOnRoute(route);
            }
        }
        UpdateDebugInfo();
    }

    /// <summary>
    /// Whether the start of <paramref name="route"/> is free: no car in use stands within <see cref="spawnClearance"/>
    /// of it, so a new car never appears inside (or right on the tail of) the one before it.
    /// </summary>
    public bool IsSpawnClear(SplineTrafficRoute route)
    {
        if (spawnClearance <= 0f) return true;
        var start = route.GetSpawnPosition();
        foreach (var car in _activeCars)
            if (Vector3.DistanceSquared(car.Transform.Position, start) < spawnClearance * spawnClearance) return false;
        return true;
    }

    public void UpdateDebugInfo() => activeCarsCount = carPool?.ActiveCount ?? 0;

    public void SpawnCarOnRoute(SplineTrafficRoute route)
    {
        var car = carPool?.GetCar(route.allowLargeVehicles);
        if (car is null) return;
        car.Initialize(this, route);
        _carRouteMap[car] = route;
        _activeCars.Add(car);
        route.OnCarSpawned();
        totalCarsSpawned++;
        OnCarSpawned?.Invoke(car);
    }

    public void DespawnCar(TrafficCar car)
    {
        if (car is null) return;
        if (_carRouteMap.Remove(car, out var route)) route.OnCarDespawned();
        _activeCars.Remove(car);
        carPool?.ReturnCarToPool(car);
        OnCarDespawned?.Invoke(car);
    }
}
