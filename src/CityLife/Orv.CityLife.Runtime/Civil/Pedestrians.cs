using System.Numerics;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Navigation;
using Orv.Engine.Physics;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Core.Runtime.Civil;

/// <summary>A place where city pedestrians appear and leave; it counts only while its object is active.</summary>
public sealed class PedestrianSpawnPoint : Component
{
}

/// <summary>
/// A place where a pedestrian stops for a while and plays an idle (optionally holding a prop in its right hand). It is
/// reserved by one pedestrian from the moment its path there is accepted until its idle ends or it chooses again.
/// </summary>
public sealed class PedestrianIdlePoint : Component
{
    private PedestrianWanderer? _currentOccupant;

    public float IdleDuration { get; set; } = 3f;

    public string IdleAnimationState { get; set; } = "Idle";

    /// <summary>Turn the pedestrian to the point's rotation.</summary>
    public bool MatchOrientation { get; set; } = true;

    /// <summary>Put the pedestrian exactly on the point (off the navigation mesh meanwhile).</summary>
    public bool MatchPosition { get; set; }

    public SceneObject? RightHandItem { get; set; }

    public bool IsOccupied { get; private set; }

    public PedestrianWanderer? CurrentOccupant => _currentOccupant;

    public bool TryOccupy(PedestrianWanderer pedestrian)
    {
        if (IsOccupied) return false;
        _currentOccupant = pedestrian;
        IsOccupied = true;
        return true;
    }

    public void Free(PedestrianWanderer pedestrian)
    {
        if (!ReferenceEquals(_currentOccupant, pedestrian)) return;
        _currentOccupant = null;
        IsOccupied = false;
    }
}

/// <summary>An idle marker of a standing civilian; nothing reads it while the game runs.</summary>
public sealed class CityMapCivilIdleNode : Component
{
    public float IdleDuration { get; set; } = 3f;

    public string IdleAnimationState { get; set; } = "Idle";

    public bool MatchOrientation { get; set; } = true;
}

/// <summary>A standing civilian playing one looped animator state.</summary>
public sealed class CityMapCivilSingleState : Component
{
    public Animator? Animator { get; set; }

    public string AnimatorStateLooped { get; set; } = "Idle";

    protected override void Start() => Animator?.Play(AnimatorStateLooped);
}

/// <summary>
/// The anonymous pedestrians of the city: a pool made at the start from the templates, one released at a time (every
/// <see cref="SpawnInterval"/> seconds, while fewer than the smaller of <see cref="MaxActivePedestrians"/> and the
/// active spawn points less one walk) at a spawn point off its cooldown, and taken back when they leave through a
/// spawn point or find no way on.
/// </summary>
public sealed class PedestrianManager : Component
{
    private readonly Queue<PedestrianWanderer> _pedestrianPool = new();
    private readonly List<PedestrianWanderer> _activePedestrians = new();
    private readonly Dictionary<PedestrianSpawnPoint, float> _spawnPointLastUsed = new(ReferenceEqualityComparer.Instance);
    private readonly List<PedestrianSpawnPoint> _activePoints = new();
    private readonly List<PedestrianSpawnPoint> _restedPoints = new();
    private readonly List<Transform> _destinations = new();
    private float _lastSpawnTime;
    private SceneRoster<PedestrianSpawnPoint> _allSpawnPoints = null!;
    private SceneRoster<PedestrianIdlePoint> _allIdlePoints = null!;

    /// <summary>Pedestrian templates, each making a <see cref="PedestrianWanderer"/>.</summary>
    public Template[] PedestrianTemplates { get; set; } = [];

    public int PoolSize { get; set; } = 10;

    public int MaxActivePedestrians { get; set; } = 5;

    public float SpawnInterval { get; set; } = 5f;

    public float SpawnPointCooldown { get; set; } = 10f;

    /// <summary>Draws templates, spawn points and destinations (the scene's generator unless a test sets one).</summary>
    public Random Random { get; set; } = new(31);

    public IReadOnlyList<PedestrianWanderer> ActivePedestrians => _activePedestrians;

    /// <summary>The spawn and idle points are the world's, in the order they joined it (the scene's order for those the scene was built with).</summary>
    public void Inject(SceneRoster<PedestrianSpawnPoint> spawnPoints, SceneRoster<PedestrianIdlePoint> idlePoints)
    {
        _allSpawnPoints = spawnPoints;
        _allIdlePoints = idlePoints;
    }

    public int PooledCount => _pedestrianPool.Count;

    protected override void Start()
    {
        // Ready to spawn at once.
        _lastSpawnTime = (float)World.Time.Time - SpawnInterval - 1f;
        if (PedestrianTemplates.Length == 0)
        {
            Debugger.LogError("No pedestrian prefabs assigned to PedestrianManager!");
            return;
        }
        for (var i = 0; i < PoolSize; i++)
        {
            var o = World.Instantiate(PedestrianTemplates[Random.Next(PedestrianTemplates.Length)], Transform, active: false);
            var wanderer = o.GetComponentInChildren<PedestrianWanderer>(includeInactive: true);
            if (wanderer != null) _pedestrianPool.Enqueue(wanderer);
        }
    }

    protected override void Update()
    {
        var now = (float)World.Time.Time;
        if (now - _lastSpawnTime <= SpawnInterval) return;
        var activePoints = 0;
        foreach (var p in _allSpawnPoints)
            if (p.SceneObject.ActiveInHierarchy) activePoints++;
        if (_activePedestrians.Count >= Math.Min(MaxActivePedestrians, Math.Max(0, activePoints - 1))) return;
        _lastSpawnTime = now;
        TrySpawn(now);
    }

    private void TrySpawn(float now)
    {
        if (_pedestrianPool.Count == 0) return;
        _activePoints.Clear();
        _restedPoints.Clear();
        foreach (var p in _allSpawnPoints)
        {
            if (!p.SceneObject.ActiveInHierarchy) continue;
            _activePoints.Add(p);
            if (!_spawnPointLastUsed.TryGetValue(p, out var used) || now - used >= SpawnPointCooldown) _restedPoints.Add(p);
        }
        if (_activePoints.Count < 2) return;
        var from = _restedPoints.Count > 0 ? _restedPoints : _activePoints;
        var point = from[Random.Next(from.Count)];
        var nav = NavMeshSystem.Of(World);
        if (!nav.SamplePosition(point.Transform.Position, out var hit, 2f))
        {
            Debugger.LogWarning(string.Format("Spawn point {0} at {1} is not on NavMesh!", point.Name, point.Transform.Position));
            return;
        }
        var pedestrian = _pedestrianPool.Dequeue();
        pedestrian.Transform.Position = hit.Position;
        pedestrian.SceneObject.SetActive(true);
        pedestrian.ResetPedestrian();
        pedestrian.Initialize(this);
        _activePedestrians.Add(pedestrian);
        _spawnPointLastUsed[point] = now;
    }

    /// <summary>Takes a walking pedestrian back into the pool (resting the spawn point it left by).</summary>
    public void DespawnPedestrian(PedestrianWanderer pedestrian)
    {
        if (!_activePedestrians.Contains(pedestrian)) return;
        if (pedestrian.CurrentDestination is { } destination)
        {
            destination.SceneObject.GetComponent<PedestrianIdlePoint>()?.Free(pedestrian);
            if (destination.SceneObject.GetComponent<PedestrianSpawnPoint>() is { } spawn) _spawnPointLastUsed[spawn] = (float)World.Time.Time;
        }
        _activePedestrians.Remove(pedestrian);
        pedestrian.ResetPedestrian();
        pedestrian.SceneObject.SetActive(false);
        _pedestrianPool.Enqueue(pedestrian);
    }

    /// <summary>
    /// The active spawn points between 3 m and <paramref name="maxDistance"/> from <paramref name="fromPosition"/>, then
    /// the free active idle points in the same band, in the order they joined the world. The list is reused by the next call.
    /// </summary>
    /// <remarks>
    /// With <see cref="SameWalk"/> set, only the points on the walker's own walk (its pavement) count; a walker with none
    /// of them in the band heads for the nearest spawn point on its walk to leave, and only a walk without any spawn
    /// point has the whole band.
    /// </remarks>
    public List<Transform> GetAvailableDestinations(Vector3 fromPosition, float maxDistance)
    {
        _destinations.Clear();
        Collect(fromPosition, maxDistance, SameWalk);
        if (_destinations.Count > 0 || SameWalk == null) return _destinations;
        Transform? nearest = null;
        var best = float.MaxValue;
        foreach (var p in _allSpawnPoints)
        {
            if (!p.SceneObject.ActiveInHierarchy || !SameWalk(fromPosition, p.Transform.Position)) continue;
            var d = Vector3.Distance(fromPosition, p.Transform.Position);
            if (d < best) (nearest, best) = (p.Transform, d);
        }
        if (nearest != null) _destinations.Add(nearest);
        else Collect(fromPosition, maxDistance, null);
        return _destinations;
    }

    /// <summary>
    /// Whether a walker at the first point may head for the second (both on one pavement, say, so that people keep to
    /// the pavements and off the road); none lets every point in reach count.
    /// </summary>
    public Func<Vector3, Vector3, bool>? SameWalk { get; set; }

    private void Collect(Vector3 fromPosition, float maxDistance, Func<Vector3, Vector3, bool>? sameWalk)
    {
        foreach (var p in _allSpawnPoints)
        {
            if (!p.SceneObject.ActiveInHierarchy) continue;
            var d = Vector3.Distance(fromPosition, p.Transform.Position);
            if (d >= 3f && d <= maxDistance && (sameWalk == null || sameWalk(fromPosition, p.Transform.Position))) _destinations.Add(p.Transform);
        }
        foreach (var p in _allIdlePoints)
        {
            if (!p.SceneObject.ActiveInHierarchy || p.IsOccupied) continue;
            var d = Vector3.Distance(fromPosition, p.Transform.Position);
            if (d >= 3f && d <= maxDistance && (sameWalk == null || sameWalk(fromPosition, p.Transform.Position))) _destinations.Add(p.Transform);
        }
    }
}

/// <summary>
/// One city pedestrian: it walks with its navigation agent from one destination to the next (nearby spawn points and
/// free idle points, drawn at random), idles at an idle point for its time, and leaves the map at a spawn point. A
/// traffic car that touches it (a collider tagged <see cref="CarTag"/> entering its trigger) knocks it over: it falls,
/// gets up and walks on.
/// </summary>
public sealed class PedestrianWanderer : Component, ITriggerHandler
{
    private readonly NavMeshPath _path = new();
    private PedestrianManager? _manager;
    private NavMeshAgent? _agent;
    private bool _isIdling;
    private bool _isHitBycar;
    private Transform? _currentDestination;
    private Vector3 _preIdlePosition;
    private bool _wasRemovedFromNavMesh;
    private Transform? _rightHandBone;
    private SceneObject? _currentHeldItem;
    private Transform? _currentHeldItemOriginalParent;
    private Vector3 _currentHeldItemOriginalLocalPosition;
    private Quaternion _currentHeldItemOriginalLocalRotation;
    private PedestrianIdlePoint? _idlePoint;
    private float _idleTimer;
    private float _hitTimer;
    private bool _standingUp;

    public Animator? Animator { get; set; }

    public NavMeshAgent? Agent { get => _agent; set => _agent = value; }

    public string WalkAnimationState { get; set; } = "Walk";

    public float MaxDestinationDistance { get; set; } = 20f;

    public string FallAnimationState { get; set; } = "Fall";

    public string StandUpAnimationState { get; set; } = "StandUp";

    public float FallDuration { get; set; } = 1f;

    public float StandUpDuration { get; set; } = 1.5f;

    public string CarTag { get; set; } = "CityMapTrafficCar";

    public string RightHandBoneName { get; set; } = "mixamorig:RightHand";

    public Transform? RightHandBone { get => _rightHandBone; set => _rightHandBone = value; }

    public Transform? CurrentDestination => _currentDestination;

    public bool IsIdling => _isIdling;

    public bool IsHitByCar => _isHitBycar;

    /// <summary>Draws the destinations (shared with the manager unless a test sets one).</summary>
    public Random? Random { get; set; }

    public void Initialize(PedestrianManager manager)
    {
        _manager = manager;
        _agent ??= GetComponent<NavMeshAgent>();
        if (_rightHandBone == null && !string.IsNullOrEmpty(RightHandBoneName))
        {
            _rightHandBone = FindDescendant(Transform, RightHandBoneName);
            if (_rightHandBone == null) Debugger.LogWarning("Pedestrian " + Name + ": Could not find right hand bone '" + RightHandBoneName + "'");
        }
        ChooseNextDestination();
    }

    private static Transform? FindDescendant(Transform root, string name)
    {
        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.SceneObject.Name == name) return child;
            if (FindDescendant(child, name) is { } found) return found;
        }
        return null;
    }

    public void ResetPedestrian()
    {
        ReturnHeldItem();
        _currentDestination = null;
        _idlePoint = null;
        _isIdling = false;
        _isHitBycar = false;
        _standingUp = false;
        _wasRemovedFromNavMesh = false;
        _agent ??= GetComponent<NavMeshAgent>();
        if (_agent != null && !_agent.Enabled) _agent.Enabled = true;
        _idleTimer = 0f;
        _hitTimer = 0f;
    }

    private Random Draw => Random ??= _manager?.Random ?? new Random(1);

    /// <summary>Picks the next destination and walks there, or leaves the map when there is none.</summary>
    public void ChooseNextDestination()
    {
        if (_isIdling || _isHitBycar || _manager == null || _agent == null) return;
        if (_currentDestination != null) _currentDestination.SceneObject.GetComponent<PedestrianIdlePoint>()?.Free(this);
        if (!_agent.IsOnNavMesh)
        {
            Debugger.LogWarning(string.Format("Pedestrian {0} is not on NavMesh! Position: {1}", Name, Transform.Position));
            _manager.DespawnPedestrian(this);
            return;
        }
        var destinations = _manager.GetAvailableDestinations(Transform.Position, MaxDestinationDistance);
        if (destinations.Count == 0)
        {
            Debugger.LogWarning("No available destinations for pedestrian " + Name);
            _manager.DespawnPedestrian(this);
            return;
        }
        var nav = NavMeshSystem.Of(World);
        var tries = destinations.Count;
        for (var i = 0; i < tries; i++)
        {
            var destination = destinations[Draw.Next(destinations.Count)];
            if (!nav.SamplePosition(destination.Position, out var hit, 2f))
            {
                Debugger.LogWarning(string.Format("Destination {0} at {1} is not on NavMesh", destination.SceneObject.Name, destination.Position));
                continue;
            }
            if (!_agent.CalculatePath(hit.Position, _path) || !_agent.SetPath(_path))
            {
                Debugger.LogWarning(string.Format("No path to destination {0} from {1}", destination.SceneObject.Name, Transform.Position));
                continue;
            }
            _currentDestination = destination;
            destination.SceneObject.GetComponent<PedestrianIdlePoint>()?.TryOccupy(this);
            Animator?.Play(WalkAnimationState);
            return;
        }
        Debugger.LogWarning("No valid paths found for pedestrian " + Name + ", despawning");
        _manager.DespawnPedestrian(this);
    }

    protected override void Update() => Tick(World.Time.DeltaTime);

    public void Tick(float dt)
    {
        if (_manager == null || _agent == null) return;
        // An idle runs on its own clock: a knock-over in the middle of it does not lengthen it.
        var idleEnded = false;
        if (_isIdling)
        {
            _idleTimer -= dt;
            if (_idleTimer <= 0f)
            {
                EndIdle();
                idleEnded = true;
            }
        }
        if (_isHitBycar)
        {
            _hitTimer -= dt;
            if (_hitTimer > 0f) return;
            if (!_standingUp)
            {
                _standingUp = true;
                _hitTimer = StandUpDuration;
                Animator?.Play(StandUpAnimationState);
                return;
            }
            _isHitBycar = false;
            _standingUp = false;
            if (!_isIdling) ChooseNextDestination();
            return;
        }
        if (_isIdling || idleEnded) return;
        if (!_agent.HasPath || _agent.PathPending) return;
        if (_agent.RemainingDistance >= 0.5f) return;
        switch (_agent.PathStatus)
        {
            case NavMeshPathStatus.PathComplete:
                Arrive();
                break;
            case NavMeshPathStatus.PathPartial:
                Debugger.LogWarning("Pedestrian " + Name + " reached end of partial path to " + _currentDestination?.SceneObject.Name);
                _currentDestination?.SceneObject.GetComponent<PedestrianIdlePoint>()?.Free(this);
                ChooseNextDestination();
                break;
        }
    }

    private void Arrive()
    {
        var destination = _currentDestination;
        if (destination?.SceneObject.GetComponent<PedestrianIdlePoint>() is { } idle && ReferenceEquals(idle.CurrentOccupant, this)) StartIdle(idle);
        else if (destination?.SceneObject.GetComponent<PedestrianSpawnPoint>() != null) _manager!.DespawnPedestrian(this);
        else ChooseNextDestination();
    }

    private void StartIdle(PedestrianIdlePoint point)
    {
        _isIdling = true;
        _idlePoint = point;
        _preIdlePosition = Transform.Position;
        _agent!.ResetPath();
        if (point.MatchPosition)
        {
            _agent.Enabled = false;
            _wasRemovedFromNavMesh = true;
            Transform.Position = point.Transform.Position;
            Transform.Rotation = point.Transform.Rotation;
        }
        else if (point.MatchOrientation) Transform.Rotation = point.Transform.Rotation;
        Animator?.Play(point.IdleAnimationState);
        if (point.RightHandItem is { } item && _rightHandBone != null)
        {
            _currentHeldItem = item;
            _currentHeldItemOriginalParent = item.Transform.Parent;
            _currentHeldItemOriginalLocalPosition = item.Transform.LocalPosition;
            _currentHeldItemOriginalLocalRotation = item.Transform.LocalRotation;
            item.Transform.SetParent(_rightHandBone, keepWorldPose: false);
        }
        _idleTimer = point.IdleDuration;
    }

    private void EndIdle()
    {
        ReturnHeldItem();
        _idlePoint?.Free(this);
        _idlePoint = null;
        if (_wasRemovedFromNavMesh)
        {
            _wasRemovedFromNavMesh = false;
            Transform.Position = _preIdlePosition;
            _agent!.Enabled = true;
            if (!_agent.Warp(_preIdlePosition))
            {
                Debugger.LogWarning(string.Format("Failed to return pedestrian {0} to NavMesh at {1}", Name, _preIdlePosition));
                _isIdling = false;
                _manager!.DespawnPedestrian(this);
                return;
            }
        }
        _isIdling = false;
        if (!_isHitBycar) ChooseNextDestination();
    }

    private void ReturnHeldItem()
    {
        if (_currentHeldItem == null) return;
        _currentHeldItem.Transform.SetParent(_currentHeldItemOriginalParent, keepWorldPose: false);
        _currentHeldItem.Transform.LocalPosition = _currentHeldItemOriginalLocalPosition;
        _currentHeldItem.Transform.LocalRotation = _currentHeldItemOriginalLocalRotation;
        _currentHeldItem = null;
        _currentHeldItemOriginalParent = null;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag(CarTag) || other.AttachedBody is { } body && body.SceneObject.CompareTag(CarTag)) HitByCar();
    }

    /// <summary>Knocked over by a car: it falls, gets up and walks on (once until it has got up).</summary>
    public void HitByCar()
    {
        if (_isHitBycar || _agent == null) return;
        _isHitBycar = true;
        _standingUp = false;
        if (_wasRemovedFromNavMesh)
        {
            _wasRemovedFromNavMesh = false;
            _agent.Enabled = true;
            _agent.Warp(Transform.Position);
        }
        _agent.ResetPath();
        Animator?.Play(FallAnimationState);
        _hitTimer = FallDuration;
    }
}
