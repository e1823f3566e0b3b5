using System.Text.RegularExpressions;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;
using Orv.Engine;
using Orv.ScenarioNodeGraph.Runtime;

namespace Orv.Street.Tests;

/// <summary>
/// Every scenario graph of content/ checked against the scenes the game builds for it: a graph a street mission plays
/// is checked in that mission's scene (its layout with the mission's gang, enemies, boss and pick-ups), under the
/// scene name its references are written for; a graph no mission plays, in the plain street scenes.
/// </summary>
public sealed class ContentGraphScenesTests
{
    private static string Folder => Path.Combine(ContentLocator.Find() ?? throw new InvalidOperationException("no content folder"), ScenarioGraphFile.Folder);

    /// <summary>The scene the game builds under <paramref name="sceneName"/>, loaded headless.</summary>
    private static StreetRig Built(string sceneName)
    {
        var rig = new StreetRig(sceneName);
        rig.Host.RunUntil(() => rig.World.Scenes.ActiveScene.Name == sceneName, 600);
        return rig;
    }

    private static IReadOnlyList<string> Check(string file, string text, IEnumerable<(string Name, string Built)> scenes)
    {
        var rigs = new List<StreetRig>();
        try
        {
            var index = new List<(string, Scene)>();
            foreach (var (name, built) in scenes)
            {
                var rig = Built(built);
                rigs.Add(rig);
                index.Add((name, rig.World.Scenes.ActiveScene));
            }
            return ScenarioGraphChecker.Check(file, text, new ScenePathIndex(index)).Select(e => e.ToString()).ToList();
        }
        finally
        {
            foreach (var rig in rigs) rig.Dispose();
        }
    }

    /// <summary>The scenes a graph is checked in: its missions' (or mission room's) built scenes under their layouts' names, else the plain layouts.</summary>
    private static IEnumerable<(string Name, string Built)> ScenesFor(string key)
    {
        var missions = StreetMissionScenes.All.Append(StreetInterior.Mission).Where(m => m.GraphKey == key).ToList();
        return missions.Count > 0
            ? missions.Select(m => (m.Layout.SceneName, m.SceneName))
            : StreetLayouts.All.Select(l => (l.SceneName, l.SceneName));
    }

    public static TheoryData<string> Graphs()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Folder, "*" + ScenarioGraphFile.Extension).Order(StringComparer.Ordinal)) data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Graphs))]
    public void Every_graph_of_content_finds_each_scene_reference_in_the_scene_the_game_builds(string file)
    {
        var key = file[..^ScenarioGraphFile.Extension.Length];
        var errors = Check(file, File.ReadAllText(Path.Combine(Folder, file)), ScenesFor(key));
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Fact]
    public void Every_street_mission_of_the_tables_has_a_mission_scene_whose_graph_is_in_content()
    {
        var root = ContentLocator.Find()!;
        using var table = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "configs", "scenarioMission.json")));
        foreach (var row in table.RootElement.EnumerateObject())
        {
            var scene = row.Value.GetProperty("sceneName").GetString();
            var mission = StreetMissionScenes.Find(scene!);
            Assert.True(mission != null, "scenarioMission " + row.Name + ": no street mission scene " + scene);
            Assert.True(File.Exists(Path.Combine(root, ScenarioGraphFile.PathOf(mission!.GraphKey))), "scenarioMission " + row.Name + ": no graph " + mission.GraphKey);
        }
    }

    [Fact]
    public void A_reference_to_an_object_the_built_scene_lacks_is_reported_with_file_node_and_field()
    {
        var text = File.ReadAllText(Path.Combine(Folder, "clear_yard" + ScenarioGraphFile.Extension)).Replace("Actors/Mobs/Gunman_3", "Actors/Mobs/Gunman_9", StringComparison.Ordinal);
        var errors = Check("clear_yard.graph.json", text, ScenesFor("clear_yard"));
        // The kill condition names the gang as its references 0..3 and the attack order the two gunmen across the fence.
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => Regex.IsMatch(e,
            @"^clear_yard\.graph\.json: node [0-9a-f-]{36} \(KillMobConditionNode\): scenes\.street_yard\.references\[3\]: unknown scene path 'Actors/Mobs/Gunman_9' in scene street_yard$"));
        Assert.Contains(errors, e => Regex.IsMatch(e,
            @"^clear_yard\.graph\.json: node [0-9a-f-]{36} \(MobActAttackActionNode\): scenes\.street_yard\.references\[1\]: unknown scene path 'Actors/Mobs/Gunman_9' in scene street_yard$"));
    }
}
