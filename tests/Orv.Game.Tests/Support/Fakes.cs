/*
 * Lets tests run code that needs a game server or a configuration cache without either one's real
 * work. The server double drops requests, completes its asynchronous calls at once and keeps just
 * an initialized flag and a flush count for the test to read. The cache double collects callbacks
 * in two registries, untyped and typed, both keyed by table key. Code under test registers first;
 * the test then delivers a table, which runs the callbacks registered under that key by then.
 */
using ApiGateway.Api.Feature;
using ApiGateway.Api.Session;
using Orv.WebService.Abstractions;
using StateFusion.View.Rpc;

namespace Orv.Game.Tests.Support;

/// <summary>A game server that only records what the boot driver and the pause handler ask of it.</summary>
internal sealed class FakeGameServer : IGameServer
{
    public event Action? OnInitialized;
    public bool IsInitialized { get; set; }
    public int Flushes { get; private set; }
    public InitSessionResponse? InitSessionResponse => null;
    public GetStateResponse? InitState { get; set; }
    public void SendRequest(RpcRequest request, DateTime timeStamp) { }
    /// <summary>
    /// The callback is dropped, so a caller that waits for it gets no answer.
    /// </summary>
    public void SendRequest<T>(RpcRequest request, DateTime timeStamp, Action<T>? callback) { }
    public Task<TextAsset?> LoadTextAsset(string url, IAssetLoadingStats? stats) => Task.FromResult<TextAsset?>(null);
    public Task<byte[]?> LoadRawBytes(string url, IAssetLoadingStats? stats) => Task.FromResult<byte[]?>(null);
    public Task StopGameServer() { IsInitialized = false; return Task.CompletedTask; }
    public void ClearRequestsQueue() { }
    public Task ConnectServer(IProgress<float>? progress) => Task.CompletedTask;
    /// <summary>
    /// The flag is set before the event is raised, so handlers already see an initialized server.
    /// </summary>
    public void CompleteInitializeServer() { IsInitialized = true; OnInitialized?.Invoke(); }
    public Task AccountLogin(IProgress<float>? progress) => Task.CompletedTask;
    public Task InitSavesDataFromServer(IProgress<float>? progress) => Task.CompletedTask;
    public void SendAllRequestsImmediately() => Flushes++;
}

/// <summary>A configuration cache whose tables the test hands out.</summary>
internal sealed class FakeDataCache : IDataCache
{
    private readonly Dictionary<string, List<(Type Type, Action<object?> Callback)>> _parsers = new();

    /// <summary>
    /// Both events discard their handlers and are never raised.
    /// </summary>
    public event Action OnIndexDownloaded { add { } remove { } }
    public event Action<int, long> OnConfigsLoaded { add { } remove { } }
    public Task InitializeAsync(IProgress<float>? progress) => Task.CompletedTask;
    public void Clear()
    {
        _parsers.Clear();
        Typed.Clear();
    }

    /// <summary>
    /// Several callbacks may share a key; they are kept and later run in the order they were added.
    /// </summary>
    public void AddParser(string key, Type type, Action<object?> callback)
    {
        if (!_parsers.TryGetValue(key, out var list)) _parsers[key] = list = new();
        list.Add((type, callback));
    }

    private readonly Orv.Tests.Shared.TypedTables _typed = new();

    /// <summary>Typed registrations by table key.</summary>
    public Dictionary<string, List<Action<object>>> Typed => _typed.Registrations;

    public void Register<TId, TRecord>(Orv.Commons.Configs.ConfigTable<TId, TRecord> table, Action<Orv.Commons.Configs.ConfigRows<TId, TRecord>> onLoaded) where TId : notnull =>
        _typed.Register(table, onLoaded);

    /// <summary>Hands a table (its JSON text, or a dictionary of records) to the typed registrations of <paramref name="key"/>.</summary>
    public void DeliverTyped(string key, object table) => _typed.Deliver(key, table);

    public void RegisterStorage<TKey, TValue>(ConfigStorage<TKey, TValue> storage) where TKey : notnull =>
        AddParser(storage.ConfigKey, typeof(Dictionary<TKey, TValue>), storage.Initialize);

    /// <summary>
    /// Counts both registries: two parsers and one typed registration under a key give 3, an
    /// unknown key 0.
    /// </summary>
    public int Registered(string key) =>
        (_parsers.TryGetValue(key, out var list) ? list.Count : 0) + (Typed.TryGetValue(key, out var typed) ? typed.Count : 0);

    /// <summary>
    /// Typed registrations run first and are skipped for a null table, while untyped callbacks
    /// receive the null.
    /// </summary>
    public void Deliver(string key, object? table)
    {
        if (table is not null) DeliverTyped(key, table);
        if (!_parsers.TryGetValue(key, out var list)) return;
        // Iterating over a copy lets a callback add a parser or clear the cache without breaking
        // the loop; a parser added meanwhile waits for the next delivery.
        foreach (var (_, callback) in list.ToArray()) callback(table);
    }
}
