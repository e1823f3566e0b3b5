using System.Buffers;
using System.Globalization;
using System.Security.Cryptography.X509Certificates;
using ApiGateway.Api.Session;
using MQTTnet;
using MQTTnet.Protocol;
using Orv.Game.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.WebService.Abstractions;

namespace Orv.WebService.Runtime.mqtt;

/// <summary>
/// Keeps one connection to the broker named in the session answer, subscribes to its topics with QoS 1 and
/// hands every pushed message, once per frame on the main thread, to the receiver of its type (through its
/// <see cref="MqttMessageDispatcher"/>). Connects only once the game server is ready, and reconnects by itself
/// after failures and after a pause. When the broker closes the connection, or refuses a connect, because the broker
/// credential has expired, a fresh credential is fetched for the same session (<see cref="IBrokerCredentialSource"/>,
/// without a new login) and the connection comes back at once. The client's threads only append to the
/// dispatcher's queue or post to the main thread.
/// </summary>
public sealed class MqttMessageService : ServiceBase, IMqttMessageService, IService
{
    public const int RECONNECT_DELAY = 10;
    public const int CONNECT_TIMEOUT = 10;
    public const int KEEPALIVE_TIMEOUT = 60;

    private readonly IGameServer _gameServer;
    private readonly GameServerSettings _settings;
    private readonly IFrameSignals _frame;
    private readonly IWebServiceClock _clock;
    private readonly IWebServiceLog _log;
    private readonly CertificatePolicy _certificates;
    private readonly MqttMessageDispatcher _dispatcher;
    private SynchronizationContext? _mainThread;
    private bool _wss;
    private State _state;
    private IMqttClient? _client;
    private bool _isStarted;
    private bool _isPaused;
    private bool _initialized;
    private bool _listening;
    private CancellationTokenSource? _cancellationToken;
    private Func<MqttClientDisconnectedEventArgs, Task>? _onDisconnected;
    private IBrokerCredentialSource? _credentials;
    private bool _refreshing;
    private bool _refreshedSinceConnect;

    /// <summary>The game server whose session names the broker, its settings, the main loop's signals, the clock and the log.</summary>
    public MqttMessageService(IGameServer gameServer, GameServerSettings settings, IFrameSignals frame, IWebServiceClock clock, IWebServiceLog log)
    {
        _gameServer = gameServer;
        _settings = settings;
        _frame = frame;
        _clock = clock;
        _log = log;
        _certificates = CertificatePolicy.For(settings);
        _dispatcher = new MqttMessageDispatcher(log);
        _credentials ??= gameServer as IBrokerCredentialSource;
    }

    /// <summary>Where fresh broker credentials come from (by default the game server, when it can issue them).</summary>
    public void InjectCredentialSource(IBrokerCredentialSource? credentials) => _credentials = credentials;

    private MqttMessageDispatcher Dispatcher => _dispatcher;

    /// <summary>Where the connection stands.</summary>
    public enum State
    {
        None = 0,
        Connecting = 1,
        Subscribing = 2,
        Listening = 3,
        Disconnecting = 4,
        Reconnecting = 5,
    }

    public State CurrentState => _state;

    /// <summary>Whether connects go through the secure WebSocket address.</summary>
    public bool UsesWebSocket => _wss;

    public void RegisterReceiver(IMqttMessageReceiver receiver) => Dispatcher.RegisterReceiver(receiver);

    public void UnregisterReceiver(IMqttMessageReceiver receiver) => Dispatcher.UnregisterReceiver(receiver);

    public override void StartService()
    {
        base.StartService();
        _mainThread = SynchronizationContext.Current;
        _isStarted = true;
        _wss = _settings.MqttUseWebSocket;
        if (_gameServer.IsInitialized)
        {
            Init();
        }
        else
        {
            _gameServer.OnInitialized += OnServerInitialized;
        }
    }

    public override void StopService()
    {
        base.StopService();
        _isStarted = false;
        _ = DisconnectAsync();
        _wss = false;
        Dispatcher.Clear();

        _gameServer.OnInitialized -= OnServerInitialized;
        StopListening();
        if (_initialized)
        {
            _frame.OnPause -= OnPause;
            _initialized = false;
        }
    }

    /// <summary>Delivers the messages received since the last frame, in arrival order.</summary>
    public void ProcessMessages() => Dispatcher.ProcessMessages();

    private void OnServerInitialized()
    {
        _gameServer.OnInitialized -= OnServerInitialized;
        Init();
    }

    private void Init()
    {
        if (!_isStarted || !_gameServer.IsInitialized)
        {
            return;
        }

        _mainThread ??= SynchronizationContext.Current;
        _ = ConnectAsync();
        if (!_initialized)
        {
            _frame.OnPause += OnPause;
            _initialized = true;
        }
    }

    private void OnPause(bool paused)
    {
        _isPaused = paused;
        if (!paused)
        {
            _ = ReconnectAfterDelayAsync(0);
        }
    }

    private async Task ConnectAsync()
    {
        if (!_isStarted || _isPaused || _state != State.None)
        {
            return;
        }

        _log.Message("MQTT Connect");
        _state = State.Connecting;
        var data = CurrentBrokerData();
        IMqttClient? client = null;
        CancellationTokenSource? cancel = null;
        var subscribing = false;
        try
        {
            if (data is null)
            {
                throw new InvalidOperationException("The session answer names no broker");
            }

            client = new MqttClientFactory().CreateMqttClient();
            _client = client;
            var connected = client;
            _onDisconnected = args => OnDisconnectedAsync(connected, args);
            client.DisconnectedAsync += _onDisconnected;
            var options = BuildOptions(data);

            _cancellationToken?.Dispose();
            _cancellationToken = new CancellationTokenSource();
            cancel = _cancellationToken;
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel.Token);
            timeout.CancelAfter(_settings.MqttConnectTimeout);
            MqttClientConnectResult connect;
            try
            {
                connect = await Task.Run(() => client.ConnectAsync(options, timeout.Token), CancellationToken.None);
            }
            catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
            {
                if (IsCurrentAttempt(client, cancel) && _state == State.Connecting)
                {
                    _log.Message("MQTT Connection timeout");
                    _ = ReconnectAfterDelayAsync(ReconnectDelaySeconds);
                }

                return;
            }

            if (!IsCurrentAttempt(client, cancel))
            {
                _log.Message("MQTT Connection canceled");
                return;
            }

            if (connect.ResultCode != MqttClientConnectResultCode.Success)
            {
                if (IsCredentialRefusal(connect.ResultCode) && await TryRefreshCredentialAsync())
                {
                    return;
                }

                OnError(string.IsNullOrEmpty(connect.ReasonString) ? connect.ResultCode.ToString() : connect.ReasonString);
                return;
            }

            _log.Message("MQTT Connection Succeed");
            _refreshedSinceConnect = false;
            _state = State.Subscribing;
            subscribing = true;
            client.ApplicationMessageReceivedAsync += OnMessageReceivedAsync;
            StartListening();

            if (data.Topics is not { Count: > 0 })
            {
                // Nothing to subscribe to: the broker has no subscribe request without topics.
                _state = State.Listening;
                return;
            }

            var subscribe = new MqttClientSubscribeOptionsBuilder();
            foreach (var topic in data.Topics)
            {
                subscribe.WithTopicFilter(f => f
                    .WithTopic(topic)
                    .WithQualityOfServiceLevel(MqttQualityOfServiceLevel.AtLeastOnce)
                    .WithRetainHandling(MqttRetainHandling.SendAtSubscribe)
                    .WithNoLocal(false)
                    .WithRetainAsPublished(false));
            }

            _cancellationToken.Dispose();
            _cancellationToken = new CancellationTokenSource();
            cancel = _cancellationToken;
            var subscribeOptions = subscribe.Build();
            using var subscribeTimeout = CancellationTokenSource.CreateLinkedTokenSource(cancel.Token);
            subscribeTimeout.CancelAfter(_settings.MqttConnectTimeout);
            MqttClientSubscribeResult answer;
            try
            {
                answer = await Task.Run(() => client.SubscribeAsync(subscribeOptions, subscribeTimeout.Token), CancellationToken.None);
            }
            catch (OperationCanceledException) when (!cancel.IsCancellationRequested && IsCurrentAttempt(client, cancel))
            {
                OnError("Subscribe timeout");
                return;
            }
            if (!IsCurrentAttempt(client, cancel))
            {
                _log.Message("MQTT subscribe canceled");
                return;
            }

            foreach (var item in answer.Items)
            {
                if ((int)item.ResultCode < 128)
                {
                    _log.Message("MQTT Subscribe " + item.TopicFilter.Topic + " success");
                }
                else
                {
                    _log.Error(string.Format(CultureInfo.InvariantCulture, "MQTT Subscribe {0} failed {1}.", item.TopicFilter.Topic, item.ResultCode));
                }
            }

            _state = State.Listening;
        }
        catch (Exception exception)
        {
            if (IsCurrentAttempt(client, cancel))
            {
                OnError(exception.Message);
            }
            else
            {
                // Let go meanwhile (a dropped connection, a pause, a stop): whatever let it go decides what follows, and
                // its client may fail in any way once disposed under the call.
                _log.Message(subscribing ? "MQTT subscribe canceled" : "MQTT Connection canceled");
            }
        }
    }

    /// <summary>
    /// Whether the connect that made <paramref name="client"/> still owns the connection: nothing has disconnected its
    /// client or cancelled it since. A connect let go meanwhile reports nothing.
    /// </summary>
    private bool IsCurrentAttempt(IMqttClient? client, CancellationTokenSource? cancel) =>
        ReferenceEquals(_client, client) && cancel?.IsCancellationRequested != true;

    private static bool IsCredentialRefusal(MqttClientConnectResultCode code) =>
        code is MqttClientConnectResultCode.BadUserNameOrPassword or MqttClientConnectResultCode.NotAuthorized;

    /// <summary>
    /// Fetches a fresh broker credential and connects again at once with it (same transport). Once per connection:
    /// a credential refused straight after a refresh is a real failure, left to the usual retry. True when a
    /// reconnect with the fresh credential was started.
    /// </summary>
    private async Task<bool> TryRefreshCredentialAsync()
    {
        if (_credentials is null || _refreshing || _refreshedSinceConnect || !_isStarted)
        {
            return false;
        }

        _refreshing = true;
        _refreshedSinceConnect = true;
        _log.Message("MQTT broker credential expired, requesting a fresh one");
        MqttClientData? fresh;
        try
        {
            fresh = await _credentials.RefreshBrokerCredential();
        }
        catch (Exception exception)
        {
            _log.Warning("MQTT broker credential refresh failed: " + exception.Message);
            fresh = null;
        }
        finally
        {
            _refreshing = false;
        }

        if (fresh is null || string.IsNullOrEmpty(fresh.AccessToken))
        {
            _log.Warning("MQTT broker credential refresh failed");
            return false;
        }

        _log.Message("MQTT broker credential refreshed");
        _brokerData = fresh;
        _brokerDataSession = _gameServer.InitSessionResponse?.SessionId;
        RunOnMainThread(() => _ = ReconnectAfterDelayAsync(0));
        return true;
    }

    private MqttClientData? _brokerData;
    private Guid? _brokerDataSession;

    /// <summary>The broker data to connect with: a refreshed credential of the current session, else the session answer's.</summary>
    private MqttClientData? CurrentBrokerData()
    {
        var session = _gameServer.InitSessionResponse;
        if (_brokerData is { } fresh && session is not null && _brokerDataSession == session.SessionId)
        {
            return fresh;
        }

        return session?.MqttClientData;
    }

    private MqttClientOptions BuildOptions(MqttClientData data)
    {
        var builder = new MqttClientOptionsBuilder()
            .WithCredentials(string.Empty, data.AccessToken ?? string.Empty)
            .WithCleanSession(false)
            .WithKeepAlivePeriod(TimeSpan.FromSeconds(KEEPALIVE_TIMEOUT))
            // The client's own time-out stays above the connect watch, so a hanging connect is told apart as
            // a time-out (retried after the reconnect delay) and not as a failure (which switches transports).
            .WithTimeout(_settings.MqttConnectTimeout + TimeSpan.FromSeconds(5))
            .WithProtocolVersion(MQTTnet.Formatter.MqttProtocolVersion.V500);

        string host;
        var target = _settings.MqttOverride;
        if (_wss)
        {
            var uri = target is { Scheme: "wss" } ? target.ToString() : data.WssHost;
            if (string.IsNullOrEmpty(uri) || !Uri.TryCreate(uri, UriKind.Absolute, out var parsed) || parsed.Scheme != "wss")
            {
                throw new InvalidOperationException("The broker has no secure WebSocket address");
            }

            host = parsed.Host;
            builder.WithWebSocketServer(o => o.WithUri(uri));
        }
        else
        {
            var tcpHost = target is { Scheme: "mqtts" } ? target.Host : data.MqttsHost;
            var port = target is { Scheme: "mqtts" } ? target.Port : data.Port;
            if (string.IsNullOrEmpty(tcpHost))
            {
                throw new InvalidOperationException("The broker has no TLS host");
            }

            host = tcpHost;
            builder.WithTcpServer(tcpHost, port);
        }

        builder.WithTlsOptions(o => o
            .UseTls()
            .WithTargetHost(host)
            .WithAllowUntrustedCertificates(false)
            .WithIgnoreCertificateChainErrors(false)
            .WithIgnoreCertificateRevocationErrors(false)
            .WithRevocationMode(CertificatePolicy.IsLoopbackHost(host) ? X509RevocationMode.NoCheck : X509RevocationMode.Online)
            .WithCertificateValidationHandler(args => _certificates.Accept(host, args.Certificate, args.SslPolicyErrors)));
        return builder.Build();
    }

    private int ReconnectDelaySeconds => (int)Math.Max(0, _settings.MqttReconnectDelay.TotalSeconds);

    private void OnError(string message)
    {
        void Report(string text)
        {
            if (_isPaused)
            {
                _log.Message(text);
            }
            else
            {
                _log.Error(text);
            }
        }

        switch (_state)
        {
            case State.Connecting:
                Report("MQTT connection failed: " + message);
                if (!_wss)
                {
                    _wss = true;
                    _ = ReconnectAfterDelayAsync(0);
                }
                else
                {
                    _ = ReconnectAfterDelayAsync(ReconnectDelaySeconds);
                }

                break;
            case State.Subscribing:
                Report("MQTT subscribe failed: " + message);
                _ = ReconnectAfterDelayAsync(ReconnectDelaySeconds);
                break;
            default:
                Report("MQTT error: " + message);
                break;
        }
    }

    private async Task ReconnectAfterDelayAsync(int delay)
    {
        if (!_isStarted || _state is State.Disconnecting or State.Reconnecting)
        {
            return;
        }

        _log.Message("MQTT Reconnect after delay " + delay.ToString(CultureInfo.InvariantCulture));
        await DisconnectAsync();
        if (delay > 0)
        {
            _state = State.Reconnecting;
            await _clock.Delay(TimeSpan.FromSeconds(delay));
        }

        _state = State.None;
        if (!_isPaused)
        {
            await ConnectAsync();
        }
    }

    private async Task DisconnectAsync()
    {
        if (_client is null || _state is State.None or State.Disconnecting)
        {
            if (_client is null && _state == State.Connecting)
            {
                _state = State.None;
            }

            return;
        }

        _log.Message("MQTT Disconnect");
        _cancellationToken?.Cancel();
        _state = State.Disconnecting;
        var client = _client;
        if (_onDisconnected is { } onDisconnected)
        {
            client.DisconnectedAsync -= onDisconnected;
            _onDisconnected = null;
        }

        client.ApplicationMessageReceivedAsync -= OnMessageReceivedAsync;
        StopListening();
        try
        {
            if (client.IsConnected)
            {
                using var timeout = new CancellationTokenSource(_settings.MqttConnectTimeout);
                var disconnect = new MqttClientDisconnectOptionsBuilder().WithReason(MqttClientDisconnectOptionsReason.NormalDisconnection).Build();
                await Task.Run(() => client.DisconnectAsync(disconnect, timeout.Token), CancellationToken.None);
            }
        }
        catch (Exception exception)
        {
            OnError("Mqtt client disconnect failed. " + exception.Message);
        }
        finally
        {
            client.Dispose();
            if (ReferenceEquals(_client, client))
            {
                _client = null;
            }

            _state = State.None;
        }
    }

    private void StartListening()
    {
        if (!_listening)
        {
            _frame.OnUpdate += ProcessMessages;
            _listening = true;
        }
    }

    private void StopListening()
    {
        if (_listening)
        {
            _frame.OnUpdate -= ProcessMessages;
            _listening = false;
        }
    }

    /// <summary>
    /// A connection of <paramref name="client"/> dropped. The client raises this on its own thread, also for a connect
    /// that fails and at times only after the service has let that client go: a client that never connected is
    /// reported by its connect, and one let go meanwhile by whatever let it go, so only a connection of the current
    /// client leads to a reconnect here.
    /// </summary>
    private Task OnDisconnectedAsync(IMqttClient client, MqttClientDisconnectedEventArgs args)
    {
        if (!args.ClientWasConnected)
        {
            return Task.CompletedTask;
        }

        var reason = !string.IsNullOrEmpty(args.ReasonString)
            ? args.ReasonString
            : args.Exception?.Message ?? args.Reason.ToString();
        var wasConnected = args.ClientWasConnected;
        // The broker ends a connection whose credential has expired as "not authorized".
        var expired = wasConnected && args.Reason == MqttClientDisconnectReason.NotAuthorized;
        RunOnMainThread(async () =>
        {
            if (!ReferenceEquals(_client, client))
            {
                return;
            }

            _log.Message(string.Format(CultureInfo.InvariantCulture, "MQTT disconnected: reason-{0}, wasConnected-{1}", reason, wasConnected));
            if (expired && await TryRefreshCredentialAsync())
            {
                return;
            }

            _ = ReconnectAfterDelayAsync(ReconnectDelaySeconds);
        });
        return Task.CompletedTask;
    }

    private Task OnMessageReceivedAsync(MqttApplicationMessageReceivedEventArgs args)
    {
        var payload = args.ApplicationMessage.Payload;
        AcceptPayload(payload.IsSingleSegment ? payload.First.Span : payload.ToArray());
        return Task.CompletedTask;
    }

    /// <summary>Parses one received payload and queues it for the next frame (any thread).</summary>
    internal void AcceptPayload(ReadOnlySpan<byte> payload) => Dispatcher.AcceptPayload(payload);

    private void RunOnMainThread(Action action)
    {
        if (_mainThread is { } context && !ReferenceEquals(SynchronizationContext.Current, context))
        {
            context.Post(static state => ((Action)state!)(), action);
        }
        else
        {
            action();
        }
    }
}
