/*
 * Holds the row records of the six gacha configuration tables and the definitions that check those
 * rows. Rows link by id: a pool names its gacha, a pool reward its pool, a tutorial reward the
 * pool reward it forces, and bonus and loop rows their gacha. GachaDraw reads the pool, pool
 * reward and tutorial rows to pick a chest, while GachaBonusRules walks the bonus and loop rows.
 */
using System.Text.Json.Serialization;
using Orv.Cost.Abstractions;
using Orv.Commons.Configs;
using Orv.RequirementSystem.Abstractions;

namespace Orv.GachaSystem.Abstractions;

public interface IGachaConfigModel
{
    IReadOnlyList<Requirement>? Requirements { get; }
    int BonusThreshold { get; }
    int FreeSpinRefillableId { get; }
    IReadOnlyList<CostItemModel>? Cost { get; }
    string? Label { get; }
    int Id { get; }
}

public interface IGachaBonusModel
{
    int Id { get; }
    string? Label { get; }
    int GachaId { get; }
    int Order { get; }
    IReadOnlyList<Orv.Reward.Model.Reward>? Reward { get; }
}

/// <summary>One row of "gacha".</summary>
public sealed record GachaConfigModel : IGachaConfigModel
{
    public int Id { get; init; }
    public string? Label { get; init; }
    public IReadOnlyList<CostItemModel>? Cost { get; init; }
    public int BonusThreshold { get; init; }
    public int FreeSpinRefillableId { get; init; }
    public IReadOnlyList<Requirement>? Requirements { get; init; }
}

/// <summary>One row of "gachaPool": a weighted pool of a gacha.</summary>
public sealed record GachaGroupModel
{
    public long Id { get; init; }
    public string? Label { get; init; }
    public long GachaId { get; init; }
    /// <summary>
    /// Relative to the weight sum of the gacha's pools: weights 1 and 3 give 25% and 75%. A pool of
    /// weight 0 is never drawn, as the roll starts at 1.
    /// </summary>
    public int Weight { get; init; }
    public string? Name { get; init; }
}

/// <summary>One row of "gachaPoolReward": a weighted reward of a pool; only the first reward entry counts.</summary>
public sealed record GachaRewardModel
{
    public long Id { get; init; }
    public long PoolId { get; init; }
    /// <summary>
    /// Weighed only against the eligible rewards of the same pool, so an ineligible row raises the
    /// others' chances. Weight 2 of 5 in a pool with a 25% share gives 40 * 25 / 100 = 10% per
    /// chest.
    /// </summary>
    public int Weight { get; init; }
    public IReadOnlyList<Orv.Reward.Model.Reward>? Reward { get; init; }
    public IReadOnlyList<Requirement>? Requirements { get; init; }
}

/// <summary>One row of "gachaTutorialReward": the pool reward that replaces the draw at a total spin number.</summary>
public sealed record GachaTutorRewardModel
{
    public long Id { get; init; }
    public long GachaId { get; init; }
    public int SpinNumber { get; init; }
    /// <summary>
    /// Matched to GachaRewardModel.Id without an eligibility test; when no row has that id the draw
    /// returns null instead of falling back to the weights.
    /// </summary>
    public long PoolRewardId { get; init; }
}

/// <summary>One row of "gachaBonus": one step of a gacha's bonus sequence.</summary>
public sealed record GachaBonusModel : IGachaBonusModel
{
    public int Id { get; init; }
    public string? Label { get; init; }
    public int GachaId { get; init; }
    /// <summary>
    /// Must run 1..n without gaps within a gacha, since GachaBonusRules.Next looks for the last
    /// order plus 1 and compares it with the row count. Orders 1, 2, 4 yield no bonus after 2.
    /// </summary>
    public int Order { get; init; }
    public IReadOnlyList<Orv.Reward.Model.Reward>? Reward { get; init; }
}

/// <summary>One row of "gachaBonusLoop": the order that follows the last bonus of a gacha's sequence.</summary>
public sealed record GachaBonusLoopModel
{
    [JsonPropertyName("id")] public long id { get; init; }
    [JsonPropertyName("label")] public string? label { get; init; }
    [JsonPropertyName("gachaId")] public long gachaId { get; init; }
    /// <summary>
    /// With three bonuses and a value of 2 the orders run 1, 2, 3, 2, 3; a gacha without a loop row
    /// restarts at 1.
    /// </summary>
    [JsonPropertyName("loopStartOrder")] public int loopStartOrder { get; init; }
}

public static class GachaTables
{
    public static readonly ConfigTable<int, GachaConfigModel> Gacha =
        new ConfigTable<int, GachaConfigModel>("gacha")
            .Range("bonusThreshold", r => r.BonusThreshold, 1)
            .Check(c => { if (c.Record.Id != c.Id) c.Fail("id", $"differs from its key {c.Id}"); });

    /// <summary>
    /// The record's long gachaId is cast to int? to match the int keys of "gacha".
    /// </summary>
    public static readonly ConfigTable<int, GachaGroupModel> GachaPool =
        new ConfigTable<int, GachaGroupModel>("gachaPool")
            .Range("weight", r => r.Weight, 0)
            .Reference("gachaId", "gacha", r => (int?)r.GachaId, "gacha");

    public static readonly ConfigTable<long, GachaRewardModel> GachaPoolReward =
        new ConfigTable<long, GachaRewardModel>("gachaPoolReward")
            .Range("weight", r => r.Weight, 0)
            .Reference("poolId", "gachaPool", r => (int?)r.PoolId, "pool")
            .Check(c => { if (c.Record.Reward is not { Count: > 0 }) c.Fail("reward", "holds no reward"); });

    public static readonly ConfigTable<string, GachaTutorRewardModel> GachaTutorialReward =
        new ConfigTable<string, GachaTutorRewardModel>("gachaTutorialReward")
            .Range("spinNumber", r => r.SpinNumber, 1)
            .Reference("poolRewardId", "gachaPoolReward", r => (long?)r.PoolRewardId, "pool reward");

    public static readonly ConfigTable<int, GachaBonusModel> GachaBonus =
        new ConfigTable<int, GachaBonusModel>("gachaBonus")
            .Range("order", r => r.Order, 1)
            .Reference("gachaId", "gacha", r => (int?)r.GachaId, "gacha")
            .Check(c => { if (c.Record.Reward is not { Count: > 0 }) c.Fail("reward", "holds no reward"); });

    public static readonly ConfigTable<string, GachaBonusLoopModel> GachaBonusLoop =
        new ConfigTable<string, GachaBonusLoopModel>("gachaBonusLoop")
            .Range("loopStartOrder", r => r.loopStartOrder, 1)
            .Reference("gachaId", "gacha", r => (int?)r.gachaId, "gacha");

    /// <summary>
    /// Must stay below the table fields: static initializers run in textual order, so placed above
    /// them this list would capture nulls.
    /// </summary>
    public static IReadOnlyList<IConfigTable> All { get; } = [Gacha, GachaPool, GachaPoolReward, GachaTutorialReward, GachaBonus, GachaBonusLoop];
}
