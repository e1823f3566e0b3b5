namespace Orv.Engine.Window;

/// <summary>
/// Holds a frame rate by deadlines: frame n ends no earlier than start + n × period, so a late frame is followed by
/// a shorter wait and the average stays at the target as long as the work fits. A frame that is more than one
/// period late starts a new schedule instead of rushing to catch up.
/// </summary>
public sealed class FramePacer
{
    private readonly Func<double> _now;
    private readonly Action<double> _wait;
    private double _deadline = double.NaN;

    /// <param name="targetFps">Frames per second; 0 or less disables pacing.</param>
    /// <param name="now">Monotonic seconds.</param>
    /// <param name="wait">Blocks for about the given seconds (it may return early; the pacer checks again).</param>
    public FramePacer(int targetFps, Func<double> now, Action<double> wait)
    {
        Period = targetFps > 0 ? 1.0 / targetFps : 0;
        _now = now;
        _wait = wait;
    }

    /// <summary>How close to the deadline counts as on time.</summary>
    public const double Tolerance = 1e-4;

    public double Period { get; }

    /// <summary>Waits until the current frame's deadline, then schedules the next.</summary>
    public void EndFrame()
    {
        if (Period <= 0) return;
        var now = _now();
        if (double.IsNaN(_deadline) || now > _deadline + Period)
        {
            _deadline = now + Period;
            return;
        }
        for (var left = _deadline - now; left > Tolerance; left = _deadline - _now()) _wait(left);
        _deadline += Period;
    }

    /// <summary>Sleeps most of the time and spins the last stretch, since sleeps overshoot by up to a millisecond or so.</summary>
    public static void SleepThenSpin(double seconds)
    {
        const double spinSeconds = 0.002;
        if (seconds > spinSeconds) Thread.Sleep(TimeSpan.FromSeconds(seconds - spinSeconds));
        else Thread.SpinWait(200);
    }
}
