using Orv.Engine;

namespace Orv.Engine.Tests;

public sealed class ExternalBrowserTests
{
    [Theory]
    [InlineData("https://orv.example.com/privacy", true)]
    [InlineData("https://orv.example.com/terms?lang=en#top", true)]
    [InlineData("http://orv.example.com/privacy", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("--help", false)]
    [InlineData("https://orv.example.com/a b", false)]
    [InlineData("https://orv.example.com/;reboot\n", false)]
    [InlineData("", false)]
    public void Only_absolute_https_addresses_are_opened(string url, bool opened)
    {
        var browser = new RecordingBrowser();
        Assert.Equal(opened, browser.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, browser.Opened.Count);
        // The desktop's opener is never started for a refused address.
        if (!opened) Assert.False(new DesktopBrowser().OpenUrl(url));
    }

    [Fact]
    public void A_headless_world_opens_no_browser()
    {
        using var host = new HeadlessHost();
        Assert.IsType<RecordingBrowser>(host.World.Browser);
        Assert.Same(host.World.Browser, host.World.Container.Resolve<IExternalBrowser>());
    }
}
