using System.Text.Json;

namespace OPlatform.Commons.Serialization;

/// <summary>
/// Camel-case member naming: the leading run of capitals is lower-cased, except for the last
/// capital of a run that is followed by a lower-case letter (so "URLValue" gives "urlValue").
/// </summary>
public sealed class CamelCaseNamingPolicy : JsonNamingPolicy
{
    public static CamelCaseNamingPolicy Instance { get; } = new();

    public override string ConvertName(string name) => ToCamelCase(name);

    public static string ToCamelCase(string name)
    {
        if (string.IsNullOrEmpty(name) || !char.IsUpper(name[0]))
        {
            return name;
        }

        return string.Create(name.Length, name, static (chars, source) =>
        {
            source.AsSpan().CopyTo(chars);
            chars[0] = char.ToLowerInvariant(chars[0]);
            for (var i = 1; i < chars.Length; i++)
            {
                if (!char.IsUpper(chars[i]))
                {
                    break;
                }

                var hasNext = i + 1 < chars.Length;
                if (hasNext && !char.IsUpper(chars[i + 1]))
                {
                    if (chars[i + 1] == ' ')
                    {
                        chars[i] = char.ToLowerInvariant(chars[i]);
                    }

                    break;
                }

                chars[i] = char.ToLowerInvariant(chars[i]);
            }
        });
    }
}
