using System.Text.Json;
using ApiGateway.Api.Feature;

namespace Orv.WebService.Abstractions;

/// <summary>One queued remote call.</summary>
public interface IRequestClient
{
    /// <summary>The server time of the command.</summary>
    DateTime TimeStamp { get; }

    RpcRequest Request { get; }

    /// <summary>
    /// Whether the sender reads the call's answer (the login state). A refusal of such a call ends the session; a
    /// refused command, whose answer nobody reads, is reported as a refusal.
    /// </summary>
    bool ReadsAnswer { get; }

    /// <summary>Receives the call's answer value.</summary>
    void SetResponse(JsonElement value);
}

/// <summary>Gathers queued calls into batches, one batch in flight at a time.</summary>
public interface IRequestManager
{
    void AddRequest(IRequestClient? request);

    bool ValidateStructure(RpcRequest? request);

    bool HasPendingRequests();

    Task Start();

    Task Stop();

    void SendBatchImmediately(bool limitBatchSize);

    void ClearQueue();
}
