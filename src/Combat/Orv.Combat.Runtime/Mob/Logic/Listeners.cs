using Orv.Combat.Mob.Logic;
using Orv.Core.Abstractions;

namespace Orv.Combat.Mob.Logic
{
    /// <summary>Receives the mob's context once, when its state node or the mob's dispatcher initialises.</summary>
    public interface IMobStateContextUser
    {
        void SetupContext(MobContext context);
    }

    /// <summary>Called when its state is entered, in component order, with the state's extra arguments (may be none).</summary>
    public interface IMobStateEnterListener
    {
        void OnEnter(Core.IMobStateExtraArgs? args);
    }

    public interface IMobStateExitListener
    {
        void OnExit();
    }

    /// <summary>Ticked by its state while the state is current, or by the dispatcher every frame when it sits on the mob.</summary>
    public interface IMobStateTickListener
    {
        void OnTick(float dt);
    }

    /// <summary>Asked after its state's tick whether the state should change; a true answer is consumed.</summary>
    public interface IMobStatePredictor
    {
        bool TryPopNextState(out string nextState, out Core.IMobStateExtraArgs? nextStateArgs);
    }
}

namespace Orv.Combat.Mob.Core
{
    /// <summary>Rewrites a hit on the mob before the appliers act on it.</summary>
    public interface IMobHitPreprocessor
    {
        void PreprocessorDamage(ref Damage damage);
    }

    /// <summary>Acts on a hit on the mob as the preprocessors left it.</summary>
    public interface IMobHitApplier
    {
        void ApplyDamage(ref Damage damage);
    }

    /// <summary>Told every state the mob enters.</summary>
    public interface IMobNewStateListener
    {
        void OnStateChanged(string nextState);
    }

    /// <summary>Told when the mob goes away; may be told twice.</summary>
    public interface IMobDestroyListener
    {
        void OnDispose();
    }

    /// <summary>Routes hits, state changes, ticks and the end of the mob to its components.</summary>
    public interface IMobComponentDispatcher
    {
        void OnDestroy();

        void ApplyDamage(Damage damage);

        void StateChanged(string nextState);
    }
}
