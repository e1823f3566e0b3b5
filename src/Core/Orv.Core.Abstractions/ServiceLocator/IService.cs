namespace Orv.ServiceLocator.Runtime;

/// <summary>Marker of everything that a context holds.</summary>
public interface IService
{
}

/// <summary>A service that needs asynchronous start-up work.</summary>
public interface IInitialized
{
    Task InitializeAsync();
}

/// <summary>Whether the application-wide context has bound and started its services (never reset once true).</summary>
public interface IContextReadiness
{
    bool IsInitialized { get; }
}

/// <summary>
/// The application-wide context as the boot drivers fill it: a service bound here is put into the world's container
/// under its class and its interfaces (an earlier one of the same class is replaced in place), and the initialisation
/// binds and starts, one after another, the service components under the context.
/// </summary>
public interface IServiceRegistry
{
    void Bind(IService service);

    Task InitializeAsync();
}

/// <summary>Status that feature services report about themselves.</summary>
public enum ServiceStatus
{
    None = 0,
    Initializing = 1,
    Initialized = 2,
}
