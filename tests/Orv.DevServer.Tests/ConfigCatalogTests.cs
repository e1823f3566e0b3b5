using Orv.Commons.Configs;
using Orv.DevServer.Configs;

namespace Orv.DevServer.Tests;

public sealed class ConfigCatalogTests : IDisposable
{
    private sealed record Row(string Name, int Level);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orv-catalog-" + Guid.NewGuid().ToString("N"));

    public ConfigCatalogTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Many files, good ones among unusable ones (a key that is no table key, a text that is no object, a broken
    /// text, a table failing its check): the good tables are served, and what is wrong is logged in the files' order
    /// however the files are read.
    /// </summary>
    [Fact]
    public void The_good_tables_are_served_and_the_skipped_files_are_logged_in_their_order()
    {
        var definitions = new List<IConfigTable>();
        for (var i = 0; i < 40; i++)
        {
            var key = "t" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
            definitions.Add(new ConfigTable<int, Row>(key).Range("level", r => r.Level, 0, 10));
            var text = i == 17 ? """{"1":{"name":"a","level":99}}""" : """{"1":{"name":"a","level":1},"2":{"name":"b","level":2}}""";
            File.WriteAllText(Path.Combine(_folder, key + ".json"), text);
        }
        File.WriteAllText(Path.Combine(_folder, "t05 copy.json"), "{}");
        File.WriteAllText(Path.Combine(_folder, "t20x.json"), "[1]");
        File.WriteAllText(Path.Combine(_folder, "t30x.json"), """{"1":""");
        var log = new CollectedLines();

        var snapshot = new ConfigCatalog(_folder, log, definitions).Current();

        Assert.Equal(39, snapshot.Files.Count);
        Assert.DoesNotContain(snapshot.Files, f => f.Key == "t17");
        Assert.Equal(39, snapshot.Tables.Keys.Count());
        var warnings = log.Written.Where(l => l.StartsWith("Warning: Skipping", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, warnings.Count);
        Assert.StartsWith("Warning: Skipping configuration file t05 copy.json: the table key may hold only", warnings[0]);
        Assert.Equal("Warning: Skipping configuration file t20x.json: a table must be one JSON object", warnings[1]);
        Assert.StartsWith("Warning: Skipping configuration file t30x.json: ", warnings[2]);
        Assert.Contains(log.Written, l => l.StartsWith("Error: Not serving configuration table t17", StringComparison.Ordinal));
        Assert.NotEmpty(snapshot.Archive);
    }
}
