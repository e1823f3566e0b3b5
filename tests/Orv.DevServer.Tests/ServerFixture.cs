/*
 * Gives the tests a running DevServerHost in a temporary folder and an HTTP client that accepts
 * its certificate by thumbprint. StartAsync lays out the content folder, applies the caller's
 * options and starts the host. Typed calls go through PostAsync, PostRawAsync and PostBytesAsync
 * in turn, and the account, token, session and batch helpers build on them. RestartAsync replaces
 * Host and Http while Root and Options stay, so data on disk carries over. DisposeAsync stops the
 * host and removes the folder.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using ApiGateway.Api;
using ApiGateway.Api.Account;
using ApiGateway.Api.Authentication;
using ApiGateway.Api.Common;
using ApiGateway.Api.Feature;
using ApiGateway.Api.Session;
using Orv.DevServer.Security;

namespace Orv.DevServer.Tests;

/// <summary>A server on a free loopback port with its own data and content folders, and a pinned client.</summary>
internal sealed class TestServer : IAsyncDisposable
{
    public const string Version = "1.4.2";
    public const string Platform = "un";

    private TestServer(string root, DevServerOptions options, DevServerHost host)
    {
        Root = root;
        Options = options;
        Host = host;
        Http = NewClient(host);
    }

    public string Root { get; }

    public DevServerOptions Options { get; }

    public DevServerHost Host { get; private set; }

    public HttpClient Http { get; private set; }

    public string ConfigsFolder => Path.Combine(Options.ContentFolder, "configs");

    /// <summary>Starts a server; <paramref name="certificate"/>, when given, prepares the certificate it is started with.</summary>
    public static async Task<TestServer> StartAsync(Action<DevServerOptions>? configure = null,
        Func<DevServerOptions, System.Security.Cryptography.X509Certificates.X509Certificate2>? certificate = null,
        Func<DevServerOptions, Task<System.Security.Cryptography.X509Certificates.X509Certificate2>>? certificateLater = null)
    {
        // A new Guid for each server keeps tests that run at the same time out of each other's
        // data.
        var root = Path.Combine(Path.GetTempPath(), "orv-devserver-tests", Guid.NewGuid().ToString("N"));
        var content = Path.Combine(root, "content");
        Directory.CreateDirectory(Path.Combine(content, "configs"));
        Directory.CreateDirectory(Path.Combine(content, "newplayer"));
        // The new-player files are copied, so a test can edit or delete them without changing the
        // build output that other tests read.
        foreach (var part in Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "content", "newplayer"), "*.json"))
            File.Copy(part, Path.Combine(content, "newplayer", Path.GetFileName(part)));
        File.WriteAllText(Path.Combine(content, "configs", "serverDay.json"), """{"1":{"startAt":"05:00:00"}}""");
        File.WriteAllText(Path.Combine(content, "configs", "gun.json"), """{"1":{"id":1,"damage":10}}""");
        File.WriteAllText(Path.Combine(content, "configs", "hero.json"), """{"7":{"id":7,"name":"Rook"}}""");
        var options = new DevServerOptions
        {
            DataFolder = Path.Combine(root, "data"),
            ContentFolder = content,
            // The fixture's tables are placeholders, not the game's: they are served unchecked.
            ConfigTables = [],
        };
        // The caller's changes come after the defaults and can override them. The content files
        // are already written by now, so a different ContentFolder would not contain them.
        configure?.Invoke(options);
        DevServerHost host;
        try
        {
            // certificateLater takes precedence over certificate. Its task is handed over without
            // being awaited, so the server can be started while its certificate is still being
            // prepared.
            host = certificateLater is not null ? await DevServerHost.StartAsync(options, certificateLater(options))
                : certificate is null ? await DevServerHost.StartAsync(options) : await DevServerHost.StartAsync(options, certificate(options));
        }
        catch
        {
            // No TestServer exists yet whose disposal could remove the folder, so it is deleted
            // here. Failures to delete are swallowed so that the rethrow reports why the start
            // failed.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        return new TestServer(root, options, host);
    }

    /// <summary>Stops the server and starts a new one on the same data folder and settings.</summary>
    public async Task RestartAsync()
    {
        // The old client is bound to the old host's address and thumbprint, so a new one is made
        // from the new host. A Host or Http reference that a test kept from before the restart is
        // stale.
        Http.Dispose();
        await Host.StopAsync();
        Host = await DevServerHost.StartAsync(Options);
        Http = NewClient(Host);
    }

    private static HttpClient NewClient(DevServerHost host) =>
        new(CertificatePin.CreateHttpHandler(host.CertificateThumbprint)) { BaseAddress = host.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };

    public async ValueTask DisposeAsync()
    {
        // The host is stopped before the folder is deleted, because files it still holds open
        // could prevent the deletion. A folder that remains does not fail the test.
        Http.Dispose();
        await Host.StopAsync();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    // ----- raw calls -----

    public Task<JsonElement> PostRawAsync(string path, string? body, string? token = null, bool clientHeaders = true) =>
        PostBytesAsync(path, body is null ? null : Encoding.UTF8.GetBytes(body), token, clientHeaders);

    /// <summary>Posts a body as given, byte for byte (also bytes that are not valid UTF-8).</summary>
    public async Task<JsonElement> PostBytesAsync(string path, byte[]? body, string? token = null, bool clientHeaders = true)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path);
        // A null body sends no content at all, which differs from an empty array: that sends zero
        // bytes with a JSON content type.
        if (body is not null)
        {
            request.Content = new ByteArrayContent(body);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        }

        if (token is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }

        if (clientHeaders)
        {
            request.Headers.Add("X-Application-Version", Version);
            request.Headers.Add("X-Application-Platform", Platform);
        }

        using var response = await Http.SendAsync(request);
        // Only the HTTP status is checked here. Errors inside the envelope pass through for the
        // caller to inspect; a test that expects a status of 400 or above has to use Http
        // directly.
        Assert.True((int)response.StatusCode < 400, "HTTP status " + (int)response.StatusCode);
        var text = await response.Content.ReadAsStringAsync();
        // Clone detaches the element from its JsonDocument, so the caller can keep it without
        // holding the document.
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    public async Task<ApiResult<ApiGatewayError, T>> PostAsync<T>(string path, object? body, string? token = null, bool clientHeaders = true)
    {
        var json = body is null ? null : JsonSerializer.Serialize(body, body.GetType(), ApiJson.SerializerOptions);
        var element = await PostRawAsync(path, json, token, clientHeaders);
        return element.Deserialize<ApiResult<ApiGatewayError, T>>(ApiJson.SerializerOptions)!;
    }

    /// <summary>
    /// Works only on a failed envelope: without an error object that has a code, GetProperty throws
    /// and the test fails.
    /// </summary>
    public static string ErrorCode(JsonElement envelope) =>
        envelope.GetProperty("error").GetProperty("code").GetString()!;

    // ----- the client's road -----

    public async Task<string> CreateAccountAsync(string secret)
    {
        var result = await PostAsync<IssueAccessTokenResponse>("/rpc/account/createAccount",
            new CreateAccountRequest(secret, new Metadata(new DeviceInfo("desk", 0, 0, 0, null), new UserInfo(null, null, null, null, null, null, null, null), new AppDescription("en", null))));
        Assert.True(result.IsSuccess);
        return result.Value.AccessToken;
    }

    /// <summary>
    /// Sent without the version and platform headers, so it also shows that this endpoint answers
    /// without them.
    /// </summary>
    public async Task<string> IssueTokenAsync(string secret)
    {
        var result = await PostAsync<IssueAccessTokenResponse>("/rpc/auth/issueAccessToken", new IssueAccessTokenRequest(secret),
            clientHeaders: false);
        Assert.True(result.IsSuccess, "token issue failed");
        return result.Value.AccessToken;
    }

    public async Task<InitSessionResponse> InitSessionAsync(string token)
    {
        var result = await PostAsync<InitSessionResponse>("/rpc/session/initSession", new InitSessionRequest("trunk", null), token);
        Assert.True(result.IsSuccess, "session start failed");
        return result.Value;
    }

    /// <summary>
    /// The account has to exist before a token can be issued for its secret, and the session needs
    /// that token. The token returned by the account creation is ignored. Without a secret, a
    /// random one gives each login its own account.
    /// </summary>
    public async Task<(string Token, InitSessionResponse Session)> LoginAsync(string? secret = null)
    {
        secret ??= Guid.NewGuid().ToString("D");
        await CreateAccountAsync(secret);
        var token = await IssueTokenAsync(secret);
        return (token, await InitSessionAsync(token));
    }

    /// <summary>
    /// The batch timestamp is a fixed date, so it does not follow the real clock.
    /// </summary>
    public Task<ApiResult<ApiGatewayError, RpcBatchResponse>> BatchAsync(string token, params RpcRequest[] requests) =>
        PostAsync<RpcBatchResponse>("/rpc/batch", new RpcBatchRequest(new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc), requests), token);

    /// <summary>Registers "counter"/"bump", which answers how many times it ran; returns that count.</summary>
    public Func<int> RegisterCounter()
    {
        // The handler and the returned function share this variable. A test can thus tell a
        // request that ran twice, where the count rises, from one whose earlier answer was
        // repeated.
        var runs = 0;
        Host.Features.Register("counter", "bump", _ =>
        {
            runs++;
            return FeatureResult.Success(JsonSerializer.SerializeToElement(new { runs }));
        });
        return () => runs;
    }

    /// <summary>
    /// Each call creates a new request id, so two calls give distinct requests; to repeat a
    /// request, send the same object again.
    /// </summary>
    public static RpcRequest GetState() => new(Guid.NewGuid(), "state-fusion", "getState", ApiUnit.Value);
}
