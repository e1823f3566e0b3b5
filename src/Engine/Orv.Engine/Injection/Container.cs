using System.Numerics;
using System.Reflection;

namespace Orv.Engine;

/// <summary>
/// Dependency-injection container. Bindings map a contract type to a type to construct, an instance or a factory,
/// either as one shared instance (<see cref="BindingBuilder.AsSingle"/>) or a new one per request (the default).
/// Constructors are chosen by the most parameters; after construction every method named <c>Inject</c> is called
/// (base class first) with resolved arguments. Parameters of type <c>IEnumerable&lt;T&gt;</c>, <c>IReadOnlyList&lt;T&gt;</c>,
/// <c>IReadOnlyCollection&lt;T&gt;</c>, <c>List&lt;T&gt;</c> or <c>T[]</c> receive everything bound as <c>T</c>; a parameter
/// of type <see cref="Optional{T}"/> receives the bound <c>T</c> or nothing; one of type <see cref="SceneRoster{T}"/>
/// receives the world's live components of that kind; a parameter of type <see cref="Lazy{T}"/>
/// receives a handle that resolves the bound <c>T</c> on its first use (the seam that lets two services hold each other
/// through their constructors), and is checked like a required <c>T</c>. Every other parameter is a required service:
/// the consumer is refused, with an error naming it and the missing type, when nothing binds it.
/// <see cref="Verify"/> checks a whole graph of bindings at once (the game does so when its world starts).
/// A child container sees its parents' bindings; its own bindings win.
/// Build plans (compiled constructor and method calls) are made once per type and shared by the whole tree.
/// </summary>
public sealed class Container : IInstantiator, IDisposable
{
    private readonly Dictionary<Type, List<Binding>> _bindings = new();
    private readonly List<object> _owned = new();
    private readonly Dictionary<Type, InjectionPlan> _plans;
    private readonly object _planGate;
    private bool _disposed;

    public Container(string name = "root") : this(name, null, null) { }

    private Container(string name, Container? parent, World? world)
    {
        Name = name;
        Parent = parent;
        World = world ?? parent?.World;
        _plans = parent?._plans ?? new Dictionary<Type, InjectionPlan>();
        _planGate = parent?._planGate ?? new object();
    }

    internal static Container ForWorld(World world) => new("world", null, world);

    /// <summary>Shared by the whole container tree; guards the creation of single instances (re-entrant).</summary>
    internal object SyncRoot => _planGate;

    public string Name { get; }

    public Container? Parent { get; }

    /// <summary>The world the container belongs to, when it was made by one.</summary>
    public World? World { get; }

    /// <summary>Creates a container whose look-ups fall back to this one (for example a scene's container).</summary>
    public Container CreateChild(string name) => new(name, this, World);

    // ---- binding ---------------------------------------------------------------------------------

    public BindingBuilder Bind<TContract>() => Bind(typeof(TContract));

    public BindingBuilder Bind(params Type[] contracts)
    {
        if (contracts.Length == 0) throw new ArgumentException("At least one contract type is needed.", nameof(contracts));
        var binding = new Binding(this, contracts) { ImplementationType = contracts.Length == 1 ? contracts[0] : null };
        foreach (var c in contracts) Add(c, binding);
        return new BindingBuilder(binding);
    }

    /// <summary>Binds <typeparamref name="TImpl"/> under every interface it implements.</summary>
    public BindingBuilder BindInterfacesTo<TImpl>() => BindInterfacesTo(typeof(TImpl));

    public BindingBuilder BindInterfacesTo(Type implementation)
    {
        var contracts = implementation.GetInterfaces().Where(i => i != typeof(IDisposable)).ToArray();
        if (contracts.Length == 0) throw new ArgumentException($"'{InjectionPlan.Name(implementation)}' implements no interface.", nameof(implementation));
        return Bind(contracts).To(implementation);
    }

    /// <summary>Binds <typeparamref name="TImpl"/> under its class and every interface it implements.</summary>
    public BindingBuilder BindInterfacesAndSelfTo<TImpl>() => BindInterfacesAndSelfTo(typeof(TImpl));

    public BindingBuilder BindInterfacesAndSelfTo(Type implementation) =>
        Bind(implementation.GetInterfaces().Where(i => i != typeof(IDisposable)).Prepend(implementation).ToArray()).To(implementation);

    /// <summary>Binds an existing object under <typeparamref name="T"/> (single by nature; not disposed by the container).</summary>
    public void BindInstance<T>(T instance) where T : class => Bind<T>().FromInstance(instance);

    /// <summary>Binds an existing object under its class and every interface it implements.</summary>
    public void BindInterfacesAndSelfToInstance(object instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        BindInterfacesAndSelfTo(instance.GetType()).FromInstance(instance);
    }

    /// <summary>
    /// Points every binding of this container that holds <paramref name="current"/> at <paramref name="replacement"/>
    /// (an object of the same class), keeping each binding's place; false when none held it.
    /// </summary>
    public bool ReplaceInstance(object current, object replacement)
    {
        ArgumentNullException.ThrowIfNull(current);
        ArgumentNullException.ThrowIfNull(replacement);
        if (current.GetType() != replacement.GetType())
            throw new ContainerException($"An object of '{InjectionPlan.Name(replacement.GetType())}' cannot replace one of '{InjectionPlan.Name(current.GetType())}'.");
        var found = false;
        foreach (var list in _bindings.Values)
        {
            foreach (var b in list)
            {
                if (!b.HasInstance || !ReferenceEquals(b.Instance, current)) continue;
                b.Instance = replacement;
                found = true;
            }
        }
        return found;
    }

    /// <summary>Removes this container's own bindings that hold <paramref name="instance"/>.</summary>
    public void UnbindInstance(object instance)
    {
        foreach (var list in _bindings.Values) list.RemoveAll(b => b.HasInstance && ReferenceEquals(b.Instance, instance));
    }

    /// <summary>True when this container or a parent binds exactly <paramref name="instance"/> as <paramref name="contract"/>.</summary>
    public bool HoldsInstance(Type contract, object instance)
    {
        for (var c = this; c != null; c = c.Parent)
        {
            if (c._bindings.TryGetValue(contract, out var list) && list.Exists(b => b.HasInstance && ReferenceEquals(b.Instance, instance))) return true;
        }
        return false;
    }

    /// <summary>Removes this container's own bindings of <typeparamref name="TContract"/> (parents are untouched).</summary>
    public bool Unbind<TContract>() => _bindings.Remove(typeof(TContract));

    private void Add(Type contract, Binding binding)
    {
        ThrowIfDisposed();
        if (!_bindings.TryGetValue(contract, out var list)) _bindings[contract] = list = new List<Binding>(1);
        list.Add(binding);
    }

    /// <summary>True when this container or a parent binds <typeparamref name="T"/>.</summary>
    public bool HasBinding<T>() => HasBinding(typeof(T));

    public bool HasBinding(Type contract)
    {
        for (var c = this; c != null; c = c.Parent)
        {
            if (c._bindings.TryGetValue(contract, out var list) && list.Count > 0) return true;
        }
        return false;
    }

    // ---- resolving -------------------------------------------------------------------------------

    public T Resolve<T>() => (T)Resolve(typeof(T));

    public object Resolve(Type contract) => Resolve(contract, new ResolveContext(null));

    public bool TryResolve<T>(out T value)
    {
        if (typeof(T) == typeof(Container) || typeof(T) == typeof(IInstantiator) || (IsRoster(typeof(T)) && World != null) || CollectionElement(typeof(T), out _) != null || OptionalElement(typeof(T)) != null
            || LazyElement(typeof(T)) != null || FindBinding(typeof(T), out _, out _))
        {
            value = Resolve<T>();
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>Everything bound as <typeparamref name="T"/> here and in the parents (parents' first).</summary>
    public IReadOnlyList<T> ResolveAll<T>()
    {
        var all = ResolveAll(typeof(T), new ResolveContext(null));
        var result = new T[all.Count];
        for (var i = 0; i < all.Count; i++) result[i] = (T)all[i];
        return result;
    }

    /// <summary>Builds a new, unbound object of <typeparamref name="T"/>: constructor, then <c>Inject</c> methods.
    /// <paramref name="extraArguments"/> are used first for parameters of a matching type.</summary>
    public T Instantiate<T>(params object[] extraArguments) => (T)Instantiate(typeof(T), extraArguments);

    public object Instantiate(Type type, params object[] extraArguments) => Construct(type, new ResolveContext(null), extraArguments);

    /// <summary>Calls the <c>Inject</c> methods of an existing object.</summary>
    public void Inject(object target, params object[] extraArguments)
    {
        ArgumentNullException.ThrowIfNull(target);
        InjectMethods(target, PlanOf(target.GetType()), new ResolveContext(null), extraArguments);
    }

    internal void InjectComponent(Component component)
    {
        var plan = PlanOf(component.GetType());
        if (plan.InjectMethods.Length == 0) return;
        InjectMethods(component, plan, new ResolveContext(null), []);
    }

    /// <summary>Adds a component after injecting it from this container (its <c>Inject</c> methods run before it wakes).</summary>
    public T AddComponent<T>(SceneObject target) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(target);
        var c = new T();
        Inject(c);
        c.State |= ComponentState.Injected;
        return target.AddComponent(c);
    }

    /// <summary>Instantiates a template, injecting the new objects' components from this container before they wake.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null, bool active = true)
    {
        var world = World ?? throw new InvalidOperationException("This container belongs to no world.");
        return world.InstantiateCore(template, position, rotation, parent, null, this, worldSpace: true, active);
    }

    /// <summary>Instantiates a template at its own local pose under <paramref name="parent"/>, injecting from this container.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null, bool active = true)
    {
        var world = World ?? throw new InvalidOperationException("This container belongs to no world.");
        return world.InstantiateCore(template, Vector3.Zero, Quaternion.Identity, parent, null, this, worldSpace: false, active);
    }

    /// <summary>Instantiates a template and returns its component <typeparamref name="T"/> (searched in the new tree, inactive included), or null.</summary>
    public T? InstantiateComponent<T>(Template template, Transform? parent = null) where T : class =>
        Instantiate(template, parent).GetComponentInChildren<T>(includeInactive: true);

    /// <summary>
    /// For test worlds only: <paramref name="stand"/> is asked for an object of a contract nothing binds (it answers
    /// null when it has none); the answer is bound in the root container. A game never sets it: its missing bindings
    /// fail as they should.
    /// </summary>
    public void StandInForMissing(Func<Type, object?> stand)
    {
        var root = this;
        while (root.Parent != null) root = root.Parent;
        root._standIn = stand ?? throw new ArgumentNullException(nameof(stand));
    }

    private Func<Type, object?>? _standIn;

    private bool TryStandIn(Type contract)
    {
        var root = this;
        while (root.Parent != null) root = root.Parent;
        if (root._standIn?.Invoke(contract) is not { } stand) return false;
        root.Bind(contract).FromInstance(stand);
        return true;
    }

    internal object Resolve(Type contract, ResolveContext ctx)
    {
        if (TryResolveSpecial(contract, ctx, out var special)) return special!;
        if (!FindBinding(contract, out var binding, out var ambiguous) && !ambiguous && TryStandIn(contract))
            FindBinding(contract, out binding, out ambiguous);
        if (binding == null)
        {
            if (ambiguous) throw new ContainerException(Describe(ctx, contract, $"several bindings of '{InjectionPlan.Name(contract)}' exist in container '{Name}'; resolve them as a collection or bind one")) { Consumer = ctx.Consumer, Missing = contract };
            throw new ContainerException(Describe(ctx, contract, $"no binding of '{InjectionPlan.Name(contract)}' in container '{Name}' or its parents")) { Consumer = ctx.Consumer, Missing = contract };
        }
        return binding!.Provide(ctx);
    }

    private static string Describe(ResolveContext ctx, Type missing, string reason)
    {
        var consumer = ctx.Consumer == null ? "a direct resolve" : $"'{InjectionPlan.Name(ctx.Consumer)}'";
        var path = ctx.Path.Count == 0 ? "" : " (path: " + string.Join(" -> ", ctx.Path.Select(InjectionPlan.Name)) + " -> " + InjectionPlan.Name(missing) + ")";
        return $"Cannot provide '{InjectionPlan.Name(missing)}' for {consumer}: {reason}{path}.";
    }

    private bool FindBinding(Type contract, out Binding? binding, out bool ambiguous)
    {
        for (var c = this; c != null; c = c.Parent)
        {
            if (c._bindings.TryGetValue(contract, out var list) && list.Count > 0)
            {
                ambiguous = list.Count > 1;
                binding = ambiguous ? null : list[0];
                return !ambiguous;
            }
        }
        binding = null;
        ambiguous = false;
        return false;
    }

    private static bool IsRoster(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(SceneRoster<>);

    private bool TryResolveSpecial(Type contract, ResolveContext ctx, out object? value)
    {
        if (contract == typeof(Container) || contract == typeof(IInstantiator)) { value = this; return true; }
        if (IsRoster(contract) && World is { } world) { value = world.Census.Rosters.For(contract, world); return true; }
        var optional = OptionalElement(contract);
        if (optional != null && !HasBinding(contract))
        {
            object? service = null;
            if (FindBinding(optional, out var binding, out var ambiguous)) service = binding!.Provide(ctx);
            else if (ambiguous) throw new ContainerException(Describe(ctx, optional, $"several bindings of '{InjectionPlan.Name(optional)}' exist in container '{Name}'; bind one")) { Consumer = ctx.Consumer, Missing = optional };
            value = MakeOptional(contract, service);
            return true;
        }
        var deferred = LazyElement(contract);
        if (deferred != null && !HasBinding(contract))
        {
            value = MakeLazy(deferred, ctx.Consumer);
            return true;
        }
        var element = CollectionElement(contract, out var kind);
        if (element != null && !HasBinding(contract))
        {
            var all = ResolveAll(element, ctx);
            var array = Array.CreateInstance(element, all.Count);
            for (var i = 0; i < all.Count; i++) array.SetValue(all[i], i);
            if (kind == CollectionKind.List)
            {
                var list = (System.Collections.IList)System.Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
                foreach (var x in all) list.Add(x);
                value = list;
            }
            else value = array;
            return true;
        }
        value = null;
        return false;
    }

    private enum CollectionKind { Array, List }

    private static Type? CollectionElement(Type t, out CollectionKind kind)
    {
        kind = CollectionKind.Array;
        if (t.IsArray && t.GetArrayRank() == 1) return t.GetElementType();
        if (!t.IsGenericType) return null;
        var def = t.GetGenericTypeDefinition();
        if (def == typeof(IEnumerable<>) || def == typeof(IReadOnlyList<>) || def == typeof(IReadOnlyCollection<>)) return t.GetGenericArguments()[0];
        if (def == typeof(List<>)) { kind = CollectionKind.List; return t.GetGenericArguments()[0]; }
        return null;
    }

    private static readonly Dictionary<Type, ConstructorInvoker> OptionalMakers = new();

    /// <summary>The service type of <see cref="Optional{T}"/>, or null for any other type.</summary>
    private static Type? OptionalElement(Type t) =>
        t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Optional<>) ? t.GetGenericArguments()[0] : null;

    /// <summary>The service type of <see cref="Lazy{T}"/>, or null for any other type.</summary>
    private static Type? LazyElement(Type t) =>
        t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Lazy<>) ? t.GetGenericArguments()[0] : null;

    private static readonly MethodInfo LazyMaker = typeof(Container).GetMethod(nameof(LazyOf), BindingFlags.NonPublic | BindingFlags.Instance)!;

    private object MakeLazy(Type service, Type? consumer) => LazyMaker.MakeGenericMethod(service).Invoke(this, [consumer])!;

    // Resolved on first use, as a request of the consumer: a binding missing by then fails naming both (and is not
    // remembered, so a binding made later is found by the next use).
    private Lazy<T> LazyOf<T>(Type? consumer) =>
        new(() => (T)Resolve(typeof(T), new ResolveContext(consumer)), LazyThreadSafetyMode.PublicationOnly);

    private static object MakeOptional(Type optionalType, object? service)
    {
        if (service == null) return System.Activator.CreateInstance(optionalType)!;
        ConstructorInvoker? maker;
        lock (OptionalMakers)
        {
            if (!OptionalMakers.TryGetValue(optionalType, out maker))
                OptionalMakers[optionalType] = maker = ConstructorInvoker.Create(optionalType.GetConstructor([optionalType.GetGenericArguments()[0]])!);
        }
        return maker.Invoke(service);
    }

    private List<object> ResolveAll(Type contract, ResolveContext ctx)
    {
        var chain = new List<Container>();
        for (var c = this; c != null; c = c.Parent) chain.Add(c);
        var result = new List<object>();
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            if (!chain[i]._bindings.TryGetValue(contract, out var list)) continue;
            foreach (var b in list) result.Add(b.Provide(ctx));
        }
        return result;
    }

    internal InjectionPlan PlanOf(Type type)
    {
        lock (_planGate)
        {
            if (_plans.TryGetValue(type, out var plan)) return plan;
        }
        var made = new InjectionPlan(type);
        lock (_planGate)
        {
            if (_plans.TryGetValue(type, out var raced)) return raced;
            _plans[type] = made;
            return made;
        }
    }

    internal object Construct(Type type, ResolveContext ctx, object[] extra, bool injectMethods = true)
    {
        ThrowIfDisposed();
        var plan = PlanOf(type);
        if (plan.Activator == null)
            throw new ContainerException(Describe(ctx, type, plan.ConstructorProblem ?? "it cannot be constructed")) { Consumer = ctx.Consumer, Missing = type };
        if (ctx.Path.Contains(type))
            throw new ContainerException($"Circular dependency: {string.Join(" -> ", ctx.Path.Select(InjectionPlan.Name))} -> {InjectionPlan.Name(type)}.") { Consumer = ctx.Consumer, Missing = type };
        ctx.Path.Add(type);
        var previousConsumer = ctx.Consumer;
        ctx.Consumer = type;
        try
        {
            var args = ResolveArguments(plan.ConstructorParameters, ctx, extra);
            object instance;
            try
            {
                instance = plan.Activator(args);
            }
            catch (Exception e)
            {
                throw new ContainerException($"The constructor of '{InjectionPlan.Name(type)}' failed: {e.Message}", e) { Consumer = type };
            }
            if (injectMethods) InjectMethods(instance, plan, ctx, extra);
            return instance;
        }
        finally
        {
            ctx.Consumer = previousConsumer;
            ctx.Path.RemoveAt(ctx.Path.Count - 1);
        }
    }

    private void InjectMethods(object target, InjectionPlan plan, ResolveContext ctx, object[] extra)
    {
        if (plan.InjectMethods.Length == 0) return;
        var previousConsumer = ctx.Consumer;
        ctx.Consumer = plan.Type;
        try
        {
            foreach (var m in plan.InjectMethods)
            {
                var args = ResolveArguments(m.Parameters, ctx, extra);
                try
                {
                    m.Invoke(target, args);
                }
                catch (Exception e)
                {
                    throw new ContainerException($"The method {m.Name} of '{InjectionPlan.Name(plan.Type)}' failed: {e.Message}", e) { Consumer = plan.Type };
                }
            }
        }
        finally
        {
            ctx.Consumer = previousConsumer;
        }
    }

    private object?[] ResolveArguments(ParameterInfo[] parameters, ResolveContext ctx, object[] extra)
    {
        if (parameters.Length == 0) return [];
        var args = new object?[parameters.Length];
        var used = extra.Length == 0 ? null : new bool[extra.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            var found = false;
            if (used != null)
            {
                for (var j = 0; j < extra.Length; j++)
                {
                    if (used[j] || extra[j] == null || !p.ParameterType.IsInstanceOfType(extra[j])) continue;
                    args[i] = extra[j];
                    used[j] = true;
                    found = true;
                    break;
                }
            }
            if (found) continue;
            // A default value does not make a service optional: the parameter is refused like any other.
            args[i] = Resolve(p.ParameterType, ctx);
        }
        return args;
    }

    // ---- checking ---------------------------------------------------------------------------------

    /// <summary>
    /// Checks the whole graph at once, before anything is built from it: every binding of this container and its
    /// parents can be provided (the constructor and <c>Inject</c> parameters of each type to construct, the
    /// <c>Inject</c> parameters of each bound instance), and so can the <c>Inject</c> methods of
    /// <paramref name="alsoInjected"/> (types injected later, such as components). Factories are not looked into.
    /// Throws one <see cref="ContainerException"/> that names every consumer with its missing type.
    /// </summary>
    public void Verify(IEnumerable<Type>? alsoInjected = null) => Verify(alsoInjected, withParents: true);

    /// <summary>
    /// As <see cref="Verify(IEnumerable{Type})"/>, but with <paramref name="withParents"/> false only this container's own
    /// bindings are looked into (a scene's container, whose parents were checked when the game started); the
    /// <c>Inject</c> methods of <paramref name="alsoInjected"/> are checked against the whole chain either way.
    /// </summary>
    public void Verify(IEnumerable<Type>? alsoInjected, bool withParents)
    {
        ThrowIfDisposed();
        var problems = new List<Problem>();
        var seen = new HashSet<Binding>();
        for (var c = this; c != null; c = withParents ? c.Parent : null)
        {
            foreach (var list in c._bindings.Values)
            {
                foreach (var binding in list)
                {
                    if (seen.Add(binding)) binding.Owner.Check(binding, problems);
                }
            }
        }
        if (alsoInjected != null)
        {
            foreach (var type in alsoInjected.Distinct()) CheckMethods(type, PlanOf(type), [], problems);
        }
        if (problems.Count == 0) return;
        var lines = problems.Select(p => p.Message).Distinct().ToList();
        var message = lines.Count == 1
            ? lines[0]
            : $"{lines.Count} services cannot be provided:" + string.Concat(lines.Select(l => Environment.NewLine + "  " + l));
        throw new ContainerException(message) { Consumer = problems[0].Consumer, Missing = problems[0].Missing, Problems = lines };
    }

    private readonly record struct Problem(Type Consumer, Type Missing, string Message);

    private void Check(Binding binding, List<Problem> problems)
    {
        if (binding.Factory != null) return;
        if (binding.HasInstance)
        {
            var type = binding.Instance!.GetType();
            CheckMethods(type, PlanOf(type), binding.Arguments, problems);
            return;
        }
        var impl = binding.ImplementationType;
        if (impl == null) return;
        var plan = PlanOf(impl);
        if (plan.Activator == null)
        {
            var consumer = binding.Contracts[0];
            problems.Add(new Problem(consumer, impl, $"Cannot provide '{InjectionPlan.Name(consumer)}': {plan.ConstructorProblem ?? "it cannot be constructed"}."));
            return;
        }
        CheckParameters(impl, plan.ConstructorParameters, binding.Arguments, problems);
        CheckMethods(impl, plan, binding.Arguments, problems);
    }

    private void CheckMethods(Type consumer, InjectionPlan plan, object[] arguments, List<Problem> problems)
    {
        foreach (var m in plan.InjectMethods) CheckParameters(consumer, m.Parameters, arguments, problems);
    }

    private void CheckParameters(Type consumer, ParameterInfo[] parameters, object[] arguments, List<Problem> problems)
    {
        foreach (var p in parameters)
        {
            var type = p.ParameterType;
            if (arguments.Any(a => a != null && type.IsInstanceOfType(a))) continue;
            if (type == typeof(Container) || type == typeof(IInstantiator)) continue;
            if (IsRoster(type) && World != null) continue;
            var optional = OptionalElement(type);
            if (CollectionElement(type, out _) != null && !HasBinding(type)) continue;
            var service = optional ?? (HasBinding(type) ? type : LazyElement(type) ?? type);
            if (FindBinding(service, out _, out var ambiguous)) continue;
            if (optional != null && !ambiguous) continue;
            if (!ambiguous && TryStandIn(service)) continue;
            var reason = ambiguous
                ? $"several bindings of '{InjectionPlan.Name(service)}' exist in container '{Name}'; bind one"
                : $"no binding of '{InjectionPlan.Name(service)}' in container '{Name}' or its parents";
            problems.Add(new Problem(consumer, service, $"Cannot provide '{InjectionPlan.Name(service)}' for '{InjectionPlan.Name(consumer)}': {reason}."));
        }
    }

    internal void Own(object instance)
    {
        if (instance is IDisposable) _owned.Add(instance);
    }

    /// <summary>Disposes the disposable singletons this container created (newest first). Instances bound from outside are left alone.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        List<Exception>? failures = null;
        for (var i = _owned.Count - 1; i >= 0; i--)
        {
            try { ((IDisposable)_owned[i]).Dispose(); }
            catch (Exception e) { (failures ??= new()).Add(e); }
        }
        _owned.Clear();
        _bindings.Clear();
        if (failures != null) throw new AggregateException("Disposing services failed.", failures);
    }

    private void ThrowIfDisposed()
    {
        if (_disposed) throw new ObjectDisposedException($"Container '{Name}'");
    }

    public override string ToString() => $"Container '{Name}'";
}

internal sealed class ResolveContext(Type? consumer)
{
    public Type? Consumer = consumer;
    public readonly List<Type> Path = new();
}

internal enum BindingLifetime { Transient, Single }

internal sealed class Binding
{
    public readonly Container Owner;
    public readonly Type[] Contracts;
    public Type? ImplementationType;
    public object? Instance;
    public bool HasInstance;
    public Func<Container, object>? Factory;
    public BindingLifetime Lifetime;
    public object[] Arguments = [];
    public bool InjectLater;
    private object? _single;
    private bool _creating;

    public Binding(Container owner, Type[] contracts)
    {
        Owner = owner;
        Contracts = contracts;
    }

    public object Provide(ResolveContext ctx)
    {
        if (HasInstance) return Instance!;
        if (Lifetime != BindingLifetime.Single) return Create(ctx);
        var single = Volatile.Read(ref _single);
        if (single != null) return single;
        lock (Owner.SyncRoot)
        {
            if (HasInstance) return Instance!;
            return _single ?? Create(ctx);
        }
    }

    private object Create(ResolveContext ctx)
    {
        if (_creating && Lifetime == BindingLifetime.Single)
            throw new ContainerException($"Circular dependency while creating the single '{InjectionPlan.Name(ImplementationType ?? Contracts[0])}'.") { Consumer = ctx.Consumer, Missing = ImplementationType ?? Contracts[0] };
        _creating = true;
        try
        {
            object created;
            if (Factory != null)
            {
                created = Factory(Owner) ?? throw new ContainerException($"The factory bound for '{InjectionPlan.Name(Contracts[0])}' returned null.") { Consumer = ctx.Consumer, Missing = Contracts[0] };
            }
            else
            {
                var impl = ImplementationType ?? throw new ContainerException($"The binding of '{InjectionPlan.Name(Contracts[0])}' names no implementation.") { Consumer = ctx.Consumer, Missing = Contracts[0] };
                created = Owner.Construct(impl, ctx, Arguments, injectMethods: !InjectLater);
            }
            if (InjectLater)
            {
                // From now on the object is held as a bound instance: its owner injects and disposes it.
                Instance = created;
                Volatile.Write(ref HasInstance, true);
                return created;
            }
            if (Lifetime == BindingLifetime.Single)
            {
                Owner.Own(created);
                Volatile.Write(ref _single, created);
            }
            return created;
        }
        finally
        {
            _creating = false;
        }
    }
}

/// <summary>Completes a binding made by <see cref="Container.Bind{TContract}"/>.</summary>
public sealed class BindingBuilder
{
    private readonly Binding _binding;

    internal BindingBuilder(Binding binding) => _binding = binding;

    public BindingBuilder To<TImpl>() => To(typeof(TImpl));

    public BindingBuilder To(Type implementation)
    {
        ArgumentNullException.ThrowIfNull(implementation);
        foreach (var c in _binding.Contracts)
        {
            if (!c.IsAssignableFrom(implementation))
                throw new ContainerException($"'{InjectionPlan.Name(implementation)}' cannot be bound as '{InjectionPlan.Name(c)}': it does not implement or derive from it.");
        }
        _binding.ImplementationType = implementation;
        return this;
    }

    public BindingBuilder FromInstance(object instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        foreach (var c in _binding.Contracts)
        {
            if (!c.IsInstanceOfType(instance))
                throw new ContainerException($"An object of '{InjectionPlan.Name(instance.GetType())}' cannot be bound as '{InjectionPlan.Name(c)}'.");
        }
        _binding.Instance = instance;
        _binding.HasInstance = true;
        _binding.Lifetime = BindingLifetime.Single;
        return this;
    }

    /// <summary>Creates the object with <paramref name="factory"/> (called with the binding's container).</summary>
    public BindingBuilder FromMethod(Func<Container, object> factory)
    {
        _binding.Factory = factory ?? throw new ArgumentNullException(nameof(factory));
        return this;
    }

    /// <summary>Arguments passed to the constructor and <c>Inject</c> methods for parameters of a matching type.</summary>
    public BindingBuilder WithArguments(params object[] arguments)
    {
        _binding.Arguments = arguments;
        return this;
    }

    /// <summary>One shared instance, made on first request and disposed with the container when disposable.</summary>
    public BindingBuilder AsSingle()
    {
        _binding.Lifetime = BindingLifetime.Single;
        return this;
    }

    /// <summary>
    /// One shared instance, made by its constructor on first request, whose <c>Inject</c> methods the container does
    /// not call: the owner calls <see cref="Container.Inject"/> once every object of its graph exists (a module
    /// registry whose modules' <c>Inject</c> methods refer to each other both ways). Once made, the object is held
    /// like a bound instance (<see cref="FromInstance"/>): not disposed by the container, and seen by
    /// <see cref="Container.ReplaceInstance"/> and <see cref="Container.UnbindInstance"/>. <see cref="Container.Verify(IEnumerable{Type})"/>
    /// checks its constructor and its <c>Inject</c> methods alike.
    /// </summary>
    public BindingBuilder AsSingleInjectedLater()
    {
        if (_binding.HasInstance) throw new ContainerException("An instance binding is made already.");
        _binding.Lifetime = BindingLifetime.Single;
        _binding.InjectLater = true;
        return this;
    }

    /// <summary>A new instance for every request (the default).</summary>
    public BindingBuilder AsTransient()
    {
        if (_binding.HasInstance) throw new ContainerException("An instance binding cannot be transient.");
        _binding.Lifetime = BindingLifetime.Transient;
        return this;
    }
}
