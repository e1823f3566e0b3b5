using Orv.Engine.Window;

namespace Orv.Engine.Tests;

public class WindowFrameStatsTests
{
    [Fact]
    public void Warm_up_frames_are_left_out_of_the_averages()
    {
        var stats = new FrameStats(warmupFrames: 2);
        stats.Record(1.0, 0.9); // shader compilation
        stats.Record(0.5, 0.4);
        stats.Record(1 / 60.0, 0.002);
        stats.Record(1 / 60.0, 0.004);
        stats.Record(0.05, 0.003); // a hitch

        Assert.Equal(5, stats.TotalFrames);
        Assert.Equal(3, stats.MeasuredFrames);
        Assert.Equal((2 / 60.0 + 0.05) * 1000 / 3, stats.AverageFrameMs, 6);
        Assert.Equal(3.0, stats.AverageWorkMs, 6);
        Assert.Equal(50.0, stats.SlowestFrameSeconds * 1000, 6);
        Assert.Equal(1, stats.SlowFrames);
        Assert.Contains("fps", stats.Summary());
    }

    [Fact]
    public void No_measured_frames_and_bad_samples_give_zeros_not_errors()
    {
        var stats = new FrameStats(warmupFrames: 10);
        stats.Record(0.016, 0.001);
        Assert.Equal(0, stats.AverageFrameMs);
        Assert.Equal(0, stats.AverageFps);
        Assert.Contains("0 measured", stats.Summary());

        var bad = new FrameStats(warmupFrames: 0);
        bad.Record(double.NaN, -1);
        Assert.Equal(0, bad.AverageFrameMs);
        Assert.Equal(1, bad.MeasuredFrames);
    }
}
