using ApiGateway.Api.Feature;
using ApiGateway.Api.Session;
using StateFusion.View.Rpc;

namespace Orv.WebService.Abstractions;

/// <summary>The one way the game talks to the game server.</summary>
public interface IGameServer
{
    /// <summary>Told once each time the connection becomes ready.</summary>
    event Action? OnInitialized;

    /// <summary>Queues one command for a coming batch; no answer reaches the sender.</summary>
    void SendRequest(RpcRequest request, DateTime timeStamp);

    /// <summary>Queues one call whose answer is read as <typeparamref name="T"/>; with a callback the queue is flushed at once.</summary>
    void SendRequest<T>(RpcRequest request, DateTime timeStamp, Action<T>? callback);

    bool IsInitialized { get; }

    InitSessionResponse? InitSessionResponse { get; }

    Task<TextAsset?> LoadTextAsset(string url, IAssetLoadingStats? stats);

    Task<byte[]?> LoadRawBytes(string url, IAssetLoadingStats? stats);

    GetStateResponse? InitState { get; }

    Task StopGameServer();

    void ClearRequestsQueue();

    Task ConnectServer(IProgress<float>? progress);

    void CompleteInitializeServer();

    Task AccountLogin(IProgress<float>? progress);

    Task InitSavesDataFromServer(IProgress<float>? progress);

    void SendAllRequestsImmediately();
}
