namespace Orv.Engine;

/// <summary>
/// Dense array of the components that receive one tick. Removal during a run leaves a hole that is
/// compacted after the run; additions during a run wait until the run ends (they tick from the next run).
/// </summary>
internal sealed class TickList
{
    private readonly int _slot;
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private bool _running;
    private readonly List<Component> _pending = new();

    public TickList(int slot) => _slot = slot;

    public int Count => _count - _holes + _pending.Count;

    public void Add(Component c)
    {
        if (_running)
        {
            c.SetSlot(_slot, -2);
            _pending.Add(c);
            return;
        }
        Append(c);
    }

    public void Remove(Component c)
    {
        var s = c.GetSlot(_slot);
        if (s >= 0)
        {
            _items[s] = null;
            _holes++;
            if (!_running) Compact();
        }
        else if (s == -2)
        {
            _pending.Remove(c);
        }
        c.SetSlot(_slot, -1);
    }

    private void Append(Component c)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        c.SetSlot(_slot, _count);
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
            c.SetSlot(_slot, w);
            _items[w++] = c;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    public void Run(World world)
    {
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
                        var c = items[i];
                        if (c == null) continue;
                        try { c.FixedUpdate(); } catch (Exception e) { world.ReportError(e, c); }
                    }
                    break;
                case 1:
                    for (var i = 0; i < n; i++)
                    {
                        var c = items[i];
                        if (c == null) continue;
                        try { c.Update(); } catch (Exception e) { world.ReportError(e, c); }
                    }
                    break;
                case 2:
                    for (var i = 0; i < n; i++)
                    {
                        var c = items[i];
                        if (c == null) continue;
                        try { c.LateUpdate(); } catch (Exception e) { world.ReportError(e, c); }
                    }
                    break;
                default:
                    for (var i = 0; i < n; i++)
                    {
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
                for (var i = 0; i < _pending.Count; i++) Append(_pending[i]);
                _pending.Clear();
            }
        }
    }
}
