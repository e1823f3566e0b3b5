using Orv.Combat.Mob.Core;
using Orv.Combat.Mob.StateId;
using Orv.Core.Abstractions;
using Orv.Engine;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Combat.Mob.Logic;

/// <summary>
/// A mob's state machine, keyed by state id. The states are the grandchildren of <see cref="StatesHolders"/> (its children
/// are groups), each with a <see cref="MobStateNode"/> and the listener components of that state.
/// <para>One step (<see cref="LifeCycle"/>): a pending switch (from <see cref="ForceSwitchTo"/> or a deferred prediction)
/// is made first; then the current state is ticked (with the frame time the first time, 0 after) and its predictors are
/// asked; a predicted state is entered at once and handled the same way, up to 3 predicted switches per step. A fourth, or
/// a switch back to a state already visited in the step, waits as the pending switch of the next step.</para>
/// </summary>
public class MobStateMachine : Component, IMobStateMachine
{
    public const int MAX_ITTERATIONS_PER_TICK = 4;

    private readonly Dictionary<string, MobStateNode> _states = new(StringComparer.Ordinal);
    private readonly List<string> _visited = new(MAX_ITTERATIONS_PER_TICK);
    private MobContext? _context;
    private string _currentStateId = string.Empty;
    private string _nextStateId = string.Empty;
    private IMobStateExtraArgs? _nextStateArgs;
    private bool _initialized;
    private int _switches;

    /// <summary>The transform whose children are groups of state objects.</summary>
    public Transform? StatesHolders { get; set; }

    public string StateId => _currentStateId;

    public MobRuntimeState? RuntimeState => _context?.State;

    public IMob? Mob => _context?.Mob;

    public bool IsInitialized => _initialized;

    Transform? IMobStateMachine.MobTransform => _context?.State.Transform;

    void IMobStateMachine.SetFlag(string flag, bool value) => _context?.State.Flags.Set(flag, value);

    /// <summary>The registered states by id.</summary>
    public IReadOnlyDictionary<string, MobStateNode> States => _states;

    /// <summary>Registers the state nodes once; a second state object with an id already taken is switched off.</summary>
    public void Init(MobContext context)
    {
        if (_initialized) return;
        _context = context;
        if (StatesHolders != null)
        {
            foreach (var group in StatesHolders.Children)
            {
                foreach (var stateObject in group.Children)
                {
                    var node = stateObject.SceneObject.GetComponent<MobStateNode>();
                    if (node == null) continue;
                    if (_states.ContainsKey(node.StateId))
                    {
                        stateObject.SceneObject.SetActive(false);
                        continue;
                    }
                    _states[node.StateId] = node;
                    node.Init(context);
                }
            }
        }
        _initialized = true;
    }

    /// <summary>Asks for a switch to <paramref name="newState"/>; made at once when <paramref name="immediate"/> (a complete step with no time).</summary>
    public void ForceSwitchTo(string newState, IMobStateExtraArgs? args, bool immediate)
    {
        if (!_initialized) Debugger.LogError("State machine has not been initialised");
        if (MobStateIds.HasValue(_nextStateId))
            Debugger.LogWarning("Next state is already defined as '" + _nextStateId + "', but will be changed to '" + newState + "'");
        _nextStateId = newState ?? string.Empty;
        _nextStateArgs = args;
        if (immediate) LifeCycle(0f);
    }

    /// <summary>One step; the host calls it every frame with the frame time.</summary>
    public void LifeCycle(float dt)
    {
        if (!_initialized) return;
        if (MobStateIds.HasValue(_nextStateId))
        {
            var pending = _nextStateId;
            var pendingArgs = _nextStateArgs;
            // Cleared before the switch, so that a listener of the switch may ask for the next one.
            _nextStateId = string.Empty;
            _nextStateArgs = null;
            SwitchToState(pending, pendingArgs);
        }
        _visited.Clear();
        _visited.Add(_currentStateId);
        var t = dt;
        while (true)
        {
            if (!_states.TryGetValue(_currentStateId, out var node)) return;
            var switches = _switches;
            node.Tick(t);
            t = 0f;
            // A listener that forced a switch inside the tick has already run the step that followed it.
            if (switches != _switches) return;
            if (!node.TryGetNextState(out var next, out var args)) return;
            if (_visited.Count >= MAX_ITTERATIONS_PER_TICK || _visited.Contains(next))
            {
                _nextStateId = next;
                _nextStateArgs = args;
                return;
            }
            _visited.Add(next);
            SwitchToState(next, args);
        }
    }

    /// <summary>Leaves the current state and enters <paramref name="nextId"/>; nothing changes when either is unknown.</summary>
    public bool SwitchToState(string nextId, IMobStateExtraArgs? args)
    {
        _states.TryGetValue(_currentStateId, out var current);
        if (!_states.TryGetValue(nextId, out var next) || (current == null && MobStateIds.HasValue(_currentStateId)))
        {
            Debugger.LogError("Error: '" + Name + "' can't make transition to " + nextId);
            return false;
        }
        current?.Exit();
        next.Enter(args);
        _currentStateId = nextId;
        _switches++;
        _context?.State.Dispatcher.StateChanged(_currentStateId);
        return true;
    }
}

/// <summary>One state of a mob: its id and the listeners on its object (not its children), in component order.</summary>
public class MobStateNode : Component
{
    private MobContext? _context;
    private IMobStateEnterListener[] _enter = [];
    private IMobStateExitListener[] _exit = [];
    private IMobStateTickListener[] _tick = [];
    private IMobStatePredictor[] _predictors = [];

    public string StateId { get; set; } = MobStateIds.None;

    public MobContext? Context => _context;

    /// <summary>Collects the enabled listeners of the state's object and hands the context to those that want it.</summary>
    public void Init(MobContext context)
    {
        _context = context;
        var components = ComponentExtractorUtil.GetEnabledOn(SceneObject);
        _enter = ComponentExtractorUtil.Extract<IMobStateEnterListener>(components);
        _exit = ComponentExtractorUtil.Extract<IMobStateExitListener>(components);
        _tick = ComponentExtractorUtil.Extract<IMobStateTickListener>(components);
        _predictors = ComponentExtractorUtil.Extract<IMobStatePredictor>(components);
        foreach (var user in ComponentExtractorUtil.Extract<IMobStateContextUser>(components)) user.SetupContext(context);
    }

    public void Tick(float dt)
    {
        var tick = _tick;
        for (var i = 0; i < tick.Length; i++) tick[i].OnTick(dt);
    }

    /// <summary>Pops every predictor, in order; the first that answers supplies the next state, the others' answers are lost.</summary>
    public bool TryGetNextState(out string nextState, out IMobStateExtraArgs? args)
    {
        nextState = string.Empty;
        args = null;
        var found = false;
        var predictors = _predictors;
        for (var i = 0; i < predictors.Length; i++)
        {
            if (!predictors[i].TryPopNextState(out var state, out var stateArgs) || found) continue;
            found = true;
            nextState = state;
            args = stateArgs;
        }
        return found;
    }

    public void Enter(IMobStateExtraArgs? args)
    {
        var enter = _enter;
        for (var i = 0; i < enter.Length; i++) enter[i].OnEnter(args);
    }

    public void Exit()
    {
        var exit = _exit;
        for (var i = 0; i < exit.Length; i++) exit[i].OnExit();
    }
}

/// <summary>
/// Routes a mob's hits (preprocessors, then appliers, each in order, on one copy of the hit), state changes, frame ticks and
/// end to the enabled components of the mob's root object and of its active direct children, in hierarchy order.
/// </summary>
public class MobComponentDispatcher : Component, IMobComponentDispatcher
{
    private IMobHitPreprocessor[] _preprocessors = [];
    private IMobHitApplier[] _appliers = [];
    private IMobNewStateListener[] _stateListeners = [];
    private IMobStateTickListener[] _tickListeners = [];
    private IMobDestroyListener[] _destroyListeners = [];
    private bool _initialized;
    private MobContext? _context;

    /// <summary>The mob's root object; its own object when not set.</summary>
    public SceneObject? Root { get; set; }

    public bool IsInitialized => _initialized;

    public void Init(MobContext context)
    {
        if (_initialized) return;
        _context = context;
        var components = new List<Component>();
        try
        {
            var root = Root ?? SceneObject;
            components.AddRange(ComponentExtractorUtil.GetEnabledOn(root));
            for (var i = 0; i < root.ChildCount; i++)
            {
                var child = root.GetChild(i);
                if (child.ActiveSelf) components.AddRange(ComponentExtractorUtil.GetEnabledOn(child));
            }
            _preprocessors = ComponentExtractorUtil.Extract<IMobHitPreprocessor>(components);
            _appliers = ComponentExtractorUtil.Extract<IMobHitApplier>(components);
            _stateListeners = ComponentExtractorUtil.Extract<IMobNewStateListener>(components);
            _tickListeners = ComponentExtractorUtil.Extract<IMobStateTickListener>(components);
            _destroyListeners = ComponentExtractorUtil.Extract<IMobDestroyListener>(components);
            foreach (var user in ComponentExtractorUtil.Extract<IMobStateContextUser>(components)) user.SetupContext(context);
        }
        catch (Exception e)
        {
            Debugger.LogError("Got exception: " + e);
        }
        _initialized = true;
    }

    public void ApplyDamage(Damage damage)
    {
        var preprocessors = _preprocessors;
        for (var i = 0; i < preprocessors.Length; i++) preprocessors[i].PreprocessorDamage(ref damage);
        var appliers = _appliers;
        for (var i = 0; i < appliers.Length; i++) appliers[i].ApplyDamage(ref damage);
    }

    public void StateChanged(string nextState)
    {
        var listeners = _stateListeners;
        for (var i = 0; i < listeners.Length; i++) listeners[i].OnStateChanged(nextState);
    }

    public void OnTick(float dt)
    {
        var listeners = _tickListeners;
        for (var i = 0; i < listeners.Length; i++) listeners[i].OnTick(dt);
    }

    /// <summary>Tells every destroy listener; the host calls it when the mob is destroyed, and the engine when this component is.</summary>
    public void Teardown()
    {
        var listeners = _destroyListeners;
        for (var i = 0; i < listeners.Length; i++) listeners[i].OnDispose();
    }

    void IMobComponentDispatcher.OnDestroy() => Teardown();

    protected override void OnDestroy() => Teardown();
}

/// <summary>
/// The base of every transition condition: as a tick listener of its state it tests <see cref="IsCanSwitch(float, out IMobStateExtraArgs)"/>
/// and latches a request; as a predictor it hands the latched request (to <see cref="NextState"/>) over once.
/// </summary>
public abstract class AMobStateSwitchIf : Component, IMobStateContextUser, IMobStateTickListener, IMobStatePredictor
{
    private bool _isReadyToSwitch;
    private IMobStateExtraArgs? _nextStateArgs;

    /// <summary>The state to go to.</summary>
    public string NextState { get; set; } = MobStateIds.None;

    protected MobContext? Context { get; private set; }

    public virtual void SetupContext(MobContext context)
    {
        Context = context;
        _isReadyToSwitch = false;
        _nextStateArgs = null;
    }

    public virtual bool IsCanSwitch(float dt) => false;

    public virtual bool IsCanSwitch(float dt, out IMobStateExtraArgs? args)
    {
        args = null;
        return IsCanSwitch(dt);
    }

    public void OnTick(float dt)
    {
        if (!IsCanSwitch(dt, out var args)) return;
        _isReadyToSwitch = true;
        _nextStateArgs = args;
    }

    public bool TryPopNextState(out string nextState, out IMobStateExtraArgs? nextStateArgs)
    {
        if (!_isReadyToSwitch)
        {
            nextState = string.Empty;
            nextStateArgs = null;
            return false;
        }
        nextState = NextState;
        nextStateArgs = _nextStateArgs;
        _isReadyToSwitch = false;
        _nextStateArgs = null;
        return true;
    }
}
