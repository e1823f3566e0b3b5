/*
 * Shortens large doubles to three significant digits and a suffix for their power of a thousand.
 * The digits are cut, not rounded, so a text never overstates an amount of 1 or more.
 * ToSuffixedString gives the whole text, while ShortNumber and Suffix give its two halves
 * separately.
 */
using System.Globalization;

namespace Orv.Extensions.Runtime;

/// <summary>Short suffixed texts of double amounts (1.23K, 12.3M).</summary>
public static class DoubleExtensions
{
    private const string OverTable = "Over9K";

    // General text with at most 15 significant digits (the shortest round-trip text is not wanted here).
    private const string DefaultFormat = "G15";

    /// <summary>
    /// The index is the power of a thousand: 0 is no suffix, 1 is "K", 2 is "M". Order matters, and
    /// the last index is 40, so amounts from 1e123 up get the OverTable text.
    /// </summary>
    public static readonly IReadOnlyList<string> SuffixTable = new[]
    {
        "", "K", "M", "B", "T", "Qa", "Qi", "Sx", "Sp", "Oc", "No",
        "Dc", "Ud", "Dd", "Td", "Qad", "Qid", "Sxd", "Spd", "Ocd", "Nod",
        "Vg", "Uvg", "Dvg", "Tvg", "Qavg", "Qivg", "Sxvg", "Spvg", "Ocvg", "Novg",
        "Tg", "Utg", "Dtg", "Ttg", "Qatg", "Qitg", "Sxtg", "Sptg", "Octg", "Notg",
    };

    public static string ToSuffixedString(this double value)
    {
        // Negative amounts of any size also take this branch and get no suffix.
        if (value < 1) return NumberText.Fixed(value, 2, 15, "0.##", CultureInfo.CurrentCulture);
        var e = (int)Math.Floor(Math.Log10(value));
        // For 12345, e is 4, t is floor(12345 / 100) = 123, s is 123 / 10 = 12.3, and group 1
        // gives "12.3K".
        var t = Math.Floor(value / Math.Pow(10, e - 2));
        var s = t / Math.Pow(10, 2 - (e % 3));
        return s.ToString(DefaultFormat, CultureInfo.CurrentCulture) + SuffixOfGroup(e / 3);
    }

    public static string? Suffix(this double value)
    {
        if (value < 1000) return null;
        return SuffixOfGroup((int)Math.Floor(Math.Log10(value)) / 3);
    }

    public static double ShortNumber(this double value)
    {
        if (value < 1) return Math.Round(value, 2, MidpointRounding.ToEven);
        var b = (int)Math.Floor(Math.Log10(value) + 1);
        // For 12345, b is 5 digits, the floor gives 123, and (3000 - 5) % 3 = 1 divides by 10 to
        // 12.3. As 3000 is a multiple of 3 larger than any double's digit count, the remainder is
        // that of -b without going negative.
        return Math.Floor(value / Math.Pow(10, b - 3)) / Math.Pow(10, (3000 - b) % 3);
    }

    private static string SuffixOfGroup(int group) => group < SuffixTable.Count ? SuffixTable[group] : OverTable;
}
