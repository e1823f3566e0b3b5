using System.Numerics;
using Orv.GameEvents.Runtime;
using Orv.ScenarioNodeGraph.Runtime;

namespace Orv.ScenarioNodeGraph.Tests;

public class ContentGraphTests
{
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
        Assert.Empty(rig.Errors);
        var holder = ScenarioGraphPlacement.Place(rig.Scene, loaded, "street_backstreet");
        var graph = (ScenarioGraph)holder.GraphBase!;
        rig.Frames(5);
        Assert.True(graph.IsInitialized);
        Assert.True(graph.TimersContainer!.TryGetTimer("reach_exit", out _));
        Assert.Equal(0, completed);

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
}
