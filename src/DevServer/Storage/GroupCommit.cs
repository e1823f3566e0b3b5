using System.Collections.Concurrent;

namespace Orv.DevServer.Storage;

/// <summary>
/// The writer of the players' batches. Requests hand their changes to <see cref="CommitAsync"/> and wait; one
/// thread takes everything handed over meanwhile and writes it in one transaction, each piece under a savepoint of
/// its own, so a commit (the log write, the lock hand-over) is paid once for many batches. A piece that throws is
/// undone alone and its caller gets the failure; the others are kept. A caller's task completes once its changes
/// are committed.
/// </summary>
internal sealed partial class DevServerDatabase
{
    private const int MaxGroup = 256;

    private readonly ConcurrentQueue<PendingWrite> _pending = new();
    private readonly SemaphoreSlim _pendingSignal = new(0);
    private readonly Lock _writerGate = new();
    private Thread? _writer;
    private volatile bool _stopWriter;

    /// <summary>How many transactions the writer committed (each holding one or more batches).</summary>
    internal long GroupCommits => Interlocked.Read(ref _groupCommits);

    private long _groupCommits;

    /// <summary>
    /// Writes <paramref name="work"/> over the account's state and journal with the next group; completes when it
    /// is committed, or fails with what <paramref name="work"/> threw (nothing of it is kept then).
    /// </summary>
    public Task CommitAsync(Guid accountId, Action<PlayerTransaction> work)
    {
        var pending = new PendingWrite(accountId, work);
        lock (_writerGate)
        {
            if (_writer is null || _stopWriter)
            {
                _stopWriter = false;
                _writer = new Thread(WriteLoop) { IsBackground = true, Name = "Orv.DevServer store writer" };
                _writer.Start();
            }

            _pending.Enqueue(pending);
        }

        _pendingSignal.Release();
        return pending.Done.Task;
    }

    /// <summary>Ends the writer thread once it has written what was handed over. Callers do not hold the store's lock.</summary>
    private void StopWriter()
    {
        Thread? writer;
        lock (_writerGate)
        {
            writer = _writer;
            _writer = null;
            _stopWriter = true;
        }

        if (writer is null) return;
        _pendingSignal.Release();
        writer.Join();
    }

    private void WriteLoop()
    {
        while (!(_stopWriter && _pending.IsEmpty))
        {
            _pendingSignal.Wait();
            if (_pending.IsEmpty) continue;
            lock (_gate)
            {
                WritePending();
                FinishCheckpointWhenDue();
            }
        }
    }

    /// <summary>Writes every piece handed over, in groups. Callers hold the store's lock.</summary>
    private void WritePending()
    {
        var group = new List<PendingWrite>(16);
        while (true)
        {
            group.Clear();
            while (group.Count < MaxGroup && _pending.TryDequeue(out var next)) group.Add(next);
            if (group.Count == 0) return;
            WriteGroup(group);
        }
    }

    private void WriteGroup(List<PendingWrite> group)
    {
        Exception? failure = null;
        var transaction = Connection().BeginTransaction();
        _transaction = transaction;
        try
        {
            foreach (var pending in group)
            {
                if (group.Count == 1)
                {
                    pending.Work(new PlayerTransaction(this, pending.AccountId));
                    continue;
                }

                transaction.Save("batch");
                try
                {
                    pending.Work(new PlayerTransaction(this, pending.AccountId));
                    transaction.Release("batch");
                }
                catch (Exception e)
                {
                    transaction.Rollback("batch");
                    transaction.Release("batch");
                    pending.Failure = e;
                    _currentSessions.Clear();
                }
            }

            transaction.Commit();
            Interlocked.Increment(ref _groupCommits);
            _checkpointer?.Committed();
        }
        catch (Exception e)
        {
            // A lone piece that threw, or a commit that failed: nothing of the group is kept.
            failure = e;
            _currentSessions.Clear();
        }
        finally
        {
            _transaction = null;
            transaction.Dispose();
        }

        foreach (var pending in group)
        {
            if ((pending.Failure ?? failure) is { } error) pending.Done.TrySetException(error);
            else pending.Done.TrySetResult();
        }
    }

    private sealed class PendingWrite(Guid accountId, Action<PlayerTransaction> work)
    {
        public Guid AccountId { get; } = accountId;
        public Action<PlayerTransaction> Work { get; } = work;
        public Exception? Failure { get; set; }
        public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
