namespace Orv.Engine;

/// <summary>Source of real time for a host. Game code reads time through the world, never from the system directly.</summary>
public interface IClock
{
    /// <summary>Current wall-clock time in UTC.</summary>
    DateTimeOffset UtcNow { get; }

    /// <summary>Monotonic seconds since the clock was created.</summary>
    double ElapsedSeconds { get; }
}

/// <summary>Clock that only moves when told to; the headless host and tests drive it.</summary>
public sealed class FakeClock : IClock
{
    private readonly object _gate = new();
    private DateTimeOffset _now;
    private double _elapsed;

    public FakeClock() : this(new DateTimeOffset(2025, 1, 1, 12, 0, 0, TimeSpan.Zero)) { }

    public FakeClock(DateTimeOffset start) => _now = start.ToUniversalTime();

    public DateTimeOffset UtcNow { get { lock (_gate) return _now; } }

    public double ElapsedSeconds { get { lock (_gate) return _elapsed; } }

    /// <summary>Moves both the wall clock and the monotonic time forward.</summary>
    public void Advance(TimeSpan span)
    {
        if (span < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(span), "A monotonic clock cannot go back.");
        lock (_gate)
        {
            _now += span;
            _elapsed += span.TotalSeconds;
        }
    }

    /// <summary>Sets the wall clock only (as a user changing the device time would); monotonic time is unchanged.</summary>
    public void SetUtcNow(DateTimeOffset now)
    {
        lock (_gate) _now = now.ToUniversalTime();
    }
}

/// <summary>Clock of the real system, used by the window host.</summary>
public sealed class SystemClock : IClock
{
    private readonly long _start = System.Diagnostics.Stopwatch.GetTimestamp();

    public DateTimeOffset UtcNow => DateTimeOffset.UtcNow;

    public double ElapsedSeconds => System.Diagnostics.Stopwatch.GetElapsedTime(_start).TotalSeconds;
}
