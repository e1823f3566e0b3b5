using Gacha.View;
using Orv.Commons.Configs;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;
using Orv.GachaSystem.Abstractions;
using Orv.SimpleDebugger.Runtime;
using Orv.WebService.Abstractions;

namespace Orv.GachaSystem.Runtime;

/// <summary>Holds the four draw tables of the gacha in their table order, and the spin counters from the login state.</summary>
public sealed class GachaDataLoader
{
    private readonly IDataCache? _dataCache;
    private readonly IBonusSystem _bonusSystem;

    public GachaDataLoader(IDataCache? dataCache, IBonusSystem bonusSystem)
    {
        _dataCache = dataCache;
        _bonusSystem = bonusSystem;
    }

    public ConfigRows<int, GachaConfigModel>? GachaConfig { get; set; }
    public ConfigRows<int, GachaGroupModel>? GachaPoolsModels { get; set; }
    public ConfigRows<long, GachaRewardModel>? GachaRewardModels { get; set; }
    public ConfigRows<string, GachaTutorRewardModel>? GachaTutorRewards { get; set; }
    public Dictionary<long, int> GachaTotalCount { get; private set; } = new();
    public Dictionary<long, GachaView> GachaStates { get; private set; } = new();

    /// <summary>The tables as the draw reads them (empty where a table has not arrived).</summary>
    public GachaTableView Tables => new(
        GachaPoolsModels?.Values.ToList() ?? [],
        GachaRewardModels?.Values.ToList() ?? [],
        GachaTutorRewards?.Values.ToList() ?? []);

    public void RegisterParsers()
    {
        _dataCache?.Register(GachaTables.Gacha, rows => { Debugger.Message("Gacha parsed"); GachaConfig = rows; });
        _dataCache?.Register(GachaTables.GachaPool, rows => { Debugger.Message("GachaPool parsed"); GachaPoolsModels = rows; });
        _dataCache?.Register(GachaTables.GachaPoolReward, rows => { Debugger.Message("GachaPoolReward parsed"); GachaRewardModels = rows; });
        _dataCache?.Register(GachaTables.GachaTutorialReward, rows => { Debugger.Message("GachaTutorReward parsed"); GachaTutorRewards = rows; });
        _bonusSystem.RegisterParsers();
    }

    public void InitializeGachaStates(IReadOnlyList<GachaView>? views)
    {
        GachaStates = new Dictionary<long, GachaView>();
        GachaTotalCount = new Dictionary<long, int>();
        if (views is { Count: > 0 })
        {
            foreach (var view in views)
            {
                GachaStates[view.GachaId] = view;
                GachaTotalCount[view.GachaId] = view.TotalSpinCount;
                _bonusSystem.SetSpinsSinceLastBonus((int)view.GachaId, view.SpinCountSinceLastBonus);
                _bonusSystem.SetLastBonusId((int)view.GachaId, (int)view.LastBonusId);
                Debugger.Message($"Gacha loaded server state {view.GachaId} {view.TotalSpinCount} {view.SpinCountSinceLastBonus} {view.LastBonusId}");
            }
            return;
        }
        foreach (var (_, gacha) in GachaConfig?.Ordered ?? [])
        {
            GachaTotalCount[gacha.Id] = 0;
            _bonusSystem.SetLastBonusId(gacha.Id, 0);
            _bonusSystem.SetSpinsSinceLastBonus(gacha.Id, 0);
            Debugger.Message($"Gacha load local state {gacha.Id} 0 0 0");
            GachaStates[gacha.Id] = new GachaView(gacha.Id, 0, 0, 0);
        }
    }
}

/// <summary>Draws chests from the login seed and each gacha's spin counter.</summary>
public sealed class GachaRewardGenerator
{
    private readonly GachaDataLoader _loader;
    private readonly long _randomSeed;
    private readonly GachaRequirements _requirements;

    public GachaRewardGenerator(GachaDataLoader loader, long randomSeed, GachaRequirements requirements)
    {
        _loader = loader;
        _randomSeed = randomSeed;
        _requirements = requirements;
    }

    /// <summary>One chest of the gacha; advances its counter. Null when the tables give no chest.</summary>
    public GachaDrawResult? GenerateReward(long gachaId)
    {
        _loader.GachaTotalCount.TryGetValue(gachaId, out var count);
        var n = count + 1;
        _loader.GachaTotalCount[gachaId] = n;
        Debugger.Message($"Generate gacha {gachaId} reward. Spin count {n}");
        var result = GachaDraw.Draw(_loader.Tables, _randomSeed, gachaId, n, _requirements.Hold, m => Debugger.Message(m));
        if (result == null) Debugger.LogWarning($"Gacha {gachaId} has no reward to draw at spin {n}");
        return result;
    }
}

/// <summary>
/// The requirements of gacha table rows, bound to the requirements factory once per row list and kept for the
/// session, so each row's checkers (and their progress) live as long as the row.
/// </summary>
public sealed class GachaRequirements(IRequirementsFactory factory)
{
    private readonly Dictionary<IReadOnlyList<Requirement>, IRequirements> _bound = new(ReferenceEqualityComparer.Instance);
    private static readonly IReadOnlyList<Requirement> None = [];

    /// <summary>The bound requirements of a row's list (an absent list is an empty one, which holds).</summary>
    public IRequirements For(IReadOnlyList<Requirement>? requirements)
    {
        var key = requirements ?? None;
        if (!_bound.TryGetValue(key, out var bound)) _bound[key] = bound = factory.Create(key);
        return bound;
    }

    /// <summary>Every requirement of the pool reward holds (an empty list holds).</summary>
    public bool Hold(GachaRewardModel reward) => For(reward.Requirements).Check();
}

/// <summary>Pool and reward chances in percent, from the same weights and requirement filter as the draw.</summary>
public sealed class GachaProbabilityCalculator(GachaDataLoader loader, GachaRequirements requirements)
{
    public IReadOnlyDictionary<int, float> GetGroupProbabilities(int gachaId) => GachaDraw.PoolShares(loader.Tables, gachaId);

    public IReadOnlyDictionary<long, ProbabilityItemModel> GetAllRewardsProbabilities(int gachaId) =>
        GachaDraw.RewardShares(loader.Tables, gachaId, requirements.Hold);
}
