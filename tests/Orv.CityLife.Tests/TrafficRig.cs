/*
 * Builds the small worlds in which the spline traffic is tested: roads, junction nodes, a car
 * template, and either a controller with its pool or a single car without one. Roads come first,
 * because a node takes its place from a road point and a car needs a spline to follow. Random
 * sources are seeded by the caller and time passes only when frames are run.
 */
using System.Numerics;
using Orv.Core.Runtime.CityMapTraffic;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Splines;

namespace Orv.CityLife.Tests;

/// <summary>A headless world with roads (straight splines) and a car template carrying every traffic part.</summary>
internal sealed class TrafficRig : IDisposable
{
    public const int CarLayer = 21;

    public HeadlessHost Host { get; } = new();
    public World World => Host.World;

    public SplinePath Road(string name, params Vector3[] points)
    {
        var o = World.CreateObject(name);
        var spline = o.AddComponent<SplinePath>();
        spline.SetPoints(points);
        return spline;
    }

    /// <summary>A straight road along x from <paramref name="x0"/> to <paramref name="x1"/> with a point every <paramref name="step"/> units.</summary>
    public SplinePath Straight(string name, float x0, float x1, float step = 10f, float z = 0f)
    {
        var points = new List<Vector3>();
        // n steps give n + 1 points. With x0 above x1 the road runs backwards: 80 to 0 by 10 gives
        // points 0 to 8, and point 6 lies at x = 20.
        var n = (int)MathF.Round(MathF.Abs(x1 - x0) / step);
        for (var i = 0; i <= n; i++) points.Add(new Vector3(x0 + (x1 - x0) * i / n, 0, z));
        return Road(name, points.ToArray());
    }

    public SplineJunction Node(string name, params (SplinePath Spline, int Point)[] connections)
    {
        var o = World.CreateObject(name);
        // The first connection decides where the node stands, so at least one is needed.
        o.Transform.Position = connections[0].Spline.GetPointPosition(connections[0].Point);
        var node = o.AddComponent<SplineJunction>();
        foreach (var (s, p) in connections) node.AddConnection(s, p);
        return node;
    }

    public static Template CarTemplate(string name = "car", bool large = false, Action<SceneObject>? extra = null) => new(name, root =>
    {
        root.Layer = CarLayer;
        root.AddComponent<SplineFollower>();
        root.AddComponent<TrafficMovement>();
        root.AddComponent<TrafficJunctionHandler>();
        var avoidance = root.AddComponent<TrafficCollisionAvoidance>();
        // The mask holds just the cars' own layer bit, so it matches the layer set on the root
        // above.
        avoidance.carLayerMask = 1 << CarLayer;
        root.AddComponent<TrafficParkingBehavior>();
        root.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4f);
        var car = root.AddComponent<TrafficCar>();
        car.isLargeVehicle = large;
        // The model is a child of its own, so it can be hidden while the car's root stays active.
        var model = root.CreateChild("Model");
        car.carRenderer = model;
        extra?.Invoke(root);
    });

    public (SplineTrafficController Controller, SplineCarPool Pool) Traffic(int seed, params SplineTrafficRoute[] routes)
    {
        var o = World.CreateObject("Traffic");
        // Kept inactive while it is put together, so templates, routes and random sources are set
        // before the components wake.
        o.SetActive(false);
        var pool = o.AddComponent<SplineCarPool>();
        pool.carTemplates = [CarTemplate("small"), CarTemplate("truck", large: true)];
        pool.Random = new Random(seed);
        var controller = o.AddComponent<SplineTrafficController>();
        controller.trafficRoutes = routes;
        controller.Random = new Random(seed + 1);
        o.SetActive(true);
        return (controller, pool);
    }

    /// <summary>A car placed by hand on <paramref name="spline"/> (no controller), started, driving at <paramref name="speed"/>.</summary>
    public TrafficCar Car(SplinePath spline, float speed, int seed = 1, double percent = 0, Template? template = null)
    {
        var o = World.Instantiate(template ?? CarTemplate());
        var car = o.GetComponent<TrafficCar>()!;
        car.JunctionHandler!.Random = new Random(seed);
        car.Initialize(null!, new SplineTrafficRoute(spline) { maxSpeed = speed });
        // Moved along only after Initialize has given the follower its route.
        if (percent > 0) car.Follower!.SetPercent(percent);
        return car;
    }

    public void Seconds(float seconds) => Host.RunFrames((int)MathF.Round(seconds * 60f));

    public void Dispose() => Host.Dispose();
}
