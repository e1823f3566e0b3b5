namespace Orv.Engine.Audio;

/// <summary>
/// The sound output the audio system plays through: sounds loaded once from buffers, and voices (playing
/// copies of a sound) that can be adjusted while they play. The window host supplies one backed by the window
/// library; without a device the system runs silently.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False when there is no sound output; nothing else is called then.</summary>
    bool IsAvailable { get; }

    /// <summary>Loads a sound; the handle is passed to <see cref="StartVoice"/>.</summary>
    int LoadSound(SoundBuffer buffer);

    void UnloadSound(int sound);

    /// <summary>Starts a voice of a loaded sound; -1 when none could be started.</summary>
    int StartVoice(int sound, float volume, float pitch, float pan);

    /// <summary>Volume 0 to 1, pitch as a speed factor, pan 0 (left) to 1 (right).</summary>
    void SetVoice(int voice, float volume, float pitch, float pan);

    bool IsVoicePlaying(int voice);

    void StopVoice(int voice);

    /// <summary>Called once per frame after the voices were adjusted.</summary>
    void Update();
}

/// <summary>No sound output (servers, tests, machines without a sound card).</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public static readonly SilentAudioDevice Instance = new();

    public bool IsAvailable => false;

    public int LoadSound(SoundBuffer buffer) => -1;

    public void UnloadSound(int sound) { }

    public int StartVoice(int sound, float volume, float pitch, float pan) => -1;

    public void SetVoice(int voice, float volume, float pitch, float pan) { }

    public bool IsVoicePlaying(int voice) => false;

    public void StopVoice(int voice) { }

    public void Update() { }

    public void Dispose() { }
}
