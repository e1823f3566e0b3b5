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

/// <summary>An entry that names a state's handler rather than being one (a scene's dispatcher entries).</summary>
public interface IAnimatorEventEntry
{
    IAnimatorEvent? Handler { get; }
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
