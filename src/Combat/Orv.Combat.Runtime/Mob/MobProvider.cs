using Orv.Combat.Mob.Core;

namespace Orv.Core.Runtime.CombatMob;

/// <summary>The mobs active in the street scene, in registration order; one per scene, injected into the mobs and their components.</summary>
public sealed class MobProvider
{
    private readonly List<IMob> _activeMobs = new();

    public event Action<IMob>? MobRegistered;

    public event Action<IMob>? MobUnregistered;

    public IReadOnlyList<IMob> ActiveMobs => _activeMobs;

    public void RegisterMob(IMob mob)
    {
        _activeMobs.Add(mob);
        MobRegistered?.Invoke(mob);
    }

    /// <summary>Removes the first occurrence; the event is raised also when the mob was not listed.</summary>
    public void UnregisterMob(IMob mob)
    {
        _activeMobs.Remove(mob);
        MobUnregistered?.Invoke(mob);
    }
}
