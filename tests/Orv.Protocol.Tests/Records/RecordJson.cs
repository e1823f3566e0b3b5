/*
 * Writes and reads test records with ApiJson.SerializerOptions, so RoundTrip compares exact text:
 * member order, spacing and left-out members all count.
 */
using System.Text.Json;
using ApiGateway.Api;

namespace Orv.Protocol.Tests.Records;

internal static class RecordJson
{
    public static string Write<T>(T value) => JsonSerializer.Serialize(value, ApiJson.SerializerOptions);

    /// <summary>
    /// The null-forgiving mark only quiets the compiler: the JSON text null still gives null for a
    /// reference type.
    /// </summary>
    public static T Read<T>(string json) => JsonSerializer.Deserialize<T>(json, ApiJson.SerializerOptions)!;

    /// <summary>Reads the text and checks that writing the record gives the same text back.</summary>
    public static T RoundTrip<T>(string json)
    {
        var value = Read<T>(json);
        Assert.Equal(json, Write(value));
        return value;
    }

    public static DateTime Utc(int year, int month, int day, int hour = 0, int minute = 0, int second = 0, int millisecond = 0)
        => new(year, month, day, hour, minute, second, millisecond, DateTimeKind.Utc);
}
