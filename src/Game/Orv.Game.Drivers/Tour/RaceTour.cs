using System.Numerics;
using Orv.Content.Scenes.Race;
using Orv.Game.Content.Scenes.Race;
using Orv.Core.Runtime.StateMachine;
using Orv.Core.Runtime.UI.Windows;
using Orv.Engine;
using Orv.MissionSystem.Abstractions;
using Orv.Ui.Runtime.Windows;
using View = Orv.VehicleSystem.Runtime.Race.Tools.Extensions;

namespace Orv.Game.Drivers.Tour;

/// <summary>
/// The race stops: from the turf map the tour launches the harbour race (its map mission object's mission) with the
/// player's car on its autopilot, photographs it in the pack with its HUD, lets it run to the line and photographs the
/// race's result window; back on the turf map it launches the dockside chase and photographs the getaway van ahead
/// with the police on the player's tail, then the harbour hunt with the gunner firing at a gang car ahead.
/// </summary>
public static class RaceTour
{
    public const string StopName = "Race";
    public const string ChaseStopName = "Race-Chase";
    public const string HuntStopName = "Race-Hunt";
    public const string ResultStopName = "Race-" + WindowKeys.MissionCompleteWindow;

    /// <summary>The map objects whose missions are the harbour race and the chase.</summary>
    public const long TrackMapObject = 5;
    public const long ChaseMapObject = 6;
    public const long HuntMapObject = 7;

    public static TourStops Register(TourStops stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        var game = stops.Seams;
        var launched = false;
        var racing = 0;
        stops.Add(new TourStop(StopName, world =>
        {
            if (!launched)
            {
                if (!Launch(game, TrackMapObject)) return false;
                launched = true;
                racing = 0;
                return false;
            }
            if (InPack(game)) return true;
            // The pack is passed within seconds of the start; should it never be, the race is taken still under way.
            return RaceScenes.Find(world) is { Race.IsRunning: true } && !Loading(game) && ++racing > PackLimitFrames;
        }, SettleFrames: 2));
        // The banner of a race lost the wrong way, over the race where a player meets it: opened by its key with the
        // chase's reason while the race runs on behind it, photographed and put away.
        var bannerAsked = false;
        stops.Add(new TourStop(WindowKeys.RaceLoseMessage, world =>
        {
            if (Windows(game) is not { } windows || RaceScenes.Find(world) is not { Race.IsRunning: true } || Loading(game)) return false;
            if (windows.TryGetOpenedWindow(WindowKeys.RaceLoseMessage, out var banner) && banner is { IsOpened: true }) return bannerAsked;
            if (!bannerAsked)
            {
                bannerAsked = true;
                _ = windows.ShowAsync(WindowKeys.RaceLoseMessage, w =>
                {
                    if (w is RaceLoseMessage message) message.Message = NoticeWindowsTour.WrongWayReason;
                });
            }
            return false;
        }, world => Windows(game)?.Hide(WindowKeys.RaceLoseMessage), SettleFrames: 30));
        var waited = 0;
        stops.Add(new TourStop(ResultStopName, world =>
            {
                if (Windows(game) is not { } windows) return false;
                // The window as it stays: its progress bar run to the end and the bar's flashes over.
                if (windows.TryGetOpenedWindow<MissionCompleteWindow>(out var w) && w is { IsOpened: true, IsProgressShown: true }) return true;
                // A race the autopilot loses ends on the lose window, which is the race's result as well; and should
                // the car be held up past the tour's patience, the race is taken as it stands.
                if (windows.TryGetOpenedWindow(WindowKeys.MissionLoseWindow, out var lose) && lose is { IsOpened: true }) return true;
                return ++waited > ResultLimitFrames;
            },
            world =>
            {
                launched = false;
                waited = 0;
                // The window's button that leads back to the turf map (continue, or back when that is the one shown).
                if (Windows(game) is { } windows && windows.TryGetOpenedWindow<MissionCompleteWindow>(out var w) && w is { IsOpened: true }
                    && new[] { w.ContinueButton, w.BackButton }.FirstOrDefault(b => b != null && b.SceneObject.ActiveInHierarchy) is { } button)
                {
                    button.Press();
                    return;
                }
                Windows(game)?.CloseAll();
                Machine(game)?.Enter<MapState>();
            }, SettleFrames: 6));
        var chase = false;
        var frames = 0;
        var waitedChase = 0;
        stops.Add(new TourStop(ChaseStopName, world =>
        {
            if (!chase)
            {
                if (!Launch(game, ChaseMapObject)) return false;
                chase = true;
                frames = 0;
                waitedChase = 0;
                return false;
            }
            // However the chase goes (a lost chase starts again, or waits on its lose window), the picture is taken
            // within a minute of racing or a little more of waiting.
            if (++waitedChase > ChaseLimitFrames + 900) return true;
            if (RaceScenes.Find(world) is not { Race.IsRunning: true } || Loading(game)) return false;
            return PoliceOnTail(game) || ++frames > ChaseLimitFrames;
        }, world =>
        {
            chase = false;
            Windows(game)?.CloseAll();
            Machine(game)?.Enter<MapState>();
        }, SettleFrames: 2));
        var hunt = false;
        var hunting = 0;
        var hits = 0;
        stops.Add(new TourStop(HuntStopName, world =>
        {
            if (!hunt)
            {
                if (!Launch(game, HuntMapObject)) return false;
                hunt = true;
                hunting = 0;
                hits = 0;
                return false;
            }
            if (RaceScenes.Find(world) is not { Race.IsRunning: true, Gunner: { } gunner } race || Loading(game)) return ++hunting > HuntLimitFrames + 900;
            // On its autopilot the car's gunner fires by itself: the picture shows a shot striking. Should none strike
            // in view, the hunt is taken under way some seconds in (on a slow machine the frames run out late, and a
            // hunt ended first would leave only its result window to photograph).
            var struck = gunner.Hits > hits;
            hits = gunner.Hits;
            return (struck && Shooting(game)) || race.Hud.Elapsed > HuntLimitSeconds || ++hunting > HuntLimitFrames;
        }, world =>
        {
            hunt = false;
            Windows(game)?.CloseAll();
            Machine(game)?.Enter<MapState>();
        }, SettleFrames: 1));
        return stops;
    }

    /// <summary>Frames of a running race after which its picture is taken without the pack in it.</summary>
    public const int PackLimitFrames = 1_200;

    /// <summary>Frames the result stop waits for the race's result window before it takes the race as it stands.</summary>
    public const int ResultLimitFrames = 4_000;

    /// <summary>Frames of a running chase after which its picture is taken whatever it shows.</summary>
    public const int ChaseLimitFrames = 3_600;

    /// <summary>The least forward speed of the player's car in the hunt's picture, metres a second (about 40 km/h).</summary>
    public const float HuntSpeed = 11f;

    /// <summary>Seconds of the hunt's own clock after which its picture is taken whatever it shows.</summary>
    public const float HuntLimitSeconds = 12f;

    /// <summary>Frames of a running hunt after which its picture is taken whatever it shows.</summary>
    public const int HuntLimitFrames = 3_600;

    /// <summary>
    /// The hunt: the gunner aiming at a gang car in the picture within 25 m, 3 s into the race, the player's car at speed
    /// (not held up behind a wreck, its speedometer reading the chase).
    /// </summary>
    public static bool Shooting(TourSeams game)
    {
        var world = game.World;
        if (RaceScenes.Find(world) is not { Race.IsRunning: true, Gunner.Shooter: { IsAiming: true, Target: { } target } } race || Loading(game)) return false;
        if (race.Player.Rigidbody.LocalVelocity.Z < HuntSpeed) return false;
        var camera = Camera(game);
        // Near enough to read as a hit, far enough that the two cars stand apart in the picture.
        var distance = Vector3.Distance(target.Rigidbody.Position, race.Player.Rigidbody.Position);
        return camera != null && race.Hud.Elapsed > 3 && View.InCameraView(camera, target.Rigidbody.Position, -0.08f)
               && distance is > 9f and < 25f;
    }

    /// <summary>At the turf map with no window open: the player's car set to drive itself, and the map object's race launched.</summary>
    private static bool Launch(TourSeams game, long mapObject)
    {
        var world = game.World;
        if (!GameTour.InClearMap(game)) return false;
        if (game.Launcher is not { } launcher) return false;
        if (!world.Container.HasBinding<RaceSceneOptions>()) world.Container.BindInstance(new RaceSceneOptions { Autopilot = true, Tutorial = false });
        launcher.LaunchMapObjectMission(mapObject);
        return true;
    }

    /// <summary>The race under way: the player's car at speed with at least two rivals in the picture ahead of it.</summary>
    public static bool InPack(TourSeams game)
    {
        var world = game.World;
        if (RaceScenes.Find(world) is not { Race.IsRunning: true } race || Loading(game)) return false;
        var camera = Camera(game);
        if (camera == null || race.Player.Rigidbody.Velocity.Length() < 14) return false;
        var near = race.Rivals.Count(r => Vector3.Distance(r.Rigidbody.Position, race.Player.Rigidbody.Position) < 30
                                          && View.InCameraView(camera, r.Rigidbody.Position, -0.08f));
        return near >= 2 && race.Hud.Place > 1;
    }

    /// <summary>
    /// The chase: the van in the picture ahead of the player's car at speed, 4 s into the chase (or earlier with a police
    /// car chasing within 25 m of the player's car).
    /// </summary>
    public static bool PoliceOnTail(TourSeams game)
    {
        var world = game.World;
        if (RaceScenes.Find(world) is not { Race.IsRunning: true, Chased: { } van, Pursuit: { } pursuit } race || Loading(game)) return false;
        var camera = Camera(game);
        if (camera == null || !View.InCameraView(camera, van.Rigidbody.Position, -0.05f)) return false;
        if (race.Hud.Elapsed > 4 && race.Player.Rigidbody.Velocity.Length() > 10 && Vector3.Distance(van.Rigidbody.Position, race.Player.Rigidbody.Position) < 40) return true;
        return pursuit.CurrentPursuitCars.Any(p => p.Vehicle is { IsDead: false } police
            && Vector3.Distance(police.Rigidbody.Position, race.Player.Rigidbody.Position) < 25
            && View.InCameraView(camera, police.Rigidbody.Position, -0.05f));
    }

    private static bool Loading(TourSeams game) => game.Screens is { LoadScreenShown: true };

    private static Orv.Engine.Rendering.Camera? Camera(TourSeams game) =>
        game.Cameras.Active.FirstOrDefault(c => c.SceneObject.CompareTag(Orv.Engine.Rendering.Camera.MainCameraTag));

    private static IWindowManager? Windows(TourSeams game) => game.Windows;

    private static GameStateMachine? Machine(TourSeams game) =>
        game.Boot?.GameStateMachine as GameStateMachine;
}
