using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Orv.DevServer;
using Orv.DevServer.Security;

namespace Orv.Fuzz.Tests;

/// <summary>
/// A development server on a free loopback port with the game's content, its own data folder and a clock that stands
/// still (so the stored state changes only by the commands sent), and a client that trusts its pinned certificate.
/// </summary>
public sealed class FuzzServer : IDisposable
{
    /// <summary>The server's time: every date of a command is this one.</summary>
    public static readonly DateTimeOffset Now = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    public const string Version = "1.0.0";

    public FuzzServer()
    {
        Root = Path.Combine(Path.GetTempPath(), "orv-fuzz-" + Guid.NewGuid().ToString("N"));
        var options = new DevServerOptions
        {
            DataFolder = Path.Combine(Root, "data"),
            ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"),
            TimeProvider = new StandingTime(Now),
        };
        Host = Task.Run(() => DevServerHost.StartAsync(options)).GetAwaiter().GetResult();
        Http = new HttpClient(CertificatePin.CreateHttpHandler(Host.CertificateThumbprint)) { BaseAddress = Host.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
    }

    public string Root { get; }

    public DevServerHost Host { get; }

    public HttpClient Http { get; }

    /// <summary>Posts a body byte for byte (also bytes that are not UTF-8) with the client's headers.</summary>
    public (int Status, string Body) Post(string path, byte[] body, string? token = null) => Task.Run(async () =>
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        request.Headers.Add("X-Application-Version", Version);
        request.Headers.Add("X-Application-Platform", "un");
        using var response = await Http.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }).GetAwaiter().GetResult();

    public (int Status, string Body) Post(string path, string body, string? token = null) => Post(path, Encoding.UTF8.GetBytes(body), token);

    /// <summary>A new player: the answers of the account's creation, the token's issue and the session's start, and the token.</summary>
    public Player NewPlayer()
    {
        var secret = Guid.NewGuid().ToString("D");
        var metadata = JsonSerializer.Serialize(Orv.WebService.Tests.Support.TestMetadata.Create(), ApiGateway.Api.ApiJson.SerializerOptions);
        var created = Post("/rpc/account/createAccount", "{\"secret\":\"" + secret + "\",\"metadata\":" + metadata + "}").Body;
        var issued = Post("/rpc/auth/issueAccessToken", "{\"secret\":\"" + secret + "\"}").Body;
        var token = JsonDocument.Parse(issued).RootElement.GetProperty("value").GetProperty("accessToken").GetString()!;
        var session = Post("/rpc/session/initSession", "{\"branch\":\"trunk\"}", token).Body;
        var userId = JsonDocument.Parse(session).RootElement.GetProperty("value").GetProperty("userId").GetGuid();
        return new Player(secret, token, userId, created, issued, session);
    }

    public void Dispose()
    {
        Http.Dispose();
        Task.Run(async () => await Host.DisposeAsync()).GetAwaiter().GetResult();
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

    private sealed class StandingTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}

/// <summary>A player of the fuzz server with the gateway's answers of its start.</summary>
public sealed record Player(string Secret, string Token, Guid UserId, string CreateAnswer, string IssueAnswer, string SessionAnswer);
