/*
 * Pins down when condition nodes of a scenario graph fire, and how often. A test builds a graph
 * with GraphJson, mostly through Logged, so that a firing leaves a named line in the rig's log,
 * and Fired then counts those lines. After rig.Start the test changes the world by moving the
 * player, firing bus events, changing loot or sending cut-scene messages. Conditions are evaluated
 * in graph.Update, or in rig.Frames where elapsed time matters, so a change shows only after such
 * a step. Counts are compared exactly, because firing too often is as wrong as not firing.
 */
using System.Numerics;
using Orv.Core.Abstractions;
using Orv.Engine.Sequencing;
using Orv.GameEvents.Runtime;
using Orv.ScenarioNodeGraph.Runtime;
using Orv.ScenarioNodeGraph.Runtime.Nodes.Conditions;

namespace Orv.ScenarioNodeGraph.Tests;

public class ConditionNodeTests
{
    /// <summary>
    /// Relies on every logged node in a graph having its own text; two nodes sharing a line would
    /// be counted together.
    /// </summary>
    private static int Fired(Rig rig, string line) => rig.Log.Count(line);

    [Fact]
    public void An_and_remembers_parts_that_fired_apart_unless_it_checks_them_at_once_and_an_or_needs_one()
    {
        using var rig = new Rig();
        var g = new GraphJson("logic");
        var tag = g.Node("TagFiredConditionNode", new { _tag = "a" });
        var zone = g.Node("PlayerTriggerConditionNode");
        g.Refs(zone, ("Zone", "BoxCollider"));
        rig.Box("Zone", new Vector3(10, 0, 0), new Vector3(2, 2, 2));
        var and = g.Logged("AndConditionNode", "and");
        var atOnce = g.Logged("AndConditionNode", "at once", new { _checkSimultaneous = true });
        var or = g.Logged("OrConditionNode", "or");
        // Both compound conditions get the same two parts and differ only in _checkSimultaneous,
        // so any difference in their counts comes from that setting.
        foreach (var part in new[] { tag, zone })
        {
            g.Connect(part, "_compoundCondition", and, "_condition");
            g.Connect(part, "_compoundCondition", atOnce, "_condition");
        }
        g.Connect(zone, "_compoundCondition", or, "_condition");
        var graph = rig.Start(g);
        rig.Player.Transform.Position = new Vector3(10, 0, 0);
        // The player stands in the zone for exactly this update, which is enough for the or
        // condition and gives the and condition the first of its two parts.
        graph.Update();
        rig.Player.Transform.Position = Vector3.Zero;
        graph.Update();
        Assert.Equal(0, Fired(rig, "and"));
        Assert.Equal(1, Fired(rig, "or"));
        rig.Bus.Fire(new ScenarioTagFiredEvent("a"));
        graph.Update();
        graph.Update();
        // The zone fired while the player was in it and keeps that; checked at once it holds no more.
        Assert.Equal(1, Fired(rig, "and"));
        Assert.Equal(0, Fired(rig, "at once"));
    }

    /// <summary>
    /// The positions form the series in, out, in, in, out, in. It rises at the first, third and
    /// sixth step, which gives 3 for the node that stays active; the fourth step stays inside and
    /// is no new rise. The default node fires at the first step and is then dropped from the active
    /// conditions, so later rises pass it by.
    /// </summary>
    [Fact]
    public void A_condition_fires_once_by_default_and_at_every_rise_when_it_stays_active()
    {
        using var rig = new Rig();
        var g = new GraphJson("edges");
        var once = g.Logged("PlayerTriggerConditionNode", "once");
        var every = g.Logged("PlayerTriggerConditionNode", "every", new { _deactivateConditionOnAction = false });
        g.Refs(once, ("Zone", "BoxCollider")).Refs(every, ("Zone", "BoxCollider"));
        rig.Box("Zone", new Vector3(10, 0, 0), new Vector3(2, 2, 2));
        var graph = rig.Start(g);
        foreach (var x in new[] { 10f, 0f, 10f, 10f, 0f, 10f })
        {
            rig.Player.Transform.Position = new Vector3(x, 0, 0);
            graph.Update();
        }
        Assert.Equal(1, Fired(rig, "once"));
        Assert.Equal(3, Fired(rig, "every"));
        Assert.False(graph.IsActive((BaseConditionNode)graph.GetNodeByGuid(once)!));
    }

    /// <summary>
    /// The first string is the node class, the second a short key by which the test picks the
    /// settings, the reference type and the event to fire.
    /// </summary>
    public static TheoryData<string, string> EventKinds => new()
    {
        { "KillMobConditionNode", "kill" },
        { "DestroyObjectConditionNode", "destroy" },
        { "DialogueFinishedConditionNode", "dialogue" },
        { "TagFiredConditionNode", "tag" },
    };

    /// <summary>
    /// The gate keeps the tested condition inactive while its events happen. If the condition began
    /// listening only on becoming active, these events would be lost and it would not fire after
    /// the gate opens.
    /// </summary>
    [Theory]
    [MemberData(nameof(EventKinds))]
    public void An_event_condition_counts_events_from_its_start_even_before_it_is_active(string kind, string what)
    {
        using var rig = new Rig();
        var g = new GraphJson("events");
        var gate = g.Node("TagFiredConditionNode", new { _tag = "open" });
        // The cast to object gives the arms a common type, as the two anonymous types differ. Kill
        // and destroy conditions need no settings, since their targets come from Refs.
        var settings = what switch { "dialogue" => new { _dialogueId = "intro" }, "tag" => (object)new { _tag = "boom" }, _ => null };
        var condition = g.Logged(kind, "fired", settings);
        g.Then(gate, condition);
        var first = rig.Object("Targets/One").AddComponent<MobDouble>();
        var second = rig.Object("Targets/Two").AddComponent<MobDouble>();
        var type = what == "kill" ? "Mob" : "Damageable";
        g.Refs(condition, ("Targets/One", type), ("Targets/Two", type));
        var graph = rig.Start(g);
        // Kill and destroy events use only the mob, dialogue and tag events only the id, so one
        // call serves all four kinds.
        void Happen(MobDouble mob, string id)
        {
            switch (what)
            {
                case "kill": rig.Bus.Fire(new EnemyDiedEvent { Enemy = mob }); break;
                case "destroy": rig.Bus.Fire(new ObjectDestroyedEvent { Object = mob }); break;
                case "dialogue": rig.Bus.Fire(new DialogueCompletedEvent(id, 1f)); break;
                default: rig.Bus.Fire(new ScenarioTagFiredEvent(id)); break;
            }
        }
        // For dialogue and tag this id matches nothing. For kill and destroy it is a real hit on
        // the first target, which the next call repeats; the condition still has to see the second
        // target too.
        Happen(first, "other");
        graph.Update();
        Happen(first, what == "dialogue" ? "intro" : "boom");
        Happen(second, what == "dialogue" ? "intro" : "boom");
        graph.Update();
        Assert.Equal(0, Fired(rig, "fired"));
        rig.Bus.Fire(new ScenarioTagFiredEvent("open"));
        // The first update lets the gate fire, the second gives the condition chained behind it
        // its turn. The matching events came before, yet they lead to a single firing.
        graph.Update();
        graph.Update();
        Assert.Equal(1, Fired(rig, "fired"));
    }

    /// <summary>
    /// A path that finds nothing is not the same as having no mobs. The broken node logs the
    /// missing path and stays unfired, so a mistyped path cannot complete a mission, while the node
    /// without references has nobody to wait for and fires in the first update.
    /// </summary>
    [Fact]
    public void A_kill_condition_with_an_unresolved_mob_never_holds_and_one_without_mobs_holds_at_once()
    {
        using var rig = new Rig();
        var g = new GraphJson("kills");
        var broken = g.Logged("KillMobConditionNode", "broken");
        var empty = g.Logged("KillMobConditionNode", "empty");
        g.Refs(broken, ("Nowhere", "Mob"));
        var graph = rig.Start(g);
        graph.Update();
        Assert.Equal(0, Fired(rig, "broken"));
        Assert.Equal(1, Fired(rig, "empty"));
        Assert.Contains("Can't find game object with path Nowhere", rig.Log.Errors);
    }

    /// <summary>
    /// The set distance is 5. LessThan is strict, as exactly 5 does not hold. EqualTo has a
    /// tolerance: 0.0005 off still counts as equal, 0.002 off does not.
    /// </summary>
    [Theory]
    [InlineData("LessThan", 4.9f, true)]
    [InlineData("LessThan", 5f, false)]
    [InlineData("GreaterThan", 5.1f, true)]
    [InlineData("EqualTo", 5.0005f, true)]
    [InlineData("EqualTo", 5.002f, false)]
    public void A_distance_condition_compares_the_two_points(string compare, float apart, bool holds)
    {
        using var rig = new Rig();
        var g = new GraphJson("distance");
        var condition = g.Logged("DistanceConditionNode", "near", new { _distance = 5f, _compareType = compare });
        g.Refs(condition, ("A", "Transform"), ("B", "Transform"));
        rig.Object("A");
        // A stays at the origin and B moves along one axis only, so the distance between them is
        // exactly the value of apart.
        rig.Object("B", new Vector3(0, 0, apart));
        rig.Start(g).Update();
        Assert.Equal(holds ? 1 : 0, Fired(rig, "near"));
    }

    [Fact]
    public void A_stay_counts_graph_time_inside_the_box_restarts_outside_and_waits_for_a_stop()
    {
        using var rig = new Rig();
        var g = new GraphJson("stay");
        var stay = g.Logged("PlayerStaysTriggerConditionNode", "stayed", new { _time = 0.5f });
        g.Refs(stay, ("Zone", "BoxCollider"));
        rig.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4));
        var graph = rig.Start(g);
        // Three frames of 0.1 s inside make 0.3 s, short of the 0.5 s needed.
        rig.Frames(3);
        rig.Player.Transform.Position = new Vector3(9, 0, 0);
        // One frame outside throws the 0.3 s away. Were it kept, the next five frames would reach
        // 0.8 s and the condition would have fired before the zero count below.
        rig.Frames(1);
        rig.Player.Transform.Position = Vector3.Zero;
        rig.Frames(5);
        Assert.Equal(0, Fired(rig, "stayed"));
        // The sixth frame in a row inside is the one that fires; after five the count is still
        // zero.
        rig.Frames(1);
        Assert.Equal(1, Fired(rig, "stayed"));
        Assert.NotNull(graph);
    }

    [Fact]
    public void Loot_conditions_count_changes_after_their_start_a_use_counts_only_decreases()
    {
        using var rig = new Rig();
        // Added before the graph starts, yet it counts towards the 50 needed: 40 + 5 = 45 is too
        // little, and the second 5 reaches 50.
        rig.Loot.IncrementValue("cash", 40);
        var g = new GraphJson("loot");
        g.Logged("HaveLootConditionNode", "have", new { _lootId = "cash", _reqCount = 50 });
        g.Logged("UseLootConditionNode", "used", new { _lootId = "med_kit", _reqCount = 2 });
        var graph = rig.Start(g);
        graph.Update();
        rig.Loot.IncrementValue("cash", 5);
        // The three kits gained here do not move the use condition, which needs two used ones.
        rig.Loot.IncrementValue("med_kit", 3);
        graph.Update();
        Assert.Equal(0, Fired(rig, "have") + Fired(rig, "used"));
        rig.Loot.IncrementValue("cash", 5);
        // Two separate uses of one kit add up to the required 2, with no update in between.
        Assert.True(rig.Loot.TryUse("med_kit", 1));
        Assert.True(rig.Loot.TryUse("med_kit", 1));
        graph.Update();
        Assert.Equal(1, Fired(rig, "have"));
        Assert.Equal(1, Fired(rig, "used"));
    }

    [Fact]
    public void A_mob_state_a_timer_and_a_to_do_hold_on_their_own_terms()
    {
        using var rig = new Rig();
        var mob = rig.Object("Enemies/Thug_03").AddComponent<MobDouble>();
        var g = new GraphJson("misc");
        var state = g.Logged("MobStateConditionNode", "stunned", new { _stateId = "Stun" });
        g.Refs(state, ("Enemies/Thug", "MobStateMachine"));
        var start = g.Node("AutoConditionNode");
        // The action creates timer "t" and the condition below watches the same name. At 0.1 s a
        // frame the 0.25 s are not over after two frames (0.2 s) but are after four.
        g.Connect(start, "_actions", g.Node("CreateTimerActionNode", new { _name = "t", _value = 0.25f }), "_condition");
        g.Logged("TimerFinishedConditionNode", "timer", new { _name = "t" });
        g.Logged("ToDoConditionNode", "todo", new { _logStr = "build the ambush", _isDone = false });
        var graph = rig.Start(g);
        rig.Frames(2);
        Assert.Equal(0, Fired(rig, "timer"));
        // The reference says Enemies/Thug while the object is called Thug_03, so a state change
        // seen by the condition also proves the lookup by part of the name.
        mob.StateId = "Stun";
        rig.Frames(2);
        Assert.Equal(1, Fired(rig, "stunned"));
        Assert.Equal(1, Fired(rig, "timer"));
        // This line is the node's own _logStr, written once over the four frames although the task
        // is marked as not done.
        Assert.Equal(1, Fired(rig, "build the ambush"));
        Assert.NotNull(graph);
    }

    [Fact]
    public void Cut_scene_conditions_follow_its_messages_and_a_new_start_clears_them()
    {
        using var rig = new Rig();
        var cutscene = rig.Object("Cutscenes/Intro").AddComponent<Cutscene>();
        var g = new GraphJson("cutscenes");
        // Stays active after firing, unlike the two nodes below, so it can show that a second run
        // of the cut-scene is noticed.
        var finished = g.Node("SequencerFinishedConditionNode", new { _deactivateConditionOnAction = false });
        g.Connect(finished, "_actions", g.Node("ToDoActionNode", new { _logStr = "finished" }), "_condition");
        var paused = g.Logged("SequencerPausedConditionNode", "paused");
        var timeline = g.Logged("TimelineFinishedConditionNode", "timeline");
        foreach (var node in new[] { finished, paused, timeline }) g.Refs(node, ("Cutscenes/Intro", "Cutscene"));
        var graph = rig.Start(g);
        cutscene.SendGlobalMessage(Cutscene.PausedMessage);
        graph.Update();
        cutscene.SendGlobalMessage(Cutscene.StoppedMessage);
        graph.Update();
        // The start message clears the finished state, which makes the next stop a fresh rise.
        // Without it the condition would go on holding and fire once instead of twice.
        cutscene.SendGlobalMessage(Cutscene.StartedMessage);
        graph.Update();
        cutscene.SendGlobalMessage(Cutscene.StoppedMessage);
        graph.Update();
        Assert.Equal(2, Fired(rig, "finished"));
        Assert.Equal(1, Fired(rig, "paused"));
        Assert.Equal(1, Fired(rig, "timeline"));
    }
}
