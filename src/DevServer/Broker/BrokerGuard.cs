using System.Collections.Concurrent;
using MQTTnet.Protocol;
using MQTTnet.Server;
using Orv.DevServer.Security;
using Orv.DevServer.Storage;

namespace Orv.DevServer.Broker;

/// <summary>Who a broker connection belongs to and which topics it may subscribe to.</summary>
internal sealed record BrokerIdentity(Guid AccountId, IReadOnlySet<string> Topics);

/// <summary>
/// Access rules of the embedded broker: a client logs in with the broker credential of its current
/// session as password, may subscribe only to the topics listed for it, and may not publish. A client
/// identifier, once used by one player, cannot be taken over by another.
/// </summary>
internal sealed class BrokerGuard
{
    private const string IdentityKey = "orv.identity";
    private readonly AccessTokenService _tokens;
    private readonly DevServerDatabase _database;
    private readonly ConcurrentDictionary<string, Guid> _clientOwners = new(StringComparer.Ordinal);

    public BrokerGuard(AccessTokenService tokens, DevServerDatabase database)
    {
        _tokens = tokens;
        _database = database;
    }

    /// <summary>The one topic on which a player's pushed messages are published.</summary>
    public static string UserTopic(Guid accountId) => "zo/user/" + accountId.ToString("D");

    public void Attach(MqttServer server)
    {
        server.ValidatingConnectionAsync += OnValidatingConnection;
        server.InterceptingSubscriptionAsync += OnInterceptingSubscription;
        server.InterceptingPublishAsync += OnInterceptingPublish;
    }

    private Task OnValidatingConnection(ValidatingConnectionEventArgs e)
    {
        var claims = _tokens.Validate(e.Password, AccessTokenService.BrokerAudience);
        if (claims is null)
        {
            e.ReasonCode = MqttConnectReasonCode.BadUserNameOrPassword;
            return Task.CompletedTask;
        }

        if (_database.CurrentSession(claims.AccountId) != claims.SessionId)
        {
            e.ReasonCode = MqttConnectReasonCode.NotAuthorized;
            return Task.CompletedTask;
        }

        var clientId = e.ClientId ?? "";
        var owner = _clientOwners.GetOrAdd(clientId, claims.AccountId);
        if (owner != claims.AccountId)
        {
            e.ReasonCode = MqttConnectReasonCode.ClientIdentifierNotValid;
            return Task.CompletedTask;
        }

        e.SessionItems[IdentityKey] = new BrokerIdentity(claims.AccountId,
            new HashSet<string>(StringComparer.Ordinal) { UserTopic(claims.AccountId) });
        e.ReasonCode = MqttConnectReasonCode.Success;
        return Task.CompletedTask;
    }

    private static Task OnInterceptingSubscription(InterceptingSubscriptionEventArgs e)
    {
        var identity = e.SessionItems?[IdentityKey] as BrokerIdentity;
        var topic = e.TopicFilter?.Topic;
        if (identity is null || topic is null || !identity.Topics.Contains(topic))
        {
            e.ProcessSubscription = false;
            e.Response.ReasonCode = MqttSubscribeReasonCode.NotAuthorized;
            e.ReasonString = "Not authorized";
        }

        return Task.CompletedTask;
    }

    private static Task OnInterceptingPublish(InterceptingPublishEventArgs e)
    {
        // Only the server publishes; messages of connected clients are dropped.
        if (e.SessionItems?[IdentityKey] is BrokerIdentity)
        {
            e.ProcessPublish = false;
            e.Response.ReasonCode = MqttPubAckReasonCode.NotAuthorized;
        }

        return Task.CompletedTask;
    }
}
