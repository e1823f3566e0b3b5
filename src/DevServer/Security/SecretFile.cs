using System.Globalization;
using System.Security.Cryptography;

namespace Orv.DevServer.Security;

/// <summary>
/// Reads and writes the small secret files of the data folder (signing key, admin key, TLS key).
/// On Unix the files are created readable by the owner only.
/// </summary>
internal static class SecretFile
{
    public static byte[]? TryReadBytes(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    public static void WriteBytes(string path, ReadOnlySpan<byte> content)
    {
        var directory = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var options = new FileStreamOptions
        {
            Mode = FileMode.Create,
            Access = FileAccess.Write,
            Share = FileShare.None,
        };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        try
        {
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            // A failed write (a folder where the file belongs, a full disk) leaves no half-written copy behind.
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    private const UnixFileMode OwnerFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Creates the folder when missing and, on Unix, makes it reachable by its owner only.</summary>
    public static void OwnerOnlyFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }

        Directory.CreateDirectory(path, OwnerFolder);
        if ((File.GetUnixFileMode(path) & ~OwnerFolder) != 0)
        {
            File.SetUnixFileMode(path, OwnerFolder);
        }
    }

    /// <summary>On Unix, creates the file empty when missing and makes it readable and writable by its owner only.</summary>
    public static void OwnerOnlyFile(string path, bool create)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        if (!File.Exists(path))
        {
            if (!create)
            {
                return;
            }

            using var _ = new FileStream(path, new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                UnixCreateMode = OwnerFile,
            });
        }
        else if ((File.GetUnixFileMode(path) & ~OwnerFile) != 0)
        {
            File.SetUnixFileMode(path, OwnerFile);
        }
    }

    /// <summary>
    /// Reads a random key of exactly <paramref name="length"/> bytes (the length it is written with), creating it when
    /// missing. A key file of another length is damaged: a key that only signs what can be issued again (tokens) is
    /// replaced; a key that finds stored data (<paramref name="findsStoredData"/>) is not, since a new one would lose
    /// every account it finds: the server refuses to start, naming the file.
    /// </summary>
    public static byte[] ReadOrCreateKey(string path, int length, bool findsStoredData = false)
    {
        var size = File.Exists(path) ? new FileInfo(path).Length : -1;
        if (size == length && TryReadBytes(path) is { } existing && existing.Length == length)
        {
            return existing;
        }

        if (size >= 0 && findsStoredData)
        {
            throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture,
                $"The key file {path} is damaged ({size} bytes where {length} were written); the accounts it finds cannot be found without it. Restore it from a backup, or move the data folder away to start with no accounts."));
        }

        var key = RandomNumberGenerator.GetBytes(length);
        WriteBytes(path, key);
        return key;
    }
}
