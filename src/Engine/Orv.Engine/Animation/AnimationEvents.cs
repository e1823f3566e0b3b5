using System.Collections.Concurrent;
using System.Reflection;

namespace Orv.Engine.Animation;

/// <summary>
/// Calls clip events on the components of one object by method name. The callable methods of a component type
/// are found once per (type, name) and compiled to delegates; the receivers of a name on the object are cached
/// until its components change, so firing an event allocates nothing.
/// </summary>
internal sealed class AnimationEventReceivers
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component, AnimationEvent>?> Invokers = new();
    private readonly Dictionary<string, Receiver[]> _byName = new(StringComparer.Ordinal);
    private readonly List<Component> _scratch = new();
    private int _componentCount = -1;

    public void Fire(SceneObject target, AnimationEvent e)
    {
        var components = target.Components;
        if (components.Count != _componentCount)
        {
            _byName.Clear();
            _componentCount = components.Count;
        }
        if (!_byName.TryGetValue(e.FunctionName, out var receivers))
        {
            var list = new List<Receiver>();
            _scratch.Clear();
            _scratch.AddRange(components);
            foreach (var c in _scratch)
            {
                var invoker = Invokers.GetOrAdd((c.GetType(), e.FunctionName), static key => Build(key.Item1, key.Item2));
                if (invoker != null) list.Add(new Receiver(c, invoker));
            }
            receivers = list.ToArray();
            _byName[e.FunctionName] = receivers;
        }
        for (var i = 0; i < receivers.Length; i++)
        {
            var r = receivers[i];
            if (r.Component.IsDestroying) continue;
            r.Invoke(r.Component, e);
        }
    }

    private static Action<Component, AnimationEvent>? Build(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
        MethodInfo? chosen = null;
        for (var t = type; t != null && t != typeof(Component) && chosen == null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0 || (ps.Length == 1 && Accepts(ps[0].ParameterType)))
                {
                    chosen = m;
                    if (ps.Length == 1) break;
                }
            }
        }
        if (chosen == null) return null;
        var invoker = MethodInvoker.Create(chosen);
        var ps2 = chosen.GetParameters();
        if (ps2.Length == 0) return (c, _) => invoker.Invoke(c);
        var pt = ps2[0].ParameterType;
        if (pt == typeof(float)) return (c, e) => invoker.Invoke(c, e.FloatParameter);
        if (pt == typeof(int)) return (c, e) => invoker.Invoke(c, e.IntParameter);
        if (pt == typeof(string)) return (c, e) => invoker.Invoke(c, e.StringParameter);
        if (pt == typeof(AnimationEvent)) return (c, e) => invoker.Invoke(c, e);
        // An object parameter of another type is a cast, as a direct call would make it.
        return (c, e) => invoker.Invoke(c, e.ObjectParameter is { } o && !pt.IsInstanceOfType(o) ? throw new InvalidCastException(
            $"Unable to cast object of type '{o.GetType()}' to type '{pt}'.") : e.ObjectParameter);
    }

    private static bool Accepts(Type t) =>
        t == typeof(float) || t == typeof(int) || t == typeof(string) || t == typeof(AnimationEvent) || !t.IsValueType;

    private readonly record struct Receiver(Component Component, Action<Component, AnimationEvent> Invoke);
}
