using System.Globalization;
using Orv.Extensions.Runtime;

namespace Orv.Utils.Runtime;

/// <summary>Number and time texts for windows and the HUD.</summary>
public static class FormatUtils
{
    private static readonly (long Unit, char Letter)[] _shortFormatChars =
    {
        (1000000000000, 'T'),
        (1000000000, 'G'),
        (1000000, 'M'),
        (1000, 'K'),
    };

    /// <summary>The culture numbers are shown in for a player's language ("ru" writes "1,5", "en" writes "1.5"); an
    /// unknown or missing language writes as the invariant culture.</summary>
    public static CultureInfo CultureOf(string? language)
    {
        if (string.IsNullOrEmpty(language)) return CultureInfo.InvariantCulture;
        try { return CultureInfo.GetCultureInfo(language); }
        catch (CultureNotFoundException) { return CultureInfo.InvariantCulture; }
    }

    /// <summary>A number with its decimals as the player's language writes it.</summary>
    public static string Decimal(float value, string? language) => value.ToString(CultureOf(language));

    public static string ShortFormatFloatPoint(long amount, int precision)
    {
        precision = Math.Clamp(precision, 0, 15);
        foreach (var (unit, letter) in _shortFormatChars)
        {
            if (amount < unit && amount > -unit) continue;
            var culture = CultureInfo.CurrentCulture;
            var rounded = Math.Round((double)amount / unit, precision, MidpointRounding.ToEven);
            var text = rounded.ToString("N" + precision.ToString(CultureInfo.InvariantCulture), culture);
            if (precision > 0)
            {
                var separator = culture.NumberFormat.NumberDecimalSeparator;
                text = text.TrimEnd('0');
                if (text.EndsWith(separator, StringComparison.Ordinal)) text = text.Substring(0, text.Length - separator.Length);
            }
            return text + letter;
        }
        return amount.ToString(CultureInfo.CurrentCulture);
    }

    /// <summary>The text keys of the short units, largest first ("{0}M" / "{0} млн"), as the letters above.</summary>
    public static readonly IReadOnlyList<string> ShortUnitKeys = ["UI_Fix2_Unit_Trillion", "UI_Fix2_Unit_Billion", "UI_Fix2_Unit_Million", "UI_Fix2_Unit_Thousand"];

    /// <summary><see cref="ShortFormatValue(long)"/> with each unit's text from <paramref name="translate"/> (a unit
    /// key it does not know, answered with the key itself or nothing, keeps the letter).</summary>
    public static string ShortFormatValue(long amount, Func<string, string?> translate)
    {
        for (var i = 0; i < _shortFormatChars.Length; i++)
        {
            var (unit, letter) = _shortFormatChars[i];
            var hundred = 100 * unit;
            if (amount < hundred && amount > -hundred) continue;
            var number = (amount / unit).ToString(CultureInfo.CurrentCulture);
            var format = translate(ShortUnitKeys[i]);
            return string.IsNullOrEmpty(format) || format == ShortUnitKeys[i]
                ? number + letter
                : string.Format(CultureInfo.CurrentCulture, format, number);
        }
        return amount.ToString(CultureInfo.CurrentCulture);
    }

    public static string ShortFormatValue(long amount)
    {
        foreach (var (unit, letter) in _shortFormatChars)
        {
            var hundred = 100 * unit;
            if (amount < hundred && amount > -hundred) continue;
            return (amount / unit).ToString(CultureInfo.CurrentCulture) + letter;
        }
        return amount.ToString(CultureInfo.CurrentCulture);
    }

    /// <summary>
    /// A length of time in words, in whole minutes: under an hour as minutes ("45 min"), whole hours as hours
    /// ("24 h", never "1440 min"), otherwise hours and minutes ("1 h 30 min"); each format takes its numbers as {0}
    /// (and {1} for the minutes after the hours).
    /// </summary>
    public static string FormatDuration(TimeSpan time, string minutesFormat, string hoursFormat, string hoursMinutesFormat)
    {
        var minutes = time <= TimeSpan.Zero ? 0L : (long)time.TotalMinutes;
        if (minutes < 60) return string.Format(CultureInfo.CurrentCulture, minutesFormat, minutes);
        var (hours, rest) = Math.DivRem(minutes, 60L);
        return rest == 0
            ? string.Format(CultureInfo.CurrentCulture, hoursFormat, hours)
            : string.Format(CultureInfo.CurrentCulture, hoursMinutesFormat, hours, rest);
    }

    public static string FormatTimeSpan(TimeSpan time)
        => ((int)time.TotalHours).ToString(CultureInfo.InvariantCulture) + time.ToString(@"\:mm\:ss", CultureInfo.InvariantCulture);

    /// <summary>
    /// A countdown or elapsed time as "hh:mm:ss" where the hours are the total hours (at least two digits), so a
    /// time past a day keeps counting ("100:00:00" for 360000 s) instead of wrapping to the hour of the day.
    /// Fractions of a second are dropped; negative times read as zero.
    /// </summary>
    public static string FormatClock(TimeSpan time) => FormatClock(time <= TimeSpan.Zero ? 0L : time.Ticks / TimeSpan.TicksPerSecond);

    /// <summary><see cref="FormatClock(TimeSpan)"/> of a whole number of seconds.</summary>
    public static string FormatClock(long totalSeconds)
    {
        if (totalSeconds < 0) totalSeconds = 0;
        var hours = totalSeconds / 3600;
        var minutes = totalSeconds / 60 % 60;
        var seconds = totalSeconds % 60;
        return string.Create(CultureInfo.InvariantCulture, $"{hours:00}:{minutes:00}:{seconds:00}");
    }

    /// <summary>A count shortened past ten thousand with one decimal at most ("25.3k", "1.2M"), in the invariant culture.</summary>
    public static string FormatNumberWithDecimals(long value) => FormatNumberWithDecimals(value, null);

    /// <summary>A count shortened past ten thousand with one decimal at most, the decimal written as the player's
    /// language writes it ("25.3k" in English, "25,3k" in Russian).</summary>
    public static string FormatNumberWithDecimals(long value, string? language)
    {
        var culture = CultureOf(language);
        if (value < 10000) return value.ToString(culture);
        if (value < 100000) return NumberText.Fixed((float)value / 1000f, 1, 7, "0.#", culture) + "k";
        if (value < 1000000) return (value / 1000).ToString(culture) + "k";
        if (value < 100000000) return NumberText.Fixed((float)value / 1000000f, 1, 7, "0.#", culture) + "M";
        return (value / 1000000).ToString(culture) + "M";
    }
}
