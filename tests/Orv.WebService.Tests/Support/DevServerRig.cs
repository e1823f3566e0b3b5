/*
 * Starts a real development server over a throwaway folder tree, so tests can exercise the client
 * against it. StartAsync writes the content files, starts the host and only then hands out a rig;
 * Settings then gives a client configuration pointing at that host. The synchronous members push
 * their async work to the thread pool and block for the result. Disposal stops the host and
 * removes the tree. RecordingReceiver, which stands apart from the rig, notes each delivered body
 * with its thread.
 */
using System.Text.Json;
using Orv.DevServer;
using Orv.WebService.Abstractions;
using Orv.WebService.Runtime;

namespace Orv.WebService.Tests.Support;

/// <summary>A development server on free loopback ports with its own data and content folders.</summary>
internal sealed class DevServerRig : IAsyncDisposable, IDisposable
{
    /// <summary>
    /// Private because a rig needs an already started host; StartAsync supplies it.
    /// </summary>
    private DevServerRig(string root, DevServerHost host)
    {
        Root = root;
        Host = host;
    }

    /// <summary>
    /// Becomes 1 on the first disposal, whichever of the two dispose paths arrives first.
    /// </summary>
    private int _disposed;

    public string Root { get; }

    public DevServerHost Host { get; }

    public string ClientFolder => Path.Combine(Root, "client");

    public static async Task<DevServerRig> StartAsync(int tables = 4, Action<DevServerOptions>? configure = null)
    {
        // The fresh GUID keeps rigs that run in parallel out of each other's folders.
        var root = Path.Combine(Path.GetTempPath(), "orv-ws-" + Guid.NewGuid().ToString("N"));
        var configs = Path.Combine(root, "content", "configs");
        Directory.CreateDirectory(configs);
        Directory.CreateDirectory(Path.Combine(root, "content", "newplayer"));
        Directory.CreateDirectory(Path.Combine(root, "client"));
        for (var i = 0; i < tables; i++)
        {
            // Each table has two rows with ids 1 and 2; for i = 0, table0.json holds the names
            // "t0" and "u0".
            File.WriteAllText(Path.Combine(configs, "table" + i + ".json"), "{\"1\":{\"id\":1,\"name\":\"t" + i + "\"},\"2\":{\"id\":2,\"name\":\"u" + i + "\"}}");
        }

        File.WriteAllText(Path.Combine(root, "content", "newplayer", "base.json"), "{\"equippedGun\":7,\"heroes\":[]}");
        var options = new DevServerOptions
        {
            DataFolder = Path.Combine(root, "data"),
            ContentFolder = Path.Combine(root, "content"),
        };
        // Runs after the folders are set, so a test can override them, and before the host reads
        // the options.
        configure?.Invoke(options);
        var host = await DevServerHost.StartAsync(options);
        return new DevServerRig(root, host);
    }

    /// <summary>Starts a server, blocking: tests that drive a headless host stay on its thread.</summary>
    public static DevServerRig Start(int tables = 4, Action<DevServerOptions>? configure = null) =>
        Task.Run(() => StartAsync(tables, configure)).GetAwaiter().GetResult();

    /// <summary>
    /// Task.Run leaves the caller's synchronization context behind, so continuations do not wait
    /// for the very thread that is blocked here.
    /// </summary>
    public void Push(Guid userId, string type, JsonElement body) =>
        Task.Run(() => Host.PushAsync(userId, type, body)).GetAwaiter().GetResult();

    /// <summary>Runs the broker's expiry sweep now (the server's clock decides what has expired).</summary>
    public int DisconnectExpiredBrokerClients() =>
        Task.Run(() => Host.DisconnectExpiredBrokerClientsAsync()).GetAwaiter().GetResult();

    public void Dispose() => Task.Run(async () => await DisposeAsync()).GetAwaiter().GetResult();

    public GameServerSettings Settings(string version = "1.0.0") => new GameServerSettings
    {
        ApplicationVersion = version,
        RequestTimeout = TimeSpan.FromSeconds(5),
        DownloadTimeout = TimeSpan.FromSeconds(5),
        StateLoadTimeout = TimeSpan.FromSeconds(20),
    }.ForLocalServer(Host.BaseAddress, Host.CertificateThumbprint);

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        // The host goes first, since files it holds open could make the delete fail; a failed
        // delete is tolerated.
        await Host.DisposeAsync();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>A table record of the test content.</summary>
internal sealed record TableRow(int Id, string Name);

/// <summary>Collects pushed messages and the thread they arrived on.</summary>
internal sealed class RecordingReceiver(MqttMessageType type) : IMqttMessageReceiver
{
    public MqttMessageType MessageType { get; } = type;

    public List<(string Body, int Thread)> Received { get; } = new();

    /// <summary>
    /// GetRawText produces a separate string, so the record stays readable after the JSON document
    /// is disposed.
    /// </summary>
    public void OnMessageReceived(JsonElement bodyJson) => Received.Add((bodyJson.GetRawText(), Environment.CurrentManagedThreadId));
}
