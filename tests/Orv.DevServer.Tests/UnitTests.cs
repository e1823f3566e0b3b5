/*
 * Tests the dev server's smaller parts separately: access tokens, the starting state of a new
 * player, the forbidden version range, certificate pinning and the connection description. Most
 * cases call one part directly with fixed input and compare the result with worked values; time
 * comes from a manual clock or an argument, so no case waits. The player state cases use a
 * temporary folder of their own, and the pinning cases start two real servers to have two
 * different certificates.
 */
using System.Buffers.Text;
using System.Text;
using System.Text.Json.Nodes;
using Orv.DevServer.Gateway;
using Orv.DevServer.Players;
using Orv.DevServer.Security;

namespace Orv.DevServer.Tests;

public sealed class AccessTokenServiceTests
{
    /// <summary>
    /// Bytes 1 to 32, a fixed key that differs from the one of 32 sevens used for the foreign token
    /// below.
    /// </summary>
    private static readonly byte[] Key = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();

    [Fact]
    public void Issued_token_validates_for_its_audience_only_and_until_expiry()
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
        var tokens = new AccessTokenService(Key, clock);
        var account = Guid.NewGuid();
        var session = Guid.NewGuid();
        var token = tokens.Issue(account, session, AccessTokenService.BrokerAudience, TimeSpan.FromMinutes(5));

        var claims = tokens.Validate(token, AccessTokenService.BrokerAudience);
        Assert.Equal((account, session), (claims!.AccountId, claims.SessionId));
        Assert.Null(tokens.Validate(token, AccessTokenService.ApiAudience));

        // The clock moves by exactly the token's lifetime, so the check lands on the expiry
        // instant itself: at five minutes the token is already refused.
        clock.Advance(TimeSpan.FromMinutes(5));
        Assert.Null(tokens.Validate(token, AccessTokenService.BrokerAudience));
    }

    [Fact]
    public void Forged_tokens_are_refused()
    {
        var clock = new ManualClock(DateTimeOffset.UnixEpoch.AddYears(56));
        var tokens = new AccessTokenService(Key, clock);
        var token = tokens.Issue(Guid.NewGuid(), Guid.Empty, AccessTokenService.ApiAudience, TimeSpan.FromDays(1));
        var parts = token.Split('.');
        var noneHeader = Base64Url.EncodeToString("{\"alg\":\"none\",\"typ\":\"JWT\"}"u8);
        var otherKey = new AccessTokenService(Enumerable.Repeat((byte)7, 32).ToArray(), clock)
            .Issue(Guid.NewGuid(), Guid.Empty, AccessTokenService.ApiAudience, TimeSpan.FromDays(1));
        // Only the account changes here. The header and signature are kept, so the signature no
        // longer belongs to the payload it travels with.
        var payload = JsonNode.Parse(Base64Url.DecodeFromChars(parts[1]))!;
        payload["sub"] = Guid.NewGuid().ToString("D");
        var swappedPayload = parts[0] + "." + Base64Url.EncodeToString(Encoding.UTF8.GetBytes(payload.ToJsonString())) + "." + parts[2];

        // Besides the changed header, key and payload, the list holds malformed shapes: two parts,
        // four parts, parts that are not proper content, empty parts and no dots at all. Each must
        // give null, not an exception.
        foreach (var forged in new[] { noneHeader + "." + parts[1] + ".", noneHeader + "." + parts[1] + "." + parts[2], otherKey,
                     swappedPayload, parts[0] + "." + parts[1], token + ".x", "a.b.c", "..", token.Replace('.', '!') })
        {
            Assert.Null(tokens.Validate(forged, AccessTokenService.ApiAudience));
        }

        // The untouched token still passes with the same audience and clock, so the refusals above
        // come from the changes and not from an expired or misdirected token.
        Assert.NotNull(tokens.Validate(token, AccessTokenService.ApiAudience));
    }
}

public sealed class NewPlayerStateFactoryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder, made in
    /// the constructor and deleted in Dispose.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orv-newplayer-" + Guid.NewGuid().ToString("N"));

    public NewPlayerStateFactoryTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Files_merge_in_name_order_and_the_player_values_are_filled_in()
    {
        // The two files overlap on purpose. For a single value the later file wins, so
        // characterLevel ends as 2, while arrays are joined in file order, giving buildings 1 and
        // 2.
        File.WriteAllText(Path.Combine(_folder, "a-state.json"), """{"character":{"characterLevel":1},"buildings":[{"buildingId":1,"level":1}]}""");
        File.WriteAllText(Path.Combine(_folder, "b-outpost.json"), """{"buildings":[{"buildingId":2,"level":3,"initialBuildDate":5}],"character":{"characterLevel":2}}""");
        var now = new DateTimeOffset(2026, 2, 3, 4, 5, 6, TimeSpan.Zero);
        var user = Guid.NewGuid();

        var state = new NewPlayerStateFactory(_folder).CreateJson(user, now);

        Assert.Equal(2, state["character"]!["characterLevel"]!.GetValue<int>());
        var buildings = state["buildings"]!.AsArray();
        Assert.Equal([1, 2], buildings.Select(b => b!["buildingId"]!.GetValue<int>()));
        // Building 1 has no build date and receives the creation time; building 2 keeps the 5 its
        // file gives.
        Assert.Equal(now.ToUnixTimeMilliseconds(), buildings[0]!["initialBuildDate"]!.GetValue<long>());
        Assert.Equal(5, buildings[1]!["initialBuildDate"]!.GetValue<long>());
        Assert.Equal(user.ToString("D"), state["seed"]!["userId"]!.GetValue<string>());
        Assert.True(state["seed"]!["currentSeed"]!.GetValue<long>() >= 0);
    }

    [Fact]
    public void A_producers_last_collection_is_taken_relative_to_the_creation()
    {
        File.WriteAllText(Path.Combine(_folder, "outpost.json"),
            """{"resourceProducers":[{"id":1,"lastCollectDate":0},{"id":2,"lastCollectDate":-60000},{"id":3},{"id":4,"lastCollectDate":1700000000000}]}""");
        var now = new DateTimeOffset(2026, 2, 3, 4, 5, 6, TimeSpan.Zero);

        var producers = new NewPlayerStateFactory(_folder).CreateJson(Guid.NewGuid(), now)["resourceProducers"]!.AsArray();

        // Zero and a missing date both become the creation time, -60000 becomes one minute before
        // it, and the large positive date is kept as an absolute time.
        var ms = now.ToUnixTimeMilliseconds();
        Assert.Equal([ms, ms - 60000, ms, 1700000000000L], producers.Select(p => p!["lastCollectDate"]!.GetValue<long>()));
    }

    /// <summary>
    /// The first content is valid JSON but an array, the second is not JSON. Both must surface as
    /// the same exception type, so a caller need not handle parser errors separately.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("{ broken")]
    public void A_file_that_is_not_one_object_is_reported(string content)
    {
        File.WriteAllText(Path.Combine(_folder, "state.json"), content);
        Assert.Throws<InvalidDataException>(() => new NewPlayerStateFactory(_folder).ReadTemplate());
    }
}

public sealed class VersionRuleTests
{
    /// <summary>
    /// A bound is compared only on the parts it names, so 1.7.42 still falls within an upper bound
    /// of 1.7. An empty bound leaves that side open, and two empty bounds forbid nothing. The
    /// suffix of 1.7.3-beta does not count. Text that is no version is forbidden when a lower bound
    /// is set, but allowed when there are no bounds.
    /// </summary>
    [Theory]
    [InlineData("1.7.42", "1.7", "1.7", true)]
    [InlineData("1.8.0", "1.7", "1.7", false)]
    [InlineData("1.6", "1.7", "", false)]
    [InlineData("2.0", "1.7", "", true)]
    [InlineData("0.1", "", "0.9", true)]
    [InlineData("1.0", "", "", false)]
    [InlineData("1.7.3-beta", "1.7.3", "1.7.3", true)]
    [InlineData("garbage", "", "", false)]
    [InlineData("garbage", "1.0", "", true)]
    public void Range_bounds_compare_on_the_parts_they_name(string version, string from, string to, bool forbidden)
    {
        var options = new DevServerOptions { ForbiddenVersionFrom = from, ForbiddenVersionTo = to };
        Assert.Equal(forbidden, VersionRule.IsForbidden(version, options));
    }
}

public sealed class CertificatePinTests
{
    [Fact]
    public async Task Only_the_pinned_certificate_is_trusted()
    {
        await using var server = await TestServer.StartAsync();
        await using var other = await TestServer.StartAsync();
        var pin = server.Host.CertificateThumbprint;
        Assert.True(CertificatePin.Matches(server.Host.Certificate, pin));
        // The same pin in lower case with colons between the bytes, as in ab:12 for AB12, must
        // match too.
        Assert.True(CertificatePin.Matches(server.Host.Certificate, string.Join(':', pin.Chunk(2).Select(c => new string(c))).ToLowerInvariant()));
        Assert.False(CertificatePin.Matches(other.Host.Certificate, pin));
        Assert.False(CertificatePin.Matches(server.Host.Certificate, "zz"));
        Assert.False(CertificatePin.Matches(null, pin));

        // GetAsync throws HttpRequestException when the connection fails, not for an error status,
        // so a missing config file could not make these two checks pass. The second client has no
        // pin and relies on the platform's ordinary certificate check.
        using var wrongPin = new HttpClient(CertificatePin.CreateHttpHandler(other.Host.CertificateThumbprint));
        await Assert.ThrowsAsync<HttpRequestException>(() => wrongPin.GetAsync(new Uri(server.Host.BaseAddress, "/configs/x.json")));
        using var noPin = new HttpClient();
        await Assert.ThrowsAsync<HttpRequestException>(() => noPin.GetAsync(new Uri(server.Host.BaseAddress, "/configs/x.json")));
    }
}

public sealed class ConnectionFileTests
{
    /// <summary>
    /// The plus, angle bracket, quote, accented letter and line breaks are characters the default
    /// JSON encoder escapes, so a writer that copies the text unchanged would not match.
    /// </summary>
    private const string Pem = "-----BEGIN CERTIFICATE-----\nMIIB+zCCAaGgAwIBAgIU/q<\"é\n-----END CERTIFICATE-----";

    /// <summary>The text tools read: what the serializer writes for the same fields, escapes and indentation included.</summary>
    [Theory]
    [InlineData("https://127.0.0.1:5001/", "127.0.0.1", 8883, "wss://127.0.0.1:5001/mqtt")]
    [InlineData("https://127.0.0.1:5001/", null, 0, null)]
    public void The_description_is_indented_json_of_the_server_s_addresses_and_certificate(string address, string? mqttHost, int mqttPort, string? webSocket)
    {
        var written = DevServerHost.ConnectionDescription(new Uri(address), mqttHost, mqttPort, webSocket is null ? null : new Uri(webSocket), "AB12", Pem);

        // The order of the entries is the order expected in the output. In the row without MQTT
        // the nulls and the zero port must still be written, not left out.
        var expected = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["baseAddress"] = address,
            ["mqttHost"] = mqttHost,
            ["mqttPort"] = mqttPort,
            ["mqttWebSocketUri"] = webSocket,
            ["certificateSha256"] = "AB12",
            ["certificatePem"] = Pem,
        }, new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
        Assert.Equal(expected, Encoding.UTF8.GetString(written));
        Assert.Equal(Pem, JsonNode.Parse(written)!["certificatePem"]!.GetValue<string>());
    }
}
