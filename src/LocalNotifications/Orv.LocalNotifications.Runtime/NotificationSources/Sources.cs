using Orv.AddressablesSystem.Abstractions;
using Orv.Engine;
using Orv.GachaSystem.Abstractions;
using Orv.LocalNotifications.Abstractions;
using Orv.QuestSystem.Abstractions;
using Orv.Refillables.Abstractions;
using Orv.TimeSystem.Abstractions;

namespace Orv.LocalNotifications.Runtime.NotificationSources;

/// <summary>A notification as scene data: its texts by localisation key, its icons, intent and timing.</summary>
public sealed class LocalizedNotification
{
    public PriorityType Priority { get; init; } = PriorityType.Lowest;

    /// <summary>Hours added to (or, negative, taken from) the source's base time.</summary>
    public int ReminderHours { get; init; }

    public bool DeliverOnTime { get; init; }

    public bool SkipIfTimeOccupied { get; init; }

    public string TitleLocKey { get; init; } = Consts.DEFAULT_TITLE_KEY;

    public string MessageLocKey { get; init; } = string.Empty;

    public string LargeIcon { get; init; } = Consts.DEFAULT_BIG_ICON;

    public string SmallIcon { get; init; } = Consts.DEFAULT_SMALL_ICON;

    /// <summary>Carried by the notification; analytics reports it as the session's push id when the game opens from it.</summary>
    public string Intent { get; init; } = string.Empty;

    /// <summary>The notification at <paramref name="time"/>, its texts translated in the notifications table.</summary>
    public NotificationWithTime At(DateTime time, ILocalizationService localization) => new()
    {
        DateTime = time,
        Title = localization.Translate(Consts.DEFAULT_LOC_TABLE, TitleLocKey),
        Message = localization.Translate(Consts.DEFAULT_LOC_TABLE, MessageLocKey),
        SmallIcon = SmallIcon,
        LargeIcon = LargeIcon,
        Intent = Intent,
        DeliverAtAnyTime = DeliverOnTime,
        SkipIfTimeOccupied = SkipIfTimeOccupied,
    };
}

/// <summary>The base of the sources: the services they translate with and read the local time from.</summary>
public abstract class NotificationSourceBase : Component, ILocalNotificationSource
{
    protected ILocalizationService Localization { get; private set; } = null!;

    protected void InjectBase(ILocalizationService localization) => Localization = localization;

    /// <summary>The device's local time.</summary>
    protected DateTime Now => World.Clock.UtcNow.LocalDateTime;

    public abstract PriorityType Priority { get; }

    public abstract IEnumerable<NotificationWithTime> GetNotifications();

    protected static PriorityType Highest(IEnumerable<LocalizedNotification> templates) =>
        (PriorityType)Utils.GetHighestPriority(templates.Select(t => t.Priority).ToArray());
}

/// <summary>The templates of one chapter.</summary>
public sealed record ChapterProgressNotification(int ChapterNumber, IReadOnlyList<LocalizedNotification> Notifications);

/// <summary>Reminds the player of the chapter they are in: the templates of that chapter, each at now + its hours.</summary>
public sealed class ChapterProgressNotificationSource : NotificationSourceBase
{
    private IQuestSystem _questSystem = null!;

    public void Inject(IQuestSystem questSystem, ILocalizationService localization)
    {
        _questSystem = questSystem;
        InjectBase(localization);
    }

    public IReadOnlyList<ChapterProgressNotification> Notifications { get; set; } = [];

    public override PriorityType Priority => Highest(Notifications.SelectMany(c => c.Notifications));

    public override IEnumerable<NotificationWithTime> GetNotifications()
    {
        if (_questSystem.CurrentChapter is not { } chapter) yield break;
        var entry = Notifications.FirstOrDefault(c => c.ChapterNumber == chapter.Order);
        if (entry == null) yield break;
        var now = Now;
        foreach (var template in entry.Notifications) yield return template.At(now.AddHours(template.ReminderHours), Localization);
    }
}

/// <summary>
/// While the daily quests are open: a reminder of unfinished daily quests some hours before they reset (when one is
/// unfinished and the reset is further away than those hours), and the news of new daily quests after the reset.
/// </summary>
public sealed class DailyQuestsNotificationSource : NotificationSourceBase
{
    private IQuestSystem _questSystem = null!;

    public void Inject(IQuestSystem questSystem, ILocalizationService localization)
    {
        _questSystem = questSystem;
        InjectBase(localization);
    }

    public LocalizedNotification UndoneQuestNotification { get; set; } = new();

    public LocalizedNotification NewQuestNotification { get; set; } = new();

    public override PriorityType Priority => Highest([UndoneQuestNotification, NewQuestNotification]);

    public override IEnumerable<NotificationWithTime> GetNotifications()
    {
        if (!_questSystem.IsOpenDailyQuests()) yield break;
        var now = Now;
        var reset = _questSystem.GetLastTimeToReset();
        var undone = TimeSpan.FromHours(UndoneQuestNotification.ReminderHours);
        if (_questSystem.DailyChains.Any(c => !c.IsComplete()) && reset > undone)
            yield return UndoneQuestNotification.At(now + reset - undone, Localization);
        yield return NewQuestNotification.At(now + reset + TimeSpan.FromHours(NewQuestNotification.ReminderHours), Localization);
    }
}

/// <summary>When the free gacha spin is used up and the gacha is open: a notice once the free spin is back.</summary>
public sealed class GachaTicketNotificationSource : NotificationSourceBase
{
    public const int GACHA_ID = 1;
    public const long FREE_GACHA_TICKET = 1;

    private IGachaSystem _gachaSystem = null!;
    private IRefillablesSystem _refillables = null!;
    private ITimeSystem _timeSystem = null!;

    public void Inject(IGachaSystem gachaSystem, IRefillablesSystem refillables, ITimeSystem timeSystem, ILocalizationService localization)
    {
        _gachaSystem = gachaSystem;
        _refillables = refillables;
        _timeSystem = timeSystem;
        InjectBase(localization);
    }

    public LocalizedNotification Notification { get; set; } = new();

    public override PriorityType Priority => Notification.Priority;

    public override IEnumerable<NotificationWithTime> GetNotifications()
    {
        if (!_gachaSystem.CheckRequirementsGachaModel(GACHA_ID)) yield break;
        var left = _refillables.Get(FREE_GACHA_TICKET)?.GetTimeUntilNextRefill(_timeSystem.CurrentDateTime) ?? TimeSpan.Zero;
        if (left == TimeSpan.Zero) yield break;
        yield return Notification.At(Now + left + TimeSpan.FromHours(Notification.ReminderHours), Localization);
    }
}

/// <summary>Plain come-back reminders, each at now + its hours.</summary>
public sealed class RemindersNotificationSource : NotificationSourceBase
{
    public void Inject(ILocalizationService localization) => InjectBase(localization);

    public IReadOnlyList<LocalizedNotification> Notifications { get; set; } = [];

    public override PriorityType Priority => Highest(Notifications);

    public override IEnumerable<NotificationWithTime> GetNotifications()
    {
        var now = Now;
        foreach (var template in Notifications) yield return template.At(now.AddHours(template.ReminderHours), Localization);
    }
}
