using System.Globalization;
using System.Text.Json.Nodes;

namespace Orv.DevServer.Tests.Content;

/// <summary>
/// A new player can play the demo content through: the buildings the new player holds offer no fight, and every
/// quest whose condition is a mission names one that some reachable action completes. A first start completes map
/// object 1's missions (the opening); a turf mission can be fought when its building starts unbuilt, the building's
/// earlier missions can be fought and the missions its requirements name can be; map objects other than the first are
/// not placed on the turf map, so their missions cannot be reached.
/// </summary>
public class ProgressionTests
{
    private static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    private static JsonObject Table(string name) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(ContentFolder, "configs", name + ".json")))!.AsObject();

    /// <summary>The levels of the buildings the new player starts with (every part of the new-player state that has buildings).</summary>
    private static Dictionary<int, int> NewPlayerBuildings()
    {
        var levels = new Dictionary<int, int>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(ContentFolder, "newplayer"), "*.json").Order(StringComparer.Ordinal))
        {
            if (JsonNode.Parse(File.ReadAllText(file)) is not JsonObject part || part["buildings"] is not JsonArray buildings) continue;
            foreach (var b in buildings) levels[(int)b!["buildingId"]!] = (int)b["level"]!;
        }
        return levels;
    }

    private sealed record Content(JsonObject Quests, JsonObject Turf, JsonObject Map, Dictionary<int, int> Held);

    private static Content Load() => new(Table("quest"), Table("turfMission"), Table("mapObjectMission"), NewPlayerBuildings());

    private static List<string> Problems(Content c)
    {
        var problems = new List<string>();
        foreach (var (key, row) in c.Turf)
        {
            var building = (int)row!["turfId"]!;
            if (c.Held.TryGetValue(building, out var level) && level > 0)
                problems.Add($"turfMission {key}: building {building} starts held at level {level}, where no fight is offered");
        }

        var reachable = new HashSet<(string Kind, long Id)>();
        foreach (var (key, row) in c.Map)
            if (Number(row!["mapObjectId"]!) == 1) reachable.Add(("mapObjectMissionCompleted", long.Parse(key, CultureInfo.InvariantCulture)));
        for (var grew = true; grew;)
        {
            grew = false;
            foreach (var (key, row) in c.Turf)
            {
                var id = long.Parse(key, CultureInfo.InvariantCulture);
                if (reachable.Contains(("turfMissionCompleted", id))) continue;
                var building = (int)row!["turfId"]!;
                if (c.Held.GetValueOrDefault(building) > 0) continue;
                var order = (int)row["order"]!;
                var earlier = c.Turf.Where(t => (int)t.Value!["turfId"]! == building && (int)t.Value["order"]! < order)
                    .All(t => reachable.Contains(("turfMissionCompleted", long.Parse(t.Key, CultureInfo.InvariantCulture))));
                var needs = (row["requirements"] as JsonArray ?? []).Select(r => MissionOf(r!)).Where(m => m != null).Select(m => m!.Value);
                if (!earlier || !needs.All(reachable.Contains)) continue;
                reachable.Add(("turfMissionCompleted", id));
                grew = true;
            }
        }

        foreach (var (key, row) in c.Quests.OrderBy(q => (int)q.Value!["chainId"]!).ThenBy(q => (int)q.Value!["chainOrder"]!))
        {
            if (row!["condition"] is not JsonObject condition || MissionOf(condition) is not { } mission) continue;
            var table = mission.Kind == "turfMissionCompleted" ? c.Turf : c.Map;
            if (!table.ContainsKey(mission.Id.ToString(CultureInfo.InvariantCulture)))
                problems.Add($"quest {key}: its condition {mission.Kind} {mission.Id} names no mission");
            else if (!reachable.Contains(mission))
                problems.Add($"quest {key}: its condition {mission.Kind} {mission.Id} names a mission a new player cannot reach");
        }
        return problems;
    }

    private static (string Kind, long Id)? MissionOf(JsonNode requirement)
    {
        var name = (string?)requirement["name"];
        if (name is not ("turfMissionCompleted" or "mapObjectMissionCompleted")) return null;
        return (name, Number(requirement["args"]!["entityId"]!));
    }

    private static long Number(JsonNode value) => long.Parse(value.ToJsonString(), CultureInfo.InvariantCulture);

    [Fact]
    public void A_new_player_can_meet_every_quest_and_holds_no_building_with_a_fight() => Assert.Equal([], Problems(Load()));

    [Theory]
    // The fault that stopped the chain at its third quest: the Bar starts held, yet has a mission the quest names.
    [InlineData("held", "turfMission 3: building 2 starts held at level 1, where no fight is offered|quest 3: its condition turfMissionCompleted 3 names a mission a new player cannot reach")]
    [InlineData("unplaced map object", "quest 1: its condition mapObjectMissionCompleted 104 names a mission a new player cannot reach")]
    [InlineData("missing", "quest 4: its condition turfMissionCompleted 99 names no mission")]
    // Two missions that wait on each other: neither, nor any quest on them or on what follows, can be met.
    [InlineData("locked behind itself", "quest 3: its condition turfMissionCompleted 5 names a mission a new player cannot reach|quest 4: its condition turfMissionCompleted 6 names a mission a new player cannot reach")]
    public void A_quest_no_reachable_action_can_meet_is_named(string fault, string expected)
    {
        var c = Load();
        switch (fault)
        {
            case "held":
                c.Turf["3"] = JsonNode.Parse("""{"id":3,"turfId":2,"battlerMissionId":203,"order":1,"requirements":[]}""");
                c.Quests["3"]!["condition"]!["name"] = "turfMissionCompleted";
                c.Quests["3"]!["condition"]!["args"]!["entityId"] = 3;
                break;
            case "unplaced map object":
                c.Quests["1"]!["condition"]!["args"]!["entityId"] = 104;
                break;
            case "missing":
                c.Quests["4"]!["condition"]!["args"]!["entityId"] = 99;
                break;
            case "locked behind itself":
                c.Turf["5"]!["requirements"] = JsonNode.Parse("""[{"name":"turfMissionCompleted","args":{"operator":"eq","operands":[1],"entityId":6}}]""");
                break;
        }
        var problems = Problems(c);
        foreach (var line in expected.Split('|')) Assert.Contains(line, problems);
    }
}
