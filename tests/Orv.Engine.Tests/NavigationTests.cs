/*
 * Checks the navigation mesh and its agents in small worlds made of scaled boxes, which are baked
 * and then queried directly or stepped frame by frame. Street lays the ground, with or without a
 * wall, bakes it and hands back the host with its NavMeshSystem. Tests that add blocks afterwards
 * bake again before they query, because a mesh knows only the geometry present at its bake. Path
 * tests compare status and corners; agent tests give a destination or a velocity, run frames and
 * read the position. The last test builds its own world of merged static pieces and compares bakes
 * made before and after the merged meshes exist.
 */
using System.Numerics;
using Orv.Engine.Navigation;
using Orv.Engine.Rendering;

namespace Orv.Engine.Tests;

public class NavigationTests
{
    // A 20 x 20 m ground (top at y = 0) with a wall across x = 0 from z = -6 to z = 6.
    private static (HeadlessHost Host, NavMeshSystem Nav) Street(bool wall = true)
    {
        // The caller owns the returned host and has to dispose it. The wall covers x from -1 to 1
        // and z from -6 to 6; the agent radius of 0.5 m widens that to 1.5 and 6.5, the limits the
        // tests below count on. The bake comes last because it reads the blocks already in the
        // world.
        var host = TestWorlds.Host();
        var world = host.World;
        Block(world, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), Layers.NavMeshBake);
        if (wall) Block(world, "Wall", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 12f), Layers.Walls);
        var nav = NavMeshSystem.Of(world);
        nav.Bake(new NavMeshBakeSettings { CellSize = 0.25f, AgentRadius = 0.5f });
        return (host, nav);
    }

    /// <summary>
    /// The size becomes the local scale and the position is the centre of the box, so the ground of
    /// height 1 at y = -0.5 has its top at 0. The layer sets the part a block plays in the bake:
    /// NavMeshBake blocks are walked on here, Walls blocks stand in the way.
    /// </summary>
    private static SceneObject Block(World world, string name, Vector3 position, Vector3 size, int layer)
    {
        var obj = world.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        obj.Transform.LocalScale = size;
        obj.AddComponent<MeshRenderer>();
        return obj;
    }

    private static NavMeshAgent Agent(World world, Vector3 at, string name = "agent")
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = at;
        return obj.AddComponent<NavMeshAgent>();
    }

    /// <summary>
    /// Tests 201 evenly spaced points of the leg against the rectangle on the ground plane and
    /// ignores the height. The bounds are strict, so a leg running along the border does not count
    /// as crossing. On a 12 m leg the points lie 6 cm apart, so only a cut across a corner shorter
    /// than that can slip through.
    /// </summary>
    private static bool Crosses(Vector3 a, Vector3 b, float minX, float maxX, float minZ, float maxZ)
    {
        for (var i = 0; i <= 200; i++)
        {
            var p = Vector3.Lerp(a, b, i / 200f);
            if (p.X > minX && p.X < maxX && p.Z > minZ && p.Z < maxZ) return true;
        }
        return false;
    }

    [Fact]
    public void Path_goes_around_the_wall_with_corners_that_keep_off_it()
    {
        var (host, nav) = Street();
        using var _ = host;
        var path = new NavMeshPath();

        // Both ends lie at z = 0 on opposite sides of the wall, so the straight line is blocked
        // and either end of the wall gives an equally short way round.
        Assert.True(nav.CalculatePath(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f), NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Equal(new Vector3(5f, 0f, 0f), path.Corners[^1]);
        // Four corners are the least possible: the start, the two wall corners passed and the
        // destination. Two more are allowed for the steps of the grid.
        Assert.InRange(path.Corners.Count, 4, 6);
        // The forbidden rectangle is the wall grown by 0.25 m, half the agent radius, which leaves
        // one cell of tolerance to the real clearance of 0.5 m.
        for (var i = 1; i < path.Corners.Count; i++)
            Assert.False(Crosses(path.Corners[i - 1], path.Corners[i], -1.25f, 1.25f, -6.25f, 6.25f), $"leg {i} cuts the wall");
        // Around the wall's end: at least the straight legs to and from z = 6.5.
        Assert.InRange(path.Length, 2 * MathF.Sqrt(25f + 42f), 20f);
    }

    /// <summary>
    /// With nothing in the way the corners are just the start and the destination, although the
    /// line from (-5, -3) to (6, 4) runs at a slant across the cells of the grid. A path that kept
    /// its cell steps would have more.
    /// </summary>
    [Fact]
    public void Open_ground_gives_a_straight_two_corner_path()
    {
        var (host, nav) = Street(wall: false);
        using var _ = host;
        var path = new NavMeshPath();
        Assert.True(nav.CalculatePath(new Vector3(-5f, 0f, -3f), new Vector3(6f, 0f, 4f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Equal(2, path.Corners.Count);
    }

    [Fact]
    public void Unreachable_destination_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        // The four walls overlap at their ends and form a closed square from 3.5 to 8.5 on both
        // axes. They are added after Street has baked, so the mesh does not know them until the
        // second bake.
        var (host, nav) = Street(wall: false);
        using var _ = host;
        var world = host.World;
        // A closed pen around (6, 6).
        Block(world, "N", new Vector3(6f, 1f, 8f), new Vector3(5f, 2f, 1f), Layers.Walls);
        Block(world, "S", new Vector3(6f, 1f, 4f), new Vector3(5f, 2f, 1f), Layers.Walls);
        Block(world, "E", new Vector3(8f, 1f, 6f), new Vector3(1f, 2f, 5f), Layers.Walls);
        Block(world, "W", new Vector3(4f, 1f, 6f), new Vector3(1f, 2f, 5f), Layers.Walls);
        nav.Bake();
        var path = new NavMeshPath();

        // A partial path still counts as success: the call returns true, and only the status tells
        // that the destination was not reached.
        Assert.True(nav.CalculatePath(new Vector3(-6f, 0f, -6f), new Vector3(6f, 0f, 6f), NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        var end = path.Corners[^1];
        // The agent radius pushes the outer edge of the pen out to 3 and 9, so the nearest
        // reachable points, such as (3, 6), are 3 m from the centre. The range leaves room for the
        // cell size.
        Assert.InRange(Vector3.Distance(end, new Vector3(6f, 0f, 6f)), 2.5f, 4f);
    }

    [Theory]
    [InlineData(60f, 0f, 0f, 0f, 0f, 0f)] // start far off the mesh
    [InlineData(0f, 0f, -5f, 0f, 30f, 0f)] // destination high above it
    public void Ends_off_the_mesh_give_an_invalid_path(float sx, float sy, float sz, float ex, float ey, float ez)
    {
        var (host, nav) = Street(wall: false);
        using var _ = host;
        var path = new NavMeshPath();
        // Unlike the closed pen, an end with no mesh near it makes the call return false and
        // leaves no corners, not even a partial way. The ground ends at 10 m, so x = 60 is far
        // outside, and 30 m of height is too much to be put down on the surface.
        Assert.False(nav.CalculatePath(new Vector3(sx, sy, sz), new Vector3(ex, ey, ez), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
        Assert.Empty(path.Corners);
    }

    [Theory]
    // Inside the wall: the nearest walkable point is beyond its edge plus the agent radius.
    [InlineData(0.5f, 0f, 0f, 3f, true, 1.5f, 0f, 0f)]
    // On open ground: the point itself, put on the surface.
    [InlineData(-4f, 0.3f, 2f, 1f, true, -4f, 0f, 2f)]
    // Too far: nothing within the distance.
    [InlineData(0.5f, 0f, 0f, 0.5f, false, 0f, 0f, 0f)]
    [InlineData(40f, 0f, 0f, 5f, false, 0f, 0f, 0f)]
    public void Nearest_point_on_the_mesh_within_a_distance(float x, float y, float z, float max, bool found, float hx, float hy, float hz)
    {
        var (host, nav) = Street();
        using var _ = host;
        // The first case starts inside the wall, 1 m from the walkable edge at x = 1.5: a limit of
        // 3 finds that edge, while a limit of 0.5 finds nothing.
        Assert.Equal(found, nav.SamplePosition(new Vector3(x, y, z), out var hit, max));
        // Without a hit only the return value is checked, so the expected coordinates in those
        // rows are fillers.
        if (!found) return;
        Assert.Equal(hx, hit.Position.X, 0.01f);
        Assert.Equal(hy, hit.Position.Y, 0.01f);
        Assert.Equal(hz, hit.Position.Z, 0.01f);
        // The distance is measured in space, height included: the point 0.3 m above open ground
        // reports 0.3, not zero.
        Assert.Equal(Vector3.Distance(new Vector3(x, y, z), hit.Position), hit.Distance, 0.001f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void Agent_walks_around_the_wall_and_stops_at_its_stopping_distance(float stopping)
    {
        var (host, _) = Street();
        using var __ = host;
        var agent = Agent(host.World, new Vector3(-5f, 0f, 0f));
        agent.StoppingDistance = stopping;
        var target = new Vector3(5f, 0f, 0f);

        Assert.True(agent.SetDestination(target));
        // Setting a destination only queues the search. The path exists after the next frame, so
        // HasPath and PathStatus are read only once that frame has run.
        Assert.True(agent.PathPending);
        host.RunFrame();
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);

        // Both conditions are needed: an agent that has not set off also has zero velocity, and
        // one just coming within the distance may still be braking. The frame limit ends the wait
        // if it never arrives.
        var frames = host.RunUntil(() => agent.RemainingDistance <= stopping + 0.05f && agent.Velocity == Vector3.Zero, 2000);

        // The way round the wall is nearly 18 m, so an arrival in under 200 frames would mean the
        // agent had jumped or cut through.
        Assert.InRange(frames, 200, 1500);
        Assert.Equal(stopping, Vector3.Distance(agent.Transform.Position, target), 0.06f);
        // Thirty more frames show that it stays where it stopped and does not creep on or swing
        // back.
        host.RunFrames(30);
        Assert.Equal(stopping, Vector3.Distance(agent.Transform.Position, target), 0.06f);
    }

    [Fact]
    public void Agent_never_walks_faster_than_its_speed_and_turns_towards_its_walk()
    {
        var (host, _) = Street(wall: false);
        using var __ = host;
        var agent = Agent(host.World, new Vector3(-6f, 0f, 0f));
        agent.Speed = 2f;
        // A high turning rate lets the agent face its walk well within the frames below, so the
        // check of its forward direction does not depend on a slow turn.
        agent.AngularSpeed = 3600f;
        agent.SetDestination(new Vector3(6f, 0f, 0f));
        // The path is worked out in the first of these frames, so the measured stretch begins with
        // the agent under way.
        host.RunFrames(2);
        var last = agent.Transform.Position;
        for (var i = 0; i < 60; i++)
        {
            host.RunFrame();
            var now = agent.Transform.Position;
            // A frame lasts 0.02 s, so a speed of 2 allows 0.04 m per frame; the small extra
            // covers float rounding. Measuring every frame catches a single jump that an average
            // would hide.
            Assert.True(Vector3.Distance(now, last) <= 2f * 0.02f + 1e-4f);
            last = now;
        }
        Assert.Equal(2f, agent.Velocity.Length(), 0.01f);
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX) > 0.99f);
        // On open ground there is no corner between the agent and its goal, so the point it steers
        // for is the destination itself.
        Assert.Equal(new Vector3(6f, 0f, 0f), agent.SteeringTarget);
    }

    [Fact]
    public void Destinations_far_from_the_mesh_and_disabled_agents_are_refused()
    {
        var (host, _) = Street();
        using var __ = host;
        var agent = Agent(host.World, new Vector3(-5f, 0f, 0f));
        // Refusal comes at once from the return value, without a frame being run, and leaves no
        // search pending. The same agent accepts a destination on the mesh once it is enabled
        // again.
        Assert.False(agent.SetDestination(new Vector3(100f, 0f, 0f)));
        Assert.False(agent.PathPending);
        agent.Enabled = false;
        Assert.False(agent.SetDestination(new Vector3(5f, 0f, 0f)));
        agent.Enabled = true;
        Assert.True(agent.SetDestination(new Vector3(5f, 0f, 0f)));
    }

    [Fact]
    public void Velocity_written_directly_moves_the_agent_and_the_wall_stops_it()
    {
        var (host, _) = Street();
        using var __ = host;
        var agent = Agent(host.World, new Vector3(-3f, 0f, 0f));
        for (var i = 0; i < 100; i++)
        {
            // The velocity is written anew before each frame because the agent brakes by itself
            // when nothing drives it, as the end of the test shows.
            agent.Velocity = new Vector3(3f, 0f, 0f);
            host.RunFrame();
        }
        // 6 m asked for; the wall's face plus the radius holds it at x = -1.5.
        Assert.InRange(agent.Transform.Position.X, -1.6f, -1.25f);
        // Running straight into the face must not make it slide along the wall.
        Assert.Equal(0f, agent.Transform.Position.Z, 0.001f);
        // Without further writes it brakes to a stop.
        host.RunFrames(60);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Warp_puts_the_agent_on_the_mesh_and_drops_its_path()
    {
        var (host, _) = Street();
        using var __ = host;
        var agent = Agent(host.World, new Vector3(-5f, 0f, 0f));
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        host.RunFrame();
        // The target is 1 m above the ground and the agent ends at y = 0: a warp puts it on the
        // surface below. The path to the old destination is dropped, as it began somewhere else.
        Assert.True(agent.Warp(new Vector3(4f, 1f, 4f)));
        Assert.False(agent.HasPath);
        Assert.Equal(new Vector3(4f, 0f, 4f), agent.Transform.Position);
        // A warp to a place without mesh fails and takes the agent off the mesh. After that even a
        // destination on walkable ground, such as (0, 0, -8), is refused until the agent is placed
        // on the mesh again.
        Assert.False(agent.Warp(new Vector3(80f, 0f, 0f)));
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(0f, 0f, -8f)));
    }

    [Fact]
    public void Touching_agents_separate_and_the_more_important_one_keeps_its_place()
    {
        var (host, _) = Street(wall: false);
        using var __ = host;
        var boss = Agent(host.World, new Vector3(0f, 0f, -4f), "boss");
        var minion = Agent(host.World, new Vector3(0.2f, 0f, -4f), "minion");
        // The lower number is the more important one. The agents start 0.2 m apart and neither has
        // a destination, so the separation alone moves them: the boss has to keep its exact
        // position while the minion gives way until they are about a metre apart.
        boss.AvoidancePriority = 10;
        minion.AvoidancePriority = 90;
        host.RunFrames(30);
        Assert.Equal(new Vector3(0f, 0f, -4f), boss.Transform.Position);
        Assert.True(MathEx.GroundDistance(boss.Transform.Position, minion.Transform.Position) >= 0.99f);
    }

    [Fact]
    public void A_crowd_walking_to_one_point_pushes_apart_instead_of_standing_inside_each_other()
    {
        var (host, _) = Street(wall: false);
        using var __ = host;
        var crowd = Enumerable.Range(0, 10).Select(i =>
        {
            // Ten walkers stand evenly on a circle of 4 m around (0, 0, -2), about 2.5 m from
            // their neighbours, so none overlap at the start and all reach the centre at about the
            // same time.
            var a = MathF.Tau * i / 10f;
            var agent = Agent(host.World, new Vector3(4f * MathF.Cos(a), 0f, -2f + 4f * MathF.Sin(a)), "walker " + i);
            agent.Radius = 0.35f;
            agent.StoppingDistance = 0.1f;
            return agent;
        }).ToList();
        host.RunFrames(1);
        foreach (var agent in crowd) agent.SetDestination(new Vector3(0f, 0f, -2f));
        host.RunFrames(240);
        // Still pressing in, but never more than a tenth of their size inside one another.
        foreach (var a in crowd)
        foreach (var b in crowd.Where(b => b != a))
            Assert.True(MathEx.GroundDistance(a.Transform.Position, b.Transform.Position) >= (a.Radius + b.Radius) * 0.9f,
                $"{a.SceneObject.Name} stands inside {b.SceneObject.Name}");
    }

    [Fact]
    public void Area_mask_keeps_an_agent_off_an_area_and_a_rebake_sees_new_geometry()
    {
        var (host, nav) = Street(wall: false);
        using var _ = host;
        var world = host.World;
        // A raised crossing strip of area 3 over the whole width at x = 0.
        var strip = Block(world, "Strip", new Vector3(0f, -0.45f, 0f), new Vector3(2f, 1f, 20f), Layers.NavMeshBake);
        // The strip's top is at y = 0.05, just above the ground, so agents can step onto it and
        // its area is the one found at x = 0.
        strip.AddComponent<NavMeshModifier>().Area = 3;
        // A requested bake is carried out in the next frame, so the queries have to wait for it;
        // Bake, used by other tests, has its mesh ready when it returns.
        nav.RequestBake();
        host.RunFrame();
        var path = new NavMeshPath();
        Assert.True(nav.CalculatePath(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Equal(3, nav.Mesh!.AreaAt(new Vector3(0f, 0f, 0f)));

        // The mask has one bit for each area, and clearing bit 3 shuts the strip. It spans the
        // whole width, so no detour exists and the path ends on the near side, around x = -1.
        Assert.True(nav.CalculatePath(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f), ~(1 << 3), path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        Assert.True(path.Corners[^1].X < -0.9f);
    }

    [Fact]
    public void Costly_areas_are_walked_round_when_a_detour_exists()
    {
        var (host, nav) = Street(wall: false);
        using var _ = host;
        // The mud covers x from -2 to 2 and z from -8 to 4. Straight through it are 4 m at cost 10
        // plus 6 m of plain ground, about 46; round the end at z = 4 it is about 14 m, so the
        // detour wins, and that end is nearer than the one at z = -8.
        var mud = Block(host.World, "Mud", new Vector3(0f, -0.45f, -2f), new Vector3(4f, 1f, 12f), Layers.NavMeshBake);
        mud.AddComponent<NavMeshModifier>().Area = 4;
        nav.Bake();
        // Area costs belong to the baked mesh, so they are set after the bake and on the mesh it
        // produced.
        nav.Mesh!.SetAreaCost(4, 10f);
        var path = new NavMeshPath();
        Assert.True(nav.CalculatePath(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f), NavMesh.AllAreas, path));
        Assert.True(path.Corners.Any(c => c.Z > 3.9f), string.Join(" ", path.Corners));
    }

    /// <summary>
    /// What changes between the two queries of A_second_query_answers_as_a_fresh_mesh_does:
    /// nothing, one end of the path, the area mask or the cost of an area.
    /// </summary>
    public enum Requery
    {
        Same,
        StartMovedWithinItsCell,
        StartMovedToTheNextCell,
        DestinationMoved,
        OtherMask,
        CostOnTheWayRaised,
        CostOnTheWayLowered,
    }

    /// <summary>
    /// An agent sent to the same place again as it walks asks the same search over and over: whatever changed in
    /// between, the second answer is the one a mesh that never answered the first gives.
    /// </summary>
    [Theory]
    [InlineData(Requery.Same)]
    [InlineData(Requery.StartMovedWithinItsCell)]
    [InlineData(Requery.StartMovedToTheNextCell)]
    [InlineData(Requery.DestinationMoved)]
    [InlineData(Requery.OtherMask)]
    [InlineData(Requery.CostOnTheWayRaised)]
    [InlineData(Requery.CostOnTheWayLowered)]
    public void A_second_query_answers_as_a_fresh_mesh_does(Requery change)
    {
        var (host, nav) = Street();
        using var _ = host;
        // The mud lies from x = -6 to -2 and z = 6 to 10, right on the way from the start to the
        // wall's end at z = 6, so its cost and its mask bit decide how the path begins.
        var mud = Block(host.World, "Mud", new Vector3(-4f, -0.45f, 8f), new Vector3(4f, 1f, 4f), Layers.NavMeshBake);
        mud.AddComponent<NavMeshModifier>().Area = 4;
        var settings = new NavMeshBakeSettings { CellSize = 0.25f, AgentRadius = 0.5f };
        var mesh = nav.Bake(settings);
        // The lowering case needs a high cost for the first query; otherwise setting it to 1 later
        // would change nothing.
        mesh.SetAreaCost(4, change == Requery.CostOnTheWayLowered ? 20f : 1f);
        var from = new Vector3(-6.1f, 0f, 7.6f);
        var to = new Vector3(6.1f, 0f, 5.1f);
        var first = new NavMeshPath();
        Assert.True(mesh.CalculatePath(from, to, NavMesh.AllAreas, first));
        Assert.Equal(NavMeshPathStatus.PathComplete, first.Status);

        var mask = NavMesh.AllAreas;
        switch (change)
        {
            case Requery.StartMovedWithinItsCell: from += new Vector3(0.1f, 0f, 0.05f); break;
            // A step of 0.3 m is longer than the 0.25 m cell, so the start surely leaves its cell.
            case Requery.StartMovedToTheNextCell: from += new Vector3(0.3f, 0f, 0f); break;
            case Requery.DestinationMoved: to = new Vector3(6.1f, 0f, -8.2f); break;
            case Requery.OtherMask: mask = ~(1 << 4); break;
            case Requery.CostOnTheWayRaised: mesh.SetAreaCost(4, 20f); break;
            case Requery.CostOnTheWayLowered: mesh.SetAreaCost(4, 1f); break;
        }
        // The comparison mesh is baked from the same world with the same settings and has answered
        // nothing yet. It starts without the costs set on the first mesh, so the mud's cost has to
        // be copied over.
        var fresh = NavMeshBuilder.Bake(host.World, settings);
        fresh.SetAreaCost(4, mesh.GetAreaCost(4));
        var expected = new NavMeshPath();
        var second = new NavMeshPath();
        Assert.Equal(fresh.CalculatePath(from, to, mask, expected), mesh.CalculatePath(from, to, mask, second));
        Assert.Equal(expected.Status, second.Status);
        Assert.Equal(expected.Corners, second.Corners);
        // The cases that change the search change its answer here, so a stale one could not pass.
        if (change is Requery.DestinationMoved or Requery.OtherMask or Requery.CostOnTheWayRaised or Requery.CostOnTheWayLowered)
            Assert.NotEqual(first.Corners, second.Corners);
    }

    // Static pieces merged as a street merges them: a turned slab, raised steps and a wall, spread over several
    // sections or one, with or without levels of detail.
    [Theory]
    [InlineData(10f, true)]
    [InlineData(10f, false)]
    [InlineData(0f, true)]
    public void A_bake_over_merged_pieces_reads_their_bounds_without_building_the_merged_mesh(float sectionSize, bool levels)
    {
        using var host = TestWorlds.Host();
        var world = host.World;
        var root = world.CreateObject("street");
        var pieces = new List<MeshRenderer>();
        // Adds a static child of the root and remembers it, so that the first piece can be given
        // levels of detail before merging. Only pieces marked static are taken by the merge below.
        MeshRenderer Piece(string name, Vector3 at, Vector3 size, float turn, int layer)
        {
            var r = root.CreateChild(name).AddComponent<MeshRenderer>();
            r.SceneObject.Layer = layer;
            r.Transform.LocalPosition = at;
            r.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
            r.Transform.LocalScale = size;
            r.IsStatic = true;
            pieces.Add(r);
            return r;
        }
        Piece("slab", new Vector3(0f, -0.5f, 0f), new Vector3(14f, 1f, 14f), 0.4f, Layers.NavMeshBake);
        Piece("slab2", new Vector3(12f, -0.4f, 3f), new Vector3(8f, 1f, 6f), 0f, Layers.NavMeshBake);
        Piece("step", new Vector3(4f, 0f, 4f), new Vector3(3f, 0.3f, 3f), 0.9f, Layers.NavMeshBake);
        Piece("step2", new Vector3(-3f, 0.1f, 5f), new Vector3(2f, 0.2f, 2f), 0f, Layers.NavMeshBake);
        Piece("wall", new Vector3(-2f, 1f, -2f), new Vector3(1f, 2f, 6f), 0.2f, Layers.Walls);
        Piece("wall2", new Vector3(13f, 1f, 5f), new Vector3(3f, 2f, 1f), 0f, Layers.Walls);
        if (levels) pieces[0].SetLevelsOfDetail([(new MeshData([new(0, 0, 0), new(1, 0, 0), new(0, 0, 1)], [0, 1, 2]), 0f)]);
        var combined = StaticBatching.Combine(root, onlyStatic: true, cellSize: 0f, levels: [], sectionSize: sectionSize);
        // The later checks run over each merged renderer and would pass on an empty list.
        Assert.NotEmpty(combined);
        var settings = new NavMeshBakeSettings { CellSize = 0.25f, AgentRadius = 0.3f };

        // The order matters from here on: the bake and the bounds are taken while the merged
        // meshes are still pending, and reading Mesh further down builds them.
        var before = NavMeshBuilder.Bake(world, settings);
        var bounds = combined.Select(c => c.LocalBounds).ToList();

        // Neither the bake nor reading LocalBounds may have built a mesh.
        Assert.All(combined, c => Assert.True(c.IsMeshPending));
        // Built, the merged meshes have the bounds that were read, and the bake over them is the same, cell for cell.
        Assert.Equal(bounds, combined.Select(c => c.Mesh!.Bounds));
        Assert.All(combined, c => Assert.Equal(c.Mesh!.Bounds.Transform(c.Transform.LocalToWorldMatrix), c.WorldBounds));
        var after = NavMeshBuilder.Bake(world, settings);
        // The grids must agree in origin and size first, or the same cell index would mean
        // different places in the two bakes.
        Assert.Equal((before.Origin, before.Width, before.Depth), (after.Origin, after.Width, after.Depth));
        for (var x = 0; x < before.Width; x++)
        {
            for (var z = 0; z < before.Depth; z++)
            {
                // Probes the middle of each cell, where rounding cannot tip the lookup into a
                // neighbour. Origin has two components, and its Y is the world's z.
                var at = new Vector3(before.Origin.X + (x + 0.5f) * before.CellSize, 0f, before.Origin.Y + (z + 0.5f) * before.CellSize);
                Assert.Equal((before.AreaAt(at), before.HeightAt(at)), (after.AreaAt(at), after.HeightAt(at)));
            }
        }
    }
}
