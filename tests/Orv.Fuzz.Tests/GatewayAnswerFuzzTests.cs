using Xunit.Abstractions;
using System.Net;
using System.Net.Http;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using ApiGateway.Api.Feature;
using Orv.WebService.Abstractions;
using Orv.WebService.Runtime;
using Orv.WebService.Tests.Support;
using User.View;

namespace Orv.Fuzz.Tests;

/// <summary>
/// Damaged gateway answers reach the client's connection as the server's answers do (through its HTTP client, its
/// retries, the batcher and the state's reading): the account's creation, the token's issue, the session's start, the
/// state's batch, a command's batch and the broker credential's renewal. Each ends in the start-up step's failure with the connection's own error, in
/// the connection-lost error of a running session, or is read; none stalls or fails with another kind of error.
/// </summary>
public sealed class GatewayAnswerFuzzTests(ITestOutputHelper output)
{
    private const int Count = 10_000;

    /// <summary>Stands for the operation id of the call an answer is given to; the fake gateway puts the real one in.</summary>
    private const string Placeholder = "0f0f0f0f-0000-4000-8000-00000000f00d";

    private enum Answer
    {
        CreateAccount,
        IssueToken,
        InitSession,
        StateBatch,
        CommandBatch,
        BrokerRefresh,
    }

    private static readonly GameServerSettings Settings = new()
    {
        BaseAddress = new Uri("https://gateway.test/"),
        ApplicationVersion = FuzzServer.Version,
        RequestTimeout = TimeSpan.FromSeconds(5),
        StateLoadTimeout = TimeSpan.FromSeconds(10),
    };

    [Fact]
    public void Damaged_gateway_answers_end_in_the_connections_own_error_and_never_in_another_failure()
    {
        var answers = RealAnswers();
        using var loop = new WebHost();
        // Whole seconds per frame: the connection's pauses between attempts pass in a few frames.
        loop.Host.FrameDelta = TimeSpan.FromSeconds(0.25);
        var worldErrors = new List<Exception>();
        loop.World.Error += (e, _) => worldErrors.Add(e);

        var tally = new FuzzTally();
        foreach (var (which, input) in Mutator.Many(answers, firstSeed: 574_000, Count))
        {
            var outcome = Play(loop, (Answer)which, answers, input.Bytes, out var fault);
            if (worldErrors.Count > 0)
            {
                fault ??= "the frame loop caught " + worldErrors[0].GetType().Name + ": " + worldErrors[0].Message;
                worldErrors.Clear();
            }
            if (fault != null) tally.Fault(input, (Answer)which + ": " + fault);
            else tally.Count((Answer)which + " " + outcome);
        }

        output.WriteLine(tally.Summary());
        Assert.True(tally.Faults.Count == 0, tally.Summary());
        foreach (var answer in Enum.GetValues<Answer>())
            Assert.True(tally.Outcomes.Keys.Count(k => k.StartsWith(answer + " ", StringComparison.Ordinal) && !k.EndsWith(" read", StringComparison.Ordinal)) > 0, tally.Summary());
    }

    /// <summary>The start-up against a gateway whose one answer is damaged, then a command when that answer is the command's.</summary>
    private static string Play(WebHost loop, Answer damaged, IReadOnlyList<string> answers, byte[] bytes, out string? fault)
    {
        fault = null;
        var http = new FakeHttp((request, _) => Task.FromResult(Respond(request, damaged, answers, bytes)));
        var credentials = new MemoryCredentialStore();
        var store = new MemorySettingsStore();
        store.SetString(GameServer.APP_VERSION_KEY, "1.0");
        if (damaged == Answer.IssueToken)
        {
            // A stored account whose token has run out: the start-up asks for a new one.
            credentials.DeviceId = "3f2504e0-4f89-11d3-9a0c-0305e82c3301";
            credentials.AccessToken = TestTokens.Make(new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        }
        var presenter = new Presenter();
        var game = new GameServer(Settings, new GameServerServices(new HttpClient(http), loop, new ListLog(), store, credentials,
            new DeviceIdentity(credentials, store), TestMetadata.Create) { ConnectionLost = presenter });

        string outcome;
        try
        {
            Run(loop, () => game.ConnectServer(null));
            Run(loop, () => game.AccountLogin(null));
            Run(loop, () => game.InitSavesDataFromServer(null));
            game.CompleteInitializeServer();
            if (damaged == Answer.CommandBatch)
            {
                loop.OnMain(() =>
                {
                    game.SendRequest(new RpcRequest(Guid.NewGuid(), TutorialRpc.FeatureName, TutorialRpc.StartTutorial, new StartTutorialArgs("fs_consent")), loop.UtcNow);
                    game.SendAllRequestsImmediately();
                });
                loop.RunUntil(() => presenter.Shown.Count > 0 || game.RequestManager?.HasPendingRequests() == false, StallFrames, Stalled);
            }
            if (damaged == Answer.BrokerRefresh)
            {
                // The broker's credential renewed in a running session: a fresh one, none (refused), or the session ends.
                try
                {
                    Run(loop, game.RefreshBrokerCredential);
                }
                catch (WebServiceException) when (presenter.Shown.Count > 0)
                {
                }
            }
            outcome = presenter.Shown.Count > 0 ? "connection lost" : "read";
        }
        catch (WebServiceException)
        {
            outcome = "start-up step failed";
        }
        catch (TimeoutException e)
        {
            fault = e.Message;
            return "stalled";
        }
        catch (Exception e)
        {
            fault = "the start-up step failed with " + e.GetType().Name + ": " + e.Message;
            return "fault";
        }

        try
        {
            Run(loop, game.StopGameServer);
        }
        catch (Exception e) when (e is WebServiceException)
        {
            // The last batch of a broken session fails as the connection's own error.
        }
        catch (Exception e)
        {
            fault = "the stop failed with " + e.GetType().Name + ": " + e.Message;
        }
        foreach (var error in presenter.Shown)
        {
            if (error.Exception is not (null or WebServiceException or JsonException))
                fault ??= "the connection-lost error carries " + error.Exception.GetType().Name + ": " + error.Exception.Message;
        }
        return outcome;
    }

    private static HttpResponseMessage Respond(RecordedRequest request, Answer damaged, IReadOnlyList<string> answers, byte[] bytes)
    {
        var kind = request.Uri.AbsolutePath switch
        {
            NetworkCore.Rpc.CreateAccountUrl => Answer.CreateAccount,
            NetworkCore.Rpc.IssueAccessTokenUrl => Answer.IssueToken,
            NetworkCore.Rpc.InitSessionUrl => Answer.InitSession,
            NetworkCore.Rpc.RpcBatchUrl when request.Body?.Contains("\"getState\"", StringComparison.Ordinal) == true => Answer.StateBatch,
            NetworkCore.Rpc.RpcBatchUrl => Answer.CommandBatch,
            NetworkCore.Rpc.RefreshBrokerTokenUrl => Answer.BrokerRefresh,
            _ => (Answer?)null,
        };
        if (kind is not { } answer) return new HttpResponseMessage(HttpStatusCode.NotFound);
        var body = answer == damaged ? bytes : Encoding.UTF8.GetBytes(answers[(int)answer]);
        if (answer is Answer.StateBatch or Answer.CommandBatch) body = WithOperationId(body, request.Body!);
        return new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(body) };
    }

    /// <summary>The answer with the operation id of the batch's first call in place of the placeholder.</summary>
    private static byte[] WithOperationId(byte[] answer, string requestBody)
    {
        using var request = JsonDocument.Parse(requestBody);
        var id = Encoding.UTF8.GetBytes(request.RootElement.GetProperty("requests")[0].GetProperty("operationId").GetString()!);
        var placeholder = Encoding.UTF8.GetBytes(Placeholder);
        var result = (byte[])answer.Clone();
        for (var at = result.AsSpan().IndexOf(placeholder); at >= 0;)
        {
            id.CopyTo(result, at);
            var next = result.AsSpan(at + id.Length).IndexOf(placeholder);
            at = next < 0 ? -1 : at + id.Length + next;
        }
        return result;
    }

    /// <summary>The development server's own answers to a new player's start, its state and a command.</summary>
    private static List<string> RealAnswers()
    {
        using var server = new FuzzServer();
        var player = server.NewPlayer();
        string Batch(string feature, string name, string arguments) => server.Post("/rpc/batch",
            "{\"timestamp\":\"" + FuzzServer.Now.UtcDateTime.ToString("O") + "\",\"requests\":[{\"operationId\":\"" + Placeholder
            + "\",\"feature\":\"" + feature + "\",\"name\":\"" + name + "\",\"arguments\":" + arguments + "}]}", player.Token).Body;
        var state = Batch("state-fusion", "getState", "{}");
        var command = Batch(TutorialRpc.FeatureName, TutorialRpc.StartTutorial, "{\"tutorialId\":\"fs_consent\"}");
        var sessionId = JsonDocument.Parse(player.SessionAnswer).RootElement.GetProperty("value").GetProperty("sessionId").GetString();
        var broker = server.Post(NetworkCore.Rpc.RefreshBrokerTokenUrl, "{\"sessionId\":\"" + sessionId + "\"}", player.Token).Body;
        List<string> answers = [player.CreateAnswer, player.IssueAnswer, player.SessionAnswer, state, command, broker];
        foreach (var answer in answers) Assert.Contains("\"value\"", answer);
        var guids = new Dictionary<string, string>(StringComparer.Ordinal) { [Placeholder] = Placeholder };
        return answers.Select(a => Steady(a, guids)).ToList();
    }

    /// <summary>
    /// The answer with what differs from one server to the next made the same (ids, tokens, the port, the random seed),
    /// so that a seed makes the same input on every run.
    /// </summary>
    private static string Steady(string answer, Dictionary<string, string> guids)
    {
        var token = TestTokens.Make(new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        answer = Regex.Replace(answer, "eyJ[A-Za-z0-9_-]+\\.[A-Za-z0-9_-]+\\.[A-Za-z0-9_-]+", token);
        answer = Regex.Replace(answer, "\"(accessToken|password)\":\"[^\"]*\"", m => "\"" + m.Groups[1].Value + "\":\"" + token + "\"");
        answer = Regex.Replace(answer, "[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}", m =>
        {
            if (!guids.TryGetValue(m.Value, out var steady)) guids[m.Value] = steady = new Guid(guids.Count, 7, 7, 1, 2, 3, 4, 5, 6, 7, 8).ToString("D");
            return steady;
        });
        answer = Regex.Replace(answer, "127\\.0\\.0\\.1:[0-9]+", "127.0.0.1:5443");
        return Regex.Replace(answer, "\"currentSeed\":-?[0-9]+", "\"currentSeed\":5702377461404591839");
    }

    private static void Run(WebHost loop, Func<Task> body)
    {
        var task = loop.Host.Run(body);
        loop.RunUntil(() => task.IsCompleted, StallFrames, Stalled);
        task.GetAwaiter().GetResult();
    }

    /// <summary>Frames (1,000 s of game time) after which a run that has not finished counts as stalled.</summary>
    private const int StallFrames = 4_000;

    private static string Stalled() => "stalled for 4,000 frames (1,000 s of game time)";

    private sealed class Presenter : IConnectionLostPresenter
    {
        public List<ServerError> Shown { get; } = new();

        public void Show(ServerError error) => Shown.Add(error);
    }
}
