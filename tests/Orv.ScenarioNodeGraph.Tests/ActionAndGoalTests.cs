/*
 * Runs scenario graphs that contain action nodes, goal nodes and goal containers, and checks what
 * they do to the scene, the services and the mission. A test describes its graph with GraphJson,
 * ties nodes to scene objects with Refs and hands it to rig.Start. It then steps time with
 * rig.Frames, in places firing bus events or changing loot between the steps. Objects, doubles and
 * container bindings are put in place before the start, so that the nodes have something to find.
 * The nested doubles only record calls, and the asserts read their lists and counters.
 */
using System.Numerics;
using Orv.Combat.Mob.StateId;
using Orv.Combat.Pedestrians;
using Orv.Engine;
using Orv.GameEvents.Runtime;
using Orv.ScenarioNodeGraph.Runtime;
using Orv.ScenarioNodeGraph.Runtime.Nodes.Goals;
using Orv.Tests.Shared;

namespace Orv.ScenarioNodeGraph.Tests;

public class ActionAndGoalTests
{
    /// <summary>
    /// Keeps the names in the order sent, so an event sent twice or not at all shows up when the
    /// whole list is compared.
    /// </summary>
    private sealed class Analytics : AnalyticsDouble
    {
        public List<string> Events { get; } = new();
        public override void SendEventFromScenarioGraph(string eventName) => Events.Add(eventName);
    }

    /// <summary>
    /// Being a Component, it can sit on a scene object, where a reference of type PedestrianUnit
    /// reaches it. Both arguments are recorded for each call, repeated calls included.
    /// </summary>
    private sealed class Pedestrian : Component, IPedestrianUnit
    {
        public List<(PedestrianState State, bool Always)> States { get; } = new();
        public void SetState(PedestrianState state, bool always) => States.Add((state, always));
    }

    /// <summary>
    /// Counts rather than sets a flag, so a second forced start would show as 2.
    /// </summary>
    private sealed class Pedestrians : IPedestriansService
    {
        public int CombatStarts { get; private set; }
        public void ForceCombatStart() => CombatStarts++;
    }

    [Fact]
    public void Mission_flow_actions_switch_objects_send_events_start_conditions_stop_all_and_fail_once()
    {
        using var rig = new Rig();
        var analytics = new Analytics();
        rig.Container.BindInstance<Orv.Analytics.Abstractions.IAnalytics>(analytics);
        var failed = new List<bool>();
        rig.Bus.Subscribe<DirectControlMissionFailedEvent>(e => failed.Add(e.ByPlayerDeath));
        var door = rig.Object("Level/Door");
        var bars = rig.Object("Level/Bars");
        // The bars start hidden while the door starts shown, so both switches made by the graph
        // change something visible to the asserts.
        bars.SetActive(false);
        var g = new GraphJson("flow");
        var start = g.Node("AutoConditionNode");
        // No timer called "never" is created, so this condition never fires. With go chained
        // behind it, go cannot become active by itself and only the action below can start it.
        var idle = g.Node("TimerFinishedConditionNode", new { _name = "never" });
        var go = g.Node("TagFiredConditionNode", new { _tag = "go" });
        var quit = g.Node("TagFiredConditionNode", new { _tag = "quit" });
        g.Then(idle, go);
        // Entries pair by index with the Refs given further down: entry 0 (false) hides
        // Level/Door, entry 1 (true) shows Level/Bars.
        var objects = g.Node("ObjectStateActionNode", new { _data = new[] { new { _state = false }, new { _state = true } } });
        g.Connect(start, "_actions", objects, "_condition");
        g.Connect(start, "_actions", g.Node("AnalyticActionNode", new { _eventName = "street_started" }), "_condition");
        g.Connect(start, "_actions", g.Node("ConditionStateActionNode", new { _conditionGuid = go, _state = true }), "_condition");
        // The stop is connected before the action that starts quit. Run the other way round, the
        // stop would end quit as well and nothing would be left to fail the mission.
        g.Connect(go, "_actions", g.Node("StopAllConditionsActionNode"), "_condition");
        g.Connect(go, "_actions", g.Node("ConditionStateActionNode", new { _conditionGuid = quit, _state = true }), "_condition");
        var fail = g.Node("FailMissionActionNode");
        g.Connect(quit, "_actions", fail, "_condition");
        // Joining the same two ports again asks for the failure twice; the list checked at the end
        // must still hold a single entry.
        g.Connect(quit, "_actions", fail, "_condition");
        g.Refs(objects, ("Level/Door", "Transform"), ("Level/Bars", "Transform"));
        var graph = rig.Start(g);
        // The quit condition follows nothing but is started only by the action: it is removed first.
        graph.RemoveCondition((Orv.ScenarioNodeGraph.Runtime.Nodes.Conditions.BaseConditionNode)graph.GetNodeByGuid(quit)!);
        rig.Frames(1);
        Assert.False(door.ActiveSelf);
        Assert.True(bars.ActiveSelf);
        Assert.Equal(["street_started"], analytics.Events);
        // The auto condition has fired and left the list, idle is still waiting, and go was added
        // by its guid without idle having fired.
        Assert.Equal([idle, go], graph.ActiveConditions.Select(c => c.Guid));

        rig.Bus.Fire(new ScenarioTagFiredEvent("go"));
        rig.Frames(1);
        Assert.Equal([quit], graph.ActiveConditions.Select(c => c.Guid));
        rig.Bus.Fire(new ScenarioTagFiredEvent("quit"));
        rig.Frames(2);
        // One entry holding false means one failure, not caused by the player's death.
        Assert.Equal([false], failed);
        Assert.True(graph.GoalSystem!.IsEnded);
    }

    [Fact]
    public void Mob_and_pedestrian_actions_reach_a_mob_found_by_part_of_its_name()
    {
        using var rig = new Rig();
        // The full name is "Thug_1 (gang)", while the refs below say only Mobs/Thug_1 or
        // Mobs/Thug, so these lookups succeed on the beginning of the name.
        var mob = rig.Object("Mobs/Thug_1 (gang)").AddComponent<MobDouble>();
        rig.Object("Markers/Exit", new Vector3(0f, 0f, 9f));
        var walker = rig.Object("Crowd/Walker").AddComponent<Pedestrian>();
        var pedestrians = new Pedestrians();
        rig.Container.BindInstance<IPedestriansService>(pedestrians);
        var g = new GraphJson("mobs");
        var start = g.Node("AutoConditionNode");
        var setState = g.Node("MobSetStateActionNode", new { _stateId = MobStateIds.ActIdle });
        // This node carries no target for ActMoveTo, so it contributes the logged error asserted
        // below and no state switch.
        var badState = g.Node("MobSetStateActionNode", new { _stateId = MobStateIds.ActMoveTo });
        var flag = g.Node("MobSetLogicFlagActionNode", new { _flag = "angry", _value = true });
        var moveTo = g.Node("MobActMoveToActionNode", new { _stopAtRange = 1.5f, _nextState = "ActAttack1" });
        var fear = g.Node("PedestrianStateActionNode", new { _state = "FEAR", _isPermanent = true });
        var combat = g.Node("PedestrianCombatStateActionNode");
        // All six actions hang on the one auto condition, so a single frame is enough to run them.
        // The switches asserted below come in the order of this array.
        foreach (var action in new[] { setState, badState, flag, moveTo, fear, combat }) g.Connect(start, "_actions", action, "_condition");
        g.Refs(setState, ("Mobs/Thug_1", "MobStateMachine"));
        g.Refs(badState, ("Mobs/Thug_1", "MobStateMachine"));
        g.Refs(flag, ("Mobs/Thug", "MobStateMachine"));
        // Order matters here: the first reference is the mob that moves, the second the place it
        // moves to.
        g.Refs(moveTo, ("Mobs/Thug", "MobStateMachine"), ("Markers/Exit", "Transform"));
        g.Refs(fear, ("Crowd/Walker", "PedestrianUnit"));
        rig.Start(g);
        rig.Frames(1);
        Assert.Contains("MobSetStateActionNode error: 'MobState.ActMoveTo' will not work without a target. Use MobActMoveTo node", rig.Log.Errors);
        // Three nodes name a state but two switches arrive. The second belongs to moveTo, as its
        // arguments with the stop range of 1.5 prove.
        Assert.Equal([MobStateIds.ActIdle, MobStateIds.ActMoveTo], mob.Switches.Select(s => s.State));
        Assert.All(mob.Switches, s => Assert.True(s.Immediate));
        var moveArgs = Assert.IsType<Orv.Combat.Mob.Core.MobStateActMoveToArgs>(mob.Switches[1].Args);
        Assert.Equal(1.5f, moveArgs.StopAtRange);
        Assert.Contains("angry", mob.Flags);
        Assert.Equal([(PedestrianState.FEAR, true)], walker.States);
        Assert.Equal(1, pedestrians.CombatStarts);
    }

    [Fact]
    public void A_goal_chain_counts_kills_then_a_used_consumable_and_pays_every_reward_the_last_one_included()
    {
        using var rig = new Rig();
        var completed = 0;
        rig.Bus.Subscribe<DirectControlMissionCompletedEvent>(() => completed++);
        var thug = rig.Object("Mobs/Thug").AddComponent<MobDouble>();
        var boss = rig.Object("Mobs/Boss").AddComponent<MobDouble>();
        var g = new GraphJson("chain");
        var kill = g.Node("KillMobConditionNode");
        var use = g.Node("UseLootConditionNode", new { _lootId = "med_kit", _reqCount = 1 });
        // The use condition waits behind the kill condition, which keeps the conditions in step
        // with the two goal containers linked below.
        g.Then(kill, use);
        var killGoal = g.Node("KillMobGoalNode", new { _locKey = "kill_gang", _reward = new { loot = new[] { new { lootId = "cash", value = 10 } } } });
        var useGoal = g.Node("UseLootGoalNode", new { _locKey = "heal", _reward = new { loot = new[] { new { lootId = "cash", value = 40 } } } });
        g.Connect(kill, "_goal", killGoal, "_condition").Connect(use, "_goal", useGoal, "_condition");
        var step1 = g.Node("GoalContainerNode", new { _goalGuids = new[] { killGoal } });
        var step2 = g.Node("GoalContainerNode", new { _goalGuids = new[] { useGoal } });
        // Links the steps: finishing the first makes the second current, and the mission completes
        // only after the second, which has no next container.
        g.Connect(step1, "_nextContainer", step2, "_previousContainer");
        g.Refs(kill, ("Mobs/Thug", "Enemy"), ("Mobs/Boss", "Enemy"));
        var graph = rig.Start(g);
        var goals = graph.GoalSystem!;
        var goal = (KillMobGoalNode)goals.CurrentGoalContainer!.PrimaryGoal!;
        // The maximum and the positions are derived from the two mobs referenced by the kill
        // condition; the goal itself sets neither.
        Assert.Equal(2, goal.MaxProgressValue);
        Assert.Equal(2, goal.CompletePositions!.Length);

        rig.Bus.Fire(new EnemyDiedEvent { Enemy = thug });
        rig.Frames(1);
        // One of two mobs is dead, so progress is 1 and one position is left.
        Assert.Equal(1, goal.CurrentProgressValue);
        Assert.Single(goal.CompletePositions!);
        // Asked again with no death in between, the goal hands out the same positions.
        Assert.Same(goal.CompletePositions, goal.CompletePositions);
        rig.Bus.Fire(new EnemyDiedEvent { Enemy = boss });
        rig.Frames(2);
        Assert.Equal(10, rig.Loot.GetValue("cash"));
        Assert.Equal("heal", goals.CurrentGoalContainer!.PrimaryGoal!.LocKey);

        // Gaining a med kit is not using one, so the mission stays open here until TryUse takes
        // the kit out again.
        rig.Loot.IncrementValue("med_kit", 1);
        rig.Frames(1);
        Assert.Equal(0, completed);
        Assert.True(rig.Loot.TryUse("med_kit", 1));
        rig.Frames(2);
        Assert.Equal(1, completed);
        // 10 from the kill goal plus 40 from the heal goal: the reward of the closing step is paid
        // as well.
        Assert.Equal(50, rig.Loot.GetValue("cash"));
    }
}
