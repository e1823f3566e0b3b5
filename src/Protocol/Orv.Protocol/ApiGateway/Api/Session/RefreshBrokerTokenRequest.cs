namespace ApiGateway.Api.Session;

/// <summary>Body of a broker credential refresh: the session the credential is for (it must still be the account's current one).</summary>
public record RefreshBrokerTokenRequest(Guid SessionId);
