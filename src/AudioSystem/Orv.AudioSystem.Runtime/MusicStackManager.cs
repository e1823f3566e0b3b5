using Orv.Engine.Audio;
using Orv.Utils.Runtime;

namespace Orv.AudioSystem.Runtime;

/// <summary>
/// The music tracks asked for, of which only the top one (the last) plays. A track asked for again comes back to
/// the top; a track taken off lets the one below it play again. Tracks that lose the top fade out.
/// </summary>
public sealed class MusicStackManager
{
    public const string MusicVolumeKey = "MusicVolume";

    private readonly List<EventInstance> _musicStack = new();
    private readonly SavableFloat _volume;

    public MusicStackManager(SavableFloat volume) => _volume = volume ?? throw new ArgumentNullException(nameof(volume));

    /// <summary>The stack, bottom first; the last entry is the one that plays.</summary>
    public IReadOnlyList<EventInstance> Stack => _musicStack;

    public EventInstance? Top => _musicStack.Count > 0 ? _musicStack[^1] : null;

    /// <summary>The stored music volume (0 to 1); setting it stores it and applies it to the playing track.</summary>
    public float Volume
    {
        get => _volume.Value;
        set
        {
            _volume.Value = value;
            if (Top is { } top) top.Volume = value;
        }
    }

    public void AddAndPlay(EventInstance instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        var index = _musicStack.IndexOf(instance);
        if (_musicStack.Count == 0)
        {
            _musicStack.Add(instance);
        }
        else if (index < 0)
        {
            _musicStack[^1].Stop(AudioStopMode.AllowFadeout);
            _musicStack.Add(instance);
        }
        else if (index < _musicStack.Count - 1)
        {
            var top = _musicStack[^1];
            top.Stop(AudioStopMode.AllowFadeout);
            // The track comes to the top and the old top takes its place.
            _musicStack[index] = top;
            _musicStack[^1] = instance;
        }
        instance.Volume = Volume;
        StartIfSilent(instance);
    }

    public void Remove(EventInstance instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        instance.Stop(AudioStopMode.AllowFadeout);
        _musicStack.RemoveAll(i => ReferenceEquals(i, instance));
        PlayCurrent();
    }

    public void RemoveAll()
    {
        Top?.Stop(AudioStopMode.AllowFadeout);
        _musicStack.Clear();
    }

    public void StopCurrent() => Top?.Stop(AudioStopMode.AllowFadeout);

    public void PlayCurrent()
    {
        if (Top is not { } top) return;
        top.Volume = Volume;
        StartIfSilent(top);
    }

    // A track that already plays goes on where it is: starting it again would jump back to its first bar.
    private static void StartIfSilent(EventInstance instance)
    {
        if (instance.State is PlaybackState.Playing or PlaybackState.Starting) return;
        instance.Start();
    }
}
