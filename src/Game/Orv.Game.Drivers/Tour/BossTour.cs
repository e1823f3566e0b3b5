using Orv.Core.Runtime.Enemies.Bosses;
using Orv.Core.Runtime.StateMachine;
using Orv.Core.Runtime.UI.TestAndDebug;
using Orv.Engine;
using Orv.MissionSystem.Abstractions;
using Orv.Ui.Runtime.Windows;

namespace Orv.Game.Drivers.Tour;

/// <summary>
/// The boss stop: from the turf map the tour enters the yard where the gun shop's boss waits, as the developers'
/// practice does, and photographs the fight once a fan of the boss's bullets is in the air; then back to the map.
/// </summary>
public static class BossTour
{
    public const string BossStopName = "StreetMission-Boss";

    public static TourStops Register(TourStops stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        var game = stops.Seams;
        var entered = false;
        stops.Add(new TourStop(BossStopName, world =>
        {
            if (!entered)
            {
                if (!GameTour.InMap(game) || game.Windows is { IsAllClosed: false }) return false;
                if (game.MissionStates is not { } states) return false;
                var mission = new PracticeStreetMission(-1, Orv.Game.Content.Scenes.Street.StreetLayouts.BossYard.SceneName);
                mission.StartMission();
                states.EnterDirectControlMission(mission);
                entered = true;
                return false;
            }
            if (game.Screens is { LoadScreenShown: true }) return false;
            if (game.Beholders.First() is not { BulletsFired: >= 5 } boss || boss.IsDead) return false;
            // A fan in the air: the boss's bullets between the boss and the player.
            return game.BossBullets.Active.Count(b => b.SceneObject.ActiveInHierarchy) >= 4;
        }, world =>
        {
            entered = false;
            (game.Boot?.GameStateMachine as GameStateMachine)?.Enter<MapState>();
        }, ExtraSizes: GameTour.EdgeSizes, SettleFrames: 2));
        return stops;
    }
}
