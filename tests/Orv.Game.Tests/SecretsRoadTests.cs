using Orv.Engine;
using Orv.Game.Drivers.Bot;
using Orv.Game.Tests.Support;
using Orv.WebService.Abstractions;
using Orv.WebService.Runtime;

namespace Orv.Game.Tests;

/// <summary>
/// After the bot's whole loop (two starts of the game) and a lost server, neither the log nor any file the game wrote
/// (analytics, attribution, crash reports, settings) holds the device secret, the access token, the broker's credential
/// or the server's admin key.
/// </summary>
public sealed class SecretsRoadTests
{
    [Fact]
    public void No_log_line_or_written_file_holds_a_secret_after_the_bots_loop_and_a_lost_server()
    {
        using var rig = new GameRig { WinOpeningAtOnce = false, SkipTutorial = false };
        var output = new StringWriter();
        var runner = new BotRunner(GameBot.RegisterDefaults(new BotSteps(), user => rig.Server.ReadPlayerState(user)), output, output);
        var pointer = new SyntheticInputDevice();
        var secrets = new HashSet<string>(StringComparer.Ordinal);
        void NoteBrokerCredential()
        {
            if (rig.Ready && rig.Context.GetByInterface<IGameServer>()?.InitSessionResponse?.MqttClientData?.AccessToken is { Length: > 0 } broker)
                secrets.Add(broker);
        }
        rig.Host.Devices.Add(pointer);
        rig.Start();
        runner.Attach(rig.World, pointer);
        for (var start = 1; start <= 2 && !runner.Done; start++)
        {
            rig.Pump(() =>
            {
                NoteBrokerCredential();
                return runner.Done || rig.World.IsQuitRequested;
            });
            if (!runner.WantsNextStart) break;
            runner.Detach();
            rig.RestartClient();
            rig.Host.Devices.Add(pointer);
            runner.Attach(rig.World, pointer);
        }
        Assert.True(runner is { Done: true, Failed: false }, output.ToString());

        // A third start, and the server goes away under it: the connection's errors are logged and reported too.
        rig.RestartClient();
        rig.PumpToMap();
        NoteBrokerCredential();
        rig.StopServer();
        rig.OnMain(() =>
        {
            var server = rig.Service<IGameServer>();
            server.SendRequest(new ApiGateway.Api.Feature.RpcRequest(Guid.NewGuid(), "user", "startTutorial", new User.View.StartTutorialArgs("fs_consent")), DateTime.UnixEpoch);
            server.SendAllRequestsImmediately();
        });
        rig.PumpAtMost(() => rig.Screens.ConnectionLostShown, 20_000);
        rig.World.ReportError(new InvalidOperationException("a failure reported while the connection is lost"));
        rig.Host.RunFrame();

        var client = Path.Combine(rig.Root, "client");
        var credentials = new FileCredentialStore(client);
        Assert.NotNull(credentials.DeviceId);
        Assert.NotNull(credentials.AccessToken);
        secrets.Add(credentials.DeviceId!);
        secrets.Add(credentials.AccessToken!);
        // A token cut short in a log still gives its signature away.
        secrets.Add(credentials.AccessToken!.Split('.')[^1]);
        secrets.Add(rig.Server.AdminKey);
        Assert.Contains(secrets, s => s.Length > 0);

        List<string> lines;
        lock (rig.Lines) lines = rig.Lines.Select(l => l.Text).ToList();
        Assert.Contains(lines, l => l.StartsWith("ErrorHandler CustomMessage: ", StringComparison.Ordinal));
        var files = Directory.EnumerateFiles(client, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetFileName(f) != FileCredentialStore.FileName)
            .ToList();
        Assert.Contains(files, f => Path.GetFileName(f) == "crashes.jsonl");
        Assert.Contains(files, f => Path.GetFileName(f) == "events.jsonl");

        var found = new List<string>();
        foreach (var secret in secrets)
        {
            found.AddRange(lines.Where(l => l.Contains(secret, StringComparison.Ordinal)).Select(l => "log: " + l));
            found.AddRange(files.Where(f => File.ReadAllText(f).Contains(secret, StringComparison.Ordinal)).Select(f => "file: " + Path.GetRelativePath(client, f)));
        }
        Assert.Empty(found);
    }
}
