namespace Orv.Engine.Systems;

/// <summary>The per-frame step of one kind of dense data (a struct per object), called once per item and frame.</summary>
public interface IDenseTicker<T> where T : struct
{
    void Tick(ref T item, float deltaTime);
}

/// <summary>A stable reference to an item of a <see cref="DenseTicks{T,TTicker}"/>; default is no item.</summary>
public readonly record struct DenseHandle(int Id)
{
    public bool IsValid => Id > 0;
}

/// <summary>
/// Per-frame data of many objects kept in one contiguous array of structs and stepped by a struct ticker (no
/// virtual call, no pointer chasing), so the frame cost grows with the count alone. Removal moves the last item
/// into the hole; handles stay valid. Add it to a phase with <c>world.Systems.Add(ticks, phase, order)</c>; the
/// delta is the frame's scaled delta (the fixed delta in the fixed step). Main thread only.
/// </summary>
public sealed class DenseTicks<T, TTicker> : IWorldSystem where T : struct where TTicker : struct, IDenseTicker<T>
{
    private T[] _items;
    private int[] _idOfIndex;
    private int[] _indexOfId = [-1];
    private readonly Stack<int> _freeIds = new();
    private int _count;
    private TTicker _ticker;

    public DenseTicks(TTicker ticker = default, int capacity = 64)
    {
        _ticker = ticker;
        _items = new T[Math.Max(capacity, 4)];
        _idOfIndex = new int[_items.Length];
    }

    public int Count => _count;

    /// <summary>The live items in storage order (changes when items are removed).</summary>
    public Span<T> Items => _items.AsSpan(0, _count);

    public DenseHandle Add(in T item)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref _idOfIndex, _items.Length);
        }
        int id;
        if (_freeIds.Count > 0) id = _freeIds.Pop();
        else
        {
            id = _indexOfId.Length;
            Array.Resize(ref _indexOfId, Math.Max(id * 2, 8));
            for (var i = id; i < _indexOfId.Length; i++) _indexOfId[i] = -1;
            for (var i = _indexOfId.Length - 1; i > id; i--) _freeIds.Push(i);
        }
        _items[_count] = item;
        _idOfIndex[_count] = id;
        _indexOfId[id] = _count;
        _count++;
        return new DenseHandle(id);
    }

    public bool Contains(DenseHandle handle) => (uint)handle.Id < (uint)_indexOfId.Length && handle.Id > 0 && _indexOfId[handle.Id] >= 0;

    /// <summary>The item of <paramref name="handle"/>, by reference.</summary>
    /// <exception cref="KeyNotFoundException">The handle was removed or never belonged here.</exception>
    public ref T Get(DenseHandle handle)
    {
        if (!Contains(handle)) throw new KeyNotFoundException($"No item with handle {handle.Id}.");
        return ref _items[_indexOfId[handle.Id]];
    }

    public bool Remove(DenseHandle handle)
    {
        if (!Contains(handle)) return false;
        var index = _indexOfId[handle.Id];
        var last = --_count;
        if (index != last)
        {
            _items[index] = _items[last];
            var movedId = _idOfIndex[last];
            _idOfIndex[index] = movedId;
            _indexOfId[movedId] = index;
        }
        _items[last] = default;
        _indexOfId[handle.Id] = -1;
        _freeIds.Push(handle.Id);
        return true;
    }

    /// <summary>Steps every item once.</summary>
    public void Tick(float deltaTime)
    {
        var items = _items;
        var n = _count;
        for (var i = 0; i < n; i++) _ticker.Tick(ref items[i], deltaTime);
    }

    public void Run(World world, WorldPhase phase) => Tick(world.Time.DeltaTime);
}
