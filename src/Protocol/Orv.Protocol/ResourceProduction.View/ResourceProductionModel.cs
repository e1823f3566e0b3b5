/*
 * Describes producers with the ids of their residents, and residents with their state, for the
 * summary calls and the saved state.
 */
using System.Text.Json.Serialization;
using OPlatform.Commons.Serialization.Converter;
using JsonEnumDefaultValueAttribute = Commons.Json.Converter.JsonEnumDefaultValueAttribute;

namespace ResourceProduction.View.Model;

/// <summary>
/// The property: target puts the converter on the generated property, where the serializer looks
/// for it, rather than on the constructor parameter.
/// </summary>
public record ProducerInfo(
    int Id,
    IReadOnlyList<int>? Residents,
    [property: JsonConverter(typeof(JsonUnixMsDateTimeConverter))] DateTime LastCollectDate,
    int Version);

public record ResidentInfo(int Id, ResidentState State);

public enum ResidentState
{
    [JsonEnumDefaultValue] Unknown = 0,
    Released = 1,
    Assigned = 2,
}
