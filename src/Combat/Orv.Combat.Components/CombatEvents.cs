/*
 * Event-bus messages for a death or a destruction; handlers must allow a null subject.
 */
using Orv.Core.Abstractions;
using Orv.EventBus.Runtime;

namespace Orv.GameEvents.Runtime;

public class EnemyDiedEvent : IEvent
{
    public IEnemy? Enemy { get; set; }
}

public class ObjectDestroyedEvent : IEvent
{
    public IDamageable? Object { get; set; }
}
