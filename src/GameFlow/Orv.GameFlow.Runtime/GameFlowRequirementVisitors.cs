using Orv.GameFlow.Abstractions;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;

namespace Orv.Core.Runtime.StateMachine;

/// <summary>The requirement kinds that ask which squad battle is on screen.</summary>
public static class GameFlowRequirementVisitors
{
    public static void Register(IRequirementVisitorRegistry registry, IGameFlow flow)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(flow);
        registry.RegisterVisitor(RequirementKinds.BattlerLevelLoaded, () => new BattlerLevelLoadedVisitor(flow));
        registry.RegisterVisitor(RequirementKinds.BattlerLevelNotLoaded, () => new BattlerLevelNotLoadedVisitor(flow));
    }

    /// <summary>True while the squad-battle state is active on the battle level <paramref name="battleLevelId"/>.</summary>
    internal static bool IsBattleLoaded(IGameFlow flow, long battleLevelId) =>
        flow.IsStateActive<BattlerMissionGameplayState>() && flow.GetState<BattlerMissionGameplayState>().BattleLevel?.Id == battleLevelId;
}

/// <summary>"battlerLevelLoaded": the squad battle on this battle level is the active game state.</summary>
public sealed class BattlerLevelLoadedVisitor(IGameFlow flow) : RequirementVisitorBase<IRequirement>
{
    public override bool Check(IRequirement requirement) =>
        requirement.Name == RequirementKinds.BattlerLevelLoaded && requirement.Args?.EntityId is { } id
        && GameFlowRequirementVisitors.IsBattleLoaded(flow, id);
}

/// <summary>"battlerLevelNotLoaded": no squad battle is the active game state, or one on another battle level.</summary>
public sealed class BattlerLevelNotLoadedVisitor(IGameFlow flow) : RequirementVisitorBase<IRequirement>
{
    public override bool Check(IRequirement requirement) =>
        requirement.Name == RequirementKinds.BattlerLevelNotLoaded && requirement.Args?.EntityId is { } id
        && !GameFlowRequirementVisitors.IsBattleLoaded(flow, id);
}
