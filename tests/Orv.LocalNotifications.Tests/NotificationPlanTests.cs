/*
 * Checks which notifications are planned and for what times. The first tests call
 * NotificationPlanner directly with fixed times and compare the results, for whole passes as text
 * made by Show. The source tests bind stubs into a HeadlessHost's container, add the source
 * component and compare the hours between Local and each returned time. The last test drives
 * NotificationsMain through pauses and returns, while a RecordingService keeps the order of its
 * calls.
 */
using System.Globalization;
using Orv.AddressablesSystem.Abstractions;
using Orv.Boot.Abstractions;
using Orv.Engine;
using Orv.GachaSystem.Abstractions;
using Orv.LocalNotifications.Abstractions;
using Orv.LocalNotifications.Runtime;
using Orv.LocalNotifications.Runtime.NotificationSources;
using Orv.QuestSystem.Abstractions;
using Orv.Refillables.Abstractions;
using Orv.TimeSystem.Abstractions;

namespace Orv.LocalNotifications.Tests;

public sealed class NotificationPlanTests
{
    /// <summary>
    /// The exact format and invariant culture make a mistyped case throw instead of being read
    /// differently on another machine.
    /// </summary>
    private static DateTime At(string text) => DateTime.ParseExact(text, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    private static NotificationWithTime N(string at, string message = "m", bool skip = false, bool anyTime = false) =>
        new() { DateTime = At(at), Message = message, SkipIfTimeOccupied = skip, DeliverAtAnyTime = anyTime };

    /// <summary>
    /// Keeps the planner's order, so the expected strings check the sorting as well as the times. A
    /// dropped notification is simply missing from the text.
    /// </summary>
    private static string Show(IEnumerable<NotificationWithTime> planned) =>
        string.Join("; ", planned.Select(p => p.Message + " " + p.DateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)));

    /// <summary>
    /// The end hour counts up to its last minute: with 21, 21:59 stays and 22:00 moves to 08:00 the
    /// next day. A time before 8 moves forward within its own day, and 08:00 itself stays. The late
    /// cases cross a month's end, a leap day and a year's end, where raising only the day number
    /// would give an invalid date.
    /// </summary>
    [Theory]
    [InlineData("2025-03-10 06:30", 23, "2025-03-10 08:00")]
    [InlineData("2025-03-10 08:00", 23, "2025-03-10 08:00")]
    [InlineData("2025-03-10 23:40", 23, "2025-03-10 23:40")]
    [InlineData("2025-01-31 22:10", 21, "2025-02-01 08:00")]
    [InlineData("2024-02-29 23:59", 21, "2024-03-01 08:00")]
    [InlineData("2024-12-31 21:59", 21, "2024-12-31 21:59")]
    [InlineData("2024-12-31 22:00", 21, "2025-01-01 08:00")]
    public void A_time_moves_into_the_welcome_hours_on_the_right_calendar_day(string time, int endHour, string expected) =>
        Assert.Equal(At(expected), NotificationPlanner.IntoAllowedHours(At(time), 8, endHour));

    /// <summary>
    /// Each row holds a name, the high source's notices, the low source's notices and the expected
    /// text. A gap of exactly 20 minutes is too close in either direction and 21 is enough: beside
    /// 10:00, both 09:40 and 10:20 are dropped while 10:21 stays. A notice without the skip flag
    /// stays even when it lands on the same minute as another.
    /// </summary>
    public static TheoryData<string, NotificationWithTime[], NotificationWithTime[], string> Passes => new()
    {
        // A higher source and a lower one meeting at 08:00 once moved: the lower one is dropped only when it asks.
        { "clash, skip", [N("2025-03-10 06:30", "high")], [N("2025-03-10 07:10", "low", skip: true)], "high 2025-03-10 08:00" },
        { "clash, no skip", [N("2025-03-10 06:30", "high")], [N("2025-03-10 07:10", "low")], "high 2025-03-10 08:00; low 2025-03-10 08:00" },
        { "20 minutes after", [N("2025-03-10 10:00", "a")], [N("2025-03-10 10:20", "b", skip: true)], "a 2025-03-10 10:00" },
        { "21 minutes after", [N("2025-03-10 10:00", "a")], [N("2025-03-10 10:21", "b", skip: true)], "a 2025-03-10 10:00; b 2025-03-10 10:21" },
        { "20 minutes before", [N("2025-03-10 10:00", "a")], [N("2025-03-10 09:40", "b", skip: true)], "a 2025-03-10 10:00" },
        { "delivered on time at night", [N("2025-03-10 03:00", "night", anyTime: true)], [], "night 2025-03-10 03:00" },
        // Across midnight at a month's end: 15 minutes apart, so the second is too close.
        { "spacing over a month's end", [N("2025-01-31 23:50", "late", anyTime: true)], [N("2025-02-01 00:05", "early", skip: true, anyTime: true)], "late 2025-01-31 23:50" },
        // 22:10 on the last day moves to the next month's first morning, where a moved early one already waits.
        { "moved over a month's end", [N("2025-01-31 22:10", "late")], [N("2025-02-01 07:55", "early", skip: true)], "late 2025-02-01 08:00" },
        { "earliest first", [N("2025-03-11 12:00", "later")], [N("2025-03-10 12:00", "sooner")], "sooner 2025-03-10 12:00; later 2025-03-11 12:00" },
    };

    [Theory]
    [MemberData(nameof(Passes))]
    public void A_pass_keeps_to_the_hours_and_the_spacing(string name, NotificationWithTime[] high, NotificationWithTime[] low, string expected)
    {
        Assert.NotNull(name);
        // The lower source is listed first: the higher one is still read first.
        var sources = new ILocalNotificationSource[] { new FixedSource(PriorityType.Low, low), new FixedSource(PriorityType.High, high) };
        // The case name also picks the end hour: 21 if it contains "month", otherwise 23, so
        // renaming a case can change its result. The row "moved over a month's end" relies on
        // this, because 22:10 moves only with 21. The high notice then takes 08:00, and the low
        // one, moved there from 07:55, is dropped.
        Assert.Equal(expected, Show(NotificationPlanner.Plan(sources, At("2025-01-01 00:00"), 8, 21 + (name.Contains("month") ? 0 : 2), 20)));
    }

    private static readonly DateTimeOffset Start = new(2025, 3, 10, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The caller owns the host and must dispose it, which the tests do with using. The clock is
    /// set here, before a source component exists, so the sources count from Start.
    /// </summary>
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        host.Clock.SetUtcNow(Start);
        host.World.Container.BindInstance(Stub<ILocalizationService>.With(("Translate", () => "text")));
        return host;
    }

    /// <summary>
    /// The sources' times are measured against the machine's local time, so Start is converted in
    /// the same way. A UTC value here would shift the hours by the machine's offset.
    /// </summary>
    private static DateTime Local => Start.LocalDateTime;

    /// <summary>
    /// Chapter 0 means that no chapter is in play and makes CurrentChapter null. There is one daily
    /// chain, and it reports itself complete when incomplete is false.
    /// </summary>
    private static IQuestSystem Quests(bool open, TimeSpan reset, bool incomplete, int chapter = 0) => Stub<IQuestSystem>.With(
        ("IsOpenDailyQuests", () => open),
        ("GetLastTimeToReset", () => reset),
        ("CurrentChapter", () => chapter == 0 ? null : Stub<IQuestChapter>.With(("Order", () => chapter))),
        ("DailyChains", () => new[] { Stub<IQuestChain>.With(("IsComplete", () => !incomplete)) }));

    /// <summary>
    /// In the first row 5 - 2 = 3 and 5 + 1 = 6. In the second 1 - 2 = -1 is already past, so only
    /// 1 + 1 = 2 remains. With the chain complete only the notice of new quests is left, and closed
    /// daily quests give none.
    /// </summary>
    public static TheoryData<bool, int, bool, double[]> DailyCases => new()
    {
        // open, hours to the reset, an unfinished chain: the hours from now of the notices (undone 2 h before, new 1 h after)
        { true, 5, true, [3, 6] },
        { true, 1, true, [2] },
        { true, 5, false, [6] },
        { false, 5, true, [] },
    };

    [Theory]
    [MemberData(nameof(DailyCases))]
    public void Daily_quests_remind_before_the_reset_and_announce_the_new_ones(bool open, int resetHours, bool incomplete, double[] hours)
    {
        using var host = Host();
        host.World.Container.BindInstance(Quests(open, TimeSpan.FromHours(resetHours), incomplete));
        var source = host.World.CreateObject("Daily").AddComponent<DailyQuestsNotificationSource>();
        source.UndoneQuestNotification = new LocalizedNotification { ReminderHours = 2, Priority = PriorityType.High };
        source.NewQuestNotification = new LocalizedNotification { ReminderHours = 1 };
        // High was set on the notice for undone quests, so this checks that the source takes its
        // priority from there.
        Assert.Equal(PriorityType.High, source.Priority);
        Assert.Equal(hours, source.GetNotifications().Select(n => (n.DateTime - Local).TotalHours));
    }

    /// <summary>
    /// 90 minutes to the refill plus 2 reminder hours makes 3.5. A wait of zero brings no notice,
    /// and neither does a requirement that is not met; null in the data means that an empty result
    /// is expected.
    /// </summary>
    [Theory]
    [InlineData(true, 0, null)]
    [InlineData(true, 90, 3.5)]
    [InlineData(false, 90, null)]
    public void The_free_chest_is_announced_when_it_comes_back(bool open, int minutesToRefill, double? hours)
    {
        using var host = Host();
        var counter = Stub<IRefillableModel>.With(("GetTimeUntilNextRefill", () => TimeSpan.FromMinutes(minutesToRefill)));
        host.World.Container.BindInstance(Stub<IGachaSystem>.With(("CheckRequirementsGachaModel", () => open)));
        host.World.Container.BindInstance(Stub<IRefillablesSystem>.With(("Get", () => counter)));
        // No answers are named, so the source gets only default values from the time system.
        host.World.Container.BindInstance(Stub<ITimeSystem>.With());
        var source = host.World.CreateObject("Gacha").AddComponent<GachaTicketNotificationSource>();
        source.Notification = new LocalizedNotification { ReminderHours = 2 };
        Assert.Equal(hours is { } h ? [h] : [], source.GetNotifications().Select(n => (n.DateTime - Local).TotalHours));
    }

    [Fact]
    public void The_chapter_in_play_brings_its_own_reminders()
    {
        using var host = Host();
        host.World.Container.BindInstance(Quests(true, TimeSpan.Zero, false, chapter: 2));
        var source = host.World.CreateObject("Chapters").AddComponent<ChapterProgressNotificationSource>();
        source.Notifications =
        [
            new ChapterProgressNotification(1, [new LocalizedNotification { ReminderHours = 5 }]),
            new ChapterProgressNotification(2, [new LocalizedNotification { ReminderHours = 20, Priority = PriorityType.Normal }, new LocalizedNotification { ReminderHours = 30 }]),
        ];
        // Chapter 2 is in play, so its reminders at 20 and 30 hours are returned and the 5-hour
        // one of chapter 1 is left out. Normal is the priority set on the first of the two.
        Assert.Equal(PriorityType.Normal, source.Priority);
        Assert.Equal([20.0, 30.0], source.GetNotifications().Select(n => (n.DateTime - Local).TotalHours));
    }

    [Fact]
    public void Only_a_pause_after_the_start_up_plans_and_every_return_cancels()
    {
        using var host = Host();
        var started = false;
        var service = new RecordingService();
        host.World.Container.BindInstance<INotificationService>(service);
        // The lambda captures the variable and not its value, so setting started later changes the
        // answer without a new binding.
        host.World.Container.BindInstance(Stub<IProgressTracker>.With(("IsLastStep", () => started)));
        // The digits in the format are literal text, so the notice falls at 06:30 tomorrow
        // whatever the local hour is. The planner must move it to 08:00, the time expected below.
        host.World.Container.BindInstance<ILocalNotificationSource>(new FixedSource(PriorityType.Low,
            N(Local.AddDays(1).ToString("yyyy-MM-dd 06:30", CultureInfo.InvariantCulture), "come back")));
        host.World.CreateObject("Notifications").AddComponent<NotificationsMain>();
        Assert.Equal(["cancel"], service.Calls);

        // Start-up is not finished yet, so this pause adds no call; the return after it adds one
        // cancel.
        host.World.SetPaused(true);
        host.World.SetPaused(false);
        started = true;
        host.World.SetPaused(true);
        // The first cancel came from adding the component and the second from the first return.
        // The second pause adds the planned notice with no cancel before it.
        Assert.Equal(["cancel", "cancel", "come back " + Local.AddDays(1).ToString("yyyy-MM-dd 08:00", CultureInfo.InvariantCulture)], service.Calls);
        host.World.SetPaused(false);
        Assert.Equal("cancel", service.Calls[^1]);
    }
}
