/*
 * Names the tutorial calls, which belong to the "user" feature, and defines their arguments, error
 * codes and the saved status of a tutorial.
 */
using Commons.Json.Converter;

namespace User.View;

public static class TutorialRpc
{
    public const string FeatureName = "user";
    public const string StartTutorial = "startTutorial";
    public const string CompleteTutorial = "completeTutorial";
}

/// <summary>
/// Zero is InProgress here, not Unknown, so a status left at its default value reads as a tutorial
/// in progress.
/// </summary>
public enum TutorialStatus
{
    InProgress = 0,
    Skipped = 1,
    Completed = 2,
    [JsonEnumDefaultValue] Unknown = 3,
}

public enum TutorialRpcError
{
    [JsonEnumDefaultValue] InternalError = 0,
    ValidationError = 1,
}

public record StartTutorialArgs(string? TutorialId);

public record CompleteTutorialArgs(string? TutorialId, bool Skipped);

public record TutorialView(string? TutorialId, TutorialStatus Status);
