/*
 * Holds the outcome of a call as a value or an error. The serializer builds it through the marked
 * constructor, other code through Success, Failure or the implicit conversions; IsSuccess tells
 * which of Value and Error to take, as each throws when its own member is null.
 */
using System.Text.Json.Serialization;

namespace ApiGateway.Api.Common;

/// <summary>
/// The envelope of every gateway answer: "value" on success, "error" on failure. A present value means
/// success whatever the error member holds.
/// </summary>
public record ApiResult<TError, TValue>
{
    /// <summary>
    /// System.Text.Json binds these parameters to the properties by their names in code, not by the
    /// JSON names, so parameter and property must be renamed together.
    /// </summary>
    [JsonConstructor]
    public ApiResult(ApiError<TError>? _error, TValue? _value)
    {
        this._error = _error;
        this._value = _value;
    }

    [JsonInclude]
    [JsonPropertyName("error")]
    public ApiError<TError>? _error { get; init; }

    [JsonInclude]
    [JsonPropertyName("value")]
    public TValue? _value { get; init; }

    [JsonIgnore]
    public bool IsSuccess => _value is not null;

    [JsonIgnore]
    public TValue Value => _value is not null ? _value : throw new InvalidOperationException("Result does not contain value");

    /// <summary>
    /// Looks at the error member alone: a result that holds both gives its error here although
    /// IsSuccess is true.
    /// </summary>
    [JsonIgnore]
    public ApiError<TError> Error => _error ?? throw new InvalidOperationException("Result does not contain error");

    public static ApiResult<TError, TValue> Success(TValue value) => new(null, value);

    public static ApiResult<TError, TValue> Failure(TError code) => new(ApiError.Create(code), default);

    public static implicit operator ApiResult<TError, TValue>(TValue value) => Success(value);

    public static implicit operator ApiResult<TError, TValue>(TError code) => Failure(code);

    public void Deconstruct(out ApiError<TError>? _error, out TValue? _value)
    {
        _error = this._error;
        _value = this._value;
    }

    /// <summary>
    /// Goes through the print settings, so members marked as secret inside the value are left out.
    /// </summary>
    public override string ToString() => ApiGateway.Api.ApiJson.Print(this);
}

public static class ApiResult
{
    /// <summary>A success that carries nothing.</summary>
    public static ApiResult<TError, ApiUnit> Success<TError>() => new(null, ApiUnit.Value);

    public static ApiResult<TError, TValue> Success<TError, TValue>(TValue value) => ApiResult<TError, TValue>.Success(value);

    public static ApiResult<TError, TValue> Failure<TError, TValue>(TError code) => ApiResult<TError, TValue>.Failure(code);
}
