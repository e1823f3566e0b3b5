/*
 * Bonus payload records; the property: target puts each date converter on the generated property,
 * and ActivatedAt may be null while ExpirationAt may not.
 */
using System.Text.Json.Serialization;
using OPlatform.Commons.Serialization.Converter;

namespace Bonus.View.Model;

public record TemporaryBonusInfo(
    int Id,
    [property: JsonConverter(typeof(JsonUnixMsDateTimeConverter))] DateTime? ActivatedAt,
    [property: JsonConverter(typeof(JsonUnixMsDateTimeConverter))] DateTime ExpirationAt);

public record BonusInfo(
    int Id,
    [property: JsonConverter(typeof(JsonUnixMsDateTimeConverter))] DateTime? ActivatedAt);
