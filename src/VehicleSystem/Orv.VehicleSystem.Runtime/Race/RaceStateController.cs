using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Sequencing;
using Orv.Engine.Ui;
using Orv.GameEvents.Runtime;
using Orv.GameFlow.Abstractions;
using Orv.ScenarioNodeGraph.Abstractions;
using Orv.VehicleSystem.Runtime.Race.Tutorial;
using Orv.VehicleSystem.Runtime.Vehicle;
using Bus = Orv.EventBus.Runtime.EventBus;
using Car = Orv.VehicleSystem.Runtime.Vehicle.Vehicle;

namespace Orv.VehicleSystem.Runtime.Race;

/// <summary>
/// The race scene's state: not started, running, finished. The race starts on the controller's first frame; the
/// rules that can end it (the player's car wrecked, caught, the chased car lost, the wrong way) call
/// <see cref="LoseRace"/>, and the finish path calls <see cref="CompleteRace"/>. A race publishes one result: the
/// first loss (<see cref="RaceMissionFailedEvent"/> with its reason) or the completion
/// (<see cref="RaceMissionCompletedEvent"/>); later losses, aborts and completions are ignored. A restart ends the race
/// with no result at all.
/// </summary>
public sealed class RaceStateController : Component, IMissionStateControl
{
    private IDirectControlMissionHud _missionHud = null!;
    private Bus _eventBus = null!;
    private VehicleTutorialController? _tutorial;
    private bool _hasTutorial;
    private bool _isStarted;
    private bool _isFinished;
    private bool _resultPublished;
    private string? _loseReason;
    private Car? _subscribed;

    /// <summary>The player's car.</summary>
    public Car? PlayerVehicle { get; set; }

    /// <summary>Lose reason (a localization key) when the player's car is wrecked.</summary>
    public string PlayerDieMessage { get; set; } = "race_lose_car_destroyed";

    public event Action? OnStartRace;
    public event Action? OnFinishRace;

    public bool IsStarted => _isStarted;
    public bool IsFinished => _isFinished;

    /// <summary>Started and not finished: the rules run only now.</summary>
    public bool IsRunning => _isStarted && !_isFinished;

    /// <summary>The reason of the loss, null after an abort or before any loss.</summary>
    public string? LoseReason => _loseReason;

    /// <summary>A tutorial registered and one of its steps shows now.</summary>
    public bool HasActiveTutorial => _hasTutorial && _tutorial != null && _tutorial.IsActive;

    public void Inject(IDirectControlMissionHud missionHud, Bus eventBus)
    {
        _missionHud = missionHud;
        _eventBus = eventBus;
    }

    protected override void Start()
    {
        if (!_isStarted && !_isFinished)
        {
            _isStarted = true;
            OnStartRace?.Invoke();
        }
        _subscribed = PlayerVehicle;
        if (_subscribed != null) _subscribed.Died += OnPlayerDied;
    }

    /// <summary>Starts the race unless it has started or finished.</summary>
    public void StartRace()
    {
        if (_isStarted || _isFinished) return;
        _isStarted = true;
        OnStartRace?.Invoke();
    }

    /// <summary>Loses the running race with <paramref name="reason"/>; ignored before the start and after the finish.</summary>
    public void LoseRace(string? reason)
    {
        if (!IsRunning) return;
        _loseReason = reason;
        FinishRace();
    }

    /// <summary>
    /// Ends the started race as lost with the stored reason: raises <see cref="OnFinishRace"/>, hides the mission HUD
    /// and publishes the failure. Once the race has a result nothing more happens.
    /// </summary>
    public void FinishRace()
    {
        if (!_isStarted || _resultPublished) return;
        _isFinished = true;
        _resultPublished = true;
        OnFinishRace?.Invoke();
        _missionHud.RequestHide();
        _eventBus.Fire(new RaceMissionFailedEvent(_loseReason!));
    }

    /// <summary>The final cut-scene has stopped: publishes the completion, unless the race already has a result.</summary>
    public void CompleteRace()
    {
        if (_resultPublished) return;
        _isStarted = true;
        _isFinished = true;
        _resultPublished = true;
        OnFinishRace?.Invoke();
        _missionHud.RequestHide();
        _eventBus.Fire<RaceMissionCompletedEvent>();
    }

    public void PauseMission()
    {
        _missionHud.RequestHide();
        World.Time.TimeScale = 0;
    }

    public void ResumeMission()
    {
        World.Time.TimeScale = 1;
        _missionHud.RequestShow();
    }

    /// <summary>Leaves the race: the time scale back to 1 (also before the start), then a loss without a reason.</summary>
    public void AbortMission()
    {
        World.Time.TimeScale = 1;
        if (_resultPublished) return;
        _loseReason = null;
        FinishRace();
    }

    /// <summary>
    /// Asks for the race to run again from its start: only while it runs. The time scale goes back to 1 and the race
    /// ends without a result (later losses and the completion are ignored); the game loads the race scene afresh.
    /// </summary>
    public void RestartRace()
    {
        if (!IsRunning) return;
        World.Time.TimeScale = 1;
        _isFinished = true;
        _resultPublished = true;
        _eventBus.Fire<RaceMissionRestartEvent>();
    }

    public void RegisterTutorial(VehicleTutorialController tutorial)
    {
        _tutorial = tutorial;
        _hasTutorial = true;
    }

    private void OnPlayerDied() => LoseRace(PlayerDieMessage);

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.Died -= OnPlayerDied;
        _subscribed = null;
    }
}

/// <summary>The race HUD's pause button: pauses the race and opens the in-mission settings window for it.</summary>
public sealed class RaceMissionPauseButton : Component
{
    private RaceStateController _raceStateController = null!;
    private IMissionWindows _windows = null!;
    private Button? _button;

    public void Inject(RaceStateController raceStateController, IMissionWindows windows)
    {
        _raceStateController = raceStateController;
        _windows = windows;
    }

    protected override void Start()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(OnButtonClicked);
    }

    public void OnButtonClicked()
    {
        var race = _raceStateController;
        if (!race.IsRunning) return;
        race.PauseMission();
        _ = _windows.ShowSettings(race);
    }

    protected override void OnDestroy() => _button?.OnClick.RemoveListener(OnButtonClicked);
}

/// <summary>Switches the scene for a cut-scene (objects, behaviours, bodies) and plays it.</summary>
public sealed class CutsceneStarter : Component
{
    public List<SceneObject?> HideObjects { get; } = [];
    public List<SceneObject?> ShowObjects { get; } = [];
    public List<Component?> DisableBehaviours { get; } = [];
    public List<Component?> EnableBehaviours { get; } = [];
    public List<RigidBody?> RbEnableKinematic { get; } = [];
    public List<RigidBody?> RbDisableKinematic { get; } = [];
    public Cutscene? Cutscene { get; set; }

    public void Play(Action? onComplete)
    {
        foreach (var o in HideObjects) o?.SetActive(false);
        foreach (var o in ShowObjects) o?.SetActive(true);
        foreach (var b in DisableBehaviours) if (b != null) b.Enabled = false;
        foreach (var b in EnableBehaviours) if (b != null) b.Enabled = true;
        foreach (var r in RbDisableKinematic) if (r != null) r.IsKinematic = false;
        foreach (var r in RbEnableKinematic) if (r != null) r.IsKinematic = true;
        if (Cutscene != null && !Cutscene.IsPlaying) Cutscene.Play(onComplete);
    }
}

/// <summary>Plays its cut-scene once, on the frame after its target (or a body of it) entered the trigger.</summary>
public class CutsceneTrigger : Component, ITriggerHandler
{
    private bool _isTriggered;
    private bool _isPlayed;

    /// <summary>The object that must enter.</summary>
    public SceneObject? Target { get; set; }

    public CutsceneStarter? CutsceneStarter { get; set; }

    public bool IsTriggered => _isTriggered;
    public bool IsPlayed => _isPlayed;

    public void OnTriggerEnter(Collider other) => OnEnter(other);

    protected virtual void OnEnter(Collider other)
    {
        if (_isTriggered || Target == null) return;
        if (other.SceneObject == Target || other.AttachedBody?.SceneObject == Target) _isTriggered = true;
    }

    protected override void Update()
    {
        if (!_isTriggered || _isPlayed) return;
        _isPlayed = true;
        Play();
    }

    protected virtual void Play() => CutsceneStarter?.Play(null);
}

/// <summary>The finish line: its trigger counts only while the race runs.</summary>
public sealed class FinalCutsceneTrigger : CutsceneTrigger
{
    private RaceStateController _raceStateController = null!;

    public void Inject(RaceStateController raceStateController) => _raceStateController = raceStateController;

    protected override void OnEnter(Collider other)
    {
        if (!_raceStateController.IsRunning) return;
        base.OnEnter(other);
    }
}

/// <summary>When the final cut-scene stops: the main camera back on and the race completed.</summary>
public sealed class RaceSceneFinisher : Component
{
    private RaceStateController _raceStateController = null!;
    private Cutscene? _subscribed;

    public Cutscene? Cutscene { get; set; }
    public SceneObject? MainCameraObject { get; set; }

    public void Inject(RaceStateController raceStateController) => _raceStateController = raceStateController;

    protected override void Start()
    {
        _subscribed = Cutscene;
        if (_subscribed != null) _subscribed.MessageSent += OnCutsceneMessage;
    }

    public void OnCutsceneMessage(string message, object sender)
    {
        if (message != Cutscene.StoppedMessage) return;
        MainCameraObject?.SetActive(true);
        _raceStateController.CompleteRace();
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.MessageSent -= OnCutsceneMessage;
        _subscribed = null;
    }
}
