/*
 * Fixes the output of two random generators and of the weighted pick. The counter-based generator
 * keeps no state: the same seed, entity id and counter give the same number, so worked values can
 * be compared directly. The linear congruential one is a chain, where the caller passes a seed in
 * and must carry the returned seed to the next call. Any change to the mixing or the arithmetic
 * alters sequences that these numbers hold in place.
 */
using Commons.Random;
using Randomizer.Random.Generator;
using Randomizer.Random.Utils;

namespace Orv.Core.Tests.Commons;

public class RandomTests
{
    [Fact]
    public void CounterBasedWorkedValues()
    {
        // The expected constants are above long.MaxValue, so the cast compiles only as unchecked.
        // It keeps the bits and yields a negative long.
        Assert.Equal(unchecked((long)0xA8391E4528C2A97FUL), CounterBasedRandomGenerator.NextLong(1, 2, 3));
        Assert.Equal(unchecked((long)0xE220A8397B1DCDAFUL), CounterBasedRandomGenerator.NextLong(0, 0, 0));
        Assert.Equal(91, CounterBasedRandomGenerator.NextIntInRange(12345, 7, 0, 1, 100));
        // This range has 2147483648 possible values, one more than an int can count, so the width
        // must be computed in a wider type.
        Assert.Equal(440388215, CounterBasedRandomGenerator.NextIntInRange(5, 9, 0, 0, int.MaxValue));
        Assert.Equal(4, CounterBasedRandomGenerator.NextIntBounded(5, 9, 3, 10));
        Assert.Equal(0.6564457778075296, CounterBasedRandomGenerator.NextDouble(1, "abc", 0));
    }

    [Fact]
    public void EntityIdUsesLowerHalfOnly()
    {
        // Adding 2^32 leaves the lower 32 bits at 5, so the result is the same; ids that differ
        // only in the upper half share their numbers.
        Assert.Equal(CounterBasedRandomGenerator.NextLong(3, 5, 1), CounterBasedRandomGenerator.NextLong(3, 5 + (1L << 32), 1));
        Assert.NotEqual(CounterBasedRandomGenerator.NextLong(3, 5, 1), CounterBasedRandomGenerator.NextLong(3, 6, 1));
        // Both ends are included, so a range of one value returns that value.
        Assert.Equal(7, CounterBasedRandomGenerator.NextIntInRange(11, 3, 0, 7, 7));
    }

    [Fact]
    public void TextIds()
    {
        Assert.Equal(unchecked((long)0xCBF29CE484222325UL), CounterBasedRandomGenerator.StringToLong(""));
        Assert.NotEqual(CounterBasedRandomGenerator.StringToLong("a"), CounterBasedRandomGenerator.StringToLong("b"));
        // FNV-1a of "a" is the published test vector AF63DC4C8601EC8C.
        Assert.Equal(unchecked((long)0xAF63DC4C8601EC8CUL), CounterBasedRandomGenerator.StringToLong("a"));
        // é takes two bytes in UTF-8 and the emoji four, so this fails if the text is hashed by
        // UTF-16 units instead of by bytes.
        Assert.Equal(
            CounterBasedRandomGenerator.StringToLong("é\U0001F600"),
            Fnv(System.Text.Encoding.UTF8.GetBytes("é\U0001F600")));
        Assert.Throws<ArgumentNullException>(() => CounterBasedRandomGenerator.StringToLong(null!));
    }

    [Fact]
    public void EmptyRangesFailInsteadOfLooping()
    {
        Assert.Throws<ArgumentException>(() => CounterBasedRandomGenerator.NextIntBounded(1, 1, 1, 0));
        // The full int range has 2^32 values, which does not fit the 32-bit bound, so it is
        // refused like an empty range.
        Assert.Throws<ArgumentException>(() => CounterBasedRandomGenerator.NextIntInRange(1, 1, 1, int.MinValue, int.MaxValue));
        Assert.Throws<ArgumentException>(() => CounterBasedRandomGenerator.NextIntInRange(1, 1, 1, 5, 4));
    }

    [Fact]
    public void NextDoubleStaysBelowOne()
    {
        for (var i = 0; i < 10000; i++)
        {
            var d = CounterBasedRandomGenerator.NextDouble(i, "x", i);
            // The upper limit is the largest double below 1, and InRange includes its ends, so a
            // result of exactly 1.0 fails.
            Assert.InRange(d, 0.0, 0.9999999999999999);
        }
    }

    /// <summary>
    /// With weights 0, 3 and 2, values 1 to 3 pick index 1 and values 4 and 5 pick index 2. 6 is
    /// past the total of 5 and falls to the last item.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 2)]
    [InlineData(6, 2)]
    [InlineData(3, 1)]
    public void IntegerWeightedSelection(int randomValue, int expectedIndex)
    {
        var weights = new[] { 0, 3, 2 };
        var items = new[] { 0, 1, 2 };
        Assert.Equal(expectedIndex, RandomizerUtils.SelectWeightedElement(items, randomValue, i => weights[i]));
    }

    [Fact]
    public void FloatWeightedSelection()
    {
        var weights = new[] { 0.0, 1.0 };
        var items = new[] { 0, 1 };
        // A roll of exactly 0.0 is already reached by the first item, even though its weight is
        // zero.
        Assert.Equal(0, RandomizerUtils.SelectWeightedElement(items, 0.0, i => weights[i]));
        Assert.Equal(1, RandomizerUtils.SelectWeightedElement(items, 0.5, i => weights[i]));
        var error = Assert.Throws<ArgumentException>(() => RandomizerUtils.SelectWeightedElement(items, 0.5, _ => 0.0));
        Assert.Equal("Total weight must be positive", error.Message);
        Assert.Throws<InvalidOperationException>(() => RandomizerUtils.SelectWeightedElement(Array.Empty<int>(), 1, _ => 1));
    }

    [Fact]
    public void LinearCongruentialWorkedValues()
    {
        Assert.Equal(16807, LinearCongruentialGenerator.GenerateNewSeed(1));
        long seed = 1;
        for (var i = 0; i < 10000; i++) seed = LinearCongruentialGenerator.GenerateNewSeed(seed);
        // The well-known check value of this generator: 10000 steps from seed 1. A slip in the
        // arithmetic would show up by then.
        Assert.Equal(1043618065, seed);
        // The pair is the drawn value and the next seed. For seed 42 the next seed is 42 * 16807 =
        // 705894, its remainder by the 11 possible values is 2, and -5 + 2 gives -3.
        Assert.Equal((4, 469049721L), LinearCongruentialGenerator.GenerateInt(1, 6, 123456789));
        Assert.Equal((-3, 705894L), LinearCongruentialGenerator.GenerateInt(-5, 5, 42));
        Assert.Equal((5, 0L), LinearCongruentialGenerator.GenerateInt(5, 5, 0));
        Assert.Equal(5, LinearCongruentialGenerator.GenerateInt(5, 5, 77).value);
        var error = Assert.Throws<ArgumentException>(() => LinearCongruentialGenerator.GenerateInt(3, 2, 1));
        Assert.Equal("Invalid min and max parameters", error.Message);
    }

    [Fact]
    public void LinearCongruentialMatchesModularForm()
    {
        foreach (var s in new long[] { 1, 2, 12345, 2147483646, 1 << 20, 987654321 })
        {
            // The product stays below 2^46, so the plain 64-bit remainder is exact and serves as a
            // reference.
            Assert.Equal(16807 * s % 2147483647, LinearCongruentialGenerator.GenerateNewSeed(s));
        }
    }

    /// <summary>
    /// Independent reference for StringToLong. The byte is mixed in before the multiplication, and
    /// the product wraps at 64 bits.
    /// </summary>
    private static long Fnv(byte[] bytes)
    {
        var hash = 0xCBF29CE484222325UL;
        foreach (var b in bytes) hash = unchecked((hash ^ b) * 0x100000001B3UL);
        return unchecked((long)hash);
    }
}
