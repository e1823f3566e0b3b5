using System.Text.Json;
using Orv.WebService.Abstractions;

namespace Orv.WebService.Runtime.mqtt;

/// <summary>
/// The receiving half of the pushed messages: parses payloads on any thread into a queue (held under its lock
/// only for one append or for emptying it) and, on the main thread, hands each queued message to the receiver
/// registered for its type.
/// </summary>
public sealed class MqttMessageDispatcher
{
    private readonly IWebServiceLog _log;
    private readonly Dictionary<MqttMessageType, IMqttMessageReceiver> _mqttMessageReceivers = new();
    private readonly Queue<JsonDocument> _newMessages = new();
    private readonly object _queueLock = new();

    public MqttMessageDispatcher(IWebServiceLog log) => _log = log ?? throw new ArgumentNullException(nameof(log));

    public void RegisterReceiver(IMqttMessageReceiver receiver)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        if (!_mqttMessageReceivers.TryAdd(receiver.MessageType, receiver))
        {
            throw new InvalidOperationException("A receiver for " + receiver.MessageType + " is already registered");
        }
    }

    public void UnregisterReceiver(IMqttMessageReceiver receiver)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        _mqttMessageReceivers.Remove(receiver.MessageType);
    }

    /// <summary>Forgets every receiver and drops the messages not yet delivered.</summary>
    public void Clear()
    {
        _mqttMessageReceivers.Clear();
        lock (_queueLock)
        {
            while (_newMessages.TryDequeue(out var document))
            {
                document.Dispose();
            }
        }
    }

    /// <summary>Parses one received payload and queues it for the next frame (any thread).</summary>
    public void AcceptPayload(ReadOnlySpan<byte> payload)
    {
        _log.Message("MQTT Message Received");
        // The parser checks the structure, not every text: bytes that are not UTF-8 would fail later, in the dispatch.
        if (!System.Text.Unicode.Utf8.IsValid(payload))
        {
            _log.Error("MQTT OnMessageReceived error: the payload is not UTF-8 text");
            return;
        }

        try
        {
            var document = JsonDocument.Parse(payload.ToArray());
            lock (_queueLock)
            {
                _newMessages.Enqueue(document);
            }
        }
        catch (JsonException exception)
        {
            _log.Error("MQTT OnMessageReceived error: " + exception.Message);
        }
    }

    /// <summary>Delivers the messages received since the last frame, in arrival order (main thread).</summary>
    public void ProcessMessages()
    {
        List<JsonDocument> batch;
        lock (_queueLock)
        {
            if (_newMessages.Count == 0)
            {
                return;
            }

            batch = new List<JsonDocument>(_newMessages);
            _newMessages.Clear();
        }

        try
        {
            foreach (var document in batch)
            {
                Dispatch(document);
            }
        }
        finally
        {
            foreach (var document in batch)
            {
                document.Dispose();
            }
        }
    }

    private void Dispatch(JsonDocument document)
    {
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("result", out var result)
            || result.ValueKind != JsonValueKind.Object
            || !result.TryGetProperty("type", out var typeElement))
        {
            _log.Error("MQTT ProcessMessages error: Failed to parse massage " + root.GetRawText());
            return;
        }

        var typeText = typeElement.ValueKind == JsonValueKind.String ? typeElement.GetString() ?? string.Empty : typeElement.GetRawText();
        if (string.IsNullOrEmpty(typeText)
            || !Enum.TryParse<MqttMessageType>(typeText, ignoreCase: true, out var type)
            || !_mqttMessageReceivers.TryGetValue(type, out var receiver))
        {
            _log.Warning("MQTT ProcessMessages error: Unknown message type " + typeText);
            return;
        }

        if (result.TryGetProperty("body", out var body))
        {
            receiver.OnMessageReceived(body);
            _log.Message("MQTT ProcessMessages: Message " + typeText + " delivered");
        }
        else
        {
            _log.Error("MQTT ProcessMessages error: Message body not found " + root.GetRawText());
        }
    }
}
