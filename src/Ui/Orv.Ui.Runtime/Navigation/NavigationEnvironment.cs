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
/// What the navigation handlers use when they navigate, injected once, and the shared steps they are built from (hide
/// the top window, point the hand, delayed calls on real time). The window host's manager and layers, the turf map's
/// building views and map objects are live: empty until the first scene attaches the host, and while no turf map is
/// loaded.
/// </summary>
public sealed class NavigationEnvironment
{
    private UiHost _ui = null!;
    private ScenePart<IBuildingViewsManager> _buildingViews = null!;
    private ScenePart<IMapObjectsManager> _mapObjects = null!;

    public void Inject(UiHost ui, IStrategicOutpostBuildingsManager buildings, ScenePart<IBuildingViewsManager> buildingViews,
        ScenePart<IMapObjectsManager> mapObjects, IMissionSystem missions, Orv.GachaSystem.Abstractions.IGachaSystem gacha,
        IStrategicResourceProductionManager production, IMapMissionsManager mapMissions, Orv.Offers.Abstractions.ITimedPackService timedPacks)
    {
        _ui = ui;
        BuildingsManager = buildings;
        _buildingViews = buildingViews;
        _mapObjects = mapObjects;
        MissionSystem = missions;
        Gacha = gacha;
        Production = production;
        MapMissions = mapMissions;
        TimedPacks = timedPacks;
    }

    public IWindowManager? WindowManager => _ui.Windows;
    public IUILayersManager? UiLayers => _ui.Layers;
    public IStrategicOutpostBuildingsManager BuildingsManager { get; private set; } = null!;
    public IBuildingViewsManager? BuildingViewsManager => _buildingViews.Instance;
    public IMapObjectsManager? MapObjects => _mapObjects.Instance;
    public IMissionSystem MissionSystem { get; private set; } = null!;
    public Orv.GachaSystem.Abstractions.IGachaSystem Gacha { get; private set; } = null!;
    public IStrategicResourceProductionManager Production { get; private set; } = null!;
    public IMapMissionsManager MapMissions { get; private set; } = null!;
    public Orv.Offers.Abstractions.ITimedPackService TimedPacks { get; private set; } = null!;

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
