/*
 * Carries the outcome of an operation as a value or an error code, together with its JSON form.
 * Result keeps two nullable fields, and a non-null value is what counts as success. Callers
 * usually create one through Success, Failure or the implicit conversions. For JSON, the factory
 * builds a converter for each closed Result type, which reads and writes the fields directly
 * through the internal OrNull accessors.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace OPlatform.Commons;

/// <summary>An error code.</summary>
public sealed record Error<TError>([property: JsonPropertyName("code")] TError Code) where TError : struct
{
    public static Error<TError> Create(TError code) => new(code);
}

/// <summary>Stands for "no data"; written to JSON as an empty object.</summary>
public sealed record Unit
{
    /// <summary>
    /// Gives operations without data a non-null value to return, since Result needs one to count as
    /// successful.
    /// </summary>
    public static readonly Unit Value = new();

    [JsonConstructor]
    public Unit()
    {
    }
}

/// <summary>Either a value or an error code, in the JSON shape {"error": {"code": …}} / {"value": …}.</summary>
[JsonConverter(typeof(ResultJsonConverterFactory))]
public sealed record Result<TError, TValue> where TError : struct where TValue : class
{
    private readonly Error<TError>? _error;
    private readonly TValue? _value;

    /// <summary>
    /// Accepts any combination, including two nulls, which is what an empty JSON object reads as;
    /// then IsSuccess is false and both Value and Error throw.
    /// </summary>
    [JsonConstructor]
    public Result(Error<TError>? error, TValue? value)
    {
        _error = error;
        _value = value;
    }

    public static Result<TError, TValue> Success(TValue value) => new(null, value);
    public static Result<TError, TValue> Failure(TError errorCode) => new(Error<TError>.Create(errorCode), null);

    /// <summary>
    /// The constraints make TValue a class and TError a struct, so a method can return either one
    /// directly and the matching conversion applies.
    /// </summary>
    public static implicit operator Result<TError, TValue>(TValue value) => Success(value);
    public static implicit operator Result<TError, TValue>(TError errorCode) => Failure(errorCode);

    public bool IsSuccess => _value != null;

    public TValue Value => _value ?? throw new InvalidOperationException("Result does not contain value");

    public Error<TError> Error => _error ?? throw new InvalidOperationException("Result does not contain error");

    internal Error<TError>? ErrorOrNull => _error;
    internal TValue? ValueOrNull => _value;

    /// <summary>
    /// Replaces the text a record would generate, which would read both Value and Error and so
    /// throw on whichever is absent.
    /// </summary>
    public override string ToString()
    {
        var builder = new StringBuilder("Result { ");
        if (IsSuccess) builder.Append("Value = ").Append(_value);
        else builder.Append("Error = ").Append(_error);
        return builder.Append(" }").ToString();
    }
}

public sealed class ResultJsonConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert)
        => typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(Result<,>);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
    {
        // The arguments come as TError, TValue, the same order in which the converter declares
        // them.
        var args = typeToConvert.GetGenericArguments();
        return (JsonConverter)Activator.CreateInstance(typeof(ResultJsonConverter<,>).MakeGenericType(args))!;
    }

    private sealed class ResultJsonConverter<TError, TValue> : JsonConverter<Result<TError, TValue>>
        where TError : struct where TValue : class
    {
        private const string ErrorName = "error";
        private const string ValueName = "value";

        public override Result<TError, TValue> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException();
            Error<TError>? error = null;
            TValue? value = null;
            // A custom converter has to apply the case option itself, as the serializer does so
            // only for its own object handling.
            var comparison = options.PropertyNameCaseInsensitive ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject) return new Result<TError, TValue>(error, value);
                if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException();
                var name = reader.GetString();
                reader.Read();
                // Deserialize and Skip both stop on the last token of the property's value, so the
                // loop's next Read lands on a name or the closing brace. Unknown properties are
                // ignored, and a repeated one overwrites the earlier value.
                if (string.Equals(name, ErrorName, comparison)) error = JsonSerializer.Deserialize<Error<TError>>(ref reader, options);
                else if (string.Equals(name, ValueName, comparison)) value = JsonSerializer.Deserialize<TValue>(ref reader, options);
                else reader.Skip();
            }
            throw new JsonException();
        }

        public override void Write(Utf8JsonWriter writer, Result<TError, TValue> value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            // Tests the nullable accessor because Error throws when absent. An absent part is left
            // out rather than written as null.
            if (value.ErrorOrNull != null)
            {
                writer.WritePropertyName(ErrorName);
                JsonSerializer.Serialize(writer, value.ErrorOrNull, options);
            }
            if (value.ValueOrNull != null)
            {
                writer.WritePropertyName(ValueName);
                JsonSerializer.Serialize(writer, value.ValueOrNull, options);
            }
            writer.WriteEndObject();
        }
    }
}
