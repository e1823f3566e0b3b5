using Orv.Core.Runtime.Enemies.Bosses;
using Orv.Engine;

namespace Orv.Game.Drivers.Tour;

/// <summary>
/// The promoter's and the gun shop's later fights: the gun run once a gunman's gun lies in the street where he fell,
/// the Bull's ring while a charge's arrow shows or the charge runs, and Big Batter's lot while the circle of a leap is
/// marked on the ground; each played from the turf map as the developers' practice does, the player walking at the
/// goal's enemies.
/// </summary>
public static class BossMissionTour
{
    public const string GunRun = "StreetMission-GunRun";
    public const string Charger = "StreetMission-Charger";
    public const string JumpBoss = "StreetMission-JumpBoss";

    public static TourStops Register(TourStops stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        var game = stops.Seams;
        StreetMissionTour.FightStop(stops, GunRun, Orv.Game.Content.Scenes.Street.StreetBossMissions.GunRun.SceneName, world =>
            game.WeaponDrops.Active.Any(d => d.SceneObject.ActiveInHierarchy && !d.PickedUp && d.Transform.Position.Y < 0.2f),
            edgeSizes: false);
        ChargerStop(stops);
        StreetMissionTour.FightStop(stops, JumpBoss, Orv.Game.Content.Scenes.Street.StreetBossMissions.JumpFight.SceneName, world =>
            game.JumpBosses.First() is { IsDead: false }
            && game.AreaEffects.Active.Any(a => a.Ring is { ActiveInHierarchy: true }),
            edgeSizes: false);
        return stops;
    }

    /// <summary>
    /// The Bull's charge: the player waits in the ring's far corner, out of his reach, so that his first charge comes
    /// as his cool-down ends; photographed while its arrow shows or the charge runs (at most 40 s of play).
    /// </summary>
    private static void ChargerStop(TourStops stops)
    {
        var game = stops.Seams;
        var entered = false;
        var placed = false;
        double? startedAt = null;
        stops.Add(new TourStop(Charger, world =>
        {
            if (!entered)
            {
                entered = StreetMissionTour.Enter(game, -4, Orv.Game.Content.Scenes.Street.StreetBossMissions.ChargerFight.SceneName);
                placed = false;
                startedAt = null;
                return false;
            }
            if (game.Screens is { LoadScreenShown: true }) return false;
            if (game.MissionGraph?.Graph is not { IsInitialized: true }) return false;
            if (!placed && game.Player is Orv.Core.Runtime.Player.IMovable player)
            {
                var corner = world.CreateObject("Tour corner");
                corner.Transform.Position = new System.Numerics.Vector3(16f, 0f, -14f);
                player.TeleportTo(corner.Transform);
                placed = true;
            }
            startedAt ??= world.Time.Time;
            return world.Time.Time - startedAt.Value > 40.0
                || game.Chargers.First() is { IsChargeAttack: true, IsDead: false } boss
                && boss.DirectionArrow?.ArrowSprite is { } arrow && arrow.Color.A > 120;
        }, world =>
        {
            entered = false;
            (game.Boot?.GameStateMachine as Orv.Core.Runtime.StateMachine.GameStateMachine)?.Enter<Orv.Core.Runtime.StateMachine.MapState>();
        }, SettleFrames: 2));
    }
}
