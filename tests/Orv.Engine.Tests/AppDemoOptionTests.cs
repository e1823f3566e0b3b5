/*
 * Checks how AppOptions.Parse treats --demo: which names it accepts, what it says about others,
 * and which options the bare-cubes demo rules out. Refusals surface as AppOptionsException, whose
 * message is matched by fragment.
 */
using Orv.App;
using Xunit;

namespace Orv.Engine.Tests;

public class AppDemoOptionTests
{
    [Theory]
    [InlineData("street")]
    [InlineData("street-load")]
    [InlineData("street-load-unmerged")]
    [InlineData("vehicle")]
    [InlineData("battle")]
    [InlineData("battle-test")]
    [InlineData("bare-cubes")]
    public void Known_demo_names_are_taken(string name)
    {
        var o = AppOptions.Parse(["--demo", name]);
        Assert.Equal(name, o.Demo);
        // Multisampling stays on unless --no-msaa is given, whichever demo is chosen.
        Assert.True(o.Msaa);
        Assert.False(AppOptions.Parse(["--no-msaa"]).Msaa);
    }

    [Theory]
    [InlineData("drive-into-walls")]
    [InlineData("../street")]
    public void An_unknown_demo_is_refused_with_the_known_names(string name)
    {
        var e = Assert.Throws<AppOptionsException>(() => AppOptions.Parse(["--demo", name]));
        // The message has to list valid names; for the drive-into-walls case "street" can come
        // from nowhere else.
        Assert.Contains("street", e.Message);
        // A trailing --demo without a name is refused too, rather than read as no demo.
        Assert.Throws<AppOptionsException>(() => AppOptions.Parse(["--demo"]));
    }

    [Theory]
    [InlineData("--headless")]
    [InlineData("--tour", "shots")]
    [InlineData("--screenshot", "cubes.png", "--frames", "10")]
    public void The_bare_program_runs_in_the_window_alone(params string[] other)
    {
        var e = Assert.Throws<AppOptionsException>(() => AppOptions.Parse(["--demo", "bare-cubes", .. other]));
        Assert.Contains("bare-cubes", e.Message);
        // --frames alone is allowed with bare-cubes, so in the screenshot case above it is
        // --screenshot that causes the refusal.
        Assert.Equal(50, AppOptions.Parse(["--demo", "bare-cubes", "--frames", "50"]).Frames);
    }
}
