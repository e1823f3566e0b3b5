/*
 * Runs a fresh server for each test, logs in, and follows the addresses in the session's config
 * index over HTTP, comparing the downloads with the files in the server's configs folder. Files
 * written after the start but before the login or session init decide what that index holds, so
 * the order of these steps matters. The last segment of a table's address also names its entry in
 * the zip archive, which ties the single downloads and the archive together.
 */
using System.IO.Compression;
using System.Text;
using ApiGateway.Api.Session;

namespace Orv.DevServer.Tests;

public sealed class ConfigDownloadTests
{
    private static string FileName(Uri url) => url.Segments[^1];

    [Fact]
    public async Task The_index_lists_every_table_and_each_file_and_the_archive_download_with_the_same_content()
    {
        await using var server = await TestServer.StartAsync();
        // None of these three may be listed: one text does not parse, one is an array instead of
        // an object, and one has a space in its key. The exact key list below fails if any of them
        // is served.
        File.WriteAllText(Path.Combine(server.ConfigsFolder, "broken.json"), "{ not json");
        File.WriteAllText(Path.Combine(server.ConfigsFolder, "list.json"), "[1,2]");
        File.WriteAllText(Path.Combine(server.ConfigsFolder, "bad key.json"), "{}");
        var (_, session) = await server.LoginAsync();
        var index = session.ConfigIndex;

        Assert.Equal(["gun", "hero", "serverDay"], index.Configs.Keys.Order(StringComparer.Ordinal));
        Assert.False(string.IsNullOrEmpty(index.Id));
        foreach (var (key, meta) in index.Configs)
        {
            Assert.Equal(server.Host.BaseAddress.Authority, meta.Url.Authority);
            var text = await server.Http.GetStringAsync(meta.Url);
            Assert.Equal(File.ReadAllText(Path.Combine(server.ConfigsFolder, key + ".json")), text);
            Assert.StartsWith(key + ".", FileName(meta.Url), StringComparison.Ordinal);
        }

        var archive = index.ConfigArchive!;
        Assert.Equal(index.Configs.Values.Select(m => m.Url.ToString()).Order(), archive.Content!.Order());
        var bytes = await server.Http.GetByteArrayAsync(archive.Url);
        using var zip = new ZipArchive(new MemoryStream(bytes), ZipArchiveMode.Read);
        Assert.Equal(index.Configs.Values.Select(m => FileName(m.Url)).Order(), zip.Entries.Select(e => e.Name).Order());
        foreach (var entry in zip.Entries)
        {
            using var reader = new StreamReader(entry.Open(), Encoding.UTF8);
            // Cutting at the first dot gives back the table key the name was checked to start with
            // above; a name without a dot would throw here.
            var key = entry.Name[..entry.Name.IndexOf('.')];
            Assert.Equal(File.ReadAllText(Path.Combine(server.ConfigsFolder, key + ".json")), reader.ReadToEnd());
        }
    }

    [Fact]
    public async Task A_changed_table_gets_a_new_file_name_and_the_old_one_stays_downloadable()
    {
        await using var server = await TestServer.StartAsync();
        var (token, first) = await server.LoginAsync();
        File.WriteAllText(Path.Combine(server.ConfigsFolder, "gun.json"), """{"1":{"id":1,"damage":12}}""");
        // A write time one minute ahead differs from that of the file seen at login, even where
        // the file system's time resolution is coarse.
        File.SetLastWriteTimeUtc(Path.Combine(server.ConfigsFolder, "gun.json"), DateTime.UtcNow.AddMinutes(1));
        // The token of the first login is used again, so only the gun table differs between the
        // two indexes.
        var second = await server.InitSessionAsync(token);

        Assert.NotEqual(first.ConfigIndex.Id, second.ConfigIndex.Id);
        Assert.NotEqual(first.ConfigIndex.Configs["gun"].Url, second.ConfigIndex.Configs["gun"].Url);
        Assert.Equal(first.ConfigIndex.Configs["hero"].Url, second.ConfigIndex.Configs["hero"].Url);
        Assert.Contains("\"damage\":12", await server.Http.GetStringAsync(second.ConfigIndex.Configs["gun"].Url));
        // The file on disk holds damage 12 by now, so damage 10 can only come from content the
        // server kept under the old name.
        Assert.Contains("\"damage\":10", await server.Http.GetStringAsync(first.ConfigIndex.Configs["gun"].Url));
    }

    /// <summary>
    /// The encoded slashes keep the client from collapsing the dots as path segments before the
    /// request is sent.
    /// </summary>
    [Theory]
    [InlineData("/configs/nothing.0000.json")]
    [InlineData("/configs/..%2F..%2Fdata%2Fadmin.key")]
    [InlineData("/configs/archive/configs-none.zip")]
    public async Task Unknown_files_are_not_found(string path)
    {
        await using var server = await TestServer.StartAsync();
        using var response = await server.Http.GetAsync(path);
        Assert.Equal(404, (int)response.StatusCode);
    }
}
