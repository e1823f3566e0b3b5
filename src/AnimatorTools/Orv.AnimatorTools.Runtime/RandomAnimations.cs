using Orv.Engine;
using Orv.Engine.Animation;

namespace Morvale.Rallyforge.Animation;

/// <summary>
/// The shared part of the state behaviours that pick one of several animation variants: a pick writes a whole number
/// from 1 to the count into the animator's integer parameter, and the controller's transitions branch on it.
/// </summary>
public abstract class RandomAnimationBehaviour : StateMachineBehaviour
{
    private int? _animationParameterHash;

    /// <summary>Number of variants.</summary>
    public int AnimationsCount { get; set; }

    /// <summary>The animator's integer parameter.</summary>
    public string AnimationParameterName { get; set; } = string.Empty;

    /// <summary>The name older controllers stored the parameter under; it sets <see cref="AnimationParameterName"/>.</summary>
    public string AnimationTriggerName
    {
        get => AnimationParameterName;
        set => AnimationParameterName = value;
    }

    /// <summary>The dice of the picks (tests pin them).</summary>
    public Random Random { get; set; } = Random.Shared;

    protected int ParameterHash => _animationParameterHash ??= Animator.StringToHash(AnimationParameterName);

    /// <summary>Writes a random variant, 1 to the count (1 whenever the count is 0 or 1).</summary>
    protected void Pick(Animator animator) => animator.SetInteger(ParameterHash, Random.Next(0, Math.Max(1, AnimationsCount)) + 1);
}

/// <summary>Picks a variant each time the animator enters the state.</summary>
public sealed class RandomAnimationOnEnter : RandomAnimationBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Pick(animator);
}

/// <summary>Picks a variant each time the animator leaves the state.</summary>
public sealed class RandomAnimationOnExit : RandomAnimationBehaviour
{
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Pick(animator);
}

/// <summary>
/// Clears the parameter on entering the state and picks a variant after a random delay spent in it: 0.4 to 0.6
/// seconds the first time, within <see cref="PlayDelayInterval"/> afterwards. Leaving before the delay runs out picks
/// nothing; one pick per entry.
/// </summary>
public sealed class RandomAnimationWithDelay : RandomAnimationBehaviour
{
    private float _timer;
    private bool _firstPlay = true;

    /// <summary>Range of the delay of every entry but the first, in seconds.</summary>
    public (float Min, float Max) PlayDelayInterval { get; set; }

    /// <summary>Range of the delay of the first entry, in seconds.</summary>
    public (float Min, float Max) FirstPlayDelay { get; set; } = (0.4f, 0.6f);

    /// <summary>Seconds left before the pick.</summary>
    public float Timer => _timer;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        animator.SetInteger(ParameterHash, 0);
        var (min, max) = _firstPlay ? FirstPlayDelay : PlayDelayInterval;
        _timer = min + (float)Random.NextDouble() * (max - min);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        _timer -= animator.World.Time.DeltaTime;
        if (_timer >= 0f) return;
        Pick(animator);
        _firstPlay = false;
        _timer = float.MaxValue;
    }
}
