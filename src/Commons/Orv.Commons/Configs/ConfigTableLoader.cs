using System.Text.Json;
using Orv.Commons.Utils;

namespace Orv.Commons.Configs;

/// <summary>
/// Reads a set of tables through their definitions and checks them together, so that references between
/// tables resolve. Tables without a definition are not read here.
/// </summary>
public static class ConfigTableLoader
{
    /// <summary>About how many bytes reading a table allocates for each byte of its text (its records, their
    /// strings and lists, the index by id); a little more than measured, so that a hold covers the whole read.</summary>
    public const int AllocatedPerTextByte = 4;

    /// <summary>The text of a table without records.</summary>
    public static readonly byte[] EmptyTable = "{}"u8.ToArray();

    /// <summary>Reads every defined table of <paramref name="texts"/> (JSON by key), then checks each; a defined table missing from the texts is an error unless it may be absent (then it is empty).</summary>
    public static ConfigTableSet Load(
        IEnumerable<IConfigTable> definitions,
        IReadOnlyDictionary<string, byte[]> texts,
        JsonSerializerOptions options,
        ICollection<ConfigIssue> issues)
    {
        var reads = new List<TableRead>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var table in definitions)
        {
            if (!seen.Add(table.Key)) continue;
            if (texts.TryGetValue(table.Key, out var json) || table.MayBeAbsent)
            {
                reads.Add(new TableRead(table, json ?? EmptyTable));
            }
            else
            {
                reads.Add(TableRead.Missing(table));
            }
        }

        return ReadAndCheck(reads, options, issues);
    }

    /// <summary>
    /// Reads the tables of <paramref name="reads"/> not read yet (<see cref="ReadAll"/>), then checks each against
    /// all of them (on all cores: a check reads the tables and changes nothing); the findings go to
    /// <paramref name="issues"/> in the order of the tables, the reads' first.
    /// </summary>
    public static ConfigTableSet ReadAndCheck(IReadOnlyList<TableRead> reads, JsonSerializerOptions options, ICollection<ConfigIssue> issues)
    {
        ReadAll(reads, options);
        var set = new ConfigTableSet();
        foreach (var read in reads)
        {
            foreach (var issue in read.Issues) issues.Add(issue);
            if (read.Rows is { } rows) set.Add(rows);
        }

        // The checks only read the set, so the tables are checked on all cores, each into its own findings,
        // which then go out in the order of the tables.
        var found = new List<ConfigIssue>[reads.Count];
        RunAll(reads.Count, i =>
        {
            var read = reads[i];
            if (read.Rows is not { } rows) return;
            var own = new List<ConfigIssue>();
            read.Table.Check(rows, set, own);
            found[i] = own;
        });
        foreach (var own in found)
        {
            if (own is null) continue;
            foreach (var issue in own) issues.Add(issue);
        }
        return set;
    }

    /// <summary>
    /// Reads the tables of <paramref name="reads"/> that have a text and no rows yet, on all cores: a table's
    /// reading touches nothing but its own text, rows and findings.
    /// </summary>
    public static void ReadAll(IReadOnlyList<TableRead> reads, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(reads);
        ArgumentNullException.ThrowIfNull(options);
        long text = 0;
        foreach (var read in reads)
        {
            if (read.Rows is null && read.Json is { } json) text += json.Length;
        }

        // What the reads allocate they mostly keep: the collector is held off until all are read.
        using var hold = CollectionHold.Begin(text * AllocatedPerTextByte);
        RunAll(reads.Count, i =>
        {
            var read = reads[i];
            if (read.Rows is null && read.Json is { } json) read.Rows = read.Table.Read(json, options, read.Issues);
        });
    }

    /// <summary>Runs <paramref name="body"/> for every table index on all cores; a fault of one table surfaces as itself, as it would alone.</summary>
    private static void RunAll(int count, Action<int> body)
    {
        try
        {
            Parallel.For(0, count, body);
        }
        catch (AggregateException e) when (e.InnerExceptions.Count > 0)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerExceptions[0]).Throw();
        }
    }
}

/// <summary>One table of a load: its definition, its text (null when it is missing), and once read its rows and the findings of the read.</summary>
public sealed class TableRead(IConfigTable table, byte[]? json)
{
    public IConfigTable Table { get; } = table;

    public byte[]? Json { get; } = json;

    public IConfigRows? Rows { get; set; }

    public List<ConfigIssue> Issues { get; } = new();

    /// <summary>A table the load lacks: it is not read, and is an error.</summary>
    public static TableRead Missing(IConfigTable table) => new(table, null) { Issues = { new ConfigIssue(table.Key, null, null, "is missing") } };
}
