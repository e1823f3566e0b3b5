using Orv.Engine;
using Orv.Ui.Layers;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.MissionSystem.Abstractions;
using Orv.Outpost.Abstractions;
using Orv.Ui.GameWindows;
using Orv.Ui.Runtime.Tools;
using Orv.Ui.Runtime.Windows;

namespace Orv.Ui.Runtime.Navigation;

/// <summary>
/// What the navigation handlers take from the application-wide context when they navigate, and the shared steps
/// they are built from (hide the top window, point the hand, delayed calls on real time).
/// </summary>
public sealed class NavigationEnvironment
{
    private Func<BaseContext?> _context;

    public NavigationEnvironment(Func<BaseContext?> context) => _context = context;

    /// <summary>Points the environment at the context it reads from.</summary>
    public void Use(BaseContext context) => _context = () => context;

    public T? Get<T>() where T : class => _context()?.GetByInterface<T>();

    public IWindowManager? WindowManager => Get<IWindowManager>();
    public IUILayersManager? UiLayers => Get<IUILayersManager>();
    public IStrategicOutpostBuildingsManager? BuildingsManager => Get<IStrategicOutpostBuildingsManager>();
    public IBuildingViewsManager? BuildingViewsManager => Get<IBuildingViewsManager>();
    public IMissionSystem? MissionSystem => Get<IMissionSystem>();

    /// <summary>Whether a main camera exists (the map label is pointed at only then).</summary>
    public Func<bool> HasMainCamera { get; set; } = static () => true;

    public const float StandardTime = 0f;

    /// <summary>Where warnings go.</summary>
    public Action<string> Warn { get; set; } = static message => Debugger.LogWarning(message);

    public void HideTopWindow() => WindowManager?.LastOpenedWindow?.Hide();

    public bool TryGetBuildingWindow(out IBuildingWindow? window, out WindowBase? windowBase)
    {
        window = null;
        windowBase = null;
        if (WindowManager is { } manager && manager.TryGetOpenedWindow(WindowKeys.TurfInfoWindow, out var w) && w is IBuildingWindow bw)
        {
            window = bw;
            windowBase = w;
            return true;
        }
        return false;
    }

    public void PointAt(Transform? target, float seconds) => UiLayers?.MoveToTarget(target, seconds);

    public void PointAtLabel(IBuildingViewItem view, float seconds = 1.5f) => UiLayers?.MoveToTarget(view.GetUIItemFunc, seconds);

    /// <summary>A delayed call on real time linked to <paramref name="link"/> (or to the window manager's object).</summary>
    public void After(float seconds, SceneObject? link, Action action)
    {
        var host = link ?? (WindowManager as Component)?.SceneObject;
        if (host == null || host.IsDestroyed)
            return;
        DelayedCall.After(host, seconds, action, unscaled: true);
    }

    /// <summary>Listens to the window's hide once, then runs <paramref name="release"/>.</summary>
    public static void ReleaseOnHide(WindowBase window, Action<WindowBase> release) => window.OnWindowHid += release;

    public static int EntityOr1(IRequirement requirement) => requirement.Args?.EntityId ?? 1;
}
