using System.Numerics;

namespace Orv.Engine.Animation;

/// <summary>Which clock an animator runs on.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time.</summary>
    Normal = 0,

    /// <summary>Real time, unaffected by the time scale.</summary>
    UnscaledTime = 2,
}

/// <summary>
/// Plays a controller on its object's parts. Each frame (the animation system steps every enabled animator in
/// <see cref="Systems.WorldPhase.Update"/>) every layer, in order:
/// <list type="number">
/// <item>advances its current state (and the state it is blending to) by the frame time × animator speed × state
///   speed ÷ clip length, in normalised time that keeps growing across loops;</item>
/// <item>fires the clip events passed in that window, start inclusive on a state's first frame, end inclusive:
///   an event at 0.9 of a looping clip fires once per loop, also when one frame crosses the loop end;</item>
/// <item>runs the state behaviours' update hooks;</item>
/// <item>ends a running blend whose time is up (the old state's exit hooks run);</item>
/// <item>when not blending, takes the first transition (any-state ones first) whose conditions hold and whose exit
///   time was reached; its triggers are consumed and the destination's enter hooks run.</item>
/// </list>
/// Then the parts are posed: layers in order, each blending its current and next clip by the blend's progress and
/// laid over the layers below by its weight. <see cref="Play(string, int, float)"/> and
/// <see cref="CrossFade(string, float, int, float)"/> take effect at once in the reports.
/// </summary>
public sealed class Animator : Component
{
    private RuntimeAnimatorController? _controller;
    private int _clipVersion = int.MinValue;
    private bool _clipsBound;
    private bool _wasEnabledBefore;

    private AnimatorParameter[] _parameters = Array.Empty<AnimatorParameter>();
    private float[] _values = Array.Empty<float>();
    private float[] _dampVelocity = Array.Empty<float>();
    private readonly Dictionary<int, int> _parameterIndex = new();

    private LayerRun[] _layers = Array.Empty<LayerRun>();
    private readonly Dictionary<int, (int Layer, StateRun State)> _stateByHash = new();

    private ClipChannel[] _channels = Array.Empty<ClipChannel>();
    private Vector4[] _acc = Array.Empty<Vector4>();
    private Vector4[] _layerValue = Array.Empty<Vector4>();
    private int[] _stamp = Array.Empty<int>();
    private int[] _nextStamp = Array.Empty<int>();
    private int[] _touched = Array.Empty<int>();
    private int _generation;
    private readonly AnimationEventReceivers _receivers = new();

    /// <summary>The controller played; setting it starts every layer in its default state with default parameters.</summary>
    public RuntimeAnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            BindGraph();
        }
    }

    /// <summary>Multiplies the playback speed of every layer.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorCullingMode CullingMode { get; set; }

    /// <summary>Whether anything sees the animated model (the renderer clears it for models off screen).</summary>
    public bool IsVisible { get; set; } = true;

    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>When false (the default) switching the animator off and on again starts it over from the default states and parameters.</summary>
    public bool KeepStateOnDisable { get; set; }

    /// <summary>When false clip events are not fired.</summary>
    public bool FireEvents { get; set; } = true;

    public int LayerCount => _layers.Length;

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public static int StringToHash(string name) => AnimatorHash.Of(name);

    // ---- parameters ----

    public bool HasParameter(string name) => _parameterIndex.ContainsKey(AnimatorHash.Of(name));

    public float GetFloat(string name) => GetFloat(AnimatorHash.Of(name));

    public float GetFloat(int hash) => Index(hash) is var i and >= 0 ? _values[i] : 0f;

    public void SetFloat(string name, float value) => SetFloat(AnimatorHash.Of(name), value);

    public void SetFloat(int hash, float value) => Set(hash, value, AnimatorParameterType.Float);

    /// <summary>Moves the float towards <paramref name="value"/>, reaching it in about <paramref name="dampTime"/> seconds (called each frame).</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) => SetFloat(AnimatorHash.Of(name), value, dampTime, deltaTime);

    public void SetFloat(int hash, float value, float dampTime, float deltaTime)
    {
        var i = Index(hash);
        if (i < 0 || _parameters[i].Type != AnimatorParameterType.Float) return;
        _values[i] = dampTime <= 0f ? value : MathEx.SmoothDamp(_values[i], value, ref _dampVelocity[i], dampTime, deltaTime);
    }

    public int GetInteger(string name) => GetInteger(AnimatorHash.Of(name));

    public int GetInteger(int hash) => Index(hash) is var i and >= 0 ? (int)_values[i] : 0;

    public void SetInteger(string name, int value) => SetInteger(AnimatorHash.Of(name), value);

    public void SetInteger(int hash, int value) => Set(hash, value, AnimatorParameterType.Int);

    public bool GetBool(string name) => GetBool(AnimatorHash.Of(name));

    public bool GetBool(int hash) => Index(hash) is var i and >= 0 && _values[i] != 0f;

    public void SetBool(string name, bool value) => SetBool(AnimatorHash.Of(name), value);

    public void SetBool(int hash, bool value) => Set(hash, value ? 1f : 0f, AnimatorParameterType.Bool);

    /// <summary>Sets a trigger; it stays set until a transition consumes it or it is reset.</summary>
    public void SetTrigger(string name) => SetTrigger(AnimatorHash.Of(name));

    public void SetTrigger(int hash) => Set(hash, 1f, AnimatorParameterType.Trigger);

    public void ResetTrigger(string name) => ResetTrigger(AnimatorHash.Of(name));

    public void ResetTrigger(int hash) => Set(hash, 0f, AnimatorParameterType.Trigger);

    private int Index(int hash) => _parameterIndex.TryGetValue(hash, out var i) ? i : -1;

    private void Set(int hash, float value, AnimatorParameterType type)
    {
        var i = Index(hash);
        if (i < 0) return;
        var actual = _parameters[i].Type;
        // Bools and triggers share their setters, as do the numbers.
        var fits = actual == type
            || (type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger && actual is AnimatorParameterType.Bool or AnimatorParameterType.Trigger)
            || (type is AnimatorParameterType.Float or AnimatorParameterType.Int && actual is AnimatorParameterType.Float or AnimatorParameterType.Int);
        if (!fits) return;
        _values[i] = actual == AnimatorParameterType.Int ? MathF.Round(value) : value;
    }

    // ---- layers and states ----

    public int GetLayerIndex(string layerName)
    {
        for (var i = 0; i < _layers.Length; i++) if (_layers[i].Def.Name == layerName) return i;
        return -1;
    }

    public string GetLayerName(int layerIndex) => Layer(layerIndex).Def.Name;

    public float GetLayerWeight(int layerIndex) => layerIndex == 0 ? 1f : Layer(layerIndex).Weight;

    public void SetLayerWeight(int layerIndex, float weight) => Layer(layerIndex).Weight = MathEx.Clamp01(weight);

    /// <summary>True when <paramref name="layerIndex"/> has a state of that full-path or short-name hash.</summary>
    public bool HasState(int layerIndex, int stateHash) => _stateByHash.TryGetValue(stateHash, out var s) && s.Layer == layerIndex;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        var l = Layer(layerIndex);
        return Info(l.Current, l.CurNorm);
    }

    /// <summary>The state the layer blends to; an invalid report when it is not blending.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        var l = Layer(layerIndex);
        return l.Next == null ? default : Info(l.Next, l.NextNorm);
    }

    public bool IsInTransition(int layerIndex) => Layer(layerIndex).Next != null;

    public AnimatorTransitionInfo GetAnimatorTransitionInfo(int layerIndex)
    {
        var l = Layer(layerIndex);
        if (l.Next == null) return default;
        return new AnimatorTransitionInfo(l.TransDuration > 0f ? MathEx.Clamp01(l.TransElapsed / l.TransDuration) : 1f, l.TransDuration, l.TransAny, l.Next.Def.FullPathHash);
    }

    /// <summary>The behaviour of type <typeparamref name="T"/> of any state, or null.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        foreach (var layer in _layers)
        foreach (var s in layer.States)
        foreach (var b in s.Behaviours)
            if (b is T t) return t;
        return null;
    }

    /// <summary>Every behaviour of type <typeparamref name="T"/>, of every state (each state has its own).</summary>
    public IEnumerable<T> GetBehaviours<T>() where T : StateMachineBehaviour
    {
        foreach (var layer in _layers)
        foreach (var s in layer.States)
        foreach (var b in s.Behaviours)
            if (b is T t) yield return t;
    }

    /// <summary>Plays a state at once: from <paramref name="normalizedTime"/>, or, when it is left out, from the start unless the state already plays.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) => Play(AnimatorHash.Of(stateName), layer, normalizedTime);

    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!Find(stateHash, layer, out var l, out var state)) return;
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (l.Current == state && l.Next == null) return;
            normalizedTime = 0f;
        }
        if (l.Next != null)
        {
            ExitHooks(l, l.Next, l.NextNorm);
            l.Next = null;
        }
        ExitHooks(l, l.Current, l.CurNorm);
        l.Current = state;
        l.CurNorm = l.CurPrev = normalizedTime;
        l.CurFresh = true;
        EnterHooks(l, state, normalizedTime);
    }

    /// <summary>Blends to a state over <paramref name="normalizedDuration"/> of the current state's length, starting it at <paramref name="normalizedOffset"/>.</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedOffset = 0f)
    {
        if (!Find(AnimatorHash.Of(stateName), layer, out var l, out var state)) return;
        BeginTransition(l, state, normalizedDuration * l.Current.Length, normalizedOffset, false);
    }

    /// <summary>Blends to a state over <paramref name="seconds"/>, starting it at <paramref name="normalizedOffset"/>.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedOffset = 0f) =>
        CrossFadeInFixedTime(AnimatorHash.Of(stateName), seconds, layer, normalizedOffset);

    public void CrossFadeInFixedTime(int stateHash, float seconds, int layer = -1, float normalizedOffset = 0f)
    {
        if (!Find(stateHash, layer, out var l, out var state)) return;
        BeginTransition(l, state, seconds, normalizedOffset, false);
    }

    /// <summary>Finds the animated parts again (after parts were added or replaced) and takes their current pose as the rest pose.</summary>
    public void Rebind() => _clipsBound = false;

    // ---- stepping ----

    /// <summary>Steps the animator by <paramref name="deltaTime"/> seconds (the animation system calls this each frame).</summary>
    public void Step(float deltaTime)
    {
        if (_controller == null || _layers.Length == 0) return;
        var culled = !IsVisible && CullingMode != AnimatorCullingMode.AlwaysAnimate;
        if (culled && CullingMode == AnimatorCullingMode.CullCompletely) return;
        if (!_clipsBound || _clipVersion != _controller.Version) BindClips();
        var dt = deltaTime * Speed;
        for (var i = 0; i < _layers.Length; i++) StepLayer(_layers[i], dt);
        if (!culled) Pose();
    }

    private void StepLayer(LayerRun l, float dt)
    {
        var cur = l.Current;
        l.CurPrev = l.CurNorm;
        l.CurNorm += dt * SpeedOf(cur) / cur.Length;
        var curFresh = l.CurFresh;
        l.CurFresh = false;
        if (l.Next != null)
        {
            l.NextPrev = l.NextNorm;
            l.NextNorm += dt * SpeedOf(l.Next) / l.Next.Length;
            l.TransElapsed += dt;
        }
        if (FireEvents)
        {
            Events(cur, l.CurPrev, l.CurNorm, curFresh);
            if (l.Next != null)
            {
                Events(l.Next, l.NextPrev, l.NextNorm, l.NextFresh);
                l.NextFresh = false;
            }
        }
        UpdateHooks(l, cur, l.CurNorm);
        if (l.Next != null) UpdateHooks(l, l.Next, l.NextNorm);
        if (l.Next != null && l.TransElapsed >= l.TransDuration - Epsilon) FinishTransition(l);
        if (l.Next == null && l.Current == cur) TryTransitions(l, curFresh);
    }

    private float SpeedOf(StateRun s)
    {
        var speed = s.Def.Speed;
        if (s.SpeedParameter >= 0) speed *= _values[s.SpeedParameter];
        return speed;
    }

    // Times summed frame by frame drift by a few ulps; every window is shifted by this much, so that consecutive
    // windows still tile the time line and a point is met in exactly one of them.
    private const float Epsilon = 1e-5f;

    private void Events(StateRun s, float prev, float now, bool fresh)
    {
        var clip = s.Clip;
        if (clip == null || clip.Events.Count == 0 || now < prev) return;
        var events = clip.Events;
        var low = fresh ? prev - Epsilon : prev + Epsilon;
        var high = now + Epsilon;
        if (clip.Loop)
        {
            var first = (int)MathF.Floor(low);
            var last = (int)MathF.Floor(high);
            for (var k = first; k <= last; k++)
            {
                for (var i = 0; i < events.Count; i++)
                {
                    var t = k + events[i].NormalizedTime;
                    if (t > low && t <= high) Fire(events[i]);
                }
            }
        }
        else
        {
            for (var i = 0; i < events.Count; i++)
            {
                var t = events[i].NormalizedTime;
                if (t > low && t <= high) Fire(events[i]);
            }
        }
    }

    private void Fire(AnimationEvent e)
    {
        try
        {
            _receivers.Fire(SceneObject, e);
        }
        catch (Exception ex)
        {
            World.ReportError(ex, this);
        }
    }

    private void TryTransitions(LayerRun l, bool fresh)
    {
        var any = l.AnyState;
        for (var i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (!t.Def.CanTransitionToSelf && t.Destination == l.Current) continue;
            if (Ready(t, l, fresh))
            {
                Take(l, t, true);
                return;
            }
        }
        var own = l.Current.Transitions;
        for (var i = 0; i < own.Length; i++)
        {
            if (!Ready(own[i], l, fresh)) continue;
            Take(l, own[i], false);
            return;
        }
    }

    private bool Ready(TransitionRun t, LayerRun l, bool fresh)
    {
        if (t.Def.HasExitTime)
        {
            var exit = t.Def.ExitTime;
            var loops = l.Current.Clip?.Loop ?? false;
            if (loops && exit < 1f)
            {
                // Reached at this point of any loop passed in this frame.
                var high = l.CurNorm + Epsilon;
                var at = MathF.Floor(high - exit) + exit;
                if (!(at > (fresh ? l.CurPrev - Epsilon : l.CurPrev + Epsilon))) return false;
            }
            else if (l.CurNorm < exit - Epsilon)
            {
                return false;
            }
        }
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Length; i++)
        {
            ref readonly var c = ref conditions[i];
            var v = _values[c.Parameter];
            var ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!ok) return false;
        }
        return t.Def.HasExitTime || conditions.Length > 0;
    }

    private void Take(LayerRun l, TransitionRun t, bool any)
    {
        foreach (var c in t.Conditions)
        {
            if (_parameters[c.Parameter].Type == AnimatorParameterType.Trigger) _values[c.Parameter] = 0f;
        }
        BeginTransition(l, t.Destination, t.Def.Duration, t.Def.Offset, any);
    }

    private void BeginTransition(LayerRun l, StateRun destination, float seconds, float offset, bool any)
    {
        if (l.Next != null)
        {
            // A new blend replaces a running one: the state it was heading to is left unreached.
            ExitHooks(l, l.Next, l.NextNorm);
            l.Next = null;
        }
        if (seconds <= 0f)
        {
            ExitHooks(l, l.Current, l.CurNorm);
            l.Current = destination;
            l.CurNorm = l.CurPrev = offset;
            l.CurFresh = true;
            EnterHooks(l, destination, offset);
            return;
        }
        l.Next = destination;
        l.NextNorm = l.NextPrev = offset;
        l.NextFresh = true;
        l.TransElapsed = 0f;
        l.TransDuration = seconds;
        l.TransAny = any;
        EnterHooks(l, destination, offset);
    }

    private void FinishTransition(LayerRun l)
    {
        var next = l.Next!;
        ExitHooks(l, l.Current, l.CurNorm);
        l.Current = next;
        l.CurNorm = l.NextNorm;
        l.CurPrev = l.NextPrev;
        l.CurFresh = l.NextFresh;
        l.Next = null;
    }

    private void EnterHooks(LayerRun l, StateRun s, float norm) => RunHooks(l, s, norm, 0);

    private void UpdateHooks(LayerRun l, StateRun s, float norm) => RunHooks(l, s, norm, 1);

    private void ExitHooks(LayerRun l, StateRun s, float norm) => RunHooks(l, s, norm, 2);

    private void RunHooks(LayerRun l, StateRun s, float norm, int hook)
    {
        var behaviours = s.Behaviours;
        if (behaviours.Length == 0) return;
        var info = Info(s, norm);
        for (var i = 0; i < behaviours.Length; i++)
        {
            try
            {
                if (hook == 0) behaviours[i].OnStateEnter(this, info, l.Index);
                else if (hook == 1) behaviours[i].OnStateUpdate(this, info, l.Index);
                else behaviours[i].OnStateExit(this, info, l.Index);
            }
            catch (Exception e)
            {
                World.ReportError(e, this);
            }
        }
    }

    private AnimatorStateInfo Info(StateRun s, float norm) => new(s.Def, norm, s.Length, SpeedOf(s) / (s.Def.Speed == 0f ? 1f : s.Def.Speed));

    private bool Find(int hash, int layer, out LayerRun l, out StateRun state)
    {
        l = null!;
        state = null!;
        if (!_stateByHash.TryGetValue(hash, out var found)) return false;
        if (layer >= 0 && found.Layer != layer)
        {
            // The short name may exist on several layers: look on the asked one.
            if ((uint)layer >= (uint)_layers.Length) return false;
            // A loop, not a query: its closure over the hash would be made on every call of Find.
            foreach (var s in _layers[layer].States)
            {
                if (s.Def.ShortNameHash != hash && s.Def.FullPathHash != hash) continue;
                l = _layers[layer];
                state = s;
                return true;
            }
            return false;
        }
        l = _layers[found.Layer];
        state = found.State;
        return true;
    }

    private LayerRun Layer(int index) =>
        (uint)index < (uint)_layers.Length ? _layers[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"The animator has {_layers.Length} layers.");

    // ---- posing ----

    private void Pose()
    {
        var channels = _channels;
        if (channels.Length == 0 && !HasSamplers()) return;
        for (var c = 0; c < channels.Length; c++) _acc[c] = channels[c].Rest;
        for (var li = 0; li < _layers.Length; li++)
        {
            var l = _layers[li];
            var w = li == 0 ? 1f : l.Weight;
            if (w <= 0f) continue;
            var gen = ++_generation;
            var touched = 0;
            touched = SampleInto(l.Current, l.CurNorm, gen, touched, 1f, false);
            if (l.Next != null)
            {
                var b = l.TransDuration > 0f ? MathEx.Clamp01(l.TransElapsed / l.TransDuration) : 1f;
                var before = touched;
                touched = SampleInto(l.Next, l.NextNorm, gen, touched, b, true);
                for (var i = 0; i < before; i++)
                {
                    var c = _touched[i];
                    if (_nextStamp[c] != gen) _layerValue[c] = Blend(channels[c].Property, _layerValue[c], _acc[c], b);
                }
            }
            for (var i = 0; i < touched; i++)
            {
                var c = _touched[i];
                _acc[c] = w >= 1f ? _layerValue[c] : Blend(channels[c].Property, _acc[c], _layerValue[c], w);
            }
        }
        for (var c = 0; c < channels.Length; c++) channels[c].Write(_acc[c]);
    }

    private bool HasSamplers()
    {
        foreach (var l in _layers) if (l.Current.Clip?.Sampler != null || l.Next?.Clip?.Sampler != null) return true;
        return false;
    }

    private int SampleInto(StateRun s, float norm, int gen, int touched, float blend, bool next)
    {
        var clip = s.Clip;
        if (clip == null) return touched;
        var local = clip.Loop ? norm - MathF.Floor(norm) : MathEx.Clamp01(norm);
        var time = local * clip.Length;
        if (!next || blend >= 0.5f) clip.Sampler?.Invoke(local);
        var curves = clip.Curves;
        var map = s.CurveChannels;
        for (var i = 0; i < map.Length; i++)
        {
            var c = map[i];
            if (c < 0) continue;
            var v = curves[i].Curve.Evaluate(time);
            if (!next)
            {
                _layerValue[c] = v;
                _stamp[c] = gen;
                _touched[touched++] = c;
                continue;
            }
            _nextStamp[c] = gen;
            if (_stamp[c] == gen)
            {
                _layerValue[c] = Blend(_channels[c].Property, _layerValue[c], v, blend);
            }
            else
            {
                _layerValue[c] = Blend(_channels[c].Property, _acc[c], v, blend);
                _stamp[c] = gen;
                _touched[touched++] = c;
            }
        }
        return touched;
    }

    private static Vector4 Blend(ClipProperty property, Vector4 a, Vector4 b, float t)
    {
        if (property != ClipProperty.Rotation) return Vector4.Lerp(a, b, t);
        var q = Quaternion.Slerp(Curve.AsQuaternion(a), Curve.AsQuaternion(b), t);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }

    // ---- binding ----

    private void BindGraph()
    {
        _parameterIndex.Clear();
        _stateByHash.Clear();
        _clipsBound = false;
        if (_controller == null)
        {
            _parameters = Array.Empty<AnimatorParameter>();
            _values = _dampVelocity = Array.Empty<float>();
            _layers = Array.Empty<LayerRun>();
            return;
        }
        var graph = _controller.Graph;
        graph.Validate();
        _parameters = graph.Parameters.ToArray();
        _values = new float[_parameters.Length];
        _dampVelocity = new float[_parameters.Length];
        for (var i = 0; i < _parameters.Length; i++) _parameterIndex[_parameters[i].NameHash] = i;
        _layers = new LayerRun[graph.Layers.Count];
        for (var li = 0; li < _layers.Length; li++)
        {
            var def = graph.Layers[li];
            var runs = new Dictionary<AnimatorState, StateRun>();
            foreach (var s in def.States)
            {
                var speedParameter = s.SpeedParameter == null ? -1 : _parameterIndex[AnimatorHash.Of(s.SpeedParameter)];
                runs[s] = new StateRun(s, speedParameter, s.Behaviours.Select(f => f()).ToArray());
            }
            foreach (var run in runs.Values)
            {
                run.Transitions = run.Def.Transitions.Select(t => Transition(t, runs)).ToArray();
                _stateByHash.TryAdd(run.Def.FullPathHash, (li, run));
                _stateByHash.TryAdd(run.Def.ShortNameHash, (li, run));
            }
            _layers[li] = new LayerRun(def, li, runs.Values.ToArray(), def.AnyStateTransitions.Select(t => Transition(t, runs)).ToArray(), runs[def.DefaultState!]);
        }
        ResetRuntime();
    }

    private TransitionRun Transition(AnimatorStateTransition t, Dictionary<AnimatorState, StateRun> runs) =>
        new(t, runs[t.Destination], t.Conditions.Select(c => new ConditionRun(_parameterIndex[AnimatorHash.Of(c.Parameter)], c.Mode, c.Threshold)).ToArray());

    private void ResetRuntime()
    {
        for (var i = 0; i < _parameters.Length; i++)
        {
            _values[i] = _parameters[i].Type == AnimatorParameterType.Trigger ? 0f : _parameters[i].DefaultValue;
            _dampVelocity[i] = 0f;
        }
        foreach (var l in _layers)
        {
            l.Weight = l.Def.DefaultWeight;
            l.Current = l.DefaultState;
            l.CurNorm = l.CurPrev = 0f;
            l.CurFresh = true;
            l.Next = null;
        }
        foreach (var l in _layers) EnterHooks(l, l.Current, 0f);
    }

    private void BindClips()
    {
        var controller = _controller!;
        _clipVersion = controller.Version;
        _clipsBound = true;
        var keys = new Dictionary<(string, ClipProperty, string?), int>();
        var channels = new List<ClipChannel>();
        foreach (var l in _layers)
        {
            foreach (var s in l.States)
            {
                var clip = controller.ResolveClip(s.Def.Motion);
                s.Clip = clip;
                s.Length = clip is { Length: > 0f } ? clip.Length : 1f;
                if (clip == null)
                {
                    s.CurveChannels = Array.Empty<int>();
                    continue;
                }
                var map = new int[clip.Curves.Count];
                for (var i = 0; i < map.Length; i++)
                {
                    var curve = clip.Curves[i];
                    var key = (curve.Path, curve.Property, curve.MaterialProperty);
                    if (!keys.TryGetValue(key, out var index))
                    {
                        index = -1;
                        var channel = ClipChannel.Bind(SceneObject, curve);
                        if (channel != null)
                        {
                            index = channels.Count;
                            channels.Add(channel);
                        }
                        keys[key] = index;
                    }
                    map[i] = index;
                }
                s.CurveChannels = map;
            }
        }
        _channels = channels.ToArray();
        var n = _channels.Length;
        _acc = new Vector4[n];
        _layerValue = new Vector4[n];
        _stamp = new int[n];
        _nextStamp = new int[n];
        _touched = new int[n];
    }

    protected internal override void OnEnable()
    {
        if (_wasEnabledBefore && !KeepStateOnDisable && _controller != null) ResetRuntime();
        _wasEnabledBefore = true;
        AnimationSystem.Of(World).Register(this);
    }

    protected internal override void OnDisable() => AnimationSystem.Of(World).Unregister(this);

    // ---- runtime records ----

    private sealed class LayerRun(AnimatorLayer def, int index, StateRun[] states, TransitionRun[] anyState, StateRun defaultState)
    {
        public readonly AnimatorLayer Def = def;
        public readonly int Index = index;
        public readonly StateRun[] States = states;
        public readonly TransitionRun[] AnyState = anyState;
        public readonly StateRun DefaultState = defaultState;
        public float Weight = def.DefaultWeight;
        public StateRun Current = defaultState;
        public float CurNorm, CurPrev;
        public bool CurFresh = true;
        public StateRun? Next;
        public float NextNorm, NextPrev;
        public bool NextFresh;
        public float TransElapsed, TransDuration;
        public bool TransAny;
    }

    private sealed class StateRun(AnimatorState def, int speedParameter, StateMachineBehaviour[] behaviours)
    {
        public readonly AnimatorState Def = def;
        public readonly int SpeedParameter = speedParameter;
        public readonly StateMachineBehaviour[] Behaviours = behaviours;
        public TransitionRun[] Transitions = Array.Empty<TransitionRun>();
        public AnimationClip? Clip = def.Motion;
        public float Length = def.Motion is { Length: > 0f } m ? m.Length : 1f;
        public int[] CurveChannels = Array.Empty<int>();
    }

    private sealed class TransitionRun(AnimatorStateTransition def, StateRun destination, ConditionRun[] conditions)
    {
        public readonly AnimatorStateTransition Def = def;
        public readonly StateRun Destination = destination;
        public readonly ConditionRun[] Conditions = conditions;
    }

    private readonly record struct ConditionRun(int Parameter, AnimatorConditionMode Mode, float Threshold);
}
