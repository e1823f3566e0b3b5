/*
 * Maps the gateway's POST routes and the config downloads onto the web application and answers the
 * POSTs. Each POST runs inside Guarded, which turns an unexpected exception into an error
 * envelope; its handler checks what it needs of client headers, bearer token and body, then works
 * through the database, token and config services of the shared DevServerState. A client gets an
 * access token for its secret, opens a session with that token, and then sends batches or
 * refreshes its broker token. The config GETs run outside Guarded and write no envelope.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using ApiGateway.Api.Account;
using ApiGateway.Api.Authentication;
using ApiGateway.Api;
using ApiGateway.Api.Common;
using ApiGateway.Api.Feature;
using ApiGateway.Api.Session;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Orv.DevServer.Broker;
using Orv.DevServer.Features;
using Orv.DevServer.Players;
using Orv.DevServer.Security;
using Orv.DevServer.Storage;

namespace Orv.DevServer.Gateway;

/// <summary>
/// The gateway routes. Every answer is an envelope {"value": ...} or {"error": {"code": ...}} sent with
/// HTTP status 200, also for refusals, because the client reads gateway errors only from the envelope.
/// </summary>
internal static class GatewayEndpoints
{
    /// <summary>
    /// LoadCommand spells out several of these paths and both header names as literals, so a change
    /// here must be made there too.
    /// </summary>
    public const string CreateAccountPath = "/rpc/account/createAccount";
    public const string IssueAccessTokenPath = "/rpc/auth/issueAccessToken";
    public const string InitSessionPath = "/rpc/session/initSession";
    public const string ListBranchesPath = "/rpc/session/listBranches";
    public const string RefreshBrokerTokenPath = "/rpc/session/refreshBrokerToken";
    public const string BatchPath = "/rpc/batch";
    /// <summary>
    /// ConfigDownloads.BuildIndex also builds its URLs from this path, so the routes in Map and the
    /// URLs sent to clients stay in step.
    /// </summary>
    public const string ConfigsPath = "/configs";

    public const string VersionHeader = "X-Application-Version";
    public const string PlatformHeader = "X-Application-Platform";

    /// <summary>
    /// Matched exactly, so "ios" passes and "iOS" is refused.
    /// </summary>
    private static readonly HashSet<string> Platforms = new(StringComparer.Ordinal) { "ios", "an", "un" };
    private const int MaxSecretLength = 256;

    /// <summary>
    /// The routes differ only in path and handler; the same state object is captured by each of
    /// them, so handlers share it across concurrent requests.
    /// </summary>
    public static void Map(WebApplication app, DevServerState state)
    {
        app.MapPost(CreateAccountPath, context => Guarded(context, state, CreateAccountAsync));
        app.MapPost(IssueAccessTokenPath, context => Guarded(context, state, IssueAccessTokenAsync));
        app.MapPost(InitSessionPath, context => Guarded(context, state, InitSessionAsync));
        app.MapPost(ListBranchesPath, context => Guarded(context, state, ListBranchesAsync));
        app.MapPost(RefreshBrokerTokenPath, context => Guarded(context, state, RefreshBrokerTokenAsync));
        app.MapPost(BatchPath, context => Guarded(context, state, BatchAsync));
        // A {fileName} parameter matches one path segment, so "/configs/archive/x" can only reach
        // this route and "/configs/x" only the next one.
        app.MapGet(ConfigsPath + "/archive/{fileName}", context => ConfigDownloads.ArchiveAsync(context, state));
        app.MapGet(ConfigsPath + "/{fileName}", context => ConfigDownloads.FileAsync(context, state));
    }

    /// <summary>
    /// Runs a handler so that its failure still reaches the client as an envelope. A cancellation
    /// is swallowed only when the request itself was aborted; one from any other source, such as a
    /// timeout inside a service, is logged and answered as an internal error.
    /// </summary>
    private static async Task Guarded(HttpContext context, DevServerState state,
        Func<HttpContext, DevServerState, Task> handler)
    {
        try
        {
            await handler(context, state).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away.
        }
        catch (Exception e)
        {
            state.Logger.LogError(e, "Gateway call {Path} failed", context.Request.Path.Value);
            // Once the headers are on the wire, status and length can no longer change, so a
            // failure in the middle of a body is only logged.
            if (!context.Response.HasStarted)
            {
                // Drops the headers a handler may have set already, above all a Content-Length
                // that would not fit the error envelope.
                context.Response.Clear();
                await WriteFailureAsync(context, ApiGatewayError.InternalError).ConfigureAwait(false);
            }
        }
    }

    // ----- answers -----

    private static Task WriteSuccessAsync<T>(HttpContext context, T value) =>
        WriteEnvelopeAsync(context, ApiResult<ApiGatewayError, T>.Success(value));

    /// <summary>
    /// A failure carries no value, so ApiUnit merely fills the type parameter.
    /// </summary>
    private static Task WriteFailureAsync(HttpContext context, ApiGatewayError code) =>
        WriteEnvelopeAsync(context, ApiResult<ApiGatewayError, ApiUnit>.Failure(code));

    /// <summary>
    /// Sends any envelope with status 200. The caching header keeps answers, which may carry
    /// tokens, out of HTTP caches.
    /// </summary>
    private static async Task WriteEnvelopeAsync<T>(HttpContext context, T envelope)
    {
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "application/json";
        context.Response.Headers.CacheControl = "no-store";
        // Serialised completely before anything is sent: the length is known, and a serialiser
        // exception leaves the response unstarted so that Guarded can still answer.
        var bytes = JsonSerializer.SerializeToUtf8Bytes(envelope, ApiJson.SerializerOptions);
        context.Response.ContentLength = bytes.Length;
        await context.Response.Body.WriteAsync(bytes, context.RequestAborted).ConfigureAwait(false);
    }

    // ----- request checks -----

    private static bool HasClientHeaders(HttpContext context)
    {
        var version = context.Request.Headers[VersionHeader].ToString();
        var platform = context.Request.Headers[PlatformHeader].ToString();
        // A missing header reads as empty text and fails. The version needs 1 to 64 visible ASCII
        // characters: "1.7.42" passes, "1.7 beta" fails on its space. Its form as a version number
        // is not checked here.
        return version.Length is > 0 and <= 64 && version.All(c => c > ' ' && c < 127) && Platforms.Contains(platform);
    }

    /// <summary>
    /// Reads and parses the body. Ok is true only with a non-null value, which is why callers may
    /// write request! after testing it. A body that is empty, over the limit, cut off, malformed or
    /// the JSON text null gives (false, null) and no exception, so callers answer BadRequest
    /// instead of ending in Guarded's internal error.
    /// </summary>
    private static async Task<(bool Ok, T? Value)> ReadJsonAsync<T>(HttpContext context, DevServerState state)
        where T : class
    {
        var bytes = await RequestBody.ReadAsync(context, state.Options.MaxRequestBytes).ConfigureAwait(false);
        if (bytes is null || bytes.Length == 0)
        {
            return (false, null);
        }

        try
        {
            var value = JsonSerializer.Deserialize<T>(bytes, ApiJson.SerializerOptions);
            return (value is not null, value);
        }
        catch (JsonException)
        {
            return (false, null);
        }
        catch (NotSupportedException)
        {
            return (false, null);
        }
        catch (FormatException)
        {
            return (false, null);
        }
        catch (ArgumentException)
        {
            return (false, null);
        }
    }

    /// <summary>The player of a valid bearer token whose account still exists, or null.</summary>
    private static TokenClaims? Authenticate(HttpContext context, DevServerState state)
    {
        // Costs a database lookup on top of the token check; BatchAsync uses ValidToken alone to
        // avoid doing that lookup separately.
        var claims = ValidToken(context, state);
        return claims is not null && state.Database.AccountExists(claims.AccountId) ? claims : null;
    }

    /// <summary>The claims of a valid bearer token, or null; whether its account exists is not checked.</summary>
    private static TokenClaims? ValidToken(HttpContext context, DevServerState state)
    {
        var header = context.Request.Headers.Authorization.ToString();
        const string prefix = "Bearer ";
        // The scheme is matched in any letter case, so "bearer abc" yields the token "abc". A
        // missing header reads as empty text and ends here.
        if (!header.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        // Validated for the API audience, whereas broker credentials are issued under
        // BrokerAudience.
        return state.Tokens.Validate(header[prefix.Length..].Trim(), AccessTokenService.ApiAudience);
    }

    /// <summary>The account of a secret, moving an unsalted one to the salted form on the way; null when none.</summary>
    internal static Guid? FindAccount(DevServerState state, string secret)
    {
        // The bucket and the unsalted hash only narrow the search to candidates. A salted hash
        // cannot be searched for without knowing its salt, so Match has to test the candidates one
        // by one.
        var bucket = state.Secrets.Bucket(secret);
        var legacy = AccountSecrets.LegacyHash(secret);
        if (Match(state.Database.SecretCandidates(bucket, legacy), secret, legacy) is not { } found)
        {
            return null;
        }

        // Only a row matched by its unsalted hash gets here. The secret itself is at hand only
        // during such a call, so this is when a salted hash can be derived. The bucket is stored
        // with it, because later lookups find the row through that.
        if (found.Salt is null)
        {
            var (salt, hash) = AccountSecrets.Derive(secret);
            state.Database.UpgradeSecret(found.AccountId, bucket, salt, hash);
        }

        return found.AccountId;
    }

    /// <summary>
    /// Picks the first candidate that fits the secret, or null. A row without a salt is compared
    /// with the unsalted hash, a salted one is verified with its own salt. FixedTimeEquals takes
    /// the same time wherever the texts differ, and gives false for unequal lengths.
    /// </summary>
    private static StoredSecret? Match(IReadOnlyList<StoredSecret> candidates, string secret, string legacyHash) =>
        candidates.FirstOrDefault(c => c.Salt is null
            ? CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(c.Hash), Encoding.ASCII.GetBytes(legacyHash))
            : AccountSecrets.Verify(secret, c.Salt, c.Hash));

    /// <summary>
    /// Refuses null, empty and blank secrets. The length counts UTF-16 units, so 256 is accepted
    /// and 257 is not.
    /// </summary>
    private static bool IsUsableSecret(string? secret) =>
        !string.IsNullOrWhiteSpace(secret) && secret.Length <= MaxSecretLength;

    // ----- routes -----

    private static async Task CreateAccountAsync(HttpContext context, DevServerState state)
    {
        if (!HasClientHeaders(context))
        {
            await WriteFailureAsync(context, ApiGatewayError.BadRequest).ConfigureAwait(false);
            return;
        }

        var (ok, request) = await ReadJsonAsync<CreateAccountRequest>(context, state).ConfigureAwait(false);
        if (!ok || !IsUsableSecret(request!.Secret))
        {
            await WriteFailureAsync(context, ApiGatewayError.BadRequest).ConfigureAwait(false);
            return;
        }

        var now = state.Time.GetUtcNow();
        var metadata = request.Metadata is null ? null : JsonSerializer.Serialize(request.Metadata, ApiJson.SerializerOptions);
        var secret = request.Secret;
        // Calling this twice with one secret leads to the same account: the second call finds it
        // and only issues a new token. The metadata and time are used only when an account is
        // created.
        var accountId = FindAccount(state, secret) ?? CreateAccount(state, secret, metadata, now);
        await WriteSuccessAsync(context, IssueApiToken(state, accountId)).ConfigureAwait(false);
    }

    /// <summary>
    /// Exchanges a known secret for an access token. Unlike CreateAccountAsync it never creates an
    /// account, answering NotFound for an unknown secret, and it does not ask for the client
    /// headers.
    /// </summary>
    private static async Task IssueAccessTokenAsync(HttpContext context, DevServerState state)
    {
        var (ok, request) = await ReadJsonAsync<IssueAccessTokenRequest>(context, state).ConfigureAwait(false);
        if (!ok || !IsUsableSecret(request!.Secret))
        {
            await WriteFailureAsync(context, ApiGatewayError.BadRequest).ConfigureAwait(false);
            return;
        }

        var accountId = FindAccount(state, request.Secret);
        if (accountId is null)
        {
            await WriteFailureAsync(context, ApiGatewayError.NotFound).ConfigureAwait(false);
            return;
        }

        await WriteSuccessAsync(context, IssueApiToken(state, accountId.Value)).ConfigureAwait(false);
    }

    /// <summary>
    /// FindAccount ran earlier as a separate step, so two requests with the same secret can both
    /// arrive here. The first callback lets the store test its candidates again and learn the id of
    /// an account that already has this secret, or null. The second builds the player state for a
    /// given id. Callers must use the returned id.
    /// </summary>
    private static Guid CreateAccount(DevServerState state, string secret, string? metadata, DateTimeOffset now)
    {
        var bucket = state.Secrets.Bucket(secret);
        var legacy = AccountSecrets.LegacyHash(secret);
        var (salt, hash) = AccountSecrets.Derive(secret);
        return state.Database.CreateAccount(bucket, legacy, salt, hash, metadata,
            candidates => Match(candidates, secret, legacy)?.AccountId,
            id => NewPlayerState.Create(state, id, now), now).AccountId;
    }

    /// <summary>
    /// No session exists yet when this token is issued, so Guid.Empty takes the place of the
    /// session id. The same token later serves for initSession, batches and broker refreshes.
    /// </summary>
    private static IssueAccessTokenResponse IssueApiToken(DevServerState state, Guid accountId) =>
        new(state.Tokens.Issue(accountId, Guid.Empty, AccessTokenService.ApiAudience, state.Options.AccessTokenLifetime));

    /// <summary>
    /// Opens a session and returns what the client needs to start: config index, server time and
    /// broker access. Headers, token, version, body and branch are checked in that order and before
    /// OpenSession, so a request refused by any of them opens no session.
    /// </summary>
    private static async Task InitSessionAsync(HttpContext context, DevServerState state)
    {
        if (!HasClientHeaders(context))
        {
            await WriteFailureAsync(context, ApiGatewayError.BadRequest).ConfigureAwait(false);
            return;
        }

        var claims = Authenticate(context, state);
        if (claims is null)
        {
            await WriteFailureAsync(context, ApiGatewayError.Unauthorized).ConfigureAwait(false);
            return;
        }

        // Runs before the body is read, so a refused version gets VersionForbidden even if its
        // body is malformed.
        if (VersionRule.IsForbidden(context.Request.Headers[VersionHeader].ToString(), state.Options))
        {
            await WriteFailureAsync(context, ApiGatewayError.VersionForbidden).ConfigureAwait(false);
            return;
        }

        var (ok, request) = await ReadJsonAsync<InitSessionRequest>(context, state).ConfigureAwait(false);
        if (!ok)
        {
            await WriteFailureAsync(context, ApiGatewayError.BadRequest).ConfigureAwait(false);
            return;
        }

        // A missing or empty branch means "trunk", which must still be among the configured
        // branches; otherwise the default itself ends in NotFound.
        var branch = string.IsNullOrEmpty(request!.Branch) ? "trunk" : request.Branch;
        if (!state.Options.Branches.Contains(branch, StringComparer.Ordinal))
        {
            await WriteFailureAsync(context, ApiGatewayError.NotFound).ConfigureAwait(false);
            return;
        }

        var now = state.Time.GetUtcNow();
        var metadata = request.Metadata is null ? null : JsonSerializer.Serialize(request.Metadata, ApiJson.SerializerOptions);
        var sessionId = state.Database.OpenSession(claims.AccountId, branch, metadata, now);
        // Authenticate saw the account a moment ago, but the store has the last word; when it
        // opens no session, the client is told the same as for a bad token.
        if (sessionId is null)
        {
            await WriteFailureAsync(context, ApiGatewayError.Unauthorized).ConfigureAwait(false);
            return;
        }

        // Unlike the access token, this one names the session. Its lifetime falls back to that of
        // access tokens when no broker lifetime is configured.
        var brokerToken = state.Tokens.Issue(claims.AccountId, sessionId.Value, AccessTokenService.BrokerAudience,
            state.Options.BrokerTokenLifetime ?? state.Options.AccessTokenLifetime);
        var endpoints = state.Endpoints;
        // The topic list holds just the user topic of the account the token was issued to.
        // RefreshBrokerTokenAsync builds the same data, so the two must change together.
        var broker = new MqttClientData(endpoints.MqttsHost, endpoints.WssHost, endpoints.Port, brokerToken,
            [BrokerGuard.UserTopic(claims.AccountId)]);
        var response = new InitSessionResponse(
            sessionId.Value,
            claims.AccountId,
            ConfigDownloads.BuildIndex(context, state),
            now.UtcDateTime,
            state.Options.ServerDayStartShift,
            broker);
        await WriteSuccessAsync(context, response).ConfigureAwait(false);
    }

    /// <summary>
    /// A fresh broker credential for the caller's current session, so an expired one is replaced without a new
    /// session. Refused (and nothing issued) unless the bearer is valid and the session named is still current.
    /// </summary>
    private static async Task RefreshBrokerTokenAsync(HttpContext context, DevServerState state)
    {
        if (!HasClientHeaders(context))
        {
            await WriteFailureAsync(context, ApiGatewayError.BadRequest).ConfigureAwait(false);
            return;
        }

        var claims = Authenticate(context, state);
        if (claims is null)
        {
            await WriteFailureAsync(context, ApiGatewayError.Unauthorized).ConfigureAwait(false);
            return;
        }

        var (ok, request) = await ReadJsonAsync<RefreshBrokerTokenRequest>(context, state).ConfigureAwait(false);
        // Guid.Empty is what a body without a session id can deserialise to, so it counts as a
        // malformed request rather than an outdated session.
        if (!ok || request is null || request.SessionId == Guid.Empty)
        {
            await WriteFailureAsync(context, ApiGatewayError.BadRequest).ConfigureAwait(false);
            return;
        }

        // Once a newer session has become current for the account, the older id no longer matches
        // and cannot renew its credential; the client has to call initSession again.
        if (state.Database.CurrentSession(claims.AccountId) != request.SessionId)
        {
            await WriteFailureAsync(context, ApiGatewayError.Unauthorized).ConfigureAwait(false);
            return;
        }

        var brokerToken = state.Tokens.Issue(claims.AccountId, request.SessionId, AccessTokenService.BrokerAudience,
            state.Options.BrokerTokenLifetime ?? state.Options.AccessTokenLifetime);
        var endpoints = state.Endpoints;
        await WriteSuccessAsync(context, new MqttClientData(endpoints.MqttsHost, endpoints.WssHost, endpoints.Port, brokerToken,
            [BrokerGuard.UserTopic(claims.AccountId)])).ConfigureAwait(false);
    }

    /// <summary>
    /// Needs a token and an existing account but no session, and reads no body.
    /// </summary>
    private static async Task ListBranchesAsync(HttpContext context, DevServerState state)
    {
        if (!HasClientHeaders(context))
        {
            await WriteFailureAsync(context, ApiGatewayError.BadRequest).ConfigureAwait(false);
            return;
        }

        if (Authenticate(context, state) is null)
        {
            await WriteFailureAsync(context, ApiGatewayError.Unauthorized).ConfigureAwait(false);
            return;
        }

        await WriteSuccessAsync(context, new ListBranchesResponse([.. state.Options.Branches])).ConfigureAwait(false);
    }

    /// <summary>
    /// Runs a list of calls for one player and sends their combined answer. Only the token is
    /// checked up front; account and session are left to RunAsync, whose null result is answered as
    /// Unauthorized.
    /// </summary>
    private static async Task BatchAsync(HttpContext context, DevServerState state)
    {
        if (!HasClientHeaders(context))
        {
            await WriteFailureAsync(context, ApiGatewayError.BadRequest).ConfigureAwait(false);
            return;
        }

        // The player's session is checked with the batch's own read of the store.
        var claims = ValidToken(context, state);
        if (claims is null)
        {
            await WriteFailureAsync(context, ApiGatewayError.Unauthorized).ConfigureAwait(false);
            return;
        }

        var (ok, batch) = await ReadJsonAsync<RpcBatchRequest>(context, state).ConfigureAwait(false);
        // The batch must pass this check before RunAsync sees it; the configured maximum number of
        // requests is applied here.
        if (!ok || !BatchProcessor.IsWellFormed(batch!, state.Options.MaxBatchRequests))
        {
            await WriteFailureAsync(context, ApiGatewayError.BadRequest).ConfigureAwait(false);
            return;
        }

        var answer = await BatchProcessor.RunAsync(state, claims.AccountId, batch!, context.RequestAborted).ConfigureAwait(false);
        if (answer is null)
        {
            await WriteFailureAsync(context, ApiGatewayError.Unauthorized).ConfigureAwait(false);
            return;
        }

        // Written to memory first so the length is known and an exception in Write can still
        // become an error envelope. 4096 is only the starting capacity; the buffer grows as
        // needed.
        var body = new System.Buffers.ArrayBufferWriter<byte>(4096);
        // The writer holds back bytes until it is flushed, which its disposal does, so this block
        // must end before WrittenCount is read.
        using (var writer = new Utf8JsonWriter(body, new JsonWriterOptions { Encoder = ApiJson.SerializerOptions.Encoder }))
        {
            answer.Write(writer);
        }

        // Repeats the headers of WriteEnvelopeAsync, because this answer writes its own JSON.
        // Nothing is added around it here, so Write has to produce the whole envelope.
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "application/json";
        context.Response.Headers.CacheControl = "no-store";
        context.Response.ContentLength = body.WrittenCount;
        await context.Response.Body.WriteAsync(body.WrittenMemory, context.RequestAborted).ConfigureAwait(false);
    }
}
