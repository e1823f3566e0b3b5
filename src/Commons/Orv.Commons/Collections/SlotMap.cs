namespace Orv.Commons.Collections;

/// <summary>
/// Insertion-ordered hash map whose freed slots are reused, the most recently freed first.
/// Enumeration walks the slots in index order, so a key inserted after a removal takes the
/// place of the key that left most recently. A map that becomes empty starts afresh.
/// Lookups, insertions and removals are hashed; enumeration by index allocates nothing.
/// </summary>
public sealed class SlotMap<TKey, TValue> where TKey : notnull
{
    private readonly Dictionary<TKey, int> _index;
    private TKey?[] _keys;
    private TValue?[] _values;
    private bool[] _used;
    private int[] _free;
    private int _freeCount;
    private int _highWater;

    public SlotMap(IEqualityComparer<TKey>? comparer = null)
    {
        _index = new Dictionary<TKey, int>(comparer);
        _keys = new TKey?[4];
        _values = new TValue?[4];
        _used = new bool[4];
        _free = new int[4];
    }

    public int Count => _index.Count;

    /// <summary>Number of slots to walk with <see cref="IsUsed"/>, <see cref="KeyAt"/> and <see cref="ValueAt"/>.</summary>
    public int SlotCount => _highWater;

    public bool IsUsed(int slot) => _used[slot];
    public TKey KeyAt(int slot) => _keys[slot]!;
    public TValue ValueAt(int slot) => _values[slot]!;

    public bool ContainsKey(TKey key) => _index.ContainsKey(key);

    public bool TryGetValue(TKey key, out TValue value)
    {
        if (_index.TryGetValue(key, out var slot))
        {
            value = _values[slot]!;
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>Inserts the key or replaces its value in place. Returns true when the key is new.</summary>
    public bool Set(TKey key, TValue value)
    {
        if (_index.TryGetValue(key, out var existing))
        {
            _values[existing] = value;
            return false;
        }
        int slot;
        if (_freeCount > 0)
        {
            slot = _free[--_freeCount];
        }
        else
        {
            if (_highWater == _keys.Length) Grow();
            slot = _highWater++;
        }
        _keys[slot] = key;
        _values[slot] = value;
        _used[slot] = true;
        _index.Add(key, slot);
        return true;
    }

    /// <summary>Inserts the key when absent; returns false when it was already present.</summary>
    public bool Add(TKey key, TValue value) => !_index.ContainsKey(key) && Set(key, value);

    public bool Remove(TKey key)
    {
        if (!_index.Remove(key, out var slot)) return false;
        _keys[slot] = default;
        _values[slot] = default;
        _used[slot] = false;
        if (_index.Count == 0)
        {
            ResetSlots();
            return true;
        }
        if (_freeCount == _free.Length) Array.Resize(ref _free, _free.Length * 2);
        _free[_freeCount++] = slot;
        return true;
    }

    public void Clear()
    {
        if (_highWater == 0) return;
        _index.Clear();
        Array.Clear(_keys, 0, _highWater);
        Array.Clear(_values, 0, _highWater);
        Array.Clear(_used, 0, _highWater);
        ResetSlots();
    }

    /// <summary>Copies the keys in enumeration order into <paramref name="target"/> from index 0.</summary>
    public void CopyKeysTo(TKey?[] target)
    {
        var n = 0;
        for (var i = 0; i < _highWater; i++)
        {
            if (_used[i]) target[n++] = _keys[i];
        }
    }

    public List<TKey> KeysInOrder()
    {
        var list = new List<TKey>(_index.Count);
        for (var i = 0; i < _highWater; i++)
        {
            if (_used[i]) list.Add(_keys[i]!);
        }
        return list;
    }

    private void ResetSlots()
    {
        _highWater = 0;
        _freeCount = 0;
    }

    private void Grow()
    {
        var size = _keys.Length * 2;
        Array.Resize(ref _keys, size);
        Array.Resize(ref _values, size);
        Array.Resize(ref _used, size);
    }
}
