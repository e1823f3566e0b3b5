/*
 * Supplies the behaviours that a mob's states are built from: walking, retreating, turning,
 * changing speed, attacking, and sinking and removal after death. SetupContext has to come first,
 * because it caches the configuration records that later calls read; OnEnter then resets what
 * belongs to one visit, OnTick does the work and OnExit undoes it or finishes it. The pieces meet
 * in the shared Context.State, where they read the current target, drive the agent and weapon, and
 * signal through flags. The two scripted walks steer inside IsCanSwitch instead, so asking whether
 * the state may end is also what moves the mob.
 */
using System.Numerics;
using Orv.Combat.Config.Mob;
using Orv.Combat.Config.Weapon;
using Orv.Combat.Mob.Core;
using Orv.Combat.Mob.Logic;
using Orv.Combat.Mob.Variables;
using Orv.Core.Abstractions;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Combat.Mob.Reactors;

/// <summary>Runs at the target: the agent's destination follows the target's point, refreshed every third of a second.</summary>
public class MobStateMoveToTarget : AMobStateAction, IMobStateTickListener
{
    public const float UPDATE_PATH_PERIOD_SEC = 0.33f;

    /// <summary>
    /// Seconds left until the next refresh. It starts at zero, so the first tick that has a target
    /// sends a destination at once.
    /// </summary>
    private float _updateTimer;

    public void OnTick(float dt)
    {
        var target = Context?.State.CurrentTarget?.TargetPoint;
        if (target == null) return;
        // The countdown runs only while there is a target. Overshoot is dropped at the reset, so
        // refreshes land on whole ticks: with dt 0.1 the timer goes 0.33, 0.23, 0.13, 0.03, -0.07
        // and the path is renewed on the fourth tick, after 0.4 s.
        _updateTimer -= dt;
        if (_updateTimer > 0f) return;
        _updateTimer = UPDATE_PATH_PERIOD_SEC;
        Context!.State.Agent?.SetDestination(target.Position);
    }
}

/// <summary>A scripted walk to a transform or a point; holds once the mob is within the stop range.</summary>
public class MobStateActMoveTo : AMobStateSwitchIf, IMobStateEnterListener, IMobStateExitListener
{
    private const float _targetMinRange = 0.1f;

    private Transform? _moveToTransform;
    private Vector3? _moveToPos;
    private float _targetRange = _targetMinRange;

    /// <summary>
    /// When true, entering without move arguments resumes the previous walk, for example after an
    /// interruption; OnExit then keeps the transform for that purpose.
    /// </summary>
    public bool RestorePrevArgs { get; set; }

    public void OnEnter(IMobStateExtraArgs? args)
    {
        if (args is MobStateActMoveToArgs move)
        {
            _moveToTransform = move.MoveToTransform;
            _moveToPos = move.MoveToPos;
            // The floor keeps the arrival test reachable: a StopAtRange of 0 becomes 0.1, since an
            // agent can hardly stop at a distance of exactly zero.
            _targetRange = MathF.Max(_targetMinRange, move.StopAtRange);
            // Without a valid id in the arguments, NextState keeps the value it already had, which
            // may come from an earlier visit.
            if (Orv.Combat.Mob.StateId.MobStateIds.HasValue(move.NextStateId)) NextState = move.NextStateId;
            return;
        }
        // Having no usable arguments is accepted only when there is an earlier goal to resume.
        // Otherwise the goal is cleared, and the next IsCanSwitch returns true so that the mob
        // leaves the state.
        if (RestorePrevArgs && (_moveToTransform != null || _moveToPos != null)) return;
        Debugger.LogError("MobStateActMoveTo error: invalid arguments");
        _moveToTransform = null;
        _moveToPos = null;
        _targetRange = _targetMinRange;
    }

    public void OnExit()
    {
        if (!RestorePrevArgs) _moveToTransform = null;
    }

    /// <summary>
    /// Also does the walking: each call that returns false sends the destination and turns the mob,
    /// so it has to be called on every tick for the walk to progress.
    /// </summary>
    public override bool IsCanSwitch(float dt)
    {
        if (Context == null) return false;
        // A living transform wins over the fixed position and is read anew on each call, so a
        // moving goal is followed. Once it is destroyed, the walk falls back to the position if
        // one was given, and ends if not.
        var alive = _moveToTransform != null && !_moveToTransform.SceneObject.IsDestroyed;
        if (!alive && _moveToPos == null)
        {
            Debugger.LogError("MobStateActMoveTo error: Probably target was destroyed");
            return true;
        }
        var goal = alive ? _moveToTransform!.Position : _moveToPos!.Value;
        if (Vector3.Distance(Context.State.Position, goal) <= _targetRange) return true;
        Context.State.Agent?.SetDestination(goal);
        MobUtils.LookToTarget(Context.State.Transform, goal, false, dt);
        return false;
    }
}

/// <summary>A scripted walk along points; holds once the last point is reached.</summary>
public class MobStateActMovePath : AMobStateSwitchIf, IMobStateEnterListener, IMobStateExitListener
{
    private const float _targetMinRange = 0.1f;

    private Transform[]? _pathTransforms;
    private Vector3[]? _pathPositions;
    /// <summary>
    /// Index of the point being walked to, shared by both arrays. It survives OnExit, so a restored
    /// walk goes on from the same point.
    /// </summary>
    private int _currentPointIndex;
    private float _targetRange = _targetMinRange;

    public bool RestorePrevArgs { get; set; }

    public int CurrentPointIndex => _currentPointIndex;

    public void OnEnter(IMobStateExtraArgs? args)
    {
        if (args is MobStateActMovePathArgs path)
        {
            _pathTransforms = path.MovePathTransforms;
            _pathPositions = path.MovePathPositions;
            _currentPointIndex = 0;
            _targetRange = MathF.Max(_targetMinRange, path.StopAtRange);
            if (Orv.Combat.Mob.StateId.MobStateIds.HasValue(path.NextStateId)) NextState = path.NextStateId;
            return;
        }
        if (RestorePrevArgs && (_pathTransforms != null || _pathPositions != null)) return;
        Debugger.LogError("MobStateActMovePath error: invalid arguments");
        _pathTransforms = null;
        _pathPositions = null;
        _targetRange = _targetMinRange;
        _currentPointIndex = 0;
    }

    public void OnExit()
    {
        if (RestorePrevArgs) return;
        _pathTransforms = null;
        _pathPositions = null;
    }

    /// <summary>
    /// Looks up the current index in the transforms first, then in the positions, so a destroyed or
    /// missing transform can be replaced by the position at the same index. False means that
    /// neither array has a usable point there, either past the end or destroyed.
    /// </summary>
    private bool TryCurrentPoint(out Vector3 point)
    {
        if (_pathTransforms != null && _currentPointIndex < _pathTransforms.Length && _pathTransforms[_currentPointIndex] is { } t && !t.SceneObject.IsDestroyed)
        {
            point = t.Position;
            return true;
        }
        if (_pathPositions != null && _currentPointIndex < _pathPositions.Length)
        {
            point = _pathPositions[_currentPointIndex];
            return true;
        }
        point = default;
        return false;
    }

    /// <summary>
    /// Like the single-point walk, this both tests and steers. It moves on by at most one point per
    /// call, so points lying close together are passed on successive ticks.
    /// </summary>
    public override bool IsCanSwitch(float dt)
    {
        if (Context == null) return false;
        if (!TryCurrentPoint(out var point))
        {
            Debugger.LogError("MobStateActMovePath error: Probably target was destroyed");
            return true;
        }
        if (Vector3.Distance(Context.State.Position, point) <= _targetRange)
        {
            _currentPointIndex++;
            // No usable next point means the path is finished. The index steps back so that it
            // still names the point just reached: with three points it goes from 2 to 3, the
            // lookup fails, and it returns to 2. A next transform that was destroyed and has no
            // fallback position ends the walk in the same way.
            if (!TryCurrentPoint(out point))
            {
                _currentPointIndex--;
                return true;
            }
        }
        Context.State.Agent?.SetDestination(point);
        MobUtils.LookToTarget(Context.State.Transform, point, false, dt);
        return false;
    }
}

/// <summary>
/// Backs off to the gun's range: walks away from the target along the line through the mob until the range (or the first
/// wall behind it), and raises a flag when it is there, stuck, or has nowhere to go.
/// </summary>
public class MobStateRetreatToRange : AMobStateAction, IMobStateTickListener, IMobStateEnterListener
{
    public const float RETREAT_TOLERANE = 0.5f;
    /// <summary>
    /// The square of RETREAT_TOLERANE (0.5 * 0.5), compared with squared distances; the two
    /// constants must be changed together.
    /// </summary>
    public const float RETREAT_TOLERANE_SQ = 0.25f;
    public const float STUCK_SPEED = 0.5f;

    /// <summary>
    /// Stays false when the weapon record is missing, which turns OnTick into a no-op, as there is
    /// no range to retreat to.
    /// </summary>
    private bool _valid;
    private float _range;
    private float _rangeSq;
    private float _rangeMinSq;
    private double _nextCheck;
    private Vector3? _retreatPos;
    private Vector3 _lastSpeedCheckPos;
    private double _lastSpeedCheckTime;

    public float CheckPeriod { get; set; } = 0.3f;

    public MobFlagId RetreatDoneFlag { get; set; }

    public Vector3? RetreatPos => _retreatPos;

    public override void SetupContext(MobContext context)
    {
        base.SetupContext(context);
        if (!context.Data.TryGet<WeaponAttackConfig>(out var attack))
        {
            Debugger.LogError("Can't find WeaponAttackConfig");
            return;
        }
        _range = attack.Range;
        _rangeSq = _range * _range;
        // Inner edge of the band in which a chosen point is kept. A range of 10 accepts distances
        // from 9.5 to 10 from the target, or 90.25 to 100 squared.
        _rangeMinSq = (_range - RETREAT_TOLERANE) * (_range - RETREAT_TOLERANE);
        _valid = true;
    }

    public void OnEnter(IMobStateExtraArgs? args)
    {
        // Makes the first tick run a full check instead of waiting for CheckPeriod.
        _nextCheck = World.Time.Time;
        _retreatPos = null;
        // Lowers a flag left from the previous visit, which would otherwise report this retreat as
        // done before it began.
        if (!RetreatDoneFlag.IsEmpty()) Context?.State.Flags.Set(RetreatDoneFlag.Id!, false);
        _lastSpeedCheckPos = Context?.State.Position ?? Vector3.Zero;
        _lastSpeedCheckTime = World.Time.Time;
    }

    public void OnTick(float dt)
    {
        if (!_valid || Context == null) return;
        var now = World.Time.Time;
        var position = Context.State.Position;
        // Arrival bypasses the throttle, so it is noticed on the tick it happens and not up to
        // CheckPeriod later.
        var atPoint = _retreatPos is { } p && Vector3.DistanceSquared(position, p) <= RETREAT_TOLERANE_SQ;
        if (!atPoint && now < _nextCheck) return;
        _nextCheck = now + CheckPeriod;
        var stuck = false;
        var elapsed = now - _lastSpeedCheckTime;
        // Speed is judged over at least one full period, because an early check on arrival or
        // right after entering would measure too short a stretch. Moving 0.1 in 0.3 s gives about
        // 0.33, below STUCK_SPEED, and counts as stuck.
        if (elapsed >= CheckPeriod)
        {
            stuck = Vector3.Distance(position, _lastSpeedCheckPos) / elapsed < STUCK_SPEED;
            _lastSpeedCheckPos = position;
            _lastSpeedCheckTime = now;
        }
        var found = RefreshPoint(position);
        // Tested again because RefreshPoint may have just moved the point; the earlier answer
        // could refer to the old one.
        atPoint = _retreatPos is { } q && Vector3.DistanceSquared(position, q) <= RETREAT_TOLERANE_SQ;
        if (stuck || !found || atPoint)
        {
            if (!RetreatDoneFlag.IsEmpty()) Context.State.Flags.Set(RetreatDoneFlag.Id!, true);
            return;
        }
        Context.State.Agent?.SetDestination(_retreatPos!.Value);
    }

    /// <summary>
    /// Keeps or recomputes the retreat point and returns false only when there is no target to back
    /// away from.
    /// </summary>
    private bool RefreshPoint(Vector3 position)
    {
        var target = Context!.State.CurrentTarget?.TargetPoint;
        if (target == null)
        {
            _retreatPos = null;
            return false;
        }
        var from = target.Position;
        if (_retreatPos is { } kept)
        {
            var d = Vector3.DistanceSquared(kept, from);
            // Reusing a point that still fits stops the destination from shifting with every small
            // move of the target. A point cut short by a wall more than 0.5 inside the range falls
            // below the band, so it is cast again at each check.
            if (d >= _rangeMinSq && d <= _rangeSq && !MobUtils.HasWallsBetween(World, from, kept)) return true;
        }
        var away = position - from;
        // Normalizing a zero vector would give NaN, so a mob standing on its target gets a zero
        // direction instead.
        var direction = away.LengthSquared() <= 1e-10f ? Vector3.Zero : Vector3.Normalize(away);
        // The ray starts at the target, not at the mob. With the target at the origin, the mob at
        // x = 3 and a range of 10, the point is x = 10, or x = 7 if a wall stands there.
        _retreatPos = PhysicsWorld.Of(World).Raycast(from, direction, out var hit, _range, MobUtils.LayerWalls, QueryTriggerInteraction.Ignore)
            ? hit.Point
            : from + direction * _range;
        return true;
    }
}

/// <summary>Turns the mob towards its target, at once or smoothly.</summary>
public class MobStateRotateToTarget : AMobStateAction, IMobStateTickListener
{
    public bool IsImmediate { get; set; }

    public void OnTick(float dt)
    {
        var target = Context?.State.CurrentTarget?.TargetPoint;
        if (target != null) MobUtils.LookToTarget(Context!.State.Transform, target.Position, IsImmediate, dt);
    }
}

/// <summary>Turns the mob to the heading (degrees) a mob variable holds when the state is entered.</summary>
public class MobStateRotateByVariable : AMobStateAction, IMobStateTickListener, IMobStateEnterListener
{
    /// <summary>
    /// The heading still to be reached by smooth turning; null means there is nothing left to turn.
    /// </summary>
    private Quaternion? _targetRotation;

    public string? AngleVariableId { get; set; }

    public bool IsImmediate { get; set; }

    public void OnEnter(IMobStateExtraArgs? args)
    {
        _targetRotation = null;
        // A missing variable leaves the mob's heading as it is. The variable is read once here, so
        // later changes to it have no effect during this visit.
        if (Context == null || !MobVarIds.HasValue(AngleVariableId) || !Context.State.Vars.TryGet(AngleVariableId, out var angle)) return;
        var rotation = Orv.Engine.MathEx.AngleAxis((float)angle, Vector3.UnitY);
        if (IsImmediate) Context.State.Transform.Rotation = rotation;
        else _targetRotation = rotation;
    }

    public void OnTick(float dt)
    {
        var agent = Context?.State.Agent;
        // Smooth turning takes its rate from the agent, so without one it does not happen; the
        // immediate turn in OnEnter needs no agent.
        if (_targetRotation is not { } target || agent == null) return;
        var mob = Context!.State.Transform;
        var from = Transform.Rotation;
        var rotation = Quaternion.Slerp(from, target, Math.Clamp(World.Time.FrameDeltaTime * agent.AngularSpeed, 0f, 1f));
        mob.Rotation = rotation;
        // The absolute value is needed because a quaternion and its negative describe the same
        // rotation. The angle between the two is 2 * acos(dot), and a dot above 0.999999 ends the
        // turn at roughly 0.16 degrees. Min guards Acos against rounding above 1, which would give
        // NaN.
        var dot = MathF.Abs(Quaternion.Dot(rotation, target));
        if (dot > 0.999999f || 2f * MathF.Acos(MathF.Min(1f, dot)) * (180f / MathF.PI) < 0.1f) _targetRotation = null;
    }
}

public enum Speed
{
    Stop = 0,
    Walk = 1,
    Run = 2,
}

/// <summary>Sets the agent's speed on entering: stopped, walking or running as the mob's movement record says.</summary>
public class MobStateSetSpeedOnEnter : AMobStateAction, IMobStateEnterListener
{
    private float _speedRun;
    private float _speedWalk;

    public Speed SpeedId { get; set; }

    public override void SetupContext(MobContext context)
    {
        base.SetupContext(context);
        if (context.Data.TryGet<MobMovementConfig>(out var movement))
        {
            _speedRun = movement.SpeedRun;
            _speedWalk = movement.SpeedWalk;
        }
        else Debugger.LogError("Can't find MobMovementConfig");
    }

    public void OnEnter(IMobStateExtraArgs? args)
    {
        var agent = Context?.State.Agent;
        if (agent == null) return;
        // Any value other than Walk and Run stops the agent. Both speeds also stay 0 when the
        // movement record was not found. The speed is not put back on leaving, so the next state
        // has to set its own.
        agent.Speed = SpeedId switch { Speed.Walk => _speedWalk, Speed.Run => _speedRun, _ => 0f };
    }
}

/// <summary>Other agents give way to the mob while the state lasts.</summary>
public class MobStateMakeUnpushable : AMobStateAction, IMobStateEnterListener, IMobStateExitListener
{
    private int _originalPriority;

    public override void SetupContext(MobContext context)
    {
        base.SetupContext(context);
        // Taken once at setup, not on entering, so OnExit returns to this value even if the
        // priority was changed elsewhere in between.
        _originalPriority = context.State.Agent?.AvoidancePriority ?? 50;
    }

    public void OnEnter(IMobStateExtraArgs? args)
    {
        if (Context?.State.Agent is { } agent) agent.AvoidancePriority = 0;
    }

    public void OnExit()
    {
        if (Context?.State.Agent is { } agent) agent.AvoidancePriority = _originalPriority;
    }
}

/// <summary>After death: the body stops being solid and, after a delay, sinks into the ground over a duration.</summary>
public class MobStateMoveDownAfterDeath : AMobStateAction, IMobStateTickListener, IMobStateEnterListener
{
    private float _timer;
    private Vector3 _src;
    private Vector3 _dst;
    private bool _animationStarted;

    public float Delay { get; set; } = 2f;

    public float Duration { get; set; } = 1f;

    public float DY { get; set; } = -1f;

    public bool UseRagdoll { get; set; } = true;

    /// <summary>The object that sinks: the animator's object, else the mob's.</summary>
    private Transform? Body => Context?.State.Animator?.Transform ?? Context?.State.Transform;

    public void OnEnter(IMobStateExtraArgs? args)
    {
        var state = Context?.State;
        if (state == null || Body == null) return;
        _timer = 0f;
        // Start and end are fixed in local space on entering, so the descent is measured from
        // where the body lay then.
        _src = Body.LocalPosition;
        _dst = _src + new Vector3(0f, DY, 0f);
        _animationStarted = false;
        // Both branches switch off the agent and the collider. With UseRagdoll the animator stops
        // posing the body too, and the rigidbody becomes kinematic so that physics does not
        // compete with the positions OnTick writes; without it, gravity is turned off so the body
        // does not fall once its collider is gone.
        if (UseRagdoll)
        {
            if (state.Animator != null) state.Animator.Enabled = false;
            if (state.Agent != null) state.Agent.Enabled = false;
            if (state.Collider != null) state.Collider.Enabled = false;
            if (state.Rigidbody != null) state.Rigidbody.IsKinematic = true;
        }
        else
        {
            if (state.Agent != null) state.Agent.Enabled = false;
            if (state.Rigidbody != null) state.Rigidbody.UseGravity = false;
            if (state.Collider != null) state.Collider.Enabled = false;
        }
    }

    public void OnTick(float dt)
    {
        var body = Body;
        if (body == null) return;
        _timer += dt;
        // The body moves only inside the open interval between Delay and Delay + Duration. With
        // the defaults, a timer of 2.5 gives a fraction of 0.5 and lowers it by 0.5. A Duration of
        // 0 leaves the interval empty, so the division below is not reached.
        if (!(_timer > Delay && _timer < Delay + Duration)) return;
        if (!_animationStarted && !UseRagdoll && Context!.State.Agent is { } agent) agent.Speed = 0f;
        _animationStarted = true;
        body.LocalPosition = Vector3.Lerp(_src, _dst, Math.Clamp((_timer - Delay) / Duration, 0f, 1f));
    }
}

/// <summary>Removes the mob's object a while after the state is entered.</summary>
public class MobStateDestroyByTimer : AMobStateAction, IMobStateTickListener, IMobStateEnterListener
{
    private float _timer;

    /// <summary>
    /// The default outlasts the 2 + 1 seconds of the sinking behaviour above, so when both start
    /// together the body is down before it is removed.
    /// </summary>
    public float Delay { get; set; } = 4f;

    public void OnEnter(IMobStateExtraArgs? args) => _timer = 0f;

    public void OnTick(float dt)
    {
        _timer += dt;
        // The timer stays past Delay, so the IsDestroyed check keeps later ticks from destroying
        // the object a second time.
        if (_timer >= Delay && Context != null && !Context.State.Transform.SceneObject.IsDestroyed) Context.State.Transform.SceneObject.Destroy();
    }
}

/// <summary>One attack per visit after the attack record's delay; a state left early still delivers its hit.</summary>
public class MobStateAttackTargetOnce : AMobStateAction, IMobStateEnterListener, IMobStateTickListener, IMobStateExitListener
{
    private WeaponAttackConfig? _attackConfig;
    private float _timer;
    /// <summary>
    /// Set only by an attack that went through, so it both limits the visit to one and tells OnExit
    /// whether a hit is still owed.
    /// </summary>
    private bool _isAttacked;

    public bool AttackOnExitIfLate { get; set; } = true;

    public bool CheckTargetVisible { get; set; } = true;

    public override void SetupContext(MobContext context)
    {
        base.SetupContext(context);
        if (!context.Data.TryGet(out _attackConfig)) Debugger.LogError("Can't find WeaponAttackConfig");
    }

    public void OnEnter(IMobStateExtraArgs? args)
    {
        _isAttacked = false;
        _timer = _attackConfig?.ShootDelay ?? 0f;
    }

    public void OnTick(float dt)
    {
        if (_isAttacked || _attackConfig == null) return;
        _timer -= dt;
        // The timer stays at or below zero, so an attack refused for want of a reachable target is
        // tried again on each following tick until it succeeds or the state ends.
        if (_timer <= 0f) Attack();
    }

    public void OnExit()
    {
        // Delivers the hit when the state ends before the delay has run out. The target checks in
        // Attack still apply, so leaving without a valid target does nothing.
        if (!_isAttacked && AttackOnExitIfLate && _attackConfig != null) Attack();
    }

    private void Attack()
    {
        var state = Context?.State;
        var target = state?.CurrentTarget;
        if (state == null || target == null) return;
        if (CheckTargetVisible && MobReactorsUtils.IsTargetLost(World, state.Position, target, _attackConfig!.Range)) return;
        state.Weapon?.TryDamage(target, Context!.Mob);
        Context!.Mob.InvokeAttack();
        // The visit counts as used whatever TryDamage answers; only the early returns above leave
        // the attack open.
        _isAttacked = true;
    }
}

/// <summary>Attacks each time a mob flag is raised (an animation event can raise it at the strike's frame).</summary>
public class MobStateAttackTargetByFlag : AMobStateAction, IMobStateTickListener, IMobStateEnterListener
{
    private WeaponAttackConfig? _attackConfig;
    private MobFlagsRuntimeState? _flags;
    /// <summary>
    /// Where the target was last seen during this visit. It lets a ranged weapon fire after the
    /// target is gone, provided CheckTargetVisible is off.
    /// </summary>
    private Vector3? _lastTargetPos;
    private bool _isRange;

    public MobFlagId AttackFlagId { get; set; }

    public bool CheckTargetVisible { get; set; } = true;

    /// <summary>
    /// Drops a flag raised before the state began, so that a leftover animation event does not
    /// strike on the first tick.
    /// </summary>
    public bool ResetFlagOnEnter { get; set; } = true;

    public override void SetupContext(MobContext context)
    {
        base.SetupContext(context);
        _flags = context.State.Flags;
        if (!context.Data.TryGet(out _attackConfig)) Debugger.LogError("Can't find WeaponAttackConfig");
        _isRange = context.State.Weapon?.IsRangeWeapon() ?? false;
    }

    public void OnEnter(IMobStateExtraArgs? args)
    {
        if (ResetFlagOnEnter && !AttackFlagId.IsEmpty()) _flags?.Set(AttackFlagId.Id!, false);
        _lastTargetPos = null;
    }

    public void OnTick(float dt)
    {
        if (_attackConfig == null || Context == null || AttackFlagId.IsEmpty()) return;
        var point = Context.State.CurrentTarget?.TargetPoint;
        // Recorded before the flag is checked, so the position stays current on ticks without a
        // strike.
        if (point != null) _lastTargetPos = point.Position;
        if (!_flags!.Check(AttackFlagId.Id!)) return;
        Attack();
        // Lowered even when Attack turned back, so a strike without a valid target is lost and not
        // postponed. Several raises between two ticks count as one attack.
        _flags.Set(AttackFlagId.Id!, false);
    }

    private void Attack()
    {
        var state = Context!.State;
        var target = state.CurrentTarget;
        if (CheckTargetVisible && (target == null || MobReactorsUtils.IsTargetLost(World, state.Position, target, _attackConfig!.Range))) return;
        // Melee damages the target directly and needs one; a ranged weapon shoots at the
        // remembered point and needs only that.
        if (!_isRange)
        {
            if (target != null) state.Weapon?.TryDamage(target, Context.Mob);
        }
        else if (_lastTargetPos is { } at)
        {
            state.Weapon?.TryShoot(at, Context.Mob);
        }
        Context.Mob.InvokeAttack();
    }
}
