/*
 * Turns an event's function name into calls on an object's components, using reflection only the
 * first time a name is met. Fire looks the name up in a per-instance cache of receivers; on a miss
 * it asks a static cache, shared by all instances, for an invoker per component type, which Build
 * creates by choosing a method and binding it. Typed supplies the delegates for the common
 * signatures, and a reflection invoker covers the rest. Fire then calls the receivers in component
 * order.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Orv.Engine.Animation;

/// <summary>
/// Calls clip events on the components of one object by method name. The callable methods of a component type
/// are found once per (type, name) and bound to typed delegates; the receivers of a name on the object are cached
/// until its components change, so firing an event allocates nothing.
/// </summary>
internal sealed class AnimationEventReceivers
{
    /// <summary>
    /// A null value records that the type has no usable method of that name, so the search isn't
    /// repeated.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Action<Component, AnimationEvent>?> Invokers = new();
    /// <summary>
    /// Keyed by function name alone, not by target, so one instance must serve a single object.
    /// </summary>
    private readonly Dictionary<string, Receiver[]> _byName = new(StringComparer.Ordinal);
    private readonly List<Component> _scratch = new();
    /// <summary>
    /// Starts at -1, which no real count equals, so the first Fire records the count.
    /// </summary>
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
        // The loop holds its own array, so a called method that fires again or changes the
        // components can clear the cache without disturbing it.
        for (var i = 0; i < receivers.Length; i++)
        {
            var r = receivers[i];
            // A cached component may have begun its destruction since, even through an earlier
            // receiver of this same event.
            if (r.Component.IsDestroying) continue;
            r.Invoke(r.Component, e);
        }
    }

    private static Action<Component, AnimationEvent>? Build(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
        MethodInfo? chosen = null;
        // Walks from the most derived type upwards and stops before Component, whose own methods
        // are therefore not callable. Looking at declared members level by level also finds
        // private methods of base classes.
        for (var t = type; t != null && t != typeof(Component) && chosen == null; t = t.BaseType)
        {
            // By name, so that only the methods of that name get (and keep) their method objects.
            foreach (var m in t.GetMember(name, MemberTypes.Method, flags | BindingFlags.DeclaredOnly).Cast<MethodInfo>())
            {
                if (m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0 || (ps.Length == 1 && Accepts(ps[0].ParameterType)))
                {
                    chosen = m;
                    // A one-argument overload ends the search, while a parameterless one can still
                    // be replaced: with Step() and Step(float) on one type, Step(float) wins. A
                    // Step() on a derived type still beats a Step(float) on its base.
                    if (ps.Length == 1) break;
                }
            }
        }
        if (chosen == null) return null;
        var ps2 = chosen.GetParameters();
        var pt = ps2.Length == 0 ? null : ps2[0].ParameterType;
        if (chosen.ReturnType == typeof(void) && (pt == null || pt == typeof(float) || pt == typeof(int) || pt == typeof(string) || pt == typeof(AnimationEvent)))
        {
            // A typed delegate over the declaring component type: a float or int parameter is passed without boxing.
            return (Action<Component, AnimationEvent>)TypedMethod.MakeGenericMethod(chosen.DeclaringType!).Invoke(null, [chosen])!;
        }
        // Reached by methods that return a value, which is dropped, or that take another reference
        // type.
        var invoker = MethodInvoker.Create(chosen);
        if (pt == null) return (c, _) => invoker.Invoke(c);
        if (pt == typeof(float)) return (c, e) => invoker.Invoke(c, e.FloatParameter);
        if (pt == typeof(int)) return (c, e) => invoker.Invoke(c, e.IntParameter);
        if (pt == typeof(string)) return (c, e) => invoker.Invoke(c, e.StringParameter);
        if (pt == typeof(AnimationEvent)) return (c, e) => invoker.Invoke(c, e);
        // An object parameter of another type is a cast, as a direct call would make it.
        return (c, e) => invoker.Invoke(c, e.ObjectParameter is { } o && !pt.IsInstanceOfType(o) ? throw new InvalidCastException(
            $"Unable to cast object of type '{o.GetType()}' to type '{pt}'.") : e.ObjectParameter);
    }

    private static readonly MethodInfo TypedMethod = typeof(AnimationEventReceivers).GetMethod(nameof(Typed), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>
    /// TComponent is the declaring type, so the cast also holds for components derived from it.
    /// </summary>
    private static Action<Component, AnimationEvent> Typed<TComponent>(MethodInfo method) where TComponent : Component
    {
        var parameters = method.GetParameters();
        if (parameters.Length == 0)
        {
            var call = method.CreateDelegate<Action<TComponent>>();
            return (c, _) => call((TComponent)c);
        }
        var type = parameters[0].ParameterType;
        if (type == typeof(float))
        {
            var call = method.CreateDelegate<Action<TComponent, float>>();
            return (c, e) => call((TComponent)c, e.FloatParameter);
        }
        if (type == typeof(int))
        {
            var call = method.CreateDelegate<Action<TComponent, int>>();
            return (c, e) => call((TComponent)c, e.IntParameter);
        }
        if (type == typeof(string))
        {
            var call = method.CreateDelegate<Action<TComponent, string>>();
            return (c, e) => call((TComponent)c, e.StringParameter);
        }
        // Only AnimationEvent is left here, because Build admits no other parameter type.
        var whole = method.CreateDelegate<Action<TComponent, AnimationEvent>>();
        return (c, e) => whole((TComponent)c, e);
    }

    /// <summary>
    /// Other value types, such as double or an enum, rule the method out.
    /// </summary>
    private static bool Accepts(Type t) =>
        t == typeof(float) || t == typeof(int) || t == typeof(string) || t == typeof(AnimationEvent) || !t.IsValueType;

    private readonly record struct Receiver(Component Component, Action<Component, AnimationEvent> Invoke);
}
