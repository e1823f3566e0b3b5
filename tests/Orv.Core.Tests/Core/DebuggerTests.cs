/*
 * Pins down what Debugger writes and to which host, using RecordingHost as the receiver. A call
 * reads the host's settings, and Message then builds a header from source file and member, picks a
 * colour and adds stamps, while the Log calls pass plain text on. Most tests capture only their
 * own flow of work; one attaches a host to the whole process to check how the two routes combine.
 * The last tests cover reading DebuggerConfig from JSON.
 */
using Orv.SimpleDebugger.Runtime;

namespace Orv.Core.Tests.Core;

/// <summary>
/// One test here attaches a host to the process, and only one can be attached at a time, so the
/// class has to stay in this collection.
/// </summary>
[Collection(ProcessLoggerCollection.Name)]
public class DebuggerTests
{
    private static DebugColor Red => new(1, 0, 0, 1);
    private static DebugColor Green => new(0, 1, 0, 1);

    /// <summary>
    /// Each row turns off just one switch, which shows that both must be on, for the severity calls
    /// as well as for Message.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void EitherSwitchOffWritesNothing(bool enable, bool inBuild)
    {
        using var host = new RecordingHost(new DebuggerConfig { EnableDebugMessage = enable, ShowMessagesInBuild = inBuild });
        Debugger.Message("m");
        Debugger.Log("l");
        Debugger.LogWarning("w");
        Debugger.LogError("e");
        Assert.Empty(host.Lines);
    }

    [Fact]
    public void PlainLineHasBoldHeaderAndBaseColour()
    {
        using var host = new RecordingHost(new DebuggerConfig { EnableDebugMessage = true, ShowMessagesInBuild = true, BaseMessageColor = Red });
        Debugger.Message("hello", null, "Bind", "/src/ServiceLocator/Runtime/BaseContext.cs");
        // The header is the file name without folder or extension, then the member name. Each
        // colour channel becomes two hex digits, so (1, 0, 0, 1) gives FF0000FF.
        Assert.Equal("<b>BaseContext.Bind:</b> <color=#FF0000FF>hello</color>", Assert.Single(host.Texts));
        Assert.Equal(DebugLogLevel.Info, host.Lines[0].Level);
    }

    [Fact]
    public void WindowsPathsAreReducedToo()
    {
        using var host = new RecordingHost();
        // Backslashes must count as separators on every platform; Path methods on Unix would treat
        // this whole string as one file name.
        Debugger.Message("x", null, "M", @"C:\src\Game\Thing.cs");
        Assert.StartsWith("<b>Thing.M:</b> ", Assert.Single(host.Texts));
    }

    [Fact]
    public void OnlyTimeStampInConfiguredColour()
    {
        using var host = new RecordingHost(new DebuggerConfig
        {
            EnableDebugMessage = true,
            ShowMessagesInBuild = true,
            TimeStamp = true,
            DurationInfoColor = new DebugColor(0, 0, 1, 0.5f),
        });
        host.RealtimeSinceStartup = 12.25;
        Debugger.Message("b", null, "M", "F.cs");
        // An alpha of 0.5 is 127.5 of 255 and comes out as 80 in hex, which is 128. The message
        // body is 00000000 because BaseMessageColor was left unset, and the frame and device
        // stamps are absent because their switches are off.
        Assert.Equal(
            "<color=#0000FF80>[ </color> <color=#0000FF80>App Time: 12.25. </color> <color=#0000FF80>]</color> <b>F.M:</b> <color=#00000000>b</color>",
            Assert.Single(host.Texts));
    }

    [Fact]
    public void AllStampsInOrder()
    {
        using var host = new RecordingHost(new DebuggerConfig
        {
            EnableDebugMessage = true, ShowMessagesInBuild = true, FrameStamp = true, TimeStamp = true, DeviceCurrentTimeStamp = true,
        });
        Debugger.Message("b", null, "M", "F.cs");
        var line = Assert.Single(host.Texts);
        // The values are RecordingHost's defaults: frame 7, 1.5 seconds and 4 March 2025, printed
        // month first. The order is frame, app time, device time, and the header follows the
        // closing bracket.
        Assert.StartsWith("<color=#00000000>[ </color> <color=#00000000>Frame: 7. </color> <color=#00000000>App Time: 1.5. </color> <color=#00000000>Device Time: 03/04/2025 05:06:07. </color> <color=#00000000>]</color> <b>F.M:</b>", line);
    }

    [Fact]
    public void LongestMatchingFilterDecidesIgnoringCase()
    {
        // The entries differ in case and are not sorted by length, so neither exact case nor
        // position in the list can produce the expected result.
        var config = new DebuggerConfig
        {
            EnableDebugMessage = true,
            ShowMessagesInBuild = true,
            BaseMessageColor = Red,
            ContextFilters = new[]
            {
                new ContextFilter { ContextPath = "timesystem", Color = Green },
                new ContextFilter { ContextPath = "TimeSystem.Tick", Show = false },
                new ContextFilter { ContextPath = "TIMESYSTEM.RES", Color = Red },
                new ContextFilter { ContextPath = "TimeSystem.Re", Color = Green },
            },
        };
        using var host = new RecordingHost(config);
        // TimeSystem.Tick matches both the first and the second filter; the longer one has Show
        // off, so the line is dropped.
        Debugger.Message("a", null, "Tick", "TimeSystem.cs");
        Debugger.Message("b", null, "Initialize", "TimeSystem.cs");
        // TimeSystem.Reset matches three filters. TIMESYSTEM.RES has 14 characters and
        // TimeSystem.Re has 13, so red wins although the green entry comes later in the list.
        Debugger.Message("c", null, "Reset", "TimeSystem.cs");
        // No filter matches Other.X, so the line is shown in BaseMessageColor.
        Debugger.Message("d", null, "X", "Other.cs");
        Assert.Equal(new[]
        {
            "<b>TimeSystem.Initialize:</b> <color=#00FF00FF>b</color>",
            "<b>TimeSystem.Reset:</b> <color=#FF0000FF>c</color>",
            "<b>Other.X:</b> <color=#FF0000FF>d</color>",
        }, host.Texts);
    }

    [Fact]
    public void SeveritiesForwardUnchanged()
    {
        using var host = new RecordingHost();
        // The argument may be any object and is written in its printed form, without the header
        // and colour tags that Message adds.
        Debugger.Log(42);
        Debugger.LogWarning("w");
        Debugger.LogError("e");
        Assert.Equal(new[] { (DebugLogLevel.Info, "42"), (DebugLogLevel.Warning, "w"), (DebugLogLevel.Error, "e") },
            host.Lines.Select(l => (l.Level, l.Text)));
    }

    [Fact]
    public async Task CapturedFlowsKeepTheirOwnLinesAndGiveTheAttachedHostBack()
    {
        using var attached = new RecordingHost(route: LogRoute.Attach);
        // These hosts must not capture from their constructor: that would route the test's own
        // flow, and the tasks started from it, before Flow makes its own capture.
        var first = new RecordingHost(route: LogRoute.None);
        var second = new RecordingHost(route: LogRoute.None);
        using var bothCapturing = new Barrier(2);
        void Flow(RecordingHost own, string name)
        {
            using (Debugger.Capture(own))
            {
                // Neither flow writes until both have captured, so a capture shared across the
                // process would mix up the lines.
                bothCapturing.SignalAndWait();
                Debugger.Log(name);
                // Work started inside the flow writes to the flow's host too.
                Task.Run(() => Debugger.LogWarning(name + " worker")).Wait();
                // Both captures stay open until both flows have finished writing; without this
                // wait one could end early and the overlap would go untested.
                bothCapturing.SignalAndWait();
            }
            // The capture has been disposed by now, so this line must reach the attached host
            // again.
            Debugger.LogError(name + " after");
        }
        await Task.WhenAll(Task.Run(() => Flow(first, "a")), Task.Run(() => Flow(second, "b")));
        Debugger.Log("outside");
        Assert.Equal(["a", "a worker"], first.Texts);
        Assert.Equal(["b", "b worker"], second.Texts);
        // Tests running beside this one may write to the attached host too: only this test's lines are judged.
        string[] mine = ["a", "a worker", "b", "b worker", "a after", "b after", "outside"];
        List<string> judged;
        // The lock is the one RecordingHost.Write takes, because a test running alongside could
        // add a line during the enumeration. Sorting removes the unpredictable order in which the
        // two flows finish.
        lock (attached.Lines) judged = attached.Texts.Where(mine.Contains).Order().ToList();
        Assert.Equal(["a after", "b after", "outside"], judged);
    }

    [Fact]
    public void MissingSettingsAreRetriedAndThenCached()
    {
        using var host = new RecordingHost();
        // Null has to be set after construction, since the constructor replaces a null config with
        // one that has both switches on.
        host.Config = null;
        Debugger.Message("lost");
        Debugger.Message("lost");
        // Each message without settings asks the host again, so two messages make two loads and
        // write nothing.
        Assert.Equal(2, host.Loads);
        host.Config = new DebuggerConfig { EnableDebugMessage = true, ShowMessagesInBuild = true };
        Debugger.Message("kept");
        Debugger.Message("kept");
        // The first kept message makes the third load and the second reuses its result. Only these
        // two messages are recorded.
        Assert.Equal(3, host.Loads);
        Assert.Equal(2, host.Lines.Count);
    }

    [Fact]
    public void SettingsReadFromJson()
    {
        var config = DebuggerConfig.FromJson("""
            {"enableDebugMessage": true, "showMessagesInBuild": true, "durationInfoColor": {"r":1,"g":0.5,"b":0,"a":1},
             "contextFilters": [{"contextPath": "A.B", "show": false}]}
            """)!;
        Assert.True(config.ShowMessagesInBuild);
        // The green channel of 0.5 is rounded up to 80 in hex, giving FF8000FF. The filter below
        // names no colour and gets all zeros.
        Assert.Equal("FF8000FF", config.DurationInfoColor.ToHex());
        Assert.False(config.ContextFilters![0].Show);
        Assert.Equal(new DebugColor(0, 0, 0, 0), config.ContextFilters[0].Color);
        // Malformed text yields null and not an exception, so a caller has to check the result.
        Assert.Null(DebuggerConfig.FromJson("not json"));
    }

    [Fact]
    public void SettingsReadWithCommentsTrailingCommasAndAnyCaseOfNames()
    {
        // Settings may be edited by hand: comments, trailing commas and any letter case in names
        // must be accepted, in nested objects and arrays too.
        var config = DebuggerConfig.FromJson("""
            {
              // written by hand
              "EnableDebugMessage": false, "SHOWMESSAGESINBUILD": true,
              "baseMessageColor": {"R": 0, "g": 1, "b": 0, "a": 1,},
              "contextFilters": [{"contextPath": "A.B", "show": false,},],
            }
            """)!;
        Assert.False(config.EnableDebugMessage);
        Assert.True(config.ShowMessagesInBuild);
        Assert.Equal("00FF00FF", config.BaseMessageColor.ToHex());
        Assert.Equal("A.B", Assert.Single(config.ContextFilters!).ContextPath);
    }
}
