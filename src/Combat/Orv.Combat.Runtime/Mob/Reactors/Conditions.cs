using System.Numerics;
using Orv.Combat.Config.Mob;
using Orv.Combat.Config.Weapon;
using Orv.Combat.Mob.Core;
using Orv.Combat.Mob.Logic;
using Orv.Combat.Mob.Patrolling.Abstract;
using Orv.Combat.Mob.StateId;
using Orv.Combat.Mob.Variables;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Player;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.ScenarioNodeGraph.Abstractions;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Combat.Mob.Reactors;

/// <summary>Leaves at once.</summary>
public class MobStateSwitchTo : AMobStateSwitchIf
{
    public override bool IsCanSwitch(float dt) => true;
}

/// <summary>Leaves after a time: the entering <see cref="MobStateSwitchByTimerArgs"/>'s, else <see cref="SwitchAfter"/>.</summary>
public class MobStateSwitchByTimer : AMobStateSwitchIf, IMobStateEnterListener
{
    private float _timer;

    public float SwitchAfter { get; set; }

    public void OnEnter(IMobStateExtraArgs? args) => _timer = args is MobStateSwitchByTimerArgs t ? t.Timer : SwitchAfter;

    public override bool IsCanSwitch(float dt) => (_timer -= dt) <= 0f;
}

/// <summary>Leaves after one shot interval of the mob's attack record.</summary>
public class MobStateSwitchByAttackDurationTimer : AMobStateSwitchIf, IMobStateEnterListener
{
    private float _timer;

    public void OnEnter(IMobStateExtraArgs? args)
    {
        if (Context != null && Context.Data.TryGet<WeaponAttackConfig>(out var attack) && attack.ShootPerSecond > 0f) _timer = 1f / attack.ShootPerSecond;
        else
        {
            _timer = 0f;
            Debugger.LogError("Can't find WeaponAttackConfig");
        }
    }

    public override bool IsCanSwitch(float dt) => (_timer -= dt) <= 0f;
}

/// <summary>Leaves when the revive has lasted its duration.</summary>
public class MobStateSwitchByReviveDurationTimer : AMobStateSwitchIf, IMobStateEnterListener
{
    private float _timer;

    public void OnEnter(IMobStateExtraArgs? args)
    {
        if (Context != null && Context.Data.TryGet<MobSquadReviveConfig>(out var revive)) _timer = revive.ReviveDuration;
        else
        {
            _timer = 0f;
            Debugger.LogError("Can't find MobSquadReviveConfig");
        }
    }

    public override bool IsCanSwitch(float dt) => (_timer -= dt) <= 0f;
}

/// <summary>Leaves after the time a mob variable holds when the state is entered; never without the variable.</summary>
public class MobStateSwitchByVariableTimer : AMobStateSwitchIf, IMobStateEnterListener
{
    private float? _timer;

    public string? TimerId { get; set; }

    public void OnEnter(IMobStateExtraArgs? args)
    {
        _timer = null;
        if (Context != null && MobVarIds.HasValue(TimerId) && Context.State.Vars.TryGet(TimerId, out var value)) _timer = (float)value;
    }

    public override bool IsCanSwitch(float dt)
    {
        if (_timer == null) return false;
        _timer -= dt;
        return _timer <= 0f;
    }
}

/// <summary>Leaves when a mob flag is set (cleared on entering, unless told otherwise).</summary>
public class MobStateSwitchByFlag : AMobStateSwitchIf, IMobStateEnterListener
{
    public MobFlagId FlagId { get; set; }

    public bool ResetFlagOnEnter { get; set; } = true;

    public void OnEnter(IMobStateExtraArgs? args)
    {
        if (ResetFlagOnEnter && !FlagId.IsEmpty()) Context?.State.Flags.Set(FlagId.Id!, false);
    }

    public override bool IsCanSwitch(float dt) => Context != null && !FlagId.IsEmpty() && Context.State.Flags.Check(FlagId.Id!);
}

/// <summary>Leaves while a mob flag's presence is <see cref="Value"/>.</summary>
public class MobStateSwitchIfFlag : AMobStateSwitchIf
{
    public MobFlagId FlagId { get; set; }

    public bool Value { get; set; } = true;

    public override bool IsCanSwitch(float dt) => Context != null && (!FlagId.IsEmpty() && Context.State.Flags.Check(FlagId.Id!)) == Value;
}

/// <summary>Leaves while a mob variable compares as told with a value.</summary>
public class MobStateSwitchByVariable : AMobStateSwitchIf
{
    public string? VarId { get; set; }

    public MobVarComparison Comparison { get; set; }

    public double Value { get; set; }

    public override bool IsCanSwitch(float dt) => Context != null && MobVarIds.HasValue(VarId) && Context.State.Vars.Compare(VarId, Value, Comparison);
}

/// <summary>A testing aid of the scene editor: never leaves in the game.</summary>
public class MobStateSwitchByKeyEditor : AMobStateSwitchIf
{
    public string? Key { get; set; }

    public override bool IsCanSwitch(float dt) => false;
}

public class MobStateSwitchIfMagazineEmpty : AMobStateSwitchIf
{
    public override bool IsCanSwitch(float dt) => Context?.State.Weapon is { IsMagazineEmpty: true };
}

public class MobStateSwitchIfMagazineHasAmmo : AMobStateSwitchIf
{
    public override bool IsCanSwitch(float dt) => Context?.State.Weapon is { IsMagazineEmpty: false };
}

public class MobStateSwitchIfTargetDied : AMobStateSwitchIf
{
    public override bool IsCanSwitch(float dt) => Context != null && Context.State.CurrentTarget is not { IsDead: false };
}

/// <summary>Leaves while a living target stands within agro distance on the ground.</summary>
public class MobStateSwitchIfTargetInAgroRange : AMobStateSwitchIf
{
    private float _agroDistance;

    public override void SetupContext(MobContext context)
    {
        base.SetupContext(context);
        _agroDistance = context.Data.TryGet<MobAgroConfig>(out var agro) ? agro.AgroDistance : 0f;
    }

    public override bool IsCanSwitch(float dt) => Context != null && InRange(Context, _agroDistance);

    internal static bool InRange(MobContext context, float distance)
    {
        var target = context.State.CurrentTarget;
        var point = target?.TargetPoint;
        return target is { IsDead: false } && point != null && MobReactorsUtils.GetDistanceWithoutY(context.State.Position, point.Position) <= distance;
    }
}

/// <summary>Leaves once no target has been in agro range for a while (after an optional delay from entering).</summary>
public class MobStateSwitchIfNoTargetInAgroRange : AMobStateSwitchIf, IMobStateEnterListener
{
    private float _agroDistance;
    private float _enterTimer;
    private float _switchTimer;

    public float EnterDelay { get; set; }

    public float SwitchDelay { get; set; }

    public override void SetupContext(MobContext context)
    {
        base.SetupContext(context);
        _agroDistance = context.Data.TryGet<MobAgroConfig>(out var agro) ? agro.AgroDistance : 0f;
    }

    public void OnEnter(IMobStateExtraArgs? args)
    {
        _enterTimer = 0f;
        _switchTimer = 0f;
    }

    public override bool IsCanSwitch(float dt)
    {
        if (Context == null) return false;
        _enterTimer += dt;
        if (EnterDelay > 0.001f && _enterTimer < EnterDelay) return false;
        if (MobStateSwitchIfTargetInAgroRange.InRange(Context, _agroDistance))
        {
            _switchTimer = 0f;
            return false;
        }
        _switchTimer += dt;
        return _switchTimer > SwitchDelay;
    }
}

/// <summary>
/// Leaves when a living target is within the shortened attack range, in sight and (by default) the mob on screen; then
/// not again before the time-out, which belongs to this condition.
/// </summary>
public class MobStateSwitchIfTargetInAttackRange : AMobStateSwitchIf
{
    private float _attackRange;
    private double _canSwitchNextTime;

    public float RangeDecrease { get; set; } = 0.9f;

    public float GlobalTimout { get; set; }

    public bool OnScreenRequired { get; set; } = true;

    public override void SetupContext(MobContext context)
    {
        base.SetupContext(context);
        if (context.Data.TryGet<WeaponAttackConfig>(out var attack)) _attackRange = attack.Range * RangeDecrease;
        else Debugger.LogError("Can't find WeaponAttackConfig");
    }

    public override bool IsCanSwitch(float dt)
    {
        if (Context == null) return false;
        var target = Context.State.CurrentTarget;
        if (target == null || target.IsDead) return false;
        var now = World.Time.Time;
        if (now < _canSwitchNextTime) return false;
        if (OnScreenRequired && !Context.IsCameraVisible()) return false;
        if (MobReactorsUtils.IsTargetLost(World, Context.State.Position, target, _attackRange)) return false;
        _canSwitchNextTime = now + GlobalTimout;
        return true;
    }
}

/// <summary>Leaves when the target is lost within the attack range (after an optional delay from entering).</summary>
public class MobStateSwitchIfTargetLost : AMobStateSwitchIf, IMobStateEnterListener
{
    private float _attackRange;
    private float _timer;

    public float EnterDelay { get; set; }

    public override void SetupContext(MobContext context)
    {
        base.SetupContext(context);
        if (context.Data.TryGet<WeaponAttackConfig>(out var attack)) _attackRange = attack.Range;
        else Debugger.LogError("Can't find WeaponAttackConfig");
    }

    public void OnEnter(IMobStateExtraArgs? args) => _timer = 0f;

    public override bool IsCanSwitch(float dt)
    {
        if (Context == null) return false;
        _timer += dt;
        if (EnterDelay > 0.001f && _timer < EnterDelay) return false;
        return MobReactorsUtils.IsTargetLost(World, Context.State.Position, Context.State.CurrentTarget, _attackRange);
    }
}

/// <summary>Leaves when the player has stayed within range for the activation delay (3D distance).</summary>
public class MobStateSwitchIfPlayerInRange : AMobStateSwitchIf
{
    private float _activationTimer;

    public float Range { get; set; } = 10f;

    public float ActivationDelay { get; set; } = 0.5f;

    protected virtual bool Inside(bool inRange) => inRange;

    public override bool IsCanSwitch(float dt)
    {
        var point = Context?.State.Player?.TargetPoint;
        if (Context == null || point == null) return false;
        var inRange = Vector3.Distance(Context.State.Position, point.Position) <= Range;
        if (!Inside(inRange))
        {
            _activationTimer = ActivationDelay;
            return false;
        }
        _activationTimer -= dt;
        return _activationTimer <= 0f;
    }
}

/// <summary>Leaves when the player has stayed out of range for the activation delay.</summary>
public class MobStateSwitchIfPlayerOutOfRange : MobStateSwitchIfPlayerInRange
{
    protected override bool Inside(bool inRange) => !inRange;
}

/// <summary>Leaves when the player stands still inside an area; one who was already inside on entering must step out first.</summary>
public class MobStateSwitchIfPlayerInArea : AMobStateSwitchIf, IMobStateEnterListener
{
    private bool _waitPlayerExit;

    public Collider? Collider { get; set; }

    public void OnEnter(IMobStateExtraArgs? args) => _waitPlayerExit = PlayerInside();

    private bool PlayerInside()
    {
        var point = Context?.State.Player?.TargetPoint;
        return Collider != null && point != null && CombatColliderUtils.IsPointInside(Collider, point.Position);
    }

    public override bool IsCanSwitch(float dt)
    {
        if (Collider == null || !Collider.SceneObject.ActiveInHierarchy) return false;
        if (_waitPlayerExit)
        {
            if (!PlayerInside()) _waitPlayerExit = false;
            return false;
        }
        var moving = Context?.State.Player is IPlayer { IsMoving: true };
        return !moving && PlayerInside();
    }
}

/// <summary>Leaves when the mob has moved at most a little on the ground within a short time (after a delay from entering).</summary>
public class MobStateSwitchIfStuck : AMobStateSwitchIf, IMobStateEnterListener
{
    private Vector3? _lastPosition;
    private float _timer;
    private float _delayTimer;

    public float Delay { get; set; } = 0.3f;

    public float CheckDist { get; set; } = 0.025f;

    public float CheckTime { get; set; } = 0.1f;

    public void OnEnter(IMobStateExtraArgs? args)
    {
        _lastPosition = null;
        _timer = CheckTime;
        _delayTimer = Delay;
    }

    public override bool IsCanSwitch(float dt)
    {
        if (Context == null) return false;
        if (_delayTimer > 0f)
        {
            _delayTimer -= dt;
            return false;
        }
        var position = Context.State.Position;
        _lastPosition ??= position;
        if (_timer > 0f)
        {
            _timer -= dt;
            return false;
        }
        if (MobReactorsUtils.GetDistanceWithoutY(position, _lastPosition.Value) <= CheckDist) return true;
        _timer = CheckTime;
        _lastPosition = position;
        return false;
    }
}

public class MobStateSwitchIfOutOfCameraView : AMobStateSwitchIf
{
    public override bool IsCanSwitch(float dt) => Context != null && !Context.IsCameraVisible();
}

/// <summary>The follower's ring around the leader, read by the squad conditions.</summary>
public abstract class AMobSquadSwitchIf : AMobStateSwitchIf
{
    private Orv.Core.Runtime.CombatMob.MobProvider _mobs = null!;
    private readonly List<Vector3> _mates = new();

    protected MobSquadAlignConfig? SquadAlign { get; private set; }

    public void Inject(Orv.Core.Runtime.CombatMob.MobProvider mobs) => _mobs = mobs;

    /// <summary>The ground distance to the nearest squad mate (infinity with none).</summary>
    protected float NearestMate()
    {
        if (Context == null) return float.PositiveInfinity;
        MobStateMoveToSquadPosition.MatePositions(_mobs, Context.Mob, _mates);
        return MobStateMoveToSquadPosition.NearestMate(Context.State.Position, _mates);
    }

    public override void SetupContext(MobContext context)
    {
        base.SetupContext(context);
        if (context.Data.TryGet<MobSquadAlignConfig>(out var align)) SquadAlign = align;
        else Debugger.LogError("Can't find MobSquadAlignConfig");
    }

    /// <summary>The 3D distance to the leader, when there is a living leader and a squad record.</summary>
    protected bool TryLeaderDistance(out float distance)
    {
        distance = 0f;
        if (Context == null || SquadAlign == null || !Context.TryGetLeaderPos(out var leader)) return false;
        distance = Vector3.Distance(Context.State.Position, leader);
        return true;
    }
}

/// <summary>Within a quarter of the band's width of the ring, and most of a stride from every squad mate.</summary>
public class MobStateSwitchIfInSquadPosition : AMobSquadSwitchIf
{
    public override bool IsCanSwitch(float dt) => TryLeaderDistance(out var d) && MathF.Abs(d - SquadAlign!.DistanceFromLeader) <= SquadAlign.InnerCircleW / 2f
        && NearestMate() >= 0.8f * MobStateMoveToSquadPosition.MateSpacing;
}

/// <summary>A squad mate stands closer than half a stride (the follower steps aside along the ring).</summary>
public class MobStateSwitchIfCrowdedByMate : AMobSquadSwitchIf
{
    public override bool IsCanSwitch(float dt) => TryLeaderDistance(out _) && NearestMate() < 0.5f * MobStateMoveToSquadPosition.MateSpacing;
}

/// <summary>Beyond half the band's width off the ring.</summary>
public class MobStateSwitchIfOutOfSquadPosition : AMobSquadSwitchIf
{
    public override bool IsCanSwitch(float dt) => TryLeaderDistance(out var d) && MathF.Abs(d - SquadAlign!.DistanceFromLeader) > SquadAlign.OuterCircleW / 2f;
}

public class MobStateSwitchIfOutOfLeaderView : AMobSquadSwitchIf
{
    public override bool IsCanSwitch(float dt) => TryLeaderDistance(out var d) && d > SquadAlign!.MaxDistanceFromLeader;
}

/// <summary>The leader within reach of a downed follower.</summary>
public class MobStateSwitchIfLeaderInReviveRange : AMobStateSwitchIf
{
    protected float? LeaderRange { get; private set; }

    public override void SetupContext(MobContext context)
    {
        base.SetupContext(context);
        if (context.Data.TryGet<MobSquadReviveConfig>(out var revive)) LeaderRange = revive.LeaderRange;
        else Debugger.LogError("Can't find MobSquadReviveConfig");
    }

    protected bool LeaderWithin(out bool hasLeader)
    {
        hasLeader = false;
        if (Context == null || LeaderRange == null || !Context.TryGetLeaderPos(out var leader)) return false;
        hasLeader = true;
        return Vector3.Distance(Context.State.Position, leader) <= LeaderRange.Value;
    }

    public override bool IsCanSwitch(float dt) => LeaderWithin(out _);
}

/// <summary>No living leader, or the leader beyond reach.</summary>
public class MobStateSwitchIfLeaderOutOfReviveRange : MobStateSwitchIfLeaderInReviveRange
{
    public override bool IsCanSwitch(float dt) => LeaderRange != null && !LeaderWithin(out _);
}

/// <summary>Shows the turret exit button on entering; leaves when it is clicked, hiding it.</summary>
public class MobStateSwitchByTurretExitHudButton : AMobStateSwitchIf, IMobStateEnterListener
{
    private IDirectControlMissionTurretExitButton _uiBtn = null!;

    /// <summary>The mission HUD's turret exit button.</summary>
    public void Inject(IDirectControlMissionTurretExitButton button) => _uiBtn = button;

    public void OnEnter(IMobStateExtraArgs? args) => _uiBtn.ShowAndWait();

    public override bool IsCanSwitch(float dt)
    {
        if (!_uiBtn.IsClicked) return false;
        _uiBtn.Hide();
        return true;
    }
}

/// <summary>
/// One step of a patrol: takes the next point of the mob's route, sets the stay time (and the facing there) in mob
/// variables and leaves at once towards the walking state with the point as a scripted move. Never without a route.
/// </summary>
public class MobStateSwitchToPatrolling : AMobStateSwitchIf
{
    public const float FIRST_IDLE_STAY = 1f;
    public const float RANGE_EPSILON = 0.5f;

    private readonly MobStateActMoveToArgs _walk = new(Vector3.Zero, RANGE_EPSILON);
    private IMobPatrolPathProvider? _pathProvider;
    private Vector3 _startPosition;
    private int _index = -1;
    private bool _forward = true;

    public string? StayAtPointTimerId { get; set; }

    public string? IdleRotationVariableId { get; set; }

    public override void SetupContext(MobContext context)
    {
        base.SetupContext(context);
        _startPosition = context.State.Position;
        if (context.Data.TryGet<MobPatrollingConfig>(out var patrol) && patrol.PathProvider != null)
        {
            _pathProvider = patrol.PathProvider;
            if (MobVarIds.HasValue(StayAtPointTimerId)) context.State.Vars.Set(StayAtPointTimerId, FIRST_IDLE_STAY);
        }
    }

    public override bool IsCanSwitch(float dt, out IMobStateExtraArgs? args)
    {
        args = null;
        if (_pathProvider == null || Context == null) return false;
        try
        {
            var next = _pathProvider.GetNextPoint(_index, _forward, _startPosition);
            _index = next.NextPointIndex;
            _forward = next.IsForwardDirection;
            var vars = Context.State.Vars;
            if (MobVarIds.HasValue(StayAtPointTimerId)) vars.Set(StayAtPointTimerId, next.StayTime);
            if (MobVarIds.HasValue(IdleRotationVariableId))
            {
                if (next.NextEulerAngle is { } angle) vars.Set(IdleRotationVariableId, angle);
                else vars.Clear(IdleRotationVariableId);
            }
            args = _walk.Retarget(next.NextPosition, RANGE_EPSILON);
            return true;
        }
        catch (Exception e)
        {
            Debugger.LogError(e, SceneObject);
            return false;
        }
    }
}
