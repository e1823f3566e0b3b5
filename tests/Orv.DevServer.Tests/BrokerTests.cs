/*
 * Tests the server's MQTT broker over TCP and web sockets, using real clients. A test logs a
 * player in, connects with the access token from the session's MQTT data as password, and then
 * subscribes, publishes or waits for the connection to end. Messages are sent through the admin
 * route or directly through the host. Other tests cover refused credentials, expiry, shutdown, the
 * reuse of client identifiers and the admin key.
 */
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using MQTTnet;
using MQTTnet.Adapter;
using MQTTnet.Protocol;
using Orv.DevServer.Security;

namespace Orv.DevServer.Tests;

public sealed class BrokerTests
{
    /// <summary>
    /// An upper bound for each wait, so that a message or disconnect that never comes fails the
    /// test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Builds the same settings for both transports. The user name stays empty because the password
    /// alone carries the credential.
    /// </summary>
    private static MqttClientOptions Options(TestServer server, string password, bool webSocket)
    {
        // The certificate is checked against the thumbprint the host reports, so the tests do not
        // need it in the machine's trusted store.
        var pin = server.Host.CertificateThumbprint;
        var builder = new MqttClientOptionsBuilder()
            .WithCredentials("", password)
            .WithCleanSession(false)
            .WithTimeout(TimeSpan.FromSeconds(10))
            .WithTlsOptions(o => o.UseTls().WithCertificateValidationHandler(a => CertificatePin.Matches(a.Certificate, pin)));
        builder = webSocket
            ? builder.WithWebSocketServer(o => o.WithUri(server.Host.MqttWebSocketUri!.ToString()))
            : builder.WithTcpServer(server.Host.MqttHost, server.Host.MqttPort);
        return builder.Build();
    }

    /// <summary>A connected client and the first end of its connection.</summary>
    private static async Task<(IMqttClient Client, Task<MqttClientDisconnectedEventArgs> Dropped)> ConnectAsync(TestServer server, string password, bool webSocket)
    {
        var client = new MqttClientFactory().CreateMqttClient();
        // Continuations run asynchronously so that the waiting test does not continue inside the
        // client's own event callback.
        var dropped = new TaskCompletionSource<MqttClientDisconnectedEventArgs>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The handler is attached before connecting, so an early disconnect is not missed.
        // TrySetResult keeps the first one and ignores later ones, where SetResult would throw.
        client.DisconnectedAsync += e =>
        {
            dropped.TrySetResult(e);
            return Task.CompletedTask;
        };
        Assert.Equal(MqttClientConnectResultCode.Success, (await client.ConnectAsync(Options(server, password, webSocket))).ResultCode);
        return (client, dropped.Task);
    }

    /// <summary>
    /// Posts a push as the administrator. The body is inserted as raw JSON text, so callers must
    /// pass a valid JSON value; the caller also disposes the response.
    /// </summary>
    private static async Task<HttpResponseMessage> AdminPushAsync(TestServer server, string key, Guid userId, string body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/admin/push")
        {
            Content = new StringContent("{\"userId\":\"" + userId + "\",\"type\":\"offersUpdate\",\"body\":" + body + "}", Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("X-Admin-Key", key);
        return await server.Http.SendAsync(request);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_player_subscribes_to_their_topic_and_receives_the_admin_push(bool webSocket)
    {
        await using var server = await TestServer.StartAsync();
        var (_, session) = await server.LoginAsync();
        using var client = new MqttClientFactory().CreateMqttClient();
        var received = new TaskCompletionSource<(string Topic, string Payload)>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Attached before the subscription exists, so the push cannot arrive unobserved.
        client.ApplicationMessageReceivedAsync += e =>
        {
            received.TrySetResult((e.ApplicationMessage.Topic, e.ApplicationMessage.ConvertPayloadToString()));
            return Task.CompletedTask;
        };

        var connect = await client.ConnectAsync(Options(server, session.MqttClientData.AccessToken, webSocket));
        Assert.Equal(MqttClientConnectResultCode.Success, connect.ResultCode);
        var topic = session.MqttClientData.Topics.Single();
        // The subscription is confirmed before the push is sent; otherwise the message could be
        // published with nobody listening.
        var subscribe = await client.SubscribeAsync(new MqttClientSubscribeOptionsBuilder()
            .WithTopicFilter(topic, MqttQualityOfServiceLevel.AtLeastOnce).Build());
        Assert.Equal(MqttClientSubscribeResultCode.GrantedQoS1, subscribe.Items.Single().ResultCode);

        using var push = await AdminPushAsync(server, server.Host.AdminKey, session.UserId, """{"updatedOffers":[]}""");
        Assert.Equal(204, (int)push.StatusCode);

        var (gotTopic, payload) = await received.Task.WaitAsync(Wait);
        Assert.Equal(topic, gotTopic);
        // The payload wraps the type and body in a "result" object, and the body keeps its JSON
        // structure instead of arriving as a string.
        var root = JsonDocument.Parse(payload).RootElement.GetProperty("result");
        Assert.Equal("offersUpdate", root.GetProperty("type").GetString());
        Assert.Equal(JsonValueKind.Array, root.GetProperty("body").GetProperty("updatedOffers").ValueKind);
        await client.DisconnectAsync();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Stopping_the_server_ends_its_broker_connections_at_once(bool webSocket)
    {
        // The web host's graceful stop waits up to 30 s for open connections; the broker's are ended first.
        await using var server = await TestServer.StartAsync();
        var (_, session) = await server.LoginAsync();
        var (client, dropped) = await ConnectAsync(server, session.MqttClientData.AccessToken, webSocket);
        using var _ = client;

        // The 15 second wait is shorter than the 30 seconds of a graceful stop, so the test fails
        // if the host waits for the open broker connection.
        await server.Host.StopAsync().WaitAsync(Wait);
        var reason = await dropped.WaitAsync(Wait);
        Assert.True(reason.ClientWasConnected);
        // Over TCP the client is told why; a web socket is closed with it.
        if (!webSocket) Assert.Equal(MqttClientDisconnectReason.ServerShuttingDown, reason.Reason);
    }

    [Fact]
    public async Task A_connection_ends_once_its_broker_credential_expires()
    {
        // This clock moves only through Advance, so an hour of token lifetime passes without real
        // waiting.
        var clock = new ManualClock(DateTimeOffset.UtcNow);
        await using var server = await TestServer.StartAsync(o =>
        {
            o.TimeProvider = clock;
            o.AccessTokenLifetime = TimeSpan.FromHours(1);
        });
        var (_, session) = await server.LoginAsync();
        var (client, dropped) = await ConnectAsync(server, session.MqttClientData.AccessToken, false);
        using var _ = client;

        clock.Advance(TimeSpan.FromMinutes(59));
        // After 59 of 60 minutes no credential has expired, so the call reports 0 and the client
        // stays connected.
        Assert.Equal(0, await server.Host.DisconnectExpiredBrokerClientsAsync());
        Assert.True(client.IsConnected);

        clock.Advance(TimeSpan.FromMinutes(2));
        // The clock now stands at 61 minutes, one past the lifetime, and the returned count covers
        // the one client that was ended.
        Assert.Equal(1, await server.Host.DisconnectExpiredBrokerClientsAsync());
        var reason = await dropped.WaitAsync(Wait);
        Assert.True(reason.ClientWasConnected);
        // Reconnecting with the same expired token is refused as well, so the client cannot simply
        // come back.
        Assert.Equal(MqttClientConnectResultCode.BadUserNameOrPassword,
            (await client.ConnectAsync(Options(server, session.MqttClientData.AccessToken, false))).ResultCode);
    }

    [Fact]
    public async Task A_player_cannot_subscribe_to_another_players_topic_nor_publish()
    {
        await using var server = await TestServer.StartAsync();
        var (_, mine) = await server.LoginAsync();
        var (_, theirs) = await server.LoginAsync();
        using var client = new MqttClientFactory().CreateMqttClient();
        var received = 0;
        client.ApplicationMessageReceivedAsync += _ =>
        {
            Interlocked.Increment(ref received);
            return Task.CompletedTask;
        };
        await client.ConnectAsync(Options(server, mine.MqttClientData.AccessToken, webSocket: false));

        // One request carries three filters: the other player's topic, a wildcard covering many
        // users and the player's own topic. Each is judged by itself, and the codes come back in
        // the order of the filters, so two refusals do not cost the player the third.
        var subscribe = await client.SubscribeAsync(new MqttClientSubscribeOptionsBuilder()
            .WithTopicFilter(theirs.MqttClientData.Topics.Single(), MqttQualityOfServiceLevel.AtLeastOnce)
            .WithTopicFilter("zo/user/#", MqttQualityOfServiceLevel.AtLeastOnce)
            .WithTopicFilter(mine.MqttClientData.Topics.Single(), MqttQualityOfServiceLevel.AtLeastOnce)
            .Build());
        var codes = subscribe.Items.Select(i => i.ResultCode).ToList();
        Assert.Equal(MqttClientSubscribeResultCode.NotAuthorized, codes[0]);
        Assert.Equal(MqttClientSubscribeResultCode.NotAuthorized, codes[1]);
        Assert.Equal(MqttClientSubscribeResultCode.GrantedQoS1, codes[2]);

        // Publishing is refused even on the player's own topic. At-least-once delivery is needed
        // here because the broker acknowledges it; at QoS 0 the client would get no answer to
        // check.
        var publish = await client.PublishAsync(new MqttApplicationMessageBuilder()
            .WithTopic(mine.MqttClientData.Topics.Single()).WithPayload("{}")
            .WithQualityOfServiceLevel(MqttQualityOfServiceLevel.AtLeastOnce).Build());
        Assert.False(publish.IsSuccess);

        // A push to the other player does not reach this one; a later push to this one does, in order.
        using (await AdminPushAsync(server, server.Host.AdminKey, theirs.UserId, "{}")) { }
        // The first handler stays attached and goes on counting, while this second one only
        // signals that the player's own push has arrived.
        var mineArrived = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        client.ApplicationMessageReceivedAsync += _ =>
        {
            mineArrived.TrySetResult();
            return Task.CompletedTask;
        };
        await server.Host.PushAsync(mine.UserId, "offersUpdate", JsonDocument.Parse("{}").RootElement);
        await mineArrived.Task.WaitAsync(Wait);
        // Both the other player's push and the refused publish came earlier, so had either been
        // delivered, the count would be above 1.
        Assert.Equal(1, Volatile.Read(ref received));
    }

    [Fact]
    public async Task Broker_refuses_bad_credentials_and_credentials_of_a_replaced_session()
    {
        await using var server = await TestServer.StartAsync();
        var (token, first) = await server.LoginAsync();
        // A new session replaces the first one, which makes the broker token held in first
        // outdated.
        await server.InitSessionAsync(token);

        // The cases are an empty password, arbitrary text, the login token that InitSessionAsync
        // has just used, and the token of the replaced session. The third shows that a token
        // accepted elsewhere is no broker credential.
        foreach (var password in new[] { "", "nonsense", token, first.MqttClientData.AccessToken })
        {
            using var client = new MqttClientFactory().CreateMqttClient();
            MqttClientConnectResultCode code;
            try
            {
                code = (await client.ConnectAsync(Options(server, password, webSocket: false))).ResultCode;
            }
            catch (MqttConnectingFailedException)
            {
                // A refusal may surface as an exception instead of a result code, so it is mapped
                // to a code other than Success and both forms meet the same check.
                code = MqttClientConnectResultCode.UnspecifiedError;
            }

            Assert.NotEqual(MqttClientConnectResultCode.Success, code);
            Assert.False(client.IsConnected);
        }
    }

    [Fact]
    public async Task A_client_identifier_used_by_one_player_cannot_be_taken_by_another()
    {
        await using var server = await TestServer.StartAsync();
        var (_, mine) = await server.LoginAsync();
        var (_, theirs) = await server.LoginAsync();
        // Gives both players the same client identifier while each keeps a valid password, so the
        // identifier is the only reason left for a refusal.
        MqttClientOptions WithId(string password)
        {
            var options = Options(server, password, webSocket: false);
            options.ClientId = "shared-client-id";
            return options;
        }

        using var first = new MqttClientFactory().CreateMqttClient();
        Assert.Equal(MqttClientConnectResultCode.Success, (await first.ConnectAsync(WithId(mine.MqttClientData.AccessToken))).ResultCode);

        using var second = new MqttClientFactory().CreateMqttClient();
        var code = MqttClientConnectResultCode.Success;
        try
        {
            code = (await second.ConnectAsync(WithId(theirs.MqttClientData.AccessToken))).ResultCode;
        }
        catch (MqttConnectingFailedException)
        {
            code = MqttClientConnectResultCode.UnspecifiedError;
        }

        Assert.NotEqual(MqttClientConnectResultCode.Success, code);
        // In MQTT a second connection with the same identifier normally pushes out the first. Here
        // the first must survive, or one player could disconnect another.
        Assert.True(first.IsConnected);
        await first.DisconnectAsync();
    }

    [Fact]
    public async Task Admin_push_needs_the_admin_key_and_a_known_player()
    {
        // The key is set through the options, and the host must use it as given.
        await using var server = await TestServer.StartAsync(o => o.AdminKey = "test-admin-key-0123456789");
        var (_, session) = await server.LoginAsync();
        Assert.Equal("test-admin-key-0123456789", server.Host.AdminKey);
        // The player is known here, so the 403 comes from the wrong key alone. The next request
        // reverses this: a right key with an unknown player gives 404.
        using (var wrong = await AdminPushAsync(server, "nope", session.UserId, "{}"))
        {
            Assert.Equal(403, (int)wrong.StatusCode);
        }

        using (var unknown = await AdminPushAsync(server, server.Host.AdminKey, Guid.NewGuid(), "{}"))
        {
            Assert.Equal(404, (int)unknown.StatusCode);
        }

        // The journal route takes the same header and answers with a JSON array, even though this
        // player has made no feature calls in the test.
        using var journal = new HttpRequestMessage(HttpMethod.Get, "/admin/journal?userId=" + session.UserId);
        journal.Headers.Add("X-Admin-Key", server.Host.AdminKey);
        using var answer = await server.Http.SendAsync(journal);
        Assert.Equal(200, (int)answer.StatusCode);
        Assert.Equal(JsonValueKind.Array, (await answer.Content.ReadFromJsonAsync<JsonElement>()).ValueKind);
    }
}
