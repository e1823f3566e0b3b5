/*
 * Declares an empty event type, which EventBus can fire without an instance.
 */
using Orv.EventBus.Runtime;

namespace Orv.GameEvents.Runtime;

public class RaidStartClicked : IEvent
{
}
