namespace Orv.Engine.Audio;

/// <summary>
/// A sound event as authored: its path ("event:/SFX/Punch"), how its samples are made, the volume channel it
/// plays on, whether it is placed in 3D (then heard fully up to <see cref="MinDistance"/> and fading out linearly
/// to silence at <see cref="MaxDistance"/>), whether it loops, its volume and the fade-out of a stop.
/// </summary>
public sealed class SoundEventDescription
{
    private readonly Func<SoundBuffer> _make;
    private SoundBuffer? _buffer;

    public SoundEventDescription(string path, Func<SoundBuffer> make)
    {
        if (string.IsNullOrWhiteSpace(path) || !path.StartsWith("event:/", StringComparison.Ordinal))
            throw new ArgumentException($"A sound event path starts with \"event:/\": '{path}'.", nameof(path));
        ArgumentNullException.ThrowIfNull(make);
        Path = path;
        _make = make;
    }

    public string Path { get; }

    /// <summary>The volume channel ("vca:/SFX" unless set).</summary>
    public string Channel { get; init; } = SoundSystem.SfxChannel;

    public bool Is3D { get; init; } = true;

    public float MinDistance { get; init; } = 2f;

    public float MaxDistance { get; init; } = 40f;

    public bool Loop { get; init; }

    public float Volume { get; init; } = 1f;

    public float FadeOutSeconds { get; init; } = 0.3f;

    /// <summary>The sound's length in seconds when it is known ahead (a long piece made in code): where nothing is heard
    /// (no audio device) its samples are then never made. Null: the length of its samples.</summary>
    public float? Length { get; init; }

    /// <summary>Seconds over which a start rises from silence to full volume (0: at once).</summary>
    public float FadeInSeconds { get; init; }

    /// <summary>A parameter (the instance's own, else the global one) whose value, 0 to 1, scales the volume; none when null.</summary>
    public string? VolumeParameter { get; init; }

    /// <summary>
    /// A parameter (the instance's own, else the global one) whose value, 0 to 1, moves the pitch from the first to the
    /// second value of <see cref="PitchRange"/> (times the instance's pitch); none when null.
    /// </summary>
    public string? PitchParameter { get; init; }

    /// <summary>The pitch at <see cref="PitchParameter"/> 0 and at 1.</summary>
    public (float Low, float High) PitchRange { get; init; } = (1f, 1f);

    internal bool HasSamples => _buffer != null;

    /// <summary>The samples, made on first use (or when the bank is loaded with its samples).</summary>
    public SoundBuffer Buffer => _buffer ??= _make();

    internal void DropSamples() => _buffer = null;
}

/// <summary>A named set of sound events, loaded and unloaded as one.</summary>
public sealed class SoundBank
{
    private readonly List<SoundEventDescription> _events = new();

    public SoundBank(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<SoundEventDescription> Events => _events;

    public SoundBank Add(SoundEventDescription description)
    {
        ArgumentNullException.ThrowIfNull(description);
        if (_events.Any(e => e.Path == description.Path)) throw new ArgumentException($"bank {Name}: event '{description.Path}' exists already.", nameof(description));
        _events.Add(description);
        return this;
    }

    public SoundBank Add(string path, Func<float[]> samples, bool is3D = true, string channel = SoundSystem.SfxChannel, bool loop = false, float volume = 1f) =>
        Add(new SoundEventDescription(path, () => new SoundBuffer(samples())) { Is3D = is3D, Channel = channel, Loop = loop, Volume = volume });
}

/// <summary>How <see cref="EventInstance.Stop"/> ends a sound.</summary>
public enum AudioStopMode
{
    /// <summary>Fades out over the event's fade-out time.</summary>
    AllowFadeout = 0,

    Immediate = 1,
}

public enum PlaybackState
{
    Playing = 0,

    /// <summary>Started; it plays from the audio system's next run.</summary>
    Starting = 1,

    Stopped = 2,

    /// <summary>Fading out after a stop.</summary>
    Stopping = 3,
}
