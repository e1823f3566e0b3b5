/*
 * Checks how JSON config tables are read into rows by id and how problems are reported. A
 * ConfigTable carries a key and its rules; the loader reads the tables from their bytes and then
 * runs the rules, adding findings to a list the caller passes in. A bad record does not throw: it
 * becomes an issue naming table, id and field, and the tests compare that text. Tables can be
 * loaded together, so that references between them resolve, or one at a time.
 */
using System.Text;
using System.Text.Json;
using Orv.Commons.Configs;

namespace Orv.Core.Tests.Commons;

public class ConfigTableTests
{
    private sealed record Resource(string Name);

    /// <summary>
    /// The nullable members let a record leave them out and still be read, so that the rules report
    /// the gap. A missing duration becomes 0, which the range accepts.
    /// </summary>
    private sealed record Level(string? Name, string? Price, int Duration, int[]? Unlocks);

    /// <summary>
    /// The web defaults match names without regard to case, so "name" in the text fills Name.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private static readonly ConfigTable<string, Resource> Resources = new("resources");

    /// <summary>
    /// The last argument of the reference rules is the noun used in the message, as in "unknown
    /// resource 'gem'". Unlocks point back into the same table, and a missing price or list is not
    /// an error.
    /// </summary>
    private static readonly ConfigTable<int, Level> Levels = new ConfigTable<int, Level>("buildingLevels")
        .Required("name", l => l.Name)
        .Range("duration", l => l.Duration, 0)
        .Reference("price", "resources", l => l.Price, "resource")
        .References("unlocks", "buildingLevels", l => l.Unlocks, "level");

    /// <summary>
    /// Levels is passed before Resources although it refers to it, so references cannot be checked
    /// while the tables are still being read. The default resources hold only "soft", which makes
    /// "gem" unknown.
    /// </summary>
    private static List<ConfigIssue> Load(string levels, string resources = """{"soft":{"name":"Cash"}}""")
    {
        var issues = new List<ConfigIssue>();
        ConfigTableLoader.Load(
            [Levels, Resources],
            new Dictionary<string, byte[]> { ["buildingLevels"] = Encoding.UTF8.GetBytes(levels), ["resources"] = Encoding.UTF8.GetBytes(resources) },
            Json,
            issues);
        return issues;
    }

    /// <summary>
    /// Each text gives exactly one error. In the fifth unlocks case id 5 names itself, which is
    /// allowed, so only 9 is reported. Once the text as a whole is broken, by a trailing comma, a
    /// second value, a missing brace or no content, that is the only error, even when an earlier
    /// record was unreadable.
    /// </summary>
    [Theory]
    [InlineData("""{"12":{"name":"a","price":"gem","duration":5}}""", "buildingLevels: id 12: field price: references unknown resource 'gem'")]
    [InlineData("""{"3":{"price":"soft","duration":5}}""", "buildingLevels: id 3: field name: is required")]
    [InlineData("""{"4":{"name":"a","duration":-1}}""", "buildingLevels: id 4: field duration: is -1, out of range 0 to any")]
    [InlineData("""{"5":{"name":"a","unlocks":[5,9]}}""", "buildingLevels: id 5: field unlocks: references unknown level '9'")]
    [InlineData("""{"6":{"name":"a","duration":"long"}}""", "buildingLevels: id 6: field duration: cannot be read")]
    [InlineData("""{"x":{"name":"a"}}""", "buildingLevels: id x: is not a valid id")]
    [InlineData("""{"7":{"name":"a"},"7":{"name":"b"}}""", "buildingLevels: id 7: is repeated")]
    [InlineData("""[1,2]""", "buildingLevels: must be a JSON object of records by id")]
    [InlineData("""{"6":{"name":"a","duration":"long"},"8":{"name":"b",}}""", "buildingLevels: is not valid JSON")]
    [InlineData("""{"1":{"name":"a"}}{}""", "buildingLevels: is not valid JSON")]
    [InlineData("""{"1":{"name":"a"}""", "buildingLevels: is not valid JSON")]
    [InlineData("", "buildingLevels: is not valid JSON")]
    public void AFailingRecordIsNamedByTableIdAndField(string levels, string expected)
    {
        // The start is compared, not the whole text, because some messages carry further detail
        // after it.
        var errors = Load(levels).Where(i => i.IsError).Select(i => i.ToString()).ToList();
        Assert.Single(errors);
        Assert.StartsWith(expected, errors[0]);
    }

    [Fact]
    public void GoodTablesLoadInTheirOwnOrder()
    {
        var issues = new List<ConfigIssue>();
        var set = ConfigTableLoader.Load(
            [Levels, Resources],
            new Dictionary<string, byte[]>
            {
                ["buildingLevels"] = Encoding.UTF8.GetBytes("""{"9":{"name":"a","price":"soft"},"2":{"name":"b","unlocks":[9]}}"""),
                ["resources"] = Encoding.UTF8.GetBytes("""{"soft":{"name":"Cash"}}"""),
            },
            Json,
            issues);
        Assert.Empty(issues);
        var rows = set.Get(Levels)!;
        // Rows keep the order of the text, not of their ids. Record 2 refers to 9.
        Assert.Equal([9, 2], rows.Keys);
        Assert.Equal("b", rows[2].Name);
    }

    [Fact]
    public void ARecordThatCannotBeReadIsSkippedAndTheRestAreKept()
    {
        var issues = new List<ConfigIssue>();
        // The unreadable field holds nested objects and arrays, and the reader must step over all
        // of it to find record 3. This table has no rules, so record 1 may name the skipped id 2
        // without a finding.
        var rows = new ConfigTable<int, Level>("buildingLevels").Load(Encoding.UTF8.GetBytes(
            """{"1":{"name":"a","unlocks":[2]},"2":{"name":"b","unlocks":{"deep":[1,{"x":"y"}]},"duration":3},"3":{"name":"c","duration":4}}"""), Json, issues);
        var issue = Assert.Single(issues);
        // One finding for the record, at the field that failed.
        Assert.Equal(("2", "unlocks"), (issue.Id, issue.Field));
        Assert.StartsWith("cannot be read", issue.Message);
        Assert.Equal([1, 3], rows.Keys);
        Assert.Equal(4, rows[3].Duration);
    }

    /// <summary>A table with a record the one-call read cannot keep as it is: the rest are kept in their order, the
    /// record is named.</summary>
    [Theory]
    [InlineData("""{"4":{"name":"a"},"1":null,"2":{"name":"b"}}""", new[] { 4, 2 }, "buildingLevels: id 1: is null")]
    [InlineData("""{"4":{"name":"a"},"x":{"name":"c"},"2":{"name":"b"}}""", new[] { 4, 2 }, "buildingLevels: id x: is not a valid id")]
    [InlineData("""{"4":{"name":"a"},"2":{"name":"b"},"4":{"name":"c"}}""", new[] { 4, 2 }, "buildingLevels: id 4: is repeated")]
    [InlineData("""{"4":{"name":"a"},"3":{"duration":"long"},"2":{"name":"b"}}""", new[] { 4, 2 }, "buildingLevels: id 3: field duration: cannot be read")]
    [InlineData("""{"4":{"name":"a"},"+2":{"name":"b"},"-3":{"name":"c"}}""", new[] { 4, 2, -3 }, null)]
    public void ARecordTheWholeTableReadCannotKeepIsReadOnItsOwn(string json, int[] kept, string? issue)
    {
        var issues = new List<ConfigIssue>();
        // Ids are parsed as numbers, so "+2" becomes 2 and "-3" is valid; neither raises an issue.
        var rows = new ConfigTable<int, Level>("buildingLevels").Load(Encoding.UTF8.GetBytes(json), Json, issues);
        Assert.Equal(kept, rows.Keys);
        // For the repeated id this shows that the first record wins, since the second is named
        // "c".
        Assert.Equal("a", rows[4].Name);
        if (issue is null) Assert.Empty(issues);
        else Assert.StartsWith(issue, Assert.Single(issues).ToString());
    }

    /// <summary>Many tables, each with a record that cannot be read and records that fail their checks: the read's
    /// findings come first, then the checks', each in the order of the tables and of their records.</summary>
    [Fact]
    public void TheFindingsOfManyTablesComeInTheOrderOfTheTables()
    {
        // Each table refers to the next and the last wraps round to the first. Ids 1, 3 and 4
        // exist in all of them, so only 7 and 9 are unknown.
        var tables = Enumerable.Range(0, 40).Select(t => new ConfigTable<int, Level>("levels" + t)
            .Required("name", l => l.Name)
            .References("unlocks", "levels" + (t + 1) % 40, l => l.Unlocks, "level")).ToList();
        var texts = tables.ToDictionary(t => t.Key, t => Encoding.UTF8.GetBytes(
            """{"1":{"name":"a","unlocks":[1]},"2":{"duration":"long"},"3":{"unlocks":[7]},"4":{"name":"b","unlocks":[1,9]}}"""));
        var issues = new List<ConfigIssue>();

        var set = ConfigTableLoader.Load(tables, texts, Json, issues);

        // 40 read findings come first, then three check findings per table, 160 in all. Within
        // record 3 the missing name precedes the reference, as the rules were declared.
        var expected = tables.Select(t => t.Key + ": id 2: field duration: cannot be read")
            .Concat(tables.SelectMany(t => new[]
            {
                t.Key + ": id 3: field name: is required",
                t.Key + ": id 3: field unlocks: references unknown level '7'",
                t.Key + ": id 4: field unlocks: references unknown level '9'",
            }))
            .ToList();
        // Read findings are rebuilt without their extra detail so the lists can be compared
        // exactly.
        Assert.Equal(expected, issues.Select(i => i.Message.StartsWith("cannot be read", StringComparison.Ordinal) ? i.Table + ": id " + i.Id + ": field " + i.Field + ": cannot be read" : i.ToString()).ToList());
        // A record that fails a rule is still kept; only the unreadable record 2 is missing.
        Assert.All(tables, t => Assert.Equal([1, 3, 4], set.Get(t)!.Keys));
    }

    [Fact]
    public void OptionsThatAllowCommentsOrTrailingCommasStillReadTablesStrictly()
    {
        // The caller's options would accept the trailing comma, yet the table must refuse it and
        // return no rows, so a file is judged alike whatever options are passed.
        var lax = new JsonSerializerOptions(JsonSerializerDefaults.Web) { AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip };
        var issues = new List<ConfigIssue>();
        var rows = new ConfigTable<int, Level>("buildingLevels").Load(Encoding.UTF8.GetBytes("""{"1":{"name":"a"},}"""), lax, issues);
        Assert.Empty(rows);
        Assert.StartsWith("buildingLevels: is not valid JSON", Assert.Single(issues).ToString());
    }

    [Fact]
    public void MissingTablesAndSkippedRepeatsAreReported()
    {
        // The same repeat is an error under the default setting; here it is lowered to a warning,
        // and the first record is kept either way.
        var lenient = new ConfigTable<int, Resource>("clientData").WithDuplicates(DuplicateIds.SkipWithWarning);
        var issues = new List<ConfigIssue>();
        var rows = lenient.Load(Encoding.UTF8.GetBytes("""{"1":{"name":"first"},"1":{"name":"second"}}"""), Json, issues);
        Assert.Equal("first", rows[1].Name);
        Assert.Equal(ConfigIssueSeverity.Warning, Assert.Single(issues).Severity);

        // The list is only added to, so it is emptied before the second load is counted.
        issues.Clear();
        var optional = new ConfigTable<int, Resource>("surveys").Absent();
        // No texts are given at all. The table marked Absent comes back empty without a finding,
        // while Levels is reported once and its rules add nothing.
        var set = ConfigTableLoader.Load([Levels, optional], new Dictionary<string, byte[]>(), Json, issues);
        Assert.Equal("buildingLevels: is missing", Assert.Single(issues).ToString());
        Assert.Empty(set.Get(optional)!);
    }

    [Fact]
    public void AReferenceToATableThatIsNotLoadedFails()
    {
        var issues = new List<ConfigIssue>();
        // Loading a table on its own also runs its rules, but no other table is known then, so
        // even a sound price cannot be resolved.
        Levels.Load(Encoding.UTF8.GetBytes("""{"1":{"name":"a","price":"soft"}}"""), Json, issues);
        Assert.Equal("buildingLevels: id 1: field price: references table 'resources', which is not loaded", Assert.Single(issues).ToString());
    }
}
