using Orv.Boot.Abstractions;
using Orv.Engine;
using Orv.LocalNotifications.Abstractions;

namespace Orv.LocalNotifications.Runtime;

/// <summary>Constants shared by the notification sources and services.</summary>
public static class Consts
{
    public const int REQUEST_PENDING_DELAY = 500;
    public const string DEFAULT_LOC_TABLE = "localizationLocalNotifications";
    public const string DEFAULT_TITLE_KEY = "notification_title";
    public const string DEFAULT_BIG_ICON = "icon_large";
    public const string DEFAULT_SMALL_ICON = "icon_small";

    /// <summary>The notification channel of the game.</summary>
    public const string CHANNEL = "Zero Oath";
}

public static class Utils
{
    /// <summary>The largest value, 0 for none.</summary>
    public static int GetHighestPriority(params PriorityType[] priorities) => priorities.Length == 0 ? 0 : priorities.Max(p => (int)p);
}

/// <summary>
/// Plans the game's local notifications each time the game goes to the background after a completed start-up:
/// asks every source what to announce and when, keeps each within the welcome hours (<see cref="StartHour"/> to
/// <see cref="EndHour"/>, the end hour included), drops one that asks for it when another is planned within
/// <see cref="ScheduleProximityMins"/> minutes, and hands the rest to the device's notification service. When the
/// game is created and each time it comes back, every notification is cancelled.
/// </summary>
public sealed class NotificationsMain : Component
{
    private INotificationService _notificationService = null!;
    private IReadOnlyList<ILocalNotificationSource> _sources = [];
    private IProgressTracker _progressTrackerInitGame = null!;
    private Action<bool>? _pauseListener;

    public int StartHour { get; set; } = 8;

    public int EndHour { get; set; } = 23;

    public int ScheduleProximityMins { get; set; } = 20;

    public void Inject(INotificationService notificationService, IReadOnlyList<ILocalNotificationSource> sources, IProgressTracker progressTrackerGame)
    {
        _notificationService = notificationService;
        _sources = sources.OrderByDescending(s => (int)s.Priority).ToArray();
        _progressTrackerInitGame = progressTrackerGame;
    }

    /// <summary>The notifications the last pause handed to the service, earliest first.</summary>
    public IReadOnlyList<NotificationWithTime> LastScheduled { get; private set; } = [];

    protected override void Awake()
    {
        CancelNotifications();
        _pauseListener = OnApplicationPause;
        World.PauseChanged += _pauseListener;
    }

    protected override void OnDestroy()
    {
        if (_pauseListener != null) World.PauseChanged -= _pauseListener;
    }

    public Task RequestPermission() => _notificationService.RequestPermission();

    public void CancelNotifications() => _notificationService.CancelAllNotifications();

    private void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            CancelNotifications();
            return;
        }
        if (!_progressTrackerInitGame.IsLastStep()) return;
        ScheduleNotifications(World.Clock.UtcNow.LocalDateTime);
    }

    /// <summary>Plans and schedules the notifications of the sources as of <paramref name="now"/> (local time).</summary>
    public void ScheduleNotifications(DateTime now)
    {
        LastScheduled = NotificationPlanner.Plan(_sources, now, StartHour, EndHour, ScheduleProximityMins);
        foreach (var n in LastScheduled) _notificationService.ScheduleNotification(n.Title, n.Message, n.DateTime, n.SmallIcon, n.LargeIcon, n.Intent);
    }
}
