/*
 * Drives NetworkCore through a fake HTTP handler and checks what is sent, what comes back, how
 * often an exchange is tried and how much fake time passes. A test builds a WebHost, picks the
 * fake's answers and takes a core, a log and an error recorder from Create. InitializeNetwork
 * hands over the error handler and the token; with a valid token it sends nothing, so the requests
 * counted afterwards belong to the call under test. Calls run through the host, which steps frames
 * until they end.
 */
using System.Net;
using System.Net.Http;
using ApiGateway.Api.Common;
using ApiGateway.Api.Feature;
using Orv.WebService.Abstractions;
using Orv.WebService.Runtime;
using Orv.WebService.Tests.Support;

namespace Orv.WebService.Tests;

public sealed class TransportTests
{
    /// <summary>
    /// The timeout is short so that the stalled exchange, which runs into it on three attempts,
    /// ends soon. MaxAccountRestarts keeps its default, and the restart test reads it from here
    /// instead of repeating a number.
    /// </summary>
    private static readonly GameServerSettings Settings = new()
    {
        BaseAddress = new Uri("https://gateway.test/"),
        ApplicationVersion = "1.7.42",
        RequestTimeout = TimeSpan.FromMilliseconds(300),
    };

    /// <summary>
    /// The error recorder is returned but not given to the core; it takes effect only when a test
    /// passes it to InitializeNetwork. maxRetries counts all attempts, the first included: 3 gives
    /// three exchanges and 0 gives none. The path in the address does not show up in the calls, as
    /// the header test checks.
    /// </summary>
    private static (NetworkCore Core, ListLog Log, RecordingErrorHandler Errors) Create(WebHost loop, FakeHttp http, int maxRetries = 3)
    {
        var log = new ListLog();
        var core = new NetworkCore(
            "https://gateway.test/some/path",
            1000,
            maxRetries,
            1000,
            new NetworkCoreServices(new HttpClient(http), Settings, loop, log, new FixedIdentity("3f2504e0-4f89-11d3-9a0c-0305e82c3301"), TestMetadata.Create));
        return (core, log, new RecordingErrorHandler());
    }

    /// <summary>
    /// Expiry is counted from the host's fake clock, so the token has an hour left whatever the
    /// real date is.
    /// </summary>
    private static JsonWebToken ValidToken(WebHost loop) => JsonWebToken.Parse(TestTokens.Make(loop.UtcNow.AddHours(1)));

    [Fact]
    public void Gateway_error_envelope_with_status_200_is_a_result_at_the_first_attempt()
    {
        var loop = new WebHost();
        var http = FakeHttp.Always(HttpStatusCode.OK, "{\"error\":{\"code\":\"notFound\"}}");
        var (core, _, errors) = Create(loop, http);
        var token = ValidToken(loop);
        loop.Run(() => core.InitializeNetwork(errors, token, null));

        var result = loop.Run(() => core.InitSession(token));

        // With status 200 the exchange itself counts as good, so the gateway's error comes back in
        // the result, without an exception or a report to the handler.
        Assert.False(result.IsSuccess);
        Assert.Equal(ApiGatewayError.NotFound, result.Error.Code);
        Assert.Single(http.Requests);
        Assert.Empty(errors.Errors);
    }

    [Fact]
    public void Http_error_status_is_tried_three_times_with_two_pauses_and_reported_once()
    {
        var loop = new WebHost();
        var http = FakeHttp.Always(HttpStatusCode.NotFound, "{\"error\":{\"code\":\"notFound\"}}");
        var (core, log, errors) = Create(loop, http);
        var token = ValidToken(loop);
        loop.Run(() => core.InitializeNetwork(errors, token, null));
        var started = loop.Now;

        var failure = loop.Run(async () => await Assert.ThrowsAsync<WebServiceException>(() => core.SendBatch(token, new[] { Request() }, loop.UtcNow)));

        Assert.Equal("HTTP request failed after 3 attempts", failure.Message);
        Assert.StartsWith("HTTP Error 404: ", failure.InnerException!.Message);
        Assert.Equal(3, http.Requests.Count);
        // The first 16 characters are exactly "Attempt 1 failed"; what follows in a warning is
        // left open.
        Assert.Equal(new[] { "Attempt 1 failed", "Attempt 2 failed", "Attempt 3 failed" }, log.Warnings.Select(w => w[..16]));
        // Three attempts have two gaps of one second each; the extra 0.2 allows for the frames
        // stepped around them.
        Assert.InRange(loop.Now - started, 2.0, 2.2);
        var reported = Assert.Single(errors.Errors);
        Assert.Equal("Batch failed.", reported.CustomMessage);
        Assert.Same(failure, reported.Exception);
    }

    [Fact]
    public void A_stalled_exchange_times_out_and_counts_as_a_failed_attempt()
    {
        var loop = new WebHost();
        var http = FakeHttp.Stalled();
        var (core, log, errors) = Create(loop, http);
        var token = ValidToken(loop);
        loop.Run(() => core.InitializeNetwork(errors, token, null));

        var failure = loop.Run(async () => await Assert.ThrowsAsync<WebServiceException>(() => core.InitSession(token)));

        Assert.Equal("HTTP request failed after 3 attempts", failure.Message);
        // No answer arrived, so there is no HTTP status to show and the message carries 0.
        Assert.Equal("HTTP Error 0: Request timeout", failure.InnerException!.Message);
        Assert.Equal(3, http.Requests.Count);
        Assert.Equal("Init session request failed.", Assert.Single(errors.Errors).CustomMessage);
    }

    /// <summary>
    /// Each body comes with status 200, so only reading it can fail. The text null is valid JSON
    /// but holds no answer, and the last body is well-formed JSON whose operationId does not parse
    /// as a GUID.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("{\"value\":{\"responses\":[{\"operationId\":\"not-a-guid\"}]}}")]
    public void Unreadable_answer_fails_every_attempt_as_a_deserialization_error(string body)
    {
        var loop = new WebHost();
        var http = FakeHttp.Always(HttpStatusCode.OK, body);
        var (core, log, errors) = Create(loop, http);
        var token = ValidToken(loop);
        loop.Run(() => core.InitializeNetwork(errors, token, null));

        loop.Run(async () => await Assert.ThrowsAsync<WebServiceException>(() => core.SendBatch(token, new[] { Request() }, loop.UtcNow)));

        Assert.Equal(3, log.Errors.Count(e => e.StartsWith("JSON deserialization error: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void No_attempts_fails_at_once_without_an_exchange()
    {
        var loop = new WebHost();
        var http = FakeHttp.Always(HttpStatusCode.OK, "{}");
        var (core, _, errors) = Create(loop, http, maxRetries: 0);

        var failure = loop.Run(async () => await Assert.ThrowsAsync<WebServiceException>(() => core.InitSession(null)));

        Assert.Equal("HTTP request failed after 0 attempts", failure.Message);
        Assert.Null(failure.InnerException);
        Assert.Empty(http.Requests);
    }

    [Fact]
    public void Headers_body_and_address_of_the_calls()
    {
        var loop = new WebHost();
        // The first token expired before the fake clock's start and the second runs out years
        // after it. The expired one makes InitializeNetwork ask for a new token, which the
        // callback stores in received for the next call.
        var token = TestTokens.Make(new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        var fresh = TestTokens.Make(new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        var http = new FakeHttp((request, _) => Task.FromResult(FakeHttp.Json(HttpStatusCode.OK,
            request.Uri.AbsolutePath switch
            {
                "/rpc/auth/issueAccessToken" => "{\"value\":{\"accessToken\":\"" + fresh + "\"}}",
                "/rpc/session/listBranches" => "{\"value\":{\"branches\":[\"trunk\"]}}",
                _ => "{\"value\":{}}",
            })));
        var (core, log, errors) = Create(loop, http);
        JsonWebToken? received = null;

        loop.Run(() => core.InitializeNetwork(errors, JsonWebToken.Parse(token), t => received = t));
        loop.Run(() => core.ListBranches(received));

        var issue = http.Requests[0];
        Assert.Equal("https://gateway.test/rpc/auth/issueAccessToken", issue.Uri.ToString());
        Assert.Empty(issue.Headers);
        Assert.Equal("application/json", issue.ContentType);
        Assert.Contains("\"secret\":\"3f2504e0-4f89-11d3-9a0c-0305e82c3301\"", issue.Body);

        var branches = http.Requests[1];
        Assert.Equal("POST", branches.Method);
        Assert.Equal(new[] { "Authorization", "X-Application-Version", "X-Application-Platform" }, branches.Headers.Select(h => h.Key));
        Assert.Equal("Bearer " + fresh, branches.Header("Authorization"));
        Assert.Equal("1.7.42", branches.Header("X-Application-Version"));
        Assert.Equal("un", branches.Header("X-Application-Platform"));
        Assert.Null(branches.ContentType);
        Assert.True(string.IsNullOrEmpty(branches.Body));
        Assert.Equal(WebServiceStatus.Running, core.Status);
        Assert.DoesNotContain(log.Lines, l => l.Contains(fresh, StringComparison.Ordinal) || l.Contains("3f2504e0", StringComparison.Ordinal));
    }

    [Fact]
    public void Valid_stored_token_makes_no_call_and_raises_two_status_changes()
    {
        var loop = new WebHost();
        var http = FakeHttp.Always(HttpStatusCode.OK, "{}");
        var (core, _, errors) = Create(loop, http);
        var changes = new List<WebServiceStatus>();
        // Subscribed before initialization, since the first change comes while it runs. Each entry
        // is the status at the moment of the event.
        core.OnStatusChanged += () => changes.Add(core.Status);
        var created = 0;
        core.OnAccountCreated += () => created++;

        loop.Run(() => core.InitializeNetwork(errors, ValidToken(loop), _ => throw new InvalidOperationException()));

        Assert.Empty(http.Requests);
        Assert.Equal(new[] { WebServiceStatus.Initializing, WebServiceStatus.Running }, changes);
        Assert.Equal(0, created);
    }

    [Fact]
    public void Gateway_errors_on_account_creation_use_up_the_rounds()
    {
        var loop = new WebHost();
        var http = FakeHttp.Always(HttpStatusCode.OK, "{\"error\":{\"code\":\"internalError\"}}");
        var (core, log, errors) = Create(loop, http);
        var started = loop.Now;

        var failure = loop.Run(async () => await Assert.ThrowsAsync<WebServiceException>(() => core.InitializeNetwork(errors, null, null)));

        Assert.Equal("Network initialization failed", failure.Message);
        Assert.Equal(WebServiceStatus.InitializingFailed, core.Status);
        // A gateway error under status 200 is not retried as a failed exchange, so three requests
        // mean three rounds of one exchange each, not three rounds of three.
        Assert.Equal(3, http.Requests.Count);
        Assert.All(http.Requests, r => Assert.Equal("/rpc/account/createAccount", r.Uri.AbsolutePath));
        Assert.Contains("NetworkCore initialize failed, try 3 attempts", log.Errors);
        // Three seconds for three rounds, one per round, whereas three failed HTTP attempts take
        // only two.
        Assert.InRange(loop.Now - started, 3.0, 3.2);
    }

    [Fact]
    public void Not_found_on_token_issue_recreates_the_account_but_the_restarts_are_bounded()
    {
        var loop = new WebHost();
        // Account creation succeeds every time and every other path answers notFound, so each new
        // account leads back to creating another until the limit stops it.
        var http = new FakeHttp((request, _) => Task.FromResult(FakeHttp.Json(HttpStatusCode.OK,
            request.Uri.AbsolutePath == "/rpc/account/createAccount"
                ? "{\"value\":{\"accessToken\":\"x\"}}"
                : "{\"error\":{\"code\":\"notFound\"}}")));
        var (core, _, errors) = Create(loop, http);

        var failure = loop.Run(async () => await Assert.ThrowsAsync<WebServiceException>(() => core.InitializeNetwork(errors, null, null)));

        Assert.Equal("Network initialization failed", failure.Message);
        Assert.Equal(WebServiceStatus.InitializingFailed, core.Status);
        var creates = http.Requests.Count(r => r.Uri.AbsolutePath == "/rpc/account/createAccount");
        // One creation at the start plus one for each restart: a limit of 2 would give 3.
        Assert.Equal(Settings.MaxAccountRestarts + 1, creates);
    }

    [Fact]
    public void Batch_while_not_running_waits_once_and_is_sent_anyway()
    {
        var loop = new WebHost();
        var http = FakeHttp.Always(HttpStatusCode.OK, "{\"value\":{\"responses\":[]}}");
        var (core, log, _) = Create(loop, http);
        var started = loop.Now;

        // Without InitializeNetwork the status is still None: the core logs that, waits about a
        // second and then sends. This overload takes a single request, yet the body carries it in
        // an array.
        var result = loop.Run(() => core.SendBatch(null, Request(), loop.UtcNow));

        Assert.True(result.IsSuccess);
        Assert.Contains("Network status is None", log.Errors);
        Assert.InRange(loop.Now - started, 1.0, 1.1);
        Assert.Contains("\"requests\":[{", http.Requests[0].Body);
    }

    [Fact]
    public void An_exchange_is_marked_in_flight_until_its_answer_is_read_and_the_pause_between_attempts_is_not()
    {
        var loop = new WebHost();
        // The test holds the first answer back through this source. Continuations run
        // asynchronously so that SetResult does not run the core's code inside the test's own
        // call.
        var first = new TaskCompletionSource<HttpResponseMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The first request finds the source open and waits on it; the second comes after
        // SetResult and gets a good answer at once.
        var http = new FakeHttp((_, _) => first.Task.IsCompleted
            ? Task.FromResult(FakeHttp.Json(HttpStatusCode.OK, "{\"value\":{\"responses\":[]}}"))
            : first.Task);
        var (core, log, errors) = Create(loop, http);
        var token = ValidToken(loop);
        loop.Run(() => core.InitializeNetwork(errors, token, null));
        var pending = loop.World.PendingIo;

        ApiResult<ApiGatewayError, RpcBatchResponse>? answer = null;
        // Started with Host.Run, which hands back the task; loop.Run would step frames until the
        // call ended and leave no moment to look at the counter.
        var call = loop.Host.Run(async () => answer = await core.SendBatch(token, new[] { Request() }, loop.UtcNow));
        loop.RunUntil(() => http.Requests.Count == 1);
        Assert.Equal(1, pending.Count);

        first.SetResult(FakeHttp.Json(HttpStatusCode.ServiceUnavailable, ""));
        // The warning marks the failed first attempt, so the core is now in the pause before the
        // second.
        loop.RunUntil(() => log.Warnings.Any());
        Assert.Equal(0, pending.Count);

        loop.RunUntil(() => call.IsCompleted);
        // If the call had failed, answer would still be null and this check would catch it.
        Assert.True(answer is { IsSuccess: true });
        Assert.Equal(2, http.Requests.Count);
        Assert.Equal(0, pending.Count);
    }

    private static RpcRequest Request() => new(Guid.NewGuid(), "building", "startConstruction", ApiUnit.Value);
}
