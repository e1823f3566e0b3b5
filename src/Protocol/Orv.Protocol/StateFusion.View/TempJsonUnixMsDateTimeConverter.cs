using System.Text.Json;
using OPlatform.Commons.Serialization.Converter;

namespace StateFusion.View;

/// <summary>
/// Reads a date-time from Unix milliseconds or from ISO 8601 text, and writes ISO 8601 text, while the
/// server moves from one form to the other.
/// </summary>
[Obsolete("Remove once the client has fully moved to the new format")]
public class TempJsonUnixMsDateTimeConverter : JsonUnixMsDateTimeConverter
{
    public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        return reader.TokenType == JsonTokenType.Number
            ? base.Read(ref reader, typeToConvert, options)
            : reader.GetDateTime();
    }

    public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options)
    {
        writer.WriteStringValue(value);
    }
}
