using System.Numerics;

namespace Orv.Ui.Neighbours;

// What the window framework needs of audio and haptics.

public interface IAudioManager
{
    /// <summary>Plays the sound registered under <paramref name="id"/>; an id without a sound does nothing.</summary>
    void Play(string id, Vector3? point = null);
}

public enum VibrationType
{
    ButtonClick = 30,
}

public interface IVibrationService
{
    void PlayVibration(VibrationType type);
}

/// <summary>Opens an address in the system browser.</summary>
public interface IUrlOpener
{
    void OpenUrl(string url);
}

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
