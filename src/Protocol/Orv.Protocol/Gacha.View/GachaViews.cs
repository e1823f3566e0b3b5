/*
 * Gacha payload records; record equality compares the Rewards lists by the list's own Equals.
 */
namespace Gacha.View;

public record GachaView(long GachaId, int TotalSpinCount, int SpinCountSinceLastBonus, long LastBonusId);

public record GachaRewardView(long PoolId, long RewardId);

public record GachaSpinView(IReadOnlyList<GachaRewardView>? Rewards);

public record GachaBonusView(long LastBonusId);
