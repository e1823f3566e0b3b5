using System.Text;
using System.Text.Json;
using Orv.Commons.Configs;

namespace Orv.Tests.Shared;

/// <summary>
/// The typed registrations of a configuration-cache double: a test hands a table (its JSON text, or a dictionary of
/// records) to the readers of a key, read and checked through the table's definition.
/// </summary>
public sealed class TypedTables
{
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    /// <summary>The readers by table key.</summary>
    public Dictionary<string, List<Action<object>>> Registrations { get; } = new();

    public void Register<TId, TRecord>(ConfigTable<TId, TRecord> table, Action<ConfigRows<TId, TRecord>> onLoaded) where TId : notnull
    {
        if (!Registrations.TryGetValue(table.Key, out var list)) Registrations[table.Key] = list = new List<Action<object>>();
        list.Add(data =>
        {
            var issues = new List<ConfigIssue>();
            ConfigRows<TId, TRecord> rows;
            if (data is string json)
            {
                rows = table.Load(Encoding.UTF8.GetBytes(json), Json, issues);
            }
            else
            {
                rows = new ConfigRows<TId, TRecord>(table.Key, (IEnumerable<KeyValuePair<TId, TRecord>>)data);
                var set = new ConfigTableSet();
                set.Add(rows);
                table.Check(rows, set, issues);
            }
            if (issues.Exists(i => i.IsError)) throw new ConfigTableException(issues);
            onLoaded(rows);
        });
    }

    /// <summary>Hands a table to the readers of <paramref name="key"/>.</summary>
    public void Deliver(string key, object table)
    {
        if (Registrations.TryGetValue(key, out var list)) foreach (var deliver in list.ToArray()) deliver(table);
    }
}
