namespace Orv.WebService.Runtime;

/// <summary>
/// Turns the URL of a configuration file into the name under which the cache keeps it. The name comes from
/// outside, so it is checked to stay a plain file name inside the cache folder: separators, ".", "..",
/// drive or rooted forms, control characters and over-long names are refused (null).
/// </summary>
public static class ConfigFileNames
{
    public const int MaxLength = 200;

    /// <summary>The checked file name of a URL, or null when it has none or it is unsafe.</summary>
    public static string? FromUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            return null;
        }

        string path;
        string query;
        if (Uri.TryCreate(url, UriKind.Absolute, out var absolute) && (absolute.Scheme == Uri.UriSchemeHttps || absolute.Scheme == Uri.UriSchemeHttp))
        {
            path = absolute.AbsolutePath;
            query = absolute.Query.TrimStart('?');
        }
        else
        {
            path = url;
            var fragment = path.IndexOf('#');
            if (fragment >= 0)
            {
                path = path[..fragment];
            }

            var question = path.IndexOf('?');
            query = question >= 0 ? path[(question + 1)..] : string.Empty;
            if (question >= 0)
            {
                path = path[..question];
            }
        }

        var slash = path.LastIndexOf('/');
        var segment = slash >= 0 ? path[(slash + 1)..] : path;
        string decoded;
        try
        {
            decoded = Uri.UnescapeDataString(segment);
        }
        catch (UriFormatException)
        {
            return null;
        }

        if (!IsSafe(decoded))
        {
            return null;
        }

        // A table may be versioned by its query ("gun.json?v=3"): the query is part of the name, so a new
        // version is a new file. It is kept percent-encoded, which leaves a plain file name.
        var name = query.Length == 0 ? decoded : decoded + EncodeQuery(query);
        return IsSafe(name) ? name : null;
    }

    private static string EncodeQuery(string query)
    {
        var text = new System.Text.StringBuilder("%3F", query.Length + 8);
        foreach (var b in System.Text.Encoding.UTF8.GetBytes(query))
        {
            var c = (char)b;
            if (char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-' or '~' or '=' or '&' or '+' or ',' or ';' or '!' or '$' or '(' or ')' or '@')
            {
                text.Append(c);
            }
            else
            {
                text.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        return text.ToString();
    }

    /// <summary>The file-name part of an archive entry's path ("a/b/c.json" gives "c.json").</summary>
    public static string EntryFileName(string entryFullName)
    {
        var cut = entryFullName.LastIndexOfAny(['/', '\\']);
        return cut >= 0 ? entryFullName[(cut + 1)..] : entryFullName;
    }

    /// <summary>True for a name that is one plain file name.</summary>
    public static bool IsSafe(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Length > MaxLength || name == "." || name == "..")
        {
            return false;
        }

        foreach (var c in name)
        {
            if (c is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|' || char.IsControl(c))
            {
                return false;
            }
        }

        if (name.EndsWith('.') || name.EndsWith(' ') || Path.IsPathRooted(name))
        {
            return false;
        }

        return name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
    }

    /// <summary>The full path of a checked name inside <paramref name="folder"/>; fails when it would lie elsewhere.</summary>
    public static string PathInside(string folder, string fileName)
    {
        if (!IsSafe(fileName))
        {
            throw new ArgumentException("Unsafe configuration file name", nameof(fileName));
        }

        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, fileName));
        if (!string.Equals(Path.GetDirectoryName(full), root.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar), OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal))
        {
            throw new ArgumentException("Configuration file name leaves the cache folder", nameof(fileName));
        }

        return full;
    }
}
