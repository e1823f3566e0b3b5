using System.Numerics;

namespace Orv.Engine.Tweens;

/// <summary>
/// Runs the tweens of one world: creates them (they start playing on the next step), steps them with the frame's
/// scaled or unscaled delta, kills those whose linked object has died, and drops the killed ones. The world's
/// frame step calls <see cref="Step"/> once per frame; nothing here allocates per frame.
/// </summary>
public sealed class TweenRunner
{
    private Tween?[] _tweens = new Tween?[64];
    private int _count;
    private bool _stepping;
    private uint _seed;

    public TweenRunner(uint seed = 0x2545F491u) => _seed = seed == 0 ? 1u : seed;

    /// <summary>Receives failures of tween callbacks; the failing tween is killed. Without it the failure is rethrown.</summary>
    public Action<Exception, Tween>? ErrorSink { get; set; }

    /// <summary>Ease given to every tween made through this runner.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Number of live tweens (top-level; items of sequences are counted in their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _count; i++)
                if (_tweens[i] is { IsActive: true }) n++;
            return n;
        }
    }

    public T Add<T>(T tween) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.Runner == this || tween.Parent is not null || !tween.IsActive) return tween;
        if (tween.Runner is not null) throw new InvalidOperationException("The tween already runs elsewhere.");
        tween.Runner = this;
        if (_count == _tweens.Length) Array.Resize(ref _tweens, _tweens.Length * 2);
        _tweens[_count++] = tween;
        return tween;
    }

    internal void Detach(Tween tween)
    {
        for (var i = 0; i < _count; i++)
            if (ReferenceEquals(_tweens[i], tween)) { _tweens[i] = null; break; }
        tween.Runner = null;
    }

    /// <summary>Advances every running tween; call once per frame.</summary>
    public void Step(float deltaTime, float unscaledDeltaTime)
    {
        if (_stepping) return;
        _stepping = true;
        try
        {
            // Tweens created during the step wait for the next one.
            var n = _count;
            for (var i = 0; i < n; i++)
            {
                var t = _tweens[i];
                if (t is null || t.IsKilledInternal) continue;
                try
                {
                    if (t.LinkDead) { t.Kill(); continue; }
                    t.Step(t.IsUnscaled ? unscaledDeltaTime : deltaTime);
                }
                catch (Exception e) when (ErrorSink is not null)
                {
                    ErrorSink(e, t);
                    try { t.Kill(); } catch (Exception e2) { ErrorSink(e2, t); }
                }
            }
        }
        finally
        {
            _stepping = false;
            Compact();
        }
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var t = _tweens[r];
            if (t is null) continue;
            if (t.IsKilledInternal || t.Parent is not null)
            {
                if (t.Runner == this) t.Runner = null;
                if (t is PooledTween pooled && t.IsKilledInternal) Return(pooled);
                continue;
            }
            _tweens[w++] = t;
        }
        Array.Clear(_tweens, w, _count - w);
        _count = w;
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        var killed = 0;
        for (var i = 0; i < _count; i++)
        {
            var t = _tweens[i];
            if (t is { IsActive: true } && Equals(t.Target, target)) { t.Kill(complete); killed++; }
        }
        return killed;
    }

    public int KillById(object id, bool complete = false)
    {
        var killed = 0;
        for (var i = 0; i < _count; i++)
        {
            var t = _tweens[i];
            if (t is { IsActive: true } && Equals(t.Id, id)) { t.Kill(complete); killed++; }
        }
        return killed;
    }

    public void KillAll(bool complete = false)
    {
        for (var i = 0; i < _count; i++) _tweens[i]?.Kill(complete);
    }

    public bool IsTweening(object target)
    {
        for (var i = 0; i < _count; i++)
            if (_tweens[i] is { IsPlaying: true } t && Equals(t.Target, target)) return true;
        return false;
    }

    // ---- factories ----

    private T Make<T>(T tween, object? target) where T : Tween
    {
        tween.SetEaseCore(DefaultEase, null);
        tween.Target = target;
        return Add(tween);
    }

    public ValueTween<float, FloatMath> To(Func<float> getter, Action<float> setter, float end, float duration, object? target = null) =>
        Make(new ValueTween<float, FloatMath>(getter, setter, end, duration), target);

    public ValueTween<Vector2, Vector2Math> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration, object? target = null) =>
        Make(new ValueTween<Vector2, Vector2Math>(getter, setter, end, duration), target);

    public ValueTween<Vector3, Vector3Math> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, object? target = null) =>
        Make(new ValueTween<Vector3, Vector3Math>(getter, setter, end, duration), target);

    public ValueTween<Vector4, Vector4Math> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration, object? target = null) =>
        Make(new ValueTween<Vector4, Vector4Math>(getter, setter, end, duration), target);

    public ValueTween<Quaternion, QuaternionMath> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration, object? target = null) =>
        Make(new ValueTween<Quaternion, QuaternionMath>(getter, setter, end, duration), target);

    /// <summary>Tweens a plain number from one value to another, handing each step to <paramref name="onValue"/>.</summary>
    public ValueTween<float, FloatMath> Value(float from, float to, float duration, Action<float> onValue, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var current = from;
        var t = Make(new ValueTween<float, FloatMath>(() => current, v => { current = v; onValue(v); }, to, duration), target);
        t.ChangeStartValue(from);
        return t;
    }

    public PunchTween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, object? target = null) =>
        Make(new PunchTween(getter, setter, punch, duration, vibrato, elasticity), target).SetEase(Ease.Linear);

    public ShakeTween Shake(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato = 10, bool fadeOut = true, object? target = null) =>
        Make(new ShakeTween(getter, setter, strength, duration, vibrato, fadeOut, NextSeed()), target).SetEase(Ease.Linear);

    public JumpTween Jump(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float power, int jumps, float duration, object? target = null) =>
        Make(new JumpTween(getter, setter, end, power, jumps, duration), target);

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds (scaled unless told).</summary>
    public Tween DelayedCall(float delay, Action callback, bool unscaled = false, ITweenLifetime? link = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = new IntervalTween(delay);
        t.OnComplete(callback).SetUpdate(unscaled).SetLink(link);
        return Add(t);
    }

    public Sequence Sequence() => Add(new Sequence());

    // ---- pooled tweens ----

    private readonly Stack<PooledTween> _pool = new();

    /// <summary>
    /// A delayed call taken from this runner's pool: once it has fired or been killed it goes back to the pool, so
    /// a call made again and again allocates nothing after the first ones (cache the callback). The handle stops
    /// reaching it when it is handed back.
    /// </summary>
    public TweenHandle PooledDelayedCall(float delay, Action callback, bool unscaled = false, SceneObject? link = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = Rent();
        t.Setup(delay, 0f, 0f, null);
        t.SetOnComplete(callback);
        t.SetUnscaledCore(unscaled);
        t.SetLinkObjectCore(link);
        return Start(t, null);
    }

    /// <summary>
    /// A number tweened from <paramref name="from"/> to <paramref name="to"/>, each step handed to
    /// <paramref name="onValue"/>; taken from this runner's pool and handed back once completed or killed (see
    /// <see cref="PooledDelayedCall"/>). Further settings through the handle.
    /// </summary>
    public TweenHandle PooledValue(float from, float to, float duration, Action<float> onValue, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var t = Rent();
        t.Setup(duration, from, to, onValue);
        t.SetEaseCore(DefaultEase, null);
        return Start(t, target);
    }

    /// <summary>A pooled tween of a transform's value; it targets the transform and dies with its object.</summary>
    internal TweenHandle PooledTransform(Transform transform, PooledTarget kind, Vector3 end, Quaternion endRotation, float duration)
    {
        var t = Rent();
        t.Setup(duration, transform, kind, end, endRotation);
        t.SetEaseCore(DefaultEase, null);
        t.SetLinkObjectCore(transform.SceneObject);
        return Start(t, transform);
    }

    private PooledTween Rent()
    {
        return _pool.Count > 0 ? _pool.Pop() : new PooledTween();
    }

    private TweenHandle Start(PooledTween t, object? target)
    {
        t.Target = target;
        return new TweenHandle(Add(t));
    }

    private void Return(PooledTween tween)
    {
        tween.ResetForReuse();
        tween.Setup(0f, 0f, 0f, null);
        _pool.Push(tween);
    }

    private uint NextSeed()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return _seed;
    }
}

