/*
 * Tests frame timing: FrameStats, which averages recorded frame times, and FramePacer, which waits
 * at the end of a frame to hold a target rate. Times are passed to the statistics by hand, and the
 * pacer gets a fake clock and a fake wait that moves this clock on, so nothing really sleeps and
 * results are repeatable.
 */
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
        stats.Record(1 / 60.0, 0.002, 0.001);
        stats.Record(1 / 60.0, 0.004, 0.002);
        stats.Record(0.05, 0.003, 0.003); // a hitch

        Assert.Equal(5, stats.TotalFrames);
        Assert.Equal(3, stats.MeasuredFrames);
        // Only the last three frames count: (16.67 + 16.67 + 50) / 3 is about 27.8 ms. Work
        // averages (2 + 4 + 3) / 3 = 3 ms and presenting (1 + 2 + 3) / 3 = 2 ms.
        Assert.Equal((2 / 60.0 + 0.05) * 1000 / 3, stats.AverageFrameMs, 6);
        Assert.Equal(3.0, stats.AverageWorkMs, 6);
        Assert.Equal(2.0, stats.AveragePresentMs, 6);
        Assert.Equal(50.0, stats.SlowestFrameSeconds * 1000, 6);
        Assert.Equal(1, stats.SlowFrames);
        Assert.Contains("fps", stats.Summary());
    }

    [Fact]
    public void A_restart_drops_what_was_measured_and_warms_up_again()
    {
        var stats = new FrameStats(warmupFrames: 1);
        stats.Record(2.0, 1.9);
        stats.Record(0.5, 0.4); // the load screen
        stats.Restart();
        stats.Record(1.0, 0.9); // the new scene's first frame
        stats.Record(0.02, 0.01);

        // The total survives a restart, but the averages and the slowest frame do not. The 1.0
        // frame is the new warm-up, so only 0.02 is measured.
        Assert.Equal(4, stats.TotalFrames);
        Assert.Equal(1, stats.MeasuredFrames);
        Assert.Equal(20.0, stats.AverageFrameMs, 6);
        Assert.Equal(20.0, stats.SlowestFrameSeconds * 1000, 6);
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
        // An invalid sample still counts as a measured frame but adds nothing, so it cannot turn
        // the average into NaN.
        bad.Record(double.NaN, -1);
        Assert.Equal(0, bad.AverageFrameMs);
        Assert.Equal(1, bad.MeasuredFrames);
    }
}

public class WindowFramePacerTests
{
    [Fact]
    public void Late_frames_are_followed_by_shorter_waits_so_the_average_holds()
    {
        var now = 0.0;
        var waits = new List<double>();
        // The wait moves the same clock that the pacer reads; otherwise a pacer that checks the
        // time after waiting would never see it pass.
        var pacer = new FramePacer(50, () => now, s => { waits.Add(s); now += s; });
        pacer.EndFrame(); // first frame: starts the schedule at 0.02
        now += 0.005;
        pacer.EndFrame(); // waits until 0.02
        Assert.Equal(0.02, now, 3);
        now += 0.03; // a late frame: 0.05 is past the 0.04 deadline but within one period
        pacer.EndFrame();
        Assert.Equal(0.05, now, 9); // no wait
        now += 0.001;
        // The deadline stays on the 0.02 grid, so this wait is 0.009. Counting a full period from
        // the late frame would end at 0.07 and lower the average rate.
        pacer.EndFrame(); // catches up: waits until 0.06
        Assert.Equal(0.06, now, 3);
    }

    [Fact]
    public void A_stall_longer_than_a_period_restarts_the_schedule_instead_of_rushing()
    {
        var now = 0.0;
        var pacer = new FramePacer(50, () => now, s => now += s);
        pacer.EndFrame();
        // The frame ends 0.98 behind its deadline. Keeping the old schedule would let about 49
        // frames run without a wait, so the next deadline becomes 1.0 + 0.02.
        now += 1.0; // stall
        pacer.EndFrame();
        Assert.Equal(1.0, now, 9);
        now += 0.001;
        pacer.EndFrame();
        Assert.Equal(1.02, now, 3);
    }

    [Fact]
    public void Zero_target_never_waits_and_early_returning_waits_are_repeated()
    {
        var calls = 0;
        var off = new FramePacer(0, () => 0, _ => calls++);
        off.EndFrame();
        off.EndFrame();
        Assert.Equal(0, calls);

        var now = 0.0;
        // Each wait covers a quarter of the time asked for, so the pacer must keep asking until
        // the clock is within Tolerance of 0.1. The counter is still 0 from the first part, so it
        // counts only these waits.
        var pacer = new FramePacer(10, () => now, s => { calls++; now += s / 4; });
        pacer.EndFrame();
        pacer.EndFrame();
        Assert.True(now >= 0.1 - FramePacer.Tolerance);
        Assert.True(calls > 1);
    }
}

public class WindowFrameStatsCapTests
{
    /// <summary>
    /// The same 33 ms frame is slow at a cap of 60 but on time at 30, where 51 ms is just over the
    /// 50 ms border. With no cap, 33 ms is slow again.
    /// </summary>
    [Theory]
    [InlineData(60, 1 / 60.0, 0)]
    [InlineData(60, 1 / 30.0, 1)]
    // Paced to 30 fps, a 33 ms frame is on time; 1.5 periods of 30 fps are late.
    [InlineData(30, 1 / 30.0, 0)]
    [InlineData(30, 0.051, 1)]
    [InlineData(0, 1 / 30.0, 1)]
    public void The_slow_frame_border_follows_the_frame_rate_cap(int fps, double frameSeconds, int slow)
    {
        var stats = new FrameStats(warmupFrames: 0, targetFps: fps);
        stats.Record(frameSeconds, 0.001);
        Assert.Equal(slow, stats.SlowFrames);
    }
}
