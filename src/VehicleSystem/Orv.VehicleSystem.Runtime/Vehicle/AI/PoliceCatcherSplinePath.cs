using System.Numerics;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Splines;

namespace Orv.VehicleSystem.Runtime.Vehicle.AI;

/// <summary>The states of a chase along a route.</summary>
public enum PurchaseState
{
    Follow = 0,
    Ram = 1,
    Block = 2,
}

/// <summary>When the police car's obstacle tracker ignores the chased car.</summary>
public enum IgnoreTargetType
{
    /// <summary>Never, apart from the rams themselves.</summary>
    Disable = 0,
    Always = 1,
    RamOnly = 2,
    AlwaysExceptBlock = 3,
}

/// <summary>
/// The direction controller of a police car chasing a car along a known route (a spline path laid along the track):
/// <list type="bullet">
/// <item>Follow: beside the chased car, <see cref="SideDistance"/> off its line (on the outside when the police car
/// is already wider on its side), a little ahead of it along the route, never cutting in by more than 30° at a time.</item>
/// <item>Ram: when the route gap is below <see cref="RamDistance"/> and the last ram is <see cref="RamInterval"/>
/// seconds old, straight at the chased car (at top speed along its heading when it barely moves), its colliders
/// ignored by the obstacle sensing; it ends <see cref="ContactDuration"/> seconds after the first touch, after
/// <see cref="RamDuration"/> seconds without one, or when the chased car gets away.</item>
/// <item>Block: when the police car leads by more than <see cref="BlockDistance"/>, or is level with a chased car
/// that almost stops, it parks ahead on the road (a standing point, so it stops there) until the chased car draws
/// level.</item>
/// </list>
/// A catch order (<see cref="SetForceCatching"/>) drops the route and drives straight at the chased car, stopping in
/// contact; a block in progress finishes first. Route distances are metres of path, the short way round on a closed
/// route. A paused frame keeps the last measured motion of the chased car.
/// </summary>
public sealed class PoliceCatcherSplinePath : BaseDirectionController, ICollisionHandler
{
    private const float MaxCutRadians = 0.5235988f;

    private PurchaseState _state = PurchaseState.Follow;
    private Vector3 _prevTargetPosition;
    private Vector3 _targetVelocity;
    private float _pathLength;
    private bool _ignoreState;
    private SplineSample _carSample;
    private SplineSample _targetSample;
    private bool _forceCatching;
    private bool _hit;
    private float _contactTimer;
    private float _ramTimer;
    private float _nextRamTimer;
    private bool _initialized;

    public Transform? Target { get; set; }

    /// <summary>The police car's driver; its car's position is the police car's position.</summary>
    public AiCarController? Follower { get; set; }

    public SplinePath? Path { get; set; }

    /// <summary>Finds route positions; the path's own projection when not set.</summary>
    public SplineProjector? Projector { get; set; }

    public ObstacleTracker? ObstacleTracker { get; set; }

    public IgnoreTargetType IgnoreTarget { get; set; } = IgnoreTargetType.Disable;

    public float SideDistance { get; set; } = 4;

    public float ContactDuration { get; set; } = 1;

    public float RamDistance { get; set; } = 11;

    public float RamDuration { get; set; } = 3;

    public float RamInterval { get; set; } = 3;

    public float BlockDistance { get; set; } = 9;

    public float BlockTargetSpeed { get; set; } = 0.5f;

    public PurchaseState State => _state;

    public bool IsForceCatching => _forceCatching;

    /// <summary>The police car touched the chased car during the current ram.</summary>
    public bool HasHit => _hit;

    /// <summary>Seconds until a new ram may start.</summary>
    public float NextRamTime => _nextRamTimer;

    public Vector3 TargetVelocity => _targetVelocity;

    private Transform Car => Follower != null ? Follower.Transform : Transform;

    protected override void Start() => Init();

    public void Init()
    {
        _initialized = true;
        _pathLength = Path?.Length ?? 0;
        if (Target != null) _prevTargetPosition = Target.Position;
        ChangeState(PurchaseState.Follow);
        var car = Car;
        _position = car.Position;
        _direction = car.Forward;
        _velocity = Vector3.Zero;
    }

    public void SetForceCatching(bool forceCatching) => _forceCatching = forceCatching;

    public void ChangeState(PurchaseState state)
    {
        _state = state;
        var want = IgnoreTarget switch
        {
            IgnoreTargetType.Always => true,
            IgnoreTargetType.RamOnly => state == PurchaseState.Ram,
            IgnoreTargetType.AlwaysExceptBlock => state != PurchaseState.Block,
            _ => false,
        };
        if (want == _ignoreState || Target == null || ObstacleTracker == null) return;
        if (want) ObstacleTracker.AddIgnore(Target.SceneObject, true);
        else ObstacleTracker.RemoveIgnore(Target.SceneObject, true);
        _ignoreState = want;
    }

    protected override void Update()
    {
        var target = Target;
        if (target == null || !_initialized) return;
        var dt = World.Time.DeltaTime;
        var targetPos = target.Position;
        var car = Car.Position;
        var delta = targetPos - car;
        var previous = _prevTargetPosition;
        _prevTargetPosition = targetPos;

        if (_forceCatching && _state != PurchaseState.Block)
        {
            ForcedCatch(targetPos, car, delta);
            return;
        }
        if (_state == PurchaseState.Ram && !_forceCatching) CheckRam(dt, delta);
        else _nextRamTimer -= dt;

        var targetVelocity = _targetVelocity = PathMath.Velocity(targetPos - previous, dt, _targetVelocity);
        if (_state == PurchaseState.Ram)
        {
            PublishRamPoint(target, targetPos, targetVelocity);
            return;
        }
        var path = Path;
        if (path == null) return;
        path.Evaluate(PathMath.Project(path, Projector, car), ref _carSample);
        path.Evaluate(PathMath.Project(path, Projector, targetPos), ref _targetSample);
        var f = _carSample.Percent;
        var t = _targetSample.Percent;
        var targetAhead = PathMath.Compare(path, t, f) >= 0;
        if (_state == PurchaseState.Block && targetAhead) ChangeState(PurchaseState.Follow);
        if (_state == PurchaseState.Block) return;

        var routeGap = MathF.Abs(PathMath.Span(path, f, t));
        if (_nextRamTimer <= 0 && routeGap < RamDistance)
        {
            StartRam(target, targetPos, targetVelocity);
            return;
        }
        var carOffset = car - _carSample.Position;
        _direction = targetAhead ? _targetSample.Forward : _carSample.Forward;
        var lead = PathMath.Span(path, t, f);
        if (lead > BlockDistance || (lead > -1 && targetVelocity.LengthSquared() < BlockTargetSpeed * BlockTargetSpeed))
        {
            Block(lead, car, carOffset, targetPos);
            return;
        }
        Follow(car, carOffset, targetPos, targetVelocity, targetAhead, routeGap);
    }

    private void Follow(Vector3 car, Vector3 carOffset, Vector3 targetPos, Vector3 targetVelocity, bool targetAhead, float routeGap)
    {
        _velocity = targetVelocity;
        var basePoint = targetAhead ? _targetSample.Position + _targetSample.Forward * (0.3f * BlockDistance) : _carSample.Position;
        var targetOffset = targetPos - _targetSample.Position;
        targetOffset.Y = 0;
        var s = targetOffset.Length();
        var n = s > 1e-5f ? targetOffset / s : Vector3.Zero;
        float lateral;
        if (routeGap >= BlockDistance) lateral = s - SideDistance;
        else
        {
            var flatCar = carOffset with { Y = 0 };
            var sameSide = Vector3.Dot(PathMath.SafeNormalize(flatCar), n) > 0;
            lateral = sameSide && flatCar.Length() > s ? s + SideDistance : s - SideDistance;
        }
        var point = basePoint + n * lateral;
        point.Y = car.Y;
        _position = point;

        // Never cut across the route by more than 30° at a time.
        var toPoint = _position - car;
        if (Vector3.Dot(PathMath.SafeNormalize(toPoint), _direction) <= 0.7f)
        {
            var along = _direction * Vector3.Dot(toPoint, _direction);
            _position = car + RotateTowards(along, toPoint, MaxCutRadians, SideDistance);
        }
    }

    /// <summary>
    /// <paramref name="current"/> turned towards <paramref name="target"/>'s direction by at most
    /// <paramref name="maxRadians"/>, its length moved towards 1 by at most <paramref name="maxLengthDelta"/>.
    /// </summary>
    private static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadians, float maxLengthDelta)
    {
        var length = current.Length();
        var to = PathMath.SafeNormalize(target);
        var newLength = MathEx.MoveTowards(length, 1, maxLengthDelta);
        if (length < 1e-5f) return to * newLength;
        var from = current / length;
        if (to == Vector3.Zero) return from * newLength;
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(from, to), -1f, 1f));
        if (angle <= maxRadians) return to * newLength;
        var axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-10f) axis = MathF.Abs(from.Y) < 0.9f ? Vector3.Cross(from, Vector3.UnitY) : Vector3.Cross(from, Vector3.UnitX);
        var turned = Vector3.Transform(from, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxRadians));
        return turned * newLength;
    }

    private void ForcedCatch(Vector3 targetPos, Vector3 car, Vector3 delta)
    {
        var distance = delta.Length();
        _position = distance < BlockDistance ? car : targetPos + delta / distance * BlockDistance;
        _velocity = Vector3.Zero;
    }

    private void Block(float lead, Vector3 car, Vector3 carOffset, Vector3 targetPos)
    {
        ChangeState(PurchaseState.Block);
        _position = lead > BlockDistance
            ? car + (_direction + PathMath.SafeNormalize(carOffset)) * (0.5f * BlockDistance)
            : targetPos + _direction * BlockDistance;
        _velocity = Vector3.Zero;
    }

    private void StartRam(Transform target, Vector3 targetPos, Vector3 targetVelocity)
    {
        ChangeState(PurchaseState.Ram);
        PublishRamPoint(target, targetPos, targetVelocity);
        _hit = false;
        _contactTimer = 0;
        _ramTimer = RamDuration;
        ObstacleTracker?.AddIgnore(target.SceneObject, true);
    }

    private void PublishRamPoint(Transform target, Vector3 targetPos, Vector3 targetVelocity)
    {
        _position = targetPos;
        _direction = target.Forward;
        _velocity = targetVelocity.LengthSquared() > 1 ? targetVelocity : target.Forward * TopSpeed;
    }

    private float TopSpeed => Follower?.Vehicle?.Stats.MaxSpeed ?? Car.SceneObject.GetComponent<Vehicle>()?.Stats.MaxSpeed ?? 0;

    private void CheckRam(float dt, Vector3 delta)
    {
        _contactTimer -= dt;
        _ramTimer -= dt;
        var escaped = delta.LengthSquared() > 1.2f * RamDistance * RamDistance;
        if (escaped || (_hit ? _contactTimer < 0 : _ramTimer < 0)) EndRam();
    }

    private void EndRam()
    {
        ChangeState(PurchaseState.Follow);
        _nextRamTimer = RamInterval;
        if (Target != null) ObstacleTracker?.RemoveIgnore(Target.SceneObject, true);
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (_hit || Target == null) return;
        var target = Target.SceneObject;
        if (collision.SceneObject != target && collision.Body?.SceneObject != target) return;
        _hit = true;
        _contactTimer = ContactDuration;
    }
}
