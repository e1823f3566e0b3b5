/*
 * Gives access to files under one base folder by relative path. FolderStorage turns each path into
 * a full one through SafePath before touching the disk, then reads directly or hands writes to
 * AtomicFile. AtomicFile writes the data to a uniquely named temporary file beside the target,
 * flushes it to disk and renames it over the target, so a failure before the rename leaves the old
 * content in place. Its asynchronous and synchronous versions follow the same steps and must stay
 * in line.
 */
namespace Orv.Engine;

/// <summary>The persistent data folder of the application. Paths are relative, '/'-separated and checked
/// (see <see cref="SafePath"/>). Whole-file writes are atomic: a reader sees the old or the new content, never a mix.</summary>
public interface IPersistentStorage
{
    string FolderPath { get; }

    /// <summary>The checked full path of a relative path (throws <see cref="ArgumentException"/> when refused).</summary>
    string GetFullPath(string relativePath);

    bool Exists(string relativePath);

    Task<byte[]> ReadAllBytesAsync(string relativePath, CancellationToken cancellationToken = default);

    Task<string> ReadAllTextAsync(string relativePath, CancellationToken cancellationToken = default);

    Task WriteAllBytesAsync(string relativePath, byte[] data, CancellationToken cancellationToken = default);

    Task WriteAllTextAsync(string relativePath, string text, CancellationToken cancellationToken = default);

    /// <summary>Deletes a file; false when there was none.</summary>
    bool Delete(string relativePath);

    /// <summary>Relative paths of the files directly in a folder ("" for the root), sorted.</summary>
    IReadOnlyList<string> ListFiles(string relativeFolder = "");
}

/// <summary>Persistent storage in a folder of the local file system.</summary>
public sealed class FolderStorage : IPersistentStorage
{
    public FolderStorage(string folderPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(folderPath);
        // Made absolute once, so a later change of the current directory doesn't move the storage.
        FolderPath = Path.GetFullPath(folderPath);
    }

    public string FolderPath { get; }

    public string GetFullPath(string relativePath) => SafePath.Resolve(FolderPath, relativePath);

    /// <summary>
    /// A refused path throws instead of returning false, and a folder gives false.
    /// </summary>
    public bool Exists(string relativePath) => File.Exists(GetFullPath(relativePath));

    /// <summary>
    /// The path is checked before the task exists, so a refused one throws at the call itself, not
    /// on await.
    /// </summary>
    public Task<byte[]> ReadAllBytesAsync(string relativePath, CancellationToken cancellationToken = default) =>
        File.ReadAllBytesAsync(GetFullPath(relativePath), cancellationToken);

    public Task<string> ReadAllTextAsync(string relativePath, CancellationToken cancellationToken = default) =>
        File.ReadAllTextAsync(GetFullPath(relativePath), cancellationToken);

    /// <summary>
    /// The array is passed on without a copy; the caller must leave it unchanged until the task
    /// completes.
    /// </summary>
    public Task WriteAllBytesAsync(string relativePath, byte[] data, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(data);
        return AtomicFile.WriteAsync(GetFullPath(relativePath), data, cancellationToken);
    }

    public Task WriteAllTextAsync(string relativePath, string text, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Encoded without a byte-order mark, so the file starts with the text itself.
        return AtomicFile.WriteAsync(GetFullPath(relativePath), new System.Text.UTF8Encoding(false).GetBytes(text), cancellationToken);
    }

    public bool Delete(string relativePath)
    {
        var full = GetFullPath(relativePath);
        // File.Delete is silent about a missing file, so this check supplies the false result.
        if (!File.Exists(full)) return false;
        File.Delete(full);
        return true;
    }

    public IReadOnlyList<string> ListFiles(string relativeFolder = "")
    {
        // The root is handled apart because SafePath refuses an empty path.
        var dir = relativeFolder.Length == 0 ? FolderPath : GetFullPath(relativeFolder);
        if (!Directory.Exists(dir)) return [];
        // Puts the folder back in front of each name, so results can be passed straight to the
        // other methods: "a.json" in "saves" becomes "saves/a.json".
        var prefix = relativeFolder.Length == 0 ? "" : relativeFolder.TrimEnd('/') + "/";
        // Hides the temporary files of writes in progress or cut short, and with them any other
        // file whose name ends in ".tmp".
        var files = Directory.GetFiles(dir).Select(f => prefix + Path.GetFileName(f))
            .Where(f => !f.EndsWith(".tmp", StringComparison.Ordinal)).ToList();
        files.Sort(StringComparer.Ordinal);
        return files;
    }
}

/// <summary>Whole-file writes through a temporary file in the same folder and a rename over the target.</summary>
public static class AtomicFile
{
    public static async Task WriteAsync(string fullPath, byte[] data, CancellationToken cancellationToken = default)
    {
        var dir = Path.GetDirectoryName(fullPath)!;
        Directory.CreateDirectory(dir);
        // The same folder keeps the rename within one volume, and the GUID keeps simultaneous
        // writes to one target from sharing a temporary file. The ".tmp" ending is what ListFiles
        // filters on.
        var temp = Path.Combine(dir, "." + Path.GetFileName(fullPath) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            await using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 16 * 1024, FileOptions.Asynchronous))
            {
                await stream.WriteAsync(data, cancellationToken).ConfigureAwait(false);
                await stream.FlushAsync(cancellationToken).ConfigureAwait(false);
                // FlushAsync only hands the data to the operating system; this call forces it to
                // disk, so that the rename doesn't expose a name whose content could still be
                // lost.
                stream.Flush(flushToDisk: true);
            }
            // Runs after the stream is closed, since the file was opened without sharing.
            // Cancellation is no longer checked from here on.
            File.Move(temp, fullPath, overwrite: true);
        }
        catch
        {
            // Also reached on cancellation: the temporary file goes and the exception passes on to
            // the caller.
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Blocking version for callers such as FileKeyValueStore.Save; it can't be cancelled.
    /// </summary>
    public static void Write(string fullPath, byte[] data)
    {
        var dir = Path.GetDirectoryName(fullPath)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(fullPath) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, fullPath, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        // These failures are swallowed so that they don't replace the exception the caller is
        // about to rethrow.
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
