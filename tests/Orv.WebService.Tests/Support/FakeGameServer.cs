/*
 * Stands in for a game server where only configuration loading matters. A test fills Files and
 * Archives, calls Index to publish a session whose index points at them, and the two load methods
 * then serve the content by file name while logging each URL in Downloads. Start-up and queue
 * calls finish at once without effect, and sending a request throws.
 */
using System.Text;
using ApiGateway.Api.Feature;
using ApiGateway.Api.Session;
using Orv.WebService.Abstractions;
using StateFusion.View.Rpc;

namespace Orv.WebService.Tests.Support;

/// <summary>A game server that serves configuration files from memory.</summary>
internal sealed class FakeGameServer : IGameServer
{
    /// <summary>
    /// Keyed by the last URL segment, case-sensitively, not by the table key.
    /// </summary>
    public Dictionary<string, string> Files { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, byte[]> Archives { get; } = new(StringComparer.Ordinal);

    public List<string> Downloads { get; } = new();

    public event Action? OnInitialized
    {
        add { }
        remove { }
    }

    public bool IsInitialized => true;

    public InitSessionResponse? InitSessionResponse { get; set; }

    public GetStateResponse? InitState => null;

    /// <summary>A session whose index lists the given tables (key, file name); some may be packed in an archive.</summary>
    public void Index(IEnumerable<(string Key, string FileName)> tables, IEnumerable<string>? archived = null, string id = "deploy-1")
    {
        // Builds absolute URLs under one root; the load methods ignore the root and look only at
        // the file name. A repeated table key makes ToDictionary throw.
        const string root = "https://cdn.test/configs/";
        var configs = tables.ToDictionary(t => t.Key, t => new ClientConfigMeta(new Uri(root + t.FileName)), StringComparer.Ordinal);
        // Null means no archive at all, while an empty sequence still yields an archive entry with
        // no members.
        var archive = archived is null ? null : new ConfigArchive(new Uri(root + "archive.zip"), archived.Select(a => root + a).ToList());
        var index = new ConfigIndex(id, configs, archive);
        InitSessionResponse = new InitSessionResponse(Guid.NewGuid(), Guid.NewGuid(), index, DateTime.UtcNow, TimeSpan.Zero, new MqttClientData("h", "wss://h/", 1, "t", new List<string>()));
    }

    public Task<TextAsset?> LoadTextAsset(string url, IAssetLoadingStats? stats)
    {
        // Logged before the lookup, so attempts for missing files count too.
        Downloads.Add(url);
        var name = url[(url.LastIndexOf('/') + 1)..];
        return Task.FromResult(Files.TryGetValue(name, out var text) ? new TextAsset(Encoding.UTF8.GetBytes(text)) : null);
    }

    public Task<byte[]?> LoadRawBytes(string url, IAssetLoadingStats? stats)
    {
        Downloads.Add(url);
        var name = url[(url.LastIndexOf('/') + 1)..];
        return Task.FromResult(Archives.TryGetValue(name, out var bytes) ? bytes : null);
    }

    /// <summary>
    /// Throws so that a test which unexpectedly sends a request fails at that point.
    /// </summary>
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
