using Microsoft.Data.Sqlite;

namespace Orv.DevServer.Storage;

/// <summary>Checkpoints the log on a connection and thread of its own, once enough commits gathered.</summary>
internal sealed class Checkpointer : IDisposable
{
    public const int FallbackPages = 50_000;
    private const int CommitsPerCheckpoint = 50;

    private readonly string _connectionString;
    private readonly SemaphoreSlim _signal = new(0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _worker;
    private int _commits;
    private int _pending;

    public Checkpointer(string connectionString)
    {
        _connectionString = connectionString;
        _worker = Task.Run(RunAsync);
    }

    /// <summary>Counts a commit; called under the store's lock.</summary>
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

                    using var checkpoint = connection.CreateCommand();
                    checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
                    checkpoint.ExecuteNonQuery();
                }
                catch (SqliteException)
                {
                    // Tried again after the next commits; the connection's own limit bounds the log meanwhile.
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
