using System.Numerics;
using Orv.Core.Abstractions;
using Orv.Engine;

namespace Orv.Combat.Mob.Core;

/// <summary>The weapon holder of a mob; one per mob, handed to its runtime state.</summary>
public abstract class AWeaponHandler : Component, ICombatWeaponHandler
{
    public abstract bool IsMagazineEmpty { get; }

    public abstract IWeaponLogic? CurrentWeapon { get; }

    public abstract bool TryDamage(IDamageable target, IAttackable owner);

    public abstract bool TryShoot(Vector3 point, IAttackable owner);

    public abstract bool TryStartReload();

    public abstract void ForceInstantReload();

    public abstract void ForceInstantRemoveAllMagazineAmmo();

    public virtual bool IsRangeWeapon() => true;
}
