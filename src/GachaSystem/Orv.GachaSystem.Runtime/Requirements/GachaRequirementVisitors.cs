using Orv.GachaSystem.Abstractions;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;

namespace Orv.GachaSystem.Runtime;

/// <summary>The requirement kinds that read the gacha: spins counted since a start, a gacha's total spins, a ready bonus.</summary>
public static class GachaRequirementVisitors
{
    public static void Register(IRequirementVisitorRegistry registry, IGachaSystem gacha)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(gacha);
        registry.RegisterVisitor(RequirementKinds.GachaUse, () => new GachaUseVisitor(gacha));
        registry.RegisterVisitor(RequirementKinds.GachaUseTotal, () => new GachaUseTotalVisitor(gacha));
        registry.RegisterVisitor(RequirementKinds.HasGachaBonusClientOnly, () => new HasGachaBonusClientOnlyVisitor(gacha));
    }
}

/// <summary>"gachaUse": the spins of any gacha counted from the owner's start, against the operator.</summary>
public sealed class GachaUseVisitor(IGachaSystem gacha) : RequirementVisitorBase<IRequirement>
{
    private IRequirement? _requirement;

    public override bool Check(IRequirement requirement)
    {
        if (requirement.Name != RequirementKinds.GachaUse || requirement.Args == null) return false;
        var holds = RequirementOperator.Evaluate(requirement.Progress, requirement.Args.Operator, requirement.Args.Operands);
        if (holds) UnsubscribeUpdateProgress();
        return holds;
    }

    public override void SubscribeUpdateProgress(IRequirement requirement)
    {
        if (_requirement != null) return;
        _requirement = requirement;
        gacha.GachaSpinTaken += OnSpin;
    }

    public override void UnsubscribeUpdateProgress()
    {
        if (_requirement == null) return;
        gacha.GachaSpinTaken -= OnSpin;
        _requirement = null;
    }

    public override object[] GetParamsRequirement(IRequirement requirement) => [FirstOperandText(requirement)];

    private void OnSpin(long gachaId) => _requirement?.AddProgress(1);
}

/// <summary>"gachaUseTotal": the gacha's total number of spins, shown as progress, against the operator.</summary>
public sealed class GachaUseTotalVisitor(IGachaSystem gacha) : RequirementVisitorBase<IRequirement>
{
    public override bool Check(IRequirement requirement)
    {
        // Without a gacha id there is no total to read.
        if (requirement.Name != RequirementKinds.GachaUseTotal || requirement.Args?.EntityId is not { } id) return false;
        var total = gacha.GetGachaTotalCount(id);
        requirement.SetProgress(total);
        return RequirementOperator.Evaluate(total, requirement.Args.Operator, requirement.Args.Operands);
    }

    public override object[] GetParamsRequirement(IRequirement requirement) => [FirstOperandText(requirement)];
}

/// <summary>"hasGachaBonusClientOnly": whether the gacha's bonus is ready (1 or 0), against the operator.</summary>
public sealed class HasGachaBonusClientOnlyVisitor(IGachaSystem gacha) : RequirementVisitorBase<IRequirement>
{
    public const string REQUIREMENT_NAME = RequirementKinds.HasGachaBonusClientOnly;

    public override bool Check(IRequirement requirement)
    {
        if (requirement.Name != REQUIREMENT_NAME || requirement.Args?.EntityId is not { } id) return false;
        var ready = gacha.BonusSystem?.IsBonusReady((int)id) == true ? 1 : 0;
        return RequirementOperator.Evaluate(ready, requirement.Args.Operator, requirement.Args.Operands);
    }
}
