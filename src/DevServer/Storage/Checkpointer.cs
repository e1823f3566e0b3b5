using Microsoft.Data.Sqlite;

namespace Orv.DevServer.Storage;

/// <summary>
/// Keeps the write-ahead log within its limit. A worker on a connection and thread of its own copies the log into
/// the database every few commits, so that the writer seldom waits for the disk; but only a copy on the writer's own
/// connection, made between two commits, lets the next commit start the log again from its beginning. So once the
/// log file holds half the limit, the writer finishes the copy itself (<see cref="FinishOnWriter"/>) when the worker
/// is not copying (at three quarters, after waiting for it), which costs it little since the worker has copied most. The log file is cut back whenever the log starts again,
/// so its length is what the log holds.
/// </summary>
internal sealed class Checkpointer : IDisposable
{
    private const int CommitsPerCheckpoint = 50;

    private readonly string _connectionString;
    private readonly FileInfo _log;
    private readonly long _finishAtBytes;
    private readonly SemaphoreSlim _signal = new(0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Lock _copying = new();
    private readonly Task _worker;
    private int _commits;
    private int _pending;

    /// <param name="connectionString">The store's file.</param>
    /// <param name="logPath">The write-ahead log's file.</param>
    /// <param name="finishAtBytes">Size of the log at which the writer finishes the copy itself.</param>
    public Checkpointer(string connectionString, string logPath, long finishAtBytes)
    {
        _connectionString = connectionString;
        _log = new FileInfo(logPath);
        _finishAtBytes = finishAtBytes;
        _worker = Task.Run(RunAsync);
    }

    /// <summary>Whether the writer should finish the copy now. Called by the writer, under the store's lock.</summary>
    public bool FinishDue
    {
        get
        {
            _log.Refresh();
            return _log.Exists && _log.Length >= _finishAtBytes;
        }
    }

    /// <summary>Counts a commit; called by the writer, under the store's lock.</summary>
    public void Committed()
    {
        if (++_commits < CommitsPerCheckpoint)
        {
            return;
        }

        _commits = 0;
        if (Interlocked.Exchange(ref _pending, 1) == 0)
        {
            _signal.Release();
        }
    }

    /// <summary>
    /// Copies what is left of the log on the writer's connection, unless the worker is copying now (the two would
    /// refuse each other). Called by the writer, under the store's lock, between commits.
    /// </summary>
    public void FinishOnWriter(SqliteConnection writer)
    {
        // While the worker copies, the writer goes on and finishes after a later commit, with less left to copy; at
        // three quarters of the limit it waits for the worker instead.
        if (!_copying.TryEnter())
        {
            if (_log.Length < _finishAtBytes * 3 / 2) return;
            _copying.Enter();
        }

        try
        {
            Checkpoint(writer);
        }
        finally
        {
            _copying.Exit();
        }
    }

    private static void Checkpoint(SqliteConnection connection)
    {
        using var checkpoint = connection.CreateCommand();
        checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
        checkpoint.ExecuteNonQuery();
    }

    private async Task RunAsync()
    {
        SqliteConnection? connection = null;
        try
        {
            while (true)
            {
                await _signal.WaitAsync(_stop.Token).ConfigureAwait(false);
                Volatile.Write(ref _pending, 0);
                try
                {
                    if (connection is null)
                    {
                        connection = new SqliteConnection(_connectionString);
                        connection.Open();
                    }

                    lock (_copying)
                    {
                        Checkpoint(connection);
                    }
                }
                catch (SqliteException)
                {
                    // Tried again after the next commits; the writer's own copy bounds the log meanwhile.
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Stopped.
        }
        finally
        {
            connection?.Dispose();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try
        {
            _worker.Wait(TimeSpan.FromSeconds(30));
        }
        catch (AggregateException)
        {
        }

        _stop.Dispose();
        _signal.Dispose();
    }
}
