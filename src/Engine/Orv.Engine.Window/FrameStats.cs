using System.Globalization;

namespace Orv.Engine.Window;

/// <summary>
/// Frame-time statistics of a run. Frame time is from one frame's start to the next (what the player sees,
/// including the wait for vsync); work time is the part spent stepping the world and issuing the draw calls, present
/// time the buffer swap that follows (where a software renderer does the actual rasterising). The first
/// <see cref="WarmupFrames"/> frames (shader compilation, font atlases, first uploads) are left out, and again after
/// each <see cref="Restart"/> (the window host restarts the measure when a scene loads, so the figures are those of the
/// scene on screen, not of the loading before it).
/// </summary>
public sealed class FrameStats
{
    /// <param name="warmupFrames">Frames left out at the start.</param>
    /// <param name="targetFps">The frame-rate cap the frames are paced to (0 or less: none, judged against 60 fps).</param>
    public FrameStats(int warmupFrames = 10, int targetFps = 60)
    {
        WarmupFrames = Math.Max(0, warmupFrames);
        _warmupLeft = WarmupFrames;
        SlowFrameSeconds = 1.5 / (targetFps > 0 ? targetFps : 60);
    }

    public int WarmupFrames { get; }
    private int _warmupLeft;
    /// <summary>Frames longer than this count as slow: 1.5 frame periods of the frame-rate cap (a missed frame).</summary>
    public double SlowFrameSeconds { get; }
    public int TotalFrames { get; private set; }
    public int MeasuredFrames { get; private set; }
    public double TotalFrameSeconds { get; private set; }
    public double TotalWorkSeconds { get; private set; }
    /// <summary>Time spent handing the frame to the display (buffer swap, and with a software renderer the drawing itself).</summary>
    public double TotalPresentSeconds { get; private set; }
    public double SlowestFrameSeconds { get; private set; }
    /// <summary>Measured frames longer than <see cref="SlowFrameSeconds"/>.</summary>
    public int SlowFrames { get; private set; }

    public double AverageFrameMs => MeasuredFrames == 0 ? 0 : TotalFrameSeconds * 1000 / MeasuredFrames;
    public double AverageWorkMs => MeasuredFrames == 0 ? 0 : TotalWorkSeconds * 1000 / MeasuredFrames;
    public double AveragePresentMs => MeasuredFrames == 0 ? 0 : TotalPresentSeconds * 1000 / MeasuredFrames;
    public double AverageFps => TotalFrameSeconds <= 0 ? 0 : MeasuredFrames / TotalFrameSeconds;

    public void Record(double frameSeconds, double workSeconds, double presentSeconds = 0)
    {
        TotalFrames++;
        if (_warmupLeft > 0)
        {
            _warmupLeft--;
            return;
        }
        if (!double.IsFinite(frameSeconds) || frameSeconds < 0) frameSeconds = 0;
        if (!double.IsFinite(workSeconds) || workSeconds < 0) workSeconds = 0;
        if (!double.IsFinite(presentSeconds) || presentSeconds < 0) presentSeconds = 0;
        MeasuredFrames++;
        TotalFrameSeconds += frameSeconds;
        TotalWorkSeconds += workSeconds;
        TotalPresentSeconds += presentSeconds;
        SlowestFrameSeconds = Math.Max(SlowestFrameSeconds, frameSeconds);
        if (frameSeconds > SlowFrameSeconds) SlowFrames++;
    }

    /// <summary>Drops what was measured so far and starts a new warm-up (<see cref="TotalFrames"/> keeps counting).</summary>
    public void Restart()
    {
        _warmupLeft = WarmupFrames;
        MeasuredFrames = 0;
        TotalFrameSeconds = TotalWorkSeconds = TotalPresentSeconds = SlowestFrameSeconds = 0;
        SlowFrames = 0;
    }

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"frames: {TotalFrames} ({MeasuredFrames} measured), average frame {AverageFrameMs:0.00} ms ({AverageFps:0.0} fps), " +
        $"average work {AverageWorkMs:0.00} ms, average present {AveragePresentMs:0.00} ms, slowest {SlowestFrameSeconds * 1000:0.00} ms, slow frames {SlowFrames}");
}
