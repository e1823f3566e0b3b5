namespace Orv.Commons.Configs;

/// <summary>The tables of one load, by key; checks resolve references to other tables here.</summary>
public sealed class ConfigTableSet
{
    private readonly Dictionary<string, IConfigRows> _tables = new(StringComparer.Ordinal);

    public void Add(IConfigRows rows) => _tables[rows.Key] = rows;

    public bool TryGet(string key, out IConfigRows rows) => _tables.TryGetValue(key, out rows!);

    public bool Contains(string key) => _tables.ContainsKey(key);

    /// <summary>The typed rows of <paramref name="table"/>, or null when it is not loaded.</summary>
    public ConfigRows<TId, TRecord>? Get<TId, TRecord>(ConfigTable<TId, TRecord> table) where TId : notnull =>
        _tables.TryGetValue(table.Key, out var rows) ? rows as ConfigRows<TId, TRecord> : null;

    public IEnumerable<string> Keys => _tables.Keys;
}
