using System.Numerics;
using Orv.Engine;
using Orv.MissionSystem.Abstractions;

namespace Orv.LocalMapSystem.Abstractions;

/// <summary>The map status of a turf.</summary>
public enum BuildingStatus
{
    Locked = 0,
    Unlocked = 1,
    Captured = 2,
    Upgrading = 3,
}

/// <summary>The turf-map camera as windows, building views and tutorial actions see it.</summary>
public interface IMapCameraController
{
    /// <summary>Raised when <see cref="IsActiveController"/> changes through the operations below.</summary>
    event Action? OnChanged;

    /// <summary>Whether touches move the camera.</summary>
    bool IsActiveController { get; }

    /// <summary>While the controller is inactive, the one building that may still take the focus.</summary>
    int? ExceptionBuildingId { get; }

    void DeactivateController();
    void ActivateController();
    void DeactivateControllerExcept(int buildingId);

    /// <summary>The controller's scene object, to bind delayed calls to the map's lifetime.</summary>
    SceneObject CameraObject { get; }

    /// <summary>Moves the camera target to <paramref name="position"/> over <paramref name="time"/> seconds.</summary>
    void SetPositionCameraTarget(Vector3 position, float time);

    /// <summary>Sets the framing distance over <paramref name="time"/> seconds (below 0.01 s at once, unclamped).</summary>
    void SetZoomDistance(float distance, float time);

    /// <summary>How far out the camera is zoomed: 0 at its nearest framing distance, 1 at its farthest.</summary>
    float ZoomOut => 0f;
}

/// <summary>A label floating over a world object; its owner feeds it the screen point every frame.</summary>
public interface IWorldHudItem
{
    /// <summary>x and y in screen pixels, z the depth in front of the camera.</summary>
    void RuntimeUpdate(Vector3 screenPosition);
}

/// <summary>The label over one building of the turf map.</summary>
public interface IBuildingHudItem : IWorldHudItem
{
    long BuildingId { get; }
    /// <summary>Redraws the label from the building's state (called whenever its view updates).</summary>
    void UpdateItem();
}

/// <summary>The item over one map mission object.</summary>
public interface IMapObjectHudItem : IWorldHudItem
{
    Transform? FingerPosition { get; }
}

/// <summary>The name plate over a resident waiting to be assigned.</summary>
public interface IResidentHudItem : IWorldHudItem
{
    int ResidentId { get; }
    Transform? FingerPosition { get; }
}

/// <summary>
/// The turf-map HUD as the map's scene components reach it (through <see cref="TurfMapHud.Instance"/>, empty while
/// no turf map is loaded; every caller tests for that).
/// </summary>
public interface ITurfMapHud
{
    /// <summary>True once the HUD's services have been injected.</summary>
    bool Ready { get; }
    SceneObject SceneObject { get; }
    void SetTurfHUDBtnEnabled(bool enabled);
    void SetSidePanelsVisible(bool visible);
    void ShowMessage(string text);
    IBuildingHudItem CreateTurfHUDItemById(long buildingId);
    void RemoveTurfHUDItem(IBuildingHudItem item);
    /// <summary>Creates the item asynchronously; the callback is never called when creation fails.</summary>
    void CreateMapObjectHUDItemById(long mapObjectId, Action<IMapObjectHudItem> callback);
    void RemoveMapObjectHUDItem(IMapObjectHudItem item);
    IResidentHudItem CreateResidentMapObjectItemById(int residentId);
    void RemoveResidentMapObjectItem(IResidentHudItem item);
}

/// <summary>
/// Where the live turf-map HUD of a world is found: one per world, in its container. The HUD sets itself as the
/// instance when it wakes and clears it when it goes; <see cref="Instance"/> is empty while no turf map is loaded.
/// </summary>
public sealed class TurfMapHud
{
    public ITurfMapHud? Instance { get; private set; }

    public void Set(ITurfMapHud hud) => Instance = hud ?? throw new ArgumentNullException(nameof(hud));

    /// <summary>Empties the instance when it is <paramref name="hud"/>.</summary>
    public void Clear(ITurfMapHud hud)
    {
        if (ReferenceEquals(Instance, hud)) Instance = null;
    }
}

/// <summary>
/// Where the live turf-map camera of a world is found: one per world, in its container. The camera sets itself when it
/// wakes and clears itself when it goes; <see cref="Instance"/> is empty while no turf map is loaded.
/// </summary>
public sealed class TurfMapCamera
{
    public IMapCameraController? Instance { get; private set; }

    public void Set(IMapCameraController camera) => Instance = camera ?? throw new ArgumentNullException(nameof(camera));

    /// <summary>Empties the instance when it is <paramref name="camera"/>.</summary>
    public void Clear(IMapCameraController camera)
    {
        if (ReferenceEquals(Instance, camera)) Instance = null;
    }
}

/// <summary>
/// The labels' visibility rule: a point in front of the camera (depth above 0) and inside the screen extended
/// by 200 pixels on every side, bounds exclusive.
/// </summary>
public static class WorldLabelVisibility
{
    public const float Margin = 200f;

    public static bool IsVisible(Vector3 screenPoint, float screenWidth, float screenHeight) =>
        screenPoint.Z > 0f
        && screenPoint.X > -Margin && screenPoint.X < screenWidth + Margin
        && screenPoint.Y > -Margin && screenPoint.Y < screenHeight + Margin;
}

/// <summary>
/// The building window's upgrade frame as the map's furniture sees it: the furniture picked, and the frame's
/// switches between the building and its furniture.
/// </summary>
public interface IFurnitureUpgradeFrameHost
{
    event Action<int>? OnSelectFurniture;
    event Action? OnSelectBuildingUpgradeFrame;
    event Action? OnHideUpgradeFrame;
    event Action? OnSelectFurnitureFrame;
}

/// <summary>Floating texts over the map (cash, loyalty and readiness changes of residents).</summary>
public interface ITurfFloatingTexts
{
    /// <summary>Spawns <paramref name="richText"/> at a world point as a resource number.</summary>
    void SpawnResourceText(Vector3 worldPosition, string richText);
}

/// <summary>A staged scene of the turf map.</summary>
public interface IMapCutScene
{
    string CutSceneName { get; }
}

/// <summary>The staged scene that brings a resident to the turf: where it leaves the resident.</summary>
public interface IResidentArrivalCutScene : IMapCutScene
{
    /// <summary>Where the resident stands (and faces) at the end, or null.</summary>
    Transform? AppearResident { get; }
}

/// <summary>
/// The turf map's staged scenes, played by name: while one plays the map's HUD panels vanish and take no touches,
/// and they come back after the caller's finish callback.
/// </summary>
public interface IMapCutScenes
{
    IMapCutScene? GetCutSceneByName(string name);
    /// <summary>False when no scene has that name; otherwise plays it and calls <paramref name="onFinish"/> at its end.</summary>
    bool TryPlayCutSceneByName(string name, Action? onFinish);
}

/// <summary>One of the player's residents walking the turf map.</summary>
public interface IMapResident
{
    int ResidentId { get; }
    SceneObject SceneObject { get; }
    Transform Transform { get; }
    /// <summary>The resident waits to be welcomed in.</summary>
    bool IsWaiting { get; }
    /// <summary>Yields where the hand points on the resident's name plate (null without one).</summary>
    Func<Transform?> GetUIItemFunc { get; }
}

/// <summary>The residents placed on the turf map now.</summary>
public interface IMapResidents
{
    /// <summary>The resident with that id among those on the map, or null.</summary>
    IMapResident? GetResidentById(int id);
}
