/*
 * Checks how cached config files get their names, how archives are read within limits, and how
 * credentials are stored on disk. The name tests feed URLs, archive entry paths and a temporary
 * folder to ConfigFileNames and compare the resulting name, null or exception. The archive test
 * builds its zip in memory with Zip and reads it back through ConfigArchiveReader. The credential
 * test writes with one FileCredentialStore and reads with new ones over the same folder, so what
 * it sees has come from the file.
 */
using System.IO.Compression;
using Orv.WebService.Runtime;

namespace Orv.WebService.Tests;

public sealed class CacheFileTests
{
    /// <summary>
    /// The name is the last path segment, unescaped, plus the query; the fragment is dropped.
    /// gun.json?v=3#x gives gun.json%3Fv=3, so v=3 and v=4 get separate files, and a slash in the
    /// query becomes %2F. A segment that is empty, or unescapes to .., a separator or a drive-like
    /// prefix, gives null.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.test/configs/gun.abc.json", "gun.abc.json")]
    [InlineData("https://cdn.test/configs/gun.json?v=3#x", "gun.json%3Fv=3")]
    [InlineData("https://cdn.test/configs/gun.json?v=4", "gun.json%3Fv=4")]
    [InlineData("https://cdn.test/configs/gun.json?p=../../x", "gun.json%3Fp=..%2F..%2Fx")]
    [InlineData("configs/hero.json?v=1#top", "hero.json%3Fv=1")]
    [InlineData("https://cdn.test/configs/gun.json#x", "gun.json")]
    [InlineData("https://cdn.test/a%20b.json", "a b.json")]
    [InlineData("configs/hero.json", "hero.json")]
    [InlineData("https://cdn.test/configs/..", null)]
    [InlineData("https://cdn.test/configs/%2E%2E", null)]
    [InlineData("https://cdn.test/configs/..%2F..%2Fetc%2Fpasswd", null)]
    [InlineData("https://cdn.test/configs/a%5Cb.json", null)]
    [InlineData("https://cdn.test/configs/", null)]
    [InlineData("https://cdn.test/configs/C:evil.json", null)]
    [InlineData("..\\..\\evil.json", null)]
    [InlineData("", null)]
    public void File_names_taken_from_urls_stay_plain_names(string url, string? expected)
    {
        Assert.Equal(expected, ConfigFileNames.FromUrl(url));
    }

    [Fact]
    public void A_name_cannot_be_resolved_outside_the_folder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "cache-" + Guid.NewGuid().ToString("N"));
        Assert.Equal(Path.Combine(Path.GetFullPath(folder), "gun.json"), ConfigFileNames.PathInside(folder, "gun.json"));
        Assert.Throws<ArgumentException>(() => ConfigFileNames.PathInside(folder, "../gun.json"));
        Assert.Throws<ArgumentException>(() => ConfigFileNames.PathInside(folder, "/etc/passwd"));
    }

    [Fact]
    public void Archive_reading_is_bounded_by_entry_count_and_total_size()
    {
        var archive = Zip(("a.json", new string('x', 1000)), ("b.json", new string('y', 1000)), ("c.json", "{}"));

        Assert.Throws<InvalidDataException>(() => new ConfigArchiveReader(archive, maxEntries: 2, maxTotalBytes: 1_000_000));

        using var reader = new ConfigArchiveReader(archive, maxEntries: 3, maxTotalBytes: 1500);
        Assert.Equal(1000, reader.Read(reader.Entries[0]).Length);
        // The byte limit is a running total: b.json alone would fit in 1500, but with the 1000
        // bytes already read it would make 2000.
        Assert.Throws<InvalidDataException>(() => reader.Read(reader.Entries[1]));
    }

    [Theory]
    [InlineData("dir/sub/gun.json", "gun.json")]
    [InlineData("..\\..\\gun.json", "gun.json")]
    [InlineData("dir/", "")]
    public void Archive_entries_are_matched_by_their_file_name_part(string entry, string expected)
    {
        Assert.Equal(expected, ConfigFileNames.EntryFileName(entry));
    }

    [Fact]
    public void Credentials_live_in_an_owner_only_file_and_empty_values_count_as_absent()
    {
        var folder = Path.Combine(Path.GetTempPath(), "cred-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = new FileCredentialStore(folder) { DeviceId = "id-1", AccessToken = "token-1" };
            store.Save();
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.FilePath));
            }

            var again = new FileCredentialStore(folder);
            Assert.Equal("id-1", again.DeviceId);
            Assert.Equal("token-1", again.AccessToken);
            Assert.DoesNotContain("id-1", again.ToString());
            Assert.DoesNotContain("token-1", again.ToString());

            // Rewrites the file by hand, since an empty and a blank string must both load as null.
            File.WriteAllText(store.FilePath, "{\"deviceId\":\"\",\"accessToken\":\"  \"}");
            var empty = new FileCredentialStore(folder);
            Assert.Null(empty.DeviceId);
            Assert.Null(empty.AccessToken);

            File.WriteAllText(store.FilePath, "not json");
            Assert.Null(new FileCredentialStore(folder).DeviceId);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    internal static byte[] Zip(params (string Name, string Text)[] entries)
    {
        using var buffer = new MemoryStream();
        // The archive writes its central directory when disposed, so this block must end before
        // the buffer is copied.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in entries)
            {
                // Create mode allows one open entry at a time, so the writer has to be closed
                // before the next pass.
                using var writer = new StreamWriter(zip.CreateEntry(name).Open());
                writer.Write(text);
            }
        }

        return buffer.ToArray();
    }
}
