using Orv.Engine;
using Orv.Engine.Physics;
using Orv.GameEvents.Runtime;
using Orv.DialogueSystem.Abstractions;
using Bus = Orv.EventBus.Runtime.EventBus;

namespace Orv.VehicleSystem.Runtime.Race.Features.Dialogues;

/// <summary>The one way lines are spoken during a race: kept apart, silent while a tutorial step shows or after the finish.</summary>
public interface IInRaceDialogueController
{
    bool IsReady { get; }
    bool TryPlayDialogue(string dialogueId, float duration);
}

/// <summary>
/// Plays in-race lines as speech bubbles, at most one at a time: after a line, the next may play
/// <see cref="BubblesMinInterval"/> seconds after it ends.
/// </summary>
public sealed class InRaceDialogueController : Component, IInRaceDialogueController
{
    private IBubblesSystem _bubblesSystem = null!;
    private RaceStateController _raceStateController = null!;
    private float _timer;

    public float BubblesMinInterval { get; set; } = 2;

    public void Inject(IBubblesSystem bubblesSystem, RaceStateController raceStateController)
    {
        _bubblesSystem = bubblesSystem;
        _raceStateController = raceStateController;
    }

    protected override void Update() => _timer -= World.Time.DeltaTime;

    public bool IsReady => _timer < 0 && !_raceStateController.IsFinished && !_raceStateController.HasActiveTutorial;

    public bool TryPlayDialogue(string dialogueId, float duration)
    {
        if (!IsReady) return false;
        _timer = BubblesMinInterval + duration;
        _bubblesSystem.PlayDialogue(dialogueId);
        return true;
    }
}

public abstract class InRaceDialogue : Component
{
    private IInRaceDialogueController _inRaceDialogueController = null!;

    public string DialogueId { get; set; } = string.Empty;
    public float DialogueDuration { get; set; } = 3;

    public void Inject(IInRaceDialogueController inRaceDialogueController) => _inRaceDialogueController = inRaceDialogueController;

    public virtual bool TryPlayDialogue() => _inRaceDialogueController.TryPlayDialogue(DialogueId, DialogueDuration);
}

/// <summary>A line <see cref="Delay"/> seconds into the race, not counting time in a tutorial step; tried once.</summary>
public sealed class OnStartDialogue : InRaceDialogue
{
    private RaceStateController _raceStateController = null!;
    private float _timer;
    private bool _isTriggered;

    public float Delay { get; set; }

    public void Inject(RaceStateController raceStateController) => _raceStateController = raceStateController;

    protected override void Start() => _timer = Delay;

    protected override void Update()
    {
        if (_isTriggered || _raceStateController.HasActiveTutorial) return;
        _timer -= World.Time.DeltaTime;
        if (_timer > 0) return;
        TryPlayDialogue();
        _isTriggered = true;
        Enabled = false;
    }
}

/// <summary>A line when anything first enters its trigger; tried once.</summary>
public sealed class OnTriggerDialogue : InRaceDialogue, ITriggerHandler
{
    private bool _isTriggered;

    public void OnTriggerEnter(Collider other)
    {
        if (_isTriggered) return;
        _isTriggered = true;
        TryPlayDialogue();
    }
}

/// <summary>A line while two objects are nearer, farther or at a distance; repeated every <see cref="RepeatDelay"/> seconds.</summary>
public sealed class OnDistanceDialogue : InRaceDialogue
{
    public const float ZERO_TOLERANCE = 0.001f;

    public enum CompareType
    {
        GreaterThan = 0,
        LessThan = 1,
        EqualTo = 2,
    }

    private float _checkTimer;
    private float _repeatTimer;

    public Transform? Source { get; set; }
    public Transform? Target { get; set; }
    public float Distance { get; set; }
    public CompareType Compare { get; set; } = CompareType.LessThan;
    public float CheckInterval { get; set; } = 0.5f;
    public float RepeatDelay { get; set; } = 5;

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        _checkTimer -= dt;
        _repeatTimer -= dt;
        if (_checkTimer > 0 || _repeatTimer > 0) return;
        _checkTimer = CheckInterval;
        if (!Holds()) return;
        TryPlayDialogue();
        _repeatTimer = RepeatDelay;
    }

    public bool Holds()
    {
        if (Source == null || Target == null) return false;
        var d = System.Numerics.Vector3.Distance(Source.Position, Target.Position);
        return Compare switch
        {
            CompareType.LessThan => d < Distance,
            CompareType.GreaterThan => d > Distance,
            _ => MathF.Abs(d - Distance) < ZERO_TOLERANCE,
        };
    }
}

/// <summary>A line when a scenario tag is published; a played line waits <see cref="RepeatDelay"/> seconds before the next.</summary>
public sealed class EventListenerDialogue : InRaceDialogue
{
    private Bus _eventBus = null!;
    private float _repeatTimer;

    public string EventTag { get; set; } = string.Empty;
    public float RepeatDelay { get; set; } = 5;

    public void Inject(Bus eventBus) => _eventBus = eventBus;

    protected override void Start() => _eventBus.Subscribe<ScenarioTagFiredEvent>(OnTag);

    protected override void Update() => _repeatTimer -= World.Time.DeltaTime;

    private void OnTag(ScenarioTagFiredEvent e)
    {
        if (!string.Equals(e.Tag, EventTag, StringComparison.Ordinal) || _repeatTimer > 0) return;
        if (TryPlayDialogue()) _repeatTimer = RepeatDelay;
    }

    protected override void OnDestroy() => _eventBus.Unsubscribe<ScenarioTagFiredEvent>(OnTag);
}
