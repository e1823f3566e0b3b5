namespace Orv.DevServer.Features;

/// <summary>
/// How the server reads the dates a client writes into its commands. The client's clock is the server time it was
/// given at session start plus its own elapsed time, so an honest date trails the server's clock by the network
/// latency and by the time the command waited in the client's request queue; a date from a changed device clock or a
/// forged command can lie anywhere. The server therefore judges time by its own clock (the moment the batch
/// arrived) and uses a client date only inside a narrow window around it.
/// </summary>
internal static class ClientTime
{
    /// <summary>
    /// The slack, in milliseconds, between a client date and the server's clock. A date may run at most this far
    /// ahead of the arrival of its batch, and a date further back than this is recorded as this far back. The client
    /// sends its queued commands at least every 10 seconds, so a start can arrive up to about 10 seconds after its
    /// date while its completion arrives at once; the slack on both ends (twice this) has to cover that wait, or an
    /// honest completion would be refused. A cheat gains at most twice this on one construction.
    /// </summary>
    public const long ToleranceMs = 6000;

    /// <summary>The latest moment, in Unix milliseconds, a command arriving at <paramref name="receivedAt"/> may claim.</summary>
    public static long Latest(DateTimeOffset receivedAt) => receivedAt.ToUnixTimeMilliseconds() + ToleranceMs;

    /// <summary>True when <paramref name="date"/> lies further ahead of the server's clock than the slack allows.</summary>
    public static bool IsAhead(DateTime date, DateTimeOffset receivedAt) => UnixMs(date) > Latest(receivedAt);

    /// <summary>
    /// The moment of a client date as the server records it: the date itself when it lies within the slack before
    /// the arrival, otherwise the nearest end of [arrival − slack, arrival]. Callers refuse a date that
    /// <see cref="IsAhead"/> first; a date behind the window is a late arrival or a back-dated claim, and either way
    /// it is not allowed to move a stored moment into the past.
    /// </summary>
    public static DateTime Moment(DateTime date, DateTimeOffset receivedAt)
    {
        var now = receivedAt.ToUnixTimeMilliseconds();
        return FromUnixMs(Math.Clamp(UnixMs(date), now - ToleranceMs, now));
    }

    /// <summary>A date as Unix milliseconds; a date without a kind counts as UTC.</summary>
    public static long UnixMs(DateTime date) => new DateTimeOffset(DateTime.SpecifyKind(date, DateTimeKind.Utc)).ToUnixTimeMilliseconds();

    /// <summary>Unix milliseconds as a UTC date.</summary>
    public static DateTime FromUnixMs(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime;
}
