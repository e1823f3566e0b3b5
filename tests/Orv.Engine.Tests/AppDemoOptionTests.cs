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
    public void Known_demo_names_are_taken(string name)
    {
        var o = AppOptions.Parse(["--demo", name]);
        Assert.Equal(name, o.Demo);
        Assert.True(o.Msaa);
        Assert.False(AppOptions.Parse(["--no-msaa"]).Msaa);
    }

    [Theory]
    [InlineData("drive-into-walls")]
    [InlineData("../street")]
    public void An_unknown_demo_is_refused_with_the_known_names(string name)
    {
        var e = Assert.Throws<AppOptionsException>(() => AppOptions.Parse(["--demo", name]));
        Assert.Contains("street", e.Message);
        Assert.Throws<AppOptionsException>(() => AppOptions.Parse(["--demo"]));
    }
}
