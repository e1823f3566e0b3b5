using System.Numerics;
using Orv.Engine.Audio;

namespace Orv.AudioSystem.Abstractions;

/// <summary>
/// The game's sound service: sounds by their text id (the names in <see cref="SoundIds"/>), middleware instances
/// played from the manager, the music stack and the effect channels. Calls before the sound banks are loaded play
/// nothing.
/// </summary>
public interface IAudioManager
{
    /// <summary>Plays the sound registered under <paramref name="id"/>; an id without a sound does nothing.</summary>
    void Play(string id, Vector3? point = null);

    /// <summary>Silences the effect and interface channels ("vca:/SFX", "vca:/UI"); nothing before the sound banks are loaded.</summary>
    void MuteSFX();

    /// <summary>Gives the effect and interface channels back the stored sound volume; nothing before the sound banks are loaded.</summary>
    void UnmuteSFX();

    /// <summary>Stops the sound registered under <paramref name="id"/> (music leaves the music stack); an unknown id does nothing.</summary>
    void Stop(string id) { }

    /// <summary>Plays an instance of a sound event from the manager: music goes onto the music stack, a sound starts at the sound volume.</summary>
    void Play(ISoundInstance eventInstance, SoundType soundType) { }

    /// <summary>Music: takes the instance off the music stack; a sound: stops it, fading out.</summary>
    void Stop(ISoundInstance eventInstance, SoundType soundType) { }

    /// <summary>Lowers the background (music) while a dialogue or a story screen shows.</summary>
    void StartFadeOutBackground() { }

    /// <summary>Lets the background come back up.</summary>
    void StopFadeOutBackground() { }

    /// <summary>The shot-hit sound, at most once per cooldown.</summary>
    void PlayShotHit() { }

    /// <summary>The enemies-noticed-you sound, at most once per cooldown.</summary>
    void PlayEnemyAgro(Vector3? point = null) { }

    /// <summary>The melee hit sound.</summary>
    void PlayKick() => Play(SoundIds.HitMelee);
}

/// <summary>The mission scene's music.</summary>
public interface IMissionBackgroundMusic
{
    void Stop();
}

/// <summary>How the audio manager plays a sound: music through the music stack, everything else as an effect.</summary>
public enum SoundType
{
    Music = 0,
    Sound = 1,
}
