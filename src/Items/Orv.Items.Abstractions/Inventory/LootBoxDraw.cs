using System.Globalization;
using Randomizer.Random.Generator;
using Orv.Reward.Abstractions;
using RewardValue = Orv.Reward.Model.Reward;

namespace Orv.Inventory.Abstractions;

/// <summary>An opening that cannot be drawn (broken drop table, variant out of range, nesting too deep).</summary>
public sealed class LootBoxOpeningException : Exception
{
    public LootBoxOpeningException(string message) : base(message)
    {
    }
}

/// <summary>
/// The content of loot box openings, drawn so that the server can repeat every draw: random boxes draw from
/// the stateless counter-based generator with the login seed and the entity id "{operation GUID}:{box id}",
/// numbering draws from 1 (chance rolls first, box by box and entry by entry, then the drop tables level by level).
/// </summary>
public static class LootBoxDraw
{
    public const int MaxDropTableDepth = 8;

    private const double DoubleUnit = 1.0 / (1UL << 53);

    /// <summary>The entity id of one opening: the GUID's 36-character form, ':' and the box id.</summary>
    public static string EntityId(Guid operationId, long boxId) =>
        operationId.ToString("D") + ":" + boxId.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The rewards of <paramref name="amount"/> boxes of the chosen variant, each reward's amount times the number of
    /// boxes, unmerged; null when there is no box record. A variant outside the list fails the opening.
    /// </summary>
    public static List<IReward>? ChoiceRewards(LootBoxChoiceModel? box, long amount, int choiceIndex)
    {
        if (box == null) return null;
        var variants = box.RewardVariants ?? [];
        if (choiceIndex < 0 || choiceIndex >= variants.Count)
            throw new LootBoxOpeningException(string.Format(CultureInfo.InvariantCulture,
                "Variant {0} of choice box {1} does not exist", choiceIndex, box.Id));
        var result = new List<IReward>();
        foreach (var reward in variants[choiceIndex].Rewards ?? [])
            result.Add(new RewardValue(reward.Type, reward.Id, reward.Amount * amount));
        return result;
    }

    /// <summary>
    /// The merged content of <paramref name="amount"/> random boxes; null when there is no box record. A missing drop
    /// table, a tenth nesting level or weights that do not add up to more than 0 fail the opening.
    /// </summary>
    public static List<IReward>? ChanceRewards(long seed, Guid operationId, int boxId, long amount, LootBoxRandomModel? box,
        IReadOnlyDictionary<int, RewardDropTableModel>? dropTables, Action<string>? warn = null)
    {
        if (box == null) return null;
        var hash = CounterBasedRandomGenerator.StringToLong(EntityId(operationId, boxId));
        var entries = box.Reward ?? [];
        var won = new List<LootBoxRandomReward>();
        long counter = 0;
        for (long b = 0; b < amount; b++)
        {
            for (var e = 0; e < entries.Count; e++)
            {
                counter++;
                if (IsLuckyRoll(seed, hash, counter, entries[e].Chance, warn)) won.Add(entries[e]);
            }
        }

        var merged = new RewardMerger();
        foreach (var entry in won) merged.AddAll(entry.Rewards);

        var references = new List<RewardIdAmount>();
        foreach (var entry in won)
        {
            if (entry.RewardDropTables != null) references.AddRange(entry.RewardDropTables);
        }
        ResolveNestedDropTables(references, seed, hash, counter, dropTables, merged);
        return merged.ToList();
    }

    /// <summary>The draw of one counter value, the same as <see cref="CounterBasedRandomGenerator.NextDouble"/> for the entity id whose hash is given.</summary>
    public static double NextDouble(long seed, long entityHash, long counter) =>
        ((ulong)CounterBasedRandomGenerator.NextLong(seed, entityHash, counter) >> 11) * DoubleUnit;

    /// <summary>Whether a chance entry pays out at counter <paramref name="counter"/>: 0 never and 1 always (no draw), else a draw below the chance.</summary>
    public static bool IsLuckyRoll(long seed, long entityHash, long counter, float chance, Action<string>? warn)
    {
        if (chance > 0 && chance < 1) return NextDouble(seed, entityHash, counter) < chance;
        if (chance == 0) return false;
        if (Math.Abs(1 - chance) < Math.Max(1e-6 * Math.Max(Math.Abs(chance), 1), 8 * float.Epsilon)) return true;
        warn?.Invoke(string.Format(CultureInfo.InvariantCulture, "Invalid reward chance [{0}]. Must be between 0 and 1", chance));
        return false;
    }

    private static void ResolveNestedDropTables(List<RewardIdAmount> references, long seed, long hash, long counter,
        IReadOnlyDictionary<int, RewardDropTableModel>? dropTables, RewardMerger result)
    {
        var level = 0;
        var current = references;
        var picked = new List<WeightedRewardModel>();
        while (current.Count > 0)
        {
            if (level == MaxDropTableDepth + 1) throw new LootBoxOpeningException("Max opening depth drop tables has been reached");
            picked.Clear();
            foreach (var reference in current)
            {
                if (dropTables == null || !dropTables.TryGetValue(reference.Id, out var table))
                    throw new LootBoxOpeningException(string.Format(CultureInfo.InvariantCulture,
                        "Failed to load config reward drop table with id = {0}", reference.Id));
                var outcomes = table.Reward ?? [];
                long picks = 0;
                for (long i = 0; i < reference.Amount; i++)
                {
                    picked.Add(PickWeighted(outcomes, NextDouble(seed, hash, counter + i + 1)));
                    picks++;
                }
                counter += picks;
            }
            var next = new List<RewardIdAmount>();
            foreach (var outcome in picked)
            {
                result.AddAll(outcome.Rewards);
                if (outcome.RewardDropTables != null) next.AddRange(outcome.RewardDropTables);
            }
            current = next;
            level++;
        }
    }

    /// <summary>The first outcome at which the running sum of weights reaches total × r; the last when rounding leaves none.</summary>
    public static WeightedRewardModel PickWeighted(IReadOnlyList<WeightedRewardModel> outcomes, double r)
    {
        double total = 0;
        for (var i = 0; i < outcomes.Count; i++) total += outcomes[i].Weight;
        if (total <= 0) throw new LootBoxOpeningException("Total weight must be positive");
        var target = total * r;
        double running = 0;
        for (var i = 0; i < outcomes.Count; i++)
        {
            running += outcomes[i].Weight;
            if (target <= running) return outcomes[i];
        }
        return outcomes[^1];
    }

    /// <summary>Sums rewards of one type key (ordinal) and id, keeping the order of first occurrence.</summary>
    private sealed class RewardMerger
    {
        private readonly List<(string Type, int Id, long Amount)> _order = new();
        private readonly Dictionary<(string, int), int> _index = new();

        public void AddAll(IReadOnlyList<RewardValue>? rewards)
        {
            if (rewards == null) return;
            foreach (var r in rewards)
            {
                var key = (r.Type, r.Id);
                if (_index.TryGetValue(key, out var at)) _order[at] = (r.Type, r.Id, _order[at].Amount + r.Amount);
                else
                {
                    _index[key] = _order.Count;
                    _order.Add((r.Type, r.Id, r.Amount));
                }
            }
        }

        public List<IReward> ToList()
        {
            var list = new List<IReward>(_order.Count);
            foreach (var (type, id, amount) in _order) list.Add(new RewardValue(type, id, amount));
            return list;
        }
    }
}
