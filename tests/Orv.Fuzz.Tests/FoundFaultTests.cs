/*
 * Feeds small malformed inputs to the table loader, the scenario graph checker, the network core,
 * the MQTT dispatcher and the offers model, and checks that they are refused or ignored in the
 * expected way. The content tests compare the issues or errors a reader collects. The network
 * tests build a NetworkCore through Core over a scripted HTTP answer, drive it inside WebHost.Run,
 * then read the exception and the log. The pushed-message tests hand payloads or JSON bodies
 * straight to the receiving side.
 */
using System.Net;
using System.Net.Http;
using System.Text;
using System.Text.Json;
using ApiGateway.Api;
using Orv.Commons.Configs;
using Orv.Offers.Runtime;
using Orv.ScenarioNodeGraph.Runtime;
using Orv.WebService.Abstractions;
using Orv.WebService.Runtime;
using Orv.WebService.Runtime.mqtt;
using Orv.WebService.Tests.Support;

namespace Orv.Fuzz.Tests;

/// <summary>The inputs the fuzzing found failing, cut to what shows each fault (the comment gives the seed it came from).</summary>
public sealed class FoundFaultTests
{
    private sealed record Row(int Id, string? Name);

    private static readonly ConfigTable<int, Row> Rows = new("rows");

    private static readonly ConfigTable<int, Orv.RequirementSystem.Abstractions.Requirement> Requirements = new("requirements");

    /// <summary>
    /// Given as raw bytes, since no encoded string would yield them: 0xC3 opens a two-byte sequence
    /// but 0x28 cannot continue it, and 0xFF occurs nowhere in UTF-8.
    /// </summary>
    [Theory]
    // Seed 571184: bytes that are not UTF-8 in a record's id.
    [InlineData(new byte[] { (byte)'{', (byte)'"', 0xC3, 0x28, (byte)'1', (byte)'"', (byte)':', (byte)'{', (byte)'}', (byte)'}' }, "is not valid UTF-8 text")]
    // Seed 571674: and in a text of a record.
    [InlineData(new byte[] { (byte)'{', (byte)'"', (byte)'1', (byte)'"', (byte)':', (byte)'{', (byte)'"', (byte)'n', (byte)'a', (byte)'m', (byte)'e', (byte)'"', (byte)':', (byte)'"', 0xFF, (byte)'"', (byte)'}', (byte)'}' }, "is not valid UTF-8 text")]
    public void A_table_that_is_not_utf8_is_refused_with_an_issue(byte[] text, string message)
    {
        var issues = new List<ConfigIssue>();

        var rows = Rows.Load(text, ApiJson.SerializerOptions, issues);

        Assert.Empty(rows.Ordered);
        // Single is evaluated first, so an empty list fails there with a clear message before
        // issues[0] is read.
        Assert.Equal(("rows", message), (Assert.Single(issues).Table, issues[0].Message));
    }

    /// <summary>
    /// -2147483649 is one below the smallest int, an integer the field cannot hold.
    /// 18446744073709551616 is 2 to the power of 64, past even an unsigned 64-bit number, and gets
    /// the other message.
    /// </summary>
    [Theory]
    // Seed 571547: an entity id past the range of its field.
    [InlineData("""{"1":{"name":"questChapterCompleted","args":{"entityId":-2147483649}}}""", "The id -2147483649 is out of range.")]
    [InlineData("""{"1":{"name":"questChapterCompleted","args":{"entityId":18446744073709551616}}}""", "An integer is expected.")]
    [InlineData("""{"1":{"name":{},"args":null}}""", "A text is expected.")]
    public void A_requirement_with_a_number_out_of_range_is_refused_with_its_record(string text, string message)
    {
        var issues = new List<ConfigIssue>();

        Requirements.Load(Encoding.UTF8.GetBytes(text), ApiJson.SerializerOptions, issues);

        var issue = Assert.Single(issues);
        // The record's key has to come back as the issue's Id, so that the bad record can be
        // found.
        Assert.Equal(("requirements", "1"), (issue.Table, issue.Id));
        Assert.Contains(message, issue.Message);
    }

    [Theory]
    // Seed 572098: a scene's data is a text; seed 572456: an override is a list.
    [InlineData("""{"opening":"x"}""", "scenes.opening: a scene's data must be an object")]
    [InlineData("""{"opening":{"overrides":[[]]}}""", "scenes.opening.overrides: an override must be an object")]
    public void A_graph_scene_or_override_that_is_not_an_object_is_an_error_of_the_file(string scenes, string error)
    {
        // The graph has a kind, a name and no nodes, which leaves the spliced scenes value as the
        // part under test.
        var text = """{"kind":"ScenarioGraph","name":"g","nodes":[],"scenes":""" + scenes + "}";

        var errors = ScenarioGraphChecker.Check("g.graph.json", text, scenes: null);

        // Contains lets the checker report other errors besides this one.
        Assert.Contains("g.graph.json: node -: " + error, errors.Select(e => e.ToString()));
    }

    [Theory]
    // Seeds 574072 and 574111: an answer with neither a value nor an error.
    [InlineData("{}")]
    [InlineData("""{"value":null}""")]
    [InlineData("""{"value":null,"error":null}""")]
    public void An_answer_with_neither_a_value_nor_an_error_is_an_unreadable_answer(string answer)
    {
        using var loop = new WebHost();
        var log = new ListLog();
        var core = Core(loop, FakeHttp.Always(HttpStatusCode.OK, answer), log);
        var errors = new RecordingErrorHandler();
        // The token is good for another hour by the host's clock, so the start-up can pass without
        // a new one, which the scripted answer could not supply.
        loop.Run(() => core.InitializeNetwork(errors, JsonWebToken.Parse(TestTokens.Make(loop.UtcNow.AddHours(1))), null));

        // Status 200 does not save the answer: an unreadable one counts as a failed attempt and is
        // tried again, so the log holds three errors while the handler hears of one.
        var failure = loop.Run(async () => await Assert.ThrowsAsync<WebServiceException>(() => core.InitSession(null)));

        Assert.Equal("HTTP request failed after 3 attempts", failure.Message);
        Assert.Equal(3, log.Errors.Count(e => e == "JSON deserialization error: The answer holds neither a value nor an error"));
        Assert.Equal("Init session request failed.", Assert.Single(errors.Errors).CustomMessage);
    }

    [Theory]
    // Seeds 574005 and 574004: the issued token is missing, or is not a token.
    [InlineData("""{"value":{}}""")]
    [InlineData("""{"value":{"accessToken":"eyJhbGciOiJIUzI1NiJ9.e30K"}}""")]
    [InlineData("""{"value":{"accessToken":"not a token"}}""")]
    public void An_issued_token_that_does_not_read_is_a_failed_round_of_the_start_up(string answer)
    {
        using var loop = new WebHost();
        var log = new ListLog();
        var core = Core(loop, FakeHttp.Always(HttpStatusCode.OK, answer), log);

        // The token handed in ran out long ago, which makes the start-up ask the server for
        // another and meet the bad answer.
        var failure = loop.Run(async () => await Assert.ThrowsAsync<WebServiceException>(() =>
            core.InitializeNetwork(new RecordingErrorHandler(), JsonWebToken.Parse(TestTokens.Make(new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc))), null)));

        Assert.Equal("Network initialization failed", failure.Message);
        // The failure has to show in Status as well as in the exception.
        Assert.Equal(WebServiceStatus.InitializingFailed, core.Status);
        Assert.Equal(3, log.Errors.Count(e => e == "The access token the server issued cannot be read"));
    }

    [Fact]
    public void A_pushed_message_that_is_not_utf8_is_logged_and_the_next_one_is_delivered()
    {
        // Seed 573031: bytes that are not UTF-8 in the message's type.
        var log = new ListLog();
        var dispatcher = new MqttMessageDispatcher(log);
        var receiver = new RecordingReceiver();
        dispatcher.RegisterReceiver(receiver);

        // Spliced from pieces because a u8 literal cannot hold the broken pair 0xC3 0x28.
        dispatcher.AcceptPayload([.. "{\"result\":{\"type\":\""u8, 0xC3, 0x28, .. "1\",\"body\":{}}}"u8]);
        dispatcher.AcceptPayload("{\"result\":{\"type\":\"offersUpdate\",\"body\":{\"updatedOffers\":[]}}}"u8);
        // Both payloads are handed over before this call, so the bad one must neither throw out of
        // AcceptPayload nor block the good one behind it.
        dispatcher.ProcessMessages();

        Assert.Contains("MQTT OnMessageReceived error: the payload is not UTF-8 text", log.Errors);
        Assert.Equal(["{\"updatedOffers\":[]}"], receiver.Bodies);
    }

    [Fact]
    public void An_offers_update_with_a_hole_in_its_list_is_ignored()
    {
        // Seed 573041: a null among the updated offers.
        var model = BareOffers.Make();
        var changed = new List<int>();
        model.OnOfferChanged += changed.Add;
        // Joins the receiver to the model by hand; were the body not delivered, the assertions
        // below would hold for no reason.
        model.Receiver.OnMessage += model.UpdateOffers;
        using var body = JsonDocument.Parse("""{"updatedOffers":[{"offerId":41,"expiresAt":"2027-01-01T00:00:00Z","remaining":1,"reward":[]},null]}""");

        model.Receiver.OnMessageReceived(body.RootElement);

        // Offer 41 is complete and comes before the null, so the update must be dropped as a
        // whole, not applied up to the hole.
        Assert.Empty(changed);
        Assert.False(model.TryGetActiveOffer(41, out _));
    }

    /// <summary>
    /// FakeHttp is the client's handler, so requests end there with the scripted answer and need no
    /// network. The tests pass in the same WebHost whose Run drives the calls.
    /// </summary>
    private static NetworkCore Core(WebHost loop, FakeHttp http, ListLog log) => new(
        "https://gateway.test/", 1000, 3, 1000,
        new NetworkCoreServices(new HttpClient(http), new GameServerSettings { BaseAddress = new Uri("https://gateway.test/"), ApplicationVersion = "1.0.0" },
            loop, log, new FixedIdentity("3f2504e0-4f89-11d3-9a0c-0305e82c3301"), TestMetadata.Create));

    private sealed class RecordingReceiver : IMqttMessageReceiver
    {
        public MqttMessageType MessageType => MqttMessageType.OffersUpdate;

        public List<string> Bodies { get; } = new();

        /// <summary>
        /// GetRawText makes a string, which outlives the JSON document behind the element and keeps
        /// the exact characters for the comparison.
        /// </summary>
        public void OnMessageReceived(JsonElement bodyJson) => Bodies.Add(bodyJson.GetRawText());
    }
}
