/*
 * Adapts an engine animator to the interface the dispatcher reads, forwarding each call directly
 * so that no state is cached between reads.
 */
using Orv.Engine.Animation;

namespace Orv.AnimatorEvents.Runtime;

/// <summary>The engine's animator as the dispatcher reads it.</summary>
public sealed class EngineAnimatorStateSource(Animator animator) : IAnimatorStateSource
{
    public Animator Animator { get; } = animator;

    public int LayerCount => Animator.LayerCount;

    public AnimatorStateReport GetCurrentState(int layer) => Report(Animator.GetCurrentAnimatorStateInfo(layer));

    public bool IsInTransition(int layer) => Animator.IsInTransition(layer);

    public AnimatorStateReport GetNextState(int layer) => Report(Animator.GetNextAnimatorStateInfo(layer));

    public void SetBool(int nameHash, bool value) => Animator.SetBool(nameHash, value);

    /// <summary>
    /// Normalized time is passed on unchanged, without reducing it to a fraction for looping
    /// states; the loop flag travels with it.
    /// </summary>
    private static AnimatorStateReport Report(AnimatorStateInfo info) => new(info.FullPathHash, info.NormalizedTime, info.Loop);
}
