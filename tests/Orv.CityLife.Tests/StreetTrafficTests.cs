/*
 * Runs the street traffic in a headless rig and checks how its cars give way, keep their distance,
 * brake, go round people and panic. Each test lays one-way lines between nodes, binds a fake
 * pedestrian list or combat alarm where it needs one, and only then calls Start with a car count,
 * start and end nodes and the components to add. Cars are then spawned by hand at a fraction of a
 * line and the host is stepped at 60 frames to the second. The tests read the cars' state between
 * steps, or inside a RunUntil condition when something has to hold during the drive.
 */
using System.Numerics;
using Orv.CityLife.Abstractions;
using Orv.Engine;
using Orv.Traffic.Runtime;

namespace Orv.CityLife.Tests;

public sealed class StreetTrafficTests
{
    /// <summary>Two two-lane roads crossing at the origin, 80 m each: northbound x = 1.7, southbound x = −1.7, eastbound z = −1.7, westbound z = 1.7.</summary>
    private static (StreetTrafficRig Rig, RoadLine North, RoadLine South, RoadLine East, RoadLine West) FourWay(int cars = 4, Action<SceneObject>? addOns = null)
    {
        var rig = new StreetTrafficRig();
        // Every lane gets two nodes of its own, so the lanes cross in space but share no node; a
        // crossing can only come from the geometry.
        var north = rig.Line(rig.Node(new Vector3(1.7f, 0, -40)), rig.Node(new Vector3(1.7f, 0, 40)));
        var south = rig.Line(rig.Node(new Vector3(-1.7f, 0, 40)), rig.Node(new Vector3(-1.7f, 0, -40)));
        var east = rig.Line(rig.Node(new Vector3(-40, 0, -1.7f)), rig.Node(new Vector3(40, 0, -1.7f)));
        var west = rig.Line(rig.Node(new Vector3(40, 0, 1.7f)), rig.Node(new Vector3(-40, 0, 1.7f)));
        // A callback passed by the caller replaces the intersections controller, it does not come
        // on top of it.
        rig.Start(cars, [north.From!, south.From!, east.From!, west.From!], [north.To!, south.To!, east.To!, west.To!],
            addOns ?? (o => o.AddComponent<CarsIntersectionsController>()));
        return (rig, north, south, east, west);
    }

    /// <summary>
    /// Two north-south lanes each cross two east-west lanes, which makes 2 × 2 = 4 crossings;
    /// parallel lanes never meet.
    /// </summary>
    [Fact]
    public void The_baked_four_way_has_each_crossing_once_and_a_route_per_lane()
    {
        var (rig, north, _, east, _) = FourWay();
        // Deconstruction cannot declare a using variable, so this second name is what disposes the
        // rig at the end of the test.
        using var _rig = rig;
        Assert.Equal(4, rig.Net.Intersections.Length);
        // Either lane may be stored as LineA, so both orders match; Single also fails if the pair
        // was recorded twice.
        var crossing = Assert.Single(rig.Net.Intersections, i => ReferenceEquals(i.LineA, north) && ReferenceEquals(i.LineB, east) || ReferenceEquals(i.LineA, east) && ReferenceEquals(i.LineB, north));
        Assert.Equal(new Vector3(1.7f, 0, -1.7f), crossing.Point, new StreetVec3Tolerance(0.05f));
        Assert.True(rig.Net.TryGetAllPaths(north.From, north.To, out var paths));
        Assert.Equal([north], Assert.Single(paths!).Lines);
        // The lanes cross without a common node, so no route turns from one into the other, and a
        // route from a node to itself is refused too.
        Assert.False(rig.Net.TryGetPath(north.From, east.To, false, out _));
        Assert.False(rig.Controller.TryGetPath(north.From, north.From, out _));
    }

    [Fact]
    public void At_a_four_way_crossing_the_nearer_car_goes_first_and_the_other_waits_short_of_it()
    {
        var (rig, north, _, east, _) = FourWay();
        using var _rig = rig;
        // The northbound car is 6 m from the crossing at (1.7, −1.7), the eastbound one 9 m.
        var first = rig.Spawn(north, (40f - 1.7f - 6f) / 80f);
        // The eastbound lane starts at x = −40, so 32.7 m along it is x = −7.3, which is 9 m short
        // of x = 1.7.
        var second = rig.Spawn(east, (40f + 1.7f - 9f) / 80f);
        var secondWaited = false;
        var firstThrough = false;
        // Runs until the second car has gone on, 10 m past the crossing, once it was free.
        rig.Host.RunUntil(() =>
        {
            // A car's position is its middle; half its length further along its driving direction
            // is its front.
            var firstFront = first.Transform.Position.Z + first.Length / 2f;
            var secondFront = second.Transform.Position.X + second.Length / 2f;
            // While the first car is in the crossing the second one's front stays out of the northbound lane.
            if (first.Transform.Position.Z > -1.7f - 4f && first.Transform.Position.Z < -1.7f + first.Length) Assert.True(secondFront < 1.7f - 1f, $"the second car's front reached x = {secondFront}");
            // The first car's front starts at −7.7 + 3 = −4.7, so a second car that has merely not
            // pulled away yet is not taken for a waiting one.
            if (second.CurrentSpeed < 0.05f && second.Transform.Position.X < 0f && firstFront > -4f) secondWaited = true;
            if (first.Transform.Position.Z > -1.7f + first.Length) firstThrough = true;
            return second.Transform.Position.X >= 10f;
        }, 60 * 20, describe: () => $"first car at {first.Transform.Position} ({first.CurrentSpeed} m/s), second at {second.Transform.Position} ({second.CurrentSpeed} m/s)");
        Assert.True(firstThrough);
        Assert.True(secondWaited);
    }

    /// <summary>
    /// The lines form a 40 by 30 m rectangle driven one way round, so the path has neither a start
    /// nor an end to ask for.
    /// </summary>
    [Fact]
    public void A_car_behind_another_on_its_lane_keeps_its_distance_and_a_loop_never_ends()
    {
        using var rig = new StreetTrafficRig();
        var a = rig.Node(new Vector3(0, 0, 0));
        var b = rig.Node(new Vector3(0, 0, 40));
        var c = rig.Node(new Vector3(30, 0, 40));
        var d = rig.Node(new Vector3(30, 0, 0));
        var loop = new[] { rig.Line(a, b), rig.Line(b, c), rig.Line(c, d), rig.Line(d, a) };
        rig.Start(2, [a], [c], o => o.AddComponent<CarsIntersectionsController>());
        Assert.Single(rig.Net.LoopPaths);
        Assert.True(rig.Controller.TryGetLoopPath(null, null, out var path));
        // Both cars start on the first 40 m side, this one 24 m along it, so the straight distance
        // between them is also the distance along the lane.
        var ahead = rig.Spawn(path!.Lines, 0, 0.6f);
        var behind = rig.Spawn(path.Lines, 0, 0f);
        // A panic stop keeps the front car standing, which makes it the obstacle for the one
        // behind.
        ahead.SetBehaviourType(Car.CarBehaviourType.PanicStop);
        var reached = 0;
        foreach (var car in rig.Controller.ActiveCars) car.OnDestinationReached += _ => reached++;
        rig.Host.RunFrames(60 * 8);
        Assert.Equal(0f, ahead.CurrentSpeed);
        // Half of each 6 m car lies between the two middles, so taking off 6 leaves the space
        // between the bumpers.
        var gap = Vector3.Distance(ahead.Transform.Position, behind.Transform.Position) - 6f;
        Assert.InRange(gap, 0.5f, 4f);
        Assert.True(behind.CurrentSpeed < 0.05f);

        ahead.SetBehaviourType(Car.CarBehaviourType.Normal);
        // A minute at about 5 m/s is up to 300 m, more than two laps of the 140 m loop, so a car
        // that took any corner for its destination would show up here.
        rig.Host.RunFrames(60 * 60);
        Assert.Equal(0, reached);
        Assert.Equal(2, rig.Controller.ActiveCars.Count);
        Assert.Empty(rig.Controller.InactiveCars);
    }

    [Fact]
    public void The_nearest_block_wins_and_a_car_brakes_to_stop_its_gap_short()
    {
        using var rig = new StreetTrafficRig();
        var line = rig.Line(rig.Node(Vector3.Zero), rig.Node(new Vector3(0, 0, 100)));
        rig.Start(1, [line.From!], [line.To!]);
        var car = rig.Spawn(line, 0f);
        rig.Host.RunFrames(60 * 4);
        Assert.InRange(car.CurrentSpeed, 4.5f, 5.5f);
        // Two checks: 8 m and 5 m; the car is held at the nearer one, a stop gap (2 m) short of it, whichever comes first.
        var stopAt = car.Transform.Position.Z + 5f;
        // The farther check is registered first, so taking the first one that reports a block
        // would give 8 m and fail below.
        car.AddWayOccupiedCheck((Car c, out float d) => { d = stopAt + 3f - c.Transform.Position.Z; return true; });
        car.AddWayOccupiedCheck((Car c, out float d) => { d = stopAt - c.Transform.Position.Z; return true; });
        // This one reports a block with no usable distance; it must not displace the 5 m found by
        // the other.
        car.AddWayOccupiedCheck((Car c, out float d) => { d = float.MaxValue; return true; });
        Assert.True(car.WayIsOccupied(out var nearest));
        Assert.Equal(5f, nearest, 0.01f);
        rig.Host.RunFrames(60 * 5);
        Assert.Equal(0f, car.CurrentSpeed);
        // The checks measure from the car's middle, so what is left is compared with the 2 m stop
        // gap from there too, give or take about a metre.
        Assert.InRange(stopAt - car.Transform.Position.Z, 1.2f, 3.2f);
    }

    [Fact]
    public void Cars_stop_for_a_pedestrian_in_the_box_ahead_but_not_for_one_behind_or_beside()
    {
        var walkers = new Walkers();
        using var rig = new StreetTrafficRig();
        // Bound before Start, so the list is in the container by the time the avoid controller is
        // added.
        rig.World.Container.Bind<IStreetPedestrians>().FromInstance(walkers);
        var line = rig.Line(rig.Node(Vector3.Zero), rig.Node(new Vector3(0, 0, 100)));
        rig.Start(1, [line.From!], [line.To!], o => o.AddComponent<CarsPedestrianAvoidController>());
        var avoid = rig.ControllerObject.GetComponent<CarsPedestrianAvoidController>()!;
        var car = rig.Spawn(line, 0.1f);
        rig.Host.RunFrames(60 * 3);
        // No frame runs until the walker has been moved to 17 m, so offsets from this snapshot are
        // also offsets from the car.
        var at = car.Transform.Position;
        walkers.At.Add(at + new Vector3(0, 0, -1));
        walkers.At.Add(at + new Vector3(3, 0, 6));
        Assert.False(avoid.IsWayOccupied(car, out _));
        walkers.At.Add(at + new Vector3(0.5f, 0.2f, 10));
        Assert.True(avoid.IsWayOccupied(car, out var gap));
        // The gap counts from the front: 10 m to the car's middle less half of its 6 m length.
        Assert.Equal(7f, gap, 0.01f);
        // Moved out to 14 m from the front, which leaves a car at cruising speed room to brake;
        // the two harmless walkers stay in the list.
        walkers.At[2] = at + new Vector3(0.5f, 0.2f, 17);

        // A blocked car slows at least at its normal rate, so it stops well short of the walker, never closer than its stop gap.
        rig.Host.RunUntil(() => car.CurrentSpeed == 0f, 60 * 6);
        Assert.Equal(0f, car.CurrentSpeed);
        Assert.InRange(at.Z + 17f - (car.Transform.Position.Z + car.Length / 2f), 2f, 9f);
        walkers.At.Clear();
        rig.Host.RunFrames(60 * 3);
        Assert.True(car.CurrentSpeed > 3f);
    }

    /// <summary>
    /// The sign of the side offset is opposite to the side the person stands on, so the car takes
    /// the wider part of the lane.
    /// </summary>
    [Theory]
    [InlineData(0.3f, -1)] // someone a little right of the lane's middle: round them on the left
    [InlineData(-0.3f, 1)]
    public void A_car_that_has_stood_for_someone_in_its_lane_goes_round_them_slowly_and_back_onto_its_line(float standAt, int side)
    {
        var walkers = new Walkers();
        using var rig = new StreetTrafficRig();
        rig.World.Container.Bind<IStreetPedestrians>().FromInstance(walkers);
        var line = rig.Line(rig.Node(Vector3.Zero), rig.Node(new Vector3(0, 0, 100)));
        rig.Start(1, [line.From!], [line.To!], o => o.AddComponent<CarsPedestrianAvoidController>());
        var person = new Vector3(standAt, 0, 30);
        walkers.At.Add(person);
        var car = rig.Spawn(line, 0.05f);
        // A freshly spawned car also has speed 0, so it must first be seen moving or the wait for
        // its stop would end at once.
        rig.Host.RunUntil(() => car.CurrentSpeed > 1f, 60 * 2);
        rig.Host.RunUntil(() => car.CurrentSpeed == 0f, 60 * 10);
        var stoppedAt = car.Transform.Position;
        Assert.True(stoppedAt.Z < person.Z - car.Length / 2f);

        // It waits for them to go...
        rig.Host.RunFrames(60 * 5 / 2);
        // 150 frames are 2.5 s, half a second under the wait, so the car may not have moved at
        // all.
        Assert.Equal(stoppedAt, car.Transform.Position);
        // ...and after three seconds goes round: at a walk, on the side away from them, clear of them.
        var closest = float.MaxValue;
        var fastest = 0f;
        var passedOn = 0;
        rig.Host.RunUntil(() =>
        {
            var local = car.ToLineFrame(person);
            // Sampled only while the person is level with the car's body; before and after that
            // the sideways distance says nothing about clearance.
            if (MathF.Abs(local.Z) < car.Length / 2f)
            {
                closest = MathF.Min(closest, MathF.Abs(local.X));
                fastest = MathF.Max(fastest, car.CurrentSpeed);
                passedOn = MathF.Sign(car.SideOffset);
            }
            return car.Transform.Position.Z > person.Z + car.Length;
        }, 60 * 15);
        Assert.True(closest > 1.2f, $"the car passed {closest} m from the person's middle");
        // Had the person never been level with the car, closest would still be MaxValue and pass;
        // fastest would then be 0 and fail here.
        Assert.InRange(fastest, 1f, 2.1f);
        Assert.Equal(side, passedOn);
        // Past them, it swerves back and drives on at its lane's speed.
        rig.Host.RunFrames(60 * 4);
        // Exactly 0, not just close to it: the swerve has to finish, or the car would go on
        // driving beside its line.
        Assert.Equal(0f, car.SideOffset);
        Assert.Equal(0f, car.Transform.Position.X, 0.01f);
        Assert.Equal(5f, car.CurrentSpeed, 0.1f);
    }

    [Fact]
    public void A_shot_makes_the_traffic_panic_and_it_calms_down_fifteen_seconds_after_the_last_attack()
    {
        var alarm = new Alarm();
        using var rig = new StreetTrafficRig();
        rig.World.Container.Bind<IStreetCombatAlarm>().FromInstance(alarm);
        var line = rig.Line(rig.Node(Vector3.Zero), rig.Node(new Vector3(0, 0, 400)), speed: 5f);
        rig.Start(11, [line.From!], [line.To!], o => o.AddComponent<CarBehaviourChangeController>());
        var panic = rig.ControllerObject.GetComponent<CarBehaviourChangeController>()!;
        // 0.08 of 400 m puts the cars 32 m apart, so they do not hold each other up while they
        // cruise.
        var cars = Enumerable.Range(0, 10).Select(i => rig.Spawn(line, i * 0.08f)).ToList();
        rig.Host.RunFrames(60 * 4);
        Assert.All(cars, c => Assert.Equal(Car.CarBehaviourType.Normal, c.BehaviourType));

        alarm.Attacking = true;
        alarm.Fire();
        var rolled = cars.Select(c => c.BehaviourType).ToArray();
        Assert.Contains(Car.CarBehaviourType.PanicRun, rolled);
        Assert.Contains(Car.CarBehaviourType.PanicStop, rolled);
        Assert.DoesNotContain(Car.CarBehaviourType.Normal, rolled);
        alarm.Fire();
        // A second alarm during the panic must not draw again, or cars would switch between
        // running and stopping at every shot.
        Assert.Equal(rolled, cars.Select(c => c.BehaviourType).ToArray());
        rig.Host.RunFrames(60 * 3);
        foreach (var car in cars)
        {
            if (car.BehaviourType == Car.CarBehaviourType.PanicStop) Assert.Equal(0f, car.CurrentSpeed);
            else Assert.True(car.CurrentSpeed > 8f, $"a running car drives {car.CurrentSpeed} m/s");
        }
        // A car launched during the panic draws its own; the fighting goes on for a while, then stops.
        var late = rig.Spawn(line, 0.95f);
        Assert.NotEqual(Car.CarBehaviourType.Normal, late.BehaviourType);
        // The fighting now lasts 8 s from the first shot. Counted from that shot the panic would
        // be over long before the check below, so the test tells the first attack from the last.
        rig.Host.RunFrames(60 * 5);
        alarm.Attacking = false;
        rig.Host.RunFrames(60 * 14);
        // 14 s after the last attack is 1 s under the limit; the two seconds that follow bring it
        // to 16.
        Assert.True(panic.PanicIsActive);
        rig.Host.RunFrames(60 * 2);
        Assert.False(panic.PanicIsActive);
        // A running car may have reached the end of the 400 m by now, so only the cars still
        // active are checked.
        Assert.All(rig.Controller.ActiveCars, c => Assert.Equal(Car.CarBehaviourType.Normal, c.BehaviourType));
    }

    /// <summary>
    /// Tests change the list between frames, and both count and positions are read from it live.
    /// </summary>
    private sealed class Walkers : IStreetPedestrians
    {
        public List<Vector3> At { get; } = new();
        public int Count => At.Count;
        public Vector3 PositionOf(int index) => At[index];
    }

    /// <summary>
    /// The event and the polled flag are independent: a test raises one with Fire and sets the
    /// other itself.
    /// </summary>
    private sealed class Alarm : IStreetCombatAlarm
    {
        public bool Attacking { get; set; }
        public event Action? CombatStarted;
        public bool HaveAttacks() => Attacking;
        public void Fire() => CombatStarted?.Invoke();
    }
}

internal sealed class StreetVec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal and so must share a hash code; a constant is the
    /// simple way to ensure that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
