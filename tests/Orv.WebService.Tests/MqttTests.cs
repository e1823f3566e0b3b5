using System.Text;
using ApiGateway.Api.Session;
using Orv.WebService.Abstractions;
using Orv.WebService.Runtime.mqtt;
using Orv.WebService.Tests.Support;

namespace Orv.WebService.Tests;

public sealed class MqttTests
{
    private static (MqttMessageService Service, RecordingReceiver Receiver, ListLog Log, WebHost Loop, FakeGameServer Server) Create()
    {
        var loop = new WebHost();
        var log = new ListLog();
        var server = new FakeGameServer();
        var service = new MqttMessageService(server, new GameServerSettings(), loop, loop, log);
        var receiver = new RecordingReceiver(MqttMessageType.OffersUpdate);
        service.RegisterReceiver(receiver);
        return (service, receiver, log, loop, server);
    }

    private static void Receive(MqttMessageService service, string json) => service.AcceptPayload(Encoding.UTF8.GetBytes(json));

    [Fact]
    public void Messages_of_a_frame_are_delivered_in_order_and_bad_ones_are_skipped()
    {
        var (service, receiver, log, _, _) = Create();
        Receive(service, "{\"result\":{\"type\":\"OFFERSupdate\",\"body\":{\"n\":1}}}");
        Receive(service, "{\"result\":{\"body\":{}}}");
        Receive(service, "not json");
        Receive(service, "{\"result\":{\"type\":\"offersUpdate\"}}");
        Receive(service, "{\"result\":{\"type\":\"somethingElse\",\"body\":{}}}");
        Receive(service, "{\"result\":{\"type\":\"1\",\"body\":{\"n\":2}}}");
        Receive(service, "{\"result\":{\"type\":\"offersUpdate\",\"body\":{\"n\":3}}}");

        service.ProcessMessages();

        Assert.Equal(new[] { "{\"n\":1}", "{\"n\":2}", "{\"n\":3}" }, receiver.Received.Select(r => r.Body));
        Assert.Contains(log.Errors, e => e.StartsWith("MQTT ProcessMessages error: Failed to parse massage ", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.StartsWith("MQTT OnMessageReceived error: ", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.StartsWith("MQTT ProcessMessages error: Message body not found ", StringComparison.Ordinal));
        Assert.Contains("MQTT ProcessMessages error: Unknown message type somethingElse", log.Warnings);

        service.ProcessMessages();
        Assert.Equal(3, receiver.Received.Count);
    }

    [Fact]
    public void One_receiver_per_type()
    {
        var (service, _, _, _, _) = Create();
        Assert.Throws<InvalidOperationException>(() => service.RegisterReceiver(new RecordingReceiver(MqttMessageType.OffersUpdate)));
    }

    [Fact]
    public void A_failed_connect_over_tcp_moves_to_the_websocket_at_once_and_then_retries_every_ten_seconds()
    {
        var (service, _, log, loop, server) = Create();
        server.InitSessionResponse = new InitSessionResponse(Guid.NewGuid(), Guid.NewGuid(), new ConfigIndex("1", new Dictionary<string, ClientConfigMeta>(), null), DateTime.UtcNow, TimeSpan.Zero,
            new MqttClientData("127.0.0.1", "wss://127.0.0.1:1/mqtt", 1, "secret-password", new List<string> { "zo/user/x" }));

        loop.Run(() =>
        {
            service.StartService();
            return Task.CompletedTask;
        });
        loop.RunUntil(() => log.Errors.Count(e => e.StartsWith("MQTT connection failed: ", StringComparison.Ordinal)) >= 2);
        Assert.True(service.UsesWebSocket);
        Assert.Equal(MqttMessageService.State.Reconnecting, service.CurrentState);
        Assert.Contains("MQTT Reconnect after delay 0", log.Messages);
        Assert.Contains("MQTT Reconnect after delay 10", log.Messages);

        loop.Run(() =>
        {
            service.StopService();
            return Task.CompletedTask;
        });
        loop.Advance(TimeSpan.FromSeconds(15));
        Assert.Equal(MqttMessageService.State.None, service.CurrentState);
        Assert.DoesNotContain(log.Lines, l => l.Contains("secret-password", StringComparison.Ordinal));
    }

    [Fact]
    public void A_connect_that_hangs_is_abandoned_as_a_time_out_and_retried_after_the_delay()
    {
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        var port = ((System.Net.IPEndPoint)silent.LocalEndpoint).Port;
        var loop = new WebHost();
        var log = new ListLog();
        var server = new FakeGameServer
        {
            InitSessionResponse = new InitSessionResponse(Guid.NewGuid(), Guid.NewGuid(), new ConfigIndex("1", new Dictionary<string, ClientConfigMeta>(), null), DateTime.UtcNow, TimeSpan.Zero,
                new MqttClientData("127.0.0.1", "wss://127.0.0.1:" + port + "/mqtt", port, "secret-password", new List<string> { "zo/user/x" })),
        };
        var service = new MqttMessageService(server, new GameServerSettings { MqttConnectTimeout = TimeSpan.FromMilliseconds(300) }, loop, loop, log);

        loop.Run(() =>
        {
            service.StartService();
            return Task.CompletedTask;
        });
        loop.RunUntil(() => log.Messages.Contains("MQTT Connection timeout"));
        loop.RunUntil(() => service.CurrentState == MqttMessageService.State.Reconnecting);

        // A hang is not a failure of the transport: it stays on TCP and waits the reconnect delay.
        Assert.False(service.UsesWebSocket);
        Assert.DoesNotContain(log.Errors, e => e.StartsWith("MQTT connection failed: ", StringComparison.Ordinal));
        Assert.Contains("MQTT Reconnect after delay 10", log.Messages);

        loop.Run(() =>
        {
            service.StopService();
            return Task.CompletedTask;
        });
    }
}
