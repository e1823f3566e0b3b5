/*
 * Scans the buildings for one that can be upgraded, closes windows that could be in the way and
 * leads to the result. A built building is focused, with the pointer going to the stored marker's
 * target, while OnOpened ties the release to the building window that opens next. Otherwise the
 * camera moves to the building's view and the pointer goes to its label.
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

/// <summary>Leads to the last building that can be upgraded now (building 1 when none can).</summary>
public sealed class NavigationToCanUpgradeTurf : WindowReleaseHandler
{
    private INavigationMarker? _marker;
    private IWindowManager? _windowManager;
    internal int Entity;

    public NavigationToCanUpgradeTurf(NavigationEnvironment env) : base(env) { }

    public override void SetRequirement(IRequirement requirement) => Entity = NavigationEnvironment.EntityOr1(requirement);

    public override void SetMarker(INavigationMarker marker) => _marker = marker;

    public override void Navigate()
    {
        var buildings = Env.BuildingsManager;
        // Chosen afresh on each call, replacing an id stored by SetRequirement; 1 remains when no
        // building qualifies.
        Entity = 1;
        if (buildings != null)
        {
            // The loop has no early exit, so the last match wins: if buildings 3, 5 and 8 are
            // listed in that order and only 3 and 5 qualify, Entity ends as 5.
            foreach (var ctx in buildings.Model.BuildingContexts)
            {
                if (ctx.Level < 1)
                    continue;
                var reason = ctx.GetCantConstructReason();
                // A busy queue still counts as upgradable, and CanConstructInstantly qualifies a
                // building whatever the reason says.
                if (reason == CantConstructReason.QueueIsBusy || reason == CantConstructReason.None || ctx.CanConstructInstantly)
                    Entity = ctx.BuildingId;
            }
        }
        IStrategicOutpostBuildingContext? context = null;
        buildings?.Model.TryGetBuildingContextById(Entity, out context);

        var windowManager = Env.WindowManager;
        _windowManager = windowManager;
        windowManager?.Hide(WindowKeys.TurfInfoWindow);
        Env.HideTopWindow();
        windowManager?.Hide(WindowKeys.HeroesListWindow);

        // The scan only picks levels of 1 or more, so the other branch serves the fallback
        // building 1 when it is unbuilt, or a context that was not found.
        if (context is { Level: > 0 })
        {
            if (windowManager != null)
            {
                // Subscribes before EnterFocus so that a window opened by it is not missed; the
                // removal first avoids a double subscription on repeated navigation.
                windowManager.OnOpenWindow -= OnOpened;
                windowManager.OnOpenWindow += OnOpened;
            }
            context.EnterFocus();
            if (_marker?.TargetToFinger is { } target)
                Env.After(0.5f, null, () => Env.PointAt(target, NavigationEnvironment.StandardTime));
            return;
        }

        // Without a context or a view there is nothing to lead to, and the call ends with the
        // windows already hidden.
        var view = context == null ? null : Env.BuildingViewsManager?.GetItemById(context.BuildingId);
        if (view == null)
            return;
        view.FocusCameraOnTurfWithoutZoom(0f);
        Env.After(0.3f, Env.BuildingViewsManager?.SceneObject, () => Env.PointAtLabel(view, 1.5f));
    }

    private void OnOpened(WindowBase window)
    {
        // Only a building window ends the wait; the subscription is then dropped, so later windows
        // are not affected.
        if (window is not IBuildingWindow)
            return;
        if (_windowManager != null)
            _windowManager.OnOpenWindow -= OnOpened;
        ReleaseOnHide(window);
    }
}
