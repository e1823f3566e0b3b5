using Tools.CheatFpsLabel.Runtime;

namespace Orv.GameUi.Tests;

public sealed class CheatLabelTests
{
    private static CheatFreezeLabel Run(params (float Frame, int Count)[] frames)
    {
        var label = new CheatFreezeLabel();
        foreach (var (frame, count) in frames)
            for (var i = 0; i < count; i++) label.Step(frame);
        return label;
    }

    [Fact]
    public void Short_frames_never_show_a_freeze() => Assert.False(Run((0.05f, 200)).IsActive);

    [Fact]
    public void A_freeze_shows_fully_until_its_last_second_then_fades()
    {
        var label = Run((0.2f, 1));
        Assert.Equal(("FREEZE: 200 ms", 1f), (label.Text, label.Alpha));
        Assert.Equal(2f, label.HoldTimeLeft, 0.001f);
        label.Step(0.05f);
        for (var i = 0; i < 18; i++) label.Step(0.05f);
        Assert.Equal(1f, label.Alpha);
        label.Step(0.05f);
        label.Step(0.05f);
        Assert.True(label.Alpha is > 0f and < 1f);
        for (var i = 0; i < 20; i++) label.Step(0.05f);
        Assert.Equal((false, string.Empty), (label.IsActive, label.Text));
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0.9f, 0.9f)]
    public void A_shorter_freeze_replaces_the_shown_one_only_from_its_share(float next, float shown)
    {
        var label = Run((1f, 1), (next, 1));
        Assert.Equal(shown, label.CurrentFreeze);
    }

    [Fact]
    public void A_long_freeze_is_held_at_most_five_seconds() => Assert.Equal(5f, Run((1f, 1)).HoldTimeLeft);

    [Fact]
    public void The_frame_rate_is_the_smoothed_frame_time_rounded()
    {
        var fps = new CheatFpsLabel { Smoothing = 1f };
        Assert.Equal("FPS: 60", fps.Next(1f / 60f));
        Assert.Equal("FPS: 4", fps.Next(0.25f));
    }
}
