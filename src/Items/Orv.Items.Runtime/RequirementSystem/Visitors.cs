using Orv.Inventory.Abstractions;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;

namespace Orv.RequirementSystem.Factory.Runtime.Visitors;

/// <summary>"dailyLogin": holds whenever it has args; its progress is 1.</summary>
public sealed class DailyLoginVisitor : RequirementVisitorBase<IRequirement>
{
    public override bool Check(IRequirement requirement)
    {
        if (requirement.Name != RequirementKinds.DailyLogin || requirement.Args == null) return false;
        requirement.SetProgress(1);
        return true;
    }

    public override object[] GetParamsRequirement(IRequirement requirement) => ["empty target"];
}

/// <summary>"hasResource": the quantity of the inventory item (type from the args, id from the entity id) against the operator.</summary>
public sealed class HasResourceVisitor : RequirementVisitorBase<IRequirement>
{
    public const string REQUIREMENT_NAME = RequirementKinds.HasResource;

    private IInventory? _inventory;

    public void Inject(IInventory inventory) => _inventory = inventory;

    public override bool Check(IRequirement requirement)
    {
        if (requirement.Name != REQUIREMENT_NAME || requirement.Args is not { EntityId: { } id } args) return false;
        if (_inventory?.GetItemByTypeAndId(args.Type ?? string.Empty, id) is not { } item) return false;
        requirement.SetProgress(item.Quantity);
        return RequirementOperator.Evaluate(item.Quantity, args.Operator, args.Operands);
    }

    public override object[] GetParamsRequirement(IRequirement requirement) => [string.Empty];
}
