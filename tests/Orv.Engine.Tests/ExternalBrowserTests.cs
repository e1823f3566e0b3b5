using Orv.Engine;

namespace Orv.Engine.Tests;

public sealed class ExternalBrowserTests
{
    /// <summary>
    /// Escaped separators such as %26 and %0A stay inside the mail body and pass, while a raw space
    /// is refused. A comma or second @ would mean more than one recipient, and a domain needs a dot
    /// and no leading hyphen. The scheme's case does not matter.
    /// </summary>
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
    [InlineData("mailto:support@orv.example?subject=Player&body=hi%26cc%3Devil%40x.example%0Abye", true)]
    [InlineData("MAILTO:support@orv.example", true)]
    [InlineData("mailto:support@orv.example,evil@x.example", false)]
    [InlineData("mailto:support@orv.example?body=a b", false)]
    [InlineData("mailto:support@localhost", false)]
    [InlineData("mailto:-x@orv.example", true)]
    [InlineData("mailto:a@-orv.example", false)]
    [InlineData("mailto:@orv.example", false)]
    [InlineData("mailto:a@b@orv.example", false)]
    [InlineData("mailto:", false)]
    public void Only_absolute_https_addresses_and_one_recipient_mail_addresses_are_opened(string url, bool opened)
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
        // The world's property and its container must give the same instance, or a recorded
        // address could be missed.
        Assert.Same(host.World.Browser, host.World.Container.Resolve<IExternalBrowser>());
        // Nor does it touch the desktop's clipboard: the text stays in the process.
        host.World.Container.Resolve<IClipboard>().SetText("0123abcd-4567-89ef-0123-456789abcdef");
        Assert.Equal("0123abcd-4567-89ef-0123-456789abcdef", host.World.Clipboard.GetText());
    }
}
