namespace Orv.Engine;

/// <summary>
/// The components of each concrete type that are attached in a world and not destroyed (those of objects out of
/// play, such as a template's tree being built, included). A search for a type that none of them is or derives from
/// can answer "none" without walking the hierarchy: what unattended runs and the game's own look-ups ask every frame
/// for things that are not there (a battle's view on the turf map) would otherwise visit every object of the world.
/// </summary>
internal sealed class ComponentCensus
{
    private readonly Dictionary<Type, HashSet<Component>> _live = new();
    private readonly Dictionary<Type, Matches> _matches = new();
    // Moves on each time a concrete type is counted for the first time, so the cached answers of which counted
    // types a searched type covers are worked out again.
    private int _typesVersion;

    private sealed class Matches
    {
        public int Version = -1;
        public Type[] Types = [];
    }

    /// <summary>The world's rosters of components by kind, kept with the count.</summary>
    public SceneRosters Rosters { get; } = new();

    public void Added(Component c)
    {
        Rosters.Added(c);
        var type = c.GetType();
        if (_live.TryGetValue(type, out var members))
        {
            members.Add(c);
            return;
        }
        _live[type] = [c];
        _typesVersion++;
    }

    public void Removed(Component c)
    {
        Rosters.Removed(c);
        var type = c.GetType();
        if (_live.TryGetValue(type, out var members)) members.Remove(c);
    }

    /// <summary>Every counted component that is a <paramref name="kind"/>, in or out of play.</summary>
    public IEnumerable<Component> Members(Type kind)
    {
        MayExist(kind);
        foreach (var type in _matches[kind].Types)
        {
            foreach (var c in _live[type]) yield return c;
        }
    }

    /// <summary>False only when no counted component is a <paramref name="searched"/>.</summary>
    public bool MayExist(Type searched)
    {
        if (!_matches.TryGetValue(searched, out var m)) _matches[searched] = m = new Matches();
        if (m.Version != _typesVersion)
        {
            var types = new List<Type>();
            foreach (var type in _live.Keys)
            {
                if (searched.IsAssignableFrom(type)) types.Add(type);
            }
            m.Types = types.ToArray();
            m.Version = _typesVersion;
        }
        foreach (var type in m.Types)
        {
            if (_live[type].Count > 0) return true;
        }
        return false;
    }
}
