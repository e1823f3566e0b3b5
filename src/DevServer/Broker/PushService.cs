/*
 * Wraps a typed JSON body in the result envelope and hands it, addressed to the player's own
 * topic, to whichever publisher is passed in.
 */
using System.Text.Json;

namespace Orv.DevServer.Broker;

/// <summary>Builds and publishes pushed messages in the form {"result":{"type":...,"body":...}}.</summary>
internal static class PushService
{
    public static byte[] BuildPayload(string type, JsonElement body)
    {
        using var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read, since that flushes its last
        // bytes.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WritePropertyName("result");
            writer.WriteStartObject();
            writer.WriteString("type", type);
            writer.WritePropertyName("body");
            body.WriteTo(writer);
            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    public static Task PushAsync(IPushPublisher publisher, Guid userId, string type, JsonElement body,
        CancellationToken cancellationToken)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(type);
        // A default JsonElement is Undefined and cannot be written; an explicit JSON null passes.
        // Both checks throw directly, before a task is returned.
        if (body.ValueKind == JsonValueKind.Undefined)
        {
            throw new ArgumentException("The message needs a body.", nameof(body));
        }

        return publisher.PublishAsync(BrokerGuard.UserTopic(userId), BuildPayload(type, body), cancellationToken);
    }
}
