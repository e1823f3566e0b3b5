using Orv.Combat.Config;
using Orv.Core.Abstractions;
using Orv.Engine;
using Orv.Engine.NodeGraphs;
using Orv.GameEvents.Runtime;
using Orv.MissionSystem.Abstractions;
using Orv.ScenarioNodeGraph.Runtime.Goals;
using Orv.ScenarioNodeGraph.Runtime.Nodes.Conditions;
using Orv.ScenarioNodeGraph.Runtime.Ports;
using Orv.SimpleDebugger.Runtime;

namespace Orv.ScenarioNodeGraph.Runtime.Nodes.Goals;

/// <summary>
/// A goal: a progress count from 0 up to <see cref="MaxProgressValue"/> (never capped: it counts on past the target).
/// When a step reaches it, its reward (a fixed loot list) goes into the mission's loot storage once, before the step is
/// reported, so that the reward of the goal that completes the mission is in the loot the mission pays.
/// </summary>
public abstract class BaseGoalNode : Node, IGoal, IScenarioGraphNode, ISerializedNode
{
    [NodeSetting] protected string _locKey = string.Empty;
    [NodeSetting] protected CombatLootConfig? _reward;

    private GoalContainerNode? _goalContainer;
    private bool _isRewardCollected;
    private ICombatLootCatalog _lootCatalog = null!;
    private ILootStorage? _rewardStorage;

    public string Guid { get; set; } = string.Empty;

    public string LocKey => _locKey;

    public CombatLootConfig? Reward => _reward;

    public int CurrentProgressValue { get; private set; }

    public int MaxProgressValue { get; protected set; }

    public bool IsCompleted => CurrentProgressValue >= MaxProgressValue;

    public bool IsRewardCollected => _isRewardCollected;

    public GoalContainerNode? GoalContainer => _goalContainer;

    public abstract Transform?[]? CompletePositions { get; }

    public void Inject(ICombatLootCatalog lootCatalog, Optional<ILootStorage> lootStorage)
    {
        _lootCatalog = lootCatalog;
        _rewardStorage = lootStorage.Value;
    }

    public void Initialize() => OnInitialize();

    public void SetGoalContainer(GoalContainerNode container) => _goalContainer = container;

    /// <summary>One step of progress: the reward when the goal is now reached, then the step's report.</summary>
    public void IncrementProgress()
    {
        CurrentProgressValue++;
        if (IsCompleted && !_isRewardCollected) CollectReward();
        _goalContainer?.UpdateState();
    }

    private void CollectReward()
    {
        if (_rewardStorage == null)
        {
            Debugger.LogError("can't locate ILootStorage");
            return;
        }
        _isRewardCollected = true;
        if (!CombatLootUtils.TryAddItems(_rewardStorage, _reward, out var added)) return;
        var records = _lootCatalog.ConvertToCrit(added);
        _goalContainer?.InvokeGoalRewarded(this, records);
    }

    protected abstract void OnInitialize();

    protected virtual void OnDestroyImpl()
    {
    }

    public virtual IReadOnlyList<object?> Serialize() => [];

    public virtual void Deserialize(IReadOnlyList<object?> components)
    {
    }

    protected sealed override void OnDestroy() => OnDestroyImpl();

    public override string ToString() => GetType().Name + " " + Guid;
}

/// <summary>A goal reached by its conditions: one step per activation of a condition whose goal port leads here.</summary>
public class GoalNode : BaseGoalNode
{
    protected readonly NodePort _conditions;
    private Transform?[] _completePositions = [];

    public GoalNode() => _conditions = AddInput<ConditionGoalPort>("_conditions");

    public override Transform?[]? CompletePositions => _completePositions;

    protected override void OnInitialize() => MaxProgressValue = _conditions.ConnectionCount;

    public override IReadOnlyList<object?> Serialize() => SceneRefs.Of(_completePositions);

    public override void Deserialize(IReadOnlyList<object?> components) =>
        _completePositions = components.Select(c => c as Transform).ToArray();
}

/// <summary>A goal of the same kind shown with the mission's timer.</summary>
public sealed class TimeGoalNode : GoalNode;

/// <summary>
/// Kill the enemies of a kill-mob condition: the goal copies the condition's set when it initialises (the conditions
/// initialise first) and steps once per death of an enemy of its copy, and once per activation of that condition.
/// Its positions are those of the enemies still alive.
/// </summary>
public sealed class KillMobGoalNode : BaseGoalNode, IGoalKillMob
{
    private readonly NodePort _condition;
    private readonly HashSet<IEnemy> _enemiesCache = new(ReferenceEqualityComparer.Instance);
    private Orv.EventBus.Runtime.EventBus? _eventBus;

    public KillMobGoalNode() => _condition = AddInput<ConditionGoalPort>("_condition", firstOnly: true);

    public IReadOnlyCollection<IEnemy> Enemies => _enemiesCache;

    public void Inject(Orv.EventBus.Runtime.EventBus eventBus) => _eventBus = eventBus;

    // Built again only once the set has changed: readers ask on every goal update.
    private Transform?[]? _positions;

    public override Transform?[]? CompletePositions
    {
        get
        {
            if (_positions != null) return _positions;
            var positions = new Transform?[_enemiesCache.Count];
            var i = 0;
            foreach (var enemy in _enemiesCache) positions[i++] = enemy?.SceneObject.Transform;
            return _positions = positions;
        }
    }

    protected override void OnInitialize()
    {
        if (!_condition.IsConnected || _condition.GetConnectedNode(0) is not KillMobConditionNode kill)
        {
            MaxProgressValue = 0;
            return;
        }
        foreach (var enemy in kill.Enemies) _enemiesCache.Add(enemy!);
        _positions = null;
        MaxProgressValue = _enemiesCache.Count;
        _eventBus?.Subscribe<EnemyDiedEvent>(OnEnemyDied);
    }

    private void OnEnemyDied(EnemyDiedEvent died)
    {
        if (died.Enemy == null || !_enemiesCache.Remove(died.Enemy)) return;
        _positions = null;
        IncrementProgress();
    }

    protected override void OnDestroyImpl() => _eventBus?.Unsubscribe<EnemyDiedEvent>(OnEnemyDied);
}

/// <summary>Use an amount of one loot (a consumable): one step per unit the storage's value goes down, up to what is left.</summary>
public sealed class UseLootGoalNode : BaseGoalNode
{
    private readonly NodePort _condition;
    private ILootStorage? _lootStorage;
    private string _lootId = string.Empty;
    private int _reqCount;

    public UseLootGoalNode() => _condition = AddInput<ConditionGoalPort>("_condition", firstOnly: true);

    public void Inject(Optional<ILootStorage> lootStorage) => _lootStorage = lootStorage.Value;

    public override Transform?[]? CompletePositions => null;

    protected override void OnInitialize()
    {
        if (!_condition.IsConnected || _condition.GetConnectedNode(0) is not UseLootConditionNode use)
        {
            MaxProgressValue = 0;
            return;
        }
        _lootId = use.LootId;
        _reqCount = use.RequiredCount;
        MaxProgressValue = _reqCount;
        if (_lootStorage != null) _lootStorage.LootValueChanged += OnLootValueChanged;
    }

    private void OnLootValueChanged(string id, long previous, long value)
    {
        if (!string.Equals(id, _lootId, StringComparison.Ordinal) || value >= previous) return;
        var remaining = MaxProgressValue - CurrentProgressValue;
        if (remaining < 1) return;
        var steps = Math.Min(previous - value, remaining);
        for (var i = 0; i < steps; i++) IncrementProgress();
    }

    protected override void OnDestroyImpl()
    {
        if (_lootStorage != null) _lootStorage.LootValueChanged -= OnLootValueChanged;
    }
}

/// <summary>
/// One step of a street mission: the goals named by <c>_goalGuids</c>, in display order. The container whose
/// <c>_previousContainer</c> is free is the first step; <c>_nextContainer</c> leads to the next one.
/// </summary>
public sealed class GoalContainerNode : Node, IGoalContainer, IScenarioGraphNode
{
    private readonly NodePort _previousContainer;
    private readonly NodePort _nextContainer;
    [NodeSetting] private string[] _goalGuids = [];
    private IGoalSystemGraph? _graph;
    private BaseGoalNode?[] _goals = [];

    public GoalContainerNode()
    {
        _previousContainer = AddInput<GoalPort>("_previousContainer");
        _nextContainer = AddOutput<GoalPort>("_nextContainer", firstOnly: true);
    }

    public IReadOnlyList<string> GoalGuids => _goalGuids;

    public bool IsStartGoal => !_previousContainer.IsConnected;

    public GoalContainerNode? NextGoalContainer => _nextContainer.IsConnected ? _nextContainer.GetConnectedNode(0) as GoalContainerNode : null;

    public IEnumerable<IGoal> Goals
    {
        get
        {
            foreach (var goal in _goals)
            {
                if (goal != null) yield return goal;
            }
        }
    }

    public IGoal? PrimaryGoal
    {
        get
        {
            foreach (var goal in _goals)
            {
                if (goal != null && goal.CurrentProgressValue < goal.MaxProgressValue) return goal;
            }
            return null;
        }
    }

    public void Initialize()
    {
        _graph = Graph as IGoalSystemGraph;
        var all = AllGoalsOf(Graph as BaseScenarioGraph);
        _goals = new BaseGoalNode?[_goalGuids.Length];
        for (var i = 0; i < _goalGuids.Length; i++)
        {
            var guid = _goalGuids[i];
            var goal = all.FirstOrDefault(g => string.Equals(g.Guid, guid, StringComparison.Ordinal));
            if (goal == null)
            {
                Debugger.LogError("Can't find goal with guid '" + guid + "'");
                continue;
            }
            _goals[i] = goal;
            goal.SetGoalContainer(this);
        }
    }

    private static List<BaseGoalNode> AllGoalsOf(BaseScenarioGraph? graph)
    {
        if (graph == null) return [];
        return graph.AllGoals ??= graph.Nodes.OfType<BaseGoalNode>().ToList();
    }

    /// <summary>Every goal of the step is reached (a step without any found goal counts as reached).</summary>
    public bool IsCompleted()
    {
        foreach (var goal in _goals)
        {
            if (goal != null && !goal.IsCompleted) return false;
        }
        return true;
    }

    public void UpdateState() => _graph?.GoalSystem?.UpdateState(this);

    public void InvokeGoalRewarded(IGoal goal, IReadOnlyList<ZoServer.View.ResourceView> reward) => _graph?.GoalSystem?.InvokeGoalRewarded(goal, reward);

    /// <summary>Forgets the goal list the graph's containers share (when the graph is disposed).</summary>
    public static void FlushGoalNodes(BaseScenarioGraph graph) => graph.AllGoals = null;
}
