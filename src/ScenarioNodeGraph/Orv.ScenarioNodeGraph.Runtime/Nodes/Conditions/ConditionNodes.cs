using System.Numerics;
using Orv.Combat.Mob.Core;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Player;
using Orv.Engine;
using Orv.Engine.NodeGraphs;
using Orv.Engine.Physics;
using Orv.Engine.Sequencing;
using Orv.GameEvents.Runtime;
using Orv.MissionSystem.Abstractions;
using Orv.ScenarioNodeGraph.Attributes;
using Orv.ScenarioNodeGraph.Runtime.Ports;
using Orv.SimpleDebugger.Runtime;
using EventBusService = Orv.EventBus.Runtime.EventBus;

namespace Orv.ScenarioNodeGraph.Runtime.Nodes.Conditions;

/// <summary>Always holds.</summary>
public sealed class AutoConditionNode : BaseConditionNode
{
    protected override bool CheckConditionImpl() => true;
}

/// <summary>The base of the and/or conditions: the parts join its <c>_condition</c> port from their compound port.</summary>
public abstract class CompoundConditionNode : BaseConditionNode
{
    protected readonly NodePort _condition;
    protected BaseConditionNode[]? _conditions;

    protected CompoundConditionNode() => _condition = AddInput<CompoundConditionPort>("_condition");

    protected override void OnInitialize()
    {
        if (!_condition.IsConnected) return;
        _conditions = new BaseConditionNode[_condition.ConnectionCount];
        for (var i = 0; i < _conditions.Length; i++) _conditions[i] = (BaseConditionNode)_condition.GetConnectedNode(i)!;
    }

    /// <summary>The parts; evaluating a condition without parts fails (an invalid graph, reported every frame).</summary>
    protected BaseConditionNode[] Parts => _conditions ?? throw new InvalidOperationException(GetType().Name + " " + Guid + " has no conditions joined");
}

/// <summary>
/// All parts hold: by their cached states (parts that fired at different times count), or with
/// <c>_checkSimultaneous</c> cached and holding now. With <c>_cascadeDeactivation</c> the node switches itself off when
/// it does not hold and a part is off.
/// </summary>
public sealed class AndConditionNode : CompoundConditionNode
{
    [NodeSetting] private bool _checkSimultaneous;
    [NodeSetting] private bool _cascadeDeactivation;

    protected override bool CheckConditionImpl()
    {
        var parts = Parts;
        var holds = true;
        foreach (var part in parts)
        {
            if (_checkSimultaneous ? part.CheckSubCondition() : part.IsConditionActive) continue;
            holds = false;
            break;
        }
        if (_cascadeDeactivation && !holds)
        {
            foreach (var part in parts)
            {
                if (!part.IsOff) continue;
                ForceDeactivate();
                break;
            }
        }
        return holds;
    }
}

/// <summary>Any part holds (by its cached state).</summary>
public sealed class OrConditionNode : CompoundConditionNode
{
    protected override bool CheckConditionImpl()
    {
        foreach (var part in Parts)
        {
            if (part.IsConditionActive) return true;
        }
        return false;
    }
}

/// <summary>The player is in combat (or out of it, with <c>_isInCombat</c> false).</summary>
public sealed class CombatStateConditionNode : BaseConditionNode
{
    [NodeSetting, ExposeAsParameter] private bool _isInCombat;
    private ICombatAgroChecker? _combatAgroChecker;

    public void Inject(ICombatAgroChecker combatAgroChecker) => _combatAgroChecker = combatAgroChecker;

    protected override bool CheckConditionImpl() => _isInCombat ? _combatAgroChecker!.CheckInCombat() : _combatAgroChecker!.CheckOutOfCombat();
}

/// <summary>Every listed destroyable object was destroyed (an empty list holds at once; an empty entry never goes).</summary>
public sealed class DestroyObjectConditionNode : BaseConditionNode
{
    private IDamageable?[] _objects = [];
    private readonly HashSet<IDamageable?> _objectsCache = new(ReferenceEqualityComparer.Instance);
    private EventBusService? _eventBus;

    public void Inject(EventBusService eventBus) => _eventBus = eventBus;

    protected override void OnInitialize()
    {
        _eventBus?.Subscribe<ObjectDestroyedEvent>(OnDestroyed);
        foreach (var o in _objects) _objectsCache.Add(o);
    }

    private void OnDestroyed(ObjectDestroyedEvent destroyed)
    {
        if (_objectsCache.Count > 0) _objectsCache.Remove(destroyed.Object);
    }

    protected override bool CheckConditionImpl() => _objectsCache.Count == 0;

    protected override void OnDestroyImpl() => _eventBus?.Unsubscribe<ObjectDestroyedEvent>(OnDestroyed);

    public override IReadOnlyList<object?> Serialize() => SceneRefs.Of(_objects);

    public override void Deserialize(IReadOnlyList<object?> components) => _objects = components.Select(c => c as IDamageable).ToArray();
}

/// <summary>Every listed mob was reported dead (an empty list holds at once; an empty entry never goes).</summary>
public sealed class KillMobConditionNode : BaseConditionNode
{
    private IEnemy?[] _mobs = [];
    private readonly HashSet<IEnemy?> _enemiesCache = new(ReferenceEqualityComparer.Instance);
    private EventBusService? _eventBus;

    public void Inject(EventBusService eventBus) => _eventBus = eventBus;

    /// <summary>The enemies not yet reported dead (a kill-mob goal copies them).</summary>
    public IReadOnlyCollection<IEnemy?> Enemies => _enemiesCache;

    protected override void OnInitialize()
    {
        _eventBus?.Subscribe<EnemyDiedEvent>(OnEnemyDied);
        foreach (var mob in _mobs) _enemiesCache.Add(mob);
    }

    private void OnEnemyDied(EnemyDiedEvent died)
    {
        if (_enemiesCache.Count > 0) _enemiesCache.Remove(died.Enemy);
    }

    protected override bool CheckConditionImpl() => _enemiesCache.Count == 0;

    protected override void OnDestroyImpl() => _eventBus?.Unsubscribe<EnemyDiedEvent>(OnEnemyDied);

    public override IReadOnlyList<object?> Serialize() => SceneRefs.Of(_mobs);

    public override void Deserialize(IReadOnlyList<object?> components) => _mobs = components.Select(c => c as IEnemy).ToArray();
}

/// <summary>A dialogue of that id has completed since the node initialised (latched).</summary>
public sealed class DialogueFinishedConditionNode : BaseConditionNode
{
    [NodeSetting, ExposeAsParameter] private string _dialogueId = string.Empty;
    private EventBusService? _eventBus;
    private bool _isConditionActivated;

    public void Inject(EventBusService eventBus) => _eventBus = eventBus;

    protected override void OnInitialize()
    {
        _isConditionActivated = false;
        _eventBus?.Subscribe<DialogueCompletedEvent>(OnDialogueCompleted);
    }

    private void OnDialogueCompleted(DialogueCompletedEvent completed)
    {
        if (!_isConditionActivated && string.Equals(completed.DialogueId, _dialogueId, StringComparison.Ordinal)) _isConditionActivated = true;
    }

    protected override bool CheckConditionImpl() => _isConditionActivated;

    protected override void OnDestroyImpl() => _eventBus?.Unsubscribe<DialogueCompletedEvent>(OnDialogueCompleted);
}

/// <summary>A tag of that name has been fired since the node initialised (latched).</summary>
public sealed class TagFiredConditionNode : BaseConditionNode
{
    [NodeSetting, ExposeAsParameter] private string _tag = string.Empty;
    private EventBusService? _eventBus;
    private bool _isConditionActivated;

    public void Inject(EventBusService eventBus) => _eventBus = eventBus;

    protected override void OnInitialize()
    {
        _isConditionActivated = false;
        _eventBus?.Subscribe<ScenarioTagFiredEvent>(OnTag);
    }

    private void OnTag(ScenarioTagFiredEvent fired)
    {
        if (!_isConditionActivated && string.Equals(fired.Tag, _tag, StringComparison.Ordinal)) _isConditionActivated = true;
    }

    protected override bool CheckConditionImpl() => _isConditionActivated;

    protected override void OnDestroyImpl() => _eventBus?.Unsubscribe<ScenarioTagFiredEvent>(OnTag);
}

/// <summary>Compares the distance between two points with a set distance.</summary>
public sealed class DistanceConditionNode : BaseConditionNode
{
    public const float ZERO_TOLERANCE = 0.001f;

    public enum CompareType
    {
        GreaterThan = 0,
        LessThan = 1,
        EqualTo = 2,
    }

    private Transform? _target;
    private Transform? _source;
    [NodeSetting] private float _distance;
    [NodeSetting] private CompareType _compareType = CompareType.GreaterThan;

    protected override bool CheckConditionImpl()
    {
        if (_source == null || _target == null)
        {
            Debugger.LogError("Lost source or target in " + Name + " node");
            return false;
        }
        var d2 = Vector3.DistanceSquared(_target.Position, _source.Position);
        return _compareType switch
        {
            CompareType.LessThan => d2 < _distance * _distance,
            CompareType.GreaterThan => d2 > _distance * _distance,
            _ => MathF.Abs(MathF.Sqrt(d2) - _distance) < ZERO_TOLERANCE,
        };
    }

    public override IReadOnlyList<object?> Serialize() => [_source, _target];

    public override void Deserialize(IReadOnlyList<object?> components)
    {
        if (components.Count < 2) return;
        _source = components[0] as Transform;
        _target = components[1] as Transform;
    }
}

/// <summary>The loot storage holds at least the required amount of a loot id (counted from its next change on).</summary>
public sealed class HaveLootConditionNode : BaseConditionNode
{
    [NodeSetting] private string _lootId = string.Empty;
    [NodeSetting] private int _reqCount;
    private ILootStorage? _lootStorage;
    private int _haveCount;

    public void Inject(ILootStorage lootStorage) => _lootStorage = lootStorage;

    public string LootId => _lootId;

    public int RequiredCount => _reqCount;

    protected override void OnInitialize()
    {
        _haveCount = 0;
        if (_lootStorage != null) _lootStorage.LootValueChanged += OnLootValueChanged;
    }

    private void OnLootValueChanged(string id, long previous, long value)
    {
        if (string.Equals(id, _lootId, StringComparison.Ordinal)) _haveCount = unchecked((int)value);
    }

    protected override bool CheckConditionImpl() => _haveCount >= _reqCount;

    protected override void OnDestroyImpl()
    {
        if (_lootStorage != null) _lootStorage.LootValueChanged -= OnLootValueChanged;
    }
}

/// <summary>At least the required amount of a loot id has been used (only decreases count).</summary>
public sealed class UseLootConditionNode : BaseConditionNode
{
    [NodeSetting] private string _lootId = string.Empty;
    [NodeSetting] private int _reqCount;
    private ILootStorage? _lootStorage;
    private int _useCount;

    public void Inject(ILootStorage lootStorage) => _lootStorage = lootStorage;

    public string LootId => _lootId;

    public int RequiredCount => _reqCount;

    protected override void OnInitialize()
    {
        _useCount = 0;
        if (_lootStorage != null) _lootStorage.LootValueChanged += OnLootValueChanged;
    }

    private void OnLootValueChanged(string id, long previous, long value)
    {
        if (value < previous && string.Equals(id, _lootId, StringComparison.Ordinal)) _useCount += (int)(previous - value);
    }

    protected override bool CheckConditionImpl() => _useCount >= _reqCount;

    protected override void OnDestroyImpl()
    {
        if (_lootStorage != null) _lootStorage.LootValueChanged -= OnLootValueChanged;
    }
}

/// <summary>A mob's state machine is in a given state.</summary>
public sealed class MobStateConditionNode : BaseConditionNode
{
    private IMobStateMachine? _mobStateMachine;
    [NodeSetting] private string _stateId = string.Empty;

    protected override bool CheckConditionImpl() => string.Equals(_mobStateMachine!.StateId, _stateId, StringComparison.Ordinal);

    public override IReadOnlyList<object?> Serialize() => [_mobStateMachine];

    public override void Deserialize(IReadOnlyList<object?> components)
    {
        if (components is not { Count: > 0 })
        {
            Debugger.LogError("Invalid data size");
            return;
        }
        _mobStateMachine = components[0] as IMobStateMachine;
    }
}

/// <summary>The player has stood inside a collider's bounds for a time (without moving, when so set).</summary>
public sealed class PlayerStaysTriggerConditionNode : BaseConditionNode
{
    public const float INACTIVE_EXPIRED_TIME = -1f;

    private Collider? _collider;
    [NodeSetting, ExposeAsParameter] private float _time;
    [NodeSetting] private bool _fullStopRequired;
    private IPlayer? _player;
    private float _expiredTime = INACTIVE_EXPIRED_TIME;

    public void Inject(IPlayer player) => _player = player;

    protected override void OnInitialize() => _expiredTime = INACTIVE_EXPIRED_TIME;

    protected override bool CheckConditionImpl()
    {
        if (!_collider!.Bounds.Contains(PlayerPosition.Of(_player!)))
        {
            _expiredTime = INACTIVE_EXPIRED_TIME;
            return false;
        }
        if (_fullStopRequired && PlayerMotion.IsMoving(_player!)) return false;
        if (TimerContainerGraph?.TimersContainer is not { } timers)
        {
            Debugger.LogError("Current graph " + (Graph?.Name ?? string.Empty) + " is not timer container graph");
            return false;
        }
        if (FloatEquality.Approximately(_expiredTime, INACTIVE_EXPIRED_TIME)) _expiredTime = timers.TimeSinceStartup + _time;
        return timers.TimeSinceStartup >= _expiredTime;
    }

    public override IReadOnlyList<object?> Serialize() => [_collider];

    public override void Deserialize(IReadOnlyList<object?> components)
    {
        SceneRefs.Require(components, 1);
        _collider = components[0] as Collider;
    }
}

/// <summary>The player is inside (or outside, with <c>_inside</c> false) an active collider.</summary>
public sealed class PlayerTriggerConditionNode : BaseConditionNode
{
    private Collider? _collider;
    [NodeSetting] private bool _inside = true;
    private IPlayer? _player;

    public void Inject(IPlayer player) => _player = player;

    protected override bool CheckConditionImpl()
    {
        if (!_collider!.SceneObject.ActiveInHierarchy) return false;
        var inside = CombatColliderUtils.IsPointInside(_collider, PlayerPosition.Of(_player!));
        return _inside ? inside : !inside;
    }

    public override IReadOnlyList<object?> Serialize() => [_collider];

    public override void Deserialize(IReadOnlyList<object?> components)
    {
        SceneRefs.Require(components, 1);
        _collider = components[0] as Collider;
    }
}

/// <summary>The graph timer of that name exists and has run out.</summary>
public sealed class TimerFinishedConditionNode : BaseConditionNode
{
    [NodeSetting, ExposeAsParameter] private string _name = string.Empty;

    protected override bool CheckConditionImpl()
    {
        if (TimerContainerGraph?.TimersContainer is not { } timers)
        {
            Debugger.LogError("Current graph " + (Graph?.Name ?? string.Empty) + " is not timer container graph");
            return false;
        }
        return timers.IsTimerExpired(_name);
    }
}

/// <summary>A note for authors of a step still to build: holds when ticked done; logs its line once.</summary>
public sealed class ToDoConditionNode : BaseConditionNode
{
    [NodeSetting] private string _description = string.Empty;
    [NodeSetting] private string _logStr = string.Empty;
    [NodeSetting] private bool _logAsError;
    [NodeSetting] private bool _isDone;
    private bool _isLogged;

    public string Description => _description;

    protected override bool CheckConditionImpl()
    {
        if (!_isLogged)
        {
            _isLogged = true;
            if (!string.IsNullOrEmpty(_logStr))
            {
                if (_logAsError) Debugger.LogError(_logStr);
                else Debugger.Log(_logStr);
            }
        }
        return _isDone;
    }
}

/// <summary>Base of the cut-scene conditions: the cut-scene's messages set and clear a flag.</summary>
public abstract class CutsceneMessageConditionNode : BaseConditionNode
{
    private Cutscene? _cutscene;
    private bool _flag;

    protected abstract string SetMessage { get; }

    protected override void OnInitialize()
    {
        _flag = false;
        _cutscene!.MessageSent += OnMessage;
    }

    private void OnMessage(string message, object sender)
    {
        if (!ReferenceEquals(sender, _cutscene)) return;
        if (message == SetMessage) _flag = true;
        else if (message == Cutscene.StartedMessage) _flag = false;
    }

    protected override bool CheckConditionImpl() => _flag;

    protected override void OnDestroyImpl()
    {
        if (_cutscene != null) _cutscene.MessageSent -= OnMessage;
    }

    public override IReadOnlyList<object?> Serialize() => [_cutscene];

    public override void Deserialize(IReadOnlyList<object?> components)
    {
        SceneRefs.Require(components, 1);
        _cutscene = components[0] as Cutscene;
    }
}

/// <summary>The timeline has stopped since it last started playing.</summary>
public sealed class TimelineFinishedConditionNode : CutsceneMessageConditionNode
{
    protected override string SetMessage => Cutscene.StoppedMessage;
}

/// <summary>The cut-scene has stopped since it last started.</summary>
public sealed class SequencerFinishedConditionNode : CutsceneMessageConditionNode
{
    protected override string SetMessage => Cutscene.StoppedMessage;
}

/// <summary>The cut-scene has paused since it last started.</summary>
public sealed class SequencerPausedConditionNode : CutsceneMessageConditionNode
{
    protected override string SetMessage => Cutscene.PausedMessage;
}

/// <summary>The engine's float equality: within a millionth of the larger magnitude, or eight times the smallest float.</summary>
public static class FloatEquality
{
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
