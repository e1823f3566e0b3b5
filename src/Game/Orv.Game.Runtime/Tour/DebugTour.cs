using Orv.Core.Runtime.UI.TestAndDebug;
using Orv.Engine;
using Orv.ServiceLocator.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.Game.Runtime.Tour;

/// <summary>The developers' stop (only with the debug option): the test panel opened from its "DEV" tab over the turf map.</summary>
public static class DebugTour
{
    public static TourStops Register(TourStops stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        stops.Add(new TourStop(TestWindowKeys.TestPanel, world =>
        {
            if (!GameTour.InMap(world) || world.FindObjectOfType<TestCanvas>(includeInactive: true) is not { } canvas) return false;
            if (GameContext.Of(world)?.GetByInterface<IWindowManager>() is { IsAllClosed: false }) return false;
            if (!canvas.IsPanelShown) canvas.ToggleButton?.Press();
            return canvas.IsPanelShown;
        }, world => world.FindObjectOfType<TestCanvas>(includeInactive: true)?.SetPanelShown(false), GameTour.EdgeSizes));
        return stops;
    }
}
