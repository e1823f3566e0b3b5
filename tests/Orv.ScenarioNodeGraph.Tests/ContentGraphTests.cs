/*
 * Plays mission graphs from the content folder from start to end, instead of graphs built in the
 * test. A test creates scene objects under the names the graph refers to, loads the text with
 * rig.Load, puts the graph into the scene with ScenarioGraphPlacement.Place and steps frames. The
 * first few frames let the graph initialize before goals and timers are read. Bus subscriptions
 * count how the mission ends, and loot shows what it paid. The expected rewards, goal keys and
 * timer names belong to the content files, so a change there has to be matched here.
 */
using System.Numerics;
using Orv.GameEvents.Runtime;
using Orv.ScenarioNodeGraph.Runtime;

namespace Orv.ScenarioNodeGraph.Tests;

public class ContentGraphTests
{
    /// <summary>
    /// Reads the copy of the content that lies beside the test binaries, so an edited graph counts
    /// only once it has been copied there.
    /// </summary>
    private static string Read(string key) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", ScenarioGraphFile.PathOf(key)));

    [Fact]
    public void The_reach_mission_pays_its_goal_and_completes_when_the_player_gets_to_the_exit()
    {
        using var rig = new Rig();
        var player = rig.Object("Actors/Player", new Vector3(0f, 0f, -13f));
        rig.Object("Markers/Exit", new Vector3(0f, 0f, 57f));
        var completed = 0;
        var failed = 0;
        rig.Bus.Subscribe<DirectControlMissionCompletedEvent>(() => completed++);
        rig.Bus.Subscribe<DirectControlMissionFailedEvent>(() => failed++);
        var loaded = rig.Load(Read("reach_backstreet"));
        // Checked before placing, so a mistake in the content shows up as a load error and not as
        // a mission that mysteriously fails to finish.
        Assert.Empty(rig.Errors);
        var holder = ScenarioGraphPlacement.Place(rig.Scene, loaded, "street_backstreet");
        var graph = (ScenarioGraph)holder.GraphBase!;
        rig.Frames(5);
        Assert.True(graph.IsInitialized);
        Assert.True(graph.TimersContainer!.TryGetTimer("reach_exit", out _));
        Assert.Equal(0, completed);

        // About 1.6 m from the exit marker at (0, 0, 57), so arriving near it is enough.
        player.Transform.Position = new Vector3(0.5f, 0f, 55.5f);
        rig.Frames(2);
        Assert.Equal(1, completed);
        Assert.Equal(50, rig.Loot.GetValue("cash"));
        Assert.True(graph.GoalSystem!.IsEnded);

        // The timer running out afterwards fails nothing: the mission has ended once.
        rig.Frames(1000);
        Assert.Equal(0, failed);
        Assert.Equal(1, completed);
    }
    /// <summary>
    /// Each row ends the same mission in another way and expects exactly one failure event, with
    /// its own reason. Only the death row reports the player's death; running out of time and
    /// giving up do not.
    /// </summary>
    [Theory]
    [InlineData("clock", MissionLoseReasons.TimeUp, false)]
    [InlineData("death", MissionLoseReasons.PlayerKilled, true)]
    [InlineData("abandon", MissionLoseReasons.Abandoned, false)]
    public void The_reach_mission_lost_tells_why(string how, string reason, bool byDeath)
    {
        using var rig = new Rig();
        rig.Object("Actors/Player", new Vector3(0f, 0f, -13f));
        rig.Object("Markers/Exit", new Vector3(0f, 0f, 57f));
        var failed = new List<(bool ByDeath, string Reason)>();
        rig.Bus.Subscribe<DirectControlMissionFailedEvent>(e => failed.Add((e.ByPlayerDeath, e.Reason)));
        var graph = (ScenarioGraph)ScenarioGraphPlacement.Place(rig.Scene, rig.Load(Read("reach_backstreet")), "street_backstreet").GraphBase!;
        rig.Frames(5);
        switch (how)
        {
            case "clock":
                // 90 s of the run's clock at 0.1 s a frame.
                rig.Frames(920);
                break;
            case "death":
                rig.Player.Die();
                break;
            default:
                // The scenario is paused before it is aborted, and the abort still has to report
                // its failure while paused.
                graph.GoalSystem!.PauseScenario();
                graph.GoalSystem.AbortMission();
                break;
        }
        Assert.Equal([(byDeath, reason)], failed);
    }

    [Fact]
    public void The_yard_pickup_counts_each_bag_once_hides_it_and_pays_after_the_fourth()
    {
        using var rig = new Rig();
        var player = rig.Player;
        // Starts outside all four boxes, so no bag is taken before the loop begins.
        player.Transform.Position = new Vector3(0f, 0f, -9f);
        Vector3[] bags = [new(-14f, 0f, 13.5f), new(14f, 0f, -6f), new(-16f, 0f, -12f), new(8f, 0f, 13f)];
        // Names run from Bag_1 to Bag_4, one above the index, and objects keeps the order of bags
        // so that both can be indexed together.
        var objects = bags.Select((b, i) => rig.Box("Pickups/Bag_" + (i + 1), b, new Vector3(1.8f, 1.6f, 1.8f)).SceneObject).ToArray();
        var completed = 0;
        rig.Bus.Subscribe<DirectControlMissionCompletedEvent>(() => completed++);
        var loaded = rig.Load(Read("collect_yard"));
        Assert.Empty(rig.Errors);
        var graph = (ScenarioGraph)ScenarioGraphPlacement.Place(rig.Scene, loaded, "street_yard").GraphBase!;
        rig.Frames(3);
        // Taken once and kept: the loop reads progress from this same goal up to the last bag,
        // when the mission is already over.
        var goal = graph.GoalSystem!.CurrentGoalContainer!.PrimaryGoal!;
        Assert.Equal(4, goal.MaxProgressValue);
        Assert.True(graph.TimersContainer!.TryGetTimer("collect_bags", out _));

        for (var i = 0; i < bags.Length; i++)
        {
            player.Transform.Position = bags[i];
            rig.Frames(2);
            // Standing on a taken bag's spot again counts nothing: the bag is gone.
            player.Transform.Position = Vector3.Zero;
            rig.Frames(1);
            player.Transform.Position = bags[i];
            rig.Frames(2);
            Assert.Equal(i + 1, goal.CurrentProgressValue);
            Assert.False(objects[i].ActiveSelf);
        }
        Assert.Equal(1, completed);
        Assert.Equal(80, rig.Loot.GetValue("cash"));
    }

    /// <summary>
    /// Both orders run because the two kills belong to separate goals of one step, and neither goal
    /// may end the mission alone.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_showdown_ends_once_the_boss_and_his_man_are_down_whichever_falls_first_and_pays_both_goals(bool bossFirst)
    {
        using var rig = new Rig();
        var men = new[] { rig.Object("Actors/Enemies/Bat_1").AddComponent<MobDouble>() };
        var boss = rig.Object("Actors/Boss").AddComponent<MobDouble>();
        var cutscenes = new[] { "Cutscenes/BossIntro", "Cutscenes/BossOutro" }.Select(path =>
        {
            var c = rig.Object(path).AddComponent<Orv.Engine.Sequencing.Cutscene>();
            // One second is ten frames, long enough for the closing cut-scene to be still playing
            // when it is checked after the last kill.
            c.Duration = 1f;
            return c;
        }).ToArray();
        var completed = 0;
        rig.Bus.Subscribe<DirectControlMissionCompletedEvent>(() => completed++);
        var loaded = rig.Load(Read("boss_yard"));
        Assert.Empty(rig.Errors);
        var graph = (ScenarioGraph)ScenarioGraphPlacement.Place(rig.Scene, loaded, "street_yard").GraphBase!;
        rig.Frames(3);
        var step = graph.GoalSystem!.CurrentGoalContainer!;
        Assert.Equal(["beat_bat_men", "beat_boss"], step.Goals.Select(g => g.LocKey));
        Assert.Equal([1, 1], step.Goals.Select(g => g.MaxProgressValue));

        IEnumerable<MobDouble> order = bossFirst ? [boss, .. men] : [.. men, boss];
        foreach (var enemy in order)
        {
            // Looked at before each kill, so in the second round it proves that the first death
            // alone did not complete the mission.
            Assert.Equal(0, completed);
            rig.Bus.Fire(new EnemyDiedEvent { Enemy = enemy });
            rig.Frames(1);
        }
        // The mission ends with its closing cut-scene, the bubbles hidden first.
        Assert.True(cutscenes[1].IsPlaying);
        Assert.True(rig.Bubbles.Killed >= 1);
        Assert.Equal(0, completed);
        // Completion waits for the end of the cut-scene; skipping there replaces its remaining
        // frames.
        cutscenes[1].SkipToEnd();
        rig.Frames(2);
        Assert.Equal(1, completed);
        Assert.Equal(120, rig.Loot.GetValue("cash"));
    }
}
