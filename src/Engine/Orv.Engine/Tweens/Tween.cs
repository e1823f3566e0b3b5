namespace Orv.Engine.Tweens;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Every other loop plays backwards.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the last one ended (value tweens add the change again).</summary>
    Incremental,
}

/// <summary>
/// Something that changes over time: a value tween, a sequence of tweens or a delayed call.
/// <para>Time line: <see cref="Delay"/>, then <see cref="Loops"/> loops of <see cref="Duration"/> each (−1 loops
/// forever). A tween reads its start value when its delay has passed (not when it is created), and first applies
/// itself on the first frame step after it is created. Running tweens allocate nothing per frame.</para>
/// <para>Life: playing → completed (killed at once unless <see cref="AutoKill"/> is off) or killed. A killed tween
/// never changes anything again; its runner drops it on the next step. A tween linked to an object
/// (<see cref="SetLink"/>) is killed, without completing, once that object is destroyed.</para>
/// </summary>
public abstract class Tween
{
    internal TweenRunner? Runner;
    internal Sequence? Parent;
    private float _elapsed;
    private float _delay;
    private int _loops = 1;
    private bool _started;
    private bool _complete;
    private bool _killed;
    private bool _paused;
    private int _completedLoops;
    private Action? _onStart, _onUpdate, _onStepComplete, _onComplete, _onKill;
    private TaskCompletionSource? _completion;

    private protected Tween(float duration)
    {
        Duration = duration < 0 || !float.IsFinite(duration) ? 0 : duration;
    }

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration { get; protected set; }
    public float Delay => _delay;
    public int Loops => _loops;
    public LoopType LoopType { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public EaseCurve? EaseCurve { get; private set; }
    /// <summary>Runs on unscaled (real) time: it moves on while the game's time scale is 0.</summary>
    public bool IsUnscaled { get; private set; }
    /// <summary>Speed factor of this tween on top of the game's time scale.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value : 1f;
    }

    private float _timeScale = 1f;
    /// <summary>Killed as soon as it completes (default). Off, it stays and can be restarted or rewound.</summary>
    public bool AutoKill { get; private set; } = true;
    /// <summary>What the tween animates (for <see cref="TweenRunner.Kill(object, bool)"/>); may be null.</summary>
    public object? Target { get; internal set; }
    /// <summary>The object whose destruction kills the tween.</summary>
    public ITweenLifetime? Link { get; private set; }
    /// <summary>Free slot for the caller.</summary>
    public object? Id { get; set; }

    /// <summary>Seconds played since the tween started, delay included.</summary>
    public float Elapsed => _elapsed;
    public int CompletedLoops => _completedLoops;
    public bool IsActive => !_killed;
    public bool IsComplete => _complete;
    public bool IsPlaying => !_killed && !_paused && !_complete;
    public bool IsPaused => _paused;
    public bool HasStarted => _started;
    /// <summary>Delay plus all loops; infinity for endless loops.</summary>
    public float FullDuration => _loops < 0 ? float.PositiveInfinity : _delay + Duration * _loops;

    // ---- settings (the fluent forms are in TweenSettings) ----

    internal void SetEaseCore(Ease ease, EaseCurve? curve)
    {
        Ease = ease;
        EaseCurve = ease == Ease.Curve ? curve : null;
    }

    internal void SetLoopsCore(int loops, LoopType type)
    {
        _loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
    }

    internal void SetDelayCore(float seconds) => _delay = seconds > 0 && float.IsFinite(seconds) ? seconds : 0;
    internal void SetUnscaledCore(bool unscaled) => IsUnscaled = unscaled;
    internal void SetAutoKillCore(bool autoKill) => AutoKill = autoKill;
    internal void SetLinkCore(ITweenLifetime? owner) => Link = owner;
    internal void SetOnStart(Action? a) => _onStart = a;
    internal void SetOnUpdate(Action? a) => _onUpdate = a;
    internal void SetOnStepComplete(Action? a) => _onStepComplete = a;
    internal void SetOnComplete(Action? a) => _onComplete = a;
    internal void SetOnKill(Action? a) => _onKill = a;

    // ---- control ----

    public void Pause() => _paused = true;
    public void Play() => _paused = false;
    public void TogglePause() => _paused = !_paused;

    /// <summary>Kills the tween; with <paramref name="complete"/> it first jumps to its end (callbacks fire).</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete && !_complete) Complete();
        if (_killed) return; // completing may have auto-killed it
        KillCore();
    }

    /// <summary>Jumps to the end (the end of the current loop for endless loops) and completes.</summary>
    public void Complete()
    {
        if (_killed || _complete) return;
        if (_loops < 0) GotoCore(MathF.Max(_elapsed, _delay), forceComplete: true);
        else GotoCore(FullDuration, forceComplete: false);
    }

    /// <summary>Puts the tween back to its start (before the delay) and plays it again.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (_killed) return;
        Rewind();
        _paused = false;
        if (!includeDelay) GotoCore(_delay, false);
    }

    /// <summary>Back to the start value, not playing the delay yet; the tween stays paused where it is.</summary>
    public void Rewind()
    {
        if (_killed) return;
        if (_started) RewindValues();
        ResetProgress();
    }

    /// <summary>Jumps to a time on the tween's time line (delay included).</summary>
    public void Goto(float time)
    {
        if (_killed) return;
        if (!float.IsFinite(time)) return;
        if (time < _elapsed) Rewind();
        GotoCore(MathF.Max(0, time), false);
    }

    /// <summary>A task that completes when the tween completes or is killed.</summary>
    public Task AsTask()
    {
        if (_killed || _complete) return Task.CompletedTask;
        _completion ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return _completion.Task;
    }

    // ---- engine side ----

    internal void Step(float dt)
    {
        if (_killed || _paused || _complete) return;
        if (!(dt >= 0) || !float.IsFinite(dt)) return;
        GotoCore(_elapsed + dt * _timeScale, false);
    }

    internal void ResetProgress()
    {
        _elapsed = 0;
        _completedLoops = 0;
        _complete = false;
    }

    /// <summary>Moves the tween's clock to a total time (delay included) and applies the result.</summary>
    internal void GotoCore(float total, bool forceComplete)
    {
        if (_killed) return;
        _elapsed = total;
        if (total < _delay && !forceComplete) return;
        if (!_started)
        {
            _started = true;
            OnFirstStart();
            _onStart?.Invoke();
            if (_killed) return;
        }

        var t = MathF.Max(0, total - _delay);
        int loop;
        float local;
        var finished = false;
        if (Duration <= 0f)
        {
            loop = _loops < 0 ? 0 : _loops - 1;
            local = 0f;
            finished = _loops >= 0 || forceComplete;
        }
        else
        {
            var l = t / Duration;
            loop = l >= int.MaxValue ? int.MaxValue - 1 : (int)l;
            local = t - loop * Duration;
            if (_loops >= 0 && loop >= _loops)
            {
                loop = _loops - 1;
                local = Duration;
                finished = true;
            }
            else if (forceComplete)
            {
                // endless loops completed at the end of the current loop
                if (loop > 0 && local <= 0f) { loop--; }
                local = Duration;
                finished = true;
            }
        }

        var p = Duration > 0 ? local / Duration : 1f;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) p = 1f - p;
        ApplyAt(p, loop);
        if (_killed) return;
        _onUpdate?.Invoke();

        var completedLoops = finished ? (_loops < 0 ? loop + 1 : _loops) : loop;
        while (_completedLoops < completedLoops && !_killed)
        {
            _completedLoops++;
            _onStepComplete?.Invoke();
        }
        if (finished && !_complete && !_killed)
        {
            _complete = true;
            _onComplete?.Invoke();
            _completion?.TrySetResult();
            if (AutoKill && Parent is null && !_killed) KillCore();
        }
    }

    /// <summary>Puts the animated values back to the start.</summary>
    protected virtual void RewindValues() => ApplyAt(0f, 0);

    private protected void ApplyAt(float linearProgress, int loopIndex)
    {
        var eased = Eases.Evaluate(Ease, linearProgress, EaseCurve);
        Apply(eased, linearProgress, loopIndex);
    }

    private void KillCore()
    {
        _killed = true;
        _onKill?.Invoke();
        _completion?.TrySetResult();
        OnKilled();
    }

    /// <summary>Reads start values; called once, when the delay has passed.</summary>
    protected virtual void OnFirstStart() { }

    /// <summary>Applies the tween at an eased progress (0..1, may overshoot) within loop <paramref name="loopIndex"/>
    /// (0 for the first loop).</summary>
    protected abstract void Apply(float eased, float linear, int loopIndex);

    protected virtual void OnKilled() { }

    internal void RewindInternal() => Rewind();

    /// <summary>The scene object whose destruction kills the tween.</summary>
    public SceneObject? LinkedObject { get; private set; }

    internal void SetLinkObjectCore(SceneObject? owner) => LinkedObject = owner;

    internal bool LinkDead => Link is { IsAlive: false } || LinkedObject is { IsDestroying: true };

    /// <summary>Counts the lives of a pooled tween; a <see cref="TweenHandle"/> of an earlier life no longer reaches it.</summary>
    internal int Life { get; private set; }

    /// <summary>Puts a dropped pooled tween back to a fresh tween's state, for its next life.</summary>
    internal void ResetForReuse()
    {
        Life++;
        Runner = null;
        Parent = null;
        _elapsed = 0;
        _delay = 0;
        _loops = 1;
        _started = false;
        _complete = false;
        _killed = false;
        _paused = false;
        _completedLoops = 0;
        _onStart = _onUpdate = _onStepComplete = _onComplete = _onKill = null;
        _completion = null;
        _timeScale = 1f;
        LoopType = LoopType.Restart;
        Ease = Ease.OutQuad;
        EaseCurve = null;
        IsUnscaled = false;
        AutoKill = true;
        Target = null;
        Link = null;
        LinkedObject = null;
        Id = null;
    }
    internal bool IsKilledInternal => _killed;
    internal bool StartedInternal { get => _started; set => _started = value; }
}

/// <summary>An owner whose end kills the tweens linked to it (scene objects implement it).</summary>
public interface ITweenLifetime
{
    bool IsAlive { get; }
}
