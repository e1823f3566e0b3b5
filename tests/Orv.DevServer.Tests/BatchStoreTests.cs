/*
 * Covers how the development server stores batches of calls. The first class goes through a
 * running server: it logs in, posts batches and compares the answers with the journal and the
 * player state. The second class drives DevServerDatabase directly in a temporary folder to check
 * group commits, rollback of a single failing unit and the size of the write-ahead log. An
 * operation id identifies a call across batches, so repeats are recognised by it.
 */
using System.Text.Json;
using ApiGateway.Api.Feature;
using Microsoft.Data.Sqlite;
using Orv.DevServer.Storage;

namespace Orv.DevServer.Tests;

/// <summary>The store behind the batch route: large batches, repeated operations and changes made beside the server.</summary>
public sealed class BatchStoreTests
{
    [Fact]
    public async Task A_large_batch_mixing_repeated_and_new_operations_runs_each_once_and_journals_in_order()
    {
        // The limit is raised to leave room for the mixed batch of 600 calls.
        await using var server = await TestServer.StartAsync(o => o.MaxBatchRequests = 700);
        var runs = new Dictionary<string, int>();
        server.Host.Features.Register("counter", "bump", call =>
        {
            var key = call.Request.OperationId.ToString("N");
            // The handler counts its own runs per operation, so a repeat that is executed again
            // shows up as 2.
            runs[key] = runs.GetValueOrDefault(key) + 1;
            return FeatureResult.Success(JsonSerializer.SerializeToElement(new { key, n = call.ReadArguments<JsonElement>().GetProperty("n").GetInt32() }));
        });
        var (token, session) = await server.LoginAsync();
        RpcRequest Bump(int n) => new(Guid.NewGuid(), "counter", "bump", new { n });

        var earlier = Enumerable.Range(0, 300).Select(Bump).ToArray();
        var first = await server.BatchAsync(token, earlier);
        Assert.True(first.IsSuccess);

        // Old and new operations interleaved, more of them than one statement takes.
        var fresh = Enumerable.Range(300, 300).Select(Bump).ToArray();
        // Each pair puts the new call first: the batch starts with n = 300, 0, 301, 1. The old
        // call i therefore sits at index 2 * i + 1, which the comparison below uses.
        var mixed = earlier.Zip(fresh, (old, neu) => new[] { neu, old }).SelectMany(pair => pair).ToArray();
        var second = await server.BatchAsync(token, mixed);

        Assert.True(second.IsSuccess);
        Assert.Equal(mixed.Select(r => r.OperationId), second.Value.Responses.Select(r => r.OperationId));
        Assert.All(runs.Values, count => Assert.Equal(1, count));
        Assert.Equal(600, runs.Count);
        for (var i = 0; i < earlier.Length; i++)
        {
            // The raw text is compared, so a repeated call must return the same JSON as the first
            // time, not merely an equivalent one.
            Assert.Equal(first.Value.Responses[i].Result.Value.GetRawText(), second.Value.Responses[2 * i + 1].Result.Value.GetRawText());
        }

        var journal = server.Host.ReadJournal(session.UserId);
        // Repeats add no journal entry: the first 300 calls come in their order, followed by the
        // 300 new ones.
        Assert.Equal(earlier.Concat(fresh).Select(r => r.OperationId), journal.Select(e => e.OperationId));
        // Entry 450 is the new call at position 150, whose n is 300 + 150 = 450.
        Assert.Equal(450, JsonDocument.Parse(journal[450].ArgumentsJson!).RootElement.GetProperty("n").GetInt32());
        Assert.All(journal, e => Assert.Equal(session.SessionId, e.SessionId));
    }

    [Fact]
    public async Task A_batch_whose_handler_fails_midway_keeps_earlier_state_changes_and_journals_every_call()
    {
        await using var server = await TestServer.StartAsync();
        server.Host.Features.Register("t", "rename", call =>
        {
            _ = call.State.Read();
            // Writing back the state just read changes nothing in content but still exercises the
            // write path between two failing calls.
            call.State.ReplaceJson(call.State.Json);
            return FeatureResult.Success();
        });
        server.Host.Features.Register("t", "broken", call =>
        {
            // The invalid state is written before the exception, so it would remain stored if the
            // failed call were not undone.
            call.State.ReplaceJson("""{"not":"a state"}""");
            throw new InvalidOperationException("fails after writing");
        });
        var (token, session) = await server.LoginAsync();
        var stored = server.Host.ReadPlayerState(session.UserId);

        var result = await server.BatchAsync(token,
            new RpcRequest(Guid.NewGuid(), "t", "broken", null),
            new RpcRequest(Guid.NewGuid(), "t", "rename", null),
            new RpcRequest(Guid.NewGuid(), "t", "broken", null));

        Assert.True(result.IsSuccess);
        // The batch as a whole succeeds; a failure is reported only in the answer of its own call,
        // and null marks the one without an error.
        Assert.Equal(["internalError", null, "internalError"], result.Value.Responses.Select(r => r.Result._error?.Code));
        Assert.Equal(3, server.Host.ReadJournal(session.UserId).Count);
        using var before = JsonDocument.Parse(stored!);
        using var after = JsonDocument.Parse(server.Host.ReadPlayerState(session.UserId)!);
        // The states are compared as JSON, so a difference in formatting or property order does
        // not matter.
        Assert.True(JsonElement.DeepEquals(before.RootElement, after.RootElement));
    }

    [Fact]
    public async Task A_session_ended_by_another_connection_to_the_store_is_seen_by_the_next_batch()
    {
        await using var server = await TestServer.StartAsync();
        var (token, session) = await server.LoginAsync();
        // A successful batch comes first, so the server has already used this session before it is
        // ended from outside.
        Assert.True((await server.BatchAsync(token, TestServer.GetState(), new RpcRequest(Guid.NewGuid(), "x", "y", null))).IsSuccess);

        var file = Path.Combine(server.Options.DataFolder, DevServerDatabase.FileName);
        // With pooling off, disposing this connection really closes the database file before the
        // server is asked again.
        await using (var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString()))
        {
            await other.OpenAsync();
            await using var update = other.CreateCommand();
            update.CommandText = "UPDATE accounts SET current_session = NULL WHERE id = $id";
            update.Parameters.AddWithValue("$id", session.UserId.ToString("D"));
            // Exactly one changed row proves that the id format matched; otherwise the refusal
            // below would not be tested.
            Assert.Equal(1, await update.ExecuteNonQueryAsync());
        }

        var refused = await server.PostRawAsync("/rpc/batch",
            """{"timestamp":"2026-05-01T12:00:00Z","requests":[{"operationId":"0b8c6f43-7d0e-4d4c-9d55-0a3f1f6a2c11","feature":"x","name":"y"}]}""",
            token);
        Assert.Equal("unauthorized", TestServer.ErrorCode(refused));
        // The journal still holds a single entry, so the refused batch added none.
        Assert.Single(server.Host.ReadJournal(session.UserId));
    }
}

/// <summary>The store's writer and its write-ahead log, on a store of their own.</summary>
public sealed class StoreWriterTests : IDisposable
{
    private static readonly DateTimeOffset Now = new(2026, 5, 1, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// xUnit creates a new instance for each test, so each one works in a folder of its own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orv-devserver-tests", Guid.NewGuid().ToString("N"));

    public StoreWriterTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // Pooled connections keep the database file open, which on Windows would stop the folder
        // from being deleted.
        SqliteConnection.ClearAllPools();
        try
        {
            // A folder that is still in use is left behind; an IOException here must not fail a
            // test that has passed.
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Creates an account whose state starts as n = 0, the value the rollback check looks for. A
    /// new GUID fills the identifying arguments, so two accounts in one store do not share them.
    /// </summary>
    private static Guid Account(DevServerDatabase store)
    {
        var secret = Guid.NewGuid().ToString("D");
        return store.CreateAccount(secret, secret, "salt", secret, null, _ => null, _ => """{"n":0}""", Now).AccountId;
    }

    private static JournalRecord Record(string name) => new(Guid.NewGuid(), "t", name, Guid.NewGuid(), null, Now, "{}");

    [Fact]
    public async Task Batches_handed_over_together_are_committed_together_and_a_failing_one_is_undone_alone()
    {
        var store = new DevServerDatabase(_folder);
        try
        {
            var (a, b) = (Account(store), Account(store));
            Task first = null!, failing = null!, last = null!;
            // All three units are queued while the store is locked, so the writer finds them
            // together. They are awaited only after the callback has returned.
            store.WhileLocked(() =>
            {
                first = store.CommitAsync(a, unit => unit.WriteState("""{"n":1}""", Now));
                failing = store.CommitAsync(b, unit =>
                {
                    // Both a state and a journal entry are written before the exception, so the
                    // undo has to cover both.
                    unit.WriteState("""{"n":2}""", Now);
                    unit.Append([Record("lost")]);
                    throw new InvalidOperationException("refused midway");
                });
                last = store.CommitAsync(b, unit => unit.Append([Record("kept")]));
            });

            await first;
            await last;
            // The exception reaches only the caller of the failing unit; the other two tasks
            // complete normally.
            Assert.Equal("refused midway", (await Assert.ThrowsAsync<InvalidOperationException>(() => failing)).Message);
            Assert.Equal(1, store.GroupCommits);
            Assert.Equal("""{"n":1}""", store.ReadState(a));
            Assert.Equal("""{"n":0}""", store.ReadState(b));
            // The last unit belongs to the same account as the failed one and is kept, so the undo
            // stops at the failing unit and not at its account.
            Assert.Equal(["kept"], store.ReadJournal(b).Select(e => e.Name));
        }
        finally
        {
            store.Close();
        }
    }

    [Fact]
    public async Task Under_steady_writes_the_write_ahead_log_stays_within_its_limit()
    {
        const long limit = 1024 * 1024;
        var store = new DevServerDatabase(_folder, limit);
        try
        {
            var account = Account(store);
            var log = new FileInfo(Path.Combine(_folder, DevServerDatabase.FileName + "-wal"));
            // The padding makes each state more than 2,000 characters long, so 1,500 commits write
            // far more than the limit of 1,048,576 bytes.
            var state = JsonSerializer.Serialize(new { n = 1, pad = new string('x', 2000) });
            long largest = 0;
            for (var i = 0; i < 1500; i++)
            {
                await store.CommitAsync(account, unit =>
                {
                    unit.WriteState(state, Now);
                    unit.Append([Record("step")]);
                });
                // FileInfo caches its values, so without a refresh the length would not change
                // between rounds. The lower bound of 1 in the final check ensures that the log was
                // seen at all.
                log.Refresh();
                largest = Math.Max(largest, log.Exists ? log.Length : 0);
            }

            // Some 15 MB went through the log, which never held more than its limit.
            Assert.InRange(largest, 1, limit);
        }
        finally
        {
            store.Close();
        }
    }
}
