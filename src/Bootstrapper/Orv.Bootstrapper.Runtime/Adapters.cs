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
