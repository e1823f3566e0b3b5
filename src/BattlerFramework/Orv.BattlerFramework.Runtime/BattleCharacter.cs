/*
 * Runs one fighter in a battle: it owns the abilities, reacts to buffs and battle states, and
 * moves by steps from the path planner. Update advances abilities, buffs and stats each frame,
 * while requested uses go through InjectAbilityUse and TryApplyAbility, either to the turn queue
 * or straight to ApplyAbility. NotifyBuffAdded turns arriving behaviours into stat changes, stun,
 * speed or death, and NotifyBuffRemoved undoes stun and speed. State is shared by all these paths,
 * and Dead is guarded so that stun and the battle's end do not overwrite it. Team has to be
 * assigned before team properties are read or a battle result is applied.
 */
using System.Numerics;
using Orv.BattlerFramework.Ability;
using Orv.BattlerFramework.Ability.Behaviors;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattlerFramework.InputModels.Objects;
using Orv.BattlerFramework.Services;
using Orv.BattlerFramework.StateMachine.Character;

namespace Orv.BattlerFramework;

/// <summary>A hero or enemy: abilities by type, a team, a main target, an optional point to walk to.</summary>
public sealed class BattleCharacter : BattleObject, IBattleFighter
{
    private readonly Dictionary<AbilityType, BattleAbility> _abilities = new();
    /// <summary>
    /// Holds the same abilities as the dictionary, in the order they were added, which fixes the
    /// order of updates. AddAbility keeps the two in step.
    /// </summary>
    private readonly List<BattleAbility> _abilityOrder = new();
    private readonly PathPlanner _pathPlanner;
    private readonly TurnQueueService _turnQueue;
    private Vector3? _priorityPosition;

    public BattleCharacter(BattleServiceLocator serviceLocator, CharacterModel model) : base(serviceLocator)
    {
        Model = model;
        Id = model.Id;
        Tag = model.Tag;
        StateMachine = new CharacterStateMachine(this);
        SetPosition(model.Position);
        foreach (var (stat, value) in model.Stats) SetDefaultStat(stat, value);
        // The planner and the queue are looked up once and kept for the character's lifetime.
        _pathPlanner = serviceLocator.Get<PathPlanner>();
        _turnQueue = serviceLocator.Get<TurnQueueService>();
    }

    public event Action<BattleAbility>? OnAbilityUse;
    public event Action<BattleObject, BattleAbilityBehavior, int>? OnEnterStun;
    public event Action<BattleObject>? OnExitStun;
    public event Action<BattleObject, BattleAbilityBehavior, int>? OnDeath;
    public event Action<BattleObject>? OnWin;
    public event Action<BattleObject>? OnLose;

    public CharacterModel Model { get; }
    public BattleObject? MainTarget { get; set; }
    /// <summary>
    /// Null until assigned from outside; TeamId and IsHostTeam throw if read before that.
    /// </summary>
    public BattleTeam Team { get; set; } = null!;
    public override int TeamId => Team.Id;
    public override bool IsHostTeam => Team.IsHostTeam;
    public bool IsAutoMode { get; set; }
    public IReadOnlyList<BattleAbility> Abilities => _abilityOrder;

    /// <summary>A point the character was sent to; setting it switches the state to Move.</summary>
    public Vector3? PriorityPosition
    {
        get => _priorityPosition;
        set
        {
            // Stored before the state changes, so whatever reacts to Move already finds the
            // destination. Setting null only clears the point and leaves the state as it is.
            _priorityPosition = value;
            if (value.HasValue)
            {
                // The machine is entered before Move is set, so the character can be sent
                // somewhere before it has otherwise been started.
                if (!StateMachine.IsRunning) StateMachine.Enter();
                State = BattleObjectState.Move;
            }
        }
    }

    public void AddAbility(AbilityType type, BattleAbility ability)
    {
        // A second ability of the same type replaces the first and goes to the end of the order;
        // without the removal the replaced one would still be updated every frame.
        if (_abilities.TryGetValue(type, out var earlier)) _abilityOrder.Remove(earlier);
        _abilities[type] = ability;
        _abilityOrder.Add(ability);
    }

    public bool TryGetAbility(AbilityType type, out BattleAbility ability) => _abilities.TryGetValue(type, out ability!);

    /// <summary>Default and Ultra ask the turn queue (false); any other type is applied at once (true).</summary>
    public bool TryApplyAbility(AbilityType type)
    {
        // Throws if the character lacks this type, so callers check first, as InjectAbilityUse
        // does.
        var ability = _abilities[type];
        if (type is AbilityType.Default or AbilityType.Ultra)
        {
            _turnQueue.AddAbilityUse(this, ability);
            return false;
        }
        ApplyAbility(type);
        return true;
    }

    public void ApplyAbility(AbilityType type)
    {
        var ability = _abilities[type];
        ability.Apply();
        // Set before the event, so listeners of OnAbilityUse already see the character attacking.
        State = BattleObjectState.Attack;
        OnAbilityUse?.Invoke(ability);
    }

    /// <summary>
    /// Uses the caller's targets and skips the turn queue and the availability and reach checks.
    /// The type must exist here too, or the lookup throws.
    /// </summary>
    public void ForceApplyAbility(AbilityType type, IReadOnlyList<BattleObject> targets)
    {
        var ability = _abilities[type];
        ability.ForceApply(targets);
        if (!StateMachine.IsRunning) StateMachine.Enter();
        State = BattleObjectState.Attack;
        OnAbilityUse?.Invoke(ability);
    }

    /// <summary>The player's or a scheduled use of an ability.</summary>
    public void InjectAbilityUse(AbilityType type)
    {
        // An inactive or paused character, or a type it does not have, makes the request vanish
        // silently; nothing is stored for later.
        if (!IsActive || InPause || !_abilities.TryGetValue(type, out var ability)) return;
        // Reach is tested against the ability's own current target, which need not be MainTarget.
        if (ability.State != BattleAbilityState.Available || !ability.IsTargetReachable(ability.GetCurrentTarget())) return;
        // A default attack in progress gives way to the requested ability. It is stopped only
        // after the checks above, so a refused request does not interrupt it.
        if (_abilities.TryGetValue(AbilityType.Default, out var defaultAbility) && defaultAbility.State == BattleAbilityState.Applying)
        {
            defaultAbility.StopApply();
        }
        TryApplyAbility(type);
    }

    public void MoveToMainTarget(float stepTime)
    {
        if (MainTarget == null) return;
        // Moves by one step of stepTime, and the planner picks the next position; call it
        // repeatedly to arrive.
        SetPosition(_pathPlanner.GetNextPosition(this, MainTarget, stepTime));
    }

    /// <summary>
    /// Reaching the point does not clear it here; that is left to ClearPriorityPosition or the
    /// setter.
    /// </summary>
    public void MoveToPriorityPosition(float stepTime)
    {
        if (!_priorityPosition.HasValue) return;
        SetPosition(_pathPlanner.GetNextPosition(this, _priorityPosition.Value, stepTime));
    }

    internal void ClearPriorityPosition() => _priorityPosition = null;

    /// <summary>
    /// Raises the event only and leaves State alone, unlike EndBattle. Any state other than Win is
    /// reported as a loss.
    /// </summary>
    public void NotifyBattleEnd(BattleObjectState state)
    {
        if (state == BattleObjectState.Win) OnWin?.Invoke(this);
        else OnLose?.Invoke(this);
    }

    public override void Update(TimeSpan frameTime)
    {
        // Abilities go first, then buffs, then stats, so the stats are refreshed after both have
        // had their turn in this frame.
        for (var i = 0; i < _abilityOrder.Count; i++) _abilityOrder[i].Update(frameTime);
        UpdateBuffs(frameTime);
        UpdateStats();
    }

    public override void ApplyBattleState(BattleState state)
    {
        base.ApplyBattleState(state);
        // Abilities learn of the new state before the cases below, so they have already received
        // Running when the opening abilities are used.
        for (var i = 0; i < _abilityOrder.Count; i++) _abilityOrder[i].ApplyBattleState(state);
        switch (state)
        {
            case BattleState.Running:
                UseAtStart(AbilityType.SoloBuff);
                UseAtStart(AbilityType.Civil);
                break;
            case BattleState.HostWin:
                EndBattle(Team.IsHostTeam);
                break;
            case BattleState.HostLose:
            // Running out of time counts as a defeat of the host team: its characters lose and
            // those of the other team win.
            case BattleState.TimeIsUp:
                EndBattle(!Team.IsHostTeam);
                break;
        }
    }

    /// <summary>
    /// Applies the ability directly, past the turn queue, and unlike ApplyAbility does not switch
    /// the state to Attack. A character without the type is skipped.
    /// </summary>
    private void UseAtStart(AbilityType type)
    {
        if (!_abilities.TryGetValue(type, out var ability)) return;
        ability.Apply();
        OnAbilityUse?.Invoke(ability);
    }

    private void EndBattle(bool won)
    {
        // The fallen stay Dead and raise neither OnWin nor OnLose, even when their team wins.
        if (State == BattleObjectState.Dead) return;
        if (won)
        {
            State = BattleObjectState.Win;
            OnWin?.Invoke(this);
        }
        else
        {
            State = BattleObjectState.Lose;
            OnLose?.Invoke(this);
        }
    }

    public override void NotifyBuffAdded(BattleAbilityBehavior behaviour, int hitIndex)
    {
        // Listeners are told before the effect is applied, so a handler that reads stats here sees
        // them without this change.
        RaiseBuffAdded(behaviour, hitIndex);
        switch (behaviour)
        {
            case ChangeStatAbilityBehavior change:
                ChangeStat(change.Stat, change.Value);
                break;
            case StunAbilityBuffBehavior:
                // A stun landing on a dead character must not replace Dead, or the character would
                // count as living again.
                if (State != BattleObjectState.Dead)
                {
                    State = BattleObjectState.Stun;
                    OnEnterStun?.Invoke(this, behaviour, hitIndex);
                }
                break;
            case SpeedAbilityBuffBehavior speed:
                // The speed value reaches only the Default ability; walking takes its factor from
                // SpeedFactor.
                if (_abilities.TryGetValue(AbilityType.Default, out var quick)) quick.SetSpeedMultiplier(speed.Value);
                break;
        }
        // Checked after every behaviour, not just stat changes. HP of exactly 0 is fatal, the Dead
        // test keeps OnDeath from repeating, and a character without an HP stat cannot die here.
        // The behaviour passed on is the one being handled when HP was found spent.
        if (State != BattleObjectState.Dead && TryGetCurrentStat(CharacterStatType.HP, out var hp) && hp <= 0)
        {
            State = BattleObjectState.Dead;
            OnDeath?.Invoke(this, behaviour, hitIndex);
        }
    }

    public override void NotifyBuffRemoved(BattleAbilityBehavior behaviour)
    {
        RaiseBuffRemoved(behaviour);
        switch (behaviour)
        {
            case StunAbilityBuffBehavior:
                // Without this test a stun running out on a dead character would return it to
                // Idle.
                if (State != BattleObjectState.Dead)
                {
                    State = BattleObjectState.Idle;
                    OnExitStun?.Invoke(this);
                }
                break;
            case SpeedAbilityBuffBehavior:
                if (_abilities.TryGetValue(AbilityType.Default, out var slowed)) slowed.ResetSpeedMultiplier();
                break;
        }
    }

    IBattleSide IBattleFighter.Team => Team;

    bool IBattleFighter.TryGetAbility(AbilityType type, out IBattleSkill ability)
    {
        var found = _abilities.TryGetValue(type, out var own);
        // Null when the type is missing, despite the non-null signature; callers must look at the
        // returned flag.
        ability = own!;
        return found;
    }

    event Action<IBattleSkill>? IBattleFighter.OnAbilityUse
    {
        // Combining delegates of different runtime types throws, so value.Invoke wraps the
        // interface handler in a delegate of the event's own type. The wrapper is matched by the
        // handler object inside it, so unsubscribe with the same delegate instance that was
        // subscribed. The events below work alike.
        add { if (value != null) OnAbilityUse += value.Invoke; }
        remove { if (value != null) OnAbilityUse -= value.Invoke; }
    }

    event Action<IBattleUnit, IBattleBehavior, int>? IBattleFighter.OnEnterStun
    {
        add { if (value != null) OnEnterStun += value.Invoke; }
        remove { if (value != null) OnEnterStun -= value.Invoke; }
    }

    event Action<IBattleUnit>? IBattleFighter.OnExitStun
    {
        add { if (value != null) OnExitStun += value.Invoke; }
        remove { if (value != null) OnExitStun -= value.Invoke; }
    }

    event Action<IBattleUnit, IBattleBehavior, int>? IBattleFighter.OnDeath
    {
        add { if (value != null) OnDeath += value.Invoke; }
        remove { if (value != null) OnDeath -= value.Invoke; }
    }

    event Action<IBattleUnit>? IBattleFighter.OnWin
    {
        add { if (value != null) OnWin += value.Invoke; }
        remove { if (value != null) OnWin -= value.Invoke; }
    }

    event Action<IBattleUnit>? IBattleFighter.OnLose
    {
        add { if (value != null) OnLose += value.Invoke; }
        remove { if (value != null) OnLose -= value.Invoke; }
    }

    /// <summary>The walking speed factor: the value of the first held speed buff, or 1.</summary>
    internal float SpeedFactor() => TryGetBuff<SpeedAbilityBuffBehavior>(out var speed) ? speed!.Value : 1f;
}
