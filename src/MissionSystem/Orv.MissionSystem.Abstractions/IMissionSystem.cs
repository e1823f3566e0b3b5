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

public interface IMissionSystem
{
    bool IsInitialized { get; }
    IMission? CurrentMission { get; }
    IReadOnlyList<IMission> AllMissions { get; }
    IMission? GetBuildingMissionById(long id);
    IMission? GetMapObjectMissionById(long id);
    /// <summary>True when every mission of the map object is completed, and when it has none.</summary>
    bool IsCompleteMissionMapObjectId(long mapObjectId);
    /// <summary>The first mission of the building that is not completed, or null.</summary>
    IMission? GetCurrentMissionByBuildingId(int buildingId);
    /// <summary>The first mission of the map object that is not completed, or null.</summary>
    IMission? GetCurrentMissionByMapObjectId(long mapObjectId);
    bool TryGetMissionTransition(IMission? mission, out IMissionClientData? data);
}

/// <summary>Starts missions and enters the state of their kind.</summary>
public interface IMissionLauncher
{
    void LaunchMapObjectMission(long mapObjectId);
    void LaunchTurfMission(int turfId);
}
