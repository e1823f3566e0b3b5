/*
 * Answers two questions about a component type by reflection, which per-frame hooks it overrides
 * and how to make a new one, and remembers each answer by type. One lock guards both dictionaries,
 * while the constructor itself runs outside it.
 */
using System.Reflection;

namespace Orv.Engine;

/// <summary>Per-world cache of what each component type overrides and how to construct it.</summary>
internal sealed class ComponentTypeInfo
{
    private readonly Dictionary<Type, HookMask> _hooks = new();
    private readonly Dictionary<Type, Func<object>> _factories = new();
    private readonly object _gate = new();

    public HookMask HooksOf(Type type)
    {
        // The lookup and the reflection share one lock hold, so a type's mask is worked out just
        // once.
        lock (_gate)
        {
            if (_hooks.TryGetValue(type, out var mask)) return mask;
            mask = HookMask.None;
            if (Overrides(type, nameof(Component.FixedUpdate))) mask |= HookMask.FixedUpdate;
            if (Overrides(type, nameof(Component.Update))) mask |= HookMask.Update;
            if (Overrides(type, nameof(Component.LateUpdate))) mask |= HookMask.LateUpdate;
            if (Overrides(type, nameof(Component.OnBeforeUi))) mask |= HookMask.BeforeUi;
            _hooks[type] = mask;
            return mask;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        // The hooks are protected internal, hence NonPublic. An override in an intermediate base
        // counts too: if B derives from A and A overrides Update, the method found for B is
        // declared by A, not Component.
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }

    public object Create(Type type)
    {
        Func<object>? factory;
        lock (_gate) _factories.TryGetValue(type, out factory);
        if (factory == null)
        {
            var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes)
                ?? throw new ArgumentException($"'{type.FullName}' has no public parameterless constructor.", nameof(type));
            var invoker = ConstructorInvoker.Create(ctor);
            factory = () => invoker.Invoke();
            // Two threads may both get here for one type; the later factory replaces an equivalent
            // one.
            lock (_gate) _factories[type] = factory;
        }
        return factory();
    }
}
