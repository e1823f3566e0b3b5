using ApiGateway.Api.Common;
using ApiGateway.Api.Feature;
using ApiGateway.Api.Session;

namespace Orv.WebService.Abstractions;

/// <summary>Status of the gateway transport.</summary>
public enum WebServiceStatus
{
    None = 0,
    Initializing = 1,
    InitializingFailed = 2,
    Running = 3,
}

/// <summary>The gateway transport: account start-up, session start and the batches of commands.</summary>
public interface INetworkCore
{
    event Action? OnAccountCreated;

    WebServiceStatus Status { get; }

    Task<ApiResult<ApiGatewayError, RpcBatchResponse>> SendBatch(JsonWebToken? jsonWebToken, IReadOnlyList<RpcRequest> requests, DateTime serverTime);

    Task<ApiResult<ApiGatewayError, RpcBatchResponse>> SendBatch(JsonWebToken? accountToken, RpcRequest request, DateTime serverTime);

    Task InitializeNetwork(IErrorHandler errorHandler, JsonWebToken? jsonWebToken, Action<JsonWebToken>? onTokenReceived);

    Task<ApiResult<ApiGatewayError, InitSessionResponse>> InitSession(JsonWebToken? jsonWebToken);
}

/// <summary>The device's account secret, made once per installation.</summary>
public interface IDeviceIdentity
{
    /// <summary>The identifier, made and stored when there is none yet.</summary>
    string DeviceUniqueIdentifier { get; }
}
