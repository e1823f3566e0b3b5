using System.Numerics;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;
using Orv.LocalMapSystem.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.Offers.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.MissionSystem.Runtime.View;

/// <summary>
/// The scene half of one map object of the turf map: shows or hides the object by its requirements, keeps its name
/// plate on the map HUD while it is on screen and not focused, and turns a tap on its collider into the object's
/// focus. The kinds decide what the focus does (<see cref="OnEnterFocus"/>).
/// </summary>
public abstract class MapObjectBase : Component
{
    public const float OFFSET_VISIBLE = WorldLabelVisibility.Margin;
    public const float TapTolerancePixels = 5f;

    private bool _isActive;
    private bool _isFocus;
    private Vector3 _screenPos;
    private Vector2 _pressPosition;
    private bool _pressed;
    private IMapObjectHudItem? _uiItem;
    private bool _isLoading;
    private Guid _listenerId = Guid.Empty;
    private Camera? _mainCamera;
    private readonly Action _updateState;
    private readonly Action _enterFocus;

    protected MapObjectBase()
    {
        _updateState = UpdateState;
        _enterFocus = EnterFocus;
    }

    /// <summary>The map object id of the "mapObject" table.</summary>
    public long Id { get; set; }
    /// <summary>The visual shown exactly while the object is active.</summary>
    public SceneObject? ShowObject { get; set; }
    public Transform? NamePlatePosition { get; set; }
    /// <summary>The tap target, enabled exactly while the object is active.</summary>
    public Collider? TapCollider { get; set; }

    public bool IsObjActive => _isActive;
    public bool IsFocus => _isFocus;
    public IMapMissionObject? MapMissionObject { get; private set; }
    public IMapObjectHudItem? UIItem => _uiItem;
    public bool IsLoadingUIItem => _isLoading;
    public Func<Transform?> GetUIItemFunc => () => _uiItem?.FingerPosition;

    protected MapObjectsManager? Manager { get; private set; }
    protected IMapCameraController? MapCameraController => Manager?.MapCameraController;

    /// <summary>Finds the object's record, listens to its focus and, while its requirements do not hold, to the requirement checks.</summary>
    public virtual void Initialize(MapObjectsManager manager)
    {
        Manager = manager;
        _mainCamera = RenderRegistry.Of(World).MainCamera;
        if (!manager.MapMissions.TryGetMapMissionObject(Id, out var mapObject) || mapObject == null) return;
        MapMissionObject = mapObject;
        mapObject.EnterFocus += _enterFocus;
        if (mapObject.Requirements is { } requirements && !requirements.Check())
            _listenerId = manager.RequirementDispatcher.AddListener(requirements, _updateState, Priority.Medium);
        UpdateState();
    }

    /// <summary>Active = <see cref="IsActive"/>; an active object stops listening to the requirement checks.</summary>
    public void UpdateState()
    {
        _isActive = IsActive();
        if (_isActive && _listenerId != Guid.Empty)
        {
            Manager?.RequirementDispatcher.RemoveListener(_listenerId);
            _listenerId = Guid.Empty;
        }
        ShowObject?.SetActive(_isActive);
        if (TapCollider != null) TapCollider.Enabled = _isActive;
    }

    public virtual bool IsActive() => MapMissionObject?.Requirements?.Check() ?? MapMissionObject != null;

    protected override void Update()
    {
        if (Manager?.Hud.Instance is not { Ready: true } hud) return;
        if (!_isFocus && _isActive && IsOnScreen())
        {
            if (_uiItem == null)
            {
                if (_isLoading) return;
                _isLoading = true;
                hud.CreateMapObjectHUDItemById(Id, item =>
                {
                    if (!_isLoading || SceneObject.IsDestroying)
                    {
                        hud.RemoveMapObjectHUDItem(item);
                        return;
                    }
                    _isLoading = false;
                    _uiItem = item;
                    item.RuntimeUpdate(_screenPos);
                });
                return;
            }
            _uiItem.RuntimeUpdate(_screenPos);
            return;
        }
        if (_uiItem != null)
        {
            hud.RemoveMapObjectHUDItem(_uiItem);
            _uiItem = null;
        }
        else _isLoading = false;
    }

    /// <summary>The name plate's point is in front of the camera and inside the screen widened by 200 pixels.</summary>
    public bool IsOnScreen()
    {
        if (_mainCamera is null || _mainCamera.SceneObject.IsDestroyed) _mainCamera = RenderRegistry.Of(World).MainCamera;
        if (_mainCamera is null || Manager?.Hud.Instance is null) return false;
        _screenPos = _mainCamera.WorldToScreenPoint((NamePlatePosition ?? Transform).Position);
        return WorldLabelVisibility.IsVisible(_screenPos, World.AppInfo.ScreenWidth, World.AppInfo.ScreenHeight);
    }

    /// <summary>A press began on the collider; one that starts over the user interface is ignored with its release.</summary>
    public void OnPointerDown(Vector2 pointer, bool overUi)
    {
        _pressed = !overUi;
        if (_pressed) _pressPosition = pointer;
    }

    /// <summary>The release of a remembered press within 5 pixels of it focuses the object.</summary>
    public void OnPointerUp(Vector2 pointer)
    {
        if (!_pressed) return;
        _pressed = false;
        if (Vector2.Distance(pointer, _pressPosition) <= TapTolerancePixels) MapMissionObject?.Focus();
    }

    private void EnterFocus()
    {
        if (MapCameraController is { IsActiveController: false } camera && camera.ExceptionBuildingId != Id) return;
        _isFocus = true;
        OnEnterFocus();
    }

    public void ExitFocus() => _isFocus = false;

    protected abstract void OnEnterFocus();

    protected override void OnDestroy()
    {
        if (_listenerId != Guid.Empty) Manager?.RequirementDispatcher.RemoveListener(_listenerId);
        _listenerId = Guid.Empty;
        if (MapMissionObject != null) MapMissionObject.EnterFocus -= _enterFocus;
        MapMissionObject = null;
    }
}

/// <summary>A mission giver: the focus brings its close-up camera and the map-object window with its next mission.</summary>
public sealed class MissionMapObject : MapObjectBase
{
    private Action<WindowBase>? _onHid;

    /// <summary>The object's close-up camera, inactive until the object is focused.</summary>
    public SceneObject? CloseUpCamera { get; set; }

    public override void Initialize(MapObjectsManager manager)
    {
        manager.MissionSystem.OnCompleteAnyMission += UpdateState;
        base.Initialize(manager);
    }

    protected override void OnEnterFocus()
    {
        CloseUpCamera?.SetActive(true);
        MapCameraController?.DeactivateController();
        if (Manager?.WindowManager is not { } windows) return;
        _ = windows.ShowAsync(WindowKeys.MapMissionObjectWindow, window =>
        {
            (window as IMapMissionObjectWindowView)?.SetMapMissionObject(Id);
            _onHid = OnWindowHid;
            window.OnWindowHid += _onHid;
        });
    }

    private void OnWindowHid(WindowBase window)
    {
        if (_onHid != null) window.OnWindowHid -= _onHid;
        _onHid = null;
        CloseUpCamera?.SetActive(false);
        MapCameraController?.ActivateController();
        ExitFocus();
    }

    protected override void OnDestroy()
    {
        if (Manager != null) Manager.MissionSystem.OnCompleteAnyMission -= UpdateState;
        base.OnDestroy();
    }
}

/// <summary>A place that sells a shop offer: shown while its requirements hold and the offer is active; the focus opens the offer.</summary>
public sealed class OfferMapObject : MapObjectBase
{
    private Action<int>? _onOfferChanged;

    public int OfferId { get; set; }

    public override void Initialize(MapObjectsManager manager)
    {
        _onOfferChanged = id => { if (id == OfferId) UpdateState(); };
        manager.Offers.OnOfferChanged += _onOfferChanged;
        base.Initialize(manager);
    }

    public override bool IsActive() => base.IsActive() && Manager != null && Manager.Offers.TryGetActiveOffer(OfferId, out _);

    protected override void OnEnterFocus()
    {
        ExitFocus();
        if (Manager?.Offers is not { } offers || !offers.TryGetOfferClientData(OfferId, out var data) || data?.Data?.EntityType is not { } type) return;
        switch (type)
        {
            case OfferEntityType.RewardPlan:
                _ = Manager.WindowManager.ShowAsync(WindowKeys.HeroOfferRewardPlanWindow, w => (w as IOfferInitializable)?.Init(OfferId));
                break;
            case OfferEntityType.Hero:
                _ = Manager.WindowManager.ShowAsync(WindowKeys.HeroOfferGoldUpgradeWindow, w => (w as IOfferInitializable)?.Init(OfferId));
                break;
            case OfferEntityType.Exchange:
                Manager.Buildings.AdditionalBuilderObserver?.TryShowOfferWindow(null);
                break;
        }
    }

    protected override void OnDestroy()
    {
        if (Manager != null && _onOfferChanged != null) Manager.Offers.OnOfferChanged -= _onOfferChanged;
        base.OnDestroy();
    }
}

/// <summary>The map-object window as the map's objects fill it.</summary>
public interface IMapMissionObjectWindowView
{
    void SetMapMissionObject(long mapObjectId);
}

/// <summary>
/// Holds the map objects below it: initialises them in hierarchy order when the turf map starts, fills the world's
/// slot of the map objects (emptied when it goes), and turns a press on an object's collider into that object's press
/// and release.
/// </summary>
public sealed class MapObjectsManager : Component, IMapObjectsManager
{
    private MapObjectBase[] _objects = [];
    private MapObjectBase? _pressed;
    private ScenePart<IMapObjectsManager> _slot = null!;

    public IMapMissionsManager MapMissions { get; private set; } = null!;
    public IRequirementDispatcher RequirementDispatcher { get; private set; } = null!;
    public IMissionSystem MissionSystem { get; private set; } = null!;
    public IOffersModel Offers { get; private set; } = null!;
    public IWindowManager WindowManager { get; private set; } = null!;
    public Orv.Outpost.Abstractions.IStrategicOutpostBuildingsManager Buildings { get; private set; } = null!;
    public TurfMapHud Hud { get; private set; } = null!;
    /// <summary>The turf map's camera controller, given by the scene.</summary>
    public IMapCameraController? MapCameraController { get; set; }

    public void Inject(ScenePart<IMapObjectsManager> slot, IMapMissionsManager mapMissions, IRequirementDispatcher requirementDispatcher,
        IMissionSystem missionSystem, IOffersModel offers, IWindowManager windowManager,
        Orv.Outpost.Abstractions.IStrategicOutpostBuildingsManager buildings, TurfMapHud hud)
    {
        _slot = slot;
        MapMissions = mapMissions;
        RequirementDispatcher = requirementDispatcher;
        MissionSystem = missionSystem;
        Offers = offers;
        WindowManager = windowManager;
        Buildings = buildings;
        Hud = hud;
    }

    public IReadOnlyList<MapObjectBase> Objects => _objects;

    protected override void Start()
    {
        _objects = SceneObject.GetComponentsInChildren<MapObjectBase>(includeInactive: true);
        foreach (var mapObject in _objects) mapObject.Initialize(this);
        _slot.Set(this);
    }

    protected override void OnDestroy() => _slot.Clear(this);

    public bool TryGetObject(long id, out MapObjectBase? view)
    {
        foreach (var mapObject in _objects)
        {
            if (mapObject.Id != id) continue;
            view = mapObject;
            return true;
        }
        view = null;
        return false;
    }

    bool IMapObjectsManager.TryGetObject(long mapObjectId, out SceneObject? mapObject)
    {
        var found = TryGetObject(mapObjectId, out var view);
        mapObject = view?.SceneObject;
        return found;
    }

    protected override void Update()
    {
        var input = World.Input;
        if (input.GetPointerDown())
        {
            _pressed = ObjectUnder(input.PointerPosition);
            _pressed?.OnPointerDown(input.PointerPosition, IsPointerOverUi());
        }
        if (input.GetPointerUp() && _pressed is { } pressed)
        {
            _pressed = null;
            if (!pressed.SceneObject.IsDestroyed) pressed.OnPointerUp(input.PointerPosition);
        }
    }

    /// <summary>The object whose collider is the first hit under the screen point, or null.</summary>
    public MapObjectBase? ObjectUnder(Vector2 screenPoint)
    {
        var camera = RenderRegistry.Of(World).MainCamera;
        if (camera is null) return null;
        if (!PhysicsWorld.Of(World).RaycastFromScreen(camera, screenPoint, out var hit, triggers: QueryTriggerInteraction.Collide)) return null;
        return hit.Collider.SceneObject.GetComponentInParent<MapObjectBase>();
    }

    private bool IsPointerOverUi() => World.Services.TryGet<UiSystem>(out var ui) && ui.Events.IsPointerOverUi;
}
