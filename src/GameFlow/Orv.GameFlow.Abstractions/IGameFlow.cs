using Orv.ServiceLocator.Runtime;
using Orv.StateMachine.Abstactions;

namespace Orv.GameFlow.Abstractions;

/// <summary>The top-level game state machine as the boot driver runs it.</summary>
public interface IGameFlow : IService
{
    /// <summary>Enters the first state (the preload).</summary>
    void Start();

    void Update();

    void FixedUpdate();

    /// <summary>Exits the active state and forgets every state.</summary>
    void CleanUp();

    bool IsStateActive<TState>();

    TState GetState<TState>() where TState : class, IBaseState;
}

/// <summary>Makes the game state machine with its states, once per start-up (a restart makes a new one).</summary>
public interface IGameFlowFactory
{
    IGameFlow Create();
}
