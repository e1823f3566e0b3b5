using System.Numerics;
using Orv.BattlerFramework.Ability;
using Orv.BattlerFramework.Ability.Behaviors;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattlerFramework.StateMachine;

namespace Orv.BattlerFramework;

/// <summary>
/// Anything on the battle field: identity, position, stats with modifiers, held buffs and a state machine,
/// and the events from which a view replays the battle.
/// </summary>
public abstract class BattleObject : IBattleUnit
{
    private readonly Dictionary<CharacterStatType, float> _defaultStats = new();
    private readonly List<CharacterStatType> _statOrder = new();
    private readonly Dictionary<CharacterStatType, float> _currentStats = new();
    private readonly List<BattleAbilityBehavior> _currentBuffs = new();
    private readonly Dictionary<CharacterStatType, List<StatModifier>> _statModifiers = new();

    protected BattleObject(BattleServiceLocator serviceLocator)
    {
        ServiceLocator = serviceLocator;
        IsActive = true;
    }

    public event Action<BattleObject>? OnPositionChanged;
    public event Action<BattleObject, BattleObject>? OnLookAt;
    public event Action<BattleObject, BattleAbilityBehavior, int>? OnBuffAdded;
    public event Action<BattleObject, BattleAbilityBehavior>? OnBuffRemoved;

    /// <summary>Raised after every change of state (the state machine's own event).</summary>
    public event Action<BattleObject>? OnStateChanged
    {
        add => StateMachine.OnStateChanged += value;
        remove => StateMachine.OnStateChanged -= value;
    }

    public long Id { get; protected set; }
    public string? Tag { get; protected set; }
    public bool IsActive { get; private set; }
    public bool InPause { get; private set; }
    public Vector3 Position { get; private set; }
    public BattleServiceLocator ServiceLocator { get; }
    public IBattleStateMachine StateMachine { get; protected set; } = null!;

    public BattleObjectState State
    {
        get => StateMachine.CurrentState;
        set => StateMachine.TransitionTo(value);
    }

    public IReadOnlyDictionary<CharacterStatType, float> Stats => _currentStats;
    public IReadOnlyDictionary<CharacterStatType, float> DefaultStats => _defaultStats;
    public IReadOnlyDictionary<CharacterStatType, List<StatModifier>> StatModifiers => _statModifiers;
    public IReadOnlyList<BattleAbilityBehavior> Buffs => _currentBuffs;
    public virtual int TeamId => 0;
    public virtual bool IsHostTeam => false;

    public void SetPosition(Vector3 position)
    {
        Position = position;
        OnPositionChanged?.Invoke(this);
    }

    public void SetDefaultStat(CharacterStatType stat, float value)
    {
        if (!_defaultStats.ContainsKey(stat)) _statOrder.Add(stat);
        _defaultStats[stat] = value;
        _currentStats[stat] = value;
    }

    public bool TryGetDefaultStat(CharacterStatType stat, out float value) => _defaultStats.TryGetValue(stat, out value);

    public bool TryGetCurrentStat(CharacterStatType stat, out float value) => _currentStats.TryGetValue(stat, out value);

    /// <summary>HP only: current HP += value, unbounded.</summary>
    public void ChangeStat(CharacterStatType stat, float value)
    {
        if (stat != CharacterStatType.HP || !_currentStats.TryGetValue(stat, out var current)) return;
        _currentStats[stat] = current + value;
    }

    public void AddStatModifier(StatModifier modifier)
    {
        if (!_statModifiers.TryGetValue(modifier.StatType, out var list))
        {
            list = new List<StatModifier>();
            _statModifiers[modifier.StatType] = list;
        }
        list.Add(modifier);
    }

    public void RemoveStatModifier(StatModifier modifier)
    {
        if (_statModifiers.TryGetValue(modifier.StatType, out var list)) list.Remove(modifier);
    }

    public void ApplyBuff(BattleAbilityBehavior behaviour, int hitIndex)
    {
        if (!behaviour.IsExpired)
        {
            _currentBuffs.Add(behaviour);
            ClearDuplicates<OnFireAbilityBuffBehavior>();
            ClearDuplicates<OnBleedAbilityBuffBehavior>();
        }
        NotifyBuffAdded(behaviour, hitIndex);
    }

    private void ClearDuplicates<T>() where T : BattleAbilityBehavior
    {
        T? first = null;
        var count = 0;
        BattleAbilityBuffBehavior? survivor = null;
        for (var i = 0; i < _currentBuffs.Count; i++)
        {
            if (_currentBuffs[i] is not T held) continue;
            count++;
            if (first == null)
            {
                first = held;
                if (held is not BattleAbilityBuffBehavior timed) return;
                survivor = timed;
            }
            else if (held is BattleAbilityBuffBehavior later && later.LifeTime > survivor!.LifeTime)
            {
                survivor = later;
            }
        }
        if (count < 2) return;
        for (var i = _currentBuffs.Count - 1; i >= 0; i--)
        {
            if (_currentBuffs[i] is T && !ReferenceEquals(_currentBuffs[i], survivor)) _currentBuffs.RemoveAt(i);
        }
    }

    public bool TryGetBuff<T>(out T? value) where T : BattleAbilityBehavior
    {
        for (var i = 0; i < _currentBuffs.Count; i++)
        {
            if (_currentBuffs[i] is T found)
            {
                value = found;
                return true;
            }
        }
        value = null;
        return false;
    }

    public virtual void Update(TimeSpan frameTime)
    {
        UpdateBuffs(frameTime);
        UpdateStats();
    }

    public virtual void LateUpdate(TimeSpan frameTime) => StateMachine.Update(frameTime);

    public virtual void ApplyBattleState(BattleState state)
    {
        if (state == BattleState.Running) StateMachine.Enter();
    }

    public virtual void NotifyBuffAdded(BattleAbilityBehavior behaviour, int hitIndex) => OnBuffAdded?.Invoke(this, behaviour, hitIndex);

    public virtual void NotifyBuffRemoved(BattleAbilityBehavior behaviour) => OnBuffRemoved?.Invoke(this, behaviour);

    protected void RaiseBuffAdded(BattleAbilityBehavior behaviour, int hitIndex) => OnBuffAdded?.Invoke(this, behaviour, hitIndex);

    protected void RaiseBuffRemoved(BattleAbilityBehavior behaviour) => OnBuffRemoved?.Invoke(this, behaviour);

    protected void UpdateBuffs(TimeSpan frameTime)
    {
        var i = 0;
        while (i < _currentBuffs.Count)
        {
            var behaviour = _currentBuffs[i];
            behaviour.Update(frameTime);
            if (behaviour.IsExpired)
            {
                _currentBuffs.Remove(behaviour);
                NotifyBuffRemoved(behaviour);
            }
            else
            {
                i++;
            }
        }
    }

    protected void UpdateStats()
    {
        for (var s = 0; s < _statOrder.Count; s++)
        {
            var stat = _statOrder[s];
            if (stat == CharacterStatType.HP) continue;
            var baseValue = _defaultStats[stat];
            var sum = 0f;
            if (_statModifiers.TryGetValue(stat, out var modifiers))
            {
                for (var m = 0; m < modifiers.Count; m++)
                {
                    var modifier = modifiers[m];
                    sum += modifier.IsAbsolute ? modifier.Value : modifier.Value * baseValue;
                }
            }
            _currentStats[stat] = baseValue + sum;
        }
    }

    /// <summary>Pauses or resumes the object; unless it is Dead its state becomes Idle either way.</summary>
    public void SetPause(bool value)
    {
        InPause = value;
        if (State == BattleObjectState.Dead) return;
        if (!StateMachine.IsRunning) StateMachine.Enter();
        State = BattleObjectState.Idle;
    }

    public void SetActive(bool value) => IsActive = value;

    public int VisibleModifierCount(CharacterStatType stat)
    {
        if (!_statModifiers.TryGetValue(stat, out var list)) return 0;
        var count = 0;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].IsVisible) count++;
        }
        return count;
    }

    // A view follows the object through its interface; each handler is wrapped in a delegate of the object's own
    // event type (wrappers of one handler are equal, so removing works).
    event Action<IBattleUnit>? IBattleUnit.OnPositionChanged
    {
        add { if (value != null) OnPositionChanged += value.Invoke; }
        remove { if (value != null) OnPositionChanged -= value.Invoke; }
    }

    event Action<IBattleUnit>? IBattleUnit.OnStateChanged
    {
        add { if (value != null) OnStateChanged += value.Invoke; }
        remove { if (value != null) OnStateChanged -= value.Invoke; }
    }

    event Action<IBattleUnit, IBattleUnit>? IBattleUnit.OnLookAt
    {
        add { if (value != null) OnLookAt += value.Invoke; }
        remove { if (value != null) OnLookAt -= value.Invoke; }
    }

    event Action<IBattleUnit, IBattleBehavior, int>? IBattleUnit.OnBuffAdded
    {
        add { if (value != null) OnBuffAdded += value.Invoke; }
        remove { if (value != null) OnBuffAdded -= value.Invoke; }
    }

    event Action<IBattleUnit, IBattleBehavior>? IBattleUnit.OnBuffRemoved
    {
        add { if (value != null) OnBuffRemoved += value.Invoke; }
        remove { if (value != null) OnBuffRemoved -= value.Invoke; }
    }

    public void LookAt(BattleObject? target)
    {
        if (target != null) OnLookAt?.Invoke(this, target);
    }
}
