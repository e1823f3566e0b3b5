/*
 * Steps iterator routines, timed delays and queued callbacks for one world by polling them as its
 * frames run. Start drives a new routine through Advance until it yields something unfinished; the
 * wait is stored on the Routine, and RunRoutines later asks IsReady and calls Advance again.
 * RunDelays compares the due times of pending delays with the world's time, so the frame count and
 * clocks must move on before either pass can release anything new. Post and NextFrame only queue
 * under a lock, and RunPosted drains both queues; MainThreadSynchronizationContext puts its work
 * into the same posted queue.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Orv.Engine;

/// <summary>
/// Frame-stepped routines, delays and work posted to the main thread of one world.
/// Posted work and next-frame awaits run at the start of each frame (after time and input are updated,
/// before start hooks); routines and delays resume after the frame tick; end-of-frame waits resume after drawing.
/// </summary>
public sealed class Scheduler
{
    /// <summary>
    /// In order of joining. An ended routine stays here until the compaction in RunRoutines, so
    /// indexes hold while a loop runs and RoutineCount can include ended ones.
    /// </summary>
    private readonly List<Routine> _routines = new();
    // How many running routines each component owns (only components that own some are here).
    private readonly Dictionary<Component, int> _owned = new(ReferenceEqualityComparer.Instance);
    private readonly List<DelayEntry> _delays = new();
    /// <summary>
    /// Guards _posted and _nextFrame, which other threads may add to. The two lists being run are
    /// used outside it, after RunPosted has swapped them out.
    /// </summary>
    private readonly object _postGate = new();
    private List<(SendOrPostCallback Callback, object? State)> _posted = new();
    private List<(SendOrPostCallback Callback, object? State)> _running = new();
    private List<TaskCompletionSource> _nextFrame = new();
    private List<TaskCompletionSource> _nextFrameRunning = new();
    /// <summary>
    /// Lets Advance tell whether an end-of-frame wait yielded now can still be met in this frame.
    /// </summary>
    private bool _inEndOfFrame;

    /// <summary>Tolerance of time comparisons, so sums of frame steps reach round deadlines.</summary>
    private const double TimeEpsilon = 1e-6;

    internal Scheduler(World world) => World = world;

    internal World World { get; }

    public int RoutineCount => _routines.Count;

    /// <summary>Starts a routine not owned by any component; it runs its first step at once.</summary>
    public Routine Start(IEnumerator routine) => Start(routine, null);

    internal Routine Start(IEnumerator body, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner != null)
        {
            var o = owner.Owner ?? throw new InvalidOperationException("The component is not attached to a scene object.");
            if (!o.ActiveInHierarchy || o.IsDestroying)
                throw new InvalidOperationException($"Cannot start a routine on '{o.Name}': the object is inactive or destroyed.");
        }
        var r = new Routine(this, body, owner);
        if (owner != null)
        {
            // Counted before the first step, because a routine that ends within that step already
            // calls RoutineEnded and needs an entry to take down. A new entry starts at 0 and
            // becomes 1.
            CollectionsMarshal.GetValueRefOrAddDefault(_owned, owner, out _)++;
            owner.OwnsRoutines = true;
        }
        Advance(r);
        if (r.IsRunning) _routines.Add(r);
        return r;
    }

    internal void StopAll(Component owner)
    {
        if (!owner.OwnsRoutines) return;
        // Stop disposes the routine's iterators, and that code can start further routines; an
        // index with a fresh Count tolerates the list growing, where an enumerator would throw.
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (ReferenceEquals(r.Owner, owner)) r.Stop();
        }
    }

    /// <summary>Called once by each routine of <paramref name="owner"/> when it ends.</summary>
    internal void RoutineEnded(Component owner)
    {
        ref var count = ref CollectionsMarshal.GetValueRefOrNullRef(_owned, owner);
        if (Unsafe.IsNullRef(ref count)) return;
        // With two routines, the first to end takes the count from 2 to 1 and returns; the second
        // reaches 0, which removes the entry and clears the flag StopAll checks.
        if (--count > 0) return;
        _owned.Remove(owner);
        owner.OwnsRoutines = false;
    }

    /// <summary>
    /// Steps the iterator on top of the stack until it yields something unfinished or the routine
    /// ends. If a body yields a nested iterator that yields null once, the nested one starts in
    /// this same call; a frame later it ends, is popped, and the body goes on without losing
    /// another frame.
    /// </summary>
    private void Advance(Routine r)
    {
        var time = World.Time;
        while (r.IsRunning)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // The outcome is recorded before Finish, since Finish completes the Completion
                // task and code awaiting it may look at Error at once. A failure in a nested
                // iterator ends the whole routine; it is not thrown into the outer iterator.
                r.Error = e;
                r.IsStopped = true;
                World.ReportError(e, r.Owner);
                r.Finish();
                return;
            }
            // The step may have stopped its own routine (for example by switching its object off).
            if (!r.IsRunning) return;
            if (!moved)
            {
                r.Stack.Pop();
                if (top is IDisposable d) d.Dispose();
                if (r.Stack.Count == 0) { r.Finish(); return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.WaitKind = RoutineWait.NextFrame;
                    r.WaitFrame = time.FrameCount + 1;
                    return;
                case WaitFrames f:
                    r.WaitKind = RoutineWait.Frames;
                    // A wait of 3 frames yielded in frame 10 is ready in frame 13.
                    r.WaitFrame = time.FrameCount + f.FrameCount;
                    return;
                case WaitSeconds s:
                    r.WaitKind = s.Realtime ? RoutineWait.RealTime : RoutineWait.ScaledTime;
                    // Counts from the frame's start time even inside the fixed-step phase, where
                    // Time would read the fixed time; IsReady compares with the same clock. The
                    // frame minimum below makes even a zero duration wait for the next frame.
                    r.WaitTime = (s.Realtime ? time.RealtimeSinceStartup : time.FrameTimeSeconds) + s.Duration;
                    r.WaitFrame = time.FrameCount + 1;
                    return;
                case WaitEndOfFrame:
                    r.WaitKind = RoutineWait.EndOfFrame;
                    // A routine started during the end-of-frame pass joins the list being walked;
                    // the extra frame keeps it from resuming in that same pass.
                    r.WaitFrame = _inEndOfFrame ? time.FrameCount + 1 : time.FrameCount;
                    return;
                case WaitUntil u:
                    r.WaitKind = RoutineWait.Condition;
                    r.WaitCondition = u.Condition;
                    r.WaitExpected = u.Expected;
                    r.WaitFrame = time.FrameCount + 1;
                    return;
                case WaitTask t:
                    // A completed task costs no frame. Failed and cancelled tasks count as
                    // completed too, and the iterator is simply stepped on.
                    if (t.Task.IsCompleted) continue;
                    r.WaitKind = RoutineWait.Task;
                    r.WaitTask = t.Task;
                    return;
                case Task task:
                    if (task.IsCompleted) continue;
                    r.WaitKind = RoutineWait.Task;
                    r.WaitTask = task;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case Routine child:
                    if (!child.IsRunning) continue;
                    r.WaitKind = RoutineWait.Child;
                    // Remembering the child also ties its life to this wait: Finish stops it if
                    // the waiting routine is stopped first.
                    r.WaitChild = child;
                    return;
                default:
                    r.WaitKind = RoutineWait.NextFrame;
                    r.WaitFrame = time.FrameCount + 1;
                    return;
            }
        }
    }

    /// <summary>
    /// Each wait belongs to one of the two passes: end-of-frame waits to the one after drawing, the
    /// others to the normal one. Asking can also end the routine, when its condition throws.
    /// </summary>
    private bool IsReady(Routine r, bool endOfFrame)
    {
        var time = World.Time;
        switch (r.WaitKind)
        {
            case RoutineWait.EndOfFrame:
                return endOfFrame && time.FrameCount >= r.WaitFrame;
            case RoutineWait.NextFrame:
            case RoutineWait.Frames:
                return !endOfFrame && time.FrameCount >= r.WaitFrame;
            case RoutineWait.ScaledTime:
                // For a deadline of 1.0, a time of 0.9999995 is close enough, while 0.999998 waits
                // another frame.
                return !endOfFrame && time.FrameCount >= r.WaitFrame && time.FrameTimeSeconds + TimeEpsilon >= r.WaitTime;
            case RoutineWait.RealTime:
                return !endOfFrame && time.FrameCount >= r.WaitFrame && time.RealtimeSinceStartup + TimeEpsilon >= r.WaitTime;
            case RoutineWait.Condition:
                if (endOfFrame || time.FrameCount < r.WaitFrame) return false;
                try
                {
                    return r.WaitCondition!() == r.WaitExpected;
                }
                catch (Exception e)
                {
                    r.Error = e;
                    World.ReportError(e, r.Owner);
                    r.IsStopped = true;
                    r.Finish();
                    return false;
                }
            case RoutineWait.Task:
                return !endOfFrame && r.WaitTask!.IsCompleted;
            case RoutineWait.Child:
                return !endOfFrame && !r.WaitChild!.IsRunning;
            default:
                return false;
        }
    }

    internal void RunRoutines(bool endOfFrame)
    {
        _inEndOfFrame = endOfFrame;
        try
        {
            // Count is read afresh because a step can start routines, which are appended and
            // visited in this pass; a wait for a later frame keeps them from moving twice.
            for (var i = 0; i < _routines.Count; i++)
            {
                var r = _routines[i];
                if (!r.IsRunning) continue;
                if (!IsReady(r, endOfFrame)) continue;
                r.WaitCondition = null;
                r.WaitTask = null;
                r.WaitChild = null;
                Advance(r);
            }
            // Closes the gaps in place and keeps the order: from A, ended B, C, the entry C moves
            // to index 1 and the tail is cut.
            var w = 0;
            for (var i = 0; i < _routines.Count; i++)
            {
                var r = _routines[i];
                if (r.IsRunning) _routines[w++] = r;
            }
            if (w < _routines.Count) _routines.RemoveRange(w, _routines.Count - w);
        }
        finally
        {
            _inEndOfFrame = false;
        }
    }

    /// <summary>Completes after <paramref name="delay"/> of scaled time (or real time when <paramref name="unscaled"/>),
    /// checked each frame after the frame tick; awaiting code resumes on the main thread.</summary>
    public Task Delay(TimeSpan delay, bool unscaled, CancellationToken cancellationToken)
    {
        if (cancellationToken.IsCancellationRequested) return Task.FromCanceled(cancellationToken);
        if (delay <= TimeSpan.Zero) return Task.CompletedTask;
        var time = World.Time;
        var entry = new DelayEntry
        {
            Unscaled = unscaled,
            Due = (unscaled ? time.RealtimeSinceStartup : time.FrameTimeSeconds) + delay.TotalSeconds,
            MinFrame = time.FrameCount + 1,
        };
        if (cancellationToken.CanBeCanceled)
        {
            // The callback runs on the cancelling thread, so it only completes the source and
            // leaves the list to RunDelays.
            entry.Registration = cancellationToken.Register(static s =>
            {
                var (e, token) = ((DelayEntry, CancellationToken))s!;
                e.Source.TrySetCanceled(token);
            }, (entry, cancellationToken));
        }
        _delays.Add(entry);
        return entry.Source.Task;
    }

    internal void RunDelays()
    {
        if (_delays.Count == 0) return;
        var time = World.Time;
        // Completing a source can run awaiting code inline, which may add a delay; its MinFrame
        // keeps it out of this pass.
        for (var i = 0; i < _delays.Count; i++)
        {
            var e = _delays[i];
            if (e.Source.Task.IsCompleted) continue;
            if (time.FrameCount < e.MinFrame) continue;
            var now = e.Unscaled ? time.RealtimeSinceStartup : time.FrameTimeSeconds;
            if (now + TimeEpsilon < e.Due) continue;
            e.Registration.Dispose();
            e.Source.TrySetResult();
        }
        _delays.RemoveAll(static e => e.Source.Task.IsCompleted);
    }

    internal Task NextFrame()
    {
        var tcs = new TaskCompletionSource();
        lock (_postGate) _nextFrame.Add(tcs);
        return tcs.Task;
    }

    internal void Post(SendOrPostCallback callback, object? state)
    {
        lock (_postGate) _posted.Add((callback, state));
        // Called after the work is queued, as PendingIo.Wait requires, and outside the lock: a
        // waiter that reads HasPostedWork holds its own gate first, so nesting the two here could
        // deadlock.
        World.PendingIo.Wake();
    }

    /// <summary>Whether work was posted for the next frame (next-frame awaits not counted: they wait for any frame).</summary>
    internal bool HasPostedWork
    {
        get { lock (_postGate) return _posted.Count > 0; }
    }

    /// <summary>Runs work posted before this call; work posted while it runs waits for the next frame.</summary>
    internal void RunPosted()
    {
        // Only the swap is locked, so other threads can post while callbacks run. Both lists are
        // emptied after use, which leaves the next swap an empty one to fill.
        lock (_postGate)
        {
            if (_posted.Count == 0 && _nextFrame.Count == 0) return;
            (_posted, _running) = (_running, _posted);
            (_nextFrame, _nextFrameRunning) = (_nextFrameRunning, _nextFrame);
        }
        for (var i = 0; i < _nextFrameRunning.Count; i++) _nextFrameRunning[i].TrySetResult();
        _nextFrameRunning.Clear();
        for (var i = 0; i < _running.Count; i++)
        {
            var (cb, state) = _running[i];
            try { cb(state); } catch (Exception e) { World.ReportError(e, null); }
        }
        _running.Clear();
    }

    /// <summary>Work posted to the main thread and next-frame awaits that wait for the next frame.</summary>
    public int PendingPostCount
    {
        get { lock (_postGate) return _posted.Count + _nextFrame.Count; }
    }

    private sealed class DelayEntry
    {
        public readonly TaskCompletionSource Source = new();
        public bool Unscaled;
        public double Due;
        public long MinFrame;
        public CancellationTokenRegistration Registration;
    }
}

/// <summary>Synchronization context of a world's main thread: posted continuations run at the start of the next frame.</summary>
public sealed class MainThreadSynchronizationContext : SynchronizationContext
{
    private readonly World _world;

    internal MainThreadSynchronizationContext(World world) => _world = world;

    internal World World => _world;

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        _world.Scheduler.Post(d, state);
    }

    /// <summary>
    /// On the main thread the callback runs inline, since waiting there would block the very thread
    /// that drains the queue. Other threads block until RunPosted reaches it and get a failure
    /// wrapped in an AggregateException.
    /// </summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (_world.IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        _world.Scheduler.Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (failure != null) throw new AggregateException(failure);
    }

    /// <summary>
    /// Sharing the instance lets await, which compares contexts by reference, recognise that it is
    /// already on this one.
    /// </summary>
    public override SynchronizationContext CreateCopy() => this;
}
