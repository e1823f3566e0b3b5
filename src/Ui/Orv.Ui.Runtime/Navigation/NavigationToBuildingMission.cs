using Orv.Engine;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.Outpost.Abstractions;
using Orv.Ui.Runtime.Windows;

namespace Orv.Ui.Runtime.Navigation;

/// <summary>Leads to the building of a turf mission and its start-mission button.</summary>
public sealed class NavigationToBuildingMission : INavigationHandler
{
    private readonly NavigationEnvironment _env;
    private readonly FingerRelease _release;
    internal int Entity;

    public NavigationToBuildingMission(NavigationEnvironment env)
    {
        _env = env;
        _release = new FingerRelease(env);
    }

    public void SetRequirement(IRequirement requirement) => Entity = NavigationEnvironment.EntityOr1(requirement);

    public void SetMarker(INavigationMarker marker) { }

    public void Navigate()
    {
        var mission = _env.MissionSystem?.GetBuildingMissionById(Entity);
        if (mission == null)
            return;
        IStrategicOutpostBuildingContext? context = null;
        if (_env.BuildingsManager?.Model.TryGetBuildingContextById(mission.BuildingId, out context) != true || context == null)
            return;
        var windowManager = _env.WindowManager;
        if (windowManager == null)
            return;

        var allClosed = windowManager.IsAllClosed;
        windowManager.HideAllWindows();
        _release.OnNextOpen(windowManager);
        var delay = allClosed ? 0.3f : 0.9f;
        var link = _env.BuildingViewsManager?.SceneObject;

        if (context.IsUnlocked())
        {
            context.EnterFocus();
            _env.After(delay, link, () =>
            {
                if (_env.TryGetBuildingWindow(out var window, out var windowBase))
                {
                    _release.OnHide(windowBase!);
                    _env.PointAt(window!.EnemyFrameStartMissionButton, 2f);
                }
            });
            return;
        }

        var view = _env.BuildingViewsManager?.GetItemById(context.BuildingId);
        if (view == null)
            return;
        view.FocusCameraOnTurfWithoutZoom(0f);
        _env.After(delay, link, () =>
        {
            if (_env.HasMainCamera())
                _env.PointAtLabel(view, 1.5f);
        });
    }
}
