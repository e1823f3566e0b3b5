using Orv.WebService.Abstractions;

namespace Orv.WebService.Runtime;

/// <summary>
/// Ends the session on every server error: clears the tutorial, shows the connection-lost window, tells the
/// listeners, drops the queued commands and stops the game server. It never throws towards its caller.
/// </summary>
public sealed class ErrorHandler : IErrorHandler
{
    private readonly IGameServer _gameServer;
    private readonly IWebServiceLog _log;
    private ITutorialCleanup? _tutorialSystem;
    private IConnectionLostPresenter? _presenter;

    public ErrorHandler(IGameServer gameServer, IWebServiceLog log)
    {
        _gameServer = gameServer ?? throw new ArgumentNullException(nameof(gameServer));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public event Action<ServerError>? OnError;

    /// <summary>Receives the optional collaborators; either may be absent.</summary>
    public void Inject(ITutorialCleanup? tutorialSystem, IConnectionLostPresenter? presenter)
    {
        _tutorialSystem = tutorialSystem;
        _presenter = presenter;
    }

    public void HandleError(ServerError error)
    {
        Guard(() => _tutorialSystem?.CleanUp());
        // The window writes the error's line to the log when it adds it; without a window the handler does.
        var shown = _presenter is { } presenter && Guard(() => presenter.Show(error));
        if (!shown && error.Type == ServerErrorType.Common)
        {
            _log.Error(DescribeForLog(error));
        }

        if (OnError is { } listeners)
        {
            foreach (var listener in listeners.GetInvocationList().Cast<Action<ServerError>>())
            {
                Guard(() => listener(error));
            }
        }

        Guard(_gameServer.ClearRequestsQueue);
        Guard(() => _ = ObserveStop(_gameServer.StopGameServer()));
    }

    /// <summary>The log line of an error: the message and, when it has one, the failure's message.</summary>
    public static string DescribeForLog(ServerError error) =>
        error.Exception is null
            ? "ErrorHandler CustomMessage: " + error.CustomMessage
            : "ErrorHandler CustomMessage: " + error.CustomMessage + ", Exception message: " + error.Exception.Message;

    private async Task ObserveStop(Task stop)
    {
        try
        {
            await stop;
        }
        catch (Exception exception)
        {
            _log.Error("Stop game server failed: " + exception.Message);
        }
    }

    private bool Guard(Action action)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception exception)
        {
            _log.Error("Error handler step failed: " + exception.Message);
            return false;
        }
    }
}
