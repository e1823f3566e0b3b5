using System.Text.Json;
using ApiGateway.Api;
using ApiGateway.Api.Feature;
using StateFusion.View.Rpc;
using User.View;

namespace Orv.DevServer.Tests.Features;

public sealed class TutorialFeatureTests
{
    [Fact]
    public async Task Step_statuses_are_stored_only_for_steps_of_the_script_and_a_finished_step_stays_finished()
    {
        await using var server = await TestServer.StartAsync(options =>
        {
            var folder = Path.Combine(options.ContentFolder, "Tutorials");
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "tutorial.json"),
                """{"scenarios":[{"id":1,"entryStepId":"a","steps":[{"id":"a","nextStepId":"b","actions":"log:x"},{"id":"b","actions":"log:y"}]}]}""");
        });
        var (token, _) = await server.LoginAsync();
        RpcRequest Call(string name, object args) => new(Guid.NewGuid(), TutorialRpc.FeatureName, name, args);

        var batch = await server.BatchAsync(token,
            Call(TutorialRpc.StartTutorial, new StartTutorialArgs("a")),
            Call(TutorialRpc.CompleteTutorial, new CompleteTutorialArgs("a", false)),
            Call(TutorialRpc.StartTutorial, new StartTutorialArgs("a")),
            Call(TutorialRpc.CompleteTutorial, new CompleteTutorialArgs("b", true)),
            Call(TutorialRpc.StartTutorial, new StartTutorialArgs("nope")),
            Call(TutorialRpc.CompleteTutorial, new CompleteTutorialArgs("", false)),
            TestServer.GetState());

        Assert.True(batch.IsSuccess);
        var results = batch.Value.Responses.Select(r => r.Result._error?.Code).ToList();
        Assert.Equal([null, null, null, null, "unknownTutorialStep", "unknownTutorialStep", null], results);
        var state = batch.Value.Responses[^1].Result.Value.Deserialize<GetStateResponse>(ApiJson.SerializerOptions)!;
        Assert.Equal([new TutorialView("a", TutorialStatus.Completed), new TutorialView("b", TutorialStatus.Skipped)], state.Tutorials);
    }
}
