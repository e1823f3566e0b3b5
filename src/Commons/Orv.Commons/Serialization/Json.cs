/*
 * Holds one shared set of System.Text.Json options and thin wrappers that pass it to every call.
 * The options are built once, when the class is initialised, and locked before anyone can see
 * them. Writing goes by the run-time type of the value and refuses a null argument; reading goes
 * by the type the caller names. Code that owns its own options object can take over most of the
 * same settings through ConfigureJsonSerialization.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using OPlatform.Commons.Serialization.Converter;

namespace OPlatform.Commons.Serialization;

/// <summary>The platform library's one set of JSON settings and the operations that use it.</summary>
public static class Json
{
    public static JsonSerializerOptions SerializerOptions { get; } = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            PropertyNameCaseInsensitive = true,
            NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
            DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
            PropertyNamingPolicy = CamelCaseNamingPolicy.Instance,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            WriteIndented = false,
            RespectNullableAnnotations = true,
            // A member declared as never null is always written, so that a null in it is refused
            // instead of being silently left out.
            TypeInfoResolver = Orv.Commons.Json.GeneratedJson.WithReflectionFallback(WriteNonNullableMembers),
        };
        // Must come before MakeReadOnly, after which any change to the options or their converter
        // list throws InvalidOperationException.
        options.Converters.Add(new JsonEnumConverter());
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    /// <summary>
    /// Adjusts the metadata of a type, which System.Text.Json then uses for writing its members.
    /// </summary>
    private static void WriteNonNullableMembers(JsonTypeInfo typeInfo)
    {
        // Only object contracts have members to adjust.
        if (typeInfo.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        foreach (var property in typeInfo.Properties)
        {
            // Value types are skipped because WhenWritingNull never drops a non-nullable one, and
            // a Nullable member may be left out. A member without a getter has nothing to write.
            if (!property.IsGetNullable && !property.PropertyType.IsValueType && property.Get is not null)
            {
                // Overrides WhenWritingNull for this member. A null in a non-nullable string then
                // reaches the RespectNullableAnnotations check and throws JsonException, where
                // otherwise the member would just be missing from the output.
                property.ShouldSerialize = static (_, _) => true;
            }
        }
    }

    public static string Serialize(object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        // The run-time type is passed so that the members of a derived class are written, whatever
        // type the caller's variable has.
        return JsonSerializer.Serialize(value, value.GetType(), SerializerOptions);
    }

    public static void Serialize(Stream stream, object value)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(value);
        // Writes UTF-8 and leaves the stream open; closing it is up to the caller.
        JsonSerializer.Serialize(stream, value, value.GetType(), SerializerOptions);
    }

    public static byte[] SerializeToUtf8Bytes(object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return JsonSerializer.SerializeToUtf8Bytes(value, value.GetType(), SerializerOptions);
    }

    public static JsonElement SerializeToElement(object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return JsonSerializer.SerializeToElement(value, value.GetType(), SerializerOptions);
    }

    public static JsonNode? SerializeToNode(object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return JsonSerializer.SerializeToNode(value, value.GetType(), SerializerOptions);
    }

    /// <summary>
    /// The JSON literal null gives a null result for a reference type, but throws JsonException for
    /// a non-nullable value type such as int. The other overloads behave alike.
    /// </summary>
    public static object? Deserialize(string text, Type type) => JsonSerializer.Deserialize(text, type, SerializerOptions);

    public static object? Deserialize(Stream stream, Type type) => JsonSerializer.Deserialize(stream, type, SerializerOptions);

    public static object? Deserialize(JsonElement element, Type type) => element.Deserialize(type, SerializerOptions);

    public static T? Deserialize<T>(ReadOnlySpan<byte> utf8Json) => JsonSerializer.Deserialize<T>(utf8Json, SerializerOptions);

    public static T? Deserialize<T>(JsonElement element) => element.Deserialize<T>(SerializerOptions);

    public static T? Deserialize<T>(Stream stream) => JsonSerializer.Deserialize<T>(stream, SerializerOptions);

    public static T? Deserialize<T>(string text) => JsonSerializer.Deserialize<T>(text, SerializerOptions);

    /// <summary>Turns a mutable JSON object into an immutable element.</summary>
    public static JsonElement DeserializeToElement(JsonObject jsonObject)
    {
        ArgumentNullException.ThrowIfNull(jsonObject);
        // Serialising takes a snapshot, so later changes to the JSON object do not show in the
        // element.
        return JsonSerializer.SerializeToElement(jsonObject, SerializerOptions);
    }

    /// <summary>
    /// Copies the naming, number, null, escaping and indentation settings onto <paramref name="options"/>
    /// and appends this library's converters. Nullability checking is left as the caller set it.
    /// </summary>
    public static void ConfigureJsonSerialization(JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // The options must still be writable here, since each setter throws once they are locked
        // or have been used. The type resolver is not copied, so the rule that non-nullable
        // members are always written does not come along.
        options.PropertyNameCaseInsensitive = SerializerOptions.PropertyNameCaseInsensitive;
        options.NumberHandling = SerializerOptions.NumberHandling;
        options.DefaultIgnoreCondition = SerializerOptions.DefaultIgnoreCondition;
        options.PropertyNamingPolicy = SerializerOptions.PropertyNamingPolicy;
        options.Encoder = SerializerOptions.Encoder;
        options.WriteIndented = SerializerOptions.WriteIndented;
        foreach (var converter in SerializerOptions.Converters)
        {
            // Converters already in the list keep precedence, because the first one that accepts a
            // type wins. Calling this twice on the same options adds the converters twice.
            options.Converters.Add(converter);
        }
    }
}
