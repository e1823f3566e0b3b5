using Orv.Engine;
using Orv.LocalNotifications.Abstractions;
using Orv.LocalNotifications.Runtime;
using Orv.LocalNotifications.Runtime.NotificationServices;
using Orv.LocalNotifications.Runtime.NotificationSources;

namespace Orv.Game.Runtime;

/// <summary>
/// The game's local notifications: the service of the host (the desktop's notification service in the window, a
/// log headless) and, in the boot scene, the notification sources with their templates and the planner.
/// </summary>
public static class GameNotifications
{
    /// <summary>The service: with <paramref name="desktop"/> the freedesktop notifications of the session bus, otherwise a log.</summary>
    public static INotificationService CreateService(World world, bool desktop)
    {
        if (!desktop) return new FakeNotificationService();
        var service = new DesktopNotificationService(FreedesktopNotifications.ForSession(), world.Clock);
        service.AttachTo(world);
        world.Quitting += service.Dispose;
        return service;
    }

    /// <summary>The sources (each bound in the container as a source) and the planner, under <paramref name="parent"/>.</summary>
    public static void Build(Scene scene, SceneObject parent)
    {
        var root = scene.CreateObject("LocalNotifications", parent);
        var container = scene.World.Container;
        void Bind(ILocalNotificationSource source) => container.Bind<ILocalNotificationSource>().FromInstance(source);

        var chapters = scene.CreateObject("ChapterProgress", root).AddComponent<ChapterProgressNotificationSource>();
        chapters.Notifications = Enumerable.Range(1, 8).Select(chapter => new ChapterProgressNotification(chapter,
        [
            new LocalizedNotification { Priority = PriorityType.Normal, ReminderHours = 20, MessageLocKey = "notification_chapter_progress", SkipIfTimeOccupied = true, Intent = "chapter_progress" },
        ])).ToArray();
        Bind(chapters);

        var daily = scene.CreateObject("DailyQuests", root).AddComponent<DailyQuestsNotificationSource>();
        daily.UndoneQuestNotification = new LocalizedNotification { Priority = PriorityType.High, ReminderHours = 2, MessageLocKey = "notification_daily_undone", Intent = "daily_undone" };
        daily.NewQuestNotification = new LocalizedNotification { Priority = PriorityType.Normal, ReminderHours = 1, MessageLocKey = "notification_daily_new", SkipIfTimeOccupied = true, Intent = "daily_new" };
        Bind(daily);

        var gacha = scene.CreateObject("GachaTicket", root).AddComponent<GachaTicketNotificationSource>();
        gacha.Notification = new LocalizedNotification { Priority = PriorityType.Normal, MessageLocKey = "notification_gacha_ticket", SkipIfTimeOccupied = true, Intent = "gacha_ticket" };
        Bind(gacha);

        var reminders = scene.CreateObject("Reminders", root).AddComponent<RemindersNotificationSource>();
        reminders.Notifications =
        [
            new LocalizedNotification { Priority = PriorityType.Low, ReminderHours = 24, MessageLocKey = "Notification_Come_Back", SkipIfTimeOccupied = true, Intent = "come_back_1" },
            new LocalizedNotification { Priority = PriorityType.Lowest, ReminderHours = 72, MessageLocKey = "Notification_Come_Back", SkipIfTimeOccupied = true, Intent = "come_back_3" },
        ];
        Bind(reminders);

        scene.CreateObject("NotificationsMain", root).AddComponent<NotificationsMain>();
    }
}
