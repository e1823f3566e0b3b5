using Orv.Commons.Configs;

namespace Orv.WebService.Abstractions;

/// <summary>
/// The configuration cache as the modules see it. Modules register one callback per table key
/// before the configuration step; during <see cref="InitializeAsync"/> the cache loads every table of
/// the session's configuration index and hands each callback the parsed table (a dictionary from
/// record id to record).
/// </summary>
public interface IDataCache
{
    /// <summary>Raised once per load, when the cache folder is ready and before any table is loaded.</summary>
    event Action OnIndexDownloaded;

    /// <summary>Raised once per successful load with the number of applied tables and their total size in bytes.</summary>
    event Action<int, long> OnConfigsLoaded;

    /// <summary>Loads and delivers every table; <paramref name="progress"/> receives the applied fraction.</summary>
    Task InitializeAsync(IProgress<float>? progress);

    /// <summary>Forgets every registration and every table kept for a later registration.</summary>
    void Clear();

    /// <summary>Registers <paramref name="callback"/> for the table <paramref name="key"/>, read as <paramref name="type"/>.</summary>
    void AddParser(string key, Type type, Action<object?> callback);

    /// <summary>
    /// Registers a typed table: after every table of the load has arrived, the registered tables are read through
    /// their definitions and checked together (required fields, unique ids, references to other tables, ranges);
    /// when any fails, the load fails with messages naming table, id and field, and no callback runs. Otherwise
    /// <paramref name="onLoaded"/> gets the table's rows.
    /// </summary>
    void Register<TId, TRecord>(ConfigTable<TId, TRecord> table, Action<ConfigRows<TId, TRecord>> onLoaded) where TId : notnull;

    /// <summary>The same as AddParser(storage.ConfigKey, typeof(Dictionary&lt;TKey, TValue&gt;), storage.Initialize).</summary>
    void RegisterStorage<TKey, TValue>(ConfigStorage<TKey, TValue> storage) where TKey : notnull;
}

/// <summary>A table of records by id, filled by the configuration cache.</summary>
public abstract class ConfigStorage<TKey, TValue> where TKey : notnull
{
    private Dictionary<TKey, TValue> _data = new();

    protected ConfigStorage(string configKey) => ConfigKey = configKey;

    public string ConfigKey { get; }

    public IEnumerable<TValue> Values => _data.Values;

    public IEnumerable<TKey> Keys => _data.Keys;

    /// <summary>Replaces the table by <paramref name="configData"/>, which must be a Dictionary&lt;TKey, TValue&gt;.</summary>
    public void Initialize(object? configData) => _data = (Dictionary<TKey, TValue>)configData!;

    public bool TryGetValue(TKey key, out TValue value) => _data.TryGetValue(key, out value!);

    /// <summary>The key under which a record is filed.</summary>
    protected abstract TKey GetKey(TValue value);
}
