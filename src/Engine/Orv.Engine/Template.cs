namespace Orv.Engine;

/// <summary>
/// A reusable object tree kept out of play: each instantiation runs the builder on a fresh root object, so every
/// instance gets its own components and children. Builders add components and children to the root they receive;
/// the new objects are injected and woken only once the whole tree exists and is placed.
/// </summary>
public class Template : ITemplateHandle
{
    private readonly Action<SceneObject>? _build;

    public Template(string name, Action<SceneObject> build)
    {
        Name = string.IsNullOrEmpty(name) ? throw new ArgumentException("A template needs a name.", nameof(name)) : name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    /// <summary>For subclasses that override <see cref="Build"/>.</summary>
    protected Template(string name)
    {
        Name = string.IsNullOrEmpty(name) ? throw new ArgumentException("A template needs a name.", nameof(name)) : name;
    }

    public string Name { get; }

    /// <summary>Fills <paramref name="root"/> (already named after the template) with components and children.</summary>
    protected internal virtual void Build(SceneObject root) => _build?.Invoke(root);

    public override string ToString() => $"Template {Name}";
}
