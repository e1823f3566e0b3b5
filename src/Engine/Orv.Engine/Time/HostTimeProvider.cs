namespace Orv.Engine;

/// <summary>
/// A wall clock for code outside the world (an in-process server) that moves at the rate of the host's clock: real
/// time under the window host, the stepped time of the headless host, which runs faster or slower than real time.
/// It starts at the real time, so dates it gives stay near the calendar while keeping pace with the world's.
/// </summary>
public sealed class HostTimeProvider : TimeProvider
{
    private readonly IClock _clock;
    private readonly DateTimeOffset _start;
    private readonly double _startElapsed;

    private HostTimeProvider(IClock clock, DateTimeOffset start)
    {
        _clock = clock;
        _start = start;
        _startElapsed = clock.ElapsedSeconds;
    }

    /// <summary>The system's time for a real clock; otherwise a provider following <paramref name="clock"/>.</summary>
    public static TimeProvider For(IClock clock) =>
        clock is SystemClock ? System : new HostTimeProvider(clock, System.GetUtcNow());

    public override DateTimeOffset GetUtcNow() =>
        _start + TimeSpan.FromSeconds(Math.Max(0, _clock.ElapsedSeconds - _startElapsed));
}
