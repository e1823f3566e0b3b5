/*
 * Carries JSON calls to the gateway in layers: Call or the private SendBatch builds one exchange,
 * SendRequest repeats it on failure, and SendOnce does a single HTTP round trip and reads the
 * answer. Failures travel in two ways: an error the server puts in its answer comes back as a
 * result, while transport, HTTP status and parsing failures become exceptions that are retried,
 * reported to the error handler and rethrown. InitializeNetwork has to run first, because it
 * supplies that handler and brings Status to Running. No access token is kept here: a new one goes
 * out through a callback, and callers pass theirs in with each call.
 */
using System.Globalization;
using System.Net.Http;
using System.Net.Http.Headers;
using System.Text.Json;
using ApiGateway.Api.Account;
using ApiGateway.Api.Authentication;
using ApiGateway.Api;
using ApiGateway.Api.Common;
using ApiGateway.Api.Feature;
using ApiGateway.Api.Session;
using Orv.WebService.Abstractions;

namespace Orv.WebService.Runtime;

/// <summary>
/// The client's link to the game server's API gateway for JSON calls: headers, one exchange with its
/// time-out, a fixed number of attempts with a pause between them, the account start-up and the batches.
/// Every call starts on the main thread and resumes there after each wait.
/// </summary>
public sealed class NetworkCore : INetworkCore
{
    public const string DEVICE_UNIQUE_IDENTIFIER = "deviceUniqueIdentifier";

    /// <summary>
    /// One instance is shared by the content of all requests and the type is mutable, so it must
    /// not be changed after creation.
    /// </summary>
    private static readonly MediaTypeHeaderValue JsonContentType = new("application/json");

    private readonly string _hostUrl;
    /// <summary>
    /// Milliseconds between HTTP attempts of one call; _initRepeatTimerMs is the separate pause
    /// between rounds of the start-up loop, and _maxRetries limits both.
    /// </summary>
    private readonly int _retryDelay;
    private readonly int _maxRetries;
    private readonly float _initRepeatTimerMs;
    private readonly HttpClient _http;
    private readonly GameServerSettings _settings;
    private readonly IWebServiceClock _clock;
    private readonly IWebServiceLog _log;
    private readonly IDeviceIdentity _identity;
    private readonly Func<Metadata> _metadata;
    /// <summary>
    /// Null until InitializeNetwork is called; until then ReportError drops the report and the
    /// caller sees just the exception.
    /// </summary>
    private IErrorHandler? _errorHandler;
    /// <summary>
    /// Written through the Status property alone, so that each change raises OnStatusChanged.
    /// </summary>
    private WebServiceStatus _status;

    public NetworkCore(
        string hostUrl,
        float initRepeatTimerMs,
        int maxRetries,
        int retryDelay,
        NetworkCoreServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        // Stored unparsed: ResolveAddress reads it as an absolute address at each call, so a
        // malformed one shows up as a reported call failure and not here.
        _hostUrl = hostUrl;
        _initRepeatTimerMs = initRepeatTimerMs;
        _maxRetries = maxRetries;
        _retryDelay = retryDelay;
        _http = services.Http;
        _settings = services.Settings;
        _clock = services.Clock;
        _log = services.Log;
        _identity = services.Identity;
        _metadata = services.Metadata;
    }

    /// <summary>
    /// Builds the serializer's type information of the start-up calls (account, token, session) on a pool thread, so
    /// that the first request, which waits for the server meanwhile, does not build it first.
    /// </summary>
    public static void PrepareJsonAhead() => ThreadPool.UnsafeQueueUserWorkItem(static _ =>
    {
        // An exception that escapes a pool work item ends the process, so nothing may leave this
        // block.
        try
        {
            // Creating an account and issuing a token share one answer type, which is why three
            // request types stand beside two answer types.
            Orv.Commons.Json.GeneratedJson.Prepare(ApiJson.SerializerOptions,
                typeof(CreateAccountRequest), typeof(IssueAccessTokenRequest), typeof(InitSessionRequest),
                typeof(ApiResult<ApiGatewayError, IssueAccessTokenResponse>), typeof(ApiResult<ApiGatewayError, InitSessionResponse>));
        }
        catch (Exception)
        {
            // The first request meets the same failure and reports it.
        }
    }, null);

    public event Action? OnStatusChanged;

    /// <summary>
    /// Raised during the start-up, before a token is requested, so a subscriber must attach before
    /// InitializeNetwork. It is raised again when a lost account is created anew.
    /// </summary>
    public event Action? OnAccountCreated;

    public WebServiceStatus Status
    {
        get => _status;
        private set
        {
            // The value is stored before the event, so a listener that reads Status sees the new
            // one. Assigning the same value again still raises the event.
            _status = value;
            OnStatusChanged?.Invoke();
        }
    }

    private string DeviceUniqueIdentifier => _identity.DeviceUniqueIdentifier;

    public Task<ApiResult<ApiGatewayError, RpcBatchResponse>> SendBatch(JsonWebToken? jsonWebToken, IReadOnlyList<RpcRequest> requests, DateTime serverTime)
    {
        _log.Message("Batch Sended From Network " + serverTime.ToString(CultureInfo.CurrentCulture));
        // One time stamp covers the whole batch, whatever the number of requests in it.
        var batch = new RpcBatchRequest(serverTime, requests);
        return SendBatch(jsonWebToken, batch);
    }

    public Task<ApiResult<ApiGatewayError, RpcBatchResponse>> SendBatch(JsonWebToken? accountToken, RpcRequest request, DateTime serverTime) =>
        SendBatch(accountToken, new List<RpcRequest> { request }, serverTime);

    public Task InitializeNetwork(IErrorHandler errorHandler, JsonWebToken? jsonWebToken, Action<JsonWebToken>? onTokenReceived)
    {
        _errorHandler = errorHandler;
        // A token at hand, even an expired one, is taken as proof that the account exists, so the
        // start-up then skips creation and at most issues a new token.
        return Start(jsonWebToken, jsonWebToken is not null, onTokenReceived);
    }

    /// <summary>
    /// Issues a new access token for the stored account after the server refused the one at hand: the start-up
    /// again, from an account that exists and no token. When the server no longer knows the account, it is
    /// created again with the same identifier, as in the start-up.
    /// </summary>
    public Task RenewAccessToken(Action<JsonWebToken>? onTokenReceived) => Start(null, accountCreated: true, onTokenReceived);

    /// <summary>
    /// Repeats "create the account if needed, then get a token if needed" until Status is Running.
    /// The attempts counted here are answers that carry an error or an unreadable token; an
    /// exception from a call has already used up the HTTP attempts in SendRequest and leaves this
    /// loop at once, with Status still Initializing. With a token that is still valid, the loop
    /// reaches Running without a single call and onTokenReceived is not invoked.
    /// </summary>
    private async Task Start(JsonWebToken? jsonWebToken, bool accountCreated, Action<JsonWebToken>? onTokenReceived)
    {
        var localToken = jsonWebToken;
        var attempt = 0;
        var restarts = 0;
        var accountLost = false;
        Status = WebServiceStatus.Initializing;

        while (Status != WebServiceStatus.Running)
        {
            // Checked before the attempt is counted: with a limit of 3, three refused rounds each
            // end in a pause, and the fourth pass stops here.
            if (attempt >= _maxRetries)
            {
                Status = WebServiceStatus.InitializingFailed;
                _log.Error(string.Format(CultureInfo.InvariantCulture, "NetworkCore initialize failed, try {0} attempts", _maxRetries));
                throw new WebServiceException("Network initialization failed");
            }

            attempt++;
            if (!accountCreated)
            {
                // Just the success of this answer matters; the token that is used comes from
                // IssueAccessToken below.
                var created = await CreateAccount();
                if (!created.IsSuccess)
                {
                    await Pause();
                    continue;
                }

                _log.Message("Account token created success:");
                if (accountLost)
                {
                    // The server had lost the account this device had: the new one starts from nothing.
                    _log.Error("The server did not know this device's account, so a new account was created in its place: the progress of the earlier account is not on this server.");
                    accountLost = false;
                }

                // Remembered across rounds, so a failed token request is repeated without creating
                // the account a second time.
                accountCreated = true;
                OnAccountCreated?.Invoke();
            }

            // Validity is judged by this device's clock. A token that passes here can still be
            // refused by the server, and RenewAccessToken covers that case by starting with none.
            if (localToken is null || !localToken.IsValidAt(_clock.UtcNow))
            {
                var issued = await IssueAccessToken();
                if (issued.IsSuccess && JsonWebToken.TryParse(issued.Value.AccessToken, out var parsed))
                {
                    localToken = parsed!;
                    // Hands the token to the owner before Status turns Running, because the later
                    // calls need the owner to pass it back in.
                    onTokenReceived?.Invoke(localToken);
                    _log.Message("Account token issued success");
                }
                else if (issued.IsSuccess)
                {
                    // A token that does not read counts as a failed attempt, as an unreadable answer does.
                    _log.Error("The access token the server issued cannot be read");
                    await Pause();
                    continue;
                }
                else if (issued.Error.Code == ApiGatewayError.NotFound)
                {
                    // The server does not know the account: create it again with the same identifier.
                    localToken = null;
                    // Kept until the next successful creation, which then logs the loss of
                    // progress once and clears it.
                    accountLost |= accountCreated;
                    accountCreated = false;
                    restarts++;
                    if (restarts > _settings.MaxAccountRestarts)
                    {
                        // Using up the attempts makes the check at the top of the loop fail the
                        // start-up. With MaxAccountRestarts at 1, the first NotFound resets the
                        // count and creates the account again, and the second one ends here.
                        attempt = _maxRetries;
                    }
                    else
                    {
                        // A recreated account gets a full set of attempts; the restart counter is
                        // what keeps this from going on forever.
                        attempt = 0;
                    }

                    continue;
                }
                else
                {
                    await Pause();
                    continue;
                }
            }

            Status = WebServiceStatus.Running;
            _log.Message("NetworkCore inited success");
        }
    }

    /// <summary>
    /// Metadata is collected anew for each session start, but once per call, so repeated HTTP
    /// attempts send the same description.
    /// </summary>
    public Task<ApiResult<ApiGatewayError, InitSessionResponse>> InitSession(JsonWebToken? jsonWebToken) =>
        Call<InitSessionRequest, InitSessionResponse>(
            Rpc.InitSessionUrl,
            new InitSessionRequest(_settings.Branch, _metadata()),
            GetHeaders(jsonWebToken),
            "Init session request failed.");

    /// <summary>A fresh broker credential for <paramref name="sessionId"/> (still the account's current session).</summary>
    public Task<ApiResult<ApiGatewayError, MqttClientData>> RefreshBrokerToken(JsonWebToken? accountToken, Guid sessionId) =>
        Call<RefreshBrokerTokenRequest, MqttClientData>(
            Rpc.RefreshBrokerTokenUrl,
            new RefreshBrokerTokenRequest(sessionId),
            GetHeaders(accountToken),
            "Refresh broker token request failed.");

    /// <summary>
    /// A null body makes SendOnce send the POST without any content.
    /// </summary>
    public Task<ApiResult<ApiGatewayError, ListBranchesResponse>> ListBranches(JsonWebToken? accountToken) =>
        Call<object, ListBranchesResponse>(Rpc.ListBranchesUrl, null, GetHeaders(accountToken), "List branches request failed.");

    /// <summary>The headers of a call, in sending order.</summary>
    internal List<KeyValuePair<string, string>> GetHeaders(JsonWebToken? accountToken)
    {
        var headers = new List<KeyValuePair<string, string>>(3);
        if (accountToken is not null)
        {
            // Left out without a token, as when an account is being created and no token exists
            // yet.
            headers.Add(new("Authorization", "Bearer " + accountToken.EncodedToken));
        }

        headers.Add(new("X-Application-Version", _settings.ApplicationVersion));
        headers.Add(new("X-Application-Platform", GetPlatform()));
        return headers;
    }

    /// <summary>
    /// The gateway paths begin with a slash and therefore replace any path of the host address: a
    /// base ending in /game/ combined with /rpc/batch gives /rpc/batch on the same host.
    /// </summary>
    internal Uri ResolveAddress(string path) => new(new Uri(_hostUrl, UriKind.Absolute), path);

    /// <summary>
    /// The comparison is case-sensitive, so "iOS", null or any other value is sent as "un".
    /// </summary>
    private string GetPlatform() => _settings.Platform is "ios" or "an" ? _settings.Platform : "un";

    private Task Pause() => _clock.Delay(TimeSpan.FromMilliseconds(_initRepeatTimerMs));

    private Task<ApiResult<ApiGatewayError, IssueAccessTokenResponse>> CreateAccount() =>
        Call<CreateAccountRequest, IssueAccessTokenResponse>(
            Rpc.CreateAccountUrl,
            new CreateAccountRequest(DeviceUniqueIdentifier, _metadata()),
            GetHeaders(null),
            "Account create failed.");

    /// <summary>
    /// Passes null for the headers, so this call carries neither the version nor the platform,
    /// unlike account creation.
    /// </summary>
    private Task<ApiResult<ApiGatewayError, IssueAccessTokenResponse>> IssueAccessToken() =>
        Call<IssueAccessTokenRequest, IssueAccessTokenResponse>(
            Rpc.IssueAccessTokenUrl,
            new IssueAccessTokenRequest(DeviceUniqueIdentifier),
            null,
            "Issue Access Token failed.");

    /// <summary>
    /// Reports a failure once, after the attempts are used up, and rethrows it so that the caller
    /// fails too. An error inside the answer is not reported here: it is returned for the caller to
    /// judge by its code, as Start does with NotFound.
    /// </summary>
    private async Task<ApiResult<ApiGatewayError, TValue>> Call<TBody, TValue>(string path, TBody? body, List<KeyValuePair<string, string>>? headers, string failureMessage)
        where TBody : class
    {
        try
        {
            return await SendRequest<TValue>(ResolveAddress(path), "POST", body, headers);
        }
        catch (Exception exception)
        {
            ReportError(failureMessage, exception);
            throw;
        }
    }

    private async Task<ApiResult<ApiGatewayError, RpcBatchResponse>> SendBatch(JsonWebToken? accountToken, RpcBatchRequest requests)
    {
        try
        {
            // Outside Running the batch is held back for a single pause and then sent without
            // looking at the status again.
            if (Status != WebServiceStatus.Running)
            {
                _log.Error("Network status is " + Status);
                await _clock.Delay(TimeSpan.FromMilliseconds(_retryDelay));
            }

            var result = await SendRequest<RpcBatchResponse>(ResolveAddress(Rpc.RpcBatchUrl), "POST", requests, GetHeaders(accountToken));
            _log.Message("Batch result is not null = " + (result is not null));
            _log.Message("Batch result  = " + result);
            return result!;
        }
        catch (Exception exception)
        {
            ReportError("Batch failed.", exception);
            throw;
        }
    }

    private void ReportError(string message, Exception exception) =>
        _errorHandler?.HandleError(new ServerError(message, exception, ServerErrorType.Common));

    /// <summary>
    /// Makes up to _maxRetries attempts with the same body and headers. An answer that reads
    /// correctly ends the loop even when it holds an error; time-outs, statuses of 400 and above
    /// and unreadable answers count as failed attempts. A limit of 0 throws without sending
    /// anything.
    /// </summary>
    private async Task<ApiResult<ApiGatewayError, TValue>> SendRequest<TValue>(Uri url, string method, object? body, List<KeyValuePair<string, string>>? headers)
    {
        var attempts = 0;
        Exception? last = null;
        while (true)
        {
            if (attempts >= _maxRetries)
            {
                throw new WebServiceException(string.Format(CultureInfo.InvariantCulture, "HTTP request failed after {0} attempts", _maxRetries), last);
            }

            attempts++;
            try
            {
                return await SendOnce<TValue>(url, method, body, headers);
            }
            catch (WebServiceException exception) when (exception.CertificateRejected)
            {
                // Another attempt would meet the same certificate, so this failure skips the
                // retries and their pauses.
                throw;
            }
            catch (Exception exception)
            {
                last = exception;
                _log.Warning(string.Format(CultureInfo.InvariantCulture, "Attempt {0} failed: {1}", attempts, exception.Message));
                // No pause follows the last attempt: 3 attempts at 1000 ms wait twice, then the
                // loop throws with the last failure as the inner exception.
                if (attempts < _maxRetries)
                {
                    await _clock.Delay(TimeSpan.FromMilliseconds(_retryDelay));
                }
            }
        }
    }

    /// <summary>Whether the request failed because the server's certificate was refused in the TLS handshake.</summary>
    internal static bool IsCertificateRejection(Exception exception)
    {
        // The handshake failure arrives wrapped in an HttpRequestException, so the whole chain of
        // inner exceptions is searched.
        for (Exception? e = exception; e != null; e = e.InnerException)
        {
            if (e is System.Security.Authentication.AuthenticationException) return true;
        }
        return false;
    }

    /// <summary>What to tell the player (and the log) when the server's certificate was refused.</summary>
    internal static string CertificateRejectedMessage(Uri url) =>
        "The certificate of the server " + url.GetLeftPart(UriPartial.Authority) + " was not trusted: it is neither signed by a " +
        "trusted authority nor the pinned one. To trust a development server's own certificate, pin its SHA-256 thumbprint " +
        "(the server prints it as its pin; the game takes it with --server-pin).";

    private async Task<ApiResult<ApiGatewayError, TValue>> SendOnce<TValue>(Uri url, string method, object? body, List<KeyValuePair<string, string>>? headers)
    {
        using var inFlight = _clock.InFlight();
        // Built anew for each attempt, since HttpClient refuses to send the same request message
        // twice.
        using var request = new HttpRequestMessage(new HttpMethod(method), url);
        if (body is not null)
        {
            // The parameter is declared as object, so the runtime type is named to select the
            // serializer's information for the real request.
            var bytes = JsonSerializer.SerializeToUtf8Bytes(body, body.GetType(), ApiJson.SerializerOptions);
            request.Content = new ByteArrayContent(bytes);
            request.Content.Headers.ContentType = JsonContentType;
        }

        if (headers is not null)
        {
            foreach (var (name, value) in headers)
            {
                // Adds the value without checking its format, so an unusual version text does not
                // throw here.
                request.Headers.TryAddWithoutValidation(name, value);
            }
        }

        byte[] answer;
        // One time limit spans both sending and reading the body; parsing happens after it has
        // been released.
        using (var timeout = new CancellationTokenSource(_settings.RequestTimeout))
        {
            HttpResponseMessage response;
            try
            {
                response = await _http.SendAsync(request, HttpCompletionOption.ResponseContentRead, timeout.Token);
            }
            catch (OperationCanceledException exception)
            {
                // Code 0 in the message means that no HTTP status was received.
                throw new WebServiceException("HTTP Error 0: Request timeout", exception);
            }
            catch (HttpRequestException exception) when (IsCertificateRejection(exception))
            {
                // This filtered catch has to stand before the general HttpRequestException one;
                // otherwise the refusal would lose its flag and be retried like a network error.
                throw new WebServiceException(CertificateRejectedMessage(url), null) { CertificateRejected = true };
            }
            catch (HttpRequestException exception)
            {
                throw new WebServiceException("HTTP Error 0: " + exception.Message, exception);
            }

            using (response)
            {
                var code = (int)response.StatusCode;
                // The body of such an answer is not read. A 503 gives "HTTP Error 503: HTTP/1.1
                // 503 Service Unavailable", where the protocol version is fixed text and not taken
                // from the response.
                if (code >= 400)
                {
                    throw new WebServiceException(
                        string.Format(CultureInfo.InvariantCulture, "HTTP Error {0}: HTTP/1.1 {0} {1}", code, response.ReasonPhrase),
                        null)
                    { StatusCode = code };
                }

                try
                {
                    answer = await response.Content.ReadAsByteArrayAsync(timeout.Token);
                }
                catch (Exception exception) when (exception is OperationCanceledException or HttpRequestException or IOException)
                {
                    throw new WebServiceException(string.Format(CultureInfo.InvariantCulture, "HTTP Error {0}: {1}", code, exception is OperationCanceledException ? "Request timeout" : exception.Message), exception);
                }
            }
        }

        try
        {
            // The JSON text "null" deserializes to null without an error, so it is turned into a
            // failure here.
            var value = JsonSerializer.Deserialize<ApiResult<ApiGatewayError, TValue>>(answer, ApiJson.SerializerOptions)
                ?? throw new JsonException("Deserialization returned null");
            // An envelope is either a value or an error: one with neither says nothing and does not read.
            return value.IsSuccess || value._error is not null ? value : throw new JsonException("The answer holds neither a value nor an error");
        }
        catch (Exception exception) when (exception is JsonException or NotSupportedException or ArgumentException or InvalidOperationException or FormatException)
        {
            // Logged and rethrown unchanged, so SendRequest treats an unreadable answer as a
            // failed attempt and asks again.
            _log.Error("JSON deserialization error: " + exception.Message);
            throw;
        }
    }

    /// <summary>The gateway paths.</summary>
    public static class Rpc
    {
        public const string InitSessionUrl = "/rpc/session/initSession";
        public const string ListBranchesUrl = "/rpc/session/listBranches";
        public const string RefreshBrokerTokenUrl = "/rpc/session/refreshBrokerToken";
        public const string CreateAccountUrl = "/rpc/account/createAccount";
        public const string IssueAccessTokenUrl = "/rpc/auth/issueAccessToken";
        public const string RpcBatchUrl = "/rpc/batch";
    }
}

/// <summary>What a transport needs besides its four numbers.</summary>
public sealed record NetworkCoreServices(
    HttpClient Http,
    GameServerSettings Settings,
    IWebServiceClock Clock,
    IWebServiceLog Log,
    IDeviceIdentity Identity,
    Func<Metadata> Metadata);
