/*
 * Supplies the fixed-building base class with the armory's building id, frame and window delay,
 * and adds a last step that scrolls to the requested gun and points at its button.
 */
using Orv.Engine;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.Ui.GameWindows;
using Orv.Ui.Runtime.Windows;

namespace Orv.Ui.Runtime.Navigation;

/// <summary>Leads to the armory and, with a gun id, to that gun's upgrade button.</summary>
public sealed class NavigationToArmory : NavigationToFixedBuilding
{
    public const int ArmoryBuildingId = 25;
    /// <summary>
    /// Null when the requirement carries no arguments; OnFrameSelected then returns without
    /// scrolling or pointing.
    /// </summary>
    internal int? Entity;

    public NavigationToArmory(NavigationEnvironment env) : base(env) { }

    protected override int BuildingId => ArmoryBuildingId;
    protected override FrameType Frame => FrameType.Armory;
    protected override float WindowDelay => 0.9f;

    public override void SetRequirement(IRequirement requirement) => Entity = requirement.Args?.EntityId;

    protected override void OnFrameSelected(IBuildingWindow window)
    {
        if (Entity is not { } gunId)
            return;
        window.ArmoryOffScrollRect();
        // When the window returns no button for this gun id, the list is left as it is and nothing
        // is pointed at.
        if (window.ArmoryScrollToElement(gunId) is { } button)
            Env.PointAt(button, 2f);
    }
}
