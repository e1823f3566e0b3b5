using System.Numerics;
using Orv.Engine;
using Orv.SimpleDebugger.Runtime;

namespace Orv.VehicleSystem.Runtime.Vehicle.AI;

/// <summary>The slots a police catcher takes around its target.</summary>
public enum PositionType
{
    Back = 0,
    SideBack = 1,
    Side = 2,
    SideFront = 3,
    Front = 4,
    SideRam = 5,
}

/// <summary>A slot: its kind and its place in the target's frame (x right, z forward), given for the right-hand side.</summary>
public sealed record PositionRow(PositionType Type, Vector3 Position);

/// <summary>
/// The direction controller of a police car hunting a car in the open. Its target point sits in one of the slots of
/// <see cref="PositionRows"/> around the hunted car (mirrored to the side the police car is on), chosen every
/// <see cref="SwitchInterval"/> seconds: from far away it closes in behind (or cuts in front when it is ahead); near,
/// it moves up from behind or drops back from ahead to the side slot after <see cref="SideDelay"/> seconds, runs
/// alongside, and rams from the side slot when it has held its ram slot long enough and the last ram is
/// <see cref="RamInterval"/> seconds old; when the hunted car almost stops it pulls ahead and parks across its nose,
/// where it has arrived. Between decisions the point moves with the target.
/// <para>The first decision always places the point, on the side the police car is on. A paused frame keeps the last
/// measured motion of the target; a move longer than <see cref="TargetPositionJumpDistance"/> is a jump.</para>
/// </summary>
public sealed class PoliceCatcher : BaseDirectionController
{
    private PositionType _currentPositionType = PositionType.SideBack;
    private Vector3 _currentOffset;
    private bool _placed;
    private bool _right;
    private Vector3 _targetPreviousPosition;
    private Vector3 _targetVelocity;
    private float _switchTimer;
    private float _ramTimer;
    private float _ramDelayTimer;
    private double _lastRamTime;
    private float _sideTimer;

    /// <summary>The log line of each slot change, by slot and side, made once.</summary>
    private static readonly string[] SlotLines = BuildSlotLines();

    public Transform? Target { get; set; }

    /// <summary>The police car driving to the point; this object when not set.</summary>
    public Transform? Follower { get; set; }

    public float SwitchInterval { get; set; } = 1;

    public float RamTime { get; set; } = 2;

    /// <summary>The slots; the first row of a kind is used. Slots without a row are never taken.</summary>
    public PositionRow[] PositionRows { get; set; } = [];

    public float PositionTolerance { get; set; } = 2;

    public float FarDistance { get; set; } = 20;

    /// <summary>A target slower than this counts as stopped.</summary>
    public float CatchSpeed { get; set; } = 0.5f;

    public float RamDelay { get; set; } = 2;

    public float RamInterval { get; set; } = 5;

    public float SideDelay { get; set; } = 3;

    public float TargetPositionJumpDistance { get; set; } = 5;

    public PositionType CurrentPositionType => _currentPositionType;

    /// <summary>The current slot's place in the target's frame, mirrored to the car's side.</summary>
    public Vector3 CurrentOffset => _currentOffset;

    public Vector3 TargetVelocity => _targetVelocity;

    private Transform FollowerTransform => Follower ?? Transform;

    protected override void Start()
    {
        TryGetPosition(PositionType.SideBack, out _currentOffset);
        _currentPositionType = PositionType.SideBack;
        if (Target != null) _targetPreviousPosition = Target.Position;
    }

    public bool TryGetPosition(PositionType type, out Vector3 position)
    {
        foreach (var row in PositionRows)
        {
            if (row.Type != type) continue;
            position = row.Position;
            return true;
        }
        position = Vector3.Zero;
        return false;
    }

    /// <summary>The police car is within <see cref="PositionTolerance"/> of its slot.</summary>
    public bool IsInPosition()
    {
        if (Target == null) return false;
        var local = Target.InverseTransformDirection(FollowerTransform.Position - Target.Position);
        return Vector3.DistanceSquared(local, _currentOffset) <= PositionTolerance * PositionTolerance;
    }

    public bool IsInRamRange() => _currentPositionType == PositionType.SideRam && IsInPosition();

    public bool IsReadyToRam() => World.Time.Time - _lastRamTime >= RamInterval && _ramDelayTimer >= RamDelay;

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        _ramTimer -= dt;
        _sideTimer -= dt;
        _ramDelayTimer = IsInRamRange() ? _ramDelayTimer + dt : 0;
        _switchTimer -= dt;
        var target = Target;
        if (target == null) return;
        var position = target.Position;
        _targetVelocity = PathMath.Velocity(position - _targetPreviousPosition, dt, _targetVelocity, TargetPositionJumpDistance);
        _targetPreviousPosition = position;
        if (_switchTimer <= 0)
        {
            Decide(target);
            _switchTimer = SwitchInterval;
        }
        _position = target.TransformPoint(_currentOffset);
        if (_currentPositionType == PositionType.Front)
        {
            // Across the target's nose.
            _direction = _right ? -target.Right : target.Right;
            _velocity = _targetVelocity;
        }
        else
        {
            _direction = target.Forward;
            _velocity = _targetVelocity.LengthSquared() > 1 ? _targetVelocity : target.Forward;
        }
    }

    private void Decide(Transform target)
    {
        _targetPreviousPosition = target.Position;
        var local = target.InverseTransformPoint(FollowerTransform.Position);
        _right = local.X >= 0;
        if (local.Length() > FarDistance)
        {
            Select(local.Z > 0 ? PositionType.Front : PositionType.SideBack);
            return;
        }
        if (_targetVelocity.LengthSquared() < CatchSpeed * CatchSpeed)
        {
            switch (_currentPositionType)
            {
                case PositionType.Front when _placed:
                    return;
                case PositionType.SideFront when _placed:
                    if (local.Z >= _currentOffset.Z || IsInPosition()) Select(PositionType.Front);
                    return;
            }
            Select(TryGetPosition(PositionType.SideFront, out var sideFront) && local.Z < sideFront.Z ? PositionType.SideFront : PositionType.Front);
            return;
        }
        if (TryGetPosition(PositionType.SideFront, out var front) && local.Z > front.Z)
        {
            MoveUpToSide(PositionType.SideFront);
            return;
        }
        if (TryGetPosition(PositionType.SideBack, out var back) && local.Z < back.Z)
        {
            MoveUpToSide(PositionType.SideBack);
            return;
        }
        if (_ramTimer > 0) return;
        if (IsReadyToRam())
        {
            Select(PositionType.SideRam);
            _ramTimer = RamTime;
            _lastRamTime = World.Time.Time;
        }
        else Select(PositionType.Side);
    }

    /// <summary>Takes the front or back side slot, or the side slot once it has been held for <see cref="SideDelay"/> seconds.</summary>
    private void MoveUpToSide(PositionType slot)
    {
        if (_currentPositionType == slot && _placed)
        {
            if (_sideTimer <= 0) Select(PositionType.Side);
            return;
        }
        Select(slot);
        _sideTimer = SideDelay;
    }

    private void Select(PositionType type)
    {
        if (type == _currentPositionType && _placed) return;
        if (!TryGetPosition(type, out var offset)) return;
        _currentPositionType = type;
        _currentOffset = offset;
        _placed = true;
        Debugger.Log(SlotLines[(int)type * 2 + (_right ? 1 : 0)], SceneObject);
        if (!_right && type is PositionType.SideBack or PositionType.Side or PositionType.SideFront or PositionType.SideRam)
            _currentOffset.X = -_currentOffset.X;
    }

    public override bool IsDestinationReached(Vector3 position, Vector3 direction, Vector3 velocity, Transform follower) =>
        _currentPositionType == PositionType.Front && _velocity.LengthSquared() < ZERO_TOLERANCE
        && Vector3.DistanceSquared(position, _position) < PositionTolerance * PositionTolerance;

    private static string[] BuildSlotLines()
    {
        var types = Enum.GetValues<PositionType>();
        var lines = new string[types.Length * 2];
        foreach (var t in types)
        {
            lines[(int)t * 2] = $"[Police Catcher] position: {t}, right: False";
            lines[(int)t * 2 + 1] = $"[Police Catcher] position: {t}, right: True";
        }
        return lines;
    }
}
