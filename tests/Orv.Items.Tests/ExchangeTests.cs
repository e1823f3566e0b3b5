/*
 * Checks the exchange service: an exchange takes its price, grants its rewards, reports itself to
 * the server and analytics, and is held back by use limits that may reset after a period. The
 * constructor builds a rig with a given number of coins and login limits, loads the table and
 * brings the service up. The tests then move the rig's clock by hand and watch CanApply, which can
 * itself reset a window that has ended.
 */
using Menjachnica.View;
using Menjachnica.View.Rpc;
using Orv.ExchangeService.Abstractions;
using Orv.ServiceLocator.Runtime;

namespace Orv.Items.Tests;

public class ExchangeTests
{
    /// <summary>
    /// Row 1 has no limit. Row 2 allows 3 uses per period of one day. Row 3 is free and allows one
    /// use, with no period to reset it. Row 4 has an empty price and a limit of 0.
    /// </summary>
    private const string Table = """
        {
          "1": { "id": 1, "price": [ { "type": "material", "id": 1, "amount": 10 } ], "reward": [ { "type": "premium", "id": 1, "amount": 1 } ] },
          "2": { "id": 2, "price": [ { "type": "material", "id": 1, "amount": 10 } ], "reward": [ { "type": "premium", "id": 1, "amount": 1 } ], "limitPeriod": "1.00:00:00", "limitAmount": 3 },
          "3": { "id": 3, "reward": [ { "type": "premium", "id": 1, "amount": 5 } ], "limitAmount": 1 },
          "4": { "id": 4, "price": [], "reward": [ { "type": "premium", "id": 1, "amount": 5 } ], "limitAmount": 0 }
        }
        """;

    private readonly InventoryRig _rig;
    private readonly Orv.ExchangeService.Runtime.ExchangeService _service;

    public ExchangeTests() : this([]) { }

    private ExchangeTests(ExchangeLimitView[] limits, long coins = 1000)
    {
        _rig = new InventoryRig(items: [("material", 1, coins)]);
        // The login counts are in place before the service is built. The tables load between
        // PreInitialize and Initialize, and the service is brought up in that order.
        _rig.Server.InitState = _rig.Server.InitState! with { ExchangeLimits = limits };
        _service = new(_rig.Server, _rig.Cache, _rig.Time, _rig.Inventory, _rig.Rewards, _rig.AnalyticsService);
        _service.PreInitialize();
        var tables = Fixtures.Tables();
        tables["exchange"] = Table;
        Assert.DoesNotContain(_rig.Cache.Load(tables), i => i.IsError);
        _service.Initialize();
    }

    /// <summary>
    /// Gives a test another fixture with its own rig, apart from the one the test runner built.
    /// </summary>
    private static ExchangeTests With(long coins, params ExchangeLimitView[] limits) => new(limits, coins);

    private long Gems => _rig.Item("premium", 1).Quantity;

    [Fact]
    public void Applying_takes_the_price_grants_the_rewards_and_reports_the_exchange()
    {
        var done = 0;
        _service.OnExchangeDone += _ => done++;
        Assert.Equal(ServiceStatus.Initialized, _service.Status);
        _service.Get(1)!.Apply();
        Assert.Equal(990, _rig.Item("material", 1).Quantity);
        Assert.Equal(1, Gems);
        Assert.Equal(1, done);
        Assert.Equal([1L], _rig.Analytics.Purchases);
        // The record holds the balance after the purchase, 990, beside the change of -10.
        Assert.Contains(("material_1", 990L, "Shop_Item_Buy", -10L), _rig.Analytics.Resources);
        var (request, _) = _rig.Server.Sent.Single();
        Assert.Equal((MenjachnicaRpc.FeatureName, MenjachnicaRpc.Exchange), (request.Feature, request.Name));
        Assert.Equal(new ExchangeArgs(1, _rig.Time.Now), request.Arguments);
        Assert.Equal([1, 2, 3, 4], _service.Items.Select(i => i.Id));
        Assert.Null(_service.Get(99));
    }

    /// <summary>
    /// The uses fall at 0, 1 and 2 hours, yet the window ends one day after the first. One tick
    /// earlier the limit still holds; at the exact end CanApply clears both count and end time. The
    /// next window starts at the next use, five hours later, not where the old one ended. Gems: 3 +
    /// 1 = 4.
    /// </summary>
    [Fact]
    public void A_window_starts_at_the_first_use_and_resets_at_the_first_check_after_its_end()
    {
        var item = (Orv.ExchangeService.Runtime.ExchangeItem)_service.Get(2)!;
        var start = _rig.Time.Now;
        for (var i = 0; i < 3; i++)
        {
            Assert.True(item.CanApply());
            item.Apply();
            _rig.Time.Now += TimeSpan.FromHours(1);
        }
        Assert.Equal(start.AddDays(1), item.ResetUseCountTime);
        Assert.False(item.CanApply());
        _rig.Time.Now = start.AddDays(1).AddTicks(-1);
        Assert.False(item.CanApply());
        _rig.Time.Now = start.AddDays(1);
        Assert.True(item.CanApply());
        Assert.Equal(0, item.UseCount);
        Assert.Null(item.ResetUseCountTime);
        _rig.Time.Now += TimeSpan.FromHours(5);
        item.Apply();
        Assert.Equal(_rig.Time.Now.AddDays(1), item.ResetUseCountTime);
        Assert.Equal(4, Gems);
    }

    /// <summary>
    /// CanApply resets a past window only once the limit is reached. Here one use was made, so two
    /// days later the count goes on from 1 to 3 with the old end time, and the next check resets it
    /// to 0.
    /// </summary>
    [Fact]
    public void Uses_after_a_window_ended_still_count_in_it_until_the_limit_is_reached()
    {
        var item = (Orv.ExchangeService.Runtime.ExchangeItem)_service.Get(2)!;
        var start = _rig.Time.Now;
        item.Apply();
        _rig.Time.Now = start.AddDays(2);
        Assert.True(item.CanApply());
        item.Apply();
        item.Apply();
        Assert.Equal(3, item.UseCount);
        Assert.Equal(start.AddDays(1), item.ResetUseCountTime);
        Assert.True(item.CanApply());
        Assert.Equal(0, item.UseCount);
    }

    [Fact]
    public void A_limit_without_a_period_stays_reached_and_a_row_without_a_limit_never_stops()
    {
        var once = _service.Get(3)!;
        once.Apply();
        // The second use is refused, so the gems stay at 5.
        once.Apply();
        _rig.Time.Now += TimeSpan.FromDays(30);
        Assert.False(once.CanApply());
        Assert.Equal(5, Gems);
        // CanExchange looks at the price and not at the limit, so it stays true here.
        Assert.True(once.CanExchange());
        var free = _service.Get(1)!;
        for (var i = 0; i < 20; i++) free.Apply();
        Assert.Equal(25, Gems);
        Assert.False(_service.Get(4)!.CanApply());
    }

    /// <summary>
    /// A reached limit whose reset time has passed is lifted by the first check, even for row 4,
    /// whose limit is 0. An id that is not in the table does no harm. In the second fixture the
    /// reset time still lies ahead, so the limit holds.
    /// </summary>
    [Fact]
    public void The_login_counts_apply_and_a_passed_window_resets_at_the_first_check()
    {
        var t = With(1000, new ExchangeLimitView(2, new DateTime(2025, 3, 1, 9, 0, 0, DateTimeKind.Utc), 3),
            new ExchangeLimitView(4, new DateTime(2025, 3, 1, 9, 0, 0, DateTimeKind.Utc), 0), new ExchangeLimitView(77, null, 5));
        Assert.True(t._service.Get(2)!.CanApply());
        Assert.True(t._service.Get(4)!.CanApply());
        var u = With(1000, new ExchangeLimitView(2, new DateTime(2025, 3, 2, 9, 0, 0, DateTimeKind.Utc), 3));
        Assert.False(u._service.Get(2)!.CanApply());
    }

    [Fact]
    public void A_refused_exchange_takes_gives_and_sends_nothing_and_uses_up_no_limit()
    {
        using var log = new LogRecorder();
        // 5 coins against a price of 10: the refusal must come before anything is taken, counted
        // or sent.
        var t = With(5);
        var item = (Orv.ExchangeService.Runtime.ExchangeItem)t._service.Get(2)!;
        Assert.False(item.CanExchange());
        item.Apply();
        Assert.Equal(0, item.UseCount);
        Assert.Equal(5, t._rig.Item("material", 1).Quantity);
        Assert.Equal(0, t.Gems);
        Assert.Empty(t._rig.Server.Sent);
        Assert.True(log.Has("Not enough items to apply exchange item"));
    }

    [Fact]
    public void Clean_up_drops_the_exchanges()
    {
        var ready = 0;
        _service.OnReady += () => ready++;
        _service.CleanUp();
        Assert.Equal(ServiceStatus.None, _service.Status);
        Assert.Empty(_service.Items);
        // Cleaning up leaves the service without a status and must not announce it as ready.
        Assert.Equal(0, ready);
    }
}
