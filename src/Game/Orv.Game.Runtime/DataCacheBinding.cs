/*
 * Lets modules use the connection's configuration cache through IDataCache, forwarding calls and
 * event subscriptions to the one DataCache given at construction, so it keeps no configuration
 * state of its own.
 */
using Orv.WebService.Abstractions;
using Orv.WebService.Runtime;

namespace Orv.Game.Runtime;

/// <summary>The configuration cache of the server connection as the modules see it.</summary>
public sealed class DataCacheBinding : IDataCache
{
    private readonly DataCache _cache;

    public DataCacheBinding(DataCache cache) => _cache = cache ?? throw new ArgumentNullException(nameof(cache));

    public DataCache Cache => _cache;

    public event Action OnIndexDownloaded
    {
        add => _cache.OnIndexDownloaded += value;
        remove => _cache.OnIndexDownloaded -= value;
    }

    public event Action<int, long> OnConfigsLoaded
    {
        add => _cache.OnConfigsLoaded += value;
        remove => _cache.OnConfigsLoaded -= value;
    }

    public Task InitializeAsync(IProgress<float>? progress) => _cache.InitializeAsync(progress);

    public void Clear() => _cache.Clear();

    public void AddParser(string key, Type type, Action<object?> callback) => _cache.AddParser(key, type, callback);

    /// <summary>
    /// Turns a typed storage into an ordinary parser entry: the config under its key is parsed as a
    /// Dictionary&lt;TKey, TValue&gt;, and the result reaches the storage through its Initialize
    /// callback.
    /// </summary>
    public void RegisterStorage<TKey, TValue>(ConfigStorage<TKey, TValue> storage) where TKey : notnull =>
        _cache.AddParser(storage.ConfigKey, typeof(Dictionary<TKey, TValue>), storage.Initialize);
}
