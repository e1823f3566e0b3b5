using Orv.LocalNotifications.Abstractions;
using Orv.SimpleDebugger.Runtime;

namespace Orv.LocalNotifications.Runtime;

/// <summary>
/// Decides when the notifications of a pass go out: each moves into the welcome hours (unless it is delivered at
/// any time), one that asks for it is dropped when another is planned within the spacing before or after it, and
/// the rest go out earliest first. Sources are read highest priority first, so they win a clash. All times are
/// whole calendar times, so moving past midnight, a month's or a year's end lands on the right day.
/// </summary>
public static class NotificationPlanner
{
    public static IReadOnlyList<NotificationWithTime> Plan(IEnumerable<ILocalNotificationSource> sources, DateTime now, int startHour, int endHour,
        int proximityMinutes)
    {
        var planned = new List<NotificationWithTime>();
        var spacing = TimeSpan.FromMinutes(proximityMinutes);
        foreach (var source in sources.OrderByDescending(s => (int)s.Priority))
        {
            foreach (var notification in source.GetNotifications())
            {
                if (notification.DateTime <= now)
                    Debugger.Message("Trying to schedule notification in the past! Notification: " + notification);
                var time = notification.DeliverAtAnyTime ? notification.DateTime : IntoAllowedHours(notification.DateTime, startHour, endHour);
                if (notification.SkipIfTimeOccupied && IsOccupied(planned, time, spacing)) continue;
                planned.Add(time == notification.DateTime ? notification : notification with { DateTime = time });
            }
        }
        planned.Sort(NotificationWithTime.Compare);
        return planned;
    }

    /// <summary>
    /// Before the start hour: the same day at the start hour; from the start hour up to the end hour (its whole last
    /// hour included): unchanged; later: the next calendar day at the start hour.
    /// </summary>
    public static DateTime IntoAllowedHours(DateTime time, int startHour, int endHour)
    {
        if (time.Hour < startHour) return time.Date.AddHours(startHour);
        if (time.Hour <= endHour) return time;
        return time.Date.AddDays(1).AddHours(startHour);
    }

    /// <summary>True when a planned notification lies within <paramref name="spacing"/> before or after <paramref name="time"/>.</summary>
    public static bool IsOccupied(IEnumerable<NotificationWithTime> planned, DateTime time, TimeSpan spacing) =>
        planned.Any(p => p.DateTime - spacing <= time && time <= p.DateTime + spacing);
}
