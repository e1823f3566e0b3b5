namespace Orv.Engine;

/// <summary>
/// Typed registry of per-world singletons that extensions (UI, rendering, physics, audio) keep.
/// One instance of each type; lookups are by exact type. Disposable entries are disposed with the world.
/// </summary>
public sealed class ServiceRegistry : IDisposable
{
    private readonly Dictionary<Type, object> _items = new();
    private readonly List<object> _order = new();
    private readonly object _gate = new();

    public T Get<T>() where T : class
    {
        lock (_gate)
        {
            if (_items.TryGetValue(typeof(T), out var value)) return (T)value;
        }
        throw new InvalidOperationException($"No world service of type '{typeof(T).FullName}' is registered.");
    }

    public bool TryGet<T>(out T service) where T : class
    {
        lock (_gate)
        {
            if (_items.TryGetValue(typeof(T), out var value)) { service = (T)value; return true; }
        }
        service = null!;
        return false;
    }

    public T? Find<T>() where T : class => TryGet<T>(out var s) ? s : null;

    public bool Contains<T>() where T : class
    {
        lock (_gate) return _items.ContainsKey(typeof(T));
    }

    /// <summary>Registers <paramref name="service"/> under <typeparamref name="T"/>, replacing an earlier entry.</summary>
    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        lock (_gate)
        {
            if (_items.TryGetValue(typeof(T), out var old)) _order.Remove(old);
            _items[typeof(T)] = service;
            _order.Add(service);
        }
    }

    /// <summary>Returns the registered service of <typeparamref name="T"/>, creating it once with <paramref name="factory"/>.</summary>
    public T GetOrAdd<T>(Func<T> factory) where T : class
    {
        lock (_gate)
        {
            if (_items.TryGetValue(typeof(T), out var value)) return (T)value;
        }
        var created = factory() ?? throw new InvalidOperationException($"Factory for '{typeof(T).FullName}' returned null.");
        lock (_gate)
        {
            if (_items.TryGetValue(typeof(T), out var raced)) return (T)raced;
            _items[typeof(T)] = created;
            _order.Add(created);
            return created;
        }
    }

    public bool Remove<T>() where T : class
    {
        lock (_gate)
        {
            if (!_items.Remove(typeof(T), out var old)) return false;
            _order.Remove(old);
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
            _items.Clear();
        }
        for (var i = items.Length - 1; i >= 0; i--)
        {
            if (items[i] is IDisposable d) d.Dispose();
        }
    }
}
