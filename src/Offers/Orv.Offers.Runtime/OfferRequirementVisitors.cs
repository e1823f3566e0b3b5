using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;

namespace Orv.Offers.Runtime;

/// <summary>"hasOfferClientOnly": whether the offer is active (1 or 0), against the operator; an expired offer is dropped by the test.</summary>
public sealed class HasOfferClientOnlyVisitor(Orv.Offers.Abstractions.IOffersModel offersModel) : RequirementVisitorBase<IRequirement>
{
    public const string REQUIREMENT_NAME = RequirementKinds.HasOfferClientOnly;

    public override bool Check(IRequirement requirement)
    {
        if (requirement.Name != REQUIREMENT_NAME || requirement.Args?.EntityId is not { } id) return false;
        var active = offersModel.TryGetActiveOffer(id, out _) ? 1 : 0;
        return RequirementOperator.Evaluate(active, requirement.Args.Operator, requirement.Args.Operands);
    }
}
