namespace Orv.Analytics.Abstractions;

/// <summary>The install-attribution client's id of this installation.</summary>
public interface IInstallAttribution
{
    string GetAttributionId();
}

/// <summary>The analytics events of windows.</summary>
public interface IWindowAnalytics
{
    /// <summary>The window event with "Action_type" = <paramref name="actionType"/> ("Open" or "Close") and "Window_type" = <paramref name="type"/>.</summary>
    void SendWindowEvent(string type, string actionType);

    /// <summary>The window event with "Action_type" = "Load", the window name, "FullTime" and "LoadTime" in milliseconds.</summary>
    void SendWindowLoadEvent(string windowName, int loadTime, int fullTime);
}
