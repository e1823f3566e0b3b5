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

        using (var stream = new FileStream(temp, options))
        {
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Reads a random key of at least <paramref name="minLength"/> bytes, creating it when missing or too short.</summary>
    public static byte[] ReadOrCreateKey(string path, int length)
    {
        var existing = TryReadBytes(path);
        if (existing is { Length: > 0 } && existing.Length >= length)
        {
            return existing;
        }

        var key = RandomNumberGenerator.GetBytes(length);
        WriteBytes(path, key);
        return key;
    }
}
