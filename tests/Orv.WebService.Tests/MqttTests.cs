/*
 * Tests the MQTT message service without a working broker: how payloads are parsed and handed to
 * receivers, and how it reconnects after failures. Parsing tests feed bytes straight into
 * AcceptPayload and then call ProcessMessages, which delivers them. Reconnect tests point the
 * session's MQTT data at a local port that refuses, stays silent or resets, and then watch the
 * state, the transport and the log. Reconnect delays pass through the WebHost loop, whereas socket
 * traffic and the connect time-out take real time.
 */
using System.Text;
using ApiGateway.Api.Session;
using Orv.WebService.Abstractions;
using Orv.WebService.Runtime.mqtt;
using Orv.WebService.Tests.Support;

namespace Orv.WebService.Tests;

public sealed class MqttTests
{
    /// <summary>
    /// The service comes back unstarted with one OffersUpdate receiver registered. The fake server
    /// has been given no session, so a test that connects must set InitSessionResponse before
    /// StartService.
    /// </summary>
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

    /// <summary>
    /// Of seven payloads three are delivered, with n being 1, 2 and 3. The type matches regardless
    /// of case, and its numeric form "1" counts as offersUpdate too. The others lack a type, are
    /// not JSON, lack a body or name an unknown type; each leaves a log entry and must not hold up
    /// those behind it.
    /// </summary>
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

        // A second pass without new payloads must deliver nothing, which shows that processed
        // messages leave the queue.
        service.ProcessMessages();
        Assert.Equal(3, receiver.Received.Count);
    }

    /// <summary>
    /// Create has already registered a receiver for this type, so a single further registration is
    /// enough to be refused.
    /// </summary>
    [Fact]
    public void One_receiver_per_type()
    {
        var (service, _, _, _, _) = Create();
        Assert.Throws<InvalidOperationException>(() => service.RegisterReceiver(new RecordingReceiver(MqttMessageType.OffersUpdate)));
    }

    /// <summary>
    /// Both addresses point at port 1 of the local machine, where no broker is expected, so TCP and
    /// WebSocket fail quickly one after the other. The first failure switches transport with delay
    /// 0, the second stays on WebSocket and waits ten seconds.
    /// </summary>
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
        // Fifteen seconds exceed the ten-second delay, so a retry still scheduled at the stop
        // would show up as a state other than None.
        loop.Advance(TimeSpan.FromSeconds(15));
        Assert.Equal(MqttMessageService.State.None, service.CurrentState);
        Assert.DoesNotContain(log.Lines, l => l.Contains("secret-password", StringComparison.Ordinal));
    }

    /// <summary>
    /// The listener is started but does not accept or answer: the system completes the TCP
    /// connection, and the MQTT handshake then waits for a reply until the time-out ends it.
    /// </summary>
    [Fact]
    public void A_connect_that_hangs_is_abandoned_as_a_time_out_and_retried_after_the_delay()
    {
        // Port 0 lets the system choose a free port, which is read back after Start.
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
        // The time-out is real time: long enough that a slow machine's own TCP connect to the silent port never runs into it.
        var service = new MqttMessageService(server, new GameServerSettings { MqttConnectTimeout = TimeSpan.FromSeconds(2) }, loop, loop, log);

        loop.Run(() =>
        {
            service.StartService();
            return Task.CompletedTask;
        });
        // The message comes first and the state change after it, so they are awaited separately.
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

    /// <summary>A broker that takes each connection and dies under it before the handshake answers.</summary>
    private sealed class DyingBroker : IDisposable
    {
        private readonly System.Net.Sockets.TcpListener _listener = new(System.Net.IPAddress.Loopback, 0);
        /// <summary>
        /// Incremented by the accept loop and read by the test thread, hence the Interlocked and
        /// Volatile access.
        /// </summary>
        private int _killed;

        public DyingBroker()
        {
            _listener.Start();
            // Runs unobserved until Dispose stops the listener; the pending accept then throws and
            // the loop returns.
            _ = KillEachAsync();
        }

        public int Port => ((System.Net.IPEndPoint)_listener.LocalEndpoint).Port;

        public int Killed => Volatile.Read(ref _killed);

        private async Task KillEachAsync()
        {
            while (true)
            {
                System.Net.Sockets.Socket socket;
                try
                {
                    socket = await _listener.AcceptSocketAsync();
                }
                catch (Exception)
                {
                    return;
                }

                // A reset, as a killed process leaves its connections.
                socket.LingerState = new System.Net.Sockets.LingerOption(true, 0);
                socket.Close();
                // Counted after the close, so once Killed reaches a number, that many connections
                // are already gone.
                Interlocked.Increment(ref _killed);
            }
        }

        public void Dispose() => _listener.Stop();
    }

    /// <summary>
    /// The broker accepts and then resets each connection, so an attempt fails in the middle of the
    /// handshake. At that point a connect failure and a disconnect notification may both occur for
    /// one attempt, and the service must treat them as one.
    /// </summary>
    [Fact]
    public void A_broker_killed_mid_connect_is_retried_with_the_back_off_every_time_and_no_attempt_is_torn_down_by_another()
    {
        using var broker = new DyingBroker();
        var (service, _, log, loop, server) = Create();
        server.InitSessionResponse = new InitSessionResponse(Guid.NewGuid(), Guid.NewGuid(), new ConfigIndex("1", new Dictionary<string, ClientConfigMeta>(), null), DateTime.UtcNow, TimeSpan.Zero,
            new MqttClientData("127.0.0.1", "wss://127.0.0.1:" + broker.Port + "/mqtt", broker.Port, "secret-password", new List<string> { "zo/user/x" }));

        loop.OnMain(service.StartService);
        for (var round = 1; round <= 4; round++)
        {
            // Waiting for a kill as well as for the state keeps a round from passing before the
            // broker has seen enough connections. Advancing by the reconnect delay then releases
            // the next attempt.
            loop.RunUntil(() => broker.Killed >= round && service.CurrentState == MqttMessageService.State.Reconnecting);
            loop.Advance(TimeSpan.FromSeconds(MqttMessageService.RECONNECT_DELAY));
        }
        loop.RunUntil(() => service.CurrentState == MqttMessageService.State.Reconnecting);
        // Read before the stop so that it describes the running service.
        var onWebSocket = service.UsesWebSocket;
        loop.OnMain(service.StopService);

        // Every attempt ends in its own failure: the first moves to the WebSocket at once, each later one waits the
        // delay; none is torn down by another attempt's notification or falls through to an error that schedules nothing.
        var attempts = log.Messages.Count(m => m == "MQTT Connect");
        var failures = log.Errors.Count(e => e.StartsWith("MQTT connection failed: ", StringComparison.Ordinal));
        // The first attempt plus at least one for each of the four rounds gives five.
        Assert.True(attempts >= 5, string.Join("\n", log.Lines));
        Assert.Equal(attempts, failures);
        Assert.DoesNotContain(log.Lines, l => l.Contains("MQTT error: ", StringComparison.Ordinal) || l.Contains("MQTT Connection canceled", StringComparison.Ordinal));
        Assert.Equal(1, log.Messages.Count(m => m == "MQTT Reconnect after delay 0"));
        // One failure led to the immediate switch and the others to the delay: six failures, for
        // example, mean one entry with delay 0 and five with delay 10.
        Assert.Equal(failures - 1, log.Messages.Count(m => m == "MQTT Reconnect after delay 10"));
        Assert.True(onWebSocket);
    }
}
