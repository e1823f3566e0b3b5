/*
 * Loads the tutorial script, turns its records into scenarios and decides which one may run.
 * Inject must come first, then PreInitialize, which sets up the action factory and reward table,
 * then Initialize, whose load calls back into Build. From there the scenarios drive the system
 * through their events: a step change claims ActiveScenario and updates the step statuses, while
 * completion or deactivation goes to Release, which offers the slot to the scenarios waiting for
 * it. The element registry is separate from that flow and outlives CleanUp, as scene elements
 * enter and leave it themselves.
 */
using System.Text.Json;
using ApiGateway.Api;
using Orv.ActionSystem.Runtime;
using Orv.AddressablesSystem.Abstractions;
using Orv.Commons.Configs;
using Orv.Engine;
using Orv.LocalMapSystem.Abstractions;
using Orv.Game.Abstractions;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.TimeSystem.Abstractions;
using Orv.TutorialSystem.Abstractions;
using Orv.Ui.Layers;
using Orv.Ui.Runtime.Tools;
using Orv.Ui.Runtime.Windows;
using Orv.WebService.Abstractions;
using User.View;

namespace Orv.TutorialSystem.Runtime;

/// <summary>Loads the packaged tutorial script ("Tutorials/tutorial").</summary>
public sealed class TutorDataProvider
{
    public static readonly string ResourcePath = Path.Combine("Tutorials", "tutorial");

    private readonly IAssetsLoadService? _loader;

    public TutorDataProvider(IAssetsLoadService? loader) => _loader = loader;

    /// <summary>
    /// The callback runs only when a list could be read; with no loader, a load error or unreadable
    /// text the problem is logged and onLoaded is not called. A list with some bad scenarios still
    /// arrives, holding those that passed.
    /// </summary>
    public void Load(Action<TutorialListModel> onLoaded)
    {
        if (_loader == null)
        {
            Debugger.LogError("Default tutorial list could not be loaded");
            return;
        }
        _loader.LoadAsync<string>(ResourcePath, text =>
        {
            var problems = new List<string>();
            var list = TutorialScript.Read(text, problems);
            if (problems.Count > 0)
                Debugger.LogError("The tutorial script " + ResourcePath + " has problems (a scenario with one is left out):"
                    + string.Concat(problems.Select(p => Environment.NewLine + "  " + p)));
            if (list != null) onLoaded(list);
        }, error => Debugger.LogError(error));
    }
}

/// <summary>
/// The tutorial: builds one scenario per record of the script, keeps at most one active, answers step statuses,
/// pays step rewards and keeps the registry of scene elements that actions wait on by id.
/// </summary>
public sealed class TutorialSystem : ModelBase, ITutorialSystem, ITutorialComponentRegistrator
{
    public const string StepRewardReason = "TutorStepReward";

    private readonly List<TutorialScenario> _scenarios = new();
    /// <summary>
    /// A list rather than a dictionary, so entries keep the order in which they were added;
    /// SetStatus keeps each step id to one entry.
    /// </summary>
    private readonly List<KeyValuePair<string, TutorialStatus>> _statuses = new();
    /// <summary>
    /// Several elements may share an id, and one element may stand under several. Emptied sets are
    /// removed, so a missing key means nothing is registered.
    /// </summary>
    private readonly Dictionary<string, HashSet<ITutorialComponent>> _components = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TutorialStepRewardModel> _stepRewards = new(StringComparer.Ordinal);
    private IGameServer _gameServer = null!;
    private IAssetsLoadService _loader = null!;
    private ITimeSystem _timeSystem = null!;
    private IDataCache _dataCache = null!;
    private IRewardDataManager _rewards = null!;
    private IRequirementsFactory _requirements = null!;
    private IInstantiator _instantiator = null!;
    private IRequirementDispatcher _injectedDispatcher = null!;
    private EventBus.Runtime.EventBus _injectedEventBus = null!;
    private UiHost _ui = null!;
    private TurfMapCamera _mapCamera = null!;
    /// <summary>
    /// Working references, copied from the injected ones in Initialize and dropped in
    /// CleanUpTutorial, so the system can be initialized again without a new Inject.
    /// </summary>
    private IRequirementDispatcher? _dispatcher;
    private EventBus.Runtime.EventBus? _eventBus;
    private TutorDataProvider? _provider;
    private TutorialListModel? _list;

    public event Action<ITutorialScenario, bool>? OnTutorScenarioActiveChanged;
    public event Action<string>? OnRegisteredComponent;

    public bool IsInited { get; private set; }

    public bool IsActive { get; } = true;

    /// <summary>
    /// The single slot: claimed in OnStepChanged, freed in Release or in CleanUpTutorial.
    /// </summary>
    public ITutorialScenario? ActiveScenario { get; private set; }

    public QuestActionFactory? Factory { get; private set; }

    public IReadOnlyList<ITutorialScenario> Scenarios => _scenarios;

    public void Inject(IGameServer gameServer, ITimeSystem timeSystem, IDataCache dataCache, IRewardDataManager rewards,
        IRequirementsFactory requirements, IInstantiator instantiator, IAssetsLoadService loader, IRequirementDispatcher dispatcher,
        EventBus.Runtime.EventBus eventBus, UiHost ui, TurfMapCamera mapCamera)
    {
        _injectedDispatcher = dispatcher;
        _injectedEventBus = eventBus;
        // The input filter, the UI layers and the window manager are the boot scene's; the camera the turf map's.
        _ui = ui;
        _mapCamera = mapCamera;
        _gameServer = gameServer;
        _timeSystem = timeSystem;
        _dataCache = dataCache;
        _rewards = rewards;
        _requirements = requirements;
        _instantiator = instantiator;
        _loader = loader;
    }

    public override void PreInitialize()
    {
        base.PreInitialize();
        _provider = new TutorDataProvider(_loader);
        Factory = new QuestActionFactory(GetQuestComponent, AddQuestComponent, _instantiator);
        _stepRewards.Clear();
        // The handler copies rows into _stepRewards by id, so a later row replaces an earlier one
        // with the same id.
        _dataCache.Register(TutorialTables.Steps, rows =>
        {
            foreach (var (id, record) in rows) _stepRewards[id] = record;
        });
    }

    public override void Initialize()
    {
        base.Initialize();
        _dispatcher = _injectedDispatcher;
        _eventBus = _injectedEventBus;
        _provider?.Load(Build);
    }

    /// <summary>Builds the scenarios of <paramref name="list"/> against the login state's step statuses.</summary>
    public void Build(TutorialListModel? list)
    {
        // Statuses must be in place before the loop below, since ResumePoint reads them for each
        // scenario.
        _statuses.Clear();
        foreach (var view in _gameServer.InitState?.Tutorials ?? [])
        {
            if (string.IsNullOrEmpty(view?.TutorialId)) continue;
            // A step named twice keeps its first place and its last status.
            SetStatus(view.TutorialId, view.Status, addOnly: false);
        }
        _list = list;
        if (list?.scenarios == null || Factory == null) return;
        foreach (var record in list.scenarios)
        {
            var scenario = new TutorialScenario(record, this, CreateRequirements, Factory, _dispatcher, _eventBus, _gameServer, _timeSystem);
            // Handlers go on before Initialize, which may activate the scenario straight away;
            // without them the slot would not be claimed and the next scenario would start too.
            scenario.OnScenarioStepChanged += OnStepChanged;
            scenario.OnScenarioActiveChanged += OnActiveChanged;
            scenario.OnScenarioCompleted += OnCompleted;
            _scenarios.Add(scenario);
            // Script order decides who runs first: the first scenario able to start takes the
            // slot, and later ones that are able to start wait with IsReadyToStart.
            scenario.SetLastCompletedStep(ResumePoint(scenario));
            scenario.Initialize();
        }
        // Runs after all scenarios are initialized, so that it sees which are done and which step
        // is active.
        RefreshStatuses();
        IsInited = true;
    }

    private IRequirements CreateRequirements(IReadOnlyList<Requirement>? records) =>
        _requirements.Create(records ?? []) ?? new EmptyRequirements();

    /// <summary>
    /// Stands in when the factory returns null. Its Check holds, so a start condition made this way
    /// lets the scenario start at once.
    /// </summary>
    private sealed class EmptyRequirements : IRequirements
    {
        public IReadOnlyList<IRequirement> Items => [];
        public bool Check() => true;
    }

    /// <summary>
    /// Finds the finished step furthest down the list, even past unfinished ones: with a completed,
    /// b in progress and c, d without a status it returns a, so b runs again; with c completed it
    /// returns c, so d is next. Empty means start from the entry step.
    /// </summary>
    private string ResumePoint(TutorialScenario scenario)
    {
        var ids = scenario.Steps.Select(s => s.Id).ToList();
        if (ids.Count == 0 || !ids.Any(HasStatus)) return string.Empty;
        if (IsFinished(ids[^1])) return ids[^1];
        for (var i = ids.Count - 1; i >= 0; i--)
        {
            if (IsFinished(ids[i])) return ids[i];
        }
        return string.Empty;
    }

    private bool HasStatus(string id) => _statuses.Exists(p => p.Key == id);

    private bool IsFinished(string id) =>
        _statuses.Exists(p => p.Key == id && p.Value is TutorialStatus.Skipped or TutorialStatus.Completed);

    /// <summary>
    /// With addOnly an existing status is left as it is; otherwise it is replaced in place.
    /// </summary>
    private void SetStatus(string id, TutorialStatus status, bool addOnly)
    {
        var index = _statuses.FindIndex(p => p.Key == id);
        if (index < 0) _statuses.Add(new KeyValuePair<string, TutorialStatus>(id, status));
        else if (!addOnly) _statuses[index] = new KeyValuePair<string, TutorialStatus>(id, status);
    }

    private void RefreshStatuses()
    {
        foreach (var scenario in _scenarios)
        {
            if (scenario.IsDone)
            {
                foreach (var step in scenario.Steps) SetStatus(step.Id, TutorialStatus.Completed, addOnly: false);
                continue;
            }
            if (scenario.ActiveStep is { } active) SetStatus(active.Id, TutorialStatus.InProgress, addOnly: false);
            // Unknown is only added where a step has no status yet, so what the login state
            // reported is kept.
            foreach (var step in scenario.Steps) SetStatus(step.Id, TutorialStatus.Unknown, addOnly: true);
        }
    }

    private void OnStepChanged(ITutorialScenario scenario, ITutorialStep? step)
    {
        // Moving from step a to b turns a from InProgress to Completed and b to InProgress. The
        // search takes the first InProgress entry in the whole list, whichever scenario it belongs
        // to, so it relies on one step running at a time.
        var inProgress = _statuses.FindIndex(p => p.Value == TutorialStatus.InProgress);
        if (inProgress >= 0) _statuses[inProgress] = new KeyValuePair<string, TutorialStatus>(_statuses[inProgress].Key, TutorialStatus.Completed);
        if (step != null) SetStatus(step.Id, TutorialStatus.InProgress, addOnly: false);
        if (ReferenceEquals(scenario, ActiveScenario)) return;
        if (ActiveScenario != null)
            Debugger.LogError(string.Format("Second active tutor. First = {0}, second = {1}", ActiveScenario.Id, scenario.Id));
        else
            ActiveScenario = scenario;
    }

    private void OnActiveChanged(ITutorialScenario scenario, bool active)
    {
        OnTutorScenarioActiveChanged?.Invoke(scenario, active);
        // Outside listeners hear of the change before the slot is freed, so they are told of this
        // scenario's end before a waiting one starts.
        if (!active) Release(scenario);
    }

    /// <summary>
    /// A savable scenario does not raise the inactive event when it finishes, so its slot is freed
    /// here. Statuses are set first because Release may start another scenario.
    /// </summary>
    private void OnCompleted(ITutorialScenario scenario)
    {
        foreach (var step in scenario.Steps) SetStatus(step.Id, TutorialStatus.Completed, addOnly: false);
        Release(scenario);
    }

    /// <summary>
    /// Checks the slot first, so a scenario that failed to start without holding it causes no
    /// warning.
    /// </summary>
    internal void ReleaseSlot(ITutorialScenario scenario)
    {
        if (ReferenceEquals(scenario, ActiveScenario)) Release(scenario);
    }

    private void Release(ITutorialScenario scenario)
    {
        if (!ReferenceEquals(scenario, ActiveScenario))
        {
            Debugger.LogWarning(string.Format("Inactive scenario completed. Active = {0}, completed = {1}",
                ActiveScenario?.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none", scenario.Id));
            return;
        }
        // The slot must be empty before the loop, as the next scenario claims it from inside
        // ActivateNow.
        ActiveScenario = null;
        foreach (var waiting in _scenarios)
        {
            if (!waiting.IsReadyToStart || waiting.IsDone) continue;
            // The lock is checked again because it may have come to hold while the scenario
            // waited.
            if (waiting.LockHolds)
            {
                waiting.MarkDone();
                continue;
            }
            waiting.ActivateNow();
            // A scenario without a step to run has given the slot back by now, so the loop tries
            // the next one. ActivateNow clears IsReadyToStart first, which keeps the nested
            // Release from picking the same scenario again.
            if (ActiveScenario != null) break;
        }
    }

    public ITutorialScenario? GetScenarioById(int id) => _scenarios.Find(s => s.Id == id);

    public TutorialStatus GetTutorialStepStatus(string stepId)
    {
        foreach (var (id, status) in _statuses)
        {
            if (id == stepId) return status;
        }
        // An id without an entry counts as completed, so callers waiting on a step that no
        // scenario has are not held up. The same answer comes back before Build and after
        // clean-up.
        return TutorialStatus.Completed;
    }

    /// <summary>
    /// Returns false with null rewards both for a step without a record and for a record whose
    /// reward list is empty.
    /// </summary>
    public bool TryGetRewardOnStep(string stepId, out IRewards? rewards)
    {
        rewards = null;
        if (!_stepRewards.TryGetValue(stepId, out var record) || record.Reward is not { Count: > 0 } list) return false;
        rewards = new Rewards(list);
        return true;
    }

    public void ClaimRewardOnStep(string stepId)
    {
        if (TryGetRewardOnStep(stepId, out var rewards) && rewards != null)
            _rewards.GiveRewards(rewards, StepRewardReason);
    }

    /// <summary>
    /// Only an active scenario is reset; an unknown id or a waiting scenario is left alone. The
    /// reset one listens for its start trigger again.
    /// </summary>
    public void Abort(int scenarioId)
    {
        if (GetScenarioById(scenarioId) is { IsActive: true } scenario) scenario.Reset();
    }

    public void SetActive(bool active)
    {
    }

    void ITutorialSystem.CleanUp() => CleanUpTutorial();

    public override void CleanUp()
    {
        CleanUpTutorial();
        base.CleanUp();
    }

    private void CleanUpTutorial()
    {
        // Each scenario drops its event handlers first, so stopping a step here can't free the
        // slot and start a waiting scenario halfway through.
        foreach (var scenario in _scenarios) scenario.CleanUp();
        _scenarios.Clear();
        ActiveScenario?.CleanUp();
        ActiveScenario = null;
        _ui.Input?.CleanUp();
        _ui.Layers?.HideFinger();
        // The turf map's camera is there while a map is loaded.
        _mapCamera.Instance?.ActivateController();
        // Lifts the window restriction so that none stays in force once the tutorial is gone; the
        // calls above likewise reset the input filter, the finger and the map camera.
        if (_ui.Windows is { } windows) windows.TutorialAllowedWindow = null;
        _stepRewards.Clear();
        _statuses.Clear();
        _list = null;
        _provider = null;
        _dispatcher = null;
        _eventBus = null;
        OnTutorScenarioActiveChanged = null;
        IsInited = false;
    }

    /// <summary>
    /// The event is raised even when the component was already in the set. An empty key is ignored.
    /// </summary>
    public void RegisterQuestComponent(string key, ITutorialComponent component)
    {
        if (string.IsNullOrEmpty(key)) return;
        if (!_components.TryGetValue(key, out var set)) _components[key] = set = new HashSet<ITutorialComponent>();
        set.Add(component);
        OnRegisteredComponent?.Invoke(key);
    }

    public void UnregisterQuestComponent(string key, ITutorialComponent component)
    {
        if (string.IsNullOrEmpty(key) || !_components.TryGetValue(key, out var set)) return;
        set.Remove(component);
        if (set.Count == 0) _components.Remove(key);
    }

    /// <summary>
    /// Returns the live set, which changes as elements register or leave, and null instead of an
    /// empty set.
    /// </summary>
    public IReadOnlyCollection<ITutorialComponent>? GetQuestComponent(string key)
    {
        if (!_components.TryGetValue(key, out var set)) return null;
        // Elements added through AddQuestComponent do not mark themselves registered, so their
        // OnDestroy does not take them out; this sweep does.
        set.RemoveWhere(c => c.SceneObject.IsDestroyed);
        if (set.Count > 0) return set;
        _components.Remove(key);
        return null;
    }

    /// <summary>
    /// Lets an action register any scene object under an id. An existing TutorialComponent is
    /// reused with its own _id unchanged, and the event is raised only when the element is new
    /// under that id.
    /// </summary>
    private void AddQuestComponent(SceneObject sceneObject, string id)
    {
        if (string.IsNullOrEmpty(id)) return;
        var component = sceneObject.GetComponent<TutorialComponent>() ?? sceneObject.AddComponent<TutorialComponent>();
        if (!_components.TryGetValue(id, out var set)) _components[id] = set = new HashSet<ITutorialComponent>();
        if (set.Add(component)) OnRegisteredComponent?.Invoke(id);
    }
}
