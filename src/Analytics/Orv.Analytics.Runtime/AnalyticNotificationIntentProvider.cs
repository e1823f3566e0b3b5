namespace Orv.Analytics.Runtime;

/// <summary>The intent text of the local notification that opened the application; one per game.</summary>
public sealed class AnalyticNotificationIntentProvider
{
    /// <summary>Set by the local-notification platform when a notification opened the application.</summary>
    public string? LastNotificationIntent { get; set; }

    /// <summary>The intent, or the empty text when no notification opened the application (always so on the desktop).</summary>
    public string GetNotificationIntent() => LastNotificationIntent ?? "";
}
