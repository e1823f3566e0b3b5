/*
 * Carries a DateTime as a JSON integer counted from the Unix epoch. The converter's overrides only
 * move the number, while the two public static methods do the arithmetic and can be called without
 * a serialiser. Values read back are marked UTC, whatever kind was written.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace OPlatform.Commons.Serialization.Converter;

/// <summary>A date-time as whole milliseconds since 1970-01-01T00:00:00Z.</summary>
public class JsonUnixMsDateTimeConverter : JsonConverter<DateTime>
{
    public const long MinMilliseconds = -62135596800000L;
    public const long MaxMilliseconds = 253402300799999L;

    public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        return FromUnixMilliseconds(reader.GetInt64());
    }

    public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options)
    {
        writer.WriteNumberValue(ToUnixMilliseconds(value));
    }

    /// <summary>Milliseconds since the Unix epoch, rounded down; unmarked and local values are taken as local time.</summary>
    public static long ToUnixMilliseconds(DateTime value)
    {
        var utc = value.Kind == DateTimeKind.Utc ? value : value.ToUniversalTime();
        var ticks = utc.Ticks - DateTime.UnixEpoch.Ticks;
        var milliseconds = ticks / TimeSpan.TicksPerMillisecond;
        // Division truncates towards zero, so a negative remainder needs one less to round down:
        // one tick before the epoch gives quotient 0, remainder -1 and the result -1.
        return ticks % TimeSpan.TicksPerMillisecond < 0 ? milliseconds - 1 : milliseconds;
    }

    public static DateTime FromUnixMilliseconds(long milliseconds)
    {
        // Checked before multiplying, so the tick product below cannot overflow.
        if (milliseconds < MinMilliseconds || milliseconds > MaxMilliseconds)
        {
            throw new ArgumentOutOfRangeException(nameof(milliseconds), milliseconds, "The count of milliseconds lies outside the range of a date-time.");
        }

        return new DateTime(DateTime.UnixEpoch.Ticks + milliseconds * TimeSpan.TicksPerMillisecond, DateTimeKind.Utc);
    }
}
