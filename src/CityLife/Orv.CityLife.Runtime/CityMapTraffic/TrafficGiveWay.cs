using System.Numerics;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Splines;

namespace Orv.Core.Runtime.CityMapTraffic;

/// <summary>
/// The shared ground of a junction (or a parking bay's mouth): each road through it has a stretch, where its centre line
/// runs within <see cref="radius"/> of the zone's centre. A car whose body reaches into its road's stretch, or that was let
/// in, holds the zone for its road until its tail has left the stretch. A car coming up to its stretch goes in only when
/// no car on another road holds the zone and, on a road that gives way, no car on a road with right of way is within
/// <see cref="approachDistance"/> of its own stretch; otherwise it is held so that it stops short of the stretch. Cars on
/// one road keep their gap by the collision avoidance; a car waiting in a bay holds nothing. A car about to back out
/// of a bay asks with <see cref="TryLetIn"/> and is let in only on the same terms, so the whole manoeuvre has the
/// lane to itself.
/// </summary>
public sealed class TrafficGiveWay : Component
{
    public float radius = 4f;
    /// <summary>How close right-of-way traffic keeps a car on a giving-way road waiting.</summary>
    public float approachDistance = 16f;
    /// <summary>How far before its stretch a car comes under the zone (held, or let in within <see cref="letInDistance"/>).</summary>
    public float lookAhead = 30f;
    public float letInDistance = 8f;
    /// <summary>How far short of the stretch a held car's nose stops.</summary>
    public float stopMargin = 0.8f;
    /// <summary>The braking a held car's speed cap allows for (the cap falls to 0 at the stop line).</summary>
    public float brakingRate = 6f;

    private SceneRoster<TrafficCar> _cars = null!;

    public void Inject(SceneRoster<TrafficCar> cars) => _cars = cars;

    private sealed class Road(SplinePath spline, bool givesWay)
    {
        public readonly SplinePath Spline = spline;
        public readonly bool GivesWay = givesWay;
        public float Enter = float.NaN;
        public float Exit = float.NaN;
    }

    private readonly record struct Grant(SplinePath Spline, bool Reversing);

    private readonly record struct Place(TrafficCar Car, Road Road, float Nose, float Tail, bool Reversing)
    {
        public bool Inside => Nose > Road.Enter && Tail < Road.Exit;
        public bool Passed => Reversing ? Nose < Road.Enter : Tail >= Road.Exit;
    }

    private readonly List<Road> _roads = new();
    private readonly Dictionary<TrafficCar, Grant> _granted = new();
    private readonly HashSet<TrafficCar> _held = new();
    private readonly List<Place> _places = new();
    private readonly Dictionary<TrafficCar, (float Front, float Rear)> _extents = new();
    private readonly List<TrafficCar> _gone = new();
    private bool _measured;

    /// <summary>The cars now holding the zone.</summary>
    public IReadOnlyCollection<TrafficCar> Holders => _granted.Keys;

    public void AddRoad(SplinePath spline, bool givesWay)
    {
        _roads.Add(new Road(spline, givesWay));
        _measured = false;
    }

    /// <summary>The stretch of <paramref name="spline"/> inside the zone, in metres from its start (NaN when the road does not pass).</summary>
    public (float Enter, float Exit) StretchOf(SplinePath spline)
    {
        Measure();
        foreach (var r in _roads)
            if (ReferenceEquals(r.Spline, spline)) return (r.Enter, r.Exit);
        return (float.NaN, float.NaN);
    }

    private void Measure()
    {
        if (_measured) return;
        _measured = true;
        var centre = new Vector2(Transform.Position.X, Transform.Position.Z);
        foreach (var r in _roads)
        {
            var length = r.Spline.CalculateLength();
            r.Enter = r.Exit = float.NaN;
            for (var s = 0f; s <= length; s += 0.1f)
            {
                var p = r.Spline.EvaluatePosition(r.Spline.Travel(0, s));
                // The road's first pass through the zone only (a loop may come back by it further on).
                if (Vector2.Distance(new Vector2(p.X, p.Z), centre) > radius)
                {
                    if (!float.IsNaN(r.Enter)) break;
                    continue;
                }
                if (float.IsNaN(r.Enter)) r.Enter = s;
                r.Exit = s;
            }
        }
    }

    private Road? RoadOf(SplinePath? spline)
    {
        if (spline is null) return null;
        foreach (var r in _roads)
            if (ReferenceEquals(r.Spline, spline) && !float.IsNaN(r.Enter)) return r;
        return null;
    }

    /// <summary>How far the car's body reaches ahead of and behind its position (a truck's trailer included).</summary>
    private (float Front, float Rear) Extent(TrafficCar car)
    {
        if (_extents.TryGetValue(car, out var e)) return e;
        var (front, rear) = (0f, 0f);
        var forward = car.Transform.Forward;
        foreach (var box in car.SceneObject.GetComponentsInChildren<BoxCollider>(includeInactive: true))
        {
            var along = Vector3.Dot(box.Transform.Position - car.Transform.Position, forward);
            front = MathF.Max(front, along + box.Size.Z * 0.5f);
            rear = MathF.Max(rear, -along + box.Size.Z * 0.5f);
        }
        return _extents[car] = (front, rear);
    }

    private bool Locate(TrafficCar car, out Place place)
    {
        place = default;
        var follower = car.Follower;
        var road = RoadOf(follower?.Spline);
        if (road is null || follower is null || car.ParkingBehavior is { CurrentState: TrafficParkingBehavior.ParkingState.WaitingAtParking }) return false;
        var d = road.Spline.CalculateLength(0, follower.Percent);
        var (front, rear) = Extent(car);
        var reversing = _granted.TryGetValue(car, out var g) && g.Reversing && ReferenceEquals(g.Spline, road.Spline);
        place = new Place(car, road, d + front, d - rear, reversing);
        return true;
    }

    /// <summary>Whether a car on <paramref name="road"/> may go in now (see the class notes).</summary>
    private bool MayEnter(Road road, TrafficCar car)
    {
        foreach (var (other, grant) in _granted)
            if (!ReferenceEquals(other, car) && !ReferenceEquals(grant.Spline, road.Spline)) return false;
        if (!road.GivesWay) return true;
        foreach (var p in _places)
        {
            if (ReferenceEquals(p.Car, car) || p.Road.GivesWay || ReferenceEquals(p.Road, road)) continue;
            if (p.Inside || p.Nose <= p.Road.Enter && p.Nose >= p.Road.Enter - approachDistance) return false;
        }
        return true;
    }

    /// <summary>
    /// Lets a car standing on one of the zone's roads in for a manoeuvre against the road's way (backing out of a bay
    /// towards the road's start) when no one else would meet it there; true when it may go.
    /// </summary>
    public bool TryLetIn(TrafficCar car)
    {
        Measure();
        var road = RoadOf(car.Follower?.Spline);
        if (road is null) return true;
        if (_granted.ContainsKey(car)) return true;
        Survey(car);
        if (!MayEnter(road, car)) return false;
        _granted[car] = new Grant(road.Spline, Reversing: true);
        return true;
    }

    /// <summary>Where every car on the zone's roads stands (but <paramref name="except"/>); the grants of cars gone by are dropped.</summary>
    private void Survey(TrafficCar? except = null)
    {
        _places.Clear();
        for (var i = 0; i < _cars.Count; i++)
        {
            var car = _cars[i];
            if (ReferenceEquals(car, except) || !car.SceneObject.ActiveInHierarchy || !Locate(car, out var place)) continue;
            _places.Add(place);
        }
        _gone.Clear();
        foreach (var (car, grant) in _granted)
        {
            if (ReferenceEquals(car, except)) continue;
            var at = _places.FindIndex(p => ReferenceEquals(p.Car, car));
            if (at < 0 || _places[at].Passed) _gone.Add(car);
        }
        foreach (var car in _gone) _granted.Remove(car);
    }

    protected override void Update()
    {
        Measure();
        Survey();
        // Whoever is already in holds the zone for their road.
        foreach (var p in _places)
            if (p.Inside && !_granted.ContainsKey(p.Car)) _granted[p.Car] = new Grant(p.Road.Spline, false);
            else if (_granted.TryGetValue(p.Car, out var g) && !ReferenceEquals(g.Spline, p.Road.Spline)) _granted[p.Car] = new Grant(p.Road.Spline, false);
        // Right of way first, then the nearest to the zone.
        _places.Sort((a, b) => a.Road.GivesWay != b.Road.GivesWay ? (a.Road.GivesWay ? 1 : -1) : (a.Road.Enter - a.Nose).CompareTo(b.Road.Enter - b.Nose));
        foreach (var p in _places)
        {
            var movement = p.Car.Movement;
            if (movement is null) continue;
            var toGo = p.Road.Enter - p.Nose;
            if (_granted.ContainsKey(p.Car) || p.Inside || toGo > lookAhead || toGo < 0f)
            {
                Release(p.Car);
                continue;
            }
            if (toGo <= letInDistance && MayEnter(p.Road, p.Car))
            {
                _granted[p.Car] = new Grant(p.Road.Spline, false);
                Release(p.Car);
                continue;
            }
            var gap = MathF.Max(0f, toGo - stopMargin);
            movement.Hold(this, MathF.Sqrt(2f * brakingRate * gap));
            _held.Add(p.Car);
        }
        // Cars that have left the zone's roads are no longer held by it.
        _gone.Clear();
        foreach (var car in _held)
            if (!_places.Exists(p => ReferenceEquals(p.Car, car))) _gone.Add(car);
        foreach (var car in _gone) Release(car);
    }

    private void Release(TrafficCar car)
    {
        if (_held.Remove(car)) car.Movement?.Release(this);
    }
}
