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
    // Both times are whole ticks, read without a lock: the host steps the clock once a frame while other threads
    // (an in-process server's timers and requests) read it all the time, and a lock shared with them made every
    // step and read wait on one another.
    private long _nowTicks;
    private long _elapsedTicks;

    public FakeClock() : this(new DateTimeOffset(2025, 1, 1, 12, 0, 0, TimeSpan.Zero)) { }

    public FakeClock(DateTimeOffset start) => _nowTicks = start.UtcTicks;

    public DateTimeOffset UtcNow => new(Volatile.Read(ref _nowTicks), TimeSpan.Zero);

    public double ElapsedSeconds => Volatile.Read(ref _elapsedTicks) / (double)TimeSpan.TicksPerSecond;

    /// <summary>Moves both the wall clock and the monotonic time forward.</summary>
    public void Advance(TimeSpan span)
    {
        if (span < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(span), "A monotonic clock cannot go back.");
        Interlocked.Add(ref _nowTicks, span.Ticks);
        Interlocked.Add(ref _elapsedTicks, span.Ticks);
    }

    /// <summary>Sets the wall clock only (as a user changing the device time would); monotonic time is unchanged.</summary>
    public void SetUtcNow(DateTimeOffset now) => Volatile.Write(ref _nowTicks, now.UtcTicks);
}

/// <summary>Clock of the real system, used by the window host.</summary>
public sealed class SystemClock : IClock
{
    private readonly long _start = System.Diagnostics.Stopwatch.GetTimestamp();

    public DateTimeOffset UtcNow => DateTimeOffset.UtcNow;

    public double ElapsedSeconds => System.Diagnostics.Stopwatch.GetElapsedTime(_start).TotalSeconds;
}
