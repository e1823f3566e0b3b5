/*
 * Runs one tutorial scenario as a small state machine, driven by requirement triggers and by the
 * completion of its own steps. Initialize closes the scenario, waits on the start trigger or goes
 * on to Activate, which starts at once when TutorialSystem has no active scenario and otherwise
 * only sets IsReadyToStart for the system to pick up later. A finished step comes back through
 * OnStepCompleted, which moves to the next step or ends in Finish. The active slot belongs to
 * TutorialSystem, which follows the scenario through its events, so it must subscribe and set the
 * resume point before calling Initialize.
 */
using ApiGateway.Api.Feature;
using Orv.EventBus.Runtime;
using Orv.GameEvents.Runtime;
using Orv.RequirementSystem.Abstractions;
using Orv.SimpleDebugger.Runtime;
using Orv.TimeSystem.Abstractions;
using Orv.TutorialSystem.Abstractions;
using Orv.WebService.Abstractions;
using User.View;

namespace Orv.TutorialSystem.Runtime;

/// <summary>
/// One scenario: waiting (start trigger subscribed), ready (waiting for the active slot), active (a step runs; the
/// abort trigger is subscribed when it has an abort set) or done. Completed steps are reported to the server for a
/// savable scenario; a scenario that is not savable arms itself again when it finishes.
/// </summary>
public sealed class TutorialScenario : ITutorialScenario
{
    private readonly TutorialModel _model;
    private readonly TutorialSystem _system;
    private readonly IRequirements _start;
    private readonly IRequirements? _abort;
    private readonly IRequirements? _lock;
    private readonly IRequirementDispatcher? _dispatcher;
    private readonly EventBus.Runtime.EventBus? _eventBus;
    private readonly IGameServer? _gameServer;
    private readonly ITimeSystem? _timeSystem;
    private readonly List<TutorialStep> _steps = new();
    /// <summary>
    /// Listener id from the dispatcher, set only while the start trigger is subscribed; the null
    /// test in SubscribeStart prevents a second listener.
    /// </summary>
    private Guid? _startTrigger;
    private Guid? _abortTrigger;

    internal TutorialScenario(TutorialModel model, TutorialSystem system, Func<IReadOnlyList<Requirement>?, IRequirements> requirements,
        Orv.ActionSystem.Abstractions.ActionFactory factory, IRequirementDispatcher? dispatcher, EventBus.Runtime.EventBus? eventBus,
        IGameServer? gameServer, ITimeSystem? timeSystem)
    {
        _model = model;
        _system = system;
        _dispatcher = dispatcher;
        _eventBus = eventBus;
        _gameServer = gameServer;
        _timeSystem = timeSystem;
        _start = requirements(model.requirementsStart);
        // Abort and lock stay null for a missing or empty list. The system can turn such a list
        // into requirements that always hold, and a lock like that would close the scenario at
        // once.
        if (model.requirementsAbort is { Count: > 0 }) _abort = requirements(model.requirementsAbort);
        if (model.requirementsLock is { Count: > 0 }) _lock = requirements(model.requirementsLock);
        foreach (var stepModel in model.steps ?? [])
        {
            var step = new TutorialStep(stepModel, factory);
            step.OnStepComplete += OnStepCompleted;
            _steps.Add(step);
        }
    }

    public event Action<ITutorialScenario, bool>? OnScenarioActiveChanged;
    public event Action<ITutorialScenario>? OnScenarioCompleted;
    public event Action<ITutorialScenario, ITutorialStep?>? OnScenarioStepChanged;

    public int Id => _model.id;

    public bool IsSavable => _model.IsSavable;

    public string Description => _model.description ?? string.Empty;

    public bool IsDone { get; private set; }

    public bool IsActive => ActiveStep != null;

    public IReadOnlyList<ITutorialStep> Steps => _steps;

    public ITutorialStep? ActiveStep { get; private set; }

    /// <summary>The id of the last completed step, empty when none.</summary>
    public string LastCompletedStepId { get; private set; } = string.Empty;

    /// <summary>
    /// Set while the scenario waits for the slot; TutorialSystem.Release looks for it and
    /// ActivateNow clears it.
    /// </summary>
    public bool IsReadyToStart { get; private set; }

    internal bool LockHolds => _lock != null && _lock.Check();

    /// <summary>Sets the resume point; the scenario is done when it is its last step (or it has none).</summary>
    internal void SetLastCompletedStep(string stepId)
    {
        LastCompletedStepId = stepId;
        // With steps a, b, c: "c" means done, "b" leaves c to run, and an empty id means the
        // scenario has yet to begin.
        IsDone = _steps.Count == 0 || (_steps.Count > 0 && stepId.Length > 0 && stepId == _steps[^1].Id);
    }

    internal void MarkDone() => IsDone = true;

    internal void Initialize()
    {
        if (IsDone) return;
        // A lock that already holds closes the scenario for good, without running steps or raising
        // OnScenarioCompleted.
        if (LockHolds)
        {
            IsDone = true;
            return;
        }
        // The start requirements count only for a scenario with no completed step; one with a
        // resume point continues without checking them.
        if (LastCompletedStepId.Length == 0 && !_start.Check())
        {
            SubscribeStart();
            return;
        }
        Debugger.Message(string.Format("SetLastCompleteStepID {0} is ready to start", Id));
        Activate();
    }

    public void Activate()
    {
        // Also the start trigger's callback, so dropping the listener first makes the trigger fire
        // once per subscription.
        UnsubscribeStart();
        if (ActiveStep != null)
        {
            Debugger.LogError(string.Format("Scenario {0} is already active", Id));
            return;
        }
        if (_system.ActiveScenario == null) ActivateNow();
        else IsReadyToStart = true;
    }

    internal void ActivateNow()
    {
        IsReadyToStart = false;
        TutorialStep? step;
        if (LastCompletedStepId.Length > 0)
        {
            // Resumes after the last completed step in list order, not by NextStepId: with a, b, c
            // and "a" completed, b runs. An id that is not found, or is the last one, gives null.
            var index = _steps.FindIndex(s => s.Id == LastCompletedStepId);
            step = index >= 0 && index + 1 < _steps.Count ? _steps[index + 1] : null;
        }
        else
        {
            step = _steps.Find(s => s.Id == _model.entryStepId);
        }

        ActiveStep = step;
        // The system takes the slot for this scenario in this event, even when the step is null,
        // so the failing path below has to hand it back.
        OnScenarioStepChanged?.Invoke(this, step);
        if (step == null)
        {
            Debugger.LogError(string.Format("Scenario {0} hasn't entry step", Id));
            // A scenario that cannot start gives the slot back, so the others can still run.
            _system.ReleaseSlot(this);
            return;
        }

        step.Activate();
        SubscribeAbort();
        // ActiveStep is read again because the step may have completed during its Activate,
        // leaving a later step or none.
        if (ActiveStep is { } active) Send(TutorialRpc.StartTutorial, new StartTutorialArgs(active.Id));
        OnScenarioActiveChanged?.Invoke(this, true);
    }

    /// <summary>
    /// The fields are cleared before the events go out, so listeners see an inactive scenario. The
    /// last event makes the system free the slot and perhaps start a waiting scenario.
    /// </summary>
    public void Deactivate()
    {
        (ActiveStep as TutorialStep)?.Deactivate();
        ActiveStep = null;
        UnsubscribeStart();
        UnsubscribeAbort();
        OnScenarioStepChanged?.Invoke(this, null);
        OnScenarioActiveChanged?.Invoke(this, false);
    }

    /// <summary>
    /// Also the abort trigger's callback. LastCompletedStepId is kept, so the next start resumes
    /// after that step instead of at the entry step.
    /// </summary>
    public void Reset()
    {
        IsDone = false;
        Deactivate();
        SubscribeStart();
    }

    /// <summary>
    /// Stops the running step first so that its queue can't report completion as well, then reports
    /// only the last step to the server. No step reward is claimed on this path.
    /// </summary>
    public void ForceComplete()
    {
        (ActiveStep as TutorialStep)?.Deactivate();
        if (_steps.Count > 0) Send(TutorialRpc.CompleteTutorial, new CompleteTutorialArgs(_steps[^1].Id, true));
        Finish();
    }

    public void CleanUp()
    {
        UnsubscribeStart();
        UnsubscribeAbort();
        // Events are dropped before the step stops, so the teardown can't reach the system and
        // start another scenario.
        OnScenarioActiveChanged = null;
        OnScenarioCompleted = null;
        OnScenarioStepChanged = null;
        (ActiveStep as TutorialStep)?.Deactivate();
        ActiveStep = null;
    }

    private void OnStepCompleted(ITutorialStep completed)
    {
        // A completion from a step that is no longer the active one is ignored.
        if (!ReferenceEquals(completed, ActiveStep)) return;
        var step = (TutorialStep)completed;
        step.Deactivate();
        LastCompletedStepId = step.Id;
        _eventBus?.Fire(new TutorStepCompletedEvent(Description, Id, step.Id));
        Send(TutorialRpc.CompleteTutorial, new CompleteTutorialArgs(step.Id, false));
        // The server pays the step's reward when it stores the completion; a scenario the server is not told about
        // pays nothing, so the inventory shows what is stored.
        if (IsSavable) _system.ClaimRewardOnStep(step.Id);

        if (string.IsNullOrEmpty(step.NextStepId))
        {
            Finish();
            return;
        }

        var next = _steps.Find(s => s.Id == step.NextStepId);
        ActiveStep = next;
        OnScenarioStepChanged?.Invoke(this, next);
        if (next == null)
        {
            Debugger.LogError(string.Format("Scenario {0} can't find step", Id));
            return;
        }
        next.Activate();
    }

    private void Finish()
    {
        // Must be set before OnScenarioCompleted, because the system then frees the slot and
        // passes over done scenarios when it picks the next.
        IsDone = true;
        ActiveStep = null;
        UnsubscribeAbort();
        OnScenarioCompleted?.Invoke(this);
        if (IsSavable) return;
        IsDone = false;
        // Clearing the resume point makes a repeatable scenario begin at its entry step again when
        // the start trigger next fires.
        LastCompletedStepId = string.Empty;
        Deactivate();
        SubscribeStart();
    }

    private void Send(string call, object arguments)
    {
        // Nothing is sent for a scenario that is not savable, without a server or clock, or with
        // an empty id. TutorialId in both argument types carries a step id, not the scenario's id.
        if (!IsSavable || _gameServer == null || _timeSystem == null) return;
        var stepId = arguments switch
        {
            StartTutorialArgs s => s.TutorialId,
            CompleteTutorialArgs c => c.TutorialId,
            _ => null,
        };
        if (string.IsNullOrEmpty(stepId)) return;
        _gameServer.SendRequest(new RpcRequest(Guid.NewGuid(), TutorialRpc.FeatureName, call, arguments),
            _timeSystem.CurrentDateTime);
    }

    private void SubscribeStart()
    {
        if (_startTrigger != null || _dispatcher == null) return;
        _startTrigger = _dispatcher.AddListener(_start, Activate, Priority.Medium);
    }

    private void UnsubscribeStart()
    {
        if (_startTrigger is { } id) _dispatcher?.RemoveListener(id);
        _startTrigger = null;
    }

    private void SubscribeAbort()
    {
        if (_abortTrigger != null || _abort == null || _dispatcher == null) return;
        _abortTrigger = _dispatcher.AddListener(_abort, Reset, Priority.Medium);
    }

    private void UnsubscribeAbort()
    {
        if (_abortTrigger is { } id) _dispatcher?.RemoveListener(id);
        _abortTrigger = null;
    }
}
