/*
 * Drives one squad battle from scene load to result window, always ending in a change to another
 * state. Enter resolves the level and starts the scene load, and OnSceneLoaded wires the view's
 * buttons and puts the squad in place. The start press builds a config, then a core from it, and
 * schedules the core's run. From then on FixedUpdate steps the core, and its state changes lead to
 * the result. The view, core, level and mission fields are shared by these steps and cleared by
 * Exit, so code resuming after an await must check that the visit it belongs to still lasts.
 */
using Orv.Engine;
using Orv.GameEvents.Runtime;
using Orv.GameFlow.Abstractions;
using Orv.BattleService.Abstractions;
using Orv.BattleView.Abstractions;
using Orv.AssetsManager.Abstractions;
using Orv.CharacterService.Abstractions;
using Orv.Ui.Layers;
using Orv.Ui.Runtime.Windows;
using Orv.BattlerFramework;
using Orv.BattlerFramework.InputModels;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.MissionSystem.Abstractions;
using Orv.Outpost.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.StateMachine.Abstactions;

namespace Orv.Core.Runtime.StateMachine;

/// <summary>
/// A squad battle: loads the battle scene behind the load screen, hands its view to squad selection, runs
/// the battle one simulation frame per physics step after the start press, and shows the result.
/// </summary>
public class BattlerMissionGameplayState : MissionStateBase, IPayloadedState<long>, IFixedUpdateState, IMissionStateControl, IBattlerStage
{
    /// <summary>
    /// Seconds from the start press to the core's Run; FixedUpdate steps no frame in between, as
    /// the core is not yet running.
    /// </summary>
    public const float START_DELAY = 2.0f;
    /// <summary>
    /// Seconds before the lose window only; a win shows its window without this delay.
    /// </summary>
    public const float COMPLETE_DELAY = 3.0f;
    public const float DEFAULT_TIMESCALE = 1.0f;

    private readonly Random _random = new();
    /// <summary>
    /// Stays null when the level is not the current mission's battle. The battle is then still
    /// playable, but no mission events are fired and a win opens the complete window directly.
    /// </summary>
    private IMission? _mission;
    private IBattleLevel? _battleLevel;
    /// <summary>
    /// Created by the start press and replaced by the next one, so its identity also tells a late
    /// callback whether its battle is still the current one.
    /// </summary>
    private IBattleCore? _battleCore;
    private IBattleView? _battleView;
    private readonly SceneRoster<IBattleView> _battleViews;
    /// <summary>
    /// True from Enter to the end of Exit. Loads and windows cannot be recalled once requested, so
    /// their continuations test this before touching the game.
    /// </summary>
    private bool _isStateActive;
    private float _timeScaleBeforePause = DEFAULT_TIMESCALE;
    private CancellationTokenSource? _runBattleTween;
    private CancellationTokenSource? _completeTween;
    private DateTime _missionStartTime;
    /// <summary>
    /// Both powers are read once at the start press, so the start, end and interrupted events of
    /// one battle report the same figures.
    /// </summary>
    private int _playerPower;
    private int _enemyPower;

    private readonly IBattleService _battles;
    private readonly ICharacterService _characters;
    private readonly IAssetsManager _assets;
    private readonly IBattleConfigFactory _configs;
    private readonly IBattleCoreFactory _cores;
    private readonly IStrategicOutpostBuildingsManager _buildings;

    /// <param name="battles">The battle levels.</param>
    /// <param name="characters">What the battle view is set up with, with <paramref name="assets"/>.</param>
    /// <param name="configs">The first of the two factories of a battle.</param>
    /// <param name="cores">The second of the two factories of a battle.</param>
    /// <param name="buildings">The outpost's last active building (where the next mission after a win is looked for).</param>
    /// <param name="battleViews">The battle views the scenes build.</param>
    public BattlerMissionGameplayState(GameStateMachine gameStateMachine, MissionStateServices services, IBattleService battles, ICharacterService characters,
        IAssetsManager assets, IBattleConfigFactory configs, IBattleCoreFactory cores, IStrategicOutpostBuildingsManager buildings, SceneRoster<IBattleView> battleViews)
        : base(gameStateMachine, services)
    {
        _battles = battles;
        _characters = characters;
        _assets = assets;
        _configs = configs;
        _cores = cores;
        _buildings = buildings;
        _battleViews = battleViews;
    }

    public event Action? OnLevelLoaded;
    public event Action? OnBattleStarted;

    public IBattleLevel? BattleLevel => _battleLevel;
    public IBattleCore? BattleCore => _battleCore;
    public IBattleView? BattleView => _battleView;

    private Orv.Engine.FrameTime Time => World.Time;

    public void Enter(long battleId)
    {
        _isStateActive = true;
        _battleLevel = _battles.GetBattleLevel(battleId);
        // A missing level, a level without a location and an empty scene id all end up in the same
        // branch: an error is logged and the map is entered.
        var sceneKey = _battleLevel?.Location?.SceneId;
        if (string.IsNullOrEmpty(sceneKey))
        {
            Debugger.LogError(string.Format("Can't find battle level with id {0}", battleId));
            GameStateMachine.Enter<MapState>();
            return;
        }
        Windows.HideBuildingWindow();
        // The current mission counts only if its battle is the very level object just fetched;
        // otherwise winning this battle would complete an unrelated mission.
        if (MissionSystem.CurrentMission is IBattleMission battleMission && ReferenceEquals(battleMission.Battle, _battleLevel))
        {
            _mission = battleMission;
            _mission.OnMissionComplete += OnMissionComplete;
        }
        // Not awaited, since Enter is synchronous; LoadScene therefore catches a failed load
        // itself.
        _ = LoadScene(sceneKey);
    }

    private async Task LoadScene(string sceneKey)
    {
        try
        {
            await SceneLoader.LoadFromAddressables(sceneKey, Background(_mission), null);
        }
        catch (Exception exception)
        {
            Debugger.LogError("Failed to load scene " + sceneKey + ": " + exception.Message + "\n" + exception.StackTrace);
            // If the player has already left, another state is in charge, and entering the map
            // here would pull them out of it.
            if (_isStateActive) GameStateMachine.Enter<MapState>();
            return;
        }
        OnSceneLoaded();
    }

    private void OnSceneLoaded()
    {
        if (!_isStateActive) return;
        // Inactive views are searched too, so a view the scene keeps switched off is still found.
        _battleView = _battleViews.First(includeInactive: true);
        if (_battleView == null)
        {
            Debugger.LogError("BattleView not found");
            GameStateMachine.Enter<MapState>();
            return;
        }
        if (Ui.Layers is not { } layers)
        {
            Debugger.LogError("The battle view needs the UI layers");
            GameStateMachine.Enter<MapState>();
            return;
        }
        CameraManager.SetGlobalCameraActive(false);
        // Each of these four subscriptions has its counterpart in Exit; a handler added here must
        // be removed there too.
        _battleView.OnStartButtonClicked += OnStartButtonClicked;
        _battleView.OnExitButtonClicked += OnExitButtonClicked;
        _battleView.OnPauseButtonClicked += OnPauseButtonClicked;
        _battleView.OnAbilityButtonClicked += OnAbilityButtonClicked;
        _battleView.Initialize(_characters, _assets, layers, Ui.Windows);
        _battleView.StartPositionCharacters(_battleLevel!);
        ListenRosterWindows(true);
        OnLevelLoaded?.Invoke();
    }

    private void ListenRosterWindows(bool listen)
    {
        // Removing before adding keeps at most one subscription however often this is called with
        // true, as after a first load and then a retry.
        Windows.RosterWindowClosed -= OnRosterWindowClosed;
        if (listen) Windows.RosterWindowClosed += OnRosterWindowClosed;
    }

    private void OnRosterWindowClosed() => _battleView?.UpdateCharacterViews();

    private void OnStartButtonClicked(IReadOnlyDictionary<int, long> playerPositions, IReadOnlyDictionary<int, long> enemyPositions)
    {
        // A start press with no squad member placed is ignored, and placing goes on.
        if (playerPositions.Count == 0 || _battleView == null || _battleLevel == null) return;
        BattleConfigModel config;
        try
        {
            // The view's copy of the level carries the start points of the scene's spots and pots.
            config = _configs.Create(_battleView.PositionedLevel ?? _battleLevel, playerPositions, enemyPositions, false, true);
        }
        catch (Exception exception)
        {
            Debugger.LogError("Failed to build the battle: " + exception.Message);
            return;
        }
        // One simulation frame must last as long as one physics step, because FixedUpdate advances
        // exactly one per step. The step is rounded to whole milliseconds: 0.02 s gives 20 ms, and
        // 1/60 s (16.67 ms) gives 17 ms.
        config.SetFrameTime(TimeSpan.FromMilliseconds(Math.Round(Time.FixedDeltaTime * 1000.0, MidpointRounding.AwayFromZero)));
        config.SetRandomSeed(_random.Next(0, int.MaxValue));
        _battleCore = _cores.Create(config);
        // Subscribed before Run is scheduled, so the change to Running, which links the battle
        // objects to the view, is not missed.
        _battleCore.OnStateChanged += OnBattleStateChanged;
        // The squad is fixed from here on, so a closing roster window no longer refreshes the
        // characters; Retry turns this on again.
        ListenRosterWindows(false);
        _battleView.BindToCore(_battleCore);
        _battleView.StopPositionCharacters();
        _playerPower = _battleView.GetPlayerPower();
        _enemyPower = _battleView.GetEnemyPower();
        _battleView.StartBattle();
        if (_mission != null)
        {
            _missionStartTime = LocalNow;
            Fire(new MissionStartEvent((int)_mission.Id, _mission.Order, _playerPower, _enemyPower));
        }
        Kill(ref _runBattleTween);
        // The local ties the delayed call to the core built by this press, whatever the field
        // holds when the delay ends.
        var core = _battleCore;
        _runBattleTween = Schedule(START_DELAY, () => core.Run());
        OnBattleStarted?.Invoke();
    }

    public void FixedUpdate()
    {
        if (_battleCore is not { State: BattleState.Running } core) return;
        core.MoveNextFrame();
        _battleView?.UpdateView(core.LifeTime);
    }

    private async void OnBattleStateChanged()
    {
        // Locals, because Exit can null both fields while the end animations are awaited.
        var core = _battleCore;
        var view = _battleView;
        if (core == null || view == null) return;
        var state = core.State;
        switch (state)
        {
            case BattleState.Running:
                view.LinkBattleObjects(core.BattleObjects);
                return;
            case BattleState.HostWin:
            case BattleState.HostLose:
            case BattleState.TimeIsUp:
                break;
            default:
                return;
        }
        // Detached before the wait, so a further state change during the animations cannot handle
        // the result twice.
        core.OnStateChanged -= OnBattleStateChanged;
        view.UnbindFromCore();
        view.StopBattle();
        try
        {
            await view.WaitAnimationsEnd();
        }
        catch (Exception exception)
        {
            // Failed animations are only logged; the result still has to be reported and shown.
            Debugger.LogError("Battle end animations failed: " + exception.Message);
        }
        // The reference check covers what the flag alone would miss: leaving during the animations
        // and entering a new battle makes the flag true again, but the core is then null or a
        // different one.
        if (!_isStateActive || !ReferenceEquals(core, _battleCore)) return;
        if (_mission != null)
        {
            Fire(new MissionEndEvent(state == BattleState.HostWin, _mission.Id, _mission.Order, MissionTime.WholeSeconds(LocalNow - _missionStartTime), _playerPower, _enemyPower));
        }
        if (state == BattleState.HostWin)
        {
            // With a mission, the window follows from its completion event, handled by
            // OnMissionComplete; without one, nothing would raise that event, so the window is
            // opened here.
            if (_mission != null) _mission.CompleteMission();
            else ShowCompleteWindow();
        }
        else
        {
            ShowLoseWindow();
        }
    }

    private void OnMissionComplete(IMission mission) => ShowCompleteWindow();

    private void ShowCompleteWindow()
    {
        ReleaseCompleteWindow();
        // When a transition takes over, it is given the step to the next mission and the complete
        // window is skipped.
        if (TryRunTransition(_mission, StartNextMission)) return;
        Observe(ShowComplete(), "Failed to show window sequence: ");
    }

    private async Task ShowComplete()
    {
        var binding = await Windows.ShowMissionComplete(_mission,
            () => GameStateMachine.Enter<MapState>(),
            () => GameStateMachine.Enter<MapState>(),
            StartNextMission);
        Time.TimeScale = DEFAULT_TIMESCALE;
        // The window may arrive after the state was left; its buttons are then unbound at once, as
        // Exit has already run and would not release them.
        if (!_isStateActive)
        {
            binding?.Release();
            return;
        }
        CompleteWindow = binding;
    }

    private void StartNextMission()
    {
        LaunchNextMission(_mission, _buildings.Service.LastActiveBuildingId);
    }

    private void ShowLoseWindow()
    {
        ReleaseLoseWindow();
        Kill(ref _completeTween);
        _completeTween = Schedule(COMPLETE_DELAY, () => Observe(ShowLose(), "Failed to show window sequence: "));
    }

    private async Task ShowLose()
    {
        var windows = Windows;
        var binding = await windows.ShowMissionLose(_mission, new MissionLoseActions
        {
            Reason = Orv.GameEvents.Runtime.MissionLoseReasons.SquadBeaten,
            Retry = Retry,
            Exit = () => GameStateMachine.Enter<MapState>(),
            Heroes = () =>
            {
                GameStateMachine.Enter<MapState>();
                Observe(windows.ShowHeroesList(), "Failed to show window sequence: ");
            },
            Gacha = () =>
            {
                GameStateMachine.Enter<MapState>();
                Observe(windows.ShowGachaMain(), "Failed to show window sequence: ");
            },
        });
        if (!_isStateActive)
        {
            binding?.Release();
            return;
        }
        LoseWindow = binding;
    }

    /// <summary>
    /// Plays the same level again in the scene already loaded: the view is reset and the squad
    /// placed anew, and the next start press builds a fresh core and fires a new start event.
    /// </summary>
    private void Retry()
    {
        Time.TimeScale = DEFAULT_TIMESCALE;
        if (_battleView == null || _battleLevel == null) return;
        _battleView.Deinitialize();
        _battleView.StartPositionCharacters(_battleLevel);
        ListenRosterWindows(true);
    }

    private void OnExitButtonClicked() => GameStateMachine.Enter<MapState>();

    private void OnPauseButtonClicked()
    {
        // Remembered so that resuming restores the speed in use before the pause: a battle running
        // at 2 goes to 0 and back to 2, not to the default 1.
        _timeScaleBeforePause = Time.TimeScale;
        Time.TimeScale = 0;
        _battleView?.SetPauseState(true);
        Observe(Windows.ShowSettings(this), "Failed to show window sequence: ");
    }

    public void ResumeMission()
    {
        Time.TimeScale = _timeScaleBeforePause;
        _battleView?.SetPauseState(false);
    }

    public void AbortMission()
    {
        if (_mission != null)
        {
            // Fired before the map is entered, because Exit clears the mission that the event
            // reads.
            Fire(new MissionInterruptedEvent((int)_mission.Id, _mission.Order, MissionTime.WholeSeconds(LocalNow - _missionStartTime), _playerPower, _enemyPower));
        }
        GameStateMachine.Enter<MapState>();
    }

    public void SetBattlePause(bool value) => _battleCore?.SetPause(value);

    /// <summary>An ultra fired in the HUD: its use is injected into the simulation, which carries it out on the next frame.</summary>
    private void OnAbilityButtonClicked(IBattleFighter owner, IBattleSkill ability) => _battleCore?.InjectAbilityUse(owner.Id, ability.Type);

    /// <summary>
    /// Can be reached at any stage, even before the scene has loaded or a battle has started, hence
    /// the null checks. The time scale is reset first, so a pause does not carry over into the next
    /// state.
    /// </summary>
    public void Exit()
    {
        Time.TimeScale = DEFAULT_TIMESCALE;
        if (_battleCore != null) _battleCore.OnStateChanged -= OnBattleStateChanged;
        _battleCore = null;
        // Without this, a pending start or lose window would still fire after the state was left.
        Kill(ref _runBattleTween);
        Kill(ref _completeTween);
        if (_mission != null)
        {
            _mission.OnMissionComplete -= OnMissionComplete;
            _mission = null;
        }
        if (_battleView != null)
        {
            _battleView.OnStartButtonClicked -= OnStartButtonClicked;
            _battleView.OnExitButtonClicked -= OnExitButtonClicked;
            _battleView.OnPauseButtonClicked -= OnPauseButtonClicked;
            _battleView.OnAbilityButtonClicked -= OnAbilityButtonClicked;
            _battleView.Deinitialize();
        }
        // The state object outlives its visits: what it found in the battle scene goes with the scene, or the last
        // battle's characters, effects and animations would stay in memory for the rest of the run.
        _battleView = null;
        _battleLevel = null;
        ListenRosterWindows(false);
        ReleaseCompleteWindow();
        ReleaseLoseWindow();
        Windows.HideMissionWindows();
        CameraManager.SetGlobalCameraActive(true);
        _isStateActive = false;
    }

    public void Update()
    {
    }

    /// <summary>A delayed call on scaled game time (it stands still while the time scale is 0); cancel to kill it.</summary>
    private CancellationTokenSource Schedule(float seconds, Action action)
    {
        var source = new CancellationTokenSource();
        Observe(Delayed(seconds, action, source.Token), "Delayed call failed: ");
        // The caller owns the returned source and must pass it to Kill; an exception thrown by the
        // action is left to Observe, as nobody awaits the task.
        return source;
    }

    private async Task Delayed(float seconds, Action action, CancellationToken token)
    {
        try
        {
            await World.Delay(TimeSpan.FromSeconds(seconds), unscaled: false, token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        // Checked again because the cancel can come after the delay has completed but before this
        // line runs.
        if (!token.IsCancellationRequested) action();
    }

    private static void Kill(ref CancellationTokenSource? tween)
    {
        // Cancels before disposing, since a disposed source can no longer be cancelled. Clearing
        // the caller's field makes a second call do nothing, and killing a call that has already
        // run is harmless.
        tween?.Cancel();
        tween?.Dispose();
        tween = null;
    }
}
