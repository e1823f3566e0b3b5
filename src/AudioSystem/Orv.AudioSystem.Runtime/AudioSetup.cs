using Orv.AudioSystem.Abstractions;
using Orv.AudioSystem.Runtime.Sounds;
using Orv.Engine;

namespace Orv.AudioSystem.Runtime;

/// <summary>Puts the game's audio into a world: its banks into the content catalogue, and the object with the bank loader and the audio manager.</summary>
public static class AudioSetup
{
    public const string ObjectName = "AudioManager";

    /// <summary>
    /// Publishes the banks, makes the kept-alive audio object (the banks load from its first frame) and binds the
    /// manager into the world's container under its sound, volume and music contracts.
    /// </summary>
    public static AudioManager Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        GameSounds.Publish(world.Catalogue);
        if (Orv.Engine.Audio.SoundSystem.Of(world).IsDeviceAvailable) GameSounds.PrewarmMusic();
        var holder = world.Scenes.Persistent.CreateObject(ObjectName);
        holder.SetActive(false);
        holder.AddComponent<SoundBankLoader>();
        var manager = holder.AddComponent<AudioManager>();
        manager.SfxItems = GameSounds.CreateTable();
        manager.BackgroundFadeOutSnapshot = GameSounds.BackgroundFadeOutSnapshot;
        var container = world.Container;
        container.Bind<AudioManager>().FromInstance(manager);
        container.Bind<IAudioManager>().FromInstance(manager);
        container.Bind<IAudioVolumes>().FromInstance(manager);
        container.Bind<IMusicPlayer>().FromInstance(manager);
        holder.SetActive(true);
        return manager;
    }
}
