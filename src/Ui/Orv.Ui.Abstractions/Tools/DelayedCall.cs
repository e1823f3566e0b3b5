using System.Collections;
using Orv.Engine;

namespace Orv.Ui.Runtime.Tools;

/// <summary>Runs the routines of delayed calls on the object they are linked to; they die with it.</summary>
public sealed class DelayedCallRunner : Component
{
}

/// <summary>Delayed calls linked to a scene object: they run after a delay unless the object goes away first.</summary>
public static class DelayedCall
{
    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="seconds"/> of real (unscaled) or game time. An object that
    /// is not active runs no routine: nothing is scheduled then and the result is null.
    /// </summary>
    public static Routine? After(SceneObject link, float seconds, Action action, bool unscaled = true)
    {
        if (link.IsDestroying || !link.ActiveInHierarchy)
            return null;
        var runner = link.GetComponent<DelayedCallRunner>() ?? link.AddComponent<DelayedCallRunner>();
        return runner.StartRoutine(Run(seconds, action, unscaled));
    }

    private static IEnumerator Run(float seconds, Action action, bool unscaled)
    {
        if (seconds > 0f)
            yield return unscaled ? Wait.SecondsRealtime(seconds) : Wait.Seconds(seconds);
        action();
    }
}
