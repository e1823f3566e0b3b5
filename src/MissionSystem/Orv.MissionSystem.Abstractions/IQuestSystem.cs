namespace Orv.MissionSystem.Abstractions;

/// <summary>The quest chains as the timed packs ask about them.</summary>
public interface IQuestSystem
{
    bool IsChainCompleted(long questChainId);

    /// <summary>Starts every chain of the timed pack and signals a quest change.</summary>
    void StartTimedPackChain(int timedPackId);
}
