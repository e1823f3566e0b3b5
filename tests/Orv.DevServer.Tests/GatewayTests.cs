/*
 * Drives a development game server over HTTP and checks the road from account to session to
 * command batch, with what ends up in storage. Tests start their own servers through
 * TestServer.StartAsync and dispose them at the end, so no player or journal entry passes from one
 * test to another. The calls have a fixed order: a secret creates an account, the secret buys a
 * token, the token opens a session, and only then is a batch accepted. LoginAsync gives both a
 * token and an open session to tests that don't care about the separate steps. Answers are read
 * from the response envelope, and stored effects from server.Host.
 */
using System.Text.Json;
using ApiGateway.Api;
using ApiGateway.Api.Authentication;
using ApiGateway.Api.Common;
using ApiGateway.Api.Feature;
using ApiGateway.Api.Session;
using StateFusion.View.Rpc;

namespace Orv.DevServer.Tests;

public sealed class GatewayTests
{
    /// <summary>
    /// Makes the account, token and session calls one by one, so that each answer can be checked,
    /// then sends a read and a command together in one batch.
    /// </summary>
    [Fact]
    public async Task Login_road_opens_a_session_and_the_first_batch_returns_the_state_and_journals_commands()
    {
        await using var server = await TestServer.StartAsync();
        var secret = Guid.NewGuid().ToString("D");
        var created = await server.CreateAccountAsync(secret);
        Assert.False(string.IsNullOrEmpty(created));
        var token = await server.IssueTokenAsync(secret);
        var session = await server.InitSessionAsync(token);

        Assert.NotEqual(Guid.Empty, session.SessionId);
        Assert.NotEqual(Guid.Empty, session.UserId);
        // The list must hold exactly one topic, built from the user id in its hyphenated "D" form;
        // an extra topic or another Guid format fails the comparison.
        Assert.Equal(["zo/user/" + session.UserId.ToString("D")], session.MqttClientData.Topics);
        // The port and the web socket address are compared with what the running host reports, so
        // the test holds whatever port the broker was given.
        Assert.Equal(server.Host.MqttPort, session.MqttClientData.Port);
        Assert.Equal("127.0.0.1", session.MqttClientData.MqttsHost);
        Assert.Equal(server.Host.MqttWebSocketUri!.ToString(), session.MqttClientData.WssHost);
        Assert.False(string.IsNullOrEmpty(session.MqttClientData.AccessToken));

        var getState = TestServer.GetState();
        // A call without a handler of its own is journaled and answered with an empty success.
        var command = new RpcRequest(Guid.NewGuid(), "building", "getSummary",
            JsonSerializer.SerializeToElement(new { buildingId = 3, nextLevel = 2 }));
        var batch = await server.BatchAsync(token, getState, command);

        Assert.True(batch.IsSuccess);
        // Looking the answers up by operation id frees the test from their order. ToDictionary
        // would also throw if two answers carried the same id.
        var responses = batch.Value.Responses.ToDictionary(r => r.OperationId);
        Assert.Equal(2, responses.Count);
        var state = responses[getState.OperationId].Result.Value.Deserialize<GetStateResponse>(ApiJson.SerializerOptions)!;
        Assert.Equal(session.UserId, state.Seed!.UserId);
        Assert.Equal(1, state.Character!.CharacterLevel);
        Assert.NotNull(state.Buildings);
        Assert.NotNull(state.Inventory!.Items);
        // An empty success still carries a JSON object as its value, so a client can read it the
        // same way as any other result; null would fail here.
        Assert.Equal(JsonValueKind.Object, responses[command.OperationId].Result.Value.ValueKind);

        // The state call only reads: it is not journaled.
        var journal = server.Host.ReadJournal(session.UserId);
        Assert.Equal(["getSummary"], journal.Select(e => e.Name));
        var entry = journal[0];
        // Ties the entry to the id the client chose and to the session opened above. Journaling
        // under a newly made id would fail, although the names would still match.
        Assert.Equal(("building", command.OperationId, session.SessionId), (entry.Feature, entry.OperationId, entry.SessionId));
        // The journal keeps arguments as JSON text, so they are parsed again here; the buildingId
        // sent as 3 must come back as the number 3.
        Assert.Equal(3, JsonDocument.Parse(entry.ArgumentsJson!).RootElement.GetProperty("buildingId").GetInt32());
    }

    /// <summary>
    /// Creation can be repeated safely by a client: the second call with the same secret finds the
    /// existing player instead of adding one. Sessions are different, since each initSession makes
    /// a new id even for the same user.
    /// </summary>
    [Fact]
    public async Task Creating_an_account_twice_with_one_secret_gives_the_same_player()
    {
        await using var server = await TestServer.StartAsync();
        var secret = Guid.NewGuid().ToString("D");
        await server.CreateAccountAsync(secret);
        var first = await server.InitSessionAsync(await server.IssueTokenAsync(secret));
        await server.CreateAccountAsync(secret);
        var second = await server.InitSessionAsync(await server.IssueTokenAsync(secret));
        Assert.Equal(first.UserId, second.UserId);
        Assert.NotEqual(first.SessionId, second.SessionId);
    }

    /// <summary>
    /// The rows cover an empty secret, one of spaces only, a missing property, a JSON null, text
    /// that is not JSON and a body with no characters at all. Both calls take the same body, so
    /// each row is posted to both and must give the same error code.
    /// </summary>
    [Theory]
    [InlineData("""{"secret":""}""")]
    [InlineData("""{"secret":"   "}""")]
    [InlineData("""{}""")]
    [InlineData("""{"secret":null}""")]
    [InlineData("""not json""")]
    [InlineData("")]
    public async Task Empty_or_missing_secret_is_refused_on_both_calls(string body)
    {
        await using var server = await TestServer.StartAsync();
        var create = await server.PostRawAsync("/rpc/account/createAccount", body);
        // Sent without the client headers, which this call does not need: elsewhere the same call
        // without them gets as far as notFound. The badRequest here therefore comes from the body.
        var issue = await server.PostRawAsync("/rpc/auth/issueAccessToken", body, clientHeaders: false);
        Assert.Equal("badRequest", TestServer.ErrorCode(create));
        Assert.Equal("badRequest", TestServer.ErrorCode(issue));
    }

    [Fact]
    public async Task A_server_fault_is_answered_with_the_internal_error_envelope_and_creates_nothing()
    {
        await using var server = await TestServer.StartAsync();
        // A level given as text cannot be read as the number a player state needs, so creating a
        // player fails although the request itself is valid. The file is written after the server
        // has started, so the test relies on this folder being read when an account is created.
        File.WriteAllText(Path.Combine(server.Options.ContentFolder, "newplayer", "zz-broken.json"), """{"character":{"characterLevel":"high"}}""");
        var secret = Guid.NewGuid().ToString("D");
        var answer = await server.PostRawAsync("/rpc/account/createAccount", "{\"secret\":\"" + secret + "\"}");
        Assert.Equal("internalError", TestServer.ErrorCode(answer));
        var issue = await server.PostRawAsync("/rpc/auth/issueAccessToken", "{\"secret\":\"" + secret + "\"}", clientHeaders: false);
        // Had the failed creation left an account behind, this secret would now get a token;
        // notFound shows that nothing was kept.
        Assert.Equal("notFound", TestServer.ErrorCode(issue));
    }

    [Fact]
    public async Task Token_issue_for_an_unknown_secret_answers_not_found()
    {
        await using var server = await TestServer.StartAsync();
        // The secret is a new Guid that no account was created with. The typed call reads the
        // envelope into a result, so the error can be compared with an ApiGatewayError value
        // instead of its text on the wire.
        var result = await server.PostAsync<IssueAccessTokenResponse>("/rpc/auth/issueAccessToken",
            new IssueAccessTokenRequest(Guid.NewGuid().ToString("D")), clientHeaders: false);
        Assert.False(result.IsSuccess);
        Assert.Equal(ApiGatewayError.NotFound, result.Error.Code);
    }

    /// <summary>
    /// A null leaves the header out, while an empty string sends it with no value. The row with
    /// "windows" has both headers present and fails on a platform value that the server does not
    /// accept.
    /// </summary>
    [Theory]
    [InlineData(null, "un")]
    [InlineData("1.0", null)]
    [InlineData("1.0", "windows")]
    [InlineData("", "an")]
    public async Task Calls_without_valid_version_and_platform_headers_are_bad_requests(string? version, string? platform)
    {
        await using var server = await TestServer.StartAsync();
        // Built by hand, so that either header can be left out or given an unusual value.
        using var request = new HttpRequestMessage(HttpMethod.Post, "/rpc/account/createAccount")
        {
            Content = new StringContent("""{"secret":"a1b2"}"""),
        };
        if (version is not null)
        {
            request.Headers.Add("X-Application-Version", version);
        }

        if (platform is not null)
        {
            request.Headers.Add("X-Application-Platform", platform);
        }

        using var response = await server.Http.SendAsync(request);
        // Refusals travel inside the envelope under HTTP status 200, so a caller has to read the
        // error code from the body and cannot go by the status.
        Assert.Equal(200, (int)response.StatusCode);
        var envelope = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
        Assert.Equal("badRequest", TestServer.ErrorCode(envelope));
    }

    [Fact]
    public async Task Wrong_tampered_or_missing_tokens_are_unauthorized()
    {
        await using var server = await TestServer.StartAsync();
        var (token, _) = await server.LoginAsync();
        // The second server supplies a token that is well formed and really issued, only not by
        // the server under test. It would pass a check that looked at the form alone.
        await using var other = await TestServer.StartAsync();
        var (foreignToken, _) = await other.LoginAsync();
        var parts = token.Split('.');
        // Changes just the first character of the third part: "Axyz" becomes "Bxyz", and any other
        // start becomes "A", so the result always differs from the real token. The last character
        // would be a poorer choice, because in base64url it can hold unused bits whose change may
        // leave the decoded bytes the same.
        var tampered = parts[0] + "." + parts[1] + "." + (parts[2][0] == 'A' ? "B" : "A") + parts[2][1..];
        var unsigned = parts[0] + "." + parts[1] + ".";

        // Each token is tried on all three calls, because each has to check it. The bodies are
        // well formed, so that a refusal for the token cannot be mistaken for a badRequest.
        foreach (var bad in new string?[] { null, "", "garbage", tampered, unsigned, foreignToken })
        {
            var session = await server.PostRawAsync("/rpc/session/initSession", """{"branch":"trunk"}""", bad);
            var batch = await server.PostRawAsync("/rpc/batch", """{"timestamp":"2026-01-01T00:00:00Z","requests":[]}""", bad);
            var branches = await server.PostRawAsync("/rpc/session/listBranches", null, bad);
            Assert.Equal("unauthorized", TestServer.ErrorCode(session));
            Assert.Equal("unauthorized", TestServer.ErrorCode(batch));
            Assert.Equal("unauthorized", TestServer.ErrorCode(branches));
        }
    }

    [Fact]
    public async Task Expired_token_is_unauthorized_and_a_new_one_can_be_issued()
    {
        // Time stands still until Advance is called. This allows the exact comparison with
        // ServerTime below, which also shows that the server takes its time from this provider.
        var clock = new ManualClock(new DateTimeOffset(2026, 3, 1, 8, 0, 0, TimeSpan.Zero));
        await using var server = await TestServer.StartAsync(o =>
        {
            o.TimeProvider = clock;
            o.AccessTokenLifetime = TimeSpan.FromHours(1);
        });
        var secret = Guid.NewGuid().ToString("D");
        var (token, session) = await server.LoginAsync(secret);
        Assert.Equal(clock.GetUtcNow().UtcDateTime, session.ServerTime);

        // With a lifetime of one hour, 61 minutes puts the token a minute past its end, so the
        // test does not depend on how the exact limit is treated.
        clock.Advance(TimeSpan.FromMinutes(61));
        Assert.Equal("unauthorized", TestServer.ErrorCode(
            await server.PostRawAsync("/rpc/session/initSession", """{"branch":"trunk"}""", token)));
        var fresh = await server.IssueTokenAsync(secret);
        // The account outlives its tokens: the same secret gets a new one, and that leads back to
        // the same user.
        Assert.Equal(session.UserId, (await server.InitSessionAsync(fresh)).UserId);
    }

    [Fact]
    public async Task A_player_reads_only_their_own_state_and_a_batch_needs_a_session()
    {
        await using var server = await TestServer.StartAsync();
        var (tokenA, sessionA) = await server.LoginAsync();
        var (tokenB, sessionB) = await server.LoginAsync();

        // GetState takes no player, so the token alone tells the server whose state to return. The
        // seed's user id then shows which player was read.
        var stateA = (await server.BatchAsync(tokenA, TestServer.GetState())).Value.Responses[0].Result.Value;
        var stateB = (await server.BatchAsync(tokenB, TestServer.GetState())).Value.Responses[0].Result.Value;
        Assert.Equal(sessionA.UserId, stateA.GetProperty("seed").GetProperty("userId").GetGuid());
        Assert.Equal(sessionB.UserId, stateB.GetProperty("seed").GetProperty("userId").GetGuid());
        Assert.Empty(server.Host.ReadJournal(sessionA.UserId));

        var secret = Guid.NewGuid().ToString("D");
        await server.CreateAccountAsync(secret);
        var noSession = await server.IssueTokenAsync(secret);
        // This token was just issued and is valid, but no initSession followed it. The request
        // list is empty and well formed, so the refusal can only come from the missing session.
        var refused = await server.PostRawAsync("/rpc/batch", """{"timestamp":"2026-01-01T00:00:00Z","requests":[]}""", noSession);
        Assert.Equal("unauthorized", TestServer.ErrorCode(refused));
    }

    /// <summary>
    /// The rows go from the outside in: broken JSON, a root that is an array or null, a missing
    /// list, an unreadable timestamp, then single entries with a zero or malformed id, an empty
    /// feature, a missing name or a null in place of the call. In the last row both calls are fine
    /// alone but share one operation id. Each of these refuses the whole batch, not just one entry.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("""{"timestamp":"2026-01-01T00:00:00Z"}""")]
    [InlineData("""{"timestamp":"not a date","requests":[]}""")]
    [InlineData("""{"timestamp":"2026-01-01T00:00:00Z","requests":[{"operationId":"00000000-0000-0000-0000-000000000000","feature":"a","name":"b"}]}""")]
    [InlineData("""{"timestamp":"2026-01-01T00:00:00Z","requests":[{"operationId":"not-a-guid","feature":"a","name":"b"}]}""")]
    [InlineData("""{"timestamp":"2026-01-01T00:00:00Z","requests":[{"operationId":"5b4c6a8e-0000-4000-8000-000000000001","feature":"","name":"b"}]}""")]
    [InlineData("""{"timestamp":"2026-01-01T00:00:00Z","requests":[{"operationId":"5b4c6a8e-0000-4000-8000-000000000001","feature":"a"}]}""")]
    [InlineData("""{"timestamp":"2026-01-01T00:00:00Z","requests":[null]}""")]
    [InlineData("""{"timestamp":"2026-01-01T00:00:00Z","requests":[{"operationId":"5b4c6a8e-0000-4000-8000-000000000001","feature":"a","name":"b"},{"operationId":"5b4c6a8e-0000-4000-8000-000000000001","feature":"a","name":"c"}]}""")]
    public async Task Malformed_batches_get_the_bad_request_envelope(string body)
    {
        await using var server = await TestServer.StartAsync();
        var (token, session) = await server.LoginAsync();
        Assert.Equal("badRequest", TestServer.ErrorCode(await server.PostRawAsync("/rpc/batch", body, token)));
        // Validation has to finish before anything is recorded. The row with the shared id shows
        // this best, as its first entry could have been journaled on its own.
        Assert.Empty(server.Host.ReadJournal(session.UserId));
        // A refused batch does not harm the session: the next well-formed one with the same token
        // goes through.
        Assert.True((await server.BatchAsync(token, TestServer.GetState())).IsSuccess);
    }

    [Fact]
    public async Task A_body_over_the_limit_is_a_bad_request()
    {
        await using var server = await TestServer.StartAsync(o => o.MaxRequestBytes = 4096);
        var (token, _) = await server.LoginAsync();
        // The text alone has 10,000 characters, well over the limit of 4096 bytes, while the login
        // calls before it fit. The batch is otherwise valid, so its size is the reason for the
        // refusal.
        var big = new RpcRequest(Guid.NewGuid(), "chat", "say", new { text = new string('x', 10_000) });
        var result = await server.BatchAsync(token, big);
        Assert.Equal(ApiGatewayError.BadRequest, result.Error.Code);
    }

    [Fact]
    public async Task A_repeated_operation_is_answered_again_but_journaled_and_run_once()
    {
        await using var server = await TestServer.StartAsync();
        // Returns a function, not a number, so the count can be read after the batches have run.
        var runs = server.RegisterCounter();
        var (token, session) = await server.LoginAsync();
        // Both batches send this same request object and so the same operation id, as a client
        // does when it repeats a call whose answer was lost.
        var bump = new RpcRequest(Guid.NewGuid(), "counter", "bump", ApiUnit.Value);

        var first = await server.BatchAsync(token, bump);
        var second = await server.BatchAsync(token, bump);

        Assert.Equal(1, runs());
        // The handler puts its run count in the answer, so a second run would give 2. The value 1,
        // with raw text equal to the first answer, shows that the first result was returned again.
        Assert.Equal(1, second.Value.Responses[0].Result.Value.GetProperty("runs").GetInt32());
        Assert.Equal(first.Value.Responses[0].Result.Value.GetRawText(), second.Value.Responses[0].Result.Value.GetRawText());
        Assert.Single(server.Host.ReadJournal(session.UserId));
    }

    [Fact]
    public async Task A_handler_changes_the_stored_state_and_a_failing_one_changes_nothing()
    {
        await using var server = await TestServer.StartAsync();
        // Parses the stored state, changes one field and hands back the whole document.
        // ReplaceJson takes a complete state, so parts that a handler leaves out are not merged in
        // for it; the seed is still there at the end because it was copied along.
        server.Host.Features.Register("character", "upgradeCharacterLevel", call =>
        {
            var state = System.Text.Json.Nodes.JsonNode.Parse(call.State.Json)!;
            state["character"]!["characterLevel"] = call.Arguments!.Value.GetProperty("level").GetInt32();
            call.State.ReplaceJson(state.ToJsonString());
            return FeatureResult.Success();
        });
        // Replaces the state first and throws afterwards, so the level of 99 must be dropped along
        // with the failed call.
        server.Host.Features.Register("character", "broken", call =>
        {
            call.State.ReplaceJson("""{"character":{"characterLevel":99}}""");
            throw new InvalidOperationException("boom");
        });
        // Reports success but leaves a level that is text. No exception comes from the handler, so
        // the server has to check the new state itself before it stores it.
        server.Host.Features.Register("character", "corrupt", call =>
        {
            call.State.ReplaceJson("""{"character":{"characterLevel":"high"}}""");
            return FeatureResult.Success();
        });
        var (token, session) = await server.LoginAsync();

        var upgrade = new RpcRequest(Guid.NewGuid(), "character", "upgradeCharacterLevel", new { level = 5 });
        var broken = new RpcRequest(Guid.NewGuid(), "character", "broken", ApiUnit.Value);
        var corrupt = new RpcRequest(Guid.NewGuid(), "character", "corrupt", ApiUnit.Value);
        // The valid upgrade shares a batch with both failures. Each call has its own outcome, so
        // the two errors must not undo the upgrade.
        var result = await server.BatchAsync(token, upgrade, broken, corrupt);

        var byId = result.Value.Responses.ToDictionary(r => r.OperationId, r => r.Result);
        Assert.True(byId[upgrade.OperationId].IsSuccess);
        Assert.Equal("internalError", byId[broken.OperationId].Error.Code);
        Assert.Equal("internalError", byId[corrupt.OperationId].Error.Code);
        var stored = JsonDocument.Parse(server.Host.ReadPlayerState(session.UserId)!).RootElement;
        // A 5 here rules out both the 99 of the throwing handler and the text of the corrupt one.
        // The seed check below would fail if either of their documents, which have no seed, had
        // been stored.
        Assert.Equal(5, stored.GetProperty("character").GetProperty("characterLevel").GetInt32());
        Assert.Equal(session.UserId, stored.GetProperty("seed").GetProperty("userId").GetGuid());
    }

    /// <summary>
    /// The upper bound of 1.2 takes in whatever starts with it: 1.2 and 1.2.99 are refused, and
    /// 1.3.0 is the first row above the range. 0.9.3 lies inside it and 0.8 below. A version that
    /// cannot be read as numbers, such as "banana", is refused as well.
    /// </summary>
    [Theory]
    [InlineData("0.9.3", true)]
    [InlineData("1.2", true)]
    [InlineData("1.2.99", true)]
    [InlineData("1.3.0", false)]
    [InlineData("0.8", false)]
    [InlineData("banana", true)]
    public async Task Session_start_refuses_the_forbidden_versions(string version, bool forbidden)
    {
        await using var server = await TestServer.StartAsync(o =>
        {
            o.ForbiddenVersionFrom = "0.9";
            o.ForbiddenVersionTo = "1.2";
        });
        var (token, _) = await server.LoginAsync(); // created with the test version, which is allowed
        using var request = new HttpRequestMessage(HttpMethod.Post, "/rpc/session/initSession")
        {
            Content = new StringContent("""{"branch":"trunk"}"""),
        };
        request.Headers.Add("Authorization", "Bearer " + token);
        request.Headers.Add("X-Application-Version", version);
        request.Headers.Add("X-Application-Platform", "an");
        using var response = await server.Http.SendAsync(request);
        Assert.Equal(200, (int)response.StatusCode);
        var envelope = JsonSerializer.Deserialize<ApiResult<ApiGatewayError, InitSessionResponse>>(
            await response.Content.ReadAsStringAsync(), ApiJson.SerializerOptions)!;
        Assert.Equal(!forbidden, envelope.IsSuccess);
        if (forbidden)
        {
            Assert.Equal(ApiGatewayError.VersionForbidden, envelope.Error.Code);
        }
    }

    [Fact]
    public async Task Branch_list_and_unknown_branch()
    {
        await using var server = await TestServer.StartAsync();
        var (token, _) = await server.LoginAsync();
        var branches = await server.PostAsync<ListBranchesResponse>("/rpc/session/listBranches", null, token);
        Assert.Equal(["trunk"], branches.Value.Branches);
        // "nightly" is not in the list just read. The token is valid, so an unknown branch is
        // reported as notFound and not as unauthorized.
        var unknown = await server.PostAsync<InitSessionResponse>("/rpc/session/initSession", new InitSessionRequest("nightly", null), token);
        Assert.Equal(ApiGatewayError.NotFound, unknown.Error.Code);
    }

    [Fact]
    public async Task A_restarted_server_keeps_accounts_sessions_state_and_certificate()
    {
        await using var server = await TestServer.StartAsync();
        var (token, session) = await server.LoginAsync();
        var thumbprint = server.Host.CertificateThumbprint;
        var adminKey = server.Host.AdminKey;
        // Keeping the raw text lets the comparison after the restart cover the whole state and not
        // just a few chosen fields.
        var before = (await server.BatchAsync(token, TestServer.GetState())).Value.Responses[0].Result.Value.GetRawText();

        await server.RestartAsync();

        Assert.Equal(thumbprint, server.Host.CertificateThumbprint);
        Assert.Equal(adminKey, server.Host.AdminKey);
        // The old token is used again without a new login, so both the means to verify it and the
        // player's session must have outlived the restart.
        var after = await server.BatchAsync(token, TestServer.GetState(), new RpcRequest(Guid.NewGuid(), "user", "startTutorial", new { tutorialId = "t1" }));
        Assert.True(after.IsSuccess);
        // The state is taken from the first response, so this line relies on answers coming in the
        // order of the requests.
        Assert.Equal(before, after.Value.Responses[0].Result.Value.GetRawText());
        Assert.Equal(["startTutorial"], server.Host.ReadJournal(session.UserId).Select(e => e.Name));
    }

    [Fact]
    public async Task A_server_given_the_certificate_prepared_beforehand_presents_it_and_keeps_it_in_its_folder()
    {
        // Filled in by the callback during startup, so it has a value only once StartAsync has
        // finished.
        string? pin = null;
        await using var server = await TestServer.StartAsync(certificate: options =>
        {
            var prepared = DevServerHost.PrepareCertificate(options);
            pin = DevServerHost.Thumbprint(prepared);
            return prepared;
        });

        Assert.Equal(pin, server.Host.CertificateThumbprint);
        // The client pins that thumbprint: the connection succeeds only with that certificate presented.
        var (token, _) = await server.LoginAsync();
        Assert.False(string.IsNullOrEmpty(token));
        await server.RestartAsync();
        // An equal thumbprint after the restart shows that the server did not make itself a new
        // certificate.
        Assert.Equal(pin, server.Host.CertificateThumbprint);
    }

    [Fact]
    public async Task A_server_started_while_its_certificate_is_made_presents_that_certificate_once_it_is_ready()
    {
        // The option keeps SetResult from running the waiting startup code inline on the thread
        // that made the certificate.
        var made = new TaskCompletionSource<System.Security.Cryptography.X509Certificates.X509Certificate2>(TaskCreationOptions.RunContinuationsAsynchronously);
        string? pin = null;
        var starting = TestServer.StartAsync(certificateLater: options =>
        {
            // The callback returns a task that is still unfinished, so startup has to wait for it.
            // The pin is set before SetResult, and so is ready by the time the server goes on with
            // the certificate.
            _ = Task.Run(() =>
            {
                var prepared = DevServerHost.PrepareCertificate(options);
                pin = DevServerHost.Thumbprint(prepared);
                made.SetResult(prepared);
            });
            return made.Task;
        });
        await using var server = await starting;

        Assert.Equal(pin, server.Host.CertificateThumbprint);
        var (token, _) = await server.LoginAsync();
        Assert.False(string.IsNullOrEmpty(token));
    }

    [Fact]
    public async Task A_server_whose_certificate_cannot_be_made_does_not_start_and_says_why()
    {
        // ThrowsAsync accepts only this exact type, so startup has to let the exception through as
        // it is. One wrapped in an AggregateException would fail the test.
        var failure = await Assert.ThrowsAsync<System.Security.Cryptography.CryptographicException>(() => TestServer.StartAsync(
            certificateLater: _ => Task.FromException<System.Security.Cryptography.X509Certificates.X509Certificate2>(
                new System.Security.Cryptography.CryptographicException("no key"))));
        Assert.Equal("no key", failure.Message);
    }

    [Fact]
    public async Task A_new_session_replaces_the_old_one_for_the_broker_but_the_token_keeps_working()
    {
        await using var server = await TestServer.StartAsync();
        var (token, first) = await server.LoginAsync();
        var second = await server.InitSessionAsync(token);
        Assert.NotEqual(first.MqttClientData.AccessToken, second.MqttClientData.AccessToken);
        var batch = await server.BatchAsync(token, TestServer.GetState(), new RpcRequest(Guid.NewGuid(), "x", "y", null));
        Assert.True(batch.IsSuccess);
        // The token is older than the second session, yet the entry carries the second session's
        // id: the current session is looked up when the batch arrives. Single also fails if the
        // state read was journaled.
        Assert.Equal(second.SessionId, server.Host.ReadJournal(second.UserId).Single().SessionId);
    }
}

/// <summary>
/// Covers a server told to use a broker that runs elsewhere. The session has to repeat the
/// configured host, port and web socket address unchanged, while the host reports port 0 and no
/// address of its own, because it runs no broker.
/// </summary>
public sealed class ExternalBrokerTests
{
    [Fact]
    public async Task With_an_external_broker_the_session_names_it_and_no_broker_is_embedded()
    {
        // Names under .test are reserved and lead to no real host, so the session has to be
        // answered from these settings alone.
        await using var server = await TestServer.StartAsync(o => o.ExternalBroker = new ExternalBrokerOptions
        {
            Host = "broker.test",
            Port = 18883,
            WebSocketUri = "wss://broker.test:8443/mqtt",
        });
        var (_, session) = await server.LoginAsync();
        Assert.Equal(("broker.test", 18883, "wss://broker.test:8443/mqtt"),
            (session.MqttClientData.MqttsHost, session.MqttClientData.Port, session.MqttClientData.WssHost));
        Assert.Equal(0, server.Host.MqttPort);
        Assert.Null(server.Host.MqttWebSocketUri);
    }
}
