/*
 * Names the bonus feature and its summary calls; the current response separates persistent ids
 * from temporary records, the deprecated one holds one list.
 */
using Bonus.View.Model;

namespace Bonus.View.Rpc;

public static class BonusRpc
{
    public const string FeatureName = "bonus";
    public const string DeprecatedGetSummary = "Bonus_getSummary";
    public const string GetSummary = "getSummary";
}

public record BonusSummaryResponse(IReadOnlyList<int>? PersistentBonuses, IReadOnlyList<TemporaryBonusInfo>? TemporaryBonuses);

public record DeprecatedBonusSummaryResponse(IReadOnlyList<BonusInfo>? Bonuses);
