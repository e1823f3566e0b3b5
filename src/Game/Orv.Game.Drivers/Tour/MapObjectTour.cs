using System.Numerics;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.LocalMapSystem.Abstractions;
using Orv.MissionSystem.Runtime.UI;
using Orv.MissionSystem.Runtime.View;
using Orv.Ui.Runtime.Windows;

namespace Orv.Game.Drivers.Tour;

/// <summary>
/// The map objects' stops: a mission giver seen through its own close-up camera with its name plate, then the giver
/// focused (the window with the next job's rewards over the same close-up), closed again to go on.
/// </summary>
public static class MapObjectTour
{
    public const string MapObjectStopName = "TurfMap-MissionObject";
    public const float CloseUpDistance = 46f;

    public static TourStops Register(TourStops stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        var game = stops.Seams;
        MapObjectBase? framed = null;
        var waited = 0;
        stops.Add(new TourStop(MapObjectStopName, world =>
        {
            if (!GameTour.InMap(game)) return false;
            var camera = game.MapCamera;
            if (game.MapObjects is not { } manager || camera is null) return false;
            if (framed != null) return ++waited > 60 && framed.UIItem != null && CloseUpInPlace(world, framed);
            framed = manager.Objects.LastOrDefault(o => o.IsObjActive);
            if (framed is null) return false;
            camera.SetPositionCameraTarget(framed.Transform.Position, 0f);
            camera.SetZoomDistance(CloseUpDistance, 0f);
            return false;
        }, world => framed?.MapMissionObject?.Focus(), GameTour.EdgeSizes, SettleFrames: 20));
        stops.Add(new TourStop(WindowKeys.MapMissionObjectWindow, world =>
            game.MapObjectWindows.First() is { IsOpened: true, RewardItems.Count: > 0 },
            world =>
            {
                game.MapObjectWindows.First()?.Hide();
                game.MapCamera?.SetZoomDistance(118f, 0f);
            }, GameTour.EdgeSizes, SettleFrames: 50));
        return stops;
    }

    /// <summary>
    /// The giver's own close-up (the camera that keeps its view clear of the scenery) is switched on and the main
    /// camera has come to it; a giver without one is shown by the map camera.
    /// </summary>
    private static bool CloseUpInPlace(World world, MapObjectBase framed)
    {
        if (framed is not MissionMapObject { CloseUpCamera: { IsDestroyed: false } closeUp }) return true;
        if (!closeUp.ActiveSelf) closeUp.SetActive(true);
        var main = RenderRegistry.Of(world).MainCamera;
        return main != null && Vector3.Distance(main.Transform.Position, closeUp.Transform.Position) < 0.05f;
    }
}
