/*
 * Checks the controllers that give an AI driver its target: where the target point lies, how fast
 * it is said to move and when it counts as reached. Paths come from Line and Circle, and objects
 * are moved by hand between frames, so each expected value follows from positions and the rig's
 * 0.02 s step. PathTracker is tested alone first and then as the source of a controller's target.
 * Controllers that estimate motion compare positions across frames, so the tests let frames pass
 * before reading a velocity. The last test pauses time to check that this estimate survives a step
 * of zero length.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Splines;
using Orv.VehicleSystem.Runtime.Vehicle.AI;

namespace Orv.VehicleSystem.Tests;

public class AiTargetTests
{
    /// <summary>
    /// Lifts flat (x, z) pairs to points at y = 0, which keeps distances along a straight path
    /// equal to differences in z.
    /// </summary>
    private static Vector3[] Line(params (float X, float Z)[] points) => points.Select(p => new Vector3(p.X, 0, p.Z)).ToArray();

    /// <summary>
    /// The points start at (0, 0, radius) and go towards +x, with the first one not repeated at the
    /// end. The loop is joined only when the path's Closed is set. Sixteen points lie 22.5 degrees
    /// apart.
    /// </summary>
    private static Vector3[] Circle(float radius, int points) =>
        Enumerable.Range(0, points).Select(i => new Vector3(MathF.Sin(i * MathF.Tau / points) * radius, 0, MathF.Cos(i * MathF.Tau / points) * radius)).ToArray();

    /// <summary>
    /// The tracker looks at four points, 15, 25, 35 and 45 m ahead along the path, so a car at z =
    /// 10 sees z = 25, 35, 45 and 55 on the straight. On the bend the straight ends at z = 30: the
    /// first point is still on it and the second is already 5 m past its end, hence index 0. Facing
    /// backwards gives 0 as well, though no point lies straight ahead, so index 0 alone does not
    /// prove that the first point is straight.
    /// </summary>
    [Theory]
    // car at z = 10 on a path along +z; the path's shape -> the last straight point, the weighted bend angle
    [InlineData("straight", 1f, 3, 0f, 1f)]
    [InlineData("bend", 1f, 0, 10f, 89f)]   // straight for 20 m, then a right-angle bend: the first point alone is straight ahead
    [InlineData("straight", -1f, 0, 90f, 90f)] // facing against the path: deviations near 2, the angle held at a right angle
    public void The_path_tracker_measures_how_far_the_path_ahead_bends(string shape, float facing, int forwardTill, float minAngle, float maxAngle)
    {
        using var rig = new AiRig(ground: false);
        var points = shape == "straight"
            ? Line((0, 0), (0, 40), (0, 80), (0, 120))
            : Line((0, 0), (0, 10), (0, 20), (0, 30), (15, 38), (30, 40), (50, 40), (70, 40));
        var tracker = rig.World.CreateObject("Tracker").AddComponent<PathTracker>();
        tracker.Path = rig.Path(false, points);
        var result = new PathCheckResult();
        tracker.CheckPath(new Vector3(0, 0, 10), new Vector3(0, 0, facing), result);
        Assert.Equal(4, result.Points.Length);
        Assert.Equal(forwardTill, result.ForwardTillIndex);
        Assert.InRange(result.MaxDeviationAngle, minAngle, maxAngle);
        if (facing < 0) Assert.All(result.Deviation, d => Assert.InRange(d, 1.9f, 2f));
        if (shape == "straight") Assert.Equal(25, result.Points[0].Z, 0.5f); // 15 m along the path, whichever way the car faces
    }

    [Fact]
    public void The_look_ahead_wraps_on_a_closed_path_and_holds_at_the_end_of_an_open_one()
    {
        using var rig = new AiRig(ground: false);
        var tracker = rig.World.CreateObject("Tracker").AddComponent<PathTracker>();
        var open = rig.Path(false, Line((0, 0), (0, 50), (0, 100)));
        tracker.Path = open;
        var result = new PathCheckResult();
        tracker.CheckPath(new Vector3(0, 0, 80), Vector3.UnitZ, result);
        Assert.Equal(95, result.Points[0].Z, 0.5f);
        // The later points would lie at 105, 115 and 125 m, past the end of the 100 m path, so all
        // three are held at its last point.
        Assert.All(result.Points.Skip(1), p => Assert.Equal(100, p.Z, 0.01f));

        var loop = rig.Path(true, Circle(40, 16));
        tracker.Path = loop;
        var length = loop.Length;
        // Just before the seam, going clockwise (the points' order): the points lie past the start.
        var near = loop.Evaluate(loop.Travel(0, length - 5));
        tracker.CheckPath(near.Position, near.Forward, result);
        Assert.Equal(10f, AiRig.Along(loop, loop.EvaluatePosition(0), result.Points[0]), 0.5f);
        Assert.Equal(20f, AiRig.Along(loop, loop.EvaluatePosition(0), result.Points[1]), 0.5f);
        Assert.InRange(result.CurrentProgress, 0.95f, 1f);
        // Asking for a single point at 15 m has to agree with the first point of the full check,
        // across the seam too.
        var (point, forward) = tracker.GetPoint(near.Position, 15);
        Assert.Equal(result.Points[0], point, new Vec3Tolerance(0.05f));
        Assert.Equal(result.Tangents[0], forward, new Vec3Tolerance(0.01f));
    }

    [Theory]
    [InlineData(false, 20f, true)]  // an open path: a lead past the end is the destination
    [InlineData(true, 20f, false)]  // a closed one wraps and never ends
    public void The_spline_path_controller_leads_by_its_distance(bool closed, float lead, bool reached)
    {
        using var rig = new AiRig(ground: false);
        var container = rig.World.CreateObject("Road").AddComponent<SplineContainer>();
        container.SetPoints(closed ? Circle(30, 12) : Line((0, 0), (0, 50), (0, 100)));
        container.Closed = closed;
        var car = rig.World.CreateObject("Car");
        // On the open path this is z = 95, so a lead of 20 m aims 15 m past the end, and the
        // progress is expected to exceed 1 instead of being held there.
        var near = container.EvaluatePosition(0.95f);
        car.Transform.Position = near;
        var controller = car.AddComponent<SplinePathDirectionController>();
        controller.Path = container;
        controller.Distance = lead;
        controller.Speed = 12;
        rig.Host.RunFrames(2);
        Assert.Equal(reached, controller.IsDestinationReached(near, Vector3.UnitZ, Vector3.Zero, car.Transform));
        // The car stands still, so this velocity is the Speed set above and not a measured one.
        Assert.Equal(12, controller.Velocity.Length(), 0.01f);
        if (closed)
        {
            Assert.InRange(controller.Progress, 0, 0.2f);
            // Adding 1 undoes the wrap. The loop is about 188 m long, so 20 m is about 0.106 of
            // it: progress goes from 0.95 to about 0.056, and (0.056 + 1 - 0.95) * 188 gives the
            // 20 m back.
            Assert.Equal(lead, container.CalculateLength() * (controller.Progress + 1 - 0.95f), 1f);
        }
        else Assert.True(controller.Progress > 1);
    }

    [Fact]
    public void The_target_point_controller_leads_a_moving_object_and_treats_a_jump_as_no_motion()
    {
        using var rig = new AiRig(ground: false);
        var followed = rig.World.CreateObject("Followed");
        followed.Transform.Position = new Vector3(1, 0, 1);
        var controller = rig.World.CreateObject("Car").AddComponent<TargetPointDirectionController>();
        controller.Target = followed.Transform;
        controller.PositionOffset = new Vector3(0, 0, -3);
        controller.PredictionTime = 0.5f;
        // The controller gets a resting position to compare with before the object starts to move.
        rig.Host.RunFrames(2);
        for (var i = 0; i < 5; i++)
        {
            followed.Transform.Position += new Vector3(0, 0, 0.2f); // 10 m/s
            rig.Host.RunFrame();
        }
        Assert.Equal(new Vector3(0, 0, 10), controller.Velocity, new Vec3Tolerance(0.01f));
        // The point is the object's position plus the offset of -3 plus 0.5 s of motion at 10 m/s,
        // so it lies 2 m ahead of the object.
        Assert.Equal(followed.Transform.Position + new Vector3(0, 0, -3 + 5), controller.Position, new Vec3Tolerance(0.01f));

        // Six metres in one 0.02 s frame would be 300 m/s. Taken as motion, it would throw the
        // predicted point 150 m sideways, so the expected velocity is zero.
        followed.Transform.Position += new Vector3(6, 0, 0); // moved by hand, not driven
        rig.Host.RunFrame();
        Assert.Equal(Vector3.Zero, controller.Velocity);
        rig.Host.RunFrame();
        Assert.Equal(Vector3.Zero, controller.Velocity); // standing again
        // With no velocity the point rests 3 m behind the object. The first position is about 1.1
        // m from it and counts as arrived, the second is 6 m away and does not.
        Assert.True(controller.IsDestinationReached(followed.Transform.Position + new Vector3(0.5f, 0, -2), Vector3.UnitZ, Vector3.Zero, followed.Transform));
        Assert.False(controller.IsDestinationReached(followed.Transform.Position + new Vector3(0, 0, 3), Vector3.UnitZ, Vector3.Zero, followed.Transform));
    }

    [Fact]
    public void The_path_tracker_controller_steers_to_the_last_straight_point()
    {
        using var rig = new AiRig(ground: false);
        var car = rig.World.CreateObject("Car");
        car.Transform.Position = new Vector3(0, 0, 10);
        var tracker = car.AddComponent<PathTracker>();
        tracker.Path = rig.Path(false, Line((0, 0), (0, 40), (0, 80), (0, 120)));
        var controller = car.AddComponent<PathTrackerDirectionController>();
        controller.PathTracker = tracker;
        rig.Host.RunFrames(2);
        Assert.Equal(new Vector3(0, 0, 55), controller.Position, new Vec3Tolerance(0.5f)); // 15 + 3 * 10 m ahead
        Assert.Equal(30, controller.Velocity.Z, 0.1f);
        // The position passed in is the origin in all three calls, yet the answer changes with the
        // car's own place on the path and with Closed. Arrival is therefore judged by progress
        // along the path, not by the argument.
        Assert.False(controller.IsDestinationReached(Vector3.Zero, Vector3.UnitZ, Vector3.Zero, car.Transform));
        car.Transform.Position = new Vector3(0, 0, 125);
        rig.Host.RunFrame();
        Assert.True(controller.IsDestinationReached(Vector3.Zero, Vector3.UnitZ, Vector3.Zero, car.Transform));
        tracker.Path!.Closed = true;
        rig.Host.RunFrame();
        Assert.False(controller.IsDestinationReached(Vector3.Zero, Vector3.UnitZ, Vector3.Zero, car.Transform));
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(-10f)] // a negative distance leads the followed object
    public void A_distance_follower_keeps_its_point_behind_the_followed_object_and_never_moves_it_back(float distance)
    {
        using var rig = new AiRig(ground: false);
        var path = rig.Path(false, Line((0, 0), (0, 30), (0, 60), (0, 90), (0, 120), (0, 150)));
        var followed = rig.World.CreateObject("Followed");
        followed.Transform.Position = new Vector3(2, 0, 40);
        var follower = rig.World.CreateObject("Point").AddComponent<SplineDistanceFollower>();
        follower.Spline = path;
        follower.Target = followed.Transform;
        follower.Distance = distance;
        follower.PositionOffset = new Vector3(1.5f, 0, 0);
        rig.Host.RunFrames(2);
        // The followed object's x of 2 is dropped, because the point is measured along the path
        // from the object's projection. The x of 1.5 comes from the offset alone. With a distance
        // of 10 the point is at z = 30, with -10 at z = 50.
        Assert.Equal(new Vector3(1.5f, 0, 40 - distance), follower.Position, new Vec3Tolerance(0.05f));
        for (var i = 0; i < 10; i++)
        {
            followed.Transform.Position -= new Vector3(0, 0, 0.2f); // reversing
            rig.Host.RunFrame();
        }
        // The object has gone back 2 m to z = 38, but the point holds its furthest place. Its
        // velocity still reports the object's -10 m/s, so the two do not describe the same motion
        // while the object reverses.
        Assert.Equal(40 - distance, follower.Position.Z, 0.05f);
        Assert.Equal(-10, follower.Velocity.Z, 0.01f);
        rig.Host.RunFrame(); // standing: a car at the point has arrived
        // One frame at rest brings the velocity to zero, which arrival needs. A car about 1.4 m
        // from the point has then arrived, and one 3 m away has not.
        Assert.True(follower.IsDestinationReached(follower.Position + new Vector3(1, 0, 1), Vector3.UnitZ, Vector3.Zero, followed.Transform));
        Assert.False(follower.IsDestinationReached(follower.Position + new Vector3(0, 0, 3), Vector3.UnitZ, Vector3.Zero, followed.Transform));
    }

    [Fact]
    public void An_ai_car_follower_keeps_its_point_within_reach_of_its_car_and_stops_the_car_once_it_has_caught_up()
    {
        using var rig = new AiRig(ground: false);
        var path = rig.Path(false, Line((0, -50), (0, 50), (0, 150), (0, 250)));
        var followed = rig.World.CreateObject("Followed");
        followed.Transform.Position = new Vector3(0, 0, 100);
        var (driver, body, _) = rig.Bare();
        var follower = body.SceneObject.AddComponent<SplineDistanceAiCarFollower>();
        follower.Spline = path;
        follower.Target = followed.Transform;
        follower.Distance = 5;
        follower.Follower = driver;
        follower.StopOnOverProgress = true;
        // Replaces the target that Bare gave the driver. The link is needed both ways: the
        // follower limits its point by the car's place, and the driver reads its target and stop
        // from the follower.
        driver.DirectionController = follower;
        rig.Host.RunFrames(2);
        Assert.Equal(10, follower.Position.Z, 0.1f); // at most 10 m ahead of the car, not 95
        Assert.False(driver.DestinationReached);
        // Moves the car by hand, as it has no wheels to drive it. The 10 m limit moves along with
        // it and lets the point advance from z = 10 to z = 22.
        body.Transform.Position = new Vector3(0, 0, 12);
        rig.Host.RunFrame();
        followed.Transform.Position = new Vector3(0, 0, 15); // the followed object falls back: rather than come nearer than 2 m ahead of the car, the point stays
        rig.Host.RunFrames(2);
        Assert.Equal(22, follower.Position.Z, 0.1f);
        followed.Transform.Position = new Vector3(0, 0, 14);
        // At z = 30 the car is 8 m past the point held at 22. With StopOnOverProgress set, this
        // has to count as arrival and put the brake fully on.
        body.Transform.Position = new Vector3(0, 0, 30); // the car overtakes its point
        rig.Host.RunFrames(2);
        Assert.True(driver.DestinationReached);
        Assert.Equal(1f, driver.Brake);
    }

    /// <summary>
    /// Each name has to match an arm of the switch that creates the controller, since any other
    /// name ends in its default arm, the police catcher on a path.
    /// </summary>
    public static TheoryData<string> Estimators => ["target point", "distance follower", "police catcher", "police catcher on a path"];

    [Theory]
    [MemberData(nameof(Estimators))]
    public void A_paused_frame_divides_by_nothing_and_keeps_the_last_measured_motion(string kind)
    {
        using var rig = new AiRig(ground: false);
        var followed = rig.World.CreateObject("Followed");
        var path = rig.Path(false, Line((0, -50), (0, 50), (0, 150), (0, 250)));
        var (driver, body, _) = rig.Bare();
        body.Transform.Position = new Vector3(3, 0, -20);
        BaseDirectionController controller = kind switch
        {
            "target point" => rig.World.CreateObject("C").AddComponent<TargetPointDirectionController>(),
            "distance follower" => rig.World.CreateObject("C").AddComponent<SplineDistanceFollower>(),
            "police catcher" => rig.World.CreateObject("C").AddComponent<PoliceCatcher>(),
            _ => body.SceneObject.AddComponent<PoliceCatcherSplinePath>(),
        };
        // Each type needs its own set-up here, because the controllers share no common property
        // for the followed object. A new kind needs an arm in this switch as well, or it runs
        // without a target.
        switch (controller)
        {
            case TargetPointDirectionController c: c.Target = followed.Transform; break;
            case SplineDistanceFollower c: c.Target = followed.Transform; c.Spline = path; c.Distance = 5; break;
            case PoliceCatcher c:
                c.Target = followed.Transform;
                c.Follower = body.Transform;
                c.PositionRows = [new PositionRow(PositionType.SideBack, new Vector3(3, 0, -6)), new PositionRow(PositionType.Side, new Vector3(3, 0, 0))];
                break;
            case PoliceCatcherSplinePath c: c.Target = followed.Transform; c.Follower = driver; c.Path = path; break;
        }
        rig.Host.RunFrames(2);
        for (var i = 0; i < 5; i++)
        {
            followed.Transform.Position += new Vector3(0, 0, 0.1f); // 5 m/s
            rig.Host.RunFrame();
        }
        var measured = Measured(controller);
        Assert.Equal(5, measured.Z, 0.01f);

        // With a time scale of 0 the frame's step is zero. Dividing the 0.05 m nudge by it would
        // give infinity, and the unmoved axes would give 0 / 0, which is not a number. Either
        // would spread into the target point.
        rig.World.Time.TimeScale = 0;
        followed.Transform.Position += new Vector3(0, 0, 0.05f); // nudged while paused
        rig.Host.RunFrames(3);
        // Compared without a tolerance: the last estimate must be kept as it is, not measured
        // again.
        Assert.Equal(measured, Measured(controller));
        Assert.True(float.IsFinite(controller.Position.X) && float.IsFinite(controller.Position.Z), $"{controller.Position}");
        Assert.True(float.IsFinite(controller.Velocity.Z));
        // The rig collects errors reported by the host in this list instead of throwing them, so
        // without this check an exception inside a frame could go unnoticed.
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// The two police catchers are read through TargetVelocity, the motion of the followed object,
    /// and the others through Velocity. That lets one expected value of 5 m/s serve all four kinds.
    /// </summary>
    private static Vector3 Measured(BaseDirectionController controller) => controller switch
    {
        PoliceCatcher c => c.TargetVelocity,
        PoliceCatcherSplinePath c => c.TargetVelocity,
        _ => controller.Velocity,
    };
}

/// <summary>Vectors equal within a tolerance per component.</summary>
internal sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// A component that is not a number makes its comparison false, so a broken vector never passes
    /// as equal, whatever the tolerance.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;

    /// <summary>
    /// Vectors that differ slightly can still be equal here, and equal values must share a hash
    /// code. A constant is the simple way to keep that rule.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
