namespace Orv.Engine;

/// <summary>
/// A pool of reusable objects. <see cref="Get"/> hands out a free one (made by the create function when none is free)
/// and calls the take action on it; <see cref="Release"/> calls the release action and keeps it for the next
/// <see cref="Get"/>, or calls the destroy action when <see cref="MaxSize"/> objects are already kept. With the
/// collection check on, releasing an object that is already in the pool throws. Main thread only.
/// </summary>
public sealed class ObjectPool<T> where T : class
{
    private readonly Stack<T> _free;
    private readonly Func<T> _create;
    private readonly Action<T>? _onGet;
    private readonly Action<T>? _onRelease;
    private readonly Action<T>? _onDestroy;
    private readonly bool _collectionCheck;

    public ObjectPool(Func<T> create, Action<T>? onGet = null, Action<T>? onRelease = null, Action<T>? onDestroy = null,
        bool collectionCheck = true, int defaultCapacity = 10, int maxSize = 10000)
    {
        ArgumentNullException.ThrowIfNull(create);
        if (maxSize <= 0) throw new ArgumentOutOfRangeException(nameof(maxSize), maxSize, "A pool keeps at least one object.");
        _create = create;
        _onGet = onGet;
        _onRelease = onRelease;
        _onDestroy = onDestroy;
        _collectionCheck = collectionCheck;
        MaxSize = maxSize;
        _free = new Stack<T>(Math.Max(0, defaultCapacity));
    }

    /// <summary>The most free objects kept.</summary>
    public int MaxSize { get; }

    /// <summary>Objects made so far and not destroyed.</summary>
    public int CountAll { get; private set; }

    public int CountInactive => _free.Count;

    public int CountActive => CountAll - _free.Count;

    public T Get()
    {
        T item;
        if (_free.Count > 0) item = _free.Pop();
        else
        {
            item = _create();
            CountAll++;
        }
        _onGet?.Invoke(item);
        return item;
    }

    public void Release(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (_collectionCheck && _free.Contains(item))
            throw new InvalidOperationException("The object is already in the pool.");
        _onRelease?.Invoke(item);
        if (_free.Count < MaxSize)
        {
            _free.Push(item);
            return;
        }
        CountAll--;
        _onDestroy?.Invoke(item);
    }

    /// <summary>Destroys every free object.</summary>
    public void Clear()
    {
        while (_free.Count > 0)
        {
            var item = _free.Pop();
            CountAll--;
            _onDestroy?.Invoke(item);
        }
    }
}
