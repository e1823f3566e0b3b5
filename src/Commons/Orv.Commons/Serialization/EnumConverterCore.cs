using System.Collections.Frozen;
using System.Reflection;
using System.Runtime.CompilerServices;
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

    /// <summary>The member of <paramref name="enumType"/> marked with <paramref name="marker"/> (boxed), or null.</summary>
    public static object? FindDefault(Type enumType, Type marker)
    {
        // GetFields keeps declaration order for enumerations in practice; sort by metadata token to be sure.
        var fields = enumType.GetFields(BindingFlags.Public | BindingFlags.Static);
        Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        foreach (var field in fields)
        {
            if (field.IsDefined(marker, inherit: false))
            {
                return field.GetValue(null);
            }
        }

        return null;
    }

    /// <summary>
    /// Makes the converter for <paramref name="enumType"/>. What does not depend on the enumeration's own type (its
    /// names and their look-ups, its default member) is made here, once for every enumeration: a converter is made
    /// by reflection for a type known only at run time, so whatever is generic over that type is compiled again for
    /// each enumeration while the program runs.
    /// </summary>
    public static JsonConverter Create(Type enumType, Type marker)
    {
        var names = new EnumNames(enumType);
        var fallback = FindDefault(enumType, marker);
        return (JsonConverter)Activator.CreateInstance(typeof(JsonEnumConverterInternal<>).MakeGenericType(enumType), names, fallback)!;
    }
}

/// <summary>
/// The member names of one enumeration, keyed by the bits of their values widened without sign (what
/// <see cref="JsonEnumConverterInternal{TEnum}"/> reads a value as): the camel-case text written for a value, and the
/// value of every name, looked up without regard to case.
/// </summary>
internal sealed class EnumNames
{
    public EnumNames(Type enumType)
    {
        var storage = Type.GetTypeCode(enumType);
        var names = new Dictionary<ulong, JsonEncodedText>();
        var byName = new Dictionary<string, ulong>(StringComparer.OrdinalIgnoreCase);
        foreach (var name in Enum.GetNames(enumType))
        {
            var member = Enum.Parse(enumType, name);
            var bits = Bits(member, storage);
            names.TryAdd(bits, JsonEncodedText.Encode(CamelCaseNamingPolicy.ToCamelCase(member.ToString()!)));
            byName.TryAdd(name, bits);
        }

        Names = names.ToFrozenDictionary();
        ByName = byName.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase).GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public FrozenDictionary<ulong, JsonEncodedText> Names { get; }

    public FrozenDictionary<string, ulong>.AlternateLookup<ReadOnlySpan<char>> ByName { get; }

    /// <summary>The bits of a boxed member, widened without sign from its storage's size.</summary>
    private static ulong Bits(object member, TypeCode storage) => storage switch
    {
        TypeCode.SByte => (byte)(sbyte)member,
        TypeCode.Byte => (byte)member,
        TypeCode.Int16 => (ushort)(short)member,
        TypeCode.UInt16 => (ushort)member,
        TypeCode.Int32 => (uint)(int)member,
        TypeCode.UInt32 => (uint)member,
        TypeCode.Int64 => (ulong)(long)member,
        TypeCode.UInt64 => (ulong)member,
        _ => throw new NotSupportedException($"The enumeration {member.GetType().Name} is stored as {storage}."),
    };
}

/// <summary>Per-enumeration converter made by a <c>JsonEnumConverter</c> factory.</summary>
internal sealed class JsonEnumConverterInternal<TEnum> : JsonConverter<TEnum>
    where TEnum : struct, Enum
{
    // Longest member name looked up without allocating; longer texts take the general parse.
    private const int MaxFastNameLength = 64;

    private readonly TEnum? _defaultValue;
    private readonly FrozenDictionary<ulong, JsonEncodedText> _names;
    private readonly FrozenDictionary<string, ulong>.AlternateLookup<ReadOnlySpan<char>> _byName;

    public JsonEnumConverterInternal(EnumNames names, object? defaultValue)
    {
        _defaultValue = defaultValue is null ? null : (TEnum)defaultValue;
        _names = names.Names;
        _byName = names.ByName;
    }

    /// <summary>The bits of <paramref name="value"/> widened without sign, as <see cref="EnumNames"/> keys them.</summary>
    private static ulong Bits(TEnum value) => Unsafe.SizeOf<TEnum>() switch
    {
        1 => Unsafe.As<TEnum, byte>(ref value),
        2 => Unsafe.As<TEnum, ushort>(ref value),
        4 => Unsafe.As<TEnum, uint>(ref value),
        _ => Unsafe.As<TEnum, ulong>(ref value),
    };

    private static TEnum FromBits(ulong bits)
    {
        switch (Unsafe.SizeOf<TEnum>())
        {
            case 1:
                var b = (byte)bits;
                return Unsafe.As<byte, TEnum>(ref b);
            case 2:
                var s = (ushort)bits;
                return Unsafe.As<ushort, TEnum>(ref s);
            case 4:
                var i = (uint)bits;
                return Unsafe.As<uint, TEnum>(ref i);
            default:
                return Unsafe.As<ulong, TEnum>(ref bits);
        }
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
                && _byName.TryGetValue(chars[..written], out var bits))
            {
                return FromBits(bits);
            }
        }

        return Parse(reader.GetString()!);
    }

    public override void Write(Utf8JsonWriter writer, TEnum value, JsonSerializerOptions options)
    {
        if (_names.TryGetValue(Bits(value), out var name))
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
        if (_names.TryGetValue(Bits(value), out var name))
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
