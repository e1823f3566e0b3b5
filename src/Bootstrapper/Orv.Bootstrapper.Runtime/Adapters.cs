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

/// <summary>
/// The time system handed to the server connection before the time system itself can be made (it needs the
/// configuration cache, which needs the connection): every call goes to <see cref="Target"/>.
/// </summary>
public sealed class DeferredTimeSystem : ITimeSystem
{
    public ITimeSystem? Target { get; set; }

    private ITimeSystem Time => Target ?? throw new InvalidOperationException("The time system is not set yet");

    public ITimersMechanicModel Model => Time.Model;
    public TimeSpan ElapsedTime => Time.ElapsedTime;
    public DateTime CurrentDateTime => Time.CurrentDateTime;
    public long CurrentServerTimeMs => Time.CurrentServerTimeMs;
    public void Initialize(DateTime serverTimeStart) => Time.Initialize(serverTimeStart);
    public void DebugTimeShift(TimeSpan seconds) => Time.DebugTimeShift(seconds);
    public bool IsInitialized => Target?.IsInitialized ?? false;
    public void Reset() => Target?.Reset();
    public DateTime GetNextServerDayStart() => Time.GetNextServerDayStart();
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
