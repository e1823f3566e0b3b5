using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Orv.Engine.Window;

/// <summary>
/// GPU copies of immutable CPU-side data, keyed by the instance and made on first use. A copy not used for
/// <c>evictAfterFrames</c> frames is released (checked every <see cref="SweepFrames"/> frames), and
/// <see cref="Clear"/> releases them all: what is still drawn is made again from its data the next time it is used,
/// so releasing never changes a picture.
/// </summary>
internal sealed class GpuCopies<TData, TGpu> : IDisposable where TData : class
{
    public const int SweepFrames = 60;

    private readonly Func<TData, TGpu> _make;
    private readonly Action<TGpu> _release;
    private readonly long _evictAfterFrames;
    private readonly Dictionary<TData, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<TData> _evict = [];
    private long _frame;

    /// <param name="make">Makes the GPU copy of a data instance.</param>
    /// <param name="release">Frees a GPU copy.</param>
    /// <param name="evictAfterFrames">Frames a copy may go unused before it is released.</param>
    public GpuCopies(Func<TData, TGpu> make, Action<TGpu> release, int evictAfterFrames)
    {
        ArgumentNullException.ThrowIfNull(make);
        ArgumentNullException.ThrowIfNull(release);
        ArgumentOutOfRangeException.ThrowIfLessThan(evictAfterFrames, 1);
        _make = make;
        _release = release;
        _evictAfterFrames = evictAfterFrames;
    }

    public int Count => _entries.Count;

    /// <summary>The copy of <paramref name="data"/>, made now when there is none; counts as used this frame.</summary>
    public TGpu Get(TData data)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, data, out var exists);
        if (!exists)
        {
            try
            {
                entry.Gpu = _make(data);
            }
            catch
            {
                _entries.Remove(data);
                throw;
            }
        }
        entry.LastUsed = _frame;
        return entry.Gpu;
    }

    /// <summary>Call once per frame after drawing: every <see cref="SweepFrames"/> frames the copies unused for too
    /// long are released.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepFrames != 0) return;
        foreach (var (data, entry) in _entries)
            if (_frame - entry.LastUsed > _evictAfterFrames) _evict.Add(data);
        foreach (var data in _evict)
        {
            _entries.Remove(data, out var entry);
            _release(entry.Gpu);
        }
        _evict.Clear();
    }

    /// <summary>Releases every copy (and lets go of the data they were made from).</summary>
    public void Clear()
    {
        foreach (var entry in _entries.Values) _release(entry.Gpu);
        _entries.Clear();
    }

    public void Dispose() => Clear();

    private struct Entry
    {
        public TGpu Gpu;
        public long LastUsed;
    }
}

/// <summary>
/// GPU copies that live as long as the object they belong to: the key is held weakly, and the copy is released once
/// the key has been collected (checked every <see cref="SweepFrames"/> frames). For copies whose content cannot be made
/// again from data, such as what a camera drew into a texture once and the UI keeps showing.
/// </summary>
internal sealed class WeakGpuCopies<TKey, TGpu> : IDisposable where TKey : class
{
    public const int SweepFrames = 60;

    private readonly Action<TGpu> _release;
    private readonly ConditionalWeakTable<TKey, Holder> _byKey = new();
    private readonly List<(WeakReference<TKey> Key, Holder Holder)> _entries = [];
    private long _frame;

    public WeakGpuCopies(Action<TGpu> release)
    {
        ArgumentNullException.ThrowIfNull(release);
        _release = release;
    }

    public int Count => _entries.Count;

    public bool TryGet(TKey key, out TGpu gpu)
    {
        if (_byKey.TryGetValue(key, out var holder))
        {
            gpu = holder.Gpu;
            return true;
        }
        gpu = default!;
        return false;
    }

    /// <summary>The copy of <paramref name="key"/>, made by <paramref name="make"/> when there is none.</summary>
    public TGpu GetOrAdd(TKey key, Func<TKey, TGpu> make)
    {
        if (_byKey.TryGetValue(key, out var holder)) return holder.Gpu;
        holder = new Holder(make(key));
        _byKey.Add(key, holder);
        _entries.Add((new WeakReference<TKey>(key), holder));
        return holder.Gpu;
    }

    /// <summary>Call once per frame: every <see cref="SweepFrames"/> frames the copies of collected keys are released.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepFrames == 0) ReleaseCollected();
    }

    /// <summary>Releases the copies whose key has been collected.</summary>
    public void ReleaseCollected()
    {
        var kept = 0;
        for (var i = 0; i < _entries.Count; i++)
        {
            var entry = _entries[i];
            if (entry.Key.TryGetTarget(out _)) _entries[kept++] = entry;
            else _release(entry.Holder.Gpu);
        }
        _entries.RemoveRange(kept, _entries.Count - kept);
    }

    public void Dispose()
    {
        foreach (var (key, holder) in _entries)
        {
            _release(holder.Gpu);
            if (key.TryGetTarget(out var live)) _byKey.Remove(live);
        }
        _entries.Clear();
    }

    private sealed class Holder(TGpu gpu)
    {
        public readonly TGpu Gpu = gpu;
    }
}
