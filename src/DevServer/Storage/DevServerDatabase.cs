using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Orv.DevServer.Storage;

/// <summary>One command as the journal keeps it.</summary>
public sealed record JournalEntry(
    long Sequence,
    Guid AccountId,
    Guid SessionId,
    string Feature,
    string Name,
    Guid OperationId,
    string? ArgumentsJson,
    DateTimeOffset ReceivedAt,
    string ResultJson);

/// <summary>
/// The server's SQLite store: accounts, sessions, each player's state and the journal of commands.
/// Every statement is parameterised; a connection is opened per unit of work.
/// </summary>
internal sealed class DevServerDatabase
{
    public const string FileName = "devserver.db";

    private readonly string _connectionString;

    public DevServerDatabase(string dataFolder)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dataFolder, FileName),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        };
        _connectionString = builder.ToString();
        CreateSchema();
    }

    /// <summary>Releases pooled connections so that the data folder can be reused by a new server.</summary>
    public void Close()
    {
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA foreign_keys = ON;";
        pragma.ExecuteNonQuery();
        return connection;
    }

    private void CreateSchema()
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = """
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS accounts (
                id TEXT PRIMARY KEY,
                secret_hash TEXT NOT NULL UNIQUE,
                created_at TEXT NOT NULL,
                metadata TEXT,
                current_session TEXT
            );
            CREATE TABLE IF NOT EXISTS sessions (
                id TEXT PRIMARY KEY,
                account_id TEXT NOT NULL REFERENCES accounts(id),
                branch TEXT,
                created_at TEXT NOT NULL,
                metadata TEXT
            );
            CREATE TABLE IF NOT EXISTS player_states (
                account_id TEXT PRIMARY KEY REFERENCES accounts(id),
                state TEXT NOT NULL,
                updated_at TEXT NOT NULL
            );
            CREATE TABLE IF NOT EXISTS journal (
                seq INTEGER PRIMARY KEY AUTOINCREMENT,
                account_id TEXT NOT NULL REFERENCES accounts(id),
                session_id TEXT NOT NULL,
                feature TEXT NOT NULL,
                name TEXT NOT NULL,
                operation_id TEXT NOT NULL,
                arguments TEXT,
                received_at TEXT NOT NULL,
                result TEXT NOT NULL,
                UNIQUE (account_id, operation_id)
            );
            """;
        command.ExecuteNonQuery();
    }

    private static string Text(Guid id) => id.ToString("D");

    private static string Text(DateTimeOffset time) => time.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);

    private static DateTimeOffset ReadTime(string text) =>
        DateTimeOffset.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction? transaction, string sql,
        params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }

        return command;
    }

    /// <summary>
    /// Finds the account of a secret, or creates it with its first state. Creating twice with the same
    /// secret gives the same account.
    /// </summary>
    public (Guid AccountId, bool Created) CreateOrGetAccount(string secretHash, string? metadataJson,
        Func<Guid, string> initialState, DateTimeOffset now)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        using (var find = Command(connection, transaction, "SELECT id FROM accounts WHERE secret_hash = $hash",
                   ("$hash", secretHash)))
        {
            if (find.ExecuteScalar() is string existing)
            {
                transaction.Commit();
                return (Guid.Parse(existing), false);
            }
        }

        var accountId = Guid.NewGuid();
        var state = initialState(accountId);
        using (var insert = Command(connection, transaction,
                   "INSERT INTO accounts (id, secret_hash, created_at, metadata) VALUES ($id, $hash, $created, $metadata)",
                   ("$id", Text(accountId)), ("$hash", secretHash), ("$created", Text(now)), ("$metadata", metadataJson)))
        {
            insert.ExecuteNonQuery();
        }

        using (var insertState = Command(connection, transaction,
                   "INSERT INTO player_states (account_id, state, updated_at) VALUES ($id, $state, $updated)",
                   ("$id", Text(accountId)), ("$state", state), ("$updated", Text(now))))
        {
            insertState.ExecuteNonQuery();
        }

        transaction.Commit();
        return (accountId, true);
    }

    public Guid? FindAccountBySecret(string secretHash)
    {
        using var connection = Open();
        using var find = Command(connection, null, "SELECT id FROM accounts WHERE secret_hash = $hash", ("$hash", secretHash));
        return find.ExecuteScalar() is string id ? Guid.Parse(id) : null;
    }

    public bool AccountExists(Guid accountId)
    {
        using var connection = Open();
        using var find = Command(connection, null, "SELECT 1 FROM accounts WHERE id = $id", ("$id", Text(accountId)));
        return find.ExecuteScalar() is not null;
    }

    /// <summary>Opens a new session, which becomes the account's current one.</summary>
    public Guid? OpenSession(Guid accountId, string? branch, string? metadataJson, DateTimeOffset now)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        var sessionId = Guid.NewGuid();
        using (var update = Command(connection, transaction, "UPDATE accounts SET current_session = $session WHERE id = $id",
                   ("$session", Text(sessionId)), ("$id", Text(accountId))))
        {
            if (update.ExecuteNonQuery() != 1)
            {
                return null;
            }
        }

        using (var insert = Command(connection, transaction,
                   "INSERT INTO sessions (id, account_id, branch, created_at, metadata) VALUES ($id, $account, $branch, $created, $metadata)",
                   ("$id", Text(sessionId)), ("$account", Text(accountId)), ("$branch", branch), ("$created", Text(now)),
                   ("$metadata", metadataJson)))
        {
            insert.ExecuteNonQuery();
        }

        transaction.Commit();
        return sessionId;
    }

    /// <summary>The account's current session, or null when none was opened (or the account is unknown).</summary>
    public Guid? CurrentSession(Guid accountId)
    {
        using var connection = Open();
        using var find = Command(connection, null, "SELECT current_session FROM accounts WHERE id = $id", ("$id", Text(accountId)));
        return find.ExecuteScalar() is string id ? Guid.Parse(id) : null;
    }

    public string? ReadState(Guid accountId)
    {
        using var connection = Open();
        using var find = Command(connection, null, "SELECT state FROM player_states WHERE account_id = $id", ("$id", Text(accountId)));
        return find.ExecuteScalar() as string;
    }

    /// <summary>Runs <paramref name="work"/> inside one transaction over the account's state and journal.</summary>
    public T InTransaction<T>(Guid accountId, Func<PlayerTransaction, T> work)
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        var unit = new PlayerTransaction(connection, transaction, accountId);
        var result = work(unit);
        transaction.Commit();
        return result;
    }

    public IReadOnlyList<JournalEntry> ReadJournal(Guid accountId)
    {
        using var connection = Open();
        using var command = Command(connection, null,
            "SELECT seq, account_id, session_id, feature, name, operation_id, arguments, received_at, result FROM journal WHERE account_id = $id ORDER BY seq",
            ("$id", Text(accountId)));
        using var reader = command.ExecuteReader();
        var entries = new List<JournalEntry>();
        while (reader.Read())
        {
            entries.Add(new JournalEntry(
                reader.GetInt64(0),
                Guid.Parse(reader.GetString(1)),
                Guid.Parse(reader.GetString(2)),
                reader.GetString(3),
                reader.GetString(4),
                Guid.Parse(reader.GetString(5)),
                reader.IsDBNull(6) ? null : reader.GetString(6),
                ReadTime(reader.GetString(7)),
                reader.GetString(8)));
        }

        return entries;
    }

    /// <summary>One account's state and journal inside an open transaction.</summary>
    internal sealed class PlayerTransaction(SqliteConnection connection, SqliteTransaction transaction, Guid accountId)
    {
        public Guid AccountId => accountId;

        public string? ReadState()
        {
            using var find = Command(connection, transaction, "SELECT state FROM player_states WHERE account_id = $id",
                ("$id", Text(accountId)));
            return find.ExecuteScalar() as string;
        }

        public void WriteState(string stateJson, DateTimeOffset now)
        {
            using var upsert = Command(connection, transaction,
                "INSERT INTO player_states (account_id, state, updated_at) VALUES ($id, $state, $updated) " +
                "ON CONFLICT(account_id) DO UPDATE SET state = excluded.state, updated_at = excluded.updated_at",
                ("$id", Text(accountId)), ("$state", stateJson), ("$updated", Text(now)));
            upsert.ExecuteNonQuery();
        }

        /// <summary>The stored result of an operation already received from this account, or null.</summary>
        public string? FindResult(Guid operationId)
        {
            using var find = Command(connection, transaction,
                "SELECT result FROM journal WHERE account_id = $id AND operation_id = $op",
                ("$id", Text(accountId)), ("$op", Text(operationId)));
            return find.ExecuteScalar() as string;
        }

        public void Append(Guid sessionId, string feature, string name, Guid operationId, string? argumentsJson,
            DateTimeOffset receivedAt, string resultJson)
        {
            using var insert = Command(connection, transaction,
                "INSERT INTO journal (account_id, session_id, feature, name, operation_id, arguments, received_at, result) " +
                "VALUES ($account, $session, $feature, $name, $op, $arguments, $received, $result)",
                ("$account", Text(accountId)), ("$session", Text(sessionId)), ("$feature", feature), ("$name", name),
                ("$op", Text(operationId)), ("$arguments", argumentsJson), ("$received", Text(receivedAt)),
                ("$result", resultJson));
            insert.ExecuteNonQuery();
        }
    }
}
