using Orv.Commons.Configs;

namespace Orv.DialogueSystem.Abstractions;

/// <summary>The screen side a speaker's portrait stands on.</summary>
public enum SideDialogue
{
    Right = 0,
    Left = 1,
}

/// <summary>A speaker's mood; kept with the portraits, read by nothing in the dialogue flow.</summary>
public enum Emotion
{
    Neutral = 0,
    Happy = 1,
    Sad = 2,
    Angry = 3,
}

/// <summary>One row of "dialogueActor": a speaker.</summary>
public sealed record DialogueActorConfigModel(int id, string? label, string? name, string? iconPersonName);

/// <summary>One row of "dialogue": a line of a dialogue, shown in ascending <c>line</c> order.</summary>
public sealed record DialogueLineConfigModel(int id, string? label, string? actor, int line, string? en, string? dialogueId, string? effect, string? picture);

/// <summary>The dialogue tables.</summary>
public static class DialogueTables
{
    public const string ActorsKey = "dialogueActor";
    public const string LinesKey = "dialogue";

    public static readonly ConfigTable<long, DialogueActorConfigModel> Actors = new ConfigTable<long, DialogueActorConfigModel>(ActorsKey)
        .Required("label", r => r.label);

    public static readonly ConfigTable<long, DialogueLineConfigModel> Lines = new ConfigTable<long, DialogueLineConfigModel>(LinesKey)
        .Required("dialogueId", r => r.dialogueId)
        .Required("actor", r => r.actor);

    public static IReadOnlyList<IConfigTable> All { get; } = [Actors, Lines];
}
