/*
 * Checks counters that regain a fixed amount per period up to a cap, first on a single model and
 * then through the system that owns them. The model tests build a counter with Counter and pass
 * explicit times around the fixed instant T, so nothing depends on the real clock. The last test
 * combines login state with configuration, then runs refill passes, consumption and clean-up in
 * sequence.
 */
using Orv.Tests.Shared;
using Orv.Refillables.Abstractions;
using StateFusion.View;

namespace Orv.Items.Tests;

public class RefillableTests
{
    private static readonly DateTime T = new(2025, 3, 1, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The clock passed as now matters when consuming; refills and waiting times get their moment
    /// as an argument. Without one the clock stands still at T.
    /// </summary>
    private static RefillableModel Counter(int amount, int cap, int refill, TimeSpan rate, DateTime last, Func<DateTime>? now = null)
    {
        var model = new RefillableModel(1, amount, last, now ?? (() => T));
        model.SetCapAmount(cap);
        model.SetRefillAmount(refill);
        model.SetRate(rate);
        return model;
    }

    [Theory]
    [InlineData(2, 5, 1, 35, 5, 30, 3)]   // three whole periods, the part of the fourth stays counted
    [InlineData(2, 5, 1, 599, 2, 0, 0)]   // not yet one period (9 min 59 s; rate 10 min)
    [InlineData(4, 5, 2, 10, 6, 10, 2)]   // the last refill passes the cap by less than one refill amount
    [InlineData(0, 5, 2, 120, 6, 30, 6)]  // limited to the periods needed
    [InlineData(5, 5, 1, 120, 5, 0, 0)]   // full
    public void Whole_periods_refill_up_to_the_cap(int amount, int cap, int refill, int minutesOrSeconds, int expected, int movedMinutes, int added)
    {
        // The value 599 is read as seconds to fall just short of a ten-minute period; the other
        // rows are minutes.
        var elapsed = minutesOrSeconds == 599 ? TimeSpan.FromSeconds(599) : TimeSpan.FromMinutes(minutesOrSeconds);
        var counter = Counter(amount, cap, refill, TimeSpan.FromMinutes(10), T);
        var raised = new List<int>();
        // The event carries the total gained in one call, so three periods raise a single 3
        // instead of three times 1.
        counter.OnRefilled += raised.Add;
        Assert.Equal(added > 0, counter.TryRefill(T + elapsed));
        Assert.Equal(expected, counter.CurrentAmount);
        // The time moves by the periods used, not to the present. After 35 minutes it stands at
        // 30, so 5 minutes already count towards the next refill. From 0 with cap 5 and refill 2,
        // three of twelve periods suffice, and a full counter doesn't move.
        Assert.Equal(T.AddMinutes(movedMinutes), counter.LastRefillTime);
        Assert.Equal(added > 0 ? [added] : [], raised);
    }

    [Theory]
    [InlineData(2, -10, 20 * 60)]
    [InlineData(2, 5, 35 * 60)]
    [InlineData(2, -1, 9 * 60)]
    [InlineData(5, -10, 0)]
    public void Time_to_the_next_refill(int amount, int lastRefillMinutesFromNow, int expectedSeconds)
    {
        // At a rate of 30 minutes, a refill 10 minutes ago leaves 20, and one dated 5 minutes
        // ahead leaves 35. A full counter reports zero.
        var counter = Counter(amount, 5, 1, TimeSpan.FromMinutes(30), T.AddMinutes(lastRefillMinutesFromNow));
        var expected = lastRefillMinutesFromNow == -1 ? TimeSpan.FromMinutes(29) : TimeSpan.FromSeconds(expectedSeconds);
        Assert.Equal(expected, counter.GetTimeUntilNextRefill(T));
    }

    [Fact]
    public void A_refill_one_second_short_waits_one_second()
    {
        var counter = Counter(2, 5, 1, TimeSpan.FromMinutes(10), T);
        // The failed attempt must leave the start of the period alone, or the wait would grow back
        // to ten minutes.
        Assert.False(counter.TryRefill(T + new TimeSpan(0, 9, 59)));
        Assert.Equal(TimeSpan.FromSeconds(1), counter.GetTimeUntilNextRefill(T + new TimeSpan(0, 9, 59)));
    }

    [Fact]
    public void Consuming_restarts_the_period_and_refuses_more_than_held()
    {
        // Thirty hours have passed since T, more than a whole period, but the counter was full and
        // must not keep that time as credit.
        var now = T.AddHours(30);
        var counter = Counter(1, 1, 1, TimeSpan.FromHours(24), T, () => now);
        var consumed = new List<int>();
        counter.OnConsumed += consumed.Add;
        Assert.False(counter.TryConsume(2));
        // A refused consumption leaves the running period untouched.
        Assert.Equal(T, counter.LastRefillTime);
        Assert.True(counter.TryConsume(1));
        // The event reports what is left, here 0, and not the amount taken.
        Assert.Equal([0], consumed);
        // Consumption at hour 30 started a new 24-hour period, so the refill falls due at hour 54
        // exactly and not one tick earlier.
        Assert.False(counter.TryRefill(T.AddHours(54).AddTicks(-1)));
        Assert.True(counter.TryRefill(T.AddHours(54)));
        Assert.Equal(1, counter.CurrentAmount);
    }

    /// <summary>
    /// A bare "1" means one day, as in the standard TimeSpan format. Unreadable or missing text
    /// gives zero instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("00:30:00", 30)]
    [InlineData("1", 24 * 60)]
    [InlineData("1.02:00:00", 26 * 60)]
    [InlineData("soon", 0)]
    [InlineData(null, 0)]
    public void Rate_texts(string? text, int minutes) => Assert.Equal(TimeSpan.FromMinutes(minutes), RefillableConfig.ParseRate(text));

    [Fact]
    public void Counters_start_from_the_login_state_and_configured_ones_it_lacks_start_full()
    {
        using var log = new LogRecorder();
        var time = new TimeDouble { Now = T };
        var server = new GameServerDouble();
        var cache = new FakeDataCache();
        using var host = new Orv.Engine.HeadlessHost();
        var system = new Orv.Refillables.Runtime.RefillablesSystem();
        system.Inject(time, cache, server, host.World);
        // Counter 1 last refilled five minutes ahead of T; counter 9 has login state but no
        // configuration.
        server.InitState = Fixtures.State(1) with
        {
            Refillables = [new RefillableView(1, 0, T.AddMinutes(5)), new RefillableView(9, 3, T.AddDays(-3))],
        };
        system.PreInitialize();
        cache.Load(new Dictionary<string, string>
        {
            ["refillable"] = """{ "1": { "id": 1, "rate": "00:10:00", "capAmount": 2, "refillAmount": 1 }, "2": { "id": 2, "rate": "bad", "capAmount": 4, "refillAmount": 1 } }""",
        });
        system.Initialize();
        Assert.True(system.IsInitialized);
        // Counter 2 is configured but absent from the login state, so it starts at its cap of 4
        // despite its unreadable rate.
        Assert.Equal(4, system.Get(2)!.CurrentAmount);
        Assert.Null(system.Get(5));
        Assert.True(log.Has("Refillable ID 5 not found"));

        // The first period of counter 1 runs from T + 5 to T + 15 minutes, so a pass at 14 adds
        // nothing and one at 15 adds 1.
        time.Now = T.AddMinutes(14);
        system.RefillPass();
        Assert.Equal(0, system.Get(1)!.CurrentAmount);
        time.Now = T.AddMinutes(15);
        system.RefillPass();
        Assert.Equal(1, system.Get(1)!.CurrentAmount);
        // Without configuration counter 9 keeps its 3 from login and reports no waiting time,
        // although three days have passed.
        Assert.Equal(3, system.Get(9)!.CurrentAmount);
        Assert.Equal(TimeSpan.Zero, system.Get(9)!.GetTimeUntilNextRefill(time.Now));

        Assert.True(system.TryConsume(1, 1));
        Assert.False(system.TryConsume(1, 1));
        Assert.False(system.TryConsume(7, 1));
        system.CleanUp();
        Assert.False(system.IsInitialized);
        // Counter 2 still held 4 before the clean-up, so the refusal comes from the system being
        // closed and not from an empty counter.
        Assert.False(system.TryConsume(2, 1));
    }
}
