using System.Globalization;
using System.Text.Json.Serialization;

namespace Orv.SimpleDebugger.Runtime;

/// <summary>A colour of four channels from 0 to 1.</summary>
public readonly record struct DebugColor(
    [property: JsonPropertyName("r")] float R,
    [property: JsonPropertyName("g")] float G,
    [property: JsonPropertyName("b")] float B,
    [property: JsonPropertyName("a")] float A)
{
    /// <summary>Eight upper-case hexadecimal digits RRGGBBAA.</summary>
    public string ToHex()
    {
        return string.Create(8, this, static (span, c) =>
        {
            Write(span, 0, c.R);
            Write(span, 2, c.G);
            Write(span, 4, c.B);
            Write(span, 6, c.A);
        });
    }

    private static void Write(Span<char> span, int at, float channel)
    {
        var value = (int)Math.Clamp(MathF.Round(float.IsNaN(channel) ? 0 : channel * 255f, MidpointRounding.ToEven), 0, 255);
        value.TryFormat(span.Slice(at, 2), out _, "X2", CultureInfo.InvariantCulture);
    }
}

/// <summary>Per-caller colour and muting of debug lines.</summary>
public sealed class ContextFilter
{
    [JsonPropertyName("contextPath")]
    public string? ContextPath { get; set; }

    [JsonPropertyName("color")]
    public DebugColor Color { get; set; }

    [JsonPropertyName("show")]
    public bool Show { get; set; } = true;
}

/// <summary>Settings of the <see cref="Debugger"/>, packaged with the application as the resource "DebuggerConfig".</summary>
public sealed class DebuggerConfig
{
    public const string ResourceName = "DebuggerConfig";

    [JsonPropertyName("enableDebugMessage")]
    public bool EnableDebugMessage { get; set; } = true;

    [JsonPropertyName("showMessagesInBuild")]
    public bool ShowMessagesInBuild { get; set; }

    [JsonPropertyName("frameStamp")]
    public bool FrameStamp { get; set; }

    [JsonPropertyName("timeStamp")]
    public bool TimeStamp { get; set; }

    [JsonPropertyName("deviceCurrentTimeStamp")]
    public bool DeviceCurrentTimeStamp { get; set; }

    [JsonPropertyName("durationInfoColor")]
    public DebugColor DurationInfoColor { get; set; }

    [JsonPropertyName("baseMessageColor")]
    public DebugColor BaseMessageColor { get; set; }

    [JsonPropertyName("contextFilters")]
    public ContextFilter[]? ContextFilters { get; set; }

    /// <summary>Reads the settings from their JSON text; null when the text is not valid settings.</summary>
    public static DebuggerConfig? FromJson(string json)
    {
        try
        {
            // Generated reading: the first log line of a start (read before anything else has set up the serializer)
            // would otherwise pay for building the settings' reader by reflection.
            return System.Text.Json.JsonSerializer.Deserialize(json, DebuggerConfigJson.Default.DebuggerConfig);
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }
}

[JsonSourceGenerationOptions(
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(DebuggerConfig))]
internal sealed partial class DebuggerConfigJson : JsonSerializerContext;
