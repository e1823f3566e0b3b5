namespace ApiGateway.Api.Common;

/// <summary>The error of a failed answer: the gateway's code or a feature's code text.</summary>
public record ApiError<TError>(TError Code);

public static class ApiError
{
    public static ApiError<TError> Create<TError>(TError code) => new(code);
}
