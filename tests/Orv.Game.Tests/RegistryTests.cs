/*
 * Checks how the game's registry makes, injects, starts and stops its services and models, and
 * which errors come out when a binding is missing or doubled. The small nested modules write what
 * happens to them into one shared journal, and the life cycle tests compare that list entry by
 * entry, so order counts. Those tests build a game straight over a bare headless world. The later
 * ones boot through GameBoot, some with one binding altered, or only read the default type tables.
 */
using Orv.Engine;
using Orv.Game.Abstractions;
using Orv.ServiceLocator.Runtime;

namespace Orv.Game.Tests;

public sealed class RegistryTests : IDisposable
{
    /// <summary>
    /// Static because the modules are made from their types, so a test has no instance to hand a
    /// list to.
    /// </summary>
    private static readonly List<string> Journal = new();
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// xUnit makes a new instance of this class for each test case and runs the cases of one class
    /// one after another, so clearing here gives each case an empty journal.
    /// </summary>
    public RegistryTests() => Journal.Clear();

    public void Dispose() => _host.Dispose();

    public interface IFirst { }

    /// <summary>
    /// ServiceA and ModelA ask for each other in Inject. That circle can only be closed once both
    /// exist and are bound, which is why injection has to come after the making of both.
    /// </summary>
    public sealed class ServiceA : ServiceBase, IService, IFirst
    {
        public ServiceA() => Journal.Add("new ServiceA");
        public void Inject(ModelA model) => Journal.Add("inject ServiceA");
        public override void StartService() => Journal.Add("start ServiceA");
        public override void StopService() => Journal.Add("stop ServiceA");
    }

    /// <summary>
    /// Leaves out IService on purpose: it is bound in the container and started with the game, yet
    /// the application context does not get it. Its constructor writes nothing, so it is absent
    /// from the journal until it starts.
    /// </summary>
    public sealed class HiddenService : ServiceBase
    {
        public override void StartService() => Journal.Add("start HiddenService");
        public override void StopService() => Journal.Add("stop HiddenService");
    }

    public sealed class ModelA : ModelBase, IService, IFirst
    {
        public ModelA() => Journal.Add("new ModelA");
        public void Inject(ServiceA service) => Journal.Add("inject ModelA");
        public override void PreInitialize() => Journal.Add("pre ModelA");
        public override void Initialize() => Journal.Add("init ModelA");
        public override void CleanUp() => Journal.Add("clean ModelA");
    }

    /// <summary>
    /// Derives from no module base. Listed among the services, it must be passed over: three types
    /// go in and two services come out.
    /// </summary>
    public sealed class NotAModule;

    public interface IUnbound { }

    /// <summary>A service built by its constructor, with a model it holds both ways through the lazy seam.</summary>
    public sealed class BuiltService(Lazy<BuiltModel> model) : ServiceBase
    {
        /// <summary>
        /// The model is fetched at the first read, not in the constructor. BuiltModel's constructor
        /// needs this service, so asking for the model while the service is being built would close
        /// a circle.
        /// </summary>
        public BuiltModel Model => model.Value;
        public override void StartService() => Journal.Add("start BuiltService");
        public override void StopService() => Journal.Add("stop BuiltService");
    }

    public sealed class BuiltModel : ModelBase, IFirst
    {
        /// <summary>
        /// Takes the service itself, not a Lazy, so the service has to be built first. Only one
        /// side of a two-way pair can ask directly.
        /// </summary>
        public BuiltModel(BuiltService service, ServiceA first)
        {
            Service = service;
            First = first;
            Journal.Add("new BuiltModel");
        }

        public BuiltService Service { get; }
        public ServiceA First { get; }
        public override void Initialize() => Journal.Add("init BuiltModel");
    }

    public sealed class NeedsUnbound(IUnbound unbound) : ServiceBase
    {
        public IUnbound Unbound { get; } = unbound;
    }

    /// <summary>
    /// On return the modules are already made and injected, so the journal holds those entries. A
    /// test that looks only at the life cycle clears it after this call.
    /// </summary>
    private Game.Runtime.Game Create()
    {
        var game = new Game.Runtime.Game([typeof(ServiceA), typeof(NotAModule), typeof(HiddenService)], [typeof(ModelA)]);
        game.RegisterInContainer(_host.World.Container);
        return game;
    }

    [Fact]
    public void Services_are_made_before_models_and_every_module_is_bound_before_the_first_injection()
    {
        var game = Create();
        // Both constructors come before the first inject entry. If ServiceA were injected as soon
        // as it was made, ModelA would not be bound yet.
        Assert.Equal(["new ServiceA", "new ModelA", "inject ServiceA", "inject ModelA"], Journal);
        Assert.Equal(2, game.Services.Count);
        Assert.Equal(2, _host.World.Container.ResolveAll<IFirst>().Count);
        Assert.Same(game.Models[0], _host.World.Container.Resolve<ModelA>());
        Assert.NotNull(_host.World.Container.Resolve<HiddenService>());
        // ServiceA and ModelA both implement IFirst; the game answers with the service.
        Assert.IsType<ServiceA>(game.Get<IFirst>());
    }

    [Fact]
    public void Modules_built_by_their_constructors_get_their_dependencies_and_a_two_way_pair_meets_through_the_lazy_seam()
    {
        var game = new Game.Runtime.Game([typeof(BuiltService), typeof(ServiceA)], [typeof(BuiltModel), typeof(ModelA)]);
        game.RegisterInContainer(_host.World.Container);
        var service = Assert.IsType<BuiltService>(game.Services[0]);
        var model = Assert.IsType<BuiltModel>(game.Models[0]);
        Assert.Same(model, service.Model);
        Assert.Same(service, model.Service);
        Assert.Same(game.Services[1], model.First);
        Assert.Same(model, _host.World.Container.Resolve<BuiltModel>());
        // ModelA is made before BuiltModel although it is listed after it, while game.Models keeps
        // the listed order, with BuiltModel at index 0. BuiltService writes nothing when made, and
        // neither Built module has an Inject method.
        Assert.Equal(["new ServiceA", "new ModelA", "new BuiltModel", "inject ServiceA", "inject ModelA"], Journal);

        Journal.Clear();
        game.PreInitialize();
        game.Initialize(null);
        game.ClearGame();
        // Services stop in the order they started, not in reverse. BuiltModel has no "pre" or
        // "clean" entry because it overrides only Initialize.
        Assert.Equal(["start BuiltService", "start ServiceA", "pre ModelA", "init BuiltModel", "init ModelA", "clean ModelA", "stop BuiltService", "stop ServiceA"], Journal);
    }

    [Fact]
    public void A_module_whose_constructor_needs_an_unbound_type_stops_the_start_naming_the_module_and_the_type()
    {
        var game = new Game.Runtime.Game([typeof(ServiceA), typeof(NeedsUnbound)], [typeof(ModelA)]);
        var failure = Assert.Throws<ContainerException>(() => game.RegisterInContainer(_host.World.Container));
        Assert.Equal("Cannot provide 'IUnbound' for 'NeedsUnbound': no binding of 'IUnbound' in container 'world' or its parents.", failure.Message);
        Assert.Equal(typeof(NeedsUnbound), failure.Consumer);
        Assert.Equal(typeof(IUnbound), failure.Missing);
        // The failure comes before the injection phase, so not even the sound ServiceA, listed
        // first, has been injected.
        Assert.DoesNotContain("inject ServiceA", Journal);
    }

    [Fact]
    public void The_life_cycle_runs_services_around_models()
    {
        var game = Create();
        Journal.Clear();
        var reports = new List<float>();
        game.PreInitialize();
        game.Initialize(new Sink(reports.Add));
        game.ClearGame();
        // A second PreInitialize after ClearGame starts the same instances again: the expected
        // list has no "new" or "inject" entry in its second round.
        game.PreInitialize();
        Assert.Equal(
        [
            "start ServiceA", "start HiddenService", "pre ModelA",
            "init ModelA",
            "clean ModelA", "stop ServiceA", "stop HiddenService",
            "start ServiceA", "start HiddenService", "pre ModelA",
        ], Journal);
        // There is one model, so progress goes from 0 before it straight to 1 after it.
        Assert.Equal([0f, 1f], reports);
    }

    [Fact]
    public void Only_locator_services_reach_the_application_context()
    {
        var contextObject = _host.World.CreateObject("GameContext");
        // The context component is put into the world before RegisterInServiceLocator, which takes
        // no argument saying where to register.
        var context = contextObject.AddComponent<GameContext>();
        var game = Create();
        game.RegisterInServiceLocator();
        Assert.NotNull(context.Get<ServiceA>());
        Assert.NotNull(context.Get<ModelA>());
        Assert.IsType<ServiceA>(context.GetByInterface<IFirst>());
        Assert.Null(context.Get<HiddenService>());
    }

    /// <summary>
    /// Passes each report on within the call itself. The library's Progress&lt;T&gt; posts its
    /// reports to a synchronization context or the thread pool, so some could arrive after the
    /// assertion had read the list.
    /// </summary>
    private sealed class Sink(Action<float> report) : IProgress<float>
    {
        public void Report(float value) => report(value);
    }

    [Fact]
    public void The_game_does_not_start_when_a_binding_is_missing_and_names_each_consumer_with_the_missing_type()
    {
        var settings = new Orv.WebService.Abstractions.GameServerSettings { BaseAddress = new Uri("https://127.0.0.1:9/") };
        // Here the failure is thrown by Start itself, whereas in the boot scene tests below Start
        // returns and the failure is read from the load's Error.
        var failure = Assert.Throws<ContainerException>(() => Orv.Game.Runtime.GameBoot.Start(_host.World, settings,
            installer => installer.AdjustBindings = c => c.Unbind<Orv.TimeSystem.Abstractions.ITimeSystem>()));
        Assert.Equal(typeof(Orv.TimeSystem.Abstractions.ITimeSystem), failure.Missing);
        Assert.Contains("Cannot provide 'ITimeSystem' for 'Inventory': no binding of 'ITimeSystem' in container 'world' or its parents.", failure.Problems);
        Assert.Contains("Cannot provide 'ITimeSystem' for 'QuestSystem': no binding of 'ITimeSystem' in container 'world' or its parents.", failure.Problems);
        // A module built by its constructor is named as well, before anything of the graph is made.
        Assert.Contains("Cannot provide 'ITimeSystem' for 'CharacterService': no binding of 'ITimeSystem' in container 'world' or its parents.", failure.Problems);
        // Removing one binding must give complaints about that type alone, with no follow-on
        // problems about other types.
        Assert.All(failure.Problems, p => Assert.Contains("'ITimeSystem'", p));
    }

    [Theory]
    [InlineData("missing", "no binding of 'IVibrationSettings' in container 'world' or its parents.")]
    [InlineData("twice", "several bindings of 'IVibrationSettings' exist in container 'world'; bind one.")]
    public void The_boot_scene_fails_when_a_window_cannot_be_given_a_service_and_names_the_window(string binding, string problem)
    {
        var settings = new Orv.WebService.Abstractions.GameServerSettings { BaseAddress = new Uri("https://127.0.0.1:9/") };
        var load = Orv.Game.Runtime.GameBoot.Start(_host.World, settings, installer => installer.AdjustBindings = c =>
        {
            // The "twice" case counts on the boot having bound the interface already, so one more
            // binding makes two. The "missing" case removes it. Each leads to its own message for
            // the same window.
            if (binding == "missing") c.Unbind<Orv.Ui.Platform.IVibrationSettings>();
            else c.Bind<Orv.Ui.Platform.IVibrationSettings>().FromInstance(new Orv.Core.Runtime.UI.Windows.StoredVibrationSettings(_host.World.KeyValueStore));
        });
        _host.RunUntil(() => load.IsDone, 600);

        var failure = Assert.IsType<ContainerException>(load.Error);
        Assert.Contains("Cannot provide 'IVibrationSettings' for 'MainSettingsWindow': " + problem, failure.Problems);
    }

    [Fact]
    public void The_boot_scene_fails_when_a_service_the_game_states_need_is_unbound_and_names_their_maker()
    {
        var settings = new Orv.WebService.Abstractions.GameServerSettings { BaseAddress = new Uri("https://127.0.0.1:9/") };
        var load = Orv.Game.Runtime.GameBoot.Start(_host.World, settings,
            installer => installer.AdjustBindings = c => c.Unbind<ScenePart<Orv.Core.Abstractions.ICombatFader>>());
        _host.RunUntil(() => load.IsDone, 600);

        var failure = Assert.IsType<ContainerException>(load.Error);
        Assert.Contains("Cannot provide 'ScenePart<ICombatFader>' for 'GameStates': no binding of 'ScenePart<ICombatFader>' in container 'world' or its parents.",
            failure.Problems);
        // The boot driver is never made: nothing starts over a flow that could not be made.
        Assert.False(_host.World.Container.HasBinding<Orv.Boot.Runtime.Bootstrapper>());
    }

    [Fact]
    public void Every_component_of_the_templates_the_boot_registers_can_be_injected_from_the_worlds_container()
    {
        var settings = new Orv.WebService.Abstractions.GameServerSettings { BaseAddress = new Uri("https://127.0.0.1:9/") };
        var load = Orv.Game.Runtime.GameBoot.Start(_host.World, settings);
        _host.RunUntil(() => load.IsDone, 600);
        Assert.Null(load.Error);

        var catalogue = Assert.IsType<ContentCatalogue>(_host.World.Catalogue);
        // A set, so a component used by several templates is verified once.
        var types = catalogue.Templates().SelectMany(t => t.ComponentTypes(_host.World)).ToHashSet();
        // Guards the check below: with an empty set of types, Verify would have nothing to fail
        // on.
        Assert.Contains(typeof(Orv.Localization.Runtime.LocalizationLabel), types);
        // There is no assertion after this call, so a component that cannot be injected shows up
        // only as an exception from Verify.
        _host.World.Container.Verify(types);
    }

    [Fact]
    public void The_games_services_start_in_the_order_of_the_service_table()
    {
        string[] table =
        [
            "RequirementVisitorFactory", "EventBus", "RequirementDispatcher", "LocalizationService", "AssetsLoadService", "NavigationSystem",
            "RewardDataManager", "PopupActionsService", "MqttMessageService", "DayNightService", "ServiceBlocker", "MechanicUnlockService",
            "ComicService", "TimedPackLocalStorage", "TimedPackProfileStorage", "TimedPackStorageFacade", "TimedPackLogic", "TimedPackService",
            "MissionLauncher", "TimedPackDialoguePresenter", "OfferWindowsPresenter", "CommonWindowsPresenter",
        ];
        // Filters the real list down to the names in the table, keeping the real order. A service
        // outside the table may be added anywhere, but one that is moved, removed, renamed or
        // listed twice fails the test. With EventBus ahead of RequirementVisitorFactory, for
        // example, the two lists would differ at index 0.
        var listed = Game.Runtime.Game.DefaultServices.Select(t => t.Name).Where(table.Contains).ToArray();
        Assert.Equal(table, listed);
    }

    [Fact]
    public void The_games_models_initialise_in_the_order_of_the_model_table()
    {
        string[] table =
        [
            "Inventory", "CharacterStats", "WeaponSystem", "DialogueSystem", "DirectControlMissionDataProvider", "ExchangeService", "BattleService",
            "MissionSystem", "StrategicResidentManager", "BonusesManager", "StrategicSpeedUpsManager", "StrategicOutpostBuildingsManager",
            "StrategicResourceProductionManager", "QuestSystem", "AbilityService", "CharacterService", "RefillablesSystem", "GachaSystem", "OffersModel",
            "RewardPlanModel", "RaceMissionDataProvider", "MechanicUnlockDataProvider", "MapMissionsManager", "ComicDataProvider",
            "TimedPackDataProvider", "TutorialSystem", "ClientWindowsModel",
        ];
        // Compared by simple type name like the services, so renaming a model class means changing
        // the table too.
        var listed = Game.Runtime.Game.DefaultModels.Select(t => t.Name).Where(table.Contains).ToArray();
        Assert.Equal(table, listed);
    }
}
