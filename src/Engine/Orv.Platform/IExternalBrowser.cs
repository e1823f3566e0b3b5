namespace Orv.Engine;

/// <summary>Opens a web address in the desktop's own browser, outside the game.</summary>
public interface IExternalBrowser
{
    /// <summary>Opens <paramref name="url"/>; false (and nothing opened) for anything but an absolute https address.</summary>
    bool OpenUrl(string url);
}
