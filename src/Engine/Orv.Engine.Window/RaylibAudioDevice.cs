using Orv.Engine.Audio;
using Raylib_cs;

namespace Orv.Engine.Window;

/// <summary>
/// The audio system's output through raylib's audio device: each loaded buffer is one raylib sound, each voice an
/// alias of it (aliases share the samples, so many copies of one sound play at once). When the device cannot be
/// opened (no sound card, as on build machines) <see cref="Open"/> gives the silent device instead.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, Sound> _sounds = new();
    private readonly Dictionary<int, Sound> _voices = new();
    private int _next;
    private bool _open = true;

    private RaylibAudioDevice() { }

    /// <summary>Opens the device; the silent device when there is no sound output.</summary>
    public static IAudioDevice Open()
    {
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady() ? new RaylibAudioDevice() : SilentAudioDevice.Instance;
    }

    public bool IsAvailable => _open;

    public int LoadSound(SoundBuffer buffer)
    {
        var pcm = buffer.ToPcm16();
        if (pcm.Length == 0) return -1;
        Sound sound;
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)buffer.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        var handle = ++_next;
        _sounds[handle] = sound;
        return handle;
    }

    public void UnloadSound(int sound)
    {
        if (!_sounds.Remove(sound, out var s)) return;
        Raylib.UnloadSound(s);
    }

    public int StartVoice(int sound, float volume, float pitch, float pan)
    {
        if (!_sounds.TryGetValue(sound, out var s)) return -1;
        var alias = Raylib.LoadSoundAlias(s);
        Apply(alias, volume, pitch, pan);
        Raylib.PlaySound(alias);
        var handle = ++_next;
        _voices[handle] = alias;
        return handle;
    }

    public void SetVoice(int voice, float volume, float pitch, float pan)
    {
        if (_voices.TryGetValue(voice, out var alias)) Apply(alias, volume, pitch, pan);
    }

    public bool IsVoicePlaying(int voice) => _voices.TryGetValue(voice, out var alias) && Raylib.IsSoundPlaying(alias);

    public void StopVoice(int voice)
    {
        if (!_voices.Remove(voice, out var alias)) return;
        Raylib.StopSound(alias);
        Raylib.UnloadSoundAlias(alias);
    }

    public void Update() { }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        foreach (var alias in _voices.Values)
        {
            Raylib.StopSound(alias);
            Raylib.UnloadSoundAlias(alias);
        }
        _voices.Clear();
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private static void Apply(Sound s, float volume, float pitch, float pan)
    {
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(s, Math.Clamp(pitch, 0.05f, 8f));
        Raylib.SetSoundPan(s, Math.Clamp(pan, 0f, 1f));
    }
}
