using Gacha.View;
using Orv.Commons.Configs;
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
        var result = GachaDraw.Draw(_loader.Tables, _randomSeed, gachaId, n, r => _requirements.Hold(r.Requirements), m => Debugger.Message(m));
        if (result == null) Debugger.LogWarning($"Gacha {gachaId} has no reward to draw at spin {n}");
        return result;
    }
}

/// <summary>
/// The gacha tables' requirements (a gacha's, a pool reward's) as live lists bound through the requirements factory,
/// one per configured list, kept while the configured list lives.
/// </summary>
public sealed class GachaRequirements(Orv.RequirementFactoty.Abstraction.IRequirementsFactory factory)
{
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<IReadOnlyList<Orv.RequirementSystem.Abstractions.Requirement>, Orv.RequirementSystem.Abstractions.IRequirements> _bound = new();

    public Orv.RequirementSystem.Abstractions.IRequirements Of(IReadOnlyList<Orv.RequirementSystem.Abstractions.Requirement>? configured) =>
        configured == null ? factory.Create(null) : _bound.GetValue(configured, list => factory.Create(list));

    /// <summary>Every requirement holds (an empty or missing list holds).</summary>
    public bool Hold(IReadOnlyList<Orv.RequirementSystem.Abstractions.Requirement>? configured) => configured is not { Count: > 0 } || Of(configured).Check();
}

/// <summary>Pool and reward chances in percent, from the same weights and requirement filter as the draw.</summary>
public sealed class GachaProbabilityCalculator(GachaDataLoader loader, GachaRequirements requirements)
{
    public IReadOnlyDictionary<int, float> GetGroupProbabilities(int gachaId) => GachaDraw.PoolShares(loader.Tables, gachaId);

    public IReadOnlyDictionary<long, ProbabilityItemModel> GetAllRewardsProbabilities(int gachaId) =>
        GachaDraw.RewardShares(loader.Tables, gachaId, r => requirements.Hold(r.Requirements));
}
