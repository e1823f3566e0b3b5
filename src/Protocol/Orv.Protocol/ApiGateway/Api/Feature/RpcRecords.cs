namespace ApiGateway.Api.Feature;

/// <summary>One remote call: feature service, method and argument record (written by its actual type).</summary>
public record RpcRequest(Guid OperationId, string Feature, string Name, object? Arguments);

/// <summary>Body of a batch of calls.</summary>
public record RpcBatchRequest(DateTime Timestamp, IReadOnlyList<RpcRequest> Requests);

/// <summary>Answer value of a batch: one response per call, matched by operation id.</summary>
public record RpcBatchResponse(IReadOnlyList<RpcResponse> Responses);

public record RpcResponse(Guid OperationId, FeatureResult Result);
