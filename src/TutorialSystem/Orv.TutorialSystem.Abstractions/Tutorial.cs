namespace Orv.TutorialSystem.Abstractions;

public interface ITutorialScenario
{
    bool IsActive { get; }
}

public interface ITutorialSystem
{
    ITutorialScenario? ActiveScenario { get; }
}

/// <summary>A scene component that tutorial actions address by id; input interception lets hits on allowed ids pass.</summary>
public interface ITutorialComponent
{
    string Id { get; }
}
