/*
 * Tracks the launched cars by line and by end node, grants each crossing of two lines to one car
 * at a time, and tells a car how far it may go. Init builds the crossing tables once and hooks the
 * controller's launch and release events. From then on the cars' own line events keep the
 * occupancy lists current. A timed refresh turns those lists into crossing claims, dropping old
 * claims before granting new ones. The way check installed on each launched car only reads the
 * lists and claims, so its answer on crossings is as fresh as the last refresh.
 */
using System.Numerics;
using Orv.Engine;

namespace Orv.Traffic.Runtime;

/// <summary>
/// Keeps the street cars from running into each other: it knows which cars drive on which line and which lines start
/// or end at which node, lets the nearest car claim each crossing of two lines (crossings within
/// <see cref="IntersectionsOverlayDistance"/> of each other are claimed together), and gives every car a way check that
/// reports cars ahead on its own, merging or diverging lanes and crossings ahead claimed by another car.
/// </summary>
public sealed class CarsIntersectionsController : Component, ICarsControllerExpansion
{
    /// <summary>How far short of a crossing claimed by cross traffic a car's front waits, metres (before its stop gap).</summary>
    public const float CrossingClearance = 1f;

    /// <summary>
    /// Keyed by reference, like the other tables here. A list stays in the table when its last car
    /// leaves, so an empty list means the same as no entry.
    /// </summary>
    private readonly Dictionary<RoadLine, List<Car>> _occupiedLines = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RoadNode, List<Car>> _carsToNodes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RoadNode, List<Car>> _carsFromNodes = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// One record stands for a whole group of overlaid crossings: the neighbours get no record of
    /// their own and are found taken through the overlay table.
    /// </summary>
    private readonly Dictionary<LinesIntersectionInfo, Car> _occupiedIntersections = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Each crossing is listed under both of its lines, so either line's traffic finds it.
    /// </summary>
    private readonly Dictionary<RoadLine, List<LinesIntersectionInfo>> _linesIntersectionsCache = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch list for crossings whose claims are to be dropped, filled while the claims are
    /// enumerated and emptied before and after use.
    /// </summary>
    private readonly List<LinesIntersectionInfo> _freeIntersectionCache = new();
    private readonly Dictionary<LinesIntersectionInfo, List<LinesIntersectionInfo>> _overlaidIntersectionsCache = new(ReferenceEqualityComparer.Instance);
    private static readonly List<LinesIntersectionInfo> NoIntersections = new();
    private CarsController? _carsController;
    private RoadNet? _roadNet;
    private float _checkTimer;
    private readonly Car.WayIsOccupiedCheck _check;
    private readonly Action<Car, RoadLine> _lineOccupied;
    private readonly Action<Car, RoadLine> _lineReleased;

    public CarsIntersectionsController()
    {
        // The three delegates are made once and reused for every car, so launches and releases
        // create no new ones and removal gets the same instance that was added.
        _check = IsWayOccupied;
        _lineOccupied = OnLineOccupied;
        _lineReleased = OnLineReleased;
    }

    /// <summary>Seconds between refreshes of the crossing claims.</summary>
    public float CheckInterval { get; set; } = 0.1f;

    /// <summary>
    /// Read only while Init builds the overlay table; a later change has no effect on it.
    /// </summary>
    public float IntersectionsOverlayDistance { get; set; } = 3f;

    /// <summary>The car that holds <paramref name="intersection"/>, if any.</summary>
    public Car? ClaimOf(LinesIntersectionInfo intersection) => _occupiedIntersections.GetValueOrDefault(intersection);

    /// <summary>
    /// The controller calls this at the beginning of its Start, before it places the first cars, so
    /// their launches are heard too. The road net is taken once here; without one there are no
    /// crossings, but cars are still tracked by line and node. A second call would enter the
    /// crossings and handlers twice.
    /// </summary>
    public void Init(CarsController controller)
    {
        _carsController = controller;
        _roadNet = controller.RoadNet;
        var crossings = _roadNet?.Intersections ?? [];
        foreach (var crossing in crossings)
        {
            LineList(crossing.LineA).Add(crossing);
            LineList(crossing.LineB).Add(crossing);
        }
        for (var i = 0; i < crossings.Length; i++)
        {
            var point = crossings[i].Point;
            for (var j = 0; j < crossings.Length; j++)
            {
                // Overlay works both ways but does not chain: with crossings at 0, 2.5 and 5 m
                // along a road and a limit of 3 m, the middle one overlays both others, which do
                // not overlay each other.
                if (i == j || Vector3.Distance(point, crossings[j].Point) > IntersectionsOverlayDistance) continue;
                if (!_overlaidIntersectionsCache.TryGetValue(crossings[i], out var list)) _overlaidIntersectionsCache[crossings[i]] = list = new List<LinesIntersectionInfo>();
                list.Add(crossings[j]);
            }
        }
        controller.OnCarLaunched += OnCarLaunched;
        controller.OnCarReleased += OnCarReleased;
    }

    private List<LinesIntersectionInfo> LineList(RoadLine line)
    {
        if (!_linesIntersectionsCache.TryGetValue(line, out var list)) _linesIntersectionsCache[line] = list = new List<LinesIntersectionInfo>();
        return list;
    }

    protected override void OnDestroy()
    {
        if (_carsController == null) return;
        _carsController.OnCarLaunched -= OnCarLaunched;
        _carsController.OnCarReleased -= OnCarReleased;
    }

    /// <summary>
    /// Raised before the controller calls Launch on the car, so the line handlers are in place
    /// before it sets off.
    /// </summary>
    private void OnCarLaunched(Car car)
    {
        car.OnLineOccupied += _lineOccupied;
        car.OnLineReleased += _lineReleased;
        car.AddWayOccupiedCheck(_check);
    }

    private void OnCarReleased(Car car)
    {
        car.OnLineOccupied -= _lineOccupied;
        car.OnLineReleased -= _lineReleased;
        car.RemoveWayOccupiedCheck(_check);
        // The line handler is already detached, so the last line is given up by hand, or the
        // pooled car would go on blocking it. Claims are not touched here; the next refresh drops
        // those of a car that is inactive or has no path.
        if (car.Path.Length > 0) OnLineReleased(car, car.CurrentLine);
    }

    private static List<Car> ListOf<TKey>(Dictionary<TKey, List<Car>> map, TKey key) where TKey : notnull
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Car>();
        return list;
    }

    /// <summary>
    /// Files the car under its line and both end nodes; OnLineReleased must undo the same three
    /// entries. A line with an open end is left out of that node table.
    /// </summary>
    private void OnLineOccupied(Car car, RoadLine line)
    {
        ListOf(_occupiedLines, line).Add(car);
        if (line.From != null) ListOf(_carsFromNodes, line.From).Add(car);
        if (line.To != null) ListOf(_carsToNodes, line.To).Add(car);
    }

    private void OnLineReleased(Car car, RoadLine line)
    {
        if (_occupiedLines.TryGetValue(line, out var onLine)) onLine.Remove(car);
        if (line.From != null && _carsFromNodes.TryGetValue(line.From, out var from)) from.Remove(car);
        if (line.To != null && _carsToNodes.TryGetValue(line.To, out var to)) to.Remove(car);
    }

    protected override void Update() => Tick(World.Time.DeltaTime);

    /// <summary>
    /// The timer starts at zero, so the first tick with no negative time refreshes at once. It is
    /// then set back to the full interval, not carried over, so a long frame causes one refresh and
    /// not several.
    /// </summary>
    public void Tick(float dt)
    {
        _checkTimer -= dt;
        if (_checkTimer > 0f) return;
        _checkTimer = CheckInterval;
        RefreshOccupation();
    }

    /// <summary>Drops the stale claims and lets the nearest car claim each free crossing.</summary>
    public void RefreshOccupation()
    {
        // Stale claims go first, so that a crossing just freed can be claimed again in the same
        // pass.
        CheckOccupiedIntersections();
        if (_roadNet == null) return;
        foreach (var crossing in _roadNet.Intersections)
        {
            // With no car excluded, any claim on this crossing or an overlaid one rules it out. A
            // claim granted earlier in this loop therefore already blocks its neighbours further
            // on.
            if (IsIntersectionOccupied(crossing, null, out _)) continue;
            Car? candidate = null;
            var best = float.MaxValue;
            Consider(crossing.LineA, crossing.ProgressA);
            Consider(crossing.LineB, crossing.ProgressB);
            if (candidate != null) _occupiedIntersections[crossing] = candidate;

            // Runs once for each line and shares the best distance between them, so cars of both
            // lines compete; on a tie the car found first keeps the crossing.
            void Consider(RoadLine line, float fraction)
            {
                if (!_occupiedLines.TryGetValue(line, out var cars)) return;
                var length = line.Lenght;
                if (length <= 0f) return;
                foreach (var car in cars)
                {
                    var h = car.Length * 0.5f / length;
                    var progress = car.CurrentProgress;
                    // h is half the car as a fraction of the line. A 4 m car at 0.5 of a 50 m line
                    // has its rear at 0.46: a crossing at 0.45 is behind it, one at 0.47 is still
                    // under it.
                    if (fraction < progress - h) continue;
                    var v = MathF.Max(car.CurrentSpeed, line.TargetSpeed);
                    // Only cars that could not brake before the crossing, or barely could,
                    // compete. At 10 m/s and 5 m/s² braking takes 10 m, 0.2 of a 50 m line, so the
                    // 4 m car at 0.5 reaches 0.74. Using the line's target speed as a floor lets a
                    // standing car claim too.
                    if (progress + h + v * v / (2f * car.NormalBrakeDeceleration) / length < fraction) continue;
                    // Negative when the car's centre is past the crossing, so a car standing on it
                    // beats those still approaching.
                    var distance = (fraction - progress) * length;
                    if (distance < best)
                    {
                        best = distance;
                        candidate = car;
                    }
                }
            }
        }
    }

    private void CheckOccupiedIntersections()
    {
        _freeIntersectionCache.Clear();
        foreach (var (crossing, car) in _occupiedIntersections)
        {
            // A claim holds only while its car is active and on one of the two crossing lines;
            // moving on to another line ends it.
            if (!car.IsActive || car.Path.Length == 0) { _freeIntersectionCache.Add(crossing); continue; }
            var line = car.CurrentLine;
            float fraction;
            if (ReferenceEquals(line, crossing.LineA)) fraction = crossing.ProgressA;
            else if (ReferenceEquals(line, crossing.LineB)) fraction = crossing.ProgressB;
            else { _freeIntersectionCache.Add(crossing); continue; }
            // Measured from the centre by a full car length, so the rear is half a length past
            // before the claim goes. A 4 m car on a 50 m line frees a crossing at 0.5 once beyond
            // 0.58. On a line of no length the claim is kept.
            if (line.Lenght > 0f && fraction < car.CurrentProgress - car.Length / line.Lenght) _freeIntersectionCache.Add(crossing);
        }
        foreach (var crossing in _freeIntersectionCache) _occupiedIntersections.Remove(crossing);
        _freeIntersectionCache.Clear();
    }

    /// <summary>Claimed (it or a crossing that overlays it) by a car other than <paramref name="excludedCar"/>.</summary>
    public bool IsIntersectionOccupied(LinesIntersectionInfo intersection, Car? excludedCar, out Car? occupier)
    {
        // The excluded car's own claim does not count, but the search still goes on to the
        // overlaid crossings, where another car may hold one.
        if (_occupiedIntersections.TryGetValue(intersection, out var car) && !ReferenceEquals(car, excludedCar))
        {
            occupier = car;
            return true;
        }
        if (_overlaidIntersectionsCache.TryGetValue(intersection, out var overlaid))
        {
            foreach (var other in overlaid)
            {
                if (_occupiedIntersections.TryGetValue(other, out car) && !ReferenceEquals(car, excludedCar))
                {
                    occupier = car;
                    return true;
                }
            }
        }
        occupier = null;
        return false;
    }

    /// <summary>The way check of every launched car: lanes ahead and crossings ahead.</summary>
    public bool IsWayOccupied(Car car, out float distance)
    {
        var line = car.CurrentLine;
        var length = line.Lenght;
        distance = 0f;
        if (length <= 0f) return false;
        var progressFrom = car.CurrentProgress;
        var v = MathF.Max(car.CurrentSpeed, line.TargetSpeed);
        // Deliberately not capped at 1: a 4 m car at 0.9 of a 50 m line with 10 m of braking gets
        // 1.14, which makes the lane check look past the end node.
        var progressTo = progressFrom + (car.Length * 0.5f + v * v / (2f * car.NormalBrakeDeceleration)) / length;
        var lane = ForwardWayIsOccupied(car, line, progressFrom, progressTo, out var laneDistance);
        var crossing = HasOccupiedIntersection(car, line, progressFrom, progressTo, out var crossingDistance);
        // With both kinds of obstacle the shorter distance counts. It can be negative when the
        // cars already overlap or the front is past its waiting point.
        if (lane && crossing) distance = MathF.Min(laneDistance, crossingDistance);
        else if (lane) distance = laneDistance;
        else if (crossing) distance = crossingDistance;
        return lane || crossing;
    }

    /// <summary>
    /// Measures straight-line gaps, not distances along the lane, to cars on the same line,
    /// merging, diverging or beyond the end node. A car may turn up in several lists, which does no
    /// harm as only the smallest gap is kept. The distance is 0 when nothing is found, so the
    /// return value must be checked first.
    /// </summary>
    public bool ForwardWayIsOccupied(Car car, RoadLine line, float progressFrom, float progressTo, out float distance)
    {
        var position = car.Transform.Position;
        var v = MathF.Max(car.CurrentSpeed, line.TargetSpeed);
        var brake = v * v / (2f * car.NormalBrakeDeceleration);
        var best = float.MaxValue;
        var found = false;

        if (_occupiedLines.TryGetValue(line, out var sameLine))
            foreach (var other in sameLine)
                if (!ReferenceEquals(other, car) && other.CurrentProgress >= progressFrom) Measure(other);

        // Lines differ in length, so cars heading for the same node are compared in metres left,
        // not in progress. With 10 m to go, a car at 0.8 of a 30 m line has 6 m left and is
        // measured; one with more left is expected to yield.
        var toEnd = (1f - car.CurrentProgress) * line.Lenght;
        if (line.To != null && _carsToNodes.TryGetValue(line.To, out var merging))
            foreach (var other in merging)
                if (!ReferenceEquals(other, car) && (1f - other.CurrentProgress) * other.CurrentLine.Lenght <= toEnd) Measure(other);

        // The same comparison from the start node: only cars that have come at least as far from
        // it count.
        var fromStart = car.CurrentProgress * line.Lenght;
        if (line.From != null && _carsFromNodes.TryGetValue(line.From, out var leaving))
            foreach (var other in leaving)
                if (!ReferenceEquals(other, car) && other.CurrentProgress * other.CurrentLine.Lenght >= fromStart) Measure(other);

        if (progressTo > 1f && line.To != null && _carsFromNodes.TryGetValue(line.To, out var beyond))
            foreach (var other in beyond)
                if (!ReferenceEquals(other, car)) Measure(other);

        distance = found ? best : 0f;
        return found;

        void Measure(Car other)
        {
            var d = Vector3.Distance(position, other.Transform.Position);
            var a = other.Length * 0.5f + car.Length * 0.5f;
            // Two 4 m cars with 10 m of braking: centres 15 m apart exceed 14 and are ignored,
            // while 12 m apart gives a gap of 8 m.
            if (d > a + brake) return;
            var gap = d - a;
            found = true;
            if (gap < best) best = gap;
        }
    }

    /// <summary>
    /// For a crossing held from another line, a 4 m car at 0.5 of a 50 m line with the crossing at
    /// 0.7 gets 10 - 2 - 1 = 7 m.
    /// </summary>
    public bool HasOccupiedIntersection(Car car, RoadLine line, float progressFrom, float progressTo, out float distance)
    {
        distance = 0f;
        var crossings = _linesIntersectionsCache.GetValueOrDefault(line) ?? NoIntersections;
        foreach (var crossing in crossings)
        {
            var f = ReferenceEquals(line, crossing.LineA) ? crossing.ProgressA : crossing.ProgressB;
            // The range starts at the car's centre, so a crossing already under its rear half no
            // longer stops it.
            if (f < progressFrom || f > progressTo) continue;
            if (!IsIntersectionOccupied(crossing, car, out var occupier) || occupier == null || ReferenceEquals(occupier, car)) continue;
            if (occupier.Path.Length > 0 && ReferenceEquals(occupier.CurrentLine, line))
            {
                // A holder on the same line is followed, not waited for at the crossing: one
                // behind is ignored, and one ahead gives the bumper-to-bumper gap.
                if (occupier.CurrentProgress < car.CurrentProgress) continue;
                distance = (occupier.CurrentProgress - car.CurrentProgress) * line.Lenght - occupier.Length * 0.5f - car.Length * 0.5f;
                return true;
            }
            // Cross traffic holds the crossing: wait with the front a little short of it.
            distance = (f - progressFrom) * line.Lenght - car.Length * 0.5f - CrossingClearance;
            return true;
        }
        return false;
    }
}
