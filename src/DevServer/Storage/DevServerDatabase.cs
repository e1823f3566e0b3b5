using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Orv.DevServer.Storage;

/// <summary>
/// The server's SQLite store: accounts, sessions, each player's state and the journal of commands.
/// One connection serves the whole server, behind one lock, with its statements prepared once and reused;
/// every statement is parameterised. The journal runs in WAL mode with synchronous=NORMAL: a commit
/// survives a crash of the server process, and only an operating-system crash can lose the last few.
/// Copying the log back into the database file (a checkpoint, which waits for the disk) runs on a worker of
/// its own every few commits, so that no request waits for it; the writer finishes what the worker left between
/// two commits, so the log stays within <see cref="JournalSizeLimit"/> (see <see cref="Checkpointer"/>).
/// The batches of all players run in groups: whatever gathered while a group ran is run and committed in one
/// transaction (<see cref="CommitAsync"/>).
/// The current session of each account is kept in memory beside the table; commits made by another
/// connection to the same file (seen through PRAGMA data_version) drop that copy.
/// </summary>
internal sealed partial class DevServerDatabase
{
    public const string FileName = "devserver.db";

    /// <summary>The most the write-ahead log grows to.</summary>
    public const long JournalSizeLimit = 64L * 1024 * 1024;

    private readonly string _connectionString;
    private readonly object _gate = new();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(string Kind, int Rows), (string Sql, string[] Names)> _shapes = new();
    private readonly Dictionary<Guid, Guid?> _currentSessions = new();
    private StatementCache? _main;
    private Checkpointer? _checkpointer;
    private SqliteTransaction? _transaction;
    private long _dataVersion;

    private readonly string _path;
    private readonly long _logLimit;

    /// <param name="dataFolder">Folder of the database file.</param>
    /// <param name="logLimit">The most the write-ahead log grows to.</param>
    public DevServerDatabase(string dataFolder, long logLimit = JournalSizeLimit)
    {
        _logLimit = logLimit;
        // SQLite gives its -wal and -shm files the mode of the database file: made owner-only before it opens.
        var path = Path.Combine(dataFolder, FileName);
        _path = path;
        Security.SecretFile.OwnerOnlyFile(path, create: true);
        Security.SecretFile.OwnerOnlyFile(path + "-wal", create: false);
        Security.SecretFile.OwnerOnlyFile(path + "-shm", create: false);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = false,
            DefaultTimeout = 30,
        };
        _connectionString = builder.ToString();
        lock (_gate)
        {
            CreateSchema();
        }
    }

    /// <summary>Whether a transaction is open and the calling thread holds the store's lock.</summary>
    internal bool InTransactionOnThisThread => _transaction is not null && Monitor.IsEntered(_gate);

    /// <summary>Whether the calling thread holds the store's lock.</summary>
    internal bool HeldOnThisThread => Monitor.IsEntered(_gate);

    /// <summary>Runs <paramref name="action"/> holding the store's lock (batches handed over meanwhile wait).</summary>
    internal void WhileLocked(Action action)
    {
        lock (_gate)
        {
            action();
        }
    }

    /// <summary>Closes the connection so that the data folder can be reused by a new server.</summary>
    public void Close()
    {
        lock (_gate)
        {
            _currentSessions.Clear();
            _transaction?.Dispose();
            _transaction = null;
            _checkpointer?.Dispose();
            _checkpointer = null;
            _main?.Dispose();
            _main = null;
        }
    }

    /// <summary>The open connection (opened again when used after <see cref="Close"/>). Callers hold the lock.</summary>
    private SqliteConnection Connection() => Main().Connection;

    private StatementCache Main()
    {
        if (_main is not null)
        {
            return _main;
        }

        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        long pageSize;
        using (var pragma = connection.CreateCommand())
        {
            pragma.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON;";
            pragma.ExecuteNonQuery();
            pragma.CommandText = "PRAGMA page_size;";
            pageSize = Convert.ToInt64(pragma.ExecuteScalar(), CultureInfo.InvariantCulture);
            // The checkpointer keeps the log to half its limit (SQLite's own checkpoints on commit would collide
            // with it); whenever the log starts again its file is cut back, so the file's length is what it holds.
            pragma.CommandText = "PRAGMA wal_autocheckpoint = 0; PRAGMA journal_size_limit = 0;";
            pragma.ExecuteNonQuery();
        }

        _main = new StatementCache(connection);
        _checkpointer = new Checkpointer(_connectionString, _path + "-wal", Math.Max(8 * pageSize, _logLimit / 2));
        _dataVersion = ReadDataVersion();
        return _main;
    }

    /// <summary>The prepared statement of <paramref name="sql"/> with its parameters set. Callers hold the lock.</summary>
    internal SqliteCommand Statement(string sql, params ReadOnlySpan<(string Name, object? Value)> parameters)
    {
        var main = Main();
        main.Transaction = _transaction;
        return main.Statement(sql, parameters);
    }

    /// <summary>The writing connection's statements, in the open transaction. Callers hold the lock.</summary>
    internal StatementCache Statements()
    {
        var main = Main();
        main.Transaction = _transaction;
        return main;
    }

    /// <summary>The SQL text and parameter names of a statement over <paramref name="rows"/> rows, made once per size.</summary>
    internal (string Sql, string[] Names) Shape(string kind, int rows, Func<int, (string Sql, string[] Names)> build) =>
        _shapes.GetOrAdd((kind, rows), static (key, make) => make(key.Rows), build);

    private long ReadDataVersion()
    {
        var value = Statement("PRAGMA data_version").ExecuteScalar();
        return Convert.ToInt64(value, CultureInfo.InvariantCulture);
    }

    /// <summary>Drops the in-memory copy of the sessions when another connection committed. Callers hold the lock.</summary>
    private void RefreshCache()
    {
        Connection();
        var version = ReadDataVersion();
        if (version != _dataVersion)
        {
            _dataVersion = version;
            _currentSessions.Clear();
        }
    }

    /// <summary>Runs <paramref name="work"/> in a transaction of its own, or inside the one already open.</summary>
    private T Write<T>(Func<T> work)
    {
        lock (_gate)
        {
            if (_transaction is not null)
            {
                return work();
            }

            var transaction = Connection().BeginTransaction();
            _transaction = transaction;
            T result;
            try
            {
                result = work();
                transaction.Commit();
                _checkpointer?.Committed();
            }
            catch
            {
                _currentSessions.Clear();
                throw;
            }
            finally
            {
                _transaction = null;
                transaction.Dispose();
            }

            FinishCheckpointWhenDue();
            return result;
        }
    }

    /// <summary>Lets the checkpointer finish its copy on this connection when it is due. Callers hold the lock, between commits.</summary>
    private void FinishCheckpointWhenDue()
    {
        if (_checkpointer is { FinishDue: true } checkpointer)
        {
            checkpointer.FinishOnWriter(Connection());
        }
    }

    private void CreateSchema()
    {
        using var command = Connection().CreateCommand();
        command.CommandText = """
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

        // Stores made before secrets were salted lack the salt and bucket columns.
        var columns = new HashSet<string>(StringComparer.Ordinal);
        command.CommandText = "PRAGMA table_info(accounts)";
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                columns.Add(reader.GetString(1));
            }
        }

        var upgrade = new StringBuilder();
        if (!columns.Contains("secret_salt")) upgrade.Append("ALTER TABLE accounts ADD COLUMN secret_salt TEXT;");
        if (!columns.Contains("secret_bucket")) upgrade.Append("ALTER TABLE accounts ADD COLUMN secret_bucket TEXT;");
        upgrade.Append("CREATE INDEX IF NOT EXISTS accounts_secret_bucket ON accounts(secret_bucket);");
        upgrade.Append("CREATE INDEX IF NOT EXISTS journal_received_at ON journal(received_at);");
        upgrade.Append("CREATE INDEX IF NOT EXISTS journal_account_seq ON journal(account_id, seq);");
        command.CommandText = upgrade.ToString();
        command.ExecuteNonQuery();
    }

    internal static string Text(Guid id) => id.ToString("D");

    internal static string Text(DateTimeOffset time) => time.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);

    internal static DateTimeOffset ReadTime(string text) =>
        DateTimeOffset.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);

    /// <summary>
    /// The accounts a secret may belong to: those in its bucket, and unsalted ones (made before salting) whose
    /// hash is <paramref name="legacyHash"/>. The caller checks each against the secret.
    /// </summary>
    public IReadOnlyList<StoredSecret> SecretCandidates(string bucket, string legacyHash)
    {
        lock (_gate)
        {
            return ReadCandidates(bucket, legacyHash);
        }
    }

    private List<StoredSecret> ReadCandidates(string bucket, string legacyHash)
    {
        using var reader = Statement(
            "SELECT id, secret_salt, secret_hash FROM accounts WHERE secret_bucket = $bucket " +
            "UNION ALL SELECT id, secret_salt, secret_hash FROM accounts WHERE secret_salt IS NULL AND secret_hash = $legacy",
            ("$bucket", bucket), ("$legacy", legacyHash)).ExecuteReader();
        var found = new List<StoredSecret>();
        while (reader.Read())
        {
            found.Add(new StoredSecret(Guid.Parse(reader.GetString(0)), reader.IsDBNull(1) ? null : reader.GetString(1), reader.GetString(2)));
        }

        return found;
    }

    /// <summary>
    /// Creates an account with its first state, unless <paramref name="existing"/> finds the secret's account
    /// among the candidates read again under the store's lock (two creations with one secret give one account).
    /// </summary>
    public (Guid AccountId, bool Created) CreateAccount(string bucket, string legacyHash, string salt, string hash, string? metadataJson,
        Func<IReadOnlyList<StoredSecret>, Guid?> existing, Func<Guid, string> initialState, DateTimeOffset now) => Write(() =>
    {
        if (existing(ReadCandidates(bucket, legacyHash)) is { } found)
        {
            return (found, false);
        }

        var accountId = Guid.NewGuid();
        var state = initialState(accountId);
        Statement("INSERT INTO accounts (id, secret_hash, secret_salt, secret_bucket, created_at, metadata) VALUES ($id, $hash, $salt, $bucket, $created, $metadata)",
            ("$id", Text(accountId)), ("$hash", hash), ("$salt", salt), ("$bucket", bucket), ("$created", Text(now)),
            ("$metadata", metadataJson)).ExecuteNonQuery();
        Statement("INSERT INTO player_states (account_id, state, updated_at) VALUES ($id, $state, $updated)",
            ("$id", Text(accountId)), ("$state", state), ("$updated", Text(now))).ExecuteNonQuery();
        return (accountId, true);
    });

    /// <summary>Replaces an account's stored secret by its salted form.</summary>
    public void UpgradeSecret(Guid accountId, string bucket, string salt, string hash) => Write(() =>
        Statement("UPDATE accounts SET secret_hash = $hash, secret_salt = $salt, secret_bucket = $bucket WHERE id = $id",
            ("$hash", hash), ("$salt", salt), ("$bucket", bucket), ("$id", Text(accountId))).ExecuteNonQuery());

    /// <summary>Adds an account in the unsalted form of older stores (to test their upgrade).</summary>
    internal void AddLegacyAccount(Guid accountId, string legacyHash, DateTimeOffset now, string state) => Write(() =>
    {
        Statement("INSERT INTO accounts (id, secret_hash, created_at) VALUES ($id, $hash, $created)",
            ("$id", Text(accountId)), ("$hash", legacyHash), ("$created", Text(now))).ExecuteNonQuery();
        return Statement("INSERT INTO player_states (account_id, state, updated_at) VALUES ($id, $state, $updated)",
            ("$id", Text(accountId)), ("$state", state), ("$updated", Text(now))).ExecuteNonQuery();
    });

    public bool AccountExists(Guid accountId) => Account(accountId).Exists;

    /// <summary>The account's current session, or null when none was opened (or the account is unknown).</summary>
    public Guid? CurrentSession(Guid accountId) => Account(accountId).CurrentSession;

    /// <summary>Whether the account exists, and its current session (null when none was opened).</summary>
    public (bool Exists, Guid? CurrentSession) Account(Guid accountId)
    {
        lock (_gate)
        {
            RefreshCache();
            if (_currentSessions.TryGetValue(accountId, out var cached))
            {
                return (true, cached);
            }

            using var reader = Statement("SELECT current_session FROM accounts WHERE id = $id", ("$id", Text(accountId))).ExecuteReader();
            if (!reader.Read())
            {
                return (false, null);
            }

            Guid? session = reader.IsDBNull(0) ? null : Guid.Parse(reader.GetString(0));
            if (_transaction is null)
            {
                _currentSessions[accountId] = session;
            }

            return (true, session);
        }
    }

    /// <summary>Opens a new session, which becomes the account's current one.</summary>
    public Guid? OpenSession(Guid accountId, string? branch, string? metadataJson, DateTimeOffset now)
    {
        lock (_gate)
        {
            var sessionId = Guid.NewGuid();
            var opened = Write(() =>
            {
                _currentSessions.Remove(accountId);
                if (Statement("UPDATE accounts SET current_session = $session WHERE id = $id",
                        ("$session", Text(sessionId)), ("$id", Text(accountId))).ExecuteNonQuery() != 1)
                {
                    return false;
                }

                Statement("INSERT INTO sessions (id, account_id, branch, created_at, metadata) VALUES ($id, $account, $branch, $created, $metadata)",
                    ("$id", Text(sessionId)), ("$account", Text(accountId)), ("$branch", branch), ("$created", Text(now)),
                    ("$metadata", metadataJson)).ExecuteNonQuery();
                return true;
            });
            return opened ? sessionId : null;
        }
    }

    public string? ReadState(Guid accountId)
    {
        lock (_gate)
        {
            return Statement("SELECT state FROM player_states WHERE account_id = $id", ("$id", Text(accountId))).ExecuteScalar() as string;
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> inside one transaction over the account's state and journal; nothing of it
    /// is kept when <paramref name="work"/> throws. Other work on the store waits until it ends.
    /// </summary>
    public T InTransaction<T>(Guid accountId, Func<PlayerTransaction, T> work) =>
        Write(() => work(new PlayerTransaction(this, accountId)));

    /// <summary>Deletes up to <paramref name="maxRows"/> journal entries received before <paramref name="before"/>; returns how many.</summary>
    public int DeleteJournalBefore(DateTimeOffset before, int maxRows) => Write(() =>
        Statement("DELETE FROM journal WHERE seq IN (SELECT seq FROM journal WHERE received_at < $before ORDER BY seq LIMIT $limit)",
            ("$before", Text(before)), ("$limit", maxRows)).ExecuteNonQuery());

    /// <summary>Copies the write-ahead log into the database and empties it (after large deletes).</summary>
    public void TruncateLog()
    {
        lock (_gate)
        {
            Statement("PRAGMA wal_checkpoint(TRUNCATE)").ExecuteNonQuery();
        }
    }

    public IReadOnlyList<JournalEntry> ReadJournal(Guid accountId)
    {
        lock (_gate)
        {
            using var reader = Statement(
                "SELECT seq, account_id, session_id, feature, name, operation_id, arguments, received_at, result FROM journal WHERE account_id = $id ORDER BY seq",
                ("$id", Text(accountId))).ExecuteReader();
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
    }
}
