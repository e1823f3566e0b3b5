using System.Numerics;
using Orv.Analytics.Abstractions;
using Orv.Combat.Config.Mob;
using Orv.Combat.Config.Weapon;
using Orv.Combat.Mob.Core;
using Orv.Combat.Mob.Logic;
using Orv.Core.Abstractions;
using Orv.Core.Runtime;
using Orv.Core.Runtime.Player;
using Orv.Core.Runtime.Weapon;
using Orv.Engine;
using Orv.MissionSystem.Abstractions;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Combat.Mob.Reactors;

/// <summary>
/// A follower keeps its bearing around the player and walks onto the ring of its squad distance, a stride along the
/// ring from its squad mates: two followers coming from one side would otherwise meet on one point of the ring.
/// </summary>
public class MobStateMoveToSquadPosition : AMobStateAction, IMobStateTickListener
{
    /// <summary>The least distance between two followers' points on the ring.</summary>
    public const float MateSpacing = 1.6f;

    private MobSquadAlignConfig? _squadAlign;
    private Orv.Core.Runtime.CombatMob.MobProvider _mobs = null!;
    private readonly List<Vector3> _mates = new();

    public void Inject(Orv.Core.Runtime.CombatMob.MobProvider mobs) => _mobs = mobs;

    public override void SetupContext(MobContext context)
    {
        base.SetupContext(context);
        context.Data.TryGet(out _squadAlign);
    }

    public void OnTick(float dt)
    {
        if (Context == null || _squadAlign == null || !Context.TryGetLeaderPos(out var leader)) return;
        MatePositions(_mobs, Context.Mob, _mates);
        Context.State.Agent?.SetDestination(SquadPosition(leader, Context.State.Position, _squadAlign.DistanceFromLeader, _mates));
    }

    /// <summary>Where the living allies other than <paramref name="self"/> stand.</summary>
    public static void MatePositions(Orv.Core.Runtime.CombatMob.MobProvider mobs, IMob self, List<Vector3> into)
    {
        into.Clear();
        foreach (var mob in mobs.ActiveMobs)
            if (mob is Orv.Core.Runtime.CombatMob.Mob mate && !ReferenceEquals(mate, self) && mate.TeamId == CombatTeam.Allies && !mate.IsDead)
                into.Add(mate.Transform.Position);
    }

    /// <summary>The ground distance to the nearest of <paramref name="mates"/>; infinity when there are none.</summary>
    public static float NearestMate(Vector3 at, IReadOnlyList<Vector3> mates)
    {
        var nearest = float.PositiveInfinity;
        foreach (var mate in mates) nearest = MathF.Min(nearest, MathEx.GroundDistance(at, mate));
        return nearest;
    }

    /// <summary>The point of the ring around the leader on the line from the leader through the follower (the leader's own point when they coincide).</summary>
    public static Vector3 SquadPosition(Vector3 leader, Vector3 follower, float distance)
    {
        var away = follower - leader;
        var direction = away.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(away);
        return leader + direction * distance;
    }

    /// <summary>
    /// As <see cref="SquadPosition(Vector3, Vector3, float)"/>, turned along the ring away from every mate whose bearing
    /// lies nearer than <see cref="MateSpacing"/> on it (half the gap each: the mate turns away as well).
    /// </summary>
    public static Vector3 SquadPosition(Vector3 leader, Vector3 follower, float distance, IReadOnlyList<Vector3> mates)
    {
        var away = (follower - leader) with { Y = 0f };
        if (away.LengthSquared() <= 1e-10f || distance <= 1e-3f) return SquadPosition(leader, follower, distance);
        var bearing = MathF.Atan2(away.X, away.Z);
        var least = 2f * MathF.Asin(MathF.Min(1f, MateSpacing / (2f * distance)));
        var turn = 0f;
        foreach (var mate in mates)
        {
            var off = (mate - leader) with { Y = 0f };
            if (off.LengthSquared() <= 1e-10f) continue;
            var gap = MathF.IEEERemainder(bearing - MathF.Atan2(off.X, off.Z), 2f * MathF.PI);
            if (MathF.Abs(gap) >= least) continue;
            // Two on one bearing part by where they stand, so that each turns the other way.
            var side = gap > 1e-4f ? 1f : gap < -1e-4f ? -1f : follower.X < mate.X || (follower.X == mate.X && follower.Z < mate.Z) ? -1f : 1f;
            turn += side * (least - MathF.Abs(gap)) * 0.5f;
        }
        bearing += turn;
        return leader + new Vector3(MathF.Sin(bearing), 0f, MathF.Cos(bearing)) * distance;
    }
}

/// <summary>A follower slows down as it nears its ring and runs at full speed when far off it.</summary>
public class MobStateControlFollowerSpeed : AMobStateAction, IMobStateTickListener
{
    private float _speedRun;
    private float _speedWalk;
    private MobSquadAlignConfig? _squadAlign;

    public float AccelerationRatio { get; set; } = 0.8f;

    /// <summary>Kept for the scene data; the speed follows the distance alone.</summary>
    public float RunThreshold { get; set; } = 0.6f;

    public override void SetupContext(MobContext context)
    {
        base.SetupContext(context);
        if (context.Data.TryGet<MobMovementConfig>(out var movement))
        {
            _speedRun = movement.SpeedRun;
            _speedWalk = movement.SpeedWalk;
        }
        else Debugger.LogError("Can't find MobMovementConfig");
        if (!context.Data.TryGet(out _squadAlign)) Debugger.LogError("Can't find MobSquadAlignConfig");
    }

    public void OnTick(float dt)
    {
        if (Context == null || _squadAlign == null || !Context.TryGetLeaderPos(out var leader)) return;
        var agent = Context.State.Agent;
        if (agent == null) return;
        var speed = FollowerSpeed(Vector3.Distance(Context.State.Position, leader), _squadAlign, _speedRun, AccelerationRatio);
        // On the ring already but stepping along it, clear of a squad mate: at a walk.
        agent.Speed = agent.HasPath && agent.RemainingDistance > 0.3f ? MathF.Max(speed, _speedWalk) : speed;
    }

    public static float FollowerSpeed(float distanceToLeader, MobSquadAlignConfig align, float speedRun, float accelerationRatio) =>
        speedRun * MathF.Min(1f, accelerationRatio * MathF.Abs(distanceToLeader - align.DistanceFromLeader) / align.OuterCircleW);
}

/// <summary>The revive disc under a downed follower, filling over the revive's duration while its state lasts.</summary>
public class MobStateReviveProgressVfx : AMobStateAction, IMobStateEnterListener, IMobStateTickListener, IMobStateExitListener
{
    private float? _duration;
    private SceneObject? _vfx;
    private IProgressIndicator? _indicator;
    private float _timer;

    public Template? VfxPrefab { get; set; }

    public SceneObject? Shown => _vfx;

    public override void SetupContext(MobContext context)
    {
        base.SetupContext(context);
        if (context.Data.TryGet<MobSquadReviveConfig>(out var revive)) _duration = revive.ReviveDuration;
    }

    public void OnEnter(IMobStateExtraArgs? args)
    {
        if (_duration != null && _vfx == null && VfxPrefab != null && Context != null)
        {
            _vfx = PrefabsPool.GetDefault(World).Get(VfxPrefab, Context.State.Position, Quaternion.Identity, Context.State.Transform);
            _indicator = _vfx?.GetComponentInChildren<IProgressIndicator>(includeInactive: true);
        }
        _timer = 0f;
    }

    public void OnTick(float dt)
    {
        if (_vfx == null || _duration == null) return;
        _timer += dt;
        _indicator?.SetProgress(_timer / _duration.Value);
    }

    public void OnExit()
    {
        if (_vfx != null && !_vfx.IsDestroyed) PrefabsPool.GetDefault(World).Reclaim(_vfx, 0f);
        _vfx = null;
        _indicator = null;
    }
}

/// <summary>Reports a follower's death to analytics: the mission, the hero and where it fell.</summary>
public class MobStatePostFollowerDeathToAnalyticOnEnter : AMobStateAction, IMobStateEnterListener
{
    private IAnalytics _analytics = null!;
    private IMissionSystem _missionSystem = null!;

    public void Inject(IAnalytics analytics, IMissionSystem missionSystem)
    {
        _analytics = analytics;
        _missionSystem = missionSystem;
    }

    public void OnEnter(IMobStateExtraArgs? args)
    {
        try
        {
            var mission = _missionSystem.CurrentMission ?? throw new InvalidOperationException("No current mission");
            var position = Context!.State.Position;
            _analytics.SendFollowerDeathEvent(mission.Id, Context.Mob.MobName, position.X, position.Z);
        }
        catch (Exception e)
        {
            Debugger.LogError(e, this);
        }
    }
}

/// <summary>Takes the player off the street (hidden, out of the target lists) while the state lasts: the player mans a turret.</summary>
public class MobStateHidePlayerOnEnter : AMobStateAction, IMobStateEnterListener, IMobStateExitListener
{
    private IPlayer? _player;

    public bool ShowBackOnExit { get; set; } = true;

    public override void SetupContext(MobContext context)
    {
        base.SetupContext(context);
        _player = context.State.Player as IPlayer;
    }

    public void OnEnter(IMobStateExtraArgs? args) => _player?.Shelf();

    public void OnExit()
    {
        if (ShowBackOnExit) _player?.Unshelf();
    }
}

/// <summary>Switches the stick the player steers with while the state lasts.</summary>
public class MobStateSwitchJoystickOnEnter : Component, IMobStateEnterListener, IMobStateExitListener
{
    private JoystickType _previousJoystickType;
    private JoystickAdapter? _joystickAdapter;

    public JoystickType JoystickType { get; set; } = JoystickType.Secondary;

    public bool ShowBackOnExit { get; set; } = true;

    public void Inject(JoystickAdapter joystickAdapter) => _joystickAdapter = joystickAdapter;

    public void OnEnter(IMobStateExtraArgs? args)
    {
        if (_joystickAdapter == null) return;
        _previousJoystickType = _joystickAdapter.ActiveJoystickType;
        _joystickAdapter.ActivateJoystick(JoystickType);
    }

    public void OnExit()
    {
        if (ShowBackOnExit) _joystickAdapter?.ActivateJoystick(_previousJoystickType);
    }
}

/// <summary>Turns a manned turret to the stick's direction, within its sector around the starting direction.</summary>
public class MobStateTurretRotateByJoystick : AMobStateAction, IMobStateTickListener
{
    private float _startAngle;
    private Vector2 _startDirection2d;
    private float _sectorHalfAngle;
    private JoystickAdapter? _joystickAdapter;

    /// <summary>Kept for the scene data: the turret always turns at once.</summary>
    public bool IsImmediate { get; set; }

    public void Inject(JoystickAdapter joystickAdapter) => _joystickAdapter = joystickAdapter;

    public override void SetupContext(MobContext context)
    {
        base.SetupContext(context);
        var transform = context.State.Transform;
        var forward = transform.Forward;
        _startAngle = MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
        _startDirection2d = new Vector2(forward.X, forward.Z);
        _sectorHalfAngle = context.Data.TryGet<MobTurretViewSectorConfig>(out var sector) ? sector.SectorAngle / 2f : 0f;
    }

    public void OnTick(float dt)
    {
        if (Context == null || _joystickAdapter == null || !_joystickAdapter.TryGetInput(out var j)) return;
        var yaw = _startAngle + TurnAngle(new Vector2(j.X, j.Z), _startDirection2d, _sectorHalfAngle);
        Context.State.Transform.Rotation = Orv.Engine.MathEx.AngleAxis(yaw, Vector3.UnitY);
    }

    /// <summary>Signed degrees from the start direction to the stick (+ clockwise seen from above, and for straight back), clamped to the sector.</summary>
    public static float TurnAngle(Vector2 stick, Vector2 start, float sectorHalfAngle)
    {
        var angle = MobReactorsUtils.GroundAngle(stick, start);
        if (stick.X * start.Y - stick.Y * start.X < 0f) angle = -angle;
        return Math.Clamp(angle, -sectorHalfAngle, sectorHalfAngle);
    }
}

/// <summary>Fires forward from a turret, refilled at every shot unless told otherwise.</summary>
public abstract class AMobTurretFire : AMobStateAction
{
    private WeaponAttackConfig? _attackConfig;
    private bool _isAnimated;

    public bool FireWithoutRecharges { get; set; } = true;

    public MobAnimationTriggerId ShootAnimationTriggerId { get; set; }

    protected bool HasConfig => _attackConfig != null;

    public override void SetupContext(MobContext context)
    {
        base.SetupContext(context);
        if (!context.Data.TryGet(out _attackConfig)) Debugger.LogError("Can't find WeaponAttackConfig");
        _isAnimated = context.State.Animator != null && !ShootAnimationTriggerId.IsEmpty();
    }

    protected void FireForward()
    {
        var state = Context!.State;
        var weapon = state.Weapon;
        if (weapon == null) return;
        if (FireWithoutRecharges) weapon.ForceInstantReload();
        var transform = state.Transform;
        if (!weapon.TryShoot(transform.Position + transform.Forward * 100f, Context.Mob)) return;
        if (_isAnimated) state.Animator!.SetTrigger(ShootAnimationTriggerId.Id!);
        Context.Mob.InvokeAttack();
    }
}

/// <summary>A manned turret fires every tick the stick is held.</summary>
public class MobStateTurretAttackByJoystickInDirection : AMobTurretFire, IMobStateTickListener
{
    private JoystickAdapter? _joystickAdapter;

    public void Inject(JoystickAdapter joystickAdapter) => _joystickAdapter = joystickAdapter;

    public void OnTick(float dt)
    {
        if (HasConfig && Context != null && _joystickAdapter != null && _joystickAdapter.TryGetInput(out _)) FireForward();
    }
}

/// <summary>A turret fires forward while it has a target (the player inside its range and sector).</summary>
public class MobStateTurretAttackIfHasTarget : AMobTurretFire, IMobStateTickListener
{
    public void OnTick(float dt)
    {
        if (HasConfig && Context?.State.CurrentTarget != null) FireForward();
    }
}

/// <summary>
/// The volley ultimate: while its flag is raised, fires the configured number of shots over the configured time from the
/// hero's guns in turn, at the target (or 10 m ahead without one); only the first shot counts as the attack.
/// </summary>
public class MobStateUltimateAttackKira : AMobStateAction, IMobStateEnterListener, IMobStateTickListener, IMobStateExitListener
{
    public const float FAKE_ATTACK_DISTANCE = 10f;

    private MobUltimateAttackKiraConfig? _ultConfig;
    private MobKiraWeaponHandler? _weapon;
    private float _shotDt;
    private int _shotCounter;
    private float _timer;

    public MobFlagId ShootByFlagId { get; set; }

    public int ShotsFired => _shotCounter;

    public override void SetupContext(MobContext context)
    {
        base.SetupContext(context);
        if (context.State.Weapon is not MobKiraWeaponHandler weapon)
        {
            Debugger.LogError("MobStateUltimateAttackKira Error: Invalid weapon");
            return;
        }
        if (!context.Data.TryGet(out _ultConfig))
        {
            Debugger.LogError("Can't find MobUltimateAttackKiraConfig");
            return;
        }
        _weapon = weapon;
        _shotDt = _ultConfig.ShotCount < 3 ? _ultConfig.ShootDuration : _ultConfig.ShootDuration / (_ultConfig.ShotCount - 1);
    }

    public void OnEnter(IMobStateExtraArgs? args)
    {
        _timer = 0f;
        _shotCounter = 0;
    }

    public void OnTick(float dt)
    {
        if (_weapon == null || _ultConfig == null || Context == null || ShootByFlagId.IsEmpty()) return;
        if (!Context.State.Flags.Check(ShootByFlagId.Id!)) return;
        _timer += dt;
        var due = ShotsDue(_timer, _shotDt, _ultConfig.ShotCount);
        while (_shotCounter < due) Shoot();
    }

    /// <summary>Shots due after <paramref name="timer"/> of flagged time: none at 0, then one more every interval up to the count.</summary>
    public static int ShotsDue(float timer, float shotDt, int shotCount)
    {
        if (timer <= 0f) return 0;
        if (shotDt <= 0f) return shotCount;
        return (int)Math.Min(shotCount, MathF.Floor(timer / shotDt) + 1);
    }

    private void Shoot()
    {
        var state = Context!.State;
        if (_weapon!.GunCount > 0) _weapon.GunId = _shotCounter % _weapon.GunCount;
        var hit = state.CurrentTarget?.HitPoint;
        var point = hit != null ? hit.Position : state.Position + state.Transform.Forward * FAKE_ATTACK_DISTANCE;
        _weapon.TryShootUlt(point, Context.Mob);
        if (_shotCounter == 0) Context.Mob.InvokeAttack();
        _shotCounter++;
    }

    public void OnExit()
    {
        if (Context != null && !ShootByFlagId.IsEmpty()) Context.State.Flags.Set(ShootByFlagId.Id!, false);
        if (_weapon is { GunCount: > 0 }) _weapon.GunId = 0;
        if (_ultConfig != null && _shotCounter < _ultConfig.ShotCount) Debugger.LogError("Ultimate attack was interrupted");
    }
}

/// <summary>A single shot at the player from a gun of its own each time its flag is raised.</summary>
public class MobStateUltimateAttackPlayerByFlag : AMobStateAction, IMobStateEnterListener, IMobStateTickListener
{
    private MobFlagsRuntimeState? _flags;
    private IDamageable? _player;
    private WeaponLogic? _currentWeapon;

    public MobFlagId AttackFlagId { get; set; }

    public bool ResetFlagOnEnter { get; set; } = true;

    public WeaponData? DefaultWeapon { get; set; }

    public Transform? ShotPoint { get; set; }

    public Orv.Engine.Rendering.ParticleSystem? ShotEffect { get; set; }

    public override void SetupContext(MobContext context)
    {
        base.SetupContext(context);
        _flags = context.State.Flags;
        _player = context.State.Player;
        _currentWeapon = new WeaponLogic([], null, PrefabsPool.GetDefault(World));
        if (DefaultWeapon != null) _currentWeapon.SetData(DefaultWeapon);
    }

    public void OnEnter(IMobStateExtraArgs? args)
    {
        if (ResetFlagOnEnter && !AttackFlagId.IsEmpty()) _flags?.Set(AttackFlagId.Id!, false);
    }

    public void OnTick(float dt)
    {
        if (_flags == null || AttackFlagId.IsEmpty() || !_flags.Check(AttackFlagId.Id!)) return;
        Shoot();
        _flags.Set(AttackFlagId.Id!, false);
    }

    private void Shoot()
    {
        var target = _player?.TargetPoint;
        if (_currentWeapon == null || ShotPoint == null || target == null || Context == null) return;
        _currentWeapon.ForceInstantReload();
        if (!_currentWeapon.TryShoot(ShotPoint.Position, target.Position, Context.Mob))
        {
            Debugger.LogError("MobStateUltimateAttackPlayerByFlag failed");
            return;
        }
        _currentWeapon.PlayShootSfx(SceneObject);
        Context.Mob.InvokeAttack();
        ShotEffect?.Play();
    }
}
