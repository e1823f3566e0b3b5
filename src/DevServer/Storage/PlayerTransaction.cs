using System.Globalization;
using System.Text;

namespace Orv.DevServer.Storage;

/// <summary>
/// One account's state and journal: read under the store's lock, written inside its open transaction; used only
/// while that work runs, on its thread.
/// </summary>
internal sealed class PlayerTransaction(DevServerDatabase database, Guid accountId)
{
    private const int LookupChunk = 256;

    private readonly string _account = DevServerDatabase.Text(accountId);

    public Guid AccountId => accountId;

    /// <summary>Refuses a write outside the transaction's own work (after it ended, or from another thread).</summary>
    private StatementCache Writes()
    {
        if (!database.InTransactionOnThisThread)
        {
            throw new InvalidOperationException("The player's transaction is not running on this thread.");
        }

        return database.Statements();
    }

    /// <summary>Refuses a read outside the work it was given to (after it ended, or from another thread).</summary>
    private StatementCache Reads()
    {
        if (!database.HeldOnThisThread)
        {
            throw new InvalidOperationException("The player's store is not held on this thread.");
        }

        return database.Statements();
    }

    /// <summary>The account's current session, or null when none is open (or the account is unknown).</summary>
    public Guid? CurrentSession() =>
        Reads().Statement("SELECT current_session FROM accounts WHERE id = $id", ("$id", _account)).ExecuteScalar() is string text
            ? Guid.Parse(text)
            : null;

    public string? ReadState() =>
        Reads().Statement("SELECT state FROM player_states WHERE account_id = $id", ("$id", _account)).ExecuteScalar() as string;

    public void WriteState(string stateJson, DateTimeOffset now) =>
        Writes().Statement(
            "INSERT INTO player_states (account_id, state, updated_at) VALUES ($id, $state, $updated) " +
            "ON CONFLICT(account_id) DO UPDATE SET state = excluded.state, updated_at = excluded.updated_at",
            ("$id", _account), ("$state", stateJson), ("$updated", DevServerDatabase.Text(now))).ExecuteNonQuery();

    /// <summary>
    /// When the server last heard from the player: the arrival of the last call journaled for this account or the
    /// start of its current session (the player's state is read only after it), whichever is later; null when
    /// neither is known. Reads are not journaled, so the session start stands for the state the game loaded.
    /// </summary>
    public DateTimeOffset? LastContact() =>
        Reads().Statement(
            "SELECT MAX(t) FROM (SELECT received_at AS t FROM (SELECT received_at FROM journal WHERE account_id = $id ORDER BY seq DESC LIMIT 1) " +
            "UNION ALL SELECT s.created_at FROM accounts a JOIN sessions s ON s.id = a.current_session WHERE a.id = $id)", ("$id", _account))
            .ExecuteScalar() is string text ? DevServerDatabase.ReadTime(text) : null;

    /// <summary>The stored result of an operation already received from this account, or null.</summary>
    public string? FindResult(Guid operationId) =>
        Reads().Statement("SELECT result FROM journal WHERE account_id = $id AND operation_id = $op",
            ("$id", _account), ("$op", DevServerDatabase.Text(operationId))).ExecuteScalar() as string;

    /// <summary>The journaled calls of those of the operations already received from this account.</summary>
    public Dictionary<Guid, JournaledCall> FindResults(IReadOnlyList<Guid> operationIds)
    {
        var statements = Reads();
        var found = new Dictionary<Guid, JournaledCall>();
        for (var start = 0; start < operationIds.Count; start += LookupChunk)
        {
            var rows = Math.Min(LookupChunk, operationIds.Count - start);
            var (sql, names) = database.Shape("find", rows, static n =>
            {
                var names = new string[n + 1];
                names[0] = "$id";
                var sql = new StringBuilder("SELECT operation_id, result, feature, name, arguments FROM journal WHERE account_id = $id AND operation_id IN (");
                for (var i = 0; i < n; i++)
                {
                    names[i + 1] = "$op" + i.ToString(CultureInfo.InvariantCulture);
                    sql.Append(i == 0 ? "" : ", ").Append(names[i + 1]);
                }

                return (sql.Append(')').ToString(), names);
            });
            var command = statements.PositionalStatement(sql, names);
            command.Parameters[0].Value = _account;
            for (var i = 0; i < rows; i++)
            {
                command.Parameters[i + 1].Value = DevServerDatabase.Text(operationIds[start + i]);
            }

            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                found[Guid.Parse(reader.GetString(0))] = new JournaledCall(reader.GetString(2), reader.GetString(3),
                    reader.IsDBNull(4) ? null : reader.GetString(4), reader.GetString(1));
            }
        }

        return found;
    }

    public void Append(Guid sessionId, string feature, string name, Guid operationId, string? argumentsJson,
        DateTimeOffset receivedAt, string resultJson) =>
        Writes().Statement(
            "INSERT INTO journal (account_id, session_id, feature, name, operation_id, arguments, received_at, result) " +
            "VALUES ($account, $session, $feature, $name, $op, $arguments, $received, $result)",
            ("$account", _account), ("$session", DevServerDatabase.Text(sessionId)), ("$feature", feature), ("$name", name),
            ("$op", DevServerDatabase.Text(operationId)), ("$arguments", argumentsJson), ("$received", DevServerDatabase.Text(receivedAt)),
            ("$result", resultJson)).ExecuteNonQuery();

    /// <summary>Adds the commands to the journal, in their order.</summary>
    /// <remarks>One prepared single-row insert per command measured faster here than multi-row inserts.</remarks>
    public void Append(IReadOnlyList<JournalRecord> records)
    {
        foreach (var record in records)
        {
            Append(record.SessionId, record.Feature, record.Name, record.OperationId, record.ArgumentsJson,
                record.ReceivedAt, record.ResultJson);
        }
    }
}
