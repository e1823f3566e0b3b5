using System.Numerics;
using Orv.Content.ModelKit;
using Orv.Core.Runtime.Enemies;
using Orv.Engine.Rendering;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;

namespace Orv.Game.Content.Scenes.Street;

/// <summary>
/// The arenas of the charger and the jump boss, and the street missions played in them and in the back street where
/// the gang's gunmen let their guns fall: the gun run (riflemen and a gunman whose guns the player picks up, then the
/// grenade thrower, the sniper and a bat man up the street), the charger's ring and the jump boss's lot.
/// </summary>
public static class StreetBossMissions
{
    // The bosses' names are keys: their bars show them in the player's language.
    public const string ChargerName = "UI_Boss_Charger";
    public const string JumpBossName = "UI_Boss_Jump";

    /// <summary>
    /// The charger's ring: the yard cleared of its fence and cover, its high walls all round and four concrete blocks
    /// in the open for the charge to stop short of.
    /// </summary>
    public static StreetLayout ChargerRing { get; } = StreetLayouts.Yard with
    {
        SceneName = "street_yard_ring",
        Title = "The ring",
        Walls =
        [
            new(new Vector3(-20f, 0f, 17f), new Vector3(20f, 0f, 17f), 3.2f), new(new Vector3(-20f, 0f, -17f), new Vector3(20f, 0f, -17f), 3.2f),
            new(new Vector3(-20f, 0f, -17f), new Vector3(-20f, 0f, 17f), 3.2f), new(new Vector3(20f, 0f, -17f), new Vector3(20f, 0f, 17f), 3.2f),
            new(new Vector3(-9f, 0f, 6f), new Vector3(-6f, 0f, 6f), 1.3f, 0.6f, WallStyle.Concrete),
            new(new Vector3(6f, 0f, 6f), new Vector3(9f, 0f, 6f), 1.3f, 0.6f, WallStyle.Concrete),
            new(new Vector3(-9f, 0f, -5f), new Vector3(-6f, 0f, -5f), 1.3f, 0.6f, WallStyle.Concrete),
            new(new Vector3(6f, 0f, -5f), new Vector3(9f, 0f, -5f), 1.3f, 0.6f, WallStyle.Concrete),
        ],
        Props =
        [
            new(StreetPropKind.Container, new Vector3(-15.5f, 0f, 12f), 90f, Color: new Rgba(170, 64, 44)),
            new(StreetPropKind.Container, new Vector3(15.5f, 0f, 12f), 90f, Color: new Rgba(48, 96, 150)),
            new(StreetPropKind.Lamp, new Vector3(-18.8f, 0f, -15.8f), 45f), new(StreetPropKind.Lamp, new Vector3(18.8f, 0f, -15.8f), -45f),
            new(StreetPropKind.Lamp, new Vector3(-18.8f, 0f, 15.8f), 135f), new(StreetPropKind.Lamp, new Vector3(18.8f, 0f, 15.8f), -135f),
            new(StreetPropKind.Barrier, new Vector3(-17.5f, 0f, -3f), 0f), new(StreetPropKind.Barrier, new Vector3(17.5f, 0f, 2f), 40f),
            new(StreetPropKind.Dumpster, new Vector3(-17.6f, 0f, 4f), 90f), new(StreetPropKind.CrateStack, new Vector3(17f, 0f, -12f), -20f),
        ],
        Destroyables = [new(new Vector3(-12f, 0f, -13f), 0f, Barrel: true), new(new Vector3(12f, 0f, -13.5f), 20f), new(new Vector3(0f, 0f, 15.5f), 0f, 40f, Barrel: true, Explosive: true)],
        Transfers = [],
        Dummies = [],
        Markers = [new("Arena", new Vector3(0f, 0f, 6f)), new("Gate", new Vector3(0f, 0f, -16f))],
    };

    /// <summary>
    /// The jump boss's lot: the yard open from wall to wall under an evening sky, its cover pushed to the edges, room
    /// enough to see each leap's marked circle and to run out of it.
    /// </summary>
    public static StreetLayout JumpLot { get; } = StreetLayouts.Yard with
    {
        SceneName = "street_yard_lot",
        Title = "The lot",
        Lighting = new StreetLighting(new Vector3(-0.6f, -0.7f, 0.5f), new Rgba(255, 178, 120), 0.9f, new Rgba(84, 82, 118),
            new Rgba(150, 128, 150), 35f, 100f, new Rgba(170, 130, 160), new Rgba(255, 190, 120), 1.2f),
        Walls =
        [
            new(new Vector3(-20f, 0f, 17f), new Vector3(20f, 0f, 17f), 3.2f), new(new Vector3(-20f, 0f, -17f), new Vector3(-4f, 0f, -17f), 3.2f),
            new(new Vector3(4f, 0f, -17f), new Vector3(20f, 0f, -17f), 3.2f), new(new Vector3(-4f, 0f, -17f), new Vector3(4f, 0f, -17f), 1.4f, 0.12f, WallStyle.Fence),
            new(new Vector3(-20f, 0f, -17f), new Vector3(-20f, 0f, 17f), 3.2f), new(new Vector3(20f, 0f, -17f), new Vector3(20f, 0f, 17f), 3.2f),
        ],
        Props =
        [
            new(StreetPropKind.Van, new Vector3(-15f, 0f, 13f), 80f, Color: new Rgba(236, 236, 232)),
            new(StreetPropKind.Car, new Vector3(15.5f, 0f, -12.5f), -20f, Color: new Rgba(200, 160, 40)),
            new(StreetPropKind.Lamp, new Vector3(-18.8f, 0f, -15.8f), 45f), new(StreetPropKind.Lamp, new Vector3(18.8f, 0f, -15.8f), -45f),
            new(StreetPropKind.Lamp, new Vector3(-18.8f, 0f, 15.8f), 135f), new(StreetPropKind.Lamp, new Vector3(18.8f, 0f, 15.8f), -135f),
            new(StreetPropKind.Pallets, new Vector3(17f, 0f, 8f), 10f), new(StreetPropKind.Pallets, new Vector3(-17.5f, 0f, -6f), 0f),
            new(StreetPropKind.TrashCan, new Vector3(-3f, 0f, 15.9f)), new(StreetPropKind.TrashCan, new Vector3(-1.9f, 0f, 15.9f), 20f, Color: new Rgba(70, 110, 80)),
        ],
        Destroyables = [new(new Vector3(-17f, 0f, 2f), 0f, Barrel: true), new(new Vector3(17.5f, 0f, -2f), 15f), new(new Vector3(12f, 0f, 15f), 0f, 40f, Barrel: true, Explosive: true)],
        Transfers = [],
        Dummies = [],
        Markers = [new("Arena", new Vector3(0f, 0f, 7f)), new("Gate", new Vector3(0f, 0f, -16f))],
    };

    /// <summary>The arenas as scenes of their own, each boss waiting in the middle (the developers' boss demos).</summary>
    public static StreetLayout ChargerArena { get; } = ChargerRing with { SceneName = "street_yard_ring_boss" };

    public static StreetLayout JumpArena { get; } = JumpLot with { SceneName = "street_yard_lot_boss" };

    public static IReadOnlyList<StreetLayout> ArenaLayouts { get; } = [ChargerArena, JumpArena];

    /// <summary>Up the back street past the gang's riflemen and gunman, whose guns fall when they go down, then its grenade thrower, sniper and bat man.</summary>
    public static StreetMissionScene GunRun { get; } = new("mission_backstreet_guns", StreetLayouts.BackStreet, "guns_backstreet", "Gun run", [])
    {
        Enemies =
        [
            new(EnemyType.AkEnemy, "Rifleman_1", "Enemy_1") { WeaponDropChance = 1f }, new(EnemyType.AkEnemy, "Rifleman_2", "Enemy_2") { WeaponDropChance = 1f },
            new(EnemyType.GunEnemy, "Gunman_1", "Enemy_3") { WeaponDropChance = 1f },
            new(EnemyType.GrenadeEnemy, "Bomber_1", "Enemy_4"), new(EnemyType.SniperEnemy, "Sniper_1", "Enemy_6"), new(EnemyType.BaseBallBitEnemy, "Bat_1", "Boss"),
        ],
    };

    /// <summary>The charger in his ring, with a rifleman on the far side.</summary>
    public static StreetMissionScene ChargerFight { get; } = new("mission_yard_charger", ChargerRing, "charger_ring", "The Bull's ring", [])
    {
        Enemies = [new(EnemyType.AkEnemy, "Rifleman_1", "Enemy_4")],
        Boss = new(EnemyType.ChargerBoss, "Boss", "Markers/Arena", 350f, ChargerName),
    };

    /// <summary>The jump boss in the open lot, with a grenade thrower by the van.</summary>
    public static StreetMissionScene JumpFight { get; } = new("mission_yard_jumpboss", JumpLot, "jumpboss_lot", "Big Batter's lot", [])
    {
        Enemies = [new(EnemyType.GrenadeEnemy, "Bomber_1", "Enemy_3")],
        Boss = new(EnemyType.JumpBoss, "Boss", "Markers/Arena", 900f, JumpBossName),
    };

    public static IReadOnlyList<StreetMissionScene> Missions { get; } = [GunRun, ChargerFight, JumpFight];

    /// <summary>The arenas where a boss waits on its own, by scene name: the boss's kind and the name on its bar.</summary>
    public static IReadOnlyDictionary<string, (EnemyType Boss, string Title)> Arenas { get; } = new Dictionary<string, (EnemyType, string)>
    {
        [StreetLayouts.BossYard.SceneName] = (EnemyType.ShotgunBoss, StreetEnemyArena.BossName),
        [ChargerArena.SceneName] = (EnemyType.ChargerBoss, ChargerName),
        [JumpArena.SceneName] = (EnemyType.JumpBoss, JumpBossName),
    };
}
