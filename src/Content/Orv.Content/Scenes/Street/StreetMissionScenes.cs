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
}

/// <summary>The street missions of the game, by scene name (the "sceneName" of the "scenarioMission" table).</summary>
public static class StreetMissionScenes
{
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

    public static IReadOnlyList<StreetMissionScene> All { get; } = [Run, Loot];

    public static StreetMissionScene? Find(string sceneName) => All.FirstOrDefault(m => m.SceneName == sceneName);
}
