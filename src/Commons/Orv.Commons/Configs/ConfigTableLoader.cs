using System.Text.Json;

namespace Orv.Commons.Configs;

/// <summary>
/// Reads a set of tables through their definitions and checks them together, so that references between
/// tables resolve. Tables without a definition are not read here.
/// </summary>
public static class ConfigTableLoader
{
    /// <summary>The text of a table without records.</summary>
    public static readonly byte[] EmptyTable = "{}"u8.ToArray();

    /// <summary>Reads every defined table of <paramref name="texts"/> (JSON by key), then checks each; a defined table missing from the texts is an error unless it may be absent (then it is empty).</summary>
    public static ConfigTableSet Load(
        IEnumerable<IConfigTable> definitions,
        IReadOnlyDictionary<string, byte[]> texts,
        JsonSerializerOptions options,
        ICollection<ConfigIssue> issues)
    {
        var set = new ConfigTableSet();
        var read = new List<(IConfigTable Table, IConfigRows Rows)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var table in definitions)
        {
            if (!seen.Add(table.Key)) continue;
            if (!texts.TryGetValue(table.Key, out var json))
            {
                if (!table.MayBeAbsent)
                {
                    issues.Add(new ConfigIssue(table.Key, null, null, "is missing"));
                    continue;
                }
                json = EmptyTable;
            }
            var rows = table.Read(json, options, issues);
            set.Add(rows);
            read.Add((table, rows));
        }

        foreach (var (table, rows) in read) table.Check(rows, set, issues);
        return set;
    }
}
