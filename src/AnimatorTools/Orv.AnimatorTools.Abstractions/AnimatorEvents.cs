using Orv.Engine.Animation;

namespace Orv.AnimatorEvents.Runtime;

/// <summary>When a registered handler is called: a state entered, left, passing a point of its normalized time, or every update.</summary>
public enum AnimatorEventType
{
    ON_ENTER = 0,
    ON_LEAVE = 1,
    ON_TIME = 2,
    CONTINUAL = 3,
}

/// <summary>A handler of an animator event.</summary>
public interface IAnimatorEvent
{
    void Invoke();
}

/// <summary>A handler called on every update of its state with the state's normalized time (its fraction for a looping state).</summary>
public interface IContinualAnimatorEventHandler
{
    void Invoke(float time);
}

/// <summary>What the dispatcher reads of one state of a layer: its full-path hash, normalized time and whether it loops.</summary>
public readonly record struct AnimatorStateReport(int FullPathHash, float NormalizedTime, bool Loop);

/// <summary>What the dispatcher reads of an animator once per frame, and the bool parameters it writes.</summary>
public interface IAnimatorStateSource
{
    int LayerCount { get; }

    AnimatorStateReport GetCurrentState(int layer);

    bool IsInTransition(int layer);

    /// <summary>The state a layer blends to (asked only during a transition).</summary>
    AnimatorStateReport GetNextState(int layer);

    void SetBool(int nameHash, bool value);
}

/// <summary>The engine's animator as the dispatcher reads it.</summary>
public sealed class EngineAnimatorStateSource(Animator animator) : IAnimatorStateSource
{
    public Animator Animator { get; } = animator;

    public int LayerCount => Animator.LayerCount;

    public AnimatorStateReport GetCurrentState(int layer) => Report(Animator.GetCurrentAnimatorStateInfo(layer));

    public bool IsInTransition(int layer) => Animator.IsInTransition(layer);

    public AnimatorStateReport GetNextState(int layer) => Report(Animator.GetNextAnimatorStateInfo(layer));

    public void SetBool(int nameHash, bool value) => Animator.SetBool(nameHash, value);

    private static AnimatorStateReport Report(AnimatorStateInfo info) => new(info.FullPathHash, info.NormalizedTime, info.Loop);
}
