using System.Text.Json;
using System.Text.Json.Serialization;
using OPlatform.Commons.Serialization;

namespace Commons.Json.Converter;

/// <summary>
/// Writes enumerations as camel-case strings and reads them from strings without regard to case.
/// Text that names no member reads as the member marked with <see cref="JsonEnumDefaultValueAttribute"/>
/// of this namespace.
/// </summary>
public sealed class JsonEnumConverter : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => EnumConverterCore.CanConvert(typeToConvert);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
        => EnumConverterCore.Create(typeToConvert, typeof(JsonEnumDefaultValueAttribute));
}
