/*
 * Replaces the transport below the request queue, so tests can see how calls are grouped into
 * batches. Both SendBatch overloads end in the list version, which records the batch and then uses
 * Answer or, without one, AnswerAll. Network initialization completes at once, and session
 * initialization is not supported.
 */
using System.Text.Json;
using ApiGateway.Api;
using ApiGateway.Api.Common;
using ApiGateway.Api.Feature;
using ApiGateway.Api.Session;
using Orv.WebService.Abstractions;

namespace Orv.WebService.Tests.Support;

/// <summary>A transport that records batches and answers them as the test says (by default: every call answered).</summary>
internal sealed class FakeNetworkCore : INetworkCore
{
    public List<IReadOnlyList<RpcRequest>> Batches { get; } = new();

    public Func<IReadOnlyList<RpcRequest>, Task<ApiResult<ApiGatewayError, RpcBatchResponse>>>? Answer { get; set; }

    public event Action? OnAccountCreated
    {
        add { }
        remove { }
    }

    public WebServiceStatus Status => WebServiceStatus.Running;

    /// <summary>
    /// Pairs each response with its request through OperationId. When value is absent or returns
    /// null, the result is an object echoing the request name, such as {"echo":"getState"}.
    /// </summary>
    public static ApiResult<ApiGatewayError, RpcBatchResponse> AnswerAll(IEnumerable<RpcRequest> requests, Func<RpcRequest, object>? value = null) =>
        ApiResult<ApiGatewayError, RpcBatchResponse>.Success(new RpcBatchResponse(requests
            .Select(r => new RpcResponse(r.OperationId, FeatureResult.Success(JsonSerializer.SerializeToElement(value?.Invoke(r) ?? new { echo = r.Name }, ApiJson.SerializerOptions))))
            .ToList()));

    public Task<ApiResult<ApiGatewayError, RpcBatchResponse>> SendBatch(JsonWebToken? jsonWebToken, IReadOnlyList<RpcRequest> requests, DateTime serverTime)
    {
        // The copy keeps the record intact if the caller later clears or reuses its list.
        var copy = requests.ToList();
        Batches.Add(copy);
        // Answer gets the same copy that was recorded. Its task may stay incomplete, which lets a
        // test hold a batch in flight.
        return Answer?.Invoke(copy) ?? Task.FromResult(AnswerAll(copy));
    }

    /// <summary>
    /// A single request is recorded as a batch of one.
    /// </summary>
    public Task<ApiResult<ApiGatewayError, RpcBatchResponse>> SendBatch(JsonWebToken? accountToken, RpcRequest request, DateTime serverTime) =>
        SendBatch(accountToken, new[] { request }, serverTime);

    /// <summary>
    /// Neither callback argument is used, so no token is ever reported through this fake.
    /// </summary>
    public Task InitializeNetwork(IErrorHandler errorHandler, JsonWebToken? jsonWebToken, Action<JsonWebToken>? onTokenReceived) => Task.CompletedTask;

    public Task<ApiResult<ApiGatewayError, InitSessionResponse>> InitSession(JsonWebToken? jsonWebToken) => throw new NotSupportedException();
}
