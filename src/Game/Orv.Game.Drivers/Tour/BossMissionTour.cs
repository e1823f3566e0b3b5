using System.Numerics;
using Orv.Core.Runtime.Enemies.Bosses;
using Orv.Engine;

namespace Orv.Game.Drivers.Tour;

/// <summary>
/// The promoter's and the gun shop's later fights: the gun run once a gunman's gun lies in the street where he fell,
/// the Bull's ring while a charge's arrow shows, and Big Batter's lot while the circle of a leap is marked on the
/// ground; each played from the turf map as the developers' practice does. The bosses' fights are photographed once
/// their opening cut-scene is over and the HUD has settled (the letterbox gone, the mission's title typed out), with
/// the boss in the open middle of the screen, clear of the HUD's panels, and apart from the player.
/// </summary>
public static class BossMissionTour
{
    public const string GunRun = "StreetMission-GunRun";
    public const string Charger = "StreetMission-Charger";
    public const string JumpBoss = "StreetMission-JumpBoss";

    /// <summary>How long after the cut-scene's letterbox has gone the HUD is given to settle (its title typing out, the plates fading in).</summary>
    public const double SettleSeconds = 1.5;

    /// <summary>How far apart (metres, along the ground) the boss and the player stand at the least in a boss's picture.</summary>
    public const float ApartMetres = 4f;

    public static TourStops Register(TourStops stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        var game = stops.Seams;
        StreetMissionTour.FightStop(stops, GunRun, Orv.Game.Content.Scenes.Street.StreetBossMissions.GunRun.SceneName, world =>
            game.WeaponDrops.Active.Any(d => d.SceneObject.ActiveInHierarchy && !d.PickedUp && d.Transform.Position.Y < 0.2f),
            edgeSizes: false);
        ChargerStop(stops);
        JumpBossStop(stops);
        return stops;
    }

    /// <summary>
    /// Big Batter's leap as it is marked: its circle on the ground round the player while the boss winds up or has just
    /// left the ground, a few strides off, both in the open middle of the screen.
    /// </summary>
    private static void JumpBossStop(TourStops stops)
    {
        var game = stops.Seams;
        StagedStop(stops, JumpBoss, Orv.Game.Content.Scenes.Street.StreetBossMissions.JumpFight.SceneName, () => game.JumpBosses.First(), world =>
            game.JumpBosses.First() is { IsDead: false, IsJumping: true } boss
            && game.AreaEffects.Active.Any(a => a.Ring is { ActiveInHierarchy: true })
            && game.Player is { } player
            && Apart(boss.Transform.Position, player.Transform.Position)
            && InTheOpen(world, boss.Transform.Position) && InTheOpen(world, player.Transform.Position));
    }

    /// <summary>The Bull's charge: photographed while its arrow shows with the Bull in the open middle of the screen.</summary>
    private static void ChargerStop(TourStops stops)
    {
        var game = stops.Seams;
        StagedStop(stops, Charger, Orv.Game.Content.Scenes.Street.StreetBossMissions.ChargerFight.SceneName, () => game.Chargers.First(), world =>
            game.Chargers.First() is { IsChargeAttack: true, IsDead: false } boss
            && boss.DirectionArrow?.ArrowSprite is { } arrow && arrow.Color.A > 120
            && InTheOpen(world, boss.Transform.Position));
    }

    /// <summary>How far in front of the boss (metres, down the arena towards the camera) the player is put.</summary>
    public const float BossLead = 7f;

    /// <summary>
    /// A boss's fight staged for its picture: once the opening is over and the HUD settled, the player is put a few
    /// strides in front of the boss, towards the camera (so that the boss stands over him in the screen's middle), and
    /// both are kept standing (their health topped up, the player's gun would put the boss down before his move comes);
    /// photographed once <paramref name="isReady"/> holds, or after 40 s of play.
    /// </summary>
    private static void StagedStop(TourStops stops, string name, string sceneName, Func<Orv.Core.Runtime.Enemies.Enemy?> boss, Func<World, bool> isReady)
    {
        var game = stops.Seams;
        var entered = false;
        var placed = false;
        double? startedAt = null;
        double? settledAt = null;
        stops.Add(new TourStop(name, world =>
        {
            if (!entered)
            {
                entered = StreetMissionTour.Enter(game, -4, sceneName);
                placed = false;
                startedAt = null;
                settledAt = null;
                return false;
            }
            if (game.Screens is { LoadScreenShown: true }) return false;
            if (game.MissionGraph?.Graph is not { IsInitialized: true }) return false;
            if (!Settled(game, world, ref settledAt)) return false;
            if (game.Player is not { } player || boss() is not { } fighter) return false;
            if (player.PlayerHealth is { } health) health.SetCurrentHealth(health.MaxHealth);
            if (fighter.Health is { } bossHealth) bossHealth.SetCurrentHealth(bossHealth.MaxHealth);
            if (!placed)
            {
                var spot = world.CreateObject("Tour spot");
                var at = fighter.Transform.Position + new Vector3(0f, 0f, -BossLead);
                spot.Transform.Position = new Vector3(Math.Clamp(at.X, -14f, 14f), 0f, Math.Clamp(at.Z, -13f, 13f));
                ((Orv.Core.Runtime.Player.IMovable)player).TeleportTo(spot.Transform);
                placed = true;
                return false;
            }
            startedAt ??= world.Time.Time;
            return world.Time.Time - startedAt.Value > 40.0 || isReady(world);
        }, world =>
        {
            entered = false;
            (game.Boot?.GameStateMachine as Orv.Core.Runtime.StateMachine.GameStateMachine)?.Enter<Orv.Core.Runtime.StateMachine.MapState>();
        }, SettleFrames: 2));
    }

    /// <summary>
    /// Whether the mission's opening is over and its HUD settled: no cut-scene plays or holds, the letterbox's bars
    /// are gone, and <see cref="SettleSeconds"/> have passed since (<paramref name="since"/> keeps when).
    /// </summary>
    internal static bool Settled(TourSeams game, World world, ref double? since)
    {
        var cinematic = game.Cutscenes.Active.Any(c => c.IsPlaying || c.IsPaused)
            || game.Layers is Orv.Core.Runtime.UI.Layers.UILayersManager { MovieEffectLayer: { } bars } && (bars.IsVisible || bars.Animators.Any(a => a.Alpha > 0f));
        if (cinematic)
        {
            since = null;
            return false;
        }
        since ??= world.Time.Time;
        return world.Time.Time - since.Value > SettleSeconds;
    }

    private static bool Apart(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length() > ApartMetres;

    /// <summary>
    /// Whether a character standing at <paramref name="feet"/> shows whole in the open middle of the screen: clear of
    /// the goal list and title at the top left, the boss bar over the middle, the coins at the top right, the joystick
    /// and the buttons along the bottom.
    /// </summary>
    internal static bool InTheOpen(World world, Vector3 feet)
    {
        if (Orv.Engine.Rendering.RenderRegistry.Of(world).MainCamera is not { } camera) return false;
        foreach (var height in (ReadOnlySpan<float>)[0f, 2f])
        {
            var at = camera.WorldToViewportPoint(feet + new Vector3(0f, height, 0f));
            if (at.Z <= 0f || at.X < 0.3f || at.X > 0.7f || at.Y < 0.3f || at.Y > 0.72f) return false;
        }
        return true;
    }
}
