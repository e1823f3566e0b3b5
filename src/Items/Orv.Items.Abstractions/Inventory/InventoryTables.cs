using System.Text.Json.Serialization;
using Orv.Commons.Configs;
using Orv.Reward.Abstractions;
using RewardValue = Orv.Reward.Model.Reward;

namespace Orv.Inventory.Abstractions;

/// <summary>The description of one item: "id", "label", "assetId", "rarityId", "name".</summary>
public record InventoryItemModel
{
    [JsonPropertyName("id")] public int Id { get; init; }
    [JsonPropertyName("label")] public string? Label { get; init; }
    [JsonPropertyName("assetId")] public string? AssetId { get; init; }
    [JsonPropertyName("rarityId")] public int RarityId { get; init; }
    [JsonPropertyName("name")] public string? Name { get; init; }
}

/// <summary>A loot box whose content the player chooses: one of its variants, by zero-based index.</summary>
public sealed record LootBoxChoiceModel : InventoryItemModel
{
    [JsonPropertyName("reward")] public IReadOnlyList<LootBoxChoiceReward>? RewardVariants { get; init; }
}

/// <summary>One variant of a choice box; its first reward is its face in lists.</summary>
public sealed record LootBoxChoiceReward
{
    [JsonPropertyName("rewards")] public IReadOnlyList<RewardValue>? Rewards { get; init; }
}

/// <summary>A loot box whose content is drawn: its chance entries, in drawing order.</summary>
public sealed record LootBoxRandomModel : InventoryItemModel
{
    [JsonPropertyName("reward")] public IReadOnlyList<LootBoxRandomReward>? Reward { get; init; }
}

/// <summary>One chance entry: paid out per opened box with probability <see cref="Chance"/>.</summary>
public sealed record LootBoxRandomReward
{
    [JsonPropertyName("chance")] public float Chance { get; init; }
    [JsonPropertyName("rewardDropTables")] public IReadOnlyList<RewardIdAmount>? RewardDropTables { get; init; }
    [JsonPropertyName("rewards")] public IReadOnlyList<RewardValue>? Rewards { get; init; }
}

/// <summary>A weighted drop table.</summary>
public sealed record RewardDropTableModel
{
    [JsonPropertyName("id")] public int Id { get; init; }
    [JsonPropertyName("reward")] public IReadOnlyList<WeightedRewardModel>? Reward { get; init; }
}

/// <summary>One outcome of a drop table.</summary>
public sealed record WeightedRewardModel
{
    [JsonPropertyName("rewardDropTables")] public IReadOnlyList<RewardIdAmount>? RewardDropTables { get; init; }
    [JsonPropertyName("rewards")] public IReadOnlyList<RewardValue>? Rewards { get; init; }
    [JsonPropertyName("weight")] public int Weight { get; init; }
}

/// <summary>A reference to a drop table (its key in "rewardDropTable") and how many times to draw from it.</summary>
public sealed record RewardIdAmount
{
    [JsonPropertyName("id")] public int Id { get; init; }
    [JsonPropertyName("amount")] public long Amount { get; init; }
}

/// <summary>
/// A combat consumable of the street missions ("lootId", its button's loot id in the mission): carried as the material
/// "materialId" of the inventory, at most "limit" of them taken into one mission; each use spends one on the server.
/// </summary>
public sealed record CombatConsumableModel
{
    [JsonPropertyName("id")] public int Id { get; init; }
    [JsonPropertyName("lootId")] public string? LootId { get; init; }
    [JsonPropertyName("materialId")] public int MaterialId { get; init; }
    [JsonPropertyName("limit")] public int Limit { get; init; }
}

/// <summary>One item type shown on an inventory tab.</summary>
public sealed class InventoryTabClientDataModel
{
    [JsonPropertyName("tabType")] public string? TabType { get; set; }
    [JsonPropertyName("itemType")] public string? ItemType { get; set; }
    [JsonPropertyName("ignoreIds")] public List<int>? IgnoreIds { get; set; }
    [JsonPropertyName("priority")] public int Priority { get; set; }
}

/// <summary>The nine inventory tables, checked at load.</summary>
public static class InventoryTables
{
    public const string InventoryClientDataKey = "inventoryClientData";
    public const string RewardDropTableKey = "rewardDropTable";

    /// <summary>The seven item types, in this order; each is also its table's key and its reward type key.</summary>
    public static readonly IReadOnlyList<string> InventoryTypes =
    [
        RewardTypeName.Material,
        RewardTypeName.Premium,
        RewardTypeName.HeroShard,
        RewardTypeName.HeroShardUniversal,
        RewardTypeName.LootboxChanced,
        RewardTypeName.LootboxChoiced,
        RewardTypeName.QuestItem,
    ];

    public static readonly ConfigTable<int, InventoryItemModel> Material = ItemTable<InventoryItemModel>(RewardTypeName.Material);
    public static readonly ConfigTable<int, InventoryItemModel> Premium = ItemTable<InventoryItemModel>(RewardTypeName.Premium);
    public static readonly ConfigTable<int, InventoryItemModel> HeroShard = ItemTable<InventoryItemModel>(RewardTypeName.HeroShard);
    public static readonly ConfigTable<int, InventoryItemModel> HeroShardUniversal = ItemTable<InventoryItemModel>(RewardTypeName.HeroShardUniversal);
    public static readonly ConfigTable<int, InventoryItemModel> QuestItem = ItemTable<InventoryItemModel>(RewardTypeName.QuestItem);

    public static readonly ConfigTable<int, LootBoxRandomModel> LootboxChanced = ItemTable<LootBoxRandomModel>(RewardTypeName.LootboxChanced)
        .Check(c =>
        {
            if (c.Record.Id != c.Id) c.Fail("id", $"is {c.Record.Id}; a box's content is found by its key, so the two must be equal");
            var entries = c.Record.Reward ?? [];
            for (var i = 0; i < entries.Count; i++)
            {
                var chance = entries[i].Chance;
                if (!(chance >= 0 && chance <= 1)) c.Fail($"reward[{i}].chance", $"is {chance}, out of range 0 to 1");
                DropTableRefs(c, $"reward[{i}].rewardDropTables", entries[i].RewardDropTables);
            }
        });

    public static readonly ConfigTable<int, LootBoxChoiceModel> LootboxChoiced = ItemTable<LootBoxChoiceModel>(RewardTypeName.LootboxChoiced)
        .Check(c =>
        {
            if (c.Record.Id != c.Id) c.Fail("id", $"is {c.Record.Id}; a box's content is found by its key, so the two must be equal");
            var variants = c.Record.RewardVariants ?? [];
            if (variants.Count == 0) c.Fail("reward", "has no variant");
            for (var i = 0; i < variants.Count; i++)
            {
                if (variants[i].Rewards is not { Count: > 0 }) c.Fail($"reward[{i}].rewards", "is empty");
            }
        });

    public static readonly ConfigTable<int, InventoryTabClientDataModel> InventoryClientData =
        new ConfigTable<int, InventoryTabClientDataModel>(InventoryClientDataKey)
            .Required("itemType", r => r.ItemType)
            .Check(c =>
            {
                if (!TryParseTab(c.Record.TabType, out _)) c.Fail("tabType", $"'{c.Record.TabType}' names no tab");
            });

    public static readonly ConfigTable<int, RewardDropTableModel> RewardDropTable =
        new ConfigTable<int, RewardDropTableModel>(RewardDropTableKey)
            .Check(c =>
            {
                var outcomes = c.Record.Reward ?? [];
                if (outcomes.Count == 0) c.Fail("reward", "has no outcome");
                long total = 0;
                for (var i = 0; i < outcomes.Count; i++)
                {
                    if (outcomes[i].Weight < 0) c.Fail($"reward[{i}].weight", "is negative");
                    total += outcomes[i].Weight;
                    DropTableRefs(c, $"reward[{i}].rewardDropTables", outcomes[i].RewardDropTables);
                }
                if (outcomes.Count > 0 && total <= 0) c.Fail("reward", "weights must add up to more than 0");
            });

    public const string CombatConsumableKey = "combatConsumable";

    public static readonly ConfigTable<int, CombatConsumableModel> CombatConsumable =
        new ConfigTable<int, CombatConsumableModel>(CombatConsumableKey)
            .Required("lootId", r => r.LootId)
            .Range("limit", r => r.Limit, 1, 99)
            .Check(c =>
            {
                if (c.Tables.TryGet(RewardTypeName.Material, out var rows) && rows is ConfigRows<int, InventoryItemModel> materials
                    && !materials.Values.Any(m => m.Id == c.Record.MaterialId))
                    c.Fail("materialId", $"{c.Record.MaterialId} names no row of \"{RewardTypeName.Material}\"");
            });

    public static IReadOnlyList<IConfigTable> All { get; } =
    [
        Material, Premium, HeroShard, HeroShardUniversal, LootboxChanced, LootboxChoiced, QuestItem, InventoryClientData, RewardDropTable, CombatConsumable,
    ];

    /// <summary>A tab name, without regard to case.</summary>
    public static bool TryParseTab(string? text, out TabType tab)
    {
        tab = TabType.None;
        return text != null && Enum.TryParse(text, ignoreCase: true, out tab) && Enum.IsDefined(tab);
    }

    private static ConfigTable<int, T> ItemTable<T>(string key) where T : InventoryItemModel =>
        new ConfigTable<int, T>(key)
            .Required("label", r => r.Label)
            .Range("rarityId", r => r.RarityId, 0, 4)
            .Check(c =>
            {
                // Items are indexed by their "id" member: two rows with one id would hide one of them.
                if (c.Tables.TryGet(key, out var rows) && rows is ConfigRows<int, T> typed)
                {
                    foreach (var (otherKey, other) in typed.Ordered)
                    {
                        if (otherKey == c.Id) break;
                        if (other.Id == c.Record.Id) c.Fail("id", $"{c.Record.Id} is also the id of row {otherKey}");
                    }
                }
            });

    private static void DropTableRefs<T>(ConfigCheck<int, T> c, string field, IReadOnlyList<RewardIdAmount>? refs)
    {
        if (refs == null) return;
        foreach (var r in refs) c.RequireReference(field, RewardDropTableKey, r.Id, "drop table");
    }
}
