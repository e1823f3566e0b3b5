/*
 * Checks that DataCache mends damaged files in its folder during start-up by downloading them
 * again. Start plays one start-up: it builds a new DataCache over the same folder, settings store
 * and FakeGameServer, registers two tables and returns the log with the row keys handed out. The
 * main test calls Start to fill the folder, damages it with Spoil, then starts again and compares
 * rows, downloads, log lines and files on disk. The levels table refers to the resources table by
 * name, so damage in one can surface in the other.
 */
using System.Globalization;
using Orv.Commons.Configs;
using Orv.WebService.Abstractions;
using Orv.WebService.Runtime;
using Orv.WebService.Tests.Support;

namespace Orv.WebService.Tests;

/// <summary>A damaged cache folder costs a download, never the start-up.</summary>
public sealed class DataCacheRepairTests : IDisposable
{
    private const string ResourcesFile = "resources.5e1f.json";
    private const string LevelsFile = "buildingLevels.9a0c.json";
    private const string ResourcesText = """{"soft":{"name":"Cash"},"hard":{"name":"Gems"}}""";
    private const string LevelsText = """{"1":{"id":1,"name":"soft"},"2":{"id":2,"name":"hard"}}""";

    private static readonly ConfigTable<string, Resource> Resources = new ConfigTable<string, Resource>("resources").Required("name", r => r.Name);

    /// <summary>
    /// The name of a level row must be a key of the resources table; soft and hard both are, so the
    /// intact files pass.
    /// </summary>
    private static readonly ConfigTable<int, TableRow> Levels =
        new ConfigTable<int, TableRow>("buildingLevels").Reference("name", "resources", r => r.Name, "resource");

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orv-repair-" + Guid.NewGuid().ToString("N"));
    private readonly WebHost _loop = new();
    private readonly FakeGameServer _server = new();
    private readonly MemorySettingsStore _store = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the culture in force
    /// before it is changed, for Dispose to restore.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public DataCacheRepairTests()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        _server.Index(new[] { ("buildingLevels", LevelsFile), ("resources", ResourcesFile) });
        _server.Files[LevelsFile] = LevelsText;
        _server.Files[ResourcesFile] = ResourcesText;
    }

    private string CacheFolder => Path.Combine(_folder, DataCache.ConfigsPath);

    private string ResourcesPath => Path.Combine(CacheFolder, ResourcesFile);

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>One start-up: a fresh cache instance, as after a restart, that registers both tables and loads.</summary>
    private (ListLog Log, List<string> Resources, List<int> Levels) Start()
    {
        var log = new ListLog();
        var cache = new DataCache(new DataCacheServices(_server, new GameServerSettings(), _folder, _store, _loop, log));
        var resources = new List<string>();
        var levels = new List<int>();
        cache.Register(Resources, rows => resources.AddRange(rows.Keys));
        cache.Register(Levels, rows => levels.AddRange(rows.Keys));
        _loop.Run(() => cache.InitializeAsync(null));
        return (log, resources, levels);
    }

    public static TheoryData<string> Damage => new() { "empty", "half", "garbage", "wrong shape", "array", "emptied", "folder" };

    /// <summary>
    /// Expects an earlier Start to have created the cache folder. The index and the server's copy
    /// stay intact, so a new download can repair the file.
    /// </summary>
    private void Spoil(string damage)
    {
        switch (damage)
        {
            case "empty":
                File.WriteAllBytes(ResourcesPath, []);
                break;
            case "half":
                // 47 / 2 = 23 characters, which hold the whole soft row but lack the outer closing
                // brace, so the text does not parse.
                File.WriteAllText(ResourcesPath, ResourcesText[..(ResourcesText.Length / 2)]);
                break;
            case "garbage":
                var bytes = new byte[4096];
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(ResourcesPath, bytes);
                break;
            case "wrong shape":
                // A valid JSON object with the right keys, but the values are a string and a list
                // where rows are expected.
                File.WriteAllText(ResourcesPath, """{"soft":"Cash","hard":[1,2]}""");
                break;
            case "array":
                File.WriteAllText(ResourcesPath, """[{"name":"Cash"}]""");
                break;
            case "emptied":
                // Well-formed and empty: the damage only shows in the table that refers to it.
                File.WriteAllText(ResourcesPath, "{}");
                break;
            case "folder":
                File.Delete(ResourcesPath);
                // The inner folder and file make it non-empty, so a plain delete without recursion
                // could not remove it.
                Directory.CreateDirectory(Path.Combine(ResourcesPath, "inner"));
                File.WriteAllText(Path.Combine(ResourcesPath, "inner", "x.json"), "{}");
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_cached_table_is_downloaded_again_in_the_same_start_up(string damage)
    {
        Start();
        Spoil(damage);
        _server.Downloads.Clear();

        var (log, resources, levels) = Start();

        Assert.Equal(["soft", "hard"], resources);
        Assert.Equal([1, 2], levels);
        Assert.Equal(ResourcesText, File.ReadAllText(ResourcesPath));
        Assert.Contains(_server.Downloads, d => d.EndsWith("/" + ResourcesFile, StringComparison.Ordinal));
        Assert.DoesNotContain(log.Errors, e => e.Contains("references unknown", StringComparison.Ordinal));
        // One line in errors and warnings together: the damage is reported, but not twice.
        Assert.Single(log.Errors.Concat(log.Warnings), l => l.Contains("resources", StringComparison.Ordinal));
        // Folders are listed too, so a leftover spoiled copy or temporary file would show up
        // beside the two tables.
        Assert.Equal([LevelsFile, ResourcesFile], Directory.GetFileSystemEntries(CacheFolder).Select(Path.GetFileName).Order());

        // Repaired for good: the next start-up downloads nothing.
        _server.Downloads.Clear();
        var (again, _, _) = Start();
        Assert.Empty(_server.Downloads);
        Assert.Empty(again.Errors);
        Assert.Empty(again.Warnings);
    }

    [Fact]
    public void A_file_in_place_of_the_cache_folder_is_replaced_by_the_folder()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(CacheFolder, "not a folder");

        var (log, resources, _) = Start();

        Assert.Equal(["soft", "hard"], resources);
        Assert.Equal(ResourcesText, File.ReadAllText(ResourcesPath));
        Assert.Single(log.Warnings, w => w.Contains(CacheFolder, StringComparison.Ordinal));
    }

    [Fact]
    public void A_freshly_downloaded_table_that_fails_its_checks_still_fails_the_step_by_table_id_and_field()
    {
        Start();
        Spoil("emptied");
        // The new file name is not in the cache, so the levels table is downloaded in this
        // start-up, while resources still has its emptied cached file.
        _server.Index(new[] { ("buildingLevels", "buildingLevels.77b2.json"), ("resources", ResourcesFile) });
        // gem is missing even from the sound resources table, so fetching resources again cannot
        // cure the reference and the step has to fail.
        _server.Files["buildingLevels.77b2.json"] = """{"1":{"id":1,"name":"gem"}}""";
        var log = new ListLog();
        var cache = new DataCache(new DataCacheServices(_server, new GameServerSettings(), _folder, _store, _loop, log));
        var handedOut = 0;
        cache.Register(Resources, _ => handedOut++);
        cache.Register(Levels, _ => handedOut++);

        var failure = _loop.Run(async () => await Assert.ThrowsAsync<WebServiceException>(() => cache.InitializeAsync(null)));

        Assert.Equal("buildingLevels: id 1: field name: references unknown resource 'gem'", failure.Message);
        // Neither callback ran: a failed check in one table also holds back the rows of the other,
        // so no half set is handed out.
        Assert.Equal(0, handedOut);
        // The cached table that took part was fetched again and is sound.
        Assert.Equal(ResourcesText, File.ReadAllText(ResourcesPath));
    }

    private sealed record Resource(string Name);
}
