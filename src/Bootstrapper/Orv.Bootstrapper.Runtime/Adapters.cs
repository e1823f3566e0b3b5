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
    private readonly Func<BaseContext?> _context;

    public ConnectionLostPresenter(Func<BaseContext?> context) => _context = context;

    public void Show(ServerError error)
    {
        var context = _context();
        var screens = context?.GetByInterface<IBootScreens>();
        if (context == null || screens == null)
        {
            Debugger.LogError("ErrorHandler CustomMessage: " + error.CustomMessage);
            return;
        }
        // Windows are scene objects: they are only ever made on the main thread.
        var world = context.World;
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
    private readonly Func<BaseContext?> _context;

    public CommandRefusalPresenter(Func<BaseContext?> context) => _context = context;

    public void Show(CommandRefusal refusal)
    {
        var context = _context();
        if (context?.GetByInterface<IBootstrapper>() is not { } boot)
        {
            Debugger.LogWarning("A refused command is not undone: no start-up to run again (" + refusal + ")");
            return;
        }
        var world = context.World;
        if (world.IsMainThread) _ = BringBack(context, boot);
        else world.Post(() => _ = BringBack(context, boot));
    }

    private static async Task BringBack(BaseContext context, IBootstrapper boot)
    {
        try
        {
            await boot.Reinitialize();
            // A start-up that failed has opened the connection-lost window itself.
            if (boot is Bootstrapper { StartUpFailure: not null }) return;
            if (context.GetByInterface<IBootScreens>() is { } screens) await screens.ShowCommandRefused();
        }
        catch (Exception exception)
        {
            Debugger.LogError("Bootstrapper: bringing the game back after a refused command failed: " + Bootstrapper.OneLine(exception));
        }
    }
}
