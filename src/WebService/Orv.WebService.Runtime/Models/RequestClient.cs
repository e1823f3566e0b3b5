using System.Text.Json;
using ApiGateway.Api;
using ApiGateway.Api.Common;
using ApiGateway.Api.Feature;
using Orv.WebService.Abstractions;

namespace Orv.WebService.Runtime;

/// <summary>A queued command whose answer nobody waits for.</summary>
public class RequestClient : IRequestClient
{
    public RequestClient(DateTime timeStamp, RpcRequest request)
    {
        TimeStamp = timeStamp;
        Request = request;
    }

    public DateTime TimeStamp { get; set; }

    public RpcRequest Request { get; set; }

    public virtual bool ReadsAnswer => false;

    public virtual void SetResponse(JsonElement value)
    {
    }
}

/// <summary>A queued call whose answer is read as <typeparamref name="T"/> and handed to a callback.</summary>
public class RequestClient<T> : RequestClient
{
    private readonly Action<T>? _responseAction;

    public RequestClient(DateTime timeStamp, RpcRequest request, Action<T>? responseAction)
        : base(timeStamp, request)
    {
        _responseAction = responseAction;
    }

    public override bool ReadsAnswer => true;

    public override void SetResponse(JsonElement value)
    {
        var response = value.Deserialize<T>(ApiJson.SerializerOptions);
        _responseAction?.Invoke(response!);
    }
}
