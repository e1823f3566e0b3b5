using Orv.AddressablesSystem.Runtime;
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
    public IGame? Game { get; init; }

    public void InstallBindings(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var container = world.Container;
        var game = Game ?? new Game();
        container.Bind<IGame>().FromInstance(game);
        container.Bind<IProgressTracker>().FromInstance(new ProgressTracker(world));

        var log = new DebuggerWebServiceLog();
        var serverClock = new DeferredTimeSystem();
        var gameServer = WorldWebServiceSetup.CreateGameServer(world, _settings, log, timeSystem: serverClock,
            connectionLost: new ConnectionLostPresenter(() => GameContext.Instance));
        IDataCache dataCache = WorldWebServiceSetup.CreateDataCache(world, gameServer, _settings, log);
        var timeSystem = new TimeSystem.Runtime.TimeSystem(dataCache, world.Clock);
        serverClock.Target = timeSystem;

        container.Bind<PauseHandler>().FromInstance(new PauseHandler(world.Clock, gameServer));
        container.Bind<ITimeSystem>().FromInstance(timeSystem);
        container.Bind<IDataCache>().FromInstance(dataCache);
        container.BindInterfacesAndSelfToInstance(gameServer);
        container.Bind<ResourceLoader>().FromInstance(new ResourceLoader(world));
        // What the pushed-message service needs besides the game server.
        container.Bind<GameServerSettings>().FromInstance(_settings);
        container.Bind<IWebServiceLog>().FromInstance(log);
        container.Bind<IWebServiceClock>().FromInstance(new WorldWebServiceClock(world));
        container.Bind<IFrameSignals>().FromInstance(new WorldFrameSignals(world));
        container.Bind<ISceneLoader>().FromInstance(new SceneLoader(() => GameContext.Instance, _sceneTable));
        container.Resolve<IGame>().RegisterInContainer(container);
    }
}
