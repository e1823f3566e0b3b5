using Orv.Core.Runtime.StateMachine;
using Orv.Core.Runtime.UI.TestAndDebug;
using Orv.Core.Runtime.UI.Windows;
using Orv.Engine;
using Orv.MissionSystem.Abstractions;
using Orv.ScenarioNodeGraph.Runtime;
using Orv.ServiceLocator.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.Game.Runtime.Tour;

/// <summary>
/// The street-mission stops: from the turf map the tour plays the back street run (its scenario graph and HUD) as a
/// practice mission, photographs the HUD with the goal list, the timer and the health a few seconds in, then puts the
/// player at the exit and photographs the mission's result window, and goes back to the turf map.
/// </summary>
public static class StreetMissionTour
{
    public const string Hud = "StreetMissionHud";
    public const string Complete = "MissionCompleteWindow-Street";

    public static TourStops Register(TourStops stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        var entered = false;
        double? startedAt = null;
        ScenarioGraph? graph = null;
        stops.Add(new TourStop(Hud, world =>
        {
            if (!entered)
            {
                if (!GameTour.InMap(world) || TourServices.Context(world)?.GetByInterface<IWindowManager>() is { IsAllClosed: false }) return false;
                if (TourServices.Context(world)?.GetByInterface<IMissionStates>() is not { } states) return false;
                var mission = new PracticeStreetMission(-2, Orv.Content.Scenes.Street.StreetMissionScenes.Run.SceneName);
                mission.StartMission();
                states.EnterDirectControlMission(mission);
                entered = true;
                startedAt = null;
                return false;
            }
            if (world.FindObjectOfType<Orv.Content.Boot.BootScreens>(includeInactive: true) is { LoadScreenShown: true }) return false;
            graph = world.FindObjectOfType<ScenarioSceneGraph>()?.Graph;
            if (graph is not { IsInitialized: true }) return false;
            // A few seconds into the run: the clock has started counting down.
            startedAt ??= world.Time.Time;
            return world.Time.Time - startedAt.Value > 2.5;
        }, ExtraSizes: GameTour.EdgeSizes, SettleFrames: 4));

        var moved = false;
        stops.Add(new TourStop(Complete, world =>
        {
            if (!moved)
            {
                var exit = world.FindObjectOfType<ScenarioSceneGraph>()?.SceneObject.Scene?.GetRootObjects().FirstOrDefault(o => o.Name == "Markers")?.Find("Exit");
                if (exit == null || world.FindObjectOfType<Orv.Core.Runtime.Player.Player>() is not Orv.Core.Runtime.Player.IMovable player) return false;
                player.TeleportTo(exit.Transform);
                moved = true;
                return false;
            }
            return TourServices.Context(world)?.GetByInterface<IWindowManager>() is { } windows
                && windows.TryGetOpenedWindow<MissionCompleteWindow>(out var window) && window is { IsOpened: true };
        }, world =>
        {
            entered = false;
            moved = false;
            (world.FindObjectOfType<Orv.Boot.Runtime.Bootstrapper>(includeInactive: true)?.GameStateMachine as GameStateMachine)?.Enter<MapState>();
        }, SettleFrames: 30));
        return stops;
    }
}
