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

/// <summary>
/// Leads to the building of a turf mission and its start-mission button. A mission that cannot be fought yet leads
/// on to what holds it back (its first unmet requirement: most often the fight before it), so the player lands on
/// the fight that can be won now rather than on a building whose mission is still closed.
/// </summary>
public sealed class NavigationToBuildingMission : INavigationHandler
{
    /// <summary>How many missions back the guidance follows a chain of unmet requirements.</summary>
    public const int MaxRedirects = 16;

    private readonly NavigationEnvironment _env;
    private readonly FingerRelease _release;
    private readonly INavigationSystem _navigation;
    private int _redirects;
    internal int Entity;

    public NavigationToBuildingMission(NavigationEnvironment env, INavigationSystem navigation)
    {
        _env = env;
        _release = new FingerRelease(env);
        _navigation = navigation;
    }

    public void SetRequirement(IRequirement requirement) => Entity = NavigationEnvironment.EntityOr1(requirement);

    public void SetMarker(INavigationMarker marker) { }

    public void Navigate()
    {
        var mission = _env.MissionSystem?.GetBuildingMissionById(Entity);
        if (mission == null)
            return;
        if (!mission.IsCompleted && _redirects < MaxRedirects && _navigation is { } navigation
            && mission.Requirements.Items.FirstOrDefault(r => !r.Check()) is { } blocker && navigation.CanNavigate(blocker))
        {
            _redirects++;
            try
            {
                navigation.Navigate(blocker);
            }
            finally
            {
                _redirects--;
            }
            return;
        }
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
