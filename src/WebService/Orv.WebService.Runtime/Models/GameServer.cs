using System.Globalization;
using ApiGateway.Api.Common;
using ApiGateway.Api.Feature;
using ApiGateway.Api.Session;
using Orv.Analytics.Abstractions;
using Orv.TimeSystem.Abstractions;
using Orv.ServiceBlocker.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.Utils.Runtime;
using Orv.WebService.Abstractions;
using StateFusion.View.Rpc;

namespace Orv.WebService.Runtime;

/// <summary>
/// The one object through which the client talks to the game server. Every start-up runs
/// <see cref="ConnectServer"/>, <see cref="AccountLogin"/>, <see cref="InitSavesDataFromServer"/> and
/// <see cref="CompleteInitializeServer"/> on it; a restart replaces the transport, downloader, error handler
/// and batcher while this object lives on.
/// </summary>
public sealed class GameServer : IGameServer, IService, IBlockable, IBrokerCredentialSource
{
    public const string AccessTokenPrefKey = "AccessTokenPrefKey";
    public const string APP_VERSION_KEY = "version";
    public const string Tag = "GameServer";

    private readonly float _initRepeatTimerMs = 1000;
    private readonly int _retryDelay = 1000;
    private readonly int _maxRetries = 3;
    private readonly int _maxSizeBatch = 10;
    private readonly GameServerSettings _settings;
    private readonly GameServerServices _services;
    private readonly List<Action> _onInitialized = new();
    private IRequestManager? _requestManager;
    private INetworkCore? _networkCore;
    private IAssetNetworkCore? _assetNetworkCore;
    private ErrorHandler? _errorHandler;
    private JsonWebToken? _accountToken;
    private CancellationTokenSource _session = new();
    private ServerError? _sessionEndedBy;
    private string _currentVersion = string.Empty;

    public GameServer(GameServerSettings settings, GameServerServices services)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _services = services ?? throw new ArgumentNullException(nameof(services));
        // The connection's first calls are made a few hundred milliseconds from now, once the server answers.
        NetworkCore.PrepareJsonAhead();
    }

    public event Action? OnInitialized
    {
        add
        {
            if (value is not null)
            {
                _onInitialized.Add(value);
            }
        }

        remove
        {
            if (value is not null)
            {
                _onInitialized.Remove(value);
            }
        }
    }

    public bool IsInitialized { get; private set; }

    public InitSessionResponse? InitSessionResponse { get; private set; }

    public GetStateResponse? InitState { get; private set; }

    public string CurrentVersion => _currentVersion;

    /// <summary>The error handler of the current connection, or null before the first one.</summary>
    public IErrorHandler? ErrorHandler => _errorHandler;

    /// <summary>The batcher of the current state load, or null before the first one.</summary>
    public IRequestManager? RequestManager => _requestManager;

    private IWebServiceLog Log => _services.Log;

    public async Task ConnectServer(IProgress<float>? progress)
    {
        if (IsInitialized)
        {
            Log.Warning("Server is already running");
            return;
        }

        progress?.Report(0);
        Log.Message("Start server initialization");

        var store = _services.Store;
        var credentials = _services.Credentials;
        if (credentials is ICredentialStoreHealth health)
        {
            // The stored account is never written over unnoticed: an unusable file stops the start-up, and a
            // damaged one (kept aside by the store) is reported once.
            if (health.Unusable is { } unusable)
            {
                Log.Error(unusable);
                throw new WebServiceException(unusable);
            }

            if (health.TakeLoadReport() is { } report)
            {
                Log.Error(report);
            }
        }

        var version = _settings.ApplicationVersion ?? string.Empty;
        var parts = version.Split('.');
        _currentVersion = parts.Length >= 2 ? parts[0] + "." + parts[1] : version;
        Log.Message("Current version: " + _currentVersion);
        if (store.GetString(APP_VERSION_KEY, string.Empty) != _currentVersion)
        {
            // A new version may need a new token, but the device identifier is the player's account:
            // dropping it would lose the account and its progress, so it stays.
            Log.Message("New version detected, clearing player prefs.");
            credentials.AccessToken = null;
            credentials.Save();
        }

        if (store.Has(AccessTokenPrefKey))
        {
            // Older builds kept the token in the shared settings; it no longer lives there.
            store.Delete(AccessTokenPrefKey);
            store.Save();
        }

        _accountToken = null;
        if (credentials.AccessToken is { } storedToken)
        {
            if (JsonWebToken.TryParse(storedToken, out var token))
            {
                _accountToken = token;
            }
            else
            {
                Log.Warning("Stored access token is unreadable; a new one will be issued.");
                credentials.AccessToken = null;
                credentials.Save();
            }
        }

        _services.Analytics?.SendAppLoadingStep(LoadingStep.Start, 0, 0);

        _session = new CancellationTokenSource();
        _sessionEndedBy = null;
        _errorHandler?.Detach();
        var errorHandler = new ErrorHandler(this, Log);
        errorHandler.Inject(_services.Tutorial, _services.ConnectionLost, _services.CommandRefused);
        _errorHandler = errorHandler;
        _errorHandler.OnError += OnServerError;

        if (_settings.BaseAddress is null || string.IsNullOrWhiteSpace(_settings.BaseAddress.OriginalString))
        {
            throw new WebServiceException("Server url is empty");
        }

        if (!_settings.BaseAddress.IsAbsoluteUri || _settings.BaseAddress.Scheme != Uri.UriSchemeHttps)
        {
            // The device secret and the access token travel in these calls: never over plain HTTP.
            throw new WebServiceException("Server url is not HTTPS");
        }

        var networkCore = new NetworkCore(
            _settings.BaseAddress.ToString(),
            _initRepeatTimerMs,
            _maxRetries,
            _retryDelay,
            new NetworkCoreServices(_services.Http, _settings, _services.Clock, Log, _services.Identity, _services.Metadata));
        networkCore.OnAccountCreated += OnAccountCreated;
        _networkCore = networkCore;
        _assetNetworkCore = new AssetNetworkCore(_maxRetries, _retryDelay, _services.Http, _services.Clock, Log, _settings.DownloadTimeout);

        try
        {
            await networkCore.InitializeNetwork(errorHandler, _accountToken, OnTokenReceived);
        }
        finally
        {
            store.SetString(APP_VERSION_KEY, _currentVersion);
            store.Save();
        }

        if (networkCore.Status != WebServiceStatus.Running)
        {
            throw new WebServiceException("Network initialization failed");
        }

        progress?.Report(1);
    }

    /// <summary>A fresh broker credential for the current session (null when there is no session or it was refused).</summary>
    public async Task<MqttClientData?> RefreshBrokerCredential()
    {
        if (_networkCore is not NetworkCore network || InitSessionResponse is not { } session)
        {
            return null;
        }

        var result = await network.RefreshBrokerToken(_accountToken, session.SessionId);
        if (result is not { IsSuccess: true })
        {
            return null;
        }

        // A later session answer (a new login meanwhile) keeps its own credential.
        if (!ReferenceEquals(InitSessionResponse, session))
        {
            return null;
        }

        InitSessionResponse = session with { MqttClientData = result.Value };
        return result.Value;
    }

    public async Task AccountLogin(IProgress<float>? progress)
    {
        progress?.Report(0);
        Log.Message("Loading remote assets start");
        var network = _networkCore ?? throw new WebServiceException("Failed init session");
        var result = await network.InitSession(_accountToken);
        if (result is { IsSuccess: false } && result.Error.Code == ApiGatewayError.Unauthorized && network is NetworkCore core)
        {
            // The token is unexpired on this device's clock but the server refuses it (its signing key or its
            // accounts changed): drop it, have a new one issued with the stored secret and try once more.
            Log.Warning("The server refused the stored access token; issuing a new one.");
            _accountToken = null;
            _services.Credentials.AccessToken = null;
            _services.Credentials.Save();
            try
            {
                await core.RenewAccessToken(OnTokenReceived);
            }
            catch (Exception exception) when (exception is not OperationCanceledException)
            {
                throw new WebServiceException("Failed init session", exception);
            }

            result = await network.InitSession(_accountToken);
        }

        if (result is null)
        {
            throw new WebServiceException("Failed init session");
        }

        if (result.IsSuccess)
        {
            var session = result.Value;
            InitSessionResponse = session;
            var userId = session.UserId.ToString("D");
            Log.Message("User id: " + userId);
            _services.Platform.SetUserId(userId);
            if (_services.Analytics is { } analytics)
            {
                analytics.SetUserId(userId);
            }
            else
            {
                Log.Error("Cannot set user id for analytics");
            }

            _services.TimeSystem?.Initialize(session.ServerTime);
            _services.Analytics?.SendAppLoadingStep(LoadingStep.Login, 0, 0);
            progress?.Report(1);
            return;
        }

        if (result.Error.Code == ApiGatewayError.VersionForbidden)
        {
            throw new WebServiceException("VersionForbidden");
        }

        throw new WebServiceException("Failed init session");
    }

    public async Task InitSavesDataFromServer(IProgress<float>? progress)
    {
        var session = _session.Token;
        try
        {
            var network = _networkCore ?? throw new WebServiceException("Server is not connected");
            var errorHandler = _errorHandler ?? throw new WebServiceException("Server is not connected");
            var manager = new RequestManager(network, _accountToken, _maxSizeBatch, errorHandler, _services.Clock, Log);
            var operationId = Guid.NewGuid();
            var unanswered = false;
            manager.OnUnanswered += missing => unanswered |= missing.Any(m => m.Request.OperationId == operationId);
            _requestManager = manager;
            await manager.Start();
            progress?.Report(0);

            var received = false;
            var request = new RpcRequest(operationId, "state-fusion", "getState", ApiUnit.Value);
            SendRequest<GetStateResponse>(request, CurrentServerTime(), state =>
            {
                InitState = state;
                _services.Analytics?.SendAppLoadingStep(LoadingStep.UserData, 0, 0);
                progress?.Report(1);
                received = true;
            });
            manager.SendBatchImmediately(true);

            // An input/output bound: measured on the real clock, so a fast-running game clock cannot cut it short.
            using var deadline = new CancellationTokenSource(_settings.StateLoadTimeout);
            while (!received)
            {
                if (unanswered)
                {
                    throw new WebServiceException("State answer is missing from the batch answer");
                }

                if (session.IsCancellationRequested)
                {
                    // Named by what ended it: the closing line then says why the state did not arrive.
                    throw new WebServiceException(_sessionEndedBy is { } cause
                        ? "The session ended before the state answer arrived: " + Describe(cause)
                        : "Session ended before the state answer arrived");
                }

                if (deadline.IsCancellationRequested)
                {
                    throw new WebServiceException("State answer timed out");
                }

                await _services.Clock.Delay(TimeSpan.FromMilliseconds(100));
            }
        }
        catch (Exception exception)
        {
            var error = new ServerError("Initialize saves data failed", exception, ServerErrorType.Common);
            if (!session.IsCancellationRequested)
            {
                _errorHandler?.HandleError(error);
            }

            // The state is missing: the start-up step has failed, whatever the handler did.
            throw new WebServiceException("Initialize saves data failed", exception);
        }
    }

    public void SendRequest(RpcRequest request, DateTime timeStamp)
    {
        if (!IsInitialized)
        {
            _errorHandler?.HandleError(new ServerError("Server initialize failed", null, ServerErrorType.Common));
            return;
        }

        if (_requestManager is null || !_requestManager.ValidateStructure(request))
        {
            _errorHandler?.HandleError(new ServerError("Request validation failed", null, ServerErrorType.Common));
            return;
        }

        _requestManager.AddRequest(new RequestClient(timeStamp, request));
    }

    public void SendRequest<T>(RpcRequest request, DateTime timeStamp, Action<T>? callback)
    {
        if (_requestManager is null || !_requestManager.ValidateStructure(request))
        {
            _errorHandler?.HandleError(new ServerError("Request validation failed", null, ServerErrorType.Common));
            return;
        }

        _requestManager.AddRequest(new RequestClient<T>(timeStamp, request, callback));
        if (callback is not null)
        {
            SendAllRequestsImmediately();
        }
    }

    /// <summary>
    /// Sends what is queued in one last batch and ends the session. The session ends also when that batch fails (the
    /// failure is passed on, its commands stay queued): a stop that left the session running would leave the next
    /// start-up with an old connection it never replaces.
    /// </summary>
    public async Task StopGameServer()
    {
        // A stop the handler did not ask for ends the session for good (the game starts again or closes): what the
        // ended session still reports must not reach the next one's screen.
        if (_errorHandler is { IsHandling: false } ended)
        {
            ended.Retire();
        }

        try
        {
            if (_requestManager is { } manager)
            {
                await manager.Stop();
            }
        }
        finally
        {
            if (_networkCore is { } network)
            {
                network.OnAccountCreated -= OnAccountCreated;
            }

            if (_errorHandler is { } handler)
            {
                handler.OnError -= OnServerError;
            }

            InitSessionResponse = null;
            IsInitialized = false;
            _session.Cancel();
        }
    }

    public void CompleteInitializeServer()
    {
        IsInitialized = true;
        foreach (var listener in _onInitialized.ToArray())
        {
            listener();
        }

        Log.Message("Server started successfully");
    }

    public void ClearRequestsQueue() => _requestManager?.ClearQueue();

    public void SendAllRequestsImmediately() => _requestManager?.SendBatchImmediately(false);

    /// <summary>Stops the batcher's loop (not awaited).</summary>
    public void Block() => _ = _requestManager?.Stop();

    /// <summary>Starts the batcher's loop again (not awaited).</summary>
    public void Resume() => _ = _requestManager?.Start();

    public Task<TextAsset?> LoadTextAsset(string url, IAssetLoadingStats? stats)
    {
        if (_assetNetworkCore is null)
        {
            Log.Error("[" + Tag + "] Incorrect initialization");
            return Task.FromResult<TextAsset?>(null);
        }

        return _assetNetworkCore.LoadTextAsset(url, stats);
    }

    public Task<byte[]?> LoadRawBytes(string url, IAssetLoadingStats? stats)
    {
        if (_assetNetworkCore is null)
        {
            Log.Error("[" + Tag + "] Incorrect initialization");
            return Task.FromResult<byte[]?>(null);
        }

        return _assetNetworkCore.LoadRawBytes(url, stats);
    }

    private DateTime CurrentServerTime() => _services.TimeSystem?.CurrentDateTime ?? _services.Clock.UtcNow;

    private void OnTokenReceived(JsonWebToken token)
    {
        _accountToken = token;
        _services.Credentials.AccessToken = token.EncodedToken;
        _services.Credentials.Save();
    }

    private void OnAccountCreated() => _services.Analytics?.SendAppLoadingStep(LoadingStep.Registration, 0, 0);

    private void OnServerError(ServerError error)
    {
        _sessionEndedBy ??= error;
        _services.Analytics?.SendServerError();
    }

    /// <summary>An error and its chain of failures in one text ("Batch send failed: Batch data is incorrect: ...").</summary>
    private static string Describe(ServerError error)
    {
        var text = new System.Text.StringBuilder(error.CustomMessage);
        for (var failure = error.Exception; failure is not null; failure = failure.InnerException)
        {
            if (failure.Message.Length > 0) text.Append(": ").Append(failure.Message);
        }

        return text.ToString().ReplaceLineEndings(" ");
    }
}
