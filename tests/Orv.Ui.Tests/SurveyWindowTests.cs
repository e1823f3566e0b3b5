/*
 * Runs the survey window in a headless UI world, with fakes for the exchange, the clock, the
 * attribution id and the client windows model. Open builds the window's data from JSON and shows
 * it; the tests then press its button, pause and resume the world, or run frames. The main path
 * goes from Init through UrlOpened to ReturnedBackFromUrl, where a press applies exchange item 500
 * and shows its rewards. Window id 9 ties together the stored visit flag and the removal recorded
 * by the model.
 */
using Orv.ClientWindows.Abstraction;
using Orv.ClientWindows.Runtime;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.TimeSystem.Abstractions;
using Orv.Analytics.Abstractions;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.Ui.GameWindows;
using Orv.Ui.Platform;
using Orv.Ui.Runtime.Windows;

namespace Orv.Ui.Tests;

public class SurveyWindowTests : IDisposable
{
    private sealed class Attribution : IInstallAttribution
    {
        public string GetAttributionId() => "install-42";
    }

    /// <summary>
    /// The events accept subscribers but drop them, so nothing is ever raised from here; removals
    /// can only be observed through the Removed list.
    /// </summary>
    private sealed class Model : IClientWindowsModel
    {
        public List<int> Removed { get; } = new();
        public event Action<StartedClientWindowData>? OnStarted { add { } remove { } }
        public event Action<int>? OnRemoved { add { } remove { } }
        public IReadOnlyList<StartedClientWindowData> AllStartedWindows => [];
        public void RemoveClientWindow(int id) => Removed.Add(id);
    }

    /// <summary>
    /// The attribute registers the stub under the reward window's key, which lets the claim test
    /// find it as the opened window and read the rewards it was handed.
    /// </summary>
    [WindowName(WindowKeys.RewardWindow)]
    private sealed class RewardWindowStub : TestWindow, IRewardWindow
    {
        public IRewards? Shown { get; private set; }
        public void UpdateRewards(IRewards rewards) => Shown = rewards;
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so stored flags, opened
    /// addresses and exchange items do not carry over between cases.
    /// </summary>
    private readonly UiTestWorld _t = new();
    // The headless world's browser keeps the addresses it was asked to open.
    private Orv.Engine.RecordingBrowser Browser => Assert.IsType<Orv.Engine.RecordingBrowser>(_t.World.Browser);
    private readonly Model _model = new();
    private readonly FakeExchange _exchange = new();
    private readonly FakeTime _time = new();

    public SurveyWindowTests()
    {
        _t.Loader.Add(WindowTemplates.SurveyWindow());
        _t.AddWindow<RewardWindowStub>();
        _t.World.Container.BindInstance<IInstallAttribution>(new Attribution());
        _t.World.Container.BindInstance<IClientWindowsModel>(_model);
        _t.World.Container.BindInstance<IExchangeService>(_exchange);
        _t.World.Container.BindInstance<ITimeSystem>(_time);
        _exchange.Items[500] = new FakeExchange.Item(new FakeRewards(new FakeReward("premium", 1, 50)));
    }

    public void Dispose() => _t.Dispose();

    private SurveyWindowController Open(string url, DateTime? end = null)
    {
        // The doubled dollar sign makes only double braces interpolate, so the JSON braces and a
        // placeholder such as {0} inside the url stay literal. Clone detaches the element from the
        // lifetime of its JsonDocument.
        var json = System.Text.Json.JsonDocument.Parse($$"""{ "desc": "D", "linkedExchange": 500, "title": "T", "url": "{{url}}" }""").RootElement.Clone();
        var data = new StartedClientWindowData(new ClientWindowData { Id = 9, Placement = ClientWindowPlacement.TurfMap, Data = json }, end);
        // The returned task is not awaited, and the next line reads the opened window at once, so
        // showing has to complete synchronously in this world.
        _t.Manager.ShowAsync<SurveyWindow>(w => w.Init(data));
        return Assert.IsType<SurveyWindowController>(_t.Manager.LastOpenedWindow);
    }

    [Fact]
    public void Visiting_the_address_leaving_and_returning_turns_the_button_into_a_claim_that_pays_once()
    {
        var window = Open("https://survey.example/?uid={0}");
        Assert.Equal(WindowState.Init, window.State);
        Assert.Equal(window.GoLocale, window.CurrentCaptionKey);

        window.ButtonPressed();
        Assert.Equal(["https://survey.example/?uid=install-42"], Browser.Opened);
        Assert.Equal(1, _t.World.KeyValueStore.GetInt("is_survey_opened_9"));
        // Pausing and resuming stand for the player leaving for the browser and coming back; the
        // claim caption is expected only after the resume.
        _t.World.SetPaused(true);
        Assert.Equal(WindowState.UrlOpened, window.State);
        _t.World.SetPaused(false);
        Assert.Equal(WindowState.ReturnedBackFromUrl, window.State);
        Assert.Equal(window.ClaimLocale, window.CurrentCaptionKey);

        window.ButtonPressed();
        Assert.Equal(1, _exchange.Items[500].Applied);
        Assert.Equal([9], _model.Removed);
        Assert.True(_t.Manager.TryGetOpenedWindow<RewardWindowStub>(out var reward));
        Assert.Same(_exchange.Items[500].Reward, reward!.Shown);
        Assert.False(window.IsOpened);
        // The window is already closed here, and a further press must leave the applied count at
        // 1.
        window.ButtonPressed();
        Assert.Equal(1, _exchange.Items[500].Applied);
    }

    [Fact]
    public void The_offer_rewards_fill_the_reward_row_and_a_tap_on_one_reports_its_cell()
    {
        // The item is replaced before Open because the reward row is checked straight after it.
        // The last argument is the amount: 50 and 3 appear as ×50 and ×3.
        _exchange.Items[500] = new FakeExchange.Item(new FakeRewards(new FakeReward("premium", 1, 50), new FakeReward("bonus", 2, 3)));
        var window = Open("https://survey.example/");
        var cells = window.RewardItems.Select(o => o.GetComponent<RewardCell>()!).ToArray();
        Assert.Equal(["×50", "×3"], cells.Select(c => c.AmountText!.PlainText));
        IRewardItemWithButton? tapped = null;
        cells[1].OnClicked += c => tapped = c;
        cells[1].Button!.Press();
        Assert.Same(cells[1], tapped);
    }

    [Fact]
    public void A_window_opened_again_after_the_visit_starts_in_the_claim_state()
    {
        // This is the same key the visit writes for window 9, so it must be set before opening for
        // the window to skip Init.
        _t.World.KeyValueStore.SetInt("is_survey_opened_9", 1);
        var window = Open("https://survey.example/");
        Assert.Equal(WindowState.ReturnedBackFromUrl, window.State);
    }

    /// <summary>
    /// The first and third use other schemes, and plain http is refused even with a valid
    /// placeholder. As format strings, {1} asks for a second argument and {0 is never closed.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("http://survey.example/?uid={0}")]
    [InlineData("mailto:survey@orv.example")]
    [InlineData("https://survey.example/{1}")]
    [InlineData("{0")]
    public void An_address_that_is_not_a_web_address_is_never_opened(string url)
    {
        var window = Open(url);
        Assert.Null(window.Url);
        window.ButtonPressed();
        Assert.Empty(Browser.Opened);
        Assert.Equal(WindowState.Init, window.State);
        Assert.Contains(_t.Errors, e => e.Contains("no valid web address"));
    }

    [Fact]
    public void A_missing_offer_removes_the_window_and_its_button_closes_it()
    {
        // Without item 500 the linked exchange cannot be found. The removal is expected right
        // after opening, before any press, while the button only closes the window.
        _exchange.Items.Clear();
        var window = Open("https://survey.example/");
        Assert.Equal([9], _model.Removed);
        Assert.Equal(WindowState.None, window.State);
        window.ButtonPressed();
        Assert.False(window.IsOpened);
    }

    [Fact]
    public void The_timer_counts_down_and_the_window_hides_at_its_end()
    {
        // Hours are not wrapped into days, so 26 hours and 5 minutes read 26:05:00. The fake clock
        // moves only when set, and a frame must run before the text is read.
        var window = Open("https://survey.example/", _time.Now.AddHours(26).AddMinutes(5));
        _t.Host.RunFrame();
        Assert.Equal("26:05:00", window.TimerText!.Text);
        // This is 55 minutes past the end, so the text must stop at zero rather than go negative,
        // and the same frame closes the window.
        _time.Now = _time.Now.AddHours(27);
        _t.Host.RunFrame();
        Assert.Equal("00:00:00", window.TimerText.Text);
        Assert.False(window.IsOpened);
    }
}
