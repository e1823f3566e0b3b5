using Orv.WebService.Abstractions;

namespace Orv.WebService.Runtime;

/// <summary>
/// Ends the session on every server error: clears the tutorial, shows the connection-lost window, tells the
/// listeners, drops the queued commands and stops the game server. It never throws towards its caller. Once the game
/// has ended its session itself (<see cref="Retire"/>: it stops the server to start again or to close), an error that
/// still reaches it from a call or a batch of that session opens no window over the new start-up: it is written to the
/// log and the ended session's queued commands are dropped (the game's own stop is under way). Once a new connection
/// has begun (<see cref="Detach"/>) it touches nothing at all: the server, its queue and the tutorial are the new
/// session's.
/// A command the server refused is no failure of the connection: it is logged, its listeners are told, and the
/// refusal is shown once per session (the presenter brings the game back to the server's state); no window of the
/// lost connection opens and nothing is stopped or dropped.
/// </summary>
public sealed class ErrorHandler : IErrorHandler
{
    private readonly IGameServer _gameServer;
    private readonly IWebServiceLog _log;
    private ITutorialCleanup? _tutorialSystem;
    private IConnectionLostPresenter? _presenter;
    private ICommandRefusalPresenter? _refusalPresenter;
    private bool _refusalShown;

    public ErrorHandler(IGameServer gameServer, IWebServiceLog log)
    {
        _gameServer = gameServer ?? throw new ArgumentNullException(nameof(gameServer));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public event Action<ServerError>? OnError;

    public event Action<CommandRefusal>? OnRefusal;

    /// <summary>True while <see cref="HandleError"/> runs (the game server tells its own stop from the game's).</summary>
    public bool IsHandling { get; private set; }

    /// <summary>The game ended this handler's session: its errors open no window.</summary>
    public bool IsRetired { get; private set; }

    /// <summary>A newer connection has its own handler: this one's errors are only logged.</summary>
    public bool IsDetached { get; private set; }

    /// <summary>The game ended the session: from now on an error is logged as a warning instead of opening the window.</summary>
    public void Retire() => IsRetired = true;

    /// <summary>A new connection began: from now on an error is only logged as a warning.</summary>
    public void Detach()
    {
        IsRetired = true;
        IsDetached = true;
    }

    /// <summary>Receives the optional collaborators; any may be absent.</summary>
    public void Inject(ITutorialCleanup? tutorialSystem, IConnectionLostPresenter? presenter, ICommandRefusalPresenter? refusalPresenter)
    {
        _tutorialSystem = tutorialSystem;
        _presenter = presenter;
        _refusalPresenter = refusalPresenter;
    }

    public void HandleRefusal(CommandRefusal refusal)
    {
        if (IsRetired)
        {
            // The session is over (the game starts again or closes): the new start-up loads the server's state anyway.
            _log.Warning("ErrorHandler: a refusal of an ended session is not shown: " + refusal);
            return;
        }

        _log.Warning("Command refused by the server: " + refusal);
        if (OnRefusal is { } listeners)
        {
            foreach (var listener in listeners.GetInvocationList().Cast<Action<CommandRefusal>>())
            {
                Guard(() => listener(refusal));
            }
        }

        // One showing brings the whole game back to the server's state: the session's later refusals are only logged.
        if (_refusalShown || _refusalPresenter is not { } presenter)
        {
            return;
        }

        _refusalShown = true;
        Guard(() => presenter.Show(refusal));
    }

    public void HandleError(ServerError error)
    {
        if (IsRetired)
        {
            _log.Warning("ErrorHandler: an error of an ended session is not shown: " + error);
            // The game's own stop is under way: only the ended session's commands are dropped.
            if (!IsDetached) Guard(_gameServer.ClearRequestsQueue);
            return;
        }

        IsHandling = true;
        try
        {
            Handle(error);
        }
        finally
        {
            IsHandling = false;
        }
    }

    private void Handle(ServerError error)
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
