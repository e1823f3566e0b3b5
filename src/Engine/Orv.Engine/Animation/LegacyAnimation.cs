namespace Orv.Engine.Animation;

/// <summary>What a legacy clip does at its end.</summary>
public enum WrapMode
{
    /// <summary>Stops at the end (at the start when playing backwards), posed there.</summary>
    Once = 1,

    Loop = 2,

    /// <summary>Keeps playing, held at the end pose.</summary>
    ClampForever = 8,
}

/// <summary>The play state of one clip of a <see cref="LegacyAnimation"/>.</summary>
public sealed class LegacyAnimationState
{
    internal ClipChannel?[] Channels = Array.Empty<ClipChannel?>();
    internal bool Bound;

    internal LegacyAnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        WrapMode = clip.Loop ? WrapMode.Loop : WrapMode.Once;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>Playback speed; below 0 the clip plays backwards.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Time in seconds from the clip's start.</summary>
    public float Time { get; set; }

    public float Length => Clip.Length;

    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 1f;
        set => Time = value * Length;
    }

    public WrapMode WrapMode { get; set; }

    public bool IsPlaying { get; internal set; }
}

/// <summary>
/// The legacy clip player: named clips played one at a time without a state graph, forwards or backwards
/// (a negative <see cref="LegacyAnimationState.Speed"/>); a backward play that starts at time 0 starts from the
/// clip's end. Stepped by the animation system each frame on scaled time, or on real time with
/// <see cref="UnscaledTime"/>.
/// </summary>
public sealed class LegacyAnimation : Component
{
    private readonly List<LegacyAnimationState> _states = new();
    private LegacyAnimationState? _playing;

    /// <summary>The clip <see cref="Play()"/> plays.</summary>
    public AnimationClip? Clip { get; set; }

    public bool UnscaledTime { get; set; }

    public IReadOnlyList<LegacyAnimationState> States => _states;

    public bool IsPlaying => _playing != null;

    /// <summary>The state of the clip named <paramref name="name"/>, or null.</summary>
    public LegacyAnimationState? this[string name]
    {
        get
        {
            foreach (var s in _states) if (s.Name == name) return s;
            return null;
        }
    }

    public LegacyAnimationState AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        var existing = this[name];
        if (existing != null) _states.Remove(existing);
        var state = new LegacyAnimationState(name, clip);
        _states.Add(state);
        Clip ??= clip;
        return state;
    }

    public bool IsPlayingClip(string name) => _playing != null && _playing.Name == name;

    /// <summary>Plays the default clip.</summary>
    public bool Play() => Clip != null && Play(Clip.Name);

    /// <summary>Plays the named clip from its current time, stopping any other; false for an unknown name.</summary>
    public bool Play(string name)
    {
        var state = this[name];
        if (state == null) return false;
        if (_playing != null && _playing != state) _playing.IsPlaying = false;
        if (state.Speed < 0f && state.Time <= 0f) state.Time = state.Length;
        if (state.Speed >= 0f && state.WrapMode == WrapMode.Once && state.Time >= state.Length && !state.IsPlaying) state.Time = 0f;
        _playing = state;
        state.IsPlaying = true;
        Apply(state);
        if (state.Length <= 0f && state.WrapMode == WrapMode.Once) Finish(state);
        return true;
    }

    /// <summary>Stops the playing clip where it is.</summary>
    public void Stop()
    {
        if (_playing == null) return;
        _playing.IsPlaying = false;
        _playing = null;
    }

    /// <summary>Sets the named clip back to its start.</summary>
    public void Rewind(string name)
    {
        var s = this[name];
        if (s != null) s.Time = 0f;
    }

    /// <summary>Poses the parts at the playing clip's current time without advancing it.</summary>
    public void Sample()
    {
        if (_playing != null) Apply(_playing);
    }

    /// <summary>Advances the playing clip (the animation system calls this each frame).</summary>
    public void Step(float deltaTime)
    {
        var s = _playing;
        if (s == null) return;
        s.Time += deltaTime * s.Speed;
        var length = s.Length;
        var done = false;
        switch (s.WrapMode)
        {
            case WrapMode.Loop:
                if (length > 0f) s.Time -= MathF.Floor(s.Time / length) * length;
                break;
            case WrapMode.ClampForever:
                s.Time = Math.Clamp(s.Time, 0f, length);
                break;
            default:
                // Summed frame times fall a few ulps short of the end: that counts as reaching it.
                if (s.Speed >= 0f && s.Time >= length - 1e-5f) { s.Time = length; done = true; }
                else if (s.Speed < 0f && s.Time <= 1e-5f) { s.Time = 0f; done = true; }
                break;
        }
        Apply(s);
        if (done) Finish(s);
    }

    private void Finish(LegacyAnimationState s)
    {
        s.IsPlaying = false;
        if (_playing == s) _playing = null;
    }

    private void Apply(LegacyAnimationState s)
    {
        var clip = s.Clip;
        if (!s.Bound)
        {
            s.Channels = clip.Curves.Select(c => ClipChannel.Bind(SceneObject, c)).ToArray();
            s.Bound = true;
        }
        var time = Math.Clamp(s.Time, 0f, clip.Length);
        for (var i = 0; i < s.Channels.Length; i++) s.Channels[i]?.Write(clip.Curves[i].Curve.Evaluate(time));
        clip.Sampler?.Invoke(clip.Length > 0f ? time / clip.Length : 1f);
    }

    protected internal override void OnEnable() => AnimationSystem.Of(World).Register(this);

    protected internal override void OnDisable() => AnimationSystem.Of(World).Unregister(this);
}
