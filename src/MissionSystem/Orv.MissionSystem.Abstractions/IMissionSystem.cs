namespace Orv.MissionSystem.Abstractions;

public enum MissionTransitionType
{
    None = 0,
    Default = 1,
    SkipResult = 2,
    Comics = 3,
}

/// <summary>Client data of a mission: what follows its win and the background of its load screen.</summary>
public interface IMissionClientData
{
    MissionTransitionType TransitionType { get; }
    /// <summary>The comic id for <see cref="MissionTransitionType.Comics"/>.</summary>
    string? TransitionValue { get; }
    /// <summary>Load-screen background key; may be empty.</summary>
    string? LoaderBgImage { get; }
}

/// <summary>The missions of the turf buildings and of the map objects; every lookup reads the tables in memory.</summary>
public interface IMissionSystem
{
    bool IsInitialized { get; }
    /// <summary>The mission started last; null before any start.</summary>
    IMission? CurrentMission { get; }
    /// <summary>
    /// A game state plays <paramref name="mission"/>: it becomes the current mission, also one the system does not
    /// list (a practice run of a street scene), so what asks for the current mission meets the one being played.
    /// </summary>
    void NotePlayed(IMission mission) { }
    /// <summary>The turf missions, in table order.</summary>
    IReadOnlyList<IMission> AllMissions { get; }
    /// <summary>Raised once per reported completion.</summary>
    event Action? OnCompleteAnyMission;
    IMission? GetBuildingMissionById(long id);
    IMission? GetMapObjectMissionById(long id);
    /// <summary>The first turf battle with that battle level, else the first such map-object battle, else null.</summary>
    IBattleMission? GetBattlerMissionById(long battleId);
    /// <summary>The building's mission ids by order (equal orders keep table order).</summary>
    IReadOnlyList<long> GetMissionsByBuildingId(int turfId);
    IReadOnlyList<long> GetCompletedMissionsByBuildingId(int turfId);
    /// <summary>Every mission of kind <typeparamref name="T"/>: turf missions first, then map-object missions.</summary>
    IReadOnlyList<T> GetAllMissions<T>() where T : class, IMission;
    /// <summary>True when every mission of the building is completed (also when it has none).</summary>
    bool IsCompleteMissionByBuildingId(int buildingId);
    /// <summary>The first mission of the building that is not completed, or null.</summary>
    IMission? GetCurrentMissionByBuildingId(int buildingId);
    (int Completed, int Total) GetProgressMissionsBuilding(int buildingId);
    /// <summary>The first mission of the map object that is not completed, or null.</summary>
    IMission? GetCurrentMissionByMapObjectId(long mapObjectId);
    (int Completed, int Total) GetProgressMissionsMapObject(long mapObjectId);
    IReadOnlyList<long> GetMissionsByMapObjectId(long mapObjectId);
    IReadOnlyList<long> GetCompletedMissionsByMapObjectId(long mapObjectId);
    /// <summary>True when every mission of the map object is completed, and when it has none.</summary>
    bool IsCompleteMissionMapObjectId(long mapObjectId);
    bool TryGetMissionTransition(IMission? mission, out IMissionClientData? data);
}

/// <summary>Starts the next mission of a building or map object and enters the state of its kind.</summary>
public interface IMissionLauncher
{
    void LaunchTurfMission(long turfId);
    void LaunchMapObjectMission(long mapObjectId);
}

/// <summary>The game states that play the three mission kinds; the game flow enters them for the launcher.</summary>
public interface IMissionStates
{
    void EnterDirectControlMission(IDirectControlMission mission);
    void EnterBattlerMission(long battleLevelId);
    void EnterRace(IRaceMission mission);
    /// <summary>True while the turf map is the active state.</summary>
    bool IsMapActive { get; }
}

/// <summary>
/// The game states of the running game, for the modules made before the start-up makes them: the game flow factory
/// attaches each state machine it makes. Empty until the start-up's last step.
/// </summary>
public sealed class MissionStatesHost
{
    public IMissionStates? States { get; private set; }

    public void Attach(IMissionStates states) => States = states ?? throw new ArgumentNullException(nameof(states));
}
