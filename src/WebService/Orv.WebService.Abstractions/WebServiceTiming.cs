namespace Orv.WebService.Abstractions;

/// <summary>
/// The clock and the waits of the server connection. Continuations of <see cref="Delay"/> return to the
/// main thread; the waits run on the application's unscaled clock, so a paused game still talks to the server.
/// </summary>
public interface IWebServiceClock
{
    /// <summary>The device's current UTC time (used for the token expiry).</summary>
    DateTime UtcNow { get; }

    /// <summary>Monotonic seconds, for measurements only.</summary>
    double RealtimeSeconds { get; }

    /// <summary>Waits the given time on the unscaled clock.</summary>
    Task Delay(TimeSpan delay, CancellationToken cancellationToken = default);

    /// <summary>
    /// Marks an exchange with the server (or a read of its answer) in flight until the mark is disposed: a host that
    /// steps its clock as fast as it can waits for it instead of spinning the clock meanwhile.
    /// </summary>
    IDisposable InFlight();
}

/// <summary>Log lines of the server connection.</summary>
public interface IWebServiceLog
{
    void Message(string text);

    void Warning(string text);

    void Error(string text);
}
