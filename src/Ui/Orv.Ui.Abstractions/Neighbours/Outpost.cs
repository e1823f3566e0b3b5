using Orv.Engine;

namespace Orv.Ui.Neighbours;

// What navigation guidance needs of the outpost model, the turf map, missions, gacha and timed packs.

public enum CantConstructReason
{
    Error = 0,
    MaxLevel = 1,
    Locked = 2,
    QueueIsBusy = 3,
    NotEnoughResources = 4,
    /// <summary>The building can be upgraded now.</summary>
    None = 5,
}

/// <summary>One level description of an outpost building with the rewards that level gives.</summary>
public sealed record StrategicBuildingDescription(int Level, IReadOnlyList<IReward> Reward);

public interface IStrategicOutpostBuildingContext
{
    int BuildingId { get; }
    /// <summary>Current level; 0 means not built.</summary>
    int Level { get; }
    /// <summary>Signals the map to focus the building; the map moves its camera and opens the building window.</summary>
    void EnterFocus();
    CantConstructReason GetCantConstructReason();
    bool CanUpgradeOnceChildrenFurniture();
    bool CanConstructInstantly { get; }
    bool IsUnlocked();
    IReadOnlyList<StrategicBuildingDescription> Descriptions { get; }
}

public interface IStrategicOutpostBuildingsManager
{
    bool TryGetBuildingContextById(int id, out IStrategicOutpostBuildingContext? context);
    /// <summary>All building contexts, in model order.</summary>
    IReadOnlyList<IStrategicOutpostBuildingContext> BuildingContexts { get; }
}

public interface IStrategicResourceProductionManager
{
    bool TryGetBuildingIdByProducer(int producerId, out int buildingId);
}

/// <summary>The map view of one building.</summary>
public interface IBuildingViewItem
{
    /// <summary>Moves the map camera onto the building without zooming, over <paramref name="time"/> seconds.</summary>
    void FocusCameraOnTurfWithoutZoom(float time);
    /// <summary>Returns the transform of the building's label on the map.</summary>
    Func<Transform?> GetUIItemFunc { get; }
}

public interface IBuildingViewsManager
{
    SceneObject SceneObject { get; }
    IBuildingViewItem? GetItemById(int id);
}

public enum FrameType
{
    Residents = 0,
    BuildingUpgrade = 1,
    Armory = 2,
    Gym = 3,
    Enemy = 4,
}

/// <summary>What guidance needs of the building window (window key "TurfInfoWindow").</summary>
public interface IBuildingWindow
{
    int BuildingId { get; }
    void SelectFrame(FrameType frameType);
    Transform? UpgradeFrameUpgradeButton { get; }
    Transform? GymFrameUpgradeButton { get; }
    Transform? EnemyFrameStartMissionButton { get; }
    void ArmoryOffScrollRect();
    /// <summary>Scrolls the armory to the gun and returns its item's upgrade button, or null when the gun has no item.</summary>
    Transform? ArmoryScrollToElement(int gunId);
    /// <summary>A free resident slot of the residents frame, or null.</summary>
    Transform? ResidentsGetFreeSlot();
}

public interface IMission
{
    long Id { get; }
    int Order { get; }
    int BuildingId { get; }
    /// <summary>0 when none.</summary>
    long MapObjectId { get; }
    bool IsMapObjectMission { get; }
    bool IsCompleted { get; }
    IRewards Rewards { get; }
}

/// <summary>A squad-battle mission.</summary>
public interface IBattleMission : IMission
{
}

public interface IMissionSystem
{
    IReadOnlyList<IMission> AllMissions { get; }
    IMission? GetBuildingMissionById(long id);
    IMission? GetMapObjectMissionById(long id);
    IMission? GetCurrentMissionByBuildingId(int buildingId);
}

public interface IMapMissionObject
{
    long Id { get; }
    /// <summary>The map focuses the object and opens its mission window.</summary>
    void Focus();
}

public interface IMapMissionsManager
{
    bool TryGetMapMissionObject(long id, out IMapMissionObject? mapObject);
}

public interface IMapObjectsManager
{
    SceneObject SceneObject { get; }
    bool TryGetObject(long mapObjectId, out SceneObject? mapObject);
}

/// <summary>What guidance needs of the map-object mission window.</summary>
public interface IMapMissionObjectWindow
{
    Transform? StartMissionButton { get; }
}

public interface ITimedPackClientModel
{
    /// <summary>True when the client model names a window template object.</summary>
    bool NeedIconForTimedPack { get; }
}

public interface ITimedPackService
{
    bool IsActive(int packId);
    ITimedPackClientModel? GetTimedPackClientModel(int packId);
    object? GetLocalData(int packId);
}

public interface ITimedPackWindow
{
    void Init(object? localData, ITimedPackClientModel model);
}

public interface IGachaSystem
{
    bool CheckRequirementsGachaModel(int gachaId);
    /// <summary>The unlock requirements of the gacha's model.</summary>
    IReadOnlyList<IRequirement> GetGachaRequirements(int gachaId);
}
