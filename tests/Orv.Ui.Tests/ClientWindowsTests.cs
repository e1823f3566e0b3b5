/*
 * Tests how timed client windows are started, expired, removed and offered as popups, with fakes
 * for time, config tables, exchange offers, requirements and the tutorial that other tests can use
 * too. CreateModel runs the required sequence: PreInitialize, delivery of the table rows, then
 * Initialize. Models built in one test share the fake clock and the key-value store, so building a
 * second one stands for the next start of the game. The store remembers a window's end time, or
 * "skip" once it must not start again.
 */
using System.Text.Json;
using Orv.ClientWindows.Abstraction;
using Orv.ClientWindows.Runtime;
using Orv.Engine;
using Orv.TimeSystem.Abstractions;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.TimeSystem.Runtime;
using Orv.TutorialSystem.Abstractions;
using Orv.Ui.Runtime.Popups;
using Orv.WebService.Abstractions;

namespace Orv.Ui.Tests;

public sealed class FakeTime : ITimeSystem
{
    public DateTime Now { get; set; } = new(2025, 3, 1, 10, 0, 0, DateTimeKind.Utc);
    public ITimersMechanicModel Model => throw new NotSupportedException();
    public TimeSpan ElapsedTime => TimeSpan.Zero;
    public DateTime CurrentDateTime => Now;
    /// <summary>
    /// The default Now is of UTC kind, so the conversion uses offset zero. A value of local or
    /// unspecified kind would bring in the time zone of the machine.
    /// </summary>
    public long CurrentServerTimeMs => new DateTimeOffset(Now).ToUnixTimeMilliseconds();
    public bool IsInitialized => true;
    public void Initialize(DateTime serverTimeStart) => Now = serverTimeStart;
    public void DebugTimeShift(TimeSpan seconds) => Now += seconds;
    public void Reset() { }
    /// <summary>
    /// Drops the time of day and adds one day: 10:00 gives the coming midnight, and exactly
    /// midnight gives the midnight 24 hours later.
    /// </summary>
    public DateTime GetNextServerDayStart() => Now.Date.AddDays(1);
}

public sealed class FakeDataCache : IDataCache
{
    public Dictionary<string, (Type Type, Action<object?> Callback)> Parsers { get; } = new();
    public event Action? OnIndexDownloaded { add { } remove { } }
    public event Action<int, long>? OnConfigsLoaded { add { } remove { } }
    public Task InitializeAsync(IProgress<float>? progress) => Task.CompletedTask;
    public void Clear()
    {
        Parsers.Clear();
        Typed.Clear();
    }
    /// <summary>
    /// Registering the same key again replaces the earlier parser and callback.
    /// </summary>
    public void AddParser(string key, Type type, Action<object?> callback) => Parsers[key] = (type, callback);
    private readonly Orv.Tests.Shared.TypedTables _typed = new();

    /// <summary>Typed registrations by table key.</summary>
    public Dictionary<string, List<Action<object>>> Typed => _typed.Registrations;

    public void Register<TId, TRecord>(Orv.Commons.Configs.ConfigTable<TId, TRecord> table, Action<Orv.Commons.Configs.ConfigRows<TId, TRecord>> onLoaded) where TId : notnull =>
        _typed.Register(table, onLoaded);

    /// <summary>Hands a table (its JSON text, or a dictionary of records) to the typed registrations of <paramref name="key"/>.</summary>
    public void DeliverTyped(string key, object table) => _typed.Deliver(key, table);

    /// <summary>
    /// Storage registrations are ignored, so a storage passed here never receives any rows.
    /// </summary>
    public void RegisterStorage<TKey, TValue>(ConfigStorage<TKey, TValue> storage) where TKey : notnull { }

    /// <summary>Delivers a table written as JSON, read the way the configuration cache reads it.</summary>
    public void Deliver(string key, string json)
    {
        // The key must have been registered with AddParser first; an unknown one throws
        // KeyNotFoundException.
        var (type, callback) = Parsers[key];
        callback(JsonSerializer.Deserialize(json, type, ApiGateway.Api.ApiJson.SerializerOptions));
    }
}

public sealed class FakeExchange : IExchangeService
{
    public sealed class Item(IRewards reward) : IExchangeItem
    {
        public bool Applicable { get; set; } = true;
        public int Applied { get; private set; }
        public bool CanApply() => Applicable;
        public IRewards Reward { get; } = reward;
        public int Id => 0;
        public ICost? Cost => null;
        public bool CanExchange() => true;
        public void Apply() => Applied++;
    }

    public event Action? OnReady { add { } remove { } }
    public Orv.ServiceLocator.Runtime.ServiceStatus Status => Orv.ServiceLocator.Runtime.ServiceStatus.Initialized;
    public Dictionary<int, Item> Items { get; } = new();
    /// <summary>
    /// Explicit because the public Items is a dictionary, which lets tests add and look up offers
    /// by id, while the interface exposes just the values.
    /// </summary>
    IEnumerable<IExchangeItem> IExchangeService.Items => Items.Values;
    public IExchangeItem? Get(long id) => Items.GetValueOrDefault((int)id);
}

public sealed class FakeRequirementSet(bool met) : IRequirements
{
    public bool Met { get; set; } = met;
    public IReadOnlyList<IRequirement> Items => [];
    public bool Check() => Met;
}

public sealed class FakeRequirements : IRequirementsFactory, IRequirementDispatcher
{
    public bool Met { get; set; } = true;
    public Dictionary<Guid, Action> Listeners { get; } = new();
    /// <summary>
    /// A null or empty list is met whatever Met says. Otherwise the set copies Met at this moment,
    /// so changing Met later does not alter a set already handed out; the caller has to create a
    /// new one to see the change.
    /// </summary>
    public IRequirements Create(IReadOnlyList<Requirement>? records) => new FakeRequirementSet(records == null || records.Count == 0 || Met);
    public Guid AddListener(IRequirements requirements, Action callback, Priority priority)
    {
        // Runs inside the model's own call, so registering with another priority fails the test at
        // that point.
        Assert.Equal(Priority.Medium, priority);
        var id = Guid.NewGuid();
        Listeners[id] = callback;
        return id;
    }
    public bool RemoveListener(Guid id) => Listeners.Remove(id);
    public void Check() => Notify();
    public void Notify()
    {
        // Loops over a copy because a callback may add or remove listeners. One that is removed
        // during the round is still called in that round.
        foreach (var callback in Listeners.Values.ToArray())
            callback();
    }
}

/// <summary>
/// Plays both the tutorial system and its only scenario, so IsActive answers for the two at once.
/// ActiveScenario is never null, even while IsActive is false.
/// </summary>
public sealed class FakeTutorial : ITutorialSystem, ITutorialScenario
{
#pragma warning disable CS0067
    /// <summary>
    /// Required by the interfaces but never raised here, which is why the warning about unused
    /// events is switched off around them.
    /// </summary>
    public event Action<ITutorialScenario, bool>? OnTutorScenarioActiveChanged;
    public event Action<ITutorialScenario, bool>? OnScenarioActiveChanged;
    public event Action<ITutorialScenario>? OnScenarioCompleted;
    public event Action<ITutorialScenario, ITutorialStep?>? OnScenarioStepChanged;
#pragma warning restore CS0067
    public bool IsActive { get; set; }
    public ITutorialScenario? ActiveScenario => this;
    public bool IsInited => true;
    public int Id => 1;
    public IReadOnlyList<ITutorialStep> Steps => [];
    public ITutorialStep? ActiveStep => null;
    public ITutorialScenario? GetScenarioById(int id) => id == 1 ? this : null;
    public User.View.TutorialStatus GetTutorialStepStatus(string stepId) => User.View.TutorialStatus.Completed;
    public void ClaimRewardOnStep(string stepId) { }
    public void Abort(int scenarioId) { }
    public void CleanUp() { }
    public void SetActive(bool active) { }
    public bool TryGetRewardOnStep(string stepId, out Orv.Reward.Abstractions.IRewards? rewards) { rewards = null; return false; }
    public void Activate() { }
    public void Deactivate() { }
    public void Reset() { }
    public void ForceComplete() { }
}

public class ClientWindowsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly FakeTime _time = new();
    private readonly FakeDataCache _cache = new();
    private readonly FakeExchange _exchange = new();
    private readonly FakeRequirements _requirements = new();
    private readonly FakeTutorial _tutorial = new();
    private readonly PopupActionsService _popups = new();

    public ClientWindowsTests()
    {
        // Offer 500 is the one Record links to by default. Without it, records made with the
        // defaults would be skipped as having no usable offer.
        _exchange.Items[500] = new FakeExchange.Item(new FakeRewards(new FakeReward("premium", 1, 50)));
        _popups.StartService();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Belongs to the world of this test instance, so entries survive from one model to the next
    /// within a test but not between tests.
    /// </summary>
    private IKeyValueStore Store => _host.World.KeyValueStore;

    /// <summary>
    /// Returns one member of a JSON object, not a whole document; the caller joins members with
    /// commas and adds the outer braces. Durations are written as days.hours:minutes:seconds, so
    /// "1.00:00:00" is one day and "00:10:00" ten minutes, and null leaves the field out. With two
    /// dollar signs only double braces are filled in, so the {0} in the address stays as text.
    /// </summary>
    private static string Record(int id, string? duration = null, bool showOnStart = true, int exchange = 500, string placement = "turfMap", bool requirements = false) =>
        $$"""
        "{{id}}": {
          "id": {{id}}, "placement": "{{placement}}", "prefab": "survey_icon", "showOnStart": {{(showOnStart ? "true" : "false")}},
          {{(duration == null ? "" : $"\"duration\": \"{duration}\",")}}
          {{(requirements ? "\"requirements\": [ { \"name\": \"buildingLevel\", \"args\": { \"entityId\": 3 } } ]," : "")}}
          "data": { "desc": "SURVEY_DESC", "linkedExchange": {{exchange}}, "title": "SURVEY_TITLE", "url": "https://survey.example/?uid={0}" }
        }
        """;

    /// <summary>The records of a table text, read the way the configuration cache reads tables.</summary>
    private static Dictionary<int, ClientWindowData> Rows(string json) =>
        JsonSerializer.Deserialize<Dictionary<int, ClientWindowData>>(json, ApiGateway.Api.ApiJson.SerializerOptions)!;

    /// <summary>
    /// The rows must arrive between the two calls: PreInitialize comes first so that the table is
    /// registered when they are delivered, and Initialize then decides which windows start. The
    /// fake requirements are passed twice, as factory and as dispatcher.
    /// </summary>
    private ClientWindowsModel CreateModel(params string[] records)
    {
        var source = new ClientWindowsPopupSource(new Orv.Ui.Runtime.Windows.UiHost());
        var model = new ClientWindowsModel(_cache, _time, _requirements, _popups, _exchange, _requirements, Store, source, _tutorial, new WorldFrameStep(_host.World));
        model.PreInitialize();
        _cache.DeliverTyped(ClientWindowTables.ClientWindows.Key, Rows("{" + string.Join(",", records) + "}"));
        model.Initialize();
        return model;
    }

    [Fact]
    public void A_window_with_a_lifetime_keeps_its_first_end_time_across_starts_and_is_skipped_once_expired()
    {
        var day1 = CreateModel(Record(1, "1.00:00:00"));
        var started = Assert.Single(day1.AllStartedWindows);
        var end = _time.Now.AddDays(1);
        Assert.Equal(end, started.EndDate);
        // The end time is stored as text, month first, on a 24-hour clock and without a zone.
        Assert.Equal("03/02/2025 10:00:00", Store.GetString("client_wnd_time_1"));

        // A lifetime counted again from here would end 20 + 24 = 44 hours after the first start.
        // The stored end, 24 hours after it, has to win.
        _time.Now = _time.Now.AddHours(20);
        var day2 = CreateModel(Record(1, "1.00:00:00"));
        Assert.Equal(end, Assert.Single(day2.AllStartedWindows).EndDate);

        _time.Now = end.AddSeconds(1);
        var day3 = CreateModel(Record(1, "1.00:00:00"));
        Assert.Empty(day3.AllStartedWindows);
        // Expiry replaces the stored time with "skip", so the window is ruled out for good.
        Assert.Equal("skip", Store.GetString("client_wnd_time_1"));
    }

    [Fact]
    public void The_frame_check_removes_a_window_at_its_end_time()
    {
        var model = CreateModel(Record(1, "00:10:00"));
        var removed = new List<int>();
        model.OnRemoved += removed.Add;
        // Nine of ten minutes have passed, so nothing is removed. One minute later the clock
        // equals the end time exactly and the window goes, so the end moment itself already counts
        // as expired.
        _time.Now = _time.Now.AddMinutes(9);
        model.CheckTickingWindows(0f);
        Assert.Empty(removed);
        _time.Now = _time.Now.AddMinutes(1);
        model.CheckTickingWindows(0f);
        Assert.Equal([1], removed);
        Assert.Empty(model.AllStartedWindows);
    }

    [Fact]
    public void A_window_without_lifetime_starts_every_time_until_removed_and_never_after()
    {
        var first = CreateModel(Record(2));
        Assert.Single(first.AllStartedWindows);
        // A window without a lifetime leaves no entry when it starts, which is why the next model
        // starts it again. Removing it writes "skip", and that stops all later starts.
        Assert.False(Store.HasKey("client_wnd_time_2"));
        Assert.Single(CreateModel(Record(2)).AllStartedWindows);
        first.RemoveClientWindow(2);
        Assert.Equal("skip", Store.GetString("client_wnd_time_2"));
        Assert.Empty(CreateModel(Record(2)).AllStartedWindows);
    }

    [Fact]
    public void An_unusable_offer_skips_only_its_own_record_and_an_unreadable_end_time_starts_nothing()
    {
        _exchange.Items[501] = new FakeExchange.Item(new FakeRewards()) { Applicable = false };
        Store.SetString("client_wnd_time_4", "not a date");
        // Offer 501 cannot be applied, offer 999 does not exist, and window 4 has an end time that
        // cannot be read. Only 6 is left, which also shows that one bad record does not stop those
        // after it.
        var model = CreateModel(Record(3, exchange: 501), Record(5, exchange: 999), Record(4, "1.00:00:00"), Record(6));
        Assert.Equal([6], model.AllStartedWindows.Select(w => w.Data.Id));
        // The unreadable text is left as it was, neither replaced by a new end time nor by "skip".
        Assert.Equal("not a date", Store.GetString("client_wnd_time_4"));
    }

    [Fact]
    public void A_window_with_unmet_requirements_starts_when_the_dispatcher_reports_them_met()
    {
        _requirements.Met = false;
        var model = CreateModel(Record(7, requirements: true));
        Assert.Empty(model.AllStartedWindows);
        Assert.Single(_requirements.Listeners);
        var started = new List<StartedClientWindowData>();
        model.OnStarted += started.Add;
        // Notifying while the requirements are still unmet starts nothing and must keep the
        // listener, because the second call below depends on it.
        _requirements.Notify();
        Assert.Empty(started);
        _requirements.Met = true;
        _requirements.Notify();
        Assert.Equal(7, Assert.Single(started).Data.Id);
        // Once started, the window gives up its listener and its pending entry, so another
        // notification cannot start it twice.
        Assert.Empty(_requirements.Listeners);
        Assert.Empty(model.PendingWindows);
    }

    [Fact]
    public void The_turf_map_popup_is_offered_once_and_not_during_a_tutorial()
    {
        // Only record 1 qualifies: 2 is not to be shown on start and 3 has a different placement.
        var model = CreateModel(Record(1), Record(2, showOnStart: false), Record(3, placement: "none"));
        _tutorial.IsActive = true;
        // Being turned down during a tutorial, or for another place, must not use up the offer, as
        // it is still expected further down.
        Assert.Empty(model.PopupSource.GetPopups(PopupWindowPlace.TurfMapLoaded));
        _tutorial.IsActive = false;
        Assert.Empty(model.PopupSource.GetPopups(PopupWindowPlace.None));
        var popup = Assert.IsType<ClientWindowsPopupSource.WndPopupData>(Assert.Single(model.PopupSource.GetPopups(PopupWindowPlace.TurfMapLoaded)));
        Assert.Equal(1, popup.WndData.Data.Id);
        Assert.Equal(1, popup.Priority);
        // The same request again gives nothing, since handing out the popup counts as having
        // offered it.
        Assert.Empty(model.PopupSource.GetPopups(PopupWindowPlace.TurfMapLoaded));
    }

    [Fact]
    public void Clean_up_drops_listeners_and_the_popup_source()
    {
        _requirements.Met = false;
        var model = CreateModel(Record(7, requirements: true));
        model.CleanUp();
        Assert.Empty(_requirements.Listeners);
        Assert.Null(model.DataProvider.Data);
    }

    /// <summary>
    /// Counts how often it is run and offers itself for any place. Its priority is 5, while the
    /// survey popup has 1.
    /// </summary>
    private sealed class NextPopup : IPopupActionSource
    {
        public int Runs;
        public IEnumerable<PopupData> GetPopups(PopupWindowPlace place) => [new PopupData { Priority = 5, PopupAction = _ => Runs++ }];
    }

    private sealed class Trigger : IPopupActionTrigger
    {
        public event Action<PopupWindowPlace>? OnPopupWindowTriggered;
        public void Fire() => OnPopupWindowTriggered?.Invoke(PopupWindowPlace.TurfMapLoaded);
    }

    /// <summary>
    /// The reasons fail at different points: the UI host has no manager, the manager has no
    /// template for the window because none was added to the loader, or the tutorial setting
    /// refuses it.
    /// </summary>
    [Theory]
    [InlineData("no manager")]
    [InlineData("no template")]
    [InlineData("refused by the tutorial")]
    public void A_survey_popup_that_opens_nothing_hands_over_to_the_next_popup(string reason)
    {
        using var ui = new UiTestWorld();
        if (reason == "refused by the tutorial")
            ui.Manager.TutorialAllowedWindow = "";
        var host = new Orv.Ui.Runtime.Windows.UiHost();
        // Attach is left out only for the "no manager" case; the other two reach a real manager
        // and fail there.
        if (reason != "no manager") host.Attach(ui.Manager, null);
        var source = new ClientWindowsPopupSource(host);
        var model = new ClientWindowsModel(_cache, _time, _requirements, _popups, _exchange, _requirements, Store, source, _tutorial, new WorldFrameStep(_host.World));
        model.PreInitialize();
        _cache.DeliverTyped(ClientWindowTables.ClientWindows.Key, Rows("{" + Record(1) + "}"));
        model.Initialize();
        var next = new NextPopup();
        _popups.RegisterSource(next);
        var trigger = new Trigger();
        _popups.RegisterTrigger(trigger);

        trigger.Fire();
        // Opening and handing over may take more than one step, so a few frames are run before the
        // result is read.
        ui.Host.RunFrames(3);

        Assert.Equal(1, next.Runs);
        // The data of the failed survey has to be cleared, or the source would go on holding a
        // window that is not open.
        Assert.Null(source.CurrentData);
    }

    [Fact]
    public void A_record_without_survey_content_is_reported_at_load_and_skipped()
    {
        var issues = new List<Orv.Commons.Configs.ConfigIssue>();
        // The second record has an array where the survey content should be an object. Loading
        // still returns both rows and reports the problem as an issue that is not an error.
        var rows = ClientWindowTables.ClientWindows.Load(System.Text.Encoding.UTF8.GetBytes("{" + Record(1) + """, "2": { "id": 2, "data": [1] } }"""),
            ApiGateway.Api.ApiJson.SerializerOptions, issues);
        Assert.Equal(2, rows.Count);
        var issue = Assert.Single(issues);
        Assert.Equal(("2", "data", false), (issue.Id, issue.Field, issue.IsError));

        // The same pair through the model: the row without content is dropped when windows start,
        // and record 1 is not affected.
        var model = CreateModel(Record(1), """ "2": { "id": 2, "data": [1] } """);
        Assert.Equal([1], model.AllStartedWindows.Select(w => w.Data.Id));
    }
}
