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
/// identifier, once used by one player, cannot be taken over by another. A connection ends when its credential
/// expires (checked every <see cref="ExpirySweep"/>), and every connection ends when the server stops.
/// </summary>
internal sealed class BrokerGuard
{
    private const string IdentityKey = "orv.identity";
    private readonly AccessTokenService _tokens;
    private readonly DevServerDatabase _database;
    private readonly ConcurrentDictionary<string, Guid> _clientOwners = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, DateTimeOffset> _expiries = new(StringComparer.Ordinal);
    private readonly TimeProvider _time;
    private MqttServer? _server;
    private volatile bool _stopping;

    public BrokerGuard(AccessTokenService tokens, DevServerDatabase database, TimeProvider time)
    {
        _tokens = tokens;
        _database = database;
        _time = time;
    }

    /// <summary>How often connections are checked for an expired credential.</summary>
    public static readonly TimeSpan ExpirySweep = TimeSpan.FromSeconds(30);

    /// <summary>The one topic on which a player's pushed messages are published.</summary>
    public static string UserTopic(Guid accountId) => "zo/user/" + accountId.ToString("D");

    public void Attach(MqttServer server)
    {
        _server = server;
        server.ValidatingConnectionAsync += OnValidatingConnection;
        server.InterceptingSubscriptionAsync += OnInterceptingSubscription;
        server.InterceptingPublishAsync += OnInterceptingPublish;
    }

    private Task OnValidatingConnection(ValidatingConnectionEventArgs e)
    {
        if (_stopping)
        {
            e.ReasonCode = MqttConnectReasonCode.ServerUnavailable;
            return Task.CompletedTask;
        }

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

        _expiries[clientId] = claims.ExpiresAt;
        e.SessionItems[IdentityKey] = new BrokerIdentity(claims.AccountId,
            new HashSet<string>(StringComparer.Ordinal) { UserTopic(claims.AccountId) });
        e.ReasonCode = MqttConnectReasonCode.Success;
        return Task.CompletedTask;
    }

    /// <summary>
    /// Ends every connection whose broker credential has expired, so that its client comes back with a fresh one;
    /// returns how many were ended.
    /// </summary>
    public async Task<int> DisconnectExpiredAsync()
    {
        if (_server is null)
        {
            return 0;
        }

        var now = _time.GetUtcNow();
        var ended = 0;
        foreach (var client in await _server.GetClientsAsync().ConfigureAwait(false))
        {
            if (_expiries.TryGetValue(client.Id, out var expiresAt) && expiresAt <= now)
            {
                _expiries.TryRemove(client.Id, out _);
                await client.DisconnectAsync(new MqttServerClientDisconnectOptions
                {
                    ReasonCode = MqttDisconnectReasonCode.NotAuthorized,
                    ReasonString = "The broker credential has expired",
                }).ConfigureAwait(false);
                ended++;
            }
        }

        return ended;
    }

    /// <summary>
    /// Tells every connected client that the server is shutting down and ends its connection, and refuses new ones
    /// from then on: the web host's graceful stop would otherwise wait for these long-lived connections until its
    /// time-out.
    /// </summary>
    public async Task DisconnectAllAsync()
    {
        _stopping = true;
        if (_server is null)
        {
            return;
        }

        foreach (var client in await _server.GetClientsAsync().ConfigureAwait(false))
        {
            try
            {
                await client.DisconnectAsync(new MqttServerClientDisconnectOptions
                {
                    ReasonCode = MqttDisconnectReasonCode.ServerShuttingDown,
                    ReasonString = "The server is stopping",
                }).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The connection went meanwhile: nothing left to end.
            }
        }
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
