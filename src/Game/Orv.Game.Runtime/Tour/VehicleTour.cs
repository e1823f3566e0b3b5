using Orv.Boot.Runtime;
using Orv.Content.Scenes.VehicleStreet;
using Orv.Core.Runtime.StateMachine;
using Orv.Engine;
using Orv.VehicleSystem.Runtime.Vehicle;
using Orv.VehicleSystem.Runtime.Vehicle.Effects;

namespace Orv.Game.Runtime.Tour;

/// <summary>
/// The driving stops: from the turf map the tour opens the vehicle street, where the player's car drives itself, and
/// photographs it as it swings round at the far end of the street with its tyres leaving marks and smoke; then, back
/// on the turf map, it opens the street's police chase and photographs two police cars in view on the player's tail;
/// then it goes back to the turf map.
/// </summary>
public static class VehicleTour
{
    public const string StopName = "Vehicle";
    public const string ChaseStopName = "Vehicle-Chase";

    public static TourStops Register(TourStops stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        var opened = false;
        stops.Add(new TourStop(StopName, world =>
        {
            if (!opened)
            {
                if (!InMap(world)) return false;
                opened = true;
                VehicleStreetScene.Boot(world, new VehicleStreetOptions { TuningTools = false }); // the player's view, without the developers' tools
                return false;
            }
            return Drifting(world);
        }, world =>
        {
            opened = false;
            Machine(world)?.Enter<MapState>();
        }, SettleFrames: 2));
        var chase = false;
        stops.Add(new TourStop(ChaseStopName, world =>
        {
            if (!chase)
            {
                if (!InMap(world)) return false;
                chase = true;
                VehicleStreetScene.Boot(world, new VehicleStreetOptions { TuningTools = false, Chase = true });
                return false;
            }
            return Chasing(world);
        }, world =>
        {
            chase = false;
            Machine(world)?.Enter<MapState>();
        }, SettleFrames: 2));
        return stops;
    }

    /// <summary>The player's car cruising (not turning) with at least two police cars on its tail, well inside the picture.</summary>
    public static bool Chasing(World world)
    {
        var hud = world.FindObjectOfType<VehicleHud>();
        return hud?.Autopilot is { IsDriving: true, IsTurning: false } && VehicleStreetChase.PursuersInView(world) >= 2;
    }

    /// <summary>The player's car is swinging round with at least two tyres marking the road and smoke puffing.</summary>
    public static bool Drifting(World world)
    {
        var hud = world.FindObjectOfType<VehicleHud>();
        if (hud?.Autopilot is not { IsTurning: true }) return false;
        var car = world.FindObjectsOfType<Vehicle>().FirstOrDefault(v => v.SceneObject.Layer == Layers.PlayerVehicle);
        if (car == null) return false;
        var tyres = car.GetComponentsInChildren<TireSlipEffect>();
        return tyres.Count(t => t.IsSlipping && t.CurrentLine is { Points.Count: >= 6 }) >= 2
               && tyres.Any(t => t.CurrentSmoke != TireSlipEffect.SlipType.None);
    }

    private static GameStateMachine? Machine(World world) => world.FindObjectOfType<Bootstrapper>(includeInactive: true)?.GameStateMachine as GameStateMachine;

    private static bool InMap(World world)
    {
        var machine = Machine(world);
        return machine != null && machine.IsStateActive<MapState>() && machine.GetState<MapState>().Ready.isReady();
    }
}
