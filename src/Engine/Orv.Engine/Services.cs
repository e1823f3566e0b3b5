namespace Orv.Engine;

/// <summary>
/// Typed registry of per-world singletons that extensions (UI, rendering, physics, audio) keep.
/// One instance of each type; lookups are by exact type. Disposable entries are disposed with the world.
/// </summary>
public sealed class ServiceRegistry : IDisposable
{
    // Systems look their services up many times a frame and register them about once a run: a look-up reads the
    // current table without the lock, and a change (under the lock) publishes a new table instead of altering it.
    private Dictionary<Type, object> _items = new();
    private readonly List<object> _order = new();
    private readonly object _gate = new();

    public T Get<T>() where T : class
    {
        if (Volatile.Read(ref _items).TryGetValue(typeof(T), out var value)) return (T)value;
        throw new InvalidOperationException($"No world service of type '{typeof(T).FullName}' is registered.");
    }

    public bool TryGet<T>(out T service) where T : class
    {
        if (Volatile.Read(ref _items).TryGetValue(typeof(T), out var value)) { service = (T)value; return true; }
        service = null!;
        return false;
    }

    public T? Find<T>() where T : class => TryGet<T>(out var s) ? s : null;

    public bool Contains<T>() where T : class => Volatile.Read(ref _items).ContainsKey(typeof(T));

    /// <summary>Registers <paramref name="service"/> under <typeparamref name="T"/>, replacing an earlier entry.</summary>
    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        lock (_gate)
        {
            var items = new Dictionary<Type, object>(_items);
            if (items.TryGetValue(typeof(T), out var old)) _order.Remove(old);
            items[typeof(T)] = service;
            _order.Add(service);
            Volatile.Write(ref _items, items);
        }
    }

    /// <summary>Returns the registered service of <typeparamref name="T"/>, creating it once with <paramref name="factory"/>.</summary>
    public T GetOrAdd<T>(Func<T> factory) where T : class
    {
        if (TryGet<T>(out var found)) return found;
        var created = factory() ?? throw new InvalidOperationException($"Factory for '{typeof(T).FullName}' returned null.");
        lock (_gate)
        {
            if (_items.TryGetValue(typeof(T), out var raced)) return (T)raced;
            var items = new Dictionary<Type, object>(_items) { [typeof(T)] = created };
            _order.Add(created);
            Volatile.Write(ref _items, items);
            return created;
        }
    }

    public bool Remove<T>() where T : class
    {
        lock (_gate)
        {
            var items = new Dictionary<Type, object>(_items);
            if (!items.Remove(typeof(T), out var old)) return false;
            _order.Remove(old);
            Volatile.Write(ref _items, items);
            return true;
        }
    }

    /// <summary>Disposes disposable entries in reverse registration order and clears the registry.</summary>
    public void Dispose()
    {
        object[] items;
        lock (_gate)
        {
            items = _order.ToArray();
            _order.Clear();
            Volatile.Write(ref _items, new Dictionary<Type, object>());
        }
        for (var i = items.Length - 1; i >= 0; i--)
        {
            if (items[i] is IDisposable d) d.Dispose();
        }
    }
}
