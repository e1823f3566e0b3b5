using Orv.Core.Runtime.Player;
using Orv.Core.Runtime.StateMachine;
using Orv.Core.Runtime.UI.TestAndDebug;
using Orv.Core.Runtime.Weapon.Projectile;
using Orv.Engine;
using Orv.MissionSystem.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.Game.Drivers.Tour;

/// <summary>
/// The street stops: from the turf map the tour enters the back street as the developers' practice does and photographs
/// the player shooting at the training dummy (a bullet in flight, the target marker on the dummy), then goes back to
/// the turf map; then it enters the street again and photographs its traffic and people once a car drives past the
/// player.
/// </summary>
public static class StreetTour
{
    public const string StreetMission = "StreetMission";

    /// <summary>The back street's traffic and people.</summary>
    public const string StreetMissionTraffic = "StreetMission-Traffic";

    /// <summary>The gang's back street in a fight: the squad, the gang and the loot that drops.</summary>
    public const string StreetMissionMobs = "StreetMission-Mobs";

    public static TourStops Register(TourStops stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        var game = stops.Seams;
        var entered = false;
        var shots = 0;
        Player? watched = null;
        var shootingSince = 0.0;
        var shootingFrames = 0;
        stops.Add(new TourStop(StreetMission, world =>
        {
            if (!entered)
            {
                if (!GameTour.InMap(game) || game.Windows is { IsAllClosed: false }) return false;
                if (game.MissionStates is not { } states) return false;
                var mission = new PracticeStreetMission(-1, Orv.Game.Content.Scenes.Street.StreetLayouts.BackStreet.SceneName);
                mission.StartMission();
                states.EnterDirectControlMission(mission);
                entered = true;
                return false;
            }
            var player = game.Player;
            if (player == null || game.Screens is { LoadScreenShown: true }) return false;
            if (!ReferenceEquals(player, watched))
            {
                watched = player;
                shootingSince = world.Time.Time;
                shootingFrames = 0;
                if (player.PlayerWeaponView != null) player.PlayerWeaponView.Shoot += () => shots++;
            }
            // A few shots in, right after one leaves the muzzle (after 40 s of play or 4,000 frames, whatever shows).
            if (++shootingFrames > 4000 || world.Time.Time - shootingSince > 40.0) return true;
            return shots >= 3 && player.IsAttacking && game.Projectiles.First() != null;
        }, world =>
        {
            entered = false;
            (game.Boot?.GameStateMachine as GameStateMachine)?.Enter<MapState>();
        }, ExtraSizes: GameTour.EdgeSizes, SettleFrames: 4));
        // The street's life: the same back street again, photographed once cars drive past the player and people walk about.
        var trafficEntered = false;
        var trafficFrames = 0;
        var trafficSince = 0.0;
        stops.Add(new TourStop(StreetMissionTraffic, world =>
        {
            if (!trafficEntered)
            {
                if (!GameTour.InMap(game) || game.Windows is { IsAllClosed: false }) return false;
                if (game.MissionStates is not { } states) return false;
                var mission = new PracticeStreetMission(-1, Orv.Game.Content.Scenes.Street.StreetLayouts.BackStreet.SceneName);
                mission.StartMission();
                states.EnterDirectControlMission(mission);
                trafficEntered = true;
                trafficFrames = 0;
                return false;
            }
            var player = game.Player;
            if (player == null || game.Screens is { LoadScreenShown: true }) return false;
            if (game.StreetCars.First() is not { } cars || game.Walkers.First() is not { } walkers) return false;
            if (trafficFrames++ == 0) trafficSince = world.Time.Time;
            var played = world.Time.Time - trafficSince;
            var at = player.Transform.Position;
            // A car moving in view (within the stretch the camera shows around the player) and a few walkers; after 40 s
            // of play (or 4,000 frames, whatever the frame rate) take what there is.
            var carInView = cars.ActiveCars.Any(c => c.CurrentSpeed > 1.5f && c.Transform.Position.Z > at.Z - 7f && c.Transform.Position.Z < at.Z + 11f);
            return played > 4.0 && carInView && walkers.ActivePedestrians.Count >= 4 || played > 40.0 || trafficFrames > 4000;
        }, world =>
        {
            trafficEntered = false;
            (game.Boot?.GameStateMachine as GameStateMachine)?.Enter<MapState>();
        }, SettleFrames: 2));
        RegisterMobs(stops);
        return stops;
    }

    /// <summary>
    /// The mobs stop: the tour enters the gang's back street and photographs the first fight once it is on: two
    /// followers and two of the gang on screen, one of the gang hurt, and the gang at close quarters with the player or
    /// a follower (or after 40 s of play, whatever the fight has come to).
    /// </summary>
    private static void RegisterMobs(TourStops stops)
    {
        var game = stops.Seams;
        var entered = false;
        var frames = 0;
        var started = 0.0;
        stops.Add(new TourStop(StreetMissionMobs, world =>
        {
            if (!entered)
            {
                if (!GameTour.InMap(game) || game.Windows is { IsAllClosed: false }) return false;
                if (game.MissionStates is not { } states) return false;
                var mission = new PracticeStreetMission(-1, Orv.Game.Content.Scenes.Street.StreetLayouts.BackStreetGang.SceneName);
                mission.StartMission();
                states.EnterDirectControlMission(mission);
                entered = true;
                frames = 0;
                return false;
            }
            if (game.Players.First(includeInactive: true) is not { } player || game.Screens is { LoadScreenShown: true }) return false;
            // Whatever the fight has come to (the player down, the loot collected), the picture is taken after 40 s of play.
            if (frames == 0) started = world.Time.Time;
            frames++;
            if (world.Time.Time - started > 40.0 || frames > 4000) return true;
            var camera = Orv.Engine.Rendering.RenderRegistry.Of(world).MainCamera;
            if (camera == null) return false;
            var seen = new List<Fighter>();
            foreach (var m in game.Mobs.Active)
                if (!m.IsDead && Orv.Combat.Mob.Reactors.MobContextExtensions.IsInViewport(camera, m.Transform.Position))
                    seen.Add(new Fighter(m.TeamId, m.Transform.Position, m.Health?.CurrentHealthPercent ?? 1f));
            return FightInView(seen, player.Transform.Position);
        }, world =>
        {
            entered = false;
            (game.Boot?.GameStateMachine as GameStateMachine)?.Enter<MapState>();
        }, SettleFrames: 2));
    }

    /// <summary>The distance at which one of the gang counts as fighting the player or a follower.</summary>
    public const float CloseQuarters = 2.5f;

    /// <summary>A living mob on screen: its team, where it stands and its share of health left.</summary>
    public readonly record struct Fighter(Orv.Core.Abstractions.CombatTeam Team, System.Numerics.Vector3 Position, float HealthPercent);

    /// <summary>
    /// Whether the street's fight is on screen, from the living mobs in view: two followers and two of the gang, one of
    /// the gang hurt (a mob whose health is not set up yet reads as empty, not as hurt), and one of the gang within
    /// <see cref="CloseQuarters"/> of the player or a follower.
    /// </summary>
    public static bool FightInView(IReadOnlyList<Fighter> seen, System.Numerics.Vector3 player)
    {
        ArgumentNullException.ThrowIfNull(seen);
        var followers = 0;
        var gang = 0;
        var hurt = false;
        var close = false;
        foreach (var m in seen)
        {
            if (m.Team == Orv.Core.Abstractions.CombatTeam.Allies) followers++;
            if (m.Team != Orv.Core.Abstractions.CombatTeam.Enemies) continue;
            gang++;
            hurt |= m.HealthPercent is > 0f and < 0.98f;
            close |= Near(m.Position, player) || seen.Any(a => a.Team == Orv.Core.Abstractions.CombatTeam.Allies && Near(m.Position, a.Position));
        }
        return followers >= 2 && gang >= 2 && hurt && close;
    }

    private static bool Near(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.DistanceSquared(a, b) <= CloseQuarters * CloseQuarters;
}
