/*
 * Checks three groups of widgets on a headless host: a countdown that survives restarts, progress
 * displays with their easing and pointer maths, and an ammo counter with a reload state. The
 * countdown tests keep two kinds of time apart: frames run by the host move a live timer, while a
 * hand-driven clock stands for real time spent closed. A restart is played by building a second
 * timer over the same store folder, so whatever it knows must have come from disk. Callbacks and
 * events are written as strings into one list, which lets a test check their order as well as
 * their number.
 */
using Orv.Core.Runtime.UI;
using Orv.Engine;
using Orv.Engine.Ui;

namespace Orv.GameUi.Tests.BuildingWindow;

public sealed class CountdownTimerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// A new folder name for each test instance, so saved timers cannot leak from one test into
    /// another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orv-countdown-" + Guid.NewGuid().ToString("N"));
    private readonly FakeClock _clock = new(new DateTimeOffset(2026, 3, 29, 0, 30, 0, TimeSpan.Zero));

    public void Dispose()
    {
        _host.Dispose();
        // The time-text theory never creates the folder; the resulting DirectoryNotFoundException
        // is an IOException, so it is swallowed here too.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>A timer on a fresh object reading the device store from disk, as a new start of the game does.</summary>
    private CountdownTimer NewTimer(List<string> events, string second = "daily")
    {
        Directory.CreateDirectory(_folder);
        var timer = _host.World.CreateObject("Timer").AddComponent<CountdownTimer>();
        timer.Store = new FileKeyValueStore(_folder);
        timer.Clock = _clock;
        // The handlers must be attached before Initialize, because loading a saved run can raise
        // events during that very call, and a later subscription would miss them.
        timer.TimerStarted += s => events.Add("started " + s);
        timer.TimerFinished += byHand => events.Add("finished " + byHand);
        timer.Initialize("offer", second, byHand => events.Add("callback " + byHand));
        return timer;
    }

    /// <summary>
    /// The parts are cut, not rounded: 59.99 stays at 59 seconds, and 3661.5 is 1 h, 1 min and 1 s.
    /// Hours have no upper limit, so 360000 / 3600 gives three digits. Negative and NaN input show
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(3661.5f, "01:01:01")]
    [InlineData(0f, "00:00:00")]
    [InlineData(59.99f, "00:00:59")]
    [InlineData(86400f, "24:00:00")]
    [InlineData(360000f, "100:00:00")]
    [InlineData(-3f, "00:00:00")]
    [InlineData(float.NaN, "00:00:00")]
    public void The_time_text_counts_whole_hours_past_a_day(float seconds, string expected) =>
        Assert.Equal(expected, CountdownTimerUI.FormatTime(seconds));

    [Fact]
    public void A_run_goes_on_across_a_restart_from_the_time_that_passed_while_closed()
    {
        var events = new List<string>();
        var timer = NewTimer(events);
        Assert.False(timer.IsRunning);
        Assert.Empty(events);
        timer.StartTimer(60f);
        Assert.Equal("CountdownTimer_RemainingTime_offer_daily", timer.TimerKey);
        // 100 frames of 0.1 s make 10 s of game time. The clock does not follow the frames, so the
        // next line moves it by the same 10 s to keep both in step.
        for (var i = 0; i < 100; i++) _host.RunFrame(TimeSpan.FromSeconds(0.1));
        _clock.Advance(TimeSpan.FromSeconds(10));
        timer.SceneObject.Destroy();
        // A frame of zero length lets the destruction take effect without counting any more time.
        _host.RunFrame(TimeSpan.Zero);

        _clock.Advance(TimeSpan.FromSeconds(20));
        events.Clear();
        var again = NewTimer(events);
        Assert.True(again.IsRunning);
        Assert.Equal(60f, again.CountdownTime);
        // 60 s less 10 s played and 20 s closed leaves about 30 s, while CountdownTime still holds
        // the full length. That is a normalized value near 0.5.
        Assert.InRange(again.RemainingTime, 29.5f, 30.5f);
        Assert.Equal(["started 60"], events);
        Assert.InRange(again.NormalizedRemainingTime, 0.49f, 0.51f);
    }

    [Fact]
    public void A_run_that_ended_while_closed_reports_its_end_at_load_and_a_stopped_one_reports_it_too()
    {
        var events = new List<string>();
        var timer = NewTimer(events, "ended");
        timer.StartTimer(5f);
        _clock.Advance(TimeSpan.FromMinutes(1));
        events.Clear();
        var ended = NewTimer(events, "ended");
        // One minute has passed on a 5 s run, so loading announces the start and then at once the
        // end. False marks an end not made by hand, and the event comes before the callback.
        Assert.Equal(["started 5", "finished False", "callback False"], events);
        Assert.Equal(0f, ended.RemainingTime);
        Assert.False(ended.IsRunning);

        events.Clear();
        var stopped = NewTimer(events, "stopped");
        stopped.StartTimer(100f);
        stopped.StopTimer();
        Assert.Equal(["started 100", "finished True", "callback True"], events);
        // A second stop finds nothing running, so the count stays at the three entries already
        // there.
        stopped.StopTimer();
        Assert.Equal(3, events.Count);
        events.Clear();
        var loaded = NewTimer(events, "stopped");
        // A stopped run reports its end again at load, now with False and without a start. The
        // clock has not moved, so the remaining time is still the full 100 s.
        Assert.Equal(["finished False", "callback False"], events);
        Assert.Equal(100f, loaded.RemainingTime);
    }

    [Fact]
    public void Stopping_an_idle_timer_does_nothing_and_saves_nothing()
    {
        var events = new List<string>();
        var timer = NewTimer(events, "idle");
        timer.StopTimer();
        Assert.Empty(events);
        Assert.False(timer.Store!.HasKey(timer.TimerKey));
        Assert.Equal(0f, timer.NormalizedRemainingTime);
    }

    [Fact]
    public void A_damaged_saved_time_keeps_the_stored_values_instead_of_failing()
    {
        var events = new List<string>();
        var timer = NewTimer(events, "damaged");
        timer.StartTimer(40f);
        timer.Store!.SetString(timer.TimerStartTimeKey, "not a time");
        // The new timer opens its own store on the folder, so the broken text has to be written
        // out before it can be met.
        timer.Store.Save();
        events.Clear();
        var loaded = NewTimer(events, "damaged");
        Assert.True(loaded.IsRunning);
        Assert.Equal(40f, loaded.RemainingTime);
        // A load with an unreadable start time resumes silently: the timer runs with its stored 40
        // s, but not even the start event is raised.
        Assert.Empty(events);
    }

    [Fact]
    public void The_timer_counts_game_time_and_finishes_once_at_zero()
    {
        var events = new List<string>();
        var timer = NewTimer(events, "game");
        timer.StartTimer(2f);
        events.Clear();
        var ui = timer.SceneObject.AddComponent<CountdownTimerUI>();
        var textObject = _host.World.CreateObject("Text");
        ui.TimerText = textObject.AddComponent<Label>();
        ui.Timer = timer;
        _host.RunFrame(TimeSpan.FromSeconds(0.5));
        _host.RunFrame(TimeSpan.FromSeconds(0.5));
        // Two frames of 0.5 s take the 2 s run to about 1 s. The fake clock stands still, so this
        // progress comes from frame time alone.
        Assert.Equal("00:00:01", ui.TimerText.Text);
        _host.RunFrames(4);
        // Another 2 s of frames carries the timer past zero; the list must still hold one end and
        // one callback, with the remaining time held at 0.
        for (var i = 0; i < 4; i++) _host.RunFrame(TimeSpan.FromSeconds(0.5));
        Assert.Equal(["finished False", "callback False"], events);
        Assert.Equal(0f, timer.RemainingTime);
        Assert.Equal("00:00:00", ui.TimerText.Text);
    }
}

public sealed class ProgressBarTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private ProgressBar Bar()
    {
        var o = _host.World.CreateObject("Bar");
        o.AddComponent<RectTransform>();
        var bar = o.AddComponent<ProgressBar>();
        bar.Slider = o.AddComponent<Slider>();
        bar.Numbers = _host.World.CreateObject("Numbers").AddComponent<Label>();
        return bar;
    }

    /// <summary>
    /// A goal of zero would divide by zero, so the bar shows 0 whatever the current value, while
    /// the text still gives both raw numbers.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 0.75f, "3/4")]
    [InlineData(0f, 4f, 0f, "0/4")]
    [InlineData(3f, 0f, 0f, "3/0")]
    [InlineData(-2f, 0f, 0f, "-2/0")]
    public void Setting_at_once_shows_the_fraction_and_the_text_and_a_zero_goal_shows_an_empty_bar(float current, float goal, float value, string text)
    {
        var bar = Bar();
        bar.SetValueInstant(current, goal);
        Assert.Equal(value, bar.Value, 4);
        Assert.Equal(text, bar.Numbers!.Text);
    }

    /// <summary>
    /// Row one moves 0.1 × 1/60 = 0.0016667. Row two is 0.005 from its target and snaps to it. A
    /// zero frame time moves nothing, and a step of 100 stops at the target instead of passing it.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.1f, 1f / 60f, 0.0016667f)]
    [InlineData(0.995f, 1f, 0.1f, 1f / 60f, 1f)]
    [InlineData(0.5f, 0f, 0.1f, 0f, 0.5f)]
    [InlineData(0f, 1f, 100f, 1f, 1f)]
    public void One_easing_step_moves_by_speed_times_frame_time_and_snaps_within_a_hundredth(float value, float target, float speed, float delta, float expected) =>
        Assert.Equal(expected, ProgressEasing.Step(value, target, speed, delta), 5);

    [Fact]
    public void Easing_reaches_the_target_exactly_and_a_new_target_replaces_the_old_one_without_a_jump()
    {
        _host.FrameDelta = TimeSpan.FromSeconds(1.0 / 60.0);
        var bar = Bar();
        bar.SmoothSpeed = 30f;
        bar.SmoothSetValue(1f);
        _host.RunFrames(3);
        var midway = bar.Value;
        Assert.InRange(midway, 0.01f, 0.99f);
        bar.SmoothSetValue(0f);
        // Speed times frame time is 30 / 60 = 0.5, so one step may already halve the value. The
        // lower limit of 0.4 of midway allows that but rules out a jump to the new target.
        Assert.InRange(bar.Value, midway * 0.4f, midway);
        _host.RunUntil(() => bar.Value == 0f, 2000);
        Assert.Equal(0f, bar.Value);
        // Easing moves only the fill; the number label is left unwritten.
        Assert.Equal(string.Empty, bar.Numbers!.Text);
    }

    /// <summary>
    /// Half of 400 is 200. NaN and infinity give 0 so that no meaningless position reaches the
    /// layout.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 400f, 200f)]
    [InlineData(float.NaN, 400f, 0f)]
    [InlineData(1f, float.PositiveInfinity, 0f)]
    public void The_pointer_rides_at_the_fill_and_a_value_without_meaning_puts_it_at_the_start(float percent, float full, float expected) =>
        Assert.Equal(expected, ProgressPointer.GetValueByPercent(percent, full));

    [Fact]
    public void The_ammo_count_is_kept_during_a_reload_and_shown_again_after_it()
    {
        var o = _host.World.CreateObject("Ammo");
        var bar = o.AddComponent<AmmoBar>();
        bar.AmmoCountLabel = _host.World.CreateObject("Count").AddComponent<Label>();
        bar.ReloadingLabel = _host.World.CreateObject("Reload").AddComponent<Label>();
        _host.RunFrame();
        Assert.False(bar.ReloadingLabel.SceneObject.ActiveSelf);
        bar.UpdateAmmo(12, 30);
        Assert.Equal("×12", bar.AmmoCountLabel.Text);
        bar.StartReloadAmmo(2f);
        bar.UpdateAmmo(30, 30);
        // An update during the reload leaves the hidden text alone, so it still reads 12 although
        // 30 was passed.
        Assert.Equal("×12", bar.AmmoCountLabel.Text);
        Assert.False(bar.AmmoCountLabel.SceneObject.ActiveSelf);
        Assert.True(bar.ReloadingLabel.SceneObject.ActiveSelf);
        bar.StopReloadAmmo();
        Assert.True(bar.AmmoCountLabel.SceneObject.ActiveSelf);
        // The new count is passed again after the reload, and this time it reaches the label.
        bar.UpdateAmmo(30, 30);
        Assert.Equal("×30", bar.AmmoCountLabel.Text);
    }
}
