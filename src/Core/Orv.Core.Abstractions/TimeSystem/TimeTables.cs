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

    /// <summary>Reads a time of day ("05:00:00") in [0, 24 h).</summary>
    public static bool TryParseDayStart(string? text, out TimeSpan start)
    {
        if (text != null && TimeSpan.TryParse(text, CultureInfo.InvariantCulture, out start) && start >= TimeSpan.Zero && start < TimeSpan.FromDays(1))
            return true;
        start = default;
        return false;
    }
}
