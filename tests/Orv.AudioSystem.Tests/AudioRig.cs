using Orv.AudioSystem.Runtime;
using Orv.Engine;
using Orv.Engine.Audio;

namespace Orv.AudioSystem.Tests;

/// <summary>A headless world with the game's audio installed and its banks loaded.</summary>
internal sealed class AudioRig : IDisposable
{
    public AudioRig(bool load = true, HeadlessHost? host = null)
    {
        Host = host ?? new HeadlessHost();
        Host.World.Container.BindInstance(Bus);
        Host.World.Container.BindInstance(Music);
        Manager = AudioSetup.Install(Host.World);
        if (load) Host.RunUntil(() => Manager.IsInitialized, 30);
    }

    public HeadlessHost Host { get; }

    public Orv.EventBus.Runtime.EventBus Bus { get; } = new();

    /// <summary>Where the game's states find the playing scene's music.</summary>
    public ScenePart<Orv.AudioSystem.Abstractions.IMissionBackgroundMusic> Music { get; } = new();

    public AudioManager Manager { get; }

    public SoundSystem Sound => SoundSystem.Of(Host.World);

    public EventInstance? Playing(string path) => Sound.ActiveInstances.FirstOrDefault(i => i.Path == path && i.State != PlaybackState.Stopping);

    /// <summary>Runs frames for <paramref name="seconds"/> of game time (1/60 s each).</summary>
    public void Run(float seconds) => Host.RunFrames((int)MathF.Round(seconds * 60f));

    public void Dispose() => Host.Dispose();
}
