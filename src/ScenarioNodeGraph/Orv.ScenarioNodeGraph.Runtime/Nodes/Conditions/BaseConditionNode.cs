using Orv.Engine.NodeGraphs;
using Orv.ScenarioNodeGraph.Runtime.Nodes.Actions;
using Orv.ScenarioNodeGraph.Runtime.Nodes.Goals;
using Orv.ScenarioNodeGraph.Runtime.Ports;
using Orv.SimpleDebugger.Runtime;

namespace Orv.ScenarioNodeGraph.Runtime.Nodes.Conditions;

/// <summary>
/// One test of a scenario graph. While the condition is in the graph's registry of active conditions it is evaluated
/// every frame; when its test is seen to rise from false to true it fires: it runs its actions (all connections of
/// <c>_actions</c>, in order), activates the next condition (first connection of <c>_nextCondition</c>), leaves the
/// registry when <c>_deactivateConditionOnAction</c> is set, and advances its goal (first connection of <c>_goal</c>).
/// A fall to false is only recorded. A condition whose <c>_previousCondition</c> is free is active from the start.
/// </summary>
public abstract class BaseConditionNode : Node, IScenarioGraphNode, ISerializedNode
{
    protected readonly NodePort _previousCondition;
    protected readonly NodePort _compoundCondition;
    protected readonly NodePort _nextCondition;
    protected readonly NodePort _actions;
    protected readonly NodePort _goal;

    [NodeSetting] protected bool _deactivateConditionOnAction = true;
    [NodeSetting] protected string _logMessage = string.Empty;

    protected BaseScenarioGraph? _graph;
    protected ITimerContainerGraph? _timerContainerGraph;
    private BaseConditionNode? _nextConditionNode;
    private BaseGoalNode? _goalNode;
    private BaseActionNode?[]? _actionNodes;
    private bool _isConditionActive;
    private bool _isOff;

    protected BaseConditionNode()
    {
        _previousCondition = AddInput<ConditionPort>("_previousCondition");
        _compoundCondition = AddOutput<CompoundConditionPort>("_compoundCondition");
        _nextCondition = AddOutput<ConditionPort>("_nextCondition", firstOnly: true);
        _actions = AddOutput<ActionPort>("_actions");
        _goal = AddOutput<ConditionGoalPort>("_goal", firstOnly: true);
        RegistryEntry = new LinkedListNode<BaseConditionNode>(this);
    }

    /// <summary>The node's place in its graph's registry (reused, so activations allocate nothing).</summary>
    internal LinkedListNode<BaseConditionNode> RegistryEntry { get; }

    public string Guid { get; set; } = string.Empty;

    /// <summary>The test result last recorded.</summary>
    public bool IsConditionActive => _isConditionActive;

    /// <summary>Set once the node switched itself off.</summary>
    public bool IsOff => _isOff;

    public ITimerContainerGraph? TimerContainerGraph => _timerContainerGraph;

    public bool DeactivateConditionOnAction => _deactivateConditionOnAction;

    public bool ActiveOnStart() => !_previousCondition.IsConnected;

    public void Initialize()
    {
        _isConditionActive = false;
        _graph = Graph as BaseScenarioGraph;
        _timerContainerGraph = Graph as ITimerContainerGraph;
        if (_nextCondition.IsConnected) _nextConditionNode = _nextCondition.GetConnectedNode(0) as BaseConditionNode;
        if (_actions.IsConnected)
        {
            _actionNodes = new BaseActionNode?[_actions.ConnectionCount];
            for (var i = 0; i < _actionNodes.Length; i++) _actionNodes[i] = _actions.GetConnectedNode(i) as BaseActionNode;
        }
        if (_goal.IsConnected) _goalNode = _goal.GetConnectedNode(0) as BaseGoalNode;
        OnInitialize();
    }

    /// <summary>The registry's evaluation: fires on a rise of the test from false to true.</summary>
    public void CheckCondition()
    {
        var value = CheckConditionImpl();
        if (value == _isConditionActive) return;
        _isConditionActive = value;
        if (!value) return;
        ExecuteActions();
        if (_nextConditionNode != null) _graph?.AddCondition(_nextConditionNode);
        if (_deactivateConditionOnAction) ForceDeactivate();
        _goalNode?.IncrementProgress();
    }

    /// <summary>The cached state and, only when it is true, the test now (and conditions checked at the same moment).</summary>
    public bool CheckSubCondition() => _isConditionActive && CheckConditionImpl();

    public void ForceDeactivate()
    {
        _graph?.RemoveCondition(this);
        _isOff = true;
    }

    public void ExecuteActions()
    {
        if (_actionNodes == null) return;
        foreach (var action in _actionNodes)
        {
            if (action == null) continue;
            try
            {
                action.Execute();
            }
            catch (Exception exception)
            {
                Debugger.LogError("Exception when processing action " + action.Guid + ":\n" + exception.Message + "\n" + exception.StackTrace);
            }
        }
    }

    protected virtual void OnInitialize()
    {
    }

    protected abstract bool CheckConditionImpl();

    protected virtual void OnDestroyImpl()
    {
    }

    public virtual IReadOnlyList<object?> Serialize() => [];

    public virtual void Deserialize(IReadOnlyList<object?> components)
    {
    }

    protected sealed override void OnDestroy() => OnDestroyImpl();

    public override string ToString() => GetType().Name + " " + Guid;
}
