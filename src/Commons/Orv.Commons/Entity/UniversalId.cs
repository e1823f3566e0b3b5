/*
 * Holds identifiers that are either an int or a GUID, in two record types that convert to each
 * other. Each constructor fills one of two nullable fields, and the filled field decides how the
 * id compares, converts and prints. Parsing, formatting and JSON for both types go through IdText,
 * so a change there alters both. Text parsing is lenient about GUID layouts, whereas JSON takes
 * only a number or a hyphenated GUID.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace OPlatform.Commons.Entity;

/// <summary>An identifier that is either a 32-bit integer or a GUID.</summary>
[JsonConverter(typeof(UniversalIdJsonConverter))]
public sealed record UniversalId
{
    /// <summary>
    /// Exactly one of the two fields is set by either constructor. Record equality compares both,
    /// so an int id never equals a GUID id, and separately created ids with the same value are
    /// equal and work as dictionary keys.
    /// </summary>
    private readonly int? _intVariant;
    private readonly Guid? _guidVariant;

    public UniversalId(int value) => _intVariant = value;
    public UniversalId(Guid value) => _guidVariant = value;

    public bool IsInt => _intVariant.HasValue;
    public bool IsGuid => _guidVariant.HasValue;

    public static implicit operator UniversalId(int value) => new(value);
    public static implicit operator UniversalId(Guid value) => new(value);
    /// <summary>
    /// These conversions throw ArgumentException when the id holds the other variant, although no
    /// cast shows at the call; check IsInt or IsGuid first when the variant is not known.
    /// </summary>
    public static implicit operator int(UniversalId id) => id.ToInt();
    public static implicit operator Guid(UniversalId id) => id.ToGuid();

    /// <summary>
    /// The int form is tried first. A null guidValue after a successful parse means the text was an
    /// integer: "42" gives an int id, and a GUID text gives a GUID id. Other text, null included,
    /// throws ArgumentException.
    /// </summary>
    public static UniversalId FromString(string id)
    {
        return IdText.TryParse(id, out var intValue, out var guidValue)
            ? (guidValue.HasValue ? new UniversalId(guidValue.Value) : new UniversalId(intValue))
            : throw IdText.ConvertError(id, typeof(UniversalId));
    }

    public int ToInt() => _intVariant ?? throw IdText.ConvertError(ToString(), typeof(int));
    public Guid ToGuid() => _guidVariant ?? throw IdText.ConvertError(ToString(), typeof(Guid));

    public override string ToString() => IdText.Format(_intVariant, _guidVariant);

    public sealed class UniversalIdJsonConverter : JsonConverter<UniversalId>
    {
        public override UniversalId Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // ReadJson returns true only after setting guidValue, which is why the value can be
            // taken without a check.
            return IdText.ReadJson(ref reader, out var intValue, out var guidValue)
                ? new UniversalId(guidValue!.Value)
                : new UniversalId(intValue);
        }

        public override void Write(Utf8JsonWriter writer, UniversalId value, JsonSerializerOptions options)
            => IdText.WriteJson(writer, value._intVariant, value._guidVariant);
    }
}

/// <summary>Older identifier of the same shape as <see cref="UniversalId"/>; new records use <see cref="UniversalId"/>.</summary>
[JsonConverter(typeof(UserIdJsonConverter))]
public sealed record UserId
{
    /// <summary>
    /// As in UniversalId, either constructor sets just one of these, and equality compares both.
    /// </summary>
    private readonly int? _intVariant;
    private readonly Guid? _guidVariant;

    public UserId(int value) => _intVariant = value;
    public UserId(Guid value) => _guidVariant = value;

    public static implicit operator UserId(int value) => new(value);
    public static implicit operator UserId(Guid value) => new(value);
    public static implicit operator int(UserId id) => id.ToInt();
    public static implicit operator Guid(UserId id) => id.ToGuid();
    /// <summary>
    /// Conversions between the two id types keep the variant: an int stays an int and a GUID stays
    /// a GUID.
    /// </summary>
    public static implicit operator UniversalId(UserId id) => id.ToUniversalId();
    public static implicit operator UserId(UniversalId id) => FromUniversalId(id);

    public static UserId FromString(string id)
    {
        return IdText.TryParse(id, out var intValue, out var guidValue)
            ? (guidValue.HasValue ? new UserId(guidValue.Value) : new UserId(intValue))
            : throw IdText.ConvertError(id, typeof(UserId));
    }

    public int ToInt() => _intVariant ?? throw IdText.ConvertError(ToString(), typeof(int));
    public Guid ToGuid() => _guidVariant ?? throw IdText.ConvertError(ToString(), typeof(Guid));

    public UniversalId ToUniversalId()
    {
        if (_intVariant.HasValue) return new UniversalId(_intVariant.Value);
        if (_guidVariant.HasValue) return new UniversalId(_guidVariant.Value);
        // Reached only with neither variant set, which the constructors do not produce.
        throw new InvalidOperationException("UserId contains no valid value");
    }

    /// <summary>
    /// Finds the variant by trying: ToInt throws for a GUID id, the catch then tries ToGuid, and
    /// only if that fails too does control reach the final throw. Null skips both attempts and gets
    /// the same ArgumentException, also through the implicit conversion.
    /// </summary>
    public static UserId FromUniversalId(UniversalId? universalId)
    {
        if (universalId != null)
        {
            try
            {
                return new UserId(universalId.ToInt());
            }
            catch (Exception)
            {
                try
                {
                    return new UserId(universalId.ToGuid());
                }
                catch (Exception)
                {
                    // falls through to the common error below
                }
            }
        }
        throw new ArgumentException("Failed to convert UniversalId to UserId");
    }

    public override string ToString() => IdText.Format(_intVariant, _guidVariant);

    private bool PrintMembers(System.Text.StringBuilder builder) => false;

    public sealed class UserIdJsonConverter : JsonConverter<UserId>
    {
        public override UserId Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            return IdText.ReadJson(ref reader, out var intValue, out var guidValue)
                ? new UserId(guidValue!.Value)
                : new UserId(intValue);
        }

        public override void Write(Utf8JsonWriter writer, UserId value, JsonSerializerOptions options)
            => IdText.WriteJson(writer, value._intVariant, value._guidVariant);
    }
}

/// <summary>
/// Shared text and JSON rules of both id types. An id travels as a pair of int and nullable GUID;
/// when reading, a GUID that is set takes precedence over the int, which is then 0.
/// </summary>
internal static class IdText
{
    private const int GuidTextLength = 36;

    public static bool TryParse(string? text, out int intValue, out Guid? guidValue)
    {
        guidValue = null;
        // The invariant culture matches Format, so a printed id parses back whatever the current
        // culture. Surrounding spaces and a leading sign are accepted: " -7 " gives -7. An integer
        // beyond 32 bits fails here and goes on to the GUID attempt.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out intValue)) return true;
        // Accepts the layouts Guid.TryParse knows, such as 32 digits without hyphens, unlike
        // ReadJson.
        if (Guid.TryParse(text, out var guid))
        {
            guidValue = guid;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can use it in throw
    /// expressions after ?? and in conditionals.
    /// </summary>
    public static ArgumentException ConvertError(string? text, Type target)
        => new($"Failed to convert [{text}] to {target.FullName}");

    public static string Format(int? intValue, Guid? guidValue)
    {
        if (intValue.HasValue) return intValue.Value.ToString(CultureInfo.InvariantCulture);
        if (guidValue.HasValue) return guidValue.Value.ToString("D");
        return string.Empty;
    }

    /// <summary>Reads an identifier token; returns true for the GUID form and false for the integer form.</summary>
    public static bool ReadJson(ref Utf8JsonReader reader, out int intValue, out Guid? guidValue)
    {
        guidValue = null;
        intValue = 0;
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                // A fraction or a number outside the 32-bit range is refused, not rounded or cut.
                if (!reader.TryGetInt32(out intValue))
                    throw new FormatException("The JSON value is not a whole number within the 32-bit integer range.");
                return false;
            case JsonTokenType.String:
                var text = reader.GetString();
                // Only the 36-character hyphenated form passes. The length check also refuses
                // padded text, because TryParseExact would trim the spaces. An integer written as
                // a JSON string, such as "42", fails here too.
                if (text == null || text.Length != GuidTextLength || !Guid.TryParseExact(text, "D", out var guid))
                    throw new FormatException("The JSON value is not a hyphenated GUID text.");
                guidValue = guid;
                return true;
            default:
                throw new JsonException();
        }
    }

    /// <summary>
    /// Mirrors ReadJson: an int becomes a JSON number and a GUID a hyphenated string, so a written
    /// id reads back as the same variant.
    /// </summary>
    public static void WriteJson(Utf8JsonWriter writer, int? intValue, Guid? guidValue)
    {
        if (intValue.HasValue) writer.WriteNumberValue(intValue.Value);
        else if (guidValue.HasValue) writer.WriteStringValue(guidValue.Value.ToString("D"));
        else writer.WriteNullValue();
    }
}
