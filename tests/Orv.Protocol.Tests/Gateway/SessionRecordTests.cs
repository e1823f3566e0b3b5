/*
 * Pins the JSON of the account, token and session records and makes sure that secrets stay out of
 * their printed forms. SessionJson is the shared sample: one test reads it and writes it back
 * unchanged, another damages one value at a time, and a third searches the printed text for the
 * token in it. Serializing and printing are separate paths here: Write must include the secrets
 * that the server needs, while ToString must leave them out.
 */
using System.Text.Json;
using ApiGateway.Api.Account;
using ApiGateway.Api.Authentication;
using ApiGateway.Api.Common;
using ApiGateway.Api.Session;
using static Orv.Protocol.Tests.Gateway.GatewayJson;

namespace Orv.Protocol.Tests.Gateway;

public class SessionRecordTests
{
    private const string Secret = "0f8fad5b-d9cb-469f-a165-70867728950e";
    /// <summary>
    /// A constant so that SessionJson can be one too; the printing tests search for this same text.
    /// </summary>
    private const string Token = "eyJhbGciOiJIUzI1NiJ9.eyJleHAiOjF9.c2ln";

    /// <summary>
    /// Kept in the exact member order and value format of the writer, since the round trip compares
    /// whole strings. The keys Heroes and heroes differ only in case on purpose. Edits here must
    /// also be made to the fragments that MalformedValueFailsTheWholeRead replaces.
    /// </summary>
    private const string SessionJson =
        "{\"sessionId\":\"7c9e6679-7425-40de-944b-e07fc1f90ae7\",\"userId\":\"16fd2706-8baf-433b-82eb-8c7fada847da\"," +
        "\"configIndex\":{\"id\":\"idx-1\",\"configs\":{\"Heroes\":{\"url\":\"https://cdn.example/c/heroes.json\"},\"heroes\":{\"url\":\"https://cdn.example/c/h2.json\"}}," +
        "\"configArchive\":{\"url\":\"https://cdn.example/a.zip\",\"content\":[\"https://cdn.example/c/heroes.json\"]}}," +
        "\"serverTime\":\"2026-12-26T10:00:00.125Z\",\"serverDayStartShift\":\"03:00:00\"," +
        "\"mqttClientData\":{\"mqttsHost\":\"mq.example\",\"wssHost\":\"wss://mq.example/mqtt\",\"port\":8883,\"accessToken\":\"" + Token + "\",\"topics\":[\"u/1\",\"all\"]}}";

    [Fact]
    public void RequestsWriteExactlyTheirMembers()
    {
        // The three metadata objects are present but have no values, so each is written as {}. In
        // the next request the metadata itself is null and disappears.
        Assert.Equal("{\"branch\":\"trunk\",\"metadata\":{\"deviceInfo\":{},\"userInfo\":{},\"appInfo\":{}}}",
            Write(new InitSessionRequest("trunk", new Metadata(new DeviceInfo(null, null, null, null, null), new UserInfo(null, null, null, null, null, null, null, null), new AppDescription(null, null)))));
        Assert.Equal($"{{\"secret\":\"{Secret}\"}}", Write(new CreateAccountRequest(Secret, null)));
        Assert.Equal($"{{\"secret\":\"{Secret}\"}}", Write(new IssueAccessTokenRequest(Secret)));
    }

    [Fact]
    public void SessionAnswerRoundTrips()
    {
        var session = Read<InitSessionResponse>(SessionJson);
        Assert.Equal(new DateTime(2026, 12, 26, 10, 0, 0, 125, DateTimeKind.Utc), session.ServerTime);
        Assert.Equal(DateTimeKind.Utc, session.ServerTime.Kind);
        Assert.Equal(TimeSpan.FromHours(3), session.ServerDayStartShift);
        Assert.Equal(8883, session.MqttClientData.Port);
        // Config names keep their case, so Heroes and heroes are two entries, although record
        // member names are matched without regard to case.
        Assert.Equal(2, session.ConfigIndex.Configs.Count);
        Assert.Equal("https://cdn.example/c/h2.json", session.ConfigIndex.Configs["heroes"].Url.ToString());
        Assert.Equal(SessionJson, Write(session));
    }

    [Theory]
    [InlineData("\"serverDayStartShift\":\"03:00:00\"", "\"serverDayStartShift\":10800000")]
    [InlineData("\"sessionId\":\"7c9e6679-7425-40de-944b-e07fc1f90ae7\"", "\"sessionId\":\"7c9e6679\"")]
    [InlineData("\"serverTime\":\"2026-12-26T10:00:00.125Z\"", "\"serverTime\":\"yesterday\"")]
    [InlineData("\"port\":8883", "\"port\":\"eighty\"")]
    public void MalformedValueFailsTheWholeRead(string good, string bad)
    {
        // Replace returns the text unchanged when it does not find the fragment; the read would
        // then succeed and the test would fail. One bad value, even in the nested port, rejects
        // the whole answer instead of leaving a default.
        Assert.Throws<JsonException>(() => Read<InitSessionResponse>(SessionJson.Replace(good, bad)));
    }

    [Fact]
    public void MissingMembersReadAsEmpty()
    {
        // Absent members do not fail the read: an id becomes Guid.Empty and objects and lists
        // become null, so callers must check them. The port also shows that digits in quotes are
        // accepted, whereas "eighty" is not.
        var session = Read<InitSessionResponse>("{\"mqttClientData\":{\"port\":\"1883\"}}");
        Assert.Equal(Guid.Empty, session.SessionId);
        Assert.Null(session.ConfigIndex);
        Assert.Equal(1883, session.MqttClientData.Port);
        Assert.Null(session.MqttClientData.Topics);
        var index = Read<ConfigIndex>("{\"id\":\"x\",\"configs\":{}}");
        Assert.Null(index.ConfigArchive);
        Assert.Null(Read<ConfigArchive>("{\"url\":\"https://a/b.zip\"}").Content);
    }

    [Fact]
    public void PrintedFormsNeverShowSecrets()
    {
        var session = Read<InitSessionResponse>(SessionJson);
        var mqtt = session.MqttClientData.ToString();
        // Compared only up to Topics, as the printed form of the list is not part of what is
        // pinned.
        Assert.StartsWith("MqttClientData { MqttsHost = mq.example, WssHost = wss://mq.example/mqtt, Port = 8883, Topics = ", mqtt);
        Assert.DoesNotContain(Token, mqtt);
        // The session prints its nested MQTT data too, so the token has to stay hidden at that
        // depth as well.
        Assert.DoesNotContain(Token, session.ToString());
        Assert.Equal("IssueAccessTokenRequest { }", new IssueAccessTokenRequest(Secret).ToString());
        Assert.Equal("IssueAccessTokenResponse { }", new IssueAccessTokenResponse(Token).ToString());
        Assert.Equal("CreateAccountRequest { Metadata =  }", new CreateAccountRequest(Secret, null).ToString());
        var answer = ApiResult<ApiGatewayError, IssueAccessTokenResponse>.Success(new IssueAccessTokenResponse(Token));
        // A result prints as JSON, yet without the token, so its ToString does not give the same
        // text as Write, which the next check shows to contain it.
        Assert.Equal("{\"value\":{}}", answer.ToString());
        Assert.Contains(Token, Write(answer));
        var sessionAnswer = ApiResult<ApiGatewayError, InitSessionResponse>.Success(session).ToString();
        Assert.DoesNotContain(Token, sessionAnswer);
        // Only the secret is dropped; the other members of the nested data still appear.
        Assert.Contains("\"mqttsHost\":\"mq.example\"", sessionAnswer);
    }

    [Fact]
    public void DerivedRecordPrintsWithoutSecretToo()
    {
        var derived = new LabelledRequest(Secret, "x");
        Assert.Equal("LabelledRequest { Label = x }", derived.ToString());
        // Record equality includes the runtime type, so the same secret does not make a base and a
        // derived request equal.
        Assert.NotEqual<IssueAccessTokenRequest>(new IssueAccessTokenRequest(Secret), derived);
    }

    /// <summary>
    /// Secret is passed on to the base and declares no new property, so the derived printing adds
    /// only Label. A separately declared property would be printed.
    /// </summary>
    private sealed record LabelledRequest(string Secret, string Label) : IssueAccessTokenRequest(Secret);
}
