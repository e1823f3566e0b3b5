/*
 * Action nodes that let a scenario graph act on mobs, pedestrians, damageable objects and
 * navigation agents. Deserialize fills a node's scene references from an ordered list and
 * Serialize returns them in that order, so a reference's position carries its meaning and one of
 * the wrong type becomes null in its slot. OnInitialize and Inject, where a node has them, must
 * run before Execute, which BaseConditionNode calls when its condition fires. Nodes for a list of
 * mobs share their loading in MobListActionNode, while nodes for a single mob read it from index
 * 0.
 */
using Orv.Combat.Mob.Core;
using Orv.Combat.Mob.StateId;
using Orv.Combat.Pedestrians;
using Orv.Core.Abstractions;
using Orv.Engine;
using Orv.Engine.Navigation;
using Orv.Engine.NodeGraphs;
using Orv.ScenarioNodeGraph.NavMeshAreaTools;
using Orv.SimpleDebugger.Runtime;

namespace Orv.ScenarioNodeGraph.Runtime.Nodes.Actions;

/// <summary>Applies one hit to the damageable of each listed scene object.</summary>
public sealed class MakeDamageActionNode : BaseActionNode
{
    private SceneObject?[] _objects = [];
    [NodeSetting] private Damage _damage;
    /// <summary>
    /// Resolved once from _objects by OnInitialize, so references loaded after that do not reach
    /// Execute.
    /// </summary>
    private IDamageable?[] _damageables = [];

    /// <summary>
    /// Empty slots and objects without an IDamageable drop out here. Duplicates stay, so an object
    /// listed twice takes the damage twice.
    /// </summary>
    protected override void OnInitialize() =>
        _damageables = _objects.Where(o => o != null).Select(o => o!.GetComponent<IDamageable>()).Where(d => d != null).ToArray();

    public override void Execute()
    {
        foreach (var damageable in _damageables) damageable?.ApplyDamage(_damage);
    }

    /// <summary>
    /// Saves transforms rather than scene objects, because Deserialize gets each scene object back
    /// through its Transform. Null slots are kept, so the list length survives a round trip.
    /// </summary>
    public override IReadOnlyList<object?> Serialize() => _objects.Select(o => (object?)o?.Transform).ToList();

    public override void Deserialize(IReadOnlyList<object?> components) =>
        _objects = components.Select(c => (c as Transform)?.SceneObject).ToArray();
}

/// <summary>Base of the nodes that act on a list of mob state machines (the scene references, then any extra ones).</summary>
public abstract class MobListActionNode : BaseActionNode
{
    /// <summary>
    /// May hold nulls: an entry that is not a state machine keeps its slot as null, so code that
    /// walks the list has to skip it.
    /// </summary>
    protected IMobStateMachine?[] _mobs = [];

    /// <summary>
    /// Logged when fewer references arrive than ExtraReferences demands. GetType gives the concrete
    /// node, for example "MobDestroyActionNode error: Invalid data size".
    /// </summary>
    protected virtual string SizeError => GetType().Name + " error: Invalid data size";

    /// <summary>Extra references after the mobs.</summary>
    protected virtual int ExtraReferences => 0;

    public override IReadOnlyList<object?> Serialize() => _mobs.Cast<object?>().ToList();

    public override void Deserialize(IReadOnlyList<object?> components)
    {
        // The extras sit at the end, so the mobs are what remains. Four references with one extra
        // give count 3: mobs at 0 to 2, the extra at index 3. An empty list with no extras gives 0
        // and is valid; with one extra it gives -1, and the node keeps the references it had.
        var count = components.Count - ExtraReferences;
        if (count < 0)
        {
            Debugger.LogError(SizeError);
            return;
        }
        _mobs = new IMobStateMachine?[count];
        for (var i = 0; i < count; i++) _mobs[i] = components[i] as IMobStateMachine;
        DeserializeExtra(components, count);
    }

    /// <summary>
    /// Called after _mobs is filled, and not at all when the data is too short. The first extra is
    /// at index mobCount.
    /// </summary>
    protected virtual void DeserializeExtra(IReadOnlyList<object?> components, int mobCount)
    {
    }
}

/// <summary>Orders the mobs to attack a target.</summary>
public sealed class MobActAttackActionNode : MobListActionNode
{
    private IDamageable? _target;

    protected override int ExtraReferences => 1;

    protected override string SizeError => "Invalid data size";

    public override void Execute()
    {
        if (_target == null) Debugger.LogError("AttackActionNode target == null");
        foreach (var mob in _mobs) mob?.ForceSwitchTo(MobStateIds.ActAttack1, new MobStateActAttackTargetArgs(_target!), true);
    }

    /// <summary>
    /// Puts the target last, where DeserializeExtra looks for it. A target that was loaded from a
    /// state machine is written back as that machine's Mob.
    /// </summary>
    public override IReadOnlyList<object?> Serialize() => [.. base.Serialize(), _target];

    protected override void DeserializeExtra(IReadOnlyList<object?> components, int mobCount) =>
        _target = components[mobCount] switch
        {
            IMobStateMachine machine => machine.Mob,
            IDamageable damageable => damageable,
            _ => null,
        };
}

/// <summary>Walks a mob through points, then switches it to a state.</summary>
public sealed class MobActMovePathActionNode : BaseActionNode
{
    private IMobStateMachine? _mobStateMachine;
    private Transform?[] _path = [];
    [NodeSetting] private float _stopAtRange;
    [NodeSetting] private string _nextState = MobStateIds.ActIdle;

    /// <summary>
    /// The range and the follow-up state travel in the arguments, so this node only starts the walk
    /// and does not wait for its end. Without a mob nothing happens.
    /// </summary>
    public override void Execute() =>
        _mobStateMachine?.ForceSwitchTo(MobStateIds.ActMoveTo, new MobStateActMovePathArgs(_path!, _stopAtRange, _nextState), true);

    public override IReadOnlyList<object?> Serialize() => [_mobStateMachine, .. _path];

    public override void Deserialize(IReadOnlyList<object?> components)
    {
        // Needs the mob and at least one point; the pattern also rejects a null list. On failure
        // the earlier references stay.
        if (components is not { Count: >= 2 })
        {
            Debugger.LogError("Invalid data size");
            return;
        }
        _mobStateMachine = components[0] as IMobStateMachine;
        // All that follows index 0 is the path, in walking order: four references give a mob and
        // three points.
        _path = components.Skip(1).Select(c => c as Transform).ToArray();
    }
}

/// <summary>Walks a mob to a point, then switches it to a state.</summary>
public sealed class MobActMoveToActionNode : BaseActionNode
{
    private IMobStateMachine? _mobStateMachine;
    private Transform? _moveTo;
    [NodeSetting] private float _stopAtRange;
    [NodeSetting] private string _nextState = MobStateIds.ActIdle;

    public override void Execute() =>
        _mobStateMachine?.ForceSwitchTo(MobStateIds.ActMoveTo, new MobStateActMoveToArgs(_moveTo!, _stopAtRange, _nextState), true);

    public override IReadOnlyList<object?> Serialize() => [_mobStateMachine, _moveTo];

    public override void Deserialize(IReadOnlyList<object?> components)
    {
        // Both slots must be present, but either may hold null. A null mob turns Execute into a
        // no-op.
        if (components is not { Count: >= 2 })
        {
            Debugger.LogError("Invalid data size");
            return;
        }
        _mobStateMachine = components[0] as IMobStateMachine;
        _moveTo = components[1] as Transform;
    }
}

/// <summary>Plays a custom animation on a mob (idle act state), turning it to a point first when so set.</summary>
public sealed class MobActPlayAnimationNode : BaseActionNode
{
    private IMobStateMachine? _mobStateMachine;
    [NodeSetting] private string _animationName = string.Empty;
    [NodeSetting] private bool _isRotate;
    /// <summary>
    /// Optional: without it the animation still plays and the turn is skipped, even when _isRotate
    /// is set.
    /// </summary>
    private Transform? _rotateTo;

    public override void Execute()
    {
        if (_mobStateMachine == null) return;
        // The state switch is requested before the turn, within the same call, and happens whether
        // or not the turn's conditions hold.
        _mobStateMachine.ForceSwitchTo(MobStateIds.ActIdle, new MobStatePlayCustomAnimationArgs(_animationName), true);
        if (_isRotate && _rotateTo != null && _mobStateMachine.MobTransform is { } transform)
            MobFacing.LookToTarget(transform, _rotateTo.Position, true, 0f);
    }

    public override IReadOnlyList<object?> Serialize() => [_mobStateMachine, _rotateTo];

    public override void Deserialize(IReadOnlyList<object?> components)
    {
        if (components is not { Count: >= 2 })
        {
            Debugger.LogError("Invalid data size");
            return;
        }
        _mobStateMachine = components[0] as IMobStateMachine;
        _rotateTo = components[1] as Transform;
    }
}

/// <summary>Removes the mobs from the scene (at the end of the frame).</summary>
public sealed class MobDestroyActionNode : MobListActionNode
{
    public override void Execute()
    {
        foreach (var mob in _mobs)
        {
            // A state machine that is itself a component takes its own scene object with it.
            // Otherwise the scene object of its Mob is used, and a null entry or a missing Mob
            // does nothing.
            if (mob is Component component) component.SceneObject.Destroy();
            else mob?.Mob?.SceneObject.Destroy();
        }
    }
}

/// <summary>Takes the mobs out of combat targeting (or back into it).</summary>
public sealed class MobSetCombatTargetingEnabledActionNode : MobListActionNode
{
    [NodeSetting] private bool _isCombatEnabled;
    /// <summary>
    /// Must be injected before Execute meets a machine that has a Mob. Machines without one are
    /// passed over and do not touch the cache.
    /// </summary>
    private ITargetingSceneCache? _targetingSceneCache;

    public void Inject(ITargetingSceneCache targetingSceneCache) => _targetingSceneCache = targetingSceneCache;

    public override void Execute()
    {
        foreach (var machine in _mobs)
        {
            if (machine?.Mob is not { } mob) continue;
            // Targeting is controlled by exclusion: enabling takes the mob off the black list,
            // disabling puts it on.
            if (_isCombatEnabled) _targetingSceneCache!.RemoveFromBlackList(mob);
            else _targetingSceneCache!.AddToBlackList(mob);
        }
    }
}

/// <summary>Sets or clears a logic flag of the mobs.</summary>
public sealed class MobSetLogicFlagActionNode : MobListActionNode
{
    [NodeSetting] private string _flag = MobFlagId.NONE;
    [NodeSetting] private bool _value;

    public override void Execute()
    {
        // NONE is the default and means that no flag was chosen, so the mobs are left alone.
        if (_flag == MobFlagId.NONE) return;
        foreach (var mob in _mobs) mob?.SetFlag(_flag, _value);
    }
}

/// <summary>Switches the mobs to a state (not the technical or targetless ones).</summary>
public sealed class MobSetStateActionNode : MobListActionNode
{
    /// <summary>
    /// States this node must not request, each with the reason that completes the log message.
    /// ActMoveTo is barred because Execute passes null as the state's arguments, leaving no place
    /// for a destination.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, string> _invalidStates = new Dictionary<string, string>
    {
        [MobStateIds.None] = "'MobState.None' is an invalid technical state, do not use it",
        [MobStateIds.ActMoveTo] = "'MobState.ActMoveTo' will not work without a target. Use MobActMoveTo node",
    };

    [NodeSetting] private string _stateId = string.Empty;

    public static IReadOnlyDictionary<string, string> InvalidStates => _invalidStates;

    protected override string SizeError => "MobSetStateActionNode error: Invalid data size";

    protected override void OnInitialize()
    {
        // Checked once at initialization, so a forbidden state is reported here and not on each
        // execution. Clearing the setting then discards the forbidden id.
        if (!_invalidStates.TryGetValue(_stateId, out var reason)) return;
        Debugger.LogError("MobSetStateActionNode error: " + reason);
        _stateId = string.Empty;
    }

    public override void Execute()
    {
        if (MobStateIds.IsEmpty(_stateId)) return;
        foreach (var mob in _mobs) mob?.ForceSwitchTo(_stateId, null, true);
    }
}

/// <summary>Opens or closes one navigation area for the listed agents.</summary>
public sealed class NavigationSetAreaMaskActionNode : BaseActionNode
{
    private NavMeshAgent?[] _agents = [];
    [NodeSetting, NavMeshArea] private int _areaMask;
    [NodeSetting] private bool _enabled;

    public override void Execute()
    {
        // The setting is an area index, not a ready mask, and it is wrapped into 0 to 31: index 3
        // gives bit 8, and so does 35. The cast to uint keeps the remainder from being negative.
        var bit = 1 << (int)((uint)_areaMask % 32);
        foreach (var agent in _agents)
        {
            if (agent == null) continue;
            // Only the chosen area changes. With bit 8, opening turns mask 1 into 9 and closing
            // turns 9 back into 1.
            agent.AreaMask = _enabled ? agent.AreaMask | bit : agent.AreaMask & ~bit;
        }
    }

    public override IReadOnlyList<object?> Serialize() => _agents.Cast<object?>().ToList();

    public override void Deserialize(IReadOnlyList<object?> components) => _agents = components.Select(c => c as NavMeshAgent).ToArray();
}

/// <summary>Frightens the mission's pedestrians (those not held in a state).</summary>
public sealed class PedestrianCombatStateActionNode : BaseActionNode
{
    private IPedestriansService? _pedestriansService;

    public void Inject(IPedestriansService pedestriansService) => _pedestriansService = pedestriansService;

    public override void Execute() => _pedestriansService!.ForceCombatStart();
}

/// <summary>Puts the listed pedestrians into a state, permanently when so set.</summary>
public sealed class PedestrianStateActionNode : BaseActionNode
{
    /// <summary>
    /// Null until Deserialize has accepted a non-empty list, which lets Execute tell missing data
    /// from a list whose entries are null.
    /// </summary>
    private IPedestrianUnit?[]? _target;
    [NodeSetting] private PedestrianState _state = PedestrianState.FEAR;
    [NodeSetting] private bool _isPermanent = true;

    public override void Execute()
    {
        if (_target == null)
        {
            Debugger.LogError("PedestrianStateActionNode error: no pedestrians");
            return;
        }
        foreach (var pedestrian in _target) pedestrian?.SetState(_state, _isPermanent);
    }

    public override IReadOnlyList<object?> Serialize() => _target?.Cast<object?>().ToList() ?? [];

    public override void Deserialize(IReadOnlyList<object?> components)
    {
        // An empty list is refused as well as a null one, and _target keeps its earlier value.
        if (components is not { Count: > 0 })
        {
            Debugger.LogError("Invalid data size");
            return;
        }
        _target = components.Select(c => c as IPedestrianUnit).ToArray();
    }
}
