using Orv.Core.Runtime.StateMachine;
using Orv.Core.Runtime.UI.TestAndDebug;
using Orv.Core.Runtime.UI.Windows;
using Orv.Engine;
using Orv.MissionSystem.Abstractions;
using Orv.ScenarioNodeGraph.Runtime;
using Orv.ServiceLocator.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.Game.Drivers.Tour;

/// <summary>
/// The street-mission stops: from the turf map the tour plays the back street run (its scenario graph and HUD) as a
/// practice mission, photographs the HUD with the goal list, the timer and the health a few seconds in, then puts the
/// player at the exit and photographs the mission's result window, and goes back to the turf map.
/// </summary>
public static class StreetMissionTour
{
    public const string Hud = "StreetMissionHud";
    public const string Complete = "MissionCompleteWindow-Street";
    public const string Clear = "StreetMission-YardClear";
    public const string BossFight = "StreetMission-GunShopShowdown";
    public const string Turret = "StreetMission-Turret";
    public const string HotStreet = "StreetMission-HotStreet";
    public const string Gauntlet = "StreetMission-Gauntlet";
    public const string HotStreetAlley = "StreetMission-HotStreetAlley";
    public const string Interior = "StreetMission-Interior";

    public static TourStops Register(TourStops stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        var game = stops.Seams;
        var entered = false;
        double? startedAt = null;
        ScenarioGraph? graph = null;
        stops.Add(new TourStop(Hud, world =>
        {
            if (!entered)
            {
                entered = Enter(game, -2, Orv.Game.Content.Scenes.Street.StreetMissionScenes.Run.SceneName);
                startedAt = null;
                return false;
            }
            if (game.Screens is { LoadScreenShown: true }) return false;
            graph = game.MissionGraph?.Graph;
            if (graph is not { IsInitialized: true }) return false;
            // A few seconds into the run: the clock has started counting down.
            startedAt ??= world.Time.Time;
            return world.Time.Time - startedAt.Value > 2.5;
        }, ExtraSizes: GameTour.EdgeSizes, SettleFrames: 4));

        // The pause window, where a player sees it: the run's pause pressed a few seconds in (the run waits behind it);
        // it is answered with its continue button.
        var paused = false;
        stops.Add(new TourStop(WindowKeys.SettingWindow, world =>
        {
            if (game.Windows is not { } windows || graph?.GoalSystem is not { } goals) return false;
            if (paused) return windows.TryGetOpenedWindow<SettingWindow>(out var pause) && pause is { IsOpened: true };
            if (goals.IsEnded || goals.IsPaused) return false;
            // As the HUD's pause button does.
            goals.PauseScenario();
            _ = windows.ShowAsync<SettingWindow>(w => w.Init(goals));
            paused = true;
            return false;
        }, world =>
        {
            if (game.Windows is { } windows && windows.TryGetOpenedWindow<SettingWindow>(out var pause)) pause?.BtnContinue?.Press();
        }, GameTour.EdgeSizes, SettleFrames: 20));

        var moved = false;
        stops.Add(new TourStop(Complete, world =>
        {
            if (!moved)
            {
                var exit = game.MissionGraph?.SceneObject.Scene?.GetRootObjects().FirstOrDefault(o => o.Name == "Markers")?.Find("Exit");
                if (exit == null || game.Player is not Orv.Core.Runtime.Player.IMovable player) return false;
                player.TeleportTo(exit.Transform);
                moved = true;
                return false;
            }
            return game.Windows is { } windows
                && windows.TryGetOpenedWindow<MissionCompleteWindow>(out var window) && window is { IsOpened: true };
        }, world =>
        {
            entered = false;
            moved = false;
            // The result window is closed as its button would close it: the map does not close it by itself.
            game.Windows?.CloseAll();
            (game.Boot?.GameStateMachine as GameStateMachine)?.Enter<MapState>();
        }, SettleFrames: 30));
        RegisterKnockOut(stops);
        RegisterFights(stops);
        return stops;
    }

    /// <summary>The picture of the defeat window of a street job.</summary>
    public const string LoseName = WindowKeys.MissionLoseWindow + "-Street";

    /// <summary>
    /// The run lost as a player loses it: entered again from the map and, a few seconds in, the player is knocked out
    /// (a fatal hit); the game's own knock-out banner is photographed over the street, then the defeat window it opens
    /// after it (the reason, the retry and the gym's and gun shop's links), which is left as its exit button leaves it.
    /// </summary>
    private static void RegisterKnockOut(TourStops stops)
    {
        var game = stops.Seams;
        var entered = false;
        var knocked = false;
        double? startedAt = null;
        stops.Add(new TourStop(WindowKeys.DeadWindow, world =>
        {
            if (!entered)
            {
                entered = Enter(game, -2, Orv.Game.Content.Scenes.Street.StreetMissionScenes.Run.SceneName);
                return false;
            }
            if (knocked) return game.Windows is { } windows && windows.TryGetOpenedWindow<DeadWindow>(out var dead) && dead is { IsOpened: true };
            if (game.Screens is { LoadScreenShown: true }) return false;
            if (game.MissionGraph?.Graph is not { IsInitialized: true, GoalSystem: { IsEnded: false } }) return false;
            if (game.Player is not Orv.Core.Abstractions.IDamageable { IsDead: false } player) return false;
            startedAt ??= world.Time.Time;
            if (world.Time.Time - startedAt.Value < 2.5) return false;
            player.ApplyDamage(new Orv.Core.Abstractions.Damage { IsFatal = true, Source = Orv.Core.Abstractions.DamageSource.God });
            knocked = true;
            return false;
        }, SettleFrames: 30));
        stops.Add(new TourStop(LoseName, world =>
            game.Windows is { } windows && windows.TryGetOpenedWindow<MissionLoseWindow>(out var lose) && lose is { IsOpened: true },
            world =>
            {
                entered = false;
                knocked = false;
                startedAt = null;
                game.Windows?.CloseAll();
                (game.Boot?.GameStateMachine as GameStateMachine)?.Enter<MapState>();
            }, GameTour.EdgeSizes, SettleFrames: 30));
    }

    /// <summary>
    /// The fight stops: the yard clear-out photographed while the player trades shots with the gang (two of them in
    /// view, the player on a target), the gauntlet as its hint shows with a marked shooter in view, and the gun shop
    /// showdown inside its closed arena once a fan of the boss's bullets is in the air between the boss and the player; the
    /// player walks at the nearest of the goal's enemies as the goal arrow leads. Each gives up waiting after 40 s of
    /// play, whatever the fight has come to.
    /// </summary>
    private static void RegisterFights(TourStops stops)
    {
        var game = stops.Seams;
        FightStop(stops, Clear, Orv.Game.Content.Scenes.Street.StreetMissionScenes.Clear.SceneName, world =>
        {
            if (game.Player is not { CurrentTarget: not null }) return false;
            var camera = Orv.Engine.Rendering.RenderRegistry.Of(world).MainCamera;
            return camera != null && game.Mobs.Active
                .Count(m => !m.IsDead && m.TeamId == Orv.Core.Abstractions.CombatTeam.Enemies && Orv.Combat.Mob.Reactors.MobContextExtensions.IsInViewport(camera, m.Transform.Position)) >= 2;
        });
        // The yard held from the gun: photographed once the player mans it, with the turret stick, the EXIT button and
        // the first aid and grenade buttons (a new player carries one of each) on the HUD.
        // The picture is of the manned gun, not of the walk to it under the gang's fire: the player is kept standing, and
        // put at the gun as a player steps up to it (the walk to the goal's place would fight the gang on foot instead).
        var gunName = Orv.Game.Content.Scenes.Street.StreetSupplyMissions.Turret.Mobs.First(m => m.Template == Orv.Game.Content.Scenes.Street.StreetMobFactory.TurretMount).Name;
        FightStop(stops, Turret, Orv.Game.Content.Scenes.Street.StreetSupplyMissions.Turret.SceneName, world =>
            game.Mobs.Active.Any(m => m.StateId == Orv.Game.Content.Scenes.Street.StreetMobFactory.MannedState)
            && game.TurretExits.First() is { SceneObject.ActiveInHierarchy: true }
            && game.ConsumableButtons.Active.Count(b => b.SceneObject.ActiveInHierarchy) >= 2,
            world =>
            {
                if (game.Player is not { } player) return;
                if (player.PlayerHealth is { } health) health.SetCurrentHealth(health.MaxHealth);
                if (game.Mobs.Active.FirstOrDefault(m => m.SceneObject.Name == gunName) is not { StateId: Orv.Combat.Mob.StateId.MobStateIds.Idle } gun) return;
                var spot = gun.Transform.Position - gun.Transform.Forward * 1.2f;
                if (System.Numerics.Vector3.Distance(player.Transform.Position, spot) > 0.5f) player.Movement?.TP_Player(spot);
            });
        // The hot street: photographed once Sam's word is read, while the gas main's warning ring grows by the alley
        // with a fire in view too.
        FightStop(stops, HotStreet, Orv.Game.Content.Scenes.Street.StreetSupplyMissions.HotStreet.SceneName, world =>
        {
            var camera = Orv.Engine.Rendering.RenderRegistry.Of(world).MainCamera;
            return camera != null && game.Windows is { IsAllClosed: true }
                && game.GasLeaks.First() is { IsWarning: true, Alert.Zone: { ActiveSelf: true } ring } leak
                && ring.Transform.LocalScale.X > 0.6f * Orv.Game.Content.Scenes.Street.GasLeak.Radius
                && Orv.Combat.Mob.Reactors.MobContextExtensions.IsInViewport(camera, leak.Transform.Position)
                && Orv.Game.Content.Scenes.Street.StreetMissionDressing.FirePlaces.Any(f => Orv.Combat.Mob.Reactors.MobContextExtensions.IsInViewport(camera, f));
        }, world =>
        {
            // Sam's word is read to its end as a player taps through it, and the walk up the street is kept standing.
            game.DialogueWindows.First()?.CompleteDialogue();
            if (game.Player?.PlayerHealth is { } health) health.SetCurrentHealth(health.MaxHealth);
        }, edgeSizes: false);
        // The hot street's alley by the lock-up: its shaft of sun and jukebox ring, the burst hydrant's puddle over the fence.
        FightStop(stops, HotStreetAlley, Orv.Game.Content.Scenes.Street.StreetSupplyMissions.HotStreet.SceneName, world =>
            Orv.Engine.Rendering.RenderRegistry.Of(world).MainCamera is { } camera
            && Orv.Combat.Mob.Reactors.MobContextExtensions.IsInViewport(camera, Orv.Game.Content.Scenes.Street.StreetMissionDressing.JukeboxPotPlace)
            && Orv.Combat.Mob.Reactors.MobContextExtensions.IsInViewport(camera, Orv.Game.Content.Scenes.Street.StreetMissionDressing.HydrantPlace), world =>
        {
            game.DialogueWindows.First()?.CompleteDialogue();
            if (game.Player is not { } player) return;
            if (player.PlayerHealth is { } health) health.SetCurrentHealth(health.MaxHealth);
            var spot = Orv.Game.Content.Scenes.Street.StreetMissionDressing.JukeboxPotPlace + new System.Numerics.Vector3(2.6f, 0f, -2.4f);
            if (System.Numerics.Vector3.Distance(player.Transform.Position, spot) > 0.8f) player.Movement?.TP_Player(spot);
        }, edgeSizes: false);
        InteriorStop(stops);
        // The gauntlet as the player walks into its first fight: the hint over the HUD, a marked shooter up the street.
        FightStop(stops, Gauntlet, Orv.Game.Content.Scenes.Street.StreetMissionScenes.Gauntlet.SceneName, world =>
            game.HelpHints.First() is { Bubble.ActiveSelf: true }
            && Orv.Engine.Rendering.RenderRegistry.Of(world).MainCamera is { } camera
            && game.ArrowPointers.Active.Any(p => p.AnimatedTransform is { SceneObject.ActiveInHierarchy: true } arrow
                && Orv.Combat.Mob.Reactors.MobContextExtensions.IsInViewport(camera, arrow.Position)));
        // The showdown opens with its cut-scene (photographed once the ring has closed round the boss and the dust has
        // burst at his feet), is fought, and once the boss is put down the tour photographs the outro's "K.O.!".
        CutsceneStop(stops, BossIntro, Orv.Game.Content.Scenes.Street.StreetMissionScenes.BossFight.SceneName, Orv.Game.Content.Scenes.Street.StreetBossCutscenes.IntroName,
            Orv.Game.Content.Scenes.Street.StreetBossCutscenes.DustAt + 0.3f);
        // Inside the arena once the look at the boss is over: the tape closed behind the player, the camera pinned over the fight.
        FightStop(stops, BossFight, Orv.Game.Content.Scenes.Street.StreetMissionScenes.BossFight.SceneName, world =>
            game.BossCameraAreas.First() is { IsEntered: true, BossCamera.ActiveSelf: false }
            && game.Beholders.First() is { BulletsFired: >= 5, IsDead: false } boss
            && game.Player is { } player
            && System.Numerics.Vector3.Distance(boss.Transform.Position, player.Transform.Position) > 4f
            && game.BossBullets.Active.Count(b => b.SceneObject.ActiveInHierarchy) >= 4,
            entered: true, stay: true);
        stops.Add(new TourStop(BossOutro, world =>
        {
            foreach (var enemy in game.Enemies.Active.ToArray())
                if (!enemy.IsDead) enemy.ApplyDamage(new Orv.Core.Abstractions.Damage { HitPoints = 100_000f });
            return PlayingAt(game, Orv.Game.Content.Scenes.Street.StreetBossCutscenes.OutroName, Orv.Game.Content.Scenes.Street.StreetBossCutscenes.CheerAt + 0.6f);
        }, world => ToMap(game), SettleFrames: 1));
    }

    public const string BossIntro = "StreetMission-BossIntro";
    public const string BossOutro = "StreetMission-BossOutro";

    private static void ToMap(TourSeams game) =>
        (game.Boot?.GameStateMachine as GameStateMachine)?.Enter<MapState>();

    /// <summary>Whether the scene's cut-scene <paramref name="name"/> plays and is at least <paramref name="seconds"/> in.</summary>
    private static bool PlayingAt(TourSeams game, string name, float seconds) =>
        game.Cutscenes.Active.Any(c => c.SceneObject.Name == name && c.IsPlaying && c.Time >= seconds);

    /// <summary>Enters a mission and photographs its cut-scene <paramref name="cutscene"/> <paramref name="at"/> seconds in; the mission goes on.</summary>
    private static void CutsceneStop(TourStops stops, string name, string sceneName, string cutscene, float at)
    {
        var game = stops.Seams;
        var entered = false;
        stops.Add(new TourStop(name, world =>
        {
            if (!entered)
            {
                entered = Enter(game, -3, sceneName);
                return false;
            }
            if (game.Screens is { LoadScreenShown: true }) return false;
            return PlayingAt(game, cutscene, at);
        }, SettleFrames: 1));
    }

    /// <param name="entered">The mission is up already (an earlier stop entered it).</param>
    /// <param name="stay">Stay in the mission for the next stop instead of going back to the turf map.</param>
    internal static void FightStop(TourStops stops, string name, string sceneName, Func<World, bool> inCombat, Action<World>? everyFrame = null, bool edgeSizes = true,
        bool entered = false, bool stay = false)
    {
        var game = stops.Seams;
        double? startedAt = null;
        var played = 0;
        stops.Add(new TourStop(name, world =>
        {
            if (!entered)
            {
                entered = Enter(game, -3, sceneName);
                startedAt = null;
                played = 0;
                return false;
            }
            if (game.Screens is { LoadScreenShown: true }) return false;
            if (game.MissionGraph?.Graph is not { IsInitialized: true }) return false;
            startedAt ??= world.Time.Time;
            played++;
            everyFrame?.Invoke(world);
            Orv.Game.Content.Scenes.Street.StreetMissionAutopilot.Step(world);
            // A paused game keeps its clock: the frames played count too.
            return world.Time.Time - startedAt.Value > 40.0 || played > 3_000 || world.Time.Time - startedAt.Value > 3.0 && inCombat(world);
        }, world =>
        {
            entered = false;
            if (!stay) ToMap(game);
        }, ExtraSizes: edgeSizes ? GameTour.EdgeSizes : null, SettleFrames: 2));
    }

    /// <summary>
    /// The lock-up behind the hot street's alley: the tour plays the hot street, puts the player on the door's pot as a
    /// player walks onto it, and photographs the lock-up a moment after its load screen has gone.
    /// </summary>
    private static void InteriorStop(TourStops stops)
    {
        var game = stops.Seams;
        var entered = false;
        var stepped = false;
        double? insideSince = null;
        stops.Add(new TourStop(Interior, world =>
        {
            if (!entered)
            {
                entered = Enter(game, -4, Orv.Game.Content.Scenes.Street.StreetSupplyMissions.HotStreet.SceneName);
                stepped = false;
                insideSince = null;
                return false;
            }
            if (game.Screens is { LoadScreenShown: true } || game.Player is not { } player) return false;
            if (!stepped)
            {
                if (game.MissionGraph?.Graph is not { IsInitialized: true }) return false;
                game.DialogueWindows.First()?.CompleteDialogue();
                player.Movement?.TP_Player(Orv.Game.Content.Scenes.Street.StreetInterior.DoorPotPlace);
                stepped = true;
                return false;
            }
            if (world.Scenes.ActiveScene.Name != Orv.Game.Content.Scenes.Street.StreetInterior.Layout.SceneName) return false;
            insideSince ??= world.Time.Time;
            // After the look round the room it opens with.
            return world.Time.Time - insideSince.Value > Orv.Game.Content.Scenes.Street.StreetInterior.LookRoundSeconds + 1.5;
        }, world =>
        {
            entered = false;
            ToMap(game);
        }, SettleFrames: 4));
    }

    /// <summary>From the turf map with every window closed, a practice run of the street mission's scene; false while it cannot start yet.</summary>
    internal static bool Enter(TourSeams game, long id, string sceneName)
    {
        if (!GameTour.InMap(game)) return false;
        if (game.Windows is { IsAllClosed: false } open)
        {
            // A window that came up on the map since the last stop (a reward, a daily gift) is closed as a player
            // would close it before going on.
            open.CloseAll();
            return false;
        }
        if (game.MissionStates is not { } states) return false;
        var mission = new PracticeStreetMission(id, sceneName);
        mission.StartMission();
        states.EnterDirectControlMission(mission);
        return true;
    }
}
