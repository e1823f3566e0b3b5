using Orv.Engine;
using Orv.Engine.Splines;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Core.Runtime.CityMapTraffic;

/// <summary>
/// The traffic's cars, kept for reuse: small and large (trucks) in separate free lists, handed out active and taken back
/// inactive. A car is at any time in exactly one of a free list, the active set, or neither (before it is first pooled
/// or after the pool is cleared). When no free car fits, the pool grows up to <see cref="maxPoolSize"/> cars in use.
/// </summary>
public sealed class SplineCarPool : Component
{
    public Template[] carTemplates = [];
    public int initialPoolSize = 10;
    public int maxPoolSize = 50;
    public bool allowGrowth = true;

    private readonly List<TrafficCar> _availableSmallCars = new();
    private readonly List<TrafficCar> _availableLargeCars = new();
    private readonly HashSet<TrafficCar> _activeCars = new();
    private readonly List<Template> _smallCarTemplates = new();
    private readonly List<Template> _largeCarTemplates = new();
    private int _nextSmallCarTemplateIndex;
    private int _nextLargeCarTemplateIndex;
    private Transform? _poolParent;

    /// <summary>The draws of which list and which free car (seeded in tests).</summary>
    public Random Random { get; set; } = Random.Shared;

    public int ActiveCount => _activeCars.Count;

    public IReadOnlyList<TrafficCar> AvailableSmallCars => _availableSmallCars;
    public IReadOnlyList<TrafficCar> AvailableLargeCars => _availableLargeCars;
    public IReadOnlyCollection<TrafficCar> ActiveCars => _activeCars;
    public Transform? PoolParent => _poolParent;

    protected override void Awake()
    {
        var holder = World.CreateObject("Spline Car Pool", SceneObject);
        _poolParent = holder.Transform;
        SortTemplates();
        InitializePool();
    }

    private void SortTemplates()
    {
        _smallCarTemplates.Clear();
        _largeCarTemplates.Clear();
        if (carTemplates is not { Length: > 0 })
        {
            Debugger.Sink.Write(DebugLogLevel.Error, "SplineCarPool: No car prefabs assigned!", SceneObject);
            return;
        }
        foreach (var template in carTemplates)
        {
            if (template is null) continue;
            // The kind is the template's own car's: one copy is built asleep to read it, and dropped.
            var probe = World.Instantiate(template, _poolParent, active: false);
            var car = probe.GetComponent<TrafficCar>();
            probe.Destroy();
            if (car is null) continue;
            (car.isLargeVehicle ? _largeCarTemplates : _smallCarTemplates).Add(template);
        }
    }

    private void InitializePool()
    {
        for (var i = 0; i < initialPoolSize; i++)
        {
            TrafficCar? car;
            if (i % 2 == 0 && _largeCarTemplates.Count > 0) car = CreateNewCar(true);
            else if (_smallCarTemplates.Count > 0) car = CreateNewCar(false);
            else continue;
            if (car != null) ReturnCarToPool(car, resetState: false);
        }
    }

    /// <summary>A new car of that kind from the next template of the kind, inactive and in no list; none when the kind has no template or the copy is no car.</summary>
    private TrafficCar? CreateNewCar(bool isLarge)
    {
        var list = isLarge ? _largeCarTemplates : _smallCarTemplates;
        if (list.Count == 0) return null;
        Template template;
        if (isLarge)
        {
            template = list[_nextLargeCarTemplateIndex];
            _nextLargeCarTemplateIndex = (_nextLargeCarTemplateIndex + 1) % list.Count;
        }
        else
        {
            template = list[_nextSmallCarTemplateIndex];
            _nextSmallCarTemplateIndex = (_nextSmallCarTemplateIndex + 1) % list.Count;
        }
        var copy = World.Instantiate(template, _poolParent, active: false);
        var car = copy.GetComponent<TrafficCar>();
        if (car is null)
        {
            Debugger.Sink.Write(DebugLogLevel.Error, "Car prefab " + template.Name + " doesn't have TrafficCar component!", SceneObject);
            copy.Destroy();
            return null;
        }
        if (copy.GetComponent<SplineFollower>() is null)
        {
            Debugger.Sink.Write(DebugLogLevel.Error, "Car prefab " + template.Name + " doesn't have SplineFollower component!", SceneObject);
            copy.Destroy();
            return null;
        }
        copy.SetActive(false);
        return car;
    }

    /// <summary>A car now in use (active, in the active set), or none when no free car fits and the pool may not grow.</summary>
    public TrafficCar? GetCar(bool canSpawnLarge)
    {
        var large = canSpawnLarge && _availableLargeCars.Count > 0;
        var small = _availableSmallCars.Count > 0;
        TrafficCar? car = null;
        if (large && small) car = GetCarFromPool(Random.NextSingle() > 0.5f ? _availableLargeCars : _availableSmallCars);
        else if (large) car = GetCarFromPool(_availableLargeCars);
        else if (small) car = GetCarFromPool(_availableSmallCars);
        if ((car is null || car.IsDestroyed) && allowGrowth && _activeCars.Count < maxPoolSize)
            car = CreateNewCar(canSpawnLarge && _availableLargeCars.Count == 0);
        if (car is null || car.IsDestroyed) return null;
        _activeCars.Add(car);
        car.SceneObject.SetActive(true);
        return car;
    }

    private TrafficCar? GetCarFromPool(List<TrafficCar> list)
    {
        if (list.Count == 0) return null;
        var index = Random.Next(list.Count);
        var car = list[index];
        list.RemoveAt(index);
        return car;
    }

    public void ReturnCarToPool(TrafficCar car)
    {
        if (car is null || !_activeCars.Remove(car)) return;
        ReturnCarToPool(car, resetState: true);
    }

    private void ReturnCarToPool(TrafficCar car, bool resetState)
    {
        if (car.IsDestroyed) return;
        car.SceneObject.SetActive(false);
        if (resetState && car.Follower is { } follower)
        {
            follower.Spline = null;
            follower.FollowSpeed = 0f;
        }
        (car.IsLargeVehicle ? _availableLargeCars : _availableSmallCars).Add(car);
    }

    public void ReturnAllCarsToPool()
    {
        foreach (var car in _activeCars.ToArray()) ReturnCarToPool(car);
    }

    public void ClearPool()
    {
        ReturnAllCarsToPool();
        foreach (var car in _availableSmallCars) if (!car.IsDestroyed) car.SceneObject.Destroy();
        foreach (var car in _availableLargeCars) if (!car.IsDestroyed) car.SceneObject.Destroy();
        _availableSmallCars.Clear();
        _availableLargeCars.Clear();
        _activeCars.Clear();
    }

    protected override void OnDestroy() => ClearPool();
}
