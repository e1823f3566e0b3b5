/*
 * Fills in the fixed-building template for the gym: building 24, its gym frame, a one-second wait
 * for the window, then the hand on the upgrade button.
 */
using Orv.Engine;
using Orv.Ui.GameWindows;

namespace Orv.Ui.Runtime.Navigation;

/// <summary>Leads to the gym's upgrade button.</summary>
public sealed class NavigationToGym : NavigationToFixedBuilding
{
    public const int GymBuildingId = 24;

    public NavigationToGym(NavigationEnvironment env) : base(env) { }

    protected override int BuildingId => GymBuildingId;
    protected override FrameType Frame => FrameType.Gym;
    protected override float WindowDelay => 1f;

    protected override void OnFrameSelected(IBuildingWindow window) => Env.PointAt(window.GymFrameUpgradeButton, 2f);
}
