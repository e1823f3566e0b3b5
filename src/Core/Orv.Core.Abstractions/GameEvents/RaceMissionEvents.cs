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

/// <summary>The player asked to run the race again from its start (fired without payload); the race has no result.</summary>
public class RaceMissionRestartEvent : IEvent
{
}
