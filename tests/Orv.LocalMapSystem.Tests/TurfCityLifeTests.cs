using Orv.Content.TurfMap;
using Orv.Game.Content.TurfMap;
using Orv.Core.Runtime.CityMapTraffic;
using Orv.Engine;

namespace Orv.LocalMapSystem.Tests;

public sealed class TurfCityLifeTests
{
    [Fact]
    public void The_turf_bakes_its_walking_mesh_with_its_own_settings_whatever_scene_baked_before_it()
    {
        static Orv.Engine.Navigation.NavMesh TurfMesh(Orv.Engine.Navigation.NavMeshBakeSettings? before)
        {
            using var host = new HeadlessHost(new HeadlessOptions());
            TurfWorld.Bind(host);
            // A street mission played first (a first start's opening) leaves its finer grid as the world's last settings.
            if (before is not null) Orv.Engine.Navigation.NavMeshSystem.Of(host.World).BakeSettings = before;
            host.World.Scenes.Register("turf test", TurfMapBuilder.Build);
            host.World.Scenes.LoadAsync("turf test");
            host.RunFrames(3);
            return Orv.Engine.Navigation.NavMeshSystem.Of(host.World).Mesh!;
        }

        var alone = TurfMesh(null);
        var afterStreet = TurfMesh(new Orv.Engine.Navigation.NavMeshBakeSettings { CellSize = 0.25f, AgentRadius = 0.35f });
        Assert.Equal(TurfNavMeshBaker.Settings.CellSize, alone.CellSize);
        Assert.Equal((alone.CellSize, alone.Width, alone.Depth), (afterStreet.CellSize, afterStreet.Width, afterStreet.Depth));
    }

    [Fact]
    public void The_turfs_streets_fill_with_cars_that_take_the_cross_street_park_on_the_plaza_and_come_back()
    {
        var errors = new List<Exception>();
        using var host = new HeadlessHost(new HeadlessOptions { ErrorSink = (e, _) => errors.Add(e) });
        var traffic = LoadTurfWithSeededTraffic(host, new Random(17));
        var loop = host.World.Find("Cross street loop")!.GetComponent<Orv.Engine.Splines.SplinePath>()!;
        var west = host.World.Find("Westbound")!.GetComponent<Orv.Engine.Splines.SplinePath>()!;
        var most = 0;
        var onLoop = new HashSet<TrafficCar>();
        var backOnTheMainStreet = new HashSet<TrafficCar>();
        var parked = 0;
        var parkingCars = new HashSet<TrafficCar>();
        var trailers = new List<float>();
        var wrongWay = 0;
        for (var second = 0; second < 90; second++)
        {
            host.RunFrames(59);
            var was = traffic.GetActiveCars().ToDictionary(c => c, c => c.Transform.Position);
            host.RunFrames(1);
            foreach (var (car, p) in was)
            {
                var moved = car.Transform.Position - p;
                // Moving against its nose, forwards or reversing: only a car backing out of its bay may, and on into the
                // road until its speed has turned (the bay's reverse slowing to the road's).
                var backingOut = car.ParkingBehavior is { CurrentState: TrafficParkingBehavior.ParkingState.ExitingParking } parking
                    ? car.Follower!.Spline == parking.CurrentParkingRoute?.ParkingSpline
                    : car.Movement!.GetCurrentSpeed() < 0 && car.Movement.TargetSpeed > 0;
                if (moved.LengthSquared() > 0.01f && MathF.Abs(car.Movement!.GetCurrentSpeed()) > 1f && System.Numerics.Vector3.Dot(moved, car.Transform.Forward) < 0 && !backingOut)
                    wrongWay++;
                // Every road is drawn the way its traffic drives: no car ever drives one backwards.
                if (car.Follower!.Direction != Orv.Engine.Splines.SplineDirection.Forward) wrongWay++;
            }
            var cars = traffic.GetActiveCars();
            most = Math.Max(most, cars.Count);
            foreach (var car in cars)
            {
                if (car.Follower!.Spline == loop) onLoop.Add(car);
                else if (car.Follower.Spline == west && onLoop.Contains(car)) backOnTheMainStreet.Add(car);
                if (car.ParkingBehavior is { CurrentState: TrafficParkingBehavior.ParkingState.WaitingAtParking } && parkingCars.Add(car)) parked++;
                // A truck's trailer rides behind its cab.
                if (car.GetComponentInChildren<TrafficCarTruckTrailer>() is { } trailer && car.Follower.Percent > 0.1)
                    trailers.Add(System.Numerics.Vector3.Dot(trailer.Transform.Position - car.Transform.Position, car.Transform.Forward));
            }
        }
        Assert.Empty(errors);
        Assert.InRange(most, 6, traffic.maxTotalCars);
        Assert.NotEmpty(onLoop);
        Assert.NotEmpty(backOnTheMainStreet);
        Assert.True(parked > 0, "no car parked on the plaza in 90 s");
        Assert.Equal(0, wrongWay);
        Assert.NotEmpty(trailers);
        Assert.All(trailers, behind => Assert.InRange(behind, -5.8f, -5.2f));
        Assert.True(traffic.totalCarsSpawned > most, "cars go back to the pool at the street's ends");
    }

    [Theory]
    [InlineData(5)]
    [InlineData(11)]
    [InlineData(23)]
    public void The_turfs_cars_keep_to_their_roads_face_along_them_and_never_touch_in_junctions_or_bays(int seed)
    {
        using var host = new HeadlessHost(new HeadlessOptions());
        // Every passing car that may park does, so the bays are busy and cars back out in front of others all the time.
        var traffic = LoadTurfWithSeededTraffic(host, new Random(seed), bayEnterProbability: 1f);
        var roads = host.World.FindObjectsOfType<Orv.Engine.Splines.SplinePath>().Where(s => s.SceneObject.Parent == traffic.SceneObject).ToArray();
        Assert.True(roads.Length >= 5);
        var offRoad = new List<string>();
        var crooked = new List<string>();
        var overlaps = new List<string>();
        // What each car was doing at the last look, to count the turns into the cross street and the ways out of a bay.
        var was = new Dictionary<TrafficCar, (Orv.Engine.Splines.SplinePath? Road, TrafficParkingBehavior.ParkingState? Parking)>();
        var (turns, backingOut) = (0, 0);
        var loop = host.World.Find("Cross street loop")!.GetComponent<Orv.Engine.Splines.SplinePath>()!;
        for (var frame = 0; frame < 60 * 240; frame += 5)
        {
            host.RunFrames(5);
            // A car just placed waits hidden for a moment; every shown car counts, in the junctions and the bays too.
            var cars = traffic.GetActiveCars().Where(c => c.carRenderer!.ActiveSelf).ToArray();
            foreach (var car in cars)
            {
                var p = car.Transform.Position;
                var sample = roads.Select(r => r.Evaluate(r.Project(p))).MinBy(s => System.Numerics.Vector3.DistanceSquared(s.Position, p));
                var flat = new System.Numerics.Vector2(p.X - sample.Position.X, p.Z - sample.Position.Z);
                if (flat.Length() > 0.3f) offRoad.Add($"{frame}: {car.SceneObject.Name} {flat.Length():0.00} m off its road at {p}");
                var nose = car.Transform.Forward;
                if (MathF.Abs(System.Numerics.Vector3.Dot(System.Numerics.Vector3.Normalize(nose with { Y = 0 }), System.Numerics.Vector3.Normalize(sample.Forward with { Y = 0 }))) < 0.97f)
                    crooked.Add($"{frame}: {car.SceneObject.Name} at {p} faces {nose} across its road's {sample.Forward}");
                var now = (car.Follower!.Spline, car.ParkingBehavior?.CurrentState);
                var before = was.GetValueOrDefault(car);
                if (now.Spline == loop && before.Road != loop && before.Road != null) turns++;
                if (now.Item2 == TrafficParkingBehavior.ParkingState.ExitingParking && before.Parking != TrafficParkingBehavior.ParkingState.ExitingParking) backingOut++;
                was[car] = now;
            }
            for (var i = 0; i < cars.Length; i++)
            for (var j = i + 1; j < cars.Length; j++)
                if (Footprint(cars[i]).Overlaps(Footprint(cars[j])))
                    overlaps.Add($"{frame}: {Describe(cars[i])} and {Describe(cars[j])}");
        }
        Assert.Empty(offRoad.Take(5));
        Assert.Empty(crooked.Take(5));
        Assert.True(overlaps.Count == 0, overlaps.Count + " overlaps:\n" + string.Join("\n", overlaps.Take(8)));
        // The run really went through the junctions and the bays.
        Assert.True(turns > 10, $"{turns} cars took the cross street");
        Assert.True(backingOut >= 3, $"{backingOut} cars backed out of a bay");
    }

    /// <summary>
    /// Loads the turf map with one seeded draw for every choice of its traffic (the routes' spawns, the pool's cars, the
    /// bays, the junctions), in place as the map is built: the first cars join on the first frames, so seeding after
    /// them would leave those to the shared generator and make the run depend on luck.
    /// </summary>
    private static SplineTrafficController LoadTurfWithSeededTraffic(HeadlessHost host, Random random, float? bayEnterProbability = null)
    {
        TurfWorld.Bind(host);
        SplineTrafficController? traffic = null;
        host.World.Scenes.Register("turf test", scene =>
        {
            TurfMapBuilder.Build(scene);
            T[] All<T>() where T : class => scene.GetRootObjects().SelectMany(o => o.GetComponentsInChildren<T>(includeInactive: true)).ToArray();
            traffic = Assert.Single(All<SplineTrafficController>());
            traffic.Random = random;
            Assert.Single(All<SplineCarPool>()).Random = random;
            foreach (var bay in All<ParkingRoute>())
            {
                bay.Random = random;
                if (bayEnterProbability is { } p) bay.enterProbability = p;
            }
            foreach (var node in All<ParkingNode>()) node.Random = random;
            traffic.OnCarSpawned += car => car.JunctionHandler!.Random = random;
        });
        host.World.Scenes.LoadAsync("turf test");
        host.RunFrames(3);
        return traffic ?? throw new InvalidOperationException("the turf map was not built");
    }

    private static string Describe(TrafficCar car) =>
        $"{car.SceneObject.Name} at {car.Transform.Position} on {car.Follower!.Spline!.Name} ({car.ParkingBehavior?.CurrentState})";

    /// <summary>A car's body seen from above: its box collider (a truck's trailer included), a little narrower than drawn.</summary>
    private static Rectangle Footprint(TrafficCar car)
    {
        var boxes = car.SceneObject.GetComponentsInChildren<Orv.Engine.Physics.BoxCollider>();
        return new Rectangle(boxes.Select(b => (b.Transform.Position, b.Transform.Forward, b.Size * 0.9f)).ToArray());
    }

    private sealed record Rectangle((System.Numerics.Vector3 Centre, System.Numerics.Vector3 Forward, System.Numerics.Vector3 Size)[] Parts)
    {
        public bool Overlaps(Rectangle other) => Parts.Any(a => other.Parts.Any(b => Separate(a, b) is false));

        private static bool Separate((System.Numerics.Vector3 C, System.Numerics.Vector3 F, System.Numerics.Vector3 S) a, (System.Numerics.Vector3 C, System.Numerics.Vector3 F, System.Numerics.Vector3 S) b)
        {
            static System.Numerics.Vector2[] Corners((System.Numerics.Vector3 C, System.Numerics.Vector3 F, System.Numerics.Vector3 S) r)
            {
                var f = System.Numerics.Vector2.Normalize(new System.Numerics.Vector2(r.F.X, r.F.Z));
                var side = new System.Numerics.Vector2(-f.Y, f.X);
                var c = new System.Numerics.Vector2(r.C.X, r.C.Z);
                var (l, w) = (r.S.Z * 0.5f, r.S.X * 0.5f);
                return [c + f * l + side * w, c + f * l - side * w, c - f * l - side * w, c - f * l + side * w];
            }
            var (pa, pb) = (Corners(a), Corners(b));
            foreach (var poly in new[] { pa, pb })
            for (var i = 0; i < 4; i++)
            {
                var edge = poly[(i + 1) % 4] - poly[i];
                var axis = new System.Numerics.Vector2(-edge.Y, edge.X);
                var (minA, maxA) = (pa.Min(p => System.Numerics.Vector2.Dot(p, axis)), pa.Max(p => System.Numerics.Vector2.Dot(p, axis)));
                var (minB, maxB) = (pb.Min(p => System.Numerics.Vector2.Dot(p, axis)), pb.Max(p => System.Numerics.Vector2.Dot(p, axis)));
                if (maxA < minB || maxB < minA) return true;
            }
            return false;
        }
    }
}

public sealed class TurfBirdTests
{
    [Fact]
    public void The_turfs_birds_are_bird_sized_flap_their_wings_and_fly_over_the_roofs_well_under_the_map_camera()
    {
        using var host = new HeadlessHost(new HeadlessOptions());
        TurfWorld.Bind(host);
        host.World.Scenes.Register("turf test", TurfMapBuilder.Build);
        host.World.Scenes.LoadAsync("turf test");
        host.RunFrames(3);
        var spawner = host.World.FindObjectOfType<BirdFlockSpawner>()!;
        // The pool's birds wait unflown; their wing beats and glides draw from the spawner's seed too.
        var random = new Random(5);
        spawner.Random = random;
        foreach (var flight in host.World.FindObjectsOfType<BirdFlight>(includeInactive: true)) flight.Random = random;
        spawner.SpawnBirdGroup();
        var pool = host.World.FindObjectOfType<BirdPool>()!;
        var birds = pool.GetActiveBirds();
        Assert.NotEmpty(birds);
        var wing = birds[0].SceneObject.Find("Model/Wing L")!.Transform;
        var poses = new HashSet<System.Numerics.Quaternion>();
        var kit = new Orv.Content.ModelKit.KitMaterials();
        // Over every roof but the office towers', which rise past even the camera's lowest point.
        var tallestRoof = TurfMapLayout.Plots.Where(p => p.Kind != Orv.Content.ModelKit.BuildingKind.Office).Max(p => Orv.Content.ModelKit.Buildings.Create(kit, p.Kind, Orv.Content.ModelKit.Buildings.MaxLevel, p.Style).Bounds.Max.Y);
        var tree = Orv.Content.ModelKit.Props.Tree(kit).Bounds;
        // The map camera's lowest point: at its nearest zoom, looking down at 60 degrees.
        const float lowestCamera = 45f * 0.866f;
        for (var step = 0; step < 30; step++)
        {
            host.RunFrames(6);
            poses.Add(wing.LocalRotation);
            foreach (var bird in pool.GetActiveBirds())
            {
                var renderers = bird.SceneObject.GetComponentsInChildren<Orv.Engine.Rendering.MeshRenderer>();
                var min = renderers.Select(r => r.WorldBounds.Min).Aggregate(System.Numerics.Vector3.Min);
                var max = renderers.Select(r => r.WorldBounds.Max).Aggregate(System.Numerics.Vector3.Max);
                var size = max - min;
                Assert.True(MathF.Max(size.X, size.Z) < 1.4f && size.Y < 1f, $"a bird {size} across");
                Assert.True(MathF.Max(size.X, size.Z) < (tree.Max.X - tree.Min.X) / 2f, "a bird as big as a tree");
                Assert.InRange(min.Y, tallestRoof, lowestCamera - 6f);
                Assert.InRange(max.Y, tallestRoof, lowestCamera - 6f);
            }
        }
        Assert.True(poses.Count > 5, "the wings flap");
    }

    [Fact]
    public void A_cars_night_lights_are_bright_lamps_with_beams_that_fade_out_ahead_and_aside_and_red_tail_lights()
    {
        using var host = new HeadlessHost(new HeadlessOptions());
        foreach (var template in TurfCityLife.CarTemplates(new Orv.Content.ModelKit.KitMaterials()))
        {
            var car = host.World.Instantiate(template);
            var lights = car.Find("Headlights")!;
            var points = lights.GetComponentsInChildren<Orv.Engine.Rendering.MeshRenderer>(includeInactive: true)
                .SelectMany(r => r.Mesh!.Positions.ToArray().Zip(r.Mesh.Colors.ToArray())).ToList();
            // On the road the light ends in nothing: its far end and its outer sides add no light (additive black),
            // so the beams read as light, not as boxes.
            var road = points.Where(p => p.First.Y < 0.1f).ToList();
            Assert.NotEmpty(road);
            var far = road.Max(p => p.First.Z);
            var width = road.Max(p => MathF.Abs(p.First.X));
            Assert.All(road.Where(p => p.First.Z > far - 0.01f || MathF.Abs(p.First.X) > width - 0.01f),
                p => Assert.Equal((0, 0, 0), ((int)p.Second.R, (int)p.Second.G, (int)p.Second.B)));
            // Bright warm lamps at the front, red ones at the back.
            Assert.Contains(points, p => p.First.Z > 0f && p.First.Y > 0.3f && p.Second is { R: >= 250, G: >= 235, B: >= 200 });
            Assert.Contains(points, p => p.First.Z < -2f && p.Second is { R: >= 240, G: <= 60, B: <= 60 });
        }
    }
}
