/*
 * Checks that restoring saved field values into a loaded graph treats each override on its own.
 * The graph is not placed in the scene: once the overrides are in, the test itself calls Prepare
 * and a single Update, and the start condition then creates the timer whose name and value show
 * what was applied.
 */
using Orv.ScenarioNodeGraph.Runtime;
using Orv.ScenarioNodeGraph.Runtime.Timers;

namespace Orv.ScenarioNodeGraph.Tests;

public class OverrideTests
{
    [Fact]
    public void A_bad_override_is_logged_and_skipped_alone_and_the_mini_graph_still_prepares()
    {
        using var rig = new Rig();
        var g = new GraphJson("script", "MiniScenarioGraph");
        var start = g.Node("AutoConditionNode");
        var timer = g.Node("CreateTimerActionNode", new { _name = "t", _value = 1f });
        g.Connect(start, "_actions", timer, "_condition");
        var loaded = rig.Load(g);
        Assert.Empty(rig.Errors);
        // The good override stands between two bad ones, so giving up at the first error would
        // leave the duration at 1 instead of 4.
        MiniScenarioDataOverride.RestoreData(loaded.Graph,
        [
            new NodeFieldOverride(timer, "_name", NodeParamType.Int, IntValue: 3),
            new NodeFieldOverride(timer, "_value", NodeParamType.Float, FloatValue: 4f),
            new NodeFieldOverride(timer, "_deactivateConditionOnAction", NodeParamType.Bool, BoolValue: false),
        ], null);
        Assert.Contains("Type mismatch: field '_name' is String, not int", rig.Log.Errors);
        Assert.Contains("Can't find field _deactivateConditionOnAction in node " + timer, rig.Log.Errors);
        loaded.Graph.Prepare(rig.Container);
        loaded.Graph.Update();
        var timers = ((MiniScenarioGraph)loaded.Graph).TimersContainer!;
        // The name kept its own value ("t"), the duration took the good override.
        Assert.True(timers.TryGetTimer("t", out GraphTimer t));
        Assert.Equal(4f, t.Value);
    }
}
