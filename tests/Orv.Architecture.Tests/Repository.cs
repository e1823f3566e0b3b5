/*
 * Finds the repository root once, by walking up from the test binaries until a folder holds
 * Orv.slnx, and serves files relative to it. The search runs in the static initializer, so its
 * failure reaches callers wrapped in a TypeInitializationException. Files yields relative paths
 * that Read takes back as they are.
 */
namespace Orv.Architecture.Tests;

/// <summary>Finds the repository the tests run from and reads its files.</summary>
internal static class Repository
{
    public static string Root { get; } = FindRoot();

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Orv.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("The repository root (Orv.slnx) is not above " + AppContext.BaseDirectory);
    }

    /// <summary>Files under <paramref name="folder"/> with the extension, outside build output, as repository-relative paths.</summary>
    public static IEnumerable<string> Files(string folder, string extension)
    {
        var start = Path.Combine(Root, folder);
        // This is an iterator, so the check runs on enumeration, and a missing folder gives an
        // empty sequence.
        if (!Directory.Exists(start)) yield break;
        foreach (var file in Directory.EnumerateFiles(start, "*" + extension, SearchOption.AllDirectories))
        {
            // Slashes are unified first so that the folder checks below also match on Windows.
            var relative = Path.GetRelativePath(Root, file).Replace('\\', '/');
            if (relative.Contains("/bin/", StringComparison.Ordinal) || relative.Contains("/obj/", StringComparison.Ordinal)) continue;
            yield return relative;
        }
    }

    public static string Read(string relativePath) => File.ReadAllText(Path.Combine(Root, relativePath));
}
