using Orv.Core.Abstractions;
using Orv.Engine;

namespace Orv.ScenarioNodeGraph.Runtime.Goals;

/// <summary>One goal of a street mission: a progress count up to a target.</summary>
public interface IGoal
{
    /// <summary>Where the goal can be reached (the goal arrow points at the nearest), or none.</summary>
    Transform?[]? CompletePositions { get; }

    /// <summary>The goal's text key and its name in analytics.</summary>
    string LocKey { get; }

    bool IsCompleted { get; }

    int CurrentProgressValue { get; }

    int MaxProgressValue { get; }
}

/// <summary>One step of a street mission: the goals that must all be reached before the next step.</summary>
public interface IGoalContainer
{
    /// <summary>The first goal of the step not reached yet, or none.</summary>
    IGoal? PrimaryGoal { get; }

    IEnumerable<IGoal> Goals { get; }
}

/// <summary>A goal of killing given enemies.</summary>
public interface IGoalKillMob : IGoal
{
    /// <summary>The live set of the enemies still to kill.</summary>
    IReadOnlyCollection<IEnemy> Enemies { get; }
}
