/*
 * Keeps a running total per loot id and clamps additions to per-id budgets. Initialize fills the
 * budgets from the injected catalog and the mission, and does nothing without a catalog, so Inject
 * has to come first. IncrementValue and TryUse change totals through Store and then raise
 * LootValueChanged, while GetMissionLootReward turns the mission's own reward ids back into
 * resource views.
 */
using Orv.MissionSystem.Abstractions;
using Orv.SimpleDebugger.Runtime;
using ZoServer.View;

namespace Orv.DirectControlMissionLoot.Runtime;

/// <summary>The collected loot of one street-mission scene, each loot id capped by its budget.</summary>
public sealed class LootStorage : ILootStorage
{
    private readonly Dictionary<string, long> _collected = new(StringComparer.Ordinal);
    /// <summary>
    /// Ids in the order they were first stored; it fixes the order of the reward list.
    /// </summary>
    private readonly List<string> _order = new();
    private readonly Dictionary<string, long> _budgets = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missionLootRewards = new(StringComparer.Ordinal);
    private ICombatLootCatalog? _catalog;

    public void Inject(ICombatLootCatalog catalog) => _catalog = catalog;

    public event Action<string, long, long>? LootValueChanged;

    public void Initialize(IMission? mission)
    {
        if (_catalog == null) return;
        // A budget of 0 blocks collection until a later step here raises it, whereas an id without
        // a budget entry is uncapped.
        foreach (var id in _catalog.CritLootIds) _budgets[id] = 0;
        if (mission is IDirectControlMission street)
        {
            foreach (var reward in street.AdditionalRewardLimits.VisibleItems)
            {
                if (!_catalog.TryGetLootId(reward.Type, reward.Id, out var lootId)) continue;
                _budgets[lootId] = reward.Amount;
                _missionLootRewards.Add(lootId);
            }
        }
        // Runs last, so a consumable's own limit replaces a mission amount set for the same id.
        foreach (var consumable in _catalog.UniqueCombatConsumables) _budgets[consumable.LootId] = consumable.Limit;
    }

    public long GetValue(string id) => _collected.GetValueOrDefault(id);

    public bool HaveBudgetFor(string id, long value, out long allowedBudget)
    {
        var collected = GetValue(id);
        if (!_budgets.TryGetValue(id, out var budget))
        {
            allowedBudget = value;
            return true;
        }
        // With budget 10, 8 collected and value 5 this allows 2; at 10 collected it allows 0 and
        // the method returns false.
        allowedBudget = Math.Min(budget - collected, value);
        return collected < budget;
    }

    public long IncrementValue(string id, long value)
    {
        var old = GetValue(id);
        var next = old + value;
        // With budget 10, old 8 and value 5, next becomes 10 and the method returns 2, the part
        // really added.
        if (_budgets.TryGetValue(id, out var budget) && budget < next) next = budget;
        Store(id, next);
        LootValueChanged?.Invoke(id, old, next);
        return next - old;
    }

    public bool TryUse(string id, int value)
    {
        // An id that was never stored fails here even for value 0.
        if (!_collected.TryGetValue(id, out var old) || old - value < 0) return false;
        Store(id, old - value);
        LootValueChanged?.Invoke(id, old, old - value);
        return true;
    }

    public IReadOnlyList<ResourceView> GetMissionLootReward()
    {
        var result = new List<ResourceView>();
        foreach (var id in _order)
        {
            var count = _collected[id];
            if (count < 1 || !_missionLootRewards.Contains(id)) continue;
            if (_catalog == null || !_catalog.TryGetCritEntry(id, out var type, out var resourceId))
            {
                Debugger.LogError("can't decode currency " + id + " back to Crit entry");
                continue;
            }
            result.Add(new ResourceView(resourceId, type, count));
        }
        return result;
    }

    private void Store(string id, long value)
    {
        if (!_collected.ContainsKey(id)) _order.Add(id);
        _collected[id] = value;
    }
}
