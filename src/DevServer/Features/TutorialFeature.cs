using System.Text.Json;
using ApiGateway.Api;
using ApiGateway.Api.Feature;
using Orv.TutorialSystem.Abstractions;
using User.View;

namespace Orv.DevServer.Features;

/// <summary>
/// "user"/"startTutorial" and "completeTutorial": the step must be one of the tutorial script's steps; its status is
/// stored in the player's state (a started step is in progress, a completed step completed or skipped, and a
/// finished step is not put back in progress), so the next login resumes the tutorial where the player left it.
/// A step that completes (not skipped) for the first time pays its reward from the "tutorial" table.
/// </summary>
internal static class TutorialFeature
{
    public const string UnknownStep = "unknownTutorialStep";

    public static void Register(FeatureHandlers handlers, string contentFolder)
    {
        var steps = new Lazy<HashSet<string>?>(() => LoadSteps(contentFolder), LazyThreadSafetyMode.ExecutionAndPublication);
        handlers.Register(TutorialRpc.FeatureName, TutorialRpc.StartTutorial, call =>
        {
            var args = call.ReadArguments<StartTutorialArgs>();
            if (!Known(steps.Value, args?.TutorialId)) return FeatureResult.Failure(UnknownStep);
            return Apply(call, args!.TutorialId!, TutorialStatus.InProgress);
        });
        handlers.Register(TutorialRpc.FeatureName, TutorialRpc.CompleteTutorial, call =>
        {
            var args = call.ReadArguments<CompleteTutorialArgs>();
            if (!Known(steps.Value, args?.TutorialId)) return FeatureResult.Failure(UnknownStep);
            return Apply(call, args!.TutorialId!, args.Skipped ? TutorialStatus.Skipped : TutorialStatus.Completed);
        });
    }

    private static bool Known(HashSet<string>? steps, string? id) =>
        !string.IsNullOrEmpty(id) && (steps == null || steps.Contains(id));

    private static FeatureResult Apply(FeatureCall call, string stepId, TutorialStatus status)
    {
        var state = call.State.Read();
        var list = (state.Tutorials ?? []).Where(t => t is not null).ToList();
        var index = list.FindIndex(t => t.TutorialId == stepId);
        var finished = index >= 0 && list[index].Status is TutorialStatus.Completed or TutorialStatus.Skipped;
        if (status == TutorialStatus.InProgress && finished) return FeatureResult.Success();
        if (index >= 0) list[index] = new TutorialView(stepId, status);
        else list.Add(new TutorialView(stepId, status));
        state = state with { Tutorials = list };
        // The step's reward is paid once, when the player completes it; a skipped step pays nothing.
        if (status == TutorialStatus.Completed && !finished
            && MissionsFeature.Rows(call, TutorialTables.Steps).TryGetValue(stepId, out var step) && step.Reward is { Count: > 0 } reward)
            state = MissionsFeature.Pay(call, state, reward);
        call.State.Replace(state);
        return FeatureResult.Success();
    }

    /// <summary>The step ids of the packaged tutorial script, or null when the server has no script to check against.</summary>
    private static HashSet<string>? LoadSteps(string contentFolder)
    {
        var path = Path.Combine(contentFolder, "Tutorials", "tutorial.json");
        if (!File.Exists(path)) return null;
        var list = JsonSerializer.Deserialize<TutorialListModel>(File.ReadAllText(path), ApiJson.SerializerOptions);
        return list?.scenarios?.SelectMany(s => s.steps ?? []).Select(s => s.id).ToHashSet(StringComparer.Ordinal);
    }
}
