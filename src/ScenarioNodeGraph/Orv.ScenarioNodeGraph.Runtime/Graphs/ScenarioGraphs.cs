using Orv.Analytics.Abstractions;
using Orv.Core.Runtime.Player;
using Orv.Engine;
using Orv.Engine.NodeGraphs;
using Orv.MissionSystem.Abstractions;
using Orv.ScenarioNodeGraph.Abstractions;
using Orv.ScenarioNodeGraph.Runtime.Goals;
using Orv.ScenarioNodeGraph.Runtime.Nodes.Actions;
using Orv.ScenarioNodeGraph.Runtime.Nodes.Conditions;
using Orv.ScenarioNodeGraph.Runtime.Nodes.Goals;
using Orv.ScenarioNodeGraph.Runtime.Timers;
using Orv.SimpleDebugger.Runtime;

namespace Orv.ScenarioNodeGraph.Runtime;

/// <summary>
/// A scenario graph: condition, action and goal nodes joined through typed ports, run as a program.
/// <para><see cref="Prepare"/> (once, when the scene's holder is enabled): the graph's own services are made
/// (<see cref="BeforeNodeInitialization"/>), every condition with nothing before it enters the registry of active
/// conditions, and the nodes are injected from the scene's container and initialised in four passes (actions,
/// conditions, goals, goal containers): conditions find their actions ready, goals the conditions they copy, containers
/// every goal. Then <see cref="Initialized"/> is raised.</para>
/// <para><see cref="Update"/> (every late frame): the graph clock advances, then every active condition evaluates
/// itself, in the registry's order; a condition added during the walk is reached in the same walk unless it was added
/// by the last one. A node that fails is logged and the work goes on with the next.</para>
/// </summary>
public abstract class BaseScenarioGraph : NodeGraph, IDisposable
{
    private readonly LinkedList<BaseConditionNode> _activeConditions = new();
    private FrameTime? _time;

    /// <summary>Every goal node of the graph, in graph order, built by the first goal container that initialises.</summary>
    internal List<BaseGoalNode>? AllGoals;

    /// <summary>Raised at the end of preparation.</summary>
    public event Action? Initialized;

    public bool IsInitialized { get; private set; }

    /// <summary>While set (the graph being copied), its nodes' Guids are not checked for duplicates.</summary>
    public bool InstantiateInProcess { get; set; }

    /// <summary>The active conditions in order of activation.</summary>
    public IReadOnlyCollection<BaseConditionNode> ActiveConditions => _activeConditions;

    /// <summary>The engine's clock of the world the graph was prepared in.</summary>
    protected FrameTime? Time => _time;

    /// <summary>The scaled frame time of the current frame, seconds (0 before preparation).</summary>
    public float DeltaTime => _time?.DeltaTime ?? 0f;

    /// <summary>Prepares the graph once; a second call does nothing (the nodes keep the state of the first).</summary>
    public void Prepare(Container container)
    {
        ArgumentNullException.ThrowIfNull(container);
        if (IsInitialized) return;
        _time = container.World?.Time;
        BeforeNodeInitialization(container);
        foreach (var node in Nodes)
        {
            if (node is BaseConditionNode condition && condition.ActiveOnStart()) AppendDirect(condition);
        }
        InitializeNodes<BaseActionNode>(container);
        InitializeNodes<BaseConditionNode>(container);
        InitializeNodes<BaseGoalNode>(container);
        InitializeNodes<GoalContainerNode>(container);
        IsInitialized = true;
        Initialized?.Invoke();
    }

    /// <summary>Injects and initialises every node of type <typeparamref name="T"/>, in graph order.</summary>
    public void InitializeNodes<T>(Container container) where T : class
    {
        foreach (var node in Nodes)
        {
            if (node == null || node.IsDestroyed || node is not T) continue;
            InitializeNode(container, node);
        }
    }

    private void InitializeNode(Container container, Node node)
    {
        try
        {
            container.Inject(node);
            if (node is IScenarioGraphNode graphNode) graphNode.Initialize();
        }
        catch (Exception exception)
        {
            var error = exception is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : exception;
            Debugger.LogError(node is ISerializedNode serialized
                ? "Error on initialization in graph " + Name + " node type " + node.GetType().Name + ".\nGUID: " + serialized.Guid + "\n" + error.Message + "\n" + error.StackTrace
                : "Error on initialization in graph " + Name + " node " + node.GetType().Name + ":\n" + error.Message + "\n" + error.StackTrace);
        }
    }

    /// <summary>One frame: the clock, then every active condition.</summary>
    public void Update()
    {
        BeforeConditionsCheck();
        var entry = _activeConditions.First;
        while (entry != null)
        {
            var next = entry.Next;
            var condition = entry.Value;
            try
            {
                condition.CheckCondition();
            }
            catch (Exception exception)
            {
                Debugger.LogError("Exception when processing condition in graph " + Name + "\nGUID: " + condition.Guid + ":\n" + exception.Message + "\n" + exception.StackTrace);
            }
            entry = next;
        }
    }

    /// <summary>Appends the condition to the registry unless it is already there.</summary>
    public void AddCondition(BaseConditionNode node)
    {
        if (node.RegistryEntry.List != null) return;
        _activeConditions.AddLast(node.RegistryEntry);
    }

    private void AppendDirect(BaseConditionNode node)
    {
        // Start conditions are appended without the membership test (a graph prepares once, so none is there yet).
        if (node.RegistryEntry.List == null) _activeConditions.AddLast(node.RegistryEntry);
    }

    public void RemoveCondition(BaseConditionNode node)
    {
        if (node.RegistryEntry.List == _activeConditions) _activeConditions.Remove(node.RegistryEntry);
    }

    public void ClearAllActiveConditions()
    {
        while (_activeConditions.First is { } first) _activeConditions.Remove(first);
    }

    public bool IsActive(BaseConditionNode node) => node.RegistryEntry.List == _activeConditions;

    /// <summary>The first serialised node, in graph order, with that Guid (ordinal), or null.</summary>
    public ISerializedNode? GetNodeByGuid(string guid)
    {
        foreach (var node in Nodes)
        {
            if (node is ISerializedNode serialized && string.Equals(serialized.Guid, guid, StringComparison.Ordinal)) return serialized;
        }
        return null;
    }

    /// <summary>Every serialised node's Guid with its scene references, in graph order.</summary>
    public IEnumerable<(string Guid, IReadOnlyList<object?> Components)> ToSerialize()
    {
        foreach (var node in Nodes)
        {
            if (node is ISerializedNode serialized) yield return (serialized.Guid, Serialize(serialized));
        }
    }

    public IReadOnlyList<object?> Serialize(ISerializedNode node)
    {
        try
        {
            return node.Serialize();
        }
        catch (Exception exception)
        {
            Debugger.LogError("Serialization failed for: " + node);
            Debugger.LogError(exception.Message + "\n" + exception.StackTrace);
            return [];
        }
    }

    /// <summary>Hands scene references to the node of that Guid; a Guid no node carries is ignored.</summary>
    public void ToDeserialize((string Guid, IReadOnlyList<object?> Components) entry)
    {
        if (GetNodeByGuid(entry.Guid) is not { } node) return;
        try
        {
            node.Deserialize(entry.Components);
        }
        catch (Exception exception)
        {
            Debugger.LogError("Deserialization failed for: " + entry.Guid);
            Debugger.LogError(exception.Message + "\n" + exception.StackTrace);
        }
    }

    /// <summary>Makes the graph's own services before its nodes initialise.</summary>
    protected abstract void BeforeNodeInitialization(Container container);

    /// <summary>The frame's work before the conditions are checked.</summary>
    protected abstract void BeforeConditionsCheck();

    /// <summary>Releases the graph's services and destroys its nodes (their subscriptions end).</summary>
    public virtual void Dispose()
    {
        ClearAllActiveConditions();
        DestroyNodes();
    }
}

/// <summary>The graph of a street mission: timers and goals.</summary>
public sealed class ScenarioGraph : BaseScenarioGraph, ITimerContainerGraph, IGoalSystemGraph
{
    private ScenarioGraphTimersContainer? _timersContainer;
    private GoalSystem? _goalSystem;

    public ScenarioGraphTimersContainer? TimersContainer => _timersContainer;

    public GoalSystem? GoalSystem => _goalSystem;

    protected override void BeforeNodeInitialization(Container container)
    {
        GoalContainerNode? start = null;
        foreach (var node in Nodes)
        {
            if (node is GoalContainerNode { IsStartGoal: true } container1)
            {
                start = container1;
                break;
            }
        }
        _timersContainer = new ScenarioGraphTimersContainer(Time);
        container.TryResolve<IAnalytics>(out var analytics);
        container.TryResolve<IDirectControlMissionHud>(out var hud);
        container.TryResolve<IMissionSystem>(out var missionSystem);
        container.TryResolve<Orv.EventBus.Runtime.EventBus>(out var eventBus);
        container.TryResolve<IPlayer>(out var player);
        _goalSystem = new GoalSystem(analytics, hud, missionSystem, eventBus, player, start, Time);
    }

    protected override void BeforeConditionsCheck()
    {
        if (_timersContainer != null) _timersContainer.TimeSinceStartup += DeltaTime;
    }

    public override void Dispose()
    {
        _timersContainer?.Dispose();
        _goalSystem?.Dispose();
        _timersContainer = null;
        _goalSystem = null;
        GoalContainerNode.FlushGoalNodes(this);
        base.Dispose();
    }
}

/// <summary>The graph of a small scene script: timers only.</summary>
public sealed class MiniScenarioGraph : BaseScenarioGraph, ITimerContainerGraph
{
    private ScenarioGraphTimersContainer? _timersContainer;

    public ScenarioGraphTimersContainer? TimersContainer => _timersContainer;

    protected override void BeforeNodeInitialization(Container container) => _timersContainer = new ScenarioGraphTimersContainer(Time);

    protected override void BeforeConditionsCheck()
    {
        if (_timersContainer != null) _timersContainer.TimeSinceStartup += DeltaTime;
    }

    public override void Dispose()
    {
        _timersContainer?.Dispose();
        _timersContainer = null;
        base.Dispose();
    }
}
