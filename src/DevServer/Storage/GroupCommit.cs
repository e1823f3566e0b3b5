using System.Collections.Concurrent;

namespace Orv.DevServer.Storage;

/// <summary>
/// The players' batches, run in groups. Requests hand their work to <see cref="CommitAsync"/>; the first that finds
/// no group under way runs, on its own thread and under the store's lock, everything handed over by then in one
/// transaction, each piece under a savepoint of its own, so a commit (the log write, the lock hand-over) is paid once
/// for many batches and every piece reads through the one connection's warm page cache. A piece that throws is undone
/// alone and its caller gets the failure; the others are kept. Pieces handed over while a group runs go in the next
/// group, which the runner of the last one hands to the thread pool, so its own caller's answer does not wait for it.
/// A caller's task completes, with what its work gave, once the group is committed.
/// </summary>
internal sealed partial class DevServerDatabase
{
    private const int MaxGroup = 256;

    private readonly ConcurrentQueue<PendingWrite> _pending = new();
    private int _writing;
    private long _groupCommits;

    /// <summary>How many transactions the batch writer committed (each holding one or more batches).</summary>
    internal long GroupCommits => Interlocked.Read(ref _groupCommits);

    /// <summary>
    /// Runs <paramref name="work"/> over the account's state and journal with the next group; completes with what it
    /// gave when the group is committed, or fails with what <paramref name="work"/> threw (nothing of it is kept then).
    /// </summary>
    public Task CommitAsync(Guid accountId, Action<PlayerTransaction> work) =>
        CommitAsync<object?>(accountId, unit =>
        {
            work(unit);
            return null;
        });

    /// <inheritdoc cref="CommitAsync(Guid, Action{PlayerTransaction})"/>
    public Task<T> CommitAsync<T>(Guid accountId, Func<PlayerTransaction, T> work)
    {
        var pending = new PendingWrite<T>(accountId, work);
        _pending.Enqueue(pending);
        if (Monitor.IsEntered(_gate))
        {
            // Handed over from inside the store's lock (its own transaction may be open): written once it is let go.
            ThreadPool.UnsafeQueueUserWorkItem(static database => database.WriteOneGroup(), this, preferLocal: false);
        }
        else
        {
            WriteOneGroup();
        }

        return pending.Done.Task;
    }

    /// <summary>Writes one group unless a write is under way; hands what is left to the thread pool.</summary>
    private void WriteOneGroup()
    {
        if (Interlocked.CompareExchange(ref _writing, 1, 0) != 0)
        {
            // The group under way, or the one its writer hands on, takes the piece.
            return;
        }

        try
        {
            lock (_gate)
            {
                var group = new List<PendingWrite>(16);
                while (group.Count < MaxGroup && _pending.TryDequeue(out var next)) group.Add(next);
                if (group.Count > 0) WriteGroup(group);
                FinishCheckpointWhenDue();
            }
        }
        finally
        {
            Volatile.Write(ref _writing, 0);
        }

        if (!_pending.IsEmpty)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static database => database.WriteOneGroup(), this, preferLocal: false);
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
                    pending.Run(new PlayerTransaction(this, pending.AccountId));
                    continue;
                }

                Statement("SAVEPOINT batch").ExecuteNonQuery();
                try
                {
                    pending.Run(new PlayerTransaction(this, pending.AccountId));
                    Statement("RELEASE batch").ExecuteNonQuery();
                }
                catch (Exception e)
                {
                    Statement("ROLLBACK TO batch").ExecuteNonQuery();
                    Statement("RELEASE batch").ExecuteNonQuery();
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
            pending.Complete(pending.Failure ?? failure);
        }
    }

    private abstract class PendingWrite(Guid accountId)
    {
        public Guid AccountId { get; } = accountId;
        public Exception? Failure { get; set; }

        /// <summary>Runs the work inside the group's transaction, keeping what it gave.</summary>
        public abstract void Run(PlayerTransaction unit);

        /// <summary>Completes the caller's task once the group is committed (or failed).</summary>
        public abstract void Complete(Exception? failure);
    }

    private sealed class PendingWrite<T>(Guid accountId, Func<PlayerTransaction, T> work) : PendingWrite(accountId)
    {
        private T _result = default!;

        public TaskCompletionSource<T> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public override void Run(PlayerTransaction unit) => _result = work(unit);

        public override void Complete(Exception? failure)
        {
            if (failure is not null) Done.TrySetException(failure);
            else Done.TrySetResult(_result);
        }
    }
}
