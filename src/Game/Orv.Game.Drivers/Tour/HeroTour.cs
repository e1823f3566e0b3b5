using Orv.Boot.Runtime;
using Orv.CharacterService.Abstractions;
using Orv.Core.Runtime.StateMachine;
using Orv.Engine;
using Orv.HeroUpgrading.Runtime.Ui.Windows;
using Orv.ServiceLocator.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.Game.Drivers.Tour;

/// <summary>
/// The hero screens' stops: the heroes list, the hero upgrade window on each of its tabs (the stars tab one step
/// before a whole star), the star completed window and the hero story, each opened once the turf map is ready,
/// photographed and closed.
/// </summary>
public static class HeroTour
{
    public const string SkillsStop = HeroUpgradeWindow.WindowName + "-Skills";
    public const string StarsStop = HeroUpgradeWindow.WindowName + "-Stars";

    public static TourStops Register(TourStops stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        var game = stops.Seams;
        stops.Add(Stop(game, HeroesListWindow.WindowName, world => Open<HeroesListWindow>(game, null), world => Windows(game)?.Hide<HeroesListWindow>()));
        stops.Add(Stop(game, HeroUpgradeWindow.WindowName, world => OpenUpgrade(game, 0), null));
        stops.Add(Stop(game, SkillsStop, world => OpenUpgrade(game, 1), null));
        stops.Add(Stop(game, StarsStop, world => OpenUpgrade(game, 2) && StepToStarsEdge(game), null));
        stops.Add(Stop(game, StarCompletedWindow.WindowName, world => OpenStarCompleted(game), world =>
        {
            Windows(game)?.Hide<StarCompletedWindow>();
            Windows(game)?.Hide<HeroUpgradeWindow>();
        }));
        stops.Add(Stop(game, HeroStoryWindow.WindowName, world => OpenStory(game), world => Windows(game)?.Hide<HeroStoryWindow>()));
        return stops;
    }

    private static TourStop Stop(TourSeams game, string name, Func<World, bool> open, Action<World>? leave)
    {
        return new TourStop(name, world => InMap(game) && open(world), leave, GameTour.EdgeSizes, SettleFrames: 30);
    }

    private static IWindowManager? Windows(TourSeams game) => game.Windows;

    private static ICharacterService? Heroes(TourSeams game) => game.Heroes;

    /// <summary>Opens the window once; true once it is open.</summary>
    private static bool Open<T>(TourSeams game, Action<T>? init) where T : WindowBase
    {
        var world = game.World;
        var windows = Windows(game);
        if (windows == null) return false;
        if (windows.TryGetOpenedWindow<T>(out var window) && window != null) return true;
        if (AskedIn(world).Add(typeof(T).Name)) _ = windows.ShowAsync(init);
        return false;
    }

    /// <summary>The windows the tour of one world has asked for, kept with the world.</summary>
    private sealed class AskedWindows : HashSet<string>
    {
        public AskedWindows() : base(StringComparer.Ordinal) { }
    }

    private static AskedWindows AskedIn(World world) => world.Services.GetOrAdd(static () => new AskedWindows());

    /// <summary>The best owned hero in the upgrade window, on the tab of <paramref name="tab"/>.</summary>
    private static bool OpenUpgrade(TourSeams game, int tab)
    {
        var world = game.World;
        var heroes = Heroes(game);
        var hero = heroes?.GetPlayableInstances().OrderByDescending(h => h.Level.Level).FirstOrDefault();
        if (heroes == null || hero == null) return false;
        var order = heroes.GetPlayableTemplates().Select(t => t.Id).ToList();
        if (!Open<HeroUpgradeWindow>(game, w => w.Construct(hero.Template, order))) return false;
        Windows(game)!.TryGetOpenedWindow<HeroUpgradeWindow>(out var window);
        if (window?.TabGroup is { } group && group.Tabs.Count > tab && group.ActiveTab != group.Tabs[tab])
        {
            group.SetActiveTab(tab);
            return false;
        }
        return true;
    }

    /// <summary>
    /// The star completed window as a real star step opens it: the best owned hero in the upgrade window buys star
    /// steps with its shards through the stars tab until a whole star is complete.
    /// </summary>
    private static bool OpenStarCompleted(TourSeams game)
    {
        var world = game.World;
        var windows = Windows(game);
        if (windows == null) return false;
        if (windows.TryGetOpenedWindow<StarCompletedWindow>(out var done) && done != null) return true;
        if (!OpenUpgrade(game, 2) || !windows.TryGetOpenedWindow<HeroUpgradeWindow>(out var window) || window?.StarsTab is not { } stars) return false;
        if (stars.EnoughShard && AskedIn(world).Add("star step " + Time(world))) stars.UpgradeStarUsingShards();
        return false;
    }

    private static long Time(World world) => (long)(world.Time.UnscaledTime * 2);

    /// <summary>
    /// The stars tab one step before a whole star, where its preview shows what the star completed window will then
    /// show: the best owned hero buys star steps with its shards up to the star's last piece, and the tab is
    /// photographed once the steps' popups have gone. True at once for a hero without the shards for it.
    /// </summary>
    private static bool StepToStarsEdge(TourSeams game)
    {
        var world = game.World;
        if (!Windows(game)!.TryGetOpenedWindow<HeroUpgradeWindow>(out var window) || window?.StarsTab is not { } stars
            || window.CurrentCharacterInstance is not { } hero) return false;
        if (hero.StarLevel.Segment < CharacterStaticVars.MaxStarSegment && stars.EnoughShard)
        {
            if (AskedIn(world).Add("star edge step " + Time(world))) stars.UpgradeStarUsingShards();
            return false;
        }
        var popups = stars.StatPopupsAreaView?.Popups.Any(p => p.SceneObject.ActiveSelf) == true || stars.PowerPopup?.View?.ActiveSelf == true;
        return !popups;
    }

    /// <summary>The story of the first owned hero that has one, once its chapter has typed itself out.</summary>
    private static bool OpenStory(TourSeams game)
    {
        var hero = Heroes(game)?.GetPlayableInstances().FirstOrDefault(h => h.Template.StoryQuestChain != null);
        return hero != null && Open<HeroStoryWindow>(game, w => w.SetCharacter(hero))
            && Windows(game)!.TryGetOpenedWindow<HeroStoryWindow>(out var story) && story?.View is { IsTyping: false };
    }

    private static bool InMap(TourSeams game)
    {
        var machine = game.Boot?.GameStateMachine;
        return machine != null && machine.IsStateActive<MapState>() && machine.GetState<MapState>().Ready.isReady();
    }
}
