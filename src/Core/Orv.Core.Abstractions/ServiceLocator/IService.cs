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

/// <summary>Status that feature services report about themselves.</summary>
public enum ServiceStatus
{
    None = 0,
    Initializing = 1,
    Initialized = 2,
}
