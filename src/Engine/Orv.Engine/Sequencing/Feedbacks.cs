using Orv.Engine.Audio;

namespace Orv.Engine.Sequencing;

/// <summary>One feedback of a player: what it does when played and stopped, and how long it lasts.</summary>
public sealed record Feedback(string Name, float Duration, Action Play, Action? Stop = null);

/// <summary>
/// A player of feedbacks (a flash, a shake, a sound, a burst): playing starts every feedback at once, stopping stops
/// them; its length is the longest feedback's.
/// </summary>
public sealed class FeedbackPlayer : Component
{
    public List<Feedback> Feedbacks { get; } = new();

    public bool IsPlaying { get; private set; }
    public int Plays { get; private set; }
    public float TotalDuration => Feedbacks.Count == 0 ? 0f : Feedbacks.Max(f => f.Duration);

    public void PlayFeedbacks()
    {
        IsPlaying = true;
        Plays++;
        foreach (var feedback in Feedbacks) feedback.Play();
    }

    public void StopFeedbacks()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        foreach (var feedback in Feedbacks) feedback.Stop?.Invoke();
    }
}

/// <summary>Sets the parameters of its object's sound emitter's playing instance when triggered.</summary>
public sealed class SoundParameterTrigger : Component
{
    public Dictionary<string, float> Parameters { get; } = new(StringComparer.Ordinal);

    public void TriggerParameters()
    {
        if (SceneObject.GetComponent<SoundEmitter>()?.Instance is not { } instance) return;
        foreach (var (name, value) in Parameters) instance.SetParameter(name, value);
    }
}

/// <summary>Sets global sound parameters when triggered.</summary>
public sealed class SoundGlobalParameterTrigger : Component
{
    public Dictionary<string, float> Parameters { get; } = new(StringComparer.Ordinal);

    public void TriggerParameters()
    {
        var sounds = SoundSystem.Of(World);
        foreach (var (name, value) in Parameters) sounds.SetGlobalParameter(name, value);
    }
}
