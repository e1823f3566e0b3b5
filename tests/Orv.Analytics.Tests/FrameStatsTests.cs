/*
 * Checks the frame-time statistics in two ways: by calling the calculation directly on small
 * series, and by running scenes in a headless world and reading what comes out. In the second, one
 * counter feeds both a local list and the analytics service, so the two outcomes can be compared.
 */
using Orv.Analytics.Abstractions;
using Orv.Analytics.Runtime;
using Orv.Engine;

namespace Orv.Analytics.Tests;

public sealed class FrameStatsTests
{
    [Fact]
    public void A_known_series_gives_its_mean_and_interpolated_percentiles()
    {
        // The input is unsorted on purpose. Percentiles interpolate at rank p * (n - 1) of the
        // sorted values: P50 has rank 1.5, halfway between 0.02 and 0.03, and P005 has rank 0.015,
        // giving 0.01015.
        var stats = FPSCounter.ComputeStats("Map", [0.04f, 0.01f, 0.03f, 0.02f]);
        Assert.Equal(0.1, stats.Time, 5);
        Assert.Equal(0.025f, stats.MeanMs, 5);
        Assert.Equal(0.025f, stats.P50, 5);
        Assert.Equal(0.01f + 0.01f * 3 * 0.005f, stats.P005, 6);
        Assert.Equal(0.04f - 0.01f * 3 * 0.005f, stats.P995, 6);
    }

    [Fact]
    public void One_frame_gives_that_frame_everywhere_and_none_gives_zeros()
    {
        var one = FPSCounter.ComputeStats("A", [0.016f]);
        Assert.All(new[] { one.P005, one.P01, one.P50, one.P995, one.MeanMs }, v => Assert.Equal(0.016f, v));
        Assert.Equal(new FrameTimeSceneStats("B", 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0), FPSCounter.ComputeStats("B", []));
        Assert.Equal(0f, FPSCounter.PercentileLinear([], 0.5f));
    }

    [Fact]
    public void A_scene_is_reported_when_it_ends_only_past_the_threshold_and_the_service_sends_what_its_counter_reports()
    {
        using var rig = new AnalyticsRig();
        var host = rig.Host;
        host.World.Scenes.Register("Short", _ => { });
        host.World.Scenes.Register("Long", _ => { });
        var counter = host.World.Scenes.Persistent.CreateObject("Stats").AddComponent<FPSCounter>();
        var raised = new List<FrameTimeSceneStats>();
        counter.OnSceneFrameTimeStats += raised.Add;
        // The service finds the counter in the place the counter took as it woke.
        rig.Analytics.Initialize();
        host.FrameDelta = TimeSpan.FromSeconds(0.5);

        // At 0.5 s a frame, Short lasts about 2.5 s and goes unreported, while Long lasts about 5
        // s and is reported once the next load ends it. The time range leaves about one frame of
        // slack at either end.
        host.World.Scenes.LoadAsync("Short");
        host.RunFrames(5);
        host.World.Scenes.LoadAsync("Long");
        host.RunFrames(10);
        host.World.Scenes.LoadAsync("Short");
        host.RunFrames(2);

        var report = Assert.Single(raised);
        Assert.Equal("Long", report.SceneName);
        Assert.InRange(report.Time, 4.4, 5.6);
        Assert.Equal(0.5f, report.P50);
        Assert.True(counter.RecordedFrames <= 3);
        Assert.Equal("Long", Assert.Single(rig.Product.Named("FPS_stats"))["SceneName"]);
        Assert.Same(counter, rig.FrameStats.Instance);
        counter.SceneObject.Destroy();
        host.RunFrame();
        Assert.Null(rig.FrameStats.Instance);
    }
}
