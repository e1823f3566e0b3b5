using Xunit.Abstractions;
using System.Diagnostics;
using System.Text;
using ApiGateway.Api;
using Orv.Commons.Configs;
using Orv.Configs;
using Orv.ScenarioNodeGraph.Runtime;
using Orv.TutorialSystem.Runtime;

namespace Orv.Fuzz.Tests;

/// <summary>
/// Damaged configuration tables, tutorial scripts and scenario graphs go through the game's own readers and checks:
/// each ends in a refusal that names what is wrong, or reads, and none throws or stalls.
/// </summary>
public sealed class ContentFuzzTests(ITestOutputHelper output)
{
    private const int Count = 10_000;

    /// <summary>One input that runs longer than this counts as a stall.</summary>
    private static readonly TimeSpan Stall = TimeSpan.FromSeconds(2);

    private static string Content(params string[] parts) => Path.Combine([AppContext.BaseDirectory, "content", .. parts]);

    [Fact]
    public void Damaged_configuration_tables_are_refused_with_their_issues_and_never_throw()
    {
        var texts = Directory.EnumerateFiles(Content("configs"), "*.json")
            .ToDictionary(f => Path.GetFileNameWithoutExtension(f), File.ReadAllBytes, StringComparer.Ordinal);
        var tables = GameTables.All.Where(t => texts.ContainsKey(t.Key)).ToList();
        var clean = new List<ConfigIssue>();
        var set = ConfigTableLoader.Load(GameTables.All, texts, ApiJson.SerializerOptions, clean);
        Assert.DoesNotContain(clean, i => i.IsError);
        // Small tables are read in full each time; the big ones are cut to a few records so that the run stays short.
        var bases = tables.Select(t => Shortened(t, Encoding.UTF8.GetString(texts[t.Key]), set)).ToList();

        Expect(Fuzz(bases, 570_000, (which, input) =>
        {
            var table = tables[which];
            set.TryGet(table.Key, out var original);
            var issues = new List<ConfigIssue>();
            try
            {
                var rows = table.Read(input.Bytes, ApiJson.SerializerOptions, issues);
                set.Add(rows);
                table.Check(rows, set, issues);
            }
            finally
            {
                set.Add(original);
            }
            if (issues.Any(i => string.IsNullOrEmpty(i.Table) || string.IsNullOrEmpty(i.Message))) return null;
            return issues.Any(i => i.IsError) ? "refused" : "read";
        }));
    }

    [Fact]
    public void Damaged_tutorial_scripts_are_refused_with_their_problems_and_never_throw()
    {
        var script = File.ReadAllText(Content("Tutorials", "tutorial.json"));
        var problems = new List<string>();
        Assert.NotNull(TutorialScript.Read(script, problems));
        Assert.Empty(problems);

        Expect(Fuzz([script], 571_000, (_, input) =>
        {
            problems.Clear();
            var list = TutorialScript.Read(input.Text, problems);
            if (list == null && problems.Count == 0) return null;
            return problems.Count > 0 ? "refused" : "read";
        }));
    }

    [Fact]
    public void Damaged_scenario_graphs_are_refused_with_their_errors_and_never_throw()
    {
        var files = Directory.EnumerateFiles(Content("Scenarios"), "*.graph.json").Order(StringComparer.Ordinal).ToList();
        Assert.NotEmpty(files);
        var graphs = files.Select(File.ReadAllText).ToList();
        foreach (var (file, text) in files.Zip(graphs)) Assert.Empty(ScenarioGraphChecker.Check(Path.GetFileName(file), text, scenes: null));

        Expect(Fuzz(graphs, 572_000, (which, input) =>
        {
            var errors = ScenarioGraphChecker.Check(Path.GetFileName(files[which]), input.Text, scenes: null);
            if (errors.Any(e => string.IsNullOrEmpty(e.Message))) return null;
            return errors.Count > 0 ? "refused" : "read";
        }));
    }

    /// <summary>
    /// Runs <see cref="Count"/> inputs through <paramref name="read"/>, which names the outcome of each (null: a refusal
    /// that does not say what is wrong); a failure thrown or an input that stalls is a fault.
    /// </summary>
    private static FuzzTally Fuzz(IReadOnlyList<string> bases, int firstSeed, Func<int, MutatedInput, string?> read)
    {
        var tally = new FuzzTally();
        foreach (var (which, input) in Mutator.Many(bases, firstSeed, Count))
        {
            var watch = Stopwatch.StartNew();
            try
            {
                if (read(which, input) is { } outcome) tally.Count(outcome);
                else tally.Fault(input, "refused without naming the table, file or problem");
            }
            catch (Exception e)
            {
                tally.Fault(input, e.GetType().Name + ": " + e.Message);
            }
            if (watch.Elapsed > Stall) tally.Fault(input, "took " + watch.Elapsed);
        }
        return tally;
    }

    /// <summary>No fault, and most inputs refused (the damage reaches the checks, not only the reader's first line).</summary>
    private void Expect(FuzzTally tally)
    {
        output.WriteLine(tally.Summary());
        Assert.True(tally.Faults.Count == 0, tally.Summary());
        Assert.True(tally["refused"] > Count / 2, tally.Summary());
    }

    /// <summary>The table cut to its first records when it still passes so (the damage lands on the same kinds of fields).</summary>
    private static string Shortened(IConfigTable table, string text, ConfigTableSet set)
    {
        var cut = Shorten(text);
        if (ReferenceEquals(cut, text)) return text;
        set.TryGet(table.Key, out var original);
        var issues = new List<ConfigIssue>();
        var rows = table.Read(Encoding.UTF8.GetBytes(cut), ApiJson.SerializerOptions, issues);
        set.Add(rows);
        table.Check(rows, set, issues);
        set.Add(original);
        return issues.Any(i => i.IsError) ? text : cut;
    }

    private static string Shorten(string table)
    {
        var node = System.Text.Json.Nodes.JsonNode.Parse(table);
        if (node is not System.Text.Json.Nodes.JsonObject records || records.Count <= 12) return table;
        var kept = new System.Text.Json.Nodes.JsonObject();
        foreach (var (id, record) in records.Take(12).ToList())
        {
            records.Remove(id);
            kept[id] = record;
        }
        return kept.ToJsonString();
    }
}
