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

/// <summary>
/// A command the server refused with a feature error (an offer no longer active, a price no longer held): the
/// server changed nothing for it, and the connection is fine. The client, which applied the command at once, now
/// differs from the server.
/// </summary>
public readonly record struct CommandRefusal(string Feature, string Name, Guid OperationId, string Code)
{
    /// <summary>"offer/takeOffer was refused "offer_not_active"".</summary>
    public override string ToString() => Feature + "/" + Name + " was refused \"" + Code + "\"";
}

/// <summary>
/// The one place a failure of the server connection is reported; it ends the session. A command the server refused
/// is reported here too, apart from the failures: the connection stays.
/// </summary>
public interface IErrorHandler
{
    event Action<ServerError>? OnError;

    /// <summary>Raised for each refused command that <see cref="HandleRefusal"/> takes, before it is shown.</summary>
    event Action<CommandRefusal>? OnRefusal;

    /// <summary>Ends the session for this error. Never throws.</summary>
    void HandleError(ServerError error);

    /// <summary>Tells the player that a command was refused and brings the game back to the server's state. Never throws.</summary>
    void HandleRefusal(CommandRefusal refusal);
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

/// <summary>
/// Tells the player that the server refused a command and brings the game back to the server's state (the window
/// framework and the start-up supply it; the error handler only asks for it, once per session).
/// </summary>
public interface ICommandRefusalPresenter
{
    void Show(CommandRefusal refusal);
}

/// <summary>Ends every running tutorial so that the connection-lost window may open.</summary>
public interface ITutorialCleanup
{
    void CleanUp();
}
