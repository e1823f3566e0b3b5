/*
 * Pins the exact texts that the number, duration and clock formatters return, along with a few
 * collection, vector and dictionary helpers. Most checks are tables: a row gives an input and its
 * expected text, and the method under it makes one call and compares. The formatters differ in
 * where a unit letter starts, whether digits are cut or rounded, and how negatives come out, so
 * rows that look alike across tables are not interchangeable. The tests share no state and can run
 * in any order. A second class holds the rounding ties, where a value lies halfway between two
 * printable results.
 */
using Orv.Extensions.Runtime;
using Orv.Utils.Runtime;

namespace Orv.Core.Tests.Commons;

public class FormattingTests
{
    /// <summary>
    /// The three templates are minutes only, hours only, and both. Hours are the largest unit, so
    /// 1440 minutes stays "24 h", and 90 picks the combined template with 1 and 30. Negative
    /// durations are clamped to zero minutes.
    /// </summary>
    [Theory]
    [InlineData(1440, "24 h")]
    [InlineData(60, "1 h")]
    [InlineData(90, "1 h 30 min")]
    [InlineData(45, "45 min")]
    [InlineData(0, "0 min")]
    [InlineData(-5, "0 min")]
    public void A_duration_reads_in_its_largest_whole_units(int minutes, string text) =>
        Assert.Equal(text, FormatUtils.FormatDuration(TimeSpan.FromMinutes(minutes), "{0} min", "{0} h", "{0} h {1} min"));

    /// <summary>
    /// Large values are cut to three digits, not rounded: 12999 is 12.999K and prints "12.9K", and
    /// 999.99 prints "999". Below one, two decimals are rounded, so 0.456 gives "0.46". Negative
    /// values get no unit and keep their digits. The last row lies beyond the ordinary unit letters
    /// and takes a fixed ending.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1234, "1.23K")]
    [InlineData(12999, "12.9K")]
    [InlineData(123456, "123K")]
    [InlineData(1500000, "1.5M")]
    [InlineData(0.456, "0.46")]
    [InlineData(12.345, "12.3")]
    [InlineData(999.99, "999")]
    [InlineData(0, "0")]
    [InlineData(-1234.5, "-1234.5")]
    [InlineData(500, "500")]
    [InlineData(2e123, "2Over9K")]
    public void SuffixedDoubles(double value, string text) => Assert.Equal(text, value.ToSuffixedString());

    [Fact]
    public void SuffixAndShortNumber()
    {
        // Below one thousand there is no unit, and that is reported as null rather than an empty
        // text.
        Assert.Null(500.0.Suffix());
        Assert.Equal("K", 1500.0.Suffix());
        // Both inputs are exact in binary, so they are true ties, and they go to the even digit:
        // 0.125 down to 0.12, 0.375 up to 0.38. ToSuffixedString prints the same 0.125 as "0.13",
        // so the two must not be swapped.
        Assert.Equal(0.12, 0.125.ShortNumber());
        Assert.Equal(0.38, 0.375.ShortNumber());
        Assert.Equal(1.23, 1234.0.ShortNumber());
    }

    /// <summary>
    /// Unlike ToSuffixedString, this one scales negatives too: -1234.5 becomes "-1.23K". From ten
    /// upwards digits are cut, so 10.55 gives "10.5" and 999.9 stays "999" instead of turning into
    /// "1K".
    /// </summary>
    [Theory]
    [InlineData(5f, "5")]
    [InlineData(12.5f, "12.5")]
    [InlineData(10.55f, "10.5")]
    [InlineData(999.9f, "999")]
    [InlineData(1234.5f, "1.23K")]
    [InlineData(12345f, "12.3K")]
    [InlineData(123456f, "123K")]
    [InlineData(2000000f, "2M")]
    [InlineData(2500000f, "2.5M")]
    [InlineData(-1234.5f, "-1.23K")]
    [InlineData(0.25f, "0.3")]
    [InlineData(0f, "0")]
    public void FormatFloats(float value, string text) => Assert.Equal(text, value.Format());

    /// <summary>
    /// Positive hit points lose their fraction without rounding, so 99.9 shows "99". A negative
    /// value keeps its fraction, as -50.5 shows.
    /// </summary>
    [Theory]
    [InlineData(99.9f, "99")]
    [InlineData(100f, "100")]
    [InlineData(100.5f, "100")]
    [InlineData(1000f, "1K")]
    [InlineData(50.5f, "50")]
    [InlineData(-50.5f, "-50.5")]
    public void FormatHitPoints(float value, string text) => Assert.Equal(text, value.FormatForHP());

    /// <summary>
    /// Rounding happens after the unit is chosen. 999.6 is below one thousand, so it rounds to
    /// "1000" with no letter, and 999999 is 999.999K, which at three digits overflows into
    /// "1E+03K". Negatives are not scaled, so -1234 falls into scientific notation.
    /// </summary>
    [Theory]
    [InlineData(999.6f, "1000")]
    [InlineData(1234f, "1.23K")]
    [InlineData(12345f, "12.3K")]
    [InlineData(123456f, "123K")]
    [InlineData(999999f, "1E+03K")]
    [InlineData(-5f, "-5")]
    [InlineData(-1234f, "-1E+03")]
    public void NiceNumbers(float value, string text) => Assert.Equal(text, value.NiceNumber());

    /// <summary>
    /// Cuts toward zero to a multiple of ten. -1234.5 gives -1230, where rounding down would give
    /// -1240, and anything between -10 and 10 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(1234.5f, 1230f)]
    [InlineData(-1234.5f, -1230f)]
    [InlineData(9.9f, 0f)]
    [InlineData(-9.5f, 0f)]
    [InlineData(-10f, -10f)]
    public void CuteNumbers(float value, float expected) => Assert.Equal(expected, value.MakeItCute());

    /// <summary>
    /// Ties at the hundred go to the even side: 2750 is 27.5 hundreds and goes to 28, while 1250 is
    /// 12.5 and goes to 12. The step is coarser further up, since 7890 lands on 8000 and not 7900,
    /// and 250 is left as it is.
    /// </summary>
    [Theory]
    [InlineData(1234f, 1200f)]
    [InlineData(2750f, 2800f)]
    [InlineData(3456f, 3500f)]
    [InlineData(7890f, 8000f)]
    [InlineData(250f, 250f)]
    [InlineData(0.5f, 0f)]
    [InlineData(1250f, 1200f)]
    public void CircleNumbers(float value, float expected) => Assert.Equal(expected, value.CircleNumber());

    [Fact]
    public void SecondsSince2023()
    {
        // Counting starts at midnight on 1 January 2023, so one day later is 86400 and the second
        // before it is -1. Earlier dates are not clamped.
        Assert.Equal(86400L, new DateTime(2023, 1, 2, 0, 0, 0, DateTimeKind.Local).TotalSeconds(true));
        Assert.Equal(-1L, new DateTime(2022, 12, 31, 23, 59, 59).TotalSeconds(false));
    }

    /// <summary>
    /// The unit is picked before rounding. 999999999 is 999.999999M, which rounds to 1000 at two
    /// decimals and prints with a group separator as "1,000M" rather than moving up a unit.
    /// Trailing zeros are dropped, so 2000 is "2K".
    /// </summary>
    [Theory]
    [InlineData(1500, 2, "1.5K")]
    [InlineData(2000, 2, "2K")]
    [InlineData(999, 2, "999")]
    [InlineData(-2500, 2, "-2.5K")]
    [InlineData(999999999, 2, "1,000M")]
    [InlineData(10000, 0, "10K")]
    public void ShortFloatPoint(long amount, int precision, string text) => Assert.Equal(text, FormatUtils.ShortFormatFloatPoint(amount, precision));

    /// <summary>
    /// A unit starts only once the shortened number still has three digits: K from 100000, M from
    /// 100000000. The rest is cut, so 1234567 gives "1234K" and 99999999 stays "99999K". Negatives
    /// follow the same limits by magnitude.
    /// </summary>
    [Theory]
    [InlineData(150000, "150K")]
    [InlineData(99999, "99999")]
    [InlineData(1234567, "1234K")]
    [InlineData(99999999, "99999K")]
    [InlineData(100000000, "100M")]
    [InlineData(-250000, "-250K")]
    public void ShortValue(long amount, string text) => Assert.Equal(text, FormatUtils.ShortFormatValue(amount));

    /// <summary>
    /// The second argument maps a unit key to a template whose {0} receives the shortened number,
    /// which lets a language place its own spacing and unit. Amounts too small for a unit print as
    /// plain digits.
    /// </summary>
    [Theory]
    [InlineData(250_000_000L, "250 млн")]
    [InlineData(150_000L, "150 тыс.")]
    [InlineData(99_999L, "99999")]
    // A unit the tables lack (answered with its key) keeps its letter.
    [InlineData(300_000_000_000L, "300G")]
    public void A_short_value_takes_its_unit_from_the_players_texts(long amount, string text)
    {
        var russian = new Dictionary<string, string> { ["UI_Fix2_Unit_Million"] = "{0} млн", ["UI_Fix2_Unit_Thousand"] = "{0} тыс." };
        Assert.Equal(text, FormatUtils.ShortFormatValue(amount, key => russian.GetValueOrDefault(key, key)));
    }

    /// <summary>
    /// Shortening starts at 10000. One decimal is shown below 100k and it is rounded, so 99999 is
    /// 99.999 and becomes "100k"; from there on the fraction is cut, so 999999 stays "999k".
    /// Negative numbers are printed in full.
    /// </summary>
    [Theory]
    [InlineData(9999, "9999")]
    [InlineData(10000, "10k")]
    [InlineData(12345, "12.3k")]
    [InlineData(99999, "100k")]
    [InlineData(123456, "123k")]
    [InlineData(999999, "999k")]
    [InlineData(1234567, "1.2M")]
    [InlineData(2000000, "2M")]
    [InlineData(123456789, "123M")]
    [InlineData(-50000, "-50000")]
    public void NumberWithDecimals(long value, string text) => Assert.Equal(text, FormatUtils.FormatNumberWithDecimals(value));

    /// <summary>
    /// The language changes only the decimal mark. Counts that print without a fraction, such as
    /// 123456 and 9999, therefore read the same in Russian as in English.
    /// </summary>
    [Theory]
    [InlineData(25300L, "en", "25.3k")]
    [InlineData(25300L, "ru", "25,3k")]
    [InlineData(1234567L, "en", "1.2M")]
    [InlineData(1234567L, "ru", "1,2M")]
    [InlineData(123456L, "ru", "123k")]
    [InlineData(9999L, "ru", "9999")]
    // An unknown language writes as the invariant culture.
    [InlineData(25300L, "xx-unknown", "25.3k")]
    public void A_shortened_count_writes_its_decimal_as_the_players_language_does(long value, string language, string text) =>
        Assert.Equal(text, FormatUtils.FormatNumberWithDecimals(value, language));

    [Fact]
    public void TimeSpans()
    {
        // Days are folded into hours: one day and two hours make 26. The hour part is not padded,
        // while minutes and seconds take two digits.
        Assert.Equal("26:03:04", FormatUtils.FormatTimeSpan(new TimeSpan(1, 2, 3, 4)));
        Assert.Equal("0:00:59", FormatUtils.FormatTimeSpan(TimeSpan.FromSeconds(59)));
        Assert.Equal("100:00:00", FormatUtils.FormatTimeSpan(TimeSpan.FromHours(100)));
        // The sign is carried by the hour part alone. -90 minutes has hour part -1, while -30
        // minutes has hour part 0 and so prints without a sign.
        Assert.Equal("-1:30:00", FormatUtils.FormatTimeSpan(TimeSpan.FromMinutes(-90)));
        Assert.Equal("0:30:00", FormatUtils.FormatTimeSpan(TimeSpan.FromMinutes(-30)));
    }

    /// <summary>
    /// Hours are padded to two digits here, unlike FormatTimeSpan, and may grow past them. 93784
    /// seconds is 26 hours (93600) plus 184 seconds, which is 3:04.
    /// </summary>
    [Theory]
    [InlineData(0L, "00:00:00")]
    [InlineData(59L, "00:00:59")]
    [InlineData(3661L, "01:01:01")]
    [InlineData(93784L, "26:03:04")]
    [InlineData(360000L, "100:00:00")]
    [InlineData(-5L, "00:00:00")]
    public void Clocks_count_total_hours_and_never_go_below_zero(long seconds, string text)
    {
        Assert.Equal(text, FormatUtils.FormatClock(seconds));
        // The TimeSpan form must agree with the seconds form even 999 milliseconds later, so
        // fractions are dropped and not rounded up to the next second.
        Assert.Equal(text, FormatUtils.FormatClock(TimeSpan.FromSeconds(seconds) + TimeSpan.FromMilliseconds(seconds >= 0 ? 999 : 0)));
    }

    [Fact]
    public void Clock_of_a_negative_fraction_or_the_largest_span_stays_whole()
    {
        Assert.Equal("00:00:00", FormatUtils.FormatClock(TimeSpan.FromMilliseconds(-400)));
        // The largest span is over 922 billion seconds, far beyond a 32-bit count, so the
        // arithmetic has to stay in 64 bits until it is split up.
        Assert.Equal("256204778:48:05", FormatUtils.FormatClock(TimeSpan.MaxValue));
    }

    [Fact]
    public void CollectionHelpers()
    {
        var list = new List<string> { "a", "b", "c" };
        // The last element moves into the gap instead of the rest shifting down, so order is lost:
        // a, b, c becomes c, b. The result tells whether the element was found.
        Assert.True(list.RemoveSwapBack("a"));
        Assert.Equal(new[] { "c", "b" }, list);
        Assert.True(list.RemoveSwapBack("b"));
        Assert.False(list.RemoveSwapBack("x"));
        // Asking for more than there is, or starting past the end, shortens the result instead of
        // throwing.
        Assert.Equal(new[] { 1, 2, 3 }, new[] { 1, 2, 3 }.GetLastElements(5));
        Assert.Empty(new[] { 1, 2 }.Slice(5, 2));
        Assert.Equal("xAbyab", "xabyab".ReplaceFirst("AB", "Ab", StringComparison.OrdinalIgnoreCase));
        // The result is not enumerated here, so the null check has to run at the call itself and
        // not on first iteration.
        Assert.Throws<ArgumentNullException>(() => EnumerableExtensions.Shuffle<int>(null!));
        var shuffled = EnumerableExtensions.Shuffle(Enumerable.Range(0, 50)).ToList();
        // Sorting before comparing proves that no element is lost or doubled without depending on
        // the random order.
        Assert.Equal(Enumerable.Range(0, 50), shuffled.Order());
        // Only the flagged axes are clamped to 0..5. X goes from -5 to 0 and Z from 7 to 5, while
        // Y keeps 9 although it is above the limit.
        var clamped = new System.Numerics.Vector3(-5, 9, 7).ClampAxes(V3Axis.X | V3Axis.Z, 0, 5);
        Assert.Equal(new System.Numerics.Vector3(0, 9, 5), clamped);
        var source = new System.Numerics.Vector3(1, 2, 3);
        var perpendicular = source.GetPerpendicular();
        Assert.InRange(System.Numerics.Vector3.Dot(source, perpendicular), -1e-4f, 1e-4f);
        Assert.InRange(perpendicular.Length(), 0.999f, 1.001f);
    }

    [Fact]
    public void SerializableDictionaryLoadsFirstOccurrence()
    {
        // Keys and values are parallel lists. The second 1 is a duplicate, so its "c" is dropped
        // and the first value stays.
        var dict = new SerializableDictionary<int, string> { keys = { 1, 2, 1 }, values = { "a", "b", "c" } };
        dict.OnAfterDeserialize();
        Assert.Equal(new[] { (1, "a"), (2, "b") }, dict.Select(p => (p.Key, p.Value)));
        // Saving rebuilds the key list from the dictionary, which removes the duplicate.
        dict.OnBeforeSerialize();
        Assert.Equal(new[] { 1, 2 }, dict.keys);
        // Pairs are matched by position. The null key is skipped together with its value 1, and
        // "y" has no value at its position, so only "x" with 2 is loaded.
        var refs = new SerializableDictionary<string, int> { keys = { null!, "x", "y" }, values = { 1, 2 } };
        refs.OnAfterDeserialize();
        Assert.Equal(1, refs.Count);
        Assert.Equal(2, refs["x"]);
        // Writing to the dictionary leaves the lists alone; they follow only when
        // OnBeforeSerialize runs.
        refs["z"] = 3;
        Assert.DoesNotContain("z", refs.keys);
    }
}

public class HalfAwayFromZeroTests
{
    /// <summary>
    /// The float nearest 0.35 is slightly below it, yet the result is "0.4", so the tie is judged
    /// on the decimal text and not on the binary value. 0.05 keeps its second decimal instead of
    /// becoming 0.1.
    /// </summary>
    [Theory]
    [InlineData(0.25f, "0.3")]
    [InlineData(0.35f, "0.4")]
    [InlineData(0.05f, "0.05")]
    public void OneDigitTiesGoAwayFromZero(float value, string text) => Assert.Equal(text, value.Format());

    [Fact]
    public void DecimalTextTies()
    {
        // 12250 is exactly 12.25k; rounding to even would give 12.2k.
        Assert.Equal("12.3k", FormatUtils.FormatNumberWithDecimals(12250));
        Assert.Equal("0.13", 0.125.ToSuffixedString());
        Assert.Equal("3", 2.5f.NiceNumber());
    }
}
