using Orv.AudioSystem.Abstractions;
using Orv.Engine;
using Orv.Engine.Audio;
using Orv.Ui.Platform;

namespace Orv.Core.Runtime.UI.Windows;

/// <summary>
/// The music and sound volumes kept in the world's sound channels: music is "vca:/Music", sound drives both
/// "vca:/SFX" and "vca:/UI". Used by the settings windows when no audio service is bound.
/// </summary>
public sealed class ChannelAudioVolumes : IAudioVolumes
{
    private readonly SoundSystem _sound;

    public ChannelAudioVolumes(SoundSystem sound) => _sound = sound ?? throw new ArgumentNullException(nameof(sound));

    public static ChannelAudioVolumes Of(World world) => new(SoundSystem.Of(world));

    public float MusicVolume => _sound.GetChannel(SoundSystem.MusicChannel).Volume;

    public float SoundVolume => _sound.GetChannel(SoundSystem.SfxChannel).Volume;

    public void ToggleMusic() => SetMusicVolume(Toggled(MusicVolume));

    public void ToggleSound() => SetSoundVolume(Toggled(SoundVolume));

    public void SetMusicVolume(float volume) => _sound.GetChannel(SoundSystem.MusicChannel).Volume = volume;

    public void SetSoundVolume(float volume)
    {
        _sound.GetChannel(SoundSystem.SfxChannel).Volume = volume;
        _sound.GetChannel(SoundSystem.UiChannel).Volume = volume;
    }

    /// <summary>0 when the volume was above 0.5, else 1.</summary>
    public static float Toggled(float volume) => volume > 0.5f ? 0f : 1f;
}

/// <summary>The vibration switch kept on the device under "Vibro" (1 on, 0 off; on when never set).</summary>
public sealed class StoredVibrationSettings : IVibrationSettings
{
    public const string Key = "Vibro";
    private readonly IKeyValueStore _store;

    public StoredVibrationSettings(IKeyValueStore store) => _store = store ?? throw new ArgumentNullException(nameof(store));

    public bool IsVibrationActive => _store.GetInt(Key, 1) != 0;

    public void SetVibrationStatus(bool isActive) => _store.SetInt(Key, isActive ? 1 : 0);
}
