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
    private readonly TEnum? _defaultValue;
    private readonly FrozenDictionary<TEnum, string> _names;

    public JsonEnumConverterInternal(TEnum? defaultValue)
    {
        _defaultValue = defaultValue;
        var names = new Dictionary<TEnum, string>();
        foreach (var member in Enum.GetValues<TEnum>())
        {
            names.TryAdd(member, CamelCaseNamingPolicy.ToCamelCase(member.ToString()));
        }

        _names = names.ToFrozenDictionary();
    }

    public TEnum? DefaultValue => _defaultValue;

    public override TEnum Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String)
        {
            throw new JsonException();
        }

        return Parse(reader.GetString()!);
    }

    public override void Write(Utf8JsonWriter writer, TEnum value, JsonSerializerOptions options)
    {
        writer.WriteStringValue(NameOf(value));
    }

    public override TEnum ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        return Parse(reader.GetString()!);
    }

    public override void WriteAsPropertyName(Utf8JsonWriter writer, TEnum value, JsonSerializerOptions options)
    {
        writer.WritePropertyName(NameOf(value));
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

    private string NameOf(TEnum value)
    {
        return _names.TryGetValue(value, out var name) ? name : CamelCaseNamingPolicy.ToCamelCase(value.ToString());
    }
}
