/*
 * Names the call that claims a reward-plan day and describes each plan as numbered days with a
 * claimed flag and an unlock time.
 */
namespace Subscription.View;

public static class SubscriptionRpc
{
    public const string FeatureName = "subscription";
    public const string ClaimRewardPlanDay = "claimRewardPlanDay";
}

public record RewardPlanView(long RewardPlanId, IReadOnlyList<RewardPlanDayView>? Days);

public record RewardPlanDayView(int DayNumber, bool IsClaimed, DateTime UnlockedAt);

/// <summary>
/// Needs both the plan id and the day number, because a day's own record holds no plan id.
/// </summary>
public record ClaimRewardPlanDayArgs(long PlanId, int DayNumber, DateTime ClaimedAt);
