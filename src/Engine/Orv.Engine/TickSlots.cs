namespace Orv.Engine;

/// <summary>
/// Where each ticking component stands in the world's four tick lists: one record of four positions per component
/// while it ticks (<see cref="Component.TickRecord"/> is its index), kept apart from the component so that the
/// component itself stays small. Records of components that stop ticking are reused.
/// </summary>
internal sealed class TickSlots
{
    public const int None = -1;
    private const int Lists = 4;

    private int[] _slots = new int[Lists * 64];
    private int[] _free = new int[64];
    private int _freeCount;
    private int _used;

    /// <summary>Gives <paramref name="c"/> a record with every position set to <paramref name="empty"/>.</summary>
    public void Take(Component c, int empty)
    {
        int record;
        if (_freeCount > 0) record = _free[--_freeCount];
        else
        {
            if ((_used + 1) * Lists > _slots.Length)
            {
                Array.Resize(ref _slots, _slots.Length * 2);
                // Room for every record to come back, so that many components leaving at once allocate nothing.
                Array.Resize(ref _free, _slots.Length / Lists);
            }
            record = _used++;
        }
        _slots.AsSpan(record * Lists, Lists).Fill(empty);
        c.TickRecord = record;
    }

    /// <summary>Gives the record of <paramref name="c"/> back once it left every list.</summary>
    public void Release(Component c)
    {
        var record = c.TickRecord;
        if (record == None) return;
        _free[_freeCount++] = record;
        c.TickRecord = None;
    }

    public int Get(Component c, int list) => _slots[c.TickRecord * Lists + list];

    public void Set(Component c, int list, int value) => _slots[c.TickRecord * Lists + list] = value;
}
