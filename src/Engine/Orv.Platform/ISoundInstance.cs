namespace Orv.Engine.Audio;

/// <summary>
/// One copy of a sound event as contracts see it: the event's path, nothing of the sound system. The engine's event
/// instances are the only implementations; the audio service plays and stops them through this handle.
/// </summary>
public interface ISoundInstance
{
    string Path { get; }
}
