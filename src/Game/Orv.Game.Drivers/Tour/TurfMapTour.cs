using Com.Morvale.Tessel.Strategic.Outpost.Buildings;
using Orv.Boot.Runtime;
using Orv.Core.Runtime.StateMachine;
using Orv.Engine;
using Orv.LocalMapSystem.Abstractions;
using Orv.LocalMapSystem.Runtime.Views;
using Orv.Outpost.Abstractions;
using Orv.ServiceLocator.Runtime;

namespace Orv.Game.Drivers.Tour;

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
        var game = stops.Seams;
        int? framed = null;
        var waited = 0;
        stops.Add(new TourStop(UpgradingStopName, world =>
        {
            if (!InMap(game)) return false;
            var views = game.BuildingViews;
            var camera = game.MapCamera;
            if (views is not { IsInitialized: true } || camera is null) return false;
            if (framed is { } id) return ++waited > 90 && views.GetItemById(id)?.GetTurfStatus() == BuildingStatus.Upgrading;
            var view = Upgrading(views) ?? StartUpgrade(game, views);
            if (view is null) return false;
            framed = view.Id;
            camera.SetPositionCameraTarget((view.CameraCenter ?? view.Transform).Position, 0f);
            camera.SetZoomDistance(CloseUpDistance, 0f);
            return false;
        }, world =>
        {
            var camera = game.MapCamera;
            camera?.SetZoomDistance(118f, 0f);
        }, GameTour.EdgeSizes, SettleFrames: 30));
        // The whole turf, zoomed out as far as the map lets a player: the labels keep clear of each other.
        var zoomed = false;
        stops.Add(new TourStop(ZoomedOutStopName, world =>
        {
            if (!InMap(game) || game.MapCamera is not { } camera) return false;
            if (zoomed) return true;
            zoomed = true;
            camera.SetZoomDistance(ZoomedOutDistance, 0f);
            return false;
        }, world => game.MapCamera?.SetZoomDistance(118f, 0f), GameTour.EdgeSizes));
        return stops;
    }

    public const string ZoomedOutStopName = "TurfMapZoomedOut";

    /// <summary>The map camera's farthest distance (its controller's default maximum).</summary>
    public const float ZoomedOutDistance = 250f;

    private static BuildingViewItem? Upgrading(BuildingViewsManager views) =>
        views.BuildingViews.FirstOrDefault(v => v.GetTurfStatus() == BuildingStatus.Upgrading);

    private static BuildingViewItem? StartUpgrade(TourSeams game, BuildingViewsManager views)
    {
        if (game.Buildings is not StrategicOutpostBuildingsManager manager) return null;
        foreach (var view in views.BuildingViews)
        {
            if (view.Context is not { Level: > 0 } building || building.ConstructionState != StrategicBuildingConstructionState.Constructed) continue;
            // Only a start the upgrade policy allows: a refused one would only log its warning.
            if (!CanStart(manager, view.Id)) continue;
            manager.Service.StartConstruction(view.Id);
            if (view.GetTurfStatus() == BuildingStatus.Upgrading) return view;
        }
        return null;
    }

    /// <summary>Whether the upgrade policy lets the building's upgrade start now (a free builder, the price held, the
    /// requirements met).</summary>
    public static bool CanStart(StrategicOutpostBuildingsManager manager, int buildingId) =>
        manager.Model.TryGetBuildingContextById(buildingId, out var context) && context?.GetCantConstructReason() == CantConstructReason.None;

    private static bool InMap(TourSeams game)
    {
        var machine = game.Boot?.GameStateMachine;
        return machine != null && machine.IsStateActive<MapState>() && machine.GetState<MapState>().Ready.isReady();
    }
}
