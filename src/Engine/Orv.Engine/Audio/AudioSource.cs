namespace Orv.Engine.Audio;

/// <summary>
/// Plays one clip (samples in code, no bank) from its object, on a volume channel: started, stopped, looped, and
/// moved to any point of the clip while it plays (<see cref="Time"/>). The sound follows the object.
/// </summary>
public sealed class AudioSource : Component
{
    private EventInstance? _instance;
    private SoundBuffer? _clip;
    private bool _loop;

    /// <summary>The clip; changing it stops the one playing.</summary>
    public SoundBuffer? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Release();
            _clip = value;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            Release();
            _loop = value;
        }
    }

    public string Channel { get; set; } = SoundSystem.SfxChannel;

    public bool Is3D { get; set; }

    public float Volume { get; set; } = 1f;

    public bool IsPlaying => _instance is { IsValid: true, IsPlaying: true };

    /// <summary>Seconds into the clip; setting it while the clip plays goes on from there.</summary>
    public float Time
    {
        get => _instance?.TimelinePosition ?? 0f;
        set
        {
            if (_instance == null) return;
            SoundSystem.Of(World).Seek(_instance, Math.Clamp(value, 0f, _clip?.Length ?? 0f));
        }
    }

    public void Play()
    {
        if (_clip == null) return;
        if (_instance is not { IsValid: true })
        {
            var clip = _clip;
            _instance = SoundSystem.Of(World).CreateInstance(new SoundEventDescription("event:/Sources/" + SceneObject.Name, () => clip)
            {
                Channel = Channel,
                Is3D = Is3D,
                Loop = _loop,
                FadeOutSeconds = 0f,
            });
        }
        _instance.Volume = Volume;
        _instance.AttachedTo = Transform;
        _instance.Position = Transform.Position;
        _instance.Start();
    }

    public void Stop() => _instance?.Stop(AudioStopMode.Immediate);

    private void Release()
    {
        if (_instance == null) return;
        _instance.Stop(AudioStopMode.Immediate);
        _instance.Release();
        _instance = null;
    }

    protected internal override void OnDestroy() => Release();
}
