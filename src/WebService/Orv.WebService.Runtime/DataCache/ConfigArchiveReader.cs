using System.IO.Compression;

namespace Orv.WebService.Runtime;

/// <summary>
/// Reads the wanted entries of a configuration ZIP archive with bounds on the number of entries and on
/// the uncompressed bytes, so that a hostile archive cannot exhaust memory or disk.
/// </summary>
public sealed class ConfigArchiveReader : IDisposable
{
    private readonly ZipArchive _archive;
    private readonly long _maxTotalBytes;
    private long _readBytes;

    public ConfigArchiveReader(byte[] bytes, int maxEntries, long maxTotalBytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        _archive = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
        var count = _archive.Entries.Count;
        if (count > maxEntries)
        {
            _archive.Dispose();
            throw new InvalidDataException($"Archive holds {count} entries, more than {maxEntries}");
        }

        _maxTotalBytes = maxTotalBytes;
    }

    public IReadOnlyList<ZipArchiveEntry> Entries => _archive.Entries;

    /// <summary>Reads one entry whole, failing when the archive's byte budget would be passed.</summary>
    public byte[] Read(ZipArchiveEntry entry)
    {
        var budget = _maxTotalBytes - _readBytes;
        if (entry.Length > budget)
        {
            throw new InvalidDataException("Archive content exceeds the allowed size");
        }

        using var stream = entry.Open();
        using var buffer = new MemoryStream(entry.Length > 0 && entry.Length < int.MaxValue ? (int)entry.Length : 0);
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > budget)
            {
                throw new InvalidDataException("Archive content exceeds the allowed size");
            }

            buffer.Write(chunk, 0, read);
        }

        _readBytes += buffer.Length;
        return buffer.ToArray();
    }

    public void Dispose() => _archive.Dispose();
}
