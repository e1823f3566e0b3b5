/*
 * Runs the real client against a development server started for each test, covering start-up,
 * configuration cache, batched commands and pushed MQTT messages. The nested Client wires a
 * GameServer and a DataCache to a HeadlessHost, whose frames are driven by the test thread.
 * Waiting is therefore done through RunToCompletion or RunUntil, and yieldToIo gives the real
 * network traffic room to progress between frames. The server's ClientFolder serves as the
 * client's data path, so a second Client on it finds the credentials and tables of the first.
 */
using System.Text.Json;
using ApiGateway.Api.Feature;
using Orv.Engine;
using Orv.WebService.Abstractions;
using Orv.WebService.Runtime;
using Orv.WebService.Runtime.mqtt;
using Orv.WebService.Tests.Support;

namespace Orv.WebService.Tests;

public sealed class IntegrationTests
{
    /// <summary>The client side of one start-up: a game server and a configuration cache on a headless world.</summary>
    internal sealed class Client
    {
        /// <summary>
        /// Log and Presenter have property initializers, which run before this body, so both exist
        /// when they are passed on. The game server has to be created before the cache, which takes
        /// it as an argument.
        /// </summary>
        public Client(HeadlessHost host, GameServerSettings settings)
        {
            Host = host;
            Settings = settings;
            Game = WorldWebServiceSetup.CreateGameServer(host.World, settings, Log, connectionLost: Presenter);
            Cache = WorldWebServiceSetup.CreateDataCache(host.World, Game, settings, Log);
        }

        public HeadlessHost Host { get; }

        public GameServerSettings Settings { get; }

        public ListLog Log { get; } = new();

        public RecordingPresenter Presenter { get; } = new();

        public GameServer Game { get; }

        public DataCache Cache { get; }

        /// <summary>
        /// Performs the start-up in its required order: connection, login, configuration tables,
        /// saved state, and then the call that marks the server as complete. Each step is driven to
        /// its end before the next begins, so an exception surfaces at the step that caused it.
        /// </summary>
        public void StartUp()
        {
            Host.RunToCompletion(() => Game.ConnectServer(null), yieldToIo: true);
            Host.RunToCompletion(() => Game.AccountLogin(null), yieldToIo: true);
            Host.RunToCompletion(() => Cache.InitializeAsync(null), yieldToIo: true);
            Host.RunToCompletion(() => Game.InitSavesDataFromServer(null), yieldToIo: true);
            Game.CompleteInitializeServer();
        }

        /// <summary>
        /// Adds one parser per table and returns the dictionary those parsers fill, so it is empty
        /// until the cache has been initialized. Call it before StartUp, or the tables would have
        /// no receiver. A count of 4 gives the keys table0 to table3.
        /// </summary>
        public Dictionary<string, Dictionary<int, TableRow>> RegisterTables(int count)
        {
            var tables = new Dictionary<string, Dictionary<int, TableRow>>();
            for (var i = 0; i < count; i++)
            {
                // Declared inside the loop so that each callback captures its own key; capturing i
                // would make them all share its final value.
                var key = "table" + i;
                Cache.AddParser(key, typeof(Dictionary<int, TableRow>), value => tables[key] = (Dictionary<int, TableRow>)value!);
            }

            return tables;
        }
    }

    /// <summary>
    /// ServerReady is a task the client awaits before it connects. The first half holds it open and
    /// then completes it, the second hands over one that has already failed.
    /// </summary>
    [Fact]
    public void Requests_wait_for_a_server_still_starting_and_fail_clearly_when_it_does_not()
    {
        using var server = DevServerRig.Start(tables: 1);
        using var host = new HeadlessHost(new HeadlessOptions { PersistentDataPath = server.ClientFolder });
        // With this option SetResult does not run the waiting client code inline on its own call;
        // the continuation is scheduled instead.
        var starting = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var client = new Client(host, server.Settings() with { ServerReady = starting.Task });
        var connect = host.Run(() => client.Game.ConnectServer(null));
        // Thirty frames without progress show that the connect is really waiting for the task and
        // not merely slow.
        host.RunFrames(30);
        Assert.False(connect.IsCompleted);
        starting.SetResult();
        host.RunUntil(() => connect.IsCompleted, yieldToIo: true);
        Assert.True(connect.IsCompletedSuccessfully);

        using var otherHost = new HeadlessHost();
        var failed = new Client(otherHost, server.Settings() with { ServerReady = Task.FromException(new IOException("port taken")) });
        var failure = Assert.Throws<WebServiceException>(() => otherHost.RunToCompletion(() => failed.Game.ConnectServer(null), yieldToIo: true));
        // The cause, here the text of the IOException, has to be found in the log so that a failed
        // server start can be told from a network problem.
        Assert.Contains(failed.Log.Lines, l => l.Contains("The server did not start: port taken", StringComparison.Ordinal));
        Assert.NotNull(failure);
    }

    /// <summary>
    /// The pinned thumbprint is made up and does not match the server's certificate. Retrying
    /// cannot change that, so the failure must come at once and name the option that sets the pin.
    /// </summary>
    [Fact]
    public void A_refused_server_certificate_is_reported_as_such_once_without_retries()
    {
        using var server = DevServerRig.Start(tables: 1);
        using var host = new HeadlessHost(new HeadlessOptions { PersistentDataPath = server.ClientFolder });
        var settings = server.Settings() with { PinnedCertificateThumbprint = new string('A', 64) };
        var client = new Client(host, settings);

        var failure = Assert.Throws<WebServiceException>(() => host.RunToCompletion(() => client.Game.ConnectServer(null), yieldToIo: true));

        Assert.True(failure.CertificateRejected);
        Assert.Contains("certificate", failure.Message);
        Assert.Contains("not trusted", failure.Message);
        Assert.Contains("--server-pin", failure.Message);
        // Retries log lines beginning with Attempt, so their absence stands for a single try. The
        // next check looks for the text that opens each .NET stack trace line, as the log should
        // carry a message and no trace.
        Assert.DoesNotContain(client.Log.Lines, l => l.StartsWith("Attempt ", StringComparison.Ordinal));
        Assert.DoesNotContain(client.Log.Lines, l => l.Contains("   at ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Follows one installation through two start-ups. The first begins with an empty cache and
    /// takes its tables from the archive; the second starts with a partly deleted cache and must
    /// fetch just what is missing, under the same user.
    /// </summary>
    [Fact]
    public void Whole_start_up_against_the_development_server()
    {
        using var server = DevServerRig.Start(tables: 4);
        using var host = new HeadlessHost(new HeadlessOptions { PersistentDataPath = server.ClientFolder });
        var client = new Client(host, server.Settings());
        var tables = client.RegisterTables(4);

        client.StartUp();

        Assert.True(client.Game.IsInitialized);
        Assert.NotNull(client.Game.InitSessionResponse);
        Assert.Equal(4, tables.Count);
        Assert.Equal("t2", tables["table2"][1].Name);
        Assert.Contains(client.Log.Messages, m => m.StartsWith("CONFIG: loaded from ServerArchive: ", StringComparison.Ordinal));
        Assert.Equal(4, Directory.GetFiles(Path.Combine(server.ClientFolder, DataCache.ConfigsPath)).Length);
        Assert.Equal(7, client.Game.InitState!.EquippedGun);
        Assert.Empty(client.Presenter.Shown);

        // Secrets: in their own owner-only file, never in the shared settings or the log.
        var credentials = new FileCredentialStore(server.ClientFolder);
        Assert.NotNull(credentials.DeviceId);
        Assert.NotNull(credentials.AccessToken);
        Assert.False(host.World.KeyValueStore.HasKey(NetworkCore.DEVICE_UNIQUE_IDENTIFIER));
        Assert.False(host.World.KeyValueStore.HasKey(GameServer.AccessTokenPrefKey));
        Assert.DoesNotContain(client.Log.Lines, l => l.Contains(credentials.DeviceId!, StringComparison.Ordinal) || l.Contains(credentials.AccessToken!, StringComparison.Ordinal));
        // File.GetUnixFileMode throws on Windows, so the owner-only permission is checked on the
        // other systems.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(credentials.FilePath));
        }

        // Batched commands reach the server's journal.
        var userId = client.Game.InitSessionResponse!.UserId;
        host.RunToCompletion(() =>
        {
            for (var i = 0; i < 5; i++)
            {
                client.Game.SendRequest(new RpcRequest(Guid.NewGuid(), "building", "startConstruction", new { slot = i }), host.World.Clock.UtcNow.UtcDateTime);
            }

            client.Game.SendAllRequestsImmediately();
        }, yieldToIo: true);
        // The send call returns before the server has handled the batch, so the journal is polled
        // until the five entries are there.
        host.RunUntil(() => server.Host.ReadJournal(userId).Count(e => e.Name == "startConstruction") == 5, yieldToIo: true);

        // A second start-up finds the tables in the cache; two missing tables come as single downloads.
        var cacheFolder = Path.Combine(server.ClientFolder, DataCache.ConfigsPath);
        // Two of four files go, which leads to the counts below: two single downloads and two
        // cache hits. The extra file added next belongs to no configured table and has to be
        // removed by the start-up.
        foreach (var file in Directory.GetFiles(cacheFolder).Take(2))
        {
            File.Delete(file);
        }

        File.WriteAllText(Path.Combine(cacheFolder, "outdated.json"), "{}");
        // The first session is stopped before another client starts in the same world and folder.
        host.RunToCompletion(() => client.Game.StopGameServer(), yieldToIo: true);
        var second = new Client(host, client.Settings);
        tables = second.RegisterTables(4);

        second.StartUp();

        Assert.Equal(4, tables.Count);
        Assert.Equal(2, second.Log.Messages.Count(m => m.StartsWith("CONFIG: loaded from ServerSingleFile: ", StringComparison.Ordinal)));
        Assert.Equal(2, second.Log.Messages.Count(m => m.StartsWith("CONFIG: loaded from Cache: ", StringComparison.Ordinal)));
        Assert.Contains("CONFIG: deleted outdated config: outdated.json", second.Log.Messages);
        Assert.Equal(userId, second.Game.InitSessionResponse!.UserId);
    }

    /// <summary>
    /// Runs the same push over plain TCP and over WebSocket. The receiver records the thread it was
    /// called on, which must be the one driving the host, since the network library's callbacks may
    /// arrive on others.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pushed_message_reaches_its_receiver_on_the_main_thread(bool webSocket)
    {
        using var server = DevServerRig.Start(tables: 1);
        using var host = new HeadlessHost(new HeadlessOptions { PersistentDataPath = server.ClientFolder });
        var settings = server.Settings() with { MqttUseWebSocket = webSocket };
        var client = new Client(host, settings);
        client.StartUp();
        var mqtt = WorldWebServiceSetup.CreateMqttService(host.World, client.Game, settings, client.Log);
        var receiver = new RecordingReceiver(MqttMessageType.OffersUpdate);
        mqtt.RegisterReceiver(receiver);
        var mainThread = Environment.CurrentManagedThreadId;

        host.RunToCompletion(mqtt.StartService, yieldToIo: true);
        // The wait also ends on a logged MQTT error, so a failed connection is reported by the
        // next assertion with its log lines instead of running into a time limit.
        host.RunUntil(() => mqtt.CurrentState == MqttMessageService.State.Listening || client.Log.Errors.Any(e => e.Contains("MQTT", StringComparison.Ordinal)), yieldToIo: true);
        Assert.True(mqtt.CurrentState == MqttMessageService.State.Listening, string.Join("\n", client.Log.Lines.Where(l => l.Contains("MQTT", StringComparison.Ordinal))));
        Assert.Equal(webSocket, mqtt.UsesWebSocket);

        var body = JsonSerializer.SerializeToElement(new { updatedOffers = Array.Empty<object>() });
        server.Push(client.Game.InitSessionResponse!.UserId, "offersUpdate", body);
        host.RunUntil(() => receiver.Received.Count > 0, yieldToIo: true);

        var (text, thread) = Assert.Single(receiver.Received);
        // The receiver gets the body as JSON text without the surrounding message envelope.
        Assert.Equal("{\"updatedOffers\":[]}", text);
        Assert.Equal(mainThread, thread);
        Assert.DoesNotContain(client.Log.Lines, l => l.Contains(client.Game.InitSessionResponse!.MqttClientData.AccessToken, StringComparison.Ordinal));
        host.RunToCompletion(mqtt.StopService, yieldToIo: true);
        // Stopping goes on after the call returns, so the test waits for the final state before
        // the host and the server are disposed.
        host.RunUntil(() => mqtt.CurrentState == MqttMessageService.State.None, yieldToIo: true);
    }

    /// <summary>
    /// The server runs on a clock that the test moves by hand, with broker credentials valid for
    /// five minutes. Stepping six minutes ahead makes the credential stale without real waiting,
    /// and the client has to get a new one while its session id stays the same.
    /// </summary>
    [Fact]
    public void A_connection_closed_for_an_expired_broker_credential_comes_back_with_a_fresh_one_in_the_same_session()
    {
        var clock = new StepClock(DateTimeOffset.UtcNow);
        using var server = DevServerRig.Start(tables: 1, o =>
        {
            o.TimeProvider = clock;
            o.BrokerTokenLifetime = TimeSpan.FromMinutes(5);
        });
        using var host = new HeadlessHost(new HeadlessOptions { PersistentDataPath = server.ClientFolder });
        var settings = server.Settings();
        var client = new Client(host, settings);
        client.StartUp();
        var mqtt = WorldWebServiceSetup.CreateMqttService(host.World, client.Game, settings, client.Log);
        var receiver = new RecordingReceiver(MqttMessageType.OffersUpdate);
        mqtt.RegisterReceiver(receiver);
        host.RunToCompletion(mqtt.StartService, yieldToIo: true);
        host.RunUntil(() => mqtt.CurrentState == MqttMessageService.State.Listening || client.Log.Errors.Any(e => e.Contains("MQTT", StringComparison.Ordinal)), yieldToIo: true);
        Assert.Equal(MqttMessageService.State.Listening, mqtt.CurrentState);
        var session = client.Game.InitSessionResponse!;
        var firstToken = session.MqttClientData.AccessToken;

        clock.Advance(TimeSpan.FromMinutes(6));
        // The expected one is this client's connection; zero would mean that the credential had
        // not expired and the rest of the test would prove nothing.
        Assert.Equal(1, server.DisconnectExpiredBrokerClients());
        // Listening alone is not enough as a condition, because the client may still be in that
        // state before it notices the disconnect. The refresh message shows that the new
        // credential came first; a failed refresh ends the wait as well.
        host.RunUntil(() => client.Log.Messages.Contains("MQTT broker credential refreshed") && mqtt.CurrentState == MqttMessageService.State.Listening
            || client.Log.Warnings.Any(w => w.StartsWith("MQTT broker credential refresh failed", StringComparison.Ordinal)), yieldToIo: true);

        // Same session, same transport, a new credential, no waiting out the reconnect delay.
        Assert.Equal(MqttMessageService.State.Listening, mqtt.CurrentState);
        Assert.False(mqtt.UsesWebSocket);
        Assert.Equal(session.SessionId, client.Game.InitSessionResponse!.SessionId);
        Assert.NotEqual(firstToken, client.Game.InitSessionResponse.MqttClientData.AccessToken);
        Assert.DoesNotContain("MQTT Reconnect after delay 10", client.Log.Messages);
        Assert.DoesNotContain(client.Log.Lines, l => l.Contains(client.Game.InitSessionResponse.MqttClientData.AccessToken, StringComparison.Ordinal));

        // A push after the reconnect proves that the subscription was restored, which the state by
        // itself does not.
        server.Push(session.UserId, "offersUpdate", JsonSerializer.SerializeToElement(new { updatedOffers = Array.Empty<object>() }));
        host.RunUntil(() => receiver.Received.Count > 0, yieldToIo: true);
        Assert.Single(receiver.Received);
        host.RunToCompletion(mqtt.StopService, yieldToIo: true);
        host.RunUntil(() => mqtt.CurrentState == MqttMessageService.State.None, yieldToIo: true);
    }

    /// <summary>
    /// The server disappears between start-up and the next command. The short request timeout keeps
    /// the attempts brief, and the outcome must equal that of a failed batch: two messages, no
    /// session, nothing pending.
    /// </summary>
    [Fact]
    public void The_server_stopped_mid_session_ends_the_session_through_the_error_handler()
    {
        using var server = DevServerRig.Start(tables: 1);
        using var host = new HeadlessHost(new HeadlessOptions { PersistentDataPath = server.ClientFolder });
        var settings = server.Settings() with { RequestTimeout = TimeSpan.FromSeconds(2) };
        var client = new Client(host, settings);
        client.StartUp();
        // The using declaration disposes the rig again at the end of the test, so its Dispose has
        // to tolerate a second call.
        server.Dispose();

        host.RunToCompletion(() =>
        {
            client.Game.SendRequest(new RpcRequest(Guid.NewGuid(), "hero", "levelUp", new { hero = 1 }), host.World.Clock.UtcNow.UtcDateTime);
            client.Game.SendAllRequestsImmediately();
        }, yieldToIo: true);
        // Waits for both conditions, since the messages and the stop need not arrive in the same
        // frame.
        host.RunUntil(() => !client.Game.IsInitialized && client.Presenter.Shown.Count == 2, yieldToIo: true);

        Assert.Equal(new[] { "Batch failed.", "Batch send failed" }, client.Presenter.Shown.Select(e => e.CustomMessage));
        Assert.Null(client.Game.InitSessionResponse);
        Assert.False(client.Game.RequestManager!.HasPendingRequests());
    }

    /// <summary>
    /// A load test of the request queue. Nothing asks for an immediate send here, so the manager
    /// has to split and send the commands by its own rules, without losing, repeating or reordering
    /// any.
    /// </summary>
    [Fact]
    public void Ten_thousand_commands_arrive_once_each_and_in_order()
    {
        using var server = DevServerRig.Start(tables: 1);
        using var host = new HeadlessHost(new HeadlessOptions { PersistentDataPath = server.ClientFolder });
        var client = new Client(host, server.Settings());
        client.StartUp();
        var userId = client.Game.InitSessionResponse!.UserId;
        var sent = new List<Guid>();

        host.RunToCompletion(() =>
        {
            for (var i = 0; i < 10_000; i++)
            {
                var id = Guid.NewGuid();
                sent.Add(id);
                client.Game.SendRequest(new RpcRequest(id, "bench", "tap", new { n = i }), host.World.Clock.UtcNow.UtcDateTime);
            }
        }, yieldToIo: true);
        host.RunUntil(() => !client.Game.RequestManager!.HasPendingRequests(), yieldToIo: true);

        // Filtering by feature keeps other journal entries of this user out of the count.
        var journal = server.Host.ReadJournal(userId).Where(e => e.Feature == "bench").ToList();
        Assert.Equal(10_000, journal.Count);
        Assert.Empty(client.Presenter.Shown);
        // Comparing the id sequences covers order and duplicates together: a repeated or swapped
        // command would differ at its position even if the count were right.
        Assert.Equal(sent, journal.Select(e => e.OperationId));
    }
}
