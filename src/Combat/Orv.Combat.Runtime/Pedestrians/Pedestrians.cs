/*
 * Makes street pedestrians flee from combat and go back to what they were doing once it is over.
 * PedestriansCombatService turns attack events into one signal; PedestriansService answers it by
 * putting its pedestrians into FEAR and, when its countdown runs out, back to NORMAL. A
 * PedestrianUnit entering FEAR asks the service for a spot and runs there. PedestrianPatrol and
 * PedestrianReturnToStartPoint are not called by the service: each tick they read the unit's
 * State, hold back while it is not NORMAL, and then steer the unit again. The service must be
 * injected before its Start and Update run, and safe points before their Start.
 */
using System.Numerics;
using Orv.Combat.Mob.Core;
using Orv.Combat.Mob.Logic;
using Orv.Combat.Pedestrians;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.CombatMob;
using Orv.Core.Runtime.Player;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Navigation;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Pedestrians.Runtime;

/// <summary>
/// Watches the street scene for attacks: every attack of the player or of a mob registered after the watcher was made
/// raises <see cref="CombatStarted"/>; <see cref="HaveAttacks"/> tells whether an attack is going on right now.
/// </summary>
public sealed class PedestriansCombatService : IDisposable
{
    private readonly MobProvider _mobProvider;
    private readonly IPlayer _player;
    private readonly MobStateCatalog _catalog;
    /// <summary>
    /// One stored delegate serves the player and the mobs, because unsubscribing needs the same
    /// delegate that was added; a new lambda would not match.
    /// </summary>
    private readonly Action _onAttack;
    /// <summary>
    /// The mobs that currently carry the handler, compared by identity, so that equal but distinct
    /// mobs are each tracked.
    /// </summary>
    private readonly HashSet<IMob> _watched = new(ReferenceEqualityComparer.Instance);

    public PedestriansCombatService(MobProvider mobProvider, IPlayer player, MobStateIdDataProvider stateIds)
    {
        _mobProvider = mobProvider;
        _player = player;
        _catalog = stateIds.StateIds;
        _onAttack = () => CombatStarted?.Invoke();
        _player.Attack += _onAttack;
        _mobProvider.MobRegistered += OnRegistered;
        _mobProvider.MobUnregistered += OnUnregistered;
    }

    public event Action? CombatStarted;

    /// <summary>The player is attacking, or some active mob is in one of the catalogue's attack states.</summary>
    public bool HaveAttacks()
    {
        // Reads the present state instead of counting events, so an attack that lasts many frames
        // is seen in each of them, and so are active mobs that were registered before this watcher
        // was made.
        if (_player.IsAttacking) return true;
        var mobs = _mobProvider.ActiveMobs;
        var attackStates = _catalog.AttackStates;
        for (var i = 0; i < mobs.Count; i++)
        {
            var state = mobs[i].StateId;
            for (var j = 0; j < attackStates.Count; j++)
                if (string.Equals(attackStates[j], state, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    private void OnRegistered(IMob mob)
    {
        // Add returns false for a mob that is already watched; a second subscription would raise
        // CombatStarted twice for each of its attacks.
        if (_watched.Add(mob)) mob.Attack += _onAttack;
    }

    private void OnUnregistered(IMob mob)
    {
        if (_watched.Remove(mob)) mob.Attack -= _onAttack;
    }

    /// <summary>
    /// The player, the provider and the mobs hold references to this object through their events,
    /// so all of them are released, including mobs that were never unregistered.
    /// </summary>
    public void Dispose()
    {
        _player.Attack -= _onAttack;
        _mobProvider.MobRegistered -= OnRegistered;
        _mobProvider.MobUnregistered -= OnUnregistered;
        foreach (var mob in _watched) mob.Attack -= _onAttack;
        _watched.Clear();
    }
}

/// <summary>
/// Knows the scene's pedestrians and safe points: frightens them when combat starts, calms them down a while after the
/// last attack, and hands out the safe spots they run to.
/// </summary>
public sealed class PedestriansService : Component, IPedestriansService, IStreetCombatWatch
{
    private SceneRoster<PedestrianUnit> _pedestrians = null!;
    private readonly List<PedestrianSafePoint> _safePoints = new();
    /// <summary>
    /// Scratch list for GetRandomSafePoint, reused between calls and left empty after each one.
    /// </summary>
    private readonly List<PedestrianSafePoint> _positionsCache = new();
    /// <summary>
    /// Scratch path: only the success of the calculation is used, to tell whether a point can be
    /// reached.
    /// </summary>
    private readonly NavMeshPath _path = new();
    private PedestriansCombatService _combatService = null!;
    /// <summary>
    /// Time left until calm, in the units of dt. Above zero means combat is on; zero or less means
    /// it is over or has not begun.
    /// </summary>
    private float _combatEndTimer;

    public float SafePointMaxDistance { get; set; } = 40f;

    public float CombatEndDelay { get; set; } = 15f;

    public int PedestrianBasePriority { get; set; } = 50;

    public Random Random { get; set; } = new(7);

    public bool IsCombatActive => _combatEndTimer > 0f;

    public float CombatEndTimer => _combatEndTimer;

    /// <summary>The world's pedestrians, those spawned after the service started included.</summary>
    public IReadOnlyList<PedestrianUnit> Pedestrians => _pedestrians;

    public event Action? CombatStarted;

    public event Action? CombatEnded;

    /// <summary>
    /// Start, Tick and OnDestroy use both references without a null check, so this must come first.
    /// </summary>
    public void Inject(PedestriansCombatService combatService, SceneRoster<PedestrianUnit> pedestrians)
    {
        _pedestrians = pedestrians;
        _combatService = combatService;
        _combatService.CombatStarted += ForceCombatStart;
    }

    protected override void OnDestroy()
    {
        _combatService.CombatStarted -= ForceCombatStart;
    }

    /// <summary>
    /// With the base of 50 the first pedestrian gets 50, the second 49, and everyone from index 49
    /// on gets 1.
    /// </summary>
    protected override void Start()
    {
        // Those the scene was built with get falling priorities, in the scene's order; they stay inside the agents'
        // range (0 to 99) however many pedestrians a scene holds.
        for (var i = 0; i < _pedestrians.Count; i++)
            if (_pedestrians[i].NavMeshAgent is { } agent) agent.AvoidancePriority = Math.Clamp(PedestrianBasePriority - i, 1, 99);
    }

    protected override void Update() => Tick(World.Time.DeltaTime);

    public void Tick(float dt)
    {
        if (_combatService.HaveAttacks())
        {
            // Refilled on every tick that sees an attack, so the delay counts from the last one.
            // This only prolongs the combat; the fright and CombatStarted come from
            // ForceCombatStart.
            _combatEndTimer = CombatEndDelay;
            return;
        }
        if (_combatEndTimer <= 0f) return;
        _combatEndTimer -= dt;
        // The timer passes from positive to zero or below once per combat, so CombatEnded is
        // raised once. With a delay of 15 and ticks of 0.5 that is the 30th tick without an
        // attack.
        if (_combatEndTimer > 0f) return;
        for (var i = 0; i < _pedestrians.Count; i++)
        {
            var p = _pedestrians[i];
            // Permanent pedestrians must be skipped here and not inside SetState, because passing
            // false would clear their permanent mark.
            if (p.SceneObject.ActiveInHierarchy && !p.IsPermanentState) p.SetState(PedestrianState.NORMAL, false);
        }
        CombatEnded?.Invoke();
    }

    /// <summary>
    /// Runs for each attack, so CombatStarted can be raised many times during one combat.
    /// Pedestrians already in FEAR are not sent off again, since SetState returns early for an
    /// unchanged state.
    /// </summary>
    public void ForceCombatStart()
    {
        // Set before the pedestrians and the listeners are told, so that IsCombatActive is already
        // true for them.
        _combatEndTimer = CombatEndDelay;
        for (var i = 0; i < _pedestrians.Count; i++)
        {
            var p = _pedestrians[i];
            if (p.SceneObject.ActiveInHierarchy && !p.IsPermanentState) p.SetState(PedestrianState.FEAR, false);
        }
        CombatStarted?.Invoke();
    }

    public void AddSafePoint(PedestrianSafePoint point)
    {
        // A point listed twice would be drawn twice as often.
        if (!_safePoints.Contains(point)) _safePoints.Add(point);
    }

    public void RemoveSafePoint(PedestrianSafePoint point) => _safePoints.Remove(point);

    /// <summary>A spot near a random safe point within reach, or the pedestrian's own position when none is.</summary>
    public Vector3 GetRandomSafePoint(PedestrianUnit unit)
    {
        _positionsCache.Clear();
        var position = unit.Transform.Position;
        var agent = unit.NavMeshAgent;
        foreach (var point in _safePoints)
        {
            // The straight-line distance is checked first because it is cheap and spares a path
            // calculation for points that are too far. Without an agent, distance alone decides.
            if (Vector3.Distance(point.Position, position) > SafePointMaxDistance) continue;
            if (agent != null && !agent.CalculatePath(point.Position, _path)) continue;
            _positionsCache.Add(point);
        }
        if (_positionsCache.Count == 0) return position;
        var chosen = _positionsCache[Random.Next(_positionsCache.Count)];
        _positionsCache.Clear();
        // The agent's radius sets how far apart the spots must be; 0.35 stands in when there is no
        // agent.
        return GetSafePositionWithOffset(chosen.Position, chosen.Radius, agent?.Radius ?? 0.35f);
    }

    /// <summary>A random spot within the radius that no other pedestrian is heading for; the fifth try is taken anyway.</summary>
    public Vector3 GetSafePositionWithOffset(Vector3 position, float offset, float agentRadius)
    {
        var candidate = position;
        for (var attempt = 0; attempt < 5; attempt++)
        {
            var disc = RandomInUnitDisc();
            // The disc's Y goes to the world's Z and the height is kept. Around (10, 0, 5) with
            // offset 2, the disc point (0.5, -0.5) gives (11, 0, 4).
            candidate = new Vector3(position.X + offset * disc.X, position.Y, position.Z + offset * disc.Y);
            if (!Crowded(candidate, agentRadius)) return candidate;
        }
        return candidate;
    }

    /// <summary>
    /// Compares with where the agents are heading, not where they stand, so pedestrians frightened
    /// together spread out before they arrive. Two spots must be at least two radii apart, 0.7 for
    /// a radius of 0.35.
    /// </summary>
    private bool Crowded(Vector3 candidate, float agentRadius)
    {
        var limit = 2f * agentRadius;
        foreach (var p in _pedestrians)
        {
            if (p.NavMeshAgent is { } agent && Vector3.Distance(agent.Destination, candidate) < limit) return true;
        }
        return false;
    }

    private Vector2 RandomInUnitDisc()
    {
        var angle = Random.NextSingle() * 2f * MathF.PI;
        // The square root spreads the points evenly over the area; a plain random radius would
        // crowd them at the centre. A draw of 0.25 gives radius 0.5, and the inner half-radius
        // circle does hold a quarter of the area.
        var r = MathF.Sqrt(Random.NextSingle());
        return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
    }
}

/// <summary>A place frightened pedestrians run to; they end up anywhere within its radius.</summary>
public sealed class PedestrianSafePoint : Component
{
    private PedestriansService? _service;

    public float Radius { get; set; } = 2f;

    public Vector3 Position => Transform.Position;

    public void Inject(PedestriansService service) => _service = service;

    /// <summary>
    /// Registers with the service only if Inject has already run.
    /// </summary>
    protected override void Start() => _service?.AddSafePoint(this);

    protected override void OnDestroy() => _service?.RemoveSafePoint(this);
}

/// <summary>
/// A civilian of a street mission: walks its route or stands; frightened, runs (a random share of the way) to a safe
/// spot; calmed, its route or start behaviour takes over again. A state set for good ignores combat start and end.
/// </summary>
public sealed class PedestrianUnit : Component, IPedestrianUnit
{
    public const int DELAY_MS = 33;

    private readonly NavMeshPath _path = new();
    private PedestriansService? _pedestriansService;
    private PedestrianState _state = PedestrianState.NORMAL;
    /// <summary>
    /// The remaining distance at which a frightened run ends, at least the agent's own stopping
    /// distance.
    /// </summary>
    private float _stopDistance;
    private bool _isMoving;
    private bool _isRotating;
    private Quaternion _targetRotation = Quaternion.Identity;
    private bool _isPermanentState;
    /// <summary>
    /// Share of the way still to be turned into a stop distance; null when no run is waiting for
    /// its path.
    /// </summary>
    private float? _pendingRunDistance;
    private double _nextStopCheck;

    public NavMeshAgent? NavMeshAgent { get; set; }

    public Animator? Animator { get; set; }

    public string MoveAnimationTrigger { get; set; } = "IsMoving";

    public string MoveSpeedAnimationParameter { get; set; } = "MoveSpeed";

    public string FearAnimationTrigger { get; set; } = "InFear";

    public float WalkSpeed { get; set; } = 2.5f;

    public float RunSpeed { get; set; } = 6f;

    /// <summary>Maps a uniform random number to the share of the way to safety that is run; all of it when not set.</summary>
    public Func<float, float>? RunDistanceCurve { get; set; }

    public PedestrianSafePoint? CustomSafePoint { get; set; }

    public Random Random { get; set; } = Random.Shared;

    public PedestrianState State => _state;

    public bool IsMoving => _isMoving;

    public bool IsRotating => _isRotating;

    public bool IsPermanentState => _isPermanentState;

    public float StopDistance => _stopDistance;

    public void Inject(PedestriansService pedestriansService) => _pedestriansService = pedestriansService;

    public void SetState(PedestrianState state, bool always)
    {
        // Written before the early return, so that a call with the current state can still make it
        // permanent or lift that.
        _isPermanentState = always;
        if (state == _state) return;
        _state = state;
        Animator?.SetBool(FearAnimationTrigger, state == PedestrianState.FEAR);
        // Must precede RunToSafe, because MoveTo hands the agent's speed to the animator.
        if (NavMeshAgent != null) NavMeshAgent.Speed = state == PedestrianState.FEAR ? RunSpeed : WalkSpeed;
        // Going back to NORMAL gives no new destination; the route or start-point component does
        // that on its next tick.
        if (state == PedestrianState.FEAR) RunToSafe();
    }

    public void OnCombatStart()
    {
        if (!_isPermanentState) SetState(PedestrianState.FEAR, false);
    }

    public void OnCombatEnd()
    {
        if (!_isPermanentState) SetState(PedestrianState.NORMAL, false);
    }

    private void RunToSafe()
    {
        // Pedestrians are frightened in one loop by the service; an exception is logged here so
        // that the rest still get their turn and CombatStarted is still raised.
        try
        {
            var agent = NavMeshAgent;
            if (agent == null || _pedestriansService == null) return;
            // A custom point is used whatever its distance; the reach limit and the path test
            // apply only to the random choice.
            var target = CustomSafePoint != null
                ? _pedestriansService.GetSafePositionWithOffset(CustomSafePoint.Position, CustomSafePoint.Radius, agent.Radius)
                : _pedestriansService.GetRandomSafePoint(this);
            // The chosen spot may lie off the navigation mesh, so the nearest place within 3 units
            // that the agent may walk on is taken. If there is none the pedestrian stays in FEAR
            // without a new run.
            if (!NavMeshSystem.Of(World).SamplePosition(target, out var hit, 3f, agent.AreaMask)) return;
            if (!agent.CalculatePath(hit.Position, _path))
            {
                Debugger.LogError("RunToSafe failed for: " + SceneObject.Name);
                return;
            }
            var runDistance = RunDistanceCurve?.Invoke(Random.NextSingle()) ?? 1f;
            // A share of zero or less means freezing on the spot instead of running.
            if (runDistance <= 0f)
            {
                Stop();
                return;
            }
            _stopDistance = agent.StoppingDistance;
            // Set before MoveTo, which calls Stop on failure and so clears it again.
            _pendingRunDistance = runDistance;
            _nextStopCheck = 0;
            MoveTo(hit.Position);
        }
        catch (Exception e)
        {
            Debugger.LogError(e, this);
        }
    }

    public void MoveTo(Vector3 position)
    {
        var agent = NavMeshAgent;
        if (agent == null || !agent.SetDestination(position))
        {
            Stop();
            return;
        }
        Animator?.SetBool(MoveAnimationTrigger, true);
        Animator?.SetFloat(MoveSpeedAnimationParameter, agent.Speed);
        // Walking cancels a turn in progress, so that the two do not compete for the rotation.
        _isRotating = false;
        _isMoving = true;
    }

    /// <summary>
    /// Leaves a turn running, which callers rely on: they order a turn, stop the unit, and it
    /// finishes turning while standing.
    /// </summary>
    public void Stop()
    {
        NavMeshAgent?.ResetPath();
        Animator?.SetBool(MoveAnimationTrigger, false);
        _isMoving = false;
        // Without this a later tick would work out a stop distance for a run that has been given
        // up.
        _pendingRunDistance = null;
    }

    /// <summary>
    /// The yaw is in degrees around the vertical axis. The turn itself is made in Tick and works
    /// without an agent too.
    /// </summary>
    public void RotateTo(float yaw)
    {
        _targetRotation = Orv.Engine.MathEx.AngleAxis(yaw, Vector3.UnitY);
        _isRotating = true;
    }

    protected override void OnDestroy() => _pendingRunDistance = null;

    protected override void Update() => Tick(World.Time.DeltaTime);

    public void Tick(float dt)
    {
        var agent = NavMeshAgent;
        if (_isRotating)
        {
            var speed = agent?.AngularSpeed ?? 360f;
            var rotation = Quaternion.Slerp(Transform.Rotation, _targetRotation, Math.Clamp(dt * speed, 0f, 1f));
            Transform.Rotation = rotation;
            if (AngleBetween(rotation, _targetRotation) < 0.1f) _isRotating = false;
        }
        if (agent == null) return;
        // The share of the way to run is known once the path is: checked every DELAY_MS while it is computed.
        if (_pendingRunDistance is { } share && World.Time.Time >= _nextStopCheck)
        {
            if (agent.PathPending) _nextStopCheck = World.Time.Time + DELAY_MS / 1000.0;
            else
            {
                // With 20 units to go and a share of 0.75 the run stops when 5 are left; a share
                // of 1 gives 0, which is raised to the agent's stopping distance.
                _stopDistance = MathF.Max(agent.StoppingDistance, agent.RemainingDistance * (1f - share));
                _pendingRunDistance = null;
            }
        }
        // The remaining distance counts only once the path is ready and the share has been
        // applied. Walks in the NORMAL state are not ended here but by the component that ordered
        // them.
        if (_state == PedestrianState.FEAR && _isMoving && !agent.PathPending && _pendingRunDistance == null && agent.RemainingDistance <= _stopDistance) Stop();
    }

    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        // A quaternion and its negative are the same rotation, hence the absolute value. The cap
        // at 1 keeps a rounding excess from making Acos return NaN.
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)));
        return 2f * MathF.Acos(dot) * (180f / MathF.PI);
    }
}

public enum PedestrianPatrolLoopType
{
    PING_PONG = 0,
    CIRCLE = 1,
    RANDOM = 2,
    ONE_WAY = 3,
}

public enum PedestrianPatrolReturnType
{
    PREVIOUS = 0,
    FIRST = 1,
    CLOSEST = 2,
}

/// <summary>
/// One stop of a route. A stay time of zero or less means walking on at once; otherwise the
/// pedestrian stands that long and takes the point's facing unless told to ignore it.
/// </summary>
public sealed class PedestrianPatrolPoint(Transform point, bool ignoreRotation, float stayTime)
{
    public Transform Point { get; } = point;
    public bool IgnoreRotation { get; } = ignoreRotation;
    public float StayTime { get; } = stayTime;
}

/// <summary>A pedestrian's route: walks from point to point (staying and turning where told); after a fright it goes back to the route.</summary>
public sealed class PedestrianPatrol : Component
{
    private PedestrianUnit? _unit;
    /// <summary>
    /// The point being walked to; during a stay it is already the one after the point where the
    /// pedestrian stands.
    /// </summary>
    private int _nextPointIndex;
    private bool _forwardDirection = true;
    /// <summary>
    /// Time left to stand; above zero it holds back the arrival check.
    /// </summary>
    private float _stayTime;
    private bool _reqReturn;

    public List<PedestrianPatrolPoint> PatrolPath { get; } = new();

    public PedestrianPatrolLoopType LoopType { get; set; }

    public PedestrianPatrolReturnType ReturnType { get; set; }

    public Random Random { get; set; } = Random.Shared;

    public int NextPointIndex => _nextPointIndex;

    protected override void Start()
    {
        _unit = GetComponent<PedestrianUnit>();
        // Starting from -1 gives the first point of a route walked in order, and a random point
        // for RANDOM.
        _nextPointIndex = NextIndex(-1, true);
        _forwardDirection = true;
    }

    protected override void Update() => Tick(World.Time.DeltaTime);

    public void Tick(float dt)
    {
        var unit = _unit;
        var agent = unit?.NavMeshAgent;
        if (unit == null || PatrolPath.Count == 0) return;
        // The route is left alone during the fright, and the flag remembers that the pedestrian
        // may have been taken far from it.
        if (unit.State != PedestrianState.NORMAL)
        {
            _reqReturn = true;
            return;
        }
        if (_reqReturn)
        {
            _reqReturn = false;
            // A stay cut short by the fright is not resumed.
            _stayTime = 0f;
            _nextPointIndex = ReturnIndex(unit.Transform.Position);
            unit.MoveTo(PatrolPath[_nextPointIndex].Point.Position);
            return;
        }
        if (_stayTime > 0f)
        {
            _stayTime -= dt;
            if (_stayTime <= 0f) unit.MoveTo(PatrolPath[_nextPointIndex].Point.Position);
            return;
        }
        // Still on the way, or the path is not known yet; everything below handles an arrival.
        if (agent == null || agent.PathPending || agent.RemainingDistance > agent.StoppingDistance) return;
        var reached = PatrolPath[_nextPointIndex];
        if (!reached.IgnoreRotation)
        {
            var f = reached.Point.Forward;
            // Yaw from the forward vector: facing +Z gives 0 degrees and facing +X gives 90.
            unit.RotateTo(MathF.Atan2(f.X, f.Z) * (180f / MathF.PI));
        }
        var p = _nextPointIndex;
        _nextPointIndex = NextIndex(p, _forwardDirection);
        // The direction follows from whether the index rose. A PING_PONG route of three points
        // goes 0, 1, 2, then falls to 1, which turns it backward, and rises from 0 to 1, which
        // turns it forward again.
        _forwardDirection = _nextPointIndex >= p;
        // Leaving at once cancels the turn ordered above, since MoveTo ends any rotation; a
        // point's facing is taken up during a stay.
        if (reached.StayTime <= 0f) unit.MoveTo(PatrolPath[_nextPointIndex].Point.Position);
        else
        {
            _stayTime = reached.StayTime;
            unit.Stop();
        }
    }

    /// <summary>The index after <paramref name="p"/> going in direction <paramref name="forward"/>, by the loop type.</summary>
    public int NextIndex(int p, bool forward)
    {
        var n = PatrolPath.Count;
        switch (LoopType)
        {
            case PedestrianPatrolLoopType.PING_PONG:
                if (n == 1) return 0;
                var i = forward ? p + 1 : p - 1;
                if (i < 0) return -i;
                // Bounces off the far end: with four points, going forward from 3 gives i = 4 and
                // 2 * 4 - 4 - 2 = 2.
                return i < n ? i : 2 * n - i - 2;
            case PedestrianPatrolLoopType.CIRCLE:
                // Wraps from the last point to the first, 3 to 0 with four points, and ignores the
                // direction.
                return p + 1 < 0 ? 0 : (p + 1) % n;
            case PedestrianPatrolLoopType.RANDOM:
                // May give the same point again.
                return Random.Next(n);
            case PedestrianPatrolLoopType.ONE_WAY:
                // Stays on the last point once it is reached: with four points, 3 gives 3.
                return Math.Clamp(p + 1, 0, n - 1);
            default:
                return 0;
        }
    }

    private int ReturnIndex(Vector3 position)
    {
        switch (ReturnType)
        {
            case PedestrianPatrolReturnType.FIRST:
                // For a RANDOM route this is a random point, not index 0.
                return NextIndex(-1, true);
            case PedestrianPatrolReturnType.CLOSEST:
                var best = 0;
                var bestDistance = float.MaxValue;
                for (var i = 0; i < PatrolPath.Count; i++)
                {
                    var d = Vector3.Distance(PatrolPath[i].Point.Position, position);
                    // The strict comparison gives the lower index when two points are equally
                    // near.
                    if (d < bestDistance)
                    {
                        bestDistance = d;
                        best = i;
                    }
                }
                return best;
            default:
                // The point it was walking to, or was due to walk to after its stay, when the
                // fright began.
                return _nextPointIndex;
        }
    }
}

/// <summary>A pedestrian without a route goes back to where it started, and faces the way it faced, once calm.</summary>
public sealed class PedestrianReturnToStartPoint : Component
{
    /// <summary>
    /// Compared with a squared distance, which saves a square root.
    /// </summary>
    public const float START_ROTATE_DISTANCE_SQR = 1f;

    private PedestrianUnit? _unit;
    private Vector3 _startPosition;
    private float _startYaw;
    private bool _reqReturn;
    /// <summary>
    /// True once the walk home has been ordered, so that MoveTo is not repeated on every tick.
    /// </summary>
    private bool _returning;

    protected override void Start()
    {
        _unit = GetComponent<PedestrianUnit>();
        _startPosition = Transform.Position;
        var f = Transform.Forward;
        // Brought into the range from 0 up to 360: facing -X gives -90, which becomes 270.
        _startYaw = (MathF.Atan2(f.X, f.Z) * (180f / MathF.PI) + 360f) % 360f;
    }

    protected override void Update() => Tick();

    public void Tick()
    {
        var unit = _unit;
        if (unit == null) return;
        if (unit.State != PedestrianState.NORMAL)
        {
            _reqReturn = true;
            // A new fright on the way home must cause a new walk order afterwards, since the run
            // has replaced the destination.
            _returning = false;
            return;
        }
        if (!_reqReturn) return;
        // The turn starts within one unit of home, before arrival. If the MoveTo below cancels it
        // in the same tick, the next tick finds the unit not rotating and orders it again.
        if (!unit.IsRotating && Vector3.DistanceSquared(unit.Transform.Position, _startPosition) < START_ROTATE_DISTANCE_SQR) unit.RotateTo(_startYaw);
        if (!_returning)
        {
            unit.MoveTo(_startPosition);
            _returning = true;
            return;
        }
        var agent = unit.NavMeshAgent;
        if (agent != null && !agent.PathPending && agent.RemainingDistance <= agent.StoppingDistance)
        {
            // Ends the return, so later ticks leave the unit alone until the next fright. Stop
            // does not end the turn, which goes on in the unit's own tick.
            _reqReturn = false;
            _returning = false;
            unit.Stop();
        }
    }
}
