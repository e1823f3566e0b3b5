/*
 * Tests ResidentManager in a headless world against a hand-made outpost, and ResidentPoint on its
 * own at the end. OutpostDouble plays the resident, production, building and day services as one
 * object, so a test edits its lists and then raises a signal to make the manager look again. Start
 * builds a scene from the points a test asks for, adds the manager and runs a few frames; what
 * should exist at spawning must be in the outpost before that call. WarningRecorder keeps the
 * warnings with which the manager refuses a request.
 */
using System.Numerics;
using Com.Morvale.Tessel.Strategic.Residents;
using Com.Morvale.Tessel.Strategic.Residents.Lib;
using Com.Morvale.Tessel.Strategic.ResourceProduction;
using observe.expectant;
using observe.signal;
using Orv.Core.Runtime.Civil;
using Orv.DayNight.Abstraction;
using Orv.Engine;
using Orv.Engine.Navigation;
using Orv.Engine.Physics;
using Orv.Outpost.Abstractions;
using Orv.Reward.Abstractions;
using Orv.SimpleDebugger.Runtime;

namespace Orv.LocalMapSystem.Tests;

/// <summary>The outpost as the resident manager reads it: residents, resident producers and buildings with their levels.</summary>
internal sealed class OutpostDouble : IStrategicResidentManager, IStrategicResidentMechanicModel, IStrategicResidentService, IStrategicResidentLib,
    IStrategicResidentProducers, IStrategicResourceProductionManager, IStrategicOutpostBuildingsManager, IOutpostBuildingsModel, IDayNightService
{
    /// <summary>
    /// Takes the producer's own id first and its building second: Producer(3, 5) is producer 3 of
    /// building 5.
    /// </summary>
    public sealed class Producer(int id, int buildingId) : IStrategicResidentProducer
    {
        public int BuildingId => buildingId;
        public int ProducerId => id;
        public int ResidentCapacity => 3;
        /// <summary>
        /// Residents hands out this same list, so a test moves people between jobs by editing it.
        /// The edit raises no signal; the manager acts on it when FreeChanged is dispatched.
        /// </summary>
        public List<StrategicResidentModel> Working { get; } = new();
        public IReadOnlyList<StrategicResidentModel> Residents => Working;
        public float GetSpeedForCountResidents(int countResidents) => countResidents;
    }

    /// <summary>
    /// Each grant becomes a level description with one resident as its reward: (2, 4), (3, 5) means
    /// that level 2 brings resident 4 and level 3 brings resident 5.
    /// </summary>
    public sealed class Building(int id, int level, params (int Level, int ResidentId)[] grants) : IStrategicOutpostBuildingContext
    {
        private sealed record Level_(int Level, IReadOnlyList<IReward> Reward) : IStrategicBuildingDescription;
        public int BuildingId => id;
        public int Level { get; set; } = level;
        public ISignal OnUpdated { get; } = new Signal();
        public void EnterFocus() { }
        public CantConstructReason GetCantConstructReason() => CantConstructReason.None;
        public bool CanUpgradeOnceChildrenFurniture() => true;
        public bool CanConstructInstantly => false;
        public bool IsUnlocked() => true;
        public IReadOnlyList<IStrategicBuildingDescription> Descriptions { get; } =
            grants.Select(g => (IStrategicBuildingDescription)new Level_(g.Level, [new Orv.Reward.Model.Reward("resident", g.ResidentId, 1)])).ToList();
    }

    private readonly Signal<int> _added = new(), _ready = new();
    public List<StrategicResidentModel> All { get; } = new();
    public List<Producer> Producers { get; } = new();
    public List<Building> Buildings { get; } = new();
    /// <summary>
    /// What the production service reports as residents ready for work without a job. Changing it
    /// is silent, so a test can prepare several edits and dispatch FreeChanged once.
    /// </summary>
    public List<StrategicResidentModel> Free { get; } = new();
    public Signal FreeChanged { get; } = new();
    public ServiceDouble Service_ { get; }

    /// <summary>
    /// Made here because a field or property initializer cannot refer to this, which the service
    /// needs to reach the Free list.
    /// </summary>
    public OutpostDouble() => Service_ = new ServiceDouble(this);

    /// <summary>
    /// Adds without a signal, for residents who are there before the manager starts; Join is the
    /// way to add one while it runs.
    /// </summary>
    public StrategicResidentModel Add(int id, bool ready = true)
    {
        var r = new StrategicResidentModel(id, ready);
        All.Add(r);
        return r;
    }

    public void Join(int id)
    {
        Add(id);
        // Sent after the resident is in the list, so a handler that looks the id up finds it.
        _added.dispatch(id);
    }

    public void Ready(int id)
    {
        // The id must have been added before, or First throws. The flag changes ahead of the
        // signal, so listeners already see a resident who is ready.
        All.First(r => r.Id == id).SetReadyToWork();
        _ready.dispatch(id);
    }

    // Residents
    public IStrategicResidentMechanicModel Model => this;
    public IStrategicResidentLib Lib => this;
    public IStrategicResidentService Service => this;
    /// <summary>
    /// One instance stands behind the Ready of both the model and the lib, which are this same
    /// object.
    /// </summary>
    public IExpectant Ready_ { get; } = new Expectant();
    IExpectant IStrategicResidentMechanicModel.Ready => Ready_;
    IExpectant IStrategicResidentLib.Ready => Ready_;
    public ISignal Updated { get; } = new Signal();
    public float Loyalty => 4f;
    public float Readiness => 8f;
    public int TotalResidentsCount => All.Count;
    public int ResidentsReadyToWorkCount => All.Count(r => r.IsReadyToWork);
    public ISignal<int> AddedResident => _added;
    public ISignal<int> ReadyToWorkResident => _ready;
    public IReadOnlyList<StrategicResidentModel> GetResidents() => All;
    /// <summary>
    /// An unknown id gives false and a null resident.
    /// </summary>
    public bool TryGetResident(int residentId, out StrategicResidentModel? resident) => (resident = All.FirstOrDefault(r => r.Id == residentId)) != null;
    public void AddResident(int residentId) { }
    public void RemoveResident(int residentId) { }
    public void SetReadyToWorkResident(int residentId) { }
    public bool TryGetResidentDescriptionById(int residentId, out StrategicResidentDescription? description)
    {
        description = null;
        return false;
    }

    // Production
    public bool HasProducerForBuilding(int buildingId) => Producers.Any(p => p.BuildingId == buildingId);
    public IStrategicResidentProducer? GetResidentProducerByBuildingId(int buildingId) => Producers.FirstOrDefault(p => p.BuildingId == buildingId);
    public IStrategicResourceProductionService ProductionService => Service_;
    public IReadOnlyList<IStrategicResidentProducer> ResidentProducers => Producers;
    public bool TryGetBuildingIdByProducer(int producerId, out int buildingId)
    {
        // Zero stands for "no such producer", so a producer in a test must not be given building
        // 0.
        buildingId = Producers.FirstOrDefault(p => p.ProducerId == producerId)?.BuildingId ?? 0;
        return buildingId != 0;
    }

    // Buildings
    IOutpostBuildingsModel IStrategicOutpostBuildingsManager.Model => this;
    /// <summary>
    /// Throws, so a test in which the building service is asked for breaks off instead of passing
    /// on a made-up answer.
    /// </summary>
    IOutpostBuildingsService IStrategicOutpostBuildingsManager.Service => throw new NotSupportedException();
    public bool TryGetBuildingContextById(int id, out IStrategicOutpostBuildingContext? context) => (context = Buildings.FirstOrDefault(b => b.BuildingId == id)) != null;
    public IReadOnlyList<IStrategicOutpostBuildingContext> BuildingContexts => Buildings;

    // Day and night
    public event Action<DayNightState>? StateChanged { add { } remove { } }
    /// <summary>
    /// Stays Day whatever phase is set; the tests steer the time of day through CurrentPhase and
    /// PhaseChanged alone.
    /// </summary>
    public DayNightState CurrentState => DayNightState.Day;
    public void ResetCycle(DayNightState state) { }
    public DayNightPhase CurrentPhase { get; private set; } = DayNightPhase.Day;
    public event Action<DayNightPhase>? PhaseChanged;
    public float FullDayToSec => 120f;
    public void SetPhase(DayNightPhase phase)
    {
        // Stored before the event, so a handler reads the same phase from the property as from its
        // argument.
        CurrentPhase = phase;
        PhaseChanged?.Invoke(phase);
    }

    public sealed class ServiceDouble(OutpostDouble outpost) : IStrategicResourceProductionService
    {
        public IReward? GetCollectedResourceOfProducer(int producerId) => null;
        public IReward? CollectResourceFromProducer(int producerId) => null;
        public void SetResidents(int producerId, List<StrategicResidentModel> residents) { }
        public void AddResourceProducer(int producerId) { }
        public void RemoveResourceProducer(int producerId) { }
        public ISignal StartTickIncome { get; } = new Signal();
        public ISignal FinishTickIncome { get; } = new Signal();
        public void StartFirstIncomeTick() { }
        /// <summary>
        /// A copy, so a caller that changes the result leaves the test's own Free list as it was.
        /// </summary>
        public List<StrategicResidentModel> GetFreeResidentsReadyToWork() => outpost.Free.ToList();
        public bool IsCanClaim() => false;
        public TimeSpan RemainingTimeForCanCLaim() => TimeSpan.Zero;
        public TimeSpan TimeFromLastCollect() => TimeSpan.Zero;
        public float GetProgressCap() => 0f;
        public ISignal ChangeFreeResidents => outpost.FreeChanged;
        public bool HasResourceForClaim() => false;
        public bool HasResidentsInOnceProducer() => false;
    }
}

/// <summary>Records the warnings this test's flow writes.</summary>
internal sealed class WarningRecorder : IDebuggerHost, IDisposable
{
    /// <summary>
    /// Ends the capture when disposed, so later messages no longer come to this recorder.
    /// </summary>
    private readonly IDisposable _capture;
    public WarningRecorder() => _capture = Debugger.Capture(this);
    public List<string> Warnings { get; } = new();
    public int FrameCount => 0;
    public double RealtimeSinceStartup => 0;
    public DateTime LocalNow => new(2025, 1, 1);
    public void Write(DebugLogLevel level, string text, object? context)
    {
        // Other levels are dropped. The text is kept whole, and the tests compare it whole.
        if (level == DebugLogLevel.Warning) Warnings.Add(text);
    }
    public DebuggerConfig? LoadConfig() => new() { EnableDebugMessage = true, ShowMessagesInBuild = true };
    public void Dispose() => _capture.Dispose();
}

public sealed class ResidentManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly OutpostDouble _outpost = new();
    private readonly WarningRecorder _log = new();
    /// <summary>
    /// The points Start made, by object name. Names must differ within a test, since a later point
    /// replaces an earlier one of the same name.
    /// </summary>
    private readonly Dictionary<string, ResidentPoint> _points = new();
    /// <summary>
    /// Set while the scene loads, so it can be used only after Start.
    /// </summary>
    private ResidentManager _manager = null!;

    public ResidentManagerTests()
    {
        var c = _host.World.Container;
        // The same object is bound under five interfaces, so an edit a test makes shows in each
        // service the manager asks. It is done before a scene exists, as the manager needs these
        // services when it starts.
        c.BindInstance<IStrategicResidentManager>(_outpost);
        c.BindInstance<IStrategicResidentProducers>(_outpost);
        c.BindInstance<IStrategicResourceProductionManager>(_outpost);
        c.BindInstance<IStrategicOutpostBuildingsManager>(_outpost);
        c.BindInstance<IDayNightService>(_outpost);
        TurfWorld.Bind(_host);
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Loads a scene with the points the callback makes through the function it is given (name,
    /// type, building id) and a manager over them. Residents, buildings and producers that matter
    /// at spawning must already be in the outpost.
    /// </summary>
    private void Start(Action<Func<string, ResidentPointType, int, ResidentPoint>> points)
    {
        _host.World.Scenes.Register("residents", scene =>
        {
            var root = scene.CreateObject("Residents");
            ResidentPoint Point(string name, ResidentPointType type, int building)
            {
                var o = scene.CreateObject(name);
                var p = o.AddComponent<ResidentPoint>();
                p.PointType = type;
                p.BuildingId = building;
                _points[name] = p;
                return p;
            }
            // The points come before the manager, so it starts with them in place; a point that
            // joins later has a test of its own.
            points(Point);
            _manager = root.AddComponent<ResidentManager>();
            // A fixed seed makes the random picks the same on each run, which keeps the counts in
            // the leisure test repeatable.
            _manager.Random = new Random(3);
            var box = scene.CreateObject("Spawn").AddComponent<BoxCollider>();
            box.Transform.Position = new Vector3(10, 0, 20);
            // Around the centre (10, 0, 20) this reaches from 8 to 12 in x and from 19 to 21 in z,
            // the ranges the spawn test checks.
            box.Size = new Vector3(4, 0, 2);
            box.IsTrigger = true;
            _manager.SpawnArea = box;
            _manager.ResidentGeneralTemplate = new Template("Resident", o =>
            {
                var entity = o.AddComponent<ResidentEntity>();
                entity.Agent = o.AddComponent<NavMeshAgent>();
            });
        });
        // The load is not awaited; the frames after it let the scene come up and the manager spawn
        // its residents before the test goes on.
        _host.World.Scenes.LoadAsync("residents");
        _host.RunFrames(3);
    }

    /// <summary>
    /// Throws with the id in the message, so a resident missing from the map is named instead of
    /// showing up as a null reference.
    /// </summary>
    private ResidentEntity Figure(int id) => _manager.GetResidentById(id) ?? throw new InvalidOperationException("resident " + id + " is not on the map");

    [Fact]
    public void Only_the_players_residents_appear_with_the_bed_of_their_home_and_the_post_of_the_building_they_work_for()
    {
        _outpost.Add(1);
        _outpost.Add(2, ready: false);
        _outpost.Add(4);
        _outpost.Add(9);
        // The building stands at level 2, so its grant of resident 4 is reached and that of
        // resident 5, at level 3, is not.
        _outpost.Buildings.Add(new OutpostDouble.Building(4, 2, (2, 4), (3, 5)));
        _outpost.Buildings.Add(new OutpostDouble.Building(2, 1));
        var bar = new OutpostDouble.Producer(1, 2);
        bar.Working.Add(_outpost.All[0]);
        var gunShop = new OutpostDouble.Producer(3, 5);
        // The third resident added, whose id is 4. Its job is in building 5 and its bed in
        // building 4: home and work are found separately.
        gunShop.Working.Add(_outpost.All[2]);
        _outpost.Producers.AddRange([bar, gunShop]);
        Start(p =>
        {
            p("bench", ResidentPointType.Leisure, -1);
            p("bar post", ResidentPointType.Work, 2);
            p("bar second post", ResidentPointType.Work, 2);
            p("gun shop post", ResidentPointType.Work, 5);
            p("bar bed", ResidentPointType.Sleep, 2);
            p("hideout bed", ResidentPointType.Sleep, 16);
            p("house bed", ResidentPointType.Sleep, 4);
            p("house second bed", ResidentPointType.Sleep, 4);
        });

        // Resident 2 is here although it is not ready to work: it appears as a waiting figure.
        // Resident 5 is only promised by a building and is not in the outpost, so it has no
        // figure.
        Assert.Equal([1, 2, 4, 9], _manager.ActiveResidents.Keys.Order());
        Assert.Equal(4, _manager.SceneObject.GetComponentsInChildren<ResidentEntity>().Length);
        // Resident 1 (no building grants it) lives at the bar and works there; resident 2 lives at the hideout, waits
        // and has no job; resident 4, granted by the house's level 2, sleeps there and works at the gun shop.
        Assert.Same(_points["bar bed"], Figure(1).SleepPoint);
        Assert.Same(_points["bar post"], Figure(1).WorkPoint);
        Assert.Same(_points["hideout bed"], Figure(2).SleepPoint);
        Assert.Null(Figure(2).WorkPoint);
        Assert.True(Figure(2).IsWaiting);
        Assert.Same(_points["house bed"], Figure(4).SleepPoint);
        Assert.Same(_points["gun shop post"], Figure(4).WorkPoint);
        // Anyone else has no home and no job.
        Assert.Null(Figure(9).SleepPoint);
        Assert.Null(Figure(9).WorkPoint);
        // Spawning reserves nothing; the working residents walk to their posts in the day.
        Assert.All(_points.Values, p => Assert.Equal(ResidentPoint.Anyone, p.AssignedResidentId));
        Assert.Same(_points["gun shop post"], Figure(4).CurrentTarget);
        // Everyone appears inside the spawn box, whose centre is the waiting area.
        foreach (var figure in _manager.ActiveResidents.Values)
        {
            Assert.InRange(figure.Transform.Position.X, 8f, 12f);
            Assert.InRange(figure.Transform.Position.Z, 19f, 21f);
        }
        Assert.Equal(new Vector3(10, 0, 20), _manager.SpawnWaitResidentsArea);

        // A resident who joins now appears at once, in the current phase; one welcomed in stops waiting.
        _outpost.SetPhase(DayNightPhase.Night);
        _outpost.Join(12);
        Assert.Equal(DayNightPhase.Night, Figure(12).CurrentPhase);
        _outpost.Ready(2);
        Assert.False(Figure(2).IsWaiting);
        // The phase is Night by now, so the welcomed resident heads for its bed.
        Assert.Same(_points["hideout bed"], Figure(2).CurrentTarget);
        _manager.SpawnResident(12);
        // The text says that resident 12 is already active, and the one below that resident 33 was
        // not found. Both are compared whole, so a change of wording in the manager must be made
        // here too.
        Assert.Contains("[ResidentManager] Резидент 12 уже активен", _log.Warnings);
        _manager.SpawnResident(33);
        Assert.Contains("[ResidentManager] Резидент 33 не найден", _log.Warnings);
    }

    [Fact]
    public void Points_come_from_the_roster_inactive_and_late_ones_too_and_a_destroyed_one_leaves()
    {
        _outpost.Add(1);
        _outpost.Buildings.Add(new OutpostDouble.Building(2, 1));
        Start(p =>
        {
            p("bench", ResidentPointType.Leisure, -1);
            // Switched off before the manager is added, so it has to be found without ever having
            // been active in front of it.
            p("hidden bed", ResidentPointType.Sleep, 2).SceneObject.SetActive(false);
        });
        Assert.Equal([_points["hidden bed"]], _manager.SleepPoints);

        // A point built once the manager runs (its type set after it joined) is sorted by that type.
        var late = _manager.SceneObject.Scene!.CreateObject("late post").AddComponent<ResidentPoint>();
        // The type is set only after the component has joined, so a manager that sorted points at
        // the moment of joining would file this one wrongly.
        late.PointType = ResidentPointType.Work;
        late.BuildingId = 2;
        Assert.Equal([late], _manager.WorkPoints);
        Assert.Equal(3, _manager.AllPoints.Count);

        _points["bench"].SceneObject.Destroy();
        // The destroyed bench is looked for only after a frame, which lets the destruction take
        // effect. The hidden bed and the late post are the two that remain.
        _host.RunFrames(1);
        Assert.Empty(_manager.LeisurePoints);
        Assert.Equal(2, _manager.AllPoints.Count);
    }

    [Fact]
    public void A_work_point_is_reserved_for_the_resident_moved_there_and_refused_to_a_second_until_the_first_is_fired()
    {
        _outpost.Add(1);
        _outpost.Add(3);
        var bar = new OutpostDouble.Producer(1, 2);
        // Both start at the bar, which has a single post. As spawning reserves nothing, they share
        // it as their work point.
        bar.Working.AddRange(_outpost.All);
        var club = new OutpostDouble.Producer(4, 6);
        _outpost.Producers.AddRange([bar, club]);
        Start(p =>
        {
            p("bar post", ResidentPointType.Work, 2);
            p("club post", ResidentPointType.Work, 6);
            p("club second post", ResidentPointType.Work, 6);
        });
        var post = _points["club post"];

        // Both move to the club: the first reserves its first post, the second is refused and stays at the bar.
        bar.Working.Clear();
        club.Working.AddRange(_outpost.All);
        // The edits above are silent; this makes the manager compare the jobs with its figures.
        // Resident 1 comes first in the club's list and so gets the post.
        _outpost.FreeChanged.dispatch();
        Assert.Equal(1, post.AssignedResidentId);
        Assert.Same(post, Figure(1).WorkPoint);
        Assert.Same(_points["bar post"], Figure(3).WorkPoint);
        Assert.Contains("[ResidentManager] Точка работы 6 уже назначена другому резиденту", _log.Warnings);
        Assert.False(post.CanResidentUse(3));
        // Resident 3 was refused at the first post of the building, and its second post was not
        // reserved for it instead.
        Assert.Equal(ResidentPoint.Anyone, _points["club second post"].AssignedResidentId);

        // Resident 1 leaves its job: it is fired after the moves of that change, so resident 3 is refused once more
        // and takes the released post on the next change.
        club.Working.RemoveAt(0);
        // A resident out of the producer's list and in the free list is what the manager takes as
        // having lost its job.
        _outpost.Free.Add(_outpost.All[0]);
        _outpost.FreeChanged.dispatch();
        Assert.Null(Figure(1).WorkPoint);
        Assert.Equal(ResidentPoint.Anyone, post.AssignedResidentId);
        Assert.Same(_points["bar post"], Figure(3).WorkPoint);
        // Emptied so that the next signal concerns only resident 3, who is still in the club's
        // list and now finds its post released.
        _outpost.Free.Clear();
        _outpost.FreeChanged.dispatch();
        Assert.Equal(3, post.AssignedResidentId);
        Assert.Same(post, Figure(3).WorkPoint);
        Assert.Equal(ResidentPoint.Anyone, _points["bar post"].AssignedResidentId);

        // Building 8 has no work point and resident 7 no figure: each request must end in a
        // warning and not in an exception.
        _manager.ChangeResidentWorkPoint(3, 8);
        Assert.Contains("[ResidentManager] Точка работы 8 не найдена", _log.Warnings);
        _manager.FireResident(7);
        Assert.Contains("[ResidentManager] Резидент 7 не найден", _log.Warnings);
    }

    /// <summary>
    /// A bound of -1 sets no limit, yet a building at level 0 is refused even without bounds. Both
    /// bounds are inclusive: with 1 to 3, level 3 is offered and level 4 is not.
    /// </summary>
    public static TheoryData<int?, int, int, int, bool> LeisureLevels => new()
    {
        // building level (null: no context), point's building, min level, max level, offered
        { null, -1, 5, 1, true },   // a point without a building ignores levels
        { 0, 6, -1, -1, false },    // not built
        { 1, 6, -1, -1, true },
        { 1, 6, 2, -1, false },     // below its minimum
        { 2, 6, 2, -1, true },
        { 4, 6, 1, 3, false },      // above its maximum
        { 3, 6, 1, 3, true },
        { null, 6, -1, -1, false }, // the building is not in the model
    };

    [Theory]
    [MemberData(nameof(LeisureLevels))]
    public void A_leisure_point_of_a_building_is_offered_only_between_its_level_bounds(int? level, int building, int min, int max, bool offered)
    {
        // A null level adds no building, so the model has no context for building 6.
        if (level is { } l) _outpost.Buildings.Add(new OutpostDouble.Building(6, l));
        Start(p =>
        {
            var point = p("door", ResidentPointType.Leisure, building);
            point.BuildingMinLevel = min;
            point.BuildingMaxLevel = max;
        });
        // The door is the only leisure point, so chance plays no part: the answer is the door, or
        // null when it is not offered.
        Assert.Equal(offered, _manager.GetRandomLeisurePoint(1) == _points["door"]);
    }

    [Fact]
    public void The_leisure_pick_is_uniform_over_the_free_points_the_resident_may_use_and_never_misses_the_last_one()
    {
        Start(p =>
        {
            // Of the 11 points only these three are open to resident 1: six are reserved for
            // resident 7, one is occupied and one is inactive.
            for (var i = 0; i < 3; i++) p("bench " + i, ResidentPointType.Leisure, -1);
            for (var i = 0; i < 6; i++) p("reserved " + i, ResidentPointType.Leisure, -1).AssignToResident(7);
            p("taken", ResidentPointType.Leisure, -1).TryOccupy(_host.World.CreateObject("someone"));
            p("hidden", ResidentPointType.Leisure, -1).SceneObject.SetActive(false);
        });
        var counts = new Dictionary<string, int>();
        for (var i = 0; i < 3000; i++)
        {
            var name = _manager.GetRandomLeisurePoint(1)!.SceneObject.Name;
            counts[name] = counts.GetValueOrDefault(name) + 1;
        }
        Assert.Equal(["bench 0", "bench 1", "bench 2"], counts.Keys.Order());
        // 3000 picks over three benches give about 1000 each. The spread of such a count is about
        // 26, so 120 either way leaves room for chance but not for a bench that is favoured.
        Assert.All(counts.Values, n => Assert.InRange(n, 880, 1120));

        // With one free point left among many the resident may not use, every ask finds it.
        _points["bench 0"].TryOccupy(_host.World.CreateObject("another"));
        _points["bench 1"].SceneObject.SetActive(false);
        // One point in eleven is left for resident 1. A pick that drew from the whole list and
        // gave up after some misses would be likely to fail in 200 asks.
        for (var i = 0; i < 200; i++) Assert.Same(_points["bench 2"], _manager.GetRandomLeisurePoint(1));
        // Resident 7 may still use the points reserved for it as well as the last bench.
        Assert.NotNull(_manager.GetRandomLeisurePoint(7));
        _points["bench 2"].TryOccupy(_host.World.CreateObject("third"));
        Assert.Null(_manager.GetRandomLeisurePoint(1));
    }

    [Fact]
    public void A_point_is_held_by_one_occupant_and_reserved_for_one_resident_or_anyone()
    {
        // A point works without a manager. Its reservation, which names a resident id, and its
        // occupant, which is an object, are kept apart.
        var point = _host.World.CreateObject("point").AddComponent<ResidentPoint>();
        var a = _host.World.CreateObject("a");
        var b = _host.World.CreateObject("b");
        Assert.True(point.CanResidentUse(7) && point.CanResidentUse(8));
        point.AssignToResident(7);
        Assert.True(point.CanResidentUse(7));
        Assert.False(point.CanResidentUse(8));
        point.ReleaseFromResident();
        Assert.True(point.CanResidentUse(8));

        Assert.True(point.TryOccupy(a));
        Assert.False(point.TryOccupy(b));
        Assert.Same(a, point.CurrentOccupant);
        // Freeing on behalf of someone who does not hold the point changes nothing, while null
        // below clears it whoever holds it.
        point.Free(b);
        Assert.True(point.IsOccupied);
        point.Free(null);
        Assert.False(point.IsOccupied);
        Assert.Null(point.CurrentOccupant);
    }
}
