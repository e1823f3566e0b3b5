using Randomizer.Random.Generator;

namespace Orv.GachaSystem.Abstractions;

/// <summary>The gacha tables in their table order, as a draw reads them.</summary>
public sealed record GachaTableView(
    IReadOnlyList<GachaGroupModel> Pools,
    IReadOnlyList<GachaRewardModel> PoolRewards,
    IReadOnlyList<GachaTutorRewardModel> TutorRewards);

/// <summary>One drawn chest: the pool reward record and the pool it was drawn from (0 for none).</summary>
public readonly record struct GachaDrawResult(GachaRewardModel Reward, long PoolId);

/// <summary>
/// The seeded chest draw shared by the client and the server: it depends only on the tables' order, the seed, the
/// gacha's spin counter and which pool rewards are eligible, so both sides draw the same chest.
/// </summary>
public static class GachaDraw
{
    /// <summary>
    /// The chest of spin <paramref name="spinNumber"/> (counting from 1): a tutorial reward when one names that
    /// spin, otherwise a weighted pool and then a weighted eligible reward of it. Null when the tables cannot
    /// produce a chest (no pool, no weight, no candidate).
    /// </summary>
    public static GachaDrawResult? Draw(GachaTableView tables, long seed, long gachaId, int spinNumber,
        Func<GachaRewardModel, bool> eligible, Action<string>? log = null)
    {
        foreach (var tutor in tables.TutorRewards)
        {
            if (tutor.SpinNumber != spinNumber) continue;
            log?.Invoke($"Tutor reward select {tutor.PoolRewardId}");
            var fixedReward = tables.PoolRewards.FirstOrDefault(r => r.Id == tutor.PoolRewardId);
            if (fixedReward == null) return null;
            log?.Invoke($"Tutor set reward {fixedReward.Id}");
            return new GachaDrawResult(fixedReward, fixedReward.PoolId);
        }
        var pools = tables.Pools.Where(p => p.GachaId == gachaId).ToList();
        var pool = SelectByWeight(pools, p => p.Weight, gachaId, spinNumber, seed, log);
        if (pool == null) return null;
        log?.Invoke($"Selected pool {pool.Id}");
        var candidates = tables.PoolRewards.Where(r => r.PoolId == pool.Id && eligible(r)).ToList();
        log?.Invoke($"Selected pool {pool.Id} rewards count {candidates.Count}");
        var reward = SelectByWeight(candidates, r => r.Weight, pool.Id, spinNumber, seed, log);
        if (reward == null) return null;
        log?.Invoke($"Select reward with id {reward.Id}, weight {reward.Weight}, count {reward.Reward?.Count ?? 0}");
        return new GachaDrawResult(reward, reward.PoolId);
    }

    /// <summary>
    /// One weighted choice: r = a whole number from 1 to the weight sum, and the first item whose running sum
    /// reaches r. Null for an empty list or a weight sum below 1.
    /// </summary>
    public static T? SelectByWeight<T>(IReadOnlyList<T> items, Func<T, int> weight, long entityId, long counter, long seed,
        Action<string>? log = null) where T : class
    {
        long total = 0;
        foreach (var item in items) total += weight(item);
        if (items.Count == 0 || total < 1 || total > int.MaxValue) return null;
        log?.Invoke($"SelectByWeight {counter} / {entityId} / Seed: {seed}");
        var r = CounterBasedRandomGenerator.NextIntInRange(seed, entityId, counter, 1, (int)total);
        return Randomizer.Random.Utils.RandomizerUtils.SelectWeightedElement(items, r, weight);
    }

    /// <summary>Share in percent of each pool of the gacha, keyed by pool id, in table order.</summary>
    public static IReadOnlyDictionary<int, float> PoolShares(GachaTableView tables, long gachaId)
    {
        var result = new Dictionary<int, float>();
        var pools = tables.Pools.Where(p => p.GachaId == gachaId).ToList();
        var total = TotalWeight(pools.Select(p => p.Weight));
        foreach (var pool in pools) result[(int)pool.Id] = Percentage(pool.Weight, total);
        return result;
    }

    /// <summary>Chance of each eligible pool reward of the gacha per chest, in percent, keyed by pool reward id.</summary>
    public static IReadOnlyDictionary<long, ProbabilityItemModel> RewardShares(GachaTableView tables, long gachaId,
        Func<GachaRewardModel, bool> eligible)
    {
        var result = new Dictionary<long, ProbabilityItemModel>();
        var pools = tables.Pools.Where(p => p.GachaId == gachaId).ToList();
        var total = TotalWeight(pools.Select(p => p.Weight));
        foreach (var pool in pools)
        {
            var poolShare = Percentage(pool.Weight, total);
            var candidates = tables.PoolRewards.Where(r => r.PoolId == pool.Id && eligible(r)).ToList();
            var sum = TotalWeight(candidates.Select(r => r.Weight));
            foreach (var candidate in candidates)
            {
                var first = candidate.Reward is { Count: > 0 } list ? list[0] : null;
                if (first == null) continue;
                var probability = Percentage(candidate.Weight, sum) * poolShare / 100f;
                result[candidate.Id] = new ProbabilityItemModel(probability, candidate.Id,
                    first.Type == Orv.Reward.Abstractions.RewardTypeName.Hero, first.Id, first.Type, first.Amount, candidate.PoolId);
            }
        }
        return result;
    }

    /// <summary>value × 100 / total in single precision.</summary>
    public static float Percentage(float value, float total) => value * 100f / total;

    private static float TotalWeight(IEnumerable<int> weights)
    {
        float sum = 0;
        foreach (var w in weights) sum += w;
        return sum;
    }
}

/// <summary>The bonus sequence rule shared by the client and the server.</summary>
public static class GachaBonusRules
{
    /// <summary>
    /// The progress towards the next bonus as "points/threshold". Points past the threshold wait for the bonus to be
    /// collected: the text stops at the threshold (the full bar and the ready chest tell the rest).
    /// </summary>
    public static string ProgressText(int points, int threshold) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", Math.Clamp(points, 0, Math.Max(threshold, 0)), threshold);

    /// <summary>
    /// The bonus that follows <paramref name="lastBonusId"/> in the gacha's sequence (order 1 when none was
    /// collected; the loop's start order after the last one), or null when the tables hold none.
    /// </summary>
    public static GachaBonusModel? Next(IReadOnlyList<GachaBonusModel> bonuses, IReadOnlyList<GachaBonusLoopModel> loops,
        long gachaId, long lastBonusId)
    {
        var sequence = bonuses.Where(b => b.GachaId == gachaId).ToList();
        var nextOrder = 1;
        if (lastBonusId > 0)
        {
            var last = sequence.FirstOrDefault(b => b.Id == lastBonusId);
            nextOrder = (last?.Order ?? 0) + 1;
            if (nextOrder > sequence.Count)
                nextOrder = loops.FirstOrDefault(l => l.gachaId == gachaId)?.loopStartOrder ?? 1;
        }
        return sequence.FirstOrDefault(b => b.Order == nextOrder);
    }
}
