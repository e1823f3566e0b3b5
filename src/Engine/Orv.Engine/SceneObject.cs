using System.Numerics;

namespace Orv.Engine;

/// <summary>
/// An object of a scene: a transform in a hierarchy plus an ordered list of components.
/// Created through <see cref="World.CreateObject"/>, <see cref="Scene.CreateObject"/>, <see cref="CreateChild"/> or by instantiating a <see cref="Template"/>.
/// Searches return components in component order, then depth-first in child order.
/// </summary>
public sealed class SceneObject
{
    // The components in order, kept in the object itself rather than in a list of their own (one object fewer per
    // scene object, and one load fewer on every look-up). Room for two at first: most objects have one or two.
    private Component?[] _components = new Component?[2];
    private int _componentCount;
    internal Scene? SceneRef;
    internal bool ActiveSelfValue = true;
    internal bool ActiveInHierarchyValue = true;
    internal bool DestroyPending;
    internal bool DestroyRequested;
    internal bool DestroyedValue;
    private string _name;
    private string _tag = Untagged;
    private int _layer;

    public const string Untagged = "Untagged";

    internal SceneObject(World world, string? name, Scene? scene)
    {
        World = world;
        _name = name ?? "Object";
        SceneRef = scene;
        Transform = new Transform(this);
    }

    public World World { get; }

    public Transform Transform { get; }

    /// <summary>The scene holding the object, or null while it is part of a template being built.</summary>
    public Scene? Scene => SceneRef;

    public string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    /// <summary>Layer index from 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "A layer is a number from 0 to 31.");
            _layer = value;
        }
    }

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    public bool ActiveSelf => ActiveSelfValue;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool ActiveInHierarchy => ActiveInHierarchyValue && !DestroyedValue;

    /// <summary>True once the end-of-frame destruction of this object has run.</summary>
    public bool IsDestroyed => DestroyedValue;

    /// <summary>True once <see cref="Destroy"/> was called on this object or one of its parents.</summary>
    public bool IsDestroying
    {
        get
        {
            for (var t = Transform; t != null; t = t.ParentValue)
            {
                if (t.SceneObject.DestroyPending || t.SceneObject.DestroyedValue) return true;
            }
            return false;
        }
    }

    /// <summary>True while the object belongs to a loaded, activated scene.</summary>
    public bool InPlay => SceneRef is { IsLive: true } && !DestroyedValue;

    public SceneObject? Parent => Transform.ParentValue?.SceneObject;

    /// <summary>The components in the order they were added, as a live view (it follows later additions and removals).</summary>
    public ComponentView Components => new(this);

    internal int ComponentCount => _componentCount;

    internal Component ComponentAt(int index) =>
        (uint)index < (uint)_componentCount ? _components[index]! : throw new ArgumentOutOfRangeException(nameof(index));

    private void AppendComponent(Component component)
    {
        if (_componentCount == _components.Length) Array.Resize(ref _components, _components.Length * 2);
        _components[_componentCount++] = component;
    }

    internal void RemoveComponent(Component component)
    {
        var i = Array.IndexOf(_components, component, 0, _componentCount);
        if (i < 0) return;
        _componentCount--;
        if (i < _componentCount) Array.Copy(_components, i + 1, _components, i, _componentCount - i);
        _components[_componentCount] = null;
    }

    public int ChildCount => Transform.ChildCount;

    public SceneObject GetChild(int index) => Transform.GetChild(index).SceneObject;

    public void SetActive(bool value)
    {
        if (ActiveSelfValue == value) return;
        ThrowIfDestroyed();
        ActiveSelfValue = value;
        World.Lifecycle.HierarchyChanged(this);
    }

    /// <summary>Creates a child object in the same scene (or the same template), at the parent's origin.</summary>
    public SceneObject CreateChild(string name)
    {
        World.ThrowIfNotMainThread();
        ThrowIfDestroyed();
        var child = new SceneObject(World, name, SceneRef);
        child.Transform.AttachTo(Transform, keepWorldPose: false, notify: false);
        World.Lifecycle.ObjectCreated(child);
        return child;
    }

    /// <summary>Re-parents this object (null makes it a root of its scene).</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = true) => Transform.SetParent(parent?.Transform, keepWorldPose);

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type.", nameof(type));
        var component = (Component)World.TypeInfo.Create(type);
        return AddComponent(component);
    }

    /// <summary>Attaches a component instance made by the caller. On a live, active object it wakes at once.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        World.ThrowIfNotMainThread();
        ThrowIfDestroyed();
        if (component.Owner != null) throw new InvalidOperationException($"The component {component.GetType().Name} is already attached to '{component.Owner.Name}'.");
        component.Owner = this;
        component.OwnerWorld = World;
        component.Hooks = World.TypeInfo.HooksOf(component.GetType());
        AppendComponent(component);
        World.Census.Added(component);
        World.Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>The first component of <typeparamref name="T"/>, adding one when there is none.</summary>
    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _componentCount; i++)
        {
            var c = _components[i]!;
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results.ToArray();
    }

    /// <summary>Appends the matching components of this object to <paramref name="results"/> (no allocation).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _componentCount; i++)
        {
            var c = _components[i]!;
            if (c is T t && !c.IsDestroyed) results.Add(t);
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results.ToArray();
    }

    /// <summary>Appends the matching components of this object and its descendants, depth-first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first match on this object, then on each parent up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.ParentValue)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var found = o.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        for (var t = Transform; t != null; t = t.ParentValue)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            o.GetComponents(results);
        }
        return results.ToArray();
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Button").</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.SceneObject;

    /// <summary>Marks this object and its descendants for destruction at the end of the frame.
    /// From now on they receive no ticks; <see cref="IsDestroyed"/> turns true at the end of the frame.</summary>
    public void Destroy() => World.Lifecycle.DestroyObject(this);

    /// <summary>Keeps this root object (and its descendants) alive across single scene loads.</summary>
    public void KeepAlive() => World.Scenes.KeepAlive(this);

    internal void ThrowIfDestroyed()
    {
        if (DestroyedValue) throw new InvalidOperationException($"The scene object '{_name}' has been destroyed.");
    }

    public override string ToString() => _name;
}
