using Orv.AudioSystem.Abstractions;
using Orv.Engine.Audio;

namespace Orv.AudioSystem.Runtime;

/// <summary>
/// One row of the audio manager's sound table: the text id, whether it is music or a sound, and the sound event it
/// plays. The event's instance is made the first time the row plays and kept for the later plays.
/// </summary>
public sealed class SfxItem
{
    private readonly string _name;
    private EventInstance? _eventInstance;
    private bool _isInstanceInitialized;

    public SfxItem(string name, SoundType soundType, string eventReference)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentException.ThrowIfNullOrWhiteSpace(eventReference);
        _name = name;
        SoundType = soundType;
        EventReference = eventReference;
    }

    public string Name => _name;

    public SoundType SoundType { get; }

    /// <summary>The sound event's path ("event:/UI/OnClickButton").</summary>
    public string EventReference { get; }

    /// <summary>The row's instance; null until it first plays.</summary>
    public EventInstance? EventInstance => _isInstanceInitialized ? _eventInstance : null;

    /// <summary>The row's instance, made from its event when it has none (or its bank was unloaded since); null when no loaded bank has the event.</summary>
    public EventInstance? GetOrCreateInstance(SoundSystem sound)
    {
        if (_isInstanceInitialized && _eventInstance is { IsValid: true }) return _eventInstance;
        _isInstanceInitialized = sound.TryCreateInstance(EventReference, out var created);
        _eventInstance = _isInstanceInitialized ? created : null;
        return _eventInstance;
    }
}
