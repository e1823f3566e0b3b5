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

    /// <summary>
    /// The component types one instance of the template holds (its children's included), found by building it once
    /// out of play: nothing of it is injected or woken, and the tree is dropped again.
    /// </summary>
    public IReadOnlyCollection<Type> ComponentTypes(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var root = new SceneObject(world, Name, scene: null);
        try
        {
            Build(root);
            var types = new HashSet<Type>();
            var pending = new Stack<SceneObject>([root]);
            while (pending.Count > 0)
            {
                var o = pending.Pop();
                foreach (var c in o.Components) types.Add(c.GetType());
                foreach (var child in o.Transform.ChildList) pending.Push(child.SceneObject);
            }
            return types;
        }
        finally
        {
            world.Lifecycle.DestroyNow(root);
        }
    }

    public override string ToString() => $"Template {Name}";
}
