using System.Numerics;

namespace Orv.Engine.Audio;

/// <summary>
/// One playing (or ready) copy of a sound event. It keeps its state whether or not a device plays it: its
/// position in the sound advances with game time, a non-looping sound stops at its end, a fading stop ends after
/// the event's fade-out time. A released instance goes away once it has stopped.
/// </summary>
public sealed class EventInstance : ISoundInstance
{
    private readonly SoundSystem _system;
    private readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal);
    internal int Voice = -1;
    internal float FadeLeft;

    internal EventInstance(SoundSystem system, SoundEventDescription description)
    {
        _system = system;
        Description = description;
        MinDistance = description.MinDistance;
        MaxDistance = description.MaxDistance;
    }

    public SoundEventDescription Description { get; }

    public string Path => Description.Path;

    public PlaybackState State { get; internal set; } = PlaybackState.Stopped;

    /// <summary>False once released and stopped.</summary>
    public bool IsValid { get; internal set; } = true;

    public bool IsReleased { get; private set; }

    /// <summary>Volume factor 0 to 1 of this instance.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Playback speed factor (1 normal).</summary>
    public float Pitch { get; set; } = 1f;

    public Vector3 Position { get; set; }

    /// <summary>When set the instance follows this transform.</summary>
    public Transform? AttachedTo { get; set; }

    public float MinDistance { get; set; }

    public float MaxDistance { get; set; }

    /// <summary>Seconds played since the last start, loops included.</summary>
    public float PlayedSeconds { get; internal set; }

    /// <summary>Seconds into the sound.</summary>
    public float TimelinePosition { get; internal set; }

    /// <summary>The loudness it is heard at (channel, volume, parameter, distance and fade), as last computed; 0 while stopped.</summary>
    public float AudibleVolume { get; internal set; }

    public bool IsPlaying => State is PlaybackState.Playing or PlaybackState.Starting or PlaybackState.Stopping;

    /// <summary>Starts (or restarts) the sound from its beginning.</summary>
    public void Start()
    {
        if (!IsValid) return;
        _system.Restart(this);
        TimelinePosition = 0f;
        PlayedSeconds = 0f;
        State = PlaybackState.Starting;
    }

    public void Stop(AudioStopMode mode = AudioStopMode.AllowFadeout)
    {
        if (!IsValid || State == PlaybackState.Stopped) return;
        if (mode == AudioStopMode.Immediate || Description.FadeOutSeconds <= 0f || State == PlaybackState.Starting)
        {
            _system.Silence(this);
            State = PlaybackState.Stopped;
            AudibleVolume = 0f;
            return;
        }
        if (State == PlaybackState.Stopping) return;
        State = PlaybackState.Stopping;
        FadeLeft = Description.FadeOutSeconds;
    }

    /// <summary>Lets the instance go once it has stopped (at once when it is stopped).</summary>
    public void Release()
    {
        IsReleased = true;
        if (State == PlaybackState.Stopped) IsValid = false;
    }

    public void SetParameter(string name, float value) => _parameters[name] = value;

    public bool TryGetParameter(string name, out float value) => _parameters.TryGetValue(name, out value);

    public void SetAttenuation(float minDistance, float maxDistance)
    {
        if (!(minDistance >= 0f) || !(maxDistance >= minDistance)) throw new ArgumentOutOfRangeException(nameof(maxDistance), "0 <= min <= max.");
        MinDistance = minDistance;
        MaxDistance = maxDistance;
    }
}
