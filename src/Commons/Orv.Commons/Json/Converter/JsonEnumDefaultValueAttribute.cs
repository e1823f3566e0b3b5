namespace Commons.Json.Converter;

/// <summary>Marks the enumeration member read when JSON text names no member.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = false)]
public sealed class JsonEnumDefaultValueAttribute : Attribute
{
}
