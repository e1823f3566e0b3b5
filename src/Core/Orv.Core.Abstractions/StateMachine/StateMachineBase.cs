/*
 * Switches between state objects that are looked up by type. A derived machine registers its
 * states first; Enter then exits the active state, makes the new one active and calls its Enter
 * method, with a payload if the state takes one. Both the registry and the active state are
 * protected fields, so derived machines can read them for ticking.
 */
using Orv.SimpleDebugger.Runtime;

namespace Orv.StateMachine.Abstactions;

public interface IBaseState
{
    void Exit();
    void Update();
}

public interface IState : IBaseState
{
    void Enter();
}

public interface IPayloadedState<in TPayload> : IBaseState
{
    void Enter(TPayload payload);
}

/// <summary>
/// Separate from IBaseState, so a state opts in to fixed updates by implementing this as well.
/// </summary>
public interface IFixedUpdateState
{
    void FixedUpdate();
}

/// <summary>
/// Holds one state object per state type and one active state. Entering a state exits the active
/// one first. The base does not tick states; derived machines call Update/FixedUpdate of the active one.
/// </summary>
public abstract class StateMachineBase
{
    /// <summary>
    /// Keyed by the type argument used at registration, not by the object's runtime type; null
    /// until the first registration.
    /// </summary>
    protected Dictionary<Type, IBaseState>? _states;
    protected IBaseState? _activeState;

    protected void RegisterState<TState>(TState implementation) where TState : IBaseState
    {
        _states ??= new Dictionary<Type, IBaseState>();
        // Registering the same type again replaces the earlier object.
        _states[typeof(TState)] = implementation;
    }

    public TState GetState<TState>() where TState : class, IBaseState
    {
        if (_states == null || !_states.TryGetValue(typeof(TState), out var state))
            throw new KeyNotFoundException($"State {typeof(TState).Name} is not registered");
        return (TState)state;
    }

    private TState ChangeState<TState>() where TState : class, IBaseState
    {
        Debugger.Message("EXIT: _activeState");
        _activeState?.Exit();
        var state = GetState<TState>();
        // Set before the caller runs the new state's Enter, so a transition started inside that
        // Enter exits the new state and not the previous one.
        _activeState = state;
        return state;
    }

    public void Enter<TState>() where TState : class, IState
    {
        var state = ChangeState<TState>();
        Debugger.Message("ENTER: state");
        state.Enter();
    }

    public void Enter<TState, TPayload>(TPayload payload) where TState : class, IPayloadedState<TPayload>
    {
        var state = ChangeState<TState>();
        Debugger.Message("ENTER: state");
        state.Enter(payload);
    }

    /// <summary>
    /// Takes the object directly, so it needs no registration and does not add one.
    /// </summary>
    public void Enter<TState>(TState state) where TState : class, IState
    {
        Debugger.Message("EXIT: _activeState");
        _activeState?.Exit();
        _activeState = state;
        Debugger.Message("ENTER: state");
        state.Enter();
    }

    /// <summary>
    /// Compares the exact runtime type: asking for a base class or interface of the active state
    /// gives false.
    /// </summary>
    public bool IsStateActive<TState>() => _activeState != null && _activeState.GetType() == typeof(TState);
}
