/*
 * Exercises StateMachineBase with small states that write their Enter and Exit calls to a shared
 * log. The tests compare that log with the expected order and ask which state is active. Machine
 * registers StateA and the payload state but not StateB, which leaves StateB for direct entry and
 * for the failing lookup.
 */
using Orv.StateMachine.Abstactions;

namespace Orv.Core.Tests.Core;

public class StateMachineTests
{
    private sealed class Log : List<string>
    {
    }

    private class StateA : IState
    {
        private readonly Log _log;
        public StateA(Log log) => _log = log;
        /// <summary>
        /// GetType gives the runtime type, so a StateB logs under its own name though it inherits
        /// this method.
        /// </summary>
        public void Enter() => _log.Add(GetType().Name + ".Enter");
        public void Exit() => _log.Add(GetType().Name + ".Exit");
        public void Update() { }
    }

    private sealed class StateB : StateA
    {
        public StateB(Log log) : base(log) { }
    }

    private sealed class Payloaded : IPayloadedState<long>
    {
        public long Seen;
        public void Enter(long payload) => Seen = payload;
        public void Exit() { }
        public void Update() { }
    }

    private sealed class Machine : StateMachineBase
    {
        public Machine(Log log, Payloaded payloaded)
        {
            RegisterState(new StateA(log));
            RegisterState(payloaded);
        }

        /// <summary>
        /// Opens the base class's registration to the tests, so that a state can be replaced after
        /// construction.
        /// </summary>
        public void Register<T>(T state) where T : IBaseState => RegisterState(state);
    }

    [Fact]
    public void SwitchingOrder()
    {
        var log = new Log();
        var payloaded = new Payloaded();
        var machine = new Machine(log, payloaded);
        Assert.False(machine.IsStateActive<StateA>());
        machine.Enter<StateA>();
        // Entering the active state again is a full switch: it exits and then enters once more.
        machine.Enter<StateA>();
        Assert.Equal(new[] { "StateA.Enter", "StateA.Exit", "StateA.Enter" }, log);
        machine.Enter<Payloaded, long>(42L);
        Assert.Equal(42L, payloaded.Seen);
        Assert.True(machine.IsStateActive<Payloaded>());
    }

    [Fact]
    public void DirectEntryAndReplacement()
    {
        var log = new Log();
        var machine = new Machine(log, new Payloaded());
        var b = new StateB(log);
        // A state instance can be entered directly without being registered.
        machine.Enter(b);
        Assert.True(machine.IsStateActive<StateB>());
        // The active state is matched by exact type: StateB derives from StateA but does not count
        // as one.
        Assert.False(machine.IsStateActive<StateA>());
        machine.Enter<StateA>();
        Assert.Equal(new[] { "StateB.Enter", "StateB.Exit", "StateA.Enter" }, log);
        var replacement = new StateA(new Log());
        // Registering a type a second time replaces the earlier instance and does not throw.
        machine.Register(replacement);
        Assert.Same(replacement, machine.GetState<StateA>());
    }

    [Fact]
    public void UnregisteredTypeFailsAfterExit()
    {
        var log = new Log();
        var machine = new Machine(log, new Payloaded());
        machine.Enter<StateA>();
        // The old state's Exit runs before the lookup of the new one. When the lookup throws, Exit
        // has been logged, yet StateA is still reported as active.
        Assert.Throws<KeyNotFoundException>(() => machine.Enter<StateB>());
        Assert.Equal("StateA.Exit", log[^1]);
        Assert.True(machine.IsStateActive<StateA>());
    }
}
