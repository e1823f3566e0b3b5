using System.Numerics;
using Orv.Combat.Config;
using Orv.SimpleDebugger.Runtime;
using ZoServer.View;

namespace Orv.MissionSystem.Abstractions;

/// <summary>Combat loot into a street mission's loot storage and onto the ground, within the mission's budgets.</summary>
public static class CombatLootUtils
{
    /// <summary>
    /// Adds each entry of a fixed loot list to the storage (which may add less than asked, within a budget);
    /// <paramref name="added"/> sums what was really added per loot id. False for a missing or empty reward, or when
    /// nothing was added.
    /// </summary>
    public static bool TryAddItems(ILootStorage? lootStorage, CombatLootConfig? reward, out Dictionary<string, long> added)
    {
        added = new Dictionary<string, long>(StringComparer.Ordinal);
        if (lootStorage == null || reward is not { Loot: { Count: > 0 } entries }) return false;
        foreach (var entry in entries)
        {
            if (entry == null || LootBatches.IsEmptyId(entry.LootId)) continue;
            var amount = lootStorage.IncrementValue(entry.LootId!, entry.Value);
            if (amount <= 0) continue;
            added[entry.LootId!] = added.TryGetValue(entry.LootId!, out var sum) ? sum + amount : amount;
        }
        return added.Count > 0;
    }

    /// <summary>Drops every entry of a random loot table at a point, each with its own chance and count range.</summary>
    public static void DropLoot(ILootService lootService, ILootStorage lootStorage, CombatRandomLootConfig? reward, Vector3 point, LootViewConfig? lootViewConfig, Random random)
    {
        if (reward is not { Loot: { Count: > 0 } entries }) return;
        foreach (var entry in entries)
        {
            if (entry == null) continue;
            DropLoot(lootService, lootStorage, entry.LootId, entry.Probability, entry.MinValue, entry.MaxValue, point, lootViewConfig, random);
        }
    }

    /// <summary>
    /// Drops one loot id at a point: with the chance <paramref name="probability"/>, <paramref name="lootCountMin"/>
    /// units, or a uniform count up to <paramref name="lootCountMax"/> when that is larger; cut to what the mission's
    /// budget still allows.
    /// </summary>
    public static void DropLoot(ILootService lootService, ILootStorage lootStorage, string? lootId, float probability, int lootCountMin, int lootCountMax,
        Vector3 point, LootViewConfig? lootViewConfig, Random random)
    {
        if (LootBatches.IsEmptyId(lootId))
        {
            Debugger.LogError("Failed to drop: " + lootId);
            return;
        }
        if (lootCountMin < 1 && lootCountMax < 1) return;
        if (random.NextSingle() > probability) return;
        var count = lootCountMin < lootCountMax ? random.Next(lootCountMin, lootCountMax + 1) : lootCountMin;
        if (count <= 0) return;
        DropLoot(lootService, lootStorage, lootId!, (long)count, point, lootViewConfig);
    }

    /// <summary>
    /// Drops an amount of one loot id at a point, cut to what the mission's budget still allows; nothing for 0 or no id.
    /// A mission that grants none of that loot at all (a practice run, a mission with no cash in its limits) drops
    /// none without a word: only a budget used up is reported.
    /// </summary>
    public static void DropLoot(ILootService lootService, ILootStorage lootStorage, string? lootId, long amount, Vector3 point, LootViewConfig? lootViewConfig)
    {
        if (amount == 0 || LootBatches.IsEmptyId(lootId)) return;
        if (!lootStorage.HaveBudgetFor(lootId!, amount, out var allowed) || allowed == 0)
        {
            if (lootStorage.GetValue(lootId!) > 0) Debugger.LogError("Can't drop " + lootId + ", limit reached");
            return;
        }
        lootService.DropLoot(lootId!, allowed, point, lootViewConfig);
    }

    /// <summary>Drops what every rule of a mob's rules gives at the point, each within the budget, with the rule's view settings.</summary>
    public static void DropLoot(ILootService lootService, ILootStorage lootStorage, IReadOnlyList<ILootDropRule>? rules, Vector3 point)
    {
        if (rules == null) return;
        foreach (var rule in rules)
        {
            var loot = rule?.GetLoot(lootService, lootStorage, point);
            if (loot == null) continue;
            foreach (var (id, amount) in loot) DropLoot(lootService, lootStorage, id, (long)amount, point, rule!.GetLootViewConfig());
        }
    }

    /// <summary>The older single cash drop's count: <paramref name="min"/> when it is not below <paramref name="max"/>, else uniform in min..max.</summary>
    public static int GetCashDrop(int min, int max, Random random) => min >= max ? min : random.Next(min, max + 1);
}

public static class CombatLootCatalogExtensions
{
    /// <summary>Loot amounts as the server's resource records; an id the catalogue cannot turn back into a resource is logged and left out.</summary>
    public static IReadOnlyList<ResourceView> ConvertToCrit(this ICombatLootCatalog catalog, IReadOnlyDictionary<string, long> loot)
    {
        var list = new List<ResourceView>();
        foreach (var (id, amount) in loot)
        {
            if (amount < 1) continue;
            if (!catalog.TryGetCritEntry(id, out var type, out var resourceId))
            {
                Debugger.LogError("can't decode currency " + id + " back to Crit entry");
                continue;
            }
            list.Add(new ResourceView(resourceId, type, amount));
        }
        return list;
    }
}
