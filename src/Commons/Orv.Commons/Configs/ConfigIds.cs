using System.Globalization;

namespace Orv.Commons.Configs;

/// <summary>Record ids of configuration tables: 32- or 64-bit integers or strings, read from JSON member names.</summary>
public static class ConfigIds
{
    /// <summary>Reads a JSON member name as an id of <typeparamref name="TId"/>.</summary>
    public static bool TryParse<TId>(string text, out TId id)
    {
        object? value = null;
        if (typeof(TId) == typeof(string)) value = text;
        else if (typeof(TId) == typeof(int) && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i)) value = i;
        else if (typeof(TId) == typeof(long) && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l)) value = l;
        if (value is TId typed)
        {
            id = typed;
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
