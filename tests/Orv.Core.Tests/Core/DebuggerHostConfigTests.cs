/*
 * Checks how WorldDebuggerHost hands over settings read ahead of time: LoadConfigAhead starts the
 * read, the next LoadConfig takes its result, and a further LoadConfig reads afresh. The first
 * test compares that result with one from a host that loads directly. The second points the
 * content root at a temporary folder whose settings file appears only after the first load has
 * returned null.
 */
using Orv.Engine;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Core.Tests.Core;

public class DebuggerHostConfigTests
{
    [Fact]
    public void SettingsReadAheadAreThePackagedOnesAndALaterLoadReadsAgain()
    {
        using var host = new HeadlessHost();
        var logHost = new WorldDebuggerHost(host.World, TextWriter.Null, TextWriter.Null);
        var direct = new WorldDebuggerHost(host.World, TextWriter.Null, TextWriter.Null).LoadConfig();

        logHost.LoadConfigAhead();
        // A second call while the first read is pending starts nothing new: the one read is the one taken.
        logHost.LoadConfigAhead();
        var ahead = logHost.LoadConfig();
        var again = logHost.LoadConfig();

        Assert.NotNull(direct);
        Assert.NotNull(ahead);
        Assert.Equal(direct.ShowMessagesInBuild, ahead.ShowMessagesInBuild);
        Assert.Equal(direct.FrameStamp, ahead.FrameStamp);
        Assert.Equal(direct.BaseMessageColor, ahead.BaseMessageColor);
        Assert.Equal(direct.ContextFilters!.Select(f => f.ContextPath), ahead.ContextFilters!.Select(f => f.ContextPath));
        Assert.NotNull(again);
        // Equal values would not be enough: a different object shows that the first load used up
        // the result read ahead, instead of keeping it for later calls.
        Assert.NotSame(ahead, again);
    }

    [Fact]
    public void SettingsMissingWhenReadAheadAreLookedForAgainOnTheNextLoad()
    {
        var root = Path.Combine(Path.GetTempPath(), "orv-debugger-config-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            using var host = new HeadlessHost(new HeadlessOptions { ContentRoot = root });
            var logHost = new WorldDebuggerHost(host.World, TextWriter.Null, TextWriter.Null);

            logHost.LoadConfigAhead();
            // This load has to come before the file is written. It takes the failed early read, so
            // the success below shows that a miss is not remembered.
            Assert.Null(logHost.LoadConfig());

            File.WriteAllText(Path.Combine(root, DebuggerConfig.ResourceName + ".json"), """{ "showMessagesInBuild": true, "frameStamp": true }""");
            var later = logHost.LoadConfig();
            Assert.NotNull(later);
            Assert.True(later.ShowMessagesInBuild);
            Assert.True(later.FrameStamp);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
