/*
 * Holds the turf and map-object missions, answers queries about their order and progress, and
 * reports finished ones to the game server. PreInitialize registers table callbacks that fill the
 * record lists, and Initialize then combines those records with the server's login state to build
 * the mission objects. Each built mission is subscribed to, so starting one makes it the current
 * mission and completing one sends a request. Queries read the mission dictionaries directly, and
 * completion progress comes from each mission's own IsCompleted flag. CleanUp empties the records
 * too, so they must be loaded again before another Initialize.
 */
using System.Globalization;
using Orv.BattleService.Abstractions;
using Orv.Game.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.MissionSystem.Runtime.Models;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.Engine;
using Orv.SimpleDebugger.Runtime;
using Orv.TimeSystem.Abstractions;
using Orv.WebService.Abstractions;
using ZoServer.View;

namespace Orv.MissionSystem.Runtime;

/// <summary>
/// The missions of the turf buildings and of the map objects: one mission object per table record, the
/// completions the server already counts, the current mission, and the completion report.
/// </summary>
public sealed class MissionSystem : ModelBase, IMissionSystem, IService, IDisposable
{
    private readonly Dictionary<long, IMission> _turfMissions = new();
    private readonly Dictionary<long, IMission> _mapMissions = new();
    private readonly List<TurfMissionModel> _turfRecords = new();
    private readonly List<MapMissionModel> _mapRecords = new();
    /// <summary>
    /// Client data by mission id. The two maps are separate because a turf mission and a map-object
    /// mission may carry the same id.
    /// </summary>
    private readonly Dictionary<long, IMissionClientData> _mapTransitions = new();
    private readonly Dictionary<long, IMissionClientData> _turfTransitions = new();
    /// <summary>
    /// Completions as the login state gave them. They are read only while missions are built; later
    /// completions show in the mission objects and are not added here.
    /// </summary>
    private readonly List<MissionView> _completedMissions = new();
    private readonly List<MapObjectMissionView> _completedMapMissions = new();

    private readonly IDataCache _dataCache;
    private readonly IGameServer _gameServer;
    private readonly ITimeSystem _timeSystem;
    private readonly IRewardDataManager _rewardDataManager;
    private readonly IBattleService _battleService;
    private readonly IDirectControlMissionDataProvider _scenarios;
    private readonly IRaceMissionDataProvider _races;
    private readonly IRequirementsFactory _requirementsFactory;
    /// <summary>
    /// A holder rather than the storage itself: Instance is read at the moment of completion and is
    /// null when no street scene has supplied one.
    /// </summary>
    private readonly ScenePart<ILootStorage> _lootStorage;
    private MissionFactory? _factory;

    /// <param name="lootStorage">A street mission's loot storage belongs to its scene: the street state hands it over while the scene plays.</param>
    public MissionSystem(IDataCache dataCache, IGameServer gameServer, ITimeSystem timeSystem,
        IRewardDataManager rewardDataManager, IBattleService battleService,
        IDirectControlMissionDataProvider scenarios, IRaceMissionDataProvider races,
        IRequirementsFactory requirementsFactory, IRequirementVisitorRegistry visitorRegistry, ScenePart<ILootStorage> lootStorage)
    {
        _lootStorage = lootStorage;
        _dataCache = dataCache;
        _gameServer = gameServer;
        _timeSystem = timeSystem;
        _rewardDataManager = rewardDataManager;
        _battleService = battleService;
        _scenarios = scenarios;
        _races = races;
        _requirementsFactory = requirementsFactory;
        MissionRequirementVisitors.Register(visitorRegistry);
    }

    public bool IsInitialized { get; private set; }
    public IMission? CurrentMission { get; private set; }
    /// <summary>
    /// Turf missions only, copied into a new list on each read. GetAllMissions covers both kinds.
    /// </summary>
    public IReadOnlyList<IMission> AllMissions => _turfMissions.Values.ToList();
    public event Action? OnCompleteAnyMission;

    /// <summary>
    /// The lists are emptied before the callbacks are registered, so rows from an earlier run are
    /// not appended to twice.
    /// </summary>
    public override void PreInitialize()
    {
        base.PreInitialize();
        _turfRecords.Clear();
        _mapRecords.Clear();
        _dataCache.Register(MissionTables.TurfMissions, rows => _turfRecords.AddRange(rows.Values));
        _dataCache.Register(MissionTables.MapMissions, rows => _mapRecords.AddRange(rows.Values));
        _mapTransitions.Clear();
        _turfTransitions.Clear();
        _dataCache.Register(MissionTables.ClientData, rows => AddClientData(rows.Values));
    }

    /// <summary>
    /// Enters client-data records under their map-object and turf mission ids. A second record for the same
    /// mission is logged and skipped; the first stays.
    /// </summary>
    public void AddClientData(IEnumerable<MissionClientData> records)
    {
        foreach (var record in records)
        {
            // A record may name both a map-object and a turf mission and is then entered in both
            // maps. TryAdd returns false for a taken key and leaves the first entry in place.
            if (record.MapObjectMissionId is { } mapId && !_mapTransitions.TryAdd(mapId, record))
                Debugger.LogWarning(string.Format(CultureInfo.InvariantCulture, "missionClientData: map-object mission {0} has a second record; it is skipped", mapId));
            if (record.TurfMissionId is { } turfId && !_turfTransitions.TryAdd(turfId, record))
                Debugger.LogWarning(string.Format(CultureInfo.InvariantCulture, "missionClientData: turf mission {0} has a second record; it is skipped", turfId));
        }
    }

    /// <summary>Adds mission records directly, for tools and tests.</summary>
    public void AddRecords(IEnumerable<TurfMissionModel> turf, IEnumerable<MapMissionModel> map)
    {
        // Records count only if added after PreInitialize, which clears the lists, and before
        // Initialize, which builds the missions from them.
        _turfRecords.AddRange(turf);
        _mapRecords.AddRange(map);
    }

    /// <summary>
    /// The factory and the completion lists must be ready before ConstructMissions, which uses
    /// both. A missing login state counts as no completions.
    /// </summary>
    public override void Initialize()
    {
        base.Initialize();
        _factory = new MissionFactory(_scenarios, _races, _battleService, new MissionServices(_rewardDataManager, _lootStorage));
        _completedMissions.Clear();
        _completedMissions.AddRange(_gameServer.InitState?.CompletedMissions ?? []);
        _completedMapMissions.Clear();
        _completedMapMissions.AddRange(_gameServer.InitState?.CompletedMapObjectMissions ?? []);
        ConstructMissions();
        IsInitialized = true;
    }

    /// <summary>
    /// Each mission's CleanUp drops its event handlers, including the ones set by Subscribe, so a
    /// mission still held elsewhere no longer reaches this object. This must happen before the
    /// dictionaries are cleared, as they are the way to the missions.
    /// </summary>
    public override void CleanUp()
    {
        base.CleanUp();
        foreach (var mission in _turfMissions.Values.Concat(_mapMissions.Values)) mission.CleanUp();
        _turfMissions.Clear();
        _mapMissions.Clear();
        IsInitialized = false;
        _turfRecords.Clear();
        _mapRecords.Clear();
        _completedMissions.Clear();
        _completedMapMissions.Clear();
        _factory = null;
        CurrentMission = null;
    }

    public void Dispose()
    {
        foreach (var mission in _turfMissions.Values)
        {
            mission.OnMissionStart -= OnMissionStart;
            mission.OnMissionComplete -= OnMissionComplete;
        }
        _turfMissions.Clear();
    }

    /// <summary>
    /// Builds both dictionaries afresh from the record lists. A record for which the factory
    /// returns null is passed over and then does not count in any total.
    /// </summary>
    private void ConstructMissions()
    {
        _turfMissions.Clear();
        foreach (var record in _turfRecords)
        {
            // A mission is completed when its id appears in the server's list; turf and map-object
            // ids are checked against separate lists.
            var completed = _completedMissions.Any(v => v.MissionId == record.Id);
            var requirements = _requirementsFactory.Create(record.Requirements);
            if (_factory!.CreateTurfMission(record, completed, requirements) is not { } mission) continue;
            Subscribe(mission);
            _turfMissions[record.Id] = mission;
        }

        _mapMissions.Clear();
        foreach (var record in _mapRecords)
        {
            var completed = _completedMapMissions.Any(v => v.MissionId == record.Id);
            if (_factory!.CreateMapMission(record, completed) is not { } mission) continue;
            Subscribe(mission);
            // A repeated map mission id is only warned about. The assignment below then replaces
            // the earlier mission, so the last record wins.
            if (_mapMissions.ContainsKey(mission.Id))
                Debugger.LogWarning(string.Format(CultureInfo.InvariantCulture, "Mission {0} has duplicate mission ID {1}.", record.Label, mission.Id));
            _mapMissions[mission.Id] = mission;
        }
    }

    private void Subscribe(IMission mission)
    {
        mission.OnMissionStart += OnMissionStart;
        mission.OnMissionComplete += OnMissionComplete;
    }

    private void OnMissionStart(IMission mission) => CurrentMission = mission;

    /// <summary>
    /// Sets the current mission without raising its start event, unlike StartMission, which gets
    /// here through OnMissionStart.
    /// </summary>
    public void NotePlayed(IMission mission) => CurrentMission = mission;

    /// <summary>
    /// Runs from Mission.CompleteMission, when IsCompleted is already true and a street mission has
    /// already paid its loot. Without a running street scene the loot list is empty. If Build gives
    /// no request, neither the event nor the server call follows.
    /// </summary>
    private void OnMissionComplete(IMission mission)
    {
        var rewards = _lootStorage.Instance?.GetMissionLootReward() ?? [];
        if (MissionRequests.Build(mission, rewards, Guid.NewGuid()) is not { } request) return;
        // Listeners run before the request is sent, so an exception thrown by one of them would
        // keep the completion from reaching the server.
        OnCompleteAnyMission?.Invoke();
        _gameServer.SendRequest(request, _timeSystem.CurrentDateTime);
    }

    public IMission? GetBuildingMissionById(long id) => _turfMissions.GetValueOrDefault(id);

    public IMission? GetMapObjectMissionById(long id) => _mapMissions.GetValueOrDefault(id);

    /// <summary>
    /// Matches on the battle level's id, not the mission id. Turf missions are searched first, so a
    /// level used by both kinds yields the turf mission.
    /// </summary>
    public IBattleMission? GetBattlerMissionById(long battleId) =>
        _turfMissions.Values.OfType<IBattleMission>().FirstOrDefault(m => m.Battle.Id == battleId)
        ?? _mapMissions.Values.OfType<IBattleMission>().FirstOrDefault(m => m.Battle.Id == battleId);

    /// <summary>
    /// The shared source of the building queries. Sorting by Order here is what lets
    /// GetCurrentMissionByBuildingId simply take the first open mission.
    /// </summary>
    private IEnumerable<IMission> BuildingMissions(int turfId) => _turfMissions.Values.Where(m => m.BuildingId == turfId).OrderBy(m => m.Order);

    private IEnumerable<IMission> MapObjectMissions(long id) => _mapMissions.Values.Where(m => m.MapObjectId == id).OrderBy(m => m.Order);

    public IReadOnlyList<long> GetMissionsByBuildingId(int turfId) => BuildingMissions(turfId).Select(m => m.Id).ToList();

    public IReadOnlyList<long> GetCompletedMissionsByBuildingId(int turfId) => BuildingMissions(turfId).Where(m => m.IsCompleted).Select(m => m.Id).ToList();

    public IReadOnlyList<T> GetAllMissions<T>() where T : class, IMission =>
        _turfMissions.Values.OfType<T>().Concat(_mapMissions.Values.OfType<T>()).ToList();

    /// <summary>
    /// True also for a building without missions, because All holds on an empty sequence.
    /// </summary>
    public bool IsCompleteMissionByBuildingId(int buildingId) => BuildingMissions(buildingId).All(m => m.IsCompleted);

    /// <summary>
    /// Returns the open mission with the lowest Order, or null when none is left. With orders 1, 2
    /// and 3 and only 1 completed, the result is mission 2. The log lines have no effect on the
    /// choice.
    /// </summary>
    public IMission? GetCurrentMissionByBuildingId(int buildingId)
    {
        var missions = BuildingMissions(buildingId).ToList();
        foreach (var m in missions) Debugger.Message(string.Format(CultureInfo.InvariantCulture, "GetCurrentMissionByBuildingId m =  {0}", m.Id));
        foreach (var m in missions.Where(m => m.IsCompleted))
            Debugger.Message(string.Format(CultureInfo.InvariantCulture, "GetCurrentMissionByBuildingId cm =  {0}", m.Id));
        return missions.FirstOrDefault(m => !m.IsCompleted);
    }

    /// <summary>
    /// With three missions of which one is completed this gives (1, 3); an unknown building gives
    /// (0, 0).
    /// </summary>
    public (int Completed, int Total) GetProgressMissionsBuilding(int buildingId)
    {
        var missions = BuildingMissions(buildingId).ToList();
        return (missions.Count(m => m.IsCompleted), missions.Count);
    }

    public IMission? GetCurrentMissionByMapObjectId(long mapObjectId) => MapObjectMissions(mapObjectId).FirstOrDefault(m => !m.IsCompleted);

    public (int Completed, int Total) GetProgressMissionsMapObject(long mapObjectId)
    {
        var missions = MapObjectMissions(mapObjectId).ToList();
        return (missions.Count(m => m.IsCompleted), missions.Count);
    }

    public IReadOnlyList<long> GetMissionsByMapObjectId(long mapObjectId) => MapObjectMissions(mapObjectId).Select(m => m.Id).ToList();

    public IReadOnlyList<long> GetCompletedMissionsByMapObjectId(long mapObjectId) =>
        MapObjectMissions(mapObjectId).Where(m => m.IsCompleted).Select(m => m.Id).ToList();

    /// <summary>
    /// A map object without missions counts as complete, as a building does.
    /// </summary>
    public bool IsCompleteMissionMapObjectId(long mapObjectId) => MapObjectMissions(mapObjectId).All(m => m.IsCompleted);

    public bool TryGetMissionTransition(IMission? mission, out IMissionClientData? data)
    {
        data = null;
        if (mission == null) return false;
        // The mission's kind picks the map, since the id alone could match a record of the other
        // kind. When no record is found, data is null.
        return (mission.IsMapObjectMission ? _mapTransitions : _turfTransitions).TryGetValue(mission.Id, out data);
    }
}
