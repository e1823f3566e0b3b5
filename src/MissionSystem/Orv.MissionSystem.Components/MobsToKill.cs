using Orv.Core.Abstractions;

namespace Orv.MissionSystem.Abstractions;

/// <summary>Tells the mobs' widgets which damageables the current kill goal counts.</summary>
public interface IDirectControlMissionMobsToKillCache
{
    bool IsMissionGoal(IDamageable damageable);
}
