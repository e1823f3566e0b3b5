using System.Text;
using System.Text.Json.Serialization;
using OPlatform.Commons.Serialization.Converter;

namespace Building.View.Model;

public record BuildingInfo(
    int BuildingId,
    int Level,
    [property: JsonRequired, JsonConverter(typeof(JsonUnixMsDateTimeConverter))] DateTime InitialBuildDate);

/// <summary>
/// One construction in progress. Built from a duration that fills both duration members; when read,
/// a "durationMs" member then overrides the older member alone, so <see cref="DurationMs"/> always holds
/// the length whichever form the server sends.
/// </summary>
public record BuildingQueueInfo
{
    public BuildingQueueInfo(int buildingId, int nextLevel, DateTime startDate, TimeSpan duration)
        : this(buildingId, nextLevel, startDate, duration, duration)
    {
    }

    /// <summary>The form read from JSON: a message without the older "durationMs" (0) takes it from the duration.</summary>
    [JsonConstructor]
    public BuildingQueueInfo(int buildingId, int nextLevel, DateTime startDate, TimeSpan duration, TimeSpan durationMs)
    {
        BuildingId = buildingId;
        NextLevel = nextLevel;
        StartDate = startDate;
#pragma warning disable CS0618 // the older member still travels
        DurationMs = durationMs == TimeSpan.Zero ? duration : durationMs;
#pragma warning restore CS0618
        Duration = duration;
    }

    public int BuildingId { get; init; }

    public int NextLevel { get; init; }

    [JsonConverter(typeof(JsonUnixMsDateTimeConverter))]
    public DateTime StartDate { get; init; }

    [Obsolete("Use Duration")]
    [JsonPropertyName("durationMs")]
    [JsonConverter(typeof(JsonMsTimeSpanConverter))]
    public TimeSpan DurationMs { get; init; }

    [JsonConverter(typeof(JsonMsTimeSpanConverter))]
    public TimeSpan Duration { get; init; }

    public void Deconstruct(out int buildingId, out int nextLevel, out DateTime startDate, out TimeSpan duration)
    {
        buildingId = BuildingId;
        nextLevel = NextLevel;
        startDate = StartDate;
        duration = Duration;
    }
}

/// <summary>One item of a price: reward type key, id within the type, quantity.</summary>
public record ResourceItem(string? Type, long Id, long Amount)
{
    /// <summary>Appends the items' printed forms inside square brackets; a null list appends nothing.</summary>
    internal static void AppendItems(StringBuilder builder, IReadOnlyList<ResourceItem>? items)
    {
        if (items is null)
        {
            return;
        }

        builder.Append('[');
        for (var i = 0; i < items.Count; i++)
        {
            if (i > 0)
            {
                builder.Append(", ");
            }

            builder.Append(items[i]);
        }

        builder.Append(']');
    }
}
