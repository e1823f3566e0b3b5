/*
 * Picks the first building at level 0 or below whose current mission is a battle, then guides by
 * its lock state. An unlocked building is focused, and the next building window to open gets the
 * pointer on its start-mission button. A locked one only gets the camera and a pointer at its
 * label.
 */
using Orv.Engine;
using Orv.MissionSystem.Abstractions;
using Orv.Ui.GameWindows;
using Orv.Ui.Runtime.Windows;

namespace Orv.Ui.Runtime.Navigation;

/// <summary>Leads to the first unbuilt building whose current mission is a squad battle.</summary>
public sealed class NavigationToBattlerMission : WindowReleaseHandler
{
    private IWindowManager? _windowManager;

    public NavigationToBattlerMission(NavigationEnvironment env) : base(env) { }

    public override void Navigate()
    {
        var windowManager = Env.WindowManager;
        _windowManager = windowManager;
        windowManager?.Hide(WindowKeys.TurfInfoWindow);
        Env.HideTopWindow();

        var buildings = Env.BuildingsManager;
        var missions = Env.MissionSystem;
        // With no mission system the type test fails for every building, so the search ends in the
        // warning below, as it does with no buildings manager.
        var context = buildings?.Model.BuildingContexts.FirstOrDefault(c => c.Level <= 0 && missions?.GetCurrentMissionByBuildingId(c.BuildingId) is IBattleMission);
        if (context == null)
        {
            Env.Warn("No turf for battle mission");
            return;
        }

        if (context.IsUnlocked())
        {
            if (windowManager != null)
            {
                // Removing before adding keeps a single subscription when Navigate runs again
                // before a building window has opened.
                windowManager.OnOpenWindow -= OnOpened;
                windowManager.OnOpenWindow += OnOpened;
            }
            // Comes after subscribing, so a window opened during this call is caught too.
            context.EnterFocus();
            return;
        }

        var view = Env.BuildingViewsManager?.GetItemById(context.BuildingId);
        if (view == null)
            return;
        view.FocusCameraOnTurfWithoutZoom(0f);
        Env.After(1f, Env.BuildingViewsManager?.SceneObject, () => Env.PointAtLabel(view, 2.5f));
    }

    private void OnOpened(WindowBase window)
    {
        // Other windows leave the subscription in place, so it keeps waiting for a building
        // window.
        if (window is not IBuildingWindow buildingWindow)
            return;
        if (_windowManager != null)
            _windowManager.OnOpenWindow -= OnOpened;
        ReleaseOnHide(window);
        Env.After(0.5f, null, () => Env.PointAt(buildingWindow.EnemyFrameStartMissionButton, NavigationEnvironment.StandardTime));
    }
}
