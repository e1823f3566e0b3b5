using Orv.Engine;
using Orv.ServiceLocator.Runtime;

namespace Orv.TutorialSystem.Abstractions;

/// <summary>A scene element that tutorial actions find by id.</summary>
public interface ITutorialComponent
{
    string Id { get; }

    SceneObject SceneObject { get; }

    Transform Transform { get; }
}

/// <summary>The registry of scene elements that tutorial actions wait on by id.</summary>
public interface ITutorialComponentRegistrator : IService
{
    event Action<string>? OnRegisteredComponent;

    void RegisterQuestComponent(string key, ITutorialComponent component);

    void UnregisterQuestComponent(string key, ITutorialComponent component);

    IReadOnlyCollection<ITutorialComponent>? GetQuestComponent(string key);
}
