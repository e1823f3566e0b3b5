using Orv.Boot.Runtime;
using Orv.Content.Boot;
using Orv.Content.Scenes;
using Orv.Content.Scenes.Battle;
using Orv.Content.Scenes.Street;
using Orv.Core.Runtime.StateMachine;
using Orv.Engine;

namespace Orv.Game.Runtime.Tour;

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

    public IReadOnlyList<TourStop> All => _stops;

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
        // The load screen has no opening animation and soon has the consent over it: photographed at once.
        stops.Add(new TourStop(BootWindowTemplates.LoadScreenKey, world => Screens(world) is { LoadScreenShown: true, PrivacyPolicyShown: false },
            SettleFrames: 2));
        // The consent form, then its summary of the terms (opened by the read-more link), then the consent is given.
        stops.Add(new TourStop(BootWindowTemplates.PrivacyPolicyKey, world => Screens(world) is { PrivacyPolicyShown: true, ReadMoreShown: false },
            world => Screens(world)?.OpenReadMore(), EdgeSizes));
        stops.Add(new TourStop(BootWindowTemplates.ReadMoreKey, world => Screens(world) is { ReadMoreShown: true }, world =>
        {
            Screens(world)?.HideReadMore();
            Screens(world)?.AcceptPrivacyPolicy();
        }, EdgeSizes));
        // A new player's first launch plays the opening street mission: the tour photographs its first moment, before
        // the player walks (the move hint, the hint arrow at the marked point), then a few seconds in, as the player
        // walks to the first goal, and walks it to its end.
        double? hintsSince = null;
        stops.Add(new TourStop(FirstStreetMissionHintsName, world =>
        {
            if (Screens(world) is { LoadScreenShown: true }) return false;
            if (world.FindObjectOfType<Orv.ScenarioNodeGraph.Runtime.ScenarioSceneGraph>()?.Graph is not { IsInitialized: true }) return false;
            Bot.TutorialBot.SkipFirstSession(TourServices.Context(world));
            // The hint has faded in and typed itself out.
            hintsSince ??= world.Time.Time;
            return world.Time.Time - hintsSince.Value > 1.5;
        }, SettleFrames: 4));
        double? streetSince = null;
        stops.Add(new TourStop(FirstStreetMissionName, world =>
        {
            if (Screens(world) is { LoadScreenShown: true }) return false;
            if (world.FindObjectOfType<Orv.ScenarioNodeGraph.Runtime.ScenarioSceneGraph>()?.Graph is not { IsInitialized: true }) return false;
            Bot.TutorialBot.SkipFirstSession(TourServices.Context(world));
            StreetMissionAutopilot.Step(world);
            // Three seconds of the mission's time into the walk (the walk to the end takes about twenty), once the marked
            // point with its hint arrow has come into view.
            streetSince ??= world.Time.Time;
            return world.Time.Time - streetSince.Value > 3.0 && (FirstPointInView(world) || world.Time.Time - streetSince.Value > 12.0);
        }, ExtraSizes: EdgeSizes, SettleFrames: 4));
        // Then the opening squad battles: the tour photographs the first one's squad picker
        // once the squad is placed, starts it, photographs it once blows have been traded and again while an ultra
        // darkens the yard, and lets the battles play out.
        stops.Add(new TourStop(BattleArenaPickerName, world =>
        {
            StreetMissionAutopilot.Step(world);
            if (Screens(world) is { LoadScreenShown: true }) return false;
            // The tour opens each screen itself: the first-session tutorial is skipped as the game's skip does.
            Bot.TutorialBot.SkipFirstSession(TourServices.Context(world));
            return BattleAutopilot.DeploySquad(world);
        }, world => BattleAutopilot.StartPlacedBattle(world), SettleFrames: 20));
        // The pause pressed while the versus splash is up: the pause window covers the splash; it is answered with
        // its continue button.
        var pausePressed = false;
        stops.Add(new TourStop(BattleArenaPauseName, world =>
        {
            BattleAutopilot.StartPlacedBattle(world);
            if (pausePressed) return PauseWindow(world) is { IsOpened: true };
            if (TourServices.Context(world)?.GetByInterface<Orv.Ui.Layers.IUILayersManager>() is not Orv.Core.Runtime.UI.Layers.UILayersManager { VsEffectLayer.IsVisible: true })
                return false;
            BattleAutopilot.Find(world)?.BattleHud?.BattlerHud?.PauseButton?.Press();
            pausePressed = true;
            return false;
        }, world => PauseWindow(world)?.BtnContinue?.Press(), SettleFrames: 20));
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
            GameWindowsTour.AnswerBattleResult(world);
            return false;
        }, SettleFrames: 1));
        stops.Add(new TourStop(TurfMapScene.Name, world =>
        {
            BattleAutopilot.StartPlacedBattle(world);
            return InMap(world);
        }, ExtraSizes: EdgeSizes));
        InventoryTour.Register(stops);
        TurfMapTour.Register(stops);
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
    private static bool FirstPointInView(World world) =>
        world.FindObjectsOfType<Orv.Core.Runtime.Tutor.Arrow>().Any(a => a.SpriteRenderer is { Color.A: > 200 });

    private static BootScreens? Screens(World world) => world.FindObjectOfType<BootScreens>(includeInactive: true);

    private static Orv.Core.Runtime.UI.Windows.SettingWindow? PauseWindow(World world) =>
        TourServices.Context(world)?.GetByInterface<Orv.Ui.Runtime.Windows.IWindowManager>() is { } windows
        && windows.TryGetOpenedWindow<Orv.Core.Runtime.UI.Windows.SettingWindow>(out var pause) ? pause : null;

    public const string FirstStreetMissionName = "StreetMission-FirstStart";
    public const string FirstStreetMissionHintsName = "StreetMission-FirstStart-Hints";
    public const string BattleArenaName = Orv.Content.Scenes.Battle.BattleArenaScene.Name;
    public const string BattleArenaPickerName = BattleArenaName + "-Picker";
    public const string BattleArenaPauseName = BattleArenaName + "-Pause";
    public const string BattleArenaUltraName = BattleArenaName + "-Ultra";

    /// <summary>The overlay's opacity once an ultra's darkening is up (it fades in over a fifth of the freeze).</summary>
    private const byte UltraDarkAlpha = 150;

    internal static bool InMap(World world)
    {
        var machine = world.FindObjectOfType<Bootstrapper>(includeInactive: true)?.GameStateMachine;
        return machine != null && machine.IsStateActive<MapState>() && machine.GetState<MapState>().Ready.isReady()
               && Screens(world) is not { LoadScreenShown: true };
    }

    /// <summary>
    /// At the turf map with no window open. A window the game opened on its own meanwhile (a reward whose server answer
    /// came late, under load, while another scene was up) is closed first, so a stop that leaves the map does not wait
    /// on it for ever nor photograph it over its scene.
    /// </summary>
    internal static bool InClearMap(World world)
    {
        if (!InMap(world)) return false;
        if (TourServices.Context(world)?.GetByInterface<Orv.Ui.Runtime.Windows.IWindowManager>() is { IsAllClosed: false } windows)
        {
            windows.CloseAll();
            return false;
        }
        return true;
    }
}

/// <summary>The tour drives the running game from outside: it reads the game's services from the world's container.</summary>
internal static class TourServices
{
    public static Orv.ServiceLocator.Runtime.GameContext? Context(World world) =>
        world.Container.TryResolve<Orv.ServiceLocator.Runtime.GameContext>(out var context) ? context : null;

    public static Orv.ServiceLocator.Runtime.GameContext? Context(Orv.Ui.Runtime.Windows.IWindowManager windows) =>
        windows is Component { IsAttached: true } c ? Context(c.World) : null;

    /// <summary>The live scene object in the world's slot of <typeparamref name="T"/>, or null.</summary>
    public static T? Live<T>(World world) where T : class =>
        world.Container.TryResolve<SceneSlot<T>>(out var slot) ? slot.Instance : null;

    public static Orv.LocalMapSystem.Abstractions.IMapCameraController? Camera(World world) =>
        world.Container.TryResolve<Orv.LocalMapSystem.Abstractions.TurfMapCamera>(out var camera) ? camera.Instance : null;
}
