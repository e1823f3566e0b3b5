namespace Orv.BattlerFramework.Services;

/// <summary>The one seeded generator of a battle; every draw consumes exactly one value of its sequence.</summary>
public sealed class Randomizer : IBattleService
{
    private readonly Random _random;

    public Randomizer(int seed) => _random = new Random(seed);

    /// <summary>A whole number from 0 to maxValue − 1 (0 when maxValue is 0 or less).</summary>
    public int Next(int maxValue)
    {
        if (maxValue > 0) return _random.Next(maxValue);
        _random.Next();
        return 0;
    }

    /// <summary>A raw draw from 0 to 2147483646.</summary>
    public int Next() => _random.Next();

    /// <summary>A duration from 0 up to, not including, the maximum.</summary>
    public TimeSpan Next(TimeSpan maxValue) => new((long)(_random.NextDouble() * maxValue.Ticks));
}
