using System.Collections;
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Core.Runtime.CityMapTraffic;

/// <summary>The bird pool's counters.</summary>
public readonly record struct PoolStats(int ActiveBirds, int PooledBirds, int TotalBirds, int MaxPoolSize)
{
    public override string ToString() => string.Format("Active: {0}, Pooled: {1}, Total: {2}/{3}", ActiveBirds, PooledBirds, TotalBirds, MaxPoolSize);
}

/// <summary>
/// The map's birds, kept for reuse: <see cref="initialPoolSize"/> made at the start, more on demand up to
/// <see cref="maxPoolSize"/> in all. Free birds wait inactive in arrival order. The birds in flight are also kept in a
/// grid of cells as wide as the flocking radius, rebuilt once a frame, so each bird finds its neighbours among the
/// birds of the cells around it rather than among all.
/// </summary>
public sealed class BirdPool : Component
{
    public Template? birdTemplate;
    public int initialPoolSize = 50;
    public int maxPoolSize = 100;
    public int activeBirds;
    public int pooledBirds;
    public int totalBirds;

    private Transform? _poolParent;
    private readonly Queue<SceneObject> _birdPool = new();
    private readonly HashSet<SceneObject> _activeBirdSet = new();
    private readonly List<BirdFlight> _flying = new();
    private readonly BirdGrid _grid = new();
    private long _gridFrame = -1;

    public Transform? PoolParent => _poolParent;

    protected override void Start()
    {
        if (birdTemplate is null)
        {
            Debugger.Sink.Write(DebugLogLevel.Error, "BirdPool: No bird prefab assigned!", SceneObject);
            return;
        }
        _poolParent = Transform;
        for (var i = 0; i < initialPoolSize; i++) CreateNewBird();
    }

    private void CreateNewBird()
    {
        var bird = World.Instantiate(birdTemplate!, _poolParent, active: false);
        _birdPool.Enqueue(bird);
        totalBirds++;
        UpdateCounters();
    }

    private void UpdateCounters()
    {
        activeBirds = _activeBirdSet.Count;
        pooledBirds = _birdPool.Count;
    }

    /// <summary>A free bird, now active and in flight, or none once <see cref="maxPoolSize"/> birds exist and all fly.</summary>
    public SceneObject? GetBird()
    {
        if (_birdPool.Count == 0)
        {
            if (totalBirds >= maxPoolSize || birdTemplate is null)
            {
                Debugger.Sink.Write(DebugLogLevel.Warning, "BirdPool: Maximum bird limit reached!", SceneObject);
                return null;
            }
            CreateNewBird();
        }
        var bird = _birdPool.Dequeue();
        bird.SetActive(true);
        _activeBirdSet.Add(bird);
        if (bird.GetComponent<BirdFlight>() is { } flight) _flying.Add(flight);
        UpdateCounters();
        return bird;
    }

    public SceneObject? SpawnBird(Vector3 position, Vector3 direction, float speed, Camera? camera)
    {
        var bird = GetBird();
        if (bird is null) return null;
        bird.Transform.Position = position;
        if (direction.LengthSquared() > 1e-12f) bird.Transform.Rotation = MathEx.LookRotation(direction, Vector3.UnitY);
        bird.GetComponent<BirdFlight>()?.InitializeFlight(direction, speed, this, camera);
        return bird;
    }

    public void ReturnBird(SceneObject? bird)
    {
        if (bird is null || !_activeBirdSet.Remove(bird)) return;
        if (bird.GetComponent<BirdFlight>() is { } flight) _flying.Remove(flight);
        bird.SetActive(false);
        bird.Transform.SetParent(_poolParent);
        _birdPool.Enqueue(bird);
        UpdateCounters();
    }

    /// <summary>The flight of every bird in flight (a new array; the flocking reads <see cref="FindNeighbours"/> instead).</summary>
    public BirdFlight[] GetActiveBirds()
    {
        var list = new List<BirdFlight>(_flying.Count);
        foreach (var f in _flying)
            if (!f.IsDestroyed) list.Add(f);
        return list.ToArray();
    }

    public PoolStats GetStats() => new(activeBirds, pooledBirds, totalBirds, maxPoolSize);

    /// <summary>
    /// Fills <paramref name="into"/> with every bird in flight other than <paramref name="bird"/> at most
    /// <paramref name="radius"/> away from it now: the birds a scan of all would find, looked up in the grid.
    /// </summary>
    public void FindNeighbours(BirdFlight bird, float radius, List<BirdFlight> into)
    {
        into.Clear();
        var frame = World.Time.FrameCount;
        if (_gridFrame != frame || radius + BirdGrid.Margin > _grid.CellSize)
        {
            _gridFrame = frame;
            _grid.Build(_flying, radius + BirdGrid.Margin);
        }
        _grid.Query(bird, radius, into);
    }
}

/// <summary>
/// The birds in flight by cell. Cells are a little wider than the flocking radius, so a bird that moved since the grid
/// was built this frame is still found in one of the 27 cells around the asking bird; the exact distance is tested on
/// the birds' current positions.
/// </summary>
internal sealed class BirdGrid
{
    /// <summary>How far a bird may move between the grid's build and a look-up (birds fly well under a unit a frame).</summary>
    public const float Margin = 1f;

    private readonly Dictionary<(int, int, int), List<BirdFlight>> _cells = new();
    private readonly Stack<List<BirdFlight>> _spare = new();

    public float CellSize { get; private set; } = 1f;

    public void Build(List<BirdFlight> birds, float cellSize)
    {
        CellSize = cellSize;
        foreach (var list in _cells.Values)
        {
            list.Clear();
            _spare.Push(list);
        }
        _cells.Clear();
        foreach (var b in birds)
        {
            if (b.IsDestroyed) continue;
            var key = Key(b.Transform.Position);
            if (!_cells.TryGetValue(key, out var list))
            {
                list = _spare.Count > 0 ? _spare.Pop() : new List<BirdFlight>(8);
                _cells[key] = list;
            }
            list.Add(b);
        }
    }

    private (int, int, int) Key(Vector3 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Y / CellSize), (int)MathF.Floor(p.Z / CellSize));

    public void Query(BirdFlight bird, float radius, List<BirdFlight> into)
    {
        var p = bird.Transform.Position;
        var (cx, cy, cz) = Key(p);
        var r2 = radius * radius;
        for (var x = cx - 1; x <= cx + 1; x++)
        for (var y = cy - 1; y <= cy + 1; y++)
        for (var z = cz - 1; z <= cz + 1; z++)
        {
            if (!_cells.TryGetValue((x, y, z), out var list)) continue;
            foreach (var other in list)
            {
                if (ReferenceEquals(other, bird) || other.IsDestroyed || !other.SceneObject.ActiveInHierarchy) continue;
                if (Vector3.DistanceSquared(other.Transform.Position, p) <= r2) into.Add(other);
            }
        }
    }
}

/// <summary>
/// Launches a group of birds every <see cref="spawnInterval"/> ± <see cref="spawnIntervalVariation"/> seconds from a point
/// <see cref="spawnDistance"/> from the camera, just outside its view, at the height <see cref="spawnYLayer"/>, heading
/// towards where the camera's view axis meets that height.
/// </summary>
public sealed class BirdFlockSpawner : Component
{
    /// <summary>Reference to the BirdPool component</summary>
    public BirdPool? birdPool;
    public int minBirdsPerSpawn = 3;
    public int maxBirdsPerSpawn = 8;
    public float spawnInterval = 15f;
    public float spawnIntervalVariation = 5f;
    public float spawnYLayer = 80f;
    public float spawnDistance = 50f;
    public float heightVariation = 5f;
    public float flockDirectionVariation = 5f;
    public float flockSpeedVariation = 1f;
    public float speedMin = 6f;
    public float speedMax = 12f;
    public float scaleMin = 0.8f;
    public float scaleMax = 1.3f;

    private Camera? _mainCamera;
    private Routine? _spawningRoutine;
    private SceneRoster<Camera> _cameras = null!;

    public void Inject(SceneRoster<Camera> cameras) => _cameras = cameras;

    /// <summary>The draws of groups, places and variations (seeded in tests).</summary>
    public Random Random { get; set; } = Random.Shared;

    public Camera? MainCamera => _mainCamera;

    protected override void Start()
    {
        _mainCamera = FindMainCamera();
        if (birdPool is null)
        {
            Debugger.Sink.Write(DebugLogLevel.Error, "BirdFlockSpawner: No BirdPool assigned! Please assign a BirdPool component.", SceneObject);
            return;
        }
        if (_mainCamera is null)
        {
            Debugger.Sink.Write(DebugLogLevel.Error, "BirdFlockSpawner: No camera found in scene!", SceneObject);
            return;
        }
        _spawningRoutine = StartRoutine(SpawnBirdsRoutine());
    }

    public Camera? FindMainCamera()
    {
        if (RenderRegistry.Of(World).MainCamera is { } main) return main;
        if (World.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>() is { } tagged) return tagged;
        foreach (var c in _cameras.Active)
        {
            if (!c.Enabled || !c.SceneObject.InPlay) continue;
            Debugger.Sink.Write(DebugLogLevel.Warning, "BirdFlockSpawner: Using camera '" + c.SceneObject.Name + "' (no MainCamera tag found)", SceneObject);
            return c;
        }
        return null;
    }

    private IEnumerator SpawnBirdsRoutine()
    {
        while (true)
        {
            yield return Wait.Seconds(spawnInterval + Uniform(-spawnIntervalVariation, spawnIntervalVariation));
            SpawnBirdGroup();
        }
    }

    private float Uniform(float min, float max) => min + Random.NextSingle() * (max - min);

    public void SpawnBirdGroup()
    {
        if (_mainCamera is null) return;
        var n = Random.Next(minBirdsPerSpawn, maxBirdsPerSpawn + 1);
        var c = _mainCamera.Transform.Position;
        var g = GetRandomSpawnPosition(c);
        var t = GetFlockTargetPoint(c, g);
        var d = t - g;
        d = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Zero;
        var v = Uniform(speedMin, speedMax);
        for (var i = 0; i < n; i++) SpawnSingleBird(g, d, v, i, n);
    }

    public Vector3 GetRandomSpawnPosition(Vector3 cameraPos)
    {
        var candidate = Vector3.Zero;
        for (var attempt = 0; attempt < 10; attempt++)
        {
            var u = InsideUnitCircle();
            var dir = u.LengthSquared() > 0f ? Vector2.Normalize(u) : Vector2.Zero;
            var offset = Uniform(-heightVariation, heightVariation);
            candidate = new Vector3(cameraPos.X + dir.X * spawnDistance, spawnYLayer + offset, cameraPos.Z + dir.Y * spawnDistance);
            if (attempt == 9 || !IsPositionInCameraView(candidate)) return candidate;
        }
        return candidate;
    }

    private Vector2 InsideUnitCircle()
    {
        var angle = Random.NextSingle() * MathF.Tau;
        var r = MathF.Sqrt(Random.NextSingle());
        return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
    }

    /// <summary>
    /// Near where the camera's view axis meets the flight layer (moved up to 10 units along x and z). A camera that does
    /// not look down has no such point: the group then heads across the camera's own position.
    /// </summary>
    public Vector3 GetFlockTargetPoint(Vector3 cameraPos, Vector3 spawnCenter)
    {
        var f = _mainCamera?.Transform.Forward ?? -Vector3.UnitY;
        var baseTarget = f.Y < -1e-4f ? cameraPos + f * ((spawnYLayer - cameraPos.Y) / f.Y) : cameraPos with { Y = spawnYLayer };
        var x = Uniform(-10f, 10f);
        var z = Uniform(-10f, 10f);
        return baseTarget + new Vector3(x, 0f, z);
    }

    public void SpawnSingleBird(Vector3 groupCenter, Vector3 baseDirection, float baseSpeed, int birdIndex, int totalBirds)
    {
        var ox = Uniform(-3f, 3f);
        var oy = Uniform(-1f, 1f);
        var oz = Uniform(-3f, 3f);
        var u = OnUnitSphere();
        var a = flockDirectionVariation * MathF.PI / 180f;
        var heading = baseDirection + new Vector3(u.X * a, 0f, u.Z * a);
        heading = heading.LengthSquared() > 1e-12f ? Vector3.Normalize(heading) : Vector3.Zero;
        var speed = baseSpeed + Uniform(-flockSpeedVariation, flockSpeedVariation);
        var bird = SpawnBird(groupCenter + new Vector3(ox, oy, oz), heading, speed);
        if (bird != null) ApplyBirdVariations(bird);
    }

    private Vector3 OnUnitSphere()
    {
        var z = Uniform(-1f, 1f);
        var angle = Random.NextSingle() * MathF.Tau;
        var r = MathF.Sqrt(1f - z * z);
        return new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, z);
    }

    public bool IsPositionInCameraView(Vector3 worldPosition)
    {
        if (_mainCamera is null) return false;
        var v = _mainCamera.WorldToViewportPoint(worldPosition);
        return v.X >= -0.3f && v.X <= 1.3f && v.Y >= -0.3f && v.Y <= 1.3f && v.Z > 0f;
    }

    public SceneObject? SpawnBird(Vector3 position, Vector3 direction, float speed)
    {
        if (birdPool is null)
        {
            Debugger.Sink.Write(DebugLogLevel.Error, "BirdFlockSpawner: No BirdPool available!", SceneObject);
            return null;
        }
        return birdPool.SpawnBird(position, direction, speed, _mainCamera);
    }

    public void ApplyBirdVariations(SceneObject bird) => bird.Transform.LocalScale = new Vector3(Uniform(scaleMin, scaleMax));

    protected override void OnDestroy() => StopRoutine(_spawningRoutine);
}
