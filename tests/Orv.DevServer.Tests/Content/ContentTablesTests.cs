/*
 * Loads the JSON tables from the content folder beside the test assembly through ConfigTableLoader
 * with the definitions in GameTables.All, then asserts on the issues collected. The texts are read
 * anew for each test, so one test can alter a table in memory without affecting another.
 */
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
        // Without this, an empty folder would let the checks below pass with nothing examined.
        Assert.NotEmpty(texts);
        var defined = GameTables.All.Select(t => t.Key).ToHashSet(StringComparer.Ordinal);
        Assert.Empty(texts.Keys.Where(k => !defined.Contains(k)).Order());

        var issues = new List<ConfigIssue>();
        ConfigTableLoader.Load(GameTables.All, texts, ApiJson.SerializerOptions, issues);
        // Only errors fail the test, other issues are let through; comparing their texts puts each
        // one in the failure message.
        Assert.Equal([], issues.Where(i => i.IsError).Select(i => i.ToString()));
    }

    /// <summary>
    /// With 1001 the altered level must load without errors; 4242 is an id no hero template has, so
    /// the reference check must report it.
    /// </summary>
    [Theory]
    [InlineData(1001, null)]
    [InlineData(4242, "references unknown hero '4242'")]
    public void BattleLevelsNameHeroTemplatesByTheirOwnIds(long enemy, string? error)
    {
        // Hero templates are keyed by name; levels name them by the id inside the record.
        var texts = ReadContent();
        var levels = System.Text.Json.Nodes.JsonNode.Parse(texts["battlerMission"])!;
        // Needs a level 101 with a heroPos4 in the content; if either is gone, this throws before
        // anything is checked.
        levels["101"]!["heroPos4"]!["heroId"] = enemy;
        texts["battlerMission"] = System.Text.Encoding.UTF8.GetBytes(levels.ToJsonString());

        var issues = new List<ConfigIssue>();
        ConfigTableLoader.Load(GameTables.All, texts, ApiJson.SerializerOptions, issues);
        var errors = issues.Where(i => i.IsError).ToList();
        if (error == null)
        {
            Assert.Empty(errors.Select(i => i.ToString()));
            return;
        }
        // Exactly one error is expected, so an error elsewhere in the content fails this case too.
        var issue = Assert.Single(errors);
        Assert.Equal(("battlerMission", "101", "heroPos4"), (issue.Table, issue.Id, issue.Field));
        Assert.Contains(error, issue.Message);
    }

    [Fact]
    public void EveryGunHasARarityTheGunShopShows()
    {
        // The gun shop draws blue (2), purple (3) and gold (4) guns; any other rarity has no background or letter.
        var guns = System.Text.Json.Nodes.JsonNode.Parse(ReadContent()["gun"])!.AsObject();
        Assert.NotEmpty(guns);
        // Keys of guns outside 2 to 4 are collected, so 1 and 5 are both reported; a gun with no
        // rarityId ends the test with an exception instead.
        var unsupported = guns.Where(g => (int)g.Value!["rarityId"]! is < 2 or > 4).Select(g => g.Key);
        Assert.Empty(unsupported);
    }

    [Fact]
    public void TableKeysAreDefinedOnce()
    {
        var repeated = GameTables.All.GroupBy(t => t.Key).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Empty(repeated);
    }
}
