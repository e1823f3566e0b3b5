using System.Numerics;

namespace Orv.AudioSystem.Abstractions;

public interface IAudioManager
{
    /// <summary>Plays the sound registered under <paramref name="id"/>; an id without a sound does nothing.</summary>
    void Play(string id, Vector3? point = null);

    /// <summary>Silences the effect and interface channels ("vca:/SFX", "vca:/UI"); nothing before the sound banks are loaded.</summary>
    void MuteSFX();

    /// <summary>Gives the effect and interface channels back the stored sound volume; nothing before the sound banks are loaded.</summary>
    void UnmuteSFX();
}

/// <summary>The mission scene's music.</summary>
public interface IMissionBackgroundMusic
{
    void Stop();
}
