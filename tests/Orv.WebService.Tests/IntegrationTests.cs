using System.Text.Json;
using ApiGateway.Api;
using ApiGateway.Api.Feature;
using Orv.WebService.Abstractions;
using Orv.WebService.Runtime;
using Orv.WebService.Runtime.mqtt;
using Orv.WebService.Tests.Support;

namespace Orv.WebService.Tests;

public sealed class IntegrationTests
{
    private static readonly TimeSpan Real = TimeSpan.FromSeconds(60);

    private sealed class Client
    {
        public Client(DevServerRig server, TestLoop loop, GameServerSettings? settings = null, MemorySettingsStore? store = null)
        {
            Loop = loop;
            Settings = settings ?? server.Settings();
            Store = store ?? new MemorySettingsStore();
            Game = WebServiceSetup.CreateGameServer(Settings, server.ClientFolder, Store, loop, Log);
            Cache = new DataCache(new DataCacheServices(Game, Settings, server.ClientFolder, Store, loop, Log));
        }

        public TestLoop Loop { get; }

        public GameServerSettings Settings { get; }

        public MemorySettingsStore Store { get; }

        public ListLog Log { get; } = new();

        public GameServer Game { get; }

        public DataCache Cache { get; }

        public void StartUp()
        {
            Loop.Run(() => Game.ConnectServer(null), Real);
            Loop.Run(() => Game.AccountLogin(null), Real);
            Loop.Run(() => Cache.InitializeAsync(null), Real);
            Loop.Run(() => Game.InitSavesDataFromServer(null), Real);
            Game.CompleteInitializeServer();
        }
    }

    [Fact]
    public async Task Whole_start_up_against_the_development_server()
    {
        await using var server = await DevServerRig.StartAsync(tables: 4);
        var loop = new TestLoop();
        var client = new Client(server, loop);
        var tables = new Dictionary<string, Dictionary<int, TableRow>>();
        for (var i = 0; i < 4; i++)
        {
            var key = "table" + i;
            client.Cache.AddParser(key, typeof(Dictionary<int, TableRow>), value => tables[key] = (Dictionary<int, TableRow>)value!);
        }

        client.StartUp();

        Assert.True(client.Game.IsInitialized);
        Assert.NotNull(client.Game.InitSessionResponse);
        Assert.Equal(4, tables.Count);
        Assert.Equal("t2", tables["table2"][1].Name);
        Assert.Contains(client.Log.Messages, m => m.StartsWith("CONFIG: loaded from ServerArchive: ", StringComparison.Ordinal));
        Assert.Equal(4, Directory.GetFiles(Path.Combine(server.ClientFolder, DataCache.ConfigsPath)).Length);
        Assert.Equal(7, client.Game.InitState!.EquippedGun);

        // Secrets: in their own owner-only file, never in the shared settings or the log.
        var credentials = new FileCredentialStore(server.ClientFolder);
        Assert.NotNull(credentials.DeviceId);
        Assert.NotNull(credentials.AccessToken);
        Assert.DoesNotContain(client.Store.Values.Values, v => v.Contains(credentials.DeviceId!, StringComparison.Ordinal));
        Assert.DoesNotContain(client.Log.Lines, l => l.Contains(credentials.DeviceId!, StringComparison.Ordinal) || l.Contains(credentials.AccessToken!, StringComparison.Ordinal));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(credentials.FilePath));
        }

        // Batched commands reach the server's journal.
        var userId = client.Game.InitSessionResponse!.UserId;
        for (var i = 0; i < 5; i++)
        {
            client.Game.SendRequest(new RpcRequest(Guid.NewGuid(), "building", "startConstruction", new { slot = i }), loop.UtcNow);
        }

        client.Game.SendAllRequestsImmediately();
        loop.RunUntil(() => server.Host.ReadJournal(userId).Count(e => e.Name == "startConstruction") == 5, Real);

        // A second start-up finds the tables in the cache; two missing tables come as single downloads.
        var cacheFolder = Path.Combine(server.ClientFolder, DataCache.ConfigsPath);
        foreach (var file in Directory.GetFiles(cacheFolder).Take(2))
        {
            File.Delete(file);
        }

        File.WriteAllText(Path.Combine(cacheFolder, "outdated.json"), "{}");
        loop.Run(() => client.Game.StopGameServer(), Real);
        tables.Clear();
        var second = new Client(server, loop, client.Settings, client.Store);
        for (var i = 0; i < 4; i++)
        {
            var key = "table" + i;
            second.Cache.AddParser(key, typeof(Dictionary<int, TableRow>), value => tables[key] = (Dictionary<int, TableRow>)value!);
        }

        second.StartUp();
        Assert.Equal(4, tables.Count);
        Assert.Equal(2, second.Log.Messages.Count(m => m.StartsWith("CONFIG: loaded from ServerSingleFile: ", StringComparison.Ordinal)));
        Assert.Equal(2, second.Log.Messages.Count(m => m.StartsWith("CONFIG: loaded from Cache: ", StringComparison.Ordinal)));
        Assert.Contains("CONFIG: deleted outdated config: outdated.json", second.Log.Messages);
        Assert.Equal(userId, second.Game.InitSessionResponse!.UserId);
        Assert.DoesNotContain(second.Log.Lines, l => l.Contains("/rpc/account/createAccount", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_pushed_message_reaches_its_receiver_on_the_main_thread(bool webSocket)
    {
        await using var server = await DevServerRig.StartAsync(tables: 1);
        var loop = new TestLoop();
        var settings = server.Settings() with { MqttUseWebSocket = webSocket };
        var client = new Client(server, loop, settings);
        client.StartUp();
        var mqtt = new MqttMessageService(client.Game, settings, loop, loop, client.Log);
        var receiver = new RecordingReceiver(MqttMessageType.OffersUpdate);
        mqtt.RegisterReceiver(receiver);
        var mainThread = Environment.CurrentManagedThreadId;

        loop.Run(() =>
        {
            mqtt.StartService();
            return Task.CompletedTask;
        });
        loop.RunUntil(() => mqtt.CurrentState == MqttMessageService.State.Listening || client.Log.Errors.Any(e => e.Contains("MQTT", StringComparison.Ordinal)), Real);
        Assert.True(mqtt.CurrentState == MqttMessageService.State.Listening, string.Join("\n", client.Log.Lines.Where(l => l.StartsWith("E", StringComparison.Ordinal) || l.Contains("MQTT", StringComparison.Ordinal))));

        var body = JsonSerializer.SerializeToElement(new { updatedOffers = Array.Empty<object>() });
        await server.Host.PushAsync(client.Game.InitSessionResponse!.UserId, "offersUpdate", body);
        loop.RunUntil(() => receiver.Received.Count > 0, Real);

        var (text, thread) = Assert.Single(receiver.Received);
        Assert.Equal("{\"updatedOffers\":[]}", text);
        Assert.Equal(mainThread, thread);
        Assert.DoesNotContain(client.Log.Lines, l => l.Contains(client.Game.InitSessionResponse!.MqttClientData.AccessToken, StringComparison.Ordinal));
        loop.Run(() =>
        {
            mqtt.StopService();
            return Task.CompletedTask;
        });
    }
}
