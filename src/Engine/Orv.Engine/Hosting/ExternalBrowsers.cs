using System.Diagnostics;

namespace Orv.Engine;

/// <summary>The rule every browser here applies: only an absolute https address with a host is opened.</summary>
public static class BrowserAddress
{
    public static bool TryParse(string? url, out Uri? address)
    {
        address = null;
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsWhiteSpace) || url.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(uri.Host)) return false;
        address = uri;
        return true;
    }
}

/// <summary>
/// Opens addresses with the desktop's opener ("xdg-open"). The address is handed over as one argument, never
/// through a shell, and only after <see cref="BrowserAddress.TryParse"/> has accepted it.
/// </summary>
public sealed class DesktopBrowser : IExternalBrowser
{
    public const string Opener = "xdg-open";

    public bool OpenUrl(string url)
    {
        if (!BrowserAddress.TryParse(url, out var address)) return false;
        try
        {
            var start = new ProcessStartInfo(Opener) { UseShellExecute = false };
            start.ArgumentList.Add(address!.AbsoluteUri);
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // No desktop opener (a bare server, a container): nothing is opened.
            return false;
        }
    }
}

/// <summary>A browser that opens nothing and keeps the addresses it was asked to open (headless runs).</summary>
public sealed class RecordingBrowser : IExternalBrowser
{
    private readonly List<string> _opened = new();

    public IReadOnlyList<string> Opened => _opened;

    public bool OpenUrl(string url)
    {
        if (!BrowserAddress.TryParse(url, out var address)) return false;
        _opened.Add(address!.AbsoluteUri);
        return true;
    }
}
