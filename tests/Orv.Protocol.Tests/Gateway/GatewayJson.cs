/*
 * Sends the gateway tests' JSON through the shared ApiJson options; Read returns null for JSON
 * null.
 */
using System.Text.Json;
using ApiGateway.Api;

namespace Orv.Protocol.Tests.Gateway;

internal static class GatewayJson
{
    public static string Write<T>(T value) => JsonSerializer.Serialize(value, ApiJson.SerializerOptions);

    public static T Read<T>(string json) => JsonSerializer.Deserialize<T>(json, ApiJson.SerializerOptions)!;
}
