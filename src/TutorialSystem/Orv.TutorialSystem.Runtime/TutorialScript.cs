using System.Globalization;
using System.Text.Json;
using ApiGateway.Api;
using Orv.ActionSystem.Abstractions;
using Orv.ActionSystem.Runtime;
using Orv.ActionSystem.Runtime.Actions;
using Orv.TutorialSystem.Abstractions;

namespace Orv.TutorialSystem.Runtime;

/// <summary>
/// Reads and checks the packaged tutorial script: scenarios with distinct ids, each with steps whose ids are unique
/// in the script, an entry step and next steps that are steps of the scenario, and action texts whose keys belong to
/// the tutorial language, with the hand's hints written as localization keys ("UI_" and letters, digits, '_'). A
/// problem names the scenario, the step and the field; a scenario with a problem is left out.
/// </summary>
public static class TutorialScript
{
    /// <summary>The script with the scenarios that passed, or null when the text cannot be read at all.</summary>
    public static TutorialListModel? Read(string? text, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        if (string.IsNullOrWhiteSpace(text))
        {
            problems.Add("the script is empty");
            return null;
        }
        TutorialListModel? list;
        try
        {
            list = JsonSerializer.Deserialize<TutorialListModel>(text, ApiJson.SerializerOptions);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            problems.Add("the script cannot be read: " + e.Message);
            return null;
        }
        if (list?.scenarios == null)
        {
            problems.Add("the script has no \"scenarios\"");
            return null;
        }
        var scenarioIds = new HashSet<int>();
        var stepIds = new HashSet<string>(StringComparer.Ordinal);
        var passed = new List<TutorialModel>();
        foreach (var scenario in list.scenarios)
        {
            if (scenario == null)
            {
                problems.Add("a scenario is null");
                continue;
            }
            var before = problems.Count;
            Check(scenario, scenarioIds, stepIds, problems);
            if (problems.Count == before) passed.Add(scenario);
        }
        return list with { scenarios = passed };
    }

    private static void Check(TutorialModel scenario, HashSet<int> scenarioIds, HashSet<string> stepIds, List<string> problems)
    {
        var where = "scenario " + scenario.id.ToString(CultureInfo.InvariantCulture);
        if (!scenarioIds.Add(scenario.id)) problems.Add(where + ": the id is repeated");
        if (scenario.steps is not { Count: > 0 } steps)
        {
            problems.Add(where + ": has no steps");
            return;
        }
        var own = new HashSet<string>(StringComparer.Ordinal);
        foreach (var step in steps)
        {
            if (string.IsNullOrEmpty(step?.id)) problems.Add(where + ": a step has no id");
            else own.Add(step.id);
        }
        if (string.IsNullOrEmpty(scenario.entryStepId)) problems.Add(where + ": has no entryStepId");
        else if (!own.Contains(scenario.entryStepId)) problems.Add(where + ": entryStepId '" + scenario.entryStepId + "' is not a step of the scenario");
        foreach (var step in steps)
        {
            if (string.IsNullOrEmpty(step?.id)) continue;
            var at = where + ": step '" + step.id + "'";
            if (!stepIds.Add(step.id)) problems.Add(at + ": the id is repeated in the script");
            if (!string.IsNullOrEmpty(step.nextStepId) && !own.Contains(step.nextStepId))
                problems.Add(at + ": nextStepId '" + step.nextStepId + "' is not a step of the scenario");
            CheckActions(at + ": actions", step.actions, problems);
            CheckActions(at + ": skipActions", step.skipActions, problems);
        }
    }

    private static void CheckActions(string where, string? script, List<string> problems)
    {
        foreach (var action in Actions(script))
        {
            if (!ActionFactory.TryParse(action, out var key, out var parameters) || !QuestActionFactory.Keys.Contains(key))
                problems.Add(where + ": '" + action + "' is not an action of the tutorial language");
            else if (Navigation.HintKey(key, parameters) is { } hint && !IsLocalizationKey(hint))
                problems.Add(where + ": '" + action + "': the hint '" + hint + "' is not a localization key");
        }
    }

    /// <summary>The action texts of a step's script, spaces removed, empty ones left out.</summary>
    private static IEnumerable<string> Actions(string? script) =>
        (script ?? string.Empty).Replace(" ", string.Empty, StringComparison.Ordinal).Split(ActionQueue.ActionsDelimiter).Where(a => a.Length > 0);

    private const string HintKeyPrefix = "UI_";

    private static bool IsLocalizationKey(string text) =>
        text.StartsWith(HintKeyPrefix, StringComparison.Ordinal) && text.Length > HintKeyPrefix.Length && text.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    /// <summary>The localization keys of the hints the script's actions give the pointing hand, each once.</summary>
    public static IReadOnlyList<string> HintKeys(TutorialListModel list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var keys = new List<string>();
        foreach (var step in (list.scenarios ?? []).SelectMany(s => s?.steps ?? []))
            foreach (var action in Actions(step?.actions).Concat(Actions(step?.skipActions)))
                if (ActionFactory.TryParse(action, out var key, out var parameters) && Navigation.HintKey(key, parameters) is { } hint && !keys.Contains(hint))
                    keys.Add(hint);
        return keys;
    }
}
