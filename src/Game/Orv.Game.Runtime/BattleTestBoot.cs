using Orv.AddressablesSystem.Runtime;
using Orv.BattlerPlayground;
using Orv.BattleService.Abstractions;
using Orv.Game.Content.Scenes.Battle;
using Orv.Engine;
using Orv.Engine.Tweens;
using Orv.Engine.Ui;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.WebService.Abstractions;

namespace Orv.Game.Runtime;

/// <summary>
/// The battle test scene on its own (<c>--demo battle-test</c>): only the modules a squad battle needs are made and
/// bound, the boot driver connects, logs in, loads the player state and the tables and initialises them, then opens
/// the fullest battle level in the test scene, without the game's start-up, state machine, windows or tutorial (the
/// scene's window manager, gacha and tutorial are its fakes).
/// </summary>
public static class BattleTestBoot
{
    public const string BootSceneName = "BattleTestBoot";

    /// <summary>The services the test scene makes, in order.</summary>
    public static IReadOnlyList<Type> Services { get; } =
    [
        typeof(Orv.EventBus.Runtime.EventBus),
        typeof(Orv.RequirementFactoty.Runtime.RequirementVisitorFactory),
        typeof(LocalizationService),
        typeof(Orv.MechanicUnlocking.Runtime.MechanicUnlockService),
        typeof(Orv.Reward.Runtime.RewardDataManager),
        typeof(Orv.RequirementSystem.Runtime.RequirementDispatcher),
        // The battle configuration and core factories of the scene's state.
        typeof(BattleFactories),
    ];

    /// <summary>The models the test scene makes, in order: the battle's own and what they are built over.</summary>
    public static IReadOnlyList<Type> Models { get; } =
    [
        typeof(Orv.Inventory.Runtime.Inventory),
        // The player's level, which the unlock requirements of the battle HUD's speed and auto buttons read.
        typeof(Orv.StatsSystem.Runtime.CharacterStats),
        typeof(Orv.QuestSystem.Runtime.QuestSystem),
        typeof(Orv.AbilityService.Runtime.AbilityService),
        typeof(Orv.CharacterService.Runtime.CharacterService),
        typeof(Orv.BattleService.Runtime.BattleService),
        typeof(Orv.MechanicUnlocking.Runtime.MechanicUnlockDataProvider),
    ];

    /// <summary>Installs the test scene's modules and requests its boot scene; the boot begins on the next frames.</summary>
    public static SceneLoadOperation Start(World world, GameServerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(world);
        var installer = new GameInstaller(settings, GameBoot.SceneTable) { Game = new Game(Services, Models), BattleTestScene = true };
        if (!world.Container.HasBinding<GameContext>()) world.CreateObject("GameContext").AddComponent<GameContext>();
        // The test scene has no shop: its inventory finds nothing to buy.
        if (!world.Container.HasBinding<Orv.Inventory.Abstractions.IBankCatalogue>())
            world.Container.BindInstance<Orv.Inventory.Abstractions.IBankCatalogue>(new NoShop());
        // The test scene's registry makes no tutorial: the application's tutorial is the scene's do-nothing one.
        if (!world.Container.HasBinding<Orv.TutorialSystem.Abstractions.ITutorialSystem>())
            world.Container.BindInstance<Orv.TutorialSystem.Abstractions.ITutorialSystem>(new FakeTutorialSystem());
        installer.InstallBindings(world);
        Orv.Content.Windows.GameTextStyles.Register(UiSystem.Of(world).Styles);
        UiSystem.Of(world).DefaultScaling = new CanvasScaling(GameBoot.DesignResolution);
        if (!world.Scenes.IsRegistered(BattleArenaScene.PlaygroundName)) world.Scenes.Register(BattleArenaScene.PlaygroundDefinition);
        if (!world.Scenes.IsRegistered(BootSceneName)) world.Scenes.Register(BootSceneName, BuildBootScene);
        return world.Scenes.LoadAsync(BootSceneName);
    }

    /// <summary>The content manager and the UI layers under the application context, and the boot driver.</summary>
    public static void BuildBootScene(Scene scene)
    {
        var gameContext = scene.World.Container.Resolve<GameContext>();
        var context = gameContext.SceneObject;
        scene.CreateObject("Tick", context).AddComponent<Orv.TimeSystem.Runtime.TickBehaviour>();
        scene.CreateObject("AssetsManager", context).AddComponent<AssetsManager.Runtime.AssetsManager>();
        gameContext.ProvideServices();
        var layers = scene.Instantiate(Orv.Game.Content.Windows.UiHostTemplates.UiLayers(), System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, context);
        gameContext.ProvideServices();
        if (scene.World.Container.TryResolve<Orv.Ui.Runtime.Windows.UiHost>(out var ui)) ui.Attach(null, layers.GetComponent<Orv.Ui.Layers.IUILayersManager>());
        // The boot is the application's to watch (an unattended run's): it is bound in the world's container.
        scene.World.Container.BindInstance(scene.CreateObject("BattleTestBooter").AddComponent<BattleTestBooter>());
    }

    private sealed class NoShop : Orv.Inventory.Abstractions.IBankCatalogue
    {
        public bool SellsInBank(string type, long id) => false;
    }
}

/// <summary>
/// The battle test scene's boot: the modules joined to the application context, the services started and the models
/// pre-initialised, connection, login, player state, tables, the scene's fakes, and a second later the models
/// initialised; then
/// the test scene is loaded, whose installer enters the level once the skills, heroes and battles are ready.
/// </summary>
public sealed class BattleTestBooter : Component
{
    /// <summary>How long the boot waits between the models' pre-initialisation and their initialisation.</summary>
    public const float InitializeDelay = 1f;

    private Orv.Game.Abstractions.IGame _game = null!;
    private IServiceRegistry _context = null!;
    private IGameServer _server = null!;
    private IDataCache _configs = null!;
    private BattlePlaygroundOptions _options = null!;
    private IBattleService _battles = null!;
    private Orv.TutorialSystem.Abstractions.ITutorialSystem _tutorial = null!;

    /// <summary>Set when a boot step failed: the boot ended there and the scene stays without a battle.</summary>
    public Exception? Failure { get; private set; }

    public void Inject(Orv.Game.Abstractions.IGame game, IServiceRegistry context, IGameServer server, IDataCache configs,
        BattlePlaygroundOptions options, IBattleService battles, Orv.TutorialSystem.Abstractions.ITutorialSystem tutorial)
    {
        _tutorial = tutorial;
        _game = game;
        _context = context;
        _server = server;
        _configs = configs;
        _options = options;
        _battles = battles;
    }

    protected override async void Start()
    {
        try
        {
            await Boot();
        }
        catch (Exception e)
        {
            Failure = e;
            Debugger.LogError("Battle test scene: the boot failed: " + Orv.Boot.Runtime.Bootstrapper.OneLine(e));
        }
    }

    private async Task Boot()
    {
        var game = (Game)_game;
        var context = _context;
        var server = _server;
        game.RegisterInServiceLocator();
        if (server is IService serverService) context.Bind(serverService);
        // The modules register their tables with the configuration cache as they start and pre-initialise: before the
        // tables are loaded.
        foreach (var service in game.Services) service.StartService();
        foreach (var model in game.Models) model.PreInitialize();
        Debugger.Log("Connecting to server");
        await server.ConnectServer(null);
        Debugger.Log("Logging in");
        await server.AccountLogin(null);
        Debugger.Log("Initalizing saves");
        await server.InitSavesDataFromServer(null);
        if (server.InitState == null) throw new InvalidOperationException("The player state is missing");
        server.CompleteInitializeServer();
        Debugger.Log("Loading configs");
        await _configs.InitializeAsync(null);
        await context.InitializeAsync();
        context.Bind(new FakeWindowManager());
        context.Bind(_tutorial);
        context.Bind(new FakeGatchaSystem());
        var delay = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        World.Tweens().DelayedCall(InitializeDelay, delay.SetResult);
        await delay.Task;
        foreach (var model in game.Models)
        {
            model.Initialize();
            Debugger.Log(model.GetType().Name + " initialized");
        }
        if (BattleTestScene.FullestLevel(_battles) is { } level) _options.BattlerLevel = (int)level;
        await World.Scenes.LoadAsync(BattleArenaScene.PlaygroundName).Task;
    }
}
