using Orv.ScenarioNodeGraph.Runtime.Goals;
using Orv.ScenarioNodeGraph.Runtime.Timers;

namespace Orv.ScenarioNodeGraph.Runtime;

/// <summary>A graph with named timers.</summary>
public interface ITimerContainerGraph
{
    ScenarioGraphTimersContainer? TimersContainer { get; }
}

/// <summary>A graph with goals (a street mission's graph).</summary>
public interface IGoalSystemGraph
{
    GoalSystem? GoalSystem { get; }
}

/// <summary>The scene component that holds a graph.</summary>
public interface IBaseScenarioSceneGraph
{
    BaseScenarioGraph? GraphBase { get; }
}

/// <summary>A node the graph initialises when it is prepared (after injecting its services).</summary>
public interface IScenarioGraphNode
{
    void Initialize();
}

/// <summary>
/// A node with a Guid and scene references: the scene's data store keeps its references under the Guid and hands them
/// back before the graph is prepared, in the order <see cref="Serialize"/> gives them. A reference is a
/// <see cref="Orv.Engine.Transform"/> or a component (or null where it could not be resolved).
/// </summary>
public interface ISerializedNode
{
    string Guid { get; }

    IReadOnlyList<object?> Serialize();

    void Deserialize(IReadOnlyList<object?> components);
}

/// <summary>Guid checks of graph nodes.</summary>
public static class NodeUtils
{
    /// <summary>True when another serialised node of the graph has the node's Guid (never while the graph is being copied).</summary>
    public static bool CheckDuplicatedGuid(ISerializedNode node, BaseScenarioGraph graph)
    {
        if (graph.InstantiateInProcess) return false;
        foreach (var other in graph.Nodes)
        {
            if (!ReferenceEquals(other, node) && other is ISerializedNode serialized && string.Equals(serialized.Guid, node.Guid, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    /// <summary>Whether the text is a Guid in the 36-character lower-case form (8-4-4-4-12 hexadecimal digits).</summary>
    public static bool IsGuidText(string? text)
    {
        if (text is not { Length: 36 }) return false;
        for (var i = 0; i < 36; i++)
        {
            var c = text[i];
            if (i is 8 or 13 or 18 or 23)
            {
                if (c != '-') return false;
            }
            else if (!(c is >= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        }
        return true;
    }
}

/// <summary>The tints of node kinds in graph views.</summary>
public static class GraphUtils
{
    public const string GOAL_NODE_COLOR = "#CD8C14";
    public const string GOAL_CONTAINER_NODE_COLOR = "#7E1079";
    public const string ACTION_NODE_COLOR = "#147814";
    public const string CHECKING_CONDITION_COLOR = "#1F1FE5";
    public const string NOT_CHECKING_CONDITION_COLOR = "#8E6767";
    public const string ACTIVE_AND_DISABLED_CONDITION_COLOR = "#000000";
    public const string ACTIVE_CONDITION_COLOR = "#3ADEB1";
}
