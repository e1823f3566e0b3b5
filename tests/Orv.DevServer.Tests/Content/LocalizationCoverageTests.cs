/*
 * Checks the JSON tables copied to the test output against each other, without starting a server.
 * Rows reads a table from disk on each call, Labels turns one table into a set of keys, and Text
 * reads a string field without throwing. The key tests collect or build the keys that game tables
 * need and report those with no row in localizationCommon. The other tests compare the languages
 * of a row, or look for repeated labels. They compare lists of offenders with an empty list where
 * they can, so a failure prints the offending keys.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Orv.DevServer.Tests.Content;

/// <summary>
/// The bundled texts cover the keys the demo tables name or that the game builds from their ids, and both languages
/// of a text take the same format values and style tags.
/// </summary>
public partial class LocalizationCoverageTests
{
    private static readonly string[] TextTables = ["localizationCommon", "localizationDcmGoals", "localizationLocalNotifications", "localizationComic"];

    private static string ConfigsFolder => Path.Combine(AppContext.BaseDirectory, "content", "configs");

    /// <summary>
    /// Accepts a table written as an array of rows or as an object of rows by key; in the second
    /// case the property names are dropped and only the values are returned.
    /// </summary>
    private static IEnumerable<JsonElement> Rows(string table)
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(ConfigsFolder, table + ".json")));
        var root = document.RootElement;
        var rows = root.ValueKind == JsonValueKind.Array ? root.EnumerateArray() : root.EnumerateObject().Select(p => p.Value);
        // The document is disposed on return, so each row is cloned to outlive it, and ToList runs
        // the query before that happens. A lazy result would read a disposed document.
        return rows.Select(r => r.Clone()).ToList();
    }

    /// <summary>
    /// A row without a label property throws here, unlike in Text, which gives null for a missing
    /// or non-string field.
    /// </summary>
    private static HashSet<string> Labels(string table = "localizationCommon") =>
        Rows(table).Select(r => r.GetProperty("label").GetString() ?? string.Empty).ToHashSet(StringComparer.Ordinal);

    private static string? Text(JsonElement row, string field) =>
        row.TryGetProperty(field, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    [Theory]
    [InlineData("material", "name")]
    [InlineData("premium", "name")]
    [InlineData("heroShard", "name")]
    [InlineData("heroShardUniversal", "name")]
    [InlineData("lootboxChanced", "name")]
    [InlineData("lootboxChoiced", "name")]
    [InlineData("questItem", "name")]
    [InlineData("gun", "name")]
    [InlineData("gun", "label")]
    [InlineData("heroCore", "name")]
    [InlineData("heroClass", "name")]
    [InlineData("gachaPool", "name")]
    [InlineData("heroConversion", "name")]
    [InlineData("quest", "taskLocale")]
    [InlineData("turfMission", "localeKey")]
    [InlineData("timedPackClientData", "titleLocKey")]
    [InlineData("timedPackClientData", "infoLocKey")]
    [InlineData("residentDecoration", "lable")]
    public void EveryTextKeyATableNamesHasARow(string table, string field)
    {
        var labels = Labels();
        var keys = Rows(table).Select(r => Text(r, field)).Where(k => !string.IsNullOrEmpty(k)).ToList();
        // Guards against an empty pass: if the field were renamed in the table, Text would give
        // null for each row and the check below would have nothing to look up.
        Assert.NotEmpty(keys);
        Assert.Equal([], keys.Where(k => !labels.Contains(k!)).ToList());
    }

    [Theory]
    [InlineData("building", "id", "building_{0}_name")]
    [InlineData("chapter", "id", "chapter_name_{0}")]
    [InlineData("chapter", "id", "chapter_story_{0}")]
    [InlineData("bonus", "id", "bonus_{0}_name")]
    [InlineData("bonus", "id", "bonus_{0}_desc")]
    [InlineData("material", "name", "{0}_desc")]
    [InlineData("premium", "name", "{0}_desc")]
    [InlineData("heroShardUniversal", "name", "{0}_desc")]
    [InlineData("lootboxChanced", "name", "{0}_desc")]
    [InlineData("lootboxChoiced", "name", "{0}_desc")]
    [InlineData("questItem", "name", "{0}_desc")]
    [InlineData("heroConversion", "name", "{0}_desc")]
    public void EveryKeyBuiltFromATableRowHasARow(string table, string field, string pattern)
    {
        var labels = Labels();
        // GetProperty throws on a row that lacks the field, so a gap in the table fails the test
        // instead of being skipped. A numeric id 3 with "building_{0}_name" gives
        // "building_3_name"; a string value goes into the pattern as it stands.
        var keys = Rows(table)
            .Select(r => r.GetProperty(field))
            .Select(v => string.Format(CultureInfo.InvariantCulture, pattern, v.ValueKind == JsonValueKind.Number ? v.GetInt64().ToString(CultureInfo.InvariantCulture) : v.GetString()))
            .ToList();
        Assert.NotEmpty(keys);
        Assert.Equal([], keys.Where(k => !labels.Contains(k)).ToList());
    }

    /// <summary>The chapter windows set a chapter's name under its number line ("CHAPTER {0}"): the name does not say the number again.</summary>
    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    public void AChaptersNameDoesNotRepeatItsNumberLine(string language)
    {
        var rows = Rows("localizationCommon").ToList();
        var numberLine = Text(rows.Single(r => Text(r, "label") == "CHAPTER {0}"), language)!;
        // Leaves only the word: a text of "CHAPTER {0}" becomes "CHAPTER", and a name such as
        // "Chapter 2" would then fail, since the search ignores case.
        var chapterWord = numberLine.Replace("{0}", string.Empty, StringComparison.Ordinal).Trim();
        // An empty word is contained in any string, so without this check each name would be
        // reported.
        Assert.NotEmpty(chapterWord);
        var names = rows.Where(r => Text(r, "label")?.StartsWith("chapter_name_", StringComparison.Ordinal) == true).ToList();
        Assert.NotEmpty(names);
        Assert.Equal([], names.Select(r => Text(r, language) ?? string.Empty)
            .Where(name => name.Contains(chapterWord, StringComparison.OrdinalIgnoreCase)).ToList());
    }

    [Fact]
    public void BothLanguagesTakeTheSameValuesAndTags()
    {
        var mismatched = new List<string>();
        foreach (var table in TextTables)
        {
            foreach (var row in Rows(table))
            {
                var en = Text(row, "en") ?? string.Empty;
                var ru = Text(row, "ru") ?? string.Empty;
                // A row without Russian text is not a mismatch here. A missing English text counts
                // as empty, so a Russian text with a placeholder or tag is then reported.
                if (string.IsNullOrEmpty(ru)) continue;
                if (!Placeholders(en).SequenceEqual(Placeholders(ru)) || !Tags(en).SequenceEqual(Tags(ru)))
                    mismatched.Add(table + ": " + Text(row, "label"));
            }
        }
        Assert.Empty(mismatched);
    }

    [Fact]
    public void NoLabelIsFiledTwice()
    {
        // The table name is part of the compared string, so the same label may stand in two tables
        // but not twice in one.
        var repeated = TextTables
            .SelectMany(t => Rows(t).Select(r => t + ": " + Text(r, "label")))
            .GroupBy(l => l, StringComparer.Ordinal)
            .Where(g => g.Count() > 1)
            .Select(g => g.Key);
        Assert.Empty(repeated);
    }

    /// <summary>
    /// Sorted and distinct, so a translation may reorder or repeat a value: "{0} of {1}" matches
    /// "{1}: {0}, {0}".
    /// </summary>
    private static IEnumerable<string> Placeholders(string text) =>
        PlaceholderPattern().Matches(text).Select(m => m.Value).Distinct().Order(StringComparer.Ordinal);

    /// <summary>
    /// Repeats are kept, unlike for placeholders, so a tag opened twice in one language and once in
    /// the other is a mismatch.
    /// </summary>
    private static IEnumerable<string> Tags(string text) =>
        TagPattern().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal);

    /// <summary>
    /// Takes the whole placeholder with its format, so "{0}" and "{0:N0}" differ; names between
    /// percent signs count too.
    /// </summary>
    [GeneratedRegex(@"\{\d+[^}]*\}|%\w+%")]
    private static partial Regex PlaceholderPattern();

    /// <summary>
    /// Stops after the tag's name: "&lt;color=red&gt;" gives "&lt;color" and "&lt;/color&gt;" gives
    /// "&lt;/color", so attribute values are not compared.
    /// </summary>
    [GeneratedRegex(@"</?\w+")]
    private static partial Regex TagPattern();
}
