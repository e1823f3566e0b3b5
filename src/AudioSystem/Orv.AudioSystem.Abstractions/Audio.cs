using System.Numerics;

namespace Orv.AudioSystem.Abstractions;

public interface IAudioManager
{
    /// <summary>Plays the sound registered under <paramref name="id"/>; an id without a sound does nothing.</summary>
    void Play(string id, Vector3? point = null);
}

/// <summary>The mission scene's music.</summary>
public interface IMissionBackgroundMusic
{
    void Stop();
}
