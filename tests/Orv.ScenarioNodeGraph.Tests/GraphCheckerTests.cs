/*
 * Checks the static checker that reads a graph's text and lists its faults without running it. The
 * tests pass a file name, the text and optionally a ScenePathIndex to ScenarioGraphChecker.Check,
 * then compare the errors as strings. These have the form file, node, field, message, with a dash
 * where no node or field applies. The wording is compared closely, so changing a message in the
 * checker means changing it here too. One test runs over the real content, the others over small
 * graphs broken in known ways.
 */
using Orv.ScenarioNodeGraph.Runtime;

namespace Orv.ScenarioNodeGraph.Tests;

public class GraphCheckerTests
{
    /// <summary>
    /// A folder beside the test binaries, so the check covers the graphs copied there.
    /// </summary>
    private static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content", ScenarioGraphFile.Folder);

    /// <summary>A scene index over the rig's test scene.</summary>
    private static ScenePathIndex Index(Rig rig) => new([("test", rig.Scene)]);

    [Fact]
    public void Every_graph_in_content_checks_clean()
    {
        var files = Directory.GetFiles(ContentFolder, "*" + ScenarioGraphFile.Extension);
        // Without this a missing copy of the content would leave the loop with nothing to do and
        // the test would pass.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var errors = ScenarioGraphChecker.Check(Path.GetFileName(file), File.ReadAllText(file), scenes: null);
            // Joins the errors into the failure message, so one run shows all faults of the first
            // bad file.
            Assert.True(errors.Count == 0, string.Join("\n", errors));
        }
    }

    [Fact]
    public void A_broken_graph_reports_file_node_and_field_for_each_fault()
    {
        using var rig = new Rig();
        rig.Object("Markers/Exit");
        var g = new GraphJson("broken");
        var start = g.Node("AutoConditionNode");
        var unknown = g.Node("TeleportEverybodyNode");
        var goal = g.Node("GoalNode", new { _locKey = "reach", _speed = 3 });
        var timer = g.Node("CreateTimerActionNode", new { _value = "soon" });
        g.Connect(start, "_actions", goal, "_conditions");
        // No node has this guid, and the fault is reported on the missing end of the connection,
        // not on the start node.
        g.Connect(start, "_goal", GraphJson.GuidOf(42), "_conditions");
        // Here both nodes exist, but the timer action has no port _previousCondition, which counts
        // as a dangling connection as well.
        g.Connect(start, "_nextCondition", timer, "_previousCondition");
        // Indexes in the messages start at 0: the first reference is good and gives no error, the
        // second has an unknown path, the third a type outside the allowed list.
        g.Refs(goal, ("Markers/Exit", "Transform"), ("Markers/Nowhere", "Transform"), ("Markers/Exit", "System.IO.File"));
        g.SceneRefs("moon_base", goal, ("Markers/Exit", "Transform"));
        var errors = ScenarioGraphChecker.Check("broken.graph.json", g.ToString(), Index(rig)).Select(e => e.ToString()).ToList();

        Assert.All(errors, e => Assert.StartsWith("broken.graph.json: node ", e));
        Assert.Contains($"broken.graph.json: node {unknown} (TeleportEverybodyNode): class: unknown node class 'TeleportEverybodyNode'", errors);
        Assert.Contains($"broken.graph.json: node {goal} (GoalNode): _speed: GoalNode has no setting _speed", errors);
        Assert.Contains($"broken.graph.json: node {timer} (CreateTimerActionNode): _value: expected a number, got \"soon\"", errors);
        Assert.Contains($"broken.graph.json: node {start} (AutoConditionNode): _actions: wrong port type: {start}/_actions -> {goal}/_conditions joins a ActionPort to a ConditionGoalPort", errors);
        Assert.Contains(errors, e => e.StartsWith($"broken.graph.json: node {GraphJson.GuidOf(42)}: _conditions: dangling connection"));
        Assert.Contains(errors, e => e.StartsWith($"broken.graph.json: node {timer} (CreateTimerActionNode): _previousCondition: dangling connection"));
        Assert.Contains($"broken.graph.json: node {goal} (GoalNode): scenes.test.references[1]: unknown scene path 'Markers/Nowhere' in scene test", errors);
        Assert.Contains(errors, e => e.StartsWith($"broken.graph.json: node {goal} (GoalNode): scenes.test.references[2]: unknown component type 'System.IO.File' (allowed: Transform, "));
        Assert.Contains("broken.graph.json: node -: scenes.moon_base: unknown scene 'moon_base'", errors);
        // Nine faults were planted and each is matched above, so the exact count makes sure that
        // none is reported twice or brings a follow-up error.
        Assert.Equal(9, errors.Count);
    }

    [Fact]
    public void Overrides_are_only_for_overridable_settings_of_a_mini_graph()
    {
        var mini = new GraphJson("script", "MiniScenarioGraph");
        var timer = mini.Node("TimerFinishedConditionNode", new { _name = "t" });
        // The one correct override: _name is overridable and a String, so nothing about it may
        // appear in the list below.
        mini.Override(timer, "_name", "String", "wave");
        mini.Override(timer, "_deactivateConditionOnAction", "Bool", false);
        // Right node and setting, wrong type: the setting is a String and the value is given as
        // Int.
        mini.Override(timer, "_name", "Int", 3);
        mini.Override(GraphJson.GuidOf(9), "_name", "String", "x");
        var goal = mini.Node("GoalNode");
        var errors = ScenarioGraphChecker.Check("script.graph.json", mini.ToString(), scenes: null).Select(e => e.ToString()).ToList();
        // Order is part of the check. The goal node was added last but comes first, so faults of
        // nodes precede faults of overrides, which keep the order they were written in.
        Assert.Equal(
        [
            $"script.graph.json: node {goal} (GoalNode): class: a mini graph has no goals",
            $"script.graph.json: node {timer} (TimerFinishedConditionNode): _deactivateConditionOnAction: the setting is not overridable",
            $"script.graph.json: node {timer} (TimerFinishedConditionNode): _name: the setting is String, the override gives Int",
            $"script.graph.json: node {GraphJson.GuidOf(9)}: _name: override of a node that does not exist",
        ], errors);

        var full = new GraphJson("mission");
        var fullTimer = full.Node("TimerFinishedConditionNode", new { _name = "t" });
        // The same override that a mini graph accepts is refused here, because of the graph's kind
        // alone.
        full.Override(fullTimer, "_name", "String", "wave");
        Assert.Equal([$"mission.graph.json: node {fullTimer} (TimerFinishedConditionNode): _name: only a mini graph's settings can be overridden"],
            ScenarioGraphChecker.Check("mission.graph.json", full.ToString(), scenes: null).Select(e => e.ToString()));
    }

    [Fact]
    public void A_file_that_is_not_a_graph_says_so()
    {
        // A text that is not an object gives this single error; with no object there is no kind,
        // name or node to look at.
        Assert.Equal(["x.graph.json: node -: -: the file must hold one object"], ScenarioGraphChecker.Check("x.graph.json", "[]", null).Select(e => e.ToString()));
        // An unknown kind does not end the check: the missing name is reported too, while the
        // empty node list brings no error.
        var errors = ScenarioGraphChecker.Check("y.graph.json", """{ "kind": "BigGraph", "nodes": [] }""", null).Select(e => e.ToString()).ToList();
        Assert.Equal(["y.graph.json: node -: kind: unknown graph kind 'BigGraph' (ScenarioGraph or MiniScenarioGraph)", "y.graph.json: node -: name: the graph has no name"], errors);
    }
}
