using Orv.Boot.Runtime;
using Orv.Core.Runtime.StateMachine;
using Orv.Engine;
using Orv.Offers.Abstractions;
using Orv.Offers.Runtime.UI.HUD;
using Orv.Offers.Runtime.UI.Windows;
using Orv.Offers.Runtime.UI.Windows.HeroOfferGoldUpgrade;
using Orv.Outpost.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.Game.Runtime.Tour;

/// <summary>
/// The shop and offer screens' stops: the reward-plan offer as it pops up on the first arrival at the map, then,
/// over the map, the bank, the builder offers (as the outpost offers them), the timed pack and the hero offers.
/// </summary>
public static class OfferTour
{
    public const int StoryChainId = 60;
    public const int GoldUpgradeOfferId = 15;
    public const int TimedPackId = 1;

    public static TourStops Register(TourStops stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        // The start-up offer pops up as soon as the map has loaded (unless a tutorial scenario holds it back, when its
        // map icon opens it), before the map's own picture.
        var waited = 0;
        stops.Insert(Orv.Content.Scenes.TurfMapScene.Name, new TourStop(WindowKeys.HeroOfferRewardPlanWindow, world =>
        {
            // The opening battles are started as the map's own stop does, until the map is up.
            Orv.Content.Scenes.Battle.BattleAutopilot.StartPlacedBattle(world);
            var manager = Manager(world);
            if (manager == null || !InMap(world)) return false;
            if (manager.TryGetOpenedWindow(WindowKeys.HeroOfferRewardPlanWindow, out var w) && w is { IsOpened: true }) return true;
            if (++waited % 120 == 0) world.FindObjectOfType<HeroOfferRewardPlanView>()?.ButtonClicked();
            return false;
        }, world => Manager(world)?.Hide(WindowKeys.HeroOfferRewardPlanWindow), GameTour.EdgeSizes, SettleFrames: 60));
        Add(stops, WindowKeys.BankWindow, m => m.ShowAsync(WindowKeys.BankWindow));
        Add(stops, WindowKeys.SecondBuilderOfferWindow, m =>
        {
            // The outpost offers the builder as it does when every builder is busy.
            TourServices.Context(m)?.GetByInterface<IStrategicOutpostBuildingsManager>()?.AdditionalBuilderObserver?.TryShowOfferWindow(null);
            return Task.CompletedTask;
        });
        Add(stops, WindowKeys.SecondBuilderFreeWindow, m =>
        {
            TourServices.Context(m)?.GetByInterface<IStrategicOutpostBuildingsManager>()?.AdditionalBuilderObserver?.TryShowFreeBuilderWindow(null);
            return Task.CompletedTask;
        });
        Add(stops, WindowKeys.TimedPackWindow, m =>
        {
            var packs = TourServices.Context(m)?.GetByInterface<ITimedPackService>();
            if (packs?.GetLocalData(TimedPackId) is not { } local || packs.GetTimedPackClientModel(TimedPackId) is not { } model) return Task.CompletedTask;
            return m.ShowAsync(WindowKeys.TimedPackWindow, w => (w as ITimedPackInitializable)?.Init(local, model));
        });
        Add(stops, WindowKeys.HeroOfferGoldUpgradeWindow, m => m.ShowAsync(WindowKeys.HeroOfferGoldUpgradeWindow,
            w => (w as IOfferInitializable)?.Init(GoldUpgradeOfferId)));
        Add(stops, WindowKeys.HeroOfferGoldUpgradeStoryWindow, m => m.ShowAsync(WindowKeys.HeroOfferGoldUpgradeStoryWindow,
            w => (w as HeroOfferGoldUpgradeStoryWindowController)?.Init(StoryChainId)));
        return stops;
    }

    private static IWindowManager? Manager(World world) => TourServices.Context(world)?.GetByInterface<IWindowManager>();

    private static void Add(TourStops stops, string key, Func<IWindowManager, Task> open)
    {
        var asked = false;
        stops.Add(new TourStop(key, world =>
        {
            var manager = Manager(world);
            if (manager == null || !InMap(world)) return false;
            if (manager.TryGetOpenedWindow(key, out var window) && window is { IsOpened: true }) return true;
            if (!asked)
            {
                asked = true;
                _ = open(manager);
            }
            return false;
        }, world => Manager(world)?.Hide(key), GameTour.EdgeSizes, SettleFrames: 60));
    }

    private static bool InMap(World world)
    {
        var machine = world.FindObjectOfType<Bootstrapper>(includeInactive: true)?.GameStateMachine;
        return machine != null && machine.IsStateActive<MapState>() && machine.GetState<MapState>().Ready.isReady();
    }
}
