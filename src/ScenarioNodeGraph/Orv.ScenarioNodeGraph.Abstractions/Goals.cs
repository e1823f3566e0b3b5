namespace Orv.ScenarioNodeGraph.Abstractions;

/// <summary>The street-mission scene's camera fly to the current goal's target and back.</summary>
public interface IGoalTargetVisualizer
{
    /// <summary>Flies the goal camera to the target, holds it there and flies back; ends when the camera is back (at once without a target).</summary>
    Task ShowTarget();
}
