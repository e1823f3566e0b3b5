using Orv.Boot.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.TimeSystem.Abstractions;
using Orv.WebService.Abstractions;

namespace Orv.Boot.Runtime;

/// <summary>The server connection's log lines in the game's logger.</summary>
public sealed class DebuggerWebServiceLog : IWebServiceLog
{
    public void Message(string text) => Debugger.Message(text);

    public void Warning(string text) => Debugger.LogWarning(text);

    public void Error(string text) => Debugger.LogError(text);
}

/// <summary>The server connection's clock is the game's time system (set once it exists).</summary>
public sealed class TimeSystemServerClock : IServerClock
{
    private readonly Orv.Engine.IClock _deviceClock;

    public TimeSystemServerClock(Orv.Engine.IClock deviceClock) => _deviceClock = deviceClock;

    public ITimeSystem? TimeSystem { get; set; }

    public DateTime CurrentDateTime => TimeSystem?.CurrentDateTime ?? _deviceClock.UtcNow.UtcDateTime;

    public void Initialize(DateTime serverTime) => TimeSystem?.Initialize(serverTime);
}

/// <summary>Errors of the server connection open the connection-lost window of the start-up screens.</summary>
public sealed class ConnectionLostPresenter : IConnectionLostPresenter
{
    private readonly Func<BaseContext?> _context;

    public ConnectionLostPresenter(Func<BaseContext?> context) => _context = context;

    public void Show(ServerError error)
    {
        var screens = _context()?.GetByInterface<IBootScreens>();
        if (screens == null)
        {
            Debugger.LogError("ErrorHandler CustomMessage: " + error.CustomMessage);
            return;
        }
        _ = screens.ShowConnectionLost(error.Type, error);
    }
}
