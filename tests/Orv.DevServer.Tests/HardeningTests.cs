/*
 * Checks the rules that guard stored data and repeated or odd requests: operation ids, argument
 * comparison, file permissions, secret hashes, journal pruning and key files. Part of the tests
 * send HTTP calls and then look at the journal or the files on disk, while others use the database
 * or the key file code directly. Where a test shares a folder with a server, it closes its own
 * store before the server starts and reopens it only after the server is disposed. Handlers that
 * count their runs show whether a call was really carried out or only answered.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using ApiGateway.Api;
using ApiGateway.Api.Common;
using ApiGateway.Api.Feature;
using ApiGateway.Api.Session;
using StateFusion.View.Rpc;

namespace Orv.DevServer.Tests;

public sealed class HardeningTests
{
    [Fact]
    public async Task A_reused_operation_id_on_a_different_call_is_refused_and_not_run()
    {
        await using var server = await TestServer.StartAsync();
        var runs = server.RegisterCounter();
        var (token, session) = await server.LoginAsync();
        var bump = new RpcRequest(Guid.NewGuid(), "counter", "bump", JsonSerializer.SerializeToElement(new { by = 1 }));
        await server.BatchAsync(token, bump);

        // Keeps the state call's feature and name but takes the id of the finished bump. The id
        // alone must not bring back bump's stored answer.
        var reusedByGetState = TestServer.GetState() with { OperationId = bump.OperationId };
        // Here only the value of by differs, 2 instead of 1, so the arguments must be part of what
        // makes two calls the same.
        var otherArguments = bump with { Arguments = JsonSerializer.SerializeToElement(new { by = 2 }) };
        var answers = new[] { await server.BatchAsync(token, reusedByGetState), await server.BatchAsync(token, otherArguments) };

        foreach (var answer in answers)
        {
            // The conflict is the result of the one call, inside a batch that was itself accepted;
            // answer.Value could not be read otherwise.
            var result = Assert.Single(answer.Value.Responses).Result;
            Assert.False(result.IsSuccess);
            Assert.Equal("operationIdConflict", result.Error.Code);
        }
        Assert.Equal(1, runs());
        // The single entry belongs to the first bump, so refused calls are not journaled.
        Assert.Single(server.Host.ReadJournal(session.UserId));
    }

    [Theory]
    [InlineData("""{"by":1,"tag":"a"}""", "{ \"tag\" : \"a\" ,\n  \"by\" : 1 }", true)]
    [InlineData("""{"by":1,"tags":["a","b"]}""", """{"tags":[ "a", "b" ],"by":1.0}""", true)]
    [InlineData("""{"tag":"A"}""", """{"tag":"\u0041"}""", true)]
    [InlineData("""{"by":1}""", """{"by":2}""", false)]
    [InlineData("""{"tags":["a","b"]}""", """{"tags":["b","a"]}""", false)]
    [InlineData("""{"by":1}""", """{"by":1,"more":true}""", false)]
    public async Task A_repeated_operation_is_the_same_call_when_its_arguments_are_the_same_json_value(string first, string repeat, bool same)
    {
        await using var server = await TestServer.StartAsync();
        var runs = server.RegisterCounter();
        var (token, session) = await server.LoginAsync();
        var id = Guid.NewGuid();
        // The body is put together as text because a serializer would even out the spacing, number
        // forms and escapes that the rows differ in. Ordinal replacement respects case, so "ID"
        // does not touch "operationId", and the arguments go in last so that their text is not
        // searched for it.
        string Batch(string arguments) =>
            """{"timestamp":"2026-05-01T12:00:00Z","requests":[{"operationId":"ID","feature":"counter","name":"bump","arguments":ARGS}]}"""
                .Replace("ID", id.ToString("D"), StringComparison.Ordinal).Replace("ARGS", arguments, StringComparison.Ordinal);

        var answer = await server.PostRawAsync("/rpc/batch", Batch(first), token);
        var again = await server.PostRawAsync("/rpc/batch", Batch(repeat), token);

        var result = again.GetProperty("value").GetProperty("responses")[0].GetProperty("result");
        if (same)
        {
            Assert.Equal(answer.GetProperty("value").GetProperty("responses")[0].GetProperty("result").GetRawText(), result.GetRawText());
        }
        else
        {
            Assert.Equal("operationIdConflict", result.GetProperty("error").GetProperty("code").GetString());
        }

        // The count is 1 for every row: an equal repeat gets the first answer again, and a
        // different one is refused before its handler runs.
        Assert.Equal(1, runs());
        Assert.Single(server.Host.ReadJournal(session.UserId));
    }

    [Fact]
    public async Task Configuration_addresses_use_the_servers_own_address_whatever_the_host_header()
    {
        await using var server = await TestServer.StartAsync();
        var secret = Guid.NewGuid().ToString("D");
        // Account creation already answers with a usable token, so no separate issue call is
        // needed before the session.
        var token = await server.CreateAccountAsync(secret);
        using var request = new HttpRequestMessage(HttpMethod.Post, "/rpc/session/initSession")
        {
            Content = new StringContent("""{"branch":"trunk"}""", Encoding.UTF8, "application/json"),
        };
        // The request still goes to the test server, but names another host. Addresses built from
        // this header would send the client there for its configuration.
        request.Headers.Host = "evil.example";
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        request.Headers.Add("X-Application-Version", TestServer.Version);
        request.Headers.Add("X-Application-Platform", TestServer.Platform);
        using var response = await server.Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        var session = JsonSerializer.Deserialize<ApiResult<ApiGatewayError, InitSessionResponse>>(text, ApiJson.SerializerOptions)!;

        Assert.True(session.IsSuccess, text);
        Assert.DoesNotContain("evil.example", text);
        var archive = session.Value.ConfigIndex.ConfigArchive!.Url;
        // Authority is host and port together, so the archive address must match the server's own
        // in both.
        Assert.Equal(server.Host.BaseAddress.Authority, archive.Authority);
    }

    [Fact]
    public async Task The_server_leaves_the_processes_termination_signals_to_its_owner()
    {
        // A console lifetime would take SIGTERM and Ctrl+C over and stop only the server, so a game hosting it in
        // process would keep running without its server.
        await using var server = await TestServer.StartAsync();
        // IsType wants exactly this class, so a derived or different lifetime fails.
        Assert.IsType<OwnerLifetime>(server.Host.Lifetime);
    }

    [Fact]
    public async Task The_data_folder_and_the_database_files_are_the_owners_alone()
    {
        // Unix file modes do not exist on Windows, where reading them throws, so the test ends
        // there.
        if (OperatingSystem.IsWindows()) return;
        await using var server = await TestServer.StartAsync();
        // The login writes to the database, so that its files exist before they are listed.
        await server.LoginAsync();
        const UnixFileMode group = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute;
        const UnixFileMode other = UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        // The mask drops the owner's bits and keeps the rest. Mode 700 leaves nothing and passes,
        // while 750 leaves read and execute for the group and fails.
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(server.Host.DataFolder) & (group | other));
        foreach (var file in Directory.GetFiles(server.Host.DataFolder, "devserver.db*"))
        {
            Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(file) & (group | other));
        }
        // The write-ahead log holds recent rows too. Finding it here makes sure that the loop
        // above checked it along with the main database file.
        Assert.Contains(Directory.GetFiles(server.Host.DataFolder), f => f.EndsWith("devserver.db-wal", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Secrets_are_stored_salted_and_slow_and_an_unsalted_account_still_logs_in_and_is_moved()
    {
        var folder = Path.Combine(Path.GetTempPath(), "orv-devserver-tests", Guid.NewGuid().ToString("N"), "data");
        Directory.CreateDirectory(folder);
        var legacySecret = Guid.NewGuid().ToString("D");
        var legacyId = Guid.NewGuid();
        // Puts an account with an unsalted hash into the folder before any server sees it, then
        // closes the store so that the server can open the same files.
        var store = new Storage.DevServerDatabase(folder);
        store.AddLegacyAccount(legacyId, Security.AccountSecrets.LegacyHash(legacySecret), DateTimeOffset.UtcNow, "{}");
        store.Close();

        await using (var server = await TestServer.StartAsync(o => o.DataFolder = folder))
        {
            // Logs in against the unsalted hash. The same login has to replace it with a salted
            // one, which is checked once the server has stopped.
            var session = await server.InitSessionAsync(await server.IssueTokenAsync(legacySecret));
            Assert.Equal(legacyId, session.UserId);
            var fresh = Guid.NewGuid().ToString("D");
            var other = Guid.NewGuid().ToString("D");
            var first = (await server.LoginAsync(fresh)).Session.UserId;
            await server.LoginAsync(other);
            // A salted hash differs for each account, so an existing one cannot be found by
            // hashing the secret again and comparing. Creation has to verify the secret against
            // stored rows, and the unchanged user id shows that it found the right one.
            await server.CreateAccountAsync(fresh);
            Assert.Equal(first, (await server.InitSessionAsync(await server.IssueTokenAsync(fresh))).UserId);
        }

        store = new Storage.DevServerDatabase(folder);
        try
        {
            var legacyHash = Security.AccountSecrets.LegacyHash(legacySecret);
            var all = store.SecretCandidates("", legacyHash);
            Assert.Empty(all); // no account keeps the unsalted hash after its login
        }
        finally
        {
            store.Close();
        }

        // The unsalted hash is gone by now, so this login can succeed only through the salted one.
        await using (var again = await TestServer.StartAsync(o => o.DataFolder = folder))
        {
            Assert.Equal(legacyId, (await again.InitSessionAsync(await again.IssueTokenAsync(legacySecret))).UserId);
        }

        // Reads the table with plain SQL, so that the check does not depend on the store's own
        // methods.
        using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(folder, "devserver.db"));
        db.Open();
        using var read = db.CreateCommand();
        read.CommandText = "SELECT secret_salt, secret_hash FROM accounts";
        var rows = new List<(string Salt, string Hash)>();
        using (var reader = read.ExecuteReader())
        {
            while (reader.Read()) rows.Add((reader.GetString(0), reader.GetString(1)));
        }
        // Three rows stand for the unsalted account, fresh and other; creating fresh a second time
        // added none. Three different salts show that no two accounts share one.
        Assert.Equal(3, rows.Count);
        Assert.Equal(3, rows.Select(r => r.Salt).Distinct().Count());
        Assert.DoesNotContain(rows, r => r.Hash == Security.AccountSecrets.LegacyHash(legacySecret));
        Assert.Contains(rows, r => Security.AccountSecrets.Verify(legacySecret, r.Salt, r.Hash));
    }

    /// <summary>
    /// The rows fit a tenth of the retention, held between 10 and 600 seconds: 30 gives 3, which is
    /// raised to 10, 300 gives 30, and 86,400 gives 8,640, which is cut to 600.
    /// </summary>
    [Theory]
    [InlineData(30, 10)]         // a short retention is pruned every 10 s, not every 10 minutes
    [InlineData(300, 30)]        // a tenth of the retention
    [InlineData(86_400, 600)]    // a day: every 10 minutes
    [InlineData(2_592_000, 600)]
    public async Task The_journal_is_pruned_at_a_period_that_follows_its_retention(int retentionSeconds, int periodSeconds)
    {
        await using var server = await TestServer.StartAsync(o => o.JournalRetention = TimeSpan.FromSeconds(retentionSeconds));
        Assert.Equal(TimeSpan.FromSeconds(periodSeconds), server.Host.JournalPrunePeriod);
    }

    [Fact]
    public async Task The_journal_keeps_only_its_retention_window()
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero));
        await using var server = await TestServer.StartAsync(o =>
        {
            o.TimeProvider = clock;
            o.JournalRetention = TimeSpan.FromHours(24);
        });
        var (token, session) = await server.LoginAsync();
        var old = new RpcRequest(Guid.NewGuid(), "building", "startConstruction", JsonSerializer.SerializeToElement(new { buildingId = 3 }));
        await server.BatchAsync(token, old);
        clock.Advance(TimeSpan.FromHours(23));
        // At 23 hours the entry is still inside its window of 24, so nothing is removed.
        Assert.Equal(0, server.Host.PruneJournal());

        // The old entry is now 25 hours old and the next one brand new, so pruning must remove
        // exactly one.
        clock.Advance(TimeSpan.FromHours(2));
        var recent = new RpcRequest(Guid.NewGuid(), "building", "startConstruction", JsonSerializer.SerializeToElement(new { buildingId = 4 }));
        await server.BatchAsync(token, recent);
        Assert.Equal(1, server.Host.PruneJournal());

        Assert.Equal([recent.OperationId], server.Host.ReadJournal(session.UserId).Select(e => e.OperationId));
        var wal = Path.Combine(server.Host.DataFolder, "devserver.db-wal");
        // Removed rows can still be present in the write-ahead log, so pruning must also empty it.
        // A missing file counts as empty.
        Assert.True(!File.Exists(wal) || new FileInfo(wal).Length == 0, "the log is truncated after pruning");
    }

    private sealed record TypedArgs(int Level, DateTime At);

    [Fact]
    public async Task Arguments_that_do_not_read_as_the_calls_record_are_refused_per_call_as_the_clients_error()
    {
        await using var server = await TestServer.StartAsync();
        var runs = server.RegisterCounter();
        var typedRuns = 0;
        // The arguments are read before the counter goes up, so typedRuns stays at 0 only if a
        // failed read ends the call at once.
        server.Host.Features.Register("t", "typed", call =>
        {
            _ = call.ReadArguments<TypedArgs>();
            typedRuns++;
            return FeatureResult.Success();
        });
        var (token, session) = await server.LoginAsync();
        string Call(string name, string arguments) =>
            "{\"operationId\":\"" + Guid.NewGuid() + "\",\"feature\":\"" + (name == "bump" ? "counter" : "t") + "\",\"name\":\"" + name + "\",\"arguments\":" + arguments + "}";
        // The typed calls fail on a text level, a level one above the largest int (2147483647), an
        // unreadable date, an array in place of an object, and broken bytes. The bumps at both
        // ends show that bad calls do not stop their neighbours.
        var calls = new[]
        {
            Call("bump", "{}"),
            Call("typed", "{\"level\":\"high\",\"at\":\"2026-01-01T00:00:00Z\"}"),
            Call("typed", "{\"level\":2147483648,\"at\":\"2026-01-01T00:00:00Z\"}"),
            Call("typed", "{\"level\":1,\"at\":\"not a date\"}"),
            Call("typed", "[1,2]"),
            Call("typed", "{\"level\":1,\"at\":\"TEXT\"}"),
            Call("bump", "{}"),
        };
        // The sixth call's date is a string with bytes that are not UTF-8.
        var json = "{\"timestamp\":\"2026-05-01T12:00:00Z\",\"requests\":[" + string.Join(",", calls) + "]}";
        var bytes = Encoding.UTF8.GetBytes(json);
        var marker = Encoding.UTF8.GetBytes("TEXT");
        var at = bytes.AsSpan().IndexOf(marker);
        // 0xC3 opens a two-byte UTF-8 sequence and must be followed by a byte from 0x80 to 0xBF;
        // 0x28 is not one. Overwriting two letters in place keeps the length and the surrounding
        // JSON intact.
        bytes[at] = 0xC3;
        bytes[at + 1] = 0x28;

        var answer = await server.PostBytesAsync("/rpc/batch", bytes, token);

        // Turns each result into its error code, or null when the error is absent or a JSON null,
        // so that one comparison checks all seven answers in order.
        var codes = answer.GetProperty("value").GetProperty("responses").EnumerateArray()
            .Select(r => r.GetProperty("result").TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.Object
                ? e.GetProperty("code").GetString() : null)
            .ToArray();
        Assert.Equal(new string?[] { null, "badArguments", "badArguments", "badArguments", "badArguments", "badArguments", null }, codes);
        Assert.Equal(2, runs());
        Assert.Equal(0, typedRuns);
        // Six entries for seven calls: both bumps and four of the five refused ones. Unreadable
        // arguments thus do not by themselves keep a call out of the journal.
        Assert.Equal(6, server.Host.ReadJournal(session.UserId).Count);
    }

    /// <summary>
    /// The lengths stand for an empty file, one cut short and one too long for a key of 32 bytes.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(16)]
    [InlineData(1000)]
    public void A_damaged_key_is_replaced_when_it_only_signs_and_refused_when_it_finds_the_accounts(int damagedLength)
    {
        var folder = Path.Combine(Path.GetTempPath(), "orv-keys-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var signing = Path.Combine(folder, "token-signing.key");
            var accounts = Path.Combine(folder, "account-bucket.key");
            // With findsStoredData set, a new key would leave stored accounts impossible to find,
            // so a damaged one must stop the caller. Without it the key is simply made again. The
            // second read must return the same key and not another new one.
            var original = Security.SecretFile.ReadOrCreateKey(accounts, 32, findsStoredData: true);
            Assert.Equal(original, Security.SecretFile.ReadOrCreateKey(accounts, 32, findsStoredData: true));
            File.WriteAllBytes(signing, new byte[damagedLength]);
            File.WriteAllBytes(accounts, new byte[damagedLength]);

            Assert.Equal(32, Security.SecretFile.ReadOrCreateKey(signing, 32).Length);
            Assert.Equal(32, new FileInfo(signing).Length);
            var refused = Assert.Throws<InvalidDataException>(() => Security.SecretFile.ReadOrCreateKey(accounts, 32, findsStoredData: true));
            Assert.Contains(accounts, refused.Message);
            // The unchanged length shows that the refusal did not overwrite the file, so its owner
            // can still put the right key back.
            Assert.Equal(damagedLength, new FileInfo(accounts).Length);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_folder_in_place_of_a_written_file_leaves_no_temporary_copies_and_the_connection_file_is_not_needed()
    {
        var folder = Path.Combine(Path.GetTempPath(), "orv-inplace-" + Guid.NewGuid().ToString("N"));
        // A folder takes the place of the file, so the write cannot finish. GetFiles does not list
        // folders, so any entry it finds below would be a leftover temporary copy.
        Directory.CreateDirectory(Path.Combine(folder, "admin.bin"));
        try
        {
            Assert.ThrowsAny<IOException>(() => Security.SecretFile.WriteBytes(Path.Combine(folder, "admin.bin"), [1, 2, 3]));
            Assert.Empty(Directory.GetFiles(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        // Blocks the connection file in the same way before the server starts. Startup, login and
        // a batch must all work without it.
        await using var server = await TestServer.StartAsync(o => Directory.CreateDirectory(Path.Combine(o.DataFolder, DevServerHost.ConnectionFileName)));
        var (token, _) = await server.LoginAsync();
        Assert.True((await server.BatchAsync(token, TestServer.GetState())).IsSuccess);
    }
}
