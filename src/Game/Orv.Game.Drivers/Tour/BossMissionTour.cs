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
    /// Big Batter's leap as it is marked: the player waits a few strides off, to one side of him (in his leap's reach,
    /// out of his bat's), and the picture is taken while the circle is marked round the player and the boss, winding
    /// up or just off the ground, is still apart from him, both in the open middle of the screen.
    /// </summary>
    private static void JumpBossStop(TourStops stops)
    {
        var game = stops.Seams;
        StagedStop(stops, JumpBoss, Orv.Game.Content.Scenes.Street.StreetBossMissions.JumpFight.SceneName, () => game.JumpBosses.First(),
            new Vector3(-5f, 0f, -2f), () => game.JumpBosses.First() is { IsJumping: true }, world =>
            game.JumpBosses.First() is { IsDead: false, IsJumping: true } boss
            && game.AreaEffects.Active.Any(a => a.Ring is { ActiveInHierarchy: true })
            && game.Player is { } player
            && Apart(boss.Transform.Position, player.Transform.Position)
            && InTheOpen(world, boss.Transform.Position) && InTheOpen(world, player.Transform.Position));
    }

    /// <summary>
    /// The Bull's charge: the player waits across the ring from him, out of his reach, so that his charge comes; the
    /// picture is taken while the charge runs at the player with the Bull in the open middle of the screen, still apart
    /// from him.
    /// </summary>
    private static void ChargerStop(TourStops stops)
    {
        var game = stops.Seams;
        StagedStop(stops, Charger, Orv.Game.Content.Scenes.Street.StreetBossMissions.ChargerFight.SceneName, () => game.Chargers.First(),
            new Vector3(-10f, 0f, -12.5f), () => game.Chargers.First() is { IsChargeAttack: true }, world =>
            game.Chargers.First() is { IsChargeAttack: true, IsDead: false } boss
            && game.Player is { } player
            && Apart(boss.Transform.Position, player.Transform.Position)
            && InTheOpen(world, boss.Transform.Position));
    }

    /// <summary>
    /// A boss's fight staged for its picture: once the opening is over and the HUD settled, the player is kept at
    /// <paramref name="offset"/> from the boss (towards the camera, so that the boss stands near him on the screen)
    /// until the boss's move starts (<paramref name="moving"/>), and both are kept standing (their health topped up:
    /// the player's gun would put the boss down before his move comes); photographed once <paramref name="isReady"/>
    /// holds, or after 40 s of play.
    /// </summary>
    private static void StagedStop(TourStops stops, string name, string sceneName, Func<Orv.Core.Runtime.Enemies.Enemy?> boss, Vector3 offset,
        Func<bool> moving, Func<World, bool> isReady)
    {
        var game = stops.Seams;
        var entered = false;
        SceneObject? spot = null;
        double? startedAt = null;
        double? settledAt = null;
        stops.Add(new TourStop(name, world =>
        {
            if (!entered)
            {
                entered = StreetMissionTour.Enter(game, -4, sceneName);
                spot = null;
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
            if (!moving())
            {
                var at = fighter.Transform.Position + offset;
                at = new Vector3(Math.Clamp(at.X, -14f, 14f), 0f, Math.Clamp(at.Z, -13f, 13f));
                if (spot == null || Vector3.Distance(player.Transform.Position, at) > 1f)
                {
                    spot ??= world.CreateObject("Tour spot");
                    spot.Transform.Position = at;
                    ((Orv.Core.Runtime.Player.IMovable)player).TeleportTo(spot.Transform);
                }
            }
            startedAt ??= world.Time.Time;
            return world.Time.Time - startedAt.Value > 40.0 || spot != null && isReady(world);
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
