namespace Orv.DevServer.Features;

/// <summary>
/// How the server reads the dates a client writes into its commands. The client's clock is the server time it was
/// given at session start plus its own elapsed time, so an honest date trails the server's clock by the network
/// latency and by the time the command waited in the client's request queue; a date from a changed device clock or a
/// forged command can lie anywhere. The server therefore judges time by its own clock (the moment the batch
/// arrived) and uses a client date only inside the window from the player's previous contact to that moment.
/// </summary>
internal static class ClientTime
{
    /// <summary>
    /// The slack, in milliseconds, between a client date and the server's clock: a date may run at most this far
    /// ahead of the arrival of its batch, or this far behind the player's previous contact. A cheat gains at most
    /// twice this on one construction.
    /// </summary>
    public const long ToleranceMs = 6000;

    /// <summary>The latest moment, in Unix milliseconds, a command arriving at <paramref name="receivedAt"/> may claim.</summary>
    public static long Latest(DateTimeOffset receivedAt) => receivedAt.ToUnixTimeMilliseconds() + ToleranceMs;

    /// <summary>True when <paramref name="date"/> lies further ahead of the server's clock than the slack allows.</summary>
    public static bool IsAhead(DateTime date, DateTimeOffset receivedAt) => UnixMs(date) > Latest(receivedAt);

    /// <summary>
    /// The moment of a client date as the server records it: the date itself when it lies between the player's
    /// previous contact (less the slack) and the arrival of its batch, otherwise the nearest end of that window.
    /// Callers refuse a date that <see cref="IsAhead"/> first. A command cannot have been given before the server
    /// last heard from the player, give or take the slack, so a date further back is a back-dated claim and may not
    /// move a stored moment into the past; a command that waited in the client's queue (a slow or lost connection)
    /// keeps its own date. Without a known previous contact the window starts the slack before the arrival.
    /// </summary>
    public static DateTime Moment(DateTime date, FeatureCall call)
    {
        var now = call.ReceivedAt.ToUnixTimeMilliseconds();
        var previous = Math.Min(call.PreviousContact?.ToUnixTimeMilliseconds() ?? now, now);
        return FromUnixMs(Math.Clamp(UnixMs(date), previous - ToleranceMs, now));
    }

    /// <summary>A date as Unix milliseconds; a date without a kind counts as UTC.</summary>
    public static long UnixMs(DateTime date) => new DateTimeOffset(DateTime.SpecifyKind(date, DateTimeKind.Utc)).ToUnixTimeMilliseconds();

    /// <summary>Unix milliseconds as a UTC date.</summary>
    public static DateTime FromUnixMs(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime;
}
