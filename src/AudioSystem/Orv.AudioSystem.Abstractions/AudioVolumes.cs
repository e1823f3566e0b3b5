namespace Orv.AudioSystem.Abstractions;

/// <summary>The music and sound volumes as the settings screens switch them (0 to 1, kept on the device).</summary>
public interface IAudioVolumes
{
    float MusicVolume { get; }
    float SoundVolume { get; }

    /// <summary>The music volume becomes 0 when it was above 0.5, else 1.</summary>
    void ToggleMusic();

    /// <summary>The sound volume becomes 0 when it was above 0.5, else 1.</summary>
    void ToggleSound();

    /// <summary>Sets the music volume (0 to 1), kept on the device.</summary>
    void SetMusicVolume(float volume);

    /// <summary>Sets the volume of sound effects and interface sounds (0 to 1), kept on the device.</summary>
    void SetSoundVolume(float volume);
}

/// <summary>The background music stack.</summary>
public interface IMusicPlayer
{
    void PauseMusic();
    void ResumeMusic();
    void StopAllMusic();
}
