/*
 * Checks how DynamicResolution picks a render scale: the range follows from the screen, a low
 * frame rate moves the scale down within it, and a high one moves it up. The first tests tick the
 * class directly with made-up frame times, and the last ones run DynamicResolutionComponent in a
 * headless world and read the scale from its render settings. Time is simulated throughout, so the
 * speed of the machine has no influence.
 */
using Orv.WebService.Abstractions;
using Orv.WebService.Runtime;

namespace Orv.WebService.Tests;

public sealed class DynamicResolutionTests
{
    private sealed class Target : IRenderScaleTarget
    {
        private float _scale = 1f;

        public float RenderScale
        {
            get => _scale;
            set
            {
                _scale = value;
                Writes.Add(value);
            }
        }

        public List<float> Writes { get; } = new();
    }

    private sealed record Screen(int Width, int Height, float Dpi) : IScreenMetrics;

    /// <summary>
    /// Values are compared to three decimals. A screen of 0 by 0 must still give a usable range,
    /// the same 0.666 to 1 as the 2048 by 1536 one.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 400, 0.666f, 0.8333f)]
    [InlineData(1920, 1080, 420, 0.4757f, 0.7143f)]
    [InlineData(2048, 1536, 264, 0.666f, 1f)]
    [InlineData(0, 0, 100, 0.666f, 1f)]
    public void Scale_range_of_a_screen(int width, int height, float dpi, float min, float max)
    {
        var component = new DynamicResolution(new Target(), new Screen(width, height, dpi));
        Assert.Equal(min, component.ScaleRange.Min, 3);
        Assert.Equal(max, component.ScaleRange.Max, 3);
    }

    [Fact]
    public void Low_frame_rate_lowers_to_the_minimum_and_a_good_one_raises_to_the_maximum()
    {
        var target = new Target();
        var component = new DynamicResolution(target, new Screen(2048, 1536, 264));
        var lowered = new List<float>();
        for (var window = 0; window < 7; window++)
        {
            // Three frames make a window of 0.3 seconds. The first window changes nothing, then
            // each one multiplies the scale by 0.9: 1, 0.9, 0.81, 0.729. The next step would be
            // 0.656, so it stops at the minimum of 0.666.
            Frames(component, 3, 0.1f); // 10 fps
            lowered.Add(component.RenderScale);
        }

        Assert.Equal(new[] { 1f, 0.9f, 0.81f, 0.729f, 0.666f, 0.666f, 0.666f }, lowered.Select(v => MathF.Round(v, 3)));

        for (var window = 0; window < 40; window++)
        {
            Frames(component, 60, 1f / 120); // 120 fps
        }

        // Compared without tolerance: after 20 simulated seconds the scale must rest exactly on
        // the maximum, not just near it.
        Assert.Equal(1f, component.RenderScale);
    }

    [Fact]
    public void Manual_scale_suspends_the_adjustment_and_is_written_at_once()
    {
        var target = new Target();
        var component = new DynamicResolution(target, new Screen(2048, 1536, 264));
        // 0.5 lies below this screen's minimum of 0.666, so a manual value is not limited to the
        // range. It reaches the target before any tick.
        component.ManualScale = 0.5f;
        Assert.Equal(0.5f, target.RenderScale);
        Frames(component, 30, 0.1f);
        Assert.Equal(0.5f, component.RenderScale);
        // Null hands control back to the adjustment, which brings the scale up to the minimum even
        // though the frame rate is still low.
        component.ManualScale = null;
        Frames(component, 9, 0.1f);
        Assert.Equal(0.666f, component.RenderScale, 3);
    }

    [Fact]
    public void In_a_scene_a_slow_world_renders_its_3d_smaller_and_returns_to_full_resolution_when_it_recovers()
    {
        using var host = new Orv.Engine.HeadlessHost(new Orv.Engine.HeadlessOptions { FrameDelta = TimeSpan.FromSeconds(0.1) });
        host.World.CreateObject("Dynamic resolution").AddComponent<DynamicResolutionComponent>();
        var settings = Orv.Engine.Rendering.RenderSettings.Of(host.World);
        host.RunFrames(60); // six seconds at 10 fps
        Assert.Equal(0.666f, settings.RenderScale, 3);

        // 600 frames at 60 fps are ten simulated seconds, enough to climb back to exactly 1.
        host.FrameDelta = TimeSpan.FromSeconds(1.0 / 60.0);
        host.RunFrames(600);
        Assert.Equal(1f, settings.RenderScale);
    }

    [Fact]
    public void A_scale_fixed_for_the_run_is_kept_whatever_the_frame_rate()
    {
        using var host = new Orv.Engine.HeadlessHost(new Orv.Engine.HeadlessOptions { FrameDelta = TimeSpan.FromSeconds(0.1) });
        // Bound before the component is added. 1.5 is above the automatic maximum and is kept
        // through the same 60 slow frames that lead to 0.666 in the test above.
        host.World.Container.BindInstance(new ManualRenderScale(1.5f));
        host.World.CreateObject("Dynamic resolution").AddComponent<DynamicResolutionComponent>();
        host.RunFrames(60);
        Assert.Equal(1.5f, Orv.Engine.Rendering.RenderSettings.Of(host.World).RenderScale);
    }

    /// <summary>
    /// Simulates count times delta seconds at a steady rate: 30 frames of 0.1 are three seconds at
    /// 10 fps.
    /// </summary>
    private static void Frames(DynamicResolution component, int count, float delta)
    {
        for (var i = 0; i < count; i++)
        {
            component.Tick(delta);
        }
    }
}
