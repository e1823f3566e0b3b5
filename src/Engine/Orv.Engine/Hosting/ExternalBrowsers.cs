using System.Diagnostics;

namespace Orv.Engine;

/// <summary>
/// The rule every browser here applies: only an absolute https address with a host, or a mail address
/// ("mailto:" with one plain recipient and, after "?", its escaped fields), is opened.
/// </summary>
public static class BrowserAddress
{
    private const string MailScheme = "mailto:";

    public static bool TryParse(string? url, out Uri? address)
    {
        if (url != null && url.StartsWith(MailScheme, StringComparison.OrdinalIgnoreCase))
        {
            address = null;
            return IsOneToken(url) && TryParseMail(url, out address);
        }
        return TryParseWeb(url, out address);
    }

    /// <summary>Only the web addresses of <see cref="TryParse"/>: an absolute https address with a host.</summary>
    public static bool TryParseWeb(string? url, out Uri? address)
    {
        address = null;
        if (!IsOneToken(url)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(uri.Host)) return false;
        address = uri;
        return true;
    }

    /// <summary>Not empty, with no white space and no control character anywhere.</summary>
    private static bool IsOneToken([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] string? url) =>
        !string.IsNullOrEmpty(url) && !url.Any(char.IsWhiteSpace) && !url.Any(char.IsControl);

    private static bool TryParseMail(string url, out Uri? address)
    {
        address = null;
        var rest = url.AsSpan(MailScheme.Length);
        var query = rest.IndexOf('?');
        if (!IsMailbox(query < 0 ? rest : rest[..query])) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeMailto) return false;
        address = uri;
        return true;
    }

    /// <summary>One recipient "local@domain": letters, digits and ".", "_", "%", "+", "-" before the "@"; a domain of
    /// two or more dot-separated labels of letters, digits and inner hyphens after it.</summary>
    private static bool IsMailbox(ReadOnlySpan<char> text)
    {
        var at = text.IndexOf('@');
        if (at <= 0 || at != text.LastIndexOf('@')) return false;
        foreach (var c in text[..at])
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '%' or '+' or '-')) return false;
        var domain = text[(at + 1)..];
        var labels = 0;
        foreach (var range in domain.Split('.'))
        {
            var label = domain[range];
            if (label.IsEmpty || label[0] == '-' || label[^1] == '-') return false;
            foreach (var c in label)
                if (!(char.IsAsciiLetterOrDigit(c) || c == '-')) return false;
            labels++;
        }
        return labels >= 2;
    }
}

/// <summary>
/// Opens addresses with the desktop's opener ("xdg-open": the browser, or the mail client for a mail address). The address is handed over as one argument, never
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
