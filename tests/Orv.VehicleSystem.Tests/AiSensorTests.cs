/*
 * Checks how a car senses its surroundings: the box the tracker measures for the car, its front
 * and side sweeps, the analyzer's decisions built on them, and a camera view test. Tests that need
 * both components get a car from Sensors, place obstacles at known gaps, run a frame and then ask.
 * The tracker is given a length with each sweep, while the analyzer takes its length from
 * SetStopDistance and holds a result until the next frame. Each test builds its own AiRig without
 * ground, so no state passes between tests and only what a test places can be hit.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.VehicleSystem.Runtime.Vehicle.AI;
using Orv.VehicleSystem.Runtime.Vehicle.Parts;

namespace Orv.VehicleSystem.Tests;

public class AiSensorTests
{
    /// <summary>A 1.8 x 1 x 4 m car shell at the origin, facing +z, with a tracker and an analyzer.</summary>
    private static (ObstacleTracker Tracker, ObstacleAnalyzer Analyzer, SceneObject Car) Sensors(AiRig rig, Action<SceneObject>? extra = null)
    {
        var car = rig.World.CreateObject("Car");
        // A centre at 0.7 m and a height of 1 put the shell between y = 0.2 and 1.2. The expected
        // corners and gaps in the tests rest on this, and on the nose and tail lying at z = 2 and
        // z = -2.
        car.Transform.Position = new Vector3(0, 0.7f, 0);
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1, 4);
        // Runs before the tracker is added, so the children it creates are already part of the car
        // when the tracker first measures it.
        extra?.Invoke(car);
        var tracker = car.AddComponent<ObstacleTracker>();
        var analyzer = car.AddComponent<ObstacleAnalyzer>();
        rig.Host.RunFrame();
        return (tracker, analyzer, car);
    }

    [Fact]
    public void The_tracker_measures_the_cars_own_box_and_ignores_its_own_colliders()
    {
        using var rig = new AiRig(ground: false);
        var (tracker, _, car) = Sensors(rig, c =>
        {
            // Each child would stretch the measured box if it counted: the trigger sideways, the
            // disabled collider forwards, the loose part backwards. The last two also lie within
            // the 15 m front and back sweeps, so they test the sweeps too.
            var wheelArch = c.CreateChild("Trigger");
            wheelArch.Transform.LocalPosition = new Vector3(6, 0, 0);
            wheelArch.AddComponent<SphereCollider>().IsTrigger = true;
            var off = c.CreateChild("Switched off");
            off.Transform.LocalPosition = new Vector3(0, 0, 8);
            off.AddComponent<BoxCollider>().Enabled = false;
            var loose = c.CreateChild("Loose bumper");
            loose.Transform.LocalPosition = new Vector3(0, 0, -9);
            loose.AddComponent<BoxCollider>();
            loose.AddComponent<VehicleHitPartStateRigidbodyPush>();
        });
        Assert.Equal(1.8f, tracker.Width, 0.01f);
        Assert.Equal(1f, tracker.Height, 0.01f);
        Assert.Equal(4f, tracker.Lenght, 0.01f);
        // The corners are world points, not local ones: 0.7 - 0.5 gives the lower y of 0.2 and 0.7
        // + 0.5 the upper y of 1.2.
        Assert.Equal(new Vector3(0.9f, 0.2f, 2), tracker.FRB, new Vec3Tolerance(0.01f));
        Assert.Equal(new Vector3(-0.9f, 1.2f, -2), tracker.BLT, new Vec3Tolerance(0.01f));

        // Its own shell (and the loose bumper behind it) never count as obstacles.
        Assert.False(tracker.CheckObstaclesSide(Side.Back, 15));
        tracker.CheckObstaclesFront(15);
        Assert.False(tracker.FrontCastResult.Hit);
        // A miss reports the full sweep length as its distance, so code that compares distances
        // reads a clear side as 15 m of room, not as zero.
        Assert.Equal(15, tracker.FrontCastResult.HitDistance);
        // The number 8 is cast straight to Side, and the tracker has to answer it with no hit
        // instead of throwing.
        Assert.False(tracker.CheckObstaclesSide((Side)8, 15));
        Assert.NotNull(car);
    }

    [Fact]
    public void A_turned_car_measures_its_box_in_its_own_frame()
    {
        using var rig = new AiRig(ground: false);
        var car = rig.World.CreateObject("Car");
        car.Transform.Position = new Vector3(5, 0.7f, -3);
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1, 4);
        var tracker = car.AddComponent<ObstacleTracker>();
        rig.Host.RunFrame();
        // A quarter turn lays the car's length along the world x axis, so a box measured on world
        // axes would give these two sizes swapped.
        Assert.Equal(1.8f, tracker.Width, 0.01f);
        Assert.Equal(4f, tracker.Lenght, 0.01f);
        // The local corner (0.9, -0.5, 2) turns to (2, -0.5, -0.9) and lands at about (7, 0.2,
        // -3.9) in the world.
        Assert.Equal(car.Transform.TransformPoint(new Vector3(0.9f, -0.5f, 2)), tracker.FRB, new Vec3Tolerance(0.01f));
    }

    [Theory]
    // a camera at the origin looking along +z; the point, the widening of the view -> in view
    [InlineData(0f, 0f, 10f, 0f, true)]
    [InlineData(0f, 0f, -10f, 0f, false)]   // behind the camera
    [InlineData(30f, 0f, 10f, 0f, false)]   // well off to the right
    [InlineData(30f, 0f, 10f, 2f, true)]    // inside a view widened by two screens on each side
    [InlineData(0f, 0f, -10f, 5f, false)]   // behind stays out, however wide the view
    public void The_camera_view_test_takes_points_in_front_within_the_widened_screen(float x, float y, float z, float offset, bool inView)
    {
        using var rig = new AiRig(ground: false);
        var camera = rig.World.CreateObject("Camera").AddComponent<Orv.Engine.Rendering.Camera>();
        // No frame runs before this call, so the answer has to come from the camera's state as it
        // stands.
        Assert.Equal(inView, Orv.VehicleSystem.Runtime.Race.Tools.Extensions.InCameraView(camera, new Vector3(x, y, z), offset));
    }

    [Fact]
    public void Sweeps_report_the_first_obstacle_with_its_distance_point_and_velocity()
    {
        using var rig = new AiRig(ground: false);
        var (tracker, _, _) = Sensors(rig);
        var wall = rig.Box(new Vector3(0, 1, 7.5f), new Vector3(6, 2, 1)); // its face 5 m ahead of the car's nose
        var mover = rig.World.CreateObject("Moving car");
        mover.Transform.Position = new Vector3(-4, 0.7f, 0);
        mover.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1, 4);
        var body = mover.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(0, 0, 3);
        // The box spans z = -2.8 to -1.8 and so overlaps the tail at -2 by 0.2 m. The back sweep
        // starts inside it, which is why the hit below has distance 0 and no surface point of its
        // own.
        var touching = rig.Box(new Vector3(0, 0.7f, -2.3f), new Vector3(1, 1, 1)); // against the tail
        rig.Host.RunFrame();

        tracker.CheckObstaclesFront(15);
        var front = tracker.FrontCastResult;
        Assert.True(front.Hit && front.Center.Hit && front.Left.Hit && front.Right.Hit);
        Assert.Same(front.Center, front.ClosestCastHit);
        Assert.Equal(5, front.HitDistance, 0.05f);
        // The wall has no rigid body and reports zero velocity, whereas the moving car below
        // reports that of its body.
        Assert.Equal(Vector3.Zero, front.Center.Velocity);
        Assert.Same(wall.SceneObject, front.Center.HitObject);

        Assert.True(tracker.CheckObstaclesSide(Side.Left, 5));
        var left = tracker.SideCastResult(Side.Left).Result;
        Assert.Same(mover, left.HitObject);
        Assert.Equal(new Vector3(0, 0, 3), left.Velocity, new Vec3Tolerance(0.01f));
        // The two shells are 2.2 m apart, from x = -0.9 to x = -3.1, so the 1.2 m expected here is
        // not the plain gap between them.
        Assert.Equal(1.2f, left.HitDistance, 0.15f);

        Assert.True(tracker.CheckObstaclesSide(Side.Back, 5));
        var back = tracker.SideCastResult(Side.Back).Result;
        Assert.Equal(0, back.HitDistance);
        Assert.Equal(new Vector3(0, 0.7f, -2), back.HitPoint, new Vec3Tolerance(0.01f)); // the sweep's origin

        // Ignored twice, removed once: still ignored; removed again: seen.
        tracker.AddIgnore(touching.SceneObject, false);
        tracker.AddIgnore(touching.SceneObject, true);
        tracker.RemoveIgnore(touching.SceneObject, false);
        Assert.False(tracker.CheckObstaclesSide(Side.Back, 5));
        tracker.RemoveIgnore(touching.SceneObject, true);
        Assert.True(tracker.CheckObstaclesSide(Side.Back, 5));
    }

    [Theory]
    // obstacle's speed along +z, the car's, metres to the target -> an obstacle worth steering round
    [InlineData(0f, 10f, 30f, true)]
    [InlineData(0f, 10f, 5f, false)]   // beyond the target: drive on to the target
    [InlineData(15f, 10f, 30f, false)] // driving away faster: the gap opens
    [InlineData(5f, 10f, 30f, true)]   // slower in the same lane
    public void An_obstacle_counts_when_it_lies_before_the_target_and_the_car_closes_in_on_it(float obstacleSpeed, float carSpeed, float target, bool valid)
    {
        using var rig = new AiRig(ground: false);
        var (_, analyzer, car) = Sensors(rig);
        var ahead = rig.World.CreateObject("Ahead");
        // The obstacle's rear face is at z = 10, 8 m from the nose and within the sweep. A target
        // at z = 5 therefore lies before it and one at 30 beyond it.
        ahead.Transform.Position = new Vector3(0, 0.7f, 12);
        ahead.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1, 4);
        var body = ahead.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(0, 0, obstacleSpeed);
        rig.Host.RunFrame();
        analyzer.SetStopDistance(10);
        var front = analyzer.FrontCastResult;
        Assert.True(front.Hit);
        // The car's shell has no rigid body, so its speed exists only as this argument. At 10
        // against 15 the gap grows by 5 m/s, and the obstacle does not count.
        Assert.Equal(valid, analyzer.HasValidObstacle(front.ClosestCastHit, new Vector3(0, 0, target), car.Transform.Position, new Vector3(0, 0, carSpeed)));
    }

    /// <summary>
    /// The thresholds keep the car from flipping between directions. It stays on its preferred way
    /// while that side holds more than a quarter of the total room, but once going the other way it
    /// needs more than three quarters to change back. In the last row 6 of 14 m is above 3.5, so it
    /// keeps going forwards.
    /// </summary>
    [Theory]
    // prefers reversing, reversing now, room in front and behind (none: nothing within the sweep) -> reverse
    [InlineData(true, true, 10f, 4f, true)]    // 4 > 0.25 * 14: keeps reversing
    [InlineData(true, false, 10f, 4f, false)]  // 4 is not above 0.75 * 14: keeps going forwards
    [InlineData(true, false, 10f, null, true)]
    [InlineData(false, false, null, 4f, false)]
    [InlineData(false, true, 4f, 10f, true)]   // 4 < 0.75 * 14
    [InlineData(false, false, 2f, 12f, true)]  // 2 < 0.25 * 14
    [InlineData(false, false, 6f, 8f, false)]
    public void A_turn_around_goes_the_preferred_way_unless_that_side_is_short_of_room(bool preferBack, bool reversing, float? front, float? back, bool reverse)
    {
        using var rig = new AiRig(ground: false);
        var (_, analyzer, _) = Sensors(rig);
        // Half the box's depth is added to the gap, so that its near face, not its centre, lies f
        // metres from the nose. For f = 10 the centre is at 12.5 and the face at 12.
        if (front is { } f) rig.Box(new Vector3(0, 0.7f, 2 + f + 0.5f), new Vector3(8, 2, 1));
        if (back is { } b) rig.Box(new Vector3(0, 0.7f, -2 - b - 0.5f), new Vector3(8, 2, 1));
        rig.Host.RunFrame();
        analyzer.SetStopDistance(10); // sweeps of 15 m
        Assert.Equal(reverse, analyzer.CheckTurnAround(preferBack, reversing));
    }

    [Fact]
    public void Reversing_towards_a_wall_half_a_metre_behind_raises_a_warning_and_sweeps_once_a_frame()
    {
        using var rig = new AiRig(ground: false);
        var (tracker, analyzer, car) = Sensors(rig);
        var wall = rig.Box(new Vector3(0, 0.7f, -3), new Vector3(8, 2, 1));
        rig.Host.RunFrame();
        analyzer.SetStopDistance(1);
        Assert.Equal(2, analyzer.CastDistance);
        // Heading, target and velocity all point backwards, so the wall that matters is the one
        // behind: its face is at z = -2.5, half a metre from the tail.
        analyzer.CheckSteering(new Vector3(0, 0, -1), new Vector3(0, 0, -20), car.Transform.Position, new Vector3(0, 0, -2));
        Assert.True(analyzer.HasHasWarning);
        Assert.Equal(0.5f, analyzer.WarningDistance, 0.05f);
        // The wall moves without a frame being run, which separates a held result from a fresh
        // sweep: a new one would find nothing within 2 m.
        wall.SceneObject.Transform.Position += new Vector3(0, 0, -20);
        Assert.True(analyzer.SideCastResult(Side.Back).Result.Hit); // swept once this frame: the answer stands
        rig.Host.RunFrame();
        Assert.False(analyzer.HasHasWarning); // a new frame clears the warning and sweeps again
        Assert.False(analyzer.SideCastResult(Side.Back).Result.Hit);
        Assert.NotNull(tracker);
    }
}
