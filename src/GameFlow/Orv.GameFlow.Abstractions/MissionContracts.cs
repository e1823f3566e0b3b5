namespace Orv.GameFlow.Abstractions;

/// <summary>One mission of a turf building or of a map object.</summary>
public interface IMission
{
    long Id { get; }
    int Order { get; }
    int BuildingId { get; }
    /// <summary>0 when the mission belongs to no map object.</summary>
    long MapObjectId { get; }
    bool IsMapObjectMission { get; }
    bool IsCompleted { get; }
    event Action<IMission>? OnMissionComplete;
    event Action? OnMissionStart;
    void StartMission();
    /// <summary>Completes the mission (rewards, records) and raises <see cref="OnMissionComplete"/>.</summary>
    void CompleteMission();
}

/// <summary>A street mission: the player steers the main character through a city scene.</summary>
public interface IDirectControlMission : IMission
{
    /// <summary>Content key of the mission scene.</summary>
    string SceneName { get; }
}

/// <summary>A race or chase mission.</summary>
public interface IRaceMission : IMission
{
    string SceneName { get; }
}

/// <summary>A squad battle mission.</summary>
public interface IBattleMission : IMission
{
    IBattleLevel Battle { get; }
}

public interface IBattleLevel
{
    long Id { get; }
    IBattleLocation? Location { get; }
}

public interface IBattleLocation
{
    /// <summary>Content key of the battle scene.</summary>
    string SceneId { get; }
}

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
    /// <summary>True when every mission of the map object is completed, and when it has none.</summary>
    bool IsCompleteMissionMapObjectId(long mapObjectId);
    /// <summary>The first mission of the building that is not completed, or null.</summary>
    IMission? GetCurrentMissionByBuildingId(int buildingId);
    /// <summary>The first mission of the map object that is not completed, or null.</summary>
    IMission? GetCurrentMissionByMapObjectId(long mapObjectId);
    bool TryGetMissionTransition(IMission? mission, out IMissionClientData? data);
}

public interface IMapMissionObject
{
    long Id { get; }
    void Focus();
}

public interface IMapMissionsManager
{
    /// <summary>Finds a map object; logs "Map Mission Object {0} not found" and returns false when absent.</summary>
    bool TryGetMapMissionObject(long id, out IMapMissionObject? mapObject);
}

/// <summary>Starts missions and enters the state of their kind.</summary>
public interface IMissionLauncher
{
    void LaunchMapObjectMission(long mapObjectId);
    void LaunchTurfMission(int turfId);
}

/// <summary>The running mission as the in-mission settings window drives it.</summary>
public interface IMissionStateControl
{
    void ResumeMission();
    void AbortMission();
}

public interface IBuildingContext
{
    int BuildingId { get; }
    /// <summary>Signals the map to move its camera onto the building and open its window.</summary>
    void EnterFocus();
}

public interface IOutpostBuildingsModel
{
    bool TryGetBuildingContextById(int id, out IBuildingContext? context);
}

public interface IOutpostBuildingsService
{
    int LastActiveBuildingId { get; set; }
}

public interface IStrategicOutpostBuildingsManager
{
    IOutpostBuildingsModel Model { get; }
    IOutpostBuildingsService Service { get; }
}

public interface IComicService
{
    void ShowComic(string id);
    event Action? ComicShown;
}

/// <summary>The loot budget of a street-mission scene.</summary>
public interface ILootStorage
{
    void Initialize(IMission mission);
}

/// <summary>The mission scene's music.</summary>
public interface IMissionBackgroundMusic
{
    void Stop();
}

/// <summary>The full-screen fader of a race scene.</summary>
public interface ICombatFader
{
    void ShowImmediately();
    void HideImmediately();
}
