using System.Text.Json.Serialization;
using Orv.Combat.Config.DamageModifier;
using Orv.Core.Abstractions;

namespace Orv.Core.Abstractions
{
    /// <summary>Marks a record of combat tuning (health, movement, agro, attack, magazine, loot ...).</summary>
    public interface ICombatConfig
    {
    }

    /// <summary>Hands out a character's tuning records by type.</summary>
    public interface ICombatConfigProvider
    {
        bool TryGet<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? config) where T : class, ICombatConfig;

        IReadOnlyDictionary<Type, ICombatConfig> GetConfigs();
    }
}

namespace Orv.Combat.Config
{
    public static class CombatConstants
    {
        /// <summary>The tolerance shared by combat components.</summary>
        public const float EPSILON = 0.001f;
    }
}

namespace Orv.Combat.Config.DamageModifier
{
    /// <summary>The critical-hit roll of an attack: a chance (0 to 1) and the damage multiplier of a critical hit.</summary>
    public sealed record CritModifier
    {
        public CritModifier()
        {
        }

        public CritModifier(float critChance, float critMulty)
        {
            CritChance = critChance;
            CritMulty = critMulty;
        }

        [JsonInclude]
        public float CritChance { get; internal set; }

        [JsonInclude]
        public float CritMulty { get; internal set; } = 1f;

        /// <summary>The hit after the roll: with a chance of 0 it is returned as it came; otherwise <see cref="Damage.IsCrit"/>
        /// is the roll's outcome and a critical hit's points are multiplied.</summary>
        public Damage ModifyDamage(Damage damage) => ModifyDamage(damage, Random.Shared);

        public Damage ModifyDamage(Damage damage, Random random)
        {
            if (CritChance == 0f) return damage;
            var isCrit = CritChance >= random.NextSingle();
            damage.IsCrit = isCrit;
            if (isCrit) damage.HitPoints *= CritMulty;
            return damage;
        }

        public void SetCritPercentage(long percent) => CritChance = percent / 100f;

        public void SetCritMulty(float critMulty) => CritMulty = critMulty;

        public CritModifier CreateCopy() => new(CritChance, CritMulty);
    }
}

namespace Orv.Combat.Config.Weapon
{
    /// <summary>The attack of a gun or a blow: the hit, its critical roll, range, fire rate, projectile speed, first-shot delay and firing slowdown.</summary>
    public sealed record WeaponAttackConfig : ICombatConfig
    {
        public WeaponAttackConfig()
        {
        }

        /// <summary>Note the order of the last two: the delay before the slowdown.</summary>
        public WeaponAttackConfig(Damage damage, CritModifier critModifier, float range, float shootPerSecond, float projectileSpeed, float shootDelay, float firingSlowdown)
        {
            Damage = damage;
            CritModifier = critModifier;
            Range = range;
            ShootPerSecond = shootPerSecond;
            ProjectileSpeed = projectileSpeed;
            ShootDelay = shootDelay;
            FiringSlowdown = firingSlowdown;
        }

        /// <summary>Reading a table: a member the row leaves out keeps its usual value.</summary>
        [JsonConstructor]
        internal WeaponAttackConfig(CritModifier? critModifier = null, float firingSlowdown = 1f)
        {
            CritModifier = critModifier ?? new();
            FiringSlowdown = firingSlowdown;
        }

        public CritModifier CritModifier { get; init; } = new();

        /// <summary>The hit dealt (a copy).</summary>
        public Damage Damage { get; init; }

        public float Range { get; init; }

        public float ShootPerSecond { get; init; }

        public float ProjectileSpeed { get; init; }

        /// <summary>Speed factor of the shooter's movement for a moment after each shot.</summary>
        public float FiringSlowdown { get; init; } = 1f;

        /// <summary>Cool-down before the first shot of an attack, seconds.</summary>
        public float ShootDelay { get; init; }
    }

    /// <summary>Rounds per magazine and the reload time in seconds.</summary>
    public sealed record WeaponMagazineConfig : ICombatConfig
    {
        public WeaponMagazineConfig()
        {
        }

        public WeaponMagazineConfig(int capacity, float reloadTime)
        {
            Capacity = capacity;
            ReloadTime = reloadTime;
        }

        public int Capacity { get; init; }

        public float ReloadTime { get; init; }
    }
}
