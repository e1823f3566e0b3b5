using System.Globalization;

namespace Orv.Commons.Configs;

/// <summary>Record ids of configuration tables: 32- or 64-bit integers or strings, read from JSON member names.</summary>
public static class ConfigIds
{
    /// <summary>Reads a JSON member name as an id of <typeparamref name="TId"/>.</summary>
    public static bool TryParse<TId>(string text, out TId id)
    {
        // Each branch is compiled for its own id type only, so a number id is not boxed on its way out.
        if (typeof(TId) == typeof(string))
        {
            id = (TId)(object)text;
            return true;
        }
        if (typeof(TId) == typeof(int) && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i))
        {
            id = (TId)(object)i;
            return true;
        }
        if (typeof(TId) == typeof(long) && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l))
        {
            id = (TId)(object)l;
            return true;
        }
        id = default!;
        return false;
    }

    /// <summary>Converts an id of another table's type (an int, long or string) to <typeparamref name="TId"/>.</summary>
    public static bool TryConvert<TId>(object id, out TId typed)
    {
        switch (id)
        {
            case TId same:
                typed = same;
                return true;
            case int or long or short or uint or ulong:
                return TryParse(Convert.ToString(id, CultureInfo.InvariantCulture)!, out typed);
            case string s:
                return TryParse(s, out typed);
            default:
                typed = default!;
                return false;
        }
    }

    public static string Format(object? id) => Convert.ToString(id, CultureInfo.InvariantCulture) ?? "";
}
