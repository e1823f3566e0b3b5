using System.Collections;

namespace Orv.Engine;

/// <summary>Handle of a running frame-stepped routine.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal RoutineWait WaitKind;
    internal long WaitFrame;
    internal double WaitTime;
    internal Func<bool>? WaitCondition;
    internal bool WaitExpected;
    internal Task? WaitTask;
    internal Routine? WaitChild;
    internal readonly Scheduler Scheduler;
    private TaskCompletionSource? _completion;

    internal Routine(Scheduler scheduler, IEnumerator body, Component? owner)
    {
        Scheduler = scheduler;
        Owner = owner;
        Stack.Push(body);
    }

    /// <summary>The component that owns the routine, or null for a world routine.</summary>
    public Component? Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    /// <summary>True when the routine was stopped (by <see cref="Stop"/>, its owner, or a failure) before finishing.</summary>
    public bool IsStopped { get; internal set; }

    /// <summary>The failure that ended the routine, if any.</summary>
    public Exception? Error { get; internal set; }

    /// <summary>Completes when the routine finishes or stops.</summary>
    public Task Completion
    {
        get
        {
            if (_completion == null)
            {
                _completion = new TaskCompletionSource();
                if (!IsRunning) _completion.TrySetResult();
            }
            return _completion.Task;
        }
    }

    public void Stop()
    {
        if (!IsRunning) return;
        IsStopped = true;
        Finish();
    }

    internal void Finish()
    {
        if (!IsRunning) return;
        IsRunning = false;
        while (Stack.Count > 0)
        {
            var e = Stack.Pop();
            if (e is IDisposable d)
            {
                try { d.Dispose(); } catch (Exception ex) { Scheduler.World.ReportError(ex, Owner); }
            }
        }
        WaitChild?.Stop();
        WaitCondition = null;
        WaitTask = null;
        WaitChild = null;
        if (Owner != null) Scheduler.RoutineEnded(Owner);
        _completion?.TrySetResult();
    }
}

internal enum RoutineWait
{
    NextFrame,
    Frames,
    ScaledTime,
    RealTime,
    EndOfFrame,
    Condition,
    Task,
    Child,
}
