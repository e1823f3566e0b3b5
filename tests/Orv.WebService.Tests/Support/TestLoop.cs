/*
 * Gives tests a deterministic main thread: awaited work returns to a queue that RunUntil drains on
 * the calling thread, and time moves only when that queue is empty. Run and Advance are both built
 * on RunUntil. Each Step adds one frame, completes the delays that fell due and raises OnUpdate.
 * Posts and cancellations may come from other threads, so the queue is a blocking collection and
 * the timer list has a lock.
 */
using System.Collections.Concurrent;
using Orv.WebService.Abstractions;

namespace Orv.WebService.Tests.Support;

/// <summary>
/// A single-threaded main loop with a fake clock: posted continuations run on the thread that calls
/// <see cref="Run"/>; when no work is waiting the fake clock steps one frame. Real I/O completes in between.
/// </summary>
internal sealed class TestLoop : SynchronizationContext, IWebServiceClock, IFrameSignals
{
    private static readonly DateTime Epoch = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private readonly BlockingCollection<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly List<Timer> _timers = new();
    /// <summary>
    /// Guards _timers, which a cancellation callback may change from another thread.
    /// </summary>
    private readonly object _gate = new();
    private double _now;

    public TimeSpan FrameTime { get; set; } = TimeSpan.FromSeconds(1.0 / 60);

    /// <summary>
    /// The offset shifts only this wall clock, imitating a wrong device time. After 10 fake seconds
    /// with an offset of one hour it reads 01:00:10, while Now stays at 10.
    /// </summary>
    public DateTime UtcNow => Epoch.AddSeconds(_now) + DeviceClockOffset;

    public TimeSpan DeviceClockOffset { get; set; }

    public double RealtimeSeconds => _now;

    public double Now => _now;

    public int Frames { get; private set; }

    public event Action? OnUpdate;

    public event Action<bool>? OnPause;

    public void RaisePause(bool paused) => OnPause?.Invoke(paused);

    /// <summary>
    /// Only queues the callback; it runs when the loop is next pumped.
    /// </summary>
    public override void Post(SendOrPostCallback d, object? state) => _queue.Add((d, state));

    public override void Send(SendOrPostCallback d, object? state) => throw new NotSupportedException();

    /// <summary>
    /// Returning this instance keeps a copied context tied to the same queue.
    /// </summary>
    public override SynchronizationContext CreateCopy() => this;

    public Task Delay(TimeSpan delay, CancellationToken cancellationToken = default)
    {
        if (cancellationToken.IsCancellationRequested)
        {
            return Task.FromCanceled(cancellationToken);
        }

        // A zero or negative delay is due now but still completes in the next Step. Asynchronous
        // continuations make awaiting code go through the queue instead of running inside Step.
        var timer = new Timer(_now + Math.Max(0, delay.TotalSeconds), new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        lock (_gate)
        {
            _timers.Add(timer);
        }

        if (cancellationToken.CanBeCanceled)
        {
            // Removes the timer before cancelling it, so a later frame does not find it. If a
            // frame has already completed it, TrySetCanceled does nothing.
            var registration = cancellationToken.Register(() =>
            {
                lock (_gate)
                {
                    _timers.Remove(timer);
                }

                timer.Completion.TrySetCanceled(cancellationToken);
            });
            // Drops the registration once the delay ends, so a long-lived token does not collect
            // callbacks.
            timer.Completion.Task.ContinueWith(_ => registration.Dispose(), TaskScheduler.Default);
        }

        return timer.Completion.Task;
    }

    /// <summary>Runs <paramref name="body"/> on this loop until it ends; fails after <paramref name="realTimeout"/>.</summary>
    public T Run<T>(Func<Task<T>> body, TimeSpan? realTimeout = null)
    {
        Task<T>? task = null;
        RunUntil(() =>
        {
            // The body starts on the first condition check, when this context is already
            // installed, so its awaits resume on the loop.
            task ??= body();
            return task.IsCompleted;
        }, realTimeout);
        // The task is complete here, so this does not block; it rethrows the body's own exception
        // unwrapped.
        return task!.GetAwaiter().GetResult();
    }

    public void Run(Func<Task> body, TimeSpan? realTimeout = null) =>
        Run(async () =>
        {
            await body();
            return true;
        }, realTimeout);

    /// <summary>Pumps the loop until <paramref name="condition"/> holds.</summary>
    public void RunUntil(Func<bool> condition, TimeSpan? realTimeout = null)
    {
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            // This limit is in real time, 60 seconds by default, so a body that never ends fails
            // instead of hanging. It is checked between callbacks and cannot interrupt one.
            using var deadline = new CancellationTokenSource(realTimeout ?? TimeSpan.FromSeconds(60));
            while (!condition())
            {
                if (deadline.IsCancellationRequested)
                {
                    throw new TimeoutException("The loop did not reach its condition in time (fake time " + _now + " s)");
                }

                if (_queue.TryTake(out var work))
                {
                    work.Callback(work.State);
                    // Rechecks the condition after each callback, and time stands still while work
                    // is waiting.
                    continue;
                }

                Step();
                // Waits up to one real millisecond, giving real I/O a chance to post its result
                // before the next frame.
                if (_queue.TryTake(out work, 1))
                {
                    work.Callback(work.State);
                }
            }

            // Runs what is still queued, so leftovers do not leak into the next call. This happens
            // even if the condition held from the start.
            while (_queue.TryTake(out var rest))
            {
                rest.Callback(rest.State);
            }
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }

    /// <summary>Advances the fake clock by whole frames, running due timers and queued work.</summary>
    public void Advance(TimeSpan span)
    {
        var until = _now + span.TotalSeconds;
        RunUntil(() =>
        {
            // Time moves in whole frames and may overshoot: with 10 ms frames, advancing 25 ms
            // takes three and ends at 30 ms. The tolerance absorbs rounding from repeated
            // addition.
            if (_now >= until - 1e-9)
            {
                return _queue.Count == 0;
            }

            return false;
        });
    }

    private void Step()
    {
        _now += FrameTime.TotalSeconds;
        Frames++;
        List<Timer> due;
        lock (_gate)
        {
            // Due timers leave the list under the lock but are completed outside it, earliest
            // first.
            due = _timers.Where(t => t.Due <= _now + 1e-9).OrderBy(t => t.Due).ToList();
            foreach (var timer in due)
            {
                _timers.Remove(timer);
            }
        }

        foreach (var timer in due)
        {
            timer.Completion.TrySetResult();
        }

        // Comes after the timers complete, yet before code awaiting them on this loop resumes,
        // since that code is still queued.
        OnUpdate?.Invoke();
    }

    private sealed record Timer(double Due, TaskCompletionSource Completion);
}
