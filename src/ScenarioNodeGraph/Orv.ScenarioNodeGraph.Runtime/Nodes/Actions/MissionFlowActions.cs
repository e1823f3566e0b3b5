/*
 * Gives a scenario graph its concrete steps for mission flow and scene state: switching
 * conditions, starting timers, failing the mission, and passing orders to analytics, bubbles,
 * fader, loot, animators and the turret button. Authored values sit in node settings, and scene
 * references arrive through Deserialize before the graph is prepared. Preparation then injects the
 * services and calls Initialize, so both are done by the time conditions are checked and can
 * trigger Execute. Execute hands its order to a service, the owning graph or a scene object, and
 * the lasting effect lives there, not in the node.
 */
using Orv.Analytics.Abstractions;
using Orv.Combat.Config;
using Orv.Core.Abstractions;
using Orv.DialogueSystem.Abstractions;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.NodeGraphs;
using Orv.MissionSystem.Abstractions;
using Orv.ScenarioNodeGraph.Abstractions;
using Orv.ScenarioNodeGraph.Attributes;
using Orv.ScenarioNodeGraph.Runtime.Goals;
using Orv.ScenarioNodeGraph.Runtime.Nodes.Conditions;
using Orv.SimpleDebugger.Runtime;

namespace Orv.ScenarioNodeGraph.Runtime.Nodes.Actions;

/// <summary>Sends the analytics event "CustomEvent" named by the node.</summary>
public sealed class AnalyticActionNode : BaseActionNode
{
    [NodeSetting, ExposeAsParameter] private string _eventName = string.Empty;
    private IAnalytics? _analytics;

    public void Inject(IAnalytics analytics) => _analytics = analytics;

    /// <summary>
    /// Needs Inject to have run, which the graph does just before Initialize; with no service set
    /// this call throws.
    /// </summary>
    public override void Execute() => _analytics!.SendEventFromScenarioGraph(_eventName);
}

/// <summary>Activates (or, with <c>_state</c> false, deactivates) a condition of the same graph by its Guid.</summary>
public sealed class ConditionStateActionNode : BaseActionNode
{
    [NodeSetting] private string _conditionGuid = string.Empty;
    [NodeSetting, ExposeAsParameter] private bool _state;

    public string ConditionGuid => _conditionGuid;

    /// <summary>
    /// Changes the graph's registry, not the condition's own data. Adding a condition that is
    /// already registered does nothing, so it keeps its place in the evaluation order; removing an
    /// unregistered one does nothing either.
    /// </summary>
    public override void Execute()
    {
        var graph = (BaseScenarioGraph)Graph!;
        // The Guid is looked up at each run, and the first match in graph order wins. The search
        // covers serialised nodes of other kinds too, actions included, so a Guid can exist and
        // still not name a condition; the default case reports that separately from a Guid that is
        // not found.
        switch (graph.GetNodeByGuid(_conditionGuid))
        {
            case null:
                Debugger.LogError("Node with guid " + _conditionGuid + " not found");
                break;
            case BaseConditionNode condition:
                if (_state) graph.AddCondition(condition);
                else graph.RemoveCondition(condition);
                break;
            default:
                Debugger.LogError("Node with guid " + _conditionGuid + " is not condition node");
                break;
        }
    }
}

/// <summary>Empties the registry of active conditions: nothing is evaluated until a condition is added again.</summary>
public sealed class StopAllConditionsActionNode : BaseActionNode
{
    /// <summary>
    /// Only the registry entries are unlinked. The conditions stay in the graph, so a
    /// ConditionStateActionNode can register them again by Guid.
    /// </summary>
    public override void Execute() => ((BaseScenarioGraph)Graph!).ClearAllActiveConditions();
}

/// <summary>Starts (or restarts) a named graph timer.</summary>
public sealed class CreateTimerActionNode : BaseActionNode
{
    [NodeSetting, ExposeAsParameter] private string _name = string.Empty;
    [NodeSetting, ExposeAsParameter] private float _value;

    public override void Execute()
    {
        // The pattern fails in two cases that share one message: the graph does not support
        // timers, or its container is null, as it is before preparation creates it and after
        // Dispose clears it.
        if (TimerContainerGraph?.TimersContainer is not { } timers)
        {
            Debugger.LogError("Current graph " + GraphName + " is not timer container graph");
            return;
        }
        timers.AddTimer(_name, _value);
    }
}

/// <summary>Fails the mission, telling the defeat window why (a localization key; a plain failure without one).</summary>
public sealed class FailMissionActionNode : BaseActionNode
{
    [NodeSetting, ExposeAsParameter] private string _reason = string.Empty;

    public string Reason => _reason;

    public override void Execute()
    {
        // ScenarioGraph has a goal system, but MiniScenarioGraph does not implement
        // IGoalSystemGraph, so in a mini graph this node logs the error and fails nothing.
        if (GoalSystemGraph?.GoalSystem is not { } goals)
        {
            Debugger.LogError("Current graph " + GraphName + " is not goal system graph");
            return;
        }
        goals.FailScenario(GoalFailTypes.ACTION, _reason);
    }

    /// <summary>
    /// Returns the same empty list as the base class, since the node holds no scene references; the
    /// override adds only the log entry, written whenever the graph serialises this node.
    /// </summary>
    public override IReadOnlyList<object?> Serialize()
    {
        Debugger.LogError("Not supported");
        return [];
    }
}

/// <summary>Plays the speech bubbles of a dialogue.</summary>
public sealed class BubbleActionNode : BaseActionNode
{
    [NodeSetting, ExposeAsParameter] private string _dialogueId = string.Empty;
    private IBubblesSystem? _bubblesSystem;

    public void Inject(IBubblesSystem bubblesSystem) => _bubblesSystem = bubblesSystem;

    public override void Execute() => _bubblesSystem!.PlayDialogue(_dialogueId);
}

/// <summary>Stops every bubble dialogue.</summary>
public sealed class HideAllBubblesActionNode : BaseActionNode
{
    private IBubblesSystem? _bubblesSystem;

    public void Inject(IBubblesSystem bubblesSystem) => _bubblesSystem = bubblesSystem;

    public override void Execute() => _bubblesSystem!.KillAllDialogues();
}

/// <summary>Fades the combat fader in or out.</summary>
public sealed class FaderActionNode : BaseActionNode
{
    public enum FaderAction
    {
        ShowFader = 0,
        HideFader = 1,
    }

    [NodeSetting] private FaderAction _action = FaderAction.ShowFader;
    [NodeSetting] private float _delayTime = 0.5f;
    [NodeSetting] private float _animationTime = 0.5f;
    private ICombatFader? _fader;

    /// <summary>
    /// The fader is optional: a null value is kept, and Execute then returns without a log entry,
    /// so a scene without a fader can still run the graph.
    /// </summary>
    public void Inject(Optional<ICombatFader> fader) => _fader = fader.Value;

    public override void Execute()
    {
        if (_fader == null) return;
        if (_action == FaderAction.ShowFader) _fader.Show(_delayTime, _animationTime);
        else _fader.Hide(_delayTime, _animationTime);
    }
}

/// <summary>What the old single-item drop drops.</summary>
public enum ItemType
{
    CASH = 0,
    MED_KIT = 1,
}

/// <summary>Drops loot at a point: a random loot table, then the older single item; each within the mission's budgets.</summary>
public sealed class DropItemActionNode : BaseActionNode
{
    public const string CashLootId = "cash";
    public const string MedKitLootId = "med_kit";

    /// <summary>
    /// With the defaults, CASH and a value of 0, the older drop does nothing and only the random
    /// loot table is used.
    /// </summary>
    [NodeSetting, ExposeAsParameter, Obsolete("Use the random loot table")] private ItemType _itemType = ItemType.CASH;
    [NodeSetting, ExposeAsParameter, Obsolete("Use the random loot table")] private int _value;
    private Transform? _point;
    [NodeSetting] private CombatRandomLootConfig? _config;
    [NodeSetting] private LootViewConfig? _lootViewConfig;
    private ILootService _lootService = null!;
    private ILootStorage _lootStorage = null!;

    public void Inject(ILootService lootService, ILootStorage lootStorage)
    {
        _lootService = lootService;
        _lootStorage = lootStorage;
    }

    public override void Execute()
    {
        // Without a point the loot is dropped at the world origin (0, 0, 0); the drop is not
        // skipped.
        var at = _point?.Position ?? System.Numerics.Vector3.Zero;
        var random = Random.Shared;
        CombatLootUtils.DropLoot(_lootService, _lootStorage, _config, at, _lootViewConfig, random);
#pragma warning disable CS0618
        // At most one of these runs, after the table's drop. MED_KIT ignores _value and passes 1
        // and 1; CASH with _value 25 passes 25 and 25, and with 0 or less drops nothing.
        if (_itemType == ItemType.MED_KIT) CombatLootUtils.DropLoot(_lootService, _lootStorage, MedKitLootId, 1f, 1, 1, at, _lootViewConfig, random);
        else if (_value > 0) CombatLootUtils.DropLoot(_lootService, _lootStorage, CashLootId, 1f, _value, _value, at, _lootViewConfig, random);
#pragma warning restore CS0618
    }

    public override IReadOnlyList<object?> Serialize() => [_point];

    public override void Deserialize(IReadOnlyList<object?> components)
    {
        SceneRefs.Require(components, 1);
        _point = components[0] as Transform;
    }
}

/// <summary>A note for authors: logs its line at every execution.</summary>
public sealed class ToDoActionNode : BaseActionNode
{
    [NodeSetting] private string _description = string.Empty;
    [NodeSetting] private string _logStr = string.Empty;
    [NodeSetting] private bool _logAsError;

    public string Description => _description;

    public override void Execute()
    {
        // An empty _logStr makes the node silent. _description is never logged; it is only
        // readable through its property.
        if (string.IsNullOrEmpty(_logStr)) return;
        if (_logAsError) Debugger.LogError(_logStr);
        else Debugger.Log(_logStr);
    }
}

/// <summary>Sets how the turret-exit button shows for the tutorial.</summary>
public sealed class TutorialTurretActionNode : BaseActionNode
{
    [NodeSetting] private DirectControlMissionTurretExitButtonTutorState _state = DirectControlMissionTurretExitButtonTutorState.NO_TUTOR;
    private IDirectControlMissionTurretExitButton? _turretExitButton;

    public void Inject(IDirectControlMissionTurretExitButton turretExitButton) => _turretExitButton = turretExitButton;

    public override void Execute() => _turretExitButton!.SetTutorState(_state);
}

/// <summary>One scene object and the active state to give it.</summary>
public sealed class ObjectStatePair
{
    [NodeSetting] private bool _state;

    public ObjectStatePair()
    {
    }

    public ObjectStatePair(Transform? obj, bool state)
    {
        Object = obj;
        _state = state;
    }

    /// <summary>
    /// Not a node setting: the owning ObjectStateActionNode fills it from the scene references,
    /// while the state comes from the authored settings.
    /// </summary>
    public Transform? Object { get; set; }

    public bool State => _state;
}

/// <summary>Switches scene objects on or off.</summary>
public sealed class ObjectStateActionNode : BaseActionNode
{
    [NodeSetting] private ObjectStatePair?[] _data = [];

    public override void Execute()
    {
        foreach (var pair in _data)
        {
            // A null pair or a missing object costs only a warning, so the remaining pairs are
            // still switched.
            if (pair == null)
            {
                Debugger.LogWarning("ObjectStateActionNode error: _data has 'null' element");
                continue;
            }
            // The reference can outlive its object, so a destroyed object is checked for as well
            // as a null reference.
            if (pair.Object == null || pair.Object.SceneObject.IsDestroyed)
            {
                Debugger.LogWarning("ObjectStateActionNode error: the object of a pair is missing");
                continue;
            }
            pair.Object.SceneObject.SetActive(pair.State);
        }
    }

    /// <summary>
    /// Yields one entry per pair, null for a null pair, because Deserialize matches by index. For
    /// pairs A, null, C the list is [A, null, C], and C returns to index 2; leaving out the null
    /// would shift it to index 1.
    /// </summary>
    public override IReadOnlyList<object?> Serialize() => _data.Select(p => (object?)p?.Object).ToList();

    public override void Deserialize(IReadOnlyList<object?> components)
    {
        SceneRefs.Require(components, _data.Length);
        for (var i = 0; i < _data.Length; i++)
        {
            // The pairs themselves come from the settings; only their objects are filled in here.
            // A component that is not a Transform becomes null, which Execute later reports as
            // missing.
            if (_data[i] != null) _data[i]!.Object = components[i] as Transform;
        }
    }
}

/// <summary>Plays a state of a scene animator by name.</summary>
public sealed class AnimationActionNode : BaseActionNode
{
    private Animator? _animator;
    [NodeSetting, ExposeAsParameter] private string _animationName = string.Empty;
    private int _animationHash;

    /// <summary>
    /// The name is hashed once, during preparation, so it must be final by then; changing
    /// _animationName later has no effect on Execute.
    /// </summary>
    protected override void OnInitialize() => _animationHash = Animator.StringToHash(_animationName);

    public override void Execute() => _animator!.Play(_animationHash);

    public override IReadOnlyList<object?> Serialize() => [_animator];

    public override void Deserialize(IReadOnlyList<object?> components)
    {
        SceneRefs.Require(components, 1);
        // A component of another type becomes null here without an error, and Execute then throws
        // when it uses the animator.
        _animator = components[0] as Animator;
    }
}

/// <summary>Sets a bool parameter of a scene animator.</summary>
public sealed class AnimationBoolParameterNode : BaseActionNode
{
    private Animator? _animator;
    [NodeSetting, ExposeAsParameter] private string _parameterName = string.Empty;
    [NodeSetting] private bool _boolValue;
    private int _parameterHash;

    /// <summary>
    /// Hashed once, as in AnimationActionNode, whereas _boolValue is read afresh at each Execute.
    /// </summary>
    protected override void OnInitialize() => _parameterHash = Animator.StringToHash(_parameterName);

    public override void Execute() => _animator!.SetBool(_parameterHash, _boolValue);

    public override IReadOnlyList<object?> Serialize() => [_animator];

    public override void Deserialize(IReadOnlyList<object?> components)
    {
        SceneRefs.Require(components, 1);
        _animator = components[0] as Animator;
    }
}
