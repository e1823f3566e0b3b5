namespace Orv.Engine.Audio;

/// <summary>When a <see cref="SoundEmitter"/> starts or stops its event by itself.</summary>
public enum EmitterTrigger
{
    None = 0,
    Start = 1,
    Enable = 2,
    Disable = 3,
    Destroy = 4,
}

/// <summary>
/// Plays a sound event from its object: the instance follows the object. It plays on <see cref="PlayOn"/> and
/// stops (fading out unless <see cref="AllowFadeout"/> is off) on <see cref="StopOn"/>, or by
/// <see cref="Play"/> and <see cref="Stop"/>. An event that no loaded bank has is skipped silently, so an emitter
/// may start before its bank is there.
/// </summary>
public sealed class SoundEmitter : Component
{
    private EventInstance? _instance;

    public string EventPath { get; set; } = string.Empty;

    public EmitterTrigger PlayOn { get; set; } = EmitterTrigger.Start;

    public EmitterTrigger StopOn { get; set; } = EmitterTrigger.Destroy;

    public bool AllowFadeout { get; set; } = true;

    public bool IsPlaying => _instance is { IsValid: true, IsPlaying: true };

    /// <summary>The instance of the last play, or null.</summary>
    public EventInstance? Instance => _instance;

    public void Play()
    {
        var audio = SoundSystem.Of(World);
        if (_instance == null || !_instance.IsValid || _instance.Path != EventPath)
        {
            _instance?.Release();
            _instance = audio.TryCreateInstance(EventPath, out var created) ? created : null;
        }
        if (_instance == null) return;
        _instance.AttachedTo = Transform;
        _instance.Position = Transform.Position;
        _instance.Start();
    }

    public void Stop() => _instance?.Stop(AllowFadeout ? AudioStopMode.AllowFadeout : AudioStopMode.Immediate);

    private void On(EmitterTrigger moment)
    {
        if (PlayOn == moment) Play();
        if (StopOn == moment) Stop();
    }

    protected internal override void Start() => On(EmitterTrigger.Start);

    protected internal override void OnEnable() => On(EmitterTrigger.Enable);

    protected internal override void OnDisable() => On(EmitterTrigger.Disable);

    protected internal override void OnDestroy()
    {
        On(EmitterTrigger.Destroy);
        if (_instance == null) return;
        _instance.AttachedTo = null;
        _instance.Release();
    }
}
