namespace Orv.WebService.Abstractions;

/// <summary>Which form of the connection-lost window fits an error.</summary>
public enum ServerErrorType
{
    Common = 0,
    VersionForbidden = 1,
}

/// <summary>One failure in talking to the game server.</summary>
public readonly struct ServerError
{
    public ServerError(string customMessage, Exception? exception, ServerErrorType serverErrorType)
    {
        CustomMessage = customMessage;
        Exception = exception;
        Type = serverErrorType;
    }

    public Exception? Exception { get; }

    public string CustomMessage { get; }

    public ServerErrorType Type { get; }

    public override string ToString() =>
        Exception is null ? CustomMessage : CustomMessage + ": " + Exception.Message;
}

/// <summary>The one place a failure of the server connection is reported; it ends the session.</summary>
public interface IErrorHandler
{
    event Action<ServerError>? OnError;

    /// <summary>Ends the session for this error. Never throws.</summary>
    void HandleError(ServerError error);
}

/// <summary>
/// Shows the connection-lost window. The window framework supplies it; the error handler only asks for it.
/// </summary>
public interface IConnectionLostPresenter
{
    /// <summary>
    /// Opens (or brings to the top) the window in the form of <paramref name="error"/>'s type and, for a common
    /// error, adds its line to the window and writes it to the log as an error.
    /// </summary>
    void Show(ServerError error);
}

/// <summary>Ends every running tutorial so that the connection-lost window may open.</summary>
public interface ITutorialCleanup
{
    void CleanUp();
}
