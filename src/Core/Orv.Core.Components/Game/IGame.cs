using Orv.Engine;

namespace Orv.Game.Abstractions;

/// <summary>
/// The module registry. A module sees, in this order: construction, binding into the locator,
/// every service started, every model pre-initialised, configuration and player state loaded,
/// every model initialised; on teardown every model cleaned up, then every service stopped.
/// </summary>
public interface IGame
{
    /// <summary>Creates every service type, then every model type, through the container and binds each there.</summary>
    void RegisterInContainer(Container container);

    /// <summary>Binds every service, then every model that is an IService, into the application-wide context.</summary>
    void RegisterInServiceLocator();

    /// <summary>Initialises every model in registry order, reporting 0 before and 1 after.</summary>
    void Initialize(IProgress<float>? progress);

    /// <summary>Starts every service, then pre-initialises every model, each in registry order.</summary>
    void PreInitialize();

    /// <summary>Cleans up every model, then stops every service, each in registry order.</summary>
    void ClearGame();
}
