using System.Reflection;
using System.Runtime.CompilerServices;

namespace Orv.Engine;

/// <summary>Per-world cache of what each component type overrides and how to construct it.</summary>
internal sealed class ComponentTypeInfo
{
    private readonly Dictionary<Type, HookMask> _hooks = new();
    private readonly Dictionary<Type, Func<object>> _factories = new();
    private readonly object _gate = new();

    /// <summary>The hooks <paramref name="type"/> overrides, with the reach of its objects.</summary>
    public HookMask HooksOf(Type type)
    {
        lock (_gate)
        {
            if (_hooks.TryGetValue(type, out var mask)) return mask;
            mask = HookMask.None;
            if (Overrides(type, nameof(Component.FixedUpdate))) mask |= HookMask.FixedUpdate;
            if (Overrides(type, nameof(Component.Update))) mask |= HookMask.Update;
            if (Overrides(type, nameof(Component.LateUpdate))) mask |= HookMask.LateUpdate;
            if (Overrides(type, nameof(Component.OnBeforeUi))) mask |= HookMask.BeforeUi;
            mask = mask.WithReach(ReachOf(type));
            _hooks[type] = mask;
            return mask;
        }
    }

    /// <summary>
    /// The offset, from the start of an object of <paramref name="type"/>, of the 8-byte word holding its last field, at
    /// most one cache line on: where the tick lists ask for the object's second cache line. A small component then
    /// costs one line whenever it lies within one, instead of the line after it too; a larger one has its first two
    /// lines asked for.
    /// </summary>
    internal static int ReachOf(Type type)
    {
        // The size of an object is what allocating one takes; the first allocation of a type may also fill the
        // runtime's cache for it, so the smaller of two is taken. The probes are never constructed nor finalised.
        var size = long.MaxValue;
        for (var i = 0; i < 2; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var probe = RuntimeHelpers.GetUninitializedObject(type);
            size = Math.Min(size, GC.GetAllocatedBytesForCurrentThread() - before);
            GC.SuppressFinalize(probe);
        }
        // The object runs from its header (8 bytes before the start) to its size; its fields start after the type word.
        var last = size - IntPtr.Size - 1;
        return (int)Math.Clamp(last & ~7L, IntPtr.Size, MaximumReach);
    }

    /// <summary>The farthest second line the tick lists ask for: the one after the object's first.</summary>
    internal const int MaximumReach = 64;

    private static bool Overrides(Type type, string name)
    {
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
            lock (_gate) _factories[type] = factory;
        }
        return factory();
    }
}
