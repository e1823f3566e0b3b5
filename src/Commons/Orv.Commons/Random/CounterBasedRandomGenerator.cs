/*
 * Derives numbers purely from seed, entity id and counter, keeping no state between calls. State
 * combines the three inputs and Mix scrambles them; Draw repeats this for bounded integers until a
 * candidate is accepted. String ids are first hashed to a long by StringToLong. Callers must vary
 * the counter to get a new draw, and any change to the constants or steps changes the numbers for
 * the same inputs.
 */
using System.Runtime.CompilerServices;
using System.Text;

namespace Randomizer.Random.Generator;

/// <summary>
/// Stateless draws that the server can reproduce: each draw is one SplitMix64 step of
/// seed XOR (entity id &lt;&lt; 32) XOR counter. A rejected candidate moves on to the next counter.
/// </summary>
public static class CounterBasedRandomGenerator
{
    public const ulong C1 = 0x9E3779B97F4A7C15UL;
    public const ulong C2 = 0xBF58476D1CE4E5B9UL;
    public const ulong C3 = 0x94D049BB133111EBUL;

    private const ulong FnvOffsetBasis = 0xCBF29CE484222325UL;
    private const ulong FnvPrime = 0x100000001B3UL;
    private const double DoubleUnit = 1.0 / (1UL << 53);

    public static long NextLong(long seed, long entityId, long counter) => (long)Mix(State(seed, entityId, counter));

    public static int NextIntInRange(long seed, long entityId, long counter, int min, int maxInclusive)
    {
        // Unsigned arithmetic lets ranges wider than int.MaxValue work. For -2000000000 to
        // 2000000000 the range is 4000000001; a remainder of 3000000000 wraps in the cast and
        // wraps back in the addition, giving 1000000000. The full int range wraps to 0, which Draw
        // rejects.
        var range = unchecked((uint)(maxInclusive - min + 1));
        var candidate = Draw(seed, entityId, counter, range);
        return unchecked(min + (int)(candidate % range));
    }

    public static int NextIntInRange(long seed, string entityId, long counter, int min, int maxInclusive)
        => NextIntInRange(seed, StringToLong(entityId), counter, min, maxInclusive);

    public static int NextIntBounded(long seed, long entityId, long counter, int bound)
    {
        var range = unchecked((uint)bound);
        return (int)(Draw(seed, entityId, counter, range) % range);
    }

    public static double NextDouble(long seed, string entityId, long counter)
    {
        var z = Mix(State(seed, StringToLong(entityId), counter));
        // Keeps the top 53 bits, the precision of a double, so the result lies from 0 up to but
        // not including 1.
        return (z >> 11) * DoubleUnit;
    }

    /// <summary>FNV-1a 64-bit hash of the text's UTF-8 bytes.</summary>
    public static long StringToLong(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        var hash = FnvOffsetBasis;
        Span<byte> utf8 = stackalloc byte[4];
        for (var i = 0; i < str.Length; i++)
        {
            var c = str[i];
            if (c < 0x80)
            {
                hash = unchecked((hash ^ c) * FnvPrime);
                continue;
            }
            // An unpaired surrogate decodes to U+FFFD and is hashed as that character's three
            // bytes. A valid pair consumes two chars, hence the extra step of i.
            Rune.DecodeFromUtf16(str.AsSpan(i), out var rune, out var consumed);
            i += consumed - 1;
            var written = rune.EncodeToUtf8(utf8);
            for (var b = 0; b < written; b++) hash = unchecked((hash ^ utf8[b]) * FnvPrime);
        }
        return unchecked((long)hash);
    }

    /// <summary>
    /// The shift leaves only the low 32 bits of entityId in the state.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong State(long seed, long entityId, long counter)
        => unchecked((ulong)seed ^ ((ulong)entityId << 32) ^ (ulong)counter);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Mix(ulong x)
    {
        unchecked
        {
            var z = x + C1;
            z = (z ^ (z >> 30)) * C2;
            z = (z ^ (z >> 27)) * C3;
            return z ^ (z >> 31);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Draw(long seed, long entityId, long counter, uint range)
    {
        if (range == 0) throw new ArgumentException("The range holds no values");
        // Largest multiple of range that fits, so that the remainder favours no value. For range 6
        // it is 4294967292, and the four candidates from there up are redrawn.
        var limit = uint.MaxValue / range * range;
        var baseState = unchecked((ulong)seed ^ ((ulong)entityId << 32));
        var c = unchecked((ulong)counter);
        while (true)
        {
            var candidate = unchecked((uint)Mix(baseState ^ c));
            c = unchecked(c + 1);
            if (candidate < limit) return candidate;
        }
    }
}
