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

/// <summary>Status that feature services report about themselves.</summary>
public enum ServiceStatus
{
    None = 0,
    Initializing = 1,
    Initialized = 2,
}
