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

namespace Orv.Game.Drivers.Tour;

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
        var game = stops.Seams;
        // The start-up offer pops up as soon as the map has loaded (unless a tutorial scenario holds it back, when its
        // map icon opens it), before the map's own picture.
        var waited = 0;
        stops.Insert(Orv.Game.Content.Scenes.TurfMapScene.Name, new TourStop(WindowKeys.HeroOfferRewardPlanWindow, world =>
        {
            // The opening battles are started as the map's own stop does, until the map is up.
            Orv.Game.Content.Scenes.Battle.BattleAutopilot.StartPlacedBattle(world);
            var manager = Manager(game);
            if (manager == null || !InMap(game)) return false;
            if (manager.TryGetOpenedWindow(WindowKeys.HeroOfferRewardPlanWindow, out var w) && w is { IsOpened: true }) return true;
            if (++waited % 120 == 0) game.RewardPlans.First()?.ButtonClicked();
            return false;
        }, world => Manager(game)?.Hide(WindowKeys.HeroOfferRewardPlanWindow), GameTour.EdgeSizes, SettleFrames: 60));
        Add(stops, WindowKeys.BankWindow, m => m.ShowAsync(WindowKeys.BankWindow));
        Add(stops, WindowKeys.SecondBuilderOfferWindow, m =>
        {
            // The outpost offers the builder as it does when every builder is busy.
            game.Buildings?.AdditionalBuilderObserver?.TryShowOfferWindow(null);
            return Task.CompletedTask;
        });
        Add(stops, WindowKeys.SecondBuilderFreeWindow, m =>
        {
            game.Buildings?.AdditionalBuilderObserver?.TryShowFreeBuilderWindow(null);
            return Task.CompletedTask;
        });
        Add(stops, WindowKeys.TimedPackWindow, m =>
        {
            var packs = game.TimedPacks;
            if (packs?.GetLocalData(TimedPackId) is not { } local || packs.GetTimedPackClientModel(TimedPackId) is not { } model) return Task.CompletedTask;
            return m.ShowAsync(WindowKeys.TimedPackWindow, w => (w as ITimedPackInitializable)?.Init(local, model));
        });
        Add(stops, WindowKeys.HeroOfferGoldUpgradeWindow, m => m.ShowAsync(WindowKeys.HeroOfferGoldUpgradeWindow,
            w => (w as IOfferInitializable)?.Init(GoldUpgradeOfferId)));
        Add(stops, WindowKeys.HeroOfferGoldUpgradeStoryWindow, m => m.ShowAsync(WindowKeys.HeroOfferGoldUpgradeStoryWindow,
            w => (w as HeroOfferGoldUpgradeStoryWindowController)?.Init(StoryChainId)));
        HeroCardStops(stops);
        return stops;
    }

    public const string HeroTooltipStopName = "HeroTooltip";
    public const string HeroSkillTooltipStopName = "HeroSkillTooltip";

    /// <summary>
    /// The hero card and a skill's panel over it, as a player opens them: the reward plan's window from its map icon,
    /// the day whose main reward is a hero, a tap on that hero (the card), then a tap on the card's first skill (the
    /// skill's panel), then a tap on the day that gives an item (the reward item panel, in place of the card); all close
    /// with the window.
    /// </summary>
    private static void HeroCardStops(TourStops stops)
    {
        var game = stops.Seams;
        var opened = 0;
        var tapped = false;
        stops.Add(new TourStop(HeroTooltipStopName, world =>
        {
            var manager = Manager(game);
            if (manager == null || !InMap(game)) return false;
            if (Hint(game, Orv.Hints.Runtime.TooltipType.HERO) is { IsActive: true }) return true;
            if (!manager.TryGetOpenedWindow(WindowKeys.HeroOfferRewardPlanWindow, out var w) || w is not HeroOfferRewardPlanWindowController { IsOpened: true, View: { } view })
            {
                if (opened++ % 120 == 0) game.RewardPlans.First()?.ButtonClicked();
                return false;
            }
            if (tapped) return false;
            var day = view.Days.FirstOrDefault(d => d.Value.MainReward?.Type == Orv.Reward.Abstractions.RewardTypeName.Hero).Key;
            if (day == 0) return false;
            view.SelectDay(day);
            view.MainReward?.ButtonClicked();
            tapped = true;
            return false;
        }, world =>
        {
            if (Hint(game, Orv.Hints.Runtime.TooltipType.HERO) is Orv.Hints.Runtime.HeroTooltip card)
                card.SkillItems.FirstOrDefault(s => s.SceneObject.ActiveSelf)?.Button?.Press();
        }, SettleFrames: 30));
        stops.Add(new TourStop(HeroSkillTooltipStopName,
            world => Hint(game, Orv.Hints.Runtime.TooltipType.HERO_SKILL) is { IsActive: true } && Hint(game, Orv.Hints.Runtime.TooltipType.HERO) is { IsActive: true },
            world => TapItemDay(game), GameTour.EdgeSizes, SettleFrames: 30));
        stops.Add(new TourStop(RewardItemTooltipStopName, world =>
            {
                if (Hint(game, Orv.Hints.Runtime.TooltipType.SIMPLE_REWARD_ITEM) is { IsActive: true }) return true;
                // The plan's window closed under the cards: open it again and tap the item's day.
                if (opened++ % 120 == 0 && !TapItemDay(game)) game.RewardPlans.First()?.ButtonClicked();
                return false;
            },
            world => Manager(game)?.Hide(WindowKeys.HeroOfferRewardPlanWindow), GameTour.EdgeSizes, SettleFrames: 30));
    }

    public const string RewardItemTooltipStopName = "RewardItemTooltip";

    /// <summary>
    /// In the open reward plan's window, a tap on the main reward of the first day that gives an item with a panel of
    /// its own (the reward item panel); false while the window is not open.
    /// </summary>
    private static bool TapItemDay(TourSeams game)
    {
        if (Manager(game) is not { } manager || !manager.TryGetOpenedWindow(WindowKeys.HeroOfferRewardPlanWindow, out var w)
            || w is not HeroOfferRewardPlanWindowController { IsOpened: true, View: { } view })
            return false;
        var day = view.Days.FirstOrDefault(d => d.Value.MainReward?.Type is "heroShardUniversal" or "heroShard" or "material").Key;
        if (day == 0) return false;
        view.SelectDay(day);
        view.MainReward?.ButtonClicked();
        return true;
    }

    private static Orv.Hints.Runtime.TooltipBase? Hint(TourSeams game, Orv.Hints.Runtime.TooltipType type) =>
        game.Layers?.HintsLayer is Orv.Hints.Runtime.HintsLayer layer && layer.TryGetHint(type, out var panel) ? panel : null;

    private static IWindowManager? Manager(TourSeams game) => game.Windows;

    private static void Add(TourStops stops, string key, Func<IWindowManager, Task> open)
    {
        var game = stops.Seams;
        var asked = false;
        stops.Add(new TourStop(key, world =>
        {
            var manager = Manager(game);
            if (manager == null || !InMap(game)) return false;
            if (manager.TryGetOpenedWindow(key, out var window) && window is { IsOpened: true }) return true;
            if (!asked)
            {
                asked = true;
                _ = open(manager);
            }
            return false;
        }, world => Manager(game)?.Hide(key), GameTour.EdgeSizes, SettleFrames: 60));
    }

    private static bool InMap(TourSeams game)
    {
        var machine = game.Boot?.GameStateMachine;
        return machine != null && machine.IsStateActive<MapState>() && machine.GetState<MapState>().Ready.isReady();
    }
}
