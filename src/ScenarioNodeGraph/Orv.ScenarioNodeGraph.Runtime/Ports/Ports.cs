namespace Orv.ScenarioNodeGraph.Runtime.Ports;

// Port types carry no data: they only tell which ports may be joined.

/// <summary>A condition's previous and next condition.</summary>
public sealed class ConditionPort;

/// <summary>A part of an and/or condition.</summary>
public sealed class CompoundConditionPort;

/// <summary>A condition's actions.</summary>
public sealed class ActionPort;

/// <summary>A condition's goal.</summary>
public sealed class ConditionGoalPort;

/// <summary>The chain of goal containers.</summary>
public sealed class GoalPort;
