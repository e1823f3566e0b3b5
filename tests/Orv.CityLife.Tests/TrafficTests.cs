/*
 * Checks the spline traffic in six areas: speed ramps and road switching, junction choice,
 * spawning and pooling, collision avoidance, parking, and giving way. Tests of a single behaviour
 * place cars by hand with the rig's Car, while those about routes, the pool or parking let a
 * controller spawn them. A route is usually disabled after its first car, so that one car can be
 * followed without a replacement appearing. Waits are given in seconds or frames at 60 to the
 * second, and the expected positions follow from speed, time and the spacing of the road points.
 */
using System.Numerics;
using Orv.Core.Runtime.CityMapTraffic;
using Orv.Engine;
using Orv.Engine.Splines;

namespace Orv.CityLife.Tests;

public sealed class TrafficMovementTests
{
    /// <summary>
    /// The rows imply an acceleration of 10 and a deceleration of 20 a second: 0 to 10 takes 1 s,
    /// 10 to 0 takes 0.5 s, and 5 to −5 is also 10 units at 20. The override of 50 replaces only
    /// the deceleration, giving 10 / 50 = 0.2 s.
    /// </summary>
    [Theory]
    // from, to, override deceleration, seconds to arrive
    [InlineData(0f, 10f, -1f, 1f)]
    [InlineData(10f, 0f, -1f, 0.5f)]
    [InlineData(10f, 0f, 50f, 0.2f)]
    [InlineData(0f, 10f, 50f, 1f)] // rising always uses the acceleration
    [InlineData(5f, -5f, -1f, 0.5f)] // reversing is approached by the deceleration rule
    [InlineData(-5f, 5f, -1f, 1f)]
    public void A_speed_ramp_takes_its_rate_and_ends_exactly_on_the_target(float from, float to, float overrideRate, float seconds)
    {
        using var rig = new TrafficRig();
        var road = rig.Straight("road", 0, 1000, 50);
        var car = rig.Car(road, from);
        // One frame lets the car start before the ramp is set, so starting up cannot overwrite the
        // target.
        rig.Host.RunFrames(1);
        var movement = car.Movement!;
        movement.SetTargetSpeed(to, overrideRate);
        var frames = rig.Host.RunUntil(() => !movement.IsTransitioningSpeed, 200);
        // Within a frame of the time the rate gives (the fake clock's frames are 1/60 s to the tick).
        Assert.InRange(frames, seconds * 60f - 1f, seconds * 60f + 1f);
        Assert.Equal(to, movement.GetCurrentSpeed());
        // The override lasts for one ramp; back at −1, the next braking uses the car's own rate
        // again.
        Assert.Equal(-1f, movement.OverrideDecelerationRate);
    }

    /// <summary>
    /// The road's limit is kept as it was given, and only the target derived from it is cut down to
    /// 70.
    /// </summary>
    [Fact]
    public void Targets_are_capped_at_the_cars_top_speed()
    {
        using var rig = new TrafficRig();
        var car = rig.Car(rig.Straight("road", 0, 100), 0);
        car.Movement!.SetRoadSpeedLimit(100f);
        Assert.Equal(70f, car.Movement.TargetSpeed);
        Assert.Equal(100f, car.Movement.roadSpeedLimit);
    }

    [Fact]
    public void Switching_roads_keeps_the_distance_driven_past_the_node_and_turns_round_on_a_road_running_against_it()
    {
        using var rig = new TrafficRig();
        var a = rig.Straight("a", 0, 40);
        // b runs from x 80 back to x 0: against a at their shared point x 20 (b's point 6 of 8).
        var b = rig.Straight("b", 80, 0);
        var node = rig.Node("n", (a, 2), (b, 6));
        // Point 2 of a is x = 20, so the car starts 2 units past the node, at x = 22.
        var car = rig.Car(a, 0, percent: a.Travel(a.GetPointPercent(2), 2f));
        rig.Host.RunFrames(1);
        car.Movement!.SwitchSpline(node.Connections[0], node.Connections[1]);
        Assert.Same(b, car.Follower!.Spline);
        // b runs towards lower x, so a car that keeps its heading has to follow it backward.
        // Carrying the 2 units over in b's own direction would have put it at x = 18.
        Assert.Equal(SplineDirection.Backward, car.Follower.Direction);
        Assert.Equal(22f, car.Transform.Position.X, 0.05f);
    }
}

public sealed class TrafficJunctionTests
{
    [Fact]
    public void Fork_weights_share_the_cars_out_between_staying_and_each_branch()
    {
        using var rig = new TrafficRig();
        var main = rig.Straight("main", 0, 100);
        var left = rig.Road("left", new Vector3(50, 0, 0), new Vector3(55, 0, 10), new Vector3(60, 0, 30));
        var right = rig.Road("right", new Vector3(50, 0, 0), new Vector3(55, 0, -10), new Vector3(60, 0, -30));
        // The order of the connections matters: weights, valid paths and the selected result all
        // use these indices, with the car's own road at 0.
        var node = rig.Node("fork", (main, 5), (left, 0), (right, 0));
        var car = rig.Car(main, 10, seed: 7, percent: main.GetPointPercent(4));
        rig.Host.RunFrames(1);
        var handler = car.JunctionHandler!;
        var counts = new int[3];
        const int draws = 20000;
        for (var i = 0; i < draws; i++)
        {
            // The 0 names the connection the car arrives on, here the main road.
            var valid = handler.GetValidForwardPaths(node.Connections, 0);
            counts[handler.SelectWeightedPath(node.Connections, valid, [2f, 1f, 1f])]++;
        }
        // Weights 2, 1, 1 add up to 4, so the shares are 2/4, 1/4 and 1/4. Over 20000 draws the
        // spread is about 0.0035, far inside the tolerance of 0.02, and the fixed seed makes each
        // run the same.
        Assert.Equal(0.5, counts[0] / (double)draws, 0.02);
        Assert.Equal(0.25, counts[1] / (double)draws, 0.02);
        Assert.Equal(0.25, counts[2] / (double)draws, 0.02);
        // All weights 0: always the road.
        Assert.Equal(0, handler.SelectWeightedPath(node.Connections, handler.GetValidForwardPaths(node.Connections, 0), [0f, 0f, 0f]));
    }

    [Theory]
    [InlineData(new[] { 0f, 1f, 0f }, "left")]
    [InlineData(new[] { 0f, 0f, 0f }, "main")]
    public void A_car_passing_a_fork_takes_the_branch_its_weights_give(float[] weights, string expected)
    {
        using var rig = new TrafficRig();
        var main = rig.Straight("main", 0, 100);
        var left = rig.Road("left", new Vector3(50, 0, 0), new Vector3(55, 0, 10), new Vector3(60, 0, 30));
        var right = rig.Road("right", new Vector3(50, 0, 0), new Vector3(55, 0, -10), new Vector3(60, 0, -30));
        var node = rig.Node("fork", (main, 5), (left, 0), (right, 0));
        node.SceneObject.AddComponent<RoadJunction>().weights = weights;
        var car = rig.Car(main, 10, seed: 3, percent: main.GetPointPercent(4));
        // From x = 40 at 10 units a second the car passes the fork at x = 50 after about a second
        // and is then some 5 units beyond it, well short of the branch's end.
        rig.Seconds(1.5f);
        Assert.Equal(expected, car.Follower!.Spline!.Name);
    }

    /// <summary>
    /// The weights put everything on the left branch, so a truck still on the main road has ignored
    /// them; the speed sign at the same node applies to it all the same.
    /// </summary>
    [Fact]
    public void A_speed_sign_sets_the_road_limit_of_every_passing_car_and_a_truck_goes_straight_on()
    {
        using var rig = new TrafficRig();
        var main = rig.Straight("main", 0, 100);
        var left = rig.Road("left", new Vector3(50, 0, 0), new Vector3(55, 0, 10), new Vector3(60, 0, 30));
        var node = rig.Node("fork", (main, 5), (left, 0));
        node.SceneObject.AddComponent<TrafficSpeedNode>().maxSpeed = 4f;
        node.SceneObject.AddComponent<RoadJunction>().weights = [0f, 1f];
        var truck = rig.Car(main, 10, percent: main.GetPointPercent(4), template: TrafficRig.CarTemplate("truck", large: true));
        rig.Seconds(1.5f);
        Assert.Equal(4f, truck.Movement!.roadSpeedLimit);
        Assert.Same(main, truck.Follower!.Spline);
    }

    /// <summary>
    /// The first road takes 1.5 s at 20 units a second, and the second, about 21 units long, a
    /// little over one more. After 2 s the car is therefore on the second road, and after 3.5 s it
    /// is past the end.
    /// </summary>
    [Fact]
    public void At_a_road_end_a_car_merges_onto_the_next_road_and_where_the_road_really_ends_it_goes_back_to_the_pool()
    {
        using var rig = new TrafficRig();
        var first = rig.Straight("first", 0, 30);
        var second = rig.Road("second", new Vector3(30, 0, 0), new Vector3(40, 0, 5), new Vector3(50, 0, 5));
        // Point 3 is the last point of the first road and point 0 the first of the second, so the
        // car can only go on by changing roads.
        rig.Node("merge", (first, 3), (second, 0));
        var route = new SplineTrafficRoute(first) { maxSpeed = 20f, trafficDensity = 1f, maxCarsOnRoute = 1 };
        var (controller, pool) = rig.Traffic(5, route);
        var despawned = new List<TrafficCar>();
        controller.OnCarDespawned += despawned.Add;
        rig.Host.RunFrames(2);
        var car = Assert.Single(controller.GetActiveCars());
        // Without this the route would send out a new car as soon as the first one left, and the
        // counts below would not reach 0.
        route.isEnabled = false;
        rig.Seconds(2f);
        Assert.Same(second, car.Follower!.Spline);
        Assert.Empty(despawned);
        rig.Seconds(1.5f);
        Assert.Same(car, Assert.Single(despawned));
        // The car has to be given back everywhere: in the pool, in the route's count, and as an
        // object that is no longer active.
        Assert.Equal(0, pool.ActiveCount);
        Assert.Equal(0, route.CurrentCarCount);
        Assert.False(car.SceneObject.ActiveSelf);
    }
}

public sealed class TrafficSpawningTests
{
    [Fact]
    public void Spawning_never_goes_past_the_car_limit_also_with_routes_added_while_the_game_runs()
    {
        using var rig = new TrafficRig();
        // Each route alone could hold 40 cars, so what stops the spawning at 30 is the total and
        // not a route's own limit.
        SplineTrafficRoute Route(float z) => new(rig.Straight("road " + z, 0, 2000, 100, z)) { trafficDensity = 1f, maxCarsOnRoute = 40, spawnInterval = 0.05f, maxSpeed = 10f };
        var (controller, pool) = rig.Traffic(11, Route(0), Route(10), Route(20));
        controller.maxTotalCars = 30;
        // Larger than the car limit, so the pool running out cannot be what holds the number down.
        pool.maxPoolSize = 100;
        // Below the minimum every route spawns each frame without waiting for its interval.
        rig.Host.RunFrames(2);
        // Three routes over two frames could put out 6 cars; the count stops at the minimum of 5,
        // after which the routes wait for their intervals.
        Assert.Equal(5, pool.ActiveCount);
        var most = 0;
        for (var i = 0; i < 120; i++)
        {
            // The whole array is replaced while cars are driving, so the limit has to hold over
            // old and new routes together.
            if (i == 40) controller.trafficRoutes = [.. controller.trafficRoutes, Route(30), Route(40), Route(50), Route(60)];
            rig.Host.RunFrames(1);
            // Taken after every frame, so an overshoot that is corrected a moment later is still
            // caught.
            most = Math.Max(most, pool.ActiveCount);
        }
        Assert.Equal(30, most);
        Assert.Equal(30, controller.activeCarsCount);
        // The roads are 2000 long and two seconds at 10 cover only 20, so no car has left and the
        // total spawned equals the number active.
        Assert.Equal(30, controller.totalCarsSpawned);
        Assert.Equal(30, controller.GetActiveCars().Count);
    }

    [Fact]
    public void A_route_without_large_vehicles_only_gets_small_cars_and_a_full_route_spawns_nothing()
    {
        using var rig = new TrafficRig();
        var small = new SplineTrafficRoute(rig.Straight("small only", 0, 2000, 100)) { allowLargeVehicles = false, trafficDensity = 1f, maxCarsOnRoute = 8 };
        var (controller, pool) = rig.Traffic(3, small);
        // Even at the top speed of 70 a car covers 700 of the 2000 units in ten seconds, so nobody
        // leaves and the 8 is the route's limit at work.
        rig.Seconds(10f);
        Assert.Equal(8, pool.ActiveCount);
        Assert.All(controller.GetActiveCars(), c => Assert.False(c.IsLargeVehicle));
        Assert.Equal(8, small.CurrentCarCount);
    }

    [Fact]
    public void A_spawned_car_starts_hidden_at_the_routes_start_and_shows_after_its_delay()
    {
        using var rig = new TrafficRig();
        var route = new SplineTrafficRoute(rig.Straight("road", 10, 500, 50, 3f)) { trafficDensity = 1f, maxCarsOnRoute = 1, maxSpeed = 12f };
        var (controller, _) = rig.Traffic(2, route);
        TrafficCar? spawned = null;
        // Subscribed before the first frame, because the controller spawns within the first two;
        // ??= keeps the first car.
        controller.OnCarSpawned += c => spawned ??= c;
        rig.Host.RunFrames(2);
        Assert.NotNull(spawned);
        // The model is hidden but the car is already set up, with its follower at the route's
        // speed.
        Assert.False(spawned.carRenderer!.ActiveSelf);
        Assert.Equal(12f, spawned.Follower!.FollowSpeed);
        rig.Seconds(0.2f);
        Assert.True(spawned.carRenderer.ActiveSelf);
        // The road lies at z = 3, so a car shown before being placed on it would stand out here
        // with z = 0.
        Assert.Equal(3f, spawned.Transform.Position.Z, 0.01f);
    }
}

public sealed class TrafficAvoidanceTests
{
    /// <summary>
    /// The blocker stands at x = 40 and the car comes from x = 25 at 10 units a second. The
    /// blocker's own avoidance is off, so only the second car reacts.
    /// </summary>
    [Fact]
    public void A_car_brakes_behind_a_standing_car_and_after_five_seconds_stuck_gives_it_up()
    {
        using var rig = new TrafficRig();
        var road = rig.Straight("road", 0, 200, 20);
        var blocker = rig.Car(road, 0, percent: road.Travel(0, 40f));
        blocker.CollisionAvoidance!.enableCollisionAvoidance = false;
        var car = rig.Car(road, 10, percent: road.Travel(0, 25f));
        rig.Host.RunFrames(2);
        var avoidance = car.CollisionAvoidance!;
        // 15 units to the blocker's centre: inside the ray, beyond the slow-down distance: nothing yet.
        Assert.Same(blocker, avoidance.CurrentBlockingCar);
        // Another 0.6 s at 10 brings the distance from about 15 to about 9 units, where slowing
        // down begins.
        rig.Seconds(0.6f);
        Assert.True(avoidance.IsAvoiding);
        // The speed from before the braking is remembered, so that the car can return to it once
        // it stops avoiding.
        Assert.Equal(10f, avoidance.OriginalSpeed);
        rig.Seconds(1.5f);
        Assert.True(avoidance.IsEmergencyBraking);
        Assert.Equal(0f, car.Movement!.GetCurrentSpeed());
        var stoppedAt = car.Transform.Position.X;
        // Still short of five seconds stuck, so the car must not have moved; the second that
        // follows takes it over the limit.
        rig.Seconds(4.5f);
        Assert.Equal(stoppedAt, car.Transform.Position.X, 0.01f);
        rig.Seconds(1f);
        // The blocker has not gone away. It has to be on the ignore list, or the ray would find it
        // again and the car would stay where it is.
        Assert.Contains(blocker, avoidance.IgnoredCars);
        Assert.False(avoidance.IsAvoiding);
        rig.Seconds(1f);
        Assert.True(car.Transform.Position.X > stoppedAt + 2f);
    }
}

public sealed class TrafficParkingTests
{
    [Fact]
    public void A_car_pulls_into_a_free_bay_waits_reverses_out_and_drives_on_with_a_cooldown()
    {
        using var rig = new TrafficRig();
        var (road, bay, parking, route, controller) = Bay(rig, withNode: true);
        var node = bay.GetJunction(2)!.GetComponent<ParkingNode>()!;
        var car = Assert.Single(controller.GetActiveCars());
        var behavior = car.ParkingBehavior!;
        var states = new List<TrafficParkingBehavior.ParkingState>();
        var completed = 0;
        // Runs at the moment of completion, so it checks that the bay is already free when
        // listeners are told.
        behavior.OnParkingCompleted += _ =>
        {
            completed++;
            Assert.False(parking.IsOccupied);
        };

        rig.Host.RunUntil(() =>
        {
            // Adds a state only when it differs from the last one, which leaves the sequence of
            // changes rather than one entry per frame.
            if (states.Count == 0 || states[^1] != behavior.CurrentState) states.Add(behavior.CurrentState);
            return completed > 0;
        }, 60 * 60);
        Assert.Equal(
            [TrafficParkingBehavior.ParkingState.Normal, TrafficParkingBehavior.ParkingState.EnteringParking, TrafficParkingBehavior.ParkingState.WaitingAtParking,
             TrafficParkingBehavior.ParkingState.ExitingParking, TrafficParkingBehavior.ParkingState.Normal],
            states);
        Assert.Same(road, car.Follower!.Spline);
        Assert.True(behavior.IsOnParkingCooldown);
        // The bay may be free again, but the car's cooldown has to keep it from turning straight
        // back in.
        Assert.False(parking.CanCarEnter() && behavior.CanUseParkingRoute(parking));
        Assert.False(node.IsActive);
        Assert.True(car.CollisionAvoidance!.Enabled);
        // It drives on along the road once the reverse speed has turned back to its limit.
        rig.Seconds(3f);
        // From the reverse speed of −3 to 10 takes 13 / 10 = 1.3 s at the car's acceleration, so
        // three seconds are enough to reach the limit and get past x = 70.
        Assert.Equal(10f, car.Movement!.GetCurrentSpeed());
        Assert.True(car.Transform.Position.X > 70f);
        Assert.Same(road, car.Follower.Spline);
    }

    [Fact]
    public void A_car_backing_out_of_a_bay_past_a_fork_takes_no_branch_and_comes_back_to_its_road()
    {
        using var rig = new TrafficRig();
        // A cross street leaves from the bay's entry, and the fork there sends every car that may turn into it.
        var (road, bay, _, _, controller) = Bay(rig, withNode: true, crossStreet: true);
        var cross = rig.World.Find("cross")!.GetComponent<SplinePath>()!;
        var car = Assert.Single(controller.GetActiveCars());
        var behavior = car.ParkingBehavior!;
        var completed = 0;
        behavior.OnParkingCompleted += _ => completed++;
        // Collects every road the car was on, so even a single frame on the cross street would be
        // noticed.
        var splines = new HashSet<SplinePath?>();
        var farthest = 0f;
        var last = car.Transform.Position;
        rig.Host.RunUntil(() =>
        {
            splines.Add(car.Follower!.Spline);
            // At 10 units a second a frame covers about 0.17, so a step above 0.5 means the car
            // was put down at a wrong place during a change of roads.
            farthest = MathF.Max(farthest, Vector3.Distance(last, car.Transform.Position));
            last = car.Transform.Position;
            return completed > 0;
        }, 60 * 60);
        Assert.Equal(1, completed);
        Assert.DoesNotContain(cross, splines);
        // Shows that the car did go into the bay; without that, staying off the cross street would
        // prove nothing about backing out.
        Assert.Contains(bay, splines);
        Assert.Same(road, car.Follower!.Spline);
        // No frame moved it further than a car drives in one.
        Assert.InRange(farthest, 0f, 0.5f);
    }

    /// <summary>
    /// A road along x with a bay branching off at x 60 (its node holding cars for exactly 3 s), and one small car spawned
    /// at the road's start; with <paramref name="crossStreet"/> a cross street leaves the same node towards −z, and the
    /// node's weights send a car at the fork into it.
    /// </summary>
    private static (SplinePath Road, SplinePath Bay, ParkingRoute Parking, SplineTrafficRoute Route, SplineTrafficController Controller) Bay(TrafficRig rig, bool withNode,
        bool crossStreet = false)
    {
        // With a point every 20 units, point 3 is x = 60, where the bay and the cross street
        // begin.
        var road = rig.Straight("road", 0, 300, 20);
        var bay = rig.Road("bay", new Vector3(60, 0, 0), new Vector3(66, 0, 3), new Vector3(72, 0, 5));
        if (crossStreet)
        {
            var cross = rig.Road("cross", new Vector3(60, 0, 0), new Vector3(60, 0, -20), new Vector3(60, 0, -40), new Vector3(60, 0, -60));
            // The weights follow the connections: road, bay, cross street. Only the last has any,
            // so the bay is entered through its parking route and not through the fork.
            rig.Node("entry", (road, 3), (bay, 0), (cross, 0)).SceneObject.AddComponent<RoadJunction>().weights = [0f, 0f, 1f];
        }
        else rig.Node("entry", (road, 3), (bay, 0));
        // A node with random waiting off gives a fixed wait; without a node the car uses its own
        // waiting time at the bay's end.
        if (withNode) rig.Node("bay end", (bay, 2)).SceneObject.AddComponent<ParkingNode>().randomizeWaitTime = false;
        var parking = bay.SceneObject.AddComponent<ParkingRoute>();
        parking.parkingSpline = bay;
        parking.enterProbability = 1f;
        var route = new SplineTrafficRoute(road) { maxSpeed = 10f, trafficDensity = 1f, maxCarsOnRoute = 1, allowLargeVehicles = false };
        var (controller, _) = rig.Traffic(9, route);
        rig.Host.RunFrames(2);
        // Leaves exactly one car on the road; a test that wants another can enable the route again
        // for a frame.
        route.isEnabled = false;
        return (road, bay, parking, route, controller);
    }

    [Fact]
    public void A_reversing_car_pauses_for_traffic_approaching_the_entry_and_creeps_after_two_seconds()
    {
        using var rig = new TrafficRig();
        var (_, _, _, route, controller) = Bay(rig, withNode: false);
        var car = controller.GetActiveCars()[0];
        // Without a parking node the car waits 5 s at the bay's end.
        rig.Host.RunUntil(() => car.ParkingBehavior!.CurrentState == TrafficParkingBehavior.ParkingState.WaitingAtParking, 60 * 30);
        // A car comes up the road towards the entry while the first one reverses (the road's follower carries it).
        var standing = controller.GetActiveCars().Count;
        // Enabled for one frame with room for a second car, then disabled again, so exactly one
        // joins.
        route.isEnabled = true;
        route.maxCarsOnRoute = 2;
        // At 0.01 units a second the new car moves less than 0.1 in the whole rest of the test, so
        // it stays behind the entry and the pause never ends by itself.
        route.maxSpeed = 0.01f;
        rig.Host.RunFrames(1);
        route.isEnabled = false;
        Assert.Equal(standing + 1, controller.GetActiveCars().Count);
        // Just over the 5 s wait, so the car has begun to reverse.
        rig.Seconds(5.1f);
        var behavior = car.ParkingBehavior!;
        Assert.Equal(TrafficParkingBehavior.ParkingState.ExitingParking, behavior.CurrentState);
        rig.Seconds(0.5f);
        Assert.True(behavior.IsWaitingForClearance);
        rig.Seconds(1.55f);
        Assert.True(behavior.IsWaitingForClearance);
        // About 5.6 s after the wait began the car was seen pausing, and now 7.65 s have gone, so
        // the two seconds of pause are over.
        rig.Seconds(0.5f);
        // Two seconds of pause: one frame's creep, then paused again.
        Assert.True(behavior.IsWaitingForClearance);
        // Either value fits: −3 in the single frame of creeping, 0 as soon as it is paused again.
        Assert.True(car.Movement!.TargetSpeed == 0f || car.Movement.TargetSpeed == -3f);
    }
}

public sealed class TrafficGiveWayTests
{
    /// <summary>A main road along x and a side road crossing it at x 50 towards +z, which gives way; the zone's radius is 4.</summary>
    private static (SplinePath Main, SplinePath Side, TrafficGiveWay Zone) Crossing(TrafficRig rig)
    {
        var main = rig.Straight("main", 0, 200, 20);
        var side = rig.Road("side", new Vector3(50, 0, -40), new Vector3(50, 0, -20), new Vector3(50, 0, 0), new Vector3(50, 0, 20), new Vector3(50, 0, 40));
        var o = rig.World.CreateObject("crossing");
        o.Transform.Position = new Vector3(50, 0, 0);
        var zone = o.AddComponent<TrafficGiveWay>();
        zone.AddRoad(main, givesWay: false);
        zone.AddRoad(side, givesWay: true);
        return (main, side, zone);
    }

    /// <summary>
    /// A car is 4 units long, so it covers d − 2 to d + 2 and counts as inside once any part
    /// overlaps the stretch: at 45 its front is at 47, already past 46.
    /// </summary>
    private static bool Inside(TrafficCar car, float lo, float hi, Func<Vector3, float> along)
    {
        var d = along(car.Transform.Position);
        return d + 2f > lo && d - 2f < hi;
    }

    /// <summary>
    /// The side road meets the crossing 40 units along, so its stretch is about 36 to 44. In the
    /// first row the side car could enter after 0.4 s and leave after 1.6 s, but the main car
    /// arrives after 1.4 s, so it has to wait. In the second the side car is in from about 0.7 s to
    /// 4.7 s and the main car would arrive at 2.4 s, so here the main car stops in spite of its
    /// right of way.
    /// </summary>
    [Theory]
    // The main road's car close by: the side road's car waits for it.
    [InlineData(30f, 30f, 10f, "main")]
    // The main road's car far off: the side road's (slow) car goes, and the main road's car stops for it.
    [InlineData(20f, 32f, 3f, "side")]
    public void A_car_on_a_road_that_gives_way_waits_for_the_right_of_way_and_a_car_already_crossing_is_waited_for(float mainAt, float sideAt, float sideSpeed, string first)
    {
        using var rig = new TrafficRig();
        var (main, side, zone) = Crossing(rig);
        var (mainIn, mainOut) = zone.StretchOf(main);
        var (sideIn, sideOut) = zone.StretchOf(side);
        Assert.Equal(46f, mainIn, 0.2f);
        Assert.Equal(54f, mainOut, 0.2f);
        var mainCar = rig.Car(main, 10f, percent: main.Travel(0, mainAt));
        var sideCar = rig.Car(side, sideSpeed, seed: 2, percent: side.Travel(0, sideAt));
        string? went = null;
        var together = 0;
        var mainStopped = false;
        var sideStopped = false;
        rig.Host.RunUntil(() =>
        {
            var m = Inside(mainCar, mainIn, mainOut, p => p.X);
            // The side road starts at z = −40, so adding 40 turns z into distance along it; the
            // main road starts at x = 0 and needs no shift.
            var s = Inside(sideCar, sideIn, sideOut, p => p.Z + 40f);
            // Keeps whoever was inside first. If both entered in the same frame it would say main,
            // but that frame also counts in together and fails the test.
            went ??= m ? "main" : s ? "side" : null;
            if (m && s) together++;
            // Once set it stays set, so a short stop counts although the car is driving again at
            // the end.
            mainStopped |= mainCar.Movement!.GetCurrentSpeed() < 0.1f;
            sideStopped |= sideCar.Movement!.GetCurrentSpeed() < 0.1f;
            return mainCar.Transform.Position.X > 60f && sideCar.Transform.Position.Z > 10f;
        }, 60 * 20);
        Assert.Equal(first, went);
        Assert.Equal(0, together);
        // Whoever came second stood at the zone's edge for the other.
        Assert.True(first == "main" ? sideStopped : mainStopped);
    }

    [Fact]
    public void A_car_backs_out_of_its_bay_only_with_the_lane_clear_and_the_lanes_cars_stop_for_it_meanwhile()
    {
        using var rig = new TrafficRig();
        var road = rig.Straight("road", 0, 300, 20);
        var bay = rig.Road("bay", new Vector3(60, 0, 0), new Vector3(66, 0, 3), new Vector3(72, 0, 5));
        rig.Node("entry", (road, 3), (bay, 0));
        rig.Node("bay end", (bay, 2)).SceneObject.AddComponent<ParkingNode>().randomizeWaitTime = false;
        var parking = bay.SceneObject.AddComponent<ParkingRoute>();
        parking.parkingSpline = bay;
        parking.enterProbability = 1f;
        var o = rig.World.CreateObject("mouth");
        o.Transform.Position = new Vector3(60, 0, 0);
        var mouth = o.AddComponent<TrafficGiveWay>();
        mouth.radius = 4.5f;
        mouth.AddRoad(road, givesWay: false);
        mouth.AddRoad(bay, givesWay: true);
        // Ties the bay to the zone at its mouth, so leaving the bay depends on the lane as well as
        // on the waiting time.
        parking.giveWay = mouth;
        var route = new SplineTrafficRoute(road) { maxSpeed = 10f, trafficDensity = 1f, maxCarsOnRoute = 1, allowLargeVehicles = false };
        var (controller, _) = rig.Traffic(9, route);
        rig.Host.RunFrames(2);
        route.isEnabled = false;
        var parked = Assert.Single(controller.GetActiveCars());
        var behavior = parked.ParkingBehavior!;
        rig.Host.RunUntil(() => behavior.CurrentState == TrafficParkingBehavior.ParkingState.WaitingAtParking, 60 * 30);
        // The others only drive by.
        parking.isEnabled = false;

        // A car standing in the lane just short of the mouth: the parked car stays put well past its 3 s.
        var standing = rig.Car(road, 0f, seed: 3, percent: road.Travel(0, 50f));
        // The standing car's front is at 52, short of the mouth's edge at 60 − 4.5 = 55.5. Eight
        // seconds are 5 more than the parking wait, so only the lane can still be holding the
        // parked car.
        rig.Seconds(8f);
        Assert.Equal(TrafficParkingBehavior.ParkingState.WaitingAtParking, behavior.CurrentState);
        // It drives off; once it is by, the parked car backs out.
        standing.Movement!.SetRoadSpeedLimit(10f);
        rig.Host.RunUntil(() => behavior.CurrentState == TrafficParkingBehavior.ParkingState.ExitingParking, 60 * 5);
        Assert.True(standing.Transform.Position.X > 66f, "backed out with a car still at the mouth");

        // A car coming up the lane meanwhile stops short of the mouth until the other is back on the road.
        var coming = rig.Car(road, 10f, seed: 4, percent: road.Travel(0, 36f));
        var (mouthIn, _) = mouth.StretchOf(road);
        // Both start at MaxValue, so the range checks fail if no frame was sampled while the car
        // was backing out.
        var (nearest, slowest) = (float.MaxValue, float.MaxValue);
        rig.Host.RunUntil(() =>
        {
            if (behavior.CurrentState == TrafficParkingBehavior.ParkingState.ExitingParking)
            {
                // Measured from the coming car's front to the near edge of the mouth; it turns
                // negative as soon as the car pokes in, which the lower bound of 0 rules out.
                nearest = MathF.Min(nearest, mouthIn - (coming.Transform.Position.X + 2f));
                slowest = MathF.Min(slowest, coming.Movement!.GetCurrentSpeed());
            }
            return behavior.CurrentState == TrafficParkingBehavior.ParkingState.Normal;
        }, 60 * 10);
        Assert.InRange(nearest, 0f, 6f);
        Assert.InRange(slowest, 0f, 1f);
        // And then both drive on down the road.
        rig.Seconds(6f);
        // The car from the bay has to be back on the road ahead of the one that waited, by more
        // than a car's length of 4, so the two do not overlap.
        Assert.True(coming.Transform.Position.X > 75f && parked.Transform.Position.X > coming.Transform.Position.X + 4f);
    }
}
