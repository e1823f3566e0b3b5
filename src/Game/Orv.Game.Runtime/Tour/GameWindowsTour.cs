using Orv.Ui.GameWindows;
using Orv.Boot.Runtime;
using Orv.Core.Runtime.StateMachine;
using Orv.Core.Runtime.UI.Windows;
using Orv.Core.Runtime.UI.Windows.Reward;
using Orv.Engine;
using Orv.GameFlow.Abstractions;
using Orv.MissionSystem.Abstractions;
using DemoReward = Orv.Reward.Model.Reward;
using DemoRewards = Orv.Reward.Model.Rewards;
using Orv.ServiceLocator.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.Game.Runtime.Tour;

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
        stops.Insert(Orv.Content.Scenes.TurfMapScene.Name, CompleteStop());
        Add(stops, WindowKeys.RewardWindow, m => m.ShowAsync<RewardWindow>(w => w.UpdateRewards(new DemoRewards(
        [
            new DemoReward("material", 1, 1500), new DemoReward("premium", 1, 120), new DemoReward("hero", 1, 1), new DemoReward("material", 2, 250_000_000),
        ]))), settle: 90);
        Add(stops, WindowKeys.MissionLoseWindow, m => m.ShowAsync<MissionLoseWindow>(w => w.UpdateView(DemoMission(m, battle: true))));
        // A street job lost to the clock: its reason, and the gym's and gun shop's links.
        Add(stops, WindowKeys.MissionLoseWindow, m => m.ShowAsync<MissionLoseWindow>(w =>
        {
            w.UpdateView(TourServices.Context(m)?.GetByInterface<IMissionSystem>()?.AllMissions.OfType<IDirectControlMission>().FirstOrDefault());
            w.ShowReason(Orv.GameEvents.Runtime.MissionLoseReasons.TimeUp);
        }), name: WindowKeys.MissionLoseWindow + "-Street");
        Add(stops, WindowKeys.GunShopWindow, m => m.ShowAsync<WeaponsWindow>());
        Add(stops, WindowKeys.GymWindow, m => m.ShowAsync<StatsWindow>());
        Add(stops, WindowKeys.MainSettingsWindow, m => m.ShowAsync<MainSettingsWindow>());
        Add(stops, WindowKeys.SettingWindow, m => m.ShowAsync<SettingWindow>(w => w.Init(new IdleMission())));
        Add(stops, WindowKeys.UnlockGameFeature, m => m.ShowAsync<UnlockGameFeatureWindow>(w => w.SetFeature(GameFeatureType.Guns, null)), settle: 90);
        return stops;
    }

    private static IWindowManager? Manager(World world) => TourServices.Context(world)?.GetByInterface<IWindowManager>();

    /// <param name="name">The picture's name when it is not the window's key.</param>
    private static void Add(TourStops stops, string key, Func<IWindowManager, Task> open, int? settle = null, string? name = null)
    {
        var asked = false;
        stops.Add(new TourStop(name ?? key, world =>
        {
            var manager = Manager(world);
            if (manager == null || !InMap(world)) return false;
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
        }, world => Close(world, key), GameTour.EdgeSizes, settle));
    }

    /// <summary>Closes the window, and the hero presentation or other windows it opened on its way out.</summary>
    private static void Close(World world, string key)
    {
        var manager = Manager(world);
        if (manager == null) return;
        for (var i = 0; i < 4 && manager.TryGetOpenedWindow(key, out var window) && window is { IsOpened: true }; i++) window.Hide();
        manager.Hide(WindowKeys.HeroUnlockedWindow);
    }

    private static TourStop CompleteStop()
    {
        var demo = false;
        return new TourStop(WindowKeys.MissionCompleteWindow, world =>
        {
            var manager = Manager(world);
            if (manager == null) return false;
            if (manager.TryGetOpenedWindow<MissionCompleteWindow>(out var shown) && shown != null) return true;
            StartOpeningBattle(world);
            if (!InMap(world) || demo) return false;
            demo = true;
            _ = manager.ShowAsync<MissionCompleteWindow>(w => w.UpdateView(DemoMission(manager, battle: false)));
            return false;
        }, world =>
        {
            if (demo) Manager(world)?.Hide<MissionCompleteWindow>();
            else world.Services.GetOrAdd(() => new ResultAnswerer(world));
        }, GameTour.EdgeSizes, 150);
    }

    private static void StartOpeningBattle(World world) => Orv.Content.Scenes.Battle.BattleAutopilot.StartPlacedBattle(world);

    /// <summary>Answers every result window of the opening battles with the button that leads on, until the map is up.</summary>
    private sealed class ResultAnswerer
    {
        private readonly World _world;

        public ResultAnswerer(World world)
        {
            _world = world;
            world.Updated += Step;
            Step();
        }

        private void Step()
        {
            var manager = Manager(_world);
            if (manager == null) return;
            if (InMap(_world) && !manager.IsWindowOpened(WindowKeys.MissionCompleteWindow))
            {
                _world.Updated -= Step;
                return;
            }
            AnswerBattleResult(_world);
        }
    }

    /// <summary>Answers an opened result window of a battle with the button that leads on (leaving a lost one).</summary>
    internal static void AnswerBattleResult(World world)
    {
        var manager = Manager(world);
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

    private static IMission? DemoMission(IWindowManager manager, bool battle)
    {
        var missions = TourServices.Context(manager)?.GetByInterface<IMissionSystem>()?.AllMissions;
        if (missions == null) return null;
        return battle
            ? missions.OfType<IBattleMission>().FirstOrDefault() ?? missions.FirstOrDefault()
            : missions.FirstOrDefault(m => !m.IsMapObjectMission) ?? missions.FirstOrDefault();
    }

    /// <summary>The pause window's mission in the tour: there is no mission running to pause or leave.</summary>
    private sealed class IdleMission : IMissionStateControl
    {
        public void ResumeMission() { }
        public void AbortMission() { }
    }

    private static bool InMap(World world)
    {
        var machine = world.FindObjectOfType<Bootstrapper>(includeInactive: true)?.GameStateMachine;
        return machine != null && machine.IsStateActive<MapState>() && machine.GetState<MapState>().Ready.isReady();
    }
}
