/*
 * Exercises the spline classes on small paths whose lengths and percents can be worked out by
 * hand. The geometry tests ask a path for length, position, projection and travel. The follower
 * tests run frames of 0.02 s and record events in a list, so both the events raised and their
 * order are compared. The last test covers the container, which measures in normalised length, and
 * the animation that moves an object along it.
 */
using System.Numerics;
using Orv.Engine.Splines;

namespace Orv.Engine.Tests;

public class SplineTests
{
    /// <summary>
    /// Puts a path on an object of its own, with the points in the object's local space. It stays
    /// open unless the caller closes it.
    /// </summary>
    private static SplinePath Line(World world, string name, params Vector3[] points)
    {
        var path = world.CreateObject(name).AddComponent<SplinePath>();
        path.SetPoints(points);
        return path;
    }

    private static SplinePath Square(World world, float side)
    {
        var h = side / 2;
        // The first corner is not repeated at the end: closing the path adds the stretch from the
        // fourth corner back to the first.
        var path = Line(world, "loop", new(-h, 0, -h), new(h, 0, -h), new(h, 0, h), new(-h, 0, h));
        path.Closed = true;
        return path;
    }

    [Fact]
    public void A_straight_path_has_its_length_between_percents_and_points_spread_evenly()
    {
        using var host = new HeadlessHost();
        var path = Line(host.World, "road", new(0, 0, 0), new(0, 0, 10), new(0, 0, 20), new(0, 0, 30));
        Assert.Equal(30f, path.Length, 3);
        // A third of the 30 units is 10. The length is signed, so swapping the percents gives -10.
        Assert.Equal(10f, path.CalculateLength(1 / 3.0, 2 / 3.0), 3);
        Assert.Equal(-10f, path.CalculateLength(2 / 3.0, 1 / 3.0), 3);
        // Four points on an open path make three stretches, so point 2 lies at 2/3.
        Assert.Equal(2 / 3.0, path.GetPointPercent(2), 6);
        var s = path.Evaluate(0.5);
        Assert.Equal(new Vector3(0, 0, 15), s.Position);
        Assert.Equal(1f, s.Forward.Z, 4);
        Assert.Equal(1f, s.Up.Y, 4);
        Assert.Equal(1f, s.Right.X, 4);
    }

    [Fact]
    public void A_path_follows_its_object_and_scales_with_it()
    {
        using var host = new HeadlessHost();
        var path = Line(host.World, "road", new(0, 0, 0), new(0, 0, 10));
        path.Transform.Position = new Vector3(5, 0, 0);
        path.Transform.LocalScale = new Vector3(2, 2, 2);
        Assert.Equal(20f, path.Length, 3);
        // The local z of 10 is doubled to 20 by the scale, then the object's position adds 5 on x.
        Assert.Equal(new Vector3(5, 0, 20), path.GetPointPosition(1));
    }

    [Theory]
    [InlineData(3f, 0f, 12f, 0.4)]
    [InlineData(-4f, 2f, 0f, 0.0)]
    [InlineData(1f, 0f, 40f, 1.0)]
    public void The_nearest_point_of_a_straight_path_is_found(float x, float y, float z, double percent)
    {
        using var host = new HeadlessHost();
        var path = Line(host.World, "road", new(0, 0, 0), new(0, 0, 15), new(0, 0, 30));
        // Only z counts along this road: 12 of 30 units is 0.4. Points before the start or beyond
        // the end are held to 0 and 1.
        Assert.Equal(percent, path.Project(new Vector3(x, y, z)), 3);
    }

    [Fact]
    public void Travel_clamps_on_an_open_path_and_wraps_on_a_closed_one()
    {
        using var host = new HeadlessHost();
        var open = Line(host.World, "road", new(0, 0, 0), new(0, 0, 10));
        // From 5 units in, 2.5 more gives 7.5 of 10, or 0.75. The next call would reach 25 and
        // stops at the end.
        Assert.Equal(0.75, open.Travel(0.5, 2.5f), 4);
        Assert.Equal(1.0, open.Travel(0.5, 20f), 4);
        Assert.Equal(0.25, open.Travel(0.5, 2.5f, SplineDirection.Backward), 4);
        var loop = Square(host.World, 10);
        var length = loop.Length;
        // The lower bound is about the circle that fits inside the square (10 × π), and the upper
        // one lies just above the circle through its corners (about 44.4).
        Assert.InRange(length, 31.4f, 45f); // a smooth curve through the corners
        // The distance is added up from two pieces, 0.9 to 1 and 0 to 0.1, so that it spans the
        // seam. Travelling it must land on the other side in either direction.
        var across = loop.CalculateLength(0.9, 1) + loop.CalculateLength(0, 0.1);
        Assert.Equal(0.1, loop.Travel(0.9, across), 3);
        Assert.Equal(0.9, loop.Travel(0.1, across, SplineDirection.Backward), 3);
    }

    [Fact]
    public void A_closed_path_passes_through_every_point_and_projects_near_a_corner()
    {
        using var host = new HeadlessHost();
        var loop = Square(host.World, 10);
        for (var i = 0; i < 4; i++) Assert.Equal(loop.GetPointPosition(i), loop.Evaluate(loop.GetPointPercent(i)).Position);
        Assert.Equal(loop.EvaluatePosition(0), loop.EvaluatePosition(1));
        // The probe lies just outside corner 1 at (5, 0, -5), which is a quarter of the way round.
        var percent = loop.Project(new Vector3(6, 0, -6));
        Assert.InRange(percent, 0.2, 0.3);
    }

    [Fact]
    public void A_follower_moves_at_world_speed_and_reports_junctions_in_passing_order_then_the_end()
    {
        using var host = TestWorlds.Host(); // 0.02 s frames
        var world = host.World;
        var road = Line(world, "road", new(0, 0, 0), new(0, 0, 10), new(0, 0, 20), new(0, 0, 30), new(0, 0, 40));
        var first = world.CreateObject("first").AddComponent<SplineJunction>();
        first.AddConnection(road, 1);
        var second = world.CreateObject("second").AddComponent<SplineJunction>();
        second.AddConnection(road, 2);
        var follower = world.CreateObject("car").AddComponent<SplineFollower>();
        var log = new List<string>();
        follower.JunctionsPassed += passes => log.AddRange(passes.Select(p => p.Node.Name + "@" + p.PointIndex));
        follower.EndReached += p => log.Add("end " + p);
        follower.BeginningReached += p => log.Add("beginning " + p);
        var motions = 0;
        follower.MotionApplied += () => motions++;
        follower.Spline = road;
        follower.FollowSpeed = 500; // 10 m per frame

        host.RunFrame();
        // The move lands exactly on point 1, and that is enough to count as passing its node.
        Assert.Equal(10f, follower.Transform.Position.Z, 2);
        Assert.Equal(["first@1"], log);
        // Two junctions within one move come in passing order.
        follower.FollowSpeed = 1000;
        // At 20 units a frame the follower goes from 10 to 30, passing the node at 20, and then
        // from 30 to the end at 40, where it is held.
        host.RunFrames(2);
        Assert.Equal(["first@1", "second@2", "end 1"], log);
        Assert.Equal(1.0, follower.Percent);
        // One motion is reported per frame, including the frame cut short by the end.
        Assert.Equal(3, motions);

        // Going back: negative speed passes the nodes in reverse and reaches the beginning.
        log.Clear();
        follower.FollowSpeed = -1500;
        // At 30 units a frame backwards it goes from 40 to 10, then is held at 0.
        host.RunFrames(2);
        Assert.Equal(["second@2", "first@1", "beginning 0"], log);
    }

    [Fact]
    public void Setting_the_percent_fires_no_events_unless_asked_and_clip_maps_both_ways()
    {
        using var host = TestWorlds.Host();
        var world = host.World;
        var road = Line(world, "road", new(0, 0, 0), new(0, 0, 10), new(0, 0, 20));
        world.CreateObject("node").AddComponent<SplineJunction>().AddConnection(road, 1);
        var follower = world.CreateObject("car").AddComponent<SplineFollower>();
        // With following off, only SetPercent moves the car, so the events counted can come from
        // nothing else.
        follower.Follow = false;
        follower.Spline = road;
        var passes = 0;
        follower.JunctionsPassed += p => passes += p.Count;
        follower.SetPercent(0.9);
        Assert.Equal(0, passes);
        Assert.Equal(18f, follower.Transform.Position.Z, 2);
        // Going from 0.9 back to 0.1 crosses the node at 0.5 once. The first jump crossed it too,
        // but without the flag it stayed silent.
        follower.SetPercent(0.1, checkTriggers: true);
        Assert.Equal(1, passes);
        // On 20 units, 0.2 is 4 units in; 4 more makes 8, or 0.4. The follower's own Travel undoes
        // the step.
        Assert.Equal(0.4, road.Travel(0.2, 4f), 4);
        Assert.Equal(0.2, follower.Travel(0.4, 4f, SplineDirection.Backward), 4);

        follower.ClipFrom = 0.2;
        follower.ClipTo = 0.6;
        // The clip range is 0.4 wide, so 0.4 maps to (0.4 - 0.2) / 0.4 = 0.5, and back to 0.2 +
        // 0.5 × 0.4 = 0.4.
        Assert.Equal(0.5, follower.ClipPercent(0.4), 6);
        Assert.Equal(0.4, follower.UnclipPercent(0.5), 6);
    }

    [Fact]
    public void A_looping_follower_wraps_and_reports_the_node_at_the_start_of_a_closed_path()
    {
        using var host = TestWorlds.Host();
        var world = host.World;
        var loop = Square(world, 10);
        var node = world.CreateObject("start").AddComponent<SplineJunction>();
        node.AddConnection(loop, 0);
        var follower = world.CreateObject("car").AddComponent<SplineFollower>();
        follower.WrapMode = SplineWrapMode.Loop;
        follower.Spline = loop;
        follower.SetPercent(0.95);
        var log = new List<string>();
        follower.JunctionsPassed += passes => log.AddRange(passes.Select(p => p.Node.Name));
        follower.EndReached += _ => log.Add("end");
        // The speed is chosen so that one 0.02 s frame covers a tenth of the loop, enough to carry
        // the car from 0.95 across the seam.
        follower.FollowSpeed = loop.Length * 0.1f / 0.02f;
        host.RunFrame();
        Assert.Equal(loop.Travel(0.95, loop.Length * 0.1f), follower.Percent, 3);
        Assert.InRange(follower.Percent, 0.01, 0.2);
        // Crossing the seam counts as reaching the end even though the car goes on, and the node
        // at point 0 is reported before it.
        Assert.Equal(["start", "end"], log);
    }

    [Fact]
    public void A_container_answers_in_normalised_length_and_an_animation_moves_pauses_and_loops()
    {
        using var host = TestWorlds.Host();
        var world = host.World;
        var container = world.CreateObject("route").AddComponent<SplineContainer>();
        container.SetPoints([new(0, 0, 0), new(0, 0, 10), new(0, 0, 20)]);
        Assert.Equal(20f, container.CalculateLength(), 3);
        // The nearest point is (0, 0, 5), which is 2 units away and 5 / 20 = 0.25 along the route.
        var distance = container.GetNearestPoint(new Vector3(2, 0, 5), out var nearest, out var t);
        Assert.Equal(0.25f, t, 3);
        Assert.Equal(2f, distance, 3);
        Assert.Equal(5f, nearest.Z, 3);

        var mover = world.CreateObject("tram");
        var animate = mover.AddComponent<SplineAnimate>();
        animate.Container = container;
        animate.Duration = 2;
        // The animation runs without being told to play. Half of its two seconds puts the tram
        // halfway, at z = 10.
        host.RunFrames(50); // one second
        Assert.Equal(0.5f, animate.NormalizedTime, 3);
        Assert.Equal(10f, mover.Transform.Position.Z, 2);
        animate.Pause();
        host.RunFrames(10);
        Assert.Equal(10f, mover.Transform.Position.Z, 2);
        // Setting the time moves the tram at once, though it is paused and no frame runs. 2.5 s of
        // 2 s is 1.25 rounds, and the fraction 0.25 of 20 units gives z = 5.
        animate.ElapsedTime = 2.5f;
        Assert.Equal(1.25f, animate.NormalizedTime, 4);
        Assert.Equal(5f, mover.Transform.Position.Z, 2);
    }
}
