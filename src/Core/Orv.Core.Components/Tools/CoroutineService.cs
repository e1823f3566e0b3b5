using System.Collections;
using Orv.Engine;
using Orv.ServiceLocator.Runtime;

namespace Orv.Tools.CoroutineService;

/// <summary>Runs frame-stepped routines for plain objects on its scene component.</summary>
public class CoroutineService : Component, IService
{
    public Routine StartCoroutine(IEnumerator routine) => StartRoutine(routine);

    public void StopCoroutine(Routine? handle) => StopRoutine(handle);

    /// <summary>Calls <paramref name="callback"/> after <paramref name="count"/> frames; at once when count is 0 or less.</summary>
    public Routine SkipFrames(int count, Action? callback) => StartRoutine(Skip(count, callback));

    private static IEnumerator Skip(int count, Action? callback)
    {
        var left = count;
        while (left > 0)
        {
            left--;
            yield return Wait.Frames(1);
        }
        callback?.Invoke();
    }
}
