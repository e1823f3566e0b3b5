using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using OPlatform.Commons.Serialization.Converter;

namespace ApiGateway.Api;

/// <summary>Reads one element of a list, the reader on its first token; false for any other form.</summary>
internal delegate bool ListElementReader<TItem>(ref Utf8JsonReader reader, out TItem value);

/// <summary>
/// Reads <typeparamref name="T"/> by a hand reader when its JSON is in the form the server writes, and by the generated
/// code otherwise: any other form (a name in another case or escaped, an unknown or repeated member, a number in a
/// string, a null, a missing required member, a value out of range) rewinds the reader and reads the value with the
/// generated code from its start, so what is accepted, the defaults of missing members and the errors (their paths
/// too, where the value is the root) stay the generated code's. Writing is the generated code's.
/// </summary>
internal sealed class HandReadConverter<T>(RecordReader<T> hand, JsonSerializerOptions generatedOptions) : JsonConverter<T>
    where T : class
{
    private JsonTypeInfo<T>? _generated;

    private JsonTypeInfo<T> Generated => _generated ??= (JsonTypeInfo<T>)generatedOptions.GetTypeInfo(typeof(T));

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var start = reader;
        try
        {
            if (hand.TryRead(ref reader) is { } value)
            {
                return value;
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            // The generated code below gives this input its own answer.
        }

        reader = start;
        return JsonSerializer.Deserialize(ref reader, Generated)!;
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => JsonSerializer.Serialize(writer, value, Generated);
}

/// <summary>
/// Reads one kind of record straight off the reader when its JSON is in the form the server writes: members under
/// their own names, each at most once, with values of their own JSON types; null for any other form, which the
/// caller then reads with the generated code (<see cref="HandReadConverter{T}"/>).
/// </summary>
internal abstract class RecordReader<T>
    where T : class
{
    private readonly JsonSerializerOptions _generatedOptions;
    private readonly ListElementReader<T> _element;

    /// <param name="generatedOptions">The settings of the generated code, whose value converters the members take.</param>
    protected RecordReader(JsonSerializerOptions generatedOptions)
    {
        _generatedOptions = generatedOptions;
        _element = Element;
    }

    /// <summary>The record in the written form, the reader on its closing brace; null for any other form.</summary>
    internal abstract T? TryRead(ref Utf8JsonReader reader);

    /// <summary>The UTF-8 forms of a record's member names, in the order <see cref="NextMember"/> gives their indexes;
    /// at most 32, one bit each in its mask of members seen.</summary>
    protected static byte[][] MemberNames(params string[] names)
    {
        if (names.Length > 32)
        {
            throw new ArgumentException($"A hand reader takes at most 32 members; {names.Length} given.", nameof(names));
        }

        return names.Select(System.Text.Encoding.UTF8.GetBytes).ToArray();
    }

    /// <summary>A value converter of the generated code's settings (an enumeration's, a date's).</summary>
    protected JsonConverter<TValue> ConverterOf<TValue>() => (JsonConverter<TValue>)_generatedOptions.GetConverter(typeof(TValue));

    private JsonConverter<DateTime>? _dates;

    /// <summary>The date converter of the generated code's settings (dates written as text).</summary>
    protected JsonConverter<DateTime> Dates => _dates ??= ConverterOf<DateTime>();

    /// <summary>
    /// Moves to the next member and gives the index of its name in <paramref name="names"/>, marking it in
    /// <paramref name="seen"/>; -1 for the end of the object, -2 for a name not listed or listed but seen before.
    /// </summary>
    protected static int NextMember(ref Utf8JsonReader reader, byte[][] names, ref int seen)
    {
        if (!reader.Read() || reader.TokenType != JsonTokenType.PropertyName)
        {
            return reader.TokenType == JsonTokenType.EndObject ? -1 : -2;
        }

        // Members come in the order of the names as a rule: the search starts where the members seen so far end.
        var first = System.Numerics.BitOperations.PopCount((uint)seen);
        for (var n = 0; n < names.Length; n++)
        {
            var i = first + n < names.Length ? first + n : first + n - names.Length;
            if (reader.ValueTextEquals(names[i]))
            {
                if ((seen & (1 << i)) != 0)
                {
                    return -2;
                }

                seen |= 1 << i;
                return i;
            }
        }

        return -2;
    }

    protected static bool Int64(ref Utf8JsonReader reader, out long value)
    {
        value = 0;
        return reader.Read() && reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out value);
    }

    protected static bool Int32(ref Utf8JsonReader reader, out int value)
    {
        value = 0;
        return reader.Read() && reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out value);
    }

    protected static bool NullableInt64(ref Utf8JsonReader reader, out long? value)
    {
        value = null;
        if (!reader.Read())
        {
            return false;
        }

        if (reader.TokenType == JsonTokenType.Null)
        {
            return true;
        }

        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out var number))
        {
            value = number;
            return true;
        }

        return false;
    }

    protected static bool String(ref Utf8JsonReader reader, out string? value)
    {
        value = null;
        if (!reader.Read())
        {
            return false;
        }

        if (reader.TokenType == JsonTokenType.String)
        {
            value = reader.GetString();
        }

        return reader.TokenType is JsonTokenType.String or JsonTokenType.Null;
    }

    /// <summary>A value written as a JSON string (an enumeration, a date), read by its converter.</summary>
    protected bool Text<TValue>(ref Utf8JsonReader reader, JsonConverter<TValue> converter, out TValue value)
    {
        value = default!;
        if (!reader.Read() || reader.TokenType != JsonTokenType.String)
        {
            return false;
        }

        value = converter.Read(ref reader, typeof(TValue), _generatedOptions)!;
        return true;
    }

    /// <summary>A value written as a JSON string, read by its converter, or a JSON null.</summary>
    protected bool NullableText<TValue>(ref Utf8JsonReader reader, JsonConverter<TValue> converter, out TValue? value)
        where TValue : struct
    {
        value = null;
        if (!reader.Read() || reader.TokenType is not (JsonTokenType.String or JsonTokenType.Null))
        {
            return false;
        }

        if (reader.TokenType == JsonTokenType.String)
        {
            value = converter.Read(ref reader, typeof(TValue), _generatedOptions);
        }

        return true;
    }

    /// <summary>A JSON object or array kept as it is, read by the converter of <see cref="JsonElement"/>.</summary>
    protected bool Element(ref Utf8JsonReader reader, JsonConverter<JsonElement> converter, out JsonElement? value)
    {
        value = null;
        if (!reader.Read() || reader.TokenType is not (JsonTokenType.StartObject or JsonTokenType.StartArray))
        {
            return false;
        }

        value = converter.Read(ref reader, typeof(JsonElement), _generatedOptions);
        return true;
    }

    /// <summary>A date written as milliseconds since the Unix epoch.</summary>
    protected static bool UnixMilliseconds(ref Utf8JsonReader reader, out DateTime value)
    {
        value = default;
        return reader.Read() && CurrentUnixMilliseconds(ref reader, out value);
    }

    /// <summary>A date written as milliseconds since the Unix epoch, or a JSON null.</summary>
    protected static bool NullableUnixMilliseconds(ref Utf8JsonReader reader, out DateTime? value)
    {
        value = null;
        if (!reader.Read())
        {
            return false;
        }

        if (reader.TokenType == JsonTokenType.Null)
        {
            return true;
        }

        if (!CurrentUnixMilliseconds(ref reader, out var date))
        {
            return false;
        }

        value = date;
        return true;
    }

    private static bool CurrentUnixMilliseconds(ref Utf8JsonReader reader, out DateTime value)
    {
        value = default;
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt64(out var milliseconds)
            || milliseconds < JsonUnixMsDateTimeConverter.MinMilliseconds || milliseconds > JsonUnixMsDateTimeConverter.MaxMilliseconds)
        {
            return false;
        }

        value = JsonUnixMsDateTimeConverter.FromUnixMilliseconds(milliseconds);
        return true;
    }

    protected static bool Boolean(ref Utf8JsonReader reader, out bool value)
    {
        value = false;
        if (!reader.Read() || reader.TokenType is not (JsonTokenType.True or JsonTokenType.False))
        {
            return false;
        }

        value = reader.TokenType == JsonTokenType.True;
        return true;
    }

    /// <summary>A record read by <paramref name="item"/>, or a JSON null.</summary>
    protected static bool Record<TItem>(ref Utf8JsonReader reader, RecordReader<TItem> item, out TItem? value)
        where TItem : class
    {
        value = null;
        if (!reader.Read())
        {
            return false;
        }

        if (reader.TokenType == JsonTokenType.Null)
        {
            return true;
        }

        value = item.TryRead(ref reader);
        return value is not null;
    }

    /// <summary>A list of records read by <paramref name="item"/>; a JSON null reads as null.</summary>
    protected static bool List<TItem>(ref Utf8JsonReader reader, RecordReader<TItem> item, out List<TItem>? value)
        where TItem : class
        => ListOf(ref reader, item._element, out value);

    /// <summary>A list of whole numbers; a JSON null reads as null.</summary>
    protected static bool Int32List(ref Utf8JsonReader reader, out List<int>? value) => ListOf(ref reader, Int32Element, out value);

    /// <summary>A list of whole numbers; a JSON null reads as null.</summary>
    protected static bool Int64List(ref Utf8JsonReader reader, out List<long>? value) => ListOf(ref reader, Int64Element, out value);

    /// <summary>A value of any form read by the generated code (a record without a hand reader).</summary>
    protected bool Generated<TValue>(ref Utf8JsonReader reader, out TValue? value)
    {
        value = default;
        if (!reader.Read())
        {
            return false;
        }

        value = JsonSerializer.Deserialize(ref reader, (JsonTypeInfo<TValue>)_generatedOptions.GetTypeInfo(typeof(TValue)));
        return true;
    }

    private static bool Int32Element(ref Utf8JsonReader reader, out int value)
    {
        value = 0;
        return reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out value);
    }

    private static bool Int64Element(ref Utf8JsonReader reader, out long value)
    {
        value = 0;
        return reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out value);
    }

    private bool Element(ref Utf8JsonReader reader, out T value)
    {
        value = TryRead(ref reader)!;
        return value is not null;
    }

    private static bool ListOf<TItem>(ref Utf8JsonReader reader, ListElementReader<TItem> element, out List<TItem>? value)
    {
        value = null;
        if (!reader.Read())
        {
            return false;
        }

        if (reader.TokenType == JsonTokenType.Null)
        {
            return true;
        }

        if (reader.TokenType != JsonTokenType.StartArray)
        {
            return false;
        }

        var list = new List<TItem>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (!element(ref reader, out var next))
            {
                return false;
            }

            list.Add(next);
        }

        value = list;
        return reader.TokenType == JsonTokenType.EndArray;
    }
}

/// <summary>A <see cref="RecordReader{T}"/> that gathers the members into <typeparamref name="TMembers"/> (a tuple of them) and
/// builds the record once the object ends.</summary>
internal abstract class RecordReader<T, TMembers>(JsonSerializerOptions generatedOptions, params string[] names) : RecordReader<T>(generatedOptions)
    where T : class
    where TMembers : struct
{
    private readonly byte[][] _names = MemberNames(names);

    /// <summary>The members that must be present: bits by the order of the names.</summary>
    protected virtual int Required => 0;

    internal sealed override T? TryRead(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            return null;
        }

        var members = default(TMembers);
        var seen = 0;
        int member;
        while ((member = NextMember(ref reader, _names, ref seen)) >= 0)
        {
            if (!ReadMember(member, ref reader, ref members))
            {
                return null;
            }
        }

        return member == -1 && (seen & Required) == Required ? Build(members) : null;
    }

    /// <summary>Reads the value of the member of index <paramref name="member"/> (the reader on its name); false for any other form.</summary>
    protected abstract bool ReadMember(int member, ref Utf8JsonReader reader, ref TMembers members);

    protected abstract T Build(in TMembers members);
}
