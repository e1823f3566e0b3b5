/*
 * Turns clock timestamps in milliseconds into countdown progress, and keeps the list of tickers to
 * be driven. A timer is added to the registry, and whoever walks that list calls Tick. Progress is
 * computed from the timestamp and not summed per call, so skipped ticks lose no time. Removing a
 * timer from the registry and disposing it are separate steps.
 */
using observe.signal;
using Orv.TimeSystem.Abstractions;

namespace Orv.TimeSystem.Runtime;

/// <summary>
/// A countdown on the server clock. Each tick sets the elapsed time from the tick's timestamp and the
/// accumulated speed-up, raises <see cref="SecondUpdated"/> when a new whole second is reached,
/// <see cref="OnUpdated"/> at every tick that advances it and <see cref="OnCompleted"/> once at the end.
/// </summary>
public class OneShotTimer : ITimerTicker, IDisposable
{
    private readonly Signal _oneSecondUpdated = new();
    private readonly Signal _onCompleted = new();
    private readonly Signal _frameUpdated = new();
    private long _lastSecond;
    private long _speedUpTime;

    public OneShotTimer(long duration, long startTime)
    {
        // A negative duration becomes 0, and such a timer counts as completed from the start
        // without raising a signal.
        Duration = Math.Max(0, duration);
        StartTime = startTime;
    }

    public OneShotTimer(TimeSpan duration, DateTime startTime)
        : this(duration.Ticks / TimeSpan.TicksPerMillisecond, UnixMs(startTime))
    {
    }

    public ISignal SecondUpdated => _oneSecondUpdated;
    public ISignal OnCompleted => _onCompleted;
    public virtual ISignal OnUpdated => _frameUpdated;

    private static long UnixMs(DateTime time)
    {
        // Only local times are converted; an unspecified kind is taken to be UTC already.
        var utc = time.Kind == DateTimeKind.Local ? time.ToUniversalTime() : DateTime.SpecifyKind(time, DateTimeKind.Utc);
        return new DateTimeOffset(utc).ToUnixTimeMilliseconds();
    }

    public long ElapsedTime { get; set; }
    public long StartTime { get; }
    public long Duration { get; }

    public bool IsCompleted => ElapsedTime >= Duration;

    public TimeSpan RemainingTime
    {
        get
        {
            var left = Duration - ElapsedTime;
            // Rounds up to whole seconds, so zero appears only at the end: with 1999 ms left,
            // (1999 + 999) / 1000 gives 2 seconds.
            return left > 0 ? TimeSpan.FromSeconds((left + 999) / 1000) : TimeSpan.Zero;
        }
    }

    /// <summary>
    /// A finished or zero-length timer gives 1, which also avoids dividing by zero.
    /// </summary>
    public float NormalizedProgress => ElapsedTime < Duration && Duration >= 1 ? (float)ElapsedTime / Duration : 1f;

    /// <summary>
    /// Only adds to the offset; progress and signals follow at the next Tick.
    /// </summary>
    public void SpeedUp(long speedUpTimeMs) => _speedUpTime += speedUpTimeMs;

    public virtual void Tick(long currentTimestamp)
    {
        if (ElapsedTime >= Duration) return;
        if (currentTimestamp < StartTime) return;
        // With start 1000, duration 5000 and a speed-up of 2000, a tick at 4000 gives 3000 + 2000
        // = 5000 and completes the timer.
        var elapsed = currentTimestamp - StartTime + _speedUpTime;
        if (elapsed < Duration)
        {
            ElapsedTime = elapsed;
            CheckSecond();
            OnUpdatedRaised();
        }
        else
        {
            // Clamped before the signals go out, so their listeners already see IsCompleted as
            // true and no time remaining.
            ElapsedTime = Duration;
            CheckSecond();
            OnUpdatedRaised();
            _onCompleted.dispatch();
        }
    }

    /// <summary>Raises <see cref="OnUpdated"/>.</summary>
    protected virtual void OnUpdatedRaised() => _frameUpdated.dispatch();

    public void Dispose()
    {
        _oneSecondUpdated.release();
        _onCompleted.release();
        _frameUpdated.release();
    }

    private void CheckSecond()
    {
        var seconds = ElapsedTime / 1000;
        // A jump over several seconds raises one signal: going from 900 ms to 3100 ms moves the
        // mark from 0 to 3 at once.
        if (_lastSecond >= seconds) return;
        _lastSecond = seconds;
        _oneSecondUpdated.dispatch();
    }
}

/// <summary>The registry of tickers.</summary>
public sealed class TimersMechanicModel : ITimersMechanicModel
{
    private readonly List<ITimerTicker> _timerTicker = new();

    /// <summary>
    /// A live view of the list, so adding or removing a ticker while enumerating it breaks the
    /// enumeration.
    /// </summary>
    public IReadOnlyList<ITimerTicker> Timers => _timerTicker;

    public void AddTimer(ITimerTicker ticker) => _timerTicker.Add(ticker);

    /// <summary>
    /// Removes the first matching entry only; a ticker added twice stays registered once.
    /// </summary>
    public void RemoveTimer(ITimerTicker ticker) => _timerTicker.Remove(ticker);

    public void Reset() => _timerTicker.Clear();
}
