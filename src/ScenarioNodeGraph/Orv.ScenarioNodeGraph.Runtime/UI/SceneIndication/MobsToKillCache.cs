/*
 * Keeps the enemy collection of the current primary goal so that a damageable can be tested
 * against it. Once the graph is ready it subscribes to the goal system, and each goal or container
 * update picks the collection anew.
 */
using Orv.Core.Abstractions;
using Orv.Engine;
using Orv.MissionSystem.Abstractions;
using Orv.ScenarioNodeGraph.Abstractions;
using Orv.ScenarioNodeGraph.Runtime;
using Orv.ScenarioNodeGraph.Runtime.Goals;
using Orv.ScenarioNodeGraph.UI.Hud;

namespace Orv.ScenarioNodeGraph.UI.SceneIndication;

/// <summary>Tells the mobs' widgets which damageables the current step's kill goal still counts.</summary>
public sealed class DirectControlMissionMobsToKillCache : Component, IDirectControlMissionMobsToKillCache
{
    private ScenarioSceneGraph? _holder;
    private GoalSystem? _goalSystem;
    private IReadOnlyCollection<IEnemy>? _mobsToKill;
    private GraphReady? _ready;

    public void Inject(ScenarioSceneGraph holder) => _holder = holder;

    protected override void Start() => _ready = new GraphReady(_holder?.Graph, () =>
    {
        _goalSystem = _holder!.Graph!.GoalSystem;
        if (_goalSystem == null) return;
        _goalSystem.GoalUpdated += Refresh;
        _goalSystem.ContainerUpdated += Refresh;
        // Reads the goal already current, which may have been set before the subscription.
        Refresh();
    });

    /// <summary>
    /// A missing container or a goal of another kind gives null, and then nothing counts as a
    /// mission goal.
    /// </summary>
    private void Refresh() => _mobsToKill = _goalSystem?.CurrentGoalContainer?.PrimaryGoal is IGoalKillMob kill ? kill.Enemies : null;

    public bool IsMissionGoal(IDamageable damageable) => _mobsToKill != null && damageable is IEnemy enemy && _mobsToKill.Contains(enemy);

    /// <summary>
    /// Lasts only until the next goal event, which fills the field again.
    /// </summary>
    public void Clear() => _mobsToKill = null;

    protected override void OnDestroy()
    {
        _ready?.Dispose();
        if (_goalSystem == null) return;
        _goalSystem.GoalUpdated -= Refresh;
        _goalSystem.ContainerUpdated -= Refresh;
    }
}
