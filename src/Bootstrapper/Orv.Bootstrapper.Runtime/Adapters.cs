using Orv.Boot.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.WebService.Abstractions;

namespace Orv.Boot.Runtime;

/// <summary>The server connection's log lines in the game's logger.</summary>
public sealed class DebuggerWebServiceLog : IWebServiceLog
{
    public void Message(string text) => Debugger.Message(text);

    public void Warning(string text) => Debugger.LogWarning(text);

    public void Error(string text) => Debugger.LogError(text);
}

/// <summary>Errors of the server connection open the connection-lost window of the start-up screens.</summary>
public sealed class ConnectionLostPresenter : IConnectionLostPresenter
{
    private readonly Orv.Engine.World _world;
    private readonly BootHost _boot;

    public ConnectionLostPresenter(Orv.Engine.World world, BootHost boot)
    {
        _world = world;
        _boot = boot;
    }

    public void Show(ServerError error)
    {
        var screens = _boot.Screens;
        if (screens == null)
        {
            Debugger.LogError("ErrorHandler CustomMessage: " + error.CustomMessage);
            return;
        }
        // Windows are scene objects: they are only ever made on the main thread.
        var world = _world;
        if (world.IsMainThread) _ = screens.ShowConnectionLost(error.Type, error);
        else world.Post(() => _ = screens.ShowConnectionLost(error.Type, error));
    }
}

/// <summary>
/// A command the server refused: the game had applied it at once, so the whole start-up runs again and every module
/// takes the server's state (as after "Try again", without the connection-lost window); once it is back, the message
/// window tells the player that what they just did was not accepted.
/// </summary>
public sealed class CommandRefusalPresenter : ICommandRefusalPresenter
{
    private readonly Orv.Engine.World _world;
    private readonly BootHost _host;

    public CommandRefusalPresenter(Orv.Engine.World world, BootHost host)
    {
        _world = world;
        _host = host;
    }

    public void Show(CommandRefusal refusal)
    {
        if (_host.Bootstrapper is not { } boot)
        {
            Debugger.LogWarning("A refused command is not undone: no start-up to run again (" + refusal + ")");
            return;
        }
        var world = _world;
        if (world.IsMainThread) _ = BringBack(boot);
        else world.Post(() => _ = BringBack(boot));
    }

    private async Task BringBack(IBootstrapper boot)
    {
        try
        {
            await boot.Reinitialize();
            // A start-up that failed has opened the connection-lost window itself.
            if (boot is Bootstrapper { StartUpFailure: not null }) return;
            if (_host.Screens is { } screens) await screens.ShowCommandRefused();
        }
        catch (Exception exception)
        {
            Debugger.LogError("Bootstrapper: bringing the game back after a refused command failed: " + Bootstrapper.OneLine(exception));
        }
    }
}
