using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using ApiGateway.Api.Common;
using OPlatform.Commons.Serialization;
using Orv.Commons.Json;

namespace ApiGateway.Api;

/// <summary>The client's one set of JSON settings for gateway messages, feature records, pushed bodies and tables.</summary>
public static class ApiJson
{
    /// <summary>
    /// The same settings with every record read and written by its generated code alone. <see cref="SerializerOptions"/>
    /// reads the player state by a hand reader where it is in the written form and falls back on these; their type
    /// information is the generated code's for every record, the state's too.
    /// </summary>
    public static JsonSerializerOptions GeneratedOptions { get; } = CreateOptions(printing: false, handReaders: false);

    public static JsonSerializerOptions SerializerOptions { get; } = CreateOptions(printing: false, handReaders: true);

    /// <summary>The same settings, with members marked <see cref="SecretAttribute"/> left out; used for printed forms only.</summary>
    internal static JsonSerializerOptions PrintOptions { get; } = CreateOptions(printing: true, handReaders: false);

    private static JsonSerializerOptions CreateOptions(bool printing, bool handReaders)
    {
        // The records come from the generated contexts of their assemblies; reflection only for what they lack.
        var resolver = printing ? GeneratedJson.WithReflectionFallback(LeaveOutSecrets) : GeneratedJson.WithReflectionFallback();

        var options = new JsonSerializerOptions
        {
            PropertyNameCaseInsensitive = true,
            NumberHandling = JsonNumberHandling.AllowReadingFromString,
            DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
            PropertyNamingPolicy = CamelCaseNamingPolicy.Instance,
            DictionaryKeyPolicy = null,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            WriteIndented = false,
            TypeInfoResolver = resolver,
        };
        options.Converters.Add(new Commons.Json.Converter.JsonEnumConverter());
        if (handReaders)
        {
            options.Converters.Add(StateRecordReaders.Create(GeneratedOptions));
        }

        options.MakeReadOnly();
        return options;
    }

    private static void LeaveOutSecrets(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        foreach (var property in typeInfo.Properties)
        {
            if (property.AttributeProvider?.IsDefined(typeof(SecretAttribute), inherit: true) == true)
            {
                property.ShouldSerialize = static (_, _) => false;
            }
        }
    }

    /// <summary>Compact JSON text of a value for logs, secrets left out.</summary>
    internal static string Print<T>(T value) => JsonSerializer.Serialize(value, PrintOptions);
}
