namespace Orv.BattlerFramework;

/// <summary>Duration arithmetic of the simulation (100-nanosecond ticks).</summary>
public static class Durations
{
    /// <summary>A duration times a real number, rounded to the nearest tick, halves to even.</summary>
    public static TimeSpan Multiply(TimeSpan duration, float factor) =>
        new((long)Math.Round(duration.Ticks * (double)factor, MidpointRounding.ToEven));

    /// <summary>Seconds as a duration, rounded to whole milliseconds, halves away from zero.</summary>
    public static TimeSpan FromSeconds(double seconds) =>
        TimeSpan.FromMilliseconds(Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero));

    /// <summary>The duration in seconds, single precision.</summary>
    public static float Seconds(TimeSpan duration) => (float)duration.TotalSeconds;
}
