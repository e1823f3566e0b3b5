using ZoServer.View;

namespace Orv.MissionSystem.Abstractions;

/// <summary>The collected loot of one street-mission scene, capped per loot id by its budget.</summary>
public interface ILootStorage
{
    /// <summary>(id, old value, new value): raised by every increment and every successful use.</summary>
    event Action<string, long, long>? LootValueChanged;
    /// <summary>Sets the budgets; a street mission's reward limits grant the server-backed loot.</summary>
    void Initialize(IMission? mission);
    long GetValue(string id);
    bool HaveBudgetFor(string id, long value, out long allowedBudget);
    /// <summary>Adds within the budget; returns the amount actually added.</summary>
    long IncrementValue(string id, long value);
    /// <summary>The collected loot that the mission pays at completion.</summary>
    IReadOnlyList<ResourceView> GetMissionLootReward();
    bool TryUse(string id, int value);
}

/// <summary>A combat consumable with a per-mission limit.</summary>
public sealed record CombatConsumable(string LootId, long Limit);

/// <summary>The combat loot catalogue: loot ids, the server resources they stand for, and the consumables.</summary>
public interface ICombatLootCatalog
{
    /// <summary>Loot ids that stand for a server resource.</summary>
    IEnumerable<string> CritLootIds { get; }
    IEnumerable<CombatConsumable> UniqueCombatConsumables { get; }
    bool TryGetLootId(string type, long id, out string lootId);
    bool TryGetCritEntry(string lootId, out string type, out int id);
}

/// <summary>How a dropped amount is split into views and spread over a burst.</summary>
public static class LootBatches
{
    public const string NoneId = "_None_";

    public static bool IsEmptyId(string? id) => string.IsNullOrEmpty(id) || id == NoneId;

    /// <summary>The batch sizes of an amount dropped at once: 7 with a batch size of 3 gives 3, 3, 1. A size below 1 counts as 1.</summary>
    public static IReadOnlyList<long> Split(long value, int maxQuantityInBatch)
    {
        var size = Math.Max(1, maxQuantityInBatch);
        var batches = new List<long>();
        for (var remaining = value; remaining > 0; remaining -= Math.Min(remaining, size)) batches.Add(Math.Min(remaining, size));
        return batches;
    }

    /// <summary>Number of batches of an amount.</summary>
    public static long TotalBatches(long value, int maxQuantityInBatch)
    {
        var size = Math.Max(1, maxQuantityInBatch);
        return value <= 0 ? 0 : (value + size - 1) / size;
    }

    /// <summary>How many batches a burst should have dropped after <paramref name="elapsed"/> of <paramref name="duration"/>.</summary>
    public static long BurstTarget(float elapsed, float duration, Func<float, float> curve, long totalBatches)
    {
        if (duration <= 0 || elapsed >= duration) return totalBatches;
        var t = Math.Clamp(elapsed / duration, 0f, 1f);
        var target = (long)Math.Floor(Math.Clamp(curve(t), 0f, 1f) * totalBatches);
        return Math.Clamp(target, 0, totalBatches);
    }
}
