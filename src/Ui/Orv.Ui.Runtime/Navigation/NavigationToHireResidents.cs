/*
 * Takes a requirement's entity id as a resource producer, finds the building that houses it and
 * leads into that building's window. SetRequirement has to run before Navigate, or only the top
 * window is hidden.
 */
using Orv.Engine;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.Outpost.Abstractions;
using Orv.Ui.GameWindows;
using Orv.Ui.Runtime.Windows;

namespace Orv.Ui.Runtime.Navigation;

/// <summary>Leads to the building that houses a resource producer and to a free resident slot.</summary>
public sealed class NavigationToHireResidents : WindowReleaseHandler
{
    internal int? Entity;
    internal int BuildingId;

    public NavigationToHireResidents(NavigationEnvironment env) : base(env) { }

    public override void SetRequirement(IRequirement requirement) => Entity = requirement.Args?.EntityId;

    public override void Navigate()
    {
        Env.HideTopWindow();
        if (Entity is not { } producer)
            return;
        var production = Env.Production;
        if (production == null || !production.TryGetBuildingIdByProducer(producer, out var buildingId))
            return;
        BuildingId = buildingId;
        LeadIntoBuildingWindow(buildingId, 1f, window =>
        {
            // The residents frame is selected before a free slot is looked up; when there is none,
            // the window stays on that frame and no hand appears.
            window.SelectFrame(FrameType.Residents);
            if (window.ResidentsGetFreeSlot() is { } slot)
                Env.PointAt(slot, 2f);
        });
    }
}
