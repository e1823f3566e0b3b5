/*
 * Checks how the client starts when its stored credentials are damaged, unusable or refused by the
 * server. CredentialDamageTests writes a bad file into a temporary folder, opens
 * FileCredentialStore over it and inspects what was loaded, kept aside and reported; two of its
 * tests run a whole start-up against FakeGateway. RefusedTokenTests covers a stored token that the
 * server turns down, first with FakeGateway, then with two DevServerRig servers run one after the
 * other. In that last test the start-ups share the client's folder and, in one variant, the
 * server's data folder.
 */
using System.Net.Http;
using System.Text;
using Orv.Engine;
using Orv.WebService.Abstractions;
using Orv.WebService.Runtime;
using Orv.WebService.Tests.Support;

namespace Orv.WebService.Tests;

/// <summary>A damaged or unusable credentials file is never silently replaced: it is kept aside and reported.</summary>
public sealed class CredentialDamageTests : IDisposable
{
    private const string DeviceId = "0f8fad5b-d9cb-469f-a165-70867728950e";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cred-damage-" + Guid.NewGuid().ToString("N"));

    public CredentialDamageTests() => Directory.CreateDirectory(_folder);

    private string CredentialsPath => Path.Combine(_folder, FileCredentialStore.FileName);

    /// <summary>
    /// Each name here needs a case in WriteDamaged; without one no file is written and reading its
    /// length throws.
    /// </summary>
    public static TheoryData<string> Damage => new() { "empty", "random", "array", "wrong-type", "huge" };

    /// <summary>
    /// A folder that is missing or still in use raises an IOException, which is ignored so that
    /// such a cleanup problem does not fail a test.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_kept_aside_and_reported_once_and_the_next_save_writes_a_new_file(string damage)
    {
        var original = WriteDamaged(damage);

        var store = new FileCredentialStore(_folder);

        // Nothing is salvaged from these five, not even the accessToken of x beside the numeric
        // deviceId.
        Assert.Null(store.DeviceId);
        Assert.Null(store.AccessToken);
        Assert.Null(store.Unusable);
        Assert.Equal(CredentialsPath + ".corrupt", store.KeptAsidePath);
        Assert.False(File.Exists(CredentialsPath));
        // Equal lengths show that the file was kept whole, including the 100 MB one, and not cut.
        Assert.Equal(original, new FileInfo(CredentialsPath + ".corrupt").Length);
        var report = store.TakeLoadReport();
        Assert.NotNull(report);
        Assert.Contains(CredentialsPath, report);
        Assert.Contains("a new player is started", report);
        Assert.DoesNotContain('\n', report);
        // Taking the report clears it, so the message is given out once per load.
        Assert.Null(store.TakeLoadReport());

        store.DeviceId = DeviceId;
        store.Save();
        Assert.Equal(DeviceId, new FileCredentialStore(_folder).DeviceId);
    }

    [Fact]
    public void A_second_damaged_file_does_not_overwrite_the_first_kept_copy()
    {
        File.WriteAllText(CredentialsPath, "first");
        _ = new FileCredentialStore(_folder);
        // The first load moved the file away, so this creates a new one; its copy gets the suffix
        // .corrupt.1 since .corrupt is taken.
        File.WriteAllText(CredentialsPath, "second!");

        var store = new FileCredentialStore(_folder);

        Assert.Equal(CredentialsPath + ".corrupt.1", store.KeptAsidePath);
        Assert.Equal("first", File.ReadAllText(CredentialsPath + ".corrupt"));
        Assert.Equal("second!", File.ReadAllText(CredentialsPath + ".corrupt.1"));
    }

    [Fact]
    public void A_file_cut_short_keeps_its_whole_device_identifier_and_drops_the_cut_token()
    {
        var whole = "{\"deviceId\":\"" + DeviceId + "\",\"accessToken\":\"" + TestTokens.Make(new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc)) + "\"}";
        // The identifier and its closing quote end at character 50 of 68 plus the token length.
        // The midpoint falls behind them once the token has 32 characters, as (68 + 32) / 2 = 50;
        // a shorter token would cut the identifier and change what is tested.
        File.WriteAllText(CredentialsPath, whole[..(whole.Length / 2)]);

        var store = new FileCredentialStore(_folder);

        Assert.Equal(DeviceId, store.DeviceId);
        Assert.Null(store.AccessToken);
        Assert.True(File.Exists(CredentialsPath + ".corrupt"));
        var report = store.TakeLoadReport();
        Assert.Contains("device identifier was recovered", report);
        Assert.DoesNotContain(DeviceId, report);
    }

    [Fact]
    public void A_missing_file_is_a_first_start_and_a_stale_temporary_file_is_removed()
    {
        // Half a write left in the temporary file must be deleted, and not read as credentials or
        // reported as damage.
        File.WriteAllText(CredentialsPath + ".tmp", "{\"deviceId\":\"half-writ");

        var store = new FileCredentialStore(_folder);

        Assert.Null(store.TakeLoadReport());
        Assert.Null(store.Unusable);
        Assert.False(File.Exists(CredentialsPath + ".tmp"));
        store.DeviceId = DeviceId;
        store.Save();
        // Lists the whole folder, so a temporary file left by Save or a needless .corrupt copy
        // would fail here.
        Assert.Equal(new[] { FileCredentialStore.FileName }, Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_directory_in_place_of_the_file_stops_the_start_up_with_one_line_and_no_call()
    {
        Directory.CreateDirectory(CredentialsPath);
        var loop = new WebHost();
        var gateway = new FakeGateway(loop);
        // Clears whatever building the gateway may have sent, so the later checks see the requests
        // of this start-up alone.
        gateway.Http.Requests.Clear();
        // Builds a second game over _folder, so it loads the credentials prepared here, while its
        // HttpClient still goes through the gateway's recorder.
        var game = WebServiceSetup.CreateGameServer(gateway.Settings, _folder, gateway.Store, loop, gateway.Log, TestMetadata.Create, new HttpClient(gateway.Http));

        var failure = loop.Run(async () => await Assert.ThrowsAsync<WebServiceException>(() => game.ConnectServer(null)));

        Assert.Contains(CredentialsPath, failure.Message);
        Assert.Contains("is a directory", failure.Message);
        Assert.DoesNotContain('\n', failure.Message);
        Assert.Contains(failure.Message, gateway.Log.Errors);
        Assert.Empty(gateway.Http.Requests);
        Assert.True(Directory.Exists(CredentialsPath));
        Assert.Throws<IOException>(() => new FileCredentialStore(_folder).Save());
    }

    [Fact]
    public void A_start_up_over_a_damaged_file_logs_one_error_naming_the_file_and_starts_a_new_player()
    {
        File.WriteAllText(CredentialsPath, "[1,2,{\"a\":null}]");
        var loop = new WebHost();
        var gateway = new FakeGateway(loop);
        gateway.Http.Requests.Clear();
        var game = WebServiceSetup.CreateGameServer(gateway.Settings, _folder, gateway.Store, loop, gateway.Log, TestMetadata.Create, new HttpClient(gateway.Http));

        loop.Run(() => game.ConnectServer(null));

        // Single with a filter allows other errors in the log but exactly one that names the file.
        var line = Assert.Single(gateway.Log.Errors, e => e.Contains(CredentialsPath, StringComparison.Ordinal));
        Assert.Contains("a new player is started", line);
        Assert.Equal("[1,2,{\"a\":null}]", File.ReadAllText(CredentialsPath + ".corrupt"));
        Assert.Equal(1, gateway.Count(NetworkCore.Rpc.CreateAccountUrl));
        Assert.NotNull(new FileCredentialStore(_folder).DeviceId);
    }

    private long WriteDamaged(string damage)
    {
        switch (damage)
        {
            case "empty":
                File.WriteAllBytes(CredentialsPath, []);
                break;
            case "random":
                var bytes = new byte[512];
                new Random(7).NextBytes(bytes);
                // 0xFF cannot occur in UTF-8, so the random bytes can never form valid UTF-8 JSON.
                bytes[0] = 0xFF;
                File.WriteAllBytes(CredentialsPath, bytes);
                break;
            case "array":
                File.WriteAllText(CredentialsPath, "[1,2,{\"a\":null}]");
                break;
            case "wrong-type":
                File.WriteAllText(CredentialsPath, "{\"deviceId\":5,\"accessToken\":\"x\"}");
                break;
            case "huge":
                using (var stream = File.Create(CredentialsPath))
                {
                    // Sets the length without writing the bytes: 104,857,600 of them, read back as
                    // zeros.
                    stream.SetLength(100L * 1024 * 1024);
                }

                break;
        }

        return new FileInfo(CredentialsPath).Length;
    }
}

/// <summary>A stored token that the server refuses is replaced by a newly issued one, once.</summary>
public sealed class RefusedTokenTests
{
    [Fact]
    public void A_refused_token_is_dropped_and_a_new_one_is_issued_once_before_the_login_fails()
    {
        var loop = new WebHost();
        var credentials = new MemoryCredentialStore { DeviceId = "dev-1" };
        var store = new MemorySettingsStore();
        store.SetString(GameServer.APP_VERSION_KEY, "1.0");
        var stored = TestTokens.Make(new DateTime(2029, 1, 1, 0, 0, 0, DateTimeKind.Utc), "old");
        credentials.AccessToken = stored;
        // With SessionError set, the gateway refuses the session whichever token is sent, so the
        // newly issued token fails as well.
        var gateway = new FakeGateway(loop, store: store, credentials: credentials) { SessionError = "unauthorized" };
        loop.Run(() => gateway.Game.ConnectServer(null));
        // Connecting issues no token while one is stored; the refusal only shows when the login
        // opens a session.
        Assert.Equal(0, gateway.Count(NetworkCore.Rpc.IssueAccessTokenUrl));

        var failure = loop.Run(async () => await Assert.ThrowsAsync<WebServiceException>(() => gateway.Game.AccountLogin(null)));

        Assert.Equal("Failed init session", failure.Message);
        Assert.Equal(1, gateway.Count(NetworkCore.Rpc.IssueAccessTokenUrl));
        // One session try with the stored token, one issue, one more try with the new token, then
        // the login gives up instead of looping.
        Assert.Equal(2, gateway.Count(NetworkCore.Rpc.InitSessionUrl));
        Assert.Equal(gateway.IssuedToken, credentials.AccessToken);
        var sessions = gateway.Http.Requests.Where(r => r.Uri.AbsolutePath == NetworkCore.Rpc.InitSessionUrl).ToList();
        Assert.Equal("Bearer " + stored, sessions[0].Header("Authorization"));
        Assert.Equal("Bearer " + gateway.IssuedToken, sessions[1].Header("Authorization"));
        Assert.DoesNotContain(gateway.Log.Lines, l => l.Contains(stored, StringComparison.Ordinal) || l.Contains(gateway.IssuedToken, StringComparison.Ordinal));
    }

    /// <summary>
    /// The client logs in to one server, which then loses its signing key (same accounts) or is replaced by
    /// one with an empty database; the next start-up of the same client must still reach its session.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_the_server_lost_its_signing_key_or_its_accounts_the_next_start_up_logs_in(bool keepAccounts)
    {
        var serverData = Path.Combine(Path.GetTempPath(), "orv-ws-data-" + Guid.NewGuid().ToString("N"));
        var clientFolder = Path.Combine(Path.GetTempPath(), "orv-ws-client-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(clientFolder);
        try
        {
            // One client folder serves both start-ups, so the second client finds the credentials
            // stored by the first.
            using var host = new HeadlessHost(new HeadlessOptions { PersistentDataPath = clientFolder });
            Guid firstUser;
            // The first server must be stopped before its key is deleted and its data folder is
            // opened by another.
            using (var first = DevServerRig.Start(configure: o => o.DataFolder = serverData))
            {
                var client = new IntegrationTests.Client(host, first.Settings());
                client.StartUp();
                firstUser = client.Game.InitSessionResponse!.UserId;
                host.RunToCompletion(() => client.Game.StopGameServer(), yieldToIo: true);
            }

            File.Delete(Path.Combine(serverData, "token-signing.key"));
            using var second = DevServerRig.Start(configure: o =>
            {
                // Without the shared data folder the second server has no record of the first
                // user, which plays the replaced server.
                if (keepAccounts)
                {
                    o.DataFolder = serverData;
                }
            });
            var again = new IntegrationTests.Client(host, second.Settings());

            again.StartUp();

            Assert.True(again.Game.IsInitialized);
            Assert.Contains("The server refused the stored access token; issuing a new one.", again.Log.Warnings);
            // Lost accounts must be reported once as an error; a lost signing key alone brings the
            // same user back with just the warning.
            var lost = again.Log.Errors.Where(e => e.Contains("did not know this device's account", StringComparison.Ordinal)).ToList();
            if (keepAccounts)
            {
                Assert.Equal(firstUser, again.Game.InitSessionResponse!.UserId);
                Assert.Empty(lost);
            }
            else
            {
                Assert.NotEqual(firstUser, again.Game.InitSessionResponse!.UserId);
                Assert.Single(lost);
            }
        }
        finally
        {
            foreach (var folder in new[] { serverData, clientFolder })
            {
                try
                {
                    Directory.Delete(folder, recursive: true);
                }
                catch (IOException)
                {
                }
            }
        }
    }
}
