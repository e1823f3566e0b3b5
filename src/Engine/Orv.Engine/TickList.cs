using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Orv.Engine;

/// <summary>
/// Dense array of the components that receive one tick. A removal only clears the component's entry (O(1));
/// the holes are compacted once, before the next run or when the array would otherwise grow, keeping the
/// order in which components were added. Additions during a run wait until the run ends (they tick from the
/// next run).
/// </summary>
internal sealed class TickList
{
    // Slot values: an index into _items, NotListed, or PendingBase - index into _pending.
    internal const int NotListed = -1;
    private const int PendingBase = -2;

    private readonly int _slot;
    private readonly TickSlots _slots;
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private bool _running;
    private readonly List<Component?> _pending = new();
    private int _pendingHoles;

    public TickList(int slot, TickSlots slots)
    {
        _slot = slot;
        _slots = slots;
    }

    public int Count => _count - _holes + _pending.Count - _pendingHoles;

    public void Add(Component c)
    {
        if (_running)
        {
            _slots.Set(c, _slot, PendingBase - _pending.Count);
            _pending.Add(c);
            return;
        }
        Append(c);
    }

    public void Remove(Component c)
    {
        var s = _slots.Get(c, _slot);
        if (s >= 0)
        {
            _items[s] = null;
            _holes++;
        }
        else if (s <= PendingBase)
        {
            _pending[PendingBase - s] = null;
            _pendingHoles++;
        }
        _slots.Set(c, _slot, NotListed);
    }

    private void Append(Component c)
    {
        if (_count == _items.Length)
        {
            // Reuse the holes before growing, so add/remove churn between runs keeps the array bounded.
            if (_holes * 4 >= _count) Compact();
            if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        }
        _slots.Set(c, _slot, _count);
        _items[_count++] = c;
    }

    private void Compact()
    {
        if (_holes == 0) return;
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c == null) continue;
            if (w != r)
            {
                _slots.Set(c, _slot, w);
                _items[w] = c;
            }
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    // How many entries ahead of the one ticking the next components are asked into the cache. A large world's
    // components lie far apart in memory (each between its object, transform and lists), so without this every
    // tick waits for memory; asked early, the loads overlap with the ticks before them. A tick takes a few
    // nanoseconds and a load from memory a few hundred, hence the distance.
    private const int PrefetchDistance = 32;

    // What a tick reads of a component: its type word and the base's fields (32 bytes) and the first of its own.
    private const int TickedBytes = 48;

    /// <summary>Asks the processor to bring the cache lines of the first <see cref="TickedBytes"/> bytes of the component
    /// at <paramref name="index"/> into the cache: one line, or two where the component starts late in a line (asking
    /// for the line after the first whatever the start spent about a fifth of a large world's memory traffic on the
    /// next object's parts). Only a hint: the address is read, never followed by the program, so a component the
    /// collector moves in the meantime costs nothing but the hint.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void Prefetch(Component?[] items, int index, int count)
    {
        if (!Sse.IsSupported || index >= count) return;
        var address = Unsafe.As<Component?, nint>(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(items), index));
        if (address == 0) return;
        Sse.Prefetch0((void*)address);
        Sse.Prefetch0((void*)(address + TickedBytes - 1));
    }

    public void Run(World world)
    {
        Compact();
        _running = true;
        try
        {
            var items = _items;
            var n = _count;
            switch (_slot)
            {
                case 0:
                    for (var i = 0; i < n; i++)
                    {
                        Prefetch(items, i + PrefetchDistance, n);
                        var c = items[i];
                        if (c == null) continue;
                        try { c.FixedUpdate(); } catch (Exception e) { world.ReportError(e, c); }
                    }
                    break;
                case 1:
                    for (var i = 0; i < n; i++)
                    {
                        Prefetch(items, i + PrefetchDistance, n);
                        var c = items[i];
                        if (c == null) continue;
                        try { c.Update(); } catch (Exception e) { world.ReportError(e, c); }
                    }
                    break;
                case 2:
                    for (var i = 0; i < n; i++)
                    {
                        Prefetch(items, i + PrefetchDistance, n);
                        var c = items[i];
                        if (c == null) continue;
                        try { c.LateUpdate(); } catch (Exception e) { world.ReportError(e, c); }
                    }
                    break;
                default:
                    for (var i = 0; i < n; i++)
                    {
                        Prefetch(items, i + PrefetchDistance, n);
                        var c = items[i];
                        if (c == null) continue;
                        try { c.OnBeforeUi(); } catch (Exception e) { world.ReportError(e, c); }
                    }
                    break;
            }
        }
        finally
        {
            _running = false;
            Compact();
            if (_pending.Count > 0)
            {
                for (var i = 0; i < _pending.Count; i++)
                {
                    if (_pending[i] is { } c) Append(c);
                }
                _pending.Clear();
                _pendingHoles = 0;
            }
        }
    }
}
