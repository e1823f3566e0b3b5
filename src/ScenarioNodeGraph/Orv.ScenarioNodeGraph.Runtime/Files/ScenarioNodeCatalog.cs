/*
 * Maps node class names to factories, so that a graph can be built from text without reflection on
 * the names it contains. The static constructor fills one dictionary through Add, and the public
 * members only read it afterwards. A caller passes a class name to Create and gets a fresh node,
 * or null when the name was not registered; Contains answers the same question without building a
 * node. A new node class can be created here only after it gets its own Add line.
 */
using Orv.Engine.NodeGraphs;
using Orv.ScenarioNodeGraph.Runtime.Nodes;
using Orv.ScenarioNodeGraph.Runtime.Nodes.Actions;
using Orv.ScenarioNodeGraph.Runtime.Nodes.Conditions;
using Orv.ScenarioNodeGraph.Runtime.Nodes.Goals;

namespace Orv.ScenarioNodeGraph.Runtime;

/// <summary>The node classes a graph file may name, by class name: a fixed list (a class is never loaded by its name).</summary>
public static class ScenarioNodeCatalog
{
    /// <summary>
    /// Keys compare ordinally, so case matters: "goalNode" does not find GoalNode. The initializer
    /// runs before the static constructor's body, which needs the dictionary to exist.
    /// </summary>
    private static readonly Dictionary<string, Func<Node>> Factories = new(StringComparer.Ordinal);

    /// <summary>
    /// Runs once, before the first use of the class, so callers need no set-up call. An exception
    /// here would make every later use of the catalog fail with a TypeInitializationException.
    /// </summary>
    static ScenarioNodeCatalog()
    {
        Add<EditorNoteNode>();
        // Conditions.
        Add<AutoConditionNode>();
        Add<AndConditionNode>();
        Add<OrConditionNode>();
        Add<CombatStateConditionNode>();
        Add<DestroyObjectConditionNode>();
        Add<DialogueFinishedConditionNode>();
        Add<DistanceConditionNode>();
        Add<HaveLootConditionNode>();
        Add<UseLootConditionNode>();
        Add<KillMobConditionNode>();
        Add<MobStateConditionNode>();
        Add<PlayerStaysTriggerConditionNode>();
        Add<PlayerTriggerConditionNode>();
        Add<TagFiredConditionNode>();
        Add<TimerFinishedConditionNode>();
        Add<ToDoConditionNode>();
        Add<TimelineFinishedConditionNode>();
        Add<SequencerFinishedConditionNode>();
        Add<SequencerPausedConditionNode>();
        // Mission-flow actions.
        Add<AnalyticActionNode>();
        Add<ConditionStateActionNode>();
        Add<StopAllConditionsActionNode>();
        Add<CreateTimerActionNode>();
        Add<FailMissionActionNode>();
        Add<BubbleActionNode>();
        Add<HudStateActionNode>();
        Add<DialogueActionNode>();
        Add<HideAllBubblesActionNode>();
        Add<FaderActionNode>();
        Add<DropItemActionNode>();
        Add<ToDoActionNode>();
        Add<TutorialTurretActionNode>();
        Add<ObjectStateActionNode>();
        Add<AnimationActionNode>();
        Add<AnimationBoolParameterNode>();
        // Mobs and pedestrians.
        Add<MakeDamageActionNode>();
        Add<MobActAttackActionNode>();
        Add<MobActMovePathActionNode>();
        Add<MobActMoveToActionNode>();
        Add<MobActPlayAnimationNode>();
        Add<MobDestroyActionNode>();
        Add<MobSetCombatTargetingEnabledActionNode>();
        Add<MobSetLogicFlagActionNode>();
        Add<MobSetStateActionNode>();
        Add<NavigationSetAreaMaskActionNode>();
        Add<PedestrianCombatStateActionNode>();
        Add<PedestrianStateActionNode>();
        // Player, camera and navigation.
        Add<SetCustomPathActionNode>();
        Add<PlayerMoveToActionNode>();
        Add<PlayerTeleportActionNode>();
        Add<PlayerTurnAndPlayAnimationActionNode>();
        Add<SetPlayerMovableActionNode>();
        Add<PlayerSetCanAttackActionNode>();
        Add<PlayerWeaponReloadStateActionNode>();
        Add<PlayerSetWeaponActionNode>();
        Add<PlayerSetTemporaryWeaponActionNode>();
        Add<CameraParamsActionNode>();
        Add<CameraStateActionNode>();
        // Cut-scenes, effects and sounds.
        Add<TimelineActionNode>();
        Add<SequencerActionNode>();
        Add<FeedbackActionNode>();
        Add<SoundEventActionNode>();
        Add<SoundGlobalParameterActionNode>();
        Add<SoundParameterActionNode>();
        // Goals.
        Add<GoalNode>();
        Add<TimeGoalNode>();
        Add<KillMobGoalNode>();
        Add<UseLootGoalNode>();
        Add<GoalContainerNode>();
    }

    /// <summary>
    /// The key is the simple class name without its namespace, so Add&lt;GoalNode&gt;() stores
    /// "GoalNode". Renaming a class therefore changes the name that graph files must use.
    /// Registering a second class with the same simple name replaces the first silently, because
    /// the indexer overwrites. The constraints admit only Node types with a public parameterless
    /// constructor, and each factory call builds a new instance.
    /// </summary>
    private static void Add<T>() where T : Node, new() => Factories[typeof(T).Name] = static () => new T();

    /// <summary>
    /// A live view of the dictionary's keys; its order is not guaranteed.
    /// </summary>
    public static IEnumerable<string> ClassNames => Factories.Keys;

    /// <summary>
    /// An unknown name gives false, but null throws an ArgumentNullException.
    /// </summary>
    public static bool Contains(string className) => Factories.ContainsKey(className);

    /// <summary>A new node of the class, or null for a name the list does not hold.</summary>
    public static Node? Create(string className) => Factories.TryGetValue(className, out var make) ? make() : null;
}
