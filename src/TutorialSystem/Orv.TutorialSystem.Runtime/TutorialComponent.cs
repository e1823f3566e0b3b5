using Orv.Engine;
using Orv.TutorialSystem.Abstractions;

namespace Orv.TutorialSystem.Runtime;

/// <summary>A scene element tutorial actions find by id; it registers itself when created and leaves when destroyed.</summary>
public sealed class TutorialComponent : Component, ITutorialComponent
{
    private ITutorialComponentRegistrator? _registrator;

    /// <summary>The id set on the element; empty for elements that actions registered themselves.</summary>
    public string _id { get; set; } = string.Empty;

    public bool IsRegistered { get; private set; }

    public string Id => _id;

    /// <summary>A scene without the tutorial (a test scene, a tool) has no registrator; the element then stays unregistered.</summary>
    public void Inject(Optional<ITutorialComponentRegistrator> registrator) => _registrator = registrator.Value;

    protected override void Awake() => Register();

    internal void Register()
    {
        if (IsRegistered || string.IsNullOrEmpty(_id)) return;
        if (_registrator == null) return;
        _registrator.RegisterQuestComponent(_id, this);
        IsRegistered = true;
    }

    protected override void OnDestroy()
    {
        if (IsRegistered) _registrator?.UnregisterQuestComponent(_id, this);
        IsRegistered = false;
    }
}

/// <summary>Registers the tutorial elements below it when it is created, so that inactive ones are reachable too.</summary>
public sealed class TutorialComponentsRegistrator : Component
{
    protected override void Awake()
    {
        foreach (var component in SceneObject.GetComponentsInChildren<TutorialComponent>(includeInactive: true)) component.Register();
    }
}
