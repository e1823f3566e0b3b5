using Orv.EventBus.Runtime;

namespace Orv.GameEvents.Runtime;

public class DirectControlMissionFailedEvent : IEvent
{
    public DirectControlMissionFailedEvent(bool byPlayerDeath) => ByPlayerDeath = byPlayerDeath;

    public bool ByPlayerDeath { get; }
}

/// <summary>Fired without payload.</summary>
public class DirectControlMissionCompletedEvent : IEvent
{
}
