/*
 * Checks small runtime helpers: tagged and contextual logging, operating system and language
 * names, identity records, the middle-centred grid, the bounce animation, the crash tester and the
 * platform services start-up. Tests of pure functions compare return values directly. Tests that
 * need a world create a HeadlessHost, add objects and components, step frames by hand and then
 * read positions, errors or recorded calls. The platform service tests also wait for background
 * work, so there the order is to add the component, run a frame, let the dependency check finish
 * and only then look at the results.
 */
using System.Globalization;
using System.Numerics;
using Orv.Engine;
using Orv.Extensions.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.Tools.ExtensionComponents.Runtime;
using Orv.Utils.Runtime;

namespace Orv.Core.Tests.Core;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, so these tests and
/// PlatformServicesTests, which carries the same name, never overlap.
/// </summary>
[Collection(PlatformServicesCollection.Name)]
public class UtilityTests
{
    private sealed class Cache : ITaggedLogger
    {
        public string Tag => "DataCache";
    }

    [Fact]
    public void TaggedLinesIgnoreTheSwitches()
    {
        // Debug messages are switched off here, yet all four calls below must still be recorded,
        // because lines written through an ITaggedLogger do not depend on that switch.
        using var log = new RecordingHost(new DebuggerConfig { EnableDebugMessage = false });
        var cache = new Cache();
        cache.Log("loaded");
        cache.LogWarning("slow");
        cache.LogError("failed");
        cache.LogException(new InvalidOperationException("boom"));
        Assert.Equal(new[] { "[DataCache] loaded", "[DataCache] slow", "[DataCache] failed" }, log.Texts.Take(3));
        // An exception is logged as tag, message and line break with further text after it, so
        // only the start is compared. Its level is Error, the same as for LogError.
        Assert.StartsWith("[DataCache] boom\n", log.Lines[3].Text);
        Assert.Equal(new[] { DebugLogLevel.Info, DebugLogLevel.Warning, DebugLogLevel.Error, DebugLogLevel.Error }, log.Lines.Select(l => l.Level));
    }

    [Fact]
    public void HierarchyNamesAndContextHeader()
    {
        using var log = new RecordingHost();
        using var host = new HeadlessHost();
        var root = host.World.CreateObject("Root");
        var child = root.CreateChild("Parent").CreateChild("Child");
        // The name is built from the object upwards to the root, and a null object yields an empty
        // string instead of an exception.
        Assert.Equal("Child => Parent => Root", ObjectHelper.GetFulName(child));
        Assert.Equal("", ObjectHelper.GetFulName(null));
        // The header joins the file name without its extension, the member name and the context
        // object's name, so "F.cs", "M" and Child become "F.M (Child):".
        Debugger.Message("hi", child, "M", "F.cs");
        Assert.StartsWith("<b>F.M (Child):</b> ", Assert.Single(log.Texts));
        Assert.Same(child, log.Lines[0].Context);
    }

    /// <summary>
    /// The description is cut at the first bracket or slash. The space before the bracket stays, so
    /// "Android 13 (Linux)" gives "Android 13 " with its trailing blank. A bracket at the very
    /// start cuts nothing, otherwise "(odd) text" would become empty.
    /// </summary>
    [Theory]
    [InlineData("Android 13 (Linux)", "Android 13 ")]
    [InlineData("Windows 10/22H2", "Windows 10")]
    [InlineData("(odd) text", "(odd) text")]
    [InlineData("Plain OS", "Plain OS")]
    public void OperatingSystemNames(string description, string name) => Assert.Equal(name, AnalyticsIds.CutOsName(description));

    /// <summary>
    /// The codes are not plain ISO codes: Hebrew gives IW, Belarusian BY, Norwegian Bokmål NO, and
    /// both Serbian and Croatian RS. Hindi falls back to EN. Chinese gives ZH only for the bare
    /// "zh"; with a script subtag it also gives EN.
    /// </summary>
    [Theory]
    [InlineData("zh-Hans", "EN")]
    [InlineData("zh-Hant", "EN")]
    [InlineData("zh", "ZH")]
    [InlineData("uk-UA", "UK")]
    [InlineData("he-IL", "IW")]
    [InlineData("be-BY", "BY")]
    [InlineData("hi-IN", "EN")]
    [InlineData("en-GB", "EN")]
    [InlineData("de", "DE")]
    [InlineData("nb-NO", "NO")]
    [InlineData("pt-BR", "PT")]
    [InlineData("sr-Latn-RS", "RS")]
    [InlineData("hr-HR", "RS")]
    public void LanguageCodes(string culture, string code)
    {
        Assert.Equal(code, LanguageHelper.CodeOf(CultureInfo.GetCultureInfo(culture)));
    }

    [Fact]
    public void IdentityRecords()
    {
        var app = AppInfo.CreateHeadless();
        // The language is set explicitly so that the RU expected below does not depend on the
        // culture of the machine running the test.
        app.Language = CultureInfo.GetCultureInfo("ru-RU");
        var device = AnalyticsIds.GetDeviceIfo(app);
        Assert.Equal(app.DeviceModel, device.Model);
        Assert.StartsWith("[DeviceInfo] Model: ", device.ToString());
        Assert.Equal("[AppInfo] RU - Google Play", AnalyticsIds.GetAppInfo(app).ToString());
        var user = AnalyticsIds.GetUserInfo();
        // Without platform services some identifiers are null and AndroidId is empty, but ToString
        // prints both kinds as blanks, so the text alone cannot tell them apart.
        Assert.Null(user.AndroidOaid);
        Assert.Null(user.IosIdfa);
        Assert.Null(user.IosAtt);
        Assert.Equal("", user.AndroidId);
        // Two separate calls must compare equal, which holds the record to comparison by value.
        Assert.Equal(user, AnalyticsIds.GetUserInfo());
        Assert.Equal("[UserInfo] FirebaseId:  AppsflyerId:  \nAndroidId:  AndroidGpsId:  AndroidOaid: \nIosIdfa:  IosIdfv:  IosAtt: ", user.ToString());
    }

    [Fact]
    public void SetUserIdWithoutPlatformServicesReturnsAtOnce()
    {
        using var log = new RecordingHost();
        // No services are attached, so the call must log its one line and return without waiting
        // for an initialisation that nothing here starts.
        var platform = new PlatformServices();
        platform.SetUserId("0a1b2c3d-0000-0000-0000-000000000001");
        Assert.False(platform.Initialized);
        Assert.Equal("[PushServicesInit] Set User Id 0a1b2c3d-0000-0000-0000-000000000001", Assert.Single(log.Texts));
    }

    [Fact]
    public void GridLayouts()
    {
        var cell = new Vector2(10, 20);
        // Two items fit into one row of up to four, so they are centred around zero, half a cell
        // width of 10 to each side.
        Assert.Equal(new[] { new Vector2(-5, 0), new Vector2(5, 0) }, GridLayoutMiddleCenter.Layout(2, 4, cell));
        // A count equal to the limit still makes one flat row; four items do not spill into a
        // second one.
        Assert.All(GridLayoutMiddleCenter.Layout(4, 4, cell), p => Assert.Equal(0, p.Y));
        // Five items with a limit of three split into two and three, the incomplete row coming
        // first. The pair stands at the outer columns, -10 and 10, and in the full row the middle
        // item sits half a cell height, 10, above its neighbours.
        Assert.Equal(new[]
        {
            new Vector2(-10, 10), new Vector2(10, 10),
            new Vector2(-10, -10), new Vector2(0, 0), new Vector2(10, -10),
        }, GridLayoutMiddleCenter.Layout(5, 3, cell));
        // Seven items with a limit of four become rows of one, three and three, not four and
        // three. Here the middles lie at 20, 0 and -20, and the side items are raised by 10, half
        // the cell height.
        Assert.Equal(new[]
        {
            new Vector2(0, 20),
            new Vector2(-10, 10), new Vector2(0, 0), new Vector2(10, 10),
            new Vector2(-10, -10), new Vector2(0, -20), new Vector2(10, -10),
        }, GridLayoutMiddleCenter.Layout(7, 4, cell));
        // A limit of zero gives an empty result, so a grid too narrow for one cell does not lead
        // to a division by zero.
        Assert.Empty(GridLayoutMiddleCenter.Layout(3, 0, cell));
    }

    [Fact]
    public void GridComponentIgnoresInactiveChildren()
    {
        using var host = new HeadlessHost();
        var list = host.World.CreateObject("list");
        var grid = list.AddComponent<GridLayoutMiddleCenter>();
        grid.CellSize = new Vector2(10, 10);
        // A width of 45 holds four cells of 10, so the two active children share one row.
        grid.Width = 45;
        var a = list.CreateChild("a");
        var hidden = list.CreateChild("hidden");
        // The odd position is a marker: if the layout counted or moved the hidden child, this
        // value would change and a and b would no longer stand at -5 and 5.
        hidden.Transform.LocalPosition = new Vector3(7, 7, 7);
        hidden.SetActive(false);
        var b = list.CreateChild("b");
        grid.UpdateLayout();
        Assert.Equal(new Vector3(-5, 0, 0), a.Transform.LocalPosition);
        Assert.Equal(new Vector3(5, 0, 0), b.Transform.LocalPosition);
        Assert.Equal(new Vector3(7, 7, 7), hidden.Transform.LocalPosition);
    }

    [Fact]
    public void GridCountsColumnsFromItsOwnRectangle()
    {
        using var host = new HeadlessHost();
        var list = host.World.CreateObject("list");
        var rect = list.AddComponent<Orv.Engine.Ui.RectTransform>();
        rect.SizeDelta = new Vector2(35, 10);
        var grid = list.AddComponent<GridLayoutMiddleCenter>();
        grid.CellSize = new Vector2(10, 10);
        // Width is set far too large on purpose. If it won over the rectangle's 35 units, the four
        // items later in this test would stay in one row.
        grid.Width = 1000;
        var items = new[] { list.CreateChild("a"), list.CreateChild("b") };
        // These two children have a RectTransform while c and d below do not, so one grid has to
        // place both kinds.
        var itemRects = items.Select(i => i.AddComponent<Orv.Engine.Ui.RectTransform>()).ToArray();
        grid.UpdateLayout();
        // Three columns fit into 35 units: two items make one centred row.
        Assert.Equal(new Vector2(-5, 0), itemRects[0].AnchoredPosition);
        Assert.Equal(new Vector2(5, 0), itemRects[1].AnchoredPosition);

        // Two items look the same under either width; it takes four to show that the rectangle
        // decides the column count.
        var c = list.CreateChild("c");
        list.CreateChild("d");
        grid.UpdateLayout();
        // Four items in three columns: one in the top row's middle, three below with the sides raised.
        Assert.Equal(new Vector3(0, 5, 0), items[0].Transform.LocalPosition);
        Assert.Equal(new Vector3(-10, 0, 0), items[1].Transform.LocalPosition);
        Assert.Equal(new Vector3(0, -5, 0), c.Transform.LocalPosition);
    }

    [Fact]
    public void BounceEndsWhereItStarted()
    {
        // A fixed step of 0.05 seconds ties frame counts to animation time: 4 frames are 0.2
        // seconds, and the 34 frames of the whole test are 1.7 seconds, beyond the 1.15 seconds
        // the sequence lasts.
        using var host = new HeadlessHost(new HeadlessOptions { FrameDelta = TimeSpan.FromSeconds(0.05) });
        var target = host.World.CreateObject("t");
        target.Transform.LocalPosition = new Vector3(0, 2, 0);
        var sequence = target.Transform.Bounce();
        Assert.Equal(1.15f, sequence.Duration, 3);
        host.RunFrames(4);
        // This proves that the target really moved; without it a bounce that does nothing would
        // pass the final checks.
        Assert.True(target.Transform.LocalPosition.Y > 2.5f);
        host.RunFrames(30);
        Assert.Equal(2f, target.Transform.LocalPosition.Y, 3);
        Assert.Equal(Vector3.One, target.Transform.LocalScale);
    }

    [Fact]
    public void CrashTesterRaisesEverySixtyFirstFrame()
    {
        using var host = new HeadlessHost();
        var errors = new List<Exception>();
        // Exceptions thrown during a frame arrive through the world's Error event and do not leave
        // RunFrames, so they are collected here for counting.
        host.World.Error += (e, _) => errors.Add(e);
        var sent = new List<string>();
        var tester = host.World.CreateObject("crash").AddComponent<CrashReportTester>();
        tester.CrashReporter = sent.Add;
        host.RunFrames(62);
        Assert.Equal(new[] { "Test event" }, sent);
        // Over 62 frames there are two exceptions but a single sent event, so the event is not
        // repeated with each exception.
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Equal("test exception please ignore", e.Message));
        // A SceneReference converts to a string by giving its ScenePath.
        Assert.Equal("Scenes/Main", (string)new SceneReference { ScenePath = "Scenes/Main" });
    }
}

[Collection(PlatformServicesCollection.Name)]
public class PlatformServicesTests
{
    private sealed class FakeServices : IPlatformServices
    {
        /// <summary>
        /// The dependency check stays pending until a test completes this source, which lets the
        /// test hold start-up open for as long as it needs.
        /// </summary>
        public readonly TaskCompletionSource<bool> Dependencies = new();
        public readonly List<string> Calls = new();
        public Task<bool> CheckDependenciesAsync() => Dependencies.Task;
        public Task<string?> GetAppInstanceIdAsync() => Task.FromResult<string?>("instance-1");
        public void SetCrashReporterUserId(string userId) => Calls.Add("crash " + userId);
        public void SetAnalyticsUserId(string userId) => Calls.Add("analytics " + userId);
        public void SetAttributionCustomerUserId(string userId) => Calls.Add("attribution " + userId);
    }

    [Fact]
    public void UserIdReachesServicesOnceInitialised()
    {
        using var host = new HeadlessHost();
        var services = new FakeServices();
        // The fake is assigned before the first frame runs, so that start-up uses it.
        host.World.CreateObject("push").AddComponent<PushServicesInit>().Services = services;
        host.RunFrame();
        var platform = WorldPlatformServices.Of(host.World);
        // The login calls it on the main thread, inside a frame.
        host.World.Post(() => platform.SetUserId("u1"));
        host.RunFrames(3);
        // Three frames pass with the check still pending, and the user id must be held back
        // instead of reaching services that are not ready.
        Assert.Empty(services.Calls);
        Assert.Null(AnalyticsIds.GetUserInfo(platform).FirebaseId);
        services.Dependencies.SetResult(true);
        // The dependency check completes on a worker thread.
        var started = platform.StartTask!;
        Assert.True(SpinWait.SpinUntil(() => started.IsCompleted, TimeSpan.FromSeconds(10)));
        Assert.True(started.IsCompletedSuccessfully && platform.Initialized);
        // The worker posts the waiting routine back to the main thread just after the start-up
        // task completes, so step frames until it has arrived rather than for a fixed count.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            host.RunFrame();
            return services.Calls.Count == 3;
        }, TimeSpan.FromSeconds(10)));
        // Each service gets the id once, in this order: crash reporter, analytics, attribution.
        Assert.Equal(new[] { "crash u1", "analytics u1", "attribution u1" }, services.Calls);
        Assert.Equal("instance-1", AnalyticsIds.GetUserInfo(platform).FirebaseId);
    }

    [Fact]
    public void Two_worlds_keep_their_own_platform_services()
    {
        using var first = new HeadlessHost();
        using var second = new HeadlessHost();
        var services = new FakeServices();
        // The check is completed in advance, so start-up in the first world has nothing to wait
        // for.
        services.Dependencies.SetResult(true);
        first.World.CreateObject("push").AddComponent<PushServicesInit>().Services = services;
        first.RunFrame();
        var mine = WorldPlatformServices.Of(first.World);
        var theirs = WorldPlatformServices.Of(second.World);
        Assert.Same(mine, WorldPlatformServices.Of(first.World));
        var started = mine.StartTask!;
        // The instance id is awaited along with the start task, since this test does not rely on
        // it being there the moment the task completes.
        Assert.True(SpinWait.SpinUntil(() => started.IsCompleted && mine.PlatformInstanceId != null, TimeSpan.FromSeconds(10)));

        Assert.True(mine.Initialized);
        Assert.Equal("instance-1", mine.PlatformInstanceId);
        Assert.False(theirs.Initialized);
        Assert.Null(theirs.PlatformInstanceId);
        // The second world has no PushServicesInit, so its services exist but were never started.
        Assert.Null(theirs.StartTask);
        Assert.Null(AnalyticsIds.GetUserInfo(theirs).FirebaseId);
        // The other world's login reaches nothing of the first world's services.
        theirs.SetUserId("u2");
        second.RunFrames(3);
        first.RunFrames(3);
        Assert.Empty(services.Calls);
    }
}
