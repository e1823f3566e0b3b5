using Orv.DayNight.Runtime;
using Orv.Engine;
using Orv.Game.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Tools.LoadService.Runtime;

namespace Orv.Game.Runtime;

/// <summary>
/// The module registry: binds every service and model into the container (its interfaces and its own type), each
/// made by its constructor with its dependencies as parameters, then injects those that still take them by their
/// <c>Inject</c> methods; it registers the locator services in the application-wide
/// context and drives the modules' life cycle for the boot driver.
/// </summary>
public class Game : IGame
{
    private readonly Type[] _modelsType;
    private readonly Type[] _serviceType;
    private readonly List<ModelBase> _models = new();
    private readonly List<ServiceBase> _services = new();
    private Container? _container;

    /// <summary>The game's own module tables.</summary>
    public Game() : this(DefaultServices, DefaultModels)
    {
    }

    /// <summary>A registry of the given module tables.</summary>
    public Game(IEnumerable<Type> serviceTypes, IEnumerable<Type> modelTypes)
    {
        _serviceType = serviceTypes.ToArray();
        _modelsType = modelTypes.ToArray();
    }

    /// <summary>The services, in the order of the service table (the ones that exist so far).</summary>
    public static IReadOnlyList<Type> DefaultServices { get; } =
    [
        typeof(Orv.RequirementFactoty.Runtime.RequirementVisitorFactory),
        typeof(Orv.EventBus.Runtime.EventBus),
        typeof(Orv.RequirementSystem.Runtime.RequirementDispatcher),
        typeof(LocalizationService),
        typeof(AssetsLoadService),
        typeof(Orv.Ui.Runtime.Navigation.NavigationSystem),
        typeof(Orv.Reward.Runtime.RewardDataManager),
        typeof(Orv.Ui.Runtime.Popups.PopupActionsService),
        typeof(Orv.WebService.Runtime.mqtt.MqttMessageService),
        typeof(DayNightService),
        typeof(Orv.ServiceBlocker.Runtime.ServiceBlocker),
        typeof(Orv.MechanicUnlocking.Runtime.MechanicUnlockService),
        typeof(Orv.ComicSystem.Runtime.ComicService),
        typeof(BattleFactories),
        typeof(Orv.Offers.Runtime.TimedPackLocalStorage),
        typeof(Orv.Offers.Runtime.TimedPackProfileStorage),
        typeof(Orv.Offers.Runtime.TimedPackStorageFacade),
        typeof(Orv.Offers.Runtime.TimedPackLogic),
        typeof(Orv.Offers.Runtime.TimedPackService),
        typeof(Orv.MissionLauncher.Runtime.MissionLauncher),
        typeof(Orv.Offers.Runtime.TimedPackDialoguePresenter),
        typeof(Orv.Offers.Runtime.UI.OfferWindowsPresenter),
        typeof(Orv.Game.Runtime.Hud.TurfHudSources),
        typeof(Orv.Core.Runtime.UI.Windows.MissionWindows),
        typeof(Orv.Core.Runtime.UI.Windows.CommonWindowsPresenter),
    ];

    /// <summary>The models, in the order of the model table (the ones that exist so far).</summary>
    public static IReadOnlyList<Type> DefaultModels { get; } =
    [
        typeof(Orv.Inventory.Runtime.Inventory),
        typeof(Orv.StatsSystem.Runtime.CharacterStats),
        typeof(Orv.WeaponSystem.Runtime.WeaponSystem),
        typeof(Orv.DialogueSystem.Runtime.DialogueSystem),
        // The street-combat tables (guns, the weapon keeper, combat characters' tuning).
        typeof(Orv.Combat.Runtime.CombatDataProvider),
        typeof(Orv.ScenarioNodeGraph.Model.DirectControlMissionDataProvider),
        typeof(Orv.ExchangeService.Runtime.ExchangeService),
        typeof(Orv.BattleService.Runtime.BattleService),
        typeof(Orv.MissionSystem.Runtime.MissionSystem),
        typeof(Com.Morvale.Tessel.Strategic.Residents.StrategicResidentManager),
        typeof(Com.Morvale.Tessel.Strategic.Bonuses.BonusesManager),
        typeof(Com.Morvale.Tessel.Strategic.SpeedUps.StrategicSpeedUpsManager),
        typeof(Com.Morvale.Tessel.Strategic.Outpost.Buildings.StrategicOutpostBuildingsManager),
        typeof(Com.Morvale.Tessel.Strategic.ResourceProduction.StrategicResourceProductionManager),
        typeof(Orv.Game.Runtime.TurfWindows.OutpostWindowsData),
        // The quest service initialises before the hero roster, which reads the heroes' story chains from it.
        typeof(Orv.QuestSystem.Runtime.QuestSystem),
        typeof(Orv.AbilityService.Runtime.AbilityService),
        typeof(Orv.CharacterService.Runtime.CharacterService),
        typeof(Orv.Refillables.Runtime.RefillablesSystem),
        typeof(Orv.GachaSystem.Runtime.GachaSystem),
        typeof(Orv.Offers.Runtime.OffersModel),
        typeof(Orv.Offers.Runtime.RewardPlanModel),
        typeof(Orv.ScenarioNodeGraph.Model.RaceMissionDataProvider),
        typeof(Orv.VehicleSystem.Runtime.VehicleCatalogue),
        typeof(Orv.VehicleSystem.Runtime.RaceCatalogue),
        typeof(Orv.MechanicUnlocking.Runtime.MechanicUnlockDataProvider),
        // The map objects of the turf map (mission givers and offer places).
        typeof(Orv.MapMissions.Runtime.MapMissionsManager),
        typeof(Orv.ComicSystem.Model.ComicDataProvider),
        typeof(Orv.Offers.Runtime.TimedPackDataProvider),
        typeof(Orv.TutorialSystem.Runtime.TutorialSystem),
        // The server-configured client windows (surveys) and their turf-map popups.
        typeof(Orv.ClientWindows.Runtime.ClientWindowsModel),
    ];

    public IReadOnlyList<ServiceBase> Services => _services;

    public IReadOnlyList<ModelBase> Models => _models;

    public void RegisterInContainer(Container container) => InstallBindings(container);

    private void InstallBindings(Container container)
    {
        _container = container;
        var services = _serviceType.Where(type => IsModule<ServiceBase>(type, container)).ToArray();
        var models = _modelsType.Where(type => IsModule<ModelBase>(type, container)).ToArray();
        // The whole graph is checked once, before any module is made: a missing binding fails here with every
        // consumer (its constructor or its Inject methods) and the type it lacks, not as a null in the middle of play.
        container.Verify();
        // Each module is made by its constructor, with the modules it takes there made first on demand; the Inject
        // methods of the modules that still have them run once every module exists, in table order.
        _services.Clear();
        foreach (var type in services) _services.Add((ServiceBase)container.Resolve(type));
        _models.Clear();
        foreach (var type in models) _models.Add((ModelBase)container.Resolve(type));
        foreach (var service in _services) container.Inject(service);
        foreach (var model in _models) container.Inject(model);
    }

    /// <summary>
    /// Binds a module type under its interfaces and its own type. A module that keeps a public parameterless
    /// constructor is made by it here and takes its services by its Inject methods; any other is made by its
    /// constructor, with the services it names there, when first requested.
    /// </summary>
    private static bool IsModule<TKind>(Type type, Container container) where TKind : class
    {
        if (!typeof(TKind).IsAssignableFrom(type) || type.IsAbstract)
        {
            Debugger.LogError(string.Format("[Game] Element {0} is not inheritance of IModel and couldn't initialized", type));
            return false;
        }
        var contracts = type.GetInterfaces().Where(contract => contract != typeof(IService)).Append(type).ToArray();
        if (type.GetConstructor(Type.EmptyTypes) != null) container.Bind(contracts).FromInstance(Activator.CreateInstance(type)!);
        else container.Bind(contracts).To(type).AsSingleInjectedLater();
        foreach (var contract in contracts)
        {
            if (contract != type) Debugger.Message("Binded interface " + contract.Name + " to Container");
        }
        return true;
    }

    public void RegisterInServiceLocator()
    {
        var context = _container != null && _container.TryResolve<GameContext>(out var bound) ? bound
            : throw new InvalidOperationException("There is no GameContext");
        foreach (var service in _services)
        {
            if (service is IService locatorService) context.Bind(locatorService);
        }
        foreach (var model in _models)
        {
            if (model is IService locatorService) context.Bind(locatorService);
        }
    }

    public void Initialize(IProgress<float>? progress)
    {
        progress?.Report(0);
        foreach (var model in _models) model.Initialize();
        progress?.Report(1);
    }

    public void PreInitialize()
    {
        foreach (var service in _services) service.StartService();
        foreach (var model in _models) model.PreInitialize();
    }

    public void ClearGame()
    {
        foreach (var model in _models) model.CleanUp();
        foreach (var service in _services) service.StopService();
    }

    /// <summary>The first created service that is a T, else the first created model that is a T.</summary>
    public T? Get<T>() where T : class
    {
        foreach (var service in _services)
        {
            if (service is T found) return found;
        }
        foreach (var model in _models)
        {
            if (model is T found) return found;
        }
        return null;
    }
}
