using Orv.Engine;
using Orv.Engine.Splines;
using Orv.SimpleDebugger.Runtime;
using Connection = Orv.Engine.Splines.SplineJunction.Connection;

namespace Orv.Core.Runtime.CityMapTraffic;

/// <summary>A speed sign on a junction node: every car passing the node takes <see cref="maxSpeed"/> as its road limit.</summary>
public sealed class TrafficSpeedNode : Component
{
    public float maxSpeed = 15f;
}

/// <summary>Branch weights of a fork: one per connection of the node, in the node's order (a negative weight counts as 0).</summary>
public sealed class RoadJunction : Component
{
    public float[]? weights;
}

/// <summary>
/// Decides where a traffic car goes at a junction node and at the ends of its spline: applies speed signs, lets the car
/// pull into a free parking bay, picks a branch at a fork (by the node's weights, else staying on the road seven times in
/// ten), merges it onto the next road where its spline ends in a node, and hands it back for despawning where its road
/// has really ended. Large vehicles never turn off or park in the middle of their road; a car on its way into or out of
/// a bay only takes the speed signs (its parking behaviour drives it back to its road).
/// </summary>
public sealed class TrafficJunctionHandler : Component
{
    private TrafficCar? _car;
    private TrafficMovement? _movement;
    private SplineFollower? _subscribed;
    private readonly Action<IReadOnlyList<JunctionPass>> _onJunction;
    private readonly Action<double> _onPathEnd;
    private readonly List<int> _validPaths = new();
    private readonly List<ParkingRoute> _parkingRoutes = new();
    private readonly List<ParkingRoute> _willing = new();
    private readonly List<(int Index, float Weight)> _candidates = new();
    private SceneRoster<SplineJunction> _nodes = null!;

    public TrafficJunctionHandler()
    {
        _onJunction = OnJunction;
        _onPathEnd = OnPathEndReached;
    }

    /// <summary>The draws of forks and parking choices (seeded in tests).</summary>
    public Random Random { get; set; } = Random.Shared;

    public void Inject(SceneRoster<SplineJunction> nodes) => _nodes = nodes;

    public void Initialize(TrafficCar car, TrafficMovement? movement)
    {
        _car = car;
        _movement = movement;
        if (movement?.Tracer is not { } tracer)
        {
            Debugger.Sink.Write(DebugLogLevel.Error, "TrafficJunctionHandler on " + SceneObject.Name + " requires a valid TrafficMovement component!", SceneObject);
            return;
        }
        Unsubscribe();
        _subscribed = tracer;
        tracer.JunctionsPassed += _onJunction;
        movement.OnEndReached += _onPathEnd;
        movement.OnBeginningReached += _onPathEnd;
    }

    private void Unsubscribe()
    {
        if (_subscribed is null) return;
        _subscribed.JunctionsPassed -= _onJunction;
        if (_movement != null)
        {
            _movement.OnEndReached -= _onPathEnd;
            _movement.OnBeginningReached -= _onPathEnd;
        }
        _subscribed = null;
    }

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>The first connection of the node on the follower's current spline, or −1.</summary>
    public int FindCurrentConnection(IReadOnlyList<Connection> connections)
    {
        var spline = _movement?.Tracer?.Spline;
        if (spline is null) return -1;
        for (var i = 0; i < connections.Count; i++)
            if (ReferenceEquals(connections[i].Spline, spline)) return i;
        return -1;
    }

    /// <summary>The car is pulling into a bay, waiting in it or leaving it.</summary>
    private bool IsParking => _car?.ParkingBehavior is { CurrentState: not TrafficParkingBehavior.ParkingState.Normal };

    private static bool LeadsOn(Connection c) => c.PointIndex < c.Spline.PointCount - 1;

    private static bool AtSplineEnd(Connection c) => c.PointIndex >= c.Spline.PointCount - 1;

    public bool HasValidContinuationPath(IReadOnlyList<Connection> connections, int currentConnection)
    {
        for (var i = 0; i < connections.Count; i++)
            if (i != currentConnection && LeadsOn(connections[i])) return true;
        return false;
    }

    private void OnJunction(IReadOnlyList<JunctionPass> passed)
    {
        if (passed.Count == 0 || _movement is null || _car is null) return;
        var node = passed[0].Node;
        if (node.GetComponent<TrafficSpeedNode>() is { } sign) _movement.SetRoadSpeedLimit(sign.maxSpeed);
        // Into a bay and back out of it the parking behaviour drives the car: no fork or merge takes it elsewhere.
        if (IsParking) return;
        var connections = node.Connections;
        var current = FindCurrentConnection(connections);
        if (current < 0) return;
        if (AtSplineEnd(connections[current]))
        {
            var other = FirstOther(connections, current);
            if (other >= 0) _movement.SwitchSpline(connections[current], connections[other]);
            return;
        }
        if (_car.IsLargeVehicle) return;
        if (_car.ParkingBehavior is { CurrentState: TrafficParkingBehavior.ParkingState.Normal } && TryEnterParkingRoute(node, connections, current)) return;
        HandleFork(connections, current, node.GetComponent<RoadJunction>());
    }

    private static int FirstOther(IReadOnlyList<Connection> connections, int current)
    {
        for (var i = 0; i < connections.Count; i++)
            if (i != current) return i;
        return -1;
    }

    /// <summary>The bays of the node (connections at point 0 of a spline carrying a <see cref="ParkingRoute"/>), in connection order.</summary>
    public List<ParkingRoute> FindParkingRoutesAtJunction(SplineJunction node, IReadOnlyList<Connection> connections)
    {
        _parkingRoutes.Clear();
        foreach (var c in connections)
            if (c.PointIndex == 0 && c.Spline.GetComponent<ParkingRoute>() is { } route) _parkingRoutes.Add(route);
        return _parkingRoutes;
    }

    public bool TryEnterParkingRoute(SplineJunction node, IReadOnlyList<Connection> connections, int currentConnection)
    {
        var parking = _car?.ParkingBehavior;
        if (parking is null) return false;
        var routes = FindParkingRoutesAtJunction(node, connections);
        if (routes.Count == 0) return false;
        _willing.Clear();
        foreach (var route in routes)
            if (route.CanCarEnter() && parking.CanUseParkingRoute(route)) _willing.Add(route);
        if (_willing.Count == 0) return false;
        var chosen = _willing[Random.Next(_willing.Count)];
        for (var i = 0; i < connections.Count; i++)
        {
            if (!ReferenceEquals(connections[i].Spline, chosen.ParkingSpline)) continue;
            parking.StartParking(chosen, connections[currentConnection], connections[i]);
            return true;
        }
        Debugger.Sink.Write(DebugLogLevel.Warning, "TrafficJunctionHandler: Could not find connection for parking route " + chosen.SceneObject.Name, SceneObject);
        return false;
    }

    /// <summary>The branches a car may take here: other connections that lead on (a bay only when the car may park there now).</summary>
    public List<int> GetValidForwardPaths(IReadOnlyList<Connection> connections, int currentConnection)
    {
        _validPaths.Clear();
        for (var i = 0; i < connections.Count; i++)
        {
            if (i == currentConnection || !LeadsOn(connections[i])) continue;
            var c = connections[i];
            if (c.PointIndex == 0 && c.Spline.GetComponent<ParkingRoute>() is { } bay)
            {
                var parking = _car?.ParkingBehavior;
                if (parking is not { CurrentState: TrafficParkingBehavior.ParkingState.Normal } || !bay.CanCarEnter() || !parking.CanUseParkingRoute(bay)) continue;
            }
            _validPaths.Add(i);
        }
        return _validPaths;
    }

    public void HandleFork(IReadOnlyList<Connection> connections, int currentConnection, RoadJunction? junction)
    {
        var valid = GetValidForwardPaths(connections, currentConnection);
        if (valid.Count == 0) return;
        int choice;
        if (junction?.weights is { } weights && weights.Length == connections.Count) choice = SelectWeightedPath(connections, valid, weights);
        else choice = Random.NextSingle() < 0.3f ? valid[Random.Next(valid.Count)] : currentConnection;
        if (choice != currentConnection && choice >= 0) _movement!.SwitchSpline(connections[currentConnection], connections[choice]);
    }

    /// <summary>
    /// A weighted draw among staying on the road (the current connection's weight) and the valid branches (their weights).
    /// Needs the current connection, which the caller has found: the car is on one of the node's splines.
    /// </summary>
    public int SelectWeightedPath(IReadOnlyList<Connection> connections, List<int> validPaths, float[] weights)
    {
        _candidates.Clear();
        var current = FindCurrentConnection(connections);
        if (current >= 0 && current < weights.Length) _candidates.Add((current, MathF.Max(0f, weights[current])));
        foreach (var i in validPaths)
            if (i != current && i < weights.Length) _candidates.Add((i, MathF.Max(0f, weights[i])));
        if (_candidates.Count == 0) return current;
        var sum = 0f;
        foreach (var c in _candidates) sum += c.Weight;
        if (sum <= 0f) return _candidates[0].Index;
        var r = Random.NextSingle() * sum;
        var total = 0f;
        foreach (var c in _candidates)
        {
            total += c.Weight;
            if (r <= total) return c.Index;
        }
        return _candidates[^1].Index;
    }

    /// <summary>The first active junction node (in the order they joined the world) with a connection (<paramref name="spline"/>, <paramref name="pointIndex"/>), or none.</summary>
    public SplineJunction? FindNodeAtSplinePoint(SplinePath spline, int pointIndex)
    {
        foreach (var node in _nodes.Active)
        foreach (var c in node.Connections)
            if (ReferenceEquals(c.Spline, spline) && c.PointIndex == pointIndex) return node;
        return null;
    }

    /// <summary>At either end of the spline: merge onto the node's next road, or despawn where the road has really ended.</summary>
    public void OnPathEndReached(double lastPercent)
    {
        if (IsParking) return;
        var tracer = _movement?.Tracer;
        var spline = tracer?.Spline;
        if (spline is null || _movement is null) return;
        var node = spline.GetJunction(tracer!.Direction == SplineDirection.Forward ? spline.PointCount - 1 : 0);
        if (node != null)
        {
            var connections = node.Connections;
            var current = FindCurrentConnection(connections);
            if (current >= 0 && HasValidContinuationPath(connections, current))
            {
                var other = FirstOther(connections, current);
                _movement.SwitchSpline(connections[current], connections[other]);
                return;
            }
        }
        _car?.HandleTruePathEnd();
    }
}
