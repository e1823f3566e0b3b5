/*
 * Tests a node that leads a nav mesh agent along a list of points at the node's speed and then
 * gives the agent its own speed back. Walk builds the ground, agent, route and a one-action graph,
 * and the tests run frames and read the node's state and the agent's speed. The agent's own speed
 * is 2 and the node's is 5 or 0, so the number read shows whose speed is in force.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Navigation;
using Orv.Engine.Rendering;
using Orv.ScenarioNodeGraph.Runtime.Nodes.Actions;

namespace Orv.ScenarioNodeGraph.Tests;

public class NavigationNodeTests
{
    private static (Rig Rig, NavMeshAgent Agent, SetCustomPathActionNode Node) Walk(float speed)
    {
        // Not disposed here: ownership passes to the caller, which puts the returned rig in a
        // using.
        var rig = new Rig();
        var ground = rig.Object("Ground", new Vector3(0f, -0.5f, 0f));
        ground.Layer = Layers.NavMeshBake;
        // With its centre at y = -0.5 and a height scale of 1, a unit mesh has its top at y = 0,
        // level with the agent and the route.
        ground.Transform.LocalScale = new Vector3(30f, 1f, 30f);
        ground.AddComponent<MeshRenderer>();
        NavMeshSystem.Of(rig.World).Bake(new NavMeshBakeSettings { CellSize = 0.25f, AgentRadius = 0.5f });
        var agent = rig.Object("Agent", new Vector3(-5f, 0f, -5f)).AddComponent<NavMeshAgent>();
        agent.Speed = 2f;
        agent.StoppingDistance = 0.3f;
        rig.Object("Route/P1", new Vector3(5f, 0f, -5f));
        rig.Object("Route/P2", new Vector3(5f, 0f, 5f));
        var g = new GraphJson("walk");
        var start = g.Node("AutoConditionNode");
        var path = g.Node("SetCustomPathActionNode", new { _speed = speed });
        g.Connect(start, "_actions", path, "_condition");
        // Order matters: the agent comes first, then the points in walking order.
        g.Refs(path, ("Agent", "NavMeshAgent"), ("Route/P1", "Transform"), ("Route/P2", "Transform"));
        var graph = rig.Start(g);
        return (rig, agent, (SetCustomPathActionNode)graph.GetNodeByGuid(path)!);
    }

    [Fact]
    public void The_agent_walks_every_point_at_the_node_speed_and_gets_its_own_speed_back()
    {
        var (rig, agent, node) = Walk(5f);
        using var _ = rig;
        rig.Frames(3);
        Assert.True(node.IsWalking);
        Assert.Equal(5f, agent.Speed);
        // Three frames at speed 5 cover at most 1.5 of the 10 units to the first point.
        Assert.Equal(0, node.PathPointIndex);
        rig.Host.RunUntil(() => !node.IsWalking, 400);
        Assert.Equal(2f, agent.Speed);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(5f, 0f, 5f)) < 0.6f);
        Assert.Empty(rig.Log.Errors);
    }

    [Fact]
    public void A_second_walk_cancels_the_first_and_restores_the_speed_before_taking_it()
    {
        var (rig, agent, node) = Walk(5f);
        using var _ = rig;
        rig.Frames(5);
        Assert.Equal(5f, agent.Speed);
        rig.World.Run(() =>
        {
            node.Execute();
            return Task.CompletedTask;
        });
        // No Frames call lies between Execute and these checks, so the restart must already have
        // put the speed and index in place.
        Assert.Equal(5f, agent.Speed);
        Assert.Equal(0, node.PathPointIndex);
        rig.Host.RunUntil(() => !node.IsWalking, 600);
        // The first walk's speed was not taken for the agent's own: the agent ends at its real speed.
        Assert.Equal(2f, agent.Speed);
        Assert.Empty(rig.Log.Errors);
    }

    [Fact]
    public void Destroying_the_node_mid_walk_logs_stops_the_agent_and_restores_its_speed()
    {
        var (rig, agent, node) = Walk(5f);
        using var _ = rig;
        rig.Frames(3);
        node.Destroy();
        rig.Frames(2);
        Assert.False(node.IsWalking);
        Assert.True(agent.IsStopped);
        Assert.Equal(2f, agent.Speed);
        Assert.Single(rig.Log.Errors);
    }

    [Fact]
    public void A_speed_of_zero_keeps_the_agent_speed()
    {
        var (rig, agent, node) = Walk(0f);
        using var _ = rig;
        rig.Frames(3);
        Assert.True(node.IsWalking);
        Assert.Equal(2f, agent.Speed);
    }
}
