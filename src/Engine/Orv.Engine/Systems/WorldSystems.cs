namespace Orv.Engine.Systems;

/// <summary>
/// The ordered systems of one world, per phase. Within a phase systems run by ascending order, and in
/// the order they were added when orders are equal. Adding or removing during a phase takes effect at
/// the next run of that phase; a system removed during a phase that has not reached it yet does not run.
/// Main thread only.
/// </summary>
public sealed class WorldSystems
{
    private readonly World _world;
    private readonly List<Entry>[] _phases;
    private readonly Entry[][] _snapshots;
    private readonly bool[] _dirty;
    private long _sequence;

    internal WorldSystems(World world)
    {
        _world = world;
        var count = Enum.GetValues<WorldPhase>().Length;
        _phases = new List<Entry>[count];
        _snapshots = new Entry[count][];
        _dirty = new bool[count];
        for (var i = 0; i < count; i++)
        {
            _phases[i] = new List<Entry>();
            _snapshots[i] = Array.Empty<Entry>();
        }
    }

    /// <summary>Adds <paramref name="system"/> to <paramref name="phase"/> at <paramref name="order"/>; adding it twice to one phase is refused.</summary>
    public void Add(IWorldSystem system, WorldPhase phase, int order)
    {
        ArgumentNullException.ThrowIfNull(system);
        var list = _phases[(int)phase];
        foreach (var e in list)
        {
            if (ReferenceEquals(e.System, system))
                throw new InvalidOperationException($"The system {system.GetType().Name} is already in phase {phase}.");
        }
        list.Add(new Entry(system, order, _sequence++));
        list.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
        _dirty[(int)phase] = true;
    }

    /// <summary>Removes <paramref name="system"/> from every phase; true when it was in one.</summary>
    public bool Remove(IWorldSystem system)
    {
        var removed = false;
        for (var p = 0; p < _phases.Length; p++)
        {
            var list = _phases[p];
            for (var i = list.Count - 1; i >= 0; i--)
            {
                if (!ReferenceEquals(list[i].System, system)) continue;
                list[i].Removed = true;
                list.RemoveAt(i);
                _dirty[p] = true;
                removed = true;
            }
        }
        return removed;
    }

    /// <summary>True when <paramref name="system"/> runs in <paramref name="phase"/>.</summary>
    public bool Contains(IWorldSystem system, WorldPhase phase)
    {
        foreach (var e in _phases[(int)phase])
        {
            if (ReferenceEquals(e.System, system)) return true;
        }
        return false;
    }

    /// <summary>The first system of type <typeparamref name="T"/> in any phase, or null.</summary>
    public T? Find<T>() where T : class, IWorldSystem
    {
        foreach (var list in _phases)
        {
            foreach (var e in list)
            {
                if (e.System is T found) return found;
            }
        }
        return null;
    }

    /// <summary>The systems of <paramref name="phase"/> in the order they run.</summary>
    public IReadOnlyList<IWorldSystem> InPhase(WorldPhase phase) => _phases[(int)phase].ConvertAll(e => e.System);

    internal void Run(WorldPhase phase)
    {
        var index = (int)phase;
        if (_dirty[index])
        {
            _snapshots[index] = _phases[index].ToArray();
            _dirty[index] = false;
        }
        var run = _snapshots[index];
        for (var i = 0; i < run.Length; i++)
        {
            var entry = run[i];
            if (entry.Removed) continue;
            try
            {
                entry.System.Run(_world, phase);
            }
            catch (Exception e)
            {
                _world.ReportError(e, entry.System);
            }
        }
    }

    private sealed class Entry(IWorldSystem system, int order, long sequence)
    {
        public IWorldSystem System { get; } = system;
        public int Order { get; } = order;
        public long Sequence { get; } = sequence;
        public bool Removed { get; set; }
    }
}
