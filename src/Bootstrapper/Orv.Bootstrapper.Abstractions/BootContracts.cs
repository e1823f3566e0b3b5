using Orv.WebService.Abstractions;

namespace Orv.Boot.Abstractions;

/// <summary>
/// The windows of the start-up path as the boot driver and the first game states use them: the load screen,
/// the privacy consent and the connection-lost window. The window layer supplies it as a service of the
/// application-wide context; nothing here throws for a window that cannot be shown.
/// </summary>
public interface IBootScreens
{
    /// <summary>Shows the load screen following <paramref name="progress"/> with the default background.
    /// <paramref name="onHidden"/>, when given, runs once, the next time the load screen is hidden.</summary>
    Task ShowLoadScreen(IProgress<float> progress, Action? onHidden = null);

    /// <summary>Shows the load screen following <paramref name="progress"/> over the packaged picture named
    /// <paramref name="background"/> (the default background and logo for none, or for a name with no picture).</summary>
    Task ShowLoadScreen(IProgress<float> progress, string? background) => ShowLoadScreen(progress);

    /// <summary>Hides the load screen when it is open.</summary>
    void HideLoadScreen();

    /// <summary>Shows the privacy consent; <paramref name="onAccepted"/> runs when the player has accepted.</summary>
    Task ShowPrivacyPolicy(Action onAccepted);

    /// <summary>Opens (or raises) the connection-lost window in the form of <paramref name="frame"/> and adds
    /// <paramref name="logLine"/> to its developer log. Not awaited by callers.</summary>
    Task ShowConnectionLost(ServerErrorType frame, ServerError logLine);

    /// <summary>
    /// Tells the player, in the message window, that the server refused what they just did and that the game shows the
    /// server's state again. Not awaited by callers.
    /// </summary>
    Task ShowCommandRefused() => Task.CompletedTask;

    /// <summary>Closes every open window.</summary>
    void CloseAll();
}

/// <summary>The boot driver as the rest of the game sees it (the connection-lost window's reset button).</summary>
public interface IBootstrapper
{
    /// <summary>Tears the running game down and runs the whole start-up again.</summary>
    Task Reinitialize();
}

/// <summary>
/// The start-up screens and the boot driver of the first scene, for what the installer makes before that scene (the
/// server connection's error handling, the scene loader): the first scene attaches them once it has built them. Both
/// are empty until then.
/// </summary>
public sealed class BootHost
{
    public IBootScreens? Screens { get; private set; }

    public IBootstrapper? Bootstrapper { get; private set; }

    public void Attach(IBootScreens? screens, IBootstrapper? bootstrapper)
    {
        Screens = screens;
        Bootstrapper = bootstrapper;
    }
}
