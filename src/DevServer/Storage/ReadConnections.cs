using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Orv.DevServer.Storage;

/// <summary>
/// Connections that only read, so a batch reads its player's rows while the writer commits: in WAL mode readers and
/// the one writer do not wait for each other. Each reads the last committed state; a player's batches run one at a
/// time and each is committed before the next starts, so a batch always sees its predecessor.
/// </summary>
internal sealed partial class DevServerDatabase
{
    private readonly ConcurrentBag<StatementCache> _readers = new();
    private int _readerGeneration;

    /// <summary>Reads the account's rows on a reading connection, without the store's lock.</summary>
    public T Read<T>(Guid accountId, Func<PlayerTransaction, T> work)
    {
        var generation = Volatile.Read(ref _readerGeneration);
        var reader = RentReader();
        try
        {
            return work(new PlayerTransaction(this, accountId, reader));
        }
        finally
        {
            reader.Renter = 0;
            if (generation == Volatile.Read(ref _readerGeneration)) _readers.Add(reader);
            else reader.Dispose();
        }
    }

    private StatementCache RentReader()
    {
        if (!_readers.TryTake(out var reader))
        {
            var connection = new SqliteConnection(_connectionString);
            connection.Open();
            using (var pragma = connection.CreateCommand())
            {
                pragma.CommandText = "PRAGMA query_only = ON;";
                pragma.ExecuteNonQuery();
            }

            reader = new StatementCache(connection);
        }

        reader.Renter = Environment.CurrentManagedThreadId;
        return reader;
    }

    /// <summary>Closes the reading connections in the pool; those rented now are closed when given back.</summary>
    private void CloseReaders()
    {
        Interlocked.Increment(ref _readerGeneration);
        while (_readers.TryTake(out var reader)) reader.Dispose();
    }
}
