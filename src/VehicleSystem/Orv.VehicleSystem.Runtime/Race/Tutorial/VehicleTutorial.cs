using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Ui;
using Orv.GameEvents.Runtime;
using Bus = Orv.EventBus.Runtime.EventBus;

namespace Orv.VehicleSystem.Runtime.Race.Tutorial;

public enum TutorialStepState
{
    Inactive = 0,
    Active = 1,
    Finished = 2,
}

public enum TutorialTriggerType
{
    Start = 0,
    Stop = 1,
}

/// <summary>One lesson of the in-race tutorial: shown by a start trigger of its key, finished by its own condition.</summary>
public interface IVehicleTutorialStep
{
    event Action<IVehicleTutorialStep>? OnFinish;
    string Key { get; }
    TutorialStepState State { get; }
    float GameplayTimeScale { get; }
    void Show();
    void Hide();
}

/// <summary>Starts or stops the step of its key.</summary>
public interface ITutorialTrigger
{
    string Key { get; }
    TutorialTriggerType Type { get; }
    event Action<ITutorialTrigger>? OnTrigger;
}

public abstract class BaseTutorialStep : Component, IVehicleTutorialStep
{
    private TutorialStepState _state = TutorialStepState.Inactive;

    public event Action<IVehicleTutorialStep>? OnFinish;

    public string Key { get; set; } = string.Empty;

    /// <summary>The time scale while the step shows: 0 freezes the game, below 1 slows it.</summary>
    public float GameplayTimeScale { get; set; } = 1;

    /// <summary>Shown while the step is active (the hand, arrows, texts).</summary>
    public List<SceneObject?> TutorialObjects { get; } = [];

    public TutorialStepState State => _state;

    public virtual void Show()
    {
        _state = TutorialStepState.Active;
        SetObjectsState(true);
    }

    public virtual void Hide()
    {
        _state = TutorialStepState.Inactive;
        SetObjectsState(false);
    }

    public virtual void Finish()
    {
        _state = TutorialStepState.Finished;
        SetObjectsState(false);
        OnFinish?.Invoke(this);
    }

    protected virtual void SetObjectsState(bool active)
    {
        foreach (var o in TutorialObjects) o?.SetActive(active);
    }
}

/// <summary>A step finished by holding the stick a certain way for <see cref="CompleteHoldTime"/> seconds of real time.</summary>
public abstract class BaseJoystickTutorialStep : BaseTutorialStep
{
    private Joystick _joystick = null!;
    private float _holdTime;

    public float CompleteHoldTime { get; set; } = 1;

    public float HoldTime => _holdTime;

    protected Joystick Joystick => _joystick;

    public void Inject(Joystick joystick) => _joystick = joystick;

    protected abstract bool CheckJoystick();

    protected override void Update()
    {
        if (State != TutorialStepState.Active) return;
        if (!CheckJoystick())
        {
            _holdTime = 0;
            return;
        }
        // Real time: the step itself may have slowed or frozen the game.
        _holdTime += World.Time.UnscaledDeltaTime;
        if (_holdTime >= CompleteHoldTime) Finish();
    }

    public override void Show()
    {
        _holdTime = 0;
        base.Show();
    }
}

/// <summary>Push the stick forward.</summary>
public sealed class AccelerationTutorialStep : BaseJoystickTutorialStep
{
    protected override bool CheckJoystick() => Joystick.IsPressed && Joystick.Vertical >= 0.5f;
}

/// <summary>Let go of the stick (an untouched stick counts as braking).</summary>
public sealed class BrakeTutorialStep : BaseJoystickTutorialStep
{
    public const float ZERO_TOLLERANCE = 0.1f;

    protected override bool CheckJoystick() => !Joystick.IsPressed || Joystick.Direction.LengthSquared() < ZERO_TOLLERANCE;
}

public abstract class BaseTutorialTrigger : Component, ITutorialTrigger
{
    public event Action<ITutorialTrigger>? OnTrigger;

    public string Key { get; set; } = string.Empty;

    public TutorialTriggerType Type { get; set; } = TutorialTriggerType.Start;

    public virtual void Trigger() => OnTrigger?.Invoke(this);
}

/// <summary>Fires each time its target (or a body of it) enters its trigger collider.</summary>
public sealed class TutorialPhysicalTriggerEnter : BaseTutorialTrigger, ITriggerHandler
{
    public SceneObject? Target { get; set; }

    public void OnTriggerEnter(Collider other)
    {
        if (Target == null) return;
        if (other.SceneObject == Target || other.AttachedBody?.SceneObject == Target) Trigger();
    }
}

/// <summary>Fires once, <see cref="Time"/> seconds of real time after it began running.</summary>
public sealed class TutorialTimeTrigger : BaseTutorialTrigger
{
    private bool _triggered;
    private float _timer;

    public float Time { get; set; }

    public bool DisableOnTrigger { get; set; } = true;

    protected override void Update()
    {
        if (_triggered) return;
        _timer += World.Time.UnscaledDeltaTime;
        if (_timer < Time) return;
        _triggered = true;
        Trigger();
        if (DisableOnTrigger) Enabled = false;
    }
}

/// <summary>
/// The in-race tutorial: connects the keyed triggers among its children to the keyed steps, sets the game's time
/// scale while a step shows, publishes every finished step (<see cref="TutorStepCompletedEvent"/>, scenario "Race")
/// and remembers finished steps for the rest of the run, across races (in the world's <see cref="VehicleTutorialProgress"/>). Switched off when the race finishes; switching
/// it off while a step shows hides the step and gives the game its normal speed back.
/// </summary>
public sealed class VehicleTutorialController : Component
{
    public const string SCENARIO_NAME = "Race";

    private readonly Dictionary<string, IVehicleTutorialStep> _tutorialSteps = new(StringComparer.Ordinal);
    private ITutorialTrigger[] _tutorialTriggers = [];
    private RaceStateController _raceStateController = null!;
    private Bus _eventBus = null!;
    private bool _isTutorialEnabled;
    private bool _subscribedToRace;

    public bool EnableOnStart { get; set; } = true;

    public bool IsEnabled => _isTutorialEnabled;

    /// <summary>Enabled and a step shows now.</summary>
    public bool IsActive => _isTutorialEnabled && Progress.ActiveSteps.Count > 0;

    /// <summary>The steps finished and showing in this world (this run of the game), shared by its races.</summary>
    public VehicleTutorialProgress Progress => VehicleTutorialProgress.Of(World);

    public void Inject(RaceStateController raceStateController, Bus eventBus)
    {
        _raceStateController = raceStateController;
        _eventBus = eventBus;
    }

    protected override void Start()
    {
        _tutorialSteps.Clear();
        foreach (var step in GetComponentsInChildren<IVehicleTutorialStep>(includeInactive: true))
        {
            if (!_tutorialSteps.TryAdd(step.Key, step))
            {
                Orv.SimpleDebugger.Runtime.Debugger.Sink.Write(Orv.SimpleDebugger.Runtime.DebugLogLevel.Error, "VehicleTutorialController " + Name + ": two steps have the key '" + step.Key + "'", null);
                return;
            }
        }
        foreach (var step in _tutorialSteps.Values) step.Hide();
        _tutorialTriggers = GetComponentsInChildren<ITutorialTrigger>(includeInactive: true);
        if (EnableOnStart) EnableTutorial();
        _raceStateController.RegisterTutorial(this);
        _raceStateController.OnFinishRace += DisableTutorial;
        _subscribedToRace = true;
    }

    public void EnableTutorial()
    {
        if (_isTutorialEnabled) return;
        _isTutorialEnabled = true;
        foreach (var t in _tutorialTriggers) t.OnTrigger += OnTriggerStep;
        foreach (var s in _tutorialSteps.Values) s.OnFinish += OnStepFinish;
    }

    public void DisableTutorial()
    {
        if (!_isTutorialEnabled) return;
        _isTutorialEnabled = false;
        foreach (var t in _tutorialTriggers) t.OnTrigger -= OnTriggerStep;
        foreach (var s in _tutorialSteps.Values)
        {
            s.OnFinish -= OnStepFinish;
            if (s.State == TutorialStepState.Active && Progress.ActiveSteps.Remove(s.Key)) World.Time.TimeScale = 1;
            s.Hide();
        }
    }

    private void OnTriggerStep(ITutorialTrigger trigger)
    {
        if (trigger.Type == TutorialTriggerType.Stop) TryStopStep(trigger);
        else TryStartStep(trigger);
    }

    private void TryStartStep(ITutorialTrigger trigger)
    {
        var progress = Progress;
        if (progress.CompletedSteps.Contains(trigger.Key)) return;
        if (!_tutorialSteps.TryGetValue(trigger.Key, out var step) || step.State != TutorialStepState.Inactive) return;
        progress.ActiveSteps.Add(trigger.Key);
        step.Show();
        World.Time.TimeScale = step.GameplayTimeScale;
    }

    private void TryStopStep(ITutorialTrigger trigger)
    {
        if (!_tutorialSteps.TryGetValue(trigger.Key, out var step) || step.State != TutorialStepState.Active) return;
        Progress.ActiveSteps.Remove(trigger.Key);
        World.Time.TimeScale = 1;
        step.Hide();
    }

    private void OnStepFinish(IVehicleTutorialStep step)
    {
        World.Time.TimeScale = 1;
        var progress = Progress;
        progress.ActiveSteps.Remove(step.Key);
        progress.CompletedSteps.Add(step.Key);
        _eventBus.Fire(new TutorStepCompletedEvent(SCENARIO_NAME, progress.CompletedSteps.Count, step.Key));
    }

    protected override void OnDestroy()
    {
        DisableTutorial();
        if (_subscribedToRace) _raceStateController.OnFinishRace -= DisableTutorial;
        _subscribedToRace = false;
    }
}

/// <summary>
/// The in-race lessons' keys of one world: the steps showing now and those finished in this run, which are not shown
/// again in a later race or a retry. A new world (a new run, a test's host, a soak round) starts with none.
/// </summary>
public sealed class VehicleTutorialProgress
{
    internal HashSet<string> ActiveSteps { get; } = new(StringComparer.Ordinal);

    internal HashSet<string> CompletedSteps { get; } = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> ActiveKeys => ActiveSteps;

    public IReadOnlyCollection<string> CompletedKeys => CompletedSteps;

    public static VehicleTutorialProgress Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(static () => new VehicleTutorialProgress());
    }
}
