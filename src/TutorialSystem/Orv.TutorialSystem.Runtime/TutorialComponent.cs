using Orv.Engine;
using Orv.TutorialSystem.Abstractions;

namespace Orv.TutorialSystem.Runtime;

/// <summary>A scene element tutorial actions find by id; it registers itself when created and leaves when destroyed.</summary>
public sealed class TutorialComponent : Component, ITutorialComponent
{
    private ITutorialComponentRegistrator? _registrator;
    private string _key = string.Empty;
    private bool _awake;

    /// <summary>
    /// The id set on the element; empty for elements that actions registered themselves. An element given its id
    /// after it woke (made in play) registers under it then.
    /// </summary>
    public string _id
    {
        get => _key;
        set
        {
            var id = value ?? string.Empty;
            if (id == _key) return;
            if (IsRegistered) _registrator?.UnregisterQuestComponent(_key, this);
            IsRegistered = false;
            _key = id;
            if (_awake) Register();
        }
    }

    public bool IsRegistered { get; private set; }

    public string Id => _id;

    /// <summary>A scene without the tutorial (a test scene, a tool) has no registrator; the element then stays unregistered.</summary>
    public void Inject(Optional<ITutorialComponentRegistrator> registrator) => _registrator = registrator.Value;

    protected override void Awake()
    {
        _awake = true;
        Register();
    }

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
