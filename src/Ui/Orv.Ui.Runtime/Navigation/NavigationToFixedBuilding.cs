/*
 * Template for links into one known building: a subclass supplies the building, frame and delay,
 * and Navigate hides the top window, then gives LeadIntoBuildingWindow a callback that selects the
 * frame before OnFrameSelected runs.
 */
using Orv.Engine;
using Orv.Ui.GameWindows;

namespace Orv.Ui.Runtime.Navigation;

/// <summary>Leads to a fixed building (armory 25, gym 24) and one of its frames.</summary>
public abstract class NavigationToFixedBuilding : WindowReleaseHandler
{
    protected NavigationToFixedBuilding(NavigationEnvironment env) : base(env) { }

    protected abstract int BuildingId { get; }
    protected abstract FrameType Frame { get; }
    protected abstract float WindowDelay { get; }
    protected abstract void OnFrameSelected(IBuildingWindow window);

    public override void Navigate()
    {
        Env.HideTopWindow();
        LeadIntoBuildingWindow(BuildingId, WindowDelay, window =>
        {
            window.SelectFrame(Frame);
            OnFrameSelected(window);
        });
    }
}
