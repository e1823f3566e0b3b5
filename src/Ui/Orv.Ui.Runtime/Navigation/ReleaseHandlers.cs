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

/// <summary>Base of the handlers whose release only listens to the pointed window's hide.</summary>
public abstract class WindowReleaseHandler : INavigationHandler
{
    protected readonly NavigationEnvironment Env;
    private readonly FingerRelease _release;

    protected WindowReleaseHandler(NavigationEnvironment env)
    {
        Env = env;
        _release = new FingerRelease(env);
    }

    public abstract void Navigate();
    public virtual void SetRequirement(IRequirement requirement) { }
    public virtual void SetMarker(INavigationMarker marker) { }

    protected void ReleaseOnHide(WindowBase window) => _release.OnHide(window);

    /// <summary>
    /// Leads to a building: an unbuilt one gets the camera and, 0.3 s later, the hand on its label; a built one is
    /// focused (which opens its window) and after <paramref name="windowDelay"/> seconds the open building window is
    /// handed to <paramref name="onWindow"/>, with the hand released when that window hides.
    /// </summary>
    protected void LeadIntoBuildingWindow(int buildingId, float windowDelay, Action<IBuildingWindow> onWindow)
    {
        IStrategicOutpostBuildingContext? context = null;
        if (Env.BuildingsManager?.Model.TryGetBuildingContextById(buildingId, out context) != true || context == null)
            return;
        var link = Env.BuildingViewsManager?.SceneObject;
        if (context.Level < 1)
        {
            var view = Env.BuildingViewsManager?.GetItemById(buildingId);
            if (view == null)
                return;
            view.FocusCameraOnTurfWithoutZoom(0f);
            Env.After(0.3f, link, () => Env.PointAtLabel(view, 1.5f));
            return;
        }
        context.EnterFocus();
        Env.After(windowDelay, link, () =>
        {
            if (!Env.TryGetBuildingWindow(out var window, out var windowBase))
                return;
            ReleaseOnHide(windowBase!);
            onWindow(window!);
        });
    }

    protected void Release(WindowBase window) => _release.Release(window);
}

/// <summary>
/// Hides the pointing finger once the window it points into hides (one window at a time) and, when asked, as
/// soon as the window manager opens any window.
/// </summary>
internal sealed class FingerRelease
{
    private readonly NavigationEnvironment _env;
    private IWindowManager? _windowManager;
    private WindowBase? _window;

    public FingerRelease(NavigationEnvironment env) => _env = env;

    /// <summary>Also releases at the manager's next window opening (subscribes once).</summary>
    public void OnNextOpen(IWindowManager windowManager)
    {
        _windowManager = windowManager;
        windowManager.OnOpenWindow -= Release;
        windowManager.OnOpenWindow += Release;
    }

    /// <summary>Releases when <paramref name="window"/> hides; replaces the window watched before.</summary>
    public void OnHide(WindowBase window)
    {
        if (_window != null)
            _window.OnWindowHid -= Release;
        _window = window;
        window.OnWindowHid += Release;
    }

    public void Release(WindowBase window)
    {
        if (_window != null)
        {
            _window.OnWindowHid -= Release;
            _window = null;
        }
        if (_windowManager != null)
            _windowManager.OnOpenWindow -= Release;
        _env.UiLayers?.HideFinger();
    }
}
