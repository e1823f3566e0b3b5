using System.Collections;

namespace Orv.Engine;

/// <summary>
/// The live components of one kind in a world (a class or an interface they implement), kept up to date as
/// components are added to scene objects and destroyed. A class that works with every object of a kind the scenes
/// build (the pedestrians, the junctions of a road, the cameras) declares a <c>SceneRoster&lt;T&gt;</c> in its
/// <c>Inject</c> instead of searching the scenes; the world's container gives each world its own roster per kind.
/// Members are in the order they joined (the scenes' order for those that were there before the first request).
/// </summary>
public sealed class SceneRoster<T> : IReadOnlyList<T>, ISceneRoster where T : class
{
    private readonly List<T> _members = new();
    private readonly HashSet<T> _joined = new(ReferenceEqualityComparer.Instance);

    internal SceneRoster()
    {
    }

    public int Count => _members.Count;

    public T this[int index] => _members[index];

    /// <summary>The members whose scene objects are active in the hierarchy.</summary>
    public IEnumerable<T> Active
    {
        get
        {
            for (var i = 0; i < _members.Count; i++)
            {
                if (IsActive(_members[i])) yield return _members[i];
            }
        }
    }

    /// <summary>The first member, only among the active ones unless <paramref name="includeInactive"/>; null when there is none.</summary>
    public T? First(bool includeInactive = false)
    {
        foreach (var m in _members)
        {
            if (includeInactive || IsActive(m)) return m;
        }
        return null;
    }

    public IEnumerator<T> GetEnumerator() => _members.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private static bool IsActive(T member) => member is not Component c || c.Owner is { ActiveInHierarchy: true };

    Type ISceneRoster.Kind => typeof(T);

    void ISceneRoster.Join(Component c)
    {
        if (c is T t && _joined.Add(t)) _members.Add(t);
    }

    void ISceneRoster.Leave(Component c)
    {
        if (c is T t && _joined.Remove(t)) _members.Remove(t);
    }
}

internal interface ISceneRoster
{
    Type Kind { get; }

    void Join(Component c);

    void Leave(Component c);
}

/// <summary>A world's rosters, one per kind asked for; fed by the component census.</summary>
internal sealed class SceneRosters
{
    private readonly Dictionary<Type, ISceneRoster> _byKind = new();
    private readonly Dictionary<Type, ISceneRoster[]> _byConcrete = new();
    private ISceneRoster[] _all = [];

    public object For(Type rosterType, World world)
    {
        var kind = rosterType.GetGenericArguments()[0];
        if (_byKind.TryGetValue(kind, out var existing)) return existing;
        var roster = (ISceneRoster)Activator.CreateInstance(rosterType, nonPublic: true)!;
        // Those in play first, in the scenes' order; then those of objects out of play (a scene still being built
        // or held before its activation), which will not announce themselves again.
        foreach (var c in world.FindObjectsOfType<Component>(includeInactive: true))
        {
            if (kind.IsInstanceOfType(c)) roster.Join(c);
        }
        foreach (var c in world.Census.Members(kind)) roster.Join(c);
        _byKind[kind] = roster;
        _all = [.. _all, roster];
        _byConcrete.Clear();
        return roster;
    }

    public void Added(Component c)
    {
        if (_all.Length == 0) return;
        foreach (var r in Matching(c.GetType())) r.Join(c);
    }

    public void Removed(Component c)
    {
        if (_all.Length == 0) return;
        foreach (var r in Matching(c.GetType())) r.Leave(c);
    }

    private ISceneRoster[] Matching(Type concrete)
    {
        if (_byConcrete.TryGetValue(concrete, out var found)) return found;
        found = _all.Where(r => r.Kind.IsAssignableFrom(concrete)).ToArray();
        _byConcrete[concrete] = found;
        return found;
    }
}
