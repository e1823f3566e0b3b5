using Orv.Boot.Runtime;
using Orv.CharacterService.Abstractions;
using Orv.Core.Runtime.StateMachine;
using Orv.Engine;
using Orv.HeroUpgrading.Runtime.Ui.Windows;
using Orv.ServiceLocator.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.Game.Drivers.Tour;

/// <summary>
/// The hero screens' stops: the heroes list, the hero upgrade window on each of its tabs, the star completed window
/// and the hero story, each opened once the turf map is ready, photographed and closed.
/// </summary>
public static class HeroTour
{
    public const string SkillsStop = HeroUpgradeWindow.WindowName + "-Skills";
    public const string StarsStop = HeroUpgradeWindow.WindowName + "-Stars";

    public static TourStops Register(TourStops stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        stops.Add(Stop(HeroesListWindow.WindowName, world => Open<HeroesListWindow>(world, null), world => Windows(world)?.Hide<HeroesListWindow>()));
        stops.Add(Stop(HeroUpgradeWindow.WindowName, world => OpenUpgrade(world, 0), null));
        stops.Add(Stop(SkillsStop, world => OpenUpgrade(world, 1), null));
        stops.Add(Stop(StarsStop, world => OpenUpgrade(world, 2), null));
        stops.Add(Stop(StarCompletedWindow.WindowName, OpenStarCompleted, world =>
        {
            Windows(world)?.Hide<StarCompletedWindow>();
            Windows(world)?.Hide<HeroUpgradeWindow>();
        }));
        stops.Add(Stop(HeroStoryWindow.WindowName, OpenStory, world => Windows(world)?.Hide<HeroStoryWindow>()));
        return stops;
    }

    private static TourStop Stop(string name, Func<World, bool> open, Action<World>? leave)
    {
        return new TourStop(name, world => InMap(world) && open(world), leave, GameTour.EdgeSizes, SettleFrames: 30);
    }

    private static IWindowManager? Windows(World world) => TourServices.Context(world)?.GetByInterface<IWindowManager>();

    private static ICharacterService? Heroes(World world) => TourServices.Context(world)?.GetByInterface<ICharacterService>();

    /// <summary>Opens the window once; true once it is open.</summary>
    private static bool Open<T>(World world, Action<T>? init) where T : WindowBase
    {
        var windows = Windows(world);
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
    private static bool OpenUpgrade(World world, int tab)
    {
        var heroes = Heroes(world);
        var hero = heroes?.GetPlayableInstances().OrderByDescending(h => h.Level.Level).FirstOrDefault();
        if (heroes == null || hero == null) return false;
        var order = heroes.GetPlayableTemplates().Select(t => t.Id).ToList();
        if (!Open<HeroUpgradeWindow>(world, w => w.Construct(hero.Template, order))) return false;
        Windows(world)!.TryGetOpenedWindow<HeroUpgradeWindow>(out var window);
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
    private static bool OpenStarCompleted(World world)
    {
        var windows = Windows(world);
        if (windows == null) return false;
        if (windows.TryGetOpenedWindow<StarCompletedWindow>(out var done) && done != null) return true;
        if (!OpenUpgrade(world, 2) || !windows.TryGetOpenedWindow<HeroUpgradeWindow>(out var window) || window?.StarsTab is not { } stars) return false;
        if (stars.EnoughShard && AskedIn(world).Add("star step " + Time(world))) stars.UpgradeStarUsingShards();
        return false;
    }

    private static long Time(World world) => (long)(world.Time.UnscaledTime * 2);

    /// <summary>The story of the first owned hero that has one.</summary>
    private static bool OpenStory(World world)
    {
        var hero = Heroes(world)?.GetPlayableInstances().FirstOrDefault(h => h.Template.StoryQuestChain != null);
        return hero != null && Open<HeroStoryWindow>(world, w => w.SetCharacter(hero));
    }

    private static bool InMap(World world)
    {
        var machine = world.FindObjectOfType<Bootstrapper>(includeInactive: true)?.GameStateMachine;
        return machine != null && machine.IsStateActive<MapState>() && machine.GetState<MapState>().Ready.isReady();
    }
}
