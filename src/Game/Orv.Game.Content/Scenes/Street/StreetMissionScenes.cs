using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;

namespace Orv.Game.Content.Scenes.Street;

/// <summary>
/// A street-mission scene: a street layout with the mission's scenario graph (content/Scenarios/{GraphKey}.graph.json)
/// and the mission HUD in place of the practice dummy. The graph's scene data is the layout's
/// (<see cref="StreetLayout.SceneName"/>), so one layout serves several missions. <see cref="Timers"/> names the graph
/// timers the HUD shows.
/// </summary>
public sealed record StreetMissionScene(string SceneName, StreetLayout Layout, string GraphKey, string Title, IReadOnlyList<string> Timers)
{
    /// <summary>Where the pick-ups of a collect mission stand ("Pickups/Bag_1" ...), empty for the others.</summary>
    public IReadOnlyList<NamedPoint> Pickups { get; init; } = [];

    /// <summary>The gang of the mission (the mob factory's), each at a spawn point of the layout ("Actors/Mobs/{Name}" in the scene).</summary>
    public IReadOnlyList<MissionMob> Mobs { get; init; } = [];

    /// <summary>The classic enemies of the mission, one group ("Actors/Enemies/{Name}" in the scene).</summary>
    public IReadOnlyList<MissionEnemy> Enemies { get; init; } = [];

    /// <summary>The mission's boss ("Actors/{Name}"), with its bar across the top of the HUD; null for none.</summary>
    public MissionBoss? Boss { get; init; }

    /// <summary>
    /// The localization key of the name the HUD's title shows, when it is not the scene's own: a room entered from a
    /// mission's street goes on with that mission, and shows its name.
    /// </summary>
    public string? TitleKey { get; init; }

    /// <summary>
    /// Where each figure of the mission starts: the player, the gang's mobs, the classic enemies and the boss, by name,
    /// at the layout's points they stand on ("Markers/{name}", "SpawnPoints/{name}" or a spawn point's bare name).
    /// </summary>
    public IReadOnlyList<NamedPoint> Figures()
    {
        NamedPoint At(string name, string point)
        {
            var found = point.StartsWith("Markers/", StringComparison.Ordinal) ? Layout.Markers.FirstOrDefault(p => "Markers/" + p.Name == point)
                : Layout.SpawnPoints.FirstOrDefault(p => p.Name == point || "SpawnPoints/" + p.Name == point);
            return found is { } p ? new NamedPoint(name, p.Position, p.Yaw)
                : throw new InvalidOperationException("Street mission " + SceneName + " names no point " + point);
        }
        var figures = new List<NamedPoint> { Layout.PlayerSpawn };
        figures.AddRange(Mobs.Select(m => At(m.Name, m.SpawnPoint)));
        figures.AddRange(Enemies.Select(e => At(e.Name, e.SpawnPoint)));
        if (Boss is { } boss) figures.Add(At(boss.Name, boss.Point));
        return figures;
    }
}

/// <summary>A mob of a mission: its template (the mob factory's), its object's name and the layout's spawn point it stands on.</summary>
public sealed record MissionMob(string Template, string Name, string SpawnPoint);

/// <summary>A classic enemy of a mission: its kind, its object's name and the layout's spawn point it stands on.</summary>
public sealed record MissionEnemy(Orv.Core.Runtime.Enemies.EnemyType Type, string Name, string SpawnPoint)
{
    /// <summary>The chance that the enemy's gun falls when it dies, for the player to pick up (none by default).</summary>
    public float WeaponDropChance { get; init; }
}

/// <summary>A mission's boss: its kind, its object's name, the point it waits at, its hit points and the name on its bar.</summary>
public sealed record MissionBoss(Orv.Core.Runtime.Enemies.EnemyType Type, string Name, string Point, float Hp, string Title);

/// <summary>The street missions of the game, by scene name (the "sceneName" of the "scenarioMission" table).</summary>
public static class StreetMissionScenes
{
    /// <summary>A new player's first job (map object 1's first mission): up the back street to the marked point, then to its end.</summary>
    public static StreetMissionScene Opening { get; } = new("mission_backstreet_opening", StreetLayouts.BackStreet, "opening_backstreet", "First job", []);

    /// <summary>Run the back street to its far end against the clock.</summary>
    public static StreetMissionScene Run { get; } = new("mission_backstreet_run", StreetLayouts.BackStreet, "reach_backstreet", "Back street run", ["reach_exit"]);

    /// <summary>Pick up the bags of cash left around the yard before the time is up.</summary>
    public static StreetMissionScene Loot { get; } = new("mission_yard_loot", StreetLayouts.Yard, "collect_yard", "Yard pick-up", ["collect_bags"])
    {
        Pickups =
        [
            new("Bag_1", new System.Numerics.Vector3(-14f, 0f, 13.5f)), new("Bag_2", new System.Numerics.Vector3(14f, 0f, -6f)),
            new("Bag_3", new System.Numerics.Vector3(-16f, 0f, -12f)), new("Bag_4", new System.Numerics.Vector3(8f, 0f, 13f)),
        ],
    };

    /// <summary>Put down the gang that holds the yard, with two of the crew at the player's back.</summary>
    public static StreetMissionScene Clear { get; } = new("mission_yard_clear", StreetLayouts.Yard, "clear_yard", "Yard clear-out", [])
    {
        Mobs =
        [
            new(StreetMobFactory.Follower, "Follower_1", "Follower_1"), new(StreetMobFactory.Follower, "Follower_2", "Follower_2"),
            new(StreetMobFactory.Thug, "Thug_1", "Enemy_1"), new(StreetMobFactory.Gunman, "Gunman_1", "Enemy_3"), new(StreetMobFactory.Gunman, "Gunman_2", "Enemy_4"),
            new(StreetMobFactory.Gunman, "Gunman_3", "Enemy_5"),
        ],
    };

    /// <summary>Up the back street to its far end past the gang's gunmen and a sniper, against the clock.</summary>
    public static StreetMissionScene Gauntlet { get; } = new("mission_backstreet_gauntlet", StreetLayouts.BackStreet, "gauntlet_backstreet", "Under fire", ["gauntlet_exit"])
    {
        Mobs = [new(StreetMobFactory.Gunman, "Gunman_1", "Enemy_2"), new(StreetMobFactory.Gunman, "Gunman_2", "Enemy_4")],
        Enemies = [new(Orv.Core.Runtime.Enemies.EnemyType.GunEnemy, "Shooter_1", "Enemy_3"), new(Orv.Core.Runtime.Enemies.EnemyType.SniperEnemy, "Sniper_1", "Enemy_6")],
    };

    /// <summary>The gun shop's boss and his bat man in the yard.</summary>
    public static StreetMissionScene BossFight { get; } = new("mission_yard_boss", StreetLayouts.OpenYard, "boss_yard", "Gun shop showdown", [])
    {
        Enemies = [new(Orv.Core.Runtime.Enemies.EnemyType.BaseBallBitEnemy, "Bat_1", "Boss")],
        Boss = new(Orv.Core.Runtime.Enemies.EnemyType.ShotgunBoss, "Boss", "Markers/Arena", 600f, StreetEnemyArena.BossName),
    };

    public static IReadOnlyList<StreetMissionScene> All { get; } = [Opening, Run, Loot, Clear, Gauntlet, BossFight, StreetSupplyMissions.Turret, StreetSupplyMissions.HotStreet, .. StreetBossMissions.Missions];

    public static StreetMissionScene? Find(string sceneName) => All.FirstOrDefault(m => m.SceneName == sceneName);
}
