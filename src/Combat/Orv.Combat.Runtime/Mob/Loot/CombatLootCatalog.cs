using Orv.Engine;
using Orv.MissionSystem.Abstractions;

namespace Orv.Combat.CombatLootId;

/// <summary>The loot ids every catalogue knows.</summary>
public static class CombatLootIds
{
    public const string NONE = "_None_";
    public const string CASH = "cash";
    public const string MED_KIT = "med_kit";

    public static readonly IReadOnlyList<string> REQUIRED = [NONE, CASH, MED_KIT];

    public static bool IsEmpty(string? id) => string.IsNullOrEmpty(id) || id == NONE;

    public static bool HasValue(string? id) => !IsEmpty(id);
}

/// <summary>
/// The combat loot catalogue: every loot id, the ids that stand for reward items of the game (a reward type key and id,
/// collected within the mission's limits and paid at its end) and the special consumables with their per-mission limit.
/// </summary>
public sealed class CombatLootCatalog : ICombatLootCatalog
{
    public const string DEFAULT_ASSET_NAME = "CombatLootIdCatalog";

    private IReadOnlyList<string>? _critLootIds;

    public List<string> LootIds { get; } = new(CombatLootIds.REQUIRED);

    public List<CritEntry> CritLoot { get; } = new();

    public List<UniqueCombatConsumableEntry> UniqueCombatConsumableEntries { get; } = new();

    public sealed record CritEntry(string LootId, string CritTable, int CritId);

    /// <summary>A consumable only one kind of which can be carried; <see cref="Limit"/> is its per-mission budget.</summary>
    public sealed record UniqueCombatConsumableEntry(string LootId, int Limit, Template? Template);

    public IReadOnlyList<string> CritLootIds => _critLootIds ??= CritLoot.Select(c => c.LootId).ToList();

    IEnumerable<string> ICombatLootCatalog.CritLootIds => CritLootIds;

    public IEnumerable<CombatConsumable> UniqueCombatConsumables => UniqueCombatConsumableEntries.Select(c => new CombatConsumable(c.LootId, c.Limit));

    public bool TryGetCritEntry(string lootId, out string type, out int id)
    {
        foreach (var entry in CritLoot)
        {
            if (entry.LootId != lootId) continue;
            type = entry.CritTable;
            id = entry.CritId;
            return true;
        }
        type = string.Empty;
        id = 0;
        return false;
    }

    public bool IsCritEntry(string lootId) => TryGetCritEntry(lootId, out _, out _);

    public bool TryGetLootId(string type, long id, out string lootId)
    {
        foreach (var entry in CritLoot)
        {
            if (entry.CritTable != type || entry.CritId != id) continue;
            lootId = entry.LootId;
            return true;
        }
        lootId = string.Empty;
        return false;
    }
}

/// <summary>The scene's combat loot catalogue.</summary>
public sealed class CombatLootIdDataProvider : Component
{
    public CombatLootCatalog LootIds { get; set; } = new();

    public CombatLootCatalog StateIds => LootIds;
}
