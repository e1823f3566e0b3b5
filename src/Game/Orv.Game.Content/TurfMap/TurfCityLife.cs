using System.Numerics;
using Graphic.Lighting;
using Orv.Content.ModelKit;
using Orv.Core.Runtime.CityMapTraffic;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Engine.Splines;
using EaseCurve = Orv.Engine.Tweens.EaseCurve;
using EaseKey = Orv.Engine.Tweens.EaseKey;
using Orv.Content.TurfMap;
using Orv.Game.Content.TurfMap;

namespace Orv.Game.Content.TurfMap;

/// <summary>
/// The turf map's city life: traffic on the main street's two lanes and round the cross street (a fork into it, a loop
/// round the plaza with two parking bays and slow signs, a merge back; the main street has the right of way, and a car
/// backs out of a bay only with the lane clear), birds crossing high over the map, and the light
/// of the day and the night (sun, ambient, fog and sky by the hour; lamps and headlights at night).
/// </summary>
public static class TurfCityLife
{
    public const float LaneZ = 1.75f;
    public const float StreetEnd = 88f;
    public const int TrafficLayer = Layers.FriendlyVehicle;

    public static void Build(World world, KitMaterials kit, SceneObject root, Light sun, IReadOnlyList<SceneObject> nightLights)
    {
        Traffic(world, kit, root.CreateChild("Traffic"));
        Birds(world, kit, root.CreateChild("Birds"));
        Lighting(world, root.CreateChild("Daily lighting"), sun, nightLights);
    }

    // ---- traffic ------------------------------------------------------------------------------------------------

    private static SplinePath Road(SceneObject parent, string name, params Vector3[] points)
    {
        var o = parent.CreateChild(name);
        var spline = o.AddComponent<SplinePath>();
        spline.SetPoints(points);
        return spline;
    }

    private static SplineJunction Node(SceneObject parent, string name, params (SplinePath Spline, int Point)[] connections)
    {
        var o = parent.CreateChild(name);
        o.Transform.Position = connections[0].Spline.GetLocalPoint(connections[0].Point);
        var node = o.AddComponent<SplineJunction>();
        foreach (var (s, p) in connections) node.AddConnection(s, p);
        return node;
    }

    private static Vector3[] Lane(float z, float from, float to)
    {
        var n = (int)MathF.Round(MathF.Abs(to - from) / 8f);
        var points = new Vector3[n + 1];
        for (var i = 0; i <= n; i++) points[i] = new Vector3(from + (to - from) * i / n, 0.02f, z);
        return points;
    }

    /// <summary>The index of the lane's point at <paramref name="x"/>.</summary>
    private static int PointAt(SplinePath lane, float x)
    {
        for (var i = 0; i < lane.PointCount; i++)
            if (MathF.Abs(lane.GetLocalPoint(i).X - x) < 0.01f) return i;
        throw new InvalidOperationException("No lane point at x " + x);
    }

    public static SplineTrafficController Traffic(World world, KitMaterials kit, SceneObject root)
    {
        root.SetActive(false);
        var east = Road(root, "Eastbound", Lane(-LaneZ, -StreetEnd, StreetEnd));
        var west = Road(root, "Westbound", Lane(LaneZ, StreetEnd, -StreetEnd));
        // Up the cross street, round the plaza and back down to the westbound lane.
        var loop = Road(root, "Cross street loop",
            new Vector3(-8f, 0.02f, -LaneZ), new Vector3(-3f, 0.02f, -LaneZ), new Vector3(0.2f, 0.02f, -0.8f), new Vector3(1.6f, 0.02f, 4f), new Vector3(LaneZ, 0.02f, 12f),
            new Vector3(LaneZ, 0.02f, 26f), new Vector3(LaneZ, 0.02f, 40f), new Vector3(2.1f, 0.02f, 47.5f), new Vector3(1.9f, 0.02f, 53.5f),
            new Vector3(0f, 0.02f, 56f), new Vector3(-1.9f, 0.02f, 53.5f), new Vector3(-2.1f, 0.02f, 47.5f), new Vector3(-LaneZ, 0.02f, 40f),
            new Vector3(-LaneZ, 0.02f, 26f), new Vector3(-LaneZ, 0.02f, 12f), new Vector3(-1.8f, 0.02f, 4.6f), new Vector3(-4.2f, 0.02f, 2f),
            new Vector3(-8f, 0.02f, LaneZ));
        // Turning in crosses the westbound lane and coming back merges into it: the main street has the right of way.
        GiveWay(root, "Turn into the cross street", new Vector3(0.9f, 0.02f, LaneZ), 3.5f, (west, false), (loop, true));
        GiveWay(root, "Merge from the cross street", new Vector3(-4.5f, 0.02f, 2.2f), 3.5f, (west, false), (loop, true));
        var fork = Node(root, "Fork to the cross street", (east, PointAt(east, -8f)), (loop, 0));
        fork.SceneObject.AddComponent<RoadJunction>().weights = [0.65f, 0.35f];
        Node(root, "Merge from the cross street", (loop, loop.PointCount - 1), (west, PointAt(west, -8f)));
        Node(root, "Slow by the plaza", (loop, 6)).SceneObject.AddComponent<TrafficSpeedNode>().maxSpeed = 5f;
        Node(root, "Cross street speed", (loop, 13)).SceneObject.AddComponent<TrafficSpeedNode>().maxSpeed = 9f;
        Node(root, "Main street speed", (loop, 16)).SceneObject.AddComponent<TrafficSpeedNode>().maxSpeed = 12f;
        // Two bays on the plaza, off the loop's turn, each leaving the loop the way it runs there (a bay against the
        // road would turn the car round when it backs out onto it). A parked car stands a lane clear of the loop, between
        // the plaza's trees and lamps.
        Bay(root, loop, 7, "Plaza bay east", new Vector3(3.9f, 0.02f, 49.8f), new Vector3(4.7f, 0.02f, 53.4f));
        Bay(root, loop, 9, "Plaza bay west", new Vector3(-2.6f, 0.02f, 56.3f), new Vector3(-4.2f, 0.02f, 55f), new Vector3(-4.6f, 0.02f, 52.6f));

        var pool = root.AddComponent<SplineCarPool>();
        pool.carTemplates = CarTemplates(kit).ToArray();
        pool.initialPoolSize = 12;
        pool.maxPoolSize = 40;
        var controller = root.AddComponent<SplineTrafficController>();
        controller.maxTotalCars = 14;
        controller.minTotalCars = 6;
        // A new car waits until the last one has driven a car and a truck length on.
        controller.spawnClearance = 14f;
        controller.trafficRoutes =
        [
            new SplineTrafficRoute(east) { maxSpeed = 12f, spawnInterval = 2.5f, trafficDensity = 0.04f, maxCarsOnRoute = 7 },
            new SplineTrafficRoute(west) { maxSpeed = 12f, spawnInterval = 2.5f, trafficDensity = 0.04f, maxCarsOnRoute = 7 },
        ];
        root.SetActive(true);
        return controller;
    }

    private static TrafficGiveWay GiveWay(SceneObject root, string name, Vector3 centre, float radius, params (SplinePath Road, bool GivesWay)[] roads)
    {
        var o = root.CreateChild(name + " give way");
        o.Transform.Position = centre;
        var zone = o.AddComponent<TrafficGiveWay>();
        zone.radius = radius;
        foreach (var (road, givesWay) in roads) zone.AddRoad(road, givesWay);
        return zone;
    }

    private static void Bay(SceneObject root, SplinePath loop, int point, string name, params Vector3[] way)
    {
        var start = loop.GetLocalPoint(point);
        var bay = Road(root, name, [start, .. way]);
        // The bay's mouth: a car backs out only with the lane clear behind it, and the lane's cars wait while it does.
        var mouth = GiveWay(root, name, start, 4.5f, (loop, false), (bay, true));
        Node(root, name + " entry", (loop, point), (bay, 0));
        var node = Node(root, name + " end", (bay, bay.PointCount - 1)).SceneObject.AddComponent<ParkingNode>();
        node.waitTimeMin = 4f;
        node.waitTimeMax = 9f;
        var route = bay.SceneObject.AddComponent<ParkingRoute>();
        route.parkingSpline = bay;
        route.enterProbability = 0.5f;
        route.giveWay = mouth;
    }

    /// <summary>The cars: each look's body, wheels and headlight beams built once and shared by every copy (drawn instanced).</summary>
    public static IEnumerable<Template> CarTemplates(KitMaterials kit)
    {
        var wheel = Vehicles.Wheel(kit);
        // One set of night lights per car length (the lights sit at the front, the tail lights a length behind).
        var beamsByLength = new Dictionary<float, Model>();
        Model Beams(float length) => beamsByLength.TryGetValue(length, out var m) ? m : beamsByLength[length] = HeadlightBeams(length);
        var paints = new[] { new Rgba(200, 50, 46), new Rgba(40, 96, 190), new Rgba(236, 196, 60), new Rgba(230, 230, 236), new Rgba(40, 40, 46), new Rgba(60, 150, 90) };
        var kinds = new[] { CarKind.Sedan, CarKind.Hatchback, CarKind.Sports, CarKind.Sedan, CarKind.Hatchback, CarKind.Van };
        for (var i = 0; i < kinds.Length; i++)
        {
            var body = Vehicles.CarBody(kit, kinds[i], paints[i]);
            var length = kinds[i] == CarKind.Van ? 4.9f : 4.2f;
            var beams = Beams(length);
            yield return new Template("Traffic " + kinds[i] + " " + i, car => Car(car, body, wheel, beams, length, large: false));
        }
        var cab = Vehicles.CarBody(kit, CarKind.Van, new Rgba(210, 120, 40));
        var trailer = TrailerBox(kit);
        // The truck's tail lights sit at the back of its trailer.
        var truckBeams = HeadlightBeams(4.9f * 0.5f + 5.6f);
        yield return new Template("Traffic truck", truck =>
        {
            var tractor = Car(truck, cab, wheel, truckBeams, 4.9f, large: true);
            var hitch = truck.CreateChild("Hitch");
            hitch.Transform.LocalPosition = new Vector3(0, 0.6f, -2.5f);
            var box = truck.CreateChild("Trailer");
            box.Layer = TrafficLayer;
            trailer.AddRenderers(box);
            foreach (var z in new[] { -2.2f, -0.9f })
            foreach (var x in new[] { -0.95f, 0.95f })
            {
                var w = box.CreateChild("Wheel");
                w.Transform.LocalPosition = new Vector3(x, 0.34f, z);
                wheel.AddRenderers(w);
            }
            box.AddComponent<BoxCollider>().Size = new Vector3(2.2f, 2.6f, 6f);
            var link = box.AddComponent<TrafficCarTruckTrailer>();
            link._parentCar = tractor;
            link._tractorHitchPoint = hitch.Transform;
        });
    }

    private static TrafficCar Car(SceneObject root, Model body, Model wheel, Model beams, float length, bool large)
    {
        root.Layer = TrafficLayer;
        root.AddComponent<CloseUpMover>();
        var follower = root.AddComponent<SplineFollower>();
        follower.FollowSpeed = 0f;
        root.AddComponent<TrafficMovement>();
        root.AddComponent<TrafficJunctionHandler>();
        var avoidance = root.AddComponent<TrafficCollisionAvoidance>();
        avoidance.carLayerMask = 1 << TrafficLayer;
        avoidance.detectionDistance = 12f;
        avoidance.slowDownDistance = 9f;
        avoidance.emergencyBrakingDistance = 5.5f;
        if (!large) root.AddComponent<TrafficParkingBehavior>();
        root.AddComponent<BoxCollider>().Size = new Vector3(1.9f, 1.6f, length);
        var car = root.AddComponent<TrafficCar>();
        car.isLargeVehicle = large;
        var model = root.CreateChild("Model");
        body.AddRenderers(model);
        foreach (var z in new[] { -length * 0.32f, length * 0.32f })
        foreach (var x in new[] { -0.85f, 0.85f })
        {
            var w = model.CreateChild("Wheel");
            w.Transform.LocalPosition = new Vector3(x, 0.34f, z);
            wheel.AddRenderers(w);
        }
        car.carRenderer = model;
        var lights = root.CreateChild("Headlights");
        lights.Transform.LocalPosition = new Vector3(0, 0, length * 0.5f);
        beams.AddRenderers(lights);
        lights.SetActive(false);
        root.AddComponent<TrafficCarHeadLights>().headLight = lights;
        return car;
    }

    /// <summary>
    /// A car's lights at night (additive, so they brighten what they fall on and black adds nothing): two bright warm
    /// lamps with a soft halo each, and two beams on the road ahead that widen and fade out to nothing at their far end
    /// and sides, so they read as light rather than as boxes; two red tail lights with their glow at
    /// <paramref name="length"/> behind the front.
    /// </summary>
    private static Model HeadlightBeams(float length)
    {
        var glow = new Material("headlight beam") { Shader = Shaders.Unlit, BaseColor = Rgba.White, BlendMode = BlendMode.Additive, RenderQueue = RenderQueue.Transparent };
        var b = new ModelBuilder("Headlight beams");
        var none = new Rgba(0, 0, 0);
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * 0.62f;
            // The beam: a bright core between two edges that fade to black, from the bumper to 8 metres ahead.
            var rows = new (float Z, float Half, Rgba Core)[] { (0.1f, 0.35f, new Rgba(150, 134, 96)), (2.6f, 0.85f, new Rgba(92, 82, 56)), (8f, 1.5f, none) };
            for (var r = 0; r + 1 < rows.Length; r++)
            {
                var (z0, h0, c0) = rows[r];
                var (z1, h1, c1) = rows[r + 1];
                Vector3 P(float dx, float z) => new(x + dx, 0.04f, z);
                // Corners counter-clockwise seen from above (the far edge first), so the road's light faces up.
                b.Quad(glow, (P(-h1 * 0.45f, z1), c1), (P(h1 * 0.45f, z1), c1), (P(h0 * 0.45f, z0), c0), (P(-h0 * 0.45f, z0), c0));
                b.Quad(glow, (P(h1 * 0.45f, z1), c1), (P(h1, z1), none), (P(h0, z0), none), (P(h0 * 0.45f, z0), c0));
                b.Quad(glow, (P(-h1, z1), none), (P(-h1 * 0.45f, z1), c1), (P(-h0 * 0.45f, z0), c0), (P(-h0, z0), none));
            }
            // The lamp itself, bright and warm, with a halo that fades out round it.
            b.Box(glow, new Vector3(x, 0.6f, 0.06f), new Vector3(0.42f, 0.2f, 0.12f), new Rgba(255, 246, 214));
            Halo(b, glow, new Vector3(x, 0.72f, 0.25f), 0.75f, new Rgba(180, 160, 110));
            // The tail light, red, with a smaller glow.
            b.Box(glow, new Vector3(x * 0.95f, 0.62f, -length - 0.04f), new Vector3(0.36f, 0.14f, 0.1f), new Rgba(255, 40, 30));
            Halo(b, glow, new Vector3(x * 0.95f, 0.7f, -length - 0.2f), 0.5f, new Rgba(150, 18, 12));
        }
        return b.Build();
    }

    /// <summary>A flat round glow facing up: <paramref name="color"/> at the centre fading to nothing at the rim.</summary>
    private static void Halo(ModelBuilder b, Material glow, Vector3 centre, float radius, Rgba color)
    {
        const int Segments = 10;
        var none = new Rgba(0, 0, 0);
        for (var i = 0; i < Segments; i++)
        {
            var a0 = MathF.Tau * i / Segments;
            var a1 = MathF.Tau * (i + 1) / Segments;
            var p0 = centre + new Vector3(MathF.Cos(a0) * radius, 0f, MathF.Sin(a0) * radius);
            var p1 = centre + new Vector3(MathF.Cos(a1) * radius, 0f, MathF.Sin(a1) * radius);
            // Counter-clockwise seen from above: the centre, then the rim the other way round.
            b.Quad(glow, (centre, color), (p1, none), (p0, none), (centre, color));
        }
    }

    private static Model TrailerBox(KitMaterials kit)
    {
        var b = new ModelBuilder("Trailer");
        b.Block(kit.Metal, new Vector3(0, 0.55f, -2.9f), new Vector3(2.3f, 2.5f, 5.6f), new Rgba(226, 226, 220));
        b.Box(kit.Paint, new Vector3(1.16f, 1.9f, -2.9f), new Vector3(0.02f, 0.6f, 4.6f), new Rgba(210, 60, 50));
        b.Box(kit.Paint, new Vector3(-1.16f, 1.9f, -2.9f), new Vector3(0.02f, 0.6f, 4.6f), new Rgba(210, 60, 50));
        return b.Build();
    }

    // ---- birds --------------------------------------------------------------------------------------------------

    /// <summary>The birds' flight layer: over the roofs, under the map camera.</summary>
    public const float FlightHeight = 28f;

    public static BirdPool Birds(World world, KitMaterials kit, SceneObject root)
    {
        var pool = root.AddComponent<BirdPool>();
        pool.birdTemplate = BirdTemplate(kit);
        pool.initialPoolSize = 24;
        var spawner = root.AddComponent<BirdFlockSpawner>();
        spawner.birdPool = pool;
        spawner.spawnInterval = 9f;
        spawner.spawnIntervalVariation = 3f;
        spawner.minBirdsPerSpawn = 5;
        spawner.maxBirdsPerSpawn = 9;
        // Just over the turf's roofs (its tallest blocks reach 24 units), well under the map camera at every zoom (it
        // flies from 39 to 139 units up), so a bird never crosses the lens; the birds are bird-sized.
        spawner.spawnYLayer = FlightHeight;
        spawner.heightVariation = 1f;
        spawner.scaleMin = 0.6f;
        spawner.scaleMax = 0.8f;
        return pool;
    }

    public static Template BirdTemplate(KitMaterials kit)
    {
        var bodyModel = BirdModels.Body(kit);
        var left = BirdModels.Wing(kit, -1f);
        var right = BirdModels.Wing(kit, 1f);
        var controller = new AnimatorController("Bird");
        controller.AddParameter("glide", AnimatorParameterType.Bool);
        var layer = controller.AddLayer("Base");
        var flap = layer.AddState("Flap", new AnimationClip("Flap", 0.42f, loop: true)
            .Rotate("Model/Wing L", (0f, new Vector3(0, 0, 38f)), (0.21f, new Vector3(0, 0, -30f)), (0.42f, new Vector3(0, 0, 38f)))
            .Rotate("Model/Wing R", (0f, new Vector3(0, 0, -38f)), (0.21f, new Vector3(0, 0, 30f)), (0.42f, new Vector3(0, 0, -38f))));
        var glide = layer.AddState("Glide", new AnimationClip("Glide", 1.2f, loop: true)
            .Rotate("Model/Wing L", (0f, new Vector3(0, 0, 4f)), (0.6f, new Vector3(0, 0, 8f)), (1.2f, new Vector3(0, 0, 4f)))
            .Rotate("Model/Wing R", (0f, new Vector3(0, 0, -4f)), (0.6f, new Vector3(0, 0, -8f)), (1.2f, new Vector3(0, 0, -4f))));
        flap.AddTransition(glide).When("glide", AnimatorConditionMode.If).Blend(0.25f);
        glide.AddTransition(flap).When("glide", AnimatorConditionMode.IfNot).Blend(0.25f);
        return new Template("Bird", bird =>
        {
            var model = bird.CreateChild("Model");
            bodyModel.AddRenderers(model);
            var l = model.CreateChild("Wing L");
            l.Transform.LocalPosition = new Vector3(-BirdModels.ShoulderX, 0.02f, 0f);
            left.AddRenderers(l);
            var r = model.CreateChild("Wing R");
            r.Transform.LocalPosition = new Vector3(BirdModels.ShoulderX, 0.02f, 0f);
            right.AddRenderers(r);
            bird.AddComponent<CloseUpMover>();
            var animator = bird.AddComponent<Animator>();
            animator.Controller = controller;
            var flight = bird.AddComponent<BirdFlight>();
            flight._animator = animator;
            flight.birdVisualModel = model;
        });
    }

    // ---- light of the day and the night -------------------------------------------------------------------------

    public static DailyLightingMapController Lighting(World world, SceneObject root, Light sun, IReadOnlyList<SceneObject> nightLights)
    {
        var fog = root.AddComponent<FogController>();
        fog._distance0 = 110f;
        fog._distance1 = 260f;
        fog.FogColors = new Rgba(150, 182, 214);
        var lighting = root.AddComponent<DailyLightingMapController>();
        lighting._fogController = fog;
        lighting._sunLight = sun;
        lighting.DailyLightingData = DayLook();
        lighting._nightView = nightLights.ToArray();
        foreach (var o in nightLights) o.SetActive(false);
        return lighting;
    }

    /// <summary>Midnight blue, a rosy morning, the map's noon, an orange evening.</summary>
    public static DailyLighting DayLook() => new()
    {
        AmbientColor = DailyLighting.Gradient((0f, new Rgba(78, 90, 138)), (0.25f, new Rgba(120, 104, 112)), (0.5f, new Rgba(92, 100, 124)),
            (0.8f, new Rgba(112, 84, 90)), (0.9f, new Rgba(84, 90, 136)), (1f, new Rgba(78, 90, 138))),
        EquatorColor = DailyLighting.Gradient((0f, new Rgba(30, 36, 60)), (0.5f, new Rgba(120, 130, 140)), (1f, new Rgba(30, 36, 60))),
        FogColor = DailyLighting.Gradient((0f, new Rgba(26, 36, 66)), (0.25f, new Rgba(214, 180, 170)), (0.5f, new Rgba(150, 182, 214)),
            (0.8f, new Rgba(206, 128, 96)), (0.9f, new Rgba(38, 46, 80)), (1f, new Rgba(26, 36, 66))),
        SunColor = DailyLighting.Gradient((0f, new Rgba(110, 132, 196)), (0.25f, new Rgba(255, 196, 160)), (0.5f, new Rgba(255, 238, 214)),
            (0.8f, new Rgba(255, 150, 96)), (0.9f, new Rgba(112, 128, 190)), (1f, new Rgba(110, 132, 196))),
        sunPathCurveX = new EaseCurve(new EaseKey(0f, 44f), new EaseKey(0.25f, 30f), new EaseKey(0.5f, 51f), new EaseKey(0.8f, 24f), new EaseKey(1f, 44f)),
        sunPathCurveY = new EaseCurve(new EaseKey(0f, 20f), new EaseKey(0.5f, -39f), new EaseKey(1f, 20f)),
        shadowStrength = new EaseCurve(new EaseKey(0f, 0.45f), new EaseKey(0.5f, 0.7f), new EaseKey(1f, 0.45f)),
    };
}
