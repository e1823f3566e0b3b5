using Orv.Engine.Animation;
using Orv.Engine.Audio;

namespace Orv.Engine.Sequencing;

/// <summary>
/// A timed piece of a track, acting on its <see cref="Actor"/>: it is entered when the cut-scene's time reaches
/// <see cref="Start"/>, updated with its local time every frame while it lasts, and exited when the time passes its
/// end (or the cut-scene stops). A clip that one frame jumps over entirely is still entered, updated at its end and
/// exited, in that frame. A rewind of the cut-scene calls <see cref="OnRewind"/> on the clips entered since it
/// started, last entered first, so that they can put their actors back. <see cref="Weight"/> gives the blend-in and
/// blend-out ramp at a local time.
/// </summary>
public abstract class CutsceneClip
{
    /// <summary>Start in seconds of cut-scene time.</summary>
    public float Start { get; init; }

    /// <summary>Length in seconds; 0 for an instant.</summary>
    public float Duration { get; init; }

    public float End => Start + Duration;

    /// <summary>The object the clip acts on, when it acts on one.</summary>
    public SceneObject? Actor { get; init; }

    /// <summary>Seconds over which the clip's weight rises from 0 to 1 after its start.</summary>
    public float BlendIn { get; init; }

    /// <summary>Seconds over which the clip's weight falls back to 0 before its end.</summary>
    public float BlendOut { get; init; }

    internal bool Active;

    /// <summary>The clip's weight (0 to 1) at <paramref name="localTime"/>: the lower of the blend-in and blend-out ramps.</summary>
    public float Weight(float localTime)
    {
        var w = 1f;
        if (BlendIn > 0f) w = MathF.Min(w, localTime / BlendIn);
        if (BlendOut > 0f) w = MathF.Min(w, (Duration - localTime) / BlendOut);
        return MathEx.Clamp01(w);
    }

    protected internal virtual void OnEnter(Cutscene cutscene) { }

    protected internal virtual void OnUpdate(Cutscene cutscene, float localTime) { }

    protected internal virtual void OnExit(Cutscene cutscene) { }

    protected internal virtual void OnRewind(Cutscene cutscene) { }
}

/// <summary>Plays an animator state (cross-fading over <see cref="FadeSeconds"/>) when the clip starts.</summary>
public sealed class AnimatorStateClip : CutsceneClip
{
    public required Animator Target { get; init; }

    public required string State { get; init; }

    public float FadeSeconds { get; init; }

    public int Layer { get; init; } = -1;

    protected internal override void OnEnter(Cutscene cutscene)
    {
        if (FadeSeconds > 0f) Target.CrossFadeInFixedTime(State, FadeSeconds, Layer);
        else Target.Play(State, Layer, 0f);
    }
}

/// <summary>Poses a legacy clip at the clip's local time (scaled to fit the clip's length when <see cref="Fit"/> is set).</summary>
public sealed class LegacyClipClip : CutsceneClip
{
    public required LegacyAnimation Target { get; init; }

    public required string ClipName { get; init; }

    public bool Fit { get; init; }

    protected internal override void OnUpdate(Cutscene cutscene, float localTime)
    {
        var state = Target[ClipName];
        if (state == null) return;
        state.Time = Fit && Duration > 0f ? localTime / Duration * state.Length : localTime;
        if (!Target.IsPlayingClip(ClipName))
        {
            var speed = state.Speed;
            state.Speed = 0f;
            Target.Play(ClipName);
            state.Speed = speed;
        }
        Target.Sample();
    }

    protected internal override void OnExit(Cutscene cutscene) => Target.Stop();
}

/// <summary>Shows a shot of the director camera while the clip lasts.</summary>
public sealed class CameraShotClip : CutsceneClip
{
    public required CameraShot Shot { get; init; }

    public float BlendInSeconds { get; init; } = 0.5f;

    public float BlendOutSeconds { get; init; } = 0.5f;

    protected internal override void OnEnter(Cutscene cutscene) => cutscene.Director.BeginShot(Shot, BlendInSeconds);

    protected internal override void OnExit(Cutscene cutscene) => cutscene.Director.EndShot(Shot, BlendOutSeconds);
}

/// <summary>Keeps an object active while the clip lasts and inactive outside it (from the cut-scene's start).</summary>
public sealed class ActivationClip : CutsceneClip
{
    public required SceneObject Target { get; init; }

    protected internal override void OnEnter(Cutscene cutscene) => Target.SetActive(true);

    protected internal override void OnExit(Cutscene cutscene) => Target.SetActive(false);
}

/// <summary>Plays a sound event when the clip starts (at the cut-scene's object unless told) and, with <see cref="StopAtEnd"/>, fades it out at its end.</summary>
public sealed class AudioEventClip : CutsceneClip
{
    private EventInstance? _instance;

    public required string EventPath { get; init; }

    public float Volume { get; init; } = 1f;

    public Transform? At { get; init; }

    public bool StopAtEnd { get; init; } = true;

    protected internal override void OnEnter(Cutscene cutscene)
    {
        var audio = SoundSystem.Of(cutscene.World);
        if (!audio.TryCreateInstance(EventPath, out var instance)) return;
        _instance = instance;
        instance.Volume = Volume;
        instance.AttachedTo = At ?? cutscene.Transform;
        instance.Position = instance.AttachedTo.Position;
        instance.Start();
    }

    protected internal override void OnExit(Cutscene cutscene)
    {
        if (_instance == null) return;
        if (StopAtEnd) _instance.Stop();
        _instance.Release();
        _instance = null;
    }
}

/// <summary>Calls game code: hooks for the clip's start, each frame (with its local time) and end.</summary>
public sealed class CustomClip : CutsceneClip
{
    public Action<Cutscene>? Entered { get; init; }

    public Action<Cutscene, float>? Updated { get; init; }

    public Action<Cutscene>? Exited { get; init; }

    protected internal override void OnEnter(Cutscene cutscene) => Entered?.Invoke(cutscene);

    protected internal override void OnUpdate(Cutscene cutscene, float localTime) => Updated?.Invoke(cutscene, localTime);

    protected internal override void OnExit(Cutscene cutscene) => Exited?.Invoke(cutscene);
}

/// <summary>Sends a global message of the cut-scene (e.g. "OnCutscenePausedRequest") when its start is reached.</summary>
public sealed class MessageClip : CutsceneClip
{
    public required string Message { get; init; }

    protected internal override void OnEnter(Cutscene cutscene) => cutscene.SendGlobalMessage(Message);
}

/// <summary>The kind of a track, for tools and reports.</summary>
public enum CutsceneTrackKind
{
    Animation,
    Camera,
    Activation,
    Audio,
    Custom,
}

/// <summary>A named list of clips of one kind (a custom track takes any clip, the game's own kinds too); a muted track is skipped.</summary>
public sealed class CutsceneTrack
{
    private readonly List<CutsceneClip> _clips = new();

    public CutsceneTrack(string name, CutsceneTrackKind kind)
    {
        Name = name;
        Kind = kind;
    }

    public string Name { get; }

    public CutsceneTrackKind Kind { get; }

    public bool Muted { get; set; }

    public IReadOnlyList<CutsceneClip> Clips => _clips;

    public CutsceneTrack Add(CutsceneClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!(clip.Start >= 0f) || !(clip.Duration >= 0f)) throw new ArgumentOutOfRangeException(nameof(clip), $"track {Name}: a clip starts at 0 s or later and lasts 0 s or more.");
        var ok = Kind switch
        {
            CutsceneTrackKind.Animation => clip is AnimatorStateClip or LegacyClipClip,
            CutsceneTrackKind.Camera => clip is CameraShotClip,
            CutsceneTrackKind.Activation => clip is ActivationClip,
            CutsceneTrackKind.Audio => clip is AudioEventClip,
            _ => true, // game code brings its own clip kinds
        };
        if (!ok) throw new ArgumentException($"track {Name}: a {clip.GetType().Name} does not belong on a {Kind} track.", nameof(clip));
        _clips.Add(clip);
        return this;
    }
}
