/*
 * Runs DataCache against a fake game server and a temporary folder, and checks which tables reach
 * their readers and what stays on disk, in the settings store and in the log. A test stages an
 * index plus files on the server or in the cache folder, registers readers, and then runs
 * InitializeAsync on the test loop, since the load works from what is staged by then. The server's
 * list of downloads shows whether a table came from disk, singly or in the archive. xUnit builds a
 * new instance of the class for each test, so tests share no folder, server, store or log.
 */
using Orv.WebService.Abstractions;
using Orv.WebService.Runtime;
using Orv.WebService.Tests.Support;

namespace Orv.WebService.Tests;

public sealed class DataCacheTests : IDisposable
{
    /// <summary>
    /// A fresh GUID per instance keeps tests that run at the same time, or leftovers of an aborted
    /// run, out of each other's files. Only the path is made here; the directory appears when
    /// something is written.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orv-cache-" + Guid.NewGuid().ToString("N"));
    private readonly WebHost _loop = new();
    private readonly FakeGameServer _server = new();
    private readonly MemorySettingsStore _store = new();
    private readonly ListLog _log = new();
    private readonly DataCache _cache;

    public DataCacheTests()
    {
        _cache = new DataCache(new DataCacheServices(_server, new GameServerSettings(), _folder, _store, _loop, _log));
    }

    /// <summary>
    /// Built from the cache's own ConfigsPath, so files placed here by a test lie where the cache
    /// looks for them.
    /// </summary>
    private string CacheFolder => Path.Combine(_folder, DataCache.ConfigsPath);

    public void Dispose()
    {
        // A test that never writes a file, such as the one about two definitions, may leave no
        // folder, so a missing one is no failure. Other IO errors still surface.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    /// <summary>
    /// Gives a table with one row under key 1: Table("g") is {"1":{"id":1,"name":"g"}}, 25 bytes in
    /// UTF-8. The name is not escaped, so it must hold no quotes or backslashes.
    /// </summary>
    private static string Table(string name) => "{\"1\":{\"id\":1,\"name\":\"" + name + "\"}}";

    private void Cached(string fileName, string text)
    {
        Directory.CreateDirectory(CacheFolder);
        File.WriteAllText(Path.Combine(CacheFolder, fileName), text);
    }

    /// <summary>
    /// Returns a dictionary that is still empty and fills up when the cache calls the parsers
    /// during a load. A missing key therefore means that the parser did not run, and a second
    /// delivery overwrites the first, so the count is of tables and not of calls. The parser reads
    /// row 1, which each text made by Table has.
    /// </summary>
    private Dictionary<string, string> Register(params string[] keys)
    {
        var seen = new Dictionary<string, string>();
        foreach (var key in keys)
        {
            _cache.AddParser(key, typeof(Dictionary<int, TableRow>), value => seen[key] = ((Dictionary<int, TableRow>)value!)[1].Name);
        }

        return seen;
    }

    /// <summary>
    /// Blocks until the load has finished on the test loop. Tests that expect a failure call
    /// InitializeAsync themselves, inside Assert.ThrowsAsync.
    /// </summary>
    private void Load() => _loop.Run(() => _cache.InitializeAsync(null));

    /// <summary>The deploy number is saved (a flush of the settings to disk) when a load brings a new deploy only.</summary>
    [Fact]
    public void Only_a_new_deploy_number_is_saved()
    {
        // No file is staged on the server in this test, so each load has to be served from the
        // cache folder.
        _server.Index(new[] { ("gun", "gun.a.json") });
        Cached("gun.a.json", Table("g"));
        Register("gun");
        Load();
        // The same index again: the count of saves has to stay at 1, which tells a skipped save
        // from one that writes the same number twice.
        Load();
        Assert.Equal(("deploy-1", 1), (_store.GetString(DataCache.LastDeployNumberKey, ""), _store.Saves));

        // The new deploy names a new file for the same key, so its text must be on disk under the
        // new name before the load.
        _server.Index(new[] { ("gun", "gun.b.json") }, id: "deploy-2");
        Cached("gun.b.json", Table("g2"));
        Load();
        Assert.Equal(("deploy-2", 2), (_store.GetString(DataCache.LastDeployNumberKey, ""), _store.Saves));
    }

    [Fact]
    public void Cached_tables_cost_no_download_and_unlisted_files_are_deleted()
    {
        _server.Index(new[] { ("gun", "gun.a.json"), ("hero", "hero.a.json") });
        Cached("gun.a.json", Table("g"));
        Cached("hero.a.json", Table("h"));
        // The index does not name old.json, which makes it the file the load has to remove.
        Cached("old.json", Table("o"));
        var seen = Register("gun", "hero");
        var loaded = new List<(int, long)>();
        _cache.OnConfigsLoaded += (count, size) => loaded.Add((count, size));

        Load();

        Assert.Empty(_server.Downloads);
        Assert.Equal("g", seen["gun"]);
        Assert.False(File.Exists(Path.Combine(CacheFolder, "old.json")));
        // Single also fails if the summary is logged twice; only the start is compared, up to the
        // number of downloaded files.
        Assert.StartsWith("CONFIG: total loading stats: FilesDownloaded: 0", _log.Messages.Single(m => m.StartsWith("CONFIG: total", StringComparison.Ordinal)));
        Assert.Equal("deploy-1", _store.GetString(DataCache.LastDeployNumberKey, ""));
        // The event has to be raised once for the whole load, with the number of tables, and not
        // once per table.
        Assert.Equal(2, Assert.Single(loaded).Item1);
    }

    [Fact]
    public void The_load_reports_the_index_and_then_the_applied_tables_with_their_size()
    {
        var analytics = new RecordingAnalytics();
        // Analytics is set while the services are built, so this test needs a cache of its own. It
        // shares the folder, server, store and log with the field's cache, which is not loaded
        // here.
        var cache = new DataCache(new DataCacheServices(_server, new GameServerSettings(), _folder, _store, _loop, _log) { Analytics = analytics });
        _server.Index(new[] { ("gun", "gun.b.json"), ("hero", "hero.b.json") });
        // One table can only come from the server and the other is already on disk, so the total
        // shows that both sources are counted.
        _server.Files["gun.b.json"] = Table("g");
        Cached("hero.b.json", Table("h"));

        _loop.Run(() => cache.InitializeAsync(null));
        _loop.Run(() => cache.InitializeAsync(null));

        // Each table is 25 bytes, so the expected line is "Configs 2 50". The second load must
        // report the same total, although the first one has already filled the cache.
        var size = System.Text.Encoding.UTF8.GetByteCount(Table("g")) + System.Text.Encoding.UTF8.GetByteCount(Table("h"));
        Assert.Equal(new[] { "Index 0 0", "Configs 2 " + size, "Index 0 0", "Configs 2 " + size }, analytics.Calls);
    }

    /// <summary>
    /// Two missing tables give two single downloads and no archive; three give the archive and no
    /// single download. The rows sit on both sides of the limit.
    /// </summary>
    [Theory]
    [InlineData(2, 2, false)]
    [InlineData(3, 0, true)]
    public void The_archive_is_fetched_only_for_three_or_more_missing_tables(int tables, int singles, bool archive)
    {
        var list = Enumerable.Range(0, tables).Select(i => ("t" + i, "t" + i + ".json")).ToList();
        _server.Index(list, list.Select(t => t.Item2));
        foreach (var (key, file) in list)
        {
            // Every table is staged singly here and in the archive below, so either route would
            // succeed and the download counts show which one the cache chose.
            _server.Files[file] = Table(key);
        }

        _server.Archives["archive.zip"] = CacheFileTests.Zip(list.Select(t => (t.Item2, Table(t.Item1))).ToArray());
        var seen = Register(list.Select(t => t.Item1).ToArray());

        Load();

        Assert.Equal(tables, seen.Count);
        Assert.Equal(singles, _server.Downloads.Count(d => !d.EndsWith(".zip", StringComparison.Ordinal)));
        Assert.Equal(archive, _server.Downloads.Any(d => d.EndsWith(".zip", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Three tables are missing, enough for the archive to be tried, but none is staged on the
    /// server. The load must log that error and still finish, with one download per table.
    /// </summary>
    [Fact]
    public void A_missing_archive_falls_back_to_single_downloads()
    {
        var list = new[] { ("a", "a.json"), ("b", "b.json"), ("c", "c.json") };
        _server.Index(list, list.Select(t => t.Item2));
        foreach (var (key, file) in list)
        {
            _server.Files[file] = Table(key);
        }

        var seen = Register("a", "b", "c");
        Load();

        Assert.Contains("Failed to load configs archive", _log.Errors);
        Assert.Equal(3, seen.Count);
        Assert.Equal(3, _server.Downloads.Count(d => d.EndsWith(".json", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Tables a and b exist only in the archive and c only as a single file, so all three arrive
    /// only if the cache takes what the archive has and then asks for the rest.
    /// </summary>
    [Fact]
    public void A_table_the_archive_lacks_is_downloaded_singly_and_hostile_entry_names_stay_inside()
    {
        var list = new[] { ("a", "a.json"), ("b", "b.json"), ("c", "c.json") };
        _server.Index(list, list.Select(t => t.Item2));
        _server.Files["c.json"] = Table("c");
        // Both entries carry folders in their names. They have to be stored by file name alone:
        // "../../a.json" as a.json and "sub/b.json" as b.json, directly in the cache folder.
        _server.Archives["archive.zip"] = CacheFileTests.Zip(("../../a.json", Table("a")), ("sub/b.json", Table("b")));
        var seen = Register("a", "b", "c");

        Load();

        Assert.Equal(new[] { "a", "b", "c" }, seen.Keys.Order());
        // GetFiles does not look into subfolders, so a b.json left under "sub" would be missing
        // from this list.
        Assert.Equal(new[] { "a.json", "b.json", "c.json" }, Directory.GetFiles(CacheFolder).Select(Path.GetFileName).Order());
        Assert.False(File.Exists(Path.Combine(_folder, "..", "a.json")));
    }

    /// <summary>
    /// Text that does not parse is treated like a missing file: the error is logged, the table is
    /// downloaded, and the load succeeds.
    /// </summary>
    [Fact]
    public void A_corrupt_cached_file_is_downloaded_again_and_replaced()
    {
        _server.Index(new[] { ("gun", "gun.json") });
        Cached("gun.json", "{ not json");
        _server.Files["gun.json"] = Table("fresh");
        var seen = Register("gun");

        Load();

        Assert.Equal("fresh", seen["gun"]);
        Assert.Contains(_log.Errors, e => e.StartsWith("Failed to load cached config gun: ", StringComparison.Ordinal));
        // The bad text must be gone from disk too, or the next load would fail to parse it and
        // download again.
        Assert.Equal(Table("fresh"), File.ReadAllText(Path.Combine(CacheFolder, "gun.json")));
    }

    [Fact]
    public void A_table_that_cannot_be_loaded_fails_the_step_and_keeps_the_deploy_number()
    {
        // A number stored beforehand shows that the failed load left it alone; with an empty
        // store, an untouched value would look the same as a cleared one.
        _store.SetString(DataCache.LastDeployNumberKey, "old");
        _server.Index(new[] { ("gun", "gun.json"), ("hero", "hero.json") });
        // Only gun can be had; hero is neither on disk nor on the server. One missing table is
        // enough to fail the whole load, and the event for loaded tables is not raised.
        _server.Files["gun.json"] = Table("g");
        var loaded = 0;
        _cache.OnConfigsLoaded += (_, _) => loaded++;
        Register("gun", "hero");

        var failure = _loop.Run(async () => await Assert.ThrowsAsync<WebServiceException>(() => _cache.InitializeAsync(null)));

        Assert.Equal("Some configs not loaded", failure.Message);
        Assert.Equal("old", _store.GetString(DataCache.LastDeployNumberKey, ""));
        Assert.Equal(0, loaded);
    }

    /// <summary>
    /// The name holds no real separator until it is unescaped: "..%2F..%2Fevil.json" becomes
    /// "../../evil.json". The file is staged on the server, so the empty download list shows that
    /// the name is refused before a request is made.
    /// </summary>
    [Fact]
    public void A_file_name_that_would_leave_the_cache_folder_is_refused()
    {
        _server.Index(new[] { ("evil", "..%2F..%2Fevil.json") });
        _server.Files["..%2F..%2Fevil.json"] = Table("x");
        Register("evil");

        _loop.Run(async () => await Assert.ThrowsAsync<WebServiceException>(() => _cache.InitializeAsync(null)));

        Assert.Empty(_server.Downloads);
        Assert.False(File.Exists(Path.Combine(_folder, "evil.json")));
        Assert.Contains(_log.Errors, e => e.StartsWith("Failed to load config evil: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Parsers_share_one_object_and_late_registrations_get_kept_tables()
    {
        _server.Index(new[] { ("gun", "gun.json"), ("orphan", "orphan.json") });
        _server.Files["gun.json"] = Table("g");
        _server.Files["orphan.json"] = Table("o");
        object? first = null;
        object? second = null;
        _cache.AddParser("gun", typeof(Dictionary<int, TableRow>), v => first = v);
        // The second parser asks for string keys but gets the object built for the first one, with
        // int keys. The type of the first registration decides, so parsers of one key have to
        // agree on it.
        _cache.AddParser("gun", typeof(Dictionary<string, TableRow>), v => second = v);

        Load();

        Assert.IsType<Dictionary<int, TableRow>>(first);
        Assert.Same(first, second);
        Assert.Contains("[DataCache] No handler for orphan", _log.Warnings);

        // A table that found no parser is kept, and AddParser hands it over before it returns,
        // read as the type this late parser names.
        object? late = null;
        _cache.AddParser("orphan", typeof(Dictionary<string, TableRow>), v => late = v);
        Assert.Equal("o", ((Dictionary<string, TableRow>)late!)["1"].Name);

        // The gun table was handed out during the load and is not kept, so a parser added
        // afterwards hears nothing until another load.
        object? tooLate = null;
        _cache.AddParser("gun", typeof(Dictionary<int, TableRow>), v => tooLate = v);
        Assert.Null(tooLate);

        // Clear drops what was kept, so a new parser for orphan is not called.
        _cache.Clear();
        object? afterClear = null;
        _cache.AddParser("orphan", typeof(Dictionary<string, TableRow>), v => afterClear = v);
        Assert.Null(afterClear);
    }

    /// <summary>
    /// No index is staged, so the fake server has no session answer to give.
    /// </summary>
    [Fact]
    public void No_session_answer_fails_with_response_is_null()
    {
        var failure = _loop.Run(async () => await Assert.ThrowsAsync<WebServiceException>(() => _cache.InitializeAsync(null)));
        Assert.Equal("Response is Null", failure.Message);
    }

    private sealed record Resource(string Name);

    private static readonly Orv.Commons.Configs.ConfigTable<string, Resource> Resources = new("resources");

    /// <summary>
    /// The name of each level row must be a key of the resources table; the last argument is the
    /// word the error message uses for such a row, as in "unknown resource 'gem'".
    /// </summary>
    private static readonly Orv.Commons.Configs.ConfigTable<int, TableRow> Levels =
        new Orv.Commons.Configs.ConfigTable<int, TableRow>("buildingLevels").Reference("name", "resources", r => r.Name, "resource");

    /// <summary>
    /// Level 1 names "gem", while resources has only "soft". The resources table is sound by
    /// itself, yet its reader must not run either: handing out starts only after the check of all
    /// typed tables, so readers never see half of a failed load. The deploy number stays unsaved as
    /// well.
    /// </summary>
    [Fact]
    public void Typed_tables_are_checked_together_and_a_bad_reference_fails_the_load_before_any_table_is_handed_out()
    {
        _server.Index(new[] { ("buildingLevels", "buildingLevels.a.json"), ("resources", "resources.a.json") });
        Cached("buildingLevels.a.json", Table("gem"));
        Cached("resources.a.json", """{"soft":{"name":"Cash"}}""");
        var handedOut = new List<string>();
        _cache.Register(Levels, _ => handedOut.Add("levels"));
        _cache.Register(Resources, _ => handedOut.Add("resources"));

        var failure = _loop.Run(async () => await Assert.ThrowsAsync<WebServiceException>(() => _cache.InitializeAsync(null)));

        Assert.Equal("buildingLevels: id 1: field name: references unknown resource 'gem'", failure.Message);
        Assert.Empty(handedOut);
        Assert.Equal("", _store.GetString(DataCache.LastDeployNumberKey, ""));
    }

    /// <summary>
    /// Row 2 stands before row 1 in the text, and the reader must see the keys as 2, 1 and not
    /// sorted.
    /// </summary>
    [Fact]
    public void Typed_tables_that_pass_reach_their_readers_in_the_tables_order()
    {
        _server.Index(new[] { ("buildingLevels", "buildingLevels.a.json"), ("resources", "resources.a.json") });
        Cached("buildingLevels.a.json", """{"2":{"id":2,"name":"soft"},"1":{"id":1,"name":"soft"}}""");
        Cached("resources.a.json", """{"soft":{"name":"Cash"}}""");
        var ids = new List<int>();
        _cache.Register(Levels, rows => ids.AddRange(rows.Keys));
        _cache.Register(Resources, _ => { });

        Load();

        Assert.Equal([2, 1], ids);
    }

    /// <summary>A typed table read from its cached file is counted with the file's size, as a downloaded one is.</summary>
    [Fact]
    public void Typed_tables_from_the_cache_and_the_server_are_counted_with_their_size()
    {
        var analytics = new RecordingAnalytics();
        var cache = new DataCache(new DataCacheServices(_server, new GameServerSettings(), _folder, _store, _loop, _log) { Analytics = analytics });
        _server.Index(new[] { ("buildingLevels", "buildingLevels.a.json"), ("resources", "resources.a.json") });
        // The text starts with a byte order mark, which must not stop the table from being parsed
        // and still counts towards its size.
        var levels = "\uFEFF" + """{"2":{"id":2,"name":"soft"},"1":{"id":1,"name":"soft"}}""";
        Cached("buildingLevels.a.json", levels);
        _server.Files["resources.a.json"] = """{"soft":{"name":"Cash"}}""";
        var ids = new List<int>();
        cache.Register(Levels, rows => ids.AddRange(rows.Keys));
        cache.Register(Resources, _ => { });

        _loop.Run(() => cache.InitializeAsync(null));

        // The mark takes 3 bytes and the rest of the levels 55, the resources 24, so the expected
        // line is "Configs 2 82".
        var size = new System.Text.UTF8Encoding(false).GetByteCount(levels) + System.Text.Encoding.UTF8.GetByteCount("""{"soft":{"name":"Cash"}}""");
        Assert.Equal(new[] { "Index 0 0", "Configs 2 " + size }, analytics.Calls);
        Assert.Equal([2, 1], ids);
    }

    /// <summary>
    /// Registering the same definition object twice is allowed, which gives a table several
    /// readers. Another definition under the same name is refused at registration, before a load,
    /// and the message gives row type and key type of both.
    /// </summary>
    [Fact]
    public void A_second_definition_of_a_registered_table_is_refused_and_both_are_named()
    {
        _cache.Register(Resources, _ => { });
        _cache.Register(Resources, _ => { });
        var second = new Orv.Commons.Configs.ConfigTable<int, TableRow>("resources");

        var failure = Assert.Throws<InvalidOperationException>(() => _cache.Register(second, _ => { }));

        Assert.StartsWith("Table 'resources' has two definitions (rows of " + typeof(Resource).FullName + " by String and rows of "
            + typeof(TableRow).FullName + " by Int32)", failure.Message, StringComparison.Ordinal);
    }
}
