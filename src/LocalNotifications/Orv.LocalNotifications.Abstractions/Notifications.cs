using System.Globalization;

namespace Orv.LocalNotifications.Abstractions;

/// <summary>How much a source's notifications weigh against another's when two would come too close together.</summary>
public enum PriorityType
{
    Lowest = 0,
    Low = 10,
    Normal = 50,
    High = 100,
}

/// <summary>One notification to schedule, at a time of the device's local clock.</summary>
public sealed record NotificationWithTime
{
    public DateTime DateTime { get; init; }
    public string Title { get; init; } = string.Empty;
    public string Message { get; init; } = string.Empty;
    public string SmallIcon { get; init; } = string.Empty;
    public string LargeIcon { get; init; } = string.Empty;
    public string Intent { get; init; } = string.Empty;

    /// <summary>Delivered at its time even outside the hours in which notifications are welcome.</summary>
    public bool DeliverAtAnyTime { get; init; }

    /// <summary>Dropped when another notification is already planned close to its time.</summary>
    public bool SkipIfTimeOccupied { get; init; }

    /// <summary>Orders by time.</summary>
    public static int Compare(NotificationWithTime a, NotificationWithTime b) => a.DateTime.CompareTo(b.DateTime);

    public override string ToString() => DateTime.ToString("dd-MM hh:mm", CultureInfo.InvariantCulture) + ". " + Message;
}

/// <summary>Something that knows what to remind the player of while they are away, and when.</summary>
public interface ILocalNotificationSource
{
    PriorityType Priority { get; }

    /// <summary>The notifications to schedule now, produced as they are read.</summary>
    IEnumerable<NotificationWithTime> GetNotifications();
}

/// <summary>The device's notifications: the permission, scheduling and cancelling.</summary>
public interface INotificationService
{
    /// <summary>Completes once the permission request has an answer.</summary>
    Task RequestPermission();

    /// <summary>Cancels every notification of the game, scheduled or shown.</summary>
    void CancelAllNotifications();

    void ScheduleNotification(string title, string text, DateTime dateTime, string smallIcon, string largeIcon, string intent);
}
