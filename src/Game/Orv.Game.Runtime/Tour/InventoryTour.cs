/*
 * Adds one tour stop whose check is polled: the poll that first finds the map ready requests the
 * window and returns false, and a later one returns true once the window manager reports it open.
 */
using Orv.Boot.Runtime;
using Orv.Core.Runtime.StateMachine;
using Orv.Engine;
using Orv.Inventory.Runtime.Windows;
using Orv.ServiceLocator.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.Game.Runtime.Tour;

/// <summary>The inventory's stop: once the turf map is ready the inventory window is opened, photographed and closed.</summary>
public static class InventoryTour
{
    public static TourStops Register(TourStops stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        // Captured by the check, so it outlives each poll and the window is requested only once
        // while it is still opening.
        var asked = false;
        stops.Add(new TourStop(InventoryWindow.WindowName, world =>
        {
            var windows = TourServices.Context(world)?.GetByInterface<IWindowManager>();
            if (windows == null || !InMap(world)) return false;
            if (windows.TryGetOpenedWindow<InventoryWindow>(out var window) && window != null) return true;
            if (!asked)
            {
                asked = true;
                _ = windows.ShowAsync<InventoryWindow>();
            }
            return false;
        }, world => TourServices.Context(world)?.GetByInterface<IWindowManager>()?.Hide<InventoryWindow>(), GameTour.EdgeSizes));
        return stops;
    }

    private static bool InMap(World world)
    {
        var machine = world.FindObjectOfType<Bootstrapper>(includeInactive: true)?.GameStateMachine;
        // A missing state machine or another active state gives false before the map state's
        // readiness is read; unlike GameTour.InMap, the load screen is not considered.
        return machine != null && machine.IsStateActive<MapState>() && machine.GetState<MapState>().Ready.isReady();
    }
}
