using BenchmarkDotNet.Attributes;
using Orv.GachaSystem.Abstractions;

namespace Orv.Bench;

/// <summary>The seeded chest draw and the probability table over gacha tables of demo size.</summary>
[MemoryDiagnoser]
public class GachaBenchmarks
{
    private GachaTableView _tables = null!;

    [GlobalSetup]
    public void Setup()
    {
        var pools = Enumerable.Range(1, 3).Select(i => new GachaGroupModel { Id = i, GachaId = 1, Weight = 10 * i }).ToList();
        var rewards = Enumerable.Range(1, 30).Select(i => new GachaRewardModel
        {
            Id = i, PoolId = 1 + i % 3, Weight = i,
            Reward = [new Orv.Reward.Model.Reward("heroShard", i, 5)],
        }).ToList();
        _tables = new GachaTableView(pools, rewards, []);
    }

    /// <summary>One premium opening: ten chests drawn one after another.</summary>
    [Benchmark]
    public long DrawTenChests()
    {
        long sum = 0;
        for (var n = 1; n <= 10; n++) sum += GachaDraw.Draw(_tables, 12345, 1, n, _ => true)!.Value.Reward.Id;
        return sum;
    }

    [Benchmark]
    public int RewardProbabilities() => GachaDraw.RewardShares(_tables, 1, _ => true).Count;
}
