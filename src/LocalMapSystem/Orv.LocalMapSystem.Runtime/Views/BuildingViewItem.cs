/*
 * Keeps the scene objects of one turf building in step with its level and construction state, and
 * leads a tap through focus to the building window. Initialize comes first: it takes the manager's
 * services, looks up the building by Id and subscribes to its events; with no building found, the
 * view stays passive. From then on building and mission events run UpdateView, while the label is
 * kept up separately each frame. OnFocusEnter decides what a focus means; FocusItem starts the
 * camera move and OpenWindow follows on a timer. The smaller components at the end switch
 * surroundings, dressing and ambience.
 */
using System.Numerics;
using Com.Morvale.Tessel.Strategic.Outpost.Buildings;
using Orv.Engine;
using Orv.Engine.Tweens;
using Orv.Engine.Audio;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;
using Orv.LocalMapSystem.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.Ui.GameWindows;
using Orv.Ui.Runtime.Tools;
using Orv.Ui.Runtime.Windows;

namespace Orv.LocalMapSystem.Runtime.Views;

/// <summary>
/// The view of one building on the turf map: shows the model of its level and construction state, classifies the
/// turf for its outline, keeps the building's label while it is on screen, and turns a tap into the building's focus
/// (first construction, the locked message, or the camera move that opens the building window).
/// </summary>
public sealed class BuildingViewItem : Component, Orv.Ui.GameWindows.IBuildingViewItem
{
    public const float OFFSET_VISIBLE = WorldLabelVisibility.Margin;
    public const float TapTolerancePixels = 5f;
    /// <summary>
    /// Shorter than FocusMoveTime, so the window is requested 0.3 seconds before the 1 second
    /// camera move ends.
    /// </summary>
    public const float OpenWindowDelay = 0.7f;
    public const float FocusMoveTime = 1f;
    public const string LockedMessageKey = "UI_Map_TurfLockedMessage";
    /// <summary>The building whose furniture stays shown when it loses focus.</summary>
    public const int KeepFurnitureBuildingId = 27;

    private SoundEmitter? _constructionSoundStart;
    private SoundEmitter? _constructionSoundFinish;
    private FlyRoof? _flyRoof;
    private FurnitureController? _furnitureController;
    private BeforeBrokenState? _beforeBrokenState;
    private BuildingHightlightData? _buildingHightlightData;
    private Vector3 _mouseDownPos;
    /// <summary>
    /// True between a press that began off the interface and its release; OnPointerUp ignores a
    /// release without it.
    /// </summary>
    private bool _pressed;
    private Camera? _mainCam;
    /// <summary>
    /// Written by CheckIsVisibleTurf and read right after by UpdateLabel, so the anchor is
    /// projected once per frame.
    /// </summary>
    private Vector3 _screenPos;
    private IBuildingHudItem? _buildingUIItem;
    private bool _isFocus;
    private Tween? _delayOpenWindowTween;
    /// <summary>
    /// The requirement listener's handle; the empty value means that none is registered.
    /// </summary>
    private Guid _guid = Guid.Empty;
    private ITurfBuilding? _context;
    private ITurfBuildings? _buildings;
    private IMissionSystem? _missionSystem;
    private IRequirementDispatcher? _requirementDispatcher;
    /// <summary>
    /// Has no value until Initialize, so FocusItem and OpenWindow must not run before it.
    /// </summary>
    private IInterceptInputService _interceptInput = null!;
    private Orv.AddressablesSystem.Abstractions.ILocalizationService? _localization;
    private TurfMapHud? _hud;
    private IWindowManager? _windowManager;
    /// <summary>
    /// The handlers are stored once so that OnDestroy removes the same delegate instances that
    /// Initialize added.
    /// </summary>
    private readonly Action _updateView;
    private readonly Action _onFocusEnter, _onFocusExit, _onStart, _onFinish, _onInstant;

    public BuildingViewItem()
    {
        _updateView = UpdateView;
        _onFocusEnter = OnFocusEnter;
        _onFocusExit = OnFocusExit;
        _onStart = OnStartUpgrade;
        _onFinish = OnFinishUpgrade;
        _onInstant = OnInstantUpgrade;
    }

    /// <summary>
    /// Holds back the label at level 0 until the missions are complete and the requirements hold.
    /// </summary>
    public bool HideUIItemForLock { get; set; }
    /// <summary>
    /// Keeps the outline hidden whatever the building's state, because CheckVisibleZone tests it
    /// first.
    /// </summary>
    public bool HideZoneForLock { get; set; }
    /// <summary>
    /// Delays the broken model rather than removing it: at level 0 it still appears once missions
    /// and requirements are met.
    /// </summary>
    public bool HideBrokenState { get; set; }
    public int Id { get; set; }
    /// <summary>The building's own focus camera, active only while it is focused.</summary>
    public SceneObject? FocusCamera { get; set; }
    public SceneObject? ModelBroken { get; set; }
    public SceneObject? ModelCaptured { get; set; }
    /// <summary>
    /// Overwritten by each UpdateView when ScaffoldingModels has entries; a value set by hand lasts
    /// only while that list is empty.
    /// </summary>
    public SceneObject? ModelUpgrading { get; set; }
    public SceneObject? Enemies { get; set; }
    public SceneObject? Civils { get; set; }
    public Transform? CameraCenter { get; set; }
    public Transform? NamePlatePosition { get; set; }
    public SceneObject? Parking { get; set; }
    /// <summary>
    /// Falls back to the collider on this object, and takes the outline mesh as its shape when the
    /// turf has one.
    /// </summary>
    public MeshCollider? TapArea { get; set; }
    public BuildingHighlightController? HighlightController { get; set; }
    public MapCameraController? MapCameraController { get; set; }
    public BuildingAudioController? FocusSound { get; set; }
    /// <summary>
    /// Indexed by level, entry 0 being the unbuilt building; levels past the end keep the last
    /// entry.
    /// </summary>
    public List<SceneObject?> LvlModels { get; } = new();
    public List<SceneObject?> ScaffoldingModels { get; } = new();
    public List<EnviromentBuildingView> Enviroments { get; } = new();

    /// <summary>Raised at the end of every <see cref="UpdateView"/>.</summary>
    public event Action? Updated;
    /// <summary>Raised when the building takes the focus.</summary>
    public event Action? Focusing;

    public bool IsFocus => _isFocus;
    public IBuildingHudItem? BuildingUIItem => _buildingUIItem;
    public ITurfBuilding? Context => _context;
    public Orv.Ui.GameWindows.IBuildingLabel? BuildingLabel => _buildingUIItem as Orv.Ui.GameWindows.IBuildingLabel;

    /// <summary>
    /// The returned function looks the label up at each call, since labels come and go with
    /// visibility and focus; it gives null while there is none.
    /// </summary>
    public Func<Transform?> GetUIItemFunc => () => BuildingLabel?.FingerPosition;
    /// <summary>Whether a window-open call is pending after a focus.</summary>
    public bool IsFocusPending => _delayOpenWindowTween is { IsActive: true };

    /// <summary>
    /// Id must be set before this call, because both the building and its outline record are looked
    /// up by it. References already set on the view win over the manager's where `??=` is used.
    /// </summary>
    public void Initialize(BuildingViewsManager manager)
    {
        _mainCam = RenderRegistry.Of(World).MainCamera;
        _interceptInput = manager.InterceptInput;
        _missionSystem = manager.MissionSystem;
        _requirementDispatcher = manager.RequirementDispatcher;
        _buildings = manager.Buildings;
        _windowManager = manager.WindowManager;
        _localization = manager.Localization;
        _hud = manager.Hud;
        _constructionSoundStart = manager.ConstructionSoundStart;
        _constructionSoundFinish = manager.ConstructionSoundFinish;
        MapCameraController ??= manager.MapCameraController;
        HighlightController ??= manager.HighlightController;
        TapArea ??= SceneObject.GetComponent<MeshCollider>();

        // Returning before _context is set leaves the view inert: UpdateView, Update and
        // OnFocusEnter all stop on a null context, and OnDestroy then has no handlers to remove.
        if (_buildings is null || !_buildings.TryGetBuilding(Id, out var context) || context is null)
        {
            Debugger.LogError(string.Format("Building View with id {0} not found", Id));
            return;
        }
        _context = context;

        _buildingHightlightData = HighlightController?.GetTurfDataByName(Id);
        // The tap area takes the outline's shape, so the outline must have been generated by now.
        // A turf with two or fewer border points gets no generated mesh, and the collider then
        // keeps its own.
        if (_buildingHightlightData?.mesh is { } mesh && TapArea is not null) TapArea.Mesh = mesh;

        if (ModelCaptured is { } captured)
        {
            // Inactive children are searched too, since the captured model may be switched off, as
            // UpdateView does at level 0 when there is a broken model.
            _flyRoof = captured.GetComponentInChildren<FlyRoof>(includeInactive: true);
            _furnitureController = captured.GetComponentInChildren<FurnitureController>(includeInactive: true);
            _beforeBrokenState = captured.GetComponentInChildren<BeforeBrokenState>(includeInactive: true);
        }

        context.OnEnterFocus.add(_onFocusEnter);
        context.OnExitFocus.add(_onFocusExit);
        context.OnUpdated.add(_updateView);
        context.OnFinishConstruction.add(_onFinish);
        context.OnStartConstruction.add(_onStart);
        context.OnInstantConstruction.add(_onInstant);
        // Completion of any mission triggers a refresh; UpdateView then asks about this building's
        // own missions.
        if (_missionSystem is not null) _missionSystem.OnCompleteAnyMission += _updateView;

        UpdateView();

        // The listener is needed only for an unbuilt building, whose outline, label and broken
        // model can depend on the requirements. CheckUnlock removes it after its first call.
        if (context.Level == 0 && _requirementDispatcher is not null && context.Requirements is { } requirements)
            _guid = _requirementDispatcher.AddListener(requirements, CheckUnlock, Priority.Medium);

        foreach (var environment in Enviroments) environment.Initialize(context);

        // A time of 0 is passed here, against the 1 second of a normal focus, when this was the
        // last active building.
        if (_buildings.LastActiveBuildingId == Id) FocusCameraOnTurfWithoutZoom(0f);

        _furnitureController?.Initialize(_buildings, context);
    }

    /// <summary>
    /// Without a mission system the missions count as complete, so they never hold the building
    /// back.
    /// </summary>
    private bool AllMissionsComplete => _missionSystem?.IsCompleteMissionByBuildingId(Id) ?? true;

    /// <summary>
    /// A building without requirements counts as meeting them.
    /// </summary>
    private bool NextLevelRequirementsHold => _context?.Requirements?.Check() ?? true;

    /// <summary>
    /// Recomputes the whole appearance from the building's current level and state, so it can be
    /// called at any time and repeatedly. The steps are ordered: the dressing reads the broken
    /// model's new active flag, and Updated comes last so that the label sees the finished state.
    /// </summary>
    public void UpdateView()
    {
        if (_context is not { } context) return;
        var level = context.Level;
        var state = context.ConstructionState;

        Enemies?.SetActive(state == StrategicBuildingConstructionState.NotConstructed);
        Civils?.SetActive(level > 0);
        Parking?.SetActive(level > 0);

        // The captured model is switched here only if a broken model exists to take its place;
        // otherwise its active flag is left as it is.
        if (ModelBroken is { } broken)
        {
            ModelCaptured?.SetActive(level > 0);
            // `&&` binds tighter than `||`. With HideBrokenState off, level 0 alone shows the
            // model; with it on, the left side is false and CheckVisibleBrokenState decides.
            broken.SetActive(!HideBrokenState && level == 0 || CheckVisibleBrokenState());
        }

        // Must follow the switch above, as it reads the flag just set. With no broken model the
        // pattern fails and the dressing is turned off.
        _beforeBrokenState?.EnableObjects(ModelBroken is { ActiveSelf: false } && level == 0);

        // Picks the scaffolding by level and stops at the last entry: with 3 models, level 1 takes
        // index 1 and level 5 takes index 2.
        if (ScaffoldingModels.Count > 0) ModelUpgrading = ScaffoldingModels[Math.Min(level, ScaffoldingModels.Count - 1)];

        if (ModelUpgrading is { } upgrading)
        {
            var builder = upgrading.GetComponent<ScaffoldingBuilder>();
            if (state == StrategicBuildingConstructionState.Constructing)
            {
                if (builder is not null)
                {
                    upgrading.SetActive(true);
                    builder.Activate();
                }
                else upgrading.SetActive(true);
            }
            else if (ScaffoldingModels.Count == 0)
            {
                if (builder is not null) builder.Deactivate();
                else upgrading.SetActive(false);
            }
            else
            {
                // Takes down the scaffolding of all levels, not just the current pick. If the
                // level has risen from 1 to 2, ModelUpgrading already points to entry 2 while
                // entry 1 may be the one standing.
                foreach (var model in ScaffoldingModels)
                    model?.GetComponent<ScaffoldingBuilder>()?.Deactivate();
            }
        }

        if (LvlModels.Count > 0)
        {
            if (level < LvlModels.Count)
            {
                for (var i = 0; i < LvlModels.Count; i++) LvlModels[i]?.SetActive(i == level);
            }
            else
            {
                // Past the end of the list the last model stays: with 4 models, level 6 shows
                // index 3. All are switched off first, so the last must be switched on afterwards.
                foreach (var model in LvlModels) model?.SetActive(false);
                LvlModels[^1]?.SetActive(true);
            }
        }

        if (_buildingHightlightData is { } record)
        {
            var status = GetTurfStatus();
            record.HighlightMesh?.SetActive(CheckVisibleZone());
            /// <summary>
            /// The status has to be stored before the controller is called, because
            /// UpdateBuildingStatus reads it from the record to choose the outline material and the
            /// grey tint.
            /// </summary>
            record.SetStatus(status);
            HighlightController?.UpdateBuildingStatus(record);
        }

        Updated?.Invoke();
    }

    /// <summary>
    /// The order of the tests sets the priority: locked, then unlocked, and only then the
    /// construction state. Captured is what remains, and a view without a building counts as
    /// locked.
    /// </summary>
    public BuildingStatus GetTurfStatus()
    {
        if (_context is not { } context) return BuildingStatus.Locked;
        if (context.IsLocked()) return BuildingStatus.Locked;
        if (context.IsUnlocked()) return BuildingStatus.Unlocked;
        return context.ConstructionState == StrategicBuildingConstructionState.Constructing ? BuildingStatus.Upgrading : BuildingStatus.Captured;
    }

    /// <summary>
    /// The outline marks an unbuilt turf that still has something to fulfil. At level 0 with
    /// missions done but requirements failing it shows; once both hold it disappears, as it does
    /// from level 1 on.
    /// </summary>
    public bool CheckVisibleZone()
    {
        if (HideZoneForLock || _context is null || _context.Level > 0) return false;
        if (!AllMissionsComplete) return true;
        return !NextLevelRequirementsHold;
    }

    /// <summary>
    /// Answers only for views with HideBrokenState set; for the others UpdateView shows the broken
    /// model by level alone.
    /// </summary>
    public bool CheckVisibleBrokenState()
    {
        if (!HideBrokenState) return false;
        return _context is { Level: 0 } && AllMissionsComplete && NextLevelRequirementsHold;
    }

    /// <summary>
    /// Besides answering, it stores the projected position in _screenPos, which UpdateLabel passes
    /// on. The lock test comes first and saves the projection for labels that must stay hidden.
    /// </summary>
    public bool CheckIsVisibleTurf()
    {
        if (HideUIItemForLock && _context is { Level: 0 } && (!AllMissionsComplete || !NextLevelRequirementsHold)) return false;
        // Looks the main camera up again when the remembered one is missing or destroyed, so a
        // replaced camera does not end the labels.
        if (_mainCam is null || _mainCam.SceneObject.IsDestroyed) _mainCam = RenderRegistry.Of(World).MainCamera;
        if (_mainCam is null || _hud?.Instance is null) return false;
        var anchor = NamePlatePosition ?? Transform;
        _screenPos = _mainCam.WorldToScreenPoint(anchor.Position);
        return WorldLabelVisibility.IsVisible(_screenPos, World.AppInfo.ScreenWidth, World.AppInfo.ScreenHeight);
    }

    protected override void Update()
    {
        if (_context is null) return;
        UpdateLabel();
    }

    /// <summary>Label upkeep: one projection, and at most one label update per frame.</summary>
    public void UpdateLabel()
    {
        // Every label near the screen lives; which of them give way where they crowd is the HUD's layout's call.
        if (!_isFocus && CheckIsVisibleTurf())
        {
            if (_buildingUIItem is null && _hud?.Instance is { } hud)
            {
                _buildingUIItem = hud.CreateTurfHUDItemById(Id);
                // Ties the label's text refresh to UpdateView; DropLabel undoes it. If the HUD
                // returns no item, creation is tried again on the next frame.
                if (_buildingUIItem is not null) Updated += _buildingUIItem.UpdateItem;
            }
            _buildingUIItem?.RuntimeUpdate(_screenPos);
        }
        else
        {
            DropLabel();
        }
    }

    /// <summary>
    /// Does nothing without a label, so UpdateLabel can call it each frame while the building is
    /// focused or off screen. Unsubscribing keeps Updated from calling a label that was handed
    /// back.
    /// </summary>
    private void DropLabel()
    {
        if (_buildingUIItem is not { } item) return;
        Updated -= item.UpdateItem;
        _hud?.Instance?.RemoveTurfHUDItem(item);
        _buildingUIItem = null;
    }

    /// <summary>A press began on the tap area at <paramref name="pointer"/> (pixels).</summary>
    public void OnPointerDown(Vector2 pointer)
    {
        // A press that began on the interface is not a tap on the building, wherever the last one began.
        _pressed = !IsPointerOverUIElement();
        if (_pressed) _mouseDownPos = new Vector3(pointer, 0f);
    }

    /// <summary>The press ended at <paramref name="pointer"/>: within 5 pixels of where it began, it focuses the building.</summary>
    public void OnPointerUp(Vector2 pointer)
    {
        if (!_pressed) return;
        // Cleared before the distance test, so one press gives at most one focus, and a drag that
        // fails the test cannot count later.
        _pressed = false;
        // The limit is inclusive: from (100, 100) to (103, 104) is exactly 5 pixels and counts, to
        // (104, 104) is about 5.66 and does not. The request goes to the building, whose
        // OnEnterFocus event leads to OnFocusEnter.
        if (Vector2.Distance(pointer, new Vector2(_mouseDownPos.X, _mouseDownPos.Y)) <= TapTolerancePixels) _context?.EnterFocus();
    }

    public bool IsPointerOverUIElement()
    {
        var ui = World.Services.TryGet<UiSystem>(out var system) ? system : null;
        // Without an interface system nothing can cover the building, so the press counts.
        return ui?.Events.IsPointerOverUi ?? false;
    }

    /// <summary>
    /// Handles a focus in order: start the first construction, ignore one already running, focus an
    /// accessible turf, or show the locked message. Only the third case moves the camera and leads
    /// to the window.
    /// </summary>
    public void OnFocusEnter()
    {
        if (_context is not { } context) return;
        // While the map camera is handed over, as during another building's focus, requests are
        // ignored except for the building the camera names as its exception.
        if (MapCameraController is { IsActiveController: false } camera && camera.ExceptionBuildingId != Id) return;

        var level = context.Level;
        var state = context.ConstructionState;
        if (AllMissionsComplete && state == StrategicBuildingConstructionState.NotConstructed && level == 0)
        {
            if (_buildings is null) return;
            // Both ways of building return without taking the focus, so this request opens no
            // window.
            if (_buildings.CheckBuildingCanBeConstructedInstantly(Id)) _buildings.ConstructInstantly(Id);
            else _buildings.StartConstruction(Id);
            return;
        }
        if (state == StrategicBuildingConstructionState.Constructing && level == 0) return;
        if (GetTurfStatus() != BuildingStatus.Locked)
        {
            FocusItem();
            FocusSound?.Play();
            return;
        }
        // Shows the raw key if no translation is available, so the player still gets a response.
        _hud?.Instance?.ShowMessage(_localization?.Translate(LockedMessageKey) ?? LockedMessageKey);
    }

    public void FocusItem()
    {
        _furnitureController?.EnabledFurnitures(true);
        // A second focus restarts the delay instead of leaving two window requests pending.
        _delayOpenWindowTween?.Kill();
        _delayOpenWindowTween = null;
        // Set before the label is dropped, because UpdateLabel would otherwise create it again on
        // the next frame.
        _isFocus = true;
        DropLabel();
        Focusing?.Invoke();
        MapCameraController?.DeactivateController();
        FocusCamera?.SetActive(true);
        if (CameraCenter is { } centre) MapCameraController?.SetPositionCameraTarget(centre.Position, FocusMoveTime);
        _interceptInput.StashStateAndBlock();
        // Runs on unscaled time, so slowing or pausing the game does not hold the window back.
        _delayOpenWindowTween = SceneObject.DelayedCall(OpenWindowDelay, OpenWindow, unscaled: true);
    }

    private void OpenWindow()
    {
        // Cleared first, so IsFocusPending is false by the time the window is requested.
        _delayOpenWindowTween = null;
        // Input and roof are handled before the window manager is checked, so both happen even
        // when no window can be opened.
        _interceptInput.ApplyStash();
        _flyRoof?.UpRoof();
        var windows = _windowManager;
        if (windows is null)
        {
            Debugger.LogWarning("Building view " + Id + ": no window manager to open " + WindowKeys.TurfInfoWindow);
            return;
        }
        // The callbacks below may run later, so they capture these locals rather than read the
        // view's members then.
        var id = Id;
        var furniture = _furnitureController;
        // Failures can arrive in two ways: an exception thrown by the call itself is caught here,
        // while one from the running task is logged by the continuation. Neither reaches the
        // timer.
        try
        {
            var shown = windows.ShowAsync(WindowKeys.TurfInfoWindow, w =>
            {
                (w as IBuildingWindow)?.SetBuildingId(id);
                if (furniture is not null)
                {
                    furniture.EnableArrowTarget();
                    if (w is IFurnitureUpgradeFrameHost host) furniture.BindUpgradeFrame(host);
                }
            });
            _ = shown.ContinueWith(t => Debugger.LogError("Building view " + id + ": the building window failed: " + t.Exception?.GetBaseException().Message),
                TaskContinuationOptions.OnlyOnFaulted);
        }
        catch (Exception exception)
        {
            Debugger.LogError("Building view " + id + ": the building window failed: " + exception.Message);
        }
    }

    public void OnFocusExit()
    {
        // Leaving within the 0.7 second delay cancels the window, which would otherwise open over
        // a building no longer focused.
        _delayOpenWindowTween?.Kill();
        _delayOpenWindowTween = null;
        if (MapCameraController is { } camera)
        {
            camera.ActivateController();
            camera.OnTurfFocusLeave(CameraCenter ?? Transform);
        }
        FocusCamera?.SetActive(false);
        // From here on UpdateLabel may create the label again, if the building is on screen.
        _isFocus = false;
        FocusSound?.Stop();
        if (_furnitureController is { } furniture)
        {
            // Furniture is hidden on leaving, except for the building with the kept id; the
            // selection is cleared in both cases.
            furniture.EnabledFurnitures(Id == KeepFurnitureBuildingId);
            furniture.DeselectFurnitures();
        }
        _flyRoof?.DownRoof(null);
    }

    /// <summary>
    /// Moves only the camera target and leaves focus, input and label alone; without a camera
    /// controller or a centre it does nothing.
    /// </summary>
    public void FocusCameraOnTurfWithoutZoom(float time)
    {
        var camera = MapCameraController;
        if (camera is null || CameraCenter is null) return;
        camera.SetPositionCameraTarget(CameraCenter.Position, time);
    }

    public void OnStartUpgrade() => _constructionSoundStart?.Play();

    public void OnFinishUpgrade()
    {
        _constructionSoundStart?.Stop();
        _constructionSoundFinish?.Play();
    }

    /// <summary>
    /// Sounds the same as a normal finish, then plays the completion effect if the current
    /// scaffolding has a builder.
    /// </summary>
    public void OnInstantUpgrade()
    {
        _constructionSoundStart?.Stop();
        _constructionSoundFinish?.Play();
        ModelUpgrading?.GetComponent<ScaffoldingBuilder>()?.PlayCompleteEffect();
    }

    /// <summary>
    /// Refreshes the view when the requirements are met, then removes the listener so that it
    /// serves once.
    /// </summary>
    public void CheckUnlock()
    {
        UpdateView();
        RemoveListener();
    }

    /// <summary>
    /// Resetting the handle makes repeated calls harmless: CheckUnlock may already have removed the
    /// listener when OnDestroy calls this.
    /// </summary>
    public void RemoveListener()
    {
        if (_guid == Guid.Empty) return;
        _requirementDispatcher?.RemoveListener(_guid);
        _guid = Guid.Empty;
    }

    protected override void OnDestroy()
    {
        RemoveListener();
        DropLabel();
        // The handlers are added only after the building is found, so without one there is nothing
        // to unsubscribe. The listener and label are released before this test.
        if (_context is not { } context) return;
        context.OnEnterFocus.remove(_onFocusEnter);
        context.OnExitFocus.remove(_onFocusExit);
        context.OnUpdated.remove(_updateView);
        context.OnFinishConstruction.remove(_onFinish);
        context.OnStartConstruction.remove(_onStart);
        context.OnInstantConstruction.remove(_onInstant);
        if (_missionSystem is not null) _missionSystem.OnCompleteAnyMission -= _updateView;
    }
}

/// <summary>Surroundings that follow a building's level: shown from a level on, or cleared at a level.</summary>
public sealed class EnviromentBuildingView : Component
{
    private ITurfBuilding? _context;
    private readonly Action _update;

    public EnviromentBuildingView() => _update = UpdateEnviroment;

    public int EnabledLvl { get; set; }
    public List<SceneObject?> ItemsForOn { get; } = new();
    public List<SceneObject?> ItemsForOff { get; } = new();
    public List<SceneObject?> ItemsForOffNextLvls { get; } = new();

    /// <summary>
    /// Called by the owning view once its building is known; applies the current level at once
    /// instead of waiting for the next update.
    /// </summary>
    public void Initialize(ITurfBuilding context)
    {
        _context = context;
        context.OnUpdated.add(_update);
        UpdateEnviroment();
    }

    public void UpdateEnviroment()
    {
        if (_context is null) return;
        var level = _context.Level;
        // With EnabledLvl 2, level 1 hides these items and leaves the other two lists alone; level
        // 2 shows them and switches both lists off; level 3 still shows them but touches only
        // ItemsForOffNextLvls. Neither list is switched on here.
        foreach (var item in ItemsForOn) item?.SetActive(level >= EnabledLvl);
        if (level == EnabledLvl)
            foreach (var item in ItemsForOff) item?.SetActive(false);
        if (level >= EnabledLvl)
            foreach (var item in ItemsForOffNextLvls) item?.SetActive(false);
    }

    /// <summary>
    /// The null check covers a component destroyed before Initialize gave it a building.
    /// </summary>
    protected override void OnDestroy() => _context?.OnUpdated.remove(_update);
}

/// <summary>Dressing of an unbuilt turf whose broken model is hidden.</summary>
public sealed class BeforeBrokenState : Component
{
    public List<SceneObject?> BeforeBrokenStateObjects { get; } = new();

    /// <summary>
    /// UpdateView passes true only at level 0 with an existing broken model switched off; empty
    /// entries are skipped.
    /// </summary>
    public void EnableObjects(bool enabled)
    {
        foreach (var o in BeforeBrokenStateObjects) o?.SetActive(enabled);
    }
}

/// <summary>Drives the sound emitters on its own object (the ambience of a focused building).</summary>
public sealed class BuildingAudioController : Component
{
    public void Play()
    {
        // Emitters already playing are left alone, so focusing again does not restart their sound.
        // They are looked up at each call, which includes emitters added later.
        foreach (var emitter in SceneObject.GetComponents<SoundEmitter>())
            if (!emitter.IsPlaying) emitter.Play();
    }

    public void Stop()
    {
        foreach (var emitter in SceneObject.GetComponents<SoundEmitter>()) emitter.Stop();
    }
}
