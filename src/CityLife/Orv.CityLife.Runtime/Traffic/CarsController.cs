using System.Numerics;
using Orv.Engine;
using Orv.Engine.Physics;

namespace Orv.Traffic.Runtime;

/// <summary>An add-on of the street cars controller (crossings, pedestrians, panic): told the controller once, at its start.</summary>
public interface ICarsControllerExpansion
{
    void Init(CarsController controller);
}

/// <summary>A start car's place, baked from a point placed in the scene: its route's end nodes, line and progress.</summary>
[Serializable]
public sealed class CarSpawnPointInfo
{
    public CarSpawnPointInfo()
    {
    }

    public CarSpawnPointInfo(RoadNode? pathFrom, RoadNode? pathTo, int lineIndex, float progress, bool loop)
    {
        PathFrom = pathFrom;
        PathTo = pathTo;
        LineIndex = lineIndex;
        Progress = progress;
        Loop = loop;
    }

    public RoadNode? PathFrom { get; set; }
    public RoadNode? PathTo { get; set; }
    public int LineIndex { get; set; }
    public float Progress { get; set; }
    public bool Loop { get; set; }
}

/// <summary>
/// The street traffic of a scene: a pool of cars, a few placed on the road at the start, one more launched at random
/// intervals while fewer than <see cref="MaxCars"/> drive (where the spawn box on the lane is free), and cars taken
/// back into the pool at the end of their route. Launches and releases are announced so that add-ons attach their
/// checks to the cars.
/// </summary>
public sealed class CarsController : Component
{
    private readonly RaycastHit[] _raycastHits = new RaycastHit[5];
    private List<Car> _activeCars = new();
    private List<Car> _inactiveCars = new();
    private float _nextSpawnTime;
    private ICarsControllerExpansion[] _expansions = [];
    private RoadNet? _roadNet;

    [Serializable]
    public sealed class CarSpawnPoint
    {
        public Transform? Point { get; set; }
        public bool Loop { get; set; }
    }

    /// <summary>The cars the pool starts with; when empty, every car among the controller's children.</summary>
    public Car[] CarVariants { get; set; } = [];

    /// <summary>Factories of more cars of the same kinds: the pool is filled up from them, and grows from them when every car drives.</summary>
    public Template[] CarTemplates { get; set; } = [];

    /// <summary>The road graph; when unset, any of the scene.</summary>
    public RoadNet? RoadNet { get => _roadNet; set => _roadNet = value; }

    /// <summary>Seconds between spawn attempts, drawn between the two values.</summary>
    public Vector2 CarSpawnInterval { get; set; } = new(5f, 10f);

    public int MaxCars { get; set; } = 5;

    public int CarsOnStart { get; set; } = 3;

    /// <summary>Start points placed in the scene; the layout step bakes them into <see cref="CarsOnStartSpawnPointsInfo"/>.</summary>
    public CarSpawnPoint[] CarsOnStartSpawnPoints { get; set; } = [];

    /// <summary>Width, height and length of the box on the lane that must be free for a spawn.</summary>
    public Vector3 SpawnBoxCheckSize { get; set; } = new(3f, 2f, 8f);

    public int SpawnBoxCheckMask { get; set; }

    public CarSpawnPointInfo[] CarsOnStartSpawnPointsInfo { get; set; } = [];

    /// <summary>Draws intervals, routes and cars (the scene's generator unless a test sets one).</summary>
    public Random Random { get; set; } = new(5);

    public IReadOnlyList<Car> ActiveCars => _activeCars;

    public IReadOnlyList<Car> InactiveCars => _inactiveCars;

    public event Action<Car>? OnCarLaunched;

    public event Action<Car>? OnCarReleased;

    protected override void Start()
    {
        _expansions = SceneObject.GetComponentsInChildren<ICarsControllerExpansion>();
        foreach (var expansion in _expansions) expansion.Init(this);
        var capacity = Math.Max(MaxCars, CarsOnStart);
        _activeCars = new List<Car>(capacity);
        _inactiveCars = new List<Car>(capacity);
        if (CarVariants.Length == 0) CarVariants = SceneObject.GetComponentsInChildren<Car>(includeInactive: true);
        _inactiveCars.AddRange(CarVariants);
        while (CarTemplates.Length > 0 && _inactiveCars.Count < capacity) _inactiveCars.Add(Clone());
        foreach (var car in _inactiveCars) car.SceneObject.SetActive(false);
        _nextSpawnTime = NextInterval();
        SpawnStartCars(CarsOnStart);
    }

    private Car Clone()
    {
        var copy = World.Instantiate(CarTemplates[Random.Next(CarTemplates.Length)], Transform, active: false);
        return copy.GetComponentInChildren<Car>(includeInactive: true) ?? throw new InvalidOperationException("Car template " + copy.Name + " makes no car.");
    }

    private float NextInterval() => CarSpawnInterval.X + (float)Random.NextDouble() * (CarSpawnInterval.Y - CarSpawnInterval.X);

    private void SpawnStartCars(int count)
    {
        for (var i = 0; i < count; i++)
        {
            if (i < CarsOnStartSpawnPointsInfo.Length)
            {
                var info = CarsOnStartSpawnPointsInfo[i];
                var found = info.Loop ? TryGetLoopPath(info.PathFrom, info.PathTo, out var path) : TryGetPath(info.PathFrom, info.PathTo, out path);
                if (found && path != null) SpawnCar(path.Lines, info.LineIndex, info.Progress);
            }
            else if (TryGetPath(out var path) && path != null)
            {
                SpawnCar(path.Lines, Random.Next(path.Lines.Length), (float)Random.NextDouble());
            }
        }
    }

    protected override void Update()
    {
        _nextSpawnTime -= World.Time.DeltaTime;
        if (_nextSpawnTime > 0f) return;
        _nextSpawnTime = NextInterval();
        if (_activeCars.Count < MaxCars && TryGetPath(out var path) && path != null) SpawnCar(path.Lines, 0, 0f);
    }

    /// <summary>A random route from a random road start to a random road end.</summary>
    public bool TryGetPath(out RoadPath? path)
    {
        path = null;
        var net = _roadNet;
        if (net == null || net.RoadStarts.Length == 0 || net.RoadEnds.Length == 0) return false;
        var from = net.RoadStarts[Random.Next(net.RoadStarts.Length)];
        var to = net.RoadEnds[Random.Next(net.RoadEnds.Length)];
        return TryGetPath(from, to, out path);
    }

    public bool TryGetPath(RoadNode? from, RoadNode? to, out RoadPath? path)
    {
        path = null;
        if (ReferenceEquals(from, to) || _roadNet == null) return false;
        return _roadNet.TryGetPath(from, to, false, out path);
    }

    public bool TryGetLoopPath(RoadNode? node1, RoadNode? node2, out RoadPath? path)
    {
        path = null;
        return _roadNet != null && _roadNet.TryGetPath(node1, node2, true, out path);
    }

    /// <summary>Launches a car on <paramref name="path"/> when the lane there is free.</summary>
    public void SpawnCar(RoadLine[] path, int lineIndex, float progress)
    {
        if (!SpawnBoxIsFree(path, lineIndex, progress)) return;
        var car = GetCar();
        if (car == null) return;
        car.OnDestinationReached += ReleaseCar;
        OnCarLaunched?.Invoke(car);
        car.Launch(path, lineIndex, progress);
        _activeCars.Add(car);
    }

    private bool SpawnBoxIsFree(RoadLine[] path, int lineIndex, float progress)
    {
        if (SpawnBoxCheckMask == 0) return true;
        var sample = path[lineIndex].Spline.Evaluate(progress);
        var size = SpawnBoxCheckSize;
        var orientation = MathEx.LookRotation(sample.Forward, sample.Up);
        var centre = sample.Position - sample.Forward * (size.Z / 2f);
        var hits = PhysicsWorld.Of(World).BoxCastAll(centre, size / 2f, sample.Forward, _raycastHits, orientation, size.Z, SpawnBoxCheckMask, QueryTriggerInteraction.Ignore);
        return hits == 0;
    }

    /// <summary>A car from the pool (at a random index), or a new one from a random template when the pool is empty.</summary>
    public Car? GetCar()
    {
        if (_inactiveCars.Count > 0)
        {
            var index = Random.Next(_inactiveCars.Count);
            var car = _inactiveCars[index];
            _inactiveCars.RemoveAt(index);
            return car;
        }
        return CarTemplates.Length > 0 ? Clone() : null;
    }

    public void ReleaseCar(Car car)
    {
        car.OnDestinationReached -= ReleaseCar;
        OnCarReleased?.Invoke(car);
        car.SceneObject.SetActive(false);
        _activeCars.Remove(car);
        _inactiveCars.Add(car);
    }
}
