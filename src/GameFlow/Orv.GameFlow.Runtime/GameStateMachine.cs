using Orv.Engine;
using Orv.GameFlow.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.StateMachine.Abstactions;

namespace Orv.Core.Runtime.StateMachine;

/// <summary>
/// The top-level game flow: the preload state, the turf map and the three mission states. Bound in the
/// application-wide context; other modules ask <c>IsStateActive&lt;MapState&gt;()</c> and wait on
/// <c>GetState&lt;MapState&gt;().Ready</c>.
/// </summary>
public class GameStateMachine : StateMachineBase, IGameFlow, IGameFlowStates, Orv.MissionSystem.Abstractions.IMissionStates
{
    public GameStateMachine(GameContext gameContext, Container container)
    {
        ArgumentNullException.ThrowIfNull(gameContext);
        ArgumentNullException.ThrowIfNull(container);
        Context = gameContext;
        // The machine is where its states are made, in the start-up's last step: each is injected with what it needs
        // now; the container is used for nothing else.
        var street = new DirectControlMissionGameplayState(this);
        container.Inject(street);
        RegisterState(street);
        var preload = new PreloadState(this);
        container.Inject(preload);
        RegisterState(preload);
        var map = new MapState();
        container.Inject(map);
        RegisterState(map);
        var battle = new BattlerMissionGameplayState(this);
        container.Inject(battle);
        RegisterState(battle);
        var race = new RaceState(this);
        container.Inject(race);
        RegisterState(race);
    }

    internal GameContext Context { get; }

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

/// <summary>Makes the game's state machine for the boot driver, and gives the requirement kinds that ask which game
/// state is on screen the machine to ask.</summary>
public sealed class GameFlowFactory : IGameFlowFactory
{
    private readonly Orv.MissionSystem.Abstractions.MissionStatesHost _states;
    private readonly Orv.RequirementFactoty.Abstraction.IRequirementVisitorRegistry _visitors;

    /// <param name="states">Where the modules made before the state machine reach the one made last.</param>
    /// <param name="visitors">Where the requirement kinds are registered (a module: the factory is made once the
    /// registry has bound the modules).</param>
    public GameFlowFactory(Orv.MissionSystem.Abstractions.MissionStatesHost states, Orv.RequirementFactoty.Abstraction.IRequirementVisitorRegistry visitors)
    {
        _states = states ?? throw new ArgumentNullException(nameof(states));
        _visitors = visitors ?? throw new ArgumentNullException(nameof(visitors));
    }

    public IGameFlow Create(GameContext context, Container container)
    {
        var machine = new GameStateMachine(context, container);
        GameFlowRequirementVisitors.Register(_visitors, machine);
        _states.Attach(machine);
        return machine;
    }
}
