/*
 * Delivers a payload to a topic by one of two routes behind a common interface. The embedded route
 * injects the message straight into the MQTT server in this process. The external route keeps one
 * client connection, opened by the first publish and replaced by a later publish that finds it
 * down. A semaphore lets one publish at a time check, replace and use that client.
 */
using MQTTnet;
using MQTTnet.Protocol;
using MQTTnet.Server;

namespace Orv.DevServer.Broker;

/// <summary>Publishes a pushed message to a topic of the broker that clients were told about.</summary>
internal interface IPushPublisher : IAsyncDisposable
{
    Task PublishAsync(string topic, byte[] payload, CancellationToken cancellationToken);
}

/// <summary>Publishes into the embedded broker.</summary>
internal sealed class EmbeddedPushPublisher(MqttServer server) : IPushPublisher
{
    public Task PublishAsync(string topic, byte[] payload, CancellationToken cancellationToken)
    {
        var message = new MqttApplicationMessageBuilder()
            .WithTopic(topic)
            .WithPayload(payload)
            .WithQualityOfServiceLevel(MqttQualityOfServiceLevel.AtLeastOnce)
            .WithContentType("application/json")
            .Build();
        return server.InjectApplicationMessage(new InjectedMqttApplicationMessage(message), cancellationToken);
    }

    /// <summary>
    /// The server is passed in and not owned here, so it is left running.
    /// </summary>
    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}

/// <summary>
/// Publishes through a client connection to an external broker, connected when first needed; its certificate is
/// checked by <see cref="ExternalBrokerTrust"/> (a pin or a CA file for a private or self-signed one).
/// </summary>
internal sealed class ExternalPushPublisher(ExternalBrokerOptions options) : IPushPublisher
{
    private readonly SemaphoreSlim _gate = new(1, 1);
    /// <summary>
    /// Built with the publisher, so an unreadable or empty CA file throws at construction, not at
    /// the first publish.
    /// </summary>
    private readonly ExternalBrokerTrust _trust = new(options);
    private IMqttClient? _client;

    public async Task PublishAsync(string topic, byte[] payload, CancellationToken cancellationToken)
    {
        // Waits outside the try: a cancelled wait has not taken the gate, so the finally must not
        // release it.
        await _gate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            // A failed connect leaves an unconnected client in the field; the next call lands
            // here, disposes it and starts anew. Nothing is retried within a call, so the failure
            // reaches the caller.
            if (_client is not { IsConnected: true })
            {
                _client?.Dispose();
                _client = new MqttClientFactory().CreateMqttClient();
                var builder = new MqttClientOptionsBuilder()
                    .WithTcpServer(options.Host, options.Port)
                    .WithClientId("orv-devserver-" + Guid.NewGuid().ToString("N"))
                    .WithCleanSession();
                if (!string.IsNullOrEmpty(options.UserName) || !string.IsNullOrEmpty(options.Password))
                {
                    builder = builder.WithCredentials(options.UserName, options.Password);
                }

                if (options.UseTls)
                {
                    builder = builder.WithTlsOptions(o => o
                        .UseTls()
                        .WithTargetHost(options.Host)
                        .WithCertificateValidationHandler(args => _trust.Accept(args.Certificate, args.SslPolicyErrors)));
                }

                await _client.ConnectAsync(builder.Build(), cancellationToken).ConfigureAwait(false);
            }

            var message = new MqttApplicationMessageBuilder()
                .WithTopic(topic)
                .WithPayload(payload)
                .WithQualityOfServiceLevel(MqttQualityOfServiceLevel.AtLeastOnce)
                .Build();
            await _client.PublishAsync(message, cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            _gate.Release();
        }
    }

    /// <summary>
    /// Does not take the gate, so call it only when no publish is running or still to come.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        if (_client is not null)
        {
            if (_client.IsConnected)
            {
                try
                {
                    await _client.DisconnectAsync().ConfigureAwait(false);
                }
                catch (Exception)
                {
                    // The broker went away already.
                }
            }

            _client.Dispose();
        }

        _gate.Dispose();
    }
}
