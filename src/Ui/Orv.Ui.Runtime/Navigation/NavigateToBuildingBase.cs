/*
 * Leads the player to a building and, once it is built, on to the upgrade button in its window. A
 * subclass finds the building context and passes it to NavigateToBuilding, which points at the map
 * label of an unbuilt building, reuses the building's window if it is already open, or focuses the
 * building and waits for the window event. The context and window manager are kept in fields
 * because the event handler receives only the window. FingerRelease takes the hand away again when
 * a window opens or the watched one hides.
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

/// <summary>Shared part of the handlers that lead to a building and its upgrade frame.</summary>
public abstract class NavigateToBuildingBase : INavigationHandler
{
    protected readonly NavigationEnvironment Env;
    private IStrategicOutpostBuildingContext? _buildingContext;
    private IWindowManager? _windowManager;
    private readonly FingerRelease _release;

    protected NavigateToBuildingBase(NavigationEnvironment env)
    {
        Env = env;
        _release = new FingerRelease(env);
    }

    public abstract void Navigate();
    public abstract void SetRequirement(IRequirement requirement);
    public virtual void SetMarker(INavigationMarker marker) { }

    protected void NavigateToBuilding(IStrategicOutpostBuildingContext? context)
    {
        if (context == null)
            return;
        _buildingContext = context;
        var windowManager = Env.WindowManager;
        _windowManager = windowManager;
        if (windowManager == null)
            return;

        var openHere = Env.TryGetBuildingWindow(out var openWindow, out var openBase) && openWindow!.BuildingId == context.BuildingId;
        if (!openHere)
            windowManager.HideAllWindows();

        // Subscribed after HideAllWindows, because a hide of the watched window runs Release,
        // which would drop this subscription too.
        _release.OnNextOpen(windowManager);

        if (context.Level < 1)
        {
            var view = Env.BuildingViewsManager?.GetItemById(context.BuildingId);
            if (view == null)
                return;
            Env.UiLayers?.HideFinger();
            view.FocusCameraOnTurfWithoutZoom(0.2f);
            Env.After(0.2f, Env.BuildingViewsManager?.SceneObject, () =>
            {
                if (Env.HasMainCamera())
                    Env.PointAtLabel(view, 1.5f);
            });
            return;
        }

        if (openHere)
        {
            PointAtUpgrade(openWindow!, openBase!);
            return;
        }

        windowManager.OnOpenWindow -= OnBuildingWindowOpened;
        windowManager.OnOpenWindow += OnBuildingWindowOpened;
        context.EnterFocus();
    }

    private void OnBuildingWindowOpened(WindowBase window)
    {
        if (window is not IBuildingWindow buildingWindow)
            return;
        if (_windowManager != null)
            _windowManager.OnOpenWindow -= OnBuildingWindowOpened;
        PointAtUpgrade(buildingWindow, window);
    }

    private void PointAtUpgrade(IBuildingWindow window, WindowBase windowBase)
    {
        _release.OnHide(windowBase);
        window.SelectFrame(FrameType.BuildingUpgrade);
        var context = _buildingContext;
        if (context == null)
            return;
        // A busy queue still gets the hand, as does no obstacle at all. Any other reason, or
        // CanUpgradeOnceChildrenFurniture being true, leaves the frame selected with no hand.
        var reason = context.GetCantConstructReason();
        if ((reason == CantConstructReason.None || reason == CantConstructReason.QueueIsBusy) && !context.CanUpgradeOnceChildrenFurniture())
            Env.PointAt(window.UpgradeFrameUpgradeButton, 2f);
    }
}
