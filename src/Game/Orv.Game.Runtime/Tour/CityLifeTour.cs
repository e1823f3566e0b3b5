using Graphic.Lighting;
using Orv.Core.Runtime.CityMapTraffic;
using Orv.DayNight.Abstraction;
using Orv.Engine;
using Orv.LocalMapSystem.Abstractions;

namespace Orv.Game.Runtime.Tour;

/// <summary>
/// The turf map's city life: the streets with their traffic and a flock of birds crossing (closer than the map's
/// default view), and the same turf at night with its lamps and headlights; the day comes back at once afterwards.
/// </summary>
public static class CityLifeTour
{
    public const string TrafficStopName = "TurfMap-Traffic";
    public const string NightStopName = "TurfMap-Night";
    public const float TrafficDistance = 82f;

    /// <summary>Cars on the streets before the traffic's picture is taken.</summary>
    public const int TrafficCars = 6;

    public static TourStops Register(TourStops stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        var framed = false;
        var birds = false;
        var waited = 0;
        var flying = 0;
        stops.Add(new TourStop(TrafficStopName, world =>
        {
            if (!GameTour.InMap(world) || TourServices.Camera(world) is not { } camera) return false;
            if (!framed)
            {
                framed = true;
                camera.SetPositionCameraTarget(new System.Numerics.Vector3(0f, 0f, 8f), 0f);
                camera.SetZoomDistance(TrafficDistance, 0f);
                // By day (the cycle may have turned to night on the way here), the day's clock started afresh.
                TourServices.Context(world)?.GetByInterface<IDayNightService>()?.ResetCycle(DayNightState.Day);
                world.FindObjectOfType<DailyLightingMapController>()?.CompleteTransition();
            }
            // The cars come at the rate the scene sets (a draw each frame): on a slow machine the street fills slowly.
            var traffic = world.FindObjectOfType<SplineTrafficController>();
            if (traffic is null || traffic.GetActiveCars().Count < TrafficCars && ++waited < 60 * 30) return false;
            // A flock sent over once the street is full, photographed when it is well in view.
            if (!birds && world.FindObjectOfType<BirdFlockSpawner>() is { MainCamera: not null } spawner)
            {
                birds = true;
                spawner.SpawnBirdGroup();
                spawner.SpawnBirdGroup();
                return false;
            }
            var pool = world.FindObjectOfType<BirdPool>();
            return pool is null || ++flying > 60 * 10 || Array.Exists(pool.GetActiveBirds(), b => b.IsVisible && b.OffscreenTimer == 0f);
        }, world =>
        {
            var camera = TourServices.Camera(world);
            camera?.SetPositionCameraTarget(new System.Numerics.Vector3(0f, 0f, 10f), 0f);
            camera?.SetZoomDistance(118f, 0f);
        }, GameTour.EdgeSizes, SettleFrames: 45));

        var night = false;
        stops.Add(new TourStop(NightStopName, world =>
        {
            if (!GameTour.InMap(world) || world.FindObjectOfType<DailyLightingMapController>() is not { } lighting) return false;
            if (!night)
            {
                night = true;
                TourServices.Context(world)?.GetByInterface<IDayNightService>()?.ResetCycle(DayNightState.Night);
                return false;
            }
            return !lighting.IsDay && !lighting.IsChangingTime && !lighting.IsFading;
        }, world =>
        {
            TourServices.Context(world)?.GetByInterface<IDayNightService>()?.ResetCycle(DayNightState.Day);
            world.FindObjectOfType<DailyLightingMapController>()?.CompleteTransition();
        }, GameTour.EdgeSizes, SettleFrames: 30));
        return stops;
    }
}
