using System.Text;

namespace Orv.Engine.Animation;

public enum AnimatorParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,
    Trigger = 9,
}

public enum AnimatorConditionMode
{
    /// <summary>A bool or trigger is set.</summary>
    If = 1,

    /// <summary>A bool is not set.</summary>
    IfNot = 2,

    Greater = 3,
    Less = 4,
    Equals = 6,
    NotEqual = 7,
}

/// <summary>A named parameter of a controller and its starting value.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0f)
{
    public int NameHash { get; } = AnimatorHash.Of(Name);
}

public sealed record AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);

/// <summary>
/// A transition from a state (or from any state of its layer) to <see cref="Destination"/>: taken when every
/// condition holds and, with <see cref="HasExitTime"/>, once the source has reached <see cref="ExitTime"/>
/// (for an exit time below 1, at that point of every loop); it blends over <see cref="Duration"/> seconds and
/// starts the destination at <see cref="Offset"/> (normalised).
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorStateTransition(AnimatorState destination) => Destination = destination;

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public bool HasExitTime { get; set; }

    public float ExitTime { get; set; } = 1f;

    /// <summary>Blend time in seconds.</summary>
    public float Duration { get; set; } = 0.25f;

    public float Offset { get; set; }

    /// <summary>For any-state transitions: whether it may restart the destination while it plays.</summary>
    public bool CanTransitionToSelf { get; set; } = true;

    public AnimatorStateTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorStateTransition AfterExitTime(float exitTime)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    public AnimatorStateTransition Blend(float seconds)
    {
        Duration = seconds;
        return this;
    }
}

/// <summary>A state of a layer: a clip (or none), a speed, an optional speed parameter, its transitions and behaviours.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> _transitions = new();
    private readonly List<Func<StateMachineBehaviour>> _behaviours = new();
    private string _tag = string.Empty;

    internal AnimatorState(AnimatorLayer layer, string name, AnimationClip? motion)
    {
        Layer = layer;
        Name = name;
        Motion = motion;
        FullPath = layer.Name + "." + name;
        FullPathHash = AnimatorHash.Of(FullPath);
        ShortNameHash = AnimatorHash.Of(name);
    }

    public AnimatorLayer Layer { get; }

    public string Name { get; }

    /// <summary>"Layer.State".</summary>
    public string FullPath { get; }

    public int FullPathHash { get; }

    public int ShortNameHash { get; }

    public AnimationClip? Motion { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter that multiplies <see cref="Speed"/>; none when null.</summary>
    public string? SpeedParameter { get; set; }

    public string Tag
    {
        get => _tag;
        set
        {
            _tag = value ?? string.Empty;
            TagHash = AnimatorHash.Of(_tag);
        }
    }

    public int TagHash { get; private set; } = AnimatorHash.Of(string.Empty);

    public IReadOnlyList<AnimatorStateTransition> Transitions => _transitions;

    public IReadOnlyList<Func<StateMachineBehaviour>> Behaviours => _behaviours;

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.Layer != Layer) throw new ArgumentException($"state {FullPath}: a transition stays within its layer.", nameof(destination));
        var t = new AnimatorStateTransition(destination);
        _transitions.Add(t);
        return t;
    }

    /// <summary>Adds a behaviour; each animator makes its own instance with <paramref name="factory"/>.</summary>
    public AnimatorState AddBehaviour(Func<StateMachineBehaviour> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        _behaviours.Add(factory);
        return this;
    }

    public AnimatorState AddBehaviour<T>() where T : StateMachineBehaviour, new() => AddBehaviour(static () => new T());

    public override string ToString() => FullPath;
}

/// <summary>A layer of a controller: its states (the first added is the default unless set), any-state transitions and weight.</summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorStateTransition> _anyState = new();
    private AnimatorState? _default;

    internal AnimatorLayer(string name, float defaultWeight)
    {
        Name = name;
        DefaultWeight = defaultWeight;
    }

    public string Name { get; }

    /// <summary>Weight at start (the first layer always counts with weight 1).</summary>
    public float DefaultWeight { get; set; }

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => _anyState;

    public AnimatorState? DefaultState
    {
        get => _default ?? (_states.Count > 0 ? _states[0] : null);
        set => _default = value;
    }

    public AnimatorState AddState(string name, AnimationClip? motion = null, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (_states.Any(s => s.Name == name)) throw new ArgumentException($"layer {Name}: state '{name}' exists already.", nameof(name));
        var state = new AnimatorState(this, name, motion) { Speed = speed };
        _states.Add(state);
        return state;
    }

    public AnimatorState? FindState(string name) => _states.FirstOrDefault(s => s.Name == name);

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.Layer != this) throw new ArgumentException($"layer {Name}: a transition stays within its layer.", nameof(destination));
        var t = new AnimatorStateTransition(destination);
        _anyState.Add(t);
        return t;
    }
}

/// <summary>What an <see cref="Animator"/> runs: a controller, or an override of one.</summary>
public abstract class RuntimeAnimatorController
{
    public abstract string Name { get; }

    /// <summary>The controller holding the layers, states and parameters.</summary>
    public abstract AnimatorController Graph { get; }

    /// <summary>Changes whenever the clips that <see cref="ResolveClip"/> answers change.</summary>
    public abstract int Version { get; }

    /// <summary>The clip to play in place of <paramref name="clip"/>.</summary>
    public abstract AnimationClip? ResolveClip(AnimationClip? clip);
}

/// <summary>
/// An animation controller as data: parameters and layers of states joined by transitions. Checked when an
/// animator takes it (<see cref="Validate"/>), with errors naming the controller, the state and the field.
/// </summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorLayer> _layers = new();

    public AnimatorController(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
    }

    public override string Name { get; }

    public override AnimatorController Graph => this;

    public override int Version => 0;

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    public override AnimationClip? ResolveClip(AnimationClip? clip) => clip;

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (_parameters.Any(p => p.Name == name)) throw new ArgumentException($"controller {Name}: parameter '{name}' exists already.", nameof(name));
        _parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }

    public AnimatorLayer AddLayer(string name, float defaultWeight = 1f)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (_layers.Any(l => l.Name == name)) throw new ArgumentException($"controller {Name}: layer '{name}' exists already.", nameof(name));
        var layer = new AnimatorLayer(name, defaultWeight);
        _layers.Add(layer);
        return layer;
    }

    /// <summary>Every clip of the controller's states, once each.</summary>
    public IEnumerable<AnimationClip> Clips => _layers.SelectMany(l => l.States).Select(s => s.Motion).OfType<AnimationClip>().Distinct();

    /// <summary>Throws naming the first fault: a layer without states, or a condition or speed parameter that is unknown or of the wrong type.</summary>
    public void Validate()
    {
        if (_layers.Count == 0) throw new InvalidOperationException($"controller {Name}: has no layers.");
        foreach (var layer in _layers)
        {
            if (layer.States.Count == 0) throw new InvalidOperationException($"controller {Name}: layer {layer.Name}: has no states.");
            foreach (var t in layer.AnyStateTransitions) Check(t, layer.Name + ".AnyState");
            foreach (var state in layer.States)
            {
                if (state.SpeedParameter != null)
                {
                    var p = _parameters.FirstOrDefault(x => x.Name == state.SpeedParameter)
                        ?? throw new InvalidOperationException($"controller {Name}: state {state.FullPath}: field speedParameter: references unknown parameter '{state.SpeedParameter}'.");
                    if (p.Type != AnimatorParameterType.Float)
                        throw new InvalidOperationException($"controller {Name}: state {state.FullPath}: field speedParameter: parameter '{p.Name}' is not a float.");
                }
                foreach (var t in state.Transitions) Check(t, state.FullPath);
            }
        }
    }

    private void Check(AnimatorStateTransition t, string source)
    {
        foreach (var c in t.Conditions)
        {
            var p = _parameters.FirstOrDefault(x => x.Name == c.Parameter)
                ?? throw new InvalidOperationException($"controller {Name}: state {source}: transition to {t.Destination.Name}: field conditions: references unknown parameter '{c.Parameter}'.");
            var ok = c.Mode switch
            {
                AnimatorConditionMode.If => p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
                AnimatorConditionMode.IfNot => p.Type == AnimatorParameterType.Bool,
                AnimatorConditionMode.Greater or AnimatorConditionMode.Less => p.Type is AnimatorParameterType.Float or AnimatorParameterType.Int,
                _ => p.Type == AnimatorParameterType.Int,
            };
            if (!ok) throw new InvalidOperationException($"controller {Name}: state {source}: transition to {t.Destination.Name}: field conditions: mode {c.Mode} does not apply to {p.Type} parameter '{p.Name}'.");
        }
    }
}

/// <summary>A controller whose clips are swapped for others by the original clip's name; the graph stays the base one.</summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    private readonly Dictionary<string, AnimationClip?> _overrides = new(StringComparer.Ordinal);
    private int _version;

    public AnimatorOverrideController(AnimatorController baseController, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(baseController);
        BaseController = baseController;
        Name = name ?? baseController.Name + " (override)";
    }

    public AnimatorController BaseController { get; }

    public override string Name { get; }

    public override AnimatorController Graph => BaseController;

    public override int Version => _version;

    /// <summary>The clip playing in place of the base clip named <paramref name="originalClipName"/>; null removes the override.</summary>
    public AnimationClip? this[string originalClipName]
    {
        get => _overrides.TryGetValue(originalClipName, out var c) ? c : null;
        set
        {
            if (value == null) _overrides.Remove(originalClipName);
            else _overrides[originalClipName] = value;
            _version++;
        }
    }

    public AnimationClip? this[AnimationClip original]
    {
        get => this[original.Name];
        set => this[original.Name] = value;
    }

    public override AnimationClip? ResolveClip(AnimationClip? clip) =>
        clip != null && _overrides.TryGetValue(clip.Name, out var replacement) && replacement != null ? replacement : clip;
}
