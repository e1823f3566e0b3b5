/*
 * Carries one tag as an event; the tag stays writable after construction.
 */
using Orv.EventBus.Runtime;

namespace Orv.GameEvents.Runtime;

public class ScenarioTagFiredEvent : IEvent
{
    public ScenarioTagFiredEvent(string tag) => Tag = tag;

    public string Tag { get; set; }
}
