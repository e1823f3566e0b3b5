/*
 * Turns float amounts into short display texts and rounds them to tidy values. The text methods
 * split on size: zero, below 1, and larger amounts, which are divided by a power of a thousand and
 * given a suffix from Digits. Format and FormatForHP cut surplus digits in FormatScaled, whereas
 * NiceNumber rounds through NumberText.
 */
using System.Globalization;

namespace Orv.Extensions.Runtime;

/// <summary>Short texts of float amounts for progress bars and hit points, and tidy roundings.</summary>
public static class FloatExtension
{
    // General text with at most 7 significant digits (the shortest round-trip text is not wanted here).
    private const string DefaultFormat = "G7";

    private static readonly DateTime Epoch2023 = new(2023, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static readonly IReadOnlyList<string> Digits = new[]
    {
        "", "K", "M", "B", "T", "aa", "bb", "cc", "dd", "ee", "ff",
        "gg", "hh", "ii", "jj", "kk", "ll", "mm", "nn", "oo", "pp", "qq",
    };

    public static string Format(this float val)
    {
        if (val == 0) return "0";
        if (val < 0) return "-" + Format(-val);
        if (val < 1) return NumberText.General(val, 1, 7, CultureInfo.CurrentCulture);
        return FormatScaled(val);
    }

    public static string FormatForHP(this float val)
    {
        if (val == 0) return "0";
        if (val < 0) return "-" + Format(-val);
        if (val < 1) return NumberText.General(val, 1, 7, CultureInfo.CurrentCulture);
        // The cast drops the fraction, so 99.9 shows as "99".
        if (val <= 100) return ((int)val).ToString(CultureInfo.CurrentCulture);
        return FormatScaled(val);
    }

    /// <summary>
    /// Amounts from 1 to below 1000 become whole numbers with halves rounded up, so 2.5 gives "3";
    /// larger ones keep three significant digits, so 12345 gives "12.3K". Negative amounts take the
    /// branch below 1 and keep one significant digit.
    /// </summary>
    public static string NiceNumber(this float val)
    {
        if (val == 0) return "0";
        if (val < 1) return NumberText.General(val, 1, 7, CultureInfo.CurrentCulture);
        var e = (int)MathF.Log10(MathF.Abs(val));
        if (e >= -2 && e <= 2) return NumberText.Fixed(val, 0, 7, "F0", CultureInfo.CurrentCulture);
        var group = e / 3;
        var scaled = val / MathF.Pow(10, 3 * group);
        return NumberText.General(scaled, 3, 7, CultureInfo.CurrentCulture) + DigitOf(group);
    }

    /// <summary>
    /// Drops the part below the last full ten, towards zero: 47 gives 40 and -47 gives -40.
    /// </summary>
    public static float MakeItCute(this float val) => MathF.Round(val - val % 10, MidpointRounding.ToEven);

    /// <summary>
    /// Rounds a positive amount to a step chosen by its leading digit: 1234 uses step 100 and gives
    /// 1200, 3700 uses 500 and gives 3500, 7600 uses 1000 and gives 8000. An amount such as 0.7 has
    /// leading digit 0, so step 1 applies and gives 1.
    /// </summary>
    public static float CircleNumber(this float val)
    {
        var p = (int)MathF.Log10(val);
        var unit = MathF.Pow(10, p);
        var d = (int)(val / unit);
        float step = d switch
        {
            1 or 2 => MathF.Pow(10, p - 1),
            3 or 4 or 5 => unit * 0.5f,
            >= 6 => unit,
            _ => 1,
        };
        return step * MathF.Round(val / step, MidpointRounding.ToEven);
    }

    /// <summary>Whole seconds from 2023-01-01 00:00:00 to the given clock value (no time-zone conversion).</summary>
    public static long TotalSeconds(this DateTime dateTime, bool withCheat = false)
    {
        return (long)(dateTime - Epoch2023).TotalSeconds;
    }

    /// <summary>
    /// Expects at least 1. For 12345, e is 4 and group 1, so 12.345 is cut to "12.3" and becomes
    /// "12.3K".
    /// </summary>
    private static string FormatScaled(float val)
    {
        var e = (int)MathF.Log10(val);
        var group = e / 3;
        var scaled = val / MathF.Pow(10, 3 * group);
        var text = scaled.ToString(DefaultFormat, CultureInfo.CurrentCulture);
        // With three whole digits a fourth character would be the decimal separator, so 123456
        // keeps 3 and gives "123K"; otherwise the separator counts as one of the 4.
        var keep = e % 3 == 2 ? 3 : 4;
        if (text.Length > keep) text = text.Substring(0, keep);
        return text + DigitOf(group);
    }

    /// <summary>
    /// The largest finite float, about 3.4e38, falls in group 12, well inside the table.
    /// </summary>
    private static string DigitOf(int group) => group < Digits.Count ? Digits[group] : string.Empty;
}
