using Orv.Analytics.Abstractions;
using Orv.AssetsManager.Abstractions;
using Orv.AudioSystem.Abstractions;
using Orv.BattleService.Abstractions;
using Orv.BattleView.Abstractions;
using Orv.BattlerFramework;
using Orv.Boot.Abstractions;
using Orv.CharacterService.Abstractions;
using Orv.Core.Abstractions;
using Orv.Engine;
using Orv.GameFlow.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.Outpost.Abstractions;
using Orv.StateMachine.Abstactions;
using Orv.TutorialSystem.Abstractions;
using Orv.Ui.GameWindows;
using Orv.Ui.Runtime.Popups;
using Orv.Ui.Runtime.Windows;

namespace Orv.Core.Runtime.StateMachine;

/// <summary>
/// The top-level game flow: the preload state, the turf map and the three mission states. Bound in the
/// application-wide context; other modules ask <c>IsStateActive&lt;MapState&gt;()</c> and wait on
/// <c>GetState&lt;MapState&gt;().Ready</c>.
/// </summary>
public class GameStateMachine : StateMachineBase, IGameFlow, IGameFlowStates, Orv.MissionSystem.Abstractions.IMissionStates
{
    /// <param name="states">Makes the machine's states, each over the machine it belongs to.</param>
    public GameStateMachine(GameStates states)
    {
        ArgumentNullException.ThrowIfNull(states);
        RegisterState(states.Street(this));
        RegisterState(states.Preload(this));
        RegisterState(states.Map());
        RegisterState(states.Battle(this));
        RegisterState(states.Race(this));
    }

    /// <summary>Enters the preload state.</summary>
    public void Start() => Enter<PreloadState>();

    /// <summary>The active state, or null.</summary>
    public IBaseState? ActiveState => _activeState;

    public void Update() => _activeState?.Update();

    public void FixedUpdate()
    {
        if (_activeState is IFixedUpdateState fixedState) fixedState.FixedUpdate();
    }

    public void EnterDirectControlMission(Orv.MissionSystem.Abstractions.IDirectControlMission mission) =>
        Enter<DirectControlMissionGameplayState, Orv.MissionSystem.Abstractions.IDirectControlMission>(mission);

    public bool IsMapActive => _activeState is MapState;

    public observe.expectant.IExpectant MapReady => GetState<MapState>().Ready;

    public IBattlerStage? BattlerStage =>
        _states != null && _states.TryGetValue(typeof(BattlerMissionGameplayState), out var state) ? state as IBattlerStage : null;

    public void EnterBattlerMission(long battleLevelId) => Enter<BattlerMissionGameplayState, long>(battleLevelId);

    public void EnterRace(Orv.MissionSystem.Abstractions.IRaceMission mission) => Enter<RaceState, Orv.MissionSystem.Abstractions.IRaceMission>(mission);

    /// <summary>Exits the active state and forgets every state, also when the state's exit throws (which is passed on).</summary>
    public void CleanUp()
    {
        try
        {
            _activeState?.Exit();
        }
        finally
        {
            _activeState = null;
            _states?.Clear();
        }
    }
}

/// <summary>
/// Makes the game's states over a new state machine: what the states need is given here, when the container makes
/// the maker, and handed to each state's constructor (the three mission states share one set of collaborators).
/// </summary>
public sealed class GameStates
{
    private readonly World _world;
    private readonly MissionStateServices _missions;
    private readonly IBootScreens _screens;
    private readonly IStrategicOutpostBuildingsManager _buildings;
    private readonly IMapMissionsManager _mapMissions;
    private readonly IAnalytics _analytics;
    private readonly IPopupActionsService _popups;
    private readonly IReadOnlyList<IMapStateListener> _mapListeners;
    private readonly ScenePart<ILootStorage> _lootStorage;
    private readonly ScenePart<IMissionBackgroundMusic> _music;
    private readonly ScenePart<IBuildingViewsManager> _buildingViews;
    private readonly ScenePart<ICombatFader> _fader;
    private readonly IBattleService _battles;
    private readonly ICharacterService _characters;
    private readonly IAssetsManager _assets;
    private readonly IBattleConfigFactory _battleConfigs;
    private readonly IBattleCoreFactory _battleCores;
    private readonly SceneRoster<IBattleView> _battleViews;

    /// <param name="world">The world the game runs in: its clock, frames and key-value store.</param>
    /// <param name="mapListeners">Every <see cref="IMapStateListener"/> bound when the maker is made (none when nothing binds one).</param>
    public GameStates(World world, ISceneLoader sceneLoader, IMissionSystem missionSystem, IMissionWindows missionWindows, ICameraManager cameraManager,
        IComicService comics, Orv.EventBus.Runtime.EventBus bus, IMissionLauncher launcher, UiHost ui, IBootScreens screens,
        IStrategicOutpostBuildingsManager buildings, IMapMissionsManager mapMissions, IAnalytics analytics, IPopupActionsService popups,
        IReadOnlyList<IMapStateListener> mapListeners, ScenePart<ILootStorage> lootStorage, ScenePart<IMissionBackgroundMusic> music,
        ScenePart<IBuildingViewsManager> buildingViews, ScenePart<ICombatFader> fader, IBattleService battles, ICharacterService characters,
        IAssetsManager assets, IBattleConfigFactory battleConfigs, IBattleCoreFactory battleCores, SceneRoster<IBattleView> battleViews)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _missions = new MissionStateServices(world, sceneLoader, missionSystem, missionWindows, cameraManager, comics, bus, launcher, ui);
        _screens = screens;
        _buildings = buildings;
        _mapMissions = mapMissions;
        _analytics = analytics;
        _popups = popups;
        _mapListeners = mapListeners;
        _lootStorage = lootStorage;
        _music = music;
        _buildingViews = buildingViews;
        _fader = fader;
        _battles = battles;
        _characters = characters;
        _assets = assets;
        _battleConfigs = battleConfigs;
        _battleCores = battleCores;
        _battleViews = battleViews;
    }

    public DirectControlMissionGameplayState Street(GameStateMachine machine) =>
        new(machine, _missions, _buildings, _lootStorage, _music, _buildingViews);

    public PreloadState Preload(GameStateMachine machine) =>
        new(machine, _world, _screens, _buildings, _mapMissions, _analytics, _missions.MissionSystem, _missions.Launcher);

    public MapState Map() => new(_screens, _popups, _missions.CameraManager, _missions.SceneLoader, _mapListeners);

    public BattlerMissionGameplayState Battle(GameStateMachine machine) =>
        new(machine, _missions, _battles, _characters, _assets, _battleConfigs, _battleCores, _buildings, _battleViews);

    public RaceState Race(GameStateMachine machine) => new(machine, _missions, _fader, _music);
}

/// <summary>Makes the game's state machine for the boot driver, and gives the requirement kinds that ask which game
/// state is on screen the machine to ask.</summary>
public sealed class GameFlowFactory : IGameFlowFactory
{
    private readonly GameStates _gameStates;
    private readonly Orv.MissionSystem.Abstractions.MissionStatesHost _states;
    private readonly Orv.RequirementFactoty.Abstraction.IRequirementVisitorRegistry _visitors;

    /// <param name="gameStates">Makes the states of each new machine.</param>
    /// <param name="states">Where the modules made before the state machine reach the one made last.</param>
    /// <param name="visitors">Where the requirement kinds are registered (a module: the factory is made once the
    /// registry has bound the modules).</param>
    public GameFlowFactory(GameStates gameStates, Orv.MissionSystem.Abstractions.MissionStatesHost states,
        Orv.RequirementFactoty.Abstraction.IRequirementVisitorRegistry visitors)
    {
        _gameStates = gameStates ?? throw new ArgumentNullException(nameof(gameStates));
        _states = states ?? throw new ArgumentNullException(nameof(states));
        _visitors = visitors ?? throw new ArgumentNullException(nameof(visitors));
    }

    public IGameFlow Create()
    {
        var machine = new GameStateMachine(_gameStates);
        GameFlowRequirementVisitors.Register(_visitors, machine);
        _states.Attach(machine);
        return machine;
    }
}
