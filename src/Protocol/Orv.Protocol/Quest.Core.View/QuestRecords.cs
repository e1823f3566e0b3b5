/*
 * Names the quest calls and defines their arguments and the quest state they return. Regular and
 * daily quests share QuestView, whose Data stays raw JSON.
 */
using System.Text;
using System.Text.Json;
using Commons.Json.Converter;

namespace Quest.Core.View.Rpc;

public static class QuestRpc
{
    public const string FeatureName = "quest";
    public const string GetQuests = "getQuests";
    public const string GetDailyQuests = "getDailyQuests";
    public const string StartQuest = "startQuest";
    public const string CompleteQuest = "completeQuest";
}

/// <summary>State of a quest: not started, started, done.</summary>
public enum QuestStateView
{
    [JsonEnumDefaultValue] Unknown = 0,
    InProgress = 1,
    Completed = 2,
}

public record QuestView(long Id, QuestStateView State, long Progress, JsonElement? Data, long? CompletionCount)
{
    /// <summary>
    /// Replaces the record's generated member printing, which ToString calls, so that Data appears
    /// as its exact JSON text. A null Data prints nothing after "Data = ". A member added to the
    /// record must be added here too, or ToString omits it.
    /// </summary>
    protected virtual bool PrintMembers(StringBuilder builder)
    {
        builder.Append("Id = ").Append(Id)
            .Append(", State = ").Append(State)
            .Append(", Progress = ").Append(Progress)
            .Append(", Data = ").Append(Data?.GetRawText())
            .Append(", CompletionCount = ").Append(CompletionCount);
        // True tells the generated ToString that members were written, so it puts a space before
        // the closing brace.
        return true;
    }
}

public record StartQuestArgs(long QuestId);

public record CompleteQuestArgs(long QuestId, long? CompletionCount);

public record GetQuestsResponse(IReadOnlyList<QuestView>? Quests);

public record QuestChainView(long Id);
