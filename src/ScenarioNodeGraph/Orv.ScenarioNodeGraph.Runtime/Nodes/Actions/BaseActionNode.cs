using Orv.Engine.NodeGraphs;
using Orv.ScenarioNodeGraph.Runtime.Ports;

namespace Orv.ScenarioNodeGraph.Runtime.Nodes.Actions;

/// <summary>
/// One step a scenario graph performs when a condition joined to it fires. <see cref="Execute"/> does its work at once
/// and returns; work that takes time goes on by itself and is watched by conditions. An action keeps no record of
/// having run: it runs every time a joined condition fires.
/// </summary>
public abstract class BaseActionNode : Node, IScenarioGraphNode, ISerializedNode
{
    protected readonly NodePort _condition;
    private ITimerContainerGraph? _timerContainerGraph;
    private IGoalSystemGraph? _goalSystemGraph;

    protected BaseActionNode() => _condition = AddInput<ActionPort>("_condition");

    public string Guid { get; set; } = string.Empty;

    public ITimerContainerGraph? TimerContainerGraph => _timerContainerGraph;

    public IGoalSystemGraph? GoalSystemGraph => _goalSystemGraph;

    /// <summary>The owning graph's name (for messages).</summary>
    protected string GraphName => Graph?.Name ?? string.Empty;

    public void Initialize()
    {
        _timerContainerGraph = Graph as ITimerContainerGraph;
        _goalSystemGraph = Graph as IGoalSystemGraph;
        OnInitialize();
    }

    public abstract void Execute();

    protected virtual void OnInitialize()
    {
    }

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
