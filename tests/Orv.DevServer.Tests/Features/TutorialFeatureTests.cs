/*
 * Runs the tutorial feature through a test server, from login to batched calls and the state they
 * leave. Each test writes its own tutorial script in the StartAsync callback, then sends its calls
 * in one batch that ends with GetState, so the last response shows the combined effect of the
 * earlier ones. The order of calls in a batch matters, because the tests rely on a step's earlier
 * status.
 */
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

        // Step a is started again after completion, b is skipped without having been started, and
        // the last two tutorial calls name steps the script lacks: an unknown id and an empty one.
        var batch = await server.BatchAsync(token,
            Call(TutorialRpc.StartTutorial, new StartTutorialArgs("a")),
            Call(TutorialRpc.CompleteTutorial, new CompleteTutorialArgs("a", false)),
            Call(TutorialRpc.StartTutorial, new StartTutorialArgs("a")),
            Call(TutorialRpc.CompleteTutorial, new CompleteTutorialArgs("b", true)),
            Call(TutorialRpc.StartTutorial, new StartTutorialArgs("nope")),
            Call(TutorialRpc.CompleteTutorial, new CompleteTutorialArgs("", false)),
            TestServer.GetState());

        // The batch as a whole succeeds although two of its calls fail; errors are reported per
        // call, and GetState after them still answers.
        Assert.True(batch.IsSuccess);
        var results = batch.Value.Responses.Select(r => r.Result._error?.Code).ToList();
        Assert.Equal([null, null, null, null, "unknownTutorialStep", "unknownTutorialStep", null], results);
        var state = batch.Value.Responses[^1].Result.Value.Deserialize<GetStateResponse>(ApiJson.SerializerOptions)!;
        // The second start of a raised no error but did not move it back from Completed, and the
        // refused steps left no entry.
        Assert.Equal([new TutorialView("a", TutorialStatus.Completed), new TutorialView("b", TutorialStatus.Skipped)], state.Tutorials);
    }

    [Fact]
    public async Task A_step_pays_its_reward_from_the_table_once_when_completed_and_nothing_when_skipped()
    {
        await using var server = await TestServer.StartAsync(options =>
        {
            var folder = Path.Combine(options.ContentFolder, "Tutorials");
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "tutorial.json"),
                """{"scenarios":[{"id":1,"entryStepId":"a","steps":[{"id":"a","nextStepId":"b","actions":"log:x"},{"id":"b","nextStepId":"c","actions":"log:y"},{"id":"c","actions":"log:z"}]}]}""");
            // Rewards are keyed by step id and kept apart from the script: a pays 250 material, b
            // would pay 7 premium, and c has no row.
            File.WriteAllText(Path.Combine(options.ContentFolder, "configs", "tutorial.json"),
                """{"a":{"reward":[{"type":"material","id":1,"amount":250}]},"b":{"reward":[{"type":"premium","id":1,"amount":7}]}}""");
            options.ConfigTables = [.. Orv.TutorialSystem.Abstractions.TutorialTables.All];
        });
        var (token, _) = await server.LoginAsync();
        RpcRequest Call(string name, object args) => new(Guid.NewGuid(), TutorialRpc.FeatureName, name, args);
        // An item the player does not hold counts as 0, so the comparison also works when the
        // inventory or the item is absent.
        static long Quantity(GetStateResponse s, string type) => s.Inventory?.Items?.FirstOrDefault(i => i.Type == type && i.Id == 1)?.Quantity ?? 0;
        // Read before the steps run because a new player may already hold these items; the test
        // checks the difference, not fixed totals.
        var before = (await server.BatchAsync(token, TestServer.GetState())).Value.Responses[0].Result.Value.Deserialize<GetStateResponse>(ApiJson.SerializerOptions)!;

        var batch = await server.BatchAsync(token,
            Call(TutorialRpc.StartTutorial, new StartTutorialArgs("a")),
            Call(TutorialRpc.CompleteTutorial, new CompleteTutorialArgs("a", false)),
            // Completed already: not paid again.
            Call(TutorialRpc.CompleteTutorial, new CompleteTutorialArgs("a", false)),
            // Skipped: nothing, and a skipped step completed later is finished already.
            Call(TutorialRpc.CompleteTutorial, new CompleteTutorialArgs("b", true)),
            Call(TutorialRpc.CompleteTutorial, new CompleteTutorialArgs("b", false)),
            // A step without a reward row pays nothing.
            Call(TutorialRpc.CompleteTutorial, new CompleteTutorialArgs("c", false)),
            TestServer.GetState());

        // Completing a finished step or one without a reward is no error, so only the quantities
        // below can show whether something was paid twice.
        Assert.Equal([null, null, null, null, null, null, null], batch.Value.Responses.Select(r => r.Result._error?.Code));
        var after = batch.Value.Responses[^1].Result.Value.Deserialize<GetStateResponse>(ApiJson.SerializerOptions)!;
        // Material grows by 250 once, not 500. Premium stays the same, as b was skipped first and
        // completing it later does not bring its 7.
        Assert.Equal((Quantity(before, "material") + 250, Quantity(before, "premium")), (Quantity(after, "material"), Quantity(after, "premium")));
    }
}
