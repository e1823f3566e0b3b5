/*
 * Argument records for the building calls, plus the summary response. JsonRequired makes reading
 * fail when a member is absent, though a list that is present may still be null. The records that
 * carry resources replace the generated PrintMembers, which ToString calls, and share
 * ResourceItem.AppendItems so that logs show the items rather than a collection type name.
 */
using System.Text;
using System.Text.Json.Serialization;
using Building.View.Model;
using OPlatform.Commons.Serialization.Converter;

namespace Building.View.Rpc;

/// <summary>
/// Start of a timed construction. The duration is held twice, under its older name too, and the
/// effective duration is written as well (as time-span text).
/// </summary>
public record StartConstructionArgs
{
    /// <summary>
    /// JSON reading passes duration here and sets durationMs afterwards through its init accessor,
    /// since it is not a parameter. With only durationMs of 5 s, both members start null,
    /// DurationMs then becomes 5 s, and GetDuration returns 5 s.
    /// </summary>
    [JsonConstructor]
    public StartConstructionArgs(int buildingId, int nextLevel, DateTime startDate, TimeSpan? duration)
    {
        BuildingId = buildingId;
        NextLevel = nextLevel;
        StartDate = startDate;
#pragma warning disable CS0618 // the older member still travels
        // Copies the duration so that a reader knowing only the older member still gets the
        // length.
        DurationMs = duration;
#pragma warning restore CS0618
        Duration = duration;
    }

    /// <summary>
    /// Without the attribute, a message lacking this member would be read as building 0 instead of
    /// throwing.
    /// </summary>
    [JsonRequired]
    public int BuildingId { get; init; }

    [JsonRequired]
    public int NextLevel { get; init; }

    [JsonRequired]
    [JsonConverter(typeof(JsonUnixMsDateTimeConverter))]
    public DateTime StartDate { get; init; }

    [Obsolete("Use Duration")]
    [JsonPropertyName("durationMs")]
    [JsonConverter(typeof(JsonMsTimeSpanConverter))]
    public TimeSpan? DurationMs { get; init; }

    /// <summary>
    /// A with expression that changes this member leaves DurationMs at its former value, so set
    /// both together.
    /// </summary>
    [JsonConverter(typeof(JsonMsTimeSpanConverter))]
    public TimeSpan? Duration { get; init; }

    /// <summary>The effective length: <see cref="Duration"/> when present, otherwise the older member.</summary>
#pragma warning disable CS0618
    public TimeSpan GetDuration => Duration ?? DurationMs ?? TimeSpan.Zero;
#pragma warning restore CS0618

    /// <summary>
    /// Written by hand because a record without positional parameters gets no generated
    /// Deconstruct. It yields Duration itself, which stays null when only the older member was
    /// read; GetDuration applies the fallback.
    /// </summary>
    public void Deconstruct(out int buildingId, out int nextLevel, out DateTime startDate, out TimeSpan? duration)
    {
        buildingId = BuildingId;
        nextLevel = NextLevel;
        startDate = StartDate;
        duration = Duration;
    }
}

public record CompleteConstructionArgs(
    [property: JsonRequired] int BuildingId,
    [property: JsonRequired] int NextLevel,
    [property: JsonRequired, JsonConverter(typeof(JsonUnixMsDateTimeConverter))] DateTime CompleteDate);

public record ConstructInstantBuildingArgs(
    [property: JsonRequired] int BuildingId,
    [property: JsonRequired] int NextLevel,
    [property: JsonRequired, JsonConverter(typeof(JsonUnixMsDateTimeConverter))] DateTime StartDate);

public record ConstructBuildingWithResourcesArgs(
    [property: JsonRequired] int BuildingId,
    [property: JsonRequired] int NextLevel,
    [property: JsonRequired, JsonConverter(typeof(JsonUnixMsDateTimeConverter))] DateTime StartDate,
    [property: JsonRequired] IReadOnlyList<ResourceItem>? Resources)
{
    /// <summary>
    /// Having the signature the compiler expects, this replaces the generated version, so a new
    /// member must be added here to be printed. A null list leaves nothing after "Resources = ", an
    /// empty one prints [].
    /// </summary>
    protected virtual bool PrintMembers(StringBuilder builder)
    {
        builder.Append("BuildingId = ").Append(BuildingId)
            .Append(", NextLevel = ").Append(NextLevel)
            .Append(", StartDate = ").Append(StartDate)
            .Append(", Resources = ");
        ResourceItem.AppendItems(builder, Resources);
        // True tells ToString that members were written, so it puts a space before the closing
        // brace.
        return true;
    }
}

public record CompleteWithResourcesArgs(
    [property: JsonRequired] int BuildingId,
    [property: JsonRequired] int NextLevel,
    [property: JsonRequired] IReadOnlyList<ResourceItem>? Resources,
    [property: JsonRequired, JsonConverter(typeof(JsonUnixMsDateTimeConverter))] DateTime CompleteDate)
{
    protected virtual bool PrintMembers(StringBuilder builder)
    {
        builder.Append("BuildingId = ").Append(BuildingId)
            .Append(", NextLevel = ").Append(NextLevel)
            .Append(", Resources = ");
        ResourceItem.AppendItems(builder, Resources);
        return true;
    }
}

public record SpeedUpWithResourcesArgs(
    [property: JsonRequired] int BuildingId,
    [property: JsonRequired] int NextLevel,
    [property: JsonRequired, JsonConverter(typeof(JsonUnixMsDateTimeConverter))] DateTime SpeedUpDate,
    [property: JsonRequired] IReadOnlyList<ResourceItem>? ResourcesToSpend,
    [property: JsonRequired] IReadOnlyList<ResourceItem>? ResourcesToReward)
{
    /// <summary>
    /// Prints both lists through the same helper; two items spent and none rewarded give [first,
    /// second] and then [].
    /// </summary>
    protected virtual bool PrintMembers(StringBuilder builder)
    {
        builder.Append("BuildingId = ").Append(BuildingId)
            .Append(", NextLevel = ").Append(NextLevel)
            .Append(", SpeedUpDate = ").Append(SpeedUpDate)
            .Append(", ResourcesToSpend = ");
        ResourceItem.AppendItems(builder, ResourcesToSpend);
        builder.Append(", ResourcesToReward = ");
        ResourceItem.AppendItems(builder, ResourcesToReward);
        return true;
    }
}

public record CancelConstructionArgs(
    [property: JsonRequired] int BuildingId,
    [property: JsonRequired] int Level,
    [property: JsonRequired, JsonConverter(typeof(JsonUnixMsDateTimeConverter))] DateTime CancelationDate);

/// <summary>
/// Both keys must be present in the JSON, but either value may be null, so check before
/// enumerating.
/// </summary>
public record BuildingSummaryResponse(
    [property: JsonRequired] IReadOnlyList<BuildingInfo>? Buildings,
    [property: JsonRequired] IReadOnlyList<BuildingQueueInfo>? Queues);
