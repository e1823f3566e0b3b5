/*
 * Checks the server-time clock and the one-shot timers it drives. Most tests get a clock from
 * Start, together with the fake device clock, cache and step signal behind it. Time passes only
 * when the device clock is moved, and registered timers notice only when the step signal is
 * dispatched, so tests do those two in that order. Other tests tick a timer by hand with
 * millisecond timestamps, and the last one uses headless worlds.
 */
using observe.signal;
using Orv.Engine;
using Orv.TimeSystem.Runtime;
using TimeSystemClock = Orv.TimeSystem.Runtime.TimeSystem;

namespace Orv.Core.Tests.Core;

public class TimeSystemTests
{
    /// <summary>
    /// Years away from the server times used below, so a clock that returned device time directly
    /// would fail at once.
    /// </summary>
    private static readonly DateTimeOffset DeviceStart = new(2025, 6, 1, 10, 0, 0, TimeSpan.Zero);

    private static (TimeSystemClock Clock, FakeClock Device, FakeDataCache Cache, Signal<float> Step) Start(DateTime serverStart)
    {
        var device = new FakeClock(DeviceStart);
        var cache = new FakeDataCache();
        var step = new Signal<float>();
        var clock = new TimeSystemClock(device, step);
        // The cache goes in before Initialize, because Initialize is what requests the server-day
        // table from it.
        clock.Inject(cache);
        clock.Initialize(serverStart);
        return (clock, device, cache, step);
    }

    [Fact]
    public void ClockNeverRunsBackwards()
    {
        var serverStart = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var (clock, device, _, _) = Start(serverStart);
        device.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(serverStart.AddMinutes(1), clock.CurrentDateTime);
        // The device is now 9 minutes before its start, but the clock holds the latest time it has
        // given.
        device.SetUtcNow(device.UtcNow - TimeSpan.FromMinutes(10));
        Assert.Equal(serverStart.AddMinutes(1), clock.CurrentDateTime);
        // The device ends at 1 - 10 + 10.5 = 1.5 minutes after its start. That is past the held
        // value, so the clock moves on again.
        device.SetUtcNow(device.UtcNow + TimeSpan.FromMinutes(10.5));
        Assert.Equal(serverStart.AddMinutes(1.5), clock.CurrentDateTime);
    }

    [Fact]
    public void DebugShiftMovesAtOnceAndStays()
    {
        var (clock, device, _, _) = Start(new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        var before = clock.CurrentServerTimeMs;
        clock.DebugTimeShift(TimeSpan.FromHours(1));
        // The shift applies without a step or a device change, and the 2 s that pass afterwards
        // add to it: 3,600,000 + 2,000 ms.
        Assert.Equal(before + 3_600_000, clock.CurrentServerTimeMs);
        device.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(before + 3_602_000, clock.CurrentServerTimeMs);
        Assert.Equal(TimeSpan.FromHours(1), clock.TimeShift);
    }

    /// <summary>
    /// Only whole seconds are compared with the day start, and the result keeps the fraction of the
    /// current time. At 04:59:59.300 one second is missing, giving 05:00:00.300; at 05:00:00.300
    /// none is, so the current time itself is returned. From 05:00:01 on, the next day's start is
    /// meant.
    /// </summary>
    [Theory]
    [InlineData("2030-01-01T04:59:59.300", "2030-01-01T05:00:00.300")]
    [InlineData("2030-01-01T05:00:00.300", "2030-01-01T05:00:00.300")]
    [InlineData("2030-01-01T05:00:01.000", "2030-01-02T05:00:00.000")]
    [InlineData("2030-01-01T23:59:59.999", "2030-01-02T05:00:00.999")]
    public void NextServerDayStart(string now, string expected)
    {
        // Parsing yields an unspecified kind; SpecifyKind marks it as UTC without shifting the
        // hours.
        var (clock, _, cache, _) = Start(DateTime.SpecifyKind(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc));
        cache.Deliver(TimeDataProvider.SERVER_DAY_CONFIG_NAME, new Dictionary<int, Orv.TimeSystem.Abstractions.ServerDayData>
        {
            [1] = new("05:00:00"),
            [2] = new("07:00:00"),
        });
        // The entry with key 1 decides the day start; the 07:00 under key 2 is not used.
        Assert.Equal(TimeSpan.FromHours(5), clock.ServerDayStart);
        Assert.Equal(DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), clock.GetNextServerDayStart());
    }

    [Fact]
    public void ServerDayTableEdgeCases()
    {
        var (clock, _, cache, _) = Start(new DateTime(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        // Before a table arrives the day starts at midnight, so at noon the next start is 00:00 on
        // the following day.
        Assert.Equal(new DateTime(2030, 1, 2), clock.GetNextServerDayStart());
        cache.Deliver("serverDay", new Dictionary<int, Orv.TimeSystem.Abstractions.ServerDayData>());
        // Neither an empty table nor an unparsable time throws or moves the day start from zero.
        cache.Deliver("serverDay", new Dictionary<int, Orv.TimeSystem.Abstractions.ServerDayData> { [1] = new("not a time") });
        Assert.Equal(TimeSpan.Zero, clock.ServerDayStart);
        Assert.Equal("ServerDayData { StartAt = 05:00:00 }", new Orv.TimeSystem.Abstractions.ServerDayData("05:00:00").ToString());
    }

    [Fact]
    public void TimerEventOrder()
    {
        const long start = 1_000_000;
        var timer = new OneShotTimer(2500, start);
        var log = new List<string>();
        timer.SecondUpdated.add(() => log.Add("second"));
        timer.OnUpdated.add(() => log.Add("updated"));
        timer.OnCompleted.add(() => log.Add("completed"));
        timer.Tick(start + 999);
        // 1501 ms remain, but the remaining time is given in whole seconds, here 2.
        Assert.Equal(TimeSpan.FromSeconds(2), timer.RemainingTime);
        Assert.Equal(new[] { "updated" }, log);
        log.Clear();
        // SecondUpdated follows whole elapsed seconds, so it fires at 1000 ms and not at 999, and
        // before OnUpdated.
        timer.Tick(start + 1000);
        Assert.Equal(new[] { "second", "updated" }, log);
        log.Clear();
        // Elapsed time is capped at the 2500 ms duration. Passing from second 1 to second 2 gives
        // one "second" event, and completion comes last.
        timer.Tick(start + 3000);
        Assert.Equal(2500, timer.ElapsedTime);
        Assert.Equal(new[] { "second", "updated", "completed" }, log);
        log.Clear();
        // A completed timer ignores further ticks, so OnCompleted cannot fire twice.
        timer.Tick(start + 4000);
        Assert.Empty(log);
        Assert.True(timer.IsCompleted);
        Assert.Equal(1f, timer.NormalizedProgress);
        Assert.Equal(TimeSpan.Zero, timer.RemainingTime);
    }

    [Fact]
    public void SpeedUpCompletesOnNextTick()
    {
        var timer = new OneShotTimer(2500, 0);
        var completed = 0;
        timer.OnCompleted.add(() => completed++);
        // The added 1000 ms count together with the 1600 ms of the tick: 2600, capped at 2500.
        // Completion is raised by that tick.
        timer.SpeedUp(1000);
        timer.Tick(1600);
        Assert.Equal(2500, timer.ElapsedTime);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void TimerBeforeStartAndZeroDuration()
    {
        var timer = new OneShotTimer(1000, 5000);
        var updates = 0;
        timer.OnUpdated.add(() => updates++);
        // One second before the timer starts, elapsed time stays at 0 instead of going negative,
        // and no event is raised.
        timer.Tick(4000);
        Assert.Equal(0, timer.ElapsedTime);
        Assert.Equal(0, updates);
        Assert.Equal(0f, timer.NormalizedProgress);
        // A negative duration becomes 0. Such a timer is complete without a tick and reports
        // progress 1, which avoids a 0 / 0 result.
        var zero = new OneShotTimer(-5, 0);
        Assert.Equal(0, zero.Duration);
        Assert.True(zero.IsCompleted);
        Assert.Equal(1f, zero.NormalizedProgress);
        // The fraction of a millisecond is cut off, 1500.7 to 1500, and the start becomes Unix
        // milliseconds: one second after the epoch is 1000.
        var fromSpan = new OneShotTimer(TimeSpan.FromMilliseconds(1500.7), new DateTime(1970, 1, 1, 0, 0, 1, DateTimeKind.Utc));
        Assert.Equal(1500, fromSpan.Duration);
        Assert.Equal(1000, fromSpan.StartTime);
    }

    [Fact]
    public void RegisteredTimersTickOnEachStepUntilReset()
    {
        var (clock, device, _, step) = Start(DateTime.SpecifyKind(DateTime.UnixEpoch.AddSeconds(100), DateTimeKind.Utc));
        var timer = new OneShotTimer(2000, 100_000);
        clock.Model.AddTimer(timer);
        device.Advance(TimeSpan.FromSeconds(1));
        // The dispatched 0.02 only triggers the tick. Elapsed time comes from the clock, hence
        // 1000 ms and not 20.
        step.dispatch(0.02f);
        Assert.Equal(1000, timer.ElapsedTime);
        clock.Reset();
        Assert.False(clock.IsInitialized);
        device.Advance(TimeSpan.FromSeconds(1));
        step.dispatch(0.02f);
        Assert.Equal(1000, timer.ElapsedTime);
        // Reset also unsubscribes from the step signal, so a discarded session leaves no listener
        // behind.
        Assert.False(step.hasListeners);
    }

    [Fact]
    public void TimersAddedDuringTickWaitForNextStep()
    {
        var (clock, device, _, step) = Start(DateTime.SpecifyKind(DateTime.UnixEpoch, DateTimeKind.Utc));
        var late = new OneShotTimer(10_000, 0);
        var first = new OneShotTimer(10_000, 0);
        // Adds a timer while the clock is going through its timers; the newcomer must not be
        // ticked in the same pass.
        first.OnUpdated.add(() => clock.Model.AddTimer(late));
        clock.Model.AddTimer(first);
        device.Advance(TimeSpan.FromSeconds(1));
        step.dispatch(0.02f);
        Assert.Equal(0, late.ElapsedTime);
        device.Advance(TimeSpan.FromSeconds(1));
        step.dispatch(0.02f);
        // No time is lost by the wait: elapsed time is measured from the timer's start at 0, so
        // the first tick gives the full 2000 ms.
        Assert.Equal(2000, late.ElapsedTime);
    }

    [Fact]
    public void CacheGivenAfterConstructionServesEverySessionStart()
    {
        // The clock exists before the cache (the cache is made over the server connection, which uses the clock).
        var clock = new TimeSystemClock(new FakeClock(DeviceStart), new Signal<float>());
        var cache = new FakeDataCache();
        // Initialize works without a cache; it requests no table and the day start stays at zero.
        clock.Initialize(new DateTime(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        Assert.Empty(cache.Parsers);
        Assert.Equal(TimeSpan.Zero, clock.ServerDayStart);

        clock.Inject(cache);
        // Initializing again after Inject makes the request, so the table delivered next reaches
        // the clock.
        clock.Initialize(new DateTime(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        cache.Deliver("serverDay", new Dictionary<int, Orv.TimeSystem.Abstractions.ServerDayData> { [1] = new("05:00:00") });
        Assert.Equal(TimeSpan.FromHours(5), clock.ServerDayStart);

        // A restart clears the cache's tables; the next session start asks for the table again.
        cache.Clear();
        clock.Reset();
        clock.Initialize(new DateTime(2030, 1, 2, 12, 0, 0, DateTimeKind.Utc));
        Assert.True(cache.Typed.ContainsKey("serverDay"));
    }

    [Fact]
    public void TimersTickOnTheFixedStepsOfTheClocksOwnWorld()
    {
        using var host = new HeadlessHost();
        using var other = new HeadlessHost();
        // Binds the ticks to the fixed steps of this host's world only.
        using var steps = new WorldFixedStep(host.World);
        var clock = new TimeSystemClock(host.Clock, steps.Signal);
        clock.Inject(new FakeDataCache());
        clock.Initialize(new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        var start = clock.CurrentServerTimeMs;
        var timer = new OneShotTimer(60_000, start);
        clock.Model.AddTimer(timer);

        // Frames of the second world must leave the timer at 0, which a step signal shared between
        // worlds would not.
        other.RunFrames(5);
        Assert.Equal(0, timer.ElapsedTime);
        host.RunFrames(5);
        Assert.Equal(clock.CurrentServerTimeMs - start, timer.ElapsedTime);
        Assert.True(timer.ElapsedTime > 0);
    }
}
