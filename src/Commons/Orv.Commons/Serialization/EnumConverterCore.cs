using System.Collections.Frozen;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace OPlatform.Commons.Serialization;

/// <summary>
/// Shared reading and writing of enumerations as camel-case strings. The marker attribute type
/// decides which member (if any) is returned for text that names no member.
/// </summary>
internal static class EnumConverterCore
{
    public static bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    public static TEnum? FindDefault<TEnum, TMarker>()
        where TEnum : struct, Enum
        where TMarker : Attribute
    {
        // GetFields keeps declaration order for enumerations in practice; sort by metadata token to be sure.
        var fields = typeof(TEnum).GetFields(BindingFlags.Public | BindingFlags.Static);
        Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        foreach (var field in fields)
        {
            if (field.IsDefined(typeof(TMarker), inherit: false))
            {
                return (TEnum)field.GetValue(null)!;
            }
        }

        return null;
    }
}

/// <summary>Per-enumeration converter made by a <c>JsonEnumConverter</c> factory.</summary>
internal sealed class JsonEnumConverterInternal<TEnum> : JsonConverter<TEnum>
    where TEnum : struct, Enum
{
    // Longest member name looked up without allocating; longer texts take the general parse.
    private const int MaxFastNameLength = 64;

    private readonly TEnum? _defaultValue;
    private readonly FrozenDictionary<TEnum, JsonEncodedText> _names;
    private readonly FrozenDictionary<string, TEnum>.AlternateLookup<ReadOnlySpan<char>> _byName;

    public JsonEnumConverterInternal(TEnum? defaultValue)
    {
        _defaultValue = defaultValue;
        var names = new Dictionary<TEnum, JsonEncodedText>();
        var byName = new Dictionary<string, TEnum>(StringComparer.OrdinalIgnoreCase);
        foreach (var name in Enum.GetNames<TEnum>())
        {
            var member = Enum.Parse<TEnum>(name);
            names.TryAdd(member, JsonEncodedText.Encode(CamelCaseNamingPolicy.ToCamelCase(member.ToString())));
            byName.TryAdd(name, member);
        }

        _names = names.ToFrozenDictionary();
        _byName = byName.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase).GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public TEnum? DefaultValue => _defaultValue;

    public override TEnum Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String)
        {
            throw new JsonException();
        }

        if (!reader.ValueIsEscaped && !reader.HasValueSequence && reader.ValueSpan.Length <= MaxFastNameLength)
        {
            Span<char> chars = stackalloc char[MaxFastNameLength];
            if (System.Text.Encoding.UTF8.TryGetChars(reader.ValueSpan, chars, out var written)
                && _byName.TryGetValue(chars[..written], out var member))
            {
                return member;
            }
        }

        return Parse(reader.GetString()!);
    }

    public override void Write(Utf8JsonWriter writer, TEnum value, JsonSerializerOptions options)
    {
        if (_names.TryGetValue(value, out var name))
        {
            writer.WriteStringValue(name);
        }
        else
        {
            writer.WriteStringValue(CamelCaseNamingPolicy.ToCamelCase(value.ToString()));
        }
    }

    public override TEnum ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        return Parse(reader.GetString()!);
    }

    public override void WriteAsPropertyName(Utf8JsonWriter writer, TEnum value, JsonSerializerOptions options)
    {
        if (_names.TryGetValue(value, out var name))
        {
            writer.WritePropertyName(name);
        }
        else
        {
            writer.WritePropertyName(CamelCaseNamingPolicy.ToCamelCase(value.ToString()));
        }
    }

    private TEnum Parse(string text)
    {
        if (Enum.TryParse<TEnum>(text, ignoreCase: true, out var value))
        {
            return value;
        }

        if (_defaultValue is { } fallback)
        {
            return fallback;
        }

        throw new JsonException($"The value \"{text}\" is not a member of {typeof(TEnum).Name}.");
    }
}
