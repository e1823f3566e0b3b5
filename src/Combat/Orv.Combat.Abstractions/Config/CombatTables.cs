/*
 * Declares the three combat tables and the value rules their rows must keep. Each table is a
 * static ConfigTable built from a name constant, with field rules and a Check callback that
 * reports a bad value through Fail, giving a dotted field path and a message that continues it.
 * Gun rows and character rows share the attack and magazine checks, which take the report delegate
 * and a path prefix, so one rule serves both places. Keeper rows are also compared with the gun
 * rows, reached through the check's own view of the tables. The static fields depend on their
 * textual order, because the list of tables is built from the fields before it.
 */
using Orv.Combat.Config.Mob;
using Orv.Combat.Config.Weapon;
using Orv.Commons.Configs;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Weapon;

namespace Orv.Combat.Config;

/// <summary>
/// The tuning records of one kind of combat character by kind, as the "combatConfig" table holds them; every record is
/// optional. A mob gets one holder per record present.
/// </summary>
public sealed record CombatConfigSet
{
    /// <summary>
    /// Null means the character has no such record. A property added to this list also has to be
    /// added to the array in Configs(), which names each one by hand; otherwise the record is read
    /// but never handed out there.
    /// </summary>
    public GrenadeAttackConfig? GrenadeAttack { get; init; }
    public MobAgroConfig? Agro { get; init; }
    public MobHealthConfig? Health { get; init; }
    public MobMovementConfig? Movement { get; init; }
    public MobResistanceConfig? Resistance { get; init; }
    public MobSquadAlignConfig? SquadAlign { get; init; }
    public MobSquadReviveConfig? SquadRevive { get; init; }
    public MobTeamConfig? Team { get; init; }
    public MobTurretViewSectorConfig? TurretViewSector { get; init; }
    public MobUltimateAttackKiraConfig? UltimateAttackKira { get; init; }
    public MobVisualConfig? Visual { get; init; }
    public WeaponAttackConfig? WeaponAttack { get; init; }
    public WeaponMagazineConfig? WeaponMagazine { get; init; }
    public CombatRandomLootConfig? RandomLoot { get; init; }

    /// <summary>The records present, in the order of the fields above.</summary>
    public IEnumerable<ICombatConfig> Configs()
    {
        // The array is built when enumeration starts, not when Configs() is called, and again for
        // each enumeration. Absent records sit in it as nulls and are dropped by the loop, so a
        // set with only Health and Team yields those two, Health first.
        ICombatConfig?[] all =
        [
            GrenadeAttack, Agro, Health, Movement, Resistance, SquadAlign, SquadRevive, Team, TurretViewSector,
            UltimateAttackKira, Visual, WeaponAttack, WeaponMagazine, RandomLoot,
        ];
        foreach (var config in all)
        {
            if (config != null) yield return config;
        }
    }
}

/// <summary>The weapon data the keeper names for one weapon type.</summary>
public sealed record WeaponKeeperEntry
{
    /// <summary>Id of a "weaponData" row.</summary>
    public string? Weapon { get; init; }
}

/// <summary>
/// The combat tables: "weaponData" (every gun by name), "weaponKeeper" (the gun of each weapon type, for pickups without
/// their own data) and "combatConfig" (the tuning records of each kind of combat character).
/// </summary>
public static class CombatTables
{
    public const string WEAPON_DATA = "weaponData";
    public const string WEAPON_KEEPER = "weaponKeeper";
    public const string COMBAT_CONFIG = "combatConfig";

    /// <summary>The table of the main character's guns, which a weapon's id names.</summary>
    public const string GUN_TABLE = "gun";

    public static readonly ConfigTable<string, WeaponData> Weapons = new ConfigTable<string, WeaponData>(WEAPON_DATA)
        .Required("projectile.projectilePrefab", r => r.Projectile.ProjectilePrefabKey)
        .Check(c =>
        {
            var r = c.Record;
            if (!Enum.IsDefined(r.Identity.WeaponType)) c.Fail("identity.weaponType", $"is {(int)r.Identity.WeaponType}, not a weapon type");
            // Zero passes and skips the gun lookup, so a weapon can go without a row in the gun
            // table; only an id above 0 must name one.
            if (r.Identity.WeaponId < 0) c.Fail("identity.weaponId", $"is {r.Identity.WeaponId}, below 0");
            else if (r.Identity.WeaponId > 0) c.RequireReference("identity.weaponId", GUN_TABLE, r.Identity.WeaponId, "gun");
            CheckAttack(c.Fail, "attack", r.Attack);
            CheckMagazine(c.Fail, "magazine", r.Magazine);
            var spread = r.Spread;
            if (spread.Projectiles < 1) c.Fail("spread.projectiles", $"is {spread.Projectiles}, below 1");
            // NaN is tested by name throughout these checks because every ordered comparison with
            // it is false, so the range tests alone would let it through.
            if (float.IsNaN(spread.Angle) || spread.Angle < 0f || spread.Angle > 360f) c.Fail("spread.angle", $"is {spread.Angle}, out of range 0 to 360");
            // Only the upper end is bounded: 180 passes, 181 fails, and a negative angle is
            // accepted.
            if (float.IsNaN(spread.RandomSpreadAngle) || spread.RandomSpreadAngle > 180f) c.Fail("spread.randomSpreadAngle", $"is {spread.RandomSpreadAngle}, above 180");
        });

    public static readonly ConfigTable<string, WeaponKeeperEntry> Keeper = new ConfigTable<string, WeaponKeeperEntry>(WEAPON_KEEPER)
        .Required("weapon", r => r.Weapon)
        .Reference("weapon", WEAPON_DATA, r => r.Weapon, "weapon")
        .Check(c =>
        {
            // The row's id is itself the weapon type, matched regardless of case. None parses as a
            // name but is refused, since no gun can be kept for it.
            if (!TryParseType(c.Id, out var type) || type == WeaponType.None)
            {
                c.Fail(null, $"'{c.Id}' is not a weapon type");
                // Without a usable type the comparison below would only add a misleading second
                // message.
                return;
            }
            // Compares types only when the weapon id, the table and the row are all there; the
            // Required and Reference rules above cover a missing id or row. A row with id "ak"
            // that names a gun of another type fails here even though the gun exists.
            if (c.Record.Weapon is { } id && c.Tables.Get(Weapons) is { } weapons && weapons.TryGetValue(id, out var data) && data.WeaponType != type)
                c.Fail("weapon", $"is a {data.WeaponType}, not a {type}");
        });

    public static readonly ConfigTable<string, CombatConfigSet> Configs = new ConfigTable<string, CombatConfigSet>(COMBAT_CONFIG)
        .Check(c =>
        {
            var r = c.Record;
            // The cast turns the method group into a delegate once, so the same report callback
            // can be passed to all the helpers below.
            var fail = (Action<string?, string>)c.Fail;
            // Each record is optional, so its rules apply only when it is present; an empty set
            // passes this check.
            if (r.Health is { } health)
            {
                Positive(fail, "health.maxHp", health.MaxHp);
                AtLeastZero(fail, "health.regenHp", health.RegenHp);
            }
            if (r.Agro is { } agro)
            {
                AtLeastZero(fail, "agro.agroDistance", agro.AgroDistance);
                AtLeastZero(fail, "agro.agroDistanceNearEnemy", agro.AgroDistanceNearEnemy);
                AtLeastZero(fail, "agro.agroDropDistance", agro.AgroDropDistance);
            }
            if (r.Movement is { } movement)
            {
                AtLeastZero(fail, "movement.speedRun", movement.SpeedRun);
                AtLeastZero(fail, "movement.speedWalk", movement.SpeedWalk);
            }
            if (r.Resistance is { } resistance)
            {
                // Resistances are on a scale that ends at 100, unlike the chances further down,
                // which run from 0 to 1. Negative values pass.
                AtMostHundred(fail, "resistance.damageResistance", resistance.DamageResistance);
                AtMostHundred(fail, "resistance.stunResistance", resistance.StunResistance);
                AtMostHundred(fail, "resistance.impactResistance", resistance.ImpactResistance);
            }
            if (r.SquadAlign is { } align)
            {
                AtLeastZero(fail, "squadAlign.distanceFromLeader", align.DistanceFromLeader);
                AtLeastZero(fail, "squadAlign.outerCircleW", align.OuterCircleW);
                AtLeastZero(fail, "squadAlign.maxDistanceFromLeader", align.MaxDistanceFromLeader);
            }
            if (r.SquadRevive is { } revive)
            {
                AtLeastZero(fail, "squadRevive.leaderRange", revive.LeaderRange);
                AtLeastZero(fail, "squadRevive.reviveDuration", revive.ReviveDuration);
            }
            if (r.Team is { } team && !Enum.IsDefined(team.TeamId)) c.Fail("team.teamId", $"is {(int)team.TeamId}, not a team");
            if (r.TurretViewSector is { } sector && (float.IsNaN(sector.SectorAngle) || sector.SectorAngle < 0f || sector.SectorAngle > 360f))
                c.Fail("turretViewSector.sectorAngle", $"is {sector.SectorAngle}, out of range 0 to 360");
            if (r.UltimateAttackKira is { } kira)
            {
                AtLeastZero(fail, "ultimateAttackKira.shootDuration", kira.ShootDuration);
                if (kira.ShotCount < 0) c.Fail("ultimateAttackKira.shotCount", $"is {kira.ShotCount}, below 0");
                CheckAttack(fail, "ultimateAttackKira.attackConfig", kira.AttackConfig);
            }
            if (r.Visual is { } visual)
            {
                Positive(fail, "visual.sizeScale", visual.SizeScale);
                AtLeastZero(fail, "visual.targetIndicatorScale", visual.TargetIndicatorScale);
            }
            if (r.WeaponAttack is { } attack) CheckAttack(fail, "weaponAttack", attack);
            if (r.WeaponMagazine is { } magazine) CheckMagazine(fail, "weaponMagazine", magazine);
            if (r.GrenadeAttack is { } grenade)
            {
                AtLeastZero(fail, "grenadeAttack.timeFly", grenade.TimeFly);
                AtLeastZero(fail, "grenadeAttack.radius", grenade.Radius);
                AtLeastZero(fail, "grenadeAttack.detonationDelay", grenade.DetonationDelay);
            }
            // A missing loot record and a missing list are both skipped; an empty list passes too.
            if (r.RandomLoot?.Loot is { } random)
            {
                for (var i = 0; i < random.Count; i++)
                {
                    var entry = random[i];
                    // A null entry is reported here as a missing lootId, with its index in the
                    // path, such as randomLoot.loot[2].lootId.
                    if (string.IsNullOrEmpty(entry?.LootId)) c.Fail($"randomLoot.loot[{i}].lootId", "is required");
                    // Has to follow the lootId report and precede the reads below, which would
                    // throw on a null entry.
                    if (entry == null) continue;
                    if (entry.MinValue < 0) c.Fail($"randomLoot.loot[{i}].minValue", $"is {entry.MinValue}, below 0");
                    if (float.IsNaN(entry.Probability) || entry.Probability < 0f || entry.Probability > 1f)
                        c.Fail($"randomLoot.loot[{i}].probability", $"is {entry.Probability}, out of range 0 to 1");
                }
            }
        });

    /// <summary>
    /// Must stay below the three table fields: static initializers run in textual order, so placed
    /// above them it would capture nulls. A new table has to be added here to be part of the list.
    /// </summary>
    public static IReadOnlyList<IConfigTable> All { get; } = new IConfigTable[] { Weapons, Keeper, Configs };

    /// <summary>A weapon type by its name, regardless of case ("AK", "smg").</summary>
    public static bool TryParseType(string? name, out WeaponType type) =>
        Enum.TryParse(name, ignoreCase: true, out type) && Enum.IsDefined(type) && !int.TryParse(name, out _);

    /// <summary>The checks of an attack record: no negative times, ranges or speeds, a chance of 0 to 1.</summary>
    public static void CheckAttack(Action<string?, string> fail, string field, WeaponAttackConfig attack)
    {
        // The prefix is joined to the record's own path, so a gun row reports
        // attack.damage.hitPoints and the ultimate reports
        // ultimateAttackKira.attackConfig.damage.hitPoints. Zero passes for this and the other
        // AtLeastZero fields.
        AtLeastZero(fail, field + ".damage.hitPoints", attack.Damage.HitPoints);
        AtLeastZero(fail, field + ".damage.stun", attack.Damage.Stun);
        if (!Enum.IsDefined(attack.Damage.Source)) fail(field + ".damage.source", $"is {(int)attack.Damage.Source}, not a damage source");
        var crit = attack.CritModifier;
        if (float.IsNaN(crit.CritChance) || crit.CritChance < 0f || crit.CritChance > 1f)
            fail(field + ".critModifier.critChance", $"is {crit.CritChance}, out of range 0 to 1");
        AtLeastZero(fail, field + ".critModifier.critMulty", crit.CritMulty);
        AtLeastZero(fail, field + ".range", attack.Range);
        AtLeastZero(fail, field + ".shootPerSecond", attack.ShootPerSecond);
        AtLeastZero(fail, field + ".projectileSpeed", attack.ProjectileSpeed);
        AtLeastZero(fail, field + ".firingSlowdown", attack.FiringSlowdown);
        AtLeastZero(fail, field + ".shootDelay", attack.ShootDelay);
    }

    public static void CheckMagazine(Action<string?, string> fail, string field, WeaponMagazineConfig magazine)
    {
        // A capacity of 0 is accepted, as is a reload time of 0.
        if (magazine.Capacity < 0) fail(field + ".capacity", $"is {magazine.Capacity}, below 0");
        AtLeastZero(fail, field + ".reloadTime", magazine.ReloadTime);
    }

    private static void AtLeastZero(Action<string?, string> fail, string field, float value)
    {
        // Invariant formatting keeps the message the same under any culture: -0.5 always reads "is
        // -0.5, below 0", never with a decimal comma.
        if (float.IsNaN(value) || value < 0f) fail(field, FormattableString.Invariant($"is {value}, below 0"));
    }

    private static void Positive(Action<string?, string> fail, string field, float value)
    {
        // Differs from AtLeastZero only at zero, which fails here; used for values such as maxHp
        // and sizeScale.
        if (float.IsNaN(value) || value <= 0f) fail(field, FormattableString.Invariant($"is {value}, not above 0"));
    }

    private static void AtMostHundred(Action<string?, string> fail, string field, float value)
    {
        if (float.IsNaN(value) || value > 100f) fail(field, FormattableString.Invariant($"is {value}, above 100"));
    }
}
