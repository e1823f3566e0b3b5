using Orv.AddressablesSystem.Runtime;
using Orv.Analytics.Abstractions;
using Orv.Analytics.Runtime;
using Orv.Boot.Abstractions;
using Orv.Boot.Runtime;
using Orv.Core.Runtime.StateMachine;
using Orv.Engine;
using Orv.Game.Abstractions;
using Orv.GameFlow.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.TimeSystem.Abstractions;
using Orv.TimeSystem.Runtime;
using Orv.WebService.Abstractions;
using Orv.WebService.Runtime;

namespace Orv.Game.Runtime;

/// <summary>
/// The application-wide bindings: the module registry, the progress tracker, the pause handler, the time
/// system, the configuration cache, the game server and the resource loader; then every module is created,
/// bound and injected.
/// </summary>
public sealed class GameInstaller
{
    private readonly GameServerSettings _settings;
    private readonly IReadOnlyDictionary<int, string> _sceneTable;

    /// <param name="settings">Where the game server is.</param>
    /// <param name="sceneTable">Packaged scenes by location number (1 is the turf map).</param>
    public GameInstaller(GameServerSettings settings, IReadOnlyDictionary<int, string> sceneTable)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _sceneTable = sceneTable ?? throw new ArgumentNullException(nameof(sceneTable));
    }

    /// <summary>The module registry to bind; the game's own when not set.</summary>
    public IGame? Game { get; set; }

    /// <summary>Runs on the container after the application bindings, before the modules are created and the whole graph
    /// is checked (a test takes a binding away here).</summary>
    public Action<Container>? AdjustBindings { get; set; }

    /// <summary>Local notifications go to the desktop's notification service (the window host); otherwise they are only logged.</summary>
    public bool DesktopNotifications { get; set; }

    /// <summary>The developers' panels, cheat labels and tools are on (the <c>--debug</c> option).</summary>
    public bool Debug { get; set; }

    /// <summary>The battle test scene is offered (with <see cref="Debug"/>, or alone for <c>--demo battle</c>).</summary>
    public bool BattleTestScene { get; set; }

    public void InstallBindings(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var container = world.Container;
        var game = Game ?? new Game();
        container.Bind<IGame>().FromInstance(game);
        container.Bind<IProgressTracker>().FromInstance(new ProgressTracker(world));

        var analytics = CreateAnalytics(world, container);
        var log = new DebuggerWebServiceLog();
        // The clock first (it needs nothing to exist), then the connection over it, then the cache over the
        // connection; the clock reads its server-day table from the cache once both are there.
        // The server clock ticks its timers on this world's physics steps.
        var fixedStep = new WorldFixedStep(world);
        container.BindInstance(fixedStep);
        // The day-and-night cycle and the timed client windows tick on this world's frames.
        container.BindInstance(new WorldFrameStep(world));
        var timeSystem = new TimeSystem.Runtime.TimeSystem(world.Clock, fixedStep.Signal);
        // The connection's errors reach the start-up screens and the boot driver, which the boot scene builds, and the
        // tutorial, which the module registry makes below.
        var boot = new BootHost();
        container.BindInstance(boot);
        var tutorialCleanup = new TutorialCleanup();
        var gameServer = WorldWebServiceSetup.CreateGameServer(world, _settings, log, timeSystem: timeSystem,
            connectionLost: new ConnectionLostPresenter(world, boot), commandRefused: new CommandRefusalPresenter(world, boot), analytics: analytics,
            tutorial: tutorialCleanup);
        IDataCache dataCache = WorldWebServiceSetup.CreateDataCache(world, gameServer, _settings, log, analytics);
        timeSystem.Inject(dataCache);

        container.Bind<PauseHandler>().FromInstance(new PauseHandler(world.Clock, gameServer, analytics));
        container.Bind<ITimeSystem>().FromInstance(timeSystem);
        container.Bind<IDataCache>().FromInstance(dataCache);
        container.BindInterfacesAndSelfToInstance(gameServer);
        container.Bind<Orv.Core.Runtime.UI.Windows.EmailSender>().FromInstance(new Orv.Core.Runtime.UI.Windows.EmailSender(world.Browser, gameServer));
        container.Bind(typeof(ResourceLoader), typeof(Orv.AddressablesSystem.Abstractions.IResourceLoader)).FromInstance(new ResourceLoader(world));
        container.Bind(typeof(SpriteLoader), typeof(Orv.AddressablesSystem.Abstractions.ISpriteLoader)).FromInstance(new SpriteLoader(world.Catalogue));
        container.Bind<Orv.Core.Runtime.UI.TestAndDebug.DebugOptions>().FromInstance(new Orv.Core.Runtime.UI.TestAndDebug.DebugOptions(Debug));
        // Made on first use, once the registry has bound the battle service and the battle factories.
        container.Bind<Orv.Core.Runtime.UI.TestAndDebug.IBattleBatchSimulatorFactory>().To<BattleBatchSimulatorFactory>().WithArguments(world).AsSingle();
        // The hero screens' film studio, made on first use, once the registry has bound the hero service.
        container.Bind<Orv.Content.GameUi.Heroes.HeroPortraitStudio>().To<Orv.Content.GameUi.Heroes.HeroPortraitStudio>().WithArguments(world).AsSingle();
        // The squad's arrangement on the pots, remembered from one squad battle of this game to the next.
        container.BindInstance(new Orv.BattleService.Runtime.BattleView.BattlePlacementCache());
        container.Bind<Orv.LocalNotifications.Abstractions.INotificationService>().FromInstance(GameNotifications.CreateService(world, DesktopNotifications));
        // What the pushed-message service needs besides the game server.
        container.Bind<GameServerSettings>().FromInstance(_settings);
        container.Bind<IWebServiceLog>().FromInstance(log);
        container.Bind<IWebServiceClock>().FromInstance(new WorldWebServiceClock(world));
        container.Bind<IFrameSignals>().FromInstance(new WorldFrameSignals(world));
        var missionStates = new Orv.MissionSystem.Abstractions.MissionStatesHost();
        container.BindInstance(missionStates);
        // What the mission scenes build and the game states and the mission system use while such a scene plays: the
        // street scene's loot storage, the race's screen fader and the mission's music.
        container.BindInstance(new ScenePart<Orv.MissionSystem.Abstractions.ILootStorage>());
        container.BindInstance(new ScenePart<Orv.Core.Abstractions.ICombatFader>());
        container.BindInstance(new ScenePart<Orv.AudioSystem.Abstractions.IMissionBackgroundMusic>());
        var sceneAssets = new AddressableSceneLoader(world);
        container.Bind(typeof(AddressableSceneLoader), typeof(Orv.AddressablesSystem.Abstractions.IAddressableSceneLoader)).FromInstance(sceneAssets);
        var sceneLoader = new SceneLoader(world, boot, sceneAssets, _sceneTable);
        container.Bind<ISceneLoader>().FromInstance(sceneLoader);
        // The developers' scenes lead back to the turf map through the game's states.
        if (Debug || BattleTestScene)
        {
            container.Bind<Orv.BattlerPlayground.BattlePlaygroundOptions>().FromInstance(new Orv.BattlerPlayground.BattlePlaygroundOptions());
            // Made on first use, once the registry has bound the battle service.
            container.Bind<Orv.Core.Runtime.UI.TestAndDebug.IBattleTestScene>().To<BattleTestScene>().AsSingle();
        }
        if (Debug) container.Bind<Orv.Core.Runtime.UI.TestAndDebug.IUltimatePreviewScene>().FromInstance(new UltimatePreview(container.Resolve<SceneRoster<Orv.Game.Content.Scenes.Preview.UltimatePreviewStage>>(), sceneLoader, missionStates));
        // The live turf-map HUD of this world (empty while no turf map is loaded), and what follows the map state for it.
        var hud = new Orv.LocalMapSystem.Abstractions.TurfMapHud();
        container.BindInstance(hud);
        // The live turf-map camera of this world (none while no turf map is loaded).
        container.BindInstance(new Orv.LocalMapSystem.Abstractions.TurfMapCamera());
        // The turf map's live parts, each filled by its scene object while the map is loaded, and its resident points.
        container.BindInstance(new ScenePart<Orv.Ui.GameWindows.IBuildingViewsManager>());
        container.BindInstance(new ScenePart<Orv.MissionSystem.Abstractions.IMapObjectsManager>());
        container.BindInstance(new ScenePart<Orv.LocalMapSystem.Abstractions.IMapCutScenes>());
        container.BindInstance(new ScenePart<Orv.LocalMapSystem.Abstractions.IMapResidents>());
        container.BindInstance(new ScenePart<Orv.GameUi.Abstractions.TurfWindows.IResidentsWaitingArea>());
        container.BindInstance(new Orv.Core.Runtime.Civil.ResidentPointRoster());
        // The window host's services, which the modules made below use once the first scene has built that host.
        var ui = new Orv.Ui.Runtime.Windows.UiHost();
        container.BindInstance(ui);
        container.Bind<Orv.Core.Abstractions.IStreetSceneDressing>().FromInstance(new Orv.Game.Content.Scenes.Street.StreetSceneScripts());
        container.Bind<Orv.Core.Abstractions.IStreetSceneDressing>().FromInstance(new Orv.Game.Content.Scenes.Street.StreetMissionDressing());
        container.Bind<IMapStateListener>().FromInstance(new Orv.Core.Runtime.UI.TurfMapHUD.TurfHudMapListener(hud, container));
        // The turf-map popups of the client windows; the model hands them the tutorial, the window host the window manager.
        container.BindInstance(new Orv.ClientWindows.Runtime.ClientWindowsPopupSource(ui));
        // The device's vibration switch, which the settings windows change (the sound volumes are the audio manager's).
        container.Bind<Orv.Ui.Platform.IVibrationSettings>().FromInstance(new Orv.Core.Runtime.UI.Windows.StoredVibrationSettings(world.KeyValueStore));
        container.Bind<Orv.Core.Runtime.Weapon.ICombatTemplates>().FromInstance(Orv.Game.Content.Scenes.Street.StreetCombatContent.Templates);
        container.Bind<Orv.Core.Abstractions.IStreetSceneDressing>().FromInstance(new Orv.Game.Content.Scenes.Street.StreetCityLife());
        container.Bind<Orv.Core.Abstractions.IStreetSceneDressing>().FromInstance(new Orv.Game.Content.Scenes.Street.StreetMobsShowcase());
        AdjustBindings?.Invoke(container);
        container.Resolve<IGame>().RegisterInContainer(container);
        container.Inject(tutorialCleanup);
        // The outpost's buildings as the turf map and the tutorial's building waits see them.
        container.Bind<Orv.LocalMapSystem.Abstractions.ITurfBuildings>().FromMethod(c =>
            Orv.Game.Content.TurfMap.OutpostTurfBuildings.From(c.Resolve<Orv.Outpost.Abstractions.IStrategicOutpostBuildingsManager>())
            ?? throw new InvalidOperationException("The outpost's buildings are not the game's outpost model."));
        // The audio manager comes after the modules: it takes the event bus the registry made.
        Orv.AudioSystem.Runtime.AudioSetup.Install(world);
    }

    /// <summary>Every window class of the game's modules (the assemblies this one references, directly or not).</summary>
    public static IReadOnlyList<Type> WindowTypes() => KnownWindowTypes.Value;

    /// <summary>Starts looking for the window classes on a worker thread, so that the boot scene's check finds them ready.</summary>
    public static void FindWindowTypesAhead()
    {
        if (!KnownWindowTypes.IsValueCreated) _ = Task.Run(() => KnownWindowTypes.Value);
    }

    // The assemblies do not change while the process runs: they are searched once.
    private static readonly Lazy<IReadOnlyList<Type>> KnownWindowTypes = new(FindWindowTypes, LazyThreadSafetyMode.ExecutionAndPublication);

    private static IReadOnlyList<Type> FindWindowTypes()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<System.Reflection.Assembly>([typeof(GameInstaller).Assembly]);
        var windows = new List<Type>();
        var windowBase = typeof(Orv.Ui.Runtime.Windows.WindowBase);
        var windowAssembly = windowBase.Assembly.GetName().Name;
        while (pending.Count > 0)
        {
            var assembly = pending.Pop();
            if (!seen.Add(assembly.FullName ?? string.Empty)) continue;
            var references = assembly.GetReferencedAssemblies();
            // A window class derives from the window base, so its assembly references the base's: the others hold none
            // and their types need not be read.
            if (assembly == windowBase.Assembly || references.Any(r => r.Name == windowAssembly))
                windows.AddRange(assembly.GetTypes().Where(t => t.IsClass && !t.IsAbstract && windowBase.IsAssignableFrom(t)));
            foreach (var name in references)
            {
                if (name.Name?.StartsWith("Orv.", StringComparison.Ordinal) == true && !seen.Contains(name.FullName))
                    pending.Push(System.Reflection.Assembly.Load(name));
            }
        }
        return windows.ToArray();
    }

    /// <summary>Analytics, attribution and crash reports; on the desktop all three write JSON lines into the data folder
    /// ("analytics/"), rotated by size, and send nothing over the network.</summary>
    private static IAnalytics CreateAnalytics(World world, Orv.Engine.Container container)
    {
        var folder = Path.Combine(world.Storage.FolderPath, "analytics");
        DateTimeOffset Now() => world.Clock.UtcNow;
        var product = new LocalProductAnalyticsClient(new JsonLinesSink(Path.Combine(folder, "events.jsonl")),
            LocalProductAnalyticsClient.LoadOrCreateDeviceId(folder), Now);
        var attribution = new LocalAttributionClient(new JsonLinesSink(Path.Combine(folder, "attribution.jsonl")), Now,
            InstallationId.LoadOrCreate(folder, "attribution-install-id"));
        var crashes = new LocalCrashReporter(new JsonLinesSink(Path.Combine(folder, "crashes.jsonl")), Now, CrashReportDsn());
        world.Error += (error, _) => crashes.Report(error);
        // The boot scene makes the frame-time counter; the service finds it there when it starts.
        var frameStats = new ScenePart<FPSCounter>();
        container.BindInstance(frameStats);
        var analytics = new Orv.Analytics.Runtime.Analytics(world, product, attribution, crashes.User, frameStats,
            new AnalyticsSettings(null, Environment.GetEnvironmentVariable("ORV_ANALYTICS_KEY") ?? ""));
        container.BindInstance(crashes.User);
        container.Bind<IProductAnalyticsClient>().FromInstance(product);
        container.Bind<IAttributionClient>().FromInstance(attribution);
        container.Bind<IInstallAttribution>().FromInstance(attribution);
        container.Bind<IAnalytics>().FromInstance(analytics);
        container.Bind<IWindowAnalytics>().FromInstance(analytics);
        return analytics;
    }

    /// <summary>The crash-report project address is a build setting, never part of the code.</summary>
    private static Uri? CrashReportDsn() =>
        Uri.TryCreate(Environment.GetEnvironmentVariable("ORV_CRASH_REPORT_DSN"), UriKind.Absolute, out var dsn) && dsn.Scheme == Uri.UriSchemeHttps ? dsn : null;

    /// <summary>The connection's error handler lifts every tutorial restriction before the connection-lost window opens.</summary>
    private sealed class TutorialCleanup : ITutorialCleanup
    {
        private Orv.TutorialSystem.Abstractions.ITutorialSystem _tutorial = null!;

        /// <summary>The tutorial is a module: the installer injects it once the registry has made the modules (the battle
        /// test scene binds its do-nothing tutorial before the installer runs).</summary>
        public void Inject(Orv.TutorialSystem.Abstractions.ITutorialSystem tutorial) => _tutorial = tutorial;

        public void CleanUp() => _tutorial.CleanUp();
    }
}
