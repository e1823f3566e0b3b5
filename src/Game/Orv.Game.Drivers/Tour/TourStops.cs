using Orv.Boot.Runtime;
using Orv.Content.Boot;
using Orv.Game.Content.Boot;
using Orv.Game.Content.Scenes;
using Orv.Game.Content.Scenes.Battle;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;
using Orv.Core.Runtime.StateMachine;
using Orv.Engine;

namespace Orv.Game.Drivers.Tour;

/// <summary>A window size a tour stop is also photographed at.</summary>
public readonly record struct TourSize(int Width, int Height)
{
    public override string ToString() => Width + "x" + Height;
}

/// <summary>
/// One screen of the screenshot tour: its name (the window key or scene, which names the picture), how to tell that
/// the running game shows it, what to do once it was photographed to let the game go on (for example answer a
/// window), the window sizes it is photographed at besides the tour's own, and how many frames it is given to
/// settle (finish opening and lay out) first; null leaves that to the tour.
/// </summary>
public sealed record TourStop(string Name, Func<World, bool> IsShown, Action<World>? Leave = null, IReadOnlyList<TourSize>? ExtraSizes = null,
    int? SettleFrames = null)
{
    /// <summary>The picture's file name at a size: "Name.png" at the tour's own size, "Name@WxH.png" at another.</summary>
    public string FileName(TourSize? size = null) => size is { } s ? $"{Name}@{s}.png" : Name + ".png";
}

/// <summary>
/// The stops of the screenshot tour, in the order the game reaches them. The game's own stops are registered by
/// <see cref="GameTour.RegisterDefaults"/>; a module that brings a screen adds its stop with <see cref="Add"/> (or
/// <see cref="Insert"/> before a later one).
/// </summary>
public sealed class TourStops
{
    private readonly List<TourStop> _stops = new();
    private readonly List<Func<World, TourStop, bool>> _answers = new();

    public IReadOnlyList<TourStop> All => _stops;

    /// <summary>
    /// Adds the answer to a screen the game may put up on its own at any moment (the rewards of a building level
    /// reached while the tour was elsewhere): asked every frame with the stop under way, it answers the screen as a
    /// player would and is true while that screen is still up, so the stop waits and settles again before its picture.
    /// </summary>
    public TourStops Answer(Func<World, TourStop, bool> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        _answers.Add(answer);
        return this;
    }

    /// <summary>True while one of the game's own screens is being answered at <paramref name="stop"/> (every answer is asked).</summary>
    public bool Answering(World world, TourStop stop)
    {
        var answering = false;
        foreach (var answer in _answers) answering |= answer(world, stop);
        return answering;
    }

    /// <summary>The running game's services and scene parts the stops read; filled by <see cref="Attach"/>.</summary>
    public TourSeams Seams { get; } = new();

    /// <summary>Gives the stops the game of <paramref name="world"/> (installed, its scenes to come) before the tour starts.</summary>
    public void Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Container.Inject(Seams);
    }

    public TourStops Add(TourStop stop)
    {
        ArgumentNullException.ThrowIfNull(stop);
        if (_stops.Any(s => s.Name == stop.Name)) throw new InvalidOperationException($"The tour already has a stop '{stop.Name}'.");
        _stops.Add(stop);
        return this;
    }

    /// <summary>Adds a stop before the one named <paramref name="before"/> (at the end when there is none).</summary>
    public TourStops Insert(string before, TourStop stop)
    {
        ArgumentNullException.ThrowIfNull(stop);
        if (_stops.Any(s => s.Name == stop.Name)) throw new InvalidOperationException($"The tour already has a stop '{stop.Name}'.");
        var index = _stops.FindIndex(s => s.Name == before);
        _stops.Insert(index < 0 ? _stops.Count : index, stop);
        return this;
    }
}

/// <summary>The game's own tour: the load screen, the privacy consent and its summary of the terms (answered to go on) and the turf map.</summary>
public static class GameTour
{
    /// <summary>The smallest and the largest window every screen must stay whole in.</summary>
    public static readonly IReadOnlyList<TourSize> EdgeSizes = [new(800, 450), new(2560, 1440)];

    /// <summary>Every stop of the game's tour, in order; the developers' screens only with <paramref name="debug"/>.</summary>
    public static TourStops All(bool debug)
    {
        var stops = RegisterDefaults(new TourStops());
        NoticeWindowsTour.Register(stops);
        if (debug) DebugTour.Register(stops);
        StreetTour.Register(stops);
        // The boss yard is entered from the map as the practice street is, before the scenario missions' stops.
        BossTour.Register(stops);
        StreetMissionTour.Register(stops);
        BossMissionTour.Register(stops);
        return stops;
    }

    public static TourStops RegisterDefaults(TourStops stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        var game = stops.Seams;
        // The load screen has no opening animation and soon has the consent over it: photographed at once.
        stops.Add(new TourStop(BootWindowTemplates.LoadScreenKey, world => Screens(game) is { LoadScreenShown: true, PrivacyPolicyShown: false },
            SettleFrames: 2));
        // The consent form, then its summary of the terms (opened by the read-more link), then the consent is given.
        stops.Add(new TourStop(BootWindowTemplates.PrivacyPolicyKey, world => Screens(game) is { PrivacyPolicyShown: true, ReadMoreShown: false },
            world => Screens(game)?.OpenReadMore(), EdgeSizes));
        stops.Add(new TourStop(BootWindowTemplates.ReadMoreKey, world => Screens(game) is { ReadMoreShown: true }, world =>
        {
            Screens(game)?.HideReadMore();
            Screens(game)?.AcceptPrivacyPolicy();
        }, EdgeSizes));
        // A new player's first launch plays the opening street mission: the tour photographs its first moment, before
        // the player walks (the move hint, the hint arrow at the marked point), then a few seconds in, as the player
        // walks to the first goal, and walks it to its end.
        double? hintsSince = null;
        stops.Add(new TourStop(FirstStreetMissionHintsName, world =>
        {
            if (Screens(game) is { LoadScreenShown: true }) return false;
            if (game.MissionGraph?.Graph is not { IsInitialized: true }) return false;
            Bot.TutorialBot.SkipFirstSession(game);
            // The hint has faded in and typed itself out.
            hintsSince ??= world.Time.Time;
            return world.Time.Time - hintsSince.Value > 1.5;
        }, SettleFrames: 4));
        double? streetSince = null;
        stops.Add(new TourStop(FirstStreetMissionName, world =>
        {
            if (Screens(game) is { LoadScreenShown: true }) return false;
            if (game.MissionGraph?.Graph is not { IsInitialized: true }) return false;
            Bot.TutorialBot.SkipFirstSession(game);
            StreetMissionAutopilot.Step(world);
            // Three seconds of the mission's time into the walk (the walk to the end takes about twenty), once the marked
            // point with its hint arrow has come into view.
            streetSince ??= world.Time.Time;
            return world.Time.Time - streetSince.Value > 3.0 && (FirstPointInView(game) || world.Time.Time - streetSince.Value > 12.0);
        }, ExtraSizes: EdgeSizes, SettleFrames: 4));
        // Then the opening squad battles: the tour photographs the first one's squad picker
        // once the squad is placed, starts it, photographs it once blows have been traded and again while an ultra
        // darkens the yard, and lets the battles play out.
        stops.Add(new TourStop(BattleArenaPickerName, world =>
        {
            StreetMissionAutopilot.Step(world);
            if (Screens(game) is { LoadScreenShown: true }) return false;
            // The tour opens each screen itself: the first-session tutorial is skipped as the game's skip does.
            Bot.TutorialBot.SkipFirstSession(game);
            return BattleAutopilot.DeploySquad(world);
        }, world => BattleAutopilot.StartPlacedBattle(world), SettleFrames: 20));
        // The pause pressed while the versus splash is up: the pause window covers the splash; it is answered with
        // its continue button.
        var pausePressed = false;
        stops.Add(new TourStop(BattleArenaPauseName, world =>
        {
            BattleAutopilot.StartPlacedBattle(world);
            if (pausePressed) return PauseWindow(game) is { IsOpened: true };
            if (game.Layers is not Orv.Core.Runtime.UI.Layers.UILayersManager { VsEffectLayer.IsVisible: true })
                return false;
            BattleAutopilot.Find(world)?.BattleHud?.BattlerHud?.PauseButton?.Press();
            pausePressed = true;
            return false;
        }, world => PauseWindow(game)?.BtnContinue?.Press(), SettleFrames: 20));
        stops.Add(new TourStop(BattleArenaName, world =>
        {
            BattleAutopilot.StartPlacedBattle(world);
            return BattleAutopilot.UnderWay(world);
        }));
        // The first battle is won before an ultra is ready: its result is answered and the picture comes from the
        // second, once the darkening is fully up (it holds for most of the freeze, whatever the frame rate).
        stops.Add(new TourStop(BattleArenaUltraName, world =>
        {
            BattleAutopilot.StartPlacedBattle(world);
            if (BattleAutopilot.Find(world)?.ScreenFader is { IsFading: true, FullscreenMaterial.ScreenOverlay.A: >= UltraDarkAlpha }) return true;
            BattleAutopilot.FireReadyUltra(world);
            GameWindowsTour.AnswerBattleResult(game);
            return false;
        }, SettleFrames: 1));
        stops.Add(new TourStop(TurfMapScene.Name, world =>
        {
            BattleAutopilot.StartPlacedBattle(world);
            return InMap(game);
        }, ExtraSizes: EdgeSizes));
        InventoryTour.Register(stops);
        TurfMapTour.Register(stops);
        // The upgrade started for the close-up ends some stops later, whenever the tour's pace brings it: the rewards
        // of the level reached are claimed as a player would before the next picture.
        // The picture waits for the claimed resources to have flown into their counters, too.
        var claimed = false;
        stops.Answer((world, stop) =>
        {
            if (stop.Name == Orv.Ui.Runtime.Windows.WindowKeys.RewardWindow) return false;
            if (ClaimGameRewards(game)) return claimed = true;
            return claimed = claimed && RewardsFlying(game);
        });
        CityLifeTour.Register(stops);
        MapObjectTour.Register(stops);
        TutorialTour.Register(stops);
        TurfWindowsTour.Register(stops);
        HudTour.Register(stops);
        GameWindowsTour.Register(stops);
        BuildingWindowTour.Register(stops);
        HeroTour.Register(stops);
        OfferTour.Register(stops);
        GachaTour.Register(stops);
        VehicleTour.Register(stops);
        RaceTour.Register(stops);
        return stops;
    }

    /// <summary>The first mission's hint arrow shows over its marked point.</summary>
    private static bool FirstPointInView(TourSeams game) =>
        game.HintArrows.Active.Any(a => a.SpriteRenderer is { Color.A: > 200 });

    private static BootScreens? Screens(TourSeams game) => game.Screens;

    private static Orv.Core.Runtime.UI.Windows.SettingWindow? PauseWindow(TourSeams game) =>
        game.Windows is { } windows
        && windows.TryGetOpenedWindow<Orv.Core.Runtime.UI.Windows.SettingWindow>(out var pause) ? pause : null;

    public const string FirstStreetMissionName = "StreetMission-FirstStart";
    public const string FirstStreetMissionHintsName = "StreetMission-FirstStart-Hints";
    public const string BattleArenaName = Orv.Game.Content.Scenes.Battle.BattleArenaScene.Name;
    public const string BattleArenaPickerName = BattleArenaName + "-Picker";
    public const string BattleArenaPauseName = BattleArenaName + "-Pause";
    public const string BattleArenaUltraName = BattleArenaName + "-Ultra";

    /// <summary>The overlay's opacity once an ultra's darkening is up (it fades in over a fifth of the freeze).</summary>
    private const byte UltraDarkAlpha = 150;

    internal static bool InMap(TourSeams game)
    {
        var machine = game.Boot?.GameStateMachine;
        return machine != null && machine.IsStateActive<MapState>() && machine.GetState<MapState>().Ready.isReady()
               && Screens(game) is not { LoadScreenShown: true };
    }

    /// <summary>
    /// Claims a reward window the game opened with its claim button once its rewards have appeared (a hero among them
    /// is claimed in the hero window it then presents); true while one is still up, loading or closing.
    /// </summary>
    internal static bool ClaimGameRewards(TourSeams game)
    {
        if (game.Windows is not { } windows || !windows.IsWindowOpened(Orv.Ui.Runtime.Windows.WindowKeys.RewardWindow)) return false;
        if (windows.TryGetOpenedWindow<Orv.GachaSystem.Runtime.Ui.Windows.HeroUnlockedWindow>(out var hero) && hero != null)
        {
            if (hero.IsOpened) hero.ClaimButton?.Press();
            return true;
        }
        if (windows.TryGetOpenedWindow<Orv.Core.Runtime.UI.Windows.Reward.RewardWindow>(out var reward)
            && reward is { IsOpened: true, IsAppearing: false } && reward.RewardItems.All(item => item.IsShown))
            reward.CloseButton?.Press();
        return true;
    }

    /// <summary>Resources are flying from a reward to their counters.</summary>
    private static bool RewardsFlying(TourSeams game) =>
        game.Layers is Orv.Core.Runtime.UI.Layers.UILayersManager { ResourceFlyLayer.ActiveFlyResources.Count: > 0 };

    /// <summary>
    /// At the turf map with no window open. A window the game opened on its own meanwhile (a reward whose server answer
    /// came late, under load, while another scene was up) is closed first, so a stop that leaves the map does not wait
    /// on it for ever nor photograph it over its scene.
    /// </summary>
    internal static bool InClearMap(TourSeams game)
    {
        if (!InMap(game)) return false;
        if (game.Windows is { IsAllClosed: false } windows)
        {
            windows.CloseAll();
            return false;
        }
        return true;
    }
}
