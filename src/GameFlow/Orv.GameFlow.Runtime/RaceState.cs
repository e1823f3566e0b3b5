/*
 * Runs one race mission from scene load to result, driven by three bus events (completed, failed,
 * restart) that are subscribed in Enter and dropped in Exit. Loading and the result windows are
 * asynchronous, so the state may have moved on by the time they finish. Two shared fields guard
 * against that: _currentMission, which Exit sets to null, and the load counter, which each load
 * and Exit advance. Code resuming after an await compares its own copy with them before it acts on
 * the state.
 */
using Orv.Engine;
using Orv.GameEvents.Runtime;
using Orv.GameFlow.Abstractions;
using Orv.AudioSystem.Abstractions;
using Orv.Core.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.SimpleDebugger.Runtime;
using Orv.StateMachine.Abstactions;

namespace Orv.Core.Runtime.StateMachine;

/// <summary>
/// A race or chase: loads the race scene, waits on the event bus for its verdict, then shows the result;
/// a loss in the first two missions restarts the race at once. The race HUD's restart loads the scene again as the
/// same attempt: no second start, and nothing is paid or sent for the attempt left.
/// </summary>
public class RaceState : MissionStateBase, IPayloadedState<IRaceMission>
{
    private IRaceMission? _currentMission;
    /// <summary>
    /// Set when a load that is not a restart finishes. A restart keeps it, so the reported duration
    /// also covers the time before the restart.
    /// </summary>
    private DateTime _missionStartTime;
    private Orv.EventBus.Runtime.EventBus? _eventBus;
    /// <summary>
    /// Number of the latest load. If a retry begins while load 1 is pending, the counter becomes 2,
    /// and load 1 returns on finishing because 1 no longer matches.
    /// </summary>
    private int _load;

    private readonly ScenePart<ICombatFader> _fader;
    private readonly ScenePart<IMissionBackgroundMusic> _music;

    /// <param name="fader">Where the race scene's screen fader is while the scene plays.</param>
    /// <param name="music">Where the race scene's music is while the scene plays.</param>
    public RaceState(GameStateMachine gameStateMachine, MissionStateServices services, ScenePart<ICombatFader> fader, ScenePart<IMissionBackgroundMusic> music)
        : base(gameStateMachine, services)
    {
        _fader = fader;
        _music = music;
    }

    public IRaceMission? CurrentMission => _currentMission;

    /// <summary>Missions 1 and 2 are never abandoned: a loss restarts them.</summary>
    public bool CanAbortMission() => _currentMission != null && _currentMission.Id > 2;

    public void Enter(IRaceMission mission)
    {
        // Must be set before LoadScene, which reads the mission from this field and does nothing
        // when it is null.
        _currentMission = mission;
        MissionSystem.NotePlayed(mission);
        Windows.HideBuildingWindow();
        _eventBus = Bus;
        _eventBus.Subscribe<RaceMissionCompletedEvent>(OnMissionCompleted);
        _eventBus.Subscribe<RaceMissionFailedEvent>(OnMissionFailed);
        _eventBus.Subscribe<RaceMissionRestartEvent>(OnRestartRequested);
        _ = LoadScene();
    }

    private void OnRestartRequested()
    {
        if (_currentMission == null) return;
        _ = LoadScene(restart: true);
    }

    private async Task LoadScene(bool restart = false)
    {
        var mission = _currentMission;
        if (mission == null) return;
        var load = ++_load;
        var camera = CameraManager;
        camera.EnableCameraCollider(false);
        try
        {
            await SceneLoader.LoadFromAddressables(mission.SceneName, Background(mission), null);
        }
        catch (Exception exception)
        {
            Debugger.LogError("Failed to load scene " + mission.SceneName + ": " + exception);
            // Only the latest load may send the player to the map; the failure of an outdated one
            // is just logged.
            if (load == _load && ReferenceEquals(mission, _currentMission)) LoadMap();
            return;
        }
        // Stops an outdated load before it touches the cameras; otherwise one finishing after Exit
        // would undo the camera settings Exit has restored.
        if (load != _load || !ReferenceEquals(mission, _currentMission)) return;
        camera.EnableCameraCollider(false);
        camera.SetGlobalCameraActive(false);
        // A restart continues the same attempt, so it skips the start event and the new start
        // time. The lose window's retry calls LoadScene without the flag and gets both.
        if (restart) return;
        Fire(new MissionStartEvent((int)mission.Id, mission.Order, MissionType.Race));
        _missionStartTime = LocalNow;
    }

    private void OnMissionCompleted()
    {
        var mission = _currentMission;
        if (mission == null) return;
        // The duration drops its fraction: 61.9 seconds is sent as 61.
        Fire(new MissionEndEvent(true, mission.Id, mission.Order, MissionTime.WholeSeconds(LocalNow - _missionStartTime), MissionType.Race));
        // Completed before the transition runs, because the transition may at once ask the mission
        // system which mission comes next.
        mission.CompleteMission();
        var fader = _fader.Instance;
        fader?.ShowImmediately();
        _music.Instance?.Stop();
        ReleaseCompleteWindow();
        // A comic or a skipped result replaces the complete window, and LoadNextMission then runs
        // from the transition.
        if (TryRunTransition(mission, LoadNextMission)) return;
        Observe(ShowComplete(mission, fader), "Failed to show window sequence: ");
    }

    private async Task ShowComplete(IRaceMission mission, ICombatFader? fader)
    {
        var binding = await Windows.ShowMissionComplete(mission, LoadMap, LoadMap, LoadNextMission);
        // The fader covers the scene until the window call returns, and is lifted even if the race
        // has been left meanwhile.
        fader?.HideImmediately();
        if (!ReferenceEquals(mission, _currentMission))
        {
            // The race was left while the window was opening, after Exit had released what it knew
            // of, so this binding has to be released here.
            binding?.Release();
            return;
        }
        CompleteWindow = binding;
    }

    private void LoadNextMission()
    {
        // A comic's end can call this after Exit has cleared the mission; with nothing to continue
        // from, the map is opened.
        if (_currentMission == null)
        {
            LoadMap();
            return;
        }
        LaunchNextMission(_currentMission, _currentMission.BuildingId);
    }

    private void OnMissionFailed(RaceMissionFailedEvent failed)
    {
        var mission = _currentMission;
        if (mission == null) return;
        Fire(new MissionEndEvent(false, mission.Id, mission.Order, MissionTime.WholeSeconds(LocalNow - _missionStartTime), MissionType.Race));
        _ = ShowFailWindows(mission, failed.Reason);
    }

    private async Task ShowFailWindows(IRaceMission mission, string? reason)
    {
        try
        {
            var windows = Windows;
            var world = World;
            if (!string.IsNullOrEmpty(reason))
            {
                // The message stays for 5 seconds, and 1 more passes before the result. Both
                // delays are unscaled, so they do not depend on the game's time scale.
                await windows.ShowRaceLoseMessage(reason);
                await world.Delay(TimeSpan.FromSeconds(5), unscaled: true);
                windows.HideRaceLoseMessage();
                await world.Delay(TimeSpan.FromSeconds(1), unscaled: true);
            }
            // The player may have left during those 6 seconds; without this check a finished race
            // would open a window or reload its scene.
            if (!ReferenceEquals(mission, _currentMission)) return;
            // Mission 3 gets the lose window, while mission 2 goes straight to a reload that
            // counts as a new attempt with its own start event.
            if (CanAbortMission())
            {
                ReleaseLoseWindow();
                var binding = await windows.ShowMissionLose(mission, new MissionLoseActions
                {
                    Reason = reason,
                    Retry = () => _ = LoadScene(),
                    Exit = LoadMap,
                    Gym = LoadMap,
                    Gunshop = LoadMap,
                });
                if (!ReferenceEquals(mission, _currentMission))
                {
                    binding?.Release();
                    return;
                }
                LoseWindow = binding;
            }
            else
            {
                _ = LoadScene();
            }
        }
        catch (Exception exception)
        {
            Debugger.LogError("Failed to show window sequence: " + exception.Message + "\n" + exception.StackTrace);
            LoadMap();
        }
    }

    private void LoadMap() => GameStateMachine.Enter<MapState>();

    public void Exit()
    {
        // Makes a load still in progress outdated, so it changes nothing when it finishes.
        _load++;
        _eventBus?.Unsubscribe<RaceMissionCompletedEvent>(OnMissionCompleted);
        _eventBus?.Unsubscribe<RaceMissionFailedEvent>(OnMissionFailed);
        _eventBus?.Unsubscribe<RaceMissionRestartEvent>(OnRestartRequested);
        _eventBus = null;
        ReleaseCompleteWindow();
        var camera = CameraManager;
        // Reverses the camera settings made in LoadScene, so the next state does not inherit them.
        camera.SetGlobalCameraActive(true);
        camera.EnableCameraCollider(true);
        // Clearing the mission also makes the pending window sequences fail their reference checks
        // and stop.
        _currentMission = null;
    }

    public void Update()
    {
    }
}
