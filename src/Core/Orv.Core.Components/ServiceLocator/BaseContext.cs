using Orv.Engine;
using Orv.Engine.Tweens;
using Orv.SimpleDebugger.Runtime;

namespace Orv.ServiceLocator.Runtime;

/// <summary>
/// A service locator living on a scene object: a view over its container (the world's for the application-wide
/// context, the scene's for a scene context) that knows which of the bound services are its own, one per concrete
/// type, in the order in which each type was first bound. Binding puts the service into the container under its
/// class and its interfaces, so consumers receive it through their <c>Inject</c> methods. Initialisation binds the
/// service components of the context's own object and of all its descendants (inactive ones included), the
/// object's own components first and then each child depth-first.
/// </summary>
public abstract class BaseContext : Component
{
    private readonly OrderedDictionary<Type, IService> _services = new();

    /// <summary>The container the context's services live in; none while the context is not on a scene object (a
    /// detached context is a plain table, as tests of a lone model use it).</summary>
    protected virtual Container? ServiceContainer => IsAttached ? SceneObject.Scene?.Container ?? World.Container : null;

    /// <summary>True once initialisation has finished; never reset.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Raised once, when initialisation finishes.</summary>
    public event Action? OnInitialized;

    /// <summary>Binds <paramref name="implementation"/> under its run-time type, replacing an earlier one of that type in place.</summary>
    public void Bind<TService>(TService implementation) where TService : IService
    {
        ArgumentNullException.ThrowIfNull(implementation);
        Debugger.Message(string.Format("Binded service {0}", implementation));
        var type = implementation.GetType();
        var container = ServiceContainer;
        if (container != null && _services.TryGetValue(type, out var earlier))
        {
            if (!ReferenceEquals(earlier, implementation) && !container.ReplaceInstance(earlier, implementation)) BindInto(container, implementation);
        }
        else if (container != null) BindInto(container, implementation);
        _services[type] = implementation;
    }

    /// <summary>
    /// Puts every service component of the context's object and its descendants into the container, so that what is
    /// built beside them receives them through its <c>Inject</c> methods; the context registers them as its own
    /// services when it initialises.
    /// </summary>
    public void ProvideServices()
    {
        var container = ServiceContainer ?? throw new InvalidOperationException("The context is not on a scene object.");
        foreach (var service in CollectServices()) BindInto(container, service);
    }

    /// <summary>
    /// Binds the service under its class and each of its interfaces that the container does not bind yet: as with
    /// <see cref="GetByInterface{TService}"/>, the service bound first keeps a contract.
    /// </summary>
    private static void BindInto(Container container, IService service)
    {
        var contracts = service.GetType().GetInterfaces()
            .Where(i => i != typeof(IService) && i != typeof(IInitialized) && i != typeof(IDisposable))
            .Prepend(service.GetType())
            .Where(c => !container.HasBinding(c))
            .ToArray();
        if (contracts.Length > 0) container.Bind(contracts).FromInstance(service);
    }

    /// <summary>The service bound under exactly <typeparamref name="TService"/>, or null.</summary>
    public TService? Get<TService>() where TService : class
        => _services.TryGetValue(typeof(TService), out var service) ? service as TService : null;

    /// <summary>The first bound service (in binding order) that is a <typeparamref name="TService"/>, or null.</summary>
    public TService? GetByInterface<TService>() where TService : class
    {
        foreach (var pair in _services)
        {
            if (pair.Value is TService service) return service;
        }
        return null;
    }

    /// <summary>The bound services in table order.</summary>
    public IEnumerable<IService> Services => _services.Values;

    /// <summary>Binds every service component below the context, starting asynchronous start-up work without waiting for it.</summary>
    protected void Initialize()
    {
        foreach (var service in CollectServices())
        {
            if (service is IInitialized initialized) StartUnobserved(initialized);
            Bind(service);
        }
        OnInitialize();
    }

    /// <summary>Binds and then awaits, one after another, every service component below the context.</summary>
    public virtual async Task InitializeAsync()
    {
        foreach (var service in CollectServices())
        {
            Bind(service);
            if (service is IInitialized initialized) await initialized.InitializeAsync();
        }
        OnInitialize();
    }

    protected virtual void OnInitialize()
    {
        IsInitialized = true;
        OnInitialized?.Invoke();
    }

    /// <summary>Disposes every disposable bound service in table order, then clears the table and takes the services out of the container.</summary>
    protected override void OnDestroy()
    {
        foreach (var pair in _services)
        {
            if (pair.Value is IDisposable disposable) disposable.Dispose();
        }
        var container = ServiceContainer;
        if (container != null)
            foreach (var pair in _services) container.UnbindInstance(pair.Value);
        _services.Clear();
    }

    /// <summary>The service components of the context's object and its descendants, inactive ones included.</summary>
    protected List<IService> CollectServices()
    {
        var result = new List<IService>();
        Collect(SceneObject, result);
        return result;
    }

    private static void Collect(SceneObject node, List<IService> result)
    {
        foreach (var component in node.Components)
        {
            if (component is IService service) result.Add(service);
        }
        for (var i = 0; i < node.ChildCount; i++) Collect(node.GetChild(i), result);
    }

    private static void StartUnobserved(IInitialized initialized)
    {
        try
        {
            _ = initialized.InitializeAsync();
        }
        catch (Exception)
        {
            // The synchronous initialisation does not observe start-up work.
        }
    }
}

/// <summary>
/// The application-wide locator: one per application, kept alive across scene loads and reached
/// through <see cref="Instance"/>. Its initialisation logs and skips a service that fails.
/// </summary>
public class GameContext : BaseContext, IContextReadiness, IServiceRegistry
{
    /// <summary>The context bound in the container of the current world (<see cref="World.Current"/>) when it woke;
    /// null before that, after it is destroyed, and where no world is current.</summary>
    public static GameContext? Instance =>
        World.Current is { } world && world.Container.TryResolve<GameContext>(out var context) ? context : null;

    protected override Container? ServiceContainer => IsAttached ? World.Container : null;

    /// <summary>Records itself as the instance, stays alive across scene loads and is bound in the world's container
    /// (also as the application's <see cref="IContextReadiness"/> and as the boot drivers' <see cref="IServiceRegistry"/>),
    /// where the game's code receives it.</summary>
    protected override void Awake()
    {
        SceneObject.KeepAlive();
        var container = World.Container;
        if (container.TryResolve<GameContext>(out var earlier)) container.ReplaceInstance(earlier, this);
        else container.Bind(typeof(GameContext), typeof(IContextReadiness), typeof(IServiceRegistry)).FromInstance(this);
    }

    void IServiceRegistry.Bind(IService service) => Bind(service);

    public override async Task InitializeAsync()
    {
        foreach (var service in CollectServices())
        {
            var name = service.GetType().Name;
            try
            {
                Bind(service);
                Debugger.Message("GameContext Injected " + name);
                if (service is IInitialized initialized) await initialized.InitializeAsync();
            }
            catch (Exception exception)
            {
                Debugger.LogError(string.Format("Can't inject service {0}: {1}", name, exception.Message));
            }
        }
        OnInitialize();
    }

    protected override void OnDestroy()
    {
        try
        {
            base.OnDestroy();
        }
        finally
        {
            // A service that fails to dispose must not leave a destroyed context as the instance.
            World.Container.UnbindInstance(this);
        }
    }
}

/// <summary>The locator of the loaded scene, found and initialised on first use of <see cref="Instance"/>.</summary>
public class SceneContext : BaseContext
{
    /// <summary>The scene contexts of one world in the order they woke, and the one found last; bound in the world's
    /// container.</summary>
    private sealed class Awoken
    {
        public readonly List<SceneContext> Contexts = new();
        public SceneContext? Cached;
    }

    /// <summary>
    /// The cached context of the current world's scene (<see cref="World.Current"/>); when none is cached or it was
    /// destroyed, finds an active one, caches it and initialises it. Null when the scene has none or no world is
    /// current.
    /// </summary>
    public static SceneContext? Instance
    {
        get
        {
            if (World.Current is not { } world || !world.Container.TryResolve<Awoken>(out var awoken)) return null;
            var cached = awoken.Cached;
            if (cached != null && !cached.IsDestroying) return cached;
            awoken.Cached = null;
            SceneContext? found = null;
            foreach (var context in awoken.Contexts)
            {
                if (context.IsDestroying || !context.SceneObject.ActiveInHierarchy || !context.Enabled) continue;
                found = context;
                break;
            }
            if (found == null) return null;
            awoken.Cached = found;
            found.Initialize();
            return found;
        }
    }

    protected override void Awake()
    {
        var container = World.Container;
        if (!container.TryResolve<Awoken>(out var awoken)) container.BindInstance(awoken = new Awoken());
        awoken.Contexts.Add(this);
    }

    protected override void OnDestroy()
    {
        try
        {
            base.OnDestroy();
        }
        finally
        {
            if (World.Container.TryResolve<Awoken>(out var awoken))
            {
                awoken.Contexts.Remove(this);
                if (ReferenceEquals(awoken.Cached, this)) awoken.Cached = null;
            }
        }
    }
}

/// <summary>Binds the service components of its own scene object into one of the two contexts when it wakes.</summary>
public class ServiceBinder : Component
{
    public enum Contexts
    {
        GameContext = 0,
        SceneContext = 1,
    }

    private Contexts _context;

    /// <summary>The target context (scene data).</summary>
    public Contexts Context
    {
        get => _context;
        set => _context = value;
    }

    private World _world = null!;

    protected override void Awake()
    {
        _world = World;
        var services = SceneObject.GetComponents<IService>();
        if (services.Length == 0)
            throw new MissingComponentException("There are no any IService implementation on " + SceneObject.Name + "!");
        foreach (var service in services) _ = BindAsync(service);
    }

    private async Task BindAsync(IService service)
    {
        try
        {
            if (service is IInitialized initialized) await initialized.InitializeAsync();
            switch (_context)
            {
                case Contexts.GameContext:
                    (GameContext.Instance ?? throw new InvalidOperationException("There is no GameContext")).Bind(service);
                    break;
                case Contexts.SceneContext:
                    (SceneContext.Instance ?? throw new InvalidOperationException("There is no SceneContext")).Bind(service);
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(Context), _context, null);
            }
        }
        catch (Exception exception)
        {
            // Reported as an unhandled error of the world; the other services are not affected.
            _world.ReportError(exception, this);
        }
    }
}

/// <summary>A component that an object is expected to carry is missing.</summary>
public class MissingComponentException : Exception
{
    public MissingComponentException(string message) : base(message)
    {
    }
}
