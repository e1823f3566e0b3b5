/*
 * Gives the quest configuration its row types and declares, table by table, the checks for loaded
 * rows. The records are plain data filled from JSON and refer to one another by id: a quest names
 * its chain, while chapters, daily packs, offers and hero rows hold chain ids. Each table in
 * QuestTables pairs a row type with a table name and is keyed by long, and All gathers them for
 * code that treats them alike. List and text properties are nullable because JSON may leave them
 * out, so a reader has to allow for null where no check demands the value.
 */
using System.Text.Json.Serialization;
using Orv.Commons.Configs;
using Orv.RequirementSystem.Abstractions;
using RewardValue = Orv.Reward.Model.Reward;

namespace Orv.QuestSystem.Models;

public sealed record QuestModel
{
    [JsonPropertyName("id")] public int Id { get; init; }
    [JsonPropertyName("chainId")] public int ChainId { get; init; }
    /// <summary>
    /// Position within the chain, counted from 1. A row that omits it keeps the int default 0,
    /// which is below the lower bound declared in the Quests table.
    /// </summary>
    [JsonPropertyName("chainOrder")] public int ChainOrder { get; init; }
    [JsonPropertyName("label")] public string? Label { get; init; }
    [JsonPropertyName("taskLocale")] public string? TaskLocale { get; init; }
    [JsonPropertyName("reward")] public IReadOnlyList<RewardValue>? Reward { get; init; }
    [JsonPropertyName("condition")] public Requirement? Condition { get; init; }
}

public sealed record QuestChainModel
{
    [JsonPropertyName("id")] public int Id { get; init; }
    [JsonPropertyName("label")] public string? Label { get; init; }
    [JsonPropertyName("requirements")] public IReadOnlyList<Requirement>? Requirements { get; init; }
}

public sealed record ChapterModel
{
    [JsonPropertyName("id")] public int Id { get; init; }
    [JsonPropertyName("order")] public int Order { get; init; }
    [JsonPropertyName("label")] public string? Label { get; init; }
    [JsonPropertyName("questChainIds")] public long[]? QuestChainIds { get; init; }
    [JsonPropertyName("reward")] public IReadOnlyList<RewardValue>? Reward { get; init; }
    [JsonPropertyName("imageName")] public string? ImageName { get; init; }
    [JsonPropertyName("imageBannerName")] public string? ImageBannerName { get; init; }
}

public sealed record DailyQuestPackModel
{
    [JsonPropertyName("id")] public long Id { get; init; }
    [JsonPropertyName("label")] public string? Label { get; init; }
    /// <summary>
    /// Optional in the JSON: null and an empty list count the same, as a pack that IsUsablePack
    /// rejects.
    /// </summary>
    [JsonPropertyName("chestQuestChainIds")] public IReadOnlyList<long>? ChestQuestChainIds { get; init; }
    [JsonPropertyName("questChainIds")] public IReadOnlyList<long>? QuestChainIds { get; init; }
}

public sealed record OfferQuestModel
{
    [JsonPropertyName("id")] public long Id { get; init; }
    [JsonPropertyName("questChainIds")] public IReadOnlyList<long>? QuestChainIds { get; init; }
}

public enum OfferQuestPlacement
{
    /// <summary>
    /// Also the value of a row that omits the placement, since 0 is the enum's default.
    /// </summary>
    None = 0,
    TurfMap = 1,
}

public sealed record OfferQuestClientDataModel
{
    [JsonPropertyName("questChain")] public int QuestChain { get; init; }
    [JsonPropertyName("placement")] public OfferQuestPlacement Placement { get; init; }
    [JsonPropertyName("prefab")] public string? Prefab { get; init; }
}

public sealed record HeroQuestsModel
{
    [JsonPropertyName("id")] public long Id { get; init; }
    [JsonPropertyName("heroId")] public long HeroId { get; init; }
    [JsonPropertyName("storyQuestChainId")] public long StoryQuestChainId { get; init; }
}

/// <summary>The seven quest tables and their load checks.</summary>
public static class QuestTables
{
    /// <summary>
    /// ChainId is an int while chains are keyed by long, so it is widened to long? to be matched as
    /// a questChain key; chainId 7 is looked up as 7L.
    /// </summary>
    public static readonly ConfigTable<long, QuestModel> Quests = new ConfigTable<long, QuestModel>("quest")
        .Required("reward", r => r.Reward)
        .Required("condition", r => r.Condition)
        .Range("chainOrder", r => r.ChainOrder, 1)
        .Reference("chainId", "questChain", r => (long?)r.ChainId, "quest chain");

    public static readonly ConfigTable<long, QuestChainModel> Chains = new ConfigTable<long, QuestChainModel>("questChain")
        .Required("requirements", r => r.Requirements);

    public static readonly ConfigTable<long, ChapterModel> Chapters = new ConfigTable<long, ChapterModel>("chapter")
        .Required("questChainIds", r => r.QuestChainIds)
        .Required("reward", r => r.Reward)
        .References("questChainIds", "questChain", r => r.QuestChainIds, "quest chain");

    /// <summary>A pack without chest chains is logged and skipped (its points milestones would have nothing to read).</summary>
    public static readonly ConfigTable<long, DailyQuestPackModel> DailyPacks = new ConfigTable<long, DailyQuestPackModel>("dailyQuestPack")
        .Required("questChainIds", r => r.QuestChainIds)
        .References("questChainIds", "questChain", r => r.QuestChainIds, "quest chain")
        .References("chestQuestChainIds", "questChain", r => r.ChestQuestChainIds, "quest chain")
        .Check(c =>
        {
            // Null fails this pattern just as a count of 0 does. The lambda only reports;
            // IsUsablePack repeats the same test for code that chooses packs, so change both
            // together or the log and the choice will disagree.
            if (c.Record.ChestQuestChainIds is not { Count: > 0 }) c.Warn("chestQuestChainIds", "is empty; the pack is skipped");
        });

    public static readonly ConfigTable<long, OfferQuestModel> OfferQuests = new ConfigTable<long, OfferQuestModel>("offerQuest")
        .Required("questChainIds", r => r.QuestChainIds);

    public static readonly ConfigTable<long, OfferQuestClientDataModel> OfferQuestClientData =
        new ConfigTable<long, OfferQuestClientDataModel>("offerQuestClientData");

    public static readonly ConfigTable<long, HeroQuestsModel> HeroQuests = new ConfigTable<long, HeroQuestsModel>("heroQuests");

    /// <summary>
    /// Must stay below the table fields: static initialisers run in textual order, so a list built
    /// above them would capture nulls. A new table has to be added here too, or code that walks
    /// this list misses it.
    /// </summary>
    public static IReadOnlyList<IConfigTable> All { get; } =
        [Chains, Quests, Chapters, DailyPacks, OfferQuests, OfferQuestClientData, HeroQuests];

    /// <summary>True when a daily pack can be used: it has chest chains whose points milestones carry the daily points.</summary>
    public static bool IsUsablePack(DailyQuestPackModel pack) => pack.ChestQuestChainIds is { Count: > 0 };
}
