using Orv.Core.Abstractions;

namespace Orv.Core.Runtime.Enemies.Bosses.Settings;

/// <summary>What every boss's settings hold: health, the main attack's cooldown, the distance kept, speed, sight and resistances.</summary>
public class BossData
{
    public float Hp { get; set; }
    /// <summary>Cooldown of the boss's main attack (the beholder's burst, the charger's charge loop).</summary>
    public float AbilityCooldown { get; set; } = 2f;
    /// <summary>Distance the beholder and the charger keep from their target.</summary>
    public float PlayerDistance { get; set; } = 5f;
    public float MoveSpeed { get; set; }
    /// <summary>Distance within which the boss notices its target (older settings call it the look distance).</summary>
    public float AgroDistance { get; set; } = 12f;
    public float DamageResistance { get; set; }
    public float ImpactResistance { get; set; }
    public float StunResistance { get; set; }

    /// <summary>The older name of <see cref="AgroDistance"/>, read into it.</summary>
    public float LookDistance { set => AgroDistance = value; }

    /// <summary>A damage that carries only hit points.</summary>
    protected static Damage HitPointsOnly(float hitPoints) => new() { HitPoints = hitPoints };
}

/// <summary>The gunner boss: shotgun fans in bursts and air strikes of grenades on a spiral.</summary>
public sealed class BeholderBossData : BossData
{
    public int MissilesPerShot { get; set; }
    public Damage MissileDamage { get; set; }
    public float MissileSpeed { get; set; } = 10f;
    public int ShotsCount { get; set; }
    public float ShotRange { get; set; } = 5f;
    public float ShotAngle { get; set; }
    public float ShotAngleOffset { get; set; }
    public float ShootCooldown { get; set; }
    public float ThrowGrenadesCooldown { get; set; }
    public float TargetingCooldown { get; set; }
    public int GrenadesCount { get; set; }
    public int GrenadeExplosionRadius { get; set; }
    public Damage GrenadeDamage { get; set; }
    public float GrenadeFallDuration { get; set; }
    public Orv.Engine.Template? GrenadePrefab { get; set; }
    public float GrenadeAttackCooldown { get; set; }
    public float ThrowGrenadesRadius { get; set; }
    public float DistanceGrenadesAttack { get; set; }
    public bool SpawnAroundPlayer { get; set; }

    /// <summary>Overwrites the tuning in one go (the test panels' sandbox); the distance kept, bullets per fan, marker time, template, spiral radius and centre stay.</summary>
    public void SetDataSandBox(float hp, float angleShoot, float angleOffsetShoot, float cooldownShoot, float damageShoot, float timeBetweenShoot,
        float countShoot, float cooldownGrenade, float damageGrenade, float radiusGrenade, float countGrenade, float timeBetweenThrowGrenade,
        float timeFlyGrenade, float damageResistance, float impactResistance, float stunResistance, float agroDistance, float speedMove,
        float shotRange, float speedBullet, float distanceGrenadesAttack)
    {
        Hp = hp;
        ShotAngle = angleShoot;
        ShotAngleOffset = angleOffsetShoot;
        AbilityCooldown = cooldownShoot;
        MissileDamage = HitPointsOnly(damageShoot);
        ShootCooldown = timeBetweenShoot;
        ShotsCount = (int)countShoot;
        GrenadeAttackCooldown = cooldownGrenade;
        GrenadeDamage = HitPointsOnly(damageGrenade);
        GrenadeExplosionRadius = (int)radiusGrenade;
        GrenadesCount = (int)countGrenade;
        ThrowGrenadesCooldown = timeBetweenThrowGrenade;
        GrenadeFallDuration = timeFlyGrenade;
        DamageResistance = damageResistance;
        ImpactResistance = impactResistance;
        StunResistance = stunResistance;
        AgroDistance = agroDistance;
        MoveSpeed = speedMove;
        ShotRange = shotRange;
        MissileSpeed = speedBullet;
        DistanceGrenadesAttack = distanceGrenadesAttack;
    }
}

/// <summary>The brawler boss: melee blows and a telegraphed charge.</summary>
public sealed class ChargerBossData : BossData
{
    public Damage DefaultDamage { get; set; }
    public float DefaultDamageRadius { get; set; } = 2f;
    public float AttackCooldown { get; set; } = 1f;
    public float ChargeSpeed { get; set; } = 5f;
    public Damage ChargeDamage { get; set; }
    public float ChargeDistance { get; set; } = 2f;
    /// <summary>Twice the time the direction arrow takes.</summary>
    public float ShowDirectionTime { get; set; } = 1f;
}

/// <summary>The bat boss: a leap onto the target's spot and a swing in a sector.</summary>
public sealed class JumpBossData : BossData
{
    public float AttackRange { get; set; } = 7f;
    public Damage Damage { get; set; }
    public float DamageRadius { get; set; } = 5f;
    public float PreloadTime { get; set; } = 1f;
    public float Cooldown { get; set; } = 5f;
    public float AttackDuration { get; set; } = 2.5f;
    public float AreaEffectSize { get; set; } = 9f;
    public float MeleeAttackRange { get; set; }
    public float MeleeAttackCooldown { get; set; } = 1f;
    public Damage MeleeDamage { get; set; }
    public float MeleeImpact { get; set; } = 30f;
    public float MeleeAttackSpeed { get; set; } = 1f;
    public float AngleMeleeAttack { get; set; } = 90f;
    public float MeleeAgroAttackRange { get; set; }

    /// <summary>Overwrites the tuning in one go (the test panels' sandbox); the ability cooldown, distance kept and effect size stay.</summary>
    public void SetDataSandBox(float hp, float impactMeleeAttack, float damageMeleeAttack, float timePreloadJump, float coolDownJump, float timeJump,
        float damageJump, float radiusDamageJump, float damageResistance, float impactResistance, float stunResistance, float agroDistanceJump,
        float agroDistance, float speedMove, float meleeAttackRange, float meleeAttackCooldown, float meleeAttackSpeed, float meleeAttackAttack,
        float meleeAgroAttackRange)
    {
        Hp = hp;
        MeleeImpact = impactMeleeAttack;
        MeleeDamage = HitPointsOnly(damageMeleeAttack);
        PreloadTime = timePreloadJump;
        Cooldown = coolDownJump;
        AttackDuration = timeJump;
        Damage = HitPointsOnly(damageJump);
        DamageRadius = radiusDamageJump;
        DamageResistance = damageResistance;
        ImpactResistance = impactResistance;
        StunResistance = stunResistance;
        AttackRange = agroDistanceJump;
        AgroDistance = agroDistance;
        MoveSpeed = speedMove;
        MeleeAttackRange = meleeAttackRange;
        MeleeAttackCooldown = meleeAttackCooldown;
        MeleeAttackSpeed = meleeAttackSpeed;
        AngleMeleeAttack = meleeAttackAttack;
        MeleeAgroAttackRange = meleeAgroAttackRange;
    }
}
