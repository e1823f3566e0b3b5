/*
 * Checks a scenario graph's named timers and how a graph walks its active conditions. The first
 * test drives a timer container by hand. The graph tests describe nodes in a GraphJson, start the
 * graph through a Rig and move it on, either by running frames of the rig's world or by calling
 * Update on the graph directly. Results are read from the active-condition list and from the rig's
 * log, where nodes made with Logged leave their label.
 */
using Orv.Engine;
using Orv.ScenarioNodeGraph.Runtime;
using Orv.ScenarioNodeGraph.Runtime.Nodes.Conditions;
using Orv.ScenarioNodeGraph.Runtime.Timers;

namespace Orv.ScenarioNodeGraph.Tests;

public class TimerAndRuntimeTests
{
    /// <summary>
    /// The clock is set by hand, and a timer's expiry is the clock at AddTimer plus the duration: 2
    /// added at 5 gives 7, which 6.9 has not reached and 7 has. Reaching the expiry exactly counts
    /// as expired, so a zero duration is over at once.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true, false)]
    [InlineData(2f, 1.9f, false, true)]
    [InlineData(2f, 2f, true, false)]
    public void A_timer_runs_out_at_its_expiry_and_is_active_only_before(float duration, float elapsed, bool expired, bool active)
    {
        var timers = new ScenarioGraphTimersContainer(null) { TimeSinceStartup = 5f };
        timers.AddTimer("t", duration);
        timers.TimeSinceStartup += elapsed;
        Assert.Equal(expired, timers.IsTimerExpired("t"));
        Assert.Equal(active, timers.GetActiveTimers().ToList().Any(t => t.Name == "t"));
        // An unknown name is not expired, so waiting on a timer that was not started does not
        // succeed.
        Assert.False(timers.IsTimerExpired("never started"));
    }

    [Fact]
    public void Restarting_an_expired_timer_makes_it_active_again_and_the_clock_stands_still_while_paused()
    {
        using var rig = new Rig();
        var g = new GraphJson("timers");
        var start = g.Node("AutoConditionNode");
        g.Connect(start, "_actions", g.Node("CreateTimerActionNode", new { _name = "wave", _value = 0.3f }), "_condition");
        var graph = rig.Start(g);
        var timers = graph.TimersContainer!;
        rig.Frames(1);
        Assert.True(timers.TryGetTimer("wave", out var wave));
        // The duration of 0.3 on top of the 0.1 that the graph's clock showed when the node ran.
        Assert.Equal(0.4f, wave.ExpiredTime, 3);
        // At time scale 0, ten frames leave the clock where it was. Three frames at full speed
        // then bring it to the expiry.
        rig.World.Time.TimeScale = 0f;
        rig.Frames(10);
        Assert.False(timers.IsTimerExpired("wave"));
        rig.World.Time.TimeScale = 1f;
        rig.Frames(3);
        Assert.True(timers.IsTimerExpired("wave"));
        // Reusing the name gives one active timer again, although the earlier run under it had
        // expired.
        timers.AddTimer("wave", 1f);
        Assert.Single(timers.GetActiveTimers().ToList());
    }

    [Fact]
    public void Conditions_added_during_the_walk_are_checked_in_the_same_frame_unless_the_last_one_added_them()
    {
        using var rig = new Rig();
        var g = new GraphJson("walk");
        var first = g.Logged("AutoConditionNode", "first");
        var second = g.Logged("AutoConditionNode", "second");
        var third = g.Logged("AutoConditionNode", "third");
        // Its timer is not started, so this condition stays unmet and keeps its place in the list.
        // That way neither "first" nor "third" is the final entry when it appends its follower.
        var last = g.Logged("TimerFinishedConditionNode", "last", new { _name = "never" });
        g.Then(first, second);
        g.Then(third, g.Logged("AutoConditionNode", "after third"));
        var graph = rig.Start(g);
        // Nodes with another condition linked in front of them do not start active, which leaves
        // first, third and last.
        Assert.Equal(3, graph.ActiveConditions.Count);
        graph.Update();
        // "first" appends "second" behind "last" and "third" appends "after third" behind it: the walk reaches both.
        Assert.Equal(["first", "third", "second", "after third"], rig.Log.Infos.Where(l => l is "first" or "second" or "third" or "after third"));
        Assert.Single(graph.ActiveConditions);
        Assert.Equal(last, graph.ActiveConditions.Single().Guid);
    }

    [Fact]
    public void A_condition_appended_by_the_last_entry_waits_for_the_next_frame()
    {
        using var rig = new Rig();
        var g = new GraphJson("walk");
        // As the sole entry it is also the last one, so what it appends is left for the second
        // Update.
        var only = g.Logged("AutoConditionNode", "only");
        g.Then(only, g.Logged("AutoConditionNode", "next"));
        var graph = rig.Start(g);
        graph.Update();
        Assert.Equal(["only"], rig.Log.Infos);
        graph.Update();
        Assert.Equal(["only", "next"], rig.Log.Infos);
    }

    [Fact]
    public void A_failing_node_is_logged_with_its_guid_and_the_others_go_on()
    {
        using var rig = new Rig();
        var g = new GraphJson("faults");
        // Left without connections, this node throws while it is processed. The next one already
        // fails during initialization.
        var and = g.Node("AndConditionNode");
        var needsChecker = g.Node("CombatStateConditionNode");
        g.Logged("AutoConditionNode", "still runs");
        var graph = rig.Start(g);
        graph.Update();
        graph.Update();
        Assert.Contains(rig.Log.Errors, e => e.StartsWith("Error on initialization in graph faults node type CombatStateConditionNode.\nGUID: " + needsChecker));
        // Two updates give two errors: a condition that throws stays active and is tried again,
        // while "still runs" is met once and leaves the list.
        Assert.Equal(2, rig.Log.Errors.Count(e => e.StartsWith("Exception when processing condition in graph faults\nGUID: " + and)));
        Assert.Equal(["still runs"], rig.Log.Infos);
        Assert.True(graph.IsInitialized);
    }

    [Fact]
    public void Adding_twice_or_removing_a_missing_condition_changes_nothing_and_a_graph_prepares_once()
    {
        using var rig = new Rig();
        var g = new GraphJson("registry");
        var a = g.Node("TimerFinishedConditionNode", new { _name = "x" });
        var b = g.Node("TimerFinishedConditionNode", new { _name = "y" });
        g.Then(a, b);
        var graph = rig.Start(g);
        var node = (BaseConditionNode)graph.GetNodeByGuid(b)!;
        // The node sits behind a and is not active yet, so this removes an entry the list does not
        // hold.
        graph.RemoveCondition(node);
        graph.AddCondition(node);
        graph.AddCondition(node);
        Assert.Equal([a, b], graph.ActiveConditions.Select(c => c.Guid));
        // The graph is already prepared, so a second call must leave the two active conditions as
        // they are.
        graph.Prepare(rig.Container);
        Assert.Equal(2, graph.ActiveConditions.Count);
        Assert.Null(graph.GetNodeByGuid(GraphJson.GuidOf(99)));
    }

    [Fact]
    public void A_holder_without_a_graph_logs_and_never_runs()
    {
        using var rig = new Rig();
        var o = rig.Scene.CreateObject("Holder");
        o.AddComponent<ScenarioDataCache>();
        var holder = o.AddComponent<ScenarioSceneGraph>();
        rig.Frames(2);
        Assert.False(holder.IsInitialized);
        Assert.Contains("Error: in 'Holder', can't RestoreGraphDataAndPrepare for graph == null", rig.Log.Errors);
    }
}
