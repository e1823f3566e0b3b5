using Orv.Ui.GameWindows;
using Orv.Boot.Runtime;
using Orv.Core.Runtime.StateMachine;
using Orv.Core.Runtime.UI.Windows;
using Orv.Core.Runtime.UI.Windows.Reward;
using Orv.Engine;
using Orv.GameFlow.Abstractions;
using Orv.MissionSystem.Abstractions;
using DemoRewards = Orv.Reward.Model.Rewards;
using Orv.ServiceLocator.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.Game.Drivers.Tour;

/// <summary>
/// The game windows' stops. The victory window is photographed after the opening battle when it shows there
/// (else it is opened for a mission of the demo data once the map is up); from then on the result windows of the
/// opening battles are answered so that the game goes on to the map. The other windows are opened over the map.
/// </summary>
public static class GameWindowsTour
{
    public static TourStops Register(TourStops stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        var game = stops.Seams;
        stops.Insert(Orv.Game.Content.Scenes.TurfMapScene.Name, CompleteStop(game));
        Add(stops, WindowKeys.RewardWindow, m => m.ShowAsync<RewardWindow>(w => w.UpdateRewards(BuildingLevelReward(game))), settle: 90);
        Add(stops, WindowKeys.MissionLoseWindow, m => m.ShowAsync<MissionLoseWindow>(w =>
        {
            // As a lost battle opens it: the squad beaten.
            w.UpdateView(DemoMission(game, battle: true));
            w.ShowReason(Orv.GameEvents.Runtime.MissionLoseReasons.SquadBeaten);
        }));
        // A street job lost to the clock is photographed over the street run (see StreetMissionTour).
        Add(stops, WindowKeys.GunShopWindow, m => m.ShowAsync<WeaponsWindow>());
        Add(stops, WindowKeys.GymWindow, m => m.ShowAsync<StatsWindow>());
        Add(stops, WindowKeys.MainSettingsWindow, m => m.ShowAsync<MainSettingsWindow>());
        Add(stops, WindowKeys.UnlockGameFeature, m => m.ShowAsync<UnlockGameFeatureWindow>(w => w.SetFeature(GameFeatureType.Guns, null)), settle: 90);
        return stops;
    }

    private static IWindowManager? Manager(TourSeams game) => game.Windows;

    /// <param name="name">The picture's name when it is not the window's key.</param>
    private static void Add(TourStops stops, string key, Func<IWindowManager, Task> open, int? settle = null, string? name = null)
    {
        var game = stops.Seams;
        var asked = false;
        stops.Add(new TourStop(name ?? key, world =>
        {
            var manager = Manager(game);
            if (manager == null || !InMap(game)) return false;
            if (manager.TryGetOpenedWindow(key, out var window) && window != null)
            {
                if (name == null) return true;
                // A second picture of one window waits for its own showing: the first one's window may still be fading out.
                if (asked && window.IsOpened) return true;
            }
            if (!asked)
            {
                asked = true;
                _ = open(manager);
            }
            return false;
        }, world => Close(game, key), GameTour.EdgeSizes, settle));
    }

    /// <summary>Closes the window, and the hero presentation or other windows it opened on its way out.</summary>
    private static void Close(TourSeams game, string key)
    {
        var manager = Manager(game);
        if (manager == null) return;
        for (var i = 0; i < 4 && manager.TryGetOpenedWindow(key, out var window) && window is { IsOpened: true }; i++) window.Hide();
        manager.Hide(WindowKeys.HeroUnlockedWindow);
    }

    private static TourStop CompleteStop(TourSeams game)
    {
        var demo = false;
        return new TourStop(WindowKeys.MissionCompleteWindow, world =>
        {
            var manager = Manager(game);
            if (manager == null) return false;
            if (manager.TryGetOpenedWindow<MissionCompleteWindow>(out var shown) && shown != null) return true;
            StartOpeningBattle(world);
            if (!InMap(game) || demo) return false;
            demo = true;
            _ = manager.ShowAsync<MissionCompleteWindow>(w => w.UpdateView(DemoMission(game, battle: false)));
            return false;
        }, world =>
        {
            if (demo) Manager(game)?.Hide<MissionCompleteWindow>();
            else world.Services.GetOrAdd(() => new ResultAnswerer(game));
        }, GameTour.EdgeSizes, 150);
    }

    private static void StartOpeningBattle(World world) => Orv.Game.Content.Scenes.Battle.BattleAutopilot.StartPlacedBattle(world);

    /// <summary>Answers every result window of the opening battles with the button that leads on, until the map is up.</summary>
    private sealed class ResultAnswerer
    {
        private readonly TourSeams _game;

        public ResultAnswerer(TourSeams game)
        {
            _game = game;
            game.World.Updated += Step;
            Step();
        }

        private void Step()
        {
            var manager = Manager(_game);
            if (manager == null) return;
            if (InMap(_game) && !manager.IsWindowOpened(WindowKeys.MissionCompleteWindow))
            {
                _game.World.Updated -= Step;
                return;
            }
            AnswerBattleResult(_game);
        }
    }

    /// <summary>Answers an opened result window of a battle with the button that leads on (leaving a lost one).</summary>
    internal static void AnswerBattleResult(TourSeams game)
    {
        var manager = Manager(game);
        if (manager == null) return;
        if (manager.TryGetOpenedWindow<MissionCompleteWindow>(out var complete) && complete is { IsOpened: true })
        {
            var button = new[] { complete.ContinueButton, complete.NextButton, complete.BackButton }
                .FirstOrDefault(b => b != null && b.SceneObject.ActiveInHierarchy);
            button?.Press();
        }
        else if (manager.TryGetOpenedWindow<MissionLoseWindow>(out var lose) && lose is { IsOpened: true })
        {
            lose.ExitButton?.Press();
        }
    }

    /// <summary>What the window shows a player: the reward of a turf building's level, as the upgrade reaching it
    /// brings it up; the turf's richest level (the most kinds, the first such in the tables' order).</summary>
    internal static DemoRewards BuildingLevelReward(TourSeams game)
    {
        IReadOnlyList<Orv.Reward.Abstractions.IReward>? richest = null;
        foreach (var context in game.Buildings?.Model.BuildingContexts ?? [])
            foreach (var level in context.Descriptions)
                if (level.Reward.Count > (richest?.Count ?? 0)) richest = level.Reward;
        return new DemoRewards(richest is null ? new List<Orv.Reward.Abstractions.IReward>() : new List<Orv.Reward.Abstractions.IReward>(richest));
    }

    private static IMission? DemoMission(TourSeams game, bool battle)
    {
        var missions = game.Missions?.AllMissions;
        if (missions == null) return null;
        return battle
            ? missions.OfType<IBattleMission>().FirstOrDefault() ?? missions.FirstOrDefault()
            : missions.FirstOrDefault(m => !m.IsMapObjectMission) ?? missions.FirstOrDefault();
    }

    private static bool InMap(TourSeams game)
    {
        var machine = game.Boot?.GameStateMachine;
        return machine != null && machine.IsStateActive<MapState>() && machine.GetState<MapState>().Ready.isReady();
    }
}
