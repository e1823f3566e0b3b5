namespace Orv.Engine;

/// <summary>
/// Instructions a routine can yield. Yielding null waits one frame; yielding an <see cref="System.Collections.IEnumerator"/>
/// or a <see cref="Routine"/> waits for it to finish; yielding a <see cref="Task"/> waits for the task.
/// </summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Resumes after <paramref name="count"/> frames (1 is the next frame).</summary>
    public static Wait Frames(int count) => new WaitFrames(Math.Max(1, count));

    /// <summary>Resumes once <paramref name="seconds"/> of scaled time have passed (stands still while the time scale is 0).</summary>
    public static Wait Seconds(double seconds) => new WaitSeconds(seconds, realtime: false);

    /// <summary>Resumes once <paramref name="seconds"/> of real time have passed, whatever the time scale.</summary>
    public static Wait SecondsRealtime(double seconds) => new WaitSeconds(seconds, realtime: true);

    /// <summary>Resumes at the end of the current frame, after drawing.</summary>
    public static Wait EndOfFrame { get; } = new WaitEndOfFrame();

    /// <summary>Resumes at the first frame (checked after the frame tick) in which <paramref name="condition"/> is true.</summary>
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition ?? throw new ArgumentNullException(nameof(condition)), expected: true);

    /// <summary>Resumes at the first frame in which <paramref name="condition"/> is false.</summary>
    public static Wait While(Func<bool> condition) => new WaitUntil(condition ?? throw new ArgumentNullException(nameof(condition)), expected: false);

    /// <summary>Resumes once the task has finished (in any state).</summary>
    public static Wait ForTask(Task task) => new WaitTask(task ?? throw new ArgumentNullException(nameof(task)));
}

internal sealed class WaitFrames(int count) : Wait
{
    public readonly int FrameCount = count;
}

internal sealed class WaitSeconds(double seconds, bool realtime) : Wait
{
    public readonly double Duration = seconds;
    public readonly bool Realtime = realtime;
}

internal sealed class WaitEndOfFrame : Wait;

internal sealed class WaitUntil(Func<bool> condition, bool expected) : Wait
{
    public readonly Func<bool> Condition = condition;
    public readonly bool Expected = expected;
}

internal sealed class WaitTask(Task task) : Wait
{
    public readonly Task Task = task;
}
