using System.Reflection;

namespace OPlatform.Commons;

/// <summary>
/// Base of enumerations whose values are strings. A concrete enumeration declares each value as a
/// public static read-only field of its own type. Values are equal only when they are the same instance.
/// </summary>
public abstract class StringEnum
{
    protected StringEnum(string value) => Value = value;

    public string Value { get; }

    public override string ToString() => Value;

    public static IEnumerable<T> GetValues<T>() where T : StringEnum
    {
        var fields = typeof(T).GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly);
        Array.Sort(fields, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        foreach (var field in fields)
        {
            yield return (T)field.GetValue(null)!;
        }
    }

    public static T? FromString<T>(string ident) where T : StringEnum
    {
        foreach (var value in GetValues<T>())
        {
            if (string.Equals(value.Value, ident, StringComparison.Ordinal)) return value;
        }
        return null;
    }
}
