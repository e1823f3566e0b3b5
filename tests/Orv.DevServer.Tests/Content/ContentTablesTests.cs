using ApiGateway.Api;
using Orv.Commons.Configs;
using Orv.Configs;

namespace Orv.DevServer.Tests.Content;

/// <summary>Every table of the bundled content goes through the game's own definitions and checks.</summary>
public class ContentTablesTests
{
    private static string ConfigsFolder => Path.Combine(AppContext.BaseDirectory, "content", "configs");

    private static Dictionary<string, byte[]> ReadContent() =>
        Directory.EnumerateFiles(ConfigsFolder, "*.json")
            .ToDictionary(f => Path.GetFileNameWithoutExtension(f), File.ReadAllBytes, StringComparer.Ordinal);

    [Fact]
    public void EveryContentTableHasADefinitionAndPassesItsChecks()
    {
        var texts = ReadContent();
        Assert.NotEmpty(texts);
        var defined = GameTables.All.Select(t => t.Key).ToHashSet(StringComparer.Ordinal);
        Assert.Empty(texts.Keys.Where(k => !defined.Contains(k)).Order());

        var issues = new List<ConfigIssue>();
        ConfigTableLoader.Load(GameTables.All, texts, ApiJson.SerializerOptions, issues);
        Assert.Equal([], issues.Where(i => i.IsError).Select(i => i.ToString()));
    }

    [Fact]
    public void TableKeysAreDefinedOnce()
    {
        var repeated = GameTables.All.GroupBy(t => t.Key).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Empty(repeated);
    }
}
