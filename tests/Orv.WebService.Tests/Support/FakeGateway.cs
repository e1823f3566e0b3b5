/*
 * Wires a real GameServer to a scripted HTTP handler, so start-up and request batches run through
 * production code without a network. Route picks the reply from the request path and reads
 * IssuedToken, SessionError and Batch at that moment, so a test can change them between calls.
 * Work runs on the supplied loop, which StartUp drives through the start sequence. What happened
 * is read back from Http, Log, Presenter and Analytics.
 */
using System.Net;
using System.Text.Json;
using ApiGateway.Api;
using ApiGateway.Api.Feature;
using Orv.WebService.Abstractions;
using Orv.WebService.Runtime;

namespace Orv.WebService.Tests.Support;

/// <summary>A scripted gateway behind a fake HTTP handler, with a game server wired to it.</summary>
internal sealed class FakeGateway
{
    /// <summary>
    /// Passing in the store and credentials of an earlier instance lets a test imitate a restart
    /// with saved data; otherwise both start empty.
    /// </summary>
    public FakeGateway(WebHost loop, string version = "1.0.0", MemorySettingsStore? store = null, MemoryCredentialStore? credentials = null)
    {
        Loop = loop;
        Store = store ?? new MemorySettingsStore();
        Credentials = credentials ?? new MemoryCredentialStore();
        // The lambda calls Route for each request instead of fixing an answer here, which is what
        // makes later script changes take effect.
        Http = new FakeHttp((request, token) => Task.FromResult(Route(request)));
        Settings = new GameServerSettings
        {
            BaseAddress = new Uri("https://gateway.test/"),
            ApplicationVersion = version,
            RequestTimeout = TimeSpan.FromMilliseconds(300),
            StateLoadTimeout = TimeSpan.FromSeconds(10),
        };
        // Log, Presenter and Analytics already exist here, because property initializers run
        // before the constructor body. DeviceIdentity shares the same two stores as the server.
        var services = new GameServerServices(
            new HttpClient(Http),
            loop,
            Log,
            Store,
            Credentials,
            new DeviceIdentity(Credentials, Store),
            TestMetadata.Create)
        {
            ConnectionLost = Presenter,
            Analytics = Analytics,
        };
        Game = new GameServer(Settings, services);
    }

    public WebHost Loop { get; }

    public MemorySettingsStore Store { get; }

    public MemoryCredentialStore Credentials { get; }

    public FakeHttp Http { get; }

    public GameServerSettings Settings { get; }

    public ListLog Log { get; } = new();

    public RecordingPresenter Presenter { get; } = new();

    public RecordingAnalytics Analytics { get; } = new();

    public GameServer Game { get; }

    /// <summary>
    /// Returned for both account creation and token issue. The default expires at the start of 2030
    /// UTC; set an earlier expiry to test renewal.
    /// </summary>
    public string IssuedToken { get; set; } = TestTokens.Make(new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc));

    /// <summary>
    /// Any non-empty text makes session initialization answer with that error code, still under
    /// HTTP status 200.
    /// </summary>
    public string SessionError { get; set; } = "";

    /// <summary>Answers a batch; by default every call gets an empty object (and "getState" a state).</summary>
    public Func<RecordedRequest, HttpResponseMessage>? Batch { get; set; }

    /// <summary>
    /// Compares the path alone, case-sensitively, so a query string does not affect the count.
    /// </summary>
    public int Count(string path) => Http.Requests.Count(r => r.Uri.AbsolutePath == path);

    /// <summary>
    /// Each stage runs to completion on the loop before the next starts: connect, log in, load
    /// saves, then complete. An exception in one stage stops the sequence and reaches the test.
    /// </summary>
    public void StartUp()
    {
        Loop.Run(() => Game.ConnectServer(null));
        Loop.Run(() => Game.AccountLogin(null));
        Loop.Run(() => Game.InitSavesDataFromServer(null));
        Game.CompleteInitializeServer();
    }

    /// <summary>
    /// Builds one result per call in the batch, matched by operationId. It is static and public so
    /// that a Batch script can fall back on it or pass skipState.
    /// </summary>
    public static HttpResponseMessage AnswerAll(RecordedRequest request, bool skipState = false)
    {
        using var document = JsonDocument.Parse(request.Body!);
        var responses = new List<string>();
        foreach (var call in document.RootElement.GetProperty("requests").EnumerateArray())
        {
            var name = call.GetProperty("name").GetString();
            // Leaves the call out of the reply entirely, so the client sees a successful batch in
            // which getState has no response.
            if (skipState && name == "getState")
            {
                continue;
            }

            var value = name == "getState" ? "{\"equippedGun\":3}" : "{}";
            responses.Add("{\"operationId\":\"" + call.GetProperty("operationId").GetString() + "\",\"result\":{\"value\":" + value + "}}");
        }

        return FakeHttp.Json(HttpStatusCode.OK, "{\"value\":{\"responses\":[" + string.Join(",", responses) + "]}}");
    }

    /// <summary>
    /// Paths outside the listed ones get 404 with an empty body. A Batch script that returns null
    /// falls through to the default answer.
    /// </summary>
    private HttpResponseMessage Route(RecordedRequest request) => request.Uri.AbsolutePath switch
    {
        NetworkCore.Rpc.CreateAccountUrl => FakeHttp.Json(HttpStatusCode.OK, "{\"value\":{\"accessToken\":\"" + IssuedToken + "\"}}"),
        NetworkCore.Rpc.IssueAccessTokenUrl => FakeHttp.Json(HttpStatusCode.OK, "{\"value\":{\"accessToken\":\"" + IssuedToken + "\"}}"),
        NetworkCore.Rpc.InitSessionUrl => SessionError.Length > 0
            ? FakeHttp.Json(HttpStatusCode.OK, "{\"error\":{\"code\":\"" + SessionError + "\"}}")
            : FakeHttp.Json(HttpStatusCode.OK, "{\"value\":{\"sessionId\":\"" + Guid.NewGuid() + "\",\"userId\":\"11111111-2222-3333-4444-555555555555\",\"serverTime\":\"2026-01-01T00:00:00Z\",\"serverDayStartShift\":\"00:00:00\",\"configIndex\":{\"id\":\"1\",\"configs\":{}},\"mqttClientData\":{\"mqttsHost\":\"127.0.0.1\",\"wssHost\":\"wss://127.0.0.1/mqtt\",\"port\":1,\"accessToken\":\"m\",\"topics\":[]}}}"),
        NetworkCore.Rpc.RpcBatchUrl => Batch?.Invoke(request) ?? AnswerAll(request),
        _ => FakeHttp.Json(HttpStatusCode.NotFound, ""),
    };
}

internal sealed class RecordingPresenter : IConnectionLostPresenter
{
    public List<ServerError> Shown { get; } = new();

    public void Show(ServerError error) => Shown.Add(error);
}
