using Orv.Engine.Rendering;
using Orv.Engine.Systems;

namespace Orv.Engine.Sequencing;

/// <summary>
/// A cut-scene: tracks of timed clips played on game time (in <see cref="WorldPhase.Update"/> at
/// <see cref="SystemOrder.Sequencer"/>). It sends its global messages "OnCutsceneStarted" when it starts playing (also
/// when it resumes from a pause), "OnCutscenePaused" when paused and "OnCutsceneStopped" when it stops (at its end,
/// by <see cref="Stop"/> or by a skip), with itself as the sender, to its own <see cref="MessageSent"/> listeners and
/// to the world's <see cref="SequencerSystem.MessageSent"/>. Objects switched by activation tracks get back the
/// active state they had before the cut-scene when it stops.
/// </summary>
public sealed class Cutscene : Component
{
    public const string StartedMessage = "OnCutsceneStarted";
    public const string StoppedMessage = "OnCutsceneStopped";
    public const string PausedMessage = "OnCutscenePaused";

    private readonly List<CutsceneTrack> _tracks = new();
    private readonly List<(SceneObject Target, bool WasActive)> _activation = new();
    private readonly List<CutsceneClip> _entered = new();
    private Camera? _directorCamera;
    private Action? _onComplete;
    private float? _duration;
    private ICutsceneCamera? _director;
    private bool _fresh;

    public IReadOnlyList<CutsceneTrack> Tracks => _tracks;

    /// <summary>Length in seconds: the end of the last clip unless set.</summary>
    public float Duration
    {
        get
        {
            if (_duration is { } duration) return duration;
            var end = 0f;
            var any = false;
            foreach (var track in _tracks)
            {
                var clips = track.Clips;
                for (var i = 0; i < clips.Count; i++)
                {
                    end = any ? MathF.Max(end, clips[i].End) : clips[i].End;
                    any = true;
                }
            }
            return end;
        }
        set => _duration = value;
    }

    /// <summary>Seconds into the cut-scene.</summary>
    public float Time { get; private set; }

    /// <summary>Playback speed factor.</summary>
    public float Speed { get; set; } = 1f;

    public bool UnscaledTime { get; set; }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    public bool PlayOnStart { get; set; }

    /// <summary>The camera its shots go through: set by the scene (the virtual-camera brain), else the world's <see cref="CameraDirector"/>.</summary>
    public ICutsceneCamera Director
    {
        get => _director ??= CameraDirector.Of(World);
        set => _director = value;
    }

    /// <summary>The camera the cut-scene's shots move: set by the scene, else the one <see cref="CameraDirector"/> drives; null when there is none.</summary>
    public Camera? DirectorCamera
    {
        get => _directorCamera ?? (Director is CameraDirector d ? d.Camera : null);
        set => _directorCamera = value;
    }

    /// <summary>This cut-scene's global messages: the message and its sender.</summary>
    public event Action<string, object>? MessageSent;

    public CutsceneTrack AddTrack(string name, CutsceneTrackKind kind)
    {
        var track = new CutsceneTrack(name, kind);
        _tracks.Add(track);
        return track;
    }

    /// <summary>Plays from the start (or resumes when paused); <paramref name="onComplete"/> runs when it stops.</summary>
    public void Play(Action? onComplete = null)
    {
        if (onComplete != null) _onComplete = onComplete;
        if (IsPlaying && IsPaused)
        {
            Resume();
            return;
        }
        if (IsPlaying) Rewind();
        else
        {
            _entered.Clear();
            RememberActivation();
        }
        Time = 0f;
        _fresh = true;
        IsPlaying = true;
        IsPaused = false;
        SequencerSystem.Of(World).Register(this);
        SendGlobalMessage(StartedMessage);
        Evaluate(0f, 0f);
    }

    public void Pause()
    {
        if (!IsPlaying || IsPaused) return;
        IsPaused = true;
        SendGlobalMessage(PausedMessage);
    }

    public void Resume()
    {
        if (!IsPlaying || !IsPaused) return;
        IsPaused = false;
        SendGlobalMessage(StartedMessage);
    }

    /// <summary>Stops where it is: running clips are exited, switched objects get their state back.</summary>
    public void Stop()
    {
        if (!IsPlaying) return;
        ExitAll();
        IsPlaying = false;
        IsPaused = false;
        RestoreActivation();
        SequencerSystem.Of(World).Unregister(this);
        SendGlobalMessage(StoppedMessage);
        var done = _onComplete;
        _onComplete = null;
        done?.Invoke();
    }

    /// <summary>Goes back to the start: running clips are exited, then every clip entered since the start is rewound (last entered first).</summary>
    public void Rewind()
    {
        ExitAll();
        for (var i = _entered.Count - 1; i >= 0; i--)
        {
            var clip = _entered[i];
            try { clip.OnRewind(this); } catch (Exception e) { World.ReportError(e, this); }
        }
        _entered.Clear();
        Time = 0f;
        _fresh = true;
    }

    /// <summary>Jumps to the end, passing every clip on the way, and stops.</summary>
    public void SkipToEnd()
    {
        if (!IsPlaying) return;
        var from = Time;
        Time = Duration;
        Evaluate(from, Time);
        Stop();
    }

    /// <summary>Sends a global message with this cut-scene as the sender.</summary>
    public void SendGlobalMessage(string message)
    {
        ArgumentException.ThrowIfNullOrEmpty(message);
        MessageSent?.Invoke(message, this);
        SequencerSystem.Of(World).Publish(message, this);
    }

    /// <summary>Advances by <paramref name="deltaTime"/> (the sequencer system calls this each frame while it plays).</summary>
    public void Step(float deltaTime)
    {
        if (!IsPlaying || IsPaused) return;
        var from = Time;
        Time = MathF.Min(Time + deltaTime * Speed, Duration);
        if (Time < 0f) Time = 0f;
        Evaluate(from, Time);
        if (Time >= Duration - Epsilon && IsPlaying) Stop();
    }

    // Frame times summed up drift by a few ulps: boundaries are compared with this much slack on both window ends,
    // so that consecutive windows still tile the time line.
    private const float Epsilon = 1e-5f;

    private void Evaluate(float from, float to)
    {
        var fresh = _fresh;
        var f = from + Epsilon;
        var t = to + Epsilon;
        _fresh = false;
        var duration = Duration;
        foreach (var track in _tracks)
        {
            if (track.Muted) continue;
            var clips = track.Clips;
            for (var i = 0; i < clips.Count; i++)
            {
                var clip = clips[i];
                if (!IsPlaying) return;
                var inside = t >= clip.Start && (t < clip.End || (t >= duration && clip.End >= duration - Epsilon));
                if (clip.Active)
                {
                    if (inside)
                    {
                        UpdateClip(clip, to - clip.Start);
                    }
                    else
                    {
                        UpdateClip(clip, clip.Duration);
                        clip.Active = false;
                        ExitClip(clip);
                    }
                    continue;
                }
                var reached = (f < clip.Start || (fresh && from <= clip.Start)) && t >= clip.Start;
                if (!reached) continue;
                clip.Active = true;
                _entered.Add(clip);
                try { clip.OnEnter(this); } catch (Exception e) { World.ReportError(e, this); }
                if (inside)
                {
                    UpdateClip(clip, to - clip.Start);
                }
                else
                {
                    // Jumped over in one step: entered, shown at its end and left.
                    UpdateClip(clip, clip.Duration);
                    clip.Active = false;
                    ExitClip(clip);
                }
            }
        }
    }

    private void ExitAll()
    {
        foreach (var track in _tracks)
        foreach (var clip in track.Clips)
        {
            if (!clip.Active) continue;
            clip.Active = false;
            ExitClip(clip);
        }
    }

    private void RememberActivation()
    {
        _activation.Clear();
        foreach (var track in _tracks)
        {
            if (track.Kind != CutsceneTrackKind.Activation || track.Muted) continue;
            foreach (var clip in track.Clips)
            {
                var target = ((ActivationClip)clip).Target;
                if (_activation.Exists(a => a.Target == target)) continue;
                _activation.Add((target, target.ActiveSelf));
                target.SetActive(false);
            }
        }
    }

    private void RestoreActivation()
    {
        foreach (var (target, wasActive) in _activation)
            if (!target.IsDestroyed) target.SetActive(wasActive);
        _activation.Clear();
    }

    // A clip that throws is reported and the others play on; these make no closure per clip and frame.
    private void UpdateClip(CutsceneClip clip, float time)
    {
        try { clip.OnUpdate(this, time); } catch (Exception e) { World.ReportError(e, this); }
    }

    private void ExitClip(CutsceneClip clip)
    {
        try { clip.OnExit(this); } catch (Exception e) { World.ReportError(e, this); }
    }

    protected internal override void Start()
    {
        if (PlayOnStart && !IsPlaying) Play();
    }

    protected internal override void OnDestroy() => Stop();
}

/// <summary>Steps the playing cut-scenes of a world and carries every cut-scene's global messages.</summary>
public sealed class SequencerSystem : IWorldSystem
{
    private readonly List<Cutscene> _playing = new();

    private SequencerSystem() { }

    public static SequencerSystem Of(World world) => WorldSystemInstall.GetOrInstall(world, static _ => new SequencerSystem(), WorldPhase.Update, SystemOrder.Sequencer);

    /// <summary>Every cut-scene's global messages: the message and the cut-scene that sent it.</summary>
    public event Action<string, object>? MessageSent;

    public IReadOnlyList<Cutscene> Playing => _playing;

    internal void Register(Cutscene c)
    {
        if (!_playing.Contains(c)) _playing.Add(c);
    }

    internal void Unregister(Cutscene c) => _playing.Remove(c);

    internal void Publish(string message, Cutscene sender) => MessageSent?.Invoke(message, sender);

    public void Run(World world, WorldPhase phase)
    {
        // A cut-scene may stop (and leave the list) while it steps.
        for (var i = 0; i < _playing.Count; i++)
        {
            var c = _playing[i];
            if (c.IsDestroying || !c.SceneObject.ActiveInHierarchy) continue;
            c.Step(c.UnscaledTime ? world.Time.UnscaledDeltaTime : world.Time.DeltaTime);
            if (i < _playing.Count && _playing[i] != c) i--;
        }
    }
}
