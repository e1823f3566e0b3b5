namespace Orv.Ui.Platform;

/// <summary>Opens an address in the system browser.</summary>
public interface IUrlOpener
{
    void OpenUrl(string url);
}
