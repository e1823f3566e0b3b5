using Orv.Engine;
using Orv.Engine.Tweens;

namespace Orv.Ui.Runtime.Tools;

/// <summary>
/// Delayed calls linked to a scene object: they run after a delay unless the object is destroyed first. They are
/// tweens of the world's runner, not routines of the object, so a call may switch its own object off, and an object
/// that is switched off meanwhile still gets its call.
/// </summary>
public static class DelayedCall
{
    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="seconds"/> of real (unscaled) or game time; with no delay
    /// it runs at once and the result is null. Kill the returned tween to cancel the call.
    /// </summary>
    public static Tween? After(SceneObject link, float seconds, Action action, bool unscaled = true)
    {
        if (link.IsDestroying)
            return null;
        if (seconds <= 0f)
        {
            action();
            return null;
        }
        return link.DelayedCall(seconds, action, unscaled);
    }
}
