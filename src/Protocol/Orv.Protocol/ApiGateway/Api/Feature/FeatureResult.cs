using System.Text.Json;
using System.Text.Json.Serialization;
using ApiGateway.Api.Common;

namespace ApiGateway.Api.Feature;

/// <summary>
/// Outcome of one feature call: a text error code, or the answer as raw JSON that the caller reads as
/// its own answer type later. Raw values compare by identity of the parsed value.
/// </summary>
public record FeatureResult
{
    private static readonly JsonElement EmptyObject = JsonSerializer.SerializeToElement(ApiUnit.Value, ApiJson.SerializerOptions);

    [JsonConstructor]
    public FeatureResult(ApiError<string>? _error, JsonElement? _value)
    {
        this._error = _error;
        this._value = _value is { ValueKind: JsonValueKind.Undefined or JsonValueKind.Null } ? null : _value;
    }

    [JsonInclude]
    [JsonPropertyName("error")]
    public ApiError<string>? _error { get; init; }

    [JsonInclude]
    [JsonPropertyName("value")]
    public JsonElement? _value { get; init; }

    [JsonIgnore]
    public bool IsSuccess => _value.HasValue;

    [JsonIgnore]
    public JsonElement Value => _value ?? throw new InvalidOperationException("Result does not contain value");

    [JsonIgnore]
    public ApiError<string> Error => _error ?? throw new InvalidOperationException("Result does not contain error");

    public static FeatureResult Success(JsonElement value) => new(null, value);

    public static FeatureResult Success() => new(null, EmptyObject);

    public static FeatureResult Failure(string code) => new(ApiError.Create(code), null);

    public void Deconstruct(out ApiError<string>? _error, out JsonElement? _value)
    {
        _error = this._error;
        _value = this._value;
    }

    public override string ToString() => ApiJson.Print(this);
}
