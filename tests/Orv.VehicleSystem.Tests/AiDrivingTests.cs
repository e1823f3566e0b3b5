/*
 * Runs whole-car driving scenarios: a car built by the rig is given a direction controller, the
 * host is stepped frame by frame, and the assertions look at where the car ended up or how far it
 * strayed. Two tests chase a marker that a spline follower carries along a path, and the third
 * sends the car to a fixed point past a crate. Frame counts are written as 50 * seconds.
 * Tolerances are wide where they measure the car and tight where they measure the controller's own
 * point.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Splines;
using Orv.VehicleSystem.Runtime.Vehicle.AI;

namespace Orv.VehicleSystem.Tests;

/// <summary>The game's police cruiser driven by its AI driver on a flat ground.</summary>
public class AiDrivingTests
{
    /// <summary>A loop of two 150 m straights joined by half circles of 40 m, run clockwise seen from above.</summary>
    private static Vector3[] Oval()
    {
        var points = new List<Vector3>();
        // Each loop stops one step short of its end, because the next begins on that corner: this
        // one ends at z = 125 and the arc's first point is (40, 0, 150). No point is doubled,
        // including where the loop closes.
        for (var z = 0f; z < 150; z += 25) points.Add(new Vector3(40, 0, z));
        for (var a = 0; a < 6; a++) points.Add(new Vector3(MathF.Cos(a * MathF.PI / 6) * 40, 0, 150 + MathF.Sin(a * MathF.PI / 6) * 40));
        for (var z = 150f; z > 0; z -= 25) points.Add(new Vector3(-40, 0, z));
        for (var a = 0; a < 6; a++) points.Add(new Vector3(-MathF.Cos(a * MathF.PI / 6) * 40, 0, -MathF.Sin(a * MathF.PI / 6) * 40));
        points.Reverse(); // clockwise: up the left side (x = -40), down the right
        return points.ToArray();
    }

    /// <summary>
    /// The marker is moved by its follower alone. The spline is assigned before SetDistance because
    /// the start is given in metres along it.
    /// </summary>
    private static SceneObject Marker(AiRig rig, SplinePath path, float speed, float startMetres)
    {
        var marker = rig.World.CreateObject("Chased");
        var follower = marker.AddComponent<SplineFollower>();
        follower.Spline = path;
        follower.FollowSpeed = speed;
        follower.WrapMode = SplineWrapMode.Loop;
        follower.SetDistance(startMetres);
        return marker;
    }

    [Fact]
    public void A_distance_follower_keeps_its_car_the_set_path_distance_behind_round_a_loop()
    {
        using var rig = new AiRig();
        var path = rig.Path(true, Oval());
        var marker = Marker(rig, path, 13, 40);
        // The car starts at 20 m and its point at 25 m, which is already 15 m behind the marker at
        // 40 m, so the run begins without a jump of the point.
        var start = path.Evaluate(path.Travel(0, 20));
        // Yaw is measured from +z towards +x, hence X before Z: a forward of (1, 0, 0) gives 90
        // degrees.
        var car = rig.AiCar(start.Position, MathF.Atan2(start.Forward.X, start.Forward.Z) * MathEx.Rad2Deg);
        var follower = car.SceneObject.AddComponent<SplineDistanceFollower>();
        follower.Spline = path;
        follower.Target = marker.Transform;
        follower.Distance = 15;
        follower.StartProgress = (float)path.Travel(0, 25);
        car.DirectionController = follower;

        rig.Host.RunFrames(50 * 15); // up to speed behind its point
        var gaps = new List<float>();
        var pointGap = new List<float>();
        var offRoute = 0f;
        var wrapped = false;
        var last = follower.Progress;
        // The loop is about 300 + 2 * pi * 40 = 551 m long, so 45 s at 13 m/s (585 m) covers the
        // seam wherever the lap began.
        for (var i = 0; i < 50 * 45; i++) // a whole lap, over the seam of the loop
        {
            rig.Host.RunFrame();
            var gap = path.CalculateLength(path.Project(car.Transform.Position), path.Project(marker.Transform.Position));
            // Once the marker has crossed the seam and the car has not, the difference turns
            // negative: from 540 m to 5 m is -535, and adding 551 gives the true gap of 16 m.
            if (gap < -path.Length / 2) gap += path.Length;
            gaps.Add(gap);
            var p = path.CalculateLength(follower.Progress, path.Project(marker.Transform.Position));
            pointGap.Add(p < -path.Length / 2 ? p + path.Length : p);
            offRoute = MathF.Max(offRoute, MathEx.GroundDistance(car.Transform.Position, path.EvaluatePosition(path.Project(car.Transform.Position))));
            // Only a large drop in progress counts as crossing the seam, so a small step backwards
            // does not.
            wrapped |= follower.Progress < last - 0.5;
            last = follower.Progress;
        }
        // Sorting makes the first entry the smallest gap, the middle one the median and the last
        // the largest.
        gaps.Sort();
        Assert.True(wrapped);
        Assert.All(pointGap, g => Assert.InRange(g, 14.5f, 15.5f));
        Assert.InRange(gaps[gaps.Count / 2], 14f, 18f); // on the straights the car holds its point; in the bends it drops back a little
        Assert.InRange(gaps[0], 13f, 17f);               // and it never overtakes it
        Assert.InRange(gaps[^1], 15f, 28f);
        Assert.InRange(offRoute, 0, 3.5f);
        Assert.False(car.Vehicle!.IsDead);
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// Offsets are in the target's frame, with x written for the right side; the catcher mirrors it
    /// when the police car is on the left.
    /// </summary>
    private static readonly PositionRow[] Slots =
    [
        new(PositionType.SideBack, new Vector3(3.5f, 0, -7)), new(PositionType.Side, new Vector3(3.5f, 0, 0)),
        new(PositionType.SideFront, new Vector3(3.5f, 0, 7)), new(PositionType.Front, new Vector3(0, 0, 9)),
        new(PositionType.SideRam, new Vector3(2f, 0, 0)),
    ];

    [Fact]
    public void A_police_catcher_closes_in_to_its_side_slot_and_parks_across_the_nose_of_a_car_that_stops()
    {
        using var rig = new AiRig();
        // The road is long enough that the marker, at 10 m/s from 60 m, stops well before the end
        // and its loop wrapping never comes into play.
        var road = rig.Path(false, new Vector3(0, 0, 0), new Vector3(0, 0, 1000), new Vector3(0, 0, 2000));
        var marker = Marker(rig, road, 10, 60);
        var car = rig.AiCar(new Vector3(-4, 0, 30));
        var catcher = car.SceneObject.AddComponent<PoliceCatcher>();
        catcher.Target = marker.Transform;
        catcher.PositionRows = Slots;
        car.DirectionController = catcher;
        rig.Host.RunFrames(3);
        Assert.Equal(PositionType.SideBack, catcher.CurrentPositionType);
        Assert.Equal(-3.5f, catcher.CurrentOffset.X); // on the left, where the police car is

        rig.Host.RunUntil(() => catcher.CurrentPositionType == PositionType.Side && catcher.IsInPosition(), 50 * 30);
        Assert.Equal(PositionType.Side, catcher.CurrentPositionType);
        Assert.True(catcher.IsInPosition());
        Assert.Equal(-3.5f, catcher.CurrentOffset.X);
        rig.Host.RunFrames(50 * 3);
        Assert.True(catcher.IsInPosition(), "the police car did not keep alongside");

        // Stopping the marker is what makes the catcher leave the side slot for the front one, 9 m
        // ahead; the range checked below is that distance give or take 3 m.
        marker.GetComponent<SplineFollower>()!.Follow = false;
        rig.Host.RunUntil(() => car.DestinationReached && car.Vehicle!.Rigidbody.Velocity.Length() < 0.5f, 50 * 20);
        Assert.Equal(PositionType.Front, catcher.CurrentPositionType);
        Assert.True(car.DestinationReached);
        var local = marker.Transform.InverseTransformPoint(car.Transform.Position);
        Assert.InRange(local.Z, 6, 12); // across the stopped car's nose
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// Both cases share the same route and crate and differ only in the sensors, so the run without
    /// them proves that the crate really is in the way.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_obstacle_analyzer_steers_the_car_around_a_box_in_its_way(bool analyzer)
    {
        using var rig = new AiRig();
        var car = rig.AiCar(Vector3.Zero, sensors: analyzer);
        var target = car.SceneObject.AddComponent<FixedTarget>();
        target.Set(new Vector3(0, 0, 90));
        car.DirectionController = target;
        // The crate spans x = 0.2 to 2.4, leaving the left side as the shorter way round.
        rig.Box(new Vector3(1.3f, 0.75f, 40), new Vector3(2.2f, 1.5f, 2)); // a crate half across the car's way
        var hits = 0;
        car.Vehicle!.OnHit += () => hits++;
        var swerve = 0f;
        // The outcome is discarded because a car without sensors may never arrive; the condition
        // also records the widest swerve as it is polled.
        rig.Host.TryRunUntil(() =>
        {
            swerve = MathF.Max(swerve, MathF.Abs(car.Transform.Position.X));
            return car.DestinationReached && car.Vehicle.Rigidbody.Velocity.Length() < 0.5f;
        }, 50 * 30, out _);
        if (analyzer)
        {
            Assert.True(car.DestinationReached, $"stuck at {car.Transform.Position}");
            Assert.Equal(0, hits);
            Assert.InRange(swerve, 0.7f, 6f); // at least enough for its side to pass the crate's edge
        }
        else Assert.True(hits > 0, "a car without the analyzer drives into the box");
        Assert.Empty(rig.Errors);
    }
}
