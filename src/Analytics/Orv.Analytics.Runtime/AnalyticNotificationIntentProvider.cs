namespace Orv.Analytics.Runtime;

/// <summary>The intent text of the local notification that opened the application.</summary>
public static class AnalyticNotificationIntentProvider
{
    /// <summary>Set by the local-notification platform when a notification opened the application.</summary>
    public static string? LastNotificationIntent { get; set; }

    /// <summary>The intent, or the empty text when no notification opened the application (always so on the desktop).</summary>
    public static string GetNotificationIntent() => LastNotificationIntent ?? "";
}
