/*
 * Pins the command line contract of AppOptions.Parse: defaults, the two ways to write a value, and
 * the combinations it refuses. Parse either returns a complete options object or throws
 * AppOptionsException with a reason. The tests match a fragment of that reason, so rewording a
 * message can break them.
 */
using Orv.App;

namespace Orv.Engine.Tests;

public class AppOptionsTests
{
    [Fact]
    public void No_arguments_open_the_window_at_the_default_size()
    {
        var o = AppOptions.Parse([]);
        Assert.False(o.Headless);
        Assert.Null(o.Frames);
        Assert.Null(o.ScreenshotPath);
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Equal(60, o.TargetFps);
        // Fps stays null when no pace was given, while TargetFps falls back to 60; the pair tells
        // a chosen pace from the default one.
        Assert.Null(o.Fps);
        Assert.True(o.VSync);
    }

    [Fact]
    public void Smoke_run_options_are_read_in_both_spellings()
    {
        // Mixes "--name value" with "--name=value" in one call, and passes a path with a space to
        // show that a value is taken whole. A pace of 0 is accepted here and lands in both
        // TargetFps and Fps.
        var o = AppOptions.Parse(["--frames", "120", "--screenshot", "out dir/shot.png", "--stats", "--width=800", "--height", "600", "--no-vsync", "--fps=0", "--render-scale", "0.5"]);
        Assert.Equal(0.5f, o.RenderScale);
        Assert.Equal(120, o.Frames);
        Assert.Equal("out dir/shot.png", o.ScreenshotPath);
        Assert.True(o.Stats);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.False(o.VSync);
        Assert.Equal(0, o.TargetFps);
        Assert.Equal(0, o.Fps);

        Assert.Null(o.Language);
        Assert.Equal("ru", AppOptions.Parse(["--tour", "dir", "--language", "ru"]).Language);

        var headless = AppOptions.Parse(["--headless", "--frames=3"]);
        Assert.True(headless.Headless);
        Assert.Equal(3, headless.Frames);
    }

    [Theory]
    [InlineData(false, "--bot")]
    [InlineData(true, "--bot", "--newcomer")]
    [InlineData(true, "--newcomer", "--bot", "--window")]
    public void The_newcomer_bot_is_chosen_with_the_bot(bool newcomer, params string[] args)
    {
        var o = AppOptions.Parse(args);
        Assert.True(o.Bot);
        Assert.Equal(newcomer, o.BotNewcomer);
    }

    /// <summary>
    /// Each row gives the expected fragment first, then the arguments. "--frames --stats" shows
    /// that a following option is not swallowed as a value. Numbers must be plain digits within a
    /// range: 1e3, the overflowing 99999999999, Arabic-Indic digits and a width of 10 fail alike.
    /// Render scale takes a point as decimal separator, so "0,5" is refused instead of being read
    /// as 5 or 0.5.
    /// </summary>
    [Theory]
    [InlineData("Unknown option", "--fullscreen")]
    [InlineData("Unknown option", "frames")]
    [InlineData("needs a value", "--frames")]
    [InlineData("needs a value", "--frames", "--stats")]
    [InlineData("whole number", "--frames", "0")]
    [InlineData("whole number", "--frames", "-5")]
    [InlineData("whole number", "--frames", "1e3")]
    [InlineData("whole number", "--frames", "99999999999")]
    [InlineData("whole number", "--width", "10")]
    [InlineData("whole number", "--fps", "١٢")]
    [InlineData("from 0.25 to 2", "--render-scale", "3")]
    [InlineData("from 0.25 to 2", "--render-scale", "0,5")]
    [InlineData("from 0.25 to 2", "--render-scale", "NaN")]
    [InlineData("takes no value", "--headless=yes")]
    [InlineData("one of en, ru", "--language", "de")]
    [InlineData("needs a path", "--screenshot=")]
    [InlineData("cannot be combined", "--headless", "--frames", "5", "--screenshot", "a.png")]
    [InlineData("needs --frames", "--screenshot", "a.png")]
    [InlineData("cannot be combined", "--click-check", "12", "--headless")]
    [InlineData("whole number", "--click-check", "0")]
    [InlineData("needs --bot", "--window")]
    [InlineData("needs --bot", "--newcomer")]
    [InlineData("takes no value", "--bot", "--newcomer=yes")]
    [InlineData("cannot be combined", "--bot", "--auto-consent")]
    [InlineData("cannot be combined", "--bot", "--headless")]
    [InlineData("needs --bot", "--soak", "10")]
    [InlineData("leave out --data", "--bot", "--soak", "10", "--data", "somewhere")]
    [InlineData("whole number", "--bot", "--soak", "0")]
    public void Bad_arguments_are_refused_with_a_reason(string reason, params string[] args)
    {
        var error = Assert.Throws<AppOptionsException>(() => AppOptions.Parse(args));
        Assert.Contains(reason, error.Message);
    }
}
