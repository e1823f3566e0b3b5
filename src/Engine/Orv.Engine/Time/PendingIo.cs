namespace Orv.Engine;

/// <summary>
/// The work of a world that is in flight outside its frames and that no frame can hurry: a request to the server,
/// a file or a table read on a pool thread. Whoever starts such work marks it with <see cref="Begin"/> and disposes
/// the mark once the result is in hand (usually on the main thread, where the awaiting code resumes). A host that
/// steps a fake clock as fast as it can (<see cref="HeadlessOptions.WaitForPendingIo"/>) waits for that work in real
/// time instead of running frames that only spin its clock; a host at real time ignores it. Safe from any thread.
/// </summary>
public sealed class PendingIo
{
    private readonly object _gate = new();
    private int _count;
    private volatile bool _waiting;

    internal PendingIo()
    {
    }

    /// <summary>How many marks are open now.</summary>
    public int Count => Volatile.Read(ref _count);

    /// <summary>Marks work in flight until the returned mark is disposed (disposing it again does nothing).</summary>
    public IDisposable Begin()
    {
        Interlocked.Increment(ref _count);
        return new Mark(this);
    }

    private void End()
    {
        Interlocked.Decrement(ref _count);
        Wake();
    }

    /// <summary>Lets a waiting host look again (work was posted to the main thread, or a mark ended).</summary>
    internal void Wake()
    {
        // Pairs with the barrier in Wait: either the waiter sees the new work, or this sees the waiter.
        Interlocked.MemoryBarrier();
        if (!_waiting) return;
        lock (_gate) Monitor.PulseAll(_gate);
    }

    /// <summary>
    /// Waits while a mark is open and <paramref name="hasWork"/> says the main thread has nothing to run, at most
    /// <paramref name="limit"/> of real time. Whoever makes <paramref name="hasWork"/> true calls <see cref="Wake"/>
    /// after doing so.
    /// </summary>
    internal void Wait(Func<bool> hasWork, TimeSpan limit)
    {
        if (Count == 0 || hasWork()) return;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        lock (_gate)
        {
            _waiting = true;
            Interlocked.MemoryBarrier();
            try
            {
                while (Count > 0 && !hasWork())
                {
                    var left = limit - System.Diagnostics.Stopwatch.GetElapsedTime(started);
                    if (left <= TimeSpan.Zero) break;
                    Monitor.Wait(_gate, left);
                }
            }
            finally
            {
                _waiting = false;
            }
        }
    }

    private sealed class Mark(PendingIo owner) : IDisposable
    {
        private int _ended;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _ended, 1) == 0) owner.End();
        }
    }
}
