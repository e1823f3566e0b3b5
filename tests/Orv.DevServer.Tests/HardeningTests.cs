using System.Net;
using System.Text;
using System.Text.Json;
using ApiGateway.Api;
using ApiGateway.Api.Common;
using ApiGateway.Api.Feature;
using ApiGateway.Api.Session;
using StateFusion.View.Rpc;

namespace Orv.DevServer.Tests;

public sealed class HardeningTests
{
    [Fact]
    public async Task A_reused_operation_id_on_a_different_call_is_refused_and_not_run()
    {
        await using var server = await TestServer.StartAsync();
        var runs = 0;
        server.Host.Features.Register("counter", "bump", _ =>
        {
            runs++;
            return FeatureResult.Success(JsonSerializer.SerializeToElement(new { runs }));
        });
        var (token, session) = await server.LoginAsync();
        var bump = new RpcRequest(Guid.NewGuid(), "counter", "bump", JsonSerializer.SerializeToElement(new { by = 1 }));
        await server.BatchAsync(token, bump);

        var reusedByGetState = TestServer.GetState() with { OperationId = bump.OperationId };
        var otherArguments = bump with { Arguments = JsonSerializer.SerializeToElement(new { by = 2 }) };
        var answers = new[] { await server.BatchAsync(token, reusedByGetState), await server.BatchAsync(token, otherArguments) };

        foreach (var answer in answers)
        {
            var result = Assert.Single(answer.Value.Responses).Result;
            Assert.False(result.IsSuccess);
            Assert.Equal("operationIdConflict", result.Error.Code);
        }
        Assert.Equal(1, runs);
        Assert.Single(server.Host.ReadJournal(session.UserId));
    }

    [Fact]
    public async Task Configuration_addresses_use_the_servers_own_address_whatever_the_host_header()
    {
        await using var server = await TestServer.StartAsync();
        var secret = Guid.NewGuid().ToString("D");
        var token = await server.CreateAccountAsync(secret);
        using var request = new HttpRequestMessage(HttpMethod.Post, "/rpc/session/initSession")
        {
            Content = new StringContent("""{"branch":"trunk"}""", Encoding.UTF8, "application/json"),
        };
        request.Headers.Host = "evil.example";
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        request.Headers.Add("X-Application-Version", TestServer.Version);
        request.Headers.Add("X-Application-Platform", TestServer.Platform);
        using var response = await server.Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        var session = JsonSerializer.Deserialize<ApiResult<ApiGatewayError, InitSessionResponse>>(text, ApiJson.SerializerOptions)!;

        Assert.True(session.IsSuccess, text);
        Assert.DoesNotContain("evil.example", text);
        var archive = session.Value.ConfigIndex.ConfigArchive!.Url;
        Assert.Equal(server.Host.BaseAddress.Authority, archive.Authority);
    }

    [Fact]
    public async Task The_data_folder_and_the_database_files_are_the_owners_alone()
    {
        if (OperatingSystem.IsWindows()) return;
        await using var server = await TestServer.StartAsync();
        await server.LoginAsync();
        const UnixFileMode group = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute;
        const UnixFileMode other = UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(server.Host.DataFolder) & (group | other));
        foreach (var file in Directory.GetFiles(server.Host.DataFolder, "devserver.db*"))
        {
            Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(file) & (group | other));
        }
        Assert.Contains(Directory.GetFiles(server.Host.DataFolder), f => f.EndsWith("devserver.db-wal", StringComparison.Ordinal));
    }
}
