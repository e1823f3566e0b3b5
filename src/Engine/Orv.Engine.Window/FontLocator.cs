namespace Orv.Engine.Window;

/// <summary>
/// Finds the TrueType font the window host draws text with. The default face is DejaVu Sans (Latin and Cyrillic),
/// looked up in the usual system font folders; an explicit path, when given, is the only candidate.
/// </summary>
public static class FontLocator
{
    public const string DefaultFamily = "DejaVu Sans";
    public const string DefaultFileName = "DejaVuSans.ttf";

    /// <summary>Where DejaVu Sans lives on common Linux distributions.</summary>
    public static IReadOnlyList<string> DefaultCandidates { get; } =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
    ];

    /// <summary>
    /// The first existing candidate: <paramref name="explicitPath"/> alone when given, otherwise the default list.
    /// Throws <see cref="FontNotFoundException"/> naming the font and every place looked at.
    /// </summary>
    public static string Locate(string? explicitPath = null, Func<string, bool>? fileExists = null, IReadOnlyList<string>? candidates = null)
    {
        fileExists ??= File.Exists;
        var list = string.IsNullOrWhiteSpace(explicitPath) ? candidates ?? DefaultCandidates : [explicitPath];
        foreach (var path in list)
            if (fileExists(path)) return path;

        var family = string.IsNullOrWhiteSpace(explicitPath) ? DefaultFamily : Path.GetFileName(explicitPath);
        throw new FontNotFoundException(
            $"Font '{family}' not found; looked in: {string.Join(", ", list)}. " +
            "Install it (Debian/Ubuntu: apt-get install fonts-dejavu-core) or pass --font PATH to a TrueType font with Latin and Cyrillic glyphs.");
    }

    /// <summary>
    /// Checks that <paramref name="path"/> reads as a TrueType or OpenType font; throws <see cref="FontNotFoundException"/>
    /// with a one-line reason when it does not (a text file, a truncated font, an unreadable file).
    /// </summary>
    public static void Check(string path)
    {
        try
        {
            TrueTypeMetrics.Read(path);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException
                                       or ArgumentOutOfRangeException or IndexOutOfRangeException or OverflowException)
        {
            throw new FontNotFoundException(
                $"Font '{path}' cannot be used: it is not a readable TrueType or OpenType font ({e.Message.TrimEnd('.')}). " +
                "Pass --font PATH to a TrueType font with Latin and Cyrillic glyphs.");
        }
    }

    /// <summary>The bold face of a regular font file (X.ttf → X-Bold.ttf in the same folder), or null when there is none.</summary>
    public static string? BoldBeside(string regularPath, Func<string, bool>? fileExists = null)
    {
        fileExists ??= File.Exists;
        var dir = Path.GetDirectoryName(regularPath) ?? "";
        var bold = Path.Combine(dir, Path.GetFileNameWithoutExtension(regularPath) + "-Bold" + Path.GetExtension(regularPath));
        return fileExists(bold) ? bold : null;
    }
}

public sealed class FontNotFoundException(string message) : Exception(message);
