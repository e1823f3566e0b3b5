using System.Globalization;
using System.Text.Json.Serialization;
using Orv.Commons.Configs;

namespace Orv.TimeSystem.Abstractions;

/// <summary>One row of the table "serverDay": the time of day at which the server day starts.</summary>
public sealed record ServerDayData([property: JsonPropertyName("startAt")] string StartAt);

/// <summary>The time system's configuration tables.</summary>
public static class TimeTables
{
    public const string SERVER_DAY_CONFIG_NAME = "serverDay";

    /// <summary>"serverDay": a start that is not a time of day is reported and leaves the day start unchanged.</summary>
    public static readonly ConfigTable<int, ServerDayData> ServerDay = new ConfigTable<int, ServerDayData>(SERVER_DAY_CONFIG_NAME)
        .Required("startAt", r => r.StartAt)
        .Check(c =>
        {
            if (c.Record.StartAt is { Length: > 0 } text && !TryParseDayStart(text, out _))
                c.Warn("startAt", $"'{text}' is not a time of day");
        });

    /// <summary>
    /// The day start the table sets: its first row's time of day, midnight UTC when the table is missing or empty.
    /// A first row that does not read leaves the start unchanged (<paramref name="current"/>).
    /// </summary>
    public static TimeSpan DayStartOf(IEnumerable<ServerDayData>? rows, TimeSpan current = default)
    {
        var first = rows?.FirstOrDefault();
        return first != null && TryParseDayStart(first.StartAt, out var start) ? start : current;
    }

    /// <summary>
    /// The next start of a server day after <paramref name="now"/> for days that start at <paramref name="dayStart"/>
    /// (a UTC time of day), counted in whole seconds of the time of day: at the day's first second it is that second.
    /// The client's clock and the server read days by this one rule.
    /// </summary>
    public static DateTime NextDayStart(DateTime now, TimeSpan dayStart)
    {
        var timeOfDay = new TimeSpan(now.Hour, now.Minute, now.Second);
        if (dayStart < timeOfDay) dayStart += TimeSpan.FromDays(1);
        return now + (dayStart - timeOfDay);
    }

    /// <summary>Reads a time of day ("05:00:00") in [0, 24 h).</summary>
    public static bool TryParseDayStart(string? text, out TimeSpan start)
    {
        if (text != null && TimeSpan.TryParse(text, CultureInfo.InvariantCulture, out start) && start >= TimeSpan.Zero && start < TimeSpan.FromDays(1))
            return true;
        start = default;
        return false;
    }
}
