using Com.Morvale.Tessel.Strategic.Outpost.Buildings;
using Orv.Boot.Runtime;
using Orv.Core.Runtime.StateMachine;
using Orv.Engine;
using Orv.LocalMapSystem.Abstractions;
using Orv.LocalMapSystem.Runtime.Views;
using Orv.Outpost.Abstractions;
using Orv.ServiceLocator.Runtime;

namespace Orv.Game.Runtime.Tour;

/// <summary>
/// The turf map's close-up stop: a building under construction with its scaffolding and crane. When nothing is being
/// built, the stop starts an upgrade through the outpost model (the first built building that can start one), then
/// moves and zooms the map camera onto it.
/// </summary>
public static class TurfMapTour
{
    public const string UpgradingStopName = "TurfMapUpgrading";
    public const float CloseUpDistance = 52f;

    public static TourStops Register(TourStops stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        int? framed = null;
        var waited = 0;
        stops.Add(new TourStop(UpgradingStopName, world =>
        {
            if (!InMap(world)) return false;
            var context = TourServices.Context(world);
            var views = TourServices.Live<Orv.Ui.GameWindows.IBuildingViewsManager>(world) as BuildingViewsManager;
            var camera = TourServices.Camera(world);
            if (views is not { IsInitialized: true } || camera is null) return false;
            if (framed is { } id) return ++waited > 90 && views.GetItemById(id)?.GetTurfStatus() == BuildingStatus.Upgrading;
            var view = Upgrading(views) ?? StartUpgrade(context!, views);
            if (view is null) return false;
            framed = view.Id;
            camera.SetPositionCameraTarget((view.CameraCenter ?? view.Transform).Position, 0f);
            camera.SetZoomDistance(CloseUpDistance, 0f);
            return false;
        }, world =>
        {
            var camera = TourServices.Camera(world);
            camera?.SetZoomDistance(118f, 0f);
        }, GameTour.EdgeSizes, SettleFrames: 30));
        // The whole turf, zoomed out as far as the map lets a player: the labels keep clear of each other.
        var zoomed = false;
        stops.Add(new TourStop(ZoomedOutStopName, world =>
        {
            if (!InMap(world) || TourServices.Camera(world) is not { } camera) return false;
            if (zoomed) return true;
            zoomed = true;
            camera.SetZoomDistance(ZoomedOutDistance, 0f);
            return false;
        }, world => TourServices.Camera(world)?.SetZoomDistance(118f, 0f), GameTour.EdgeSizes));
        return stops;
    }

    public const string ZoomedOutStopName = "TurfMapZoomedOut";

    /// <summary>The map camera's farthest distance (its controller's default maximum).</summary>
    public const float ZoomedOutDistance = 250f;

    private static BuildingViewItem? Upgrading(BuildingViewsManager views) =>
        views.BuildingViews.FirstOrDefault(v => v.GetTurfStatus() == BuildingStatus.Upgrading);

    private static BuildingViewItem? StartUpgrade(GameContext context, BuildingViewsManager views)
    {
        if (context.GetByInterface<IStrategicOutpostBuildingsManager>() is not StrategicOutpostBuildingsManager manager) return null;
        foreach (var view in views.BuildingViews)
        {
            if (view.Context is not { Level: > 0 } building || building.ConstructionState != StrategicBuildingConstructionState.Constructed) continue;
            manager.Service.StartConstruction(view.Id);
            if (view.GetTurfStatus() == BuildingStatus.Upgrading) return view;
        }
        return null;
    }

    private static bool InMap(World world)
    {
        var machine = world.FindObjectOfType<Bootstrapper>(includeInactive: true)?.GameStateMachine;
        return machine != null && machine.IsStateActive<MapState>() && machine.GetState<MapState>().Ready.isReady();
    }
}
