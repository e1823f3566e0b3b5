using Orv.Engine;
using Orv.LocalMapSystem.Abstractions;
using Orv.MissionSystem.Runtime.UI;
using Orv.MissionSystem.Runtime.View;
using Orv.Ui.Runtime.Windows;

namespace Orv.Game.Runtime.Tour;

/// <summary>
/// The map objects' stops: the map camera close over a mission giver with its name plate, then the giver focused
/// (its close-up camera and the window with the next job's rewards), closed again to go on.
/// </summary>
public static class MapObjectTour
{
    public const string MapObjectStopName = "TurfMap-MissionObject";
    public const float CloseUpDistance = 46f;

    public static TourStops Register(TourStops stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        MapObjectBase? framed = null;
        var waited = 0;
        stops.Add(new TourStop(MapObjectStopName, world =>
        {
            if (!GameTour.InMap(world)) return false;
            var context = TourServices.Context(world);
            var camera = TourServices.Camera(world);
            if (TourServices.Live<Orv.MissionSystem.Abstractions.IMapObjectsManager>(world) as MapObjectsManager is not { } manager || camera is null) return false;
            if (framed != null) return ++waited > 60 && framed.UIItem != null;
            framed = manager.Objects.LastOrDefault(o => o.IsObjActive);
            if (framed is null) return false;
            camera.SetPositionCameraTarget(framed.Transform.Position, 0f);
            camera.SetZoomDistance(CloseUpDistance, 0f);
            return false;
        }, world => framed?.MapMissionObject?.Focus(), GameTour.EdgeSizes, SettleFrames: 20));
        stops.Add(new TourStop(WindowKeys.MapMissionObjectWindow, world =>
            world.FindObjectOfType<MapMissionObjectWindow>() is { IsOpened: true, RewardItems.Count: > 0 },
            world =>
            {
                world.FindObjectOfType<MapMissionObjectWindow>()?.Hide();
                TourServices.Camera(world)?.SetZoomDistance(118f, 0f);
            }, GameTour.EdgeSizes, SettleFrames: 50));
        return stops;
    }
}
