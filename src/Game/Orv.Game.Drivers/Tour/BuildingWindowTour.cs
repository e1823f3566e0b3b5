/*
 * Registers tour stops that open the building window on one page after another, then the build
 * queue and the get-resources window, over the turf map. Each stop's first delegate is polled: it
 * answers false until the map is ready and its window is open, and asks for that window once on
 * the way. The second delegate hides the window again, so the next stop starts from the map. The
 * flags that remember the request are captured locals, separate for each stop.
 */
using Orv.Boot.Runtime;
using Orv.Core.Runtime.StateMachine;
using Orv.Engine;
using Orv.Outpost.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.Ui.GameWindows;
using Orv.Ui.Runtime.Windows;
using BuildingWindowClass = Orv.Core.Runtime.UI.BuildingWindow.BuildingWindow;

namespace Orv.Game.Drivers.Tour;

/// <summary>The building window's stops: each page of the window on a turf building, then the build queue.</summary>
public static class BuildingWindowTour
{
    public const int CapturedBuildingId = 2;
    public const int EnemyBuildingId = 3;
    public const int QueuedBuildingId = 1;
    public const int GymBuildingId = BuildingWindowClass.GymBuildingId;
    public const int GunShopBuildingId = BuildingWindowClass.GunShopBuildingId;

    public static TourStops Register(TourStops stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        var game = stops.Seams;
        stops.Add(Page(game, WindowKeys.TurfInfoWindow, CapturedBuildingId, FrameType.BuildingUpgrade, GameTour.EdgeSizes));
        stops.Add(Page(game, WindowKeys.TurfInfoWindow + "-Residents", CapturedBuildingId, FrameType.Residents, null));
        stops.Add(Page(game, WindowKeys.TurfInfoWindow + "-Enemy", EnemyBuildingId, FrameType.Enemy, null));
        stops.Add(Page(game, WindowKeys.TurfInfoWindow + "-Armory", GunShopBuildingId, FrameType.Armory, null));
        stops.Add(Page(game, WindowKeys.TurfInfoWindow + "-Gym", GymBuildingId, FrameType.Gym, null));
        // Latches the request: the delegate runs again while the window is still opening, and
        // without this each poll would start another upgrade and another show.
        var asked = false;
        stops.Add(new TourStop(WindowKeys.BuildQueueWindow, world =>
        {
            var windows = game.Windows;
            if (windows == null || !InMap(game)) return false;
            if (windows.TryGetOpenedWindow(WindowKeys.BuildQueueWindow, out var w) && w != null) return true;
            if (!asked)
            {
                asked = true;
                // A running upgrade fills the first builder slot: the hideout's, or else the first the upgrade policy
                // allows now (a start it refuses would leave the slot free and only log its warning).
                if (game.Buildings is Com.Morvale.Tessel.Strategic.Outpost.Buildings.StrategicOutpostBuildingsManager manager)
                {
                    // The preferred id goes in front of the sorted keys, so keys 3, 1, 2 are tried
                    // as 1, 1, 2, 3; the repeat is harmless because the first id that can start
                    // wins.
                    var ids = manager.Model.BuildingContexts.Keys.Order().Prepend(QueuedBuildingId);
                    // When no building can start, FirstOrDefault gives 0, which the pattern
                    // rejects; the queue window is then shown without a new upgrade.
                    if (ids.FirstOrDefault(id => TurfMapTour.CanStart(manager, id)) is var id and > 0) manager.Service.StartConstruction(id);
                }
                _ = windows.ShowAsync(WindowKeys.BuildQueueWindow);
            }
            return false;
        }, world => game.Windows?.Hide(WindowKeys.BuildQueueWindow), GameTour.EdgeSizes));
        var resourcesAsked = false;
        stops.Add(new TourStop(WindowKeys.GetResourcesWindow, world =>
        {
            var windows = game.Windows;
            if (windows == null || !InMap(game)) return false;
            if (windows.TryGetOpenedWindow(WindowKeys.GetResourcesWindow, out var w) && w is { IsOpened: true }) return true;
            if (!resourcesAsked)
            {
                resourcesAsked = true;
                _ = windows.ShowAsync(WindowKeys.GetResourcesWindow, opened => (opened as Orv.Core.Runtime.UI.Windows.GetResources.GetResourcesWindow)?.CheckActiveQuestLink());
            }
            return false;
        }, world => game.Windows?.Hide(WindowKeys.GetResourcesWindow), GameTour.EdgeSizes));
        return stops;
    }

    /// <summary>
    /// Builds a stop for one page of the shared building window. The name only labels the stop,
    /// since several stops use the same window key; building and frame decide what is shown.
    /// </summary>
    private static TourStop Page(TourSeams game, string name, int buildingId, FrameType frame, IReadOnlyList<TourSize>? sizes)
    {
        var asked = false;
        // Set only once the show callback has handed over the building id, so a window found open
        // before that is not accepted.
        var initialised = false;
        return new TourStop(name, world =>
        {
            var windows = game.Windows;
            if (windows == null || !InMap(game)) return false;
            if (initialised && windows.TryGetOpenedWindow(WindowKeys.TurfInfoWindow, out var w) && w is BuildingWindowClass { IsOpened: true } window
                && window.BuildingId == buildingId)
            {
                // Switches only when another frame is current, so later polls leave the page
                // alone.
                if (window.CurrentFrameType != frame) window.SelectFrame(frame);
                return true;
            }
            if (!asked)
            {
                asked = true;
                _ = windows.ShowAsync(WindowKeys.TurfInfoWindow, opened =>
                {
                    ((IBuildingWindow)opened).SetBuildingId(buildingId);
                    initialised = true;
                });
            }
            return false;
        }, world => game.Windows?.Hide(WindowKeys.TurfInfoWindow), sizes);
    }

    private static bool InMap(TourSeams game)
    {
        var machine = game.Boot?.GameStateMachine;
        // The state is fetched only after it is known to be active, and it must also report ready;
        // a missing boot or state machine counts as not in the map.
        return machine != null && machine.IsStateActive<MapState>() && machine.GetState<MapState>().Ready.isReady();
    }
}
