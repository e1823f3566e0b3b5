using Orv.Boot.Runtime;
using Orv.Game.Content.Scenes.VehicleStreet;
using Orv.Core.Runtime.StateMachine;
using Orv.Engine;
using Orv.VehicleSystem.Runtime.Vehicle;
using Orv.VehicleSystem.Runtime.Vehicle.Effects;

namespace Orv.Game.Drivers.Tour;

/// <summary>
/// The driving stops: from the turf map the tour opens the vehicle street, where the player's car drives itself, and
/// photographs it as it swings round at the far end of the street with its tyres leaving marks and smoke; then, back
/// on the turf map, it opens the street's police chase and photographs two police cars in view on the player's tail
/// (or, when the chase drags on, the best it has come to); then it goes back to the turf map.
/// </summary>
public static class VehicleTour
{
    public const string StopName = "Vehicle";
    public const string ChaseStopName = "Vehicle-Chase";

    public static TourStops Register(TourStops stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        var game = stops.Seams;
        var opened = false;
        stops.Add(new TourStop(StopName, world =>
        {
            if (!opened)
            {
                if (!GameTour.InClearMap(game)) return false;
                opened = true;
                VehicleStreetScene.Boot(world, new VehicleStreetOptions { TuningTools = false }); // the player's view, without the developers' tools
                return false;
            }
            return Drifting(game);
        }, world =>
        {
            opened = false;
            Machine(game)?.Enter<MapState>();
        }, SettleFrames: 2));
        var chase = false;
        var frames = 0;
        var started = 0.0;
        stops.Add(new TourStop(ChaseStopName, world =>
        {
            if (!chase)
            {
                if (!GameTour.InClearMap(game)) return false;
                chase = true;
                frames = 0;
                VehicleStreetScene.Boot(world, new VehicleStreetOptions { TuningTools = false, Chase = true });
                return false;
            }
            if (game.VehicleHuds.First() is not { Autopilot: not null }) return false;
            if (frames++ == 0) started = world.Time.Time;
            return ChaseMoment(game, world.Time.Time - started, frames);
        }, world =>
        {
            chase = false;
            Machine(game)?.Enter<MapState>();
        }, SettleFrames: 2));
        return stops;
    }

    /// <summary>The player's car cruising (not turning) with at least two police cars on its tail, well inside the picture.</summary>
    public static bool Chasing(TourSeams game)
    {
        var world = game.World;
        var hud = game.VehicleHuds.First();
        return hud?.Autopilot is { IsDriving: true, IsTurning: false } && VehicleStreetChase.PursuersInView(world) >= 2;
    }

    /// <summary>Seconds of chase after which the picture settles for less than two police cars on the tail while cruising.</summary>
    public const double ChasePatience = 25;

    /// <summary>Seconds (or frames) of chase after which the picture is taken whatever the chase has come to.</summary>
    public const double ChaseLimit = 50;
    public const int ChaseLimitFrames = 3_600;

    /// <summary>
    /// Whether to photograph the chase now, <paramref name="seconds"/> and <paramref name="frames"/> into it: two police
    /// cars on the tail while cruising; after <see cref="ChasePatience"/> s two on the tail through a turn, or one while
    /// cruising; after <see cref="ChaseLimit"/> s (or <see cref="ChaseLimitFrames"/> frames) whatever there is (the
    /// cruisers wreck one another and join again from the street's ends, so how soon two ride together varies).
    /// </summary>
    public static bool ChaseMoment(TourSeams game, double seconds, int frames)
    {
        var world = game.World;
        if (Chasing(game)) return true;
        if (seconds > ChaseLimit || frames > ChaseLimitFrames) return true;
        if (seconds < ChasePatience) return false;
        var inView = VehicleStreetChase.PursuersInView(world);
        var hud = game.VehicleHuds.First();
        return inView >= 2 || (inView == 1 && hud?.Autopilot is { IsDriving: true, IsTurning: false });
    }

    /// <summary>The player's car is swinging round with at least two tyres marking the road and smoke puffing.</summary>
    public static bool Drifting(TourSeams game)
    {
        var hud = game.VehicleHuds.First();
        if (hud?.Autopilot is not { IsTurning: true }) return false;
        var car = game.Vehicles.Active.FirstOrDefault(v => v.SceneObject.Layer == Layers.PlayerVehicle);
        if (car == null) return false;
        var tyres = car.GetComponentsInChildren<TireSlipEffect>();
        return tyres.Count(t => t.IsSlipping && t.CurrentLine is { Points.Count: >= 6 }) >= 2
               && tyres.Any(t => t.CurrentSmoke != TireSlipEffect.SlipType.None);
    }

    private static GameStateMachine? Machine(TourSeams game) => game.Boot?.GameStateMachine as GameStateMachine;
}
