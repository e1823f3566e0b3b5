using System.Numerics;
using Orv.Core.Abstractions;

namespace Orv.Core.Abstractions
{
    /// <summary>One gun's rules as its holder reads them.</summary>
    public interface IWeaponLogic
    {
        bool IsMagazineEmpty { get; }
        bool IsReloading { get; }
        int CurrentBulletsInMagazine { get; }
        int MagazineCapacity { get; }
        float Range { get; }
        float ReloadTime { get; }
        int WeaponAnimationId { get; }
    }

    /// <summary>The weapon of a mob: melee hits straight at a target, ranged guns shoot at a point.</summary>
    public interface ICombatWeaponHandler
    {
        bool IsMagazineEmpty { get; }

        IWeaponLogic? CurrentWeapon { get; }

        bool TryDamage(IDamageable target, IAttackable owner);

        bool TryShoot(Vector3 point, IAttackable owner);

        bool TryStartReload();

        void ForceInstantReload();

        void ForceInstantRemoveAllMagazineAmmo();

        bool IsRangeWeapon() => true;
    }
}

namespace Orv.Core.Runtime.Weapon.Projectile
{
    /// <summary>A projectile taken from the pool and sent at an aim point with its hit, speed and attacker.</summary>
    public interface IProjectileLauncher
    {
        void Launch(Damage damage, Vector3 targetPos, float speedFly, IAttackable attacker);
    }
}

namespace Orv.Core.Abstractions
{
    /// <summary>A body that a fatal hit knocks over (the classic enemy).</summary>
    public interface IRagdollable
    {
        void RagdollHit(Vector3 force, Vector3 hitPosition);
    }
}
