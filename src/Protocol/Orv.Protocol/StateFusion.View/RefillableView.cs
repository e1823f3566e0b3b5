using System.Text.Json.Serialization;

namespace StateFusion.View;

#pragma warning disable CS0618 // the bridging converter stays until the server has moved
/// <summary>The saved state of one refillable counter.</summary>
public record RefillableView(
    [property: JsonRequired] long RefillableId,
    [property: JsonRequired] int Amount,
    [property: JsonRequired, JsonConverter(typeof(TempJsonUnixMsDateTimeConverter))] DateTime LastRefillAt);
#pragma warning restore CS0618
