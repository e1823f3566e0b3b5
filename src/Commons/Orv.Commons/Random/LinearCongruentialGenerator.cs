/*
 * Advances a seed and maps it to an integer range; the caller keeps the state by passing each
 * returned seed to the next call.
 */
namespace Commons.Random;

/// <summary>The minimal standard multiplicative generator (16807, 2^31 − 1) in a stateless form.</summary>
public static class LinearCongruentialGenerator
{
    public const long Multiplier = 16807;
    public const long LowMask = 65535;
    public const long HighMask = 32767;
    public const long MaxValue = 2147483647;
    public const int LowBitShift = 16;
    public const int HighBitShift = 15;

    /// <summary>
    /// Reduces the product without division, using 2^31 ≡ 1 modulo 2^31 − 1: bits above the 31st
    /// are added back at the bottom. Seeds belong in 1 to 2147483646, since 0 maps to itself.
    /// Example: 1 gives 16807, then 282475249.
    /// </summary>
    public static long GenerateNewSeed(long seed)
    {
        var lowProduct = Multiplier * (seed & LowMask);
        var highProduct = Multiplier * (seed >> LowBitShift);
        var next = lowProduct + ((highProduct & HighMask) << 16) + (highProduct >> HighBitShift);
        if (next > MaxValue) next -= MaxValue;
        return next;
    }

    public static (int value, long newSeed) GenerateInt(int minValue, int maxValue, long currentSeed)
    {
        if (maxValue < minValue) throw new ArgumentException("Invalid min and max parameters");
        var range = (long)maxValue - minValue + 1;
        if (range > 1L << 31) throw new ArgumentException("Invalid min and max parameters");
        // Seeds past the last full multiple of range are redrawn to avoid bias; for 1 to 6 the
        // limit is 2147483645.
        var limit = (1L << 31) / range * range - 1;
        var seed = currentSeed;
        do
        {
            seed = GenerateNewSeed(seed);
        } while (seed > limit);
        return (unchecked(minValue + (int)(seed % range)), seed);
    }
}
