using System.Collections;

namespace Orv.Commons.Configs;

/// <summary>A loaded table as the checks of other tables see it.</summary>
public interface IConfigRows
{
    string Key { get; }

    int Count { get; }

    /// <summary>True when the table holds a record with this id (an int, long or string, compared by value); a table
    /// that is found by its records' own ids also matches those.</summary>
    bool ContainsId(object id);
}

/// <summary>
/// The records of one table, by id, in the order the table's text lists them (some draws depend on that
/// order). Read-only once loaded.
/// </summary>
public sealed class ConfigRows<TId, TRecord> : IConfigRows, IReadOnlyDictionary<TId, TRecord>
    where TId : notnull
{
    private readonly Dictionary<TId, TRecord> _byId;
    private readonly List<KeyValuePair<TId, TRecord>> _ordered;
    private readonly HashSet<string>? _recordIds;

    public ConfigRows(string key, IEnumerable<KeyValuePair<TId, TRecord>> rows, Func<TRecord, object>? recordId = null)
    {
        Key = key;
        _ordered = new List<KeyValuePair<TId, TRecord>>();
        _byId = new Dictionary<TId, TRecord>();
        foreach (var row in rows)
        {
            if (_byId.TryAdd(row.Key, row.Value)) _ordered.Add(row);
        }
        if (recordId != null) _recordIds = _ordered.Select(p => ConfigIds.Format(recordId(p.Value))).ToHashSet(StringComparer.Ordinal);
    }

    /// <summary>Rows already in order and by id, without repeats.</summary>
    internal ConfigRows(string key, List<KeyValuePair<TId, TRecord>> ordered, Dictionary<TId, TRecord> byId, Func<TRecord, object>? recordId)
    {
        Key = key;
        _ordered = ordered;
        _byId = byId;
        if (recordId != null) _recordIds = _ordered.Select(p => ConfigIds.Format(recordId(p.Value))).ToHashSet(StringComparer.Ordinal);
    }

    public string Key { get; }

    public int Count => _ordered.Count;

    /// <summary>The rows in the table's own order.</summary>
    public IReadOnlyList<KeyValuePair<TId, TRecord>> Ordered => _ordered;

    public TRecord this[TId key] => _byId[key];

    public IEnumerable<TId> Keys => _ordered.Select(p => p.Key);

    public IEnumerable<TRecord> Values => _ordered.Select(p => p.Value);

    public bool ContainsKey(TId key) => _byId.ContainsKey(key);

    public bool TryGetValue(TId key, out TRecord value) => _byId.TryGetValue(key, out value!);

    public bool ContainsId(object id) =>
        (ConfigIds.TryConvert<TId>(id, out var typed) && _byId.ContainsKey(typed)) || _recordIds?.Contains(ConfigIds.Format(id)) == true;

    /// <summary>A copy as a plain dictionary.</summary>
    public Dictionary<TId, TRecord> ToDictionary() => new(_byId);

    public IEnumerator<KeyValuePair<TId, TRecord>> GetEnumerator() => _ordered.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
