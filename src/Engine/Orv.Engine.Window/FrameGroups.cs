namespace Orv.Engine.Window;

/// <summary>
/// Values gathered by key for one pass of drawing (the instances of each repeated mesh), their lists reused from
/// pass to pass. A key that gathered nothing for <see cref="KeepPasses"/> passes is let go, so the meshes and
/// materials of scenes left behind are not kept reachable by the renderer (a frame may draw several views, each a
/// pass, so a key one view leaves out is kept for the next).
/// </summary>
internal sealed class FrameGroups<TKey, TValue> where TKey : notnull
{
    public const int KeepPasses = 120;

    private readonly Dictionary<TKey, Group> _groups;
    private readonly List<TKey> _unused = [];
    private long _pass;

    public FrameGroups(IEqualityComparer<TKey>? comparer = null) => _groups = new Dictionary<TKey, Group>(comparer);

    /// <summary>Keys held now.</summary>
    public int Count => _groups.Count;

    /// <summary>Starts a pass: the lists are emptied, and the keys unused for too long are let go.</summary>
    public void Begin()
    {
        _pass++;
        foreach (var (key, group) in _groups)
        {
            if (_pass - group.LastPass > KeepPasses) _unused.Add(key);
            else group.Values.Clear();
        }
        foreach (var key in _unused) _groups.Remove(key);
        _unused.Clear();
    }

    public void Add(TKey key, TValue value)
    {
        if (!_groups.TryGetValue(key, out var group)) _groups.Add(key, group = new Group());
        group.LastPass = _pass;
        group.Values.Add(value);
    }

    /// <summary>The groups held; those this pass gathered nothing for have an empty list.</summary>
    public Dictionary<TKey, Group>.Enumerator GetEnumerator() => _groups.GetEnumerator();

    public sealed class Group
    {
        public readonly List<TValue> Values = [];
        public long LastPass;
    }
}
