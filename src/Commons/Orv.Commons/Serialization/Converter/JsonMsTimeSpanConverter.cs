/*
 * Carries a TimeSpan as a JSON integer of milliseconds, so a fraction of a millisecond is lost on
 * a round trip.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace OPlatform.Commons.Serialization.Converter;

/// <summary>A time span as a whole number of milliseconds (written rounded up).</summary>
public class JsonMsTimeSpanConverter : JsonConverter<TimeSpan>
{
    public override TimeSpan Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var milliseconds = reader.GetInt64();
        // A count too large for the tick range throws OverflowException instead of wrapping to a
        // wrong span.
        return new TimeSpan(checked(milliseconds * TimeSpan.TicksPerMillisecond));
    }

    public override void Write(Utf8JsonWriter writer, TimeSpan value, JsonSerializerOptions options)
    {
        // Ceiling rounds towards positive infinity: 1.2 ms is written as 2, -1.2 ms as -1.
        writer.WriteNumberValue((long)Math.Ceiling(value.Ticks / (double)TimeSpan.TicksPerMillisecond));
    }
}
