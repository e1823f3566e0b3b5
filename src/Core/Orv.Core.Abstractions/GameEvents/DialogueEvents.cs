/*
 * Carries a dialogue's id and time to EventBus handlers, with one type for its start and one for
 * its completion; the values are fixed at construction.
 */
using Orv.EventBus.Runtime;

namespace Orv.GameEvents.Runtime;

public class DialogueStartEvent : IEvent
{
    public DialogueStartEvent(string dialogueId, float dialogueTime)
    {
        DialogueId = dialogueId;
        DialogueTime = dialogueTime;
    }

    public string DialogueId { get; }
    public float DialogueTime { get; }
}

public class DialogueCompletedEvent : IEvent
{
    public DialogueCompletedEvent(string dialogueId, float dialogueTime)
    {
        DialogueId = dialogueId;
        DialogueTime = dialogueTime;
    }

    public string DialogueId { get; }
    public float DialogueTime { get; }
}
