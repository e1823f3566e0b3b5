using Orv.Core.Runtime.Enemies.Bosses;
using Orv.Engine;

namespace Orv.Game.Runtime.Tour;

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
        StreetMissionTour.FightStop(stops, GunRun, Orv.Content.Scenes.Street.StreetBossMissions.GunRun.SceneName, world =>
            world.FindObjectsOfType<Orv.Core.Runtime.Weapon.WeaponDrop>().Any(d => d.SceneObject.ActiveInHierarchy && !d.PickedUp && d.Transform.Position.Y < 0.2f),
            edgeSizes: false);
        StreetMissionTour.FightStop(stops, Charger, Orv.Content.Scenes.Street.StreetBossMissions.ChargerFight.SceneName, world =>
            world.FindObjectOfType<ChargerBoss>() is { IsChargeAttack: true, IsDead: false } boss
            && boss.DirectionArrow?.ArrowSprite is { } arrow && arrow.Color.A > 120,
            edgeSizes: false);
        StreetMissionTour.FightStop(stops, JumpBoss, Orv.Content.Scenes.Street.StreetBossMissions.JumpFight.SceneName, world =>
            world.FindObjectOfType<JumpBoss>() is { IsDead: false }
            && world.FindObjectsOfType<AreaEffect>().Any(a => a.Ring is { ActiveInHierarchy: true }),
            edgeSizes: false);
        return stops;
    }
}
