namespace Orv.Engine;

/// <summary>
/// <see cref="World.FindObjectOfType{T}"/> for a watch that asks for the same object every frame (an unattended run's
/// autopilot looking for the player, the current goal or the battle's view). The component found is kept while it is
/// still attached, not destroyed, in play in that world and, unless inactive ones count, active in the hierarchy; only
/// then is the world searched again. A search walks the objects of the loaded scenes until it meets one, which in a
/// street or a battle costs a few tens of microseconds each time. Meant for types a world holds one of at a time:
/// with two, the one kept may not be the one a new search would give first. Main thread only.
/// </summary>
public sealed class CachedSearch<T> where T : Component
{
    private readonly bool _includeInactive;
    private T? _found;

    public CachedSearch(bool includeInactive = false) => _includeInactive = includeInactive;

    /// <summary>The kept component while it still qualifies, else what a new search finds (null when nothing does).</summary>
    public T? Find(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (_found is { } kept && Qualifies(kept, world)) return kept;
        return _found = world.FindObjectOfType<T>(_includeInactive);
    }

    private bool Qualifies(T component, World world) =>
        !component.IsDestroyed
        && ReferenceEquals(component.OwnerWorld, world)
        && component.Owner is { InPlay: true } owner
        && (_includeInactive || owner.ActiveInHierarchy);
}
