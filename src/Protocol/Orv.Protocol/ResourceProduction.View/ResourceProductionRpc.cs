/*
 * Names the producer and resident calls and defines their arguments and summary responses, built
 * from the shared ProducerInfo and ResidentInfo records. Collection dates in the arguments go
 * through the Unix-millisecond converter.
 */
using System.Text.Json.Serialization;
using OPlatform.Commons.Serialization.Converter;
using ResourceProduction.View.Model;

namespace ResourceProduction.View.Rpc;

public static class ResourceProductionRpc
{
    public const string FeatureName = "resourceProduction";
    /// <summary>
    /// The deprecated names carry a feature prefix, as in "ResourceProduction_getSummary", where
    /// the newer name is just "getSummary".
    /// </summary>
    public const string DeprecatedGetSummary = "ResourceProduction_getSummary";
    public const string DeprecatedSetResidents = "ResourceProduction_setResidents";
    public const string DeprecatedCollectResource = "ResourceProduction_collectResource";
    public const string GetSummary = "getSummary";
    public const string SetResidents = "setResidents";
    public const string CollectResource = "collectResource";
}

public static class ResidentRpc
{
    public const string FeatureName = "resident";
    public const string DeprecatedGetSummary = "Resident_getSummary";
    /// <summary>
    /// Includes the word Resident, which keeps it distinct from the producers' "getSummary".
    /// </summary>
    public const string GetSummary = "getResidentSummary";
}

public record CollectResourceArgs(
    int ProducerId,
    [property: JsonConverter(typeof(JsonUnixMsDateTimeConverter))] DateTime CollectDate,
    long CollectedAmount);

/// <summary>
/// Carries the same collection date and amount as CollectResourceArgs beside the resident list, so
/// one call reports both the assignment and the collection.
/// </summary>
public record SetResidentsArgs(
    int ProducerId,
    IReadOnlyList<int>? Residents,
    [property: JsonConverter(typeof(JsonUnixMsDateTimeConverter))] DateTime CollectDate,
    long CollectedAmount);

public record ResourceProductionSummaryResponse(IReadOnlyList<ProducerInfo>? Producers);

public record ResidentSummaryResponse(IReadOnlyList<ResidentInfo>? Residents);
