namespace Orv.Engine.Rendering;

/// <summary>A composed effect (a shake, a flash, a burst of particles, a sound) that a <see cref="FeedbackPlayer"/> plays.</summary>
public interface IFeedback
{
    void Play(FeedbackPlayer player);
}

/// <summary>Plays the feedbacks its authors put together, in order, each time it is played.</summary>
public sealed class FeedbackPlayer : Component
{
    public List<IFeedback> Feedbacks { get; } = new();

    public int PlayCount { get; private set; }

    public void PlayFeedbacks()
    {
        PlayCount++;
        foreach (var feedback in Feedbacks) feedback.Play(this);
    }
}

/// <summary>Shakes the cameras through the impulse source on the player's object (or the given one).</summary>
public sealed class ShakeFeedback : IFeedback
{
    public CameraImpulseSource? Source { get; init; }

    public float Force { get; init; } = 1f;

    public void Play(FeedbackPlayer player) => (Source ?? player.GetComponent<CameraImpulseSource>())?.GenerateImpulse(Force);
}

/// <summary>Plays a particle system (with its children).</summary>
public sealed class ParticlesFeedback : IFeedback
{
    public required ParticleSystem Particles { get; init; }

    public void Play(FeedbackPlayer player) => Particles.Play();
}
