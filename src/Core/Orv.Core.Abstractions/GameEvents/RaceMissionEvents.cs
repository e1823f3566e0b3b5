using Orv.EventBus.Runtime;

namespace Orv.GameEvents.Runtime;

public class RaceMissionFailedEvent : IEvent
{
    public RaceMissionFailedEvent(string reason) => Reason = reason;

    public string Reason { get; }
}

/// <summary>Fired without payload.</summary>
public class RaceMissionCompletedEvent : IEvent
{
}
