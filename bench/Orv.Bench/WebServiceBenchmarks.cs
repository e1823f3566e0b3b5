/*
 * Measures two paths of the web service client: loading configuration tables from a cache folder
 * or memory, and sending commands to a development server on the same machine. The configuration
 * benchmarks read the same generated tables in several ways, so their times can be compared. Both
 * classes do their asynchronous work on a headless host, and HostLoop runs that host's frames
 * until the work is done. Logging is silenced, so the benchmarks check their own results and throw
 * when work is missing.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using ApiGateway.Api.Feature;
using ApiGateway.Api.Session;
using BenchmarkDotNet.Attributes;
using Orv.Commons.Configs;
using Orv.DevServer;
using Orv.Engine;
using Orv.WebService.Abstractions;
using Orv.WebService.Runtime;
using StateFusion.View.Rpc;

[assembly: Orv.Commons.Json.JsonRecords(typeof(Orv.Bench.BenchJson))]

namespace Orv.Bench;

/// <summary>A configuration record of a typical size and shape.</summary>
public sealed record BenchConfigRow(int Id, string Name, int Level, double Power, int[] Costs, string Description);

/// <summary>The benchmark tables' generated JSON code, as a module's own tables have theirs.</summary>
[JsonSerializable(typeof(Dictionary<int, BenchConfigRow>))]
internal sealed partial class BenchJson : JsonSerializerContext;

/// <summary>
/// Drops every message, warnings and errors included, so logging costs nothing in the timings. A
/// failure that is only logged goes unseen here, which is why the benchmarks verify their outcome
/// themselves.
/// </summary>
internal sealed class SilentLog : IWebServiceLog
{
    public void Message(string text)
    {
    }

    public void Warning(string text)
    {
    }

    public void Error(string text)
    {
    }
}

internal static class HostLoop
{
    /// <summary>
    /// The condition is tested before each frame, so one that already holds runs no frame. The
    /// limit of 120 seconds is looked at only between frames; a frame that blocks is not
    /// interrupted.
    /// </summary>
    public static void Pump(HeadlessHost host, Func<bool> condition)
    {
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        while (!condition())
        {
            if (deadline.IsCancellationRequested)
            {
                throw new TimeoutException("Benchmark step did not finish");
            }

            host.RunFrame();
        }
    }

    /// <summary>
    /// Starts the body on the host and runs frames until its task ends. Blocking on the task
    /// instead would stop the frames that its continuations may be waiting for.
    /// </summary>
    public static void Await(HeadlessHost host, Func<Task> body)
    {
        var task = host.Run(body);
        Pump(host, () => task.IsCompleted);
        // A failed or cancelled task also counts as completed. GetResult rethrows its own
        // exception, not one wrapped in an AggregateException.
        task.GetAwaiter().GetResult();
    }
}

/// <summary>
/// Loading a configuration index of 100 tables (about 5 MB) from the cache folder and handing every table
/// to its parser, beside the typed reading of the same bytes on all cores (target: the load at most 1.5 times that)
/// and the bare parse of them into JSON documents. The same tables as typed tables (each record read on its own,
/// so that a bad one is named and skipped, then checked), from the cache folder and from memory as the
/// development server loads them, are held to the same target.
/// </summary>
[MemoryDiagnoser]
public class ConfigCacheBenchmarks
{
    private const int Tables = 100;
    /// <summary>
    /// The bytes of each table are kept here by index and in _texts by name, and are also written
    /// to disk, so all the benchmarks read identical input.
    /// </summary>
    private readonly List<byte[]> _tables = new();
    private HeadlessHost _host = null!;
    private DataCache _cache = null!;
    private DataCache _typedCache = null!;
    private readonly List<ConfigTable<int, BenchConfigRow>> _definitions = new();
    private readonly Dictionary<string, byte[]> _texts = new(StringComparer.Ordinal);
    private string _folder = "";
    /// <summary>
    /// Raised by the callbacks of both caches and set back to zero by Load, so it counts the
    /// deliveries of one load only.
    /// </summary>
    private int _delivered;

    [GlobalSetup]
    public void Setup()
    {
        // The Guid gives each run its own folder, so runs don't meet and Cleanup can delete the
        // whole of it.
        _folder = Path.Combine(Path.GetTempPath(), "orv-bench-cache-" + Guid.NewGuid().ToString("N"));
        // The files must lie in the configs folder below the host's persistent data path, which is
        // set to _folder further down; otherwise the cache would not find them.
        var cacheFolder = Path.Combine(_folder, DataCache.ConfigsPath);
        Directory.CreateDirectory(cacheFolder);
        var configs = new Dictionary<string, ClientConfigMeta>();
        for (var t = 0; t < Tables; t++)
        {
            var rows = new Dictionary<int, BenchConfigRow>();
            var id = 1;
            var size = 0;
            // The size is an estimate of 190 bytes a row, not a measurement. 263 rows make 49,970,
            // still below the limit, so each table gets 264 rows with ids 1 to 264.
            while (size < 50_000)
            {
                // The level is the id modulo 60 and so stays between 0 and 59, inside the range
                // checked below: id 60 gives 0 and id 264 gives 24.
                var row = new BenchConfigRow(id, "item_" + t + "_" + id, id % 60, id * 1.25, [id, id * 2, id * 3, id * 5], "A configuration record used by the benchmark, number " + id);
                rows[id++] = row;
                size += 190;
            }

            var bytes = JsonSerializer.SerializeToUtf8Bytes(rows, ApiGateway.Api.ApiJson.SerializerOptions);
            _tables.Add(bytes);
            _texts["table" + t] = bytes;
            // These rules hold for every generated row, so any issue the loader reports points to
            // a real reading problem.
            _definitions.Add(new ConfigTable<int, BenchConfigRow>("table" + t).Required("name", r => r.Name).Range("level", r => r.Level, 0, 60));
            var fileName = "table" + t + ".bench.json";
            File.WriteAllBytes(Path.Combine(cacheFolder, fileName), bytes);
            // The address ends in the name of the file just written. Nothing is downloaded from
            // it: the server given to the caches throws when asked for a file.
            configs["table" + t] = new ClientConfigMeta(new Uri("https://cdn.test/configs/" + fileName));
        }

        // What is measured is the generated code: the tables read with the generated contexts alone.
        var contextsOnly = new JsonSerializerOptions(ApiGateway.Api.ApiJson.SerializerOptions) { TypeInfoResolver = Orv.Commons.Json.GeneratedJson.Instance };
        // The loader collects problems in this list, so a load that returns normally can still
        // have issues; the list has to be checked.
        var generated = new List<ConfigIssue>();
        ConfigTableLoader.Load(_definitions, _texts, contextsOnly, generated);
        if (generated.Count > 0)
        {
            throw new InvalidOperationException("The benchmark tables do not read by generated code alone: " + generated[0]);
        }

        // Created after the files are in place, with the same folder as its persistent data path.
        _host = new HeadlessHost(new HeadlessOptions { PersistentDataPath = _folder });
        var server = new IndexOnlyServer(new InitSessionResponse(Guid.NewGuid(), Guid.NewGuid(), new ConfigIndex("bench", configs, null), DateTime.UtcNow, TimeSpan.Zero, new MqttClientData("h", "wss://h/", 1, "t", new List<string>())));
        _cache = WorldWebServiceSetup.CreateDataCache(_host.World, server, new GameServerSettings(), new SilentLog());
        for (var t = 0; t < Tables; t++)
        {
            // The parsed table is ignored and only its arrival is counted, so the benchmark
            // measures reading and parsing alone.
            _cache.AddParser("table" + t, typeof(Dictionary<int, BenchConfigRow>), _ => _delivered++);
        }

        // A second cache over the same host, server and files, so the typed definitions and the
        // plain parsers stay in separate registrations.
        _typedCache = WorldWebServiceSetup.CreateDataCache(_host.World, server, new GameServerSettings(), new SilentLog());
        foreach (var definition in _definitions)
        {
            _typedCache.Register(definition, _ => _delivered++);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host uses the folder as its data path, so it is disposed before the folder is
        // deleted.
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Total bytes of the index's tables.</summary>
    public long TotalBytes => _tables.Sum(t => (long)t.Length);

    [Benchmark(Baseline = true)]
    public int ParallelTypedDeserialise()
    {
        var count = 0;
        Parallel.ForEach(_tables, table =>
        {
            var rows = JsonSerializer.Deserialize<Dictionary<int, BenchConfigRow>>(table, ApiGateway.Api.ApiJson.SerializerOptions)!;
            // Tables are read on several threads at once, so a plain addition could lose counts.
            // The total is 100 * 264 = 26,400.
            Interlocked.Add(ref count, rows.Count);
        });
        return count;
    }

    /// <summary>
    /// The anchor's read keeping every table until all are read, as a load must: what holding the records costs the
    /// collector (they are promoted on the way, which the anchor, dropping each table when read, never pays).
    /// </summary>
    [Benchmark]
    public int ParallelTypedDeserialiseKept()
    {
        var kept = new Dictionary<int, BenchConfigRow>[_tables.Count];
        // Each iteration writes only its own slot, so no lock is needed, and the sum starts after
        // all the reads have ended.
        Parallel.For(0, _tables.Count, i => kept[i] = JsonSerializer.Deserialize<Dictionary<int, BenchConfigRow>>(_tables[i], ApiGateway.Api.ApiJson.SerializerOptions)!);
        return kept.Sum(rows => rows.Count);
    }

    [Benchmark]
    public int BareJsonDocumentParse()
    {
        var count = 0;
        foreach (var table in _tables)
        {
            // Disposed for each table, which returns the document's pooled buffers before the next
            // parse. This loop runs on one thread, unlike the typed reads above.
            using var document = JsonDocument.Parse(table);
            // The rows are keyed by id at the top level, so the property count equals the row
            // count.
            count += document.RootElement.GetPropertyCount();
        }

        return count;
    }

    [Benchmark]
    public int LoadFromCacheAndParse() => Load(_cache);

    [Benchmark]
    public int LoadTypedFromCacheAndCheck() => Load(_typedCache);

    [Benchmark]
    public int LoadTypedFromMemoryAndCheck()
    {
        // A new list for each call, so issues from an earlier call can't fail this one. Any issue
        // stops the benchmark, since a load that skips records does less work than it should.
        var issues = new List<ConfigIssue>();
        var set = ConfigTableLoader.Load(_definitions, _texts, ApiGateway.Api.ApiJson.SerializerOptions, issues);
        if (issues.Count > 0)
        {
            throw new InvalidOperationException("The benchmark tables do not pass their checks: " + issues[0]);
        }

        // Returns the row count of the first table only, 264; it serves as a used result, not as a
        // total.
        return set.Get(_definitions[0])!.Count;
    }

    /// <summary>One load of the index through <paramref name="cache"/>; every table must reach its reader.</summary>
    private int Load(DataCache cache)
    {
        // The same cache is loaded again on each call. Without this reset a second call would
        // count 200 deliveries and fail the check below.
        _delivered = 0;
        HostLoop.Await(_host, () => cache.InitializeAsync(null));
        if (_delivered != Tables)
        {
            throw new InvalidOperationException("Not every table reached its reader");
        }

        return _delivered;
    }

    /// <summary>
    /// Holds a ready session whose index names the cached tables, and reports itself as
    /// initialized, so a cache can load at once. Both load methods throw instead of fetching, so a
    /// table missing from the folder can't quietly turn the benchmark into a download.
    /// </summary>
    private sealed class IndexOnlyServer(InitSessionResponse session) : IGameServer
    {
        /// <summary>
        /// Subscribers are accepted and forgotten: the server counts as initialized from the start
        /// and has no later moment to announce.
        /// </summary>
        public event Action? OnInitialized
        {
            add { }
            remove { }
        }

        public bool IsInitialized => true;

        public InitSessionResponse? InitSessionResponse => session;

        public GetStateResponse? InitState => null;

        public Task<TextAsset?> LoadTextAsset(string url, IAssetLoadingStats? stats) => throw new InvalidOperationException("Every table is cached");

        public Task<byte[]?> LoadRawBytes(string url, IAssetLoadingStats? stats) => throw new InvalidOperationException("Every table is cached");

        public void SendRequest(RpcRequest request, DateTime timeStamp) => throw new NotSupportedException();

        public void SendRequest<T>(RpcRequest request, DateTime timeStamp, Action<T>? callback) => throw new NotSupportedException();

        public Task StopGameServer() => Task.CompletedTask;

        public void ClearRequestsQueue()
        {
        }

        public Task ConnectServer(IProgress<float>? progress) => Task.CompletedTask;

        public void CompleteInitializeServer()
        {
        }

        public Task AccountLogin(IProgress<float>? progress) => Task.CompletedTask;

        public Task InitSavesDataFromServer(IProgress<float>? progress) => Task.CompletedTask;

        public void SendAllRequestsImmediately()
        {
        }
    }
}

/// <summary>Commands carried by the batcher to the development server over loopback, ten queued per frame.</summary>
public class BatcherThroughputBenchmarks
{
    /// <summary>
    /// Also the number of operations per invocation, so the reported time is that of one command,
    /// not of the whole batch.
    /// </summary>
    private const int Commands = 2_000;
    private string _root = "";
    private DevServerHost _server = null!;
    private HeadlessHost _host = null!;
    private GameServer _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "orv-bench-batch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_root, "content", "configs"));
        Directory.CreateDirectory(Path.Combine(_root, "content", "newplayer"));
        Directory.CreateDirectory(Path.Combine(_root, "client"));
        // Started on the thread pool, so its continuations don't need the calling thread, which is
        // blocked here until the server runs.
        _server = Task.Run(() => DevServerHost.StartAsync(new DevServerOptions
        {
            DataFolder = Path.Combine(_root, "data"),
            ContentFolder = Path.Combine(_root, "content"),
        })).GetAwaiter().GetResult();
        _host = new HeadlessHost(new HeadlessOptions { PersistentDataPath = Path.Combine(_root, "client") });
        // The address and certificate thumbprint come from the running server, so the server has
        // to be started before the settings are made.
        var settings = new GameServerSettings { ApplicationVersion = "1.0.0" }
            .ForLocalServer(_server.BaseAddress, _server.CertificateThumbprint);
        _game = WorldWebServiceSetup.CreateGameServer(_host.World, settings, new SilentLog());
        // Each step is awaited before the next begins: connection, login, saved data, and only
        // then the completion call. The benchmark relies on the session this leaves open.
        HostLoop.Await(_host, () => _game.ConnectServer(null));
        HostLoop.Await(_host, () => _game.AccountLogin(null));
        HostLoop.Await(_host, () => _game.InitSavesDataFromServer(null));
        _game.CompleteInitializeServer();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The client goes first, while its server still runs; the folder is deleted only after
        // both have ended.
        _host.Dispose();
        Task.Run(() => _server.StopAsync()).GetAwaiter().GetResult();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark(OperationsPerInvoke = Commands)]
    public void CarryCommands()
    {
        var queued = 0;
        var manager = _game.RequestManager!;
        // The condition itself queues the work. Each check adds up to ten commands and then lets a
        // frame run, so the 2,000 commands take 200 checks to queue, and further frames run until
        // the last are through.
        HostLoop.Pump(_host, () =>
        {
            for (var i = 0; i < 10 && queued < Commands; i++, queued++)
            {
                _game.SendRequest(new RpcRequest(Guid.NewGuid(), "bench", "tap", null), _host.World.Clock.UtcNow.UtcDateTime);
            }

            // Both parts are needed: the manager may have nothing pending between two groups of
            // ten, and a full count alone says only that the commands were queued.
            return queued == Commands && !manager.HasPendingRequests();
        });

        // Checked after the run, because nothing left pending doesn't by itself show that the
        // session lasted to the end.
        if (!_game.IsInitialized)
        {
            throw new InvalidOperationException("The session ended during the run");
        }
    }
}
