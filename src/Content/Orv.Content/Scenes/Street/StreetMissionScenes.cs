namespace Orv.Content.Scenes.Street;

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

    /// <summary>The gang of the mission, each at a spawn point of the layout ("Actors/Mobs/{Name}" in the scene).</summary>
    public IReadOnlyList<MissionMob> Mobs { get; init; } = [];
}

/// <summary>A mob of a mission: its template (the mob factory's), its object's name and the layout's spawn point it stands on.</summary>
public sealed record MissionMob(string Template, string Name, string SpawnPoint);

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

    public static IReadOnlyList<StreetMissionScene> All { get; } = [Opening, Run, Loot];

    public static StreetMissionScene? Find(string sceneName) => All.FirstOrDefault(m => m.SceneName == sceneName);
}
