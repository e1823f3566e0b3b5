namespace Orv.Engine;

/// <summary>
/// Checks relative paths that come from data or callers before they touch the file system: segments joined by
/// '/', none empty, "." or "..", no back-slashes, colons, control characters or characters invalid in file names,
/// not rooted; and the resolved full path must stay inside the base folder.
/// </summary>
public static class SafePath
{
    private static readonly System.Buffers.SearchValues<char> InvalidNameChars = System.Buffers.SearchValues.Create(BuildInvalid());

    private static char[] BuildInvalid()
    {
        var set = new HashSet<char>(Path.GetInvalidFileNameChars()) { '\\', ':', '*', '?', '"', '<', '>', '|' };
        for (var c = (char)0; c < 32; c++) set.Add(c);
        set.Remove('/');
        return set.ToArray();
    }

    /// <summary>Why <paramref name="relativePath"/> is refused, or null when it is acceptable.</summary>
    public static string? Problem(string? relativePath)
    {
        if (string.IsNullOrEmpty(relativePath)) return "the path is empty";
        if (relativePath.Length > 1024) return "the path is too long";
        if (relativePath[0] == '/' || Path.IsPathRooted(relativePath)) return "the path is rooted";
        if (relativePath.AsSpan().IndexOfAny(InvalidNameChars) >= 0) return "the path contains a character that is not allowed";
        foreach (var segment in relativePath.Split('/'))
        {
            if (segment.Length == 0) return "the path has an empty segment";
            if (segment == "." || segment == "..") return "the path has a '.' or '..' segment";
            if (segment.EndsWith('.') || segment.EndsWith(' ')) return "a segment ends with a dot or a space";
            if (IsDeviceName(segment)) return "a segment is a reserved device name";
        }
        return null;
    }

    // Names that address devices instead of files on some systems, with or without an extension.
    private static bool IsDeviceName(string segment)
    {
        var dot = segment.IndexOf('.');
        var stem = dot < 0 ? segment : segment[..dot];
        if (stem.Length == 3)
            return stem.Equals("CON", StringComparison.OrdinalIgnoreCase) || stem.Equals("PRN", StringComparison.OrdinalIgnoreCase)
                || stem.Equals("AUX", StringComparison.OrdinalIgnoreCase) || stem.Equals("NUL", StringComparison.OrdinalIgnoreCase);
        return stem.Length == 4 && char.IsAsciiDigit(stem[3]) && stem[3] != '0'
            && (stem.StartsWith("COM", StringComparison.OrdinalIgnoreCase) || stem.StartsWith("LPT", StringComparison.OrdinalIgnoreCase));
    }

    public static bool IsValid(string? relativePath) => Problem(relativePath) == null;

    /// <summary>The full path of <paramref name="relativePath"/> under <paramref name="baseFolder"/>; throws <see cref="ArgumentException"/> when refused.</summary>
    public static string Resolve(string baseFolder, string relativePath)
    {
        if (!TryResolve(baseFolder, relativePath, out var full, out var problem))
            throw new ArgumentException($"Refused path '{Printable(relativePath)}': {problem}.", nameof(relativePath));
        return full;
    }

    public static bool TryResolve(string baseFolder, string? relativePath, out string fullPath, out string? problem)
    {
        fullPath = string.Empty;
        problem = Problem(relativePath);
        if (problem != null) return false;
        var root = Path.GetFullPath(baseFolder);
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        var candidate = Path.GetFullPath(Path.Combine(root, relativePath!.Replace('/', Path.DirectorySeparatorChar)));
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (!candidate.StartsWith(rootWithSep, comparison))
        {
            problem = "the path leads outside its folder";
            return false;
        }
        fullPath = candidate;
        return true;
    }

    private static string Printable(string? s)
    {
        if (s == null) return "(null)";
        var chars = s.Length > 200 ? s[..200].ToCharArray() : s.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (char.IsControl(chars[i])) chars[i] = '?';
        }
        return new string(chars);
    }
}
