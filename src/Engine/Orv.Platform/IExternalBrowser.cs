namespace Orv.Engine;

/// <summary>Opens a web address in the desktop's own browser, or a mail address in its mail client, outside the game.</summary>
public interface IExternalBrowser
{
    /// <summary>Opens <paramref name="url"/>; false (and nothing opened) for anything but an absolute https address or a
    /// "mailto:" address of one recipient.</summary>
    bool OpenUrl(string url);
}
