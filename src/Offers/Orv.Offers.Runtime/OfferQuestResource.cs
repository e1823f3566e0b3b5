using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;

namespace Orv.Offers.Runtime;

/// <summary>The resource an offer's quest asks the player to hold: its "hasResource" condition's item and amount.</summary>
public static class OfferQuestResource
{
    public const string HasResource = "hasResource";

    /// <summary>The item and amount the condition asks for; null for a condition of another kind.</summary>
    public static IReward? Of(IRequirement condition) =>
        condition.Name == HasResource && condition.Args is { EntityId: { } id, Operands: { Length: 1 } operands, Type: { } type }
            ? new Orv.Reward.Model.Reward(type, id, operands[0])
            : null;
}
