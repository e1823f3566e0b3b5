/*
 * Resolves a building id, set from a requirement or directly through SetEntity, to its context and
 * leaves the guidance itself to the base class.
 */
using Orv.Engine;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.Outpost.Abstractions;

namespace Orv.Ui.Runtime.Navigation;

/// <summary>Leads to a building (default building 1) and its upgrade button.</summary>
public sealed class NavigationToBuilding : NavigateToBuildingBase
{
    internal int Entity;

    public NavigationToBuilding(NavigationEnvironment env) : base(env) { }

    public override void SetRequirement(IRequirement requirement) => Entity = NavigationEnvironment.EntityOr1(requirement);

    public void SetEntity(int buildingId) => Entity = buildingId;

    /// <summary>
    /// The context stays null without a buildings manager and may be null for an unknown id; the
    /// base method is called either way.
    /// </summary>
    public override void Navigate()
    {
        IStrategicOutpostBuildingContext? context = null;
        Env.BuildingsManager?.Model.TryGetBuildingContextById(Entity, out context);
        NavigateToBuilding(context);
    }
}
