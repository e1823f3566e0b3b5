using System.Numerics;
using Orv.Core.Runtime.Player;
using Orv.Engine;
using Orv.Engine.Navigation;
using Orv.Engine.Rendering;
using Orv.ScenarioNodeGraph.UI.Hud;

namespace Orv.ScenarioNodeGraph.Runtime.Goals;

/// <summary>"No target": a point at the world origin (within the engine's vector tolerance).</summary>
public static class GoalTargetPoint
{
    public static bool IsNone(Vector3 point) => point.LengthSquared() < 9.99999944e-11f;
}

/// <summary>A period counted down by frame times.</summary>
internal struct PeriodTimer
{
    private readonly float _period;
    private float _left;

    public PeriodTimer(float period)
    {
        _period = period;
        _left = period;
    }

    public void Restart() => _left = _period;

    /// <summary>Counts the period down by <paramref name="deltaTime"/>; true (and restarted) when it has run out.</summary>
    public bool TryPostpone(float deltaTime)
    {
        var left = _left - deltaTime;
        if (left > 0f)
        {
            _left = left;
            return false;
        }
        _left = _period;
        return true;
    }
}

/// <summary>
/// Picks, every <see cref="UPDATE_PERIOD_SEC"/> seconds and whenever the goals change, the nearest place where the
/// current primary goal can be reached (among its positions whose objects are active; of equal distances the later one
/// wins). Without a primary goal the previous positions stay. With each pick it also tells whether a wall or a
/// blocking prop (a barrier, a parked car) stands right in the player's straight way to that place, so that the
/// indication can send the player around it. A scene service of the street-mission scene.
/// </summary>
public sealed class GoalTargetProvider : Component
{
    public const float UPDATE_PERIOD_SEC = 0.3f;

    /// <summary>How far ahead of the player, towards the target, a blocker counts as standing in the way (metres).</summary>
    public const float BLOCKED_CHECK_DISTANCE = 2.5f;

    /// <summary>The half width of the player's way that is checked, and the height it is checked at (metres).</summary>
    public const float BLOCKED_CHECK_RADIUS = 0.3f;
    public const float BLOCKED_CHECK_HEIGHT = 0.6f;

    private IPlayer _player = null!;
    private ScenarioSceneGraph _holder = null!;
    private GoalSystem? _goalSystem;
    private GraphReady? _ready;
    private Transform?[] _currentTargets = [];
    private PeriodTimer _updateTimer = new(UPDATE_PERIOD_SEC);

    public Transform? PriorityTarget { get; private set; }

    /// <summary>A wall or blocking prop stands within <see cref="BLOCKED_CHECK_DISTANCE"/> in the straight way to the target.</summary>
    public bool IsWayBlocked { get; private set; }

    public void Inject(IPlayer player, ScenarioSceneGraph holder)
    {
        _player = player;
        _holder = holder;
    }

    protected override void Start()
    {
        _updateTimer.Restart();
        _ready = new GraphReady(_holder.Graph, Bind);
    }

    private void Bind()
    {
        _goalSystem = _holder.Graph?.GoalSystem;
        if (_goalSystem == null) return;
        _goalSystem.GoalUpdated += OnGoalUpdated;
        _goalSystem.ContainerUpdated += OnGoalUpdated;
        OnGoalUpdated();
    }

    private void OnGoalUpdated()
    {
        if (_goalSystem?.CurrentGoalContainer?.PrimaryGoal is not { } goal) return;
        _currentTargets = goal.CompletePositions ?? [];
        _updateTimer.Restart();
        Select();
    }

    /// <summary>Counts the period down by the frame time; true (and restarted) when it has run out.</summary>
    public bool TryPostpone() => _updateTimer.TryPostpone(World.Time.DeltaTime);

    protected override void Update()
    {
        if (TryPostpone()) Select();
    }

    private void Select()
    {
        var from = PlayerPosition.Of(_player);
        Transform? best = null;
        var bestDistance = float.MaxValue;
        foreach (var target in _currentTargets)
        {
            if (target == null || target.SceneObject.IsDestroyed || !target.SceneObject.ActiveSelf) continue;
            var d = Vector3.DistanceSquared(target.Position, from);
            if (d > bestDistance) continue;
            bestDistance = d;
            best = target;
        }
        PriorityTarget = best;
        IsWayBlocked = best != null && !GoalTargetPoint.IsNone(best.Position) && IsBlocked(from, best.Position);
    }

    private bool IsBlocked(Vector3 from, Vector3 to)
    {
        var way = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        var length = way.Length();
        if (length < 0.001f) return false;
        var reach = MathF.Min(length, BLOCKED_CHECK_DISTANCE);
        var origin = from + new Vector3(0f, BLOCKED_CHECK_HEIGHT, 0f);
        return Orv.Engine.Physics.PhysicsWorld.Of(World).SphereCast(origin, BLOCKED_CHECK_RADIUS, way / length, out _, reach,
            Layers.Mask(Layers.Walls), Orv.Engine.Physics.QueryTriggerInteraction.Ignore);
    }

    protected override void OnDestroy()
    {
        _ready?.Dispose();
        if (_goalSystem == null) return;
        _goalSystem.GoalUpdated -= OnGoalUpdated;
        _goalSystem.ContainerUpdated -= OnGoalUpdated;
    }
}

/// <summary>
/// The arrow at the player's feet that points along the walkable path to the goal target: at the first path corner
/// beyond <see cref="LookAheadDistance"/>, or the target itself. It is hidden without a target and within
/// <see cref="DisableDistance"/> of it, unless a blocker stands in the straight way there (then it shows the way
/// around); a shown arrow turns towards its direction at <see cref="ArrowLerpSpeed"/>.
/// </summary>
public sealed class GoalTargetArrow : Component
{
    public const float UPDATE_PATH_PERIOD_SEC = 0.3f;

    private IPlayer _player = null!;
    private GoalTargetProvider _goalTargetProvider = null!;
    private NavMeshPath? _arrowPath;
    private Vector3 _lastArrowTargetPosition;
    private float _disableSqrDistance;
    private float _lookAheadSqrDistance;
    private PeriodTimer _updateTimer = new(UPDATE_PATH_PERIOD_SEC);

    /// <summary>The arrow's object (a child, switched on and off; nothing is drawn without one).</summary>
    public Transform? Arrow { get; set; }

    public float DisableDistance { get; set; } = 10f;

    public float LookAheadDistance { get; set; } = 9f;

    public float ArrowLerpSpeed { get; set; } = 2f;

    /// <summary>Where the arrow points (the origin for none).</summary>
    public Vector3 ArrowTarget => _lastArrowTargetPosition;

    public void Inject(IPlayer player, GoalTargetProvider goalTargetProvider)
    {
        _player = player;
        _goalTargetProvider = goalTargetProvider;
    }

    protected override void Start()
    {
        _arrowPath = new NavMeshPath();
        _updateTimer.Restart();
        _disableSqrDistance = DisableDistance * DisableDistance;
        _lookAheadSqrDistance = LookAheadDistance * LookAheadDistance;
    }

    public bool TryPostpone() => _updateTimer.TryPostpone(World.Time.DeltaTime);

    protected override void Update()
    {
        if (Arrow is not { } arrowTransform) return;
        if (TryPostpone()) _lastArrowTargetPosition = ComputeTarget();
        var playerPosition = PlayerPosition.Of(_player);
        var arrow = arrowTransform.SceneObject;
        var none = GoalTargetPoint.IsNone(_lastArrowTargetPosition);
        var shown = !none && (Vector3.DistanceSquared(_lastArrowTargetPosition, playerPosition) > _disableSqrDistance
                              || _goalTargetProvider.IsWayBlocked);
        if (arrow.ActiveSelf != shown) arrow.SetActive(shown);
        if (none) return;
        var direction = new Vector3(_lastArrowTargetPosition.X - playerPosition.X, 0f, _lastArrowTargetPosition.Z - playerPosition.Z);
        if (direction.LengthSquared() < 1e-12f) return;
        var wanted = MathEx.LookRotation(direction, Vector3.UnitY);
        arrowTransform.Rotation = shown
            ? Quaternion.Normalize(Quaternion.Lerp(arrowTransform.Rotation, wanted, Math.Clamp(World.Time.DeltaTime * ArrowLerpSpeed, 0f, 1f)))
            : wanted;
    }

    protected override void LateUpdate()
    {
        if (Arrow != null) Arrow.Position = PlayerPosition.Of(_player);
    }

    private Vector3 ComputeTarget()
    {
        if (_goalTargetProvider.PriorityTarget is not { } target) return Vector3.Zero;
        var from = PlayerPosition.Of(_player);
        var to = target.Position;
        var path = _arrowPath ??= new NavMeshPath();
        if (NavMeshSystem.Of(World).CalculatePath(from, to, NavMesh.AllAreas, path) && path.Corners.Count > 1)
        {
            var budget = _lookAheadSqrDistance;
            var previous = from;
            foreach (var corner in path.Corners)
            {
                var leg = Vector3.DistanceSquared(previous, corner);
                if (leg > budget) return corner;
                budget -= leg;
                previous = corner;
            }
        }
        return to;
    }
}

/// <summary>
/// The goal's mark in the world: its object (a beam of light over a ring, made by the scene) stands on the goal
/// target while there is one and is switched off otherwise, so the place to go shows from afar.
/// </summary>
public sealed class GoalTargetMarker : Component
{
    private GoalTargetProvider _goalTargetProvider = null!;

    /// <summary>The mark's object (a child, switched on and off; nothing is drawn without one).</summary>
    public Transform? Marker { get; set; }

    public void Inject(GoalTargetProvider goalTargetProvider) => _goalTargetProvider = goalTargetProvider;

    protected override void Start() => Marker?.SceneObject.SetActive(false);

    protected override void LateUpdate()
    {
        if (Marker is not { } marker) return;
        var target = _goalTargetProvider.PriorityTarget;
        var shown = target != null && !GoalTargetPoint.IsNone(target.Position);
        if (marker.SceneObject.ActiveSelf != shown) marker.SceneObject.SetActive(shown);
        if (shown) marker.Position = target!.Position;
    }
}

/// <summary>
/// What the goal camera looks at: a point <see cref="CameraTargetOffset"/> metres from the goal target towards the
/// player, or the origin without a target; it stays where it is while frozen for a camera fly.
/// </summary>
public sealed class GoalTargetCameraTarget : Component
{
    private IPlayer _player = null!;
    private GoalTargetProvider _goalTargetProvider = null!;
    private bool _liveState;

    public float CameraTargetOffset { get; set; } = 3f;

    public bool CanShowTarget => !GoalTargetPoint.IsNone(Transform.Position);

    public void Inject(IPlayer player, GoalTargetProvider goalTargetProvider)
    {
        _player = player;
        _goalTargetProvider = goalTargetProvider;
    }

    public void SetLiveState(bool state) => _liveState = state;

    protected override void Start() => Transform.Position = Vector3.Zero;

    protected override void LateUpdate()
    {
        if (_liveState) return;
        if (_goalTargetProvider.PriorityTarget is not { } target)
        {
            Transform.Position = Vector3.Zero;
            return;
        }
        var direction = PlayerPosition.Of(_player) - target.Position;
        var length = direction.Length();
        direction = length > 0.00001f ? direction / length : Vector3.Zero;
        Transform.Position = target.Position + direction * CameraTargetOffset;
    }
}

/// <summary>
/// Flies the goal camera to the goal's place and back: the camera target is frozen, the goal camera takes the main
/// camera's orbit and goes live over the player's camera, holds the view for <see cref="TargetShowTimeSec"/> seconds
/// and hands it back; the waits are real time (they go on while the game is paused). A scene service of the
/// street-mission scene; the goal list's show-target button calls it.
/// </summary>
public sealed class GoalTargetVisualizerService : Component, Orv.ScenarioNodeGraph.Abstractions.IGoalTargetVisualizer
{
    public const int DELAY_MS = 33;

    private Orv.Cameras.Abstractions.IGameplayCamera? _gameplayCamera;

    /// <summary>The goal camera (it watches <see cref="Target"/>).</summary>
    public VirtualCamera? Camera { get; set; }

    public GoalTargetCameraTarget? Target { get; set; }

    public float TargetShowTimeSec { get; set; } = 1.5f;

    public float CameraBlendTime { get; set; } = 0.5f;

    public void Inject(Orv.Cameras.Abstractions.IGameplayCamera gameplayCamera) => _gameplayCamera = gameplayCamera;

    public async Task ShowTarget()
    {
        if (Target is not { CanShowTarget: true } target || Camera == null || _gameplayCamera == null) return;
        target.SetLiveState(true);
        _gameplayCamera.SetBlendTime(CameraBlendTime);
        Camera.GetComponent<Orv.Cameras.Abstractions.IMainCameraSettingsApplier>()?.ApplySettings();
        Camera.Priority = Orv.Cameras.Abstractions.CameraConstants.GOAL_TARGET_CAMERA_PRIORITY;
        // The brain starts the blend in the frame after the priority change.
        await Wait(DELAY_MS);
        while (_gameplayCamera.IsInBlendingState) await Wait(DELAY_MS);
        await World.Delay(TimeSpan.FromSeconds(TargetShowTimeSec), unscaled: true);
        if (IsDestroyed) return;
        Camera.Priority = Orv.Cameras.Abstractions.CameraConstants.INACTIVE_CAMERA_PRIORITY;
        await Wait(DELAY_MS);
        while (_gameplayCamera.IsInBlendingState) await Wait(DELAY_MS);
        if (IsDestroyed) return;
        _gameplayCamera.ResetBlendTime();
        target.SetLiveState(false);
    }

    private Task Wait(int milliseconds) => World.Delay(TimeSpan.FromMilliseconds(milliseconds), unscaled: true);
}
