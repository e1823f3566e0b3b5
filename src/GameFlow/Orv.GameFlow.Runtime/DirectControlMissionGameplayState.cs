using Orv.Engine;
using Orv.GameEvents.Runtime;
using Orv.GameFlow.Abstractions;
using Orv.AudioSystem.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.Outpost.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.StateMachine.Abstactions;
using Orv.Ui.GameWindows;
using Orv.Ui.Runtime.Windows;

namespace Orv.Core.Runtime.StateMachine;

/// <summary>
/// A street mission: loads the mission's scene, waits on the event bus for the scenario's verdict and shows
/// the result; a following street mission runs in the same state.
/// </summary>
public class DirectControlMissionGameplayState : MissionStateBase, IPayloadedState<IDirectControlMission>
{
    public const int GymBuildingId = 24;
    public const int ArmoryBuildingId = 25;

    private IDirectControlMission? _currentMission;
    private DateTime _missionStartTime;
    private Orv.EventBus.Runtime.EventBus? _eventBus;
    private int _load;
    private bool _loading;
    private readonly IStrategicOutpostBuildingsManager _buildings;
    private readonly ScenePart<ILootStorage> _lootStorage;
    private readonly ScenePart<IMissionBackgroundMusic> _music;
    private readonly ScenePart<IBuildingViewsManager> _buildingViews;

    /// <param name="buildings">The outpost's buildings (the lose window's gym and gun-shop pages).</param>
    /// <param name="lootStorage">Where the street scene's loot storage is while the scene plays: the state hands it over
    /// to the mission system.</param>
    /// <param name="music">Where the street scene's music is while the scene plays.</param>
    /// <param name="buildingViews">Where the map's building views are (focused after a win).</param>
    public DirectControlMissionGameplayState(GameStateMachine gameStateMachine, MissionStateServices services, IStrategicOutpostBuildingsManager buildings,
        ScenePart<ILootStorage> lootStorage, ScenePart<IMissionBackgroundMusic> music, ScenePart<IBuildingViewsManager> buildingViews)
        : base(gameStateMachine, services)
    {
        _buildings = buildings;
        _lootStorage = lootStorage;
        _music = music;
        _buildingViews = buildingViews;
    }

    public IDirectControlMission? CurrentMission => _currentMission;

    public void Enter(IDirectControlMission mission)
    {
        _currentMission = mission;
        MissionSystem.NotePlayed(mission);
        Windows.HideBuildingWindow();
        _eventBus = Bus;
        _eventBus.Subscribe<DirectControlMissionCompletedEvent>(OnMissionCompleted);
        _eventBus.Subscribe<DirectControlMissionFailedEvent>(OnMissionFailed);
        SceneLoader.OnChangeLocation -= OnLocationChanged;
        SceneLoader.OnChangeLocation += OnLocationChanged;
        _ = LoadScene();
    }

    /// <summary>
    /// A scene the mission's own load did not bring (a door of the mission's street loading the room behind it by its
    /// number, and the room's way back out): the mission goes on there, so the state takes that scene on as it takes
    /// its own (its loot storage, the global camera put away). A scene that is no street of a mission (none has a loot
    /// storage) is left alone.
    /// </summary>
    private void OnLocationChanged()
    {
        if (_loading || _currentMission is not { } mission) return;
        if (_lootStorage.Instance == null) return;
        TakeScene(mission);
    }

    private void TakeScene(IDirectControlMission mission)
    {
        // The mission's loot storage is the one the street scene handed over while it was built: its budgets come
        // from the mission's reward limits.
        _lootStorage.Instance?.Initialize(mission);
        CameraManager.SetGlobalCameraActive(false);
    }

    private async Task LoadScene()
    {
        var mission = _currentMission;
        if (mission == null) return;
        var load = ++_load;
        try
        {
            _loading = true;
            await SceneLoader.LoadFromAddressables(mission.SceneName, Background(mission), null);
        }
        catch (Exception exception)
        {
            Debugger.LogError("Failed to load scene " + mission.SceneName + ": " + exception.Message + "\n" + exception.StackTrace);
            // A mission without its scene cannot be played: back to the map.
            if (load == _load && ReferenceEquals(mission, _currentMission)) LoadMap();
            return;
        }
        finally
        {
            if (load == _load) _loading = false;
        }
        if (load != _load || !ReferenceEquals(mission, _currentMission)) return;
        TakeScene(mission);
        Fire(new MissionStartEvent((int)mission.Id, mission.Order, MissionType.Map));
        _missionStartTime = LocalNow;
    }

    private void OnMissionCompleted()
    {
        var mission = _currentMission;
        if (mission == null) return;
        Fire(new MissionEndEvent(true, mission.Id, mission.Order, MissionTime.WholeSeconds(LocalNow - _missionStartTime), MissionType.Map));
        _music.Instance?.Stop();
        Windows.SetMovieEffectLayerVisible(false);
        mission.CompleteMission();
        if (TryRunTransition(mission, LoadNextMission)) return;
        ReleaseCompleteWindow();
        Observe(ShowComplete(mission), "Failed to show window sequence: ");
    }

    private async Task ShowComplete(IMission mission)
    {
        var binding = await Windows.ShowMissionComplete(mission, LoadMap, LoadMap, LoadNextMission);
        if (!ReferenceEquals(mission, _currentMission))
        {
            binding?.Release();
            return;
        }
        CompleteWindow = binding;
    }

    private void LoadNextMission()
    {
        var current = _currentMission;
        var system = MissionSystem;
        if (current == null)
        {
            LoadMap();
            return;
        }
        var next = current.IsMapObjectMission
            ? system.GetCurrentMissionByMapObjectId(current.MapObjectId)
            : system.GetCurrentMissionByBuildingId(current.BuildingId);
        if (next == null)
        {
            // Nothing left to play here (a comic or a skipped result after the last mission): back to the map.
            LoadMap();
            return;
        }
        next.StartMission();
        switch (next)
        {
            case IBattleMission battle:
                GameStateMachine.Enter<BattlerMissionGameplayState, long>(battle.Battle.Id);
                break;
            case IRaceMission race:
                GameStateMachine.Enter<RaceState, IRaceMission>(race);
                break;
            case IDirectControlMission street:
                ReleaseCompleteWindow();
                ReleaseLoseWindow();
                _currentMission = street;
                _ = LoadScene();
                break;
            default:
                Debugger.LogError(string.Format("Unknown mission type: {0}", next.GetType().Name));
                break;
        }
    }

    private void OnMissionFailed(DirectControlMissionFailedEvent failed)
    {
        var mission = _currentMission;
        if (mission == null) return;
        Fire(new MissionEndEvent(false, mission.Id, mission.Order, MissionTime.WholeSeconds(LocalNow - _missionStartTime), MissionType.Map));
        _ = ShowFailWindows(mission, failed.ByPlayerDeath, failed.Reason);
    }

    private async Task ShowFailWindows(IDirectControlMission mission, bool byPlayerDeath, string reason)
    {
        try
        {
            var windows = Windows;
            var world = World;
            if (byPlayerDeath)
            {
                await windows.ShowDeadWindow();
                await world.Delay(TimeSpan.FromSeconds(2), unscaled: true);
                windows.HideDeadWindow();
                await world.Delay(TimeSpan.FromSeconds(1), unscaled: true);
            }
            if (!ReferenceEquals(mission, _currentMission)) return;
            ReleaseLoseWindow();
            var binding = await windows.ShowMissionLose(mission, new MissionLoseActions
            {
                Reason = reason,
                Retry = () => _ = LoadScene(),
                Exit = LoadMap,
                Gym = () => LoadMapWithFocus(GymBuildingId, FrameType.Gym),
                Gunshop = () => LoadMapWithFocus(ArmoryBuildingId, FrameType.Armory),
            });
            if (!ReferenceEquals(mission, _currentMission))
            {
                binding?.Release();
                return;
            }
            LoseWindow = binding;
        }
        catch (Exception exception)
        {
            Debugger.LogError("Failed to show window sequence: " + exception.Message + "\n" + exception.StackTrace);
            LoadMap();
        }
    }

    private void LoadMap() => GameStateMachine.Enter<MapState>();

    /// <summary>Frames the map is given to set up its building views before the focus is given up.</summary>
    public const int FocusWaitFrames = 300;

    /// <summary>Seconds a focused building's window is waited for (it opens a moment after the camera has moved).</summary>
    public const float FocusWindowSeconds = 5f;

    /// <summary>
    /// The map, then building <paramref name="buildingId"/>'s window on <paramref name="frame"/> (the gym's or the gun
    /// shop's page): with the camera on the building when the map shows it (its view opens the window once the map's
    /// building views have set up, at the map's first frame), else the window at once.
    /// </summary>
    private void LoadMapWithFocus(int buildingId, FrameType frame)
    {
        var loader = SceneLoader;
        // Listen before the map starts loading, so that a load that completes at once is not missed.
        void OnChanged()
        {
            loader.OnChangeLocation -= OnChanged;
            Observe(OpenBuildingPage(buildingId, frame), "Failed to open the building page: ");
        }
        loader.OnChangeLocation += OnChanged;
        LoadMap();
    }

    private async Task OpenBuildingPage(int buildingId, FrameType frame)
    {
        IStrategicOutpostBuildingContext? building = null;
        if (!_buildings.Model.TryGetBuildingContextById(buildingId, out building) || building == null) return;
        var world = World;
        var waited = 0;
        IBuildingViewsManager? views;
        while ((views = _buildingViews.Instance) is null || views.SceneObject.IsDestroyed)
        {
            if (++waited > FocusWaitFrames || !GameStateMachine.IsStateActive<MapState>()) return;
            await world.NextFrame();
        }
        if (Ui.Windows is not { } windows)
        {
            building.EnterFocus();
            return;
        }
        void OnOpened(WindowBase window)
        {
            if (window is not IBuildingWindow shown) return;
            windows.OnOpenWindow -= OnOpened;
            if (shown.BuildingId == buildingId) shown.SelectFrame(frame);
        }
        windows.OnOpenWindow += OnOpened;
        if (views.GetItemById(buildingId) != null)
        {
            building.EnterFocus();
            // A focus the map turns down opens no window: the page is not chosen at a later opening.
            await world.Delay(TimeSpan.FromSeconds(FocusWindowSeconds), unscaled: true);
            windows.OnOpenWindow -= OnOpened;
            return;
        }
        try
        {
            await windows.ShowAsync(WindowKeys.TurfInfoWindow, w => (w as IBuildingWindow)?.SetBuildingId(buildingId));
        }
        finally
        {
            windows.OnOpenWindow -= OnOpened;
        }
    }

    public void Exit()
    {
        _load++;
        _eventBus?.Unsubscribe<DirectControlMissionCompletedEvent>(OnMissionCompleted);
        _eventBus?.Unsubscribe<DirectControlMissionFailedEvent>(OnMissionFailed);
        _eventBus = null;
        SceneLoader.OnChangeLocation -= OnLocationChanged;
        _loading = false;
        ReleaseCompleteWindow();
        ReleaseLoseWindow();
        // The letterbox is a screen-wide layer that outlives the scene: a mission left while a cut-scene played (the
        // pause window's exit, a quit to the map) must not leave its bars over the next screen.
        Windows.SetMovieEffectLayerVisible(false);
        CameraManager.SetGlobalCameraActive(true);
        if (_lootStorage.Instance is { } storage) _lootStorage.Clear(storage);
        _currentMission = null;
    }

    public void Update()
    {
    }
}
