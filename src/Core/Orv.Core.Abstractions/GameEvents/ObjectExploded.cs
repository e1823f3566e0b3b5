using Orv.EventBus.Runtime;

namespace Orv.GameEvents.Runtime;

/// <summary>An explosive object of the scene has exploded (a barrel, a gas tank, a car).</summary>
public sealed class ObjectExploded : IEvent
{
}
