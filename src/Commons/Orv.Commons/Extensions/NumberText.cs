using System.Globalization;

namespace Orv.Extensions.Runtime;

/// <summary>
/// Number texts with halves rounded away from zero. The value is first taken at the type's
/// general precision (7 digits for float, 15 for double) and then rounded as decimal text, so that
/// 0.25 in one significant digit is 0.3 whatever the runtime's own tie rule is.
/// </summary>
internal static class NumberText
{
    public static string General(double value, int digits, int sourceDigits, IFormatProvider culture)
    {
        var format = "G" + digits.ToString(CultureInfo.InvariantCulture);
        if (!TryDecimal(value, sourceDigits, out var d) || d == 0) return value.ToString(format, culture);
        var e = (int)Math.Floor(Math.Log10((double)Math.Abs(d)));
        var rounded = RoundToDecimals(d, digits - 1 - e);
        return ((double)rounded).ToString(format, culture);
    }

    public static string Fixed(double value, int decimals, int sourceDigits, string format, IFormatProvider culture)
    {
        if (!TryDecimal(value, sourceDigits, out var d)) return value.ToString(format, culture);
        return RoundToDecimals(d, decimals).ToString(format, culture);
    }

    private static bool TryDecimal(double value, int sourceDigits, out decimal result)
    {
        result = 0;
        if (double.IsNaN(value) || double.IsInfinity(value)) return false;
        var text = value.ToString("G" + sourceDigits.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        return decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out result);
    }

    private static decimal RoundToDecimals(decimal d, int decimals)
    {
        if (decimals >= 0) return Math.Round(d, Math.Min(decimals, 28), MidpointRounding.AwayFromZero);
        var scale = 1m;
        for (var i = 0; i < -decimals && i < 28; i++) scale *= 10;
        return Math.Round(d / scale, 0, MidpointRounding.AwayFromZero) * scale;
    }
}
