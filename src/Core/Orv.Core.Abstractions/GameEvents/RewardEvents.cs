/*
 * Defines the reward kinds and the events for a taken reward and a sold item.
 */
using Orv.EventBus.Runtime;

namespace Orv.GameEvents.Runtime;

public enum RewardType
{
    GoldenAk = 0,
    Money = 1,
    Tank = 2,
    EnergyDrink = 3,
}

public class RewardTakenEvent : IEvent
{
    public RewardType RewardType { get; set; }
}

public class ItemSoldEvent : IEvent
{
}
