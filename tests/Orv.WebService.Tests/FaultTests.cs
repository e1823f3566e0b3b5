/*
 * Drives a GameServer over a fake gateway through faults and restarts, and checks what the player,
 * the log and the stores see afterwards. A WebHost supplies the loop and the clock: Run completes
 * a task on it, OnMain posts a call, and Advance moves time so that delayed work can happen. A
 * FakeGateway bundles a game server with recorded requests, log, presenter and stores; handing the
 * stores of one gateway to the next plays a restart of the same installation. The steps have a
 * fixed order, ConnectServer, AccountLogin, InitSavesDataFromServer, and several tests stop
 * part-way to hit one step.
 */
using System.Net;
using ApiGateway.Api.Common;
using ApiGateway.Api.Feature;
using Orv.WebService.Abstractions;
using Orv.WebService.Runtime;
using Orv.WebService.Tests.Support;

namespace Orv.WebService.Tests;

public sealed class FaultTests
{
    /// <summary>
    /// Three gateways share one store and one credential set, so each start-up sees what the former
    /// left behind. The version key holds major and minor parts: 1.7.42 is stored as 1.7, 1.7.3
    /// compares equal to it, and 1.8.0 does not.
    /// </summary>
    [Fact]
    public void A_version_change_keeps_the_device_identifier_and_drops_only_the_token()
    {
        var loop = new WebHost();
        var first = new FakeGateway(loop, version: "1.7.42");
        first.StartUp();
        var deviceId = first.Credentials.DeviceId;
        Assert.NotNull(deviceId);
        Assert.Equal("1.7", first.Store.GetString(GameServer.APP_VERSION_KEY, ""));
        first.Store.SetString("musicVolume", "0.5");

        // Same major and minor: nothing is dropped, the stored token is used.
        var patch = new FakeGateway(loop, "1.7.3", first.Store, first.Credentials);
        patch.StartUp();
        // The log lines are the failure message, because a bare count would not show why a token
        // was requested.
        Assert.True(patch.Count(NetworkCore.Rpc.IssueAccessTokenUrl) == 0, string.Join("\n", patch.Log.Lines));

        // A minor version change: the token is issued anew, the account and the settings stay.
        var minor = new FakeGateway(loop, "1.8.0", first.Store, first.Credentials);
        minor.StartUp();
        Assert.Equal(deviceId, first.Credentials.DeviceId);
        Assert.Equal(1, minor.Count(NetworkCore.Rpc.IssueAccessTokenUrl));
        // Account creation is in the filter too: if the version change did send such a request, it
        // would have to carry the old identifier as its secret and so reach the same account.
        Assert.All(
            minor.Http.Requests.Where(r => r.Uri.AbsolutePath is NetworkCore.Rpc.IssueAccessTokenUrl or NetworkCore.Rpc.CreateAccountUrl),
            r => Assert.Contains("\"secret\":\"" + deviceId + "\"", r.Body));
        Assert.Equal("0.5", first.Store.GetString("musicVolume", ""));
        Assert.Contains("New version detected, clearing player prefs.", minor.Log.Messages);
    }

    /// <summary>
    /// The exact array fixes the order of the loading steps as well as their presence. Afterwards
    /// two commands go out: the first is invalid through its empty id and stops the server, the
    /// second is valid but arrives at a stopped one.
    /// </summary>
    [Fact]
    public void The_start_up_reports_its_loading_steps_and_the_user_and_a_server_error_is_marked_once()
    {
        var loop = new WebHost();
        var gateway = new FakeGateway(loop);
        gateway.StartUp();

        Assert.Equal(
            new[] { "Start 0 0", "Registration 0 0", "UserId 11111111-2222-3333-4444-555555555555", "Login 0 0", "UserData 0 0" },
            gateway.Analytics.Calls);

        loop.OnMain(() => gateway.Game.SendRequest(new RpcRequest(Guid.Empty, "f", "n", ApiUnit.Value), loop.UtcNow));
        // The stop set off by the invalid command needs loop time to finish; without this second
        // the next command could still meet a running server and the expected second message would
        // not appear.
        loop.Advance(TimeSpan.FromSeconds(1));
        loop.OnMain(() => gateway.Game.SendRequest(new RpcRequest(Guid.NewGuid(), "f", "n", ApiUnit.Value), loop.UtcNow));

        // The second command comes after the stop, whose handler no longer marks errors for this server.
        Assert.Equal(1, gateway.Analytics.Calls.Count(c => c == "ServerError"));
        // Both errors reach the player, although the analytics count above stays at one.
        Assert.Equal(new[] { "Request validation failed", "Server initialize failed" }, gateway.Presenter.Shown.Select(e => e.CustomMessage));
    }

    /// <summary>
    /// The leftover setting stands for data of an earlier installation. It has to be gone after the
    /// start, while the new identifier lives in the credential store and must not show up in any
    /// settings value.
    /// </summary>
    [Fact]
    public void A_new_installation_clears_the_settings_and_makes_an_identifier_once()
    {
        var loop = new WebHost();
        var store = new MemorySettingsStore();
        store.SetString("leftover", "1");
        var credentials = new MemoryCredentialStore { DeviceId = "" };
        var gateway = new FakeGateway(loop, store: store, credentials: credentials);
        gateway.StartUp();

        Assert.False(store.Has("leftover"));
        Assert.True(Guid.TryParse(credentials.DeviceId, out _));
        Assert.Equal(1, gateway.Count(NetworkCore.Rpc.CreateAccountUrl));
        Assert.DoesNotContain(store.Values.Values, v => v.Contains(credentials.DeviceId!, StringComparison.Ordinal));
    }

    /// <summary>
    /// Two starts on the same credentials: the first finds a well-formed token that ran out in
    /// 2020, the second a text that is no token at all. Both must end in one newly issued token
    /// instead of an error.
    /// </summary>
    [Fact]
    public void An_expired_token_is_replaced_and_an_unreadable_one_does_not_lock_the_player_out()
    {
        var loop = new WebHost();
        var credentials = new MemoryCredentialStore { DeviceId = Guid.NewGuid().ToString("D"), AccessToken = TestTokens.Make(new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc)) };
        var expired = new FakeGateway(loop, credentials: credentials);
        // A version change by itself also causes a new token, as the first test shows, so a
        // version is stored beforehand to leave the expiry as the reason under test.
        expired.Store.SetString(GameServer.APP_VERSION_KEY, "1.0");
        expired.StartUp();
        Assert.Equal(1, expired.Count(NetworkCore.Rpc.IssueAccessTokenUrl));
        Assert.Equal(expired.IssuedToken, credentials.AccessToken);
        // The last request shows that the new token is put to use, not just saved.
        Assert.Equal("Bearer " + expired.IssuedToken, expired.Http.Requests.Last().Header("Authorization"));

        credentials.AccessToken = "garbage";
        var garbage = new FakeGateway(loop, store: expired.Store, credentials: credentials);
        garbage.StartUp();
        Assert.True(garbage.Game.IsInitialized);
        Assert.Equal(1, garbage.Count(NetworkCore.Rpc.IssueAccessTokenUrl));
    }

    /// <summary>
    /// Connecting succeeds here and the error comes with the session request in AccountLogin. The
    /// code versionForbidden gets a message of its own, whereas unauthorized ends in the general
    /// one; in both cases no session response may remain.
    /// </summary>
    [Theory]
    [InlineData("versionForbidden", "VersionForbidden")]
    [InlineData("unauthorized", "Failed init session")]
    public void A_gateway_error_at_session_start_fails_the_login_step(string code, string message)
    {
        var loop = new WebHost();
        var gateway = new FakeGateway(loop) { SessionError = code };
        loop.Run(() => gateway.Game.ConnectServer(null));

        // ThrowsAsync is awaited inside the loop, so the expected exception comes back as a value
        // to inspect instead of escaping from Run.
        var failure = loop.Run(async () => await Assert.ThrowsAsync<WebServiceException>(() => gateway.Game.AccountLogin(null)));

        Assert.Equal(message, failure.Message);
        Assert.Null(gateway.Game.InitSessionResponse);
    }

    /// <summary>
    /// Builds a second GameServer by hand, because its transport must answer 500 to every request,
    /// while log, stores and presenter are borrowed from the gateway so their records can be
    /// checked.
    /// </summary>
    [Fact]
    public void Http_500_on_every_attempt_of_the_account_start_ends_on_the_connection_lost_path()
    {
        var loop = new WebHost();
        var gateway = new FakeGateway(loop);
        gateway.Store.SetString(GameServer.APP_VERSION_KEY, "1.0");
        gateway.Http.Requests.Clear();
        var http = new FakeHttp((_, _) => Task.FromResult(FakeHttp.Json(HttpStatusCode.InternalServerError, "oops")));
        var services = new GameServerServices(new HttpClient(http), loop, gateway.Log, gateway.Store, gateway.Credentials, new DeviceIdentity(gateway.Credentials, gateway.Store), TestMetadata.Create)
        {
            ConnectionLost = gateway.Presenter,
        };
        var game = new GameServer(gateway.Settings, services);

        var failure = loop.Run(async () => await Assert.ThrowsAsync<WebServiceException>(() => game.ConnectServer(null)));

        Assert.Equal("HTTP request failed after 3 attempts", failure.Message);
        // Three requests match the three attempts named in the message, and they produce a single
        // popup rather than one per attempt.
        Assert.Equal(3, http.Requests.Count);
        Assert.Equal("Account create failed.", Assert.Single(gateway.Presenter.Shown).CustomMessage);
        Assert.False(game.IsInitialized);
    }

    /// <summary>
    /// The address check has to come before any traffic, so the test pairs the exact message with
    /// an empty request list.
    /// </summary>
    [Theory]
    [InlineData("", "Server url is empty")]
    [InlineData("http://gateway.test/", "Server url is not HTTPS")]
    public void A_gateway_address_that_is_missing_or_not_https_fails_before_any_call(string address, string message)
    {
        var loop = new WebHost();
        var gateway = new FakeGateway(loop);
        gateway.Http.Requests.Clear();
        var services = new GameServerServices(new HttpClient(gateway.Http), loop, gateway.Log, gateway.Store, gateway.Credentials, new DeviceIdentity(gateway.Credentials, gateway.Store), TestMetadata.Create);
        // RelativeOrAbsolute lets an address that is not absolute pass the Uri constructor, so the
        // refusal comes from ConnectServer with its own message and not from a UriFormatException
        // in the test.
        var game = new GameServer(gateway.Settings with { BaseAddress = new Uri(address, UriKind.RelativeOrAbsolute) }, services);

        var failure = loop.Run(async () => await Assert.ThrowsAsync<WebServiceException>(() => game.ConnectServer(null)));

        Assert.Equal(message, failure.Message);
        Assert.Empty(gateway.Http.Requests);
    }

    /// <summary>
    /// Three different defects in the batch answer must lead to the same result: the general
    /// message, something shown to the player, and neither state nor session left.
    /// </summary>
    [Theory]
    [InlineData("missing-state")]
    [InlineData("malformed")]
    [InlineData("feature-error")]
    public void A_bad_state_answer_fails_the_state_step_and_ends_the_session(string fault)
    {
        var loop = new WebHost();
        var gateway = new FakeGateway(loop);
        // The answers are, in order, a batch lacking the state, an operationId that is a number
        // where an id string belongs, and an error result under a newly made id that belongs to no
        // request sent.
        gateway.Batch = request => fault switch
        {
            "missing-state" => FakeGateway.AnswerAll(request, skipState: true),
            "malformed" => FakeHttp.Json(HttpStatusCode.OK, "{\"value\":{\"responses\":[{\"operationId\":12}]}}"),
            _ => FakeHttp.Json(HttpStatusCode.OK, "{\"value\":{\"responses\":[{\"operationId\":\"" + Guid.NewGuid() + "\",\"result\":{\"error\":{\"code\":\"x\"}}}]}}"),
        };
        // Connect and login pass in spite of the broken batch answer, which places the failure in
        // the state step alone.
        loop.Run(() => gateway.Game.ConnectServer(null));
        loop.Run(() => gateway.Game.AccountLogin(null));

        var failure = loop.Run(async () => await Assert.ThrowsAsync<WebServiceException>(() => gateway.Game.InitSavesDataFromServer(null)));

        Assert.Equal("Initialize saves data failed", failure.Message);
        Assert.NotEmpty(gateway.Presenter.Shown);
        Assert.Null(gateway.Game.InitState);
        Assert.Null(gateway.Game.InitSessionResponse);
    }

    /// <summary>
    /// A command sent after ConnectServer but before the remaining steps is refused as not
    /// initialized. The same gateway then starts completely and gets a command with an empty id,
    /// which shows that the first refusal does not prevent a later start.
    /// </summary>
    [Fact]
    public void Commands_before_the_connection_is_ready_or_malformed_ones_end_the_session()
    {
        var loop = new WebHost();
        var gateway = new FakeGateway(loop);
        loop.Run(() => gateway.Game.ConnectServer(null));
        loop.OnMain(() => gateway.Game.SendRequest(new RpcRequest(Guid.NewGuid(), "f", "n", null), loop.UtcNow));
        Assert.Equal("Server initialize failed", Assert.Single(gateway.Presenter.Shown).CustomMessage);

        gateway.StartUp();
        loop.OnMain(() => gateway.Game.SendRequest(new RpcRequest(Guid.Empty, "f", "n", null), loop.UtcNow));
        // The presenter still holds the message of the first part, hence the look at the last
        // entry.
        Assert.Equal("Request validation failed", gateway.Presenter.Shown[^1].CustomMessage);
        loop.Advance(TimeSpan.FromSeconds(0.5));
        Assert.False(gateway.Game.IsInitialized);
    }

    /// <summary>
    /// The batch answer is swapped after a good start-up, so the failure hits a running session.
    /// Two messages are expected, one for the failed batch and one for the send that gave up.
    /// </summary>
    [Fact]
    public void A_failed_batch_mid_session_is_reported_twice_and_stops_the_server_without_resending()
    {
        var loop = new WebHost();
        var gateway = new FakeGateway(loop);
        gateway.StartUp();
        gateway.Batch = _ => FakeHttp.Json(HttpStatusCode.BadGateway, "");
        loop.OnMain(() => gateway.Game.SendRequest(new RpcRequest(Guid.NewGuid(), "building", "upgrade", ApiUnit.Value), loop.UtcNow));
        gateway.Game.SendAllRequestsImmediately();

        loop.RunUntil(() => !gateway.Game.IsInitialized);
        // Half a minute of loop time after the stop gives a stray resend the chance to appear
        // before requests are counted.
        loop.Advance(TimeSpan.FromSeconds(30));

        Assert.Equal(new[] { "Batch failed.", "Batch send failed" }, gateway.Presenter.Shown.Select(e => e.CustomMessage));
        // One batch belongs to the start-up and three are the attempts of the failing one; a fifth
        // would mean that the commands were sent again.
        Assert.Equal(1 + 3, gateway.Count(NetworkCore.Rpc.RpcBatchUrl));
        Assert.False(gateway.Game.RequestManager!.HasPendingRequests());
    }

    /// <summary>
    /// Covers calls at the wrong time: a download without a connection gives null and a logged
    /// error, and connecting a ready server gives a warning without a request. After a stop the
    /// same object can be started again.
    /// </summary>
    [Fact]
    public void Downloads_before_a_connection_and_a_second_connect_of_a_ready_server_do_nothing()
    {
        var loop = new WebHost();
        var gateway = new FakeGateway(loop);
        Assert.Null(loop.Run(() => gateway.Game.LoadTextAsset("https://cdn.test/a.json", null)));
        Assert.Contains("[GameServer] Incorrect initialization", gateway.Log.Errors);

        gateway.StartUp();
        var calls = gateway.Http.Requests.Count;
        loop.Run(() => gateway.Game.ConnectServer(null));
        Assert.Contains("Server is already running", gateway.Log.Warnings);
        Assert.Equal(calls, gateway.Http.Requests.Count);

        loop.Run(() => gateway.Game.StopGameServer());
        Assert.False(gateway.Game.IsInitialized);
        gateway.StartUp();
        Assert.True(gateway.Game.IsInitialized);
    }
}
