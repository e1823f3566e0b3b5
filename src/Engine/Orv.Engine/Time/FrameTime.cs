namespace Orv.Engine;

/// <summary>
/// Frame timing of one world. All values are in seconds. Updated by <see cref="World.Step"/> at the start of every frame.
/// Inside the fixed-step phase <see cref="DeltaTime"/> reads as <see cref="FixedDeltaTime"/>.
/// </summary>
public sealed class FrameTime
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 1f / 60f;
    private float _maximumDeltaTime = 1f / 3f;

    /// <summary>Scaled seconds of the current frame (the fixed step inside the fixed-step phase).</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of the current frame, whatever phase reads it.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame, not scaled and not clamped.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Length of one fixed (physics) step in scaled seconds.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "The fixed step must be a positive number of seconds.");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>Upper bound of the scaled frame delta, so a long hitch does not run an unbounded catch-up.</summary>
    public float MaximumDeltaTime
    {
        get => _maximumDeltaTime;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value));
            _maximumDeltaTime = value;
        }
    }

    /// <summary>Most fixed steps run in one frame; the rest of the backlog is dropped.</summary>
    public int MaximumFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Multiplier of scaled time; 0 pauses scaled time, fixed steps and scaled waits.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "The time scale must be a finite number of zero or more.");
            _timeScale = value;
        }
    }

    /// <summary>Number of frames started so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Scaled seconds since the world started (at the start of the current frame, or of the current fixed step inside that phase).</summary>
    public double Time => InFixedStep ? FixedTime : FrameTimeSeconds;

    /// <summary>Scaled seconds at the start of the current frame.</summary>
    public double FrameTimeSeconds { get; private set; }

    /// <summary>Scaled seconds of simulated fixed steps so far.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Unscaled seconds since the world started (sum of frame deltas).</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since start-up as measured by the world's clock.</summary>
    public double RealtimeSinceStartup { get; internal set; }

    /// <summary>True while the world runs the fixed-step phase.</summary>
    public bool InFixedStep { get; internal set; }

    internal double FixedAccumulator;

    /// <summary>
    /// How far the frame is between the last fixed step and the next one (0..1): scaled time left over after the
    /// frame's fixed steps divided by <see cref="FixedDeltaTime"/>. Rendering draws a body at
    /// lerp(previous step pose, last step pose, this fraction) so motion stays smooth between physics steps.
    /// </summary>
    public float FixedInterpolationFraction => (float)Math.Clamp(FixedAccumulator / _fixedDeltaTime, 0.0, 1.0);

    internal void BeginFrame(double realDeltaSeconds)
    {
        if (double.IsNaN(realDeltaSeconds) || realDeltaSeconds < 0) realDeltaSeconds = 0;
        FrameCount++;
        UnscaledDeltaTime = (float)realDeltaSeconds;
        UnscaledTime += realDeltaSeconds;
        var scaled = Math.Min(realDeltaSeconds, _maximumDeltaTime) * _timeScale;
        FrameDeltaTime = (float)scaled;
        FrameTimeSeconds += scaled;
        FixedAccumulator += scaled;
    }

    internal void AdvanceFixed() => FixedTime += _fixedDeltaTime;
}
