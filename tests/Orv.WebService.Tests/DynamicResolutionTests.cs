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
            Frames(component, 3, 0.1f); // 10 fps
            lowered.Add(component.RenderScale);
        }

        Assert.Equal(new[] { 1f, 0.9f, 0.81f, 0.729f, 0.666f, 0.666f, 0.666f }, lowered.Select(v => MathF.Round(v, 3)));

        for (var window = 0; window < 40; window++)
        {
            Frames(component, 60, 1f / 120); // 120 fps
        }

        Assert.Equal(1f, component.RenderScale);
    }

    [Fact]
    public void Manual_scale_suspends_the_adjustment_and_is_written_at_once()
    {
        var target = new Target();
        var component = new DynamicResolution(target, new Screen(2048, 1536, 264));
        component.ManualScale = 0.5f;
        Assert.Equal(0.5f, target.RenderScale);
        Frames(component, 30, 0.1f);
        Assert.Equal(0.5f, component.RenderScale);
        component.ManualScale = null;
        Frames(component, 9, 0.1f);
        Assert.Equal(0.666f, component.RenderScale, 3);
    }

    private static void Frames(DynamicResolution component, int count, float delta)
    {
        for (var i = 0; i < count; i++)
        {
            component.Tick(delta);
        }
    }
}
