/*
 * Gives traffic tests a small road graph and direct control over which cars drive on it. Calls go
 * in a fixed order: Node and Line lay out the graph, Start hands it to the net, bakes it and
 * creates the controller with its pool, and only then can Spawn put a car on a lane. Controller is
 * null until Start has run.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Splines;
using Orv.Traffic.Runtime;

namespace Orv.CityLife.Tests;

/// <summary>A headless world with a road graph laid out by hand and a cars controller holding <c>cars</c> pooled cars.</summary>
internal sealed class StreetTrafficRig : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public World World => Host.World;
    public RoadNet Net { get; }
    public SceneObject ControllerObject { get; }
    public CarsController Controller { get; private set; } = null!;
    /// <summary>
    /// Both lists only gather until Start copies them into the net's arrays; a node or line added
    /// later stays out of the graph.
    /// </summary>
    private readonly List<RoadLine> _lines = new();
    private readonly List<RoadNode> _nodes = new();

    public StreetTrafficRig()
    {
        Net = World.CreateObject("RoadNet").AddComponent<RoadNet>();
        ControllerObject = World.CreateObject("Cars");
    }

    public RoadNode Node(Vector3 at)
    {
        var node = World.CreateObject("Node", Net.SceneObject).AddComponent<RoadNode>();
        node.Transform.Position = at;
        _nodes.Add(node);
        return node;
    }

    /// <summary>A straight lane from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public RoadLine Line(RoadNode from, RoadNode to, float speed = 5f)
    {
        var o = World.CreateObject("Line", Net.SceneObject);
        // The positions are read once, so a node has to be in its final place before its lines are
        // made.
        var a = from.Transform.Position;
        var b = to.Transform.Position;
        o.AddComponent<SplinePath>().SetPoints([a, Vector3.Lerp(a, b, 0.5f), b]);
        var line = o.AddComponent<RoadLine>();
        line.From = from;
        line.To = to;
        line.TargetSpeed = speed;
        _lines.Add(line);
        return line;
    }

    /// <summary>Bakes the graph and starts a controller with <paramref name="cars"/> cars and the given add-ons.</summary>
    public CarsController Start(int cars, RoadNode[] starts, RoadNode[] ends, Action<SceneObject>? addOns = null)
    {
        Net.Nodes = _nodes.ToArray();
        Net.Lines = _lines.ToArray();
        Net.RoadStarts = starts;
        Net.RoadEnds = ends;
        RoadNetBaker.Bake(Net);
        Controller = ControllerObject.AddComponent<CarsController>();
        Controller.RoadNet = Net;
        // No cars at the start and a spawn interval of a million seconds keep the controller from
        // launching any itself during a test, so traffic comes from Spawn.
        Controller.CarsOnStart = 0;
        Controller.MaxCars = cars;
        Controller.CarSpawnInterval = new Vector2(1e6f, 1e6f);
        for (var i = 0; i < cars; i++) World.CreateObject("Car " + i, ControllerObject).AddComponent<Car>();
        addOns?.Invoke(ControllerObject);
        Host.RunFrame();
        return Controller;
    }

    /// <summary>Launches a pooled car on <paramref name="line"/> at <paramref name="progress"/>.</summary>
    public Car Spawn(RoadLine line, float progress) => Spawn([line], 0, progress);

    public Car Spawn(RoadLine[] path, int index, float progress)
    {
        var before = Controller.ActiveCars.Count;
        Controller.SpawnCar(path, index, progress);
        // Confirms that a car was really launched; otherwise the last entry would be an earlier
        // car, or the list would be empty.
        Assert.Equal(before + 1, Controller.ActiveCars.Count);
        return Controller.ActiveCars[^1];
    }

    public void Dispose() => Host.Dispose();
}
