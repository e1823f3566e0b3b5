using Orv.Engine.Animation;
using Orv.SimpleDebugger.Runtime;

namespace Orv.AnimatorEvents.Runtime;

/// <summary>
/// One state of an animator, named by its full path ("Base Layer.attack") and found by its name hash, with the handlers
/// registered for it: timed events (in insertion order, which is firing order), enter, leave and continual handlers.
/// Equal to another state of the same hash.
/// </summary>
public sealed class AnimatorEventState : IEquatable<AnimatorEventState>
{
    public const string UNKNOWN_PATH = "[UNKNOWN]";

    private readonly string _fullPath;
    private readonly List<Event> _events = new();
    private readonly List<IAnimatorEvent> _enterEvents = new();
    private readonly List<IAnimatorEvent> _leaveEvents = new();
    private readonly List<IAnimatorEvent> _continualEvents = new();

    public AnimatorEventState(string fullPath) : this(fullPath, AnimatorHash.Of(fullPath))
    {
    }

    public AnimatorEventState(string fullPath, int fullPathHash)
    {
        _fullPath = fullPath;
        FullPathHash = fullPathHash;
    }

    public int FullPathHash { get; }

    public string FullPath => _fullPath;

    public void AddEnterEvent(IAnimatorEvent handler) => _enterEvents.Add(handler);

    public void AddLeaveEvent(IAnimatorEvent handler) => _leaveEvents.Add(handler);

    public void AddEvent(float normalizedTime, IAnimatorEvent handler) => _events.Add(new Event(normalizedTime, handler));

    public void AddContinualEvent(IAnimatorEvent handler) => _continualEvents.Add(handler);

    /// <summary>Whether one of the timed events has exactly this handler.</summary>
    public bool HasEvent(IAnimatorEvent handler)
    {
        foreach (var e in _events)
        {
            if (ReferenceEquals(e.EventHandler, handler)) return true;
        }
        return false;
    }

    public void RemoveEvent(IAnimatorEvent handler) => _events.RemoveAll(e => ReferenceEquals(e.EventHandler, handler));

    public void RemoveEnterEvent(IAnimatorEvent handler) => _enterEvents.RemoveAll(h => ReferenceEquals(h, handler));

    public void RemoveLeaveEvent(IAnimatorEvent handler) => _leaveEvents.RemoveAll(h => ReferenceEquals(h, handler));

    public void RemoveContinualEvent(IAnimatorEvent handler) => _continualEvents.RemoveAll(h => ReferenceEquals(h, handler));

    public void FireEnterEvents() => FireAll(_enterEvents);

    public void FireLeaveEvents() => FireAll(_leaveEvents);

    /// <summary>The events passed from <paramref name="startTime"/> to <paramref name="endTime"/>; a start after the end is a loop's wrap.</summary>
    public void FireStateEvents(float startTime, float endTime)
    {
        if (startTime < 0f || endTime < 0f)
            Debugger.LogError("State: " + _fullPath + ", fullPathHash: " + FullPathHash + ". Start time: " + startTime + ", end time: " + endTime);
        if (startTime > endTime)
        {
            FireStateEventsNoLoop(startTime, 1f);
            FireStateEventsNoLoop(0f, endTime);
        }
        else
        {
            FireStateEventsNoLoop(startTime, endTime);
        }
    }

    /// <summary>
    /// Timed events at a point in [start, end) (or at a negative time: every update), then every continual handler with
    /// <paramref name="endTime"/>.
    /// </summary>
    public void FireStateEventsNoLoop(float startTime, float endTime)
    {
        var count = _events.Count;
        for (var i = 0; i < count && i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.NormalizedTime < 0f || (startTime <= e.NormalizedTime && e.NormalizedTime < endTime)) e.EventHandler.Invoke();
        }
        for (var i = 0; i < _continualEvents.Count; i++)
        {
            var handler = _continualEvents[i];
            if (handler is IContinualAnimatorEventHandler continual) continual.Invoke(endTime);
            else handler.Invoke();
        }
    }

    private static void FireAll(List<IAnimatorEvent> handlers)
    {
        for (var i = 0; i < handlers.Count; i++) handlers[i].Invoke();
    }

    public bool Equals(AnimatorEventState? other) => other is not null && other.GetType() == GetType() && other.FullPathHash == FullPathHash;

    public override bool Equals(object? obj) => Equals(obj as AnimatorEventState);

    public override int GetHashCode() => FullPathHash;

    public static bool operator ==(AnimatorEventState? a, AnimatorEventState? b) => a is null ? b is null : a.Equals(b);

    public static bool operator !=(AnimatorEventState? a, AnimatorEventState? b) => !(a == b);

    public override string ToString() => _fullPath;

    private readonly record struct Event(float NormalizedTime, IAnimatorEvent EventHandler);
}

/// <summary>One tracked occurrence of a state on a layer: the state and the normalized time seen at its last update.</summary>
public sealed class AnimatorStateUpdateInfo
{
    private AnimatorEventState? _animatorState;
    private float _normalizedTime;

    public AnimatorEventState? State => _animatorState;

    public float NormalizedTime => _normalizedTime;

    public void Init(AnimatorEventState state)
    {
        _animatorState = state;
        _normalizedTime = 0f;
    }

    public void Enter()
    {
        _animatorState?.FireEnterEvents();
        _normalizedTime = 0f;
    }

    public void Leave() => _animatorState?.FireLeaveEvents();

    /// <summary>Fires what was passed since the last update; a looping state is measured by the fractions of both times.</summary>
    public void Update(float normalizedTime, bool loop)
    {
        var start = _normalizedTime;
        var end = normalizedTime;
        if (loop)
        {
            start -= MathF.Truncate(start);
            end -= MathF.Truncate(end);
        }
        _animatorState?.FireStateEvents(start, end);
        _normalizedTime = normalizedTime;
    }

    /// <summary>The report is of this occurrence: the same state, and its time has not gone back (a restart is a new occurrence).</summary>
    public bool IsThisState(AnimatorStateReport report) =>
        _animatorState != null && _animatorState.FullPathHash == report.FullPathHash && report.NormalizedTime >= _normalizedTime;
}

/// <summary>
/// One layer of an animator: the occurrence being played and, during a transition, the one being blended in. Occurrences
/// come from a pool of three, taken in turn, so a running layer allocates nothing.
/// </summary>
public sealed class AnimatorEventLayer
{
    private readonly Dictionary<int, AnimatorEventState> _states;
    private readonly AnimatorStateUpdateInfo[] _pool = [new(), new(), new()];
    private int _lastUsedPoolIndex = -1;

    public AnimatorEventLayer(Dictionary<int, AnimatorEventState> states) => _states = states;

    public AnimatorStateUpdateInfo? CurrentState { get; private set; }

    public AnimatorStateUpdateInfo? NextState { get; private set; }

    /// <summary>The layer plays one state (no transition).</summary>
    public void Update(AnimatorStateReport current)
    {
        if (CurrentState != null)
        {
            if (CurrentState.IsThisState(current))
            {
                CurrentState.Update(current.NormalizedTime, current.Loop);
                return;
            }
            CurrentState.Leave();
        }
        if (NextState != null)
        {
            if (NextState.IsThisState(current))
            {
                // The transition has just finished.
                CurrentState = NextState;
                NextState = null;
                CurrentState.Update(current.NormalizedTime, current.Loop);
                return;
            }
            NextState.Leave();
            NextState = null;
        }
        CurrentState = Create(current);
        CurrentState.Enter();
        CurrentState.Update(current.NormalizedTime, current.Loop);
    }

    /// <summary>The layer blends from <paramref name="current"/> to <paramref name="next"/>.</summary>
    public void Update(AnimatorStateReport current, AnimatorStateReport next)
    {
        if (NextState != null)
        {
            if (CurrentState != null && CurrentState.IsThisState(current) && NextState.IsThisState(next))
            {
                CurrentState.Update(current.NormalizedTime, current.Loop);
                NextState.Update(next.NormalizedTime, next.Loop);
                return;
            }
            if (NextState.IsThisState(current))
            {
                // A new transition starts from the state that was being blended in.
                CurrentState?.Leave();
                CurrentState = NextState;
            }
            else
            {
                // The transition was interrupted or replaced.
                CurrentState?.Leave();
                NextState.Leave();
                CurrentState = Create(current);
                CurrentState.Enter();
            }
        }
        else if (CurrentState != null)
        {
            if (!CurrentState.IsThisState(current))
            {
                CurrentState.Leave();
                CurrentState = Create(current);
                CurrentState.Enter();
                CurrentState.Update(current.NormalizedTime, current.Loop);
                NextState = Create(next);
                NextState.Enter();
                NextState.Update(next.NormalizedTime, next.Loop);
                return;
            }
        }
        else
        {
            CurrentState = Create(current);
            CurrentState.Enter();
        }
        NextState = Create(next);
        NextState.Enter();
        CurrentState!.Update(current.NormalizedTime, current.Loop);
        NextState.Update(next.NormalizedTime, next.Loop);
    }

    private AnimatorStateUpdateInfo Create(AnimatorStateReport report)
    {
        if (!_states.TryGetValue(report.FullPathHash, out var state))
        {
            state = new AnimatorEventState(AnimatorEventState.UNKNOWN_PATH, report.FullPathHash);
            _states[report.FullPathHash] = state;
        }
        _lastUsedPoolIndex = (_lastUsedPoolIndex + 1) % _pool.Length;
        var info = _pool[_lastUsedPoolIndex];
        info.Init(state);
        return info;
    }
}

/// <summary>
/// Calls the handlers registered for an animator's states as it plays them. Once per frame (<see cref="Update"/>) every
/// layer's report is read: enter handlers run when a state begins (for the destination of a transition, when the blend
/// begins), leave handlers when it ends (for the source of a transition, after the blend), timed handlers when its
/// normalized time passes their point (start inclusive, end exclusive; a looping state wraps at 1) and continual
/// handlers on every update. Per layer in index order; during a blend the current state's before the next one's; per
/// state timed handlers before continual ones. States are named by full path and found by its name hash.
/// </summary>
public sealed class AnimatorEventDispatcher
{
    private readonly IAnimatorStateSource _animator;
    private readonly Dictionary<int, AnimatorEventState> _states = new();
    private readonly Dictionary<int, bool> _flags = new();
    private readonly AnimatorEventLayer[] _layers;

    /// <summary>Watches the layers the animator has now; layers added later are not watched.</summary>
    public AnimatorEventDispatcher(IAnimatorStateSource animator)
    {
        _animator = animator;
        _layers = new AnimatorEventLayer[animator.LayerCount];
        for (var i = 0; i < _layers.Length; i++) _layers[i] = new AnimatorEventLayer(_states);
    }

    public IReadOnlyList<AnimatorEventLayer> Layers => _layers;

    /// <summary>A flag stored here and written to the animator's bool parameter of that name; never set reads false.</summary>
    public bool this[string flagName]
    {
        get => this[AnimatorHash.Of(flagName)];
        set => this[AnimatorHash.Of(flagName)] = value;
    }

    public bool this[int nameHash]
    {
        get => _flags.TryGetValue(nameHash, out var value) && value;
        set
        {
            _flags[nameHash] = value;
            _animator.SetBool(nameHash, value);
        }
    }

    public void AddEnterEvent(string fullPath, IAnimatorEvent handler) => GetOrCreateState(fullPath).AddEnterEvent(handler);

    public void AddLeaveEvent(string fullPath, IAnimatorEvent handler) => GetOrCreateState(fullPath).AddLeaveEvent(handler);

    public void AddEvent(string fullPath, float normalizedTime, IAnimatorEvent handler) => GetOrCreateState(fullPath).AddEvent(normalizedTime, handler);

    /// <summary>Takes only a scene entry whose handler is set, and registers that handler (not the entry).</summary>
    public void AddContinualEvent(string fullPath, IAnimatorEvent handler)
    {
        if (handler is not IAnimatorEventEntry { Handler: { } component }) return;
        GetOrCreateState(fullPath).AddContinualEvent(component);
    }

    /// <summary>Whether a timed event of that state has exactly this handler (enter, leave and continual handlers are not looked at).</summary>
    public bool HasEvent(string fullPath, IAnimatorEvent handler) => TryGetState(fullPath, out var state) && state.HasEvent(handler);

    public void RemoveEvent(string fullPath, IAnimatorEvent handler)
    {
        if (TryGetState(fullPath, out var state)) state.RemoveEvent(handler);
    }

    public void RemoveEnterEvent(string fullPath, IAnimatorEvent handler)
    {
        if (TryGetState(fullPath, out var state)) state.RemoveEnterEvent(handler);
    }

    public void RemoveLeaveEvent(string fullPath, IAnimatorEvent handler)
    {
        if (TryGetState(fullPath, out var state)) state.RemoveLeaveEvent(handler);
    }

    public bool TryGetState(string fullPath, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AnimatorEventState? state) =>
        _states.TryGetValue(AnimatorHash.Of(fullPath), out state);

    public AnimatorEventState GetOrCreateState(string fullPath)
    {
        var hash = AnimatorHash.Of(fullPath);
        if (_states.TryGetValue(hash, out var state)) return state;
        state = new AnimatorEventState(fullPath, hash);
        _states[hash] = state;
        return state;
    }

    /// <summary>Whether the state some layer plays now is that one.</summary>
    public bool IsInState(string fullPath)
    {
        var state = GetOrCreateState(fullPath);
        foreach (var layer in _layers)
        {
            if (layer.CurrentState?.State?.FullPathHash == state.FullPathHash) return true;
        }
        return false;
    }

    /// <summary>One dispatch step; its owner calls it once per frame.</summary>
    public void Update()
    {
        var count = Math.Min(_animator.LayerCount, _layers.Length);
        for (var i = 0; i < count; i++)
        {
            var current = _animator.GetCurrentState(i);
            if (_animator.IsInTransition(i)) _layers[i].Update(current, _animator.GetNextState(i));
            else _layers[i].Update(current);
        }
    }
}
