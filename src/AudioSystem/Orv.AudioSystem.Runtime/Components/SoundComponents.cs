using Orv.AudioSystem.Abstractions;
using Orv.Engine;
using Orv.Engine.Audio;
using Orv.Engine.Physics;
using Orv.Engine.Tweens;
using Orv.SimpleDebugger.Runtime;

namespace Orv.AudioSystem.Runtime;

/// <summary>
/// Plays one sound event through the audio manager (from the manager's position), at once or after a delay in
/// unscaled seconds; with <see cref="UseTimeScale"/> its pitch follows the game's time scale.
/// </summary>
public sealed class SoundEventComponent : Component
{
    /// <summary>Delays up to this many seconds play at once.</summary>
    public const float MinDelay = 0.01f;

    private IAudioManager _audioManager = null!;
    private string? _soundReference;
    private float _soundDelay;
    private EventInstance? _soundInstance;
    private Tween? _soundDelayTween;
    private float _lastTimeScale;

    public void Inject(IAudioManager audioManager) => _audioManager = audioManager;

    /// <summary>The sound event's path (scene data).</summary>
    public string? SoundReference
    {
        get => _soundReference;
        set => _soundReference = value;
    }

    /// <summary>Seconds before a play sounds (at least 0).</summary>
    public float SoundDelay
    {
        get => _soundDelay;
        set => _soundDelay = MathF.Max(0f, value);
    }

    public bool UseTimeScale { get; set; }

    public bool IsValid { get; private set; }

    public EventInstance? SoundInstance => _soundInstance;

    protected override void Awake() => Validate();

    private void Validate()
    {
        IsValid = false;
        if (string.IsNullOrEmpty(_soundReference))
        {
            Debugger.LogWarning("SoundReference of " + SceneObject.Name + " is null", SceneObject);
            return;
        }
        if (SoundSystem.Of(World).TryCreateInstance(_soundReference, out var instance)) _soundInstance = instance;
        else Debugger.LogWarning(string.Format("SoundInstance of {0} is invalid", _soundReference), SceneObject);
        IsValid = true;
    }

    public void Play()
    {
        if (!IsValid) return;
        if (_soundDelay > MinDelay)
        {
            _soundDelayTween?.Kill();
            _soundDelayTween = SceneObject.DelayedCall(_soundDelay, PlayNow, unscaled: true);
            return;
        }
        PlayNow();
    }

    private void PlayNow()
    {
        _soundDelayTween = null;
        if (_soundInstance != null) _audioManager.Play(_soundInstance, SoundType.Sound);
    }

    public void Stop()
    {
        if (!IsValid) return;
        _soundInstance?.Stop(AudioStopMode.AllowFadeout);
    }

    protected override void Update()
    {
        if (!IsValid || !UseTimeScale || _soundInstance == null) return;
        var scale = World.Time.TimeScale;
        if (MathF.Abs(scale - _lastTimeScale) <= 1e-6f) return;
        _lastTimeScale = scale;
        _soundInstance.Pitch = scale;
    }

    protected override void OnDestroy()
    {
        if (!IsValid) return;
        _soundDelayTween?.Kill();
        _soundDelayTween = null;
        if (_soundInstance == null) return;
        _soundInstance.Stop(AudioStopMode.Immediate);
        _soundInstance.Release();
    }
}

/// <summary>Plays one sound of the audio manager's table when <see cref="Play"/> is called (a button's click, for example).</summary>
public sealed class GenericSoundPlayer : Component
{
    private IAudioManager _audioManager = null!;

    public void Inject(IAudioManager audioManager) => _audioManager = audioManager;

    /// <summary>The sound's text id.</summary>
    public string AudioType { get; set; } = SoundIds.OnClickButton;

    public void Play() => _audioManager.Play(AudioType);
}

/// <summary>
/// The music (or ambience) of a place: plays it when the scene starts and stops it when the scene goes. Music joins
/// the music stack, so the place's track takes over from the one before and gives way to the one after.
/// </summary>
public sealed class LocationSoundStartup : Component, IMissionBackgroundMusic
{
    private IAudioManager _audioManager = null!;
    private ScenePart<IMissionBackgroundMusic> _music = null!;

    /// <summary>The audio manager, and where the game states find the playing scene's music.</summary>
    public void Inject(IAudioManager audioManager, ScenePart<IMissionBackgroundMusic> music)
    {
        _audioManager = audioManager;
        _music = music;
        _music.Set(this);
    }

#pragma warning disable CS0618 // the older naming is kept for scene data that still uses it
    /// <summary>The sound by its older name, used unless <see cref="UseStringId"/> is set.</summary>
    [Obsolete("Use string id instead: Play(string id)")]
    public SfxType BackgroundSoundType { get; set; } = SfxType.BgMusic;
#pragma warning restore CS0618

    /// <summary>The sound's text id (<see cref="SoundIds.Music"/>), used when <see cref="UseStringId"/> is set.</summary>
    public string StringId { get; set; } = string.Empty;

    public bool UseStringId { get; set; } = true;

    /// <summary>Adds an object to the scene that plays <paramref name="id"/> while the scene lasts.</summary>
    public static LocationSoundStartup AddTo(Scene scene, string id)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var component = scene.CreateObject("LocationMusic").AddComponent<LocationSoundStartup>();
        component.StringId = id;
        return component;
    }

    private string SoundId =>
#pragma warning disable CS0618
        UseStringId ? StringId : AudioManager.GetNameFromType(BackgroundSoundType);
#pragma warning restore CS0618

    protected override void Start()
    {
        Debugger.Message("Play music");
        _audioManager.Play(SoundId);
    }

    /// <summary>
    /// Stops the place's music before its scene ends: in a street mission or a race it is the mission's music, which
    /// the mission's states stop at a win (the complete window plays over silence).
    /// </summary>
    public void Stop()
    {
        Debugger.Message("Stop music");
        _audioManager.Stop(SoundId);
    }

    protected override void OnDestroy()
    {
        _music.Clear(this);
        Stop();
    }
}

/// <summary>A mission scene's music, played by the sound emitter on its object; the mission states stop it when the mission is won.</summary>
public sealed class MissionBackgroundMusic : Component, IMissionBackgroundMusic
{
    private SoundEmitter? _emitter;
    private ScenePart<IMissionBackgroundMusic> _music = null!;

    /// <summary>Where the game states find the playing scene's music.</summary>
    public void Inject(ScenePart<IMissionBackgroundMusic> music)
    {
        _music = music;
        _music.Set(this);
    }

    protected override void OnDestroy() => _music.Clear(this);

    private SoundEmitter? Emitter => _emitter ??= GetComponent<SoundEmitter>();

    public void Play() => Emitter?.Play();

    public void Stop() => Emitter?.Stop();
}

/// <summary>
/// A zone that plays a sound when the player (layer <see cref="PlayerLayer"/>) walks into it, at most once per
/// cooldown (scaled seconds).
/// </summary>
public sealed class SfxTrigger : Component, ITriggerHandler
{
    public const int PlayerLayer = 6;

    private IAudioManager _audioManager = null!;
    private bool _cooling;
    private float _timer;

    public void Inject(IAudioManager audioManager) => _audioManager = audioManager;

    public float Cooldown { get; set; } = 5f;

    public string SfxName { get; set; } = SoundIds.PondFrog;

    public void OnTriggerEnter(Collider other)
    {
        Debugger.Message(string.Format("FROGS : {0} - {1}", other.SceneObject.Name, other.Layer));
        if (other.Layer != PlayerLayer || _cooling) return;
        _audioManager.Play(SfxName);
        _cooling = true;
        _timer = 0f;
    }

    protected override void Update()
    {
        if (!_cooling) return;
        _timer += World.Time.DeltaTime;
        if (_timer >= Cooldown) _cooling = false;
    }
}

/// <summary>When a <see cref="SoundParameterSetter"/> sets its parameter.</summary>
public enum SoundParameterMoment
{
    Start = 0,
    Enable = 1,
    Disable = 2,
    Destroy = 3,
    Awake = 4,
}

/// <summary>Sets a global parameter of the sound system to <see cref="Value"/> at one moment of the component's life.</summary>
public abstract class SoundParameterSetter : Component
{
    public SoundParameterMoment Trigger { get; set; }

    public string ParameterName { get; set; } = string.Empty;

    public abstract float Value { get; }

    private void At(SoundParameterMoment moment)
    {
        if (moment != Trigger || string.IsNullOrWhiteSpace(ParameterName)) return;
        SoundSystem.Of(World).SetGlobalParameter(ParameterName, Value);
    }

    protected override void Awake() => At(SoundParameterMoment.Awake);

    protected override void OnEnable() => At(SoundParameterMoment.Enable);

    protected override void Start() => At(SoundParameterMoment.Start);

    protected override void OnDisable() => At(SoundParameterMoment.Disable);

    protected override void OnDestroy() => At(SoundParameterMoment.Destroy);
}

/// <summary>Sets its parameter to a fixed whole number.</summary>
public sealed class GlobalSoundParameterIntSetter : SoundParameterSetter
{
    public int IntValue { get; set; }

    public override float Value => IntValue;
}

/// <summary>Sets its parameter to a whole number drawn anew each time from <c>Range.X</c> (included) to <c>Range.Y</c> (excluded).</summary>
public sealed class GlobalSoundParameterRandomIntSetter : SoundParameterSetter
{
    public (int X, int Y) Range { get; set; }

    public override float Value => Range.Y > Range.X ? Random.Shared.Next(Range.X, Range.Y) : Range.X;
}
