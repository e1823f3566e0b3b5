using ApiGateway.Api.Common;

namespace ApiGateway.Api.Session;

/// <summary>Body of the session start.</summary>
public record InitSessionRequest(string? Branch, Metadata? Metadata);
